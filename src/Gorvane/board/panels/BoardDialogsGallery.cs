/*
 * Registers gallery scenes that show the board's dialogs one at a time over a sample table.
 * Register adds an entry per name, and when an entry is built, build makes a plain backdrop board,
 * the popup manager and a GorvaneScene on an inactive object. sampleTable then fills that scene
 * and the model, and open calls the scene operation that raises the dialog. The rent entry goes
 * through rentScene instead, which needs a full board and a delayed start. The square numbers and
 * player ids in sampleTable are repeated in open, so the two have to change together.
 */
using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.board;

/// <summary>
/// Gallery entries of the board's game dialogs with a sample table: <c>--scene Gallery.Dialog.NAME</c>,
/// NAME one of <see cref="Names"/>. The dialogs are opened through the board's own operations.
/// </summary>
public static class BoardDialogsGallery
{
    public const string PREFIX = "Dialog.";

    /// <summary>
    /// Each name needs a case in open, or the "rent" branch in build. "forsale" has no case of its
    /// own and reaches the default, as would a misspelt name.
    /// </summary>
    public static readonly string[] Names =
    {
        "forsale", "auction", "trade", "offer", "result", "land", "station", "company", "bought", "mortgage", "partners",
        "pass", "jail", "rent",
    };

    public static void Register()
    {
        // The loop variable is new on each pass, so each callback keeps its own dialog name until
        // the gallery runs it.
        foreach (var name in Names) Gallery.Add(PREFIX + name, root => build(root, name));
    }

    private static void build(Transform back, string dialog)
    {
        if (dialog == "rent")
        {
            rentScene(back);
            return;
        }
        var board = GameUi.Panel(back, "Board", Role.Paper, 18);
        board.Color = Color.Hex("#E9E1C9");
        board.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 640));
        var centre = GameUi.Title(board.Transform, "Name", "GORVANE", TextSize.Display);
        centre.Color = Color.Hex("#B9AE90");
        centre.Rect.Stretch();
        PopupSetup.build(100).GameObject.Name = "PopupManager";

        var holder = new GameObject("Scripts");
        // Switched off before the scene is added and not switched on again here; open drives the
        // scene by calling its methods directly.
        holder.SetActive(false);
        var scene = holder.AddComponent<GorvaneScene>();
        // Has to come before open, which indexes the players and looks cards up by square.
        sampleTable(scene);
        open(scene, dialog);
    }

    /// <summary>The rent scene over the board itself: the pawns rise, the payer sad, the receiver happy.</summary>
    private static void rentScene(Transform canvas)
    {
        canvas.Find("Backdrop")?.GameObject.SetActive(false);
        var root = new GameObject("Root");
        var view = BoardSetup.build(root, BoardOptions.fromModel());
        var holder = new GameObject("Scripts");
        holder.SetActive(false);
        var scene = holder.AddComponent<GorvaneScene>();
        scene.root = root;
        scene.boardView = view;
        sampleTable(scene);
        // Once the board stands, the way a payment comes during a game.
        new GameObject("RentStarter").AddComponent<RentStarter>().scene = scene;
    }

    /// <summary>
    /// Sits on an active object of its own, because the object that holds the scene is inactive.
    /// </summary>
    private sealed class RentStarter : Behaviour
    {
        public GorvaneScene? scene;

        protected override void Start() => Invoke(() => scene?.showRentPanel(250, scene.players[0], scene.players[3]), 0.2f);
    }

    /// <summary>
    /// Owner ids tie cards to players: 9 is Ana, the local player, and -1 is Robot 1, while the 0
    /// on land31 matches nobody in the list.
    /// </summary>
    private static void sampleTable(GorvaneScene s)
    {
        var model = ModelLocator.getInstance();
        s.players = new List<PlayerVO>
        {
            new() { playerID = 9, username = "Ana", colorID = "blue", money = 1240 },
            new() { playerID = -1, username = "Robot 1", pawnID = "heels", colorID = "yellow", money = 860 },
            new() { playerID = -2, username = "Robot 2", pawnID = "skull", colorID = "green", money = 1510 },
            new() { playerID = -3, username = "Robot 3", colorID = "pink", money = 420 },
        };
        model.player = s.players[0];
        model.selfPlayerInfo.id = 9;
        // Builds the id from the square, so 21 gives "land21", the form that open and tick search
        // for. The one house price fills two constructor arguments.
        LandVO land(int square, string name, int mortage, string colour, int[] rents, int house, int owner)
            => new("land" + square, name, mortage, colour, rents, house, house, false) { ownerID = owner };
        s.propertyCards = new List<CardVO>
        {
            land(2, "darkblue1", 25, "darkblue", new[] { 5, 18, 30, 90, 160, 250 }, 50, 9),
            land(3, "darkblue2", 30, "darkblue", new[] { 10, 30, 60, 180, 320, 450 }, 50, 9),
            new StationVO("land5", "train1", 100, false) { ownerID = 9 },
            land(7, "brown1", 50, "brown", new[] { 10, 40, 90, 270, 400, 550 }, 50, -1),
            land(8, "brown2", 50, "brown", new[] { 10, 40, 90, 270, 400, 550 }, 50, -1),
            land(11, "blue1", 75, "blue", new[] { 16, 50, 150, 450, 625, 750 }, 100, 9),
            new CompanyVO("land12", "lamp", 75, "lamp", false) { ownerID = -1 },
            land(21, "yellow1", 110, "yellow", new[] { 30, 90, 250, 700, 875, 1050 }, 150, -1),
            land(27, "pink1", 140, "pink", new[] { 40, 110, 330, 800, 975, 1150 }, 150, 9),
            land(31, "orange1", 150, "orange", new[] { 50, 130, 390, 900, 1100, 1275 }, 200, 0),
            land(37, "red1", 180, "red", new[] { 60, 175, 500, 1100, 1300, 1500 }, 200, -1),
        };
        ((LandVO)s.propertyCards[1]).numHouses = 2;
        // These indexes are list positions, not squares: 1 is land3 and 8 is land27, the card the
        // land and mortgage dialogs show. A card inserted earlier would shift both.
        s.propertyCards[8].isMortaged = true;
    }

    private static void open(GorvaneScene s, string dialog)
    {
        var me = s.players[0];
        var robot = s.players[1];
        switch (dialog)
        {
            case "auction":
                // Set first because onAuctionClick takes no land argument.
                s.forSaleLandID = 31;
                s.onAuctionClick();
                // Replays one round in which each next id is the following bidder: 9, -1, -2, -3
                // and back to 9. Robot 2 sends -1 where the others send an amount, so the bids run
                // 160, 200, -1, 250.
                foreach (var (id, bid, next) in new[] { (9, 160, -1), (-1, 200, -2), (-2, -1, -3), (-3, 250, 9) })
                    s.applyPlayerBid(new PlayerBidCmd(31, bid, id, next, false));
                s.dialogs.auctionBar.start(Config.AUCTION_TIMEOUT_SECONDS);
                break;
            case "trade":
                s.showTradePanel(me, robot, false, false, null);
                // The panel must be shown first, since tick searches its children. land2 is Ana's
                // and land7 is Robot 1's, so one card is ticked on each side.
                tick(s, "land2", "land7");
                s.tradePanel.leftTradeSlider!.Value = 150;
                break;
            case "offer":
                s.applyOffer(new OfferCmd(-1, 9, 0, 200, new List<int> { 21 }, new List<int> { 3, 5 }));
                break;
            case "result":
                // Gives the card to Ana before the result is applied; First throws if the sample
                // table loses land21.
                s.propertyCards.First(c => c.id == "land21").ownerID = 9;
                s.applyTradeOver(new TradeOverCmd(-1, 9, 200, 0, new List<int> { 21 }, new List<int> { 3, 5 }));
                break;
            case "land": s.showLandInfoPanel(27); break;
            case "station": s.showLandInfoPanel(5); break;
            case "company": s.showLandInfoPanel(12); break;
            case "bought": s.showLandBoughtPanel(robot, 21, 220); break;
            case "mortgage": s.showMortagePanel(me, 27, true); break;
            case "partners": s.onTradeClick(); break;
            case "pass": s.showPassToPlayerPanel(me); break;
            case "jail": s.showJailPanel(me); break;
            default:
                s.showForSalePanel(31);
                // The online countdown, a few seconds in.
                s.dialogs.forSaleBar.start(Config.FOR_SALE_PANEL_TIMEOUT);
                break;
        }
    }

    // The compose view as a player leaves it after ticking two cards.
    private static void tick(GorvaneScene s, params string[] ids)
    {
        // The true argument takes in inactive items too, so cards on hidden parts of the panel can
        // be ticked.
        foreach (var item in s.tradePanel.GetComponentsInChildren<screen.PropertyMono>(true))
        {
            if (item.card == null || Array.IndexOf(ids, item.card.id) < 0) continue;
            // The flag on the card and the visible mark are set together so that the data and the
            // picture agree.
            item.card.tradeSelected = true;
            item.mark?.SetActive(true);
        }
    }
}
