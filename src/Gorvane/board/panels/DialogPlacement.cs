using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.screen;

namespace Gorvane.board;

/// <summary>
/// Where the board's notices and small dialogs stand each time they show: where they were built (the middle of
/// the screen) in the main, free and 3D views, and over the middle of the board as the 2D camera frames it in the
/// 2D view, by screen shape (the 4:3 framing keeps the board left of the player column).
/// </summary>
public static class DialogPlacement
{
    /// <summary>The board's middle in the 2D view, from the middle of the canvas (y runs down).</summary>
    public static readonly Vector2 Board2D = new(-12, 32), Board2D_4_3 = new(-91, 4), Board2D_3_2 = new(-13, 35), Board2D_5_3 = new(-13, 34);

    /// <summary>Places the dialog's window (its child <paramref name="window"/>) for the view.</summary>
    public static void place(GameObject? dialog, string viewMode, string window = "Panel")
    {
        if (dialog?.Transform.Find(window) is not { } panel) return;
        var p = panel.GameObject.GetComponent<Position2D>() ?? attach(dialog.Transform, panel);
        p.setView(viewMode != "2d");
    }

    private static Position2D attach(Transform dialog, Transform panel)
    {
        var p = panel.GameObject.AddComponent<Position2D>();
        p.position2D = Board2D;
        p.position2D_4_3 = Board2D_4_3;
        p.position2D_3_2 = Board2D_3_2;
        p.position2D_5_3 = Board2D_5_3;
        // The window's shadow is its sibling; it goes where the window goes.
        if (dialog.Find("Shadow") is { } shadow && shadow.GameObject.GetComponent<ShadowOf>() == null
            && shadow is RectTransform s && panel is RectTransform w)
        {
            var follow = shadow.GameObject.AddComponent<ShadowOf>();
            follow.Card = w;
            follow.Offset = s.AnchoredPosition - w.AnchoredPosition;
        }
        return p;
    }
}
