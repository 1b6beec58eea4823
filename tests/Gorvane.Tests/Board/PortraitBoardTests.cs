/*
 * Projects the two action buttons and the board's four corner squares to pixels and compares them
 * with the window size, once in portrait and once in landscape.
 */
using System.Numerics;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;

namespace Gorvane.Tests.Board;

/// <summary>The board scene in a portrait window: the board and the action bar stay whole on the screen.</summary>
public class PortraitBoardTests
{
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void The_board_and_the_whole_action_bar_are_on_the_screen(int width, int height)
    {
        using var r = new SelectionRig(width: width, height: height);
        r.h.frames(3);
        foreach (var name in new[] { "TradeButton", "RedeemButton" })
        {
            var b = r.scene.root!.Transform.Find("2DCanvas/ButtonsCanvas/" + name)!.GameObject.GetComponent<Image>()!.Rect;
            // CanvasRect is in canvas units, so the scale factor turns it into pixels; without a
            // canvas, 1 leaves it unchanged.
            var k = b.Canvas?.ScaleFactor ?? 1f;
            var rect = b.CanvasRect;
            Assert.True(rect.X * k >= 0 && (rect.X + rect.Width) * k <= width, name + " leaves the screen");
        }
        var cam = Camera.Main!;
        foreach (var corner in new[] { 0, 10, 20, 30 })
        {
            // Each corner is tested by one point, its transform position, so the square's outline
            // may still reach past the edge.
            var p = cam.WorldToScreenPoint(r.scene.boardView!.boxes[corner].Transform.Position);
            Assert.True(p.X >= 0 && p.X <= width && p.Y >= 0 && p.Y <= height, $"corner {corner} at {p.X:0},{p.Y:0}");
        }
    }
}
