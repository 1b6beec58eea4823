using System.Reflection;
using Gorvane.Platform.Core;

namespace Gorvane.foundation;

/// <summary>
/// Marks the static method that puts one of the game's singletons (a process-wide static) back as a
/// fresh process has it. Every such method joins <see cref="Singletons"/>; it takes no arguments.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SingletonResetAttribute : Attribute { }

/// <summary>
/// The reset registry of the game's singletons, so that a test puts all of them back with one call.
/// Statics of a generic type (one per closed type) join through <see cref="join"/> when first used.
/// </summary>
public static class Singletons
{
    private static readonly object sync = new();
    private static readonly Dictionary<string, Action> joined = new(StringComparer.Ordinal);
    private static MethodInfo[]? marked;

    /// <summary>Every method marked <see cref="SingletonResetAttribute"/> in the game, in a fixed order.</summary>
    public static IReadOnlyList<MethodInfo> resetMethods
    {
        get
        {
            lock (sync)
                return marked ??= typeof(Singletons).Assembly.GetTypes()
                    .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    .Where(m => m.IsDefined(typeof(SingletonResetAttribute)))
                    .OrderBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal).ThenBy(m => m.Name, StringComparer.Ordinal)
                    .ToArray();
        }
    }

    /// <summary>Adds a reset that reflection cannot find (a generic type's static); the last one per key wins.</summary>
    public static void join(string key, Action reset)
    {
        lock (sync) joined[key] = reset;
    }

    /// <summary>
    /// Puts every singleton back; the game's timers then run on <paramref name="timerScheduler"/>
    /// (a test's virtual scheduler), or on the real one when none is given.
    /// </summary>
    public static void resetAll(IScheduler? timerScheduler = null)
    {
        foreach (var m in resetMethods)
        {
            try { m.Invoke(null, null); }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                throw new InvalidOperationException($"resetting {m.DeclaringType!.Name}.{m.Name} failed", e.InnerException);
            }
        }
        Action[] extra;
        lock (sync) extra = joined.Values.ToArray();
        foreach (var reset in extra) reset();
        if (timerScheduler != null) EasyTimer.resetForTest(timerScheduler);
    }
}
