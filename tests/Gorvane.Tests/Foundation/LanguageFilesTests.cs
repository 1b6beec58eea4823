/*
 * Checks the shipped language files as data and against the code that uses them. Entries parses a
 * file into keys and values, and the tests compare each language with English for keys,
 * placeholders and blank values. Other tests start from the game: its strategy cards, the lookups
 * found in its source, the language chooser, the Chinese word list and the system fonts. Two tests
 * return early, and so pass, when the sources or the fonts are not there.
 */
using System.Text;
using System.Text.RegularExpressions;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.offline;
using Gorvane.Platform.Ui.Fonts;

namespace Gorvane.Tests.Foundation;

/// <summary>The language files the game ships, checked against the English one.</summary>
public class LanguageFilesTests
{
    private static readonly string Dir = Path.Combine(AppContext.BaseDirectory, "Resources", "Langs");

    /// <summary>Every language the chooser offers: the rules screen's sixteen and Arabic.</summary>
    private static readonly string[] Offered = RulesScene.supportedHelpLangs.Append("AR").ToArray();

    /// <summary>
    /// English is left out because it is the reference the others are measured by.
    /// </summary>
    public static TheoryData<string> Shipped()
    {
        var data = new TheoryData<string>();
        foreach (var code in Offered.Where(c => c != "EN")) data.Add(code);
        return data;
    }

    private static List<string> Lines(string code) => File.ReadAllLines(Path.Combine(Dir, code + ".txt")).ToList();

    /// <summary>
    /// Groups by key and takes the first line, so a repeated key does not throw here. The value
    /// runs to the end of the line, further '=' included, which lets the tests find a text that
    /// loading would cut.
    /// </summary>
    private static Dictionary<string, string> Entries(string code)
        => Lines(code).Where(l => l.Contains('=')).GroupBy(l => l[..l.IndexOf('=')])
            .ToDictionary(g => g.Key, g => g.First()[(g.First().IndexOf('=') + 1)..]);

    /// <summary>
    /// Sorted so that a translation may reorder its placeholders, but repeats count: "[b] [a] [a]"
    /// gives "[a],[a],[b]", which differs from a text with one [a].
    /// </summary>
    private static string Holders(string text) => string.Join(",", Regex.Matches(text, @"\[[A-Za-z0-9_]+\]").Select(m => m.Value).Order());

    [Theory]
    [MemberData(nameof(Shipped))]
    public void LanguageFileHasEveryEnglishKeyAndNothingElse(string code)
    {
        var english = Entries("EN");
        var lines = Lines(code);
        Assert.All(lines.Where(l => l.Length > 0), l => Assert.Contains('=', l));
        var keys = lines.Where(l => l.Contains('=')).Select(l => l[..l.IndexOf('=')]).ToList();
        // Duplicates are looked for in the raw lines, because Entries has already merged them.
        Assert.Equal(keys.Count, keys.Distinct().Count());
        var mine = Entries(code);
        // The keys are joined into one string so that a failure shows which ones are missing.
        Assert.Equal(string.Join(" | ", english.Keys.Where(k => !mine.ContainsKey(k))), "");
        // A shared text (COMMON) may be spelt in the language's own script.
        var common = Entries("COMMON");
        Assert.Equal(string.Join(" | ", mine.Keys.Where(k => !english.ContainsKey(k) && !common.ContainsKey(k))), "");
        foreach (var (key, value) in mine)
        {
            // A key that only COMMON has gets no placeholder comparison, as there is no English
            // text to compare with.
            if (!english.ContainsKey(key)) { Assert.False(string.IsNullOrWhiteSpace(value) || value.Contains('='), $"{code}: '{key}'"); continue; }
            // A second "=" would cut the text short when it loads.
            Assert.False(value.Contains('='), $"{code}: '{key}' holds a second '='");
            Assert.True(Holders(english[key]) == Holders(value), $"{code}: placeholders of '{key}' differ from English");
            Assert.False(string.IsNullOrWhiteSpace(value), $"{code}: '{key}' is empty");
        }
    }

    [Fact]
    public void EveryStrategyCardHasANameAndAOneLineEffect()
    {
        // The card ids are looked up by value, so the check above cannot see them; the other languages follow English.
        var english = Entries("EN");
        var ids = Gorvane.engine.RulesTables.newStrategyCards().Select(c => c.id).ToList();
        Assert.Equal(19, ids.Count);
        // Each card needs two keys: its id for the name and the id with "_info" for the effect.
        var missing = ids.SelectMany(id => new[] { id, id + "_info" }).Where(k => !english.ContainsKey(k)).ToList();
        Assert.True(missing.Count == 0, "missing in Langs/EN: " + string.Join(" | ", missing));
        // Two cards with the same English name could not be told apart by the player.
        Assert.Equal(ids.Count, ids.Select(id => english[id]).Distinct().Count());
    }

    [Fact]
    public void EveryKeyTheCodeLooksUpIsInTheEnglishFile()
    {
        // A key missing here shows as the English key in every language.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Gorvane.sln"))) dir = dir.Parent;
        // The search for the solution folder went past the root of the drive.
        if (dir == null) return; // running from a copied build without sources
        var english = Entries("EN");
        // Captures the first argument only when it is one whole string literal, followed by a
        // comma or a closing bracket. A key put together with + is therefore not checked. The
        // inner pattern steps over escaped quotes.
        var lookup = new Regex(@"Texts\.inst\.get\(\s*""((?:[^""\\]|\\.)*)""\s*[,)]");
        // Generated sources under obj are skipped. Captured keys are unescaped, since the source
        // spells a quote as \" while the file holds the plain character.
        var missing = Directory.EnumerateFiles(Path.Combine(dir.FullName, "src", "Gorvane"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .SelectMany(f => lookup.Matches(File.ReadAllText(f)).Select(m => Regex.Unescape(m.Groups[1].Value)))
            .Where(k => !english.ContainsKey(k)).Distinct().Order().ToList();
        Assert.True(missing.Count == 0, "missing in Langs/EN: " + string.Join(" | ", missing));
    }

    [Fact]
    public void ChooserOffersEveryShippedLanguageWithItsOwnFlagAndName()
    {
        var codes = LanguageChooser.availableLanguages();
        // Both sides are sorted, so the chooser may use its own order, but a missing, extra or
        // repeated code fails.
        Assert.Equal(Offered.Order(), codes.Order());
        Assert.All(codes, c => Assert.True(Flags.hasPainter(c) && Flags.languageNames.ContainsKey(c), c));
    }

    [Fact]
    public void ChineseForbiddenWordsLoadWithTheLanguage()
    {
        var t = new Texts();
        // The callback gets a name without an extension and answers null when there is no such
        // file.
        Assert.True(t.loadLanguage("ZH", name => File.Exists(Path.Combine(AppContext.BaseDirectory, "Resources", name + ".txt"))
            ? File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", name + ".txt")) : null));
        Assert.NotEmpty(t.BAD_WORDS);
        // The forbidden word is placed between other characters to show that it is found inside a
        // longer text.
        Assert.True(t.isBadWord("我是" + t.BAD_WORDS[0] + "啊"));
        Assert.False(t.isBadWord("好朋友"));
        Assert.Equal("单人游戏", t.get("PLAY SOLO"));
    }

    [Fact]
    public void EveryCharacterOfEveryLanguageHasAGlyphInTheSystemFonts()
    {
        var lib = new FontLibrary();
        if (!lib.Available) return; // a machine without fonts lays text out with fixed metrics
        // A set, so a character used many times in a language is reported once.
        var missing = new SortedSet<string>();
        foreach (var code in Offered.Append("COMMON"))
            foreach (var r in string.Concat(Lines(code)).EnumerateRunes())
            {
                // Control characters and white space draw nothing, so a font need not have them.
                if (r.Value < 0x20 || Rune.IsWhiteSpace(r)) continue;
                // Comparing with true also counts the case where no face is found at all.
                if (lib.FaceFor(r.Value, null, false)?.HasGlyph(r.Value) != true) missing.Add($"{code} U+{r.Value:X4}");
            }
        Assert.Empty(missing);
    }
}
