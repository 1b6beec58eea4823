namespace Gorvane.Platform.Audio;

/// <summary>
/// Makes short effects in code (the game's sounds are its own): tones, sweeps and noise bursts with an
/// attack/decay envelope, mixed and written as WAV files.
/// </summary>
public static class SoundSynth
{
    public const int Rate = 22050;

    public enum Wave { Sine, Square, Triangle, Saw, Noise }

    /// <summary>A note: a frequency gliding from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    public static float[] Note(Wave wave, float from, float to, float seconds, float volume = 0.6f,
        float attack = 0.01f, float release = 0.08f, int seed = 1)
    {
        var n = Math.Max(1, (int)(seconds * Rate));
        var s = new float[n];
        var random = new Random(seed);
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var f = from + (to - from) * (i / (float)n);
            phase += f / Rate;
            var p = (float)(phase - Math.Floor(phase));
            var v = wave switch
            {
                Wave.Sine => MathF.Sin(p * MathF.Tau),
                Wave.Square => p < 0.5f ? 1f : -1f,
                Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Wave.Saw => 2f * p - 1f,
                _ => (float)(random.NextDouble() * 2 - 1),
            };
            s[i] = v * volume * Envelope(t, seconds, attack, release);
        }
        return s;
    }

    /// <summary>Sounds one after the other, each starting at its offset in seconds, added together.</summary>
    public static float[] Mix(params (float At, float[] Samples)[] parts)
    {
        var len = parts.Length == 0 ? 0 : parts.Max(p => (int)(p.At * Rate) + p.Samples.Length);
        var mix = new float[len];
        foreach (var (at, samples) in parts)
        {
            var o = (int)(at * Rate);
            for (var i = 0; i < samples.Length; i++) mix[o + i] += samples[i];
        }
        for (var i = 0; i < mix.Length; i++) mix[i] = Math.Clamp(mix[i], -1f, 1f);
        return mix;
    }

    /// <summary>A mono WAV file of the samples at <see cref="Rate"/>.</summary>
    public static byte[] ToWav(float[] samples) => WavCodec.Write(samples, 1, Rate);

    private static float Envelope(float t, float length, float attack, float release)
    {
        var a = attack <= 0 ? 1f : Math.Min(1f, t / attack);
        var r = release <= 0 ? 1f : Math.Clamp((length - t) / release, 0f, 1f);
        return a * r;
    }
}
