using Gorvane.board;
using Gorvane.foundation;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Gorvane.screen;

namespace Gorvane.Tests.Board;

/// <summary>
/// A loaded board (online on a fake connection, or solo) whose game has not started, with a small table set
/// by hand: Ana (9) and robots, and a few deeds. The dialogs are then driven directly. A test class may share
/// one; each test's <see cref="reset"/> then loads a fresh board, so nothing one test left behind reaches the next.
/// </summary>
public class DialogTable : IDisposable
{
    public BoardHarness h { get; private set; } = null!;
    public FakeGameConnection? connection { get; private set; }
    public GorvaneScene s { get; private set; } = null!;
    public const string D = DialogPlayer.DIALOGS;

    public static readonly string SIGN = Config.DOLLAR;

    private readonly bool online;
    private bool used;

    public DialogTable(bool online, int ownMoney = 500, int seats = 4)
    {
        this.online = online;
        open();
        seat(ownMoney, seats);
    }

    private void open()
    {
        // The harness puts every singleton back and sets the board's seams; the board then loads anew.
        h = new BoardHarness();
        connection = online ? h.connect() : null;
        s = h.load(online ? BoardHarness.online(7) : BoardHarness.solo());
    }

    /// <summary>The table of a new test: a fresh board with the sample seats and deeds.</summary>
    public DialogTable reset(int ownMoney = 500, int seats = 4)
    {
        if (used)
        {
            h.Dispose();
            open();
        }
        used = true;
        seat(ownMoney, seats);
        return this;
    }

    private void seat(int ownMoney, int seats)
    {
        // What the load itself showed and traced is not the test's.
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
