/*
 * Covers sound from file bytes to playing sources: WAV and Ogg parsing, the fallback to a silent
 * device, and the way sources occupy and free themselves. Test files are assembled in memory, by
 * the WAV writer or byte by byte. AudioSystem and the log sink are static, so each test starts
 * from a reset with the log captured in _log, and Dispose undoes both. RecordingDevice stands in
 * for real hardware where a test must see what a source sends to it.
 */
using System.Buffers.Binary;
using System.Text;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Audio;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Tests.Audio;

public class AudioTests : IDisposable
{
    private readonly List<string> _log = new();

    public AudioTests()
    {
        AudioSystem.Reset();
        PlatformLog.Sink = _log.Add;
    }

    public void Dispose()
    {
        PlatformLog.Sink = null;
        AudioSystem.Reset();
    }

    /// <summary>
    /// Samples are interleaved, so the array holds frames * channels values. The sine runs along
    /// the whole array, which makes neighbouring channels differ, and its peak of 0.8 stays below
    /// full scale.
    /// </summary>
    private static float[] Tone(int frames, int channels)
    {
        var s = new float[frames * channels];
        for (var i = 0; i < s.Length; i++) s[i] = MathF.Sin(i * 0.05f) * 0.8f;
        return s;
    }

    [Fact]
    public void Wav_files_read_back_what_was_written()
    {
        var samples = Tone(4410, 2);
        var file = SoundFile.Parse("tone", WavCodec.Write(samples, 2, 44100));
        Assert.Equal(AudioFormat.Wav, file.Format);
        Assert.Equal(2, file.Channels);
        Assert.Equal(44100, file.SampleRate);
        Assert.Equal(0.1f, file.Length, 4);
        // The step of 97 is odd, so the samples checked fall on the left and right channels in
        // turn, and swapped channels would show.
        for (var i = 0; i < samples.Length; i += 97) Assert.InRange(file.Samples![i] - samples[i], -1e-4f, 1e-4f);
    }

    // Builds a file by hand: format tag, bits, and the bytes of the sample 0.5 in that encoding.
    [Theory]
    [InlineData(1, 8, new byte[] { 192 })]
    [InlineData(1, 16, new byte[] { 0x00, 0x40 })]
    [InlineData(1, 24, new byte[] { 0x00, 0x00, 0x40 })]
    [InlineData(1, 32, new byte[] { 0x00, 0x00, 0x00, 0x40 })]
    [InlineData(3, 32, new byte[] { 0x00, 0x00, 0x00, 0x3F })]
    public void Wav_encodings_decode_to_the_same_sample(int format, int bits, byte[] half)
    {
        // In the rows above, 8-bit samples are unsigned around 128, so 192 is (192 - 128) / 128 =
        // 0.5. The wider integers are signed and little-endian, for example 0x4000 / 0x8000, and
        // format 3 is a float.
        var body = new List<byte>();
        body.AddRange(Encoding.ASCII.GetBytes("LIST")); // a chunk to skip, odd-sized with its pad byte
        // The chunk states a size of 3 but takes up 4 bytes. A reader that ignores the padding
        // would look for "fmt " one byte too early.
        body.AddRange(BitConverter.GetBytes(3)); body.AddRange(new byte[] { 1, 2, 3, 0 });
        body.AddRange(Encoding.ASCII.GetBytes("fmt ")); body.AddRange(BitConverter.GetBytes(16));
        body.AddRange(BitConverter.GetBytes((short)format)); body.AddRange(BitConverter.GetBytes((short)1));
        body.AddRange(BitConverter.GetBytes(8000)); body.AddRange(BitConverter.GetBytes(8000 * bits / 8));
        body.AddRange(BitConverter.GetBytes((short)(bits / 8))); body.AddRange(BitConverter.GetBytes((short)bits));
        body.AddRange(Encoding.ASCII.GetBytes("data")); body.AddRange(BitConverter.GetBytes(half.Length)); body.AddRange(half);
        // The RIFF size counts everything after itself: the 4 letters of WAVE plus the chunks.
        var file = Encoding.ASCII.GetBytes("RIFF").Concat(BitConverter.GetBytes(body.Count + 4)).Concat(Encoding.ASCII.GetBytes("WAVE")).Concat(body).ToArray();
        var wave = WavCodec.Read(file);
        Assert.Equal(0.5f, Assert.Single(wave.Samples), 2);
    }

    [Theory]
    [InlineData("not a sound at all")]
    [InlineData("RIFF\u0004\0\0\0WAVE")]
    [InlineData("RIFF\u0024\0\0\0WAVEfmt \u00ff\u00ff\0\0")]
    [InlineData("OggS\0\u0002")]
    public void Damaged_files_are_refused_with_a_clear_error(string text)
    {
        var e = Assert.Throws<InvalidDataException>(() => SoundFile.Parse("bad", Encoding.Latin1.GetBytes(text)));
        Assert.False(string.IsNullOrEmpty(e.Message));
    }

    [Fact]
    public void Ogg_files_give_channels_rate_and_length_from_their_pages()
    {
        // Builds a page with a single segment: a 27-byte header, one length byte, then the body.
        // The granule position sits at offset 6, and the body must stay under 255 bytes for one
        // length byte to describe it.
        static byte[] Page(long granule, byte[] body)
        {
            var p = new byte[27 + 1 + body.Length];
            Encoding.ASCII.GetBytes("OggS").CopyTo(p, 0);
            BinaryPrimitives.WriteInt64LittleEndian(p.AsSpan(6), granule);
            p[26] = 1;
            p[27] = (byte)body.Length;
            body.CopyTo(p, 28);
            return p;
        }
        var id = new byte[30];
        id[0] = 1; Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = 2; BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), 22050);
        // Length comes from the last page's granule over the sample rate: 44100 / 22050 = 2 s.
        // Stopping at the middle page would give 0.5 s.
        var file = Page(0, id).Concat(Page(11025, new byte[10])).Concat(Page(44100, new byte[10])).ToArray();
        var info = SoundFile.Parse("music", file);
        Assert.Equal(AudioFormat.Ogg, info.Format);
        Assert.Equal(2, info.Channels);
        Assert.Equal(2f, info.Length, 4);
    }

    [Fact]
    public void Without_a_sound_device_the_silent_one_takes_over_once_with_a_trace()
    {
        // A factory that throws and one that returns null both end with the silent device. The
        // exception's message goes into the warning, which must appear exactly once.
        AudioSystem.Open(() => throw new InvalidOperationException("no ALSA card"));
        Assert.True(AudioSystem.Device.IsSilent);
        Assert.Single(_log, l => l.Contains("[WARNING] no sound device: no ALSA card"));
        AudioSystem.Open(() => null);
        Assert.True(AudioSystem.Device.IsSilent);
    }

    [Fact]
    public void Silent_sources_play_for_the_clip_length_so_a_pool_fills_and_frees()
    {
        using var host = new HeadlessHost(fps: 10);
        var clip = new AudioClip("move", null, WavCodec.Write(Tone(4000, 1), 1, 8000)); // 0.5 s
        var sources = new List<AudioSource>();
        host.BuildScene("audio", _ =>
        {
            var go = new GameObject("AudioClips");
            for (var i = 0; i < 2; i++) sources.Add(go.AddComponent<AudioSource>());
        });
        // Plays the clip on the first idle source and reports false when there is none. It works
        // as a pool only if IsPlaying turns false by itself once the clip's 0.5 s have passed,
        // even with no sound coming out.
        bool PlayOnFree()
        {
            var free = sources.FirstOrDefault(s => !s.IsPlaying);
            if (free == null) return false;
            free.Clip = clip;
            free.Play();
            return true;
        }
        Assert.True(PlayOnFree());
        Assert.True(PlayOnFree());
        Assert.False(PlayOnFree()); // both busy: a third effect is dropped
        host.Advance(0.6);
        Assert.True(PlayOnFree());

        // The call above took source 0, so source 1 is idle here. At double pitch the clip lasts
        // 0.25 s, so after 2 s only the loop can keep it playing; deactivating its object then
        // stops it.
        sources[1].Clip = clip;
        sources[1].Loop = true;
        sources[1].Pitch = 2f;
        sources[1].Play();
        host.Advance(2.0);
        Assert.True(sources[1].IsPlaying);
        sources[1].GameObject.SetActive(false);
        Assert.False(sources[1].IsPlaying);
    }

    [Fact]
    public void Channel_volumes_scale_what_a_source_plays()
    {
        var device = new RecordingDevice();
        AudioSystem.Use(device);
        AudioSystem.MusicVolume = 0.5f;
        var go = new GameObject("Sound Emitter Music");
        var music = go.AddComponent<AudioSource>();
        music.Channel = AudioChannel.Music;
        music.Clip = new AudioClip("music", null, WavCodec.Write(Tone(100, 1), 1, 8000));
        music.Volume = 0.3f;
        music.Play();
        // The device gets the product of source and channel volume, 0.3 * 0.5 = 0.15. Setting the
        // volume later must reach the voice already playing, without another Play.
        Assert.Equal(0.15f, device.Last!.Volume, 4);
        Assert.True(device.LastStreamed);
        music.Volume = 0f;
        Assert.Equal(0f, device.Last.Volume);
    }

    /// <summary>
    /// Keeps the last voice and its stream flag for the asserts. A voice plays until Stop is
    /// called, since Update moves nothing on.
    /// </summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        public Voice? Last;
        public bool LastStreamed;
        public string Name => "recording";
        public bool IsSilent => false;
        public IVoice? Play(AudioClip clip, float volume, float pitch, bool loop, bool stream)
        {
            LastStreamed = stream;
            return Last = new Voice { Volume = volume, Pitch = pitch, Loop = loop };
        }
        public void Update(float dt) { }
        public void Dispose() { }

        public sealed class Voice : IVoice
        {
            public bool IsPlaying { get; set; } = true;
            public float Volume { get; set; }
            public float Pitch { get; set; }
            public bool Loop { get; set; }
            public float Time => 0f;
            public void Pause() { }
            public void Resume() { }
            public void Stop() => IsPlaying = false;
        }
    }
}
