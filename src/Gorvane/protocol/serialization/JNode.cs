using System.Globalization;
using System.Text;

namespace Gorvane.protocol;

public enum JKind : byte
{
    /// <summary>A key or index that is not there; reads as "" (text), 0, false or an empty list.</summary>
    Missing,
    Null,
    Bool,
    Number,
    String,
    Array,
    Object,
}

/// <summary>
/// One value of a parsed JSON text. Read as a tree (the frame readers' view) every scalar is its text,
/// a JSON null reads as "" and a missing key or index reads as an empty value instead of failing.
/// The node also keeps what the value really was, for the object reader.
/// </summary>
public sealed class JNode
{
    public static readonly JNode Missing = new(JKind.Missing, "");

    private static readonly List<JNode> noItems = new();
    private static readonly List<KeyValuePair<string, JNode>> noMembers = new();

    private readonly string text;
    private readonly List<JNode>? items;
    private readonly List<KeyValuePair<string, JNode>>? members;
    private Dictionary<string, int>? index;  // only for objects with many members

    public JKind Kind { get; }

    private JNode(JKind kind, string text, List<JNode>? items = null, List<KeyValuePair<string, JNode>>? members = null)
    {
        Kind = kind;
        this.text = text;
        this.items = items;
        this.members = members;
    }

    internal static readonly JNode NullValue = new(JKind.Null, "");
    internal static readonly JNode TrueValue = new(JKind.Bool, "true");
    internal static readonly JNode FalseValue = new(JKind.Bool, "false");

    internal static JNode Str(string s) => new(JKind.String, s);
    internal static JNode Num(string raw) => new(JKind.Number, raw);
    internal static JNode Arr(List<JNode> items) => new(JKind.Array, "", items);
    internal static JNode Obj(List<KeyValuePair<string, JNode>> members, Dictionary<string, int>? index = null)
        => new(JKind.Object, "", null, members) { index = index };

    public bool IsMissing => Kind == JKind.Missing;
    public bool IsObject => Kind == JKind.Object;
    public bool IsArray => Kind == JKind.Array;
    public bool IsScalar => Kind is JKind.Null or JKind.Bool or JKind.Number or JKind.String;

    /// <summary>The text of a scalar (a number as its digits, null as ""); "" for objects, arrays and missing values.</summary>
    public string Value => text;

    /// <summary>The member <paramref name="key"/> of an object; <see cref="Missing"/> when absent or when this is no object.</summary>
    public JNode this[string key]
    {
        get
        {
            if (members == null) return Missing;
            var i = IndexOf(key);
            return i < 0 ? Missing : members[i].Value;
        }
    }

    /// <summary>Element <paramref name="i"/> of an array; <see cref="Missing"/> when out of range or when this is no array.</summary>
    public JNode this[int i] => items != null && i >= 0 && i < items.Count ? items[i] : Missing;

    public bool Has(string key) => members != null && IndexOf(key) >= 0;

    /// <summary>Elements of an array; empty for anything else.</summary>
    public IReadOnlyList<JNode> Items => items ?? noItems;

    /// <summary>Members of an object in text order (a repeated key keeps its first place and its last value).</summary>
    public IReadOnlyList<KeyValuePair<string, JNode>> Members => members ?? noMembers;

    public int Count => items?.Count ?? members?.Count ?? 0;

    /// <summary>The value as a 32-bit integer: optionally signed decimal digits only; anything else is 0.</summary>
    public int AsInt
    {
        get
        {
            if (!IsScalar) return 0;
            return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;
        }
    }

    /// <summary>"true"/"false" in any case; any other non-empty text is true; empty or missing is false.</summary>
    public bool AsBool
    {
        get
        {
            if (!IsScalar || text.Length == 0) return false;
            return !text.Equals("false", StringComparison.OrdinalIgnoreCase);
        }
    }

    internal int IndexOf(string key)
    {
        var m = members!;
        if (index != null) return index.TryGetValue(key, out var at) ? at : -1;
        for (var i = 0; i < m.Count; i++)
            if (string.Equals(m[i].Key, key, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The text form the frame readers pass on: every scalar written as a JSON text, null as "", missing as nothing at all.</summary>
    public string ToTreeJson()
    {
        if (Kind == JKind.Missing) return "";
        var sb = new StringBuilder();
        Write(sb, true);
        return sb.ToString();
    }

    /// <summary>The value written back as compact JSON with its original kinds.</summary>
    public string ToJson()
    {
        if (Kind == JKind.Missing) return "";
        var sb = new StringBuilder();
        Write(sb, false);
        return sb.ToString();
    }

    internal void Write(StringBuilder sb, bool asTree)
    {
        switch (Kind)
        {
            case JKind.Missing:
            case JKind.Null:
                if (asTree) sb.Append("\"\""); else sb.Append("null");
                break;
            case JKind.Bool:
            case JKind.Number:
                if (asTree) JsonText.AppendString(sb, text); else sb.Append(text);
                break;
            case JKind.String:
                JsonText.AppendString(sb, text);
                break;
            case JKind.Array:
                sb.Append('[');
                for (var i = 0; i < items!.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    items[i].Write(sb, asTree);
                }
                sb.Append(']');
                break;
            case JKind.Object:
                sb.Append('{');
                for (var i = 0; i < members!.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    JsonText.AppendString(sb, members[i].Key);
                    sb.Append(':');
                    members[i].Value.Write(sb, asTree);
                }
                sb.Append('}');
                break;
        }
    }

    /// <summary>The tree form (<see cref="ToTreeJson"/>); short for logs and tests.</summary>
    public override string ToString() => ToTreeJson();
}
