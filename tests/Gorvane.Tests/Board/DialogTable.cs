using Gorvane.board;
using Gorvane.foundation;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Gorvane.screen;

namespace Gorvane.Tests.Board;

/// <summary>
/// One loaded online board (on a fake connection) whose game has not started, shared by a test class; each
/// test <see cref="reset"/>s it to a small table set by hand: Ana (9) and robots, and a few deeds. The
/// dialogs are then driven directly.
/// </summary>
public class DialogTable : IDisposable
{
    public readonly BoardHarness h = new();
    public readonly FakeGameConnection? connection;
    public readonly GorvaneScene s;
    public const string D = DialogPlayer.DIALOGS;

    public static readonly string SIGN = Config.DOLLAR;

    private readonly string mode, gameType;

    public DialogTable(bool online, int ownMoney = 500, int seats = 4)
    {
        if (online) connection = h.connect();
        s = h.load(online ? BoardHarness.online(7) : BoardHarness.solo());
        mode = h.model.mode;
        gameType = h.model.gameType;
        reset(ownMoney, seats);
    }

    /// <summary>The table of a new test: every dialog closed, no auction, the sample seats and deeds.</summary>
    public DialogTable reset(int ownMoney = 500, int seats = 4)
    {
        s.removePanels();
        var d = s.dialogs;
        foreach (var go in new[] { d.passToPlayerPanel, d.tradeButtons, d.auctionCalc.GameObject }) go.SetActive(false);
        d.auctionBar.clear();
        d.forSaleBar.clear();
        d.tradePanel.tutorialRestricted = false;
        d.auctionCalc.clear();
        d.tradePanel.leftCalc?.clear();
        d.tradePanel.rightCalc?.clear();
        foreach (var place in new[] { "RentPayer", "RentReceiver" })
            foreach (var child in Utils.FindInactiveGameObject(s.root, place)!.Transform.Children.ToList()) Platform.Core.GameObject.Destroy(child.GameObject);
        TradePanel.resetForTest();
        s.highestBid = s.highestBidderID = s.currentBidderID = s.forSaleLandID = s.biddingForLandID = 0;
        s.currentBidderUsername = "";
        s.bidHistory = new List<BidItem>();
        s.bidLastPressTime = s.foldLastPressTime = -10;
        s.auctionMode = s.isTeams = s.strategyCards = false;
        s.playerPawns.Clear();
        h.model.mode = mode;
        h.model.gameType = gameType;
        h.model.seatedOut = false;
        h.shown.popups.Clear();
        h.shown.sounds.Clear();
        if (connection != null)
            lock (connection.sent) connection.sent.Clear();
        Utils.resetTraceForTest();
        // A frame between tests, as between two presses of a person.
        h.frames();
        s.players = Enumerable.Range(0, seats).Select(i => i == 0
            ? new PlayerVO { playerID = 9, username = "Ana", colorID = "blue", money = ownMoney }
            : new PlayerVO { playerID = -i, username = "Robot " + i, colorID = "yellow", money = 800 }).ToList();
        h.model.player = s.players[0];
        s.propertyCards = new List<CardVO>
        {
            land(1, "brown1", 50, "brown", 9),
            land(3, "darkblue2", 30, "darkblue", 9),
            new StationVO("land5", "train1", 100, false) { ownerID = -1 },
            land(7, "blue1", 75, "blue", -1),
            new CompanyVO("land12", "lamp", 75, "lamp", false) { ownerID = -2 },
            land(14, "grey1", 100, "grey", 0),
            land(21, "yellow1", 110, "yellow", -1),
            land(24, "white1", 120, "white", -2),
            land(31, "red1", 180, "red", 0),
        };
        return this;
    }

    public static LandVO land(int square, string name, int mortage, string colour, int owner)
        => new("land" + square, name, mortage, colour, new[] { 10, 40, 90, 270, 400, 550 }, 50, 50, false) { ownerID = owner };

    public PlayerVO me => s.players[0];
    public PlayerVO robot(int i) => s.players[i];

    /// <summary>Names of the game requests sent online, in order.</summary>
    public List<string> sent => connection!.names.ToList();

    public string? lastFrame(string name)
    {
        lock (connection!.sent) return connection.sent.LastOrDefault(x => x.cmdName == name)?.frame;
    }

    public void click(string path)
    {
        h.frames();
        h.click(D + path);
    }

    public Text text(string path) => Platform.Core.GameObject.FindIncludingInactive(D + path)!.GetComponent<Text>()!;

    public bool shown(string path) => Platform.Core.GameObject.Find(D + path) != null;

    public void bid(int bidder, int bid, int next, int land = 31) => s.applyPlayerBid(new PlayerBidCmd(land, bid, bidder, next, false));

    public void Dispose() => h.Dispose();
}

/// <summary>The online table a test class shares (a class fixture has one constructor).</summary>
public sealed class SharedDialogTable : DialogTable
{
    public SharedDialogTable() : base(true)
    {
    }
}
