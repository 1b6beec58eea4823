/*
 * Turns an object graph into compact JSON text by recursion. Write takes the thread's
 * StringBuilder and calls WriteValue, which settles null, string, int and bool at once and lets
 * TypeModel sort other values by runtime type into scalar, map, sequence or object. Maps go
 * through WriteMap; items, map values and members come back to WriteValue one level deeper, so its
 * depth check bounds the recursion.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Gorvane.protocol;

/// <summary>Writes any object as compact JSON by its public members; the runtime class decides what is written.</summary>
internal static class JsonWriter
{
    [ThreadStatic] private static StringBuilder? cached;

    public static string Write(object? value)
    {
        var sb = cached ?? new StringBuilder(256);
        // The slot stays empty while the builder is in use, so a Write started by a getter or
        // enumerator on the same thread gets its own builder instead of clearing this one.
        cached = null;
        sb.Clear();
        try
        {
            WriteValue(sb, value, 0);
            return sb.ToString();
        }
        finally
        {
            // Runs after a failure too; the Clear of the next call drops the partial text. A
            // builder grown past 65536 characters is let go, so one large value does not pin its
            // memory to the thread.
            if (sb.Capacity <= 64 * 1024) cached = sb;
        }
    }

    private static void WriteValue(StringBuilder sb, object? value, int depth)
    {
        if (value == null)
        {
            sb.Append("null");
            return;
        }
        // The common scalars first, without looking their type up.
        switch (value)
        {
            case string str:
                JsonText.AppendString(sb, str);
                return;
            case int i:
                sb.Append(i.ToString(CultureInfo.InvariantCulture));
                return;
            case bool b:
                sb.Append(b ? "true" : "false");
                return;
        }
        // The root has depth 0, so a value at depth 64 is still written and one at 65 throws.
        // Null, string, int and bool have returned above and need no check, as they cannot
        // recurse.
        if (depth > JsonTree.MaxDepth)
            throw new JsonWriteException($"object nested deeper than {JsonTree.MaxDepth} levels (a cycle?) at {value.GetType().Name}");

        // A boxed nullable has the runtime type of its value, so Nullable does not arrive here and
        // the default case below means a plain object.
        var model = TypeModel.Of(value.GetType());
        switch (model.Kind)
        {
            case ValueKind.String: JsonText.AppendString(sb, (string)value); break;
            case ValueKind.Bool: sb.Append((bool)value ? "true" : "false"); break;
            case ValueKind.Char: JsonText.AppendString(sb, ((char)value).ToString()); break;
            case ValueKind.Int32:
            case ValueKind.Int64:
            case ValueKind.SByte:
            case ValueKind.Byte:
            case ValueKind.Int16:
            case ValueKind.UInt16:
            case ValueKind.UInt32:
            case ValueKind.UInt64:
                sb.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture));
                break;
            case ValueKind.Enum:
                // Written as the underlying number: DayOfWeek.Monday gives 1.
                sb.Append(Convert.ToString(Convert.ChangeType(value, model.Inner!, CultureInfo.InvariantCulture), CultureInfo.InvariantCulture));
                break;
            case ValueKind.Single: JsonText.AppendFloat(sb, (float)value); break;
            case ValueKind.Double: JsonText.AppendDouble(sb, (double)value); break;
            case ValueKind.Decimal: JsonText.AppendDecimal(sb, (decimal)value); break;
            case ValueKind.Guid: JsonText.AppendString(sb, ((Guid)value).ToString("D")); break;
            case ValueKind.DateTime:
                JsonText.AppendString(sb, ((DateTime)value).ToString("O", CultureInfo.InvariantCulture));
                break;
            case ValueKind.DateTimeOffset:
                JsonText.AppendString(sb, ((DateTimeOffset)value).ToString("O", CultureInfo.InvariantCulture));
                break;
            case ValueKind.TimeSpan:
                JsonText.AppendString(sb, ((TimeSpan)value).ToString("c", CultureInfo.InvariantCulture));
                break;
            case ValueKind.Node:
                ((JNode)value).Write(sb, false);
                break;
            case ValueKind.JsonElement:
                // GetRawText throws on a default JsonElement, which has no document behind it.
                sb.Append(((JsonElement)value).ValueKind == JsonValueKind.Undefined ? "null" : ((JsonElement)value).GetRawText());
                break;
            case ValueKind.Dictionary:
                WriteMap(sb, (IEnumerable)value, depth);
                break;
            case ValueKind.Array:
            case ValueKind.List:
            case ValueKind.Enumerable:
            {
                sb.Append('[');
                var first = true;
                // A multi-dimensional array is enumerated flat: an int[2,2] holding 1 to 4 gives
                // [1,2,3,4].
                foreach (var item in (IEnumerable)value)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    WriteValue(sb, item, depth + 1);
                }
                sb.Append(']');
                break;
            }
            case ValueKind.AnyObject:
                sb.Append("{}");
                break;
            default:
            {
                sb.Append('{');
                var members = model.Shape.Members;
                var first = true;
                for (var i = 0; i < members.Length; i++)
                {
                    var v = members[i].Get(value);
                    if (v == null && members[i].OmitNull) continue;
                    // A flag decides on the comma, not i > 0: when the first member is left out as
                    // null, the second must not start with one.
                    if (!first) sb.Append(',');
                    first = false;
                    sb.Append(members[i].QuotedName);
                    WriteValue(sb, v, depth + 1);
                }
                sb.Append('}');
                break;
            }
        }
    }

    private static void WriteMap(StringBuilder sb, IEnumerable map, int depth)
    {
        sb.Append('{');
        var first = true;
        if (map is IDictionary d)
        {
            // Enumerating through IDictionary yields DictionaryEntry; through plain IEnumerable a
            // Dictionary<K,V> yields KeyValuePair, on which this cast would fail.
            foreach (DictionaryEntry e in d)
            {
                if (!first) sb.Append(',');
                first = false;
                JsonText.AppendString(sb, KeyText(e.Key));
                sb.Append(':');
                WriteValue(sb, e.Value, depth + 1);
            }
        }
        else
        {
            // A generic map that is no IDictionary: its entries are KeyValuePair<K,V>.
            foreach (var entry in map)
            {
                if (entry == null) continue;
                var t = entry.GetType();
                var key = t.GetProperty("Key")!.GetValue(entry);
                var val = t.GetProperty("Value")!.GetValue(entry);
                if (!first) sb.Append(',');
                first = false;
                JsonText.AppendString(sb, KeyText(key));
                sb.Append(':');
                WriteValue(sb, val, depth + 1);
            }
        }
        sb.Append('}');
    }

    /// <summary>
    /// Keys follow other rules than values: true becomes "True", the double 1500 becomes "1500"
    /// without ".0", and an enum gives its name, not its number.
    /// </summary>
    private static string KeyText(object? key) => key switch
    {
        null => "",
        string s => s,
        Enum e => e.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => key.ToString() ?? "",
    };
}
