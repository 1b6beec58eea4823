/*
 * Plays the strategy cards aimed at another player through the screen of a solo game and checks
 * their outcome in the engine's own player data. The theory stages a known position, puts one card
 * in the player's hand, clicks its row and then the robot's pawn, and leaves it to done to judge
 * the engine state. The fact hands the play to the screen's driver and watches the applied
 * commands for one of the same cards. Both tests read the targeted list, so a card added there
 * also needs an arm in done.
 */
using Gorvane.board;
using Gorvane.engine;
using Gorvane.Platform.Ui;

namespace Gorvane.Tests.Board;

/// <summary>The cards that target a player, played from the screen in a solo game: the card, then the robot's pawn.</summary>
public class StrategyTargetTests
{
    /// <summary>
    /// The two squares differ from each other and from 0 and 20, which done expects for start and
    /// parking, so a card that moves nobody cannot pass those cases.
    /// </summary>
    private const int MINE = 5, THEIRS = 12;

    /// <summary>
    /// Each id is also the name of the card's row on the screen and the key of its arm in done; an
    /// id without an arm gives false, and its case fails when the wait runs out.
    /// </summary>
    private static readonly string[] targeted =
    {
        "brown_gotolocofanotherplayer", "brown_swap_place_with_other_player", "purple_steal", "red_put_plr_in_jail",
        "red_put_plr_in_parking", "red_put_plr_start", "red_put_plr_toyou",
    };

    /// <summary>
    /// MemberData needs a public static member, so the private list is wrapped here, giving one
    /// test case per id.
    /// </summary>
    public static TheoryData<string> Cards => new(targeted);

    // What each card does to the player (me) and the robot, seen in the engine.
    private static bool done(string card, PlrData me, PlrData robot, int myMoney, int robotMoney) => card switch
    {
        "brown_gotolocofanotherplayer" => me.placeIndex == THEIRS && robot.placeIndex == THEIRS,
        "brown_swap_place_with_other_player" => me.placeIndex == THEIRS && robot.placeIndex == MINE,
        "purple_steal" => me.money == myMoney + 250 && robot.money == robotMoney - 250,
        "red_put_plr_in_jail" => robot.placeIndex == RulesAmounts.JAIL_SQUARE && robot.jailNumTurnsSkip > 0,
        "red_put_plr_in_parking" => robot.placeIndex == 20,
        "red_put_plr_start" => robot.placeIndex == 0,
        "red_put_plr_toyou" => robot.placeIndex == MINE,
        _ => false,
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_card_against_a_player_is_played_by_clicking_the_robots_pawn(string card)
    {
        using var h = new BoardHarness(3);
        Gorvane.foundation.Texts.inst.loadLanguage("EN", Gorvane.Platform.Assets.Resources.LoadText);
        h.host.FrameSeconds = 0.1;
        var parameters = BoardHarness.solo("1");
        parameters["strategyCards"] = "true";
        var s = h.load(parameters);
        var e = s._singlePlayerController!;
        var meID = SinglePlayerServer.PLAYER_ID;
        // The visible roll button is awaited as well as the engine's turn, so the position is
        // changed only once the screen has caught up.
        Assert.True(h.stepUntil(() => s.gameStarted && e.currentPlayerID == meID && s.rollButtonGO is { ActiveInHierarchy: true }, 4000),
            "the player's turn did not come");
        // The turn's own card offer lands first; the test's hand replaces it.
        h.advance(3);
        // Single throws unless there is exactly one opponent, which keeps the target unambiguous.
        var robotVO = s.players.Single(p => p.playerID != meID);
        var me = e.getPlrData(meID)!;
        var robot = e.getPlrData(robotVO.playerID)!;
        me.placeIndex = MINE;
        robot.placeIndex = THEIRS;
        // Balances are taken just before the play because purple_steal is judged by difference:
        // from 1000 and 900 it must reach 1250 and 650.
        var (myMoney, robotMoney) = (me.money, robot.money);
        me.strategyCards = new[] { card };
        e.sendStrategyCards(meID, 0, "");
        Assert.True(h.stepUntil(() => s.strategyCardsHolder?.Transform.Find(card) is { GameObject.ActiveInHierarchy: true }, 100), "the card row did not show");
        h.frames(2);

        var shown = s.strategyCardsHolder!.Transform.Find(card)!;
        Assert.Equal((TimerTopic.cardName(card), TimerTopic.cardEffect(card)),
            (shown.Find("Text")!.GameObject.GetComponent<Text>()!.Value, shown.Find("Info")!.GameObject.GetComponent<Text>()!.Value));
        // The ids contain underscores, so one in the wording would mean that a raw key is being
        // shown.
        Assert.DoesNotContain("_", TimerTopic.cardName(card) + TimerTopic.cardEffect(card));
        // The card shows its picture.
        Assert.NotNull(shown.Find("Picture")?.GameObject.GetComponent<Image>()?.Sprite);
        var image = shown.Find("Image")!.GameObject.GetComponent<Image>()!;
        h.host.ClickAt(image.Rect.ScreenRect.Center);
        Assert.Equal(card, s.timer.playingStrategyCard?.id);
        h.advance(1.5);
        // A robot without a pawn of its own is clicked by its colour, so a colorID of 2 gives the
        // collider default_2.
        var pawn = robotVO.pawnID == "" ? "default_" + robotVO.colorID : robotVO.pawnID;
        h.clickCollider(pawn);

        Assert.Null(s.timer.playingStrategyCard);
        var notice = s.strategyPanel!.Transform;
        Assert.True(h.stepUntil(() => notice.GameObject.ActiveSelf, 100), "no notice of the played card");
        Assert.Equal((TimerTopic.cardName(card), TimerTopic.cardEffect(card)),
            (notice.Find("Panel")!.Find("Card")!.Find("Text")!.GameObject.GetComponent<Text>()!.Value,
             notice.Find("Panel")!.Find("InfoText")!.GameObject.GetComponent<Text>()!.Value));
        Assert.True(h.stepUntil(() => done(card, me, robot, myMoney, robotMoney), 400),
            $"{card}: me at {me.placeIndex} with {me.money}, the robot at {robot.placeIndex} with {robot.money}");
    }

    [Fact]
    public void The_driver_plays_the_cards_it_holds_and_a_player_card_by_its_pawn()
    {
        using var h = new BoardHarness(3);
        h.host.FrameSeconds = 0.1;
        var parameters = BoardHarness.solo("1|1");
        parameters["strategyCards"] = "true";
        var s = h.load(parameters);
        var meID = SinglePlayerServer.PLAYER_ID;
        string? played = null;
        h.handler.applied += (_, m) =>
        {
            // Plays by the robot are ignored, and a null cardID becomes an empty string, which is
            // not in the list.
            if (m is Gorvane.protocol.StrategyCardPlayedCmd { } c && c.playerID == meID && targeted.Contains(c.cardID ?? "")) played = c.cardID;
        };
        var ended = false;
        var driver = s.drive((_, _) => ended = true);
        // The wait also stops when the game ends, so the next assertion is what tells a played
        // card from a game that finished without one.
        Assert.True(h.stepUntil(() => played != null || ended, 200000), "the driver played no card against a player");
        Assert.NotNull(played);
        Assert.Contains("pawn", driver.presses);
    }
}
