/*
 * Replays timelines of scene, time and expected answer against one HeapSettle per case, so each
 * answer depends on the calls before it.
 */
namespace Gorvane.Desktop.Tests;

/// <summary>When the heap is settled: a while after a scene starts, then at long intervals while it lasts.</summary>
public class HeapSettleTests
{
    /// <summary>
    /// Read from HeapSettle so the cases follow its settings. The timelines need a delay above 2 s:
    /// in the third, "board" starts at D - 1, must not be due 2 s later at D + 1, and is due at 2D
    /// - 1, a full delay after its start.
    /// </summary>
    private static readonly double D = HeapSettle.Delay.TotalSeconds, P = HeapSettle.Period.TotalSeconds;

    public static TheoryData<string, (string Scene, double At, bool Due)[]> Timelines => new()
    {
        { "not in the scene's first frame, nor before the delay", new[] { ("menu", 0.0, false), ("menu", D - 0.1, false), ("menu", D, true) } },
        { "once, then again only a period later", new[] { ("menu", 0.0, false), ("menu", D, true), ("menu", D + 1, false), ("menu", D + P - 0.1, false), ("menu", D + P, true) } },
        { "a scene loaded meanwhile starts the wait again", new[] { ("menu", 0.0, false), ("board", D - 1, false), ("board", D + 1, false), ("board", 2 * D - 1, true) } },
        { "a late first frame counts from itself", new[] { ("menu", 100.0, false), ("menu", 100 + D - 0.5, false), ("menu", 100 + D, true) } },
        { "a scene change after a settle waits the delay, not the period", new[] { ("menu", 0.0, false), ("menu", D, true), ("board", D + 1, false), ("board", 2 * D + 1, true) } },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void Settles_when_the_timeline_says(string what, (string Scene, double At, bool Due)[] steps)
    {
        var settle = new HeapSettle();
        var scenes = new Dictionary<string, object>();
        foreach (var (scene, at, due) in steps)
        {
            // A scene is passed as an object, so a repeated name must return the same instance; a
            // new one would look like a scene change.
            var s = scenes.TryGetValue(scene, out var held) ? held : scenes[scene] = new object();
            Assert.True(due == settle.Due(s, at), $"{what}: at {at} s in {scene}");
        }
    }
}
