/*
 * Measures what each group of board renderers costs by leaving it out: a group's cost is the whole
 * frame's median minus the median without it. Run needs the window from WindowTiming.Open before
 * BoardRenderRun.StartPreview supplies the engine and the renderer whose 3D pass times are read
 * after each frame. GroupOf sorts the drawn renderers once, before timing, and the loop then hides
 * and restores those same groups through Enabled.
 */
using System.Globalization;
using Gorvane.board;
using Gorvane.Desktop;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Raylib_cs;

namespace Gorvane.Bench;

/// <summary>
/// Where the Fastest frame goes: <c>--board-parts [rounds] [WxH]</c> lists what the board preview's main camera
/// draws, grouped by kind of piece (corners, triangles), and times the frame with each group hidden in turn, in
/// blocks that take turns with the whole frame: the clock, the drawing thread's processor time, every thread's,
/// and the 3D pass split into handing its commands over and waiting for the driver to draw them.
/// </summary>
public static class BoardPartsRun
{
    /// <summary>
    /// The first Warm frames of a block are drawn but not recorded, so each block leaves 16 - 4 =
    /// 12 samples.
    /// </summary>
    private const int Block = 16, Warm = 4;

    /// <summary>
    /// Processor sums the time of several threads, so it can exceed Frame.
    /// </summary>
    private readonly record struct Sample(double Frame, double Drawing, double Processor, double Submit3D, double Finish3D);

    public static int Run(string[] args)
    {
        if (!WindowTiming.Open(args, out var rounds, out var w, out var h)) return 1;
        var engine = BoardRenderRun.StartPreview(w, h, out var timing);
        client.InitServices.display.setQualityLevel(0, true);
        BoardLook.setPostProcessing(GameObject.Find("Root")!.Transform, false);
        // The board's top settles into its picture during these frames, so the renderers are
        // listed only afterwards.
        for (var f = 0; f < 8; f++) WindowTiming.Frame(engine);
        var drawn = Render3D.LastDrawn.ToList();
        var groups = drawn.GroupBy(GroupOf).OrderBy(g => g.Key).ToList();
        // With no groups left, the loop below runs only its gi = -1 pass and times just the whole
        // frame.
        if (Environment.GetEnvironmentVariable("PARTS_WHOLE") == "1") groups.Clear();
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"{drawn.Count} renderers drawn, {Render3D.DrawCalls} draws, {drawn.Sum(r => (r.Mesh.LowDetail ?? r.Mesh).TriangleCount)} triangles");
        if (Environment.GetEnvironmentVariable("PARTS_LIST") == "1")
            foreach (var r in drawn)
                Console.WriteLine($"    {r.Transform.Path} {r.Mesh.Name} {r.Mesh.Vertices.Length}v {r.Mesh.TriangleCount}t");
        foreach (var g in groups)
            Console.WriteLine(string.Format(c, "  {0,-36} {1,4} renderers {2,7} corners {3,7} triangles", g.Key, g.Count(),
                g.Sum(r => (r.Mesh.LowDetail ?? r.Mesh).Vertices.Length), g.Sum(r => (r.Mesh.LowDetail ?? r.Mesh).TriangleCount)));
        var all = new List<Sample>();
        var without = groups.Select(_ => new List<Sample>()).ToArray();
        for (var r = 0; r < rounds; r++)
            for (var gi = -1; gi < groups.Count; gi++)
            {
                if (gi >= 0) foreach (var x in groups[gi]) x.Enabled = false;
                for (var f = 0; f < Block; f++)
                {
                    var cpu = WindowTiming.CpuMs();
                    var main = WindowTiming.ThreadCpuMs();
                    var ms = WindowTiming.Frame(engine);
                    if (f < Warm) continue;
                    (gi < 0 ? all : without[gi]).Add(new Sample(ms, WindowTiming.ThreadCpuMs() - main, WindowTiming.CpuMs() - cpu, timing.Submit3DMs, timing.Finish3DMs));
                }
                // Restored before the next block, so that no more than one group is missing at a
                // time.
                if (gi >= 0) foreach (var x in groups[gi]) x.Enabled = true;
            }
        Raylib.CloseWindow();
        // Takes the upper middle value, index 6 of 12, and needs at least one. Each column gets
        // its own median, so the five figures may come from different frames.
        static double Median(IEnumerable<double> e) { var l = e.Order().ToList(); return l[l.Count / 2]; }
        static Sample Medians(List<Sample> l) => new(Median(l.Select(x => x.Frame)), Median(l.Select(x => x.Drawing)),
            Median(l.Select(x => x.Processor)), Median(l.Select(x => x.Submit3D)), Median(l.Select(x => x.Finish3D)));
        var whole = Medians(all);
        Console.WriteLine(string.Format(c, "whole frame {0:F1} ms, drawing thread {1:F1} ms, processor {2:F1} ms, 3D handed over in {3:F1} ms and drawn {4:F1} ms later; load {5}",
            whole.Frame, whole.Drawing, whole.Processor, whole.Submit3D, whole.Finish3D, WindowTiming.Load()));
        if (groups.Count > 0) Console.WriteLine("without:");
        for (var gi = 0; gi < groups.Count; gi++)
        {
            var m = Medians(without[gi]);
            // A whole frame of 20.0 ms against 17.5 ms without the group prints 2.5; noise can
            // push a small group below zero.
            Console.WriteLine(string.Format(c, "  {0,-36} saves {1,5:F1} ms, drawing thread {2,5:F1} ms, processor {3,6:F1} ms, 3D handed over {4,5:F1} ms, drawn {5,5:F1} ms", groups[gi].Key,
                whole.Frame - m.Frame, whole.Drawing - m.Drawing, whole.Processor - m.Processor, whole.Submit3D - m.Submit3D, whole.Finish3D - m.Finish3D));
        }
        return 0;
    }

    // The kind of piece: pawns, houses, dice, cards and the rest by the board object they belong to.
    private static string GroupOf(MeshRenderer r)
    {
        var path = r.Transform.Path;
        // The first match wins, so a renderer under /Pieces/ with one transparent material counts
        // here and not as a pawn.
        if (r.SharedMaterials.Any(m => m.IsTransparent)) return "see-through (shadows under pieces)";
        if (path.Contains("/Pieces/")) return "pawns";
        if (path.Contains("/HCell")) return "houses and hotels";
        if (path.Contains("Dice")) return "dice";
        if (path.Contains("/Cards_")) return "card stacks";
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        // Falls back to the second name in the path, so Root/Table/Edge gives Table and a lone
        // Root gives Root.
        return parts.Length > 1 ? parts[1] : parts[0];
    }
}
