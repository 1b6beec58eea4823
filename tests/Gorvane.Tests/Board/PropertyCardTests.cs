/*
 * Covers finding property cards and the camera move that a property square starts. The lookups run
 * on lists from BoardSetup.propertyCardsFor and check matching by id or name, copying, null
 * entries and the two-ring map. The last test drives a BoardFixture's view through one turn and
 * into the next.
 */
using Gorvane.board;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.screen;

namespace Gorvane.Tests.Board;

public class PropertyCardTests
{
    /// <summary>
    /// Shared by the tests, and a lookup without the copy flag returns the list's own object, so no
    /// test may change a card.
    /// </summary>
    private static readonly List<CardVO> Regular = BoardSetup.propertyCardsFor("regular");

    [Fact]
    public void cards_are_found_by_id_or_by_name()
    {
        var byId = BoardSetup.getPropertyCardByID(Regular, "land12", false, false);
        Assert.Equal("blue2", byId!.name);
        // The last flag selects the field to match: with true only names count, so an id finds
        // nothing.
        Assert.Null(BoardSetup.getPropertyCardByID(Regular, "land12", false, true));
        var byName = BoardSetup.getPropertyCardByID(Regular, "blue2", false, true);
        Assert.Same(byId, byName);
        var copy = BoardSetup.getPropertyCardByID(Regular, "blue2", true, true);
        Assert.NotSame(byId, copy);
        Assert.Equal(byId.id, copy!.id);
        Assert.IsType<LandVO>(copy);
    }

    [Fact]
    public void a_missing_list_or_entry_is_traced_not_thrown()
    {
        Assert.Null(BoardSetup.getPropertyCardByID(null, "land1", false, false));
        // The null sits before the wanted card, so the lookup has to step over it to succeed.
        var list = new List<CardVO?> { null, Regular[0] };
        Assert.Same(Regular[0], BoardSetup.getPropertyCardByID(list, Regular[0].id!, false, false));
    }

    [Fact]
    public void the_two_ring_board_lists_its_inner_squares_by_their_index()
    {
        var deep = BoardSetup.propertyCardsFor(RulesTables.DEEP_BOARD);
        var purple = BoardSetup.getPropertyCardByID(deep, "purple1", false, true)!;
        Assert.Equal(Array.IndexOf(RulesTables.maps[RulesTables.DEEP_BOARD], "purple1"), purple.getLandID());
        Assert.True(purple.getLandID() >= 40);
    }

    [Fact]
    public void each_colour_group_draws_the_3d_camera_once_a_turn()
    {
        using var f = new BoardFixture();
        var cam = f.view.cameraAnimator!;
        f.view.setCellCamera("green1", "3d");
        Assert.True(cam.isPlaying());
        // Lets the first move end, so a later isPlaying can only mean a new one.
        f.host.Advance(1);
        var after = cam.Transform.Position;
        // green2 shares the group that green1 already used this turn, so the camera stays. newTurn
        // below clears that memory, and the same call then plays.
        f.view.setCellCamera("green2", "3d");
        Assert.False(cam.isPlaying());
        f.view.setCellCamera("red1", "main");
        Assert.False(cam.isPlaying());
        f.view.setCellCamera("train1", "3d");
        Assert.False(cam.isPlaying());
        Assert.Equal(after, cam.Transform.Position);
        f.view.newTurn();
        f.view.setCellCamera("green2", "3d");
        Assert.True(cam.isPlaying());
    }
}
