// Classes that build scenes in this process share its engine and the game's singletons: without a collection
// name they form the assembly's one collection and run one at a time. A window test runs the program in a
// process of its own, so its class names a collection of its own (see Window) and runs beside the rest.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, DisableTestParallelization = false, MaxParallelThreads = 4)]

namespace Gorvane.Desktop.Tests;

/// <summary>Collection names of the window test classes, one each.</summary>
internal static class Window
{
    public const string Board = "window: board", BoardArt = "window: board art", Drive = "window: drive",
        FirstScene = "window: first scene", Link = "window: link game", Offline = "window: offline screens",
        Popup = "window: popups", Start = "window: start", Gallery = "window: gallery", CardCopies = "window: card copies";

    /// <summary>Moves the X server's pointer, which every window on the display shares: runs alone, after the rest.</summary>
    public const string Pointer = "window: real pointer";

    /// <summary>
    /// Trait of the pointer's tests, so that a runner can give them a display of their own beside the rest
    /// (.ci/run: <c>--filter Display=pointer</c>).
    /// </summary>
    public const string DisplayTrait = "Display", PointerDisplay = "pointer";
}

[CollectionDefinition(Window.Pointer, DisableParallelization = true)]
public sealed class PointerCollection { }

// These open a window in this process and some build scenes: the current engine and the window library are
// process-wide, so beside the scene-building classes they drew the other classes' scenes. They run alone.
[CollectionDefinition(Window.CardCopies, DisableParallelization = true)]
public sealed class CardCopiesCollection { }
