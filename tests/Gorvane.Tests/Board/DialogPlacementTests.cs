/*
 * Checks where dialogs stand in the two views, main and 2d. The first test shows each dialog in
 * main, then 2d, then main again, and compares window and shadow positions; the second compares
 * the jail dialog's middle with the board's middle as the camera projects it. Both open dialogs
 * through the scene's own show methods, with viewMode set beforehand.
 */
using System.Numerics;
using Gorvane.board;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;

namespace Gorvane.Tests.Board;

public class DialogPlacementTests
{
    /// <summary>Shows the dialog the way the game does and gives its holder and window.</summary>
    private static (GameObject holder, RectTransform window) show(TableRig r, string dialog)
    {
        var s = r.s;
        var me = s.players[0];
        switch (dialog)
        {
            case "jail": s.showJailPanel(me); return (s.jailPanel, window(s.jailPanel));
            case "pass": s.showPassToPlayerPanel(me); return (s.passToPlayerPanel, window(s.passToPlayerPanel));
            case "bought": s.showLandBoughtPanel(me, 1, 60); return (s.landBoughtPanel, window(s.landBoughtPanel));
            case "mortgage": s.showMortagePanel(me, 1, true); return (s.playerMortgagedPanel, window(s.playerMortgagedPanel));
            case "strategy": s.showStrategyCardPlayedPanel(me, "purple_steal"); return (s.strategyPanel!, window(s.strategyPanel!));
            case "gameover":
                // The score arrays run parallel to the ids, so each needs one entry per player.
                var ids = s.players.Select(p => p.playerID).ToArray();
                var zeros = ids.Select(_ => 0).ToArray();
                s.showGameOverPanel(ids, zeros, zeros, zeros, zeros, zeros, zeros, 60, false, false);
                return (s.gameOverPanel!, window(s.gameOverPanel!));
            // Any other name opens the extras dialog, whose window is called YellowPanel instead
            // of Panel.
            default: s.onExtrasClick(); return (s.extrasPanel!, window(s.extrasPanel!, "YellowPanel"));
        }
    }

    private static RectTransform window(GameObject holder, string name = "Panel") => holder.Transform.Find(name)!.GameObject.RectTransform!;

    /// <summary>
    /// Measured relative to the window, so the value stays the same only if shadow and window move
    /// together.
    /// </summary>
    private static Vector2 shadowOffset(GameObject holder, RectTransform w)
        => holder.Transform.Find("Shadow")!.GameObject.RectTransform!.AnchoredPosition - w.AnchoredPosition;

    public static TheoryData<string> Dialogs => new() { "jail", "pass", "bought", "mortgage", "strategy", "gameover", "extras" };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void A_dialog_shown_in_the_2D_view_stands_over_the_board_and_comes_back_in_the_main_view(string dialog)
    {
        using var r = new TableRig(online: true);
        r.s.viewMode = "main";
        var (holder, w) = show(r, dialog);
        r.h.frames();
        var built = w.AnchoredPosition;
        var shadow = shadowOffset(holder, w);
        // Hidden before the view changes, so that the next show has to place it anew.
        holder.SetActive(false);

        r.s.viewMode = "2d";
        show(r, dialog);
        r.h.frames();
        Assert.Equal(DialogPlacement.Board2D, w.AnchoredPosition);
        Assert.Equal(shadow, shadowOffset(holder, w));
        holder.SetActive(false);

        // Built in the middle of the screen, (0, 0), it must still come back there.
        r.s.viewMode = "main";
        show(r, dialog);
        r.h.frames();
        Assert.Equal(built, w.AnchoredPosition);
        Assert.Equal(shadow, shadowOffset(holder, w));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1152, 768)]
    [InlineData(1280, 768)]
    [InlineData(1280, 800)]
    public void In_the_2D_view_a_dialog_is_centred_on_the_board_as_the_camera_frames_it(int width, int height)
    {
        using var r = new TableRig(online: true);
        // The size is set before the camera view, which has to frame the board for the new screen.
        r.h.host.Resize(width, height);
        r.s.viewMode = "2d";
        r.s.setCameraView();
        var (_, w) = show(r, "jail");
        r.h.frames(2);
        var cam = Camera.Main!;
        var boxes = r.s.boardView!.boxes;
        // Each of the four squares, ten apart, is projected first and the screen points are
        // averaged afterwards, which gives the board's middle in pixels.
        var middle = new[] { 0, 10, 20, 30 }.Select(i => cam.WorldToScreenPoint(boxes[i].Transform.Position)).Aggregate(Vector3.Zero, (a, b) => a + b) / 4;
        var centre = w.ScreenRect.Center;
        // The tolerance grows with the screen: 14.4 pixels at a height of 720, 16 at 800.
        Assert.True(Vector2.Distance(new Vector2(middle.X, middle.Y), centre) < 0.02f * height,
            $"{width}x{height}: the dialog's middle at {centre}, the board's at {middle.X:0},{middle.Y:0}");
    }
}
