// A window test runs the program in a process of its own, so test classes run side by side. Those that share
// something name a collection (see TestGroups): the engine of this process, or the display's one pointer.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false, MaxParallelThreads = 4)]

namespace Gorvane.Desktop.Tests;

/// <summary>Collections of the test classes that must not run beside some others.</summary>
internal static class TestGroups
{
    /// <summary>Classes that build scenes in this process: the engine and the game's singletons are process-wide.</summary>
    public const string InProcess = "in-process engine";

    /// <summary>Moves the X server's pointer, which every window on the display shares: runs alone, after the rest.</summary>
    public const string Pointer = "real pointer";

    /// <summary>
    /// Trait of the pointer's tests, so that a runner can give them a display of their own beside the rest
    /// (.ci/run: <c>--filter Display=pointer</c>).
    /// </summary>
    public const string DisplayTrait = "Display", PointerDisplay = "pointer";
}

[CollectionDefinition(TestGroups.InProcess)]
public sealed class InProcessCollection { }

[CollectionDefinition(TestGroups.Pointer, DisableParallelization = true)]
public sealed class PointerCollection { }
