namespace Gorvane.screen;

/// <summary>What the 3D buttons and the view button ask of the board scene; the board scene implements it
/// and is reached through <c>ModelLocator.view</c>.</summary>
public interface IBoardSceneState
{
    /// <summary>Whether a panel is open (with <paramref name="includeSelection"/>, the selection panels count too).</summary>
    bool hasActivePanels(bool includeSelection);
    /// <summary>A pawn walk is running.</summary>
    bool pawnMoving { get; }
    /// <summary>"main", "free", "2d" or "3d".</summary>
    string viewMode { get; }
    /// <summary>The board camera's animator, or null before the scene set it up.</summary>
    CameraAnimator? boardCameraAnimator { get; }
}
