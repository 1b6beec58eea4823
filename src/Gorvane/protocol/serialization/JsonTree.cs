using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Gorvane.protocol;

/// <summary>A JSON text that cannot be read, or a value that does not fit the class it is read into.</summary>
public sealed class JsonReadException : Exception
{
    public JsonReadException(string message) : base(message) { }
    public JsonReadException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>A value that cannot be written as JSON (nested too deep, which is how a cycle shows).</summary>
public sealed class JsonWriteException(string message) : Exception(message);

/// <summary>Parses JSON text into <see cref="JNode"/> trees, with caps on nesting and size.</summary>
public static class JsonTree
{
    /// <summary>Deepest nesting of objects and arrays accepted; deeper input is refused, not recursed into.</summary>
    public const int MaxDepth = 64;

    /// <summary>Longest text accepted by <see cref="Parse"/> (characters). Saved games are far below it.</summary>
    public const int MaxChars = 8 * 1024 * 1024;

    /// <summary>Parses a whole JSON text (one value, surrounding blanks allowed). Throws <see cref="JsonReadException"/>.</summary>
    public static JNode Parse(string? text, int maxChars = MaxChars)
    {
        if (text == null) throw new JsonReadException("no JSON text");
        if (text.Length > maxChars)
            throw new JsonReadException($"JSON text too long ({text.Length} characters, at most {maxChars})");
        var max = Encoding.UTF8.GetMaxByteCount(text.Length);
        var buf = ArrayPool<byte>.Shared.Rent(Math.Max(max, 16));
        try
        {
            var n = Encoding.UTF8.GetBytes(text, 0, text.Length, buf, 0);
            return Parse(new ReadOnlySpan<byte>(buf, 0, n));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buf);
        }
    }

    /// <summary>Parses UTF-8 JSON bytes. Throws <see cref="JsonReadException"/>.</summary>
    public static JNode Parse(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            // Our own depth check fires first and names the cap; this is only a backstop.
            MaxDepth = MaxDepth + 2,
            CommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
        });
        try
        {
            if (!reader.Read()) throw new JsonReadException("empty JSON text");
            var root = ReadValue(ref reader, 0);
            if (reader.Read()) throw new JsonReadException("text after the JSON value");
            return root;
        }
        catch (JsonException e)
        {
            throw new JsonReadException("bad JSON: " + e.Message, e);
        }
        catch (InvalidOperationException e)
        {
            // Invalid UTF-8 or escapes inside strings surface here.
            throw new JsonReadException("bad JSON text: " + e.Message, e);
        }
    }

    internal static JNode ReadValue(ref Utf8JsonReader r, int depth)
    {
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                if (depth >= MaxDepth) throw new JsonReadException($"JSON nested deeper than {MaxDepth} levels");
                var members = new List<KeyValuePair<string, JNode>>();
                Dictionary<string, int>? seen = null;
                while (true)
                {
                    if (!r.Read()) throw new JsonReadException("JSON text ends inside an object");
                    if (r.TokenType == JsonTokenType.EndObject) break;
                    var key = r.GetString() ?? "";
                    if (!r.Read()) throw new JsonReadException("JSON text ends after a member name");
                    var value = ReadValue(ref r, depth + 1);
                    // A repeated key keeps its first place and takes the last value.
                    var at = -1;
                    if (seen != null)
                    {
                        if (seen.TryGetValue(key, out var i)) at = i;
                    }
                    else
                    {
                        for (var i = 0; i < members.Count; i++)
                            if (string.Equals(members[i].Key, key, StringComparison.Ordinal)) { at = i; break; }
                    }
                    if (at >= 0)
                    {
                        members[at] = new(key, value);
                        continue;
                    }
                    members.Add(new(key, value));
                    if (seen != null) seen[key] = members.Count - 1;
                    else if (members.Count > 16)
                    {
                        seen = new Dictionary<string, int>(StringComparer.Ordinal);
                        for (var i = 0; i < members.Count; i++) seen[members[i].Key] = i;
                    }
                }
                return JNode.Obj(members, seen);
            }
            case JsonTokenType.StartArray:
            {
                if (depth >= MaxDepth) throw new JsonReadException($"JSON nested deeper than {MaxDepth} levels");
                var items = new List<JNode>();
                while (true)
                {
                    if (!r.Read()) throw new JsonReadException("JSON text ends inside an array");
                    if (r.TokenType == JsonTokenType.EndArray) break;
                    items.Add(ReadValue(ref r, depth + 1));
                }
                return JNode.Arr(items);
            }
            case JsonTokenType.String:
                return JNode.Str(r.GetString() ?? "");
            case JsonTokenType.Number:
                return JNode.Num(Encoding.UTF8.GetString(r.ValueSpan));
            case JsonTokenType.True:
                return JNode.TrueValue;
            case JsonTokenType.False:
                return JNode.FalseValue;
            case JsonTokenType.Null:
                return JNode.NullValue;
            default:
                throw new JsonReadException("unexpected JSON token " + r.TokenType);
        }
    }
}
