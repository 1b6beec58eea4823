using System.Diagnostics;
using System.Globalization;
using Gorvane.Platform.Core;

namespace Gorvane.Desktop.Tests;

/// <summary>The frame recorder of <c>--frame-times</c>, whose columns the frame benchmarks read.</summary>
public class FrameTimesTests
{
    private sealed class StepA;
    private sealed class StepB;

    [Fact]
    public void Each_frame_keeps_its_own_figures_and_slowest_step_in_the_benchmarks_columns()
    {
        FrameTrace.Enable();
        var times = new DesktopFrameTimes(Path.Combine(Path.GetTempPath(), "unused-frame-times.txt"));
        // A repeated name is kept by number: each frame must still read back as its own.
        var steps = new object?[] { new StepA(), new StepB(), null, new StepA() };
        foreach (var step in steps)
        {
            times.Begin();
            if (step != null) FrameTrace.Slowest(step, Stopwatch.GetTimestamp() - Stopwatch.Frequency / 100);
            times.End();
        }
        Assert.Equal(steps.Length, times.Count);
        for (var i = 0; i < steps.Length; i++)
        {
            var columns = times.Line(i).Split(' ');
            // Frame, update, meshes, collector's pause, uploads, each part, the slowest step's milliseconds and name,
            // the compiling's milliseconds and methods, the slowest piece's milliseconds and name.
            var step = 5 + FrameTrace.PartCount;
            Assert.Equal(step + 6, columns.Length);
            foreach (var c in columns.Where((_, k) => k != step + 1 && k != step + 5))
                Assert.True(double.TryParse(c, NumberStyles.Float, CultureInfo.InvariantCulture, out _), c);
            Assert.Equal(steps[i]?.GetType().Name ?? "-", columns[step + 1]);
            Assert.Equal("-", columns[step + 5]);
            var slowest = double.Parse(columns[step], CultureInfo.InvariantCulture);
            if (steps[i] != null) Assert.InRange(slowest, 9.0, 1000.0);
            else Assert.Equal(0, slowest);
        }
    }
}
