using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Gorvane.protocol;
using Gorvane.Tests.Serialization;

namespace Gorvane.Bench;

/// <summary>
/// Reading and writing the frames a game sends most ("players_info", "update_properties", "start",
/// "tables"), against System.Text.Json's plain JsonDocument.Parse of the same texts (the baseline).
/// Each operation handles all four frames; frames per second = 4 / mean.
/// </summary>
[MemoryDiagnoser]
public class JsonFrameBench
{
    private string[] frames = Array.Empty<string>();
    private (string name, Message body)[] bodies = Array.Empty<(string, Message)>();

    [GlobalSetup]
    public void Setup()
    {
        frames = SampleFrames.All();
        bodies = frames.Select(f =>
        {
            var p = PacketCodec.ToPacket(f) ?? throw new InvalidOperationException("sample frame does not read: " + f[..80]);
            return (p is GamePacket g ? g.gamename! : p.name!, p.message!);
        }).ToArray();
    }

    [Benchmark(Baseline = true)]
    public int JsonDocumentParse()
    {
        var n = 0;
        foreach (var f in frames)
        {
            using var doc = JsonDocument.Parse(f);
            n += doc.RootElement.GetPropertyCount();
        }
        return n;
    }

    [Benchmark]
    public int ReadFramesIntoPackets()
    {
        var n = 0;
        foreach (var f in frames)
            if (PacketCodec.ToPacket(f) != null) n++;
        return n;
    }

    [Benchmark]
    public int WriteFrames()
    {
        var n = 0;
        foreach (var (name, body) in bodies) n += PacketCodec.LinkFrame(name, body).Length;
        return n;
    }
}
