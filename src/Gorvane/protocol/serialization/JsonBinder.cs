/*
 * Binds a parsed JNode tree to objects of a requested type. ReadRoot starts the walk and Read
 * carries it, choosing a conversion by the kind in the type's TypeModel. Scalars are converted
 * there from their text, while ReadList, ReadMap and Create with Fill handle the containers and
 * call Read again for the values inside. Two flags fixed at construction steer the walk: one makes
 * scalars count as texts, the other makes containers be built anew instead of reused. A value that
 * does not fit ends the read with a JsonReadException that names the nearest member.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Gorvane.protocol;

/// <summary>Fills objects of a class from a <see cref="JNode"/> tree by member names.</summary>
internal readonly struct JsonBinder
{
    /// <summary>
    /// Reading what the tree reader wrote again: every scalar arrives as a text and a JSON null as "".
    /// The tree is then bound as if it had been written that way, without writing it out.
    /// </summary>
    private readonly bool treeForm;
    /// <summary>Reading for a copy: every list and nested object is made anew instead of filled in place.</summary>
    private readonly bool cloning;

    public JsonBinder(bool treeForm, bool cloning)
    {
        this.treeForm = treeForm;
        this.cloning = cloning;
    }

    /// <summary>Reads a whole body. A body that is a text is no object.</summary>
    public object? ReadRoot(JNode node, Type type)
    {
        var model = TypeModel.Of(type);
        if (model.Kind is ValueKind.Object or ValueKind.List or ValueKind.Dictionary or ValueKind.Array)
        {
            // In tree form Look reports a number, true or null as a text too, so such a body also
            // gives null here. In the plain form a number goes on to Read and is refused as a
            // misfit.
            var (kind, _) = Look(node);
            if (kind == JKind.String) return null;
        }
        try
        {
            // No existing object is passed, so the root is created new. The type name serves as
            // the place in error messages until Fill or Create replaces it with a member or
            // parameter name.
            return Read(node, model, null, type.Name);
        }
        catch (Exception e) when (e is not JsonReadException)
        {
            // A setter or constructor of the class refused a value: still a body that does not fit.
            throw new JsonReadException(type.Name + ": " + e.Message, e);
        }
    }

    /// <summary>A scalar of a body in tree form, from its text.</summary>
    internal static object? ReadTreeScalar(string text, TypeModel model)
        => new JsonBinder(true, false).Read(JNode.Str(text), model, null, model.Type.Name);

    /// <summary>
    /// Gives the kind the rest of the binder must go by, which can differ from node.Kind. A missing
    /// node counts as null, and in tree form null, booleans and numbers then become texts: the
    /// number 5 gives (String, "5") and null gives (String, ""). Code that tests node.Kind directly
    /// would bypass the tree form.
    /// </summary>
    private (JKind kind, string text) Look(JNode node)
    {
        var k = node.Kind;
        if (k == JKind.Missing) k = JKind.Null;
        if (treeForm && k is JKind.Null or JKind.Bool or JKind.Number) k = JKind.String;
        return (k, node.Value);
    }

    /// <summary>
    /// Converts one node to the type of the model and returns it boxed. Only lists, maps and
    /// objects use existing, the value the target holds now; where is the name put into error
    /// messages.
    /// </summary>
    private object? Read(JNode node, TypeModel model, object? existing, string where)
    {
        var (kind, text) = Look(node);
        switch (model.Kind)
        {
            case ValueKind.String:
                return kind switch
                {
                    JKind.Null => null,
                    JKind.String or JKind.Number or JKind.Bool => text,
                    _ => throw Misfit(where, model, kind, text),
                };
            case ValueKind.Bool:
                if (kind == JKind.Bool) return Box(text == "true");
                // A number is true unless it is zero, so 0.0 is false and 0.5 is true. In tree
                // form the same number arrives as a text, where only the words true and false are
                // accepted, in any case.
                if (kind == JKind.Number && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return Box(d != 0);
                if (kind == JKind.String && bool.TryParse(text, out var b)) return Box(b);
                throw Misfit(where, model, kind, text);
            case ValueKind.Char:
                if (kind == JKind.String && text.Length == 1) return text[0];
                throw Misfit(where, model, kind, text);
            case ValueKind.SByte: return Whole(kind, text, sbyte.MinValue, sbyte.MaxValue, where, model, v => (sbyte)v);
            case ValueKind.Byte: return Whole(kind, text, byte.MinValue, byte.MaxValue, where, model, v => (byte)v);
            case ValueKind.Int16: return Whole(kind, text, short.MinValue, short.MaxValue, where, model, v => (short)v);
            case ValueKind.UInt16: return Whole(kind, text, ushort.MinValue, ushort.MaxValue, where, model, v => (ushort)v);
            case ValueKind.Int32:
                // Short way for plain digits that avoids the decimal arithmetic. Anything it
                // cannot parse, such as the number 1e3, still gets its chance in Whole.
                if (kind is JKind.Number or JKind.String && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i32))
                    return Box(i32);
                return Whole(kind, text, int.MinValue, int.MaxValue, where, model, v => (int)v);
            case ValueKind.UInt32: return Whole(kind, text, uint.MinValue, uint.MaxValue, where, model, v => (uint)v);
            case ValueKind.Int64: return Whole(kind, text, long.MinValue, long.MaxValue, where, model, v => (long)v);
            case ValueKind.UInt64:
                // Does not go through Whole, which takes a text only if it fits a long:
                // "18446744073709551615" would be refused there although it is ulong.MaxValue.
                if (kind is JKind.Number or JKind.String && ulong.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var u)) return u;
                throw Misfit(where, model, kind, text);
            case ValueKind.Single:
                // A number too large for the type can parse as infinity instead of failing, for
                // example 1e39 for a float. Infinity is therefore accepted only when the text
                // spells it out.
                if (kind is JKind.Number or JKind.String && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
                    && (!float.IsInfinity(f) || IsInfinityWord(text)))
                    return f;
                throw Misfit(where, model, kind, text);
            case ValueKind.Double:
                if (kind is JKind.Number or JKind.String && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var dd)
                    && (!double.IsInfinity(dd) || IsInfinityWord(text)))
                    return dd;
                throw Misfit(where, model, kind, text);
            case ValueKind.Decimal:
                if (kind is JKind.Number or JKind.String && decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var m)) return m;
                throw Misfit(where, model, kind, text);
            case ValueKind.Enum:
                if (kind is JKind.Number or JKind.String)
                {
                    // Numbers come first and are not checked against the defined members, so
                    // combined flags and unknown values pass through.
                    if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var e)) return Enum.ToObject(model.Type, e);
                    // Enum.TryParse would also read numbers, so texts starting with a digit or a
                    // minus are kept from it; digits too long for a long are thus refused. Names
                    // match in any case.
                    if (kind == JKind.String && text.Length > 0 && !char.IsDigit(text[0]) && text[0] != '-'
                        && Enum.TryParse(model.Type, text, true, out var named)) return named;
                }
                throw Misfit(where, model, kind, text);
            case ValueKind.Nullable:
                // An empty text stands for null here, as the tree reader turns nulls into "".
                if (kind == JKind.Null || (kind == JKind.String && text.Length == 0)) return null;
                // The null cases are gone, so the node is read as the underlying type; boxing a
                // nullable with a value gives the same object as boxing that value.
                return Read(node, TypeModel.Of(model.Inner!), null, where);
            case ValueKind.Guid:
                if (kind == JKind.String && Guid.TryParse(text, out var g)) return g;
                throw Misfit(where, model, kind, text);
            case ValueKind.DateTime:
                // RoundtripKind keeps a time ending in Z as UTC instead of converting it to local
                // time.
                if (kind == JKind.String && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var dt)) return dt;
                throw Misfit(where, model, kind, text);
            case ValueKind.DateTimeOffset:
                if (kind == JKind.String && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var dto)) return dto;
                throw Misfit(where, model, kind, text);
            case ValueKind.TimeSpan:
                if (kind == JKind.String && TimeSpan.TryParse(text, CultureInfo.InvariantCulture, out var ts)) return ts;
                throw Misfit(where, model, kind, text);
            case ValueKind.Node:
            case ValueKind.AnyObject:
                // Kept as the JSON value it was, for whoever wants to look at it.
                return kind == JKind.Null && !treeForm ? null : node;
            case ValueKind.JsonElement:
            {
                // The default element has the kind Undefined, which is not the same as an element
                // holding a JSON null.
                if (kind == JKind.Null && !treeForm) return default(JsonElement);
                // ToJson writes the original kinds, so a number stays a number here even in tree
                // form. The clone is needed because the element otherwise depends on the document,
                // which is disposed on return.
                using var doc = JsonDocument.Parse(node.ToJson());
                return doc.RootElement.Clone();
            }
            case ValueKind.Array:
            case ValueKind.List:
                return ReadList(node, kind, text, model, existing, where);
            case ValueKind.Dictionary:
                return ReadMap(node, kind, text, model, existing, where);
            case ValueKind.Enumerable:
                throw new JsonReadException($"{where}: cannot read into {model.Type.Name}");
            default:
                if (kind == JKind.Null || (kind == JKind.String && text.Length == 0)) return null;
                if (kind != JKind.Object) throw Misfit(where, model, kind, text);
                // Filling in place keeps the object's identity and the members the JSON does not
                // mention. The shape comes from the runtime type, so members of a derived class
                // are filled too. A struct is created anew.
                if (existing != null && !cloning && !existing.GetType().IsValueType)
                {
                    Fill(node, TypeModel.Of(existing.GetType()).Shape, existing, null, where);
                    return existing;
                }
                return Create(node, model, where);
        }
    }

    private static readonly object boxedTrue = true;
    private static readonly object boxedFalse = false;
    /// <summary>
    /// Holds -128 to 1151, ready boxed, so that common small values need no allocation. The start
    /// and the count must agree with the range test and the offset in Box.
    /// </summary>
    private static readonly object[] smallInts = Enumerable.Range(-128, 1280).Select(i => (object)i).ToArray();

    private static object Box(bool b) => b ? boxedTrue : boxedFalse;

    /// <summary>
    /// The offset maps -128 to slot 0 and 1151 to slot 1279, the last one; other values are boxed
    /// afresh.
    /// </summary>
    private static object Box(int i) => i is >= -128 and < 1152 ? smallInts[i + 128] : i;

    private static bool IsInfinityWord(string text) => text.Contains("Infinity", StringComparison.Ordinal);

    /// <summary>
    /// Reads a whole number within min and max, both inclusive. Decimal holds the bounds of all the
    /// integer types used here exactly. The make function must box the exact target type, since
    /// adding a boxed int to a List&lt;short&gt; through IList fails.
    /// </summary>
    private static object Whole(JKind kind, string text, decimal min, decimal max, string where, TypeModel model, Func<decimal, object> make)
    {
        if (kind is JKind.Number or JKind.String)
        {
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l))
            {
                // A value outside the range falls through to the misfit below: 300 for a byte
                // parses as a long but is refused, not wrapped.
                if (l >= min && l <= max) return make(l);
            }
            else if (kind == JKind.Number
                     && decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var dec)
                     && dec == decimal.Truncate(dec) && dec >= min && dec <= max)
                return make(dec);
        }
        throw Misfit(where, model, kind, text);
    }

    /// <summary>
    /// Builds the exception but leaves the throw to the caller, so the compiler sees that the path
    /// ends there. Texts over 40 characters are cut to keep messages short.
    /// </summary>
    private static JsonReadException Misfit(string where, TypeModel model, JKind kind, string text)
    {
        var shown = text.Length > 40 ? text[..40] + "..." : text;
        var what = kind switch
        {
            JKind.Object => "an object",
            JKind.Array => "an array",
            JKind.Null => "null",
            _ => "\"" + shown + "\"",
        };
        return new JsonReadException($"{where}: {what} does not fit {model.Type.Name}");
    }

    /// <summary>
    /// Makes a new object in one of two ways. With shape.Create the object is made first and all
    /// members are filled in; otherwise constructor arguments are looked up by parameter name and
    /// the remaining members are filled in afterwards.
    /// </summary>
    private object Create(JNode node, TypeModel model, string where)
    {
        var shape = model.Shape;
        if (shape.Create != null)
        {
            var obj = shape.Create();
            Fill(node, shape, obj, null, where);
            return obj;
        }
        if (shape.Constructor == null) throw new JsonReadException(where + ": " + shape.CreateFault);

        var ps = shape.Parameters;
        var args = new object?[ps.Length];
        // Names already given to the constructor, which Fill then skips. Case is ignored because
        // FindMember may have matched "Id" to a parameter id, and the member must not be set a
        // second time.
        var used = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < ps.Length; i++)
        {
            var p = ps[i];
            // Null means the member is absent, and the parameter gets its default or a zero value.
            // A member present with a JSON null is still passed to Read, which refuses it for a
            // type such as int.
            var value = FindMember(node, p.Name ?? "");
            if (value != null)
            {
                args[i] = Read(value, TypeModel.Of(p.ParameterType), null, p.Name ?? where);
                used.Add(p.Name!);
            }
            else if (p.HasDefaultValue) args[i] = p.DefaultValue;
            else args[i] = p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null;
        }
        object created;
        try
        {
            created = shape.Constructor.Invoke(args);
        }
        catch (TargetInvocationException e)
        {
            // Invoke wraps what the constructor threw, so the useful message is that of the inner
            // exception.
            throw new JsonReadException($"{where}: the constructor of {model.Type.Name} failed: {e.InnerException?.Message}", e);
        }
        Fill(node, shape, created, used, where);
        return created;
    }

    /// <summary>
    /// An exact match wins over one that differs in case; among the latter the first in text order
    /// is taken. Returns null rather than JNode.Missing so that Create can tell absence apart.
    /// </summary>
    private static JNode? FindMember(JNode node, string name)
    {
        if (node.Has(name)) return node[name];
        foreach (var kv in node.Members)
            if (string.Equals(kv.Key, name, StringComparison.OrdinalIgnoreCase)) return kv.Value;
        return null;
    }

    /// <summary>
    /// Goes by the members of the JSON, not those of the class: names the shape does not know are
    /// ignored, and class members the JSON lacks keep their values.
    /// </summary>
    private void Fill(JNode node, ObjectShape shape, object target, HashSet<string>? skip, string where)
    {
        foreach (var kv in node.Members)
        {
            if (skip != null && skip.Contains(kv.Key)) continue;
            var member = shape.Find(kv.Key);
            if (member == null) continue;
            var memberModel = member.Model;
            var path = member.Name;
            if (member.Set == null)
            {
                // Read-only member: a list or object it already holds can still be filled.
                var current = member.Get(target);
                if (current == null || memberModel.Kind is not (ValueKind.List or ValueKind.Dictionary or ValueKind.Object)) continue;
                // A copy must not keep what the constructor put in: a list starting with [1] would
                // otherwise become [1,1] when [1] is read into it. Clearing comes before the read,
                // so a JSON null leaves the collection empty.
                if (cloning && current is IList l) l.Clear();
                else if (cloning && current is IDictionary dm) dm.Clear();
                // Copy mode is switched off for this read, because a newly made collection could
                // not be assigned without a setter. The result is dropped, as the filling happens
                // in current itself.
                new JsonBinder(treeForm, false).Read(kv.Value, memberModel, current, path);
                continue;
            }
            // Outside copy mode the present container is handed on and reused, so lists are
            // appended to: [1] holding member plus JSON [2] gives [1,2]. When copying, null makes
            // Read build a new one.
            var existing = !cloning && memberModel.Kind is ValueKind.List or ValueKind.Dictionary or ValueKind.Object
                ? member.Get(target)
                : null;
            member.Set(target, Read(kv.Value, memberModel, existing, path));
        }
    }

    private object? ReadList(JNode node, JKind kind, string text, TypeModel model, object? existing, string where)
    {
        // Null and the empty text both give null, not an empty list, because the tree form writes
        // a null as "".
        if (kind == JKind.Null || (kind == JKind.String && text.Length == 0)) return null;
        if (kind != JKind.Array) throw Misfit(where, model, kind, text);
        var itemModel = TypeModel.Of(model.Inner!);
        var items = node.Items;

        if (model.Kind == ValueKind.Array)
        {
            // An array has a fixed length, so it is made new to the size of the JSON array and
            // existing is ignored.
            var arr = System.Array.CreateInstance(model.Inner!, items.Count);
            for (var i = 0; i < items.Count; i++) arr.SetValue(Read(items[i], itemModel, null, where), i);
            return arr;
        }

        object list;
        if (existing != null && !cloning) list = existing;
        else
        {
            var concrete = model.ConcreteType ?? throw new JsonReadException($"{where}: cannot create {model.Type.Name}");
            list = Activator.CreateInstance(concrete)!;
        }
        var asList = list as IList;
        // Collections that are not an IList, such as HashSet<T>, are filled by reflection. The Add
        // method of the actual class is preferred over that of the declared type.
        var add = asList == null ? TypeModel.Of(list.GetType()).AddMethod ?? model.AddMethod : null;
        if (asList == null && add == null) throw new JsonReadException($"{where}: cannot fill {list.GetType().Name}");
        // One argument array serves all calls of Add. What Add returns is ignored, so a set
        // silently drops duplicates.
        var one = new object?[1];
        for (var i = 0; i < items.Count; i++)
        {
            var item = Read(items[i], itemModel, null, where);
            if (asList != null) asList.Add(item);
            else
            {
                one[0] = item;
                add!.Invoke(list, one);
            }
        }
        return list;
    }

    private object? ReadMap(JNode node, JKind kind, string text, TypeModel model, object? existing, string where)
    {
        if (kind == JKind.Null || (kind == JKind.String && text.Length == 0)) return null;
        if (kind != JKind.Object) throw Misfit(where, model, kind, text);
        IDictionary map;
        // A reused map is merged: its other keys stay and keys found in the JSON are replaced.
        if (existing is IDictionary present && !cloning) map = present;
        else
        {
            var concrete = model.ConcreteType ?? throw new JsonReadException($"{where}: cannot create {model.Type.Name}");
            map = (IDictionary)Activator.CreateInstance(concrete)!;
        }
        var keyModel = TypeModel.Of(model.KeyType!);
        var valueModel = TypeModel.Of(model.Inner!);
        // JSON keys are texts whatever the key type, so they are read in tree form, turning "5"
        // into 5 for an int key.
        var keyReader = new JsonBinder(true, false);
        foreach (var kv in node.Members)
        {
            var path = where;
            // Read gives null for an empty key where the key type treats "" as null, and a
            // dictionary cannot hold that. With string keys "" stays a valid key.
            var key = keyReader.Read(JNode.Str(kv.Key), keyModel, null, path)
                      ?? throw new JsonReadException(path + ": a map key cannot be empty");
            // Assigning through the indexer instead of Add lets the last value win when different
            // texts give the same key, as "1" and "01" do for int.
            map[key] = Read(kv.Value, valueModel, null, path);
        }
        return map;
    }
}
