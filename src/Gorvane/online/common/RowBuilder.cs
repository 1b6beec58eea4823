using System.Collections;
using System.Diagnostics;
using Gorvane.Platform.Core;

namespace Gorvane.online;

/// <summary>
/// Builds a long list's rows over several frames: the first ones at once, then as many a frame as fit in a
/// few milliseconds, so a list of thousands never holds one frame for long. A new build stops the old one.
/// </summary>
public sealed class RowBuilder
{
    /// <summary>Rows made before the call returns: a short list is whole at once.</summary>
    public const int FIRST_ROWS = 12;
    /// <summary>The time the rows of one later frame may take.</summary>
    public const double FRAME_BUDGET_MS = 6;

    private readonly Behaviour host;
    private Routine? running;

    public RowBuilder(Behaviour host) => this.host = host;

    /// <summary>Whether rows are still to be made.</summary>
    public bool building => running != null;

    public void stop()
    {
        if (running != null) host.StopRoutine(running);
        running = null;
    }

    /// <summary>Makes <paramref name="row"/>(item, index) for every item, in order.</summary>
    public void build<T>(IReadOnlyList<T> items, Action<T, int> row)
    {
        stop();
        var next = 0;
        for (; next < items.Count && next < FIRST_ROWS; next++) row(items[next], next);
        if (next < items.Count) running = host.StartRoutine(rest(items, row, next));
    }

    private IEnumerator rest<T>(IReadOnlyList<T> items, Action<T, int> row, int next)
    {
        var budget = (long)(Stopwatch.Frequency * FRAME_BUDGET_MS / 1000);
        while (next < items.Count)
        {
            yield return null;
            var start = Stopwatch.GetTimestamp();
            // At least one row a frame, so a slow machine still finishes.
            do row(items[next], next++);
            while (next < items.Count && Stopwatch.GetTimestamp() - start < budget);
        }
        running = null;
    }
}
