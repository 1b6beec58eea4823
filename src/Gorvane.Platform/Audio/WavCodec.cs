/*
 * Converts between WAV bytes and interleaved float samples. Read checks the outer tags, then walks
 * the chunks, keeping the format fields until it meets the first data chunk, whose bytes it passes
 * to Decode. Write goes the other way in one pass, putting a fixed 44-byte header before the
 * 16-bit samples. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Gorvane.Platform.Audio;

/// <summary>RIFF WAVE files: reads 8/16/24/32-bit PCM and 32-bit float, writes 16-bit PCM.</summary>
public static class WavCodec
{
    /// <summary>
    /// BitsPerSample is the depth stored in the file; Samples are already floats, with the channels
    /// interleaved.
    /// </summary>
    public readonly record struct Wave(int Channels, int SampleRate, int BitsPerSample, float[] Samples);

    public static Wave Read(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || Ascii(data, 0) != "RIFF" || Ascii(data, 8) != "WAVE")
            throw new InvalidDataException("not a WAV file");
        int channels = 0, rate = 0, bits = 0, format = 0;
        var pos = 12;
        // A chunk header takes 8 bytes (tag and size), so a shorter tail ends the walk.
        while (pos + 8 <= data.Length)
        {
            var id = Ascii(data, pos);
            var size = BinaryPrimitives.ReadInt32LittleEndian(data[(pos + 4)..]);
            var body = pos + 8;
            // The size is read as signed, so a stored 0xFFFFFFFF becomes -1 and is handled like a
            // chunk that overruns the file.
            if (size < 0 || body + size > data.Length)
            {
                // Truncated files: take what is there of the data chunk, refuse anything else.
                if (id != "data") throw new InvalidDataException($"WAV chunk \"{id}\" runs past the end of the file");
                size = data.Length - body;
            }
            if (id == "fmt ")
            {
                if (size < 16) throw new InvalidDataException("WAV format chunk too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(data[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(data[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 14)..]);
                // 0xFFFE marks the extensible layout, where the actual encoding is the first two
                // bytes of the sub-format at offset 24; hence the need for 26 bytes.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 24)..]);
            }
            else if (id == "data")
            {
                if (channels == 0) throw new InvalidDataException("WAV data before its format chunk");
                return new Wave(channels, rate, bits, Decode(data.Slice(body, size), format, bits, channels));
            }
            // Chunks are padded to an even length that their size omits: a 5-byte body at 20 puts
            // the next header at 26.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("WAV file without a data chunk");
    }

    private static float[] Decode(ReadOnlySpan<byte> pcm, int format, int bits, int channels)
    {
        if (channels <= 0) throw new InvalidDataException("WAV file with no channels");
        var bytes = bits / 8;
        if (bytes is < 1 or > 4 || (format != 1 && format != 3) || (format == 3 && bits != 32))
            throw new InvalidDataException($"WAV encoding {format} with {bits} bits is not supported");
        var frame = bytes * channels;
        // Dividing before multiplying drops an incomplete last frame: 10 bytes of 16-bit stereo
        // give 2 frames, so 4 samples.
        var count = pcm.Length / frame * channels;
        var s = new float[count];
        for (var i = 0; i < count; i++)
        {
            var b = pcm.Slice(i * bytes, bytes);
            // 8-bit PCM is unsigned around 128, the wider depths signed. For 24 bits, shifting up
            // and back by 8 copies the sign bit down, so FF FF FF becomes -1. Float samples pass
            // through unclamped.
            s[i] = format == 3 ? BinaryPrimitives.ReadSingleLittleEndian(b) : bytes switch
            {
                1 => (b[0] - 128) / 128f,
                2 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                3 => ((b[0] | (b[1] << 8) | (b[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
            };
        }
        return s;
    }

    /// <summary>16-bit PCM; samples are clamped to -1..1.</summary>
    public static byte[] Write(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        var dataSize = samples.Length * 2;
        var buf = new byte[44 + dataSize];
        var s = buf.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", s);
        // The RIFF size leaves out its own tag and size field, so it is the 44-byte header less 8,
        // plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataSize);
        Encoding.ASCII.GetBytes("WAVEfmt ", s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        Encoding.ASCII.GetBytes("data", s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataSize);
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping before the cast to short stops loud samples wrapping round to the opposite
            // sign: 1.5 gives 49151, stored as 32767.
            var v = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], v);
        }
        return buf;
    }

    private static string Ascii(ReadOnlySpan<byte> d, int at) => Encoding.ASCII.GetString(d.Slice(at, 4));
}
