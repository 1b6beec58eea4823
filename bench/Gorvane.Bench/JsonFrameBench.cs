using System.Diagnostics;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Gorvane.protocol;
using Gorvane.Tests.Serialization;

namespace Gorvane.Bench;

/// <summary>
/// Reading and writing the frames a game sends most ("players_info", "update_properties", "start",
/// "tables"), against System.Text.Json's plain JsonDocument.Parse of the same texts (the baseline).
/// Each operation handles all four frames; frames per second = 4 / mean.
/// <c>--json-frames [seconds]</c> gives the same three timings on a stopwatch, with read and write ratios
/// against the baseline.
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

    public static void Report(string[] args)
    {
        var seconds = args.Length > 0 && double.TryParse(args[0], out var s) ? s : 2;
        var bench = new JsonFrameBench();
        bench.Setup();
        var parse = time(bench.JsonDocumentParse, seconds);
        var read = time(bench.ReadFramesIntoPackets, seconds);
        var write = time(bench.WriteFrames, seconds);
        Console.WriteLine("| operation (4 frames) | µs | ratio to JsonDocument.Parse |");
        Console.WriteLine("|---|---|---|");
        Console.WriteLine($"| JsonDocument.Parse | {parse:F2} | 1.00 |");
        Console.WriteLine($"| read into packets | {read:F2} | {read / parse:F2} |");
        Console.WriteLine($"| write frames | {write:F2} | {write / parse:F2} |");
    }

    /// <summary>Mean microseconds per call: warmed up, then the best of five rounds.</summary>
    private static double time(Func<int> op, double seconds)
    {
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 0.5) op();
        var best = double.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            var n = 0;
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed.TotalSeconds < seconds / 5) { op(); n++; }
            best = Math.Min(best, watch.Elapsed.TotalMicroseconds / n);
        }
        return best;
    }
}
