/*
 * Presses the pointer on the board scene and reads back the square index it stored.
 * boardWithSquare loads a pass-and-play game and adds a bare collider named Box12, since the index
 * is read from the collider's name. Two tests click it, away from it, and on either side of the
 * strategy card time; the theory checks the name parser alone.
 */
using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.Tests.Board;

public class PointerTests
{
    private static (BoardHarness h, Gorvane.board.GorvaneScene scene) boardWithSquare()
    {
        var h = new BoardHarness();
        var scene = h.load(BoardHarness.passAndPlay(2));
        var box = new GameObject("Box12");
        box.AddComponent<BoxCollider>().Size = new Vector3(2, 0.2f, 2);
        h.frames();
        return (h, scene);
    }

    [Fact]
    public void A_press_on_a_square_tile_remembers_its_index()
    {
        var (h, scene) = boardWithSquare();
        // Deconstructing the tuple disposes nothing, so this alias ends the harness with the test.
        using var _h = h;
        h.host.MovePointer(BoardHarness.screenPointOf("Box12"));
        h.host.PointerDown();
        Assert.Equal(12, scene.clickingBoxID);
        h.host.PointerUp();
        h.host.MovePointer(new Vector2(5, 5));
        h.host.PointerDown();
        // The second press hits no square, so it must replace the remembered 12 with -1.
        Assert.Equal(-1, scene.clickingBoxID);
    }

    [Fact]
    public void With_strategy_cards_a_square_is_taken_only_from_its_clickable_time_on()
    {
        var (h, scene) = boardWithSquare();
        using var _h = h;
        scene.strategyCards = true;
        scene.strategyCardClickedTime = h.host.Engine.Time.GameTime + 10;
        h.clickCollider("Box12");
        Assert.Equal(-1, scene.clickingBoxID);
        scene.strategyCardClickedTime = h.host.Engine.Time.GameTime;
        h.clickCollider("Box12");
        Assert.Equal(12, scene.clickingBoxID);
    }

    /// <summary>
    /// Only "Box" followed by digits gives an index; no number, letters, a minus sign or another
    /// prefix give -1.
    /// </summary>
    [Theory]
    [InlineData("Box0", 0)]
    [InlineData("Box63", 63)]
    [InlineData("Box", -1)]
    [InlineData("Boxes", -1)]
    [InlineData("Box-1", -1)]
    [InlineData("DiceR", -1)]
    public void Square_indexes_are_read_from_collider_names(string name, int index)
        => Assert.Equal(index, Gorvane.board.GorvaneScene.boxIndexOf(name));
}
