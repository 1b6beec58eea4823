/*
 * Runs BidiText against the two Unicode conformance files, which hold the expected embedding
 * levels and visual order for each case. Every data line is turned into bidi classes, resolved to
 * levels and reordered, and both results are compared as text in the files' own notation.
 * Mismatches are counted but only the first ten are kept, and the assertion comes after the loop,
 * so one run reports several failures together. The fact attribute skips both tests unless both
 * files are present.
 */
using Gorvane.Platform.TextShaping;
using Xunit.Abstractions;

namespace Gorvane.Platform.Tests.TextShaping;

/// <summary>Skipped, with the reason, where the Unicode data files are not installed (CI installs them).</summary>
public sealed class UnicodeDataFactAttribute : FactAttribute
{
    public const string Folder = "/usr/share/unicode";

    /// <summary>
    /// The check runs when the attribute is constructed. Leaving Skip unset lets the test run;
    /// setting it turns the test into a skipped one that shows this reason.
    /// </summary>
    public UnicodeDataFactAttribute()
    {
        if (!File.Exists(Path.Combine(Folder, "BidiTest.txt")) || !File.Exists(Path.Combine(Folder, "BidiCharacterTest.txt")))
            Skip = "no " + Folder + "/BidiTest.txt: install the unicode-data package";
    }
}

public class BidiConformanceTests(ITestOutputHelper output)
{
    private static string DataFile(string name) => Path.Combine(UnicodeDataFactAttribute.Folder, name);

    /// <summary>
    /// The files name classes by abbreviation, so the enum members must be spelled exactly the
    /// same: a name missing here makes the lookup throw.
    /// </summary>
    private static readonly Dictionary<string, BidiClass> ClassNames =
        Enum.GetValues<BidiClass>().ToDictionary(c => c.ToString(), c => c);

    /// <summary>
    /// Removed characters have no level in the files and are written as "x", which keeps each
    /// remaining level at its character's position.
    /// </summary>
    private static string Levels(byte[] levels, BidiClass[] classes)
        => string.Join(" ", levels.Select((l, i) => IsRemoved(classes[i]) ? "x" : l.ToString()));

    /// <summary>
    /// Filtering comes after reordering, so the numbers left are still indices into the full line.
    /// Dropping the characters first would renumber them and no longer match the files.
    /// </summary>
    private static string Order(byte[] levels, BidiClass[] classes)
        => string.Join(" ", BidiText.VisualOrder(levels).Where(i => !IsRemoved(classes[i])));

    /// <summary>
    /// These are the classes that rule X9 of the bidirectional algorithm takes out of the text.
    /// </summary>
    private static bool IsRemoved(BidiClass c) => c is BidiClass.RLE or BidiClass.LRE or BidiClass.RLO or BidiClass.LRO
        or BidiClass.PDF or BidiClass.BN;

    [UnicodeDataFact]
    public void Every_line_of_the_class_test_file_resolves_as_the_standard_says()
    {
        string? expectLevels = null, expectOrder = null;
        int cases = 0, passed = 0;
        var failures = new List<string>();
        foreach (var raw in File.ReadLines(DataFile("BidiTest.txt")))
        {
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            if (line.StartsWith("@Levels:")) { expectLevels = line["@Levels:".Length..].Trim(); continue; }
            if (line.StartsWith("@Reorder:")) { expectOrder = line["@Reorder:".Length..].Trim(); continue; }
            if (line.StartsWith('@')) continue;
            var parts = line.Split(';');
            var classes = parts[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => ClassNames[c]).ToArray();
            var bits = int.Parse(parts[1].Trim());
            // The second field is a bit set of paragraph directions: 1 is automatic (-1), 2 left
            // to right (0), 4 right to left (1). A value of 7 therefore makes three cases from one
            // line.
            foreach (var (bit, level) in new[] { (1, -1), (2, 0), (4, 1) })
            {
                if ((bits & bit) == 0) continue;
                cases++;
                // This file lists classes without characters, so there are no code points to pass.
                var levels = BidiText.Resolve(classes, null, level, out _);
                var gotLevels = Levels(levels, classes);
                var gotOrder = Order(levels, classes);
                if (gotLevels == expectLevels && gotOrder == expectOrder) passed++;
                else if (failures.Count < 10)
                    failures.Add($"{parts[0]} (paragraph {level}): levels {gotLevels} / {expectLevels}, order {gotOrder} / {expectOrder}");
            }
        }
        output.WriteLine($"BidiTest.txt: {passed} of {cases} cases ({BidiData.UnicodeVersion})");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // Without a minimum, an empty or cut-off file would pass because nothing had failed.
        Assert.True(cases > 100_000);
    }

    [UnicodeDataFact]
    public void Every_line_of_the_character_test_file_resolves_as_the_standard_says()
    {
        int cases = 0, passed = 0;
        var failures = new List<string>();
        foreach (var raw in File.ReadLines(DataFile("BidiCharacterTest.txt")))
        {
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var f = line.Split(';');
            var cps = f[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(h => Convert.ToInt32(h, 16)).ToArray();
            var direction = int.Parse(f[1]);
            var classes = cps.Select(BidiText.ClassOf).ToArray();
            cases++;
            // The file writes automatic direction as 2 where Resolve expects -1; 0 and 1 mean the
            // same in both. The level chosen for the paragraph comes back through the out
            // parameter and is checked too.
            var levels = BidiText.Resolve(classes, cps, direction == 2 ? -1 : direction, out var paragraph);
            var gotLevels = Levels(levels, classes);
            var gotOrder = Order(levels, classes);
            if (paragraph == int.Parse(f[2]) && gotLevels == f[3].Trim() && gotOrder == f[4].Trim()) passed++;
            else if (failures.Count < 10)
                failures.Add($"{f[0]} ({direction}): paragraph {paragraph} / {f[2]}, levels {gotLevels} / {f[3]}, order {gotOrder} / {f[4]}");
        }
        output.WriteLine($"BidiCharacterTest.txt: {passed} of {cases} lines ({BidiData.UnicodeVersion})");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.True(cases > 90_000);
    }
}
