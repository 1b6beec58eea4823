using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Audio;

/// <summary>One sound playing on a device.</summary>
public interface IVoice
{
    bool IsPlaying { get; }
    float Volume { get; set; }
    float Pitch { get; set; }
    bool Loop { get; set; }
    /// <summary>Seconds into the clip.</summary>
    float Time { get; }
    void Pause();
    void Resume();
    void Stop();
}

/// <summary>What plays sounds: the sound card through the backend, or the silent device.</summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }
    bool IsSilent { get; }
    /// <summary>Starts a clip. Music (<paramref name="stream"/>) is decoded as it plays instead of all at once.
    /// Returns null when the clip cannot be played (it is traced).</summary>
    IVoice? Play(AudioClip clip, float volume, float pitch, bool loop, bool stream);
    /// <summary>Once a frame: feeds streams and forgets finished voices.</summary>
    void Update(float unscaledDeltaTime);
}

/// <summary>
/// Plays nothing but keeps time: a voice "plays" for its clip's length (read from the file) divided by its
/// pitch, so code that waits for a free source behaves as with a sound card.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly List<SilentVoice> _voices = new();
    private readonly Dictionary<AudioClip, float> _lengths = new(ReferenceEqualityComparer.Instance);

    public string Name => "silent";
    public bool IsSilent => true;
    public int PlayingCount => _voices.Count(v => v.IsPlaying);

    public IVoice? Play(AudioClip clip, float volume, float pitch, bool loop, bool stream)
    {
        var v = new SilentVoice(LengthOf(clip)) { Volume = volume, Pitch = pitch, Loop = loop };
        _voices.Add(v);
        return v;
    }

    public void Update(float dt)
    {
        foreach (var v in _voices) v.Advance(dt);
        _voices.RemoveAll(v => !v.IsPlaying && !v.Paused);
    }

    public void Dispose() => _voices.Clear();

    /// <summary>Seconds of a clip, 0 when its file cannot be read.</summary>
    public float LengthOf(AudioClip clip)
    {
        if (_lengths.TryGetValue(clip, out var len)) return len;
        try
        {
            var bytes = clip.Data ?? (clip.FilePath != null ? File.ReadAllBytes(clip.FilePath) : null);
            len = bytes == null ? 0f : SoundFile.Parse(clip.Name, bytes).Length;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"sound \"{clip.Name}\" cannot be read: {e.Message}");
            len = 0f;
        }
        _lengths[clip] = len;
        return len;
    }

    private sealed class SilentVoice(float length) : IVoice
    {
        private bool _stopped;
        public bool Paused { get; private set; }
        public bool IsPlaying => !_stopped && !Paused;
        public float Volume { get; set; }
        public float Pitch { get; set; } = 1f;
        public bool Loop { get; set; }
        public float Time { get; private set; }
        public void Pause() { if (!_stopped) Paused = true; }
        public void Resume() => Paused = false;
        public void Stop() { _stopped = true; Paused = false; }

        public void Advance(float dt)
        {
            if (!IsPlaying) return;
            Time += dt * Math.Max(0.01f, Pitch);
            if (Time < length) return;
            if (Loop && length > 0f) Time %= length;
            else _stopped = true;
        }
    }
}

/// <summary>
/// The process's sound output and its two channels, effects and music, each with its own volume. Starts on the
/// silent device; the backend opens the real one with <see cref="Open"/>, which falls back to silence, once,
/// with a trace, when the machine has no sound device.
/// </summary>
public static class AudioSystem
{
    private static IAudioDevice _device = new NullAudioDevice();

    public static IAudioDevice Device => _device;
    public static float EffectsVolume { get; set; } = 1f;
    public static float MusicVolume { get; set; } = 1f;
    /// <summary>Multiplies every volume (0 mutes all).</summary>
    public static float MasterVolume { get; set; } = 1f;

    /// <summary>Tries the real device; on failure keeps the silent one and says so in the log.</summary>
    public static void Open(Func<IAudioDevice?> openReal)
    {
        IAudioDevice? real = null;
        string? why = null;
        try { real = openReal(); }
        catch (Exception e) { why = e.Message; }
        if (real == null)
        {
            PlatformLog.Warning("no sound device" + (why == null ? "" : ": " + why) + "; sounds are silent");
            Use(new NullAudioDevice());
            return;
        }
        Use(real);
        PlatformLog.Info("sound device: " + real.Name);
    }

    /// <summary>Replaces the device (tests use their own).</summary>
    public static void Use(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (ReferenceEquals(device, _device)) return;
        var old = _device;
        _device = device;
        old.Dispose();
    }

    public static void Update(float unscaledDeltaTime) => _device.Update(unscaledDeltaTime);

    public static void Reset()
    {
        Use(new NullAudioDevice());
        EffectsVolume = MusicVolume = MasterVolume = 1f;
    }

    public static float ChannelVolume(AudioChannel channel)
        => MasterVolume * (channel == AudioChannel.Music ? MusicVolume : EffectsVolume);
}

public enum AudioChannel { Effects, Music }

/// <summary>Lets the device feed streams and retire finished sounds once a frame.</summary>
public sealed class AudioFrameSystem : IFrameSystem
{
    public FramePhase Phase => FramePhase.Late;
    public int Order => 50;
    public void Run(Engine engine) => AudioSystem.Update(engine.Time.UnscaledDeltaTime);
}
