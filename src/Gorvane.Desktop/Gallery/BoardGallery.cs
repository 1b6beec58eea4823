using Gorvane.board;
using Gorvane.Platform.Core;

namespace Gorvane.Desktop.Gallery;

/// <summary>The players' side panel with two, five and eight sample players over the board:
/// <c>--scene BoardPanels2</c>, <c>BoardPanels5</c>, <c>BoardPanels8</c>.</summary>
public static class BoardGallery
{
    public static void Register()
    {
        foreach (var n in new[] { 2, 5, 8 })
            SceneManager.Register("BoardPanels" + n, _ => BoardPreview.Build("regular", "main", n));
    }
}
