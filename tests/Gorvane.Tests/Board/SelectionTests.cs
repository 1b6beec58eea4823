/*
 * Exercises the modes in which the player picks squares on the board: build, sell, mortgage,
 * redeem, tornado, trap or bed, and olympics, along with team checks and card texts. SelectionRig
 * loads an online board, puts it in the middle of a game and records outgoing requests. A test
 * sets permissions and offered lands on the scene, enters a mode by button or command, clicks a
 * square, and then reads the requests, flags and square tints. No server answers, so a land's
 * state changes only where a test or the scene itself changes it.
 */
using Gorvane.board;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.protocol;

namespace Gorvane.Tests.Board;

/// <summary>An online board with the own player to move and no server behind it: what the screen sends is recorded.</summary>
internal sealed class SelectionRig : IDisposable
{
    public readonly BoardHarness h = new();
    public readonly FakeGameConnection c;
    public readonly GorvaneScene scene;
    public readonly PlayerVO me = new() { playerID = 1, username = "Ana", money = 1500, colorID = "pink" };
    public readonly PlayerVO other = new() { playerID = 2, username = "Bo", money = 1500, colorID = "blue" };

    /// <summary>
    /// The order matters: window size and layout are set before the load that builds the board, and
    /// the connection exists before the online start looks for it. Players and flags are filled in
    /// afterwards, in place of the commands a server would send. The final frame lets the scene
    /// take up that state.
    /// </summary>
    public SelectionRig(string layout = "regular", int width = 1280, int height = 720)
    {
        h.host.Resize(width, height);
        h.model.gameType = layout;
        c = h.connect();
        scene = h.load(BoardHarness.online(7));
        scene.players = new List<PlayerVO> { me, other };
        h.model.player = me;
        scene.currentPlayerID = me.playerID;
        // The game is under way: the handler applies what comes.
        scene.playersInfoReceived = scene.gameStarted = true;
        // ...past its opening flight, which would otherwise wait for a start command.
        scene.introFlight?.stop();
        h.frames();
    }

    /// <summary>Applies a command as the server's would be, then lets two frames pass.</summary>
    public void command(string name, Message message)
    {
        // Goes through the handler, with the model's own room number, so the command takes the
        // path of a received one instead of calling the scene directly.
        h.handler.handleCommand(name, message, h.model.roomID);
        h.frames(2);
    }

    /// <summary>The game requests sent since the start (the room's "ready" left out).</summary>
    public List<(string name, string frame)> requests
    {
        // Copied into a new list under the lock, so the result is a snapshot that later sends or
        // clearRequests do not change.
        get { lock (c.sent) return c.sent.Where(s => s.cmdName != "ready").Select(s => (s.cmdName, s.frame)).ToList(); }
    }

    /// <summary>
    /// Keeps "ready", which the requests property leaves out anyway, so requests is empty right
    /// after this call.
    /// </summary>
    public void clearRequests() { lock (c.sent) c.sent.RemoveAll(s => s.cmdName != "ready"); }

    /// <summary>
    /// The square must hold a land; a card of another type fails the cast.
    /// </summary>
    public LandVO land(int square) => (LandVO)scene.getPropertyCardByID("land" + square, false, false)!;

    /// <summary>The first colour group with three lands, by square.</summary>
    public int[] groupOfThree()
    {
        // First throws when no colour has exactly three lands. The squares come in the order of
        // propertyCards, and tests address them by index 0 to 2, not by square number.
        var lands = scene.propertyCards.OfType<LandVO>().ToList();
        var colour = lands.GroupBy(l => l.colorID).First(g => g.Count() == 3).Key;
        return lands.Where(l => l.colorID == colour).Select(l => l.getLandID()).ToArray();
    }

    /// <summary>
    /// Reads the material of the rendered box, so the tests check the colour on the board and not
    /// just a selection flag.
    /// </summary>
    public Color tint(int square) => scene.boardView!.boxes[square].GetComponent<MeshRenderer>()!.Material.Color;

    /// <summary>Lit squares pulse between white and a warm glow: full red either way, unlike a dimmed one.</summary>
    public bool lit(int square) => tint(square).R > 0.99f;

    public void click(int square) => scene.onBoxClickAt(square);

    public void Dispose() => h.Dispose();
}

public class SelectionTests
{
    /// <summary>
    /// Gives the squares to the own player with the house counts at the same index, so houses needs
    /// at least as many entries as squares.
    /// </summary>
    private static void own(SelectionRig r, int[] squares, params int[] houses)
    {
        for (var i = 0; i < squares.Length; i++)
        {
            var l = r.land(squares[i]);
            l.ownerID = r.me.playerID;
            // A hotel is stored as no houses plus the flag. For 5, 4, 4 the first land gets
            // numHouses 0 and hasHotel true, the others 4 and false.
            l.numHouses = houses[i] == 5 ? 0 : houses[i];
            l.hasHotel = houses[i] == 5;
        }
    }

    // Houses per land of the group (5 = hotel), the land clicked, whether a build and a sale are sent.
    public static TheoryData<int[], int, bool, bool> evenBuilding => new()
    {
        { new[] { 2, 2, 1 }, 2, true, false },
        { new[] { 2, 2, 1 }, 0, false, true },
        { new[] { 2, 2, 1 }, 1, false, true },
        { new[] { 5, 4, 4 }, 0, false, true },
        { new[] { 5, 4, 4 }, 1, true, false },
        { new[] { 0, 0, 0 }, 0, true, false },
    };

    /// <summary>
    /// Building is allowed on a land with the fewest houses of its group, selling on one with the
    /// most. With 2, 2, 1 a click on index 2 builds and one on index 0 sells. With 5, 4, 4 the
    /// hotel ranks above four houses, so index 0 sells and index 1 builds. With 0, 0, 0 there is
    /// nothing to sell.
    /// </summary>
    [Theory, MemberData(nameof(evenBuilding))]
    public void Houses_are_built_and_sold_evenly_within_a_group(int[] houses, int clicked, bool builds, bool sells)
    {
        using var r = new SelectionRig();
        var group = r.groupOfThree();
        own(r, group, houses);
        r.scene.canBuild = true;
        // The whole group is offered for both actions, so when a click sends nothing the
        // even-building rule is the cause and not a missing offer.
        r.scene.buildOnLands = r.scene.sellOnLands = group.Select(i => "land" + i).ToArray();

        r.scene.onBuildClick(null);
        Assert.True(r.scene.buildEnabled);
        r.click(group[clicked]);
        Assert.Equal(builds, r.requests.Any(q => q.name == "build" && q.frame.Contains("\"landID\":" + group[clicked])));

        r.clearRequests();
        // Leaves the build mode first; the flags are then checked to show that only the sale is
        // open.
        r.scene.onDismissClick();
        r.scene.onSellClick();
        Assert.True(r.scene.sellEnabled);
        Assert.False(r.scene.buildEnabled);
        r.click(group[clicked]);
        Assert.Equal(sells, r.requests.Any(q => q.name == "sell"));
    }

    [Fact]
    public void A_build_selection_lights_only_the_offered_squares_and_ignores_the_others()
    {
        using var r = new SelectionRig();
        var group = r.groupOfThree();
        own(r, group, 0, 0, 0);
        r.scene.canBuild = true;
        // Just the first land of the group is offered although all three are owned, so the second
        // must be dimmed and dead to clicks.
        r.scene.buildOnLands = new[] { "land" + group[0] };
        r.scene.onBuildClick(null);
        Assert.True(r.lit(group[0]));
        Assert.Equal(GorvaneScene.DimTint, r.tint(group[1]));
        Assert.True(r.scene.infoCard!.shown);
        r.click(group[1]);
        Assert.Empty(r.requests);
        r.scene.onDismissClick();
        // Leaving the mode has to undo the dimming as well as hide the info card.
        Assert.Equal(Color.White, r.tint(group[1]));
        Assert.False(r.scene.infoCard.shown);
    }

    /// <summary>
    /// The price is compared with its fraction kept. A mortgage of 100 costs 110, so 109 is too
    /// little. A mortgage of 275 costs 302.5, so 302 is refused and 303 is enough; rounding down
    /// would let 302 through.
    /// </summary>
    [Theory]
    [InlineData(100, 110, true)]
    [InlineData(100, 109, false)]
    [InlineData(275, 302, false)]
    [InlineData(275, 303, true)]
    public void Redeeming_costs_the_mortgage_and_a_tenth_unrounded(int mortgage, int money, bool sent)
    {
        using var r = new SelectionRig();
        var square = r.groupOfThree()[0];
        var land = r.land(square);
        land.ownerID = r.me.playerID;
        land.mortage = mortgage;
        land.isMortaged = true;
        r.me.money = money;
        // The land is owned, mortgaged and offered at this point, which leaves the money as the
        // only reason for a refusal.
        r.scene.unmortageAvailableLands = new[] { "land" + square };
        r.scene.onRedeemClick();
        r.click(square);
        Assert.Equal(sent, r.requests.Any(q => q.name == "mortage_unmortage" && q.frame.Contains("\"mortaging\":false")));
    }

    [Fact]
    public void A_land_with_a_house_is_not_mortgaged_even_when_offered()
    {
        using var r = new SelectionRig();
        var group = r.groupOfThree();
        own(r, group, 1, 0, 0);
        // All three lands are offered, so the refusal of the first comes from its house. The
        // second has none and is accepted, even though its neighbour in the group is built on.
        r.scene.mortageAvailableLands = group.Select(i => "land" + i).ToArray();
        r.scene.onMortgageClick();
        r.click(group[0]);
        Assert.Empty(r.requests);
        r.click(group[1]);
        Assert.Single(r.requests, q => q.name == "mortage_unmortage" && q.frame.Contains("\"mortaging\":true"));
    }

    /// <summary>
    /// The clicked square is always in the offered list, so only the size of the board can stop it.
    /// Square 45 exists on DeepBoard but not on the regular board, and 64 is past the end of
    /// DeepBoard too.
    /// </summary>
    [Theory]
    [InlineData("regular", 45, false)]
    [InlineData("DeepBoard", 45, true)]
    [InlineData("DeepBoard", 64, false)]
    public void Squares_beyond_the_board_are_ignored(string layout, int square, bool sent)
    {
        using var r = new SelectionRig(layout);
        r.scene.selectTornadoHit(new[] { square });
        r.click(square);
        Assert.Equal(sent, r.requests.Any(q => q.name == "hit"));
    }

    /// <summary>
    /// The refusal does not depend on the window, but the camera does: at 1024 by 768 (4:3) the
    /// view goes from "3d" to "main", and at 1280 by 720 (16:9) it stays in "3d".
    /// </summary>
    [Theory]
    [InlineData(1024, 768, "main")]
    [InlineData(1280, 720, "3d")]
    public void Building_without_permission_explains_why_and_still_moves_the_camera(int width, int height, string viewAfter)
    {
        using var r = new SelectionRig(width: width, height: height);
        r.scene.viewMode = "3d";
        r.scene.canBuild = false;
        r.scene.onBuildClick(null);
        Assert.Equal(GorvaneScene.BUILD_PERMISSION_TEXT, r.h.shown.last);
        Assert.False(r.scene.buildEnabled);
        Assert.Equal(viewAfter, r.scene.viewMode);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_dismiss_button_stays_away_while_the_for_sale_dialog_is_up(bool forSale, bool dismissShown)
    {
        using var r = new SelectionRig();
        // Set before the selection opens, because opening it is what decides whether the dismiss
        // button appears. The mode itself is entered in both rows.
        r.scene.root!.Transform.Find("2DCanvas/ForSalePanel")!.GameObject.SetActive(forSale);
        r.scene.canBuild = true;
        // The for-sale dialog blocks the build button, so the selection opens as the sale's own entry does.
        r.scene.showBuildOrSellPanel(true, Array.Empty<string>());
        Assert.Equal(dismissShown, r.scene.dismissButton!.ActiveSelf);
        Assert.True(r.scene.buildEnabled);
    }

    [Fact]
    public void Entering_a_mode_clears_every_other()
    {
        // Moves from sale to trap to olympics without dismissing in between, so each entry has to
        // switch off the flag of the mode before it.
        using var r = new SelectionRig();
        r.scene.onSellClick();
        r.scene.selectTrapBed(new[] { 3 }, true);
        Assert.False(r.scene.sellEnabled);
        Assert.True(r.scene.trapSelectionEnabled);
        r.scene.selectOlympics(new[] { 3 });
        Assert.False(r.scene.trapSelectionEnabled);
        Assert.True(r.scene.olympicsSelectionEnabled);
    }

    [Fact]
    public void A_tornado_hits_one_offered_square_once()
    {
        using var r = new SelectionRig();
        r.command("tornado_please", new TornadoPlease(new List<int> { 12, 14 }));
        Assert.True(r.lit(12));
        Assert.True(r.lit(14));
        Assert.Equal(GorvaneScene.DimTint, r.tint(13));

        // A click on a square that was not offered sends nothing and leaves the mode open, so the
        // click on 14 still counts.
        r.click(13);
        Assert.Empty(r.requests);
        r.click(14);
        var hit = Assert.Single(r.requests);
        Assert.Equal("hit", hit.name);
        Assert.Contains("\"landID\":14", hit.frame);
        Assert.Equal(Color.White, r.tint(13));
        Assert.False(r.scene.hitEnabled);

        // The hit has closed the mode, so a second click on the same offered square must not add a
        // request.
        r.click(14);
        Assert.Single(r.requests);
    }

    [Fact]
    public void A_bed_choice_sends_a_bed_and_clears_only_the_bed_flag()
    {
        using var r = new SelectionRig();
        r.command("trap_bed_select", new TrapBedSelectCmd { lands = new List<int> { 7, 22 }, isTrap = false });
        Assert.True(r.scene.bedSelectionEnabled);
        Assert.False(r.scene.trapSelectionEnabled);
        // Set by hand so that both flags are on. Otherwise the test could not tell clearing the
        // bed flag from clearing both.
        r.scene.trapSelectionEnabled = true;
        r.scene.trapBedOn(22, false);
        var q = Assert.Single(r.requests);
        Assert.Equal("trap_bed_request", q.name);
        Assert.Contains("\"isTrap\":false", q.frame);
        Assert.False(r.scene.bedSelectionEnabled);
        Assert.True(r.scene.trapSelectionEnabled);
    }

    // Team games, the pair of players asked, the answer; 9 is not at the table.
    public static TheoryData<bool, int, int, bool> sameTeam => new()
    {
        { true, 1, 2, true },
        { true, 1, 1, true },
        { true, 1, 3, false },
        { false, 1, 2, false },
        { false, 1, 1, false },
        { true, 1, 9, false },
    };

    /// <summary>
    /// Players 1 and 2 are in team 2 and player 3 is in team 1. With teams off even a player paired
    /// with himself gives false, and an unknown player gives false plus a trace line naming both
    /// ids.
    /// </summary>
    [Theory, MemberData(nameof(sameTeam))]
    public void Team_mates_share_a_team(bool teams, int a, int b, bool same)
    {
        using var r = new SelectionRig();
        r.scene.isTeams = teams;
        r.me.teamID = 2;
        r.other.teamID = 2;
        r.scene.players.Add(new PlayerVO { playerID = 3, teamID = 1 });
        Assert.Equal(same, r.scene.isSameTeam(a, b));
        if (b == 9) Assert.Contains("[ERROR] empty plrData for: 1 or 9", BoardHarness.trace);
    }

    [Fact]
    public void The_same_player_is_his_own_team_even_without_a_team_id_and_a_stranger_has_team_0()
    {
        using var r = new SelectionRig();
        r.scene.isTeams = true;
        // With no team id, 1 and 1 can match only by being the same player. The pair 1 and 2
        // differs, 0 against 3.
        r.me.teamID = 0;
        r.other.teamID = 3;
        Assert.True(r.scene.isSameTeam(1, 1));
        Assert.False(r.scene.isSameTeam(1, 2));
        Assert.Equal(3, r.scene.getTeam(2));
        Assert.Equal(0, r.scene.getTeam(9));
        Assert.Contains("[ERROR] empty getTeam for: 9", BoardHarness.trace);
        // Player 2 still has teamID 3, yet getTeam gives 0 once team play is off.
        r.scene.isTeams = false;
        Assert.Equal(0, r.scene.getTeam(2));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("heels", true)]
    [InlineData("skull", false)]
    [InlineData("horse", false)]
    public void Some_pawns_carry_their_material_on_a_child(string pawn, bool onRoot)
        => Assert.Equal(onRoot, GorvaneScene.isPawnMaterialOnRoot(new PlayerVO { pawnID = pawn }));

    [Theory]
    [InlineData("world", "yellow3", "blue1")]
    [InlineData("", "yellow3", "blue1")]
    [InlineData("usa", "usa_yellow3", "usa_blue1")]
    public void Card_texts_name_the_streets_of_the_name_set(string nameType, string pinkKey, string greenKey)
    {
        // The lookup wraps the key in brackets instead of translating it, so the result shows
        // which text key was asked for. The colour in a placeholder can differ from the one in its
        // key: pink3 reads yellow3, and usa_yellow3 with the "usa" set.
        var p = GorvaneScene.cardPlaceholders(nameType, k => "<" + k + ">");
        Assert.Equal("<" + pinkKey + ">", p["pink3"]);
        Assert.Equal("<" + greenKey + ">", p["green3"]);
        Assert.Equal(nameType == "usa" ? "<usa_red2>" : "<red2>", p["red2"]);
    }

    [Fact]
    public void A_drawn_card_is_shown_with_its_street_and_another_players_immunity_brings_no_shield()
    {
        using var r = new SelectionRig();
        // Loaded before the command, since the text on the card and the expected street name both
        // come from Texts.
        Texts.inst.loadLanguage("EN", Gorvane.Platform.Assets.Resources.LoadText);
        r.command("player_chance_card", new PlayerChanceCardCmd(1, "chance_gotopink3"));
        r.h.advance(0.5);
        // the chance card on the board turns over with the street's name in its text
        var card = r.scene.boardView!.luckCard.Transform.Find(BoardMotion.CardTextPath)!.GameObject.GetComponent<TextMesh>()!;
        // Spaces and line breaks are removed on both sides, because the card may wrap the street
        // name over several lines.
        Assert.Contains(Texts.inst.get("yellow3").Replace(" ", ""), card.Text.Replace("\n", "").Replace(" ", ""));

        // The turn passes to player 2, so the immunity belongs to him. The own player's flag must
        // still be false after three seconds.
        r.scene.currentPlayerID = 2;
        r.command("player_chance_card", new PlayerChanceCardCmd(2, "chance_immunity"));
        r.h.advance(3);
        Assert.False(r.me.hasImmunity);
    }
}
