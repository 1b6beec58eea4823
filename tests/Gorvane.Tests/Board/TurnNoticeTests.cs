/*
 * Checks that events of a turn lead to the right dialog, button or status text on the board. A
 * Table sets up a two-player online game, and the helpers turn and rolled send the engine's
 * commands to it in the order a real turn has. One theory runs the named cases, each with a fresh
 * Table and its own assertions. The two auction cases share a branch and differ in what causes the
 * auction: the game's mode or the kind of land.
 */
using Gorvane.board;
using Gorvane.foundation;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.Tests.Board;

/// <summary>What the board shows the player for jail, a double, a failed jail roll and a purchase that goes straight to auction.</summary>
public class TurnNoticeTests
{
    private const int Room = 33;
    private const int Me = 9;
    private const int Other = 12;

    private sealed class Table : IDisposable
    {
        public readonly BoardHarness h = new();
        public readonly FakeGameConnection c;
        public readonly GorvaneScene scene;

        /// <summary>
        /// Stops after the start command without giving anyone the turn, so each case chooses who
        /// moves first and whether from jail.
        /// </summary>
        public Table(bool auctionMode)
        {
            c = h.connect();
            scene = h.load(BoardHarness.online(Room));
            h.model.selfPlayerInfo.id = Me;
            var ids = new[] { Me, Other };
            send("players_info", new PlayersInfoCmd(ids.Select(id => new PlayerInfo { id = id, nickname = "P" + id, extras = new Extras() }).ToList(), "regular"));
            send("start", new StartCmd
            {
                timeToThink = 60, startMoney = 1500, places = ids.ToList(), auctionMode = auctionMode,
                playerColors = new List<PlayerColorCmd> { new(Me, "pink"), new(Other, "blue") },
            });
            h.advance(1);
        }

        public void send(string name, Message message)
        {
            h.handler.handleCommand(name, message, Room);
            h.frames(2);
        }

        public bool shown(string path) => scene.isShown(path);

        /// <summary>
        /// Reads the first text under the status image, inactive ones included, so it returns a
        /// value even while the status is hidden.
        /// </summary>
        public string status => scene.root!.Transform.Find("2DCanvas/StatusImage")!.GameObject.GetComponentInChildren<Text>(true)!.Value;

        public int sent(string name) { lock (c.sent) return c.sent.Count(s => s.cmdName == name); }

        public void Dispose() => h.Dispose();
    }

    private static void turn(Table t, int id, bool inJail = false) => t.send("current_player_turn", new CurrentPlayerCmd(id, true, inJail, false));

    /// <summary>
    /// A negative moveTo stands for a roll that doesn't move the pawn: the two flags at the end are
    /// opposites taken from its sign. The four seconds let the roll and any move finish.
    /// </summary>
    private static void rolled(Table t, int d1, int d2, int moveTo)
    {
        t.send("player_rolled", new PlayerRolledCmd(Me, d1, d2, 0, moveTo, moveTo >= 0, moveTo < 0));
        t.h.advance(4);
    }

    // Each case: what the engine sends, then what the player must see.
    public static TheoryData<string> Cases => new() { "jail turn", "double", "failed jail roll", "double out of jail", "auction mode", "grey land" };

    [Theory, MemberData(nameof(Cases))]
    public void Each_turn_event_shows_its_notice(string when)
    {
        // Only this case turns the mode on, so the grey land case shows that such a land goes to
        // auction without it.
        using var t = new Table(auctionMode: when == "auction mode");
        switch (when)
        {
            case "jail turn":
                turn(t, Me, inJail: true);
                Assert.True(t.shown("JailPanel"));
                Assert.Equal(Texts.inst.get("YOU ARE IN JAIL"), t.scene.dialogs.jailPanel.Transform.Find("Panel/TitleText")!.GameObject.GetComponent<Text>()!.Value);
                Assert.True(t.scene.dialogs.pay100Button.IsInteractable, "1500 pays the fine");
                Assert.Equal(Texts.inst.get(TurnTopic.YOUR_TURN), t.status);
                break;
            case "double":
                // A double gives the same player the turn again: the roll cue comes back with "Your turn".
                turn(t, Me);
                rolled(t, 3, 3, 6);
                // The button has to be gone after the roll, or its presence after the second turn
                // command would prove nothing.
                Assert.False(t.scene.rollButtonGO!.ActiveInHierarchy);
                turn(t, Me);
                Assert.True(t.scene.rollButtonGO!.ActiveInHierarchy);
                Assert.Equal(Texts.inst.get(TurnTopic.YOUR_TURN), t.status);
                break;
            case "failed jail roll":
                // No double from jail: the pawn stays, the dialog is gone and the other player's turn begins.
                turn(t, Me, inJail: true);
                // Choosing to roll only closes the jail dialog; the throw itself needs the
                // separate press that follows.
                t.scene.dialogs.rollDoublesButton.Press();
                Assert.False(t.shown("JailPanel"));
                t.scene.pressRoll();
                rolled(t, 2, 5, -1);
                turn(t, Other);
                // The roll carries -1 as its target, so the pawn must still be on the jail square,
                // 10.
                Assert.Equal(10, t.scene.getPlayerByID(Me)!.placeIndex);
                Assert.False(t.shown("JailPanel"));
                Assert.False(t.scene.rollButtonGO!.ActiveInHierarchy);
                break;
            case "double out of jail":
                turn(t, Me, inJail: true);
                t.scene.dialogs.rollDoublesButton.Press();
                t.scene.pressRoll();
                // A double of 4 leaves jail and moves at once: 10 + 8 = 18.
                rolled(t, 4, 4, 18);
                Assert.Equal(18, t.scene.getPlayerByID(Me)!.placeIndex);
                Assert.False(t.shown("JailPanel"));
                break;
            case "auction mode" or "grey land":
                // The purchase question is skipped: the auction opens at once with the player to bid first.
                turn(t, Me);
                // Square 2 serves the mode case; the other case looks up a grey land on the board.
                var square = when == "grey land" ? greySquare(t) : 2;
                t.send("buy_auction_please", new BuyAuctionCmd(square, 0));
                Assert.False(t.shown("ForSalePanel"));
                Assert.True(t.shown("AuctionPanel"));
                // Compared as a pair, so both the first bidder and the land under auction must
                // match.
                Assert.Equal((Me, square), (t.scene.currentBidderID, t.scene.biddingForLandID));
                break;
        }
    }

    /// <summary>
    /// Returns the lowest-numbered square whose card is a grey land. Squares without a card give
    /// null, which doesn't match the pattern and is passed over; if none matches, the exception
    /// stops the test with a clear reason.
    /// </summary>
    private static int greySquare(Table t)
    {
        for (var i = 0; i < 40; i++)
            if (t.scene.getPropertyCardByID("land" + i, false, false) is LandVO { colorID: "grey" }) return i;
        throw new InvalidOperationException("no grey land on the board");
    }
}
