/*
 * Lets the protocol tests look at any object through reflection: read one member, compare two
 * object graphs, or prove that two graphs share no reference. The graph walks treat a value as a
 * scalar, a list or an object with members, and recurse into the last two while building a path
 * such as "$.players[0].rents" for the failure text. Neither comparison keeps track of visited
 * pairs, so the objects given must not contain cycles.
 */
using System.Collections;
using System.Reflection;

namespace Gorvane.Tests.Protocol;

/// <summary>Reads and compares public instance members by name, the way the wire sees an object.</summary>
internal static class MemberReader
{
    private const BindingFlags Instance = BindingFlags.Public | BindingFlags.Instance;

    /// <summary>
    /// Tries fields before properties and includes inherited ones. A misspelt name throws instead
    /// of giving null, which could otherwise pass as an expected null.
    /// </summary>
    public static object? Get(object target, string member)
    {
        var type = target.GetType();
        var field = type.GetField(member, Instance);
        if (field != null) return field.GetValue(target);
        var prop = type.GetProperty(member, Instance) ?? throw new MissingMemberException(type.Name, member);
        return prop.GetValue(target);
    }

    public static IEnumerable<(string Name, object? Value)> All(object target)
    {
        var type = target.GetType();
        foreach (var f in type.GetFields(Instance)) yield return (f.Name, f.GetValue(target));
        // Indexers are skipped, since reading one needs an argument.
        foreach (var p in type.GetProperties(Instance))
            if (p.GetIndexParameters().Length == 0) yield return (p.Name, p.GetValue(target));
    }

    /// <summary>Asserts that two objects hold equal members, nested objects and lists compared element by element.</summary>
    public static void AssertDeepEqual(object? expected, object? actual, string path = "$")
    {
        if (expected == null || actual == null)
        {
            Assert.True(expected == null && actual == null, $"{path}: {expected ?? "null"} vs {actual ?? "null"}");
            return;
        }
        // Types must match exactly, so int 0 differs from long 0. It also means that walking the
        // members of expected alone covers those of actual.
        Assert.True(expected.GetType() == actual.GetType(), $"{path}: {expected.GetType().Name} vs {actual.GetType().Name}");
        if (IsScalar(expected))
        {
            Assert.True(Equals(expected, actual), $"{path}: {expected} vs {actual}");
            return;
        }
        if (expected is IList le && actual is IList la)
        {
            Assert.True(le.Count == la.Count, $"{path}: {le.Count} vs {la.Count} entries");
            for (int i = 0; i < le.Count; i++) AssertDeepEqual(le[i], la[i], $"{path}[{i}]");
            return;
        }
        foreach (var (name, value) in All(expected)) AssertDeepEqual(value, Get(actual, name), $"{path}.{name}");
    }

    /// <summary>Asserts that no list or nested object reachable from the copy is also reachable from the source.</summary>
    public static void AssertSharesNothing(object source, object copy)
    {
        // Compares by identity, so an equal but separate list does not count as shared.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        Collect(source, seen);
        Assert.False(seen.Contains(copy), "the copy is the source itself");
        AssertNoneIn(copy, seen, "$");
    }

    private static void Collect(object? o, HashSet<object> seen)
    {
        // Scalars are left out because a copy may rightly hold the same string instance. Add
        // returns false for an object already met, which ends the walk there.
        if (o == null || IsScalar(o) || !seen.Add(o)) return;
        if (o is IList list) foreach (var e in list) Collect(e, seen);
        else foreach (var (_, v) in All(o)) Collect(v, seen);
    }

    private static void AssertNoneIn(object? o, HashSet<object> seen, string path)
    {
        if (o == null || IsScalar(o)) return;
        Assert.False(seen.Contains(o), $"{path} is shared with the source");
        if (o is IList list) { for (int i = 0; i < list.Count; i++) AssertNoneIn(list[i], seen, $"{path}[{i}]"); }
        else foreach (var (n, v) in All(o)) AssertNoneIn(v, seen, $"{path}.{n}");
    }

    /// <summary>
    /// Values for which Equals is enough and that are not searched for members; anything else is
    /// opened up as a list or an object.
    /// </summary>
    private static bool IsScalar(object o) => o is string || o.GetType().IsPrimitive || o.GetType().IsEnum ||
                                              o is decimal || o is DateTime;
}
