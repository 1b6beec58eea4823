using System.Text;
using Gorvane.Platform.TextShaping;

namespace Gorvane.foundation;

/// <summary>
/// The table of translations, keyed by the English texts. Filled from language files of key=value
/// lines; "[name]" placeholders are filled by <see cref="get"/>. One lock guards the whole table.
/// </summary>
public sealed class Texts
{
    private static readonly object instLock = new();
    private static Texts? instance;

    /// <summary>The one table of the process, made on first use.</summary>
    public static Texts inst
    {
        get
        {
            var t = Volatile.Read(ref instance);
            if (t != null) return t;
            lock (instLock) return instance ??= new Texts();
        }
    }

    /// <summary>Test hook: a fresh, empty table.</summary>
    [SingletonReset]
    internal static void resetInstanceForTest()
    {
        lock (instLock) instance = new Texts();
    }

    private readonly object sync = new();
    private readonly Dictionary<string, string> map = new(StringComparer.Ordinal);
    private readonly List<string> badWords = new();
    private string _lang = "EN";
    private bool _isEngABC = true;

    /// <summary>Language codes written in the Latin alphabet.</summary>
    public readonly string[] englishAlphabenLangs = { "EN", "FR", "ID", "IT" };

    /// <summary>The code last passed to <see cref="Load"/>; "EN" at first.</summary>
    public string lang { get { lock (sync) return _lang; } }

    /// <summary>Whether <see cref="lang"/> is written in the Latin alphabet; screens pick fonts by it.</summary>
    public bool isEngABC { get { lock (sync) return _isEngABC; } }

    /// <summary>A copy of the forbidden words.</summary>
    public IReadOnlyList<string> BAD_WORDS { get { lock (sync) return badWords.ToArray(); } }

    public int count { get { lock (sync) return map.Count; } }

    /// <summary>Adds the lines of a language file; a key seen before keeps its first value.</summary>
    public void Load(string rawText, string langCode, bool resetMap)
    {
        rawText ??= "";
        lock (sync)
        {
            if (resetMap) map.Clear();
            var dollar = Config.DOLLAR;
            foreach (var raw in rawText.Split('\n'))
            {
                var line = raw.EndsWith('\r') ? raw[..^1] : raw;
                if (line.Length == 0) continue;
                var eq = line.IndexOf('=');
                if (eq < 0) continue;
                var key = line[..eq];
                var value = line[(eq + 1)..];
                var second = value.IndexOf('=');
                if (second >= 0) value = value[..second];
                if (langCode == "ZH" && dollar != "$" && value.Contains('$')) value = value.Replace("$", dollar);
                if (!map.ContainsKey(key)) map[key] = value.Replace("\\n", "\n");
            }
            _lang = langCode;
            _isEngABC = Array.IndexOf(englishAlphabenLangs, langCode) >= 0;
            if (this == instance)
            {
                Platform.Ui.TextLayout.Language = languageTag(langCode);
                Platform.Ui.TextLayout.InterfaceRightToLeft = langCode == "AR";
            }
        }
    }

    /// <summary>
    /// The loading sequence for a language: "Langs/" + code with reset, then "Langs/COMMON" for the keys
    /// it lacks, then, for "ZH", the forbidden words. A missing language file is traced and leaves the
    /// table as it was (false).
    /// </summary>
    public bool loadLanguage(string langCode, Func<string, string?> loadTextResource)
    {
        var text = loadTextResource("Langs/" + langCode);
        if (text == null)
        {
            Utils.trace("[ERROR]lang not found " + langCode);
            return false;
        }
        Load(text, langCode, true);
        var common = loadTextResource("Langs/COMMON");
        if (common != null) Load(common, langCode, false);
        if (langCode == "ZH")
        {
            var bad = loadTextResource("Langs/ZH_BADWORDS");
            if (bad != null) LoadBadWords(bad);
        }
        return true;
    }

    /// <summary>The language tag the text layout draws letter forms by ("GR" is Greek, "ZH" simplified Chinese).</summary>
    public static string languageTag(string langCode) => langCode switch
    {
        "GR" => "el",
        "ZH" => "zh-Hans",
        _ => langCode.ToLowerInvariant(),
    };

    /// <summary>Appends every non-empty line as a forbidden word.</summary>
    public void LoadBadWords(string rawText)
    {
        lock (sync)
        {
            foreach (var raw in (rawText ?? "").Split('\n'))
            {
                var line = raw.EndsWith('\r') ? raw[..^1] : raw;
                if (line.Length > 0) badWords.Add(line);
            }
        }
    }

    public void reset()
    {
        lock (sync) map.Clear();
    }

    /// <summary>
    /// The translation of <paramref name="key"/> with its placeholders filled (in Arabic without vowel marks
    /// and with Eastern Arabic digits); the key itself, unfilled, when there is no translation.
    /// </summary>
    public string get(string key, IReadOnlyDictionary<string, string>? replaceHashMap = null)
    {
        key ??= "";
        string? value;
        string language;
        lock (sync)
        {
            map.TryGetValue(key, out value);
            language = _lang;
        }
        if (value == null)
        {
            if (language != "EN") Utils.writeConsole("No " + language + " translation for key: " + key, true);
            return key;
        }
        var text = replaceMap(value, replaceHashMap, "[", "]");
        // Joining and right-to-left order are the text layout's work; the Arabic edition leaves out vowel
        // marks and writes Eastern Arabic digits.
        if (language == "AR") text = ArabicText.Prepare(text, dropVowelMarks: true, easternDigits: true);
        return text;
    }

    /// <summary>Replaces repBegin + key + repEnd by the value, for each entry in the map's order.</summary>
    public static string replaceMap(string text, IEnumerable<KeyValuePair<string, string>>? repMap, string repBegin, string repEnd)
    {
        if (repMap == null) return text;
        var sb = new StringBuilder(text);
        foreach (var (k, v) in repMap) sb.Replace(repBegin + k + repEnd, v ?? "");
        return sb.ToString();
    }

    /// <summary>An exact forbidden word, or a word of 3 or more characters holding one.</summary>
    public bool isBadWord(string word)
    {
        word ??= "";
        lock (sync)
        {
            if (badWords.Contains(word)) return true;
            if (word.Length < 3) return false;
            foreach (var w in badWords)
                if (w.Length > 0 && word.Contains(w, StringComparison.Ordinal)) return true;
            return false;
        }
    }
}
