/*
 * Covers the Utils helpers for parsing, rounding, text, time, sorting and random numbers, then the
 * trace log and the edition queries. Utils keeps its clock, trace and console sink in static
 * state, so the constructor fixes the time and clears the trace, and Dispose puts the clock and
 * settings back. A fixed time makes whole trace lines comparable, stamp included. The second class
 * checks that a test can trace to a log of its own, apart from the shared one.
 */
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Storage;

namespace Gorvane.Tests.Foundation;

public class UtilsTests : IDisposable
{
    private readonly VirtualClock clock = new(new DateTime(2026, 3, 1, 14, 3, 7, DateTimeKind.Utc));
    /// <summary>
    /// Read by the field initializer, before the constructor replaces the clock; reading it later
    /// would save the test clock.
    /// </summary>
    private readonly IClock previousClock = Utils.clock;

    public UtilsTests()
    {
        AppSettings.Reset();
        Utils.resetTraceForTest();
        Utils.clock = clock;
    }

    public void Dispose()
    {
        Utils.clock = previousClock;
        AppSettings.Reset();
    }

    /// <summary>
    /// Spaces around the number and a leading sign are accepted. Whatever is not a whole int gives
    /// 0, without an exception: a fraction, trailing letters, or 99999999999, which is above
    /// int.MaxValue. A result of 0 therefore does not prove that the text was "0".
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData(" 42 ", 42)]
    [InlineData("-7", -7)]
    [InlineData("+8", 8)]
    [InlineData("3.5", 0)]
    [InlineData("99999999999", 0)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("12abc", 0)]
    public void ParseIntOfText(string? text, int expected) => Assert.Equal(expected, Utils.parseInt(text));

    [Fact]
    public void ParseIntOfOtherKindsAndArrays()
    {
        Assert.Equal(1, Utils.parseInt(true));
        Assert.Equal(0, Utils.parseInt(false));
        Assert.Equal(-3, Utils.parseInt(-3));
        Assert.Equal(new[] { 1, 0, -2 }, Utils.toIntArray(new[] { "1", "x", "-2" }));
    }

    /// <summary>
    /// The value is divided by the step, rounded with ties to the even number, and multiplied back.
    /// 125 / 50 = 2.5 becomes 2 and gives 100, while 175 / 50 = 3.5 becomes 4 and gives 200.
    /// </summary>
    [Theory]
    [InlineData(125, 50, 100)]
    [InlineData(175, 50, 200)]
    [InlineData(130, 50, 150)]
    [InlineData(-75, 50, -100)]
    [InlineData(-25, 50, 0)]
    [InlineData(15, 10, 20)]
    [InlineData(25, 10, 20)]
    [InlineData(119, 80, 80)]
    [InlineData(225, 150, 300)]
    public void RoundOffTiesToEven(float i, float to, int expected) => Assert.Equal(expected, Utils.RoundOff(i, to));

    /// <summary>
    /// Text longer than the limit keeps max - 1 characters and gains three dots, so the result can
    /// exceed the limit: with 5, ten letters become "abcd...", seven characters. Text exactly at
    /// the limit is untouched.
    /// </summary>
    [Theory]
    [InlineData("abcdefghij", 5, "abcd...")]
    [InlineData("abcde", 5, "abcde")]
    [InlineData("", 3, "")]
    [InlineData("ab", 1, "...")]
    public void TruncateText(string text, int max, string expected) => Assert.Equal(expected, Utils.truncateText(text, max));

    /// <summary>
    /// Minutes run on past 60 while the hours wrap at a day: 90000 s is 1500 minutes or 25 hours,
    /// shown as "1500:00" and "01:00". The second format drops the seconds, so 59 s reads "00:00".
    /// </summary>
    [Theory]
    [InlineData(65, "1:05", "00:01")]
    [InlineData(600, "10:00", "00:10")]
    [InlineData(59, "0:59", "00:00")]
    [InlineData(3725, "62:05", "01:02")]
    [InlineData(90000, "1500:00", "01:00")]
    public void TimeFormats(int seconds, string minutes, string hoursAndMinutes)
    {
        Assert.Equal(minutes, Utils.secondsToMinutes(seconds));
        Assert.Equal(hoursAndMinutes, Utils.secondsToHoursAndMinutes(seconds));
    }

    [Fact]
    public void TimeStampUsesTheClock() => Assert.Equal("14:03", Utils.getTimeStampString());

    /// <summary>
    /// Empty text still yields one empty piece, and a length that is an exact multiple leaves no
    /// empty piece at the end.
    /// </summary>
    [Theory]
    [InlineData(2049, 1024, new[] { 1024, 1024, 1 })]
    [InlineData(0, 1024, new[] { 0 })]
    [InlineData(1024, 1024, new[] { 1024 })]
    [InlineData(2048, 1024, new[] { 1024, 1024 })]
    [InlineData(5, 2, new[] { 2, 2, 1 })]
    public void SplitByLengthPieces(int length, int max, int[] pieces)
    {
        // Cycling letters make pieces in the wrong order show up when they are joined again.
        var text = new string(Enumerable.Range(0, length).Select(i => (char)('a' + i % 26)).ToArray());
        var parts = Utils.SplitByLength(text, max).ToList();
        Assert.Equal(pieces, parts.Select(p => p.Length));
        Assert.Equal(text, string.Concat(parts));
        // A new enumeration starts again from the beginning.
        Assert.Equal(parts, Utils.SplitByLength(text, max).ToList());
    }

    [Theory]
    [InlineData(new[] { "a", "b", "c" }, new[] { "b", "c", "a" })]
    [InlineData(new[] { "a" }, new[] { "a" })]
    [InlineData(new string[0], new string[0])]
    public void ShiftRotatesLeftByOne(string[] input, string[] expected)
    {
        // Taken before the call, to show that shift returns a new order and leaves its input
        // alone.
        var copy = (string[])input.Clone();
        Assert.Equal(expected, Utils.shift(input));
        Assert.Equal(copy, input);
    }

    [Fact]
    public void SortsCopyTheInput()
    {
        var ints = new[] { 3, 9, -1, 3 };
        Assert.Equal(new[] { 9, 3, 3, -1 }, Utils.sortDescendingIntArray(ints));
        Assert.Equal(new[] { 3, 9, -1, 3 }, ints);

        // The number after "land" decides: plain text order would put land12 before land3.
        var lands = new[] { "land12", "land3", "land40", "land1" };
        Assert.Equal(new[] { "land1", "land3", "land12", "land40" }, Utils.sortLandsArray(lands));
        Assert.Equal("land12", lands[0]);
    }

    [Fact]
    public void ReverseUnits() => Assert.Equal("cba", Utils.Reverse("abc"));

    /// <summary>
    /// Both bounds are included. In the last row max + 1 does not fit an int, so it cannot serve as
    /// an exclusive upper bound. The widest row has six values, so 2000 draws missing one of them
    /// is practically impossible.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 6)]
    [InlineData(-2, 1)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    public void RandRangeStaysInBoundsAndReachesEveryValue(int min, int max)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = Utils.randRange(min, max);
            Assert.InRange(v, min, max);
            seen.Add(v);
        }
        Assert.Equal(max - min + 1, seen.Count);
    }

    [Fact]
    public void TraceLineFormat()
    {
        Utils.trace("[INFO] SEAT IN");
        Assert.Equal("[NOW 14:03:07] [INFO] SEAT IN\n", Utils.traceTexts);
        // The tail is counted in characters: "SEAT IN" and its newline make 8. Asking for more
        // than the log holds returns all of it.
        Assert.Equal("SEAT IN\n", Utils.getTraceTail(8));
        Assert.Equal(Utils.traceTexts, Utils.getTraceTail(30000));
    }

    [Fact]
    public void ConsoleLinesGoToTheTraceLogNotTheTerminal()
    {
        var terminal = new StringWriter();
        var before = Console.Out;
        Console.SetOut(terminal);
        try { Utils.writeConsole("send to 9 play_options isBluetooth:False", false); }
        finally { Console.SetOut(before); }
        Assert.DoesNotContain("send to 9 play_options", terminal.ToString());
        Assert.Contains("send to 9 play_options isBluetooth:False", Utils.traceTexts);
    }

    /// <summary>
    /// The sink is called only while LOGS_ENABLED is set, but the trace receives the line either
    /// way. The sink gets the text without its time stamp, and the flag is true when [WARNING] or
    /// [ERROR] occurs, even in the middle of the text.
    /// </summary>
    [Fact]
    public void ConsoleMirrorOnlyWhenLogsEnabled()
    {
        var console = new List<(string, bool)>();
        var previous = Utils.consoleSink;
        Utils.consoleSink = (t, w) => { lock (console) console.Add((t, w)); };
        try
        {
            Utils.trace("[ERROR] quiet");
            Assert.Empty(console);
            Assert.Contains("[ERROR] quiet", Utils.traceTexts);

            using (Config.useEdition(Edition.Desktop with { LOGS_ENABLED = true }))
            {
                Utils.trace("[INFO] a");
                Utils.trace("x [WARNING] b");
                Utils.trace("[ERROR] c");
            }
            Assert.Equal(new[] { ("[INFO] a", false), ("x [WARNING] b", true), ("[ERROR] c", true) }, console);
        }
        finally { Utils.consoleSink = previous; }
    }

    [Fact]
    public void TwoThreadsTracingLoseAndMixNothing()
    {
        // A line has at most 31 characters, newline included, so both threads together write at
        // most 93,000.
        const int perThread = 1500; // stays under the trim bound
        using var start = new Barrier(2);
        var threads = new[] { "A", "B" }.Select(tag => new Thread(() =>
        {
            // The barrier releases both threads together, so that their writes compete.
            start.SignalAndWait();
            for (var i = 0; i < perThread; i++) Utils.trace(tag + " line " + i + " end");
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => Assert.True(t.Join(TimeSpan.FromSeconds(30))));

        var lines = Utils.traceTexts.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2 * perThread, lines.Length);
        foreach (var tag in new[] { "A", "B" })
        {
            // Lines of the two threads may interleave freely, but each thread's own lines must be
            // complete and in order.
            var own = lines.Where(l => l.StartsWith("[NOW 14:03:07] " + tag + " ")).ToList();
            Assert.Equal(Enumerable.Range(0, perThread).Select(i => $"[NOW 14:03:07] {tag} line {i} end"), own);
        }
    }

    [Fact]
    public void TraceLogIsBoundedAndKeepsWholeRecentLines()
    {
        var line = new string('x', 90);
        // Writes about 554,000 characters. Trimming must cut at the start of a line, and must
        // leave at least the 30,000 that getTraceTail is asked for below.
        for (var i = 0; i < 5000; i++) Utils.trace(i + " " + line);
        var log = Utils.traceTexts;
        Assert.True(log.Length <= Utils.TRACE_TRIM_AT);
        Assert.True(log.Length >= 30000);
        Assert.StartsWith("[NOW ", log);
        Assert.EndsWith("4999 " + line + "\n", log);
        Assert.Equal(30000, Utils.getTraceTail(30000).Length);
    }

    /// <summary>
    /// "steam" counts as desktop whatever the flag says and the consoles never do; the other
    /// systems follow RUNS_AS_DESKTOP. Only "windows" and "apple" give a store page, read from the
    /// settings overridden here.
    /// </summary>
    [Theory]
    [InlineData("android", true, "")]
    [InlineData("steam", false, "")]
    [InlineData("ps4", true, "")]
    [InlineData("xbox", true, "")]
    [InlineData("windows", true, "win-page")]
    [InlineData("apple", false, "apple-page")]
    public void EditionQueries(string os, bool runsAsDesktop, string storeUrl)
    {
        AppSettings.SetOverride("WINDOWS_APP_PAGE_URL", "win-page");
        AppSettings.SetOverride("APPLE_APP_PAGE_URL", "apple-page");
        using var _ = Config.useEdition(Edition.Desktop with { OS = os, RUNS_AS_DESKTOP = runsAsDesktop });
        var expectedDesktop = os switch { "steam" => true, "ps4" or "xbox" or "switch" => false, _ => runsAsDesktop };
        Assert.Equal(expectedDesktop, Utils.isDesktop());
        Assert.Equal(storeUrl, Utils.getStoreURL());
    }
}

/// <summary>
/// The own log follows the flow of execution, not the thread: a task started inside the scope
/// writes to it too. When the scope ends, the shared log is back with its earlier lines and none of
/// the private ones.
/// </summary>
public class OwnTraceLogTests
{
    [Fact]
    public void Traces_inside_an_own_log_scope_stay_out_of_the_shared_log_and_the_scope_sees_only_its_own()
    {
        Utils.resetTraceForTest();
        Utils.trace("shared before");
        using (Utils.traceToOwnLogForTest())
        {
            Utils.trace("private line");
            Task.Run(() => Utils.trace("private from a task")).Wait();
            Assert.Contains("private from a task", Utils.traceTexts);
            Assert.DoesNotContain("shared before", Utils.traceTexts);
        }
        Assert.Contains("shared before", Utils.traceTexts);
        Assert.DoesNotContain("private", Utils.traceTexts);
    }
}
