using System.Numerics;
using Gorvane.board;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.Desktop.Tests;

/// <summary>The key light's soft shadows darken the board beside a pawn, and the fastest quality level has none.</summary>
public class ShadowSmokeTests
{
    // Where the third sample player's pawn stands on screen, by the platform's own camera maths.
    private static Vector2 PawnOnScreen()
    {
        using var host = new HeadlessHost(1280, 720);
        var at = Vector2.Zero;
        host.BuildScene("expect", _ =>
        {
            var board = BoardPreview.Build("regular", "main", 4);
            var p = BoardPreview.SamplePlayers(4)[2];
            var cam = Camera.Main!;
            var s = cam.WorldToScreenPoint(board.pawnPosition(p.placeIndex, p.colorID, p.pawnID));
            at = new Vector2(s.X, s.Y);
        });
        RenderSettings.Reset();
        return at;
    }

    private static double Luminance(PngImage png, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = png[x, y];
                sum += 0.2126 * r + 0.7152 * g + 0.0722 * b;
            }
        return sum / ((x1 - x0) * (y1 - y0));
    }

    private static PngImage Shot(int quality) => DesktopRun.BoardPreviewShot(quality, 10);

    [DisplayFact]
    public void Shadows_on_darken_the_board_beside_a_pawn_and_leave_the_far_table_alone()
    {
        var pawn = PawnOnScreen();
        var on = Shot(3);
        var off = Shot(0);
        // The light comes from the right: the shadow falls on the board just left of the pawn.
        int x0 = (int)pawn.X - 16, y0 = (int)pawn.Y, x1 = (int)pawn.X - 5, y1 = (int)pawn.Y + 10;
        var shaded = Luminance(off, x0, y0, x1, y1) - Luminance(on, x0, y0, x1, y1);
        Assert.True(shaded > 10, $"the board beside the pawn at {pawn} is only {shaded:0.0} darker with shadows");
        var far = Math.Abs(Luminance(off, 20, 300, 120, 400) - Luminance(on, 20, 300, 120, 400));
        Assert.True(far < 1.5, $"the table far from the board changed by {far:0.0}");
    }
}
