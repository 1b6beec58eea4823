using System.Buffers.Binary;
using System.Text;

namespace Gorvane.Platform.Audio;

public enum AudioFormat { Wav, Ogg }

/// <summary>
/// What the platform reads from a sound file itself: format, channels, rate and length (the device decodes
/// the file to play it). WAV files also give their samples.
/// </summary>
public sealed class SoundFile
{
    private SoundFile(string name, AudioFormat format, byte[] data, int channels, int sampleRate, long frames, float[]? samples)
    {
        Name = name;
        Format = format;
        Data = data;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = frames;
        Samples = samples;
    }

    public string Name { get; }
    public AudioFormat Format { get; }
    /// <summary>The file as loaded.</summary>
    public byte[] Data { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>Samples per channel.</summary>
    public long Frames { get; }
    /// <summary>Interleaved samples from -1 to 1 (WAV only).</summary>
    public float[]? Samples { get; }
    public float Length => SampleRate <= 0 ? 0f : (float)Frames / SampleRate;

    /// <summary>Reads a WAV or OGG file; the format is told by its first bytes. Throws
    /// <see cref="InvalidDataException"/> for anything else or a damaged header.</summary>
    public static SoundFile Parse(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length >= 4 && Encoding.ASCII.GetString(data, 0, 4) == "OggS") return ReadOgg(name, data);
        var wav = WavCodec.Read(data);
        return new SoundFile(name, AudioFormat.Wav, data, wav.Channels, wav.SampleRate, wav.Samples.Length / wav.Channels, wav.Samples);
    }

    private static SoundFile ReadOgg(string name, byte[] data)
    {
        // The first page carries the identification header: "\x01vorbis", version, channels, rate.
        var id = IndexOf(data, "\u0001vorbis"u8, 0);
        if (id < 0 || id + 16 > data.Length) throw new InvalidDataException("OGG file without a Vorbis header");
        int channels = data[id + 11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(id + 12));
        if (channels <= 0 || rate <= 0) throw new InvalidDataException("OGG file with a bad Vorbis header");
        // The length is the granule position (samples per channel) of the last page.
        long frames = 0;
        for (var p = LastIndexOf(data, "OggS"u8); p >= 0; p = p > 0 ? LastIndexOf(data.AsSpan(0, p), "OggS"u8) : -1)
        {
            if (p + 14 > data.Length) continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(p + 6));
            if (granule >= 0) { frames = granule; break; }
        }
        return new SoundFile(name, AudioFormat.Ogg, data, channels, rate, frames, null);
    }

    private static int IndexOf(byte[] data, ReadOnlySpan<byte> what, int from)
    {
        var i = data.AsSpan(from).IndexOf(what);
        return i < 0 ? -1 : i + from;
    }

    private static int LastIndexOf(ReadOnlySpan<byte> data, ReadOnlySpan<byte> what) => data.LastIndexOf(what);
}
