/*
 * Guards the rule that process-wide state can be cleared between tests. Reflection finds the types
 * in the game's assembly with changeable static fields and compares them with the classes that own
 * a method in Singletons.resetMethods. A second test checks that those methods take no arguments
 * and runs them all.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Gorvane.foundation;

namespace Gorvane.Tests.Foundation;

public class SingletonsTests
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// A class with a static that can change holds process-wide state a test may leave behind; a
    /// per-thread cache does not, nor does the registry itself.
    /// </summary>
    private static bool holdsState(Type t) => t != typeof(Singletons) && t.GetFields(Statics).Any(f => !f.IsInitOnly && !f.IsLiteral
        && !f.IsDefined(typeof(ThreadStaticAttribute))
        && (!f.IsDefined(typeof(CompilerGeneratedAttribute)) || f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)));

    /// <summary>
    /// A nested type's state may be reset by a method elsewhere in the same top-level class, so
    /// both sides are compared by that class.
    /// </summary>
    private static Type outermost(Type t) { while (t.DeclaringType != null) t = t.DeclaringType; return t; }

    [Fact]
    public void Every_class_with_changeable_statics_has_a_reset_in_the_registry()
    {
        // Readonly and constant fields do not make a type need a reset, even where a readonly
        // field refers to a collection. An automatic property's hidden field, such as
        // "<Name>k__BackingField", does count, while other generated fields, such as cached
        // lambdas, do not.
        var withReset = Singletons.resetMethods.Select(m => outermost(m.DeclaringType!)).ToHashSet();
        var missing = typeof(Singletons).Assembly.GetTypes()
            .Where(t => !t.IsGenericTypeDefinition && !t.IsDefined(typeof(CompilerGeneratedAttribute)) && holdsState(t))
            .Where(t => !withReset.Contains(outermost(t)))
            .Select(t => t.FullName).OrderBy(n => n).ToList();
        Assert.True(missing.Count == 0, "no [SingletonReset] for: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_registered_reset_takes_no_arguments_and_runs()
    {
        Assert.NotEmpty(Singletons.resetMethods);
        Assert.All(Singletons.resetMethods, m => Assert.Empty(m.GetParameters()));
        // A reset that throws fails the test here.
        Singletons.resetAll();
    }
}
