/*
 * Loads a board for a given layout, reads its frame colour, one paper pixel and its number of
 * ornaments, and requires each themed layout to differ from the regular one. Every reading
 * disposes its fixture, so the classic board is gone before the themed one loads.
 */
using Gorvane.board.art;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.Tests.Board;

/// <summary>The themed boards look like themselves, not like the classic board.</summary>
public class BoardThemeTests
{
    private static (Color frame, Color paper, int ornaments) look(string layout)
    {
        using var f = new BoardFixture(layout);
        var board = f.view.board.Transform;
        var frame = board.Find("Board")!.GameObject.GetComponent<MeshRenderer>()!.Material.Color;
        var centre = board.Find("Board/BoardCenter")!.GameObject.GetComponent<MeshRenderer>()!.Material.MainTexture!.Pixels!;
        // A pixel of plain paper in the centre's corner.
        var paper = Color.FromBytes(centre[4 * 10], centre[4 * 10 + 1], centre[4 * 10 + 2], 255);
        // Only direct children of the board count, so an ornament nested deeper would be missed
        // and the expected four not reached.
        return (frame, paper, board.Children.Count(c => c.Name == "Ornament"));
    }

    [Theory]
    [InlineData("ChristmasBoard")]
    [InlineData("HelloweenBoard")]
    [InlineData("FancyBoard")]
    public void A_themed_board_has_its_own_frame_paper_and_ornaments(string layout)
    {
        var classic = look("regular");
        var themed = look(layout);
        Assert.Equal(0, classic.ornaments);
        Assert.Equal(4, themed.ornaments);
        Assert.NotEqual(classic.frame, themed.frame);
        Assert.NotEqual(classic.paper, themed.paper);
    }
}
