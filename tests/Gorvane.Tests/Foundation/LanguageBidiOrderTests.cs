/*
 * Checks the bidirectional text layout against a recorded FriBidi result for each row of a
 * tab-separated fixture. A row names a language and a key, then gives embedding levels and a
 * visual order. Values reads the text from that language's file, the placeholders are filled, and
 * TextLayout.Layout places it with fixed metrics. The glyphs, sorted by position, must then come
 * in the recorded order and with the right mirrored brackets. Differences are collected and
 * reported together at the end. The test changes the static TextLayout.InterfaceRightToLeft and
 * puts it back when done.
 */
using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.TextShaping;
using Gorvane.Platform.Ui;
using Xunit.Abstractions;

namespace Gorvane.Tests.Foundation;

/// <summary>
/// Every value of every language file, placeholders filled, laid out as a label lays it out (Arabic from the
/// right, the rest from the first strong letter) and compared with the order GNU FriBidi gives (a fixture made
/// once by tools/fribidi-fixture.py).
/// </summary>
public class LanguageBidiOrderTests(ITestOutputHelper output)
{
    private static readonly string Dir = Path.Combine(AppContext.BaseDirectory, "Resources", "Langs");
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Foundation", "Fixtures", "fribidi-langs.tsv");

    // The same table as PLACEHOLDERS in tools/fribidi-fixture.py: names with brackets, money, counts.
    private static readonly (string Key, string Value)[] Placeholders =
    {
        ("[username]", "Sam (Pro)"), ("[money]", "\u03FA1500"), ("[amount]", "250"), ("[seconds]", "30"), ("[minutes]", "5"),
        ("[days]", "3"), ("[email]", "sam@mail.test"), ("[board]", "Paris [2]"), ("[train1]", "North (1)"), ("[red2]", "Red 2"),
        ("[pink3]", "Pink 3"), ("[green3]", "Green 3"),
    };

    /// <summary>The values of a language file as the game reads them: the first of a key, up to a second '='.</summary>
    private static Dictionary<string, string> Values(string lang)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var raw in File.ReadAllText(Path.Combine(Dir, lang + ".txt")).Split('\n'))
        {
            // Splitting on '\n' leaves the '\r' of a CRLF file at the end of the value, where it
            // would count as one more character than the fixture has.
            var line = raw.EndsWith('\r') ? raw[..^1] : raw;
            var eq = line.IndexOf('=');
            if (eq < 0) continue;
            var value = line[(eq + 1)..];
            // For "a=b=c" the value is "b": the text after the first '=' is "b=c", cut again at
            // its own '='.
            if (value.IndexOf('=') is var second and >= 0) value = value[..second];
            // TryAdd keeps the first value of a repeated key. A backslash followed by n in the
            // file becomes a real line break.
            map.TryAdd(line[..eq], value.Replace("\\n", "\n"));
        }
        return map;
    }

    /// <summary>
    /// Turns the fixture's compact order into single indices. A range may run downwards, as
    /// right-to-left runs do: "7-5,0-2" gives 7, 6, 5, 0, 1, 2. A part without a dash gives one
    /// index, because the loop yields before it tests for the end.
    /// </summary>
    private static IEnumerable<int> Expand(string ranges)
    {
        foreach (var part in ranges.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var dash = part.IndexOf('-');
            int a = int.Parse(dash < 0 ? part : part[..dash]), b = dash < 0 ? a : int.Parse(part[(dash + 1)..]);
            for (var k = a; ; k += Math.Sign(b - a)) { yield return k; if (k == b) break; }
        }
    }

    [Fact]
    public void Every_language_value_is_ordered_as_fribidi_orders_it()
    {
        Assert.True(File.Exists(Fixture), "fixture missing: " + Fixture);
        var style = new TextStyle(null, 20, false, Color.White, TextAnchor.UpperLeft, false, false, 1f);
        var files = new Dictionary<string, Dictionary<string, string>>();
        var failures = new List<string>();
        int checkedValues = 0;
        var before = TextLayout.InterfaceRightToLeft;
        try
        {
            foreach (var row in File.ReadLines(Fixture).Where(l => l.Length > 0 && l[0] != '#'))
            {
                var f = row.Split('\t');
                var (lang, key) = (f[0], f[1]);
                // Each language file is parsed once, at its first row, and kept for the later
                // ones.
                if (!files.TryGetValue(lang, out var values)) files[lang] = values = Values(lang);
                Assert.True(values.TryGetValue(key, out var value), $"{lang} has no key '{key}' any more: run tools/fribidi-fixture.py");
                // Filling must come before the code points are counted, since the fixture's levels
                // and indices refer to the filled text.
                foreach (var (k, v) in Placeholders) value = value!.Replace(k, v, StringComparison.Ordinal);
                // Runes, not chars, so that a surrogate pair takes one index, as it takes one
                // level.
                var cps = value!.EnumerateRunes().Select(r => r.Value).ToArray();
                // An empty level column stands for plain left-to-right text: level 0 throughout,
                // with '-' at line breaks. An empty order column likewise means logical order
                // without the breaks.
                var levels = f[2].Length == 0 ? cps.Select(c => c == '\n' ? '-' : '0').ToArray() : f[2].ToCharArray();
                var order = f[3].Length == 0 ? Enumerable.Range(0, cps.Length).Where(i => cps[i] != '\n').ToList() : Expand(f[3]).ToList();
                if (levels.Length != cps.Length) { failures.Add($"{lang} {key}: length changed, run tools/fribidi-fixture.py"); continue; }

                TextLayout.InterfaceRightToLeft = lang == "AR";
                // The huge box keeps lines from wrapping, so only the text's own line breaks start
                // a new one.
                var r = TextLayout.Layout(value, style, new Vector2(100000, 100000), FixedMetrics.Instance);
                var drawn = r.Glyphs.OrderBy(g => g.Baseline).ThenBy(g => g.X).ToList();
                var placed = drawn.Select(g => g.Index).ToHashSet();
                // Characters for which the layout gives no glyph are dropped from the expected
                // order, so only the order of what is drawn is compared.
                var want = order.Where(placed.Contains).ToList();
                var got = drawn.Select(g => g.Index).ToList();
                // The levels are digit characters, and '0' is 48, so the character's parity equals
                // the level's. An odd level is right-to-left, where a bracket must be drawn as its
                // mirror image.
                var mirrored = drawn.Where(g => g.Codepoint != (levels[g.Index] % 2 == 1 ? BidiText.MirrorOf(cps[g.Index]) : cps[g.Index])).ToList();
                if (!want.SequenceEqual(got) || mirrored.Count > 0)
                    failures.Add($"{lang} {key}: fribidi {string.Join(",", want)} / layout {string.Join(",", got)}"
                        + (mirrored.Count > 0 ? $", {mirrored.Count} mirrored wrongly" : ""));
                checkedValues++;
            }
        }
        finally { TextLayout.InterfaceRightToLeft = before; }
        output.WriteLine($"{checkedValues - failures.Count} of {checkedValues} language values ordered as FriBidi orders them");
        // Without a minimum, a cut or empty fixture would pass with nothing compared.
        Assert.True(checkedValues > 10000, $"only {checkedValues} values in the fixture");
        Assert.True(failures.Count == 0, $"{failures.Count} differ:\n" + string.Join("\n", failures.Take(30)));
    }
}
