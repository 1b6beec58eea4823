/*
 * Tests how Texts reads language files and looks texts up. Load takes the file's text, a language
 * code and a flag that tells whether to empty the table first; get returns the value, with
 * placeholders filled from an optional map. The tests share the static Texts.inst, so the
 * constructor resets the singletons and catches console output in a list, and Dispose puts the old
 * sink back. Most tests use short made-up files, while the last two check the real English file.
 */
using Gorvane.foundation;

namespace Gorvane.Tests.Foundation;

public class TextsTests : IDisposable
{
    private readonly List<(string, bool)> console = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so this is the sink from before the
    /// reset.
    /// </summary>
    private readonly Action<string, bool> previousSink = Utils.consoleSink;

    public TextsTests()
    {
        Singletons.resetAll();
        // The sink may be called from another thread, hence the lock.
        Utils.consoleSink = (t, w) => { lock (console) console.Add((t, w)); };
    }

    public void Dispose() => Utils.consoleSink = previousSink;

    /// <summary>
    /// Read anew at each use, so it gives the instance that is current after the reset.
    /// </summary>
    private static Texts T => Texts.inst;

    /// <summary>
    /// The cases fix these rules: the first of two equal keys wins, a second '=' ends the value, a
    /// written \n becomes a line break, spaces are kept, lines without '=' are skipped, and the
    /// last line needs no break.
    /// </summary>
    [Theory]
    [InlineData("Hello=Bonjour\nHello=Salut", "Hello", "Bonjour")]
    [InlineData("a=b=c", "a", "b")]
    [InlineData("two=one\\ntwo", "two", "one\ntwo")]
    [InlineData("\r\nk= spaced \r\n\r\n", "k", " spaced ")]
    [InlineData("no equals here\nk=v", "k", "v")]
    [InlineData("k=last line without break", "k", "last line without break")]
    [InlineData("k=", "k", "")]
    public void FileFormat(string file, string key, string expected)
    {
        T.Load(file, "FR", true);
        Assert.Equal(expected, T.get(key));
    }

    [Theory]
    [InlineData("ZH", "\u03FA100 and \u03FA5")]
    [InlineData("FR", "$100 and $5")]
    public void DollarSignIsReplacedOnlyForChinese(string lang, string expected)
    {
        T.Load("price=$100 and $5", lang, true);
        Assert.Equal(expected, T.get("price"));
    }

    [Fact]
    public void CommonFillsOnlyMissingKeysAndResetEmpties()
    {
        T.Load("Yes=Oui\nNo=Non", "FR", true);
        // With false the table is kept and only absent keys are added, so "Yes" stays "Oui" while
        // "XP" is new.
        T.Load("Yes=YES-COMMON\nXP=XP", "FR", false);
        Assert.Equal("Oui", T.get("Yes"));
        Assert.Equal("XP", T.get("XP"));
        T.Load("Yes=Ja", "GR", true);
        // Loading with true dropped the French entries, so "No" finds nothing and comes back as
        // its own key.
        Assert.Equal("No", T.get("No"));
        Assert.Equal("GR", T.lang);
        Assert.False(T.isEngABC);
    }

    [Fact]
    public void LoadingSequenceFromResources()
    {
        var files = new Dictionary<string, string>
        {
            ["Langs/ZH"] = "Yes=是",
            ["Langs/COMMON"] = "Yes=no!\nXP=XP",
            ["Langs/ZH_BADWORDS"] = "xyz\n",
        };
        // The callback stands for the resource files and returns null for an unknown path. The
        // language's own text for "Yes" wins over the one in COMMON, which only adds "XP".
        Assert.True(T.loadLanguage("ZH", p => files.GetValueOrDefault(p)));
        Assert.Equal("是", T.get("Yes"));
        Assert.Equal("XP", T.get("XP"));
        Assert.True(T.isBadWord("axyz"));

        // A language without a file must leave the earlier one fully in use: the code, the texts
        // and the error in the trace are checked.
        Assert.False(T.loadLanguage("JA", p => files.GetValueOrDefault(p)));
        Assert.Equal("ZH", T.lang);
        Assert.Equal("是", T.get("Yes"));
        Assert.Contains("[ERROR]lang not found JA", Utils.traceTexts);
    }

    [Fact]
    public void PlaceholdersAreFilled()
    {
        T.Load("Pay [amount] now, [amount] later=Payez [amount] puis [amount]\nHi [name]=Salut [name]", "FR", true);
        var map = new Dictionary<string, string> { ["amount"] = "50", ["unused"] = "x" };
        // Each occurrence is replaced, and a map entry with no placeholder in the text is ignored.
        Assert.Equal("Payez 50 puis 50", T.get("Pay [amount] now, [amount] later", map));
        // A placeholder the map does not have stays visible as written.
        Assert.Equal("Salut [name]", T.get("Hi [name]", map));
        Assert.Equal("Salut [name]", T.get("Hi [name]"));
        Assert.Equal("a-1-b", Texts.replaceMap("a{x}b", new Dictionary<string, string> { ["x"] = "-1-" }, "{", "}"));
    }

    [Fact]
    public void MissingKeyReturnsTheKeyAndWarnsOutsideEnglish()
    {
        // The key comes back with its placeholder unfilled, even though the map has a value for
        // it.
        Assert.Equal("Unknown [amount]", T.get("Unknown [amount]", new Dictionary<string, string> { ["amount"] = "5" }));
        Assert.Empty(console);
        // An empty file still switches the language to French, and from then on a missing key is
        // reported.
        T.Load("", "FR", true);
        Assert.Equal("Unknown", T.get("Unknown"));
        Assert.Equal(new[] { ("No FR translation for key: Unknown", true) }, console);
        // The warning goes to the console sink only and leaves the trace empty.
        Assert.Equal("", Utils.traceTexts);
    }

    [Theory]
    [InlineData("xyz", true)]
    [InlineData("wxyzw", true)]
    [InlineData("xy", false)]
    [InlineData("ab", true)]
    [InlineData("abc", true)]
    [InlineData("hello", false)]
    public void BadWords(string word, bool bad)
    {
        // The blank line must not become an entry: an empty word is contained in every text, so
        // "hello" would be judged bad. The '\r' must go too, or "xyz" would not match.
        T.LoadBadWords("xyz\r\n\nab\n");
        Assert.Equal(bad, T.isBadWord(word));
    }

    [Fact]
    public void ArabicComesOutWithoutVowelMarksAndWithEasternDigits()
    {
        // "salam [amount]" with a vowel mark on the seen; joining and order are left to the text layout.
        T.Load("Hello [amount]=\u0633\u064E\u0644\u0627\u0645 [amount]", "AR", true);
        var shown = T.get("Hello [amount]", new Dictionary<string, string> { ["amount"] = "60" });
        // The vowel mark U+064E is gone, and the filled-in "60" has become U+0666 U+0660, so
        // digits are converted after the placeholder is filled.
        Assert.Equal("\u0633\u0644\u0627\u0645 \u0666\u0660", shown);
        Assert.False(T.isEngABC);
    }

    [Fact]
    public void EnglishFileHoldsEveryPlaceholderKeyOfTheGame()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Resources", "Langs", "EN.txt");
        T.Load(File.ReadAllText(path), "EN", true);
        // A missing key would come back with "[amount]" still in it, so the filled number proves
        // that the line exists in the file.
        Assert.Equal("To activate TEAMS feature, you need to pay 60 coins. Are you sure?",
            T.get("To activate TEAMS feature, you need to pay [amount] coins. Are you sure?", new Dictionary<string, string> { ["amount"] = "60" }));
        Assert.Equal("Tournament starts in 5 seconds",
            T.get("Tournament starts in [seconds] seconds", new Dictionary<string, string> { ["seconds"] = "5" }));
        Assert.True(T.isEngABC);
    }

    [Fact]
    public void EveryPlaceholderKeyTheCodeLooksUpIsInTheEnglishFile()
    {
        // Without its line in Langs/EN a key with placeholders would show "[amount]" literally.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Gorvane.sln"))) dir = dir.Parent;
        if (dir == null) return; // running from a copied build without sources
        var src = Path.Combine(dir.FullName, "src", "Gorvane");
        // Reads the file in the source tree, not the copy beside the tests, and keeps the part
        // before the first '=' as the key.
        var english = File.ReadAllLines(Path.Combine(src, "Resources", "Langs", "EN.txt"))
            .Select(l => l.Split('=')[0]).ToHashSet();
        // Takes the literal whatever follows it, so the first piece of a key joined with + is
        // checked as well.
        var lookup = new System.Text.RegularExpressions.Regex(@"Texts\.inst\.get\(\s*""((?:[^""\\]|\\.)*)""");
        var missing = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => lookup.Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .Where(k => k.Contains('[') && !english.Contains(k))
            .Distinct().ToList();
        // The keys were narrowed to those with a '[', so a plain text missing from the file does
        // not fail here.
        Assert.True(missing.Count == 0, "missing in Langs/EN: " + string.Join(" | ", missing));
    }
}
