/*
 * Drives the board's moving parts on a virtual clock and checks where they are, what they show and
 * which sounds they play at given moments: pawns, houses, owner marks, money, dice, cards and
 * bankruptcies. A test builds a MotionRig, starts an effect through its BoardMotion or directly on
 * a component, advances the clock and reads the scene objects, the recorded sounds or the trace.
 * The rig replaces the static DulmaBehaviour.presenter, so it must be disposed to put the former
 * one back. A few tests at the end and in between call pure rules without a rig.
 */
using System.Numerics;
using Gorvane.board;
using Gorvane.board.art;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.screen;

namespace Gorvane.Tests.Board;

/// <summary>A board of one layout with its motion, on the virtual clock, hearing what it plays.</summary>
internal sealed class MotionRig : IDisposable
{
    public readonly BoardFixture f;
    public readonly BoardMotion m;
    public readonly BoardPresenter shown = new();
    /// <summary>
    /// Read when the rig is created, before the constructor swaps the static presenter, so Dispose
    /// can restore exactly what was there.
    /// </summary>
    private readonly IClientPresenter before = DulmaBehaviour.presenter;

    public MotionRig(string layout = "regular", string view = "main")
    {
        // Clears the trace first, so a test that searches it for an error doesn't find one left by
        // an earlier rig.
        Utils.resetTraceForTest();
        f = new BoardFixture(layout);
        DulmaBehaviour.presenter = shown;
        // The motion gets its own host component on the view's root to run routines on, and a
        // fixed view mode in place of a looked-up one.
        m = new BoardMotion(f.view, f.view.root.AddComponent<RoutineHost>()) { viewModeOf = () => view };
    }

    public double now => f.host.Engine.Time.GameTimeExact;
    public void advance(double seconds) => f.host.Advance(seconds);

    public static PlayerVO player(string colour, string pawn = "", int id = 1, string viewID = "PlayerA")
        => new() { playerID = id, colorID = colour, pawnID = pawn, viewID = viewID };

    /// <summary>
    /// Expects the pawn to exist. Tests with a colour that has no pawn call BoardMotion directly
    /// instead.
    /// </summary>
    public GameObject pawn(PlayerVO p) => m.pawnOf(p)!;
    /// <summary>
    /// A plain coloured pawn has its colour as key and is passed as an empty model name, while a
    /// model pawn passes its key: blue gives \"\" and a pink horse gives horse. The place on a
    /// square depends on this, so comparing with the wrong variant would miss the pawn.
    /// </summary>
    public Vector3 standing(PlayerVO p, int square) => f.view.pawnPosition(square, p.colorID, m.pawnKey(p) == p.colorID ? "" : m.pawnKey(p));

    /// <summary>The squares the pawn reaches, in order, with the time of each arrival, over the given seconds.</summary>
    public List<(int square, double at)> track(PlayerVO p, double seconds, Action? start = null)
    {
        var list = new List<(int, double)>();
        var go = pawn(p);
        // A square is reached when the pawn is within a frame's travel of it: the next hop may start in the
        // same frame as the last one ends.
        int Where()
        {
            // Takes the first square within 0.3 of the pawn and gives -1 while it is between
            // squares.
            for (var i = 0; i < f.view.cells.Length; i++)
                if (Vector3.Distance(go.Transform.Position, standing(p, i)) < 0.3f) return i;
            return -1;
        }
        var t0 = now;
        // The square the pawn already stands on is remembered and not listed, so only changes
        // count as arrivals.
        var last = Where();
        start?.Invoke();
        // Starting a walk may put the pawn on a square within the same call, before a frame has
        // run. That arrival is listed at time 0.
        if (Where() is var w0 && w0 >= 0 && w0 != last) { list.Add((w0, 0)); last = w0; }
        // Steps frame by frame, since a larger advance could carry the pawn past a square unseen.
        // Frames between squares give -1 and leave the last square as it was, so a pawn that lifts
        // off and lands on the same square isn't listed twice.
        while (now - t0 < seconds)
        {
            f.host.Step();
            var w = Where();
            if (w >= 0 && w != last) list.Add((w, now - t0));
            if (w >= 0) last = w;
        }
        return list;
    }

    public void Dispose()
    {
        DulmaBehaviour.presenter = before;
        f.Dispose();
    }
}

/// <summary>
/// Empty on purpose of use: BoardMotion needs a Behaviour in the scene to run its routines, and
/// nothing more is asked of this one.
/// </summary>
public class RoutineHost : Behaviour
{
}

public class PawnWalkTests
{
    /// <summary>
    /// The outer ring runs from 0 to 39 and wraps to 0; the inner ring runs from 40 to 63 and wraps
    /// to 40. So 38 to 1 passes 39 and 0, and 62 to 41 passes 63 and 40. From 58 to 35 the pawn
    /// walks to 61 and crosses to the outer ring there. The nine-hop row is faster, 0.15 against
    /// 0.22 seconds, and silent.
    /// </summary>
    public static TheoryData<string, int, int, bool, float, int[], double, bool> Walks => new()
    {
        // layout, from, to, backward, delay, hops, seconds a hop, step sounds
        { "regular", 3, 8, false, 3, new[] { 4, 5, 6, 7, 8 }, 0.22, true },
        { "regular", 3, 12, false, 0, new[] { 4, 5, 6, 7, 8, 9, 10, 11, 12 }, 0.15, false },
        { "regular", 38, 1, false, 0, new[] { 39, 0, 1 }, 0.22, true },
        { "regular", 12, 9, true, 0, new[] { 11, 10, 9 }, 0.22, true },
        { "DeepBoard", 37, 2, false, 0, new[] { 38, 39, 0, 1, 2 }, 0.22, true },
        { "DeepBoard", 62, 41, false, 0, new[] { 63, 40, 41 }, 0.22, true },
        { "DeepBoard", 58, 35, false, 0, new[] { 59, 60, 61, 35 }, 0.22, true },
    };

    [Theory, MemberData(nameof(Walks))]
    public void A_walk_hops_square_by_square(string layout, int from, int to, bool backward, float delay, int[] hops, double hop, bool sounds)
    {
        using var r = new MotionRig(layout);
        var p = MotionRig.player("blue");
        // Watches for the delay, the nominal hops and half a second more, which covers the frame
        // each hop may run over. The first row takes 3 + 5 * 0.22 + 0.5 = 4.6 seconds.
        var seen = r.track(p, delay + hops.Length * hop + 0.5, () => r.m.StartPawnMovement(p, from, to, backward, false, delay));
        // The walk puts the pawn on its start square at once; every later arrival is a hop.
        Assert.Equal(hops, seen.Select(s => s.square).Where(s => s != from));
        // The allowed window grows with the hop number. For the second hop of the first row it
        // opens at 3 + 2 * 0.22 - 0.04 = 3.40 and closes at about 3.49 seconds.
        var arrivals = seen.Where(s => s.square != from).Select(s => s.at).ToArray();
        // Each hop waits its time from the frame it starts in, so a hop may run a frame long.
        for (var i = 0; i < arrivals.Length; i++) Assert.InRange(arrivals[i], delay + (i + 1) * hop - 0.04, delay + (i + 1) * (hop + 1 / 60.0) + 0.02);
        Assert.Equal(sounds ? hops.Length : 0, r.shown.sounds.Count(s => s == SoundUtils.MOVE));
        Assert.False(r.m.pawnMoving);
    }

    [Theory]
    [InlineData(12, 0f, 0.001f)]
    [InlineData(5, 0.5f, 1f)]
    public void Short_rolls_hop_up_through_the_midpoint_and_long_ones_slide_flat(int to, float lowest, float highest)
    {
        using var r = new MotionRig();
        var p = MotionRig.player("blue");
        var top = float.MinValue;
        r.m.StartPawnMovement(p, 3, to, false, false, 0);
        // Runs 120 frames, two seconds, which is enough for the nine hops of the longer walk at
        // 0.15 seconds plus a frame each. The highest point is sampled after each frame, because
        // the final height tells nothing about the arc.
        for (var i = 0; i < 120; i++) { r.f.host.Step(); top = MathF.Max(top, r.pawn(p).Transform.Position.Y); }
        Assert.Equal(r.standing(p, to), r.pawn(p).Transform.Position);
        // Height is measured from the standing height on the target. Two hops must rise between
        // 0.5 and 1, while nine hops may not rise by more than 0.001.
        Assert.InRange(top - r.standing(p, to).Y, lowest, highest);
    }

    [Fact]
    public void The_train_takes_a_pawn_to_the_inner_ring_after_its_station()
    {
        using var r = new MotionRig("DeepBoard");
        var p = MotionRig.player("blue");
        var seen = r.track(p, 13 * 0.17 + 0.5, () => r.m.StartPawnMovement(p, 3, 49, false, false, 0));
        // Squares 4 to 15 are twelve hops, and the ride to 49 is the thirteenth, with no inner
        // square visited on the way.
        Assert.Equal(Enumerable.Range(4, 12).Append(49), seen.Select(s => s.square).Where(s => s != 3));
        // The ride takes the time of an ordinary fast hop, so the last arrival falls between 13 *
        // 0.15 - 0.05 = 1.90 and about 2.20 seconds.
        Assert.InRange(seen[^1].at, 13 * 0.15 - 0.05, 13 * (0.15 + 1 / 60.0) + 0.03);
        Assert.Empty(r.shown.sounds);
    }

    [Theory]
    [InlineData(44, 22)]
    [InlineData(40, 22)]
    [InlineData(3, 45)]
    public void A_ring_change_off_the_stations_is_one_jump(int from, int to)
    {
        using var r = new MotionRig("DeepBoard");
        var p = MotionRig.player("blue");
        // Standing on the start square beforehand keeps that square out of the tracked list, so
        // the target is its only entry.
        r.m.placePawn(p, from);
        var moving = false;
        // The moving flag is read inside the start action, right after the call. Read after
        // tracking, it would be false for a finished walk as well and prove nothing about the
        // jump.
        var seen = r.track(p, 0.6, () => { r.m.StartPawnMovement(p, from, to, false, false, 0); moving = r.m.pawnMoving; });
        Assert.Equal(new[] { to }, seen.Select(s => s.square));
        Assert.InRange(seen[0].at, 0.28, 0.33);
        Assert.False(moving);
        Assert.Empty(r.shown.sounds);
    }

    [Fact]
    public void Backward_to_jail_runs_fast_with_the_siren_and_drops_the_cell()
    {
        using var r = new MotionRig();
        var p = MotionRig.player("blue");
        // Waiting up high the cell is hidden: the top-down view would see it over the corner of the screen.
        bool cellShown() => r.f.view.jailMesh.GetComponentsInChildren<MeshRenderer>().Any(m => m.GameObject.ActiveInHierarchy);
        r.advance(0.1);
        Assert.False(cellShown());
        // Twenty squares at 0.15 seconds plus a frame each take about 3.3 seconds, and 3.7 are
        // watched.
        var seen = r.track(p, 20 * 0.17 + 0.3, () => r.m.StartPawnMovement(p, 30, 10, true, true, 0));
        // The range holds 10 to 29; reversed, it is the backward path from the square before 30
        // down to the jail.
        Assert.Equal(Enumerable.Range(10, 20).Reverse(), seen.Select(s => s.square).Where(s => s != 30));
        Assert.Equal(SoundUtils.SIRENE, r.shown.sounds[0]);
        Assert.Contains(SoundUtils.JAIL_DOWN, r.shown.sounds);
        Assert.True(r.m.jailDown);
        // The cell is still allowed to be falling when the walk ends, so its resting height is
        // read only after a further wait.
        r.advance(1.2);
        Assert.Equal(0, r.f.view.jailMesh.Transform.LocalPosition.Y, 3);
        // Already down: a second prisoner drops nothing.
        r.shown.sounds.Clear();
        // Another player walks forward to the same square with the jail flag set. The cell stays
        // down from the first prisoner, which is what suppresses the sound here.
        r.m.StartPawnMovement(MotionRig.player("pink", id: 2), 3, 10, false, true, 0);
        r.advance(3);
        Assert.DoesNotContain(SoundUtils.JAIL_DOWN, r.shown.sounds);
        Assert.True(cellShown());
        r.m.playJailCellUp();
        r.advance(0.3);
        // The cell must stay visible while it rises and be hidden only once it is up: shown at 0.3
        // seconds, gone at 0.7.
        Assert.True(cellShown());
        r.advance(0.4);
        Assert.Equal(JailDownMono.UpHeight, r.f.view.jailMesh.Transform.LocalPosition.Y, 3);
        Assert.False(r.m.jailDown);
        Assert.False(cellShown());
    }

    [Fact]
    public void A_pawn_without_a_square_is_placed_on_its_target()
    {
        using var r = new MotionRig();
        var p = MotionRig.player("blue");
        // With -1 as the start there is no path to follow, so the pawn lands on 17 at once,
        // without hops or step sounds.
        var seen = r.track(p, 1, () => r.m.StartPawnMovement(p, -1, 17, false, false, 0));
        Assert.Equal(new[] { 17 }, seen.Select(s => s.square));
        Assert.InRange(seen[0].at, 0, 0.02);
        Assert.Empty(r.shown.sounds);
    }

    [Fact]
    public void A_new_walk_of_a_walking_pawn_ends_the_older_and_starts_where_the_pawn_is()
    {
        using var r = new MotionRig();
        var p = MotionRig.player("blue");
        r.m.StartPawnMovement(p, 0, 6, false, false, 0);
        r.advance(0.5); // two hops done, the third under way
        // The second call names 6 as its start, but the pawn is still on its way to 3. It must go
        // on through 3, 4 and 5 instead of leaping to 6, and Distinct allows a square to be listed
        // more than once.
        var seen = r.track(p, 3, () => r.m.StartPawnMovement(p, 6, 9, false, false, 0));
        Assert.Equal(new[] { 3, 4, 5, 6, 7, 8, 9 }, seen.Select(s => s.square).Distinct());
        Assert.Equal(r.standing(p, 9), r.pawn(p).Transform.Position);
        Assert.False(r.m.pawnMoving);
    }

    [Fact]
    public void A_missing_pawn_is_traced_and_nothing_moves()
    {
        using var r = new MotionRig();
        // The view has no pawn for this colour. The call must return with a trace entry and no
        // exception, and the later advance shows that no routine was left to fail.
        r.m.StartPawnMovement(MotionRig.player("nocolour"), 0, 5, false, false, 0);
        r.advance(0.5);
        Assert.Contains("[ERROR] PLAYER PAWN NOT FOUND #3 pawnID::nocolour", BoardHarness.trace);
    }

    /// <summary>
    /// Counts forward steps round the 24 squares from 40 to 63, wrapping at the end: 62 to 41 is 41
    /// - 62 + 24 = 3, and 40 to 63 is 23, not one step back.
    /// </summary>
    [Theory]
    [InlineData(45, 45, 0)]
    [InlineData(61, 43, 6)]
    [InlineData(62, 41, 3)]
    [InlineData(40, 63, 23)]
    public void Inner_ring_distances(int from, int to, int steps) => Assert.Equal(steps, GorvaneScene.getDeepLandsDifference(from, to));

    [Fact]
    public void A_pawn_walks_in_its_walking_state_and_returns_to_its_own()
    {
        using var r = new MotionRig();
        var p = MotionRig.player("blue");
        var anim = r.pawn(p).GetComponent<PawnAnimatorScript>()!;
        // Gives the pawn a state of its own first, so that the return after the walk can be told
        // from a plain reset to None.
        anim.Apply("Idle", false);
        r.m.StartPawnMovement(p, 0, 2, false, false, 0);
        Assert.Equal("Walking", anim.lastState);
        r.advance(1);
        Assert.Equal("Idle", anim.lastState);
    }
}

public class HouseAndMarkTests
{
    /// <summary>
    /// Four houses with the hotel flag make level 5; without it the level is the house count. An
    /// empty or unknown set name falls back to hdefault, and the models on squares 12 and 37 are
    /// turned by 180 degrees while those on 3 and 8 are not.
    /// </summary>
    [Theory]
    [InlineData(12, 3, false, "hdefault", 3, 180f)]
    [InlineData(3, 4, true, "village", 5, 0f)]
    [InlineData(8, 1, false, "", 1, 0f)]
    [InlineData(37, 2, false, "nosuchset", 2, 180f)]
    public void Houses_rise_from_their_depth_to_their_level(int square, int houses, bool hotel, string set, int level, float yaw)
    {
        using var r = new MotionRig();
        var holder = r.f.view.housePlaceholders[square];
        r.m.setHouses(square, houses, hotel, 0.5f, set);
        var model = holder.Transform.GetChild(0);
        var anim = model.GameObject.GetComponent<HouseAnimMono>()!;
        Assert.Equal(level, anim.level);
        // The model is in place from the first moment but buried at the depth of its level, so the
        // rise ends at height 0 for each level.
        Assert.Equal(HouseAnimMono.depthOf(level), model.LocalPosition.Y, 3);
        Assert.Equal(yaw, model.LocalEulerAngles.Y, 1);
        r.advance(0.45);
        Assert.Equal(HouseAnimMono.depthOf(level), model.LocalPosition.Y, 3); // still waiting its half second
        r.advance(0.4);
        Assert.Equal(0, model.LocalPosition.Y, 3);
        var expected = PieceArt.HousePath(set is "village" ? "village" : "hdefault", level);
        // Instantiates the expected template to compare names, since the name is what shows which
        // model was chosen.
        Assert.Equal(Platform.Assets.Resources.LoadTemplate(expected)!.Instantiate().Name, model.Name);
    }

    /// <summary>
    /// A higher level starts deeper, 6.8 against 2.3, so the depth has to follow the level of the
    /// model.
    /// </summary>
    [Theory]
    [InlineData(1, -2.3f)]
    [InlineData(5, -6.8f)]
    public void Each_level_hides_at_its_own_depth(int level, float depth) => Assert.Equal(depth, HouseAnimMono.depthOf(level));

    [Fact]
    public void The_same_table_twice_changes_nothing_and_a_change_sinks_the_old_while_the_new_rises()
    {
        using var r = new MotionRig();
        var holder = r.f.view.housePlaceholders[12];
        r.m.setHouses(12, 2, false, 0, "");
        r.advance(0.5);
        var two = holder.Transform.GetChild(0);
        // The same count again must keep the very same model object; a rebuilt one would rise from
        // the ground a second time.
        r.m.setHouses(12, 2, false, 0, "");
        Assert.Same(two, holder.Transform.GetChild(0));
        Assert.Equal(1, holder.Transform.ChildCount);
        r.m.setHouses(12, 3, false, 0, "");
        r.m.setHouses(12, 3, false, 0, ""); // while the two-house model is still sinking
        // Two children are the sinking old model and the rising new one. The repeated call must
        // compare with the new level, or it would add a third.
        Assert.Equal(2, holder.Transform.ChildCount);
        r.advance(0.5);
        Assert.Equal(1, holder.Transform.ChildCount);
        Assert.Equal(3, holder.Transform.GetChild(0).GameObject.GetComponent<HouseAnimMono>()!.level);
    }

    [Fact]
    public void A_sink_during_a_rise_sinks_from_the_board()
    {
        using var r = new MotionRig();
        var holder = r.f.view.housePlaceholders[5];
        r.m.setHouses(5, 4, false, 0, "");
        // A tenth of a second in, the model is still on its way up when the count drops to zero.
        r.advance(0.1);
        var model = holder.Transform.GetChild(0);
        r.m.setHouses(5, 0, false, 0, "");
        // One frame later the model must be under the board but not yet at its full depth, and
        // half a second after that it is removed.
        r.f.host.Step();
        Assert.True(model.LocalPosition.Y < -0.01f && model.LocalPosition.Y > HouseAnimMono.depthOf(4), "sinks from 0, at " + model.LocalPosition.Y);
        r.advance(0.5);
        Assert.Equal(0, holder.Transform.ChildCount);
    }

    [Fact]
    public void The_bank_takes_the_mark_and_the_buildings()
    {
        using var r = new MotionRig();
        var card = r.f.view.getPropertyCardByID("land37", false, false)!;
        r.m.ownLand(false, 0, "", "blue", card);
        var mark = r.f.view.boardCanvas.Transform.Find(card.name + "_OwnerImage")!.GameObject;
        Assert.True(mark.ActiveSelf);
        Assert.NotNull(mark.GetComponent<MeshRenderer>()!.Material.MainTexture);
        r.m.setHouses(37, 0, true, 0, "");
        // Lets the building finish its rise, so that the bank takes a standing one.
        r.advance(0.5);
        r.m.ownBankLand(card);
        // The mark is hidden and loses its texture at once, while the building needs the following
        // half second to sink and be removed.
        Assert.False(mark.ActiveSelf);
        Assert.Null(mark.GetComponent<MeshRenderer>()!.Material.MainTexture);
        r.advance(0.5);
        Assert.Equal(0, r.f.view.housePlaceholders[37].Transform.ChildCount);
    }

    /// <summary>
    /// The team picture needs both team play and a team number other than 0. Otherwise the pawn's
    /// picture is used, and an empty pawn falls back to default_ plus the colour, as in
    /// default_pink.
    /// </summary>
    [Theory]
    [InlineData(true, 2, "blue", "Images/teams/team2")]
    [InlineData(true, 0, "blue", "Images/pawns/blue")]
    [InlineData(false, 2, "", "Images/pawns/default_pink")]
    [InlineData(false, 0, "horse", "Images/pawns/horse")]
    public void Owner_marks_by_team_pawn_or_colour(bool teams, int team, string pawn, string sprite)
        => Assert.Equal(sprite, BoardMotion.ownerSprite(teams, team, pawn, "pink"));

    /// <summary>
    /// An alpha of 160 is about 0.63, which lets the tile show through the mark; the single-ring
    /// board keeps marks opaque.
    /// </summary>
    [Theory]
    [InlineData("regular", 255)]
    [InlineData("DeepBoard", 160)]
    public void Owner_marks_are_see_through_on_the_two_ring_board(string layout, int alpha)
    {
        using var r = new MotionRig(layout);
        var card = r.f.view.propertyCards[0];
        r.m.ownLand(false, 0, "", "blue", card);
        var mark = r.f.view.boardCanvas.Transform.Find(card.name + "_OwnerImage")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(alpha / 255f, mark.Material.Color.A, 3);
    }

    [Fact]
    public void A_double_mortgage_is_applied_once_and_lifting_restores_the_tile()
    {
        using var r = new MotionRig();
        var tile = r.f.view.boxes[3].GetComponent<MeshRenderer>()!.Material;
        var plain = tile.Color;
        r.m.setMortage(3, true);
        var dim = tile.Color;
        Assert.NotEqual(plain, dim);
        tile.Color = Color.White; // whoever changes it now, a second mortgage must not touch it again
        r.m.setMortage(3, true);
        Assert.Equal(Color.White, tile.Color);
        r.m.setMortage(3, false);
        // The colour after lifting is that of unmortgageMaterial, not the white set just before,
        // so lifting doesn't depend on a remembered colour.
        Assert.Equal(r.f.view.unmortgageMaterial.Color, tile.Color);
        Assert.False(r.f.view.boxes[3].GetComponent<BoxMono>()!.mortgaged);
    }

    /// <summary>
    /// On this layout the mortgage is a separate colour property of the tile material. Lifting must
    /// write the value that belongs to the square, all zeros for square 7 but an opaque colour for
    /// 46 and 0.
    /// </summary>
    [Theory]
    [InlineData(7, 0, 0, 0, 0)]
    [InlineData(46, 43, 229, 20, 255)]
    [InlineData(0, 255, 60, 60, 255)]
    public void On_the_two_ring_board_a_lifted_mortgage_leaves_the_tile_its_own_tint(int square, byte red, byte green, byte blue, byte alpha)
    {
        using var r = new MotionRig("DeepBoard");
        var tile = r.f.view.boxes[square].GetComponent<MeshRenderer>()!.Material;
        r.m.setMortage(square, true);
        Assert.Equal(BoardMotion.MortgagedTint, tile.GetColor(BoardMotion.MortgageColourProperty));
        r.m.setMortage(square, false);
        Assert.Equal(Color.FromBytes(red, green, blue, alpha), tile.GetColor(BoardMotion.MortgageColourProperty));
    }
}

public class MoneyAndSignTests
{
    [Theory]
    [InlineData(-120, "- ", "120")]
    [InlineData(200, "+ ", "200")]
    public void A_money_change_floats_on_the_panel_and_goes(int change, string sign, string amount)
    {
        using var r = new MotionRig();
        var p = MotionRig.player("blue");
        var panel = r.f.view.playerViews["PlayerA"];
        panel.SetActive(true);
        r.m.animateMoney(p, change);
        var label = panel.Transform.Find(change < 0 ? "MoneyMinus" : "MoneyPlus")!.GameObject;
        // The sign is a prefix of its own and the amount is printed without a minus: -120 becomes
        // \"- \", the currency text and 120.
        Assert.Equal(sign + Config.DOLLAR + amount, label.GetComponentInChildren<Platform.Ui.Text>()!.Value);
        // It floats over the panel's texts, not over the pawn picture.
        var picture = panel.Transform.Find("AvatarBGImage")!.GameObject.RectTransform!.ScreenRect;
        var floating = label.RectTransform!.ScreenRect;
        Assert.False(picture.Overlaps(floating));
        // The intersection equals the label's rectangle only when the label lies wholly inside the
        // panel.
        Assert.True(panel.RectTransform!.ScreenRect.Intersect(floating) == floating);
        // The label must still be nearly opaque after one second and be destroyed by 2.1 seconds.
        r.advance(1.0);
        Assert.True(label.GetComponentInChildren<Platform.Ui.Text>()!.Color.A > 0.9f);
        r.advance(1.1);
        Assert.True(label.IsDestroyed);
    }

    [Fact]
    public void A_panel_that_is_missing_gets_no_label()
    {
        using var r = new MotionRig();
        // No panel has this view ID. The trace names the ID, the player and the number of panels,
        // and no exception may escape.
        r.m.animateMoney(MotionRig.player("blue", viewID: "PlayerZ"), 10);
        Assert.Contains("[ERROR] unable to find player PlayerZ id:1num views:8", BoardHarness.trace);
    }

    [Fact]
    public void The_parking_sign_swings_in_once_and_out_when_the_pot_is_empty()
    {
        using var r = new MotionRig();
        var sign = r.f.view.tabela;
        var text = sign.GetComponentInChildren<TextMesh>()!;
        // Tilt and heading are noted before the first swing, to show at the end that only the Z
        // angle has been moved.
        var x = sign.Transform.EulerAngles.X;
        var y = sign.Transform.EulerAngles.Y;
        r.m.setParkingMoney(50);
        r.advance(1.1);
        Assert.Equal(0, Normal(sign.Transform.EulerAngles.Z), 1);
        Assert.Equal(Config.DOLLAR + "50", text.Text);
        // The sign is already in, so a new sum changes its text at once, without waiting for a
        // swing.
        r.m.setParkingMoney(80);
        Assert.Equal(Config.DOLLAR + "80", text.Text);
        r.m.setParkingMoney(0);
        r.advance(1.1);
        Assert.Equal(RotateTabelaMono.OutAngle, Normal(sign.Transform.EulerAngles.Z), 1);
        Assert.Equal("", text.Text);
        // A negative sum arrives while the sign is out. The following 60 must still swing it in.
        r.m.setParkingMoney(-5);
        r.m.setParkingMoney(60);
        r.advance(1.1);
        Assert.Equal(0, Normal(sign.Transform.EulerAngles.Z), 1);
        Assert.Equal(x, sign.Transform.EulerAngles.X, 1);
        Assert.Equal(y, sign.Transform.EulerAngles.Y, 1);
    }

    /// <summary>
    /// Folds an angle into the range from -180 up to but not including 180, so that readings on
    /// either side of 0 compare properly: 350 gives 890 % 360 - 180 = -10.
    /// </summary>
    private static float Normal(float a) => (a % 360 + 540) % 360 - 180;

    /// <summary>
    /// Thickness goes in steps, not in proportion: 100 gives 30 and 999 gives 60. The sum of 1200
    /// is printed without the currency text.
    /// </summary>
    [Theory]
    [InlineData(1200, "1200", 90f)]
    [InlineData(999, "$999", 60f)]
    [InlineData(100, "$100", 30f)]
    [InlineData(40, "$40", 10f)]
    [InlineData(0, "$0", 1f)]
    public void A_money_stack_is_thicker_for_larger_sums(int rent, string text, float thickness)
    {
        Assert.Equal(text.Replace("$", Config.DOLLAR), MoneyAnimateMono.label(rent));
        Assert.Equal(thickness, MoneyAnimateMono.thickness(rent));
    }

    [Fact]
    public void A_money_stack_flies_to_the_receiver_and_goes()
    {
        using var r = new MotionRig();
        var stack = r.m.flyMoney(new Vector3(0, 1, 0), new Vector3(10, 1, 0), 250)!;
        r.advance(1.5);
        // The thickness is the stack's Z scale; 250 falls in the step of 30. The stack is still
        // flying here and is gone 1.6 seconds later.
        Assert.Equal(30, stack.Transform.LocalScale.Z, 1);
        r.advance(1.6);
        Assert.True(stack.IsDestroyed);
    }

    [Fact]
    public void The_coin_burst_plays_at_the_payer()
    {
        using var r = new MotionRig();
        var p = MotionRig.player("blue");
        // A placed pawn gives the burst a definite position to be compared with.
        r.m.placePawn(p, 14);
        r.m.playParticle(p);
        var at = r.pawn(p).Transform.Position;
        Assert.Equal(at, r.f.view.cashParticle.Transform.Position);
        Assert.Equal(new[] { SoundUtils.COIN_DROP }, r.shown.sounds);
        var coins = r.f.view.cashParticle.Transform.Find("Coins")!.GameObject.GetComponent<ParticleSystem>()!;
        r.advance(0.3);
        Assert.True(coins.ParticleCount >= 20);
        Assert.Contains(coins.Particles.ToArray(), c => c.Position.Y > at.Y + 1.2f);
        // They come down on the board round the pawn, never through it, and are gone within two seconds.
        r.advance(1.1);
        Assert.All(coins.Particles.ToArray(), c => Assert.True(c.Position.Y >= at.Y - 1e-3f && Vector3.Distance(c.Position, at) < 4f));
        r.advance(1);
        Assert.False(r.f.view.cashParticle.GetComponentsInChildren<ParticleSystem>().Any(ps => ps.ParticleCount > 0));
    }

    [Fact]
    public void The_jail_dust_waits_for_the_falling_cell_to_touch_the_board_and_spreads_round_it()
    {
        using var r = new MotionRig();
        r.m.playJailCellDown();
        var dust = r.f.view.jailDustParticles.Transform;
        var puff = dust.Find("Puff")!.GameObject.GetComponent<ParticleSystem>()!;
        // A quarter second into the fall there may be no dust yet; after half a second more than
        // 30 particles must be out.
        r.advance(0.25);
        Assert.Equal(0, puff.ParticleCount);
        r.advance(0.25);
        Assert.True(puff.ParticleCount > 30);
        r.advance(0.5);
        // Measures distance on the board plane only, ignoring height, so rising dust doesn't count
        // as spreading. The lower limit of 1.1 keeps the middle of the ring free.
        var flat = (Vector3 v) => new Vector2(v.X - dust.Position.X, v.Z - dust.Position.Z).Length();
        Assert.All(puff.Particles.ToArray(), d => Assert.InRange(flat(d.Position), 1.1f, 4f));
    }

    [Fact]
    public void The_trap_shuts_and_opens_once_each()
    {
        using var r = new MotionRig();
        var trap = r.f.view.trap.GetComponent<TrapMono>()!;
        r.f.view.trap.SetActive(true);
        trap.close();
        // Closing a closed trap must change nothing. If each call turned the hinges by another 90
        // degrees, the angles below would be wrong.
        trap.close();
        r.advance(0.3);
        // The two flaps turn in opposite directions, so -90 reads as 270 on one hinge and as 90 on
        // the other.
        Assert.Equal(270, trap.Transform.Find("Hinge1")!.LocalEulerAngles.Z, 1);
        Assert.Equal(90, trap.Transform.Find("Hinge2")!.LocalEulerAngles.Z, 1);
        trap.open();
        r.advance(0.3);
        Assert.Equal(0, trap.Transform.Find("Hinge1")!.LocalEulerAngles.Z % 360, 1);
        Assert.False(trap.isClosed);
    }
}

public class DiceAndCardTests
{
    [Fact]
    public void The_same_faces_twice_throw_twice()
    {
        using var r = new MotionRig();
        var die = r.f.view.dice1;
        r.m.playDices(3, 3, "", 0, false);
        r.advance(0.05);
        Assert.True(die.Transform.LocalPosition.Y > DiceLook.RestY + 1, "the die falls from above");
        r.advance(1.2);
        Assert.Equal(DiceLook.RestY, die.Transform.LocalPosition.Y, 3);
        Assert.Equal(3, FaceUp(die));
        // The faces haven't changed, so a throw started only by a change of value would leave the
        // dice lying. The height shortly afterwards shows that the fall began again.
        r.m.playDices(3, 3, "", 0, false);
        r.advance(0.05);
        Assert.True(die.Transform.LocalPosition.Y > DiceLook.RestY + 1, "the second throw plays again");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_die_lands_on_the_thrown_face(int face)
    {
        using var r = new MotionRig();
        // The second die gets the face that adds up to seven, so over the six rows both dice land
        // on each face once.
        r.m.playDices(face, 7 - face, "DiceBlue", 0, false);
        r.advance(1.3);
        Assert.Equal(face, FaceUp(r.f.view.dice1));
        Assert.Equal(7 - face, FaceUp(r.f.view.dice2));
    }

    /// <summary>The face whose side of the die mesh points up.</summary>
    private static int FaceUp(GameObject die)
    {
        // The order of the axes must match that of PieceArt.DieFaces, because the index found here
        // is used to look up the face.
        var axes = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        // An axis counts as up within about 18 degrees of vertical. A die that leans further gives
        // 0, which equals none of the thrown faces.
        for (var i = 0; i < 6; i++)
            if (Vector3.Transform(axes[i], die.Transform.Rotation).Y > 0.95f) return PieceArt.DieFaces[i];
        return 0;
    }

    [Fact]
    public void Without_the_speed_die_the_second_die_takes_the_third_ones_place()
    {
        using var r = new MotionRig();
        // The place is read before the throw and compared in X and Z only, since the height
        // changes during the fall.
        var third = r.f.view.dice3.Transform.LocalPosition;
        r.m.playDices(2, 5, "", 0, false);
        Assert.False(r.f.view.dice3.ActiveSelf);
        Assert.Equal(third.X, r.f.view.dice2.Transform.LocalPosition.X, 3);
        Assert.Equal(third.Z, r.f.view.dice2.Transform.LocalPosition.Z, 3);
    }

    [Fact]
    public void With_the_speed_die_all_three_are_thrown()
    {
        using var r = new MotionRig();
        r.m.playDices(2, 5, "", 3, true);
        Assert.True(r.f.view.dice3.ActiveSelf);
        Assert.NotNull(r.f.view.dice3.GetComponent<Platform.Anim.Animator>()!.Controller);
        // The speed die has a material of its own even when the set name is empty.
        Assert.Equal("Dice DiceSpecial", r.f.view.dice3.GetComponent<MeshRenderer>()!.Material.Name);
    }

    [Theory]
    [InlineData(0, 3, false)]
    [InlineData(3, 3, true)]
    public void A_face_of_zero_shows_nothing(int first, int third, bool speed)
    {
        using var r = new MotionRig();
        // The speed row passes 0 for the third die, the other row 0 for the first. Other tests
        // pass a third 0 without the speed die and see no error, so that value matters only when
        // the speed die is thrown.
        r.m.playDices(first, 4, "", speed ? 0 : third, speed);
        Assert.False(r.f.view.dice1.ActiveSelf);
        Assert.Contains("[ERROR] Some dice is 0.", BoardHarness.trace);
    }

    [Fact]
    public void An_unknown_dice_set_keeps_the_dice_as_they_are()
    {
        using var r = new MotionRig();
        // An unknown set is traced, but the throw still leaves the first die visible.
        r.m.playDices(1, 2, "DiceNoSuch", 0, false);
        Assert.Contains("[ERROR] Unable to load dice material: DiceNoSuch", BoardHarness.trace);
        Assert.True(r.f.view.dice1.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_card_turns_up_with_its_text_and_goes_back(bool chance)
    {
        using var r = new MotionRig();
        var card = chance ? r.f.view.luckCard : r.f.view.chestCard;
        var text = "Bank pays you a dividend of fifty. Go straight to the station and collect twice the rent.";
        r.m.playCard(chance, text);
        var movement = card.Transform.Find("Root/Movement")!.GameObject;
        var tm = card.Transform.Find(BoardMotion.CardTextPath)!.GameObject.GetComponent<TextMesh>()!;
        // The printed text has line breaks in place of some spaces; turning them back must give
        // the text without loss.
        Assert.Equal(text, tm.Text.Replace("\n", " "));
        r.advance(1.5);
        Assert.True(movement.ActiveSelf);
        // Face up is a half turn about Z. Taking the absolute value accepts 180 and -180 alike.
        Assert.Equal(180, MathF.Abs(movement.Transform.LocalEulerAngles.Z), 1);
        r.advance(CardLook.ShowTime);
        Assert.False(movement.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 0.15f)]
    [InlineData(false, 0.15f)]
    public void Best_fit_shrinks_a_long_text_and_the_set_size_stays_without_it(bool bestFit, float size)
    {
        var go = new GameObject("T");
        var tm = go.AddComponent<TextMesh>();
        // Thirty words joined by spaces make 269 characters. With best fit the size must fall
        // below 0.15; without it the size stays at exactly that.
        CardLook.setText(tm, string.Join(" ", Enumerable.Repeat("property", 30)), bestFit);
        if (bestFit) Assert.True(tm.CharacterSize < size);
        else Assert.Equal(size, tm.CharacterSize);
    }

    [Fact]
    public void The_offered_dice_hover_and_settle_back_when_the_roll_is_taken()
    {
        using var r = new MotionRig();
        var roll = Utils.FindInactiveGameObject(r.f.view.root, "RollDiceButton")!;
        var die = roll.Transform.Find("DiceR")!;
        // The rest position has to be read before the button is switched on, since the hover
        // starts from then.
        var rest = die.LocalPosition;
        roll.SetActive(true);
        var highest = 0f;
        for (var i = 0; i < 30; i++)
        {
            // Samples one whole period in thirty steps. The peak may fall between two samples,
            // which is why 80 percent of the lift is enough below.
            r.advance(RollCue.Period / 30);
            highest = MathF.Max(highest, die.LocalPosition.Y - rest.Y);
        }
        Assert.InRange(highest, RollCue.Lift * 0.8f, RollCue.Lift + 1e-4f);
        // Switching the button off in mid-hover must put the die back exactly, or each later roll
        // would start from a shifted place.
        roll.SetActive(false);
        Assert.Equal(rest, die.LocalPosition);
    }
}

public class BankruptPawnTests
{
    /// <summary>
    /// An empty pawn name uses the colour's pawn. The horse and the plain pawn explode at once, and
    /// the beer waits 1.7 seconds with a sound of its own.
    /// </summary>
    [Theory]
    [InlineData("", "blue", 0, SoundUtils.PAWN_EXPLOSION)]
    [InlineData("horse", "pink", 0, SoundUtils.PAWN_EXPLOSION)]
    [InlineData("beer", "pink", 1.7, SoundUtils.BEER_EXPLODE)]
    public void Exploding_pawns_vanish_into_their_debris(string pawn, string colour, double delay, string sound)
    {
        using var r = new MotionRig();
        var p = MotionRig.player(colour, pawn);
        var key = r.m.pawnKey(p);
        var go = r.pawn(p);
        go.SetActive(true);
        r.m.placePawn(p, 21);
        var at = go.Transform.Position;
        r.m.bankruptPlayer(p);
        Assert.True(p.bancrpted);
        // Without a delay the pawn is hidden within the call itself; with one it must still be
        // standing.
        Assert.Equal(delay > 0, go.ActiveSelf);
        r.advance(delay + 0.05);
        Assert.False(go.ActiveSelf);
        // The debris is a separate object named after the pawn's key. It appears where the pawn
        // stood and is destroyed when DebrisBurst.Life is over.
        var debris = Utils.FindInactiveGameObject(r.f.view.root, "bankrupt_" + key)!;
        Assert.Equal(at, debris.Transform.Position);
        Assert.Contains(sound, r.shown.sounds);
        r.advance(DebrisBurst.Life + 0.1);
        Assert.True(debris.IsDestroyed);
        Assert.Equal(BoardMotion.BankruptPanelTint, r.f.view.playerViews["PlayerA"].GetComponent<Platform.Ui.Image>()!.Tint);
    }

    [Fact]
    public void The_beer_cracks_before_it_explodes()
    {
        using var r = new MotionRig();
        var p = MotionRig.player("pink", "beer");
        r.pawn(p).SetActive(true);
        r.m.bankruptPlayer(p);
        Assert.Equal(SoundUtils.BEER_SAD, r.shown.sounds[0]);
        r.advance(1.68); // a rising ramp takes a hundred frames
        // The crack value is read at 1.68 seconds, when a ramp of a hundred frames is complete and
        // the explosion at 1.7 has not come yet.
        var holder = r.pawn(p).GetComponent<PawnAnimatorScript>()!.holderMaterial!;
        Assert.Equal(1, holder.GetFloat("_Cracking"), 2);
    }

    [Fact]
    public void The_tower_of_pisa_sighs_then_explodes()
    {
        using var r = new MotionRig();
        var p = MotionRig.player("pink", "pisa");
        r.pawn(p).SetActive(true);
        r.m.bankruptPlayer(p);
        r.advance(0.1);
        // The exact list shows that the sigh comes alone at first, with the explosion following
        // within the next 2.5 seconds.
        Assert.Equal(new[] { SoundUtils.BEER_SAD }, r.shown.sounds);
        r.advance(2.5);
        Assert.Equal(new[] { SoundUtils.BEER_SAD, SoundUtils.PAWN_EXPLOSION }, r.shown.sounds);
    }

    [Fact]
    public void The_palm_dies_sinks_and_fades_without_debris()
    {
        using var r = new MotionRig();
        var p = MotionRig.player("pink", "palm");
        var go = r.pawn(p);
        go.SetActive(true);
        r.m.placePawn(p, 5);
        var y = go.Transform.Position.Y;
        r.m.bankruptPlayer(p);
        var anim = go.GetComponent<PawnAnimatorScript>()!;
        Assert.Equal("Die", anim.lastState);
        r.advance(2.9);
        // After 2.9 seconds the health value has reached 0 but the pawn hasn't moved, so withering
        // comes before sinking.
        Assert.Equal(y, go.Transform.Position.Y, 3);
        Assert.Equal(0, anim.holderMaterial!.GetFloat("_Health"), 2);
        r.advance(5.2);
        // By 8.1 seconds the pawn has sunk by BurySink. It stays active, and no debris object
        // exists for it.
        Assert.Equal(y - PawnAnimatorScript.BurySink, go.Transform.Position.Y, 2);
        Assert.True(go.ActiveSelf);
        Assert.Null(Utils.FindInactiveGameObject(r.f.view.root, "bankrupt_palm"));
    }

    [Theory]
    [InlineData("ball", SoundUtils.BALL_DEFLATE)]
    [InlineData("heels", null)]
    public void Other_model_pawns_stay_in_their_death_pose(string pawn, string? sound)
    {
        using var r = new MotionRig();
        var p = MotionRig.player("pink", pawn);
        r.pawn(p).SetActive(true);
        r.m.bankruptPlayer(p);
        Assert.Equal("Die", r.pawn(p).GetComponent<PawnAnimatorScript>()!.lastState);
        // A null in the row means that no sound at all may be played, not merely that none is
        // checked.
        Assert.Equal(sound == null ? Array.Empty<string>() : new[] { sound }, r.shown.sounds);
        r.advance(1);
        Assert.True(r.pawn(p).ActiveSelf);
    }

    [Fact]
    public void A_bankrupt_without_a_pawn_only_tints_the_panel()
    {
        using var r = new MotionRig();
        // The colour has no pawn, but the view ID still names a panel. The missing pawn must be
        // traced without keeping the panel from its tint.
        r.m.bankruptPlayer(MotionRig.player("nocolour"));
        Assert.Contains("[ERROR] PLAYER PAWN NOT FOUND #2 key::nocolour", BoardHarness.trace);
        Assert.Equal(BoardMotion.BankruptPanelTint, r.f.view.playerViews["PlayerA"].GetComponent<Platform.Ui.Image>()!.Tint);
    }
}

public class PawnAnimatorTests
{
    [Fact]
    public void The_horse_is_happy_after_its_delay_and_back_to_none_two_seconds_later()
    {
        using var r = new MotionRig();
        var horse = r.pawn(MotionRig.player("pink", "horse"));
        horse.SetActive(true);
        var a = horse.GetComponent<PawnAnimatorScript>()!;
        // The first argument is the delay: nothing is heard at 0.9 seconds, the state and its
        // sound are there at 1.1, and two seconds later the pawn is back to None.
        a.Happy(1, true);
        r.advance(0.9);
        Assert.Empty(r.shown.sounds);
        r.advance(0.2);
        Assert.Equal("Happy", a.lastState);
        Assert.Equal(new[] { SoundUtils.HORSE_HAPPY }, r.shown.sounds);
        Assert.True(horse.GetComponent<Platform.Anim.Animator>()!.GetBool("Happy"));
        r.advance(2);
        Assert.Equal("None", a.lastState);
    }

    /// <summary>
    /// The ball is made of two exclusive parts. Each row checks both, as showing the new part
    /// without hiding the other would leave the two overlapping.
    /// </summary>
    [Theory]
    [InlineData("Die", "Pawn_Ball_SadBankrupt", "Pawn_Ball")]
    [InlineData("Idle", "Pawn_Ball", "Pawn_Ball_SadBankrupt")]
    public void The_ball_shows_only_the_part_of_its_state(string state, string shownPart, string hiddenPart)
    {
        using var r = new MotionRig();
        var ball = r.pawn(MotionRig.player("pink", "ball"));
        ball.GetComponent<PawnAnimatorScript>()!.Apply(state, false);
        Assert.True(Utils.FindInactiveGameObject(ball, shownPart)!.ActiveSelf);
        Assert.False(Utils.FindInactiveGameObject(ball, hiddenPart)!.ActiveSelf);
    }

    [Fact]
    public void A_health_ramp_after_its_delay_reaches_zero_about_a_second_later()
    {
        using var r = new MotionRig();
        var pawn = r.pawn(MotionRig.player("pink", "smile"));
        pawn.SetActive(true);
        var a = pawn.GetComponent<PawnAnimatorScript>()!;
        var m = a.holderMaterial!;
        // The ramp runs from 1 to 0 after a delay of 0.3 seconds. It is part way down at 1.1
        // seconds and finished at 1.4.
        a.AnimateShader(0.3f, m, "_Health", 0, false, 0);
        r.advance(0.3);
        Assert.Equal(1, m.GetFloat("_Health"), 2);
        r.advance(0.8);
        Assert.InRange(m.GetFloat("_Health"), 0.01f, 0.4f);
        r.advance(0.3);
        // Compared without tolerance: the ramp must end on its target exactly, not merely close to
        // it.
        Assert.Equal(0, m.GetFloat("_Health"));
    }

    /// <summary>
    /// Each touch has a row that switches it on and one that keeps it off, so a part left
    /// permanently on or off fails one of the two.
    /// </summary>
    [Theory]
    [InlineData("eifell", "Idle", "IdleSparkle", true)]
    [InlineData("eifell", "None", "IdleSparkle", false)]
    [InlineData("heels", "Happy", "StarSparkle", true)]
    [InlineData("heels", "Sad", "StarSparkle", false)]
    [InlineData("skull", "Sad", "EyeGlowSad", true)]
    [InlineData("skull", "Idle", "EyeGlowSad", false)]
    public void Pawn_touches_by_state(string pawn, string state, string part, bool on)
    {
        using var r = new MotionRig();
        var go = r.pawn(MotionRig.player("pink", pawn));
        go.GetComponent<PawnAnimatorScript>()!.Apply(state, false);
        Assert.Equal(on, Utils.FindInactiveGameObject(go, part)!.ActiveSelf);
    }

    [Fact]
    public void A_turn_idles_its_player_and_stops_the_one_that_idled()
    {
        using var r = new MotionRig();
        var a = MotionRig.player("blue", id: 1);
        var b = MotionRig.player("pink", "horse", id: 2);
        var c = MotionRig.player("green", id: 3);
        // The third player is sad before the turns begin. Passing the turn may stop only a pawn
        // that idles, so this state has to survive both calls.
        r.pawn(c).GetComponent<PawnAnimatorScript>()!.Apply("Sad", false);
        r.m.showTurn(a, new[] { a, b, c });
        r.m.showTurn(b, new[] { a, b, c });
        Assert.Equal(new[] { "None", "Idle", "Sad" }, new[] { a, b, c }.Select(p => r.pawn(p).GetComponent<PawnAnimatorScript>()!.lastState));
        Assert.Contains(SoundUtils.HORSE_IDLE, r.shown.sounds);
    }

    [Fact]
    public void A_rent_makes_the_payer_sad_and_the_receiver_happy_while_the_money_flies()
    {
        using var r = new MotionRig();
        var payer = MotionRig.player("blue", id: 1);
        var receiver = MotionRig.player("pink", "devil", id: 2);
        r.m.placePawn(payer, 5);
        r.m.placePawn(receiver, 9);
        r.pawn(payer).SetActive(true);
        r.pawn(receiver).SetActive(true);
        // Both moods and both sounds are checked before any time passes, so they must be set
        // within the call.
        r.m.rentEffect(payer, receiver, 300);
        Assert.Equal("Sad", r.pawn(payer).GetComponent<PawnAnimatorScript>()!.lastState);
        Assert.Equal("Happy", r.pawn(receiver).GetComponent<PawnAnimatorScript>()!.lastState);
        // The coin sound comes first, then that of the receiving devil; the sad payer with a plain
        // pawn adds none.
        Assert.Equal(new[] { SoundUtils.COIN_DROP, SoundUtils.DEVIL_HAPPY }, r.shown.sounds);
        var stack = Utils.FindInactiveGameObject(r.f.view.root, "Money")!;
        r.advance(3.1);
        Assert.True(stack.IsDestroyed);
        // The payer's sadness ends by itself, without a further call, by the time the money has
        // arrived.
        Assert.Equal("None", r.pawn(payer).GetComponent<PawnAnimatorScript>()!.lastState);
    }

    [Fact]
    public void Every_pawn_plays_every_state()
    {
        using var r = new MotionRig();
        foreach (var key in PawnArt.Catalogue.Concat(PawnArt.ColourKeys))
        {
            var go = r.f.view.playerPawns[key];
            go.SetActive(true);
            var animator = go.GetComponent<Platform.Anim.Animator>()!;
            foreach (var state in PawnAnimatorScript.States)
            {
                go.GetComponent<PawnAnimatorScript>()!.Apply(state, false);
                // Gives the animator time to blend into the new state before it is asked which one
                // it is in.
                r.advance(0.3);
                Assert.True(animator.IsInState(state), key + " " + state);
            }
        }
    }
}

public class SideMarkTests
{
    /// <summary>
    /// Trap and bed are shifted from the centre of the square and turned to face its side, with
    /// different shifts for the two. Squares from 40 on are passed as inner ones.
    /// </summary>
    [Theory]
    [InlineData(25, true, -0.38f, 0.11f, 90f)]
    [InlineData(47, false, 0f, 0.4f, 270f)]
    [InlineData(20, true, -0.38f, 0.66f, 0f)]
    [InlineData(10, false, -0.5f, 0.93f, 270f)]
    [InlineData(35, true, -0.8f, 0.6f, 0f)]
    [InlineData(3, false, -0.5f, 0.53f, 180f)]
    [InlineData(63, true, 0f, 0f, 90f)]
    public void Trap_and_bed_sit_by_the_sides_of_their_square(int square, bool isTrap, float dx, float dz, float yaw)
    {
        // Three different coordinates, none of them 0, show up a swapped axis or a forgotten
        // offset; the height must come through unchanged.
        var cell = new Vector3(4, 1, 7);
        var (p, angle) = BoardSides.trapBedPlace(cell, square, square >= 40, isTrap);
        Assert.Equal(cell.X + dx, p.X, 3);
        Assert.Equal(cell.Z + dz, p.Z, 3);
        Assert.Equal(cell.Y, p.Y, 3);
        Assert.Equal(yaw, angle);
    }

    /// <summary>
    /// The corners 10, 20 and 30 belong to two sides each, in path order. Inner squares 47 and 58
    /// have one side, and 63 has none, which gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(10, "AB")]
    [InlineData(20, "BC")]
    [InlineData(30, "CD")]
    [InlineData(47, "B")]
    [InlineData(58, "C")]
    [InlineData(63, "")]
    public void Squares_lie_on_their_sides(int square, string sides)
        => Assert.Equal(sides, string.Concat(BoardSides.of(square, square >= 40)));
}
