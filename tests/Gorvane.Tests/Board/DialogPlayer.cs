using Gorvane.board;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Gorvane.screen;

namespace Gorvane.Tests.Board;

/// <summary>
/// Plays the local seat's deals through the board's dialogs, as a person clicks them: buys or auctions
/// what it lands on, bids and folds, accepts the offers it gets and, at the end of a turn, offers a robot
/// money (typed on the keypad) for one of its lands. Rolling and ending the turn stay with <see cref="SeatScript"/>.
/// Clicks happen between frames: the commands only queue what to do.
/// </summary>
public sealed class DialogPlayer
{
    public const string DIALOGS = "/Root/" + BoardDialogs.CANVAS + "/";
    private const int SEAT = 9;

    private readonly BoardHarness h;
    private readonly SeatScript seat;
    private readonly Queue<Func<bool>> steps = new();
    private readonly HashSet<int> auctioned = new();
    private readonly Dictionary<int, bool> eagerFor = new();
    private int decisions, auctions;
    private FinishTurnCmd? heldFinish;
    private bool tradeOpen;

    public int auctionsWon, auctionsLost, tradesDone, tradesRefused, offersAccepted, keypadBids, jailRolls;
    public readonly List<string> clicks = new();

    public DialogPlayer(BoardHarness h, SeatScript seat)
    {
        this.h = h;
        this.seat = seat;
        seat.takesOver = takesOver;
        h.handler.applied += watch;
    }

    private GorvaneScene s => h.scene;
    private int money => h.model.player.money;

    /// <summary>Runs the game to its end, carrying out the queued clicks between frames.</summary>
    public bool play(int maxFrames)
    {
        for (var i = 0; i < maxFrames && !s.gameOver; i++)
        {
            if (steps.Count > 0 && steps.Peek()()) steps.Dequeue();
            h.frames();
        }
        return s.gameOver;
    }

    private void click(string path)
    {
        // A frame first, so what the last click opened has been laid out.
        h.frames();
        clicks.Add(path);
        h.click(DIALOGS + path);
    }

    private bool takesOver(string name, Message? message) => name switch
    {
        "buy_auction_please" or "buy_land_response" or "player_bid" => true,
        "offer" => message is OfferCmd o && o.toPlayer == SEAT,
        "finish_round_please" => message is FinishTurnCmd f && s.currentPlayerID == SEAT && wantsTrade(f),
        _ => false,
    };

    private void watch(string name, Message? message)
    {
        switch (message)
        {
            case CurrentPlayerCmd { currentPlayerID: SEAT, inJail: true }:
                // The roll itself goes with the turn; the jail dialog is closed by its roll button.
                steps.Enqueue(() =>
                {
                    if (s.jailPanel.ActiveSelf) click("JailPanel/Panel/RollDoublesButton");
                    jailRolls++;
                    return true;
                });
                break;
            case BuyAuctionCmd b when s.currentPlayerID == SEAT:
                steps.Enqueue(() => decideSale(b.landID));
                break;
            case PlayerBidCmd bid when bid.currentBidderID == SEAT:
                steps.Enqueue(() => bidOrFold(bid.landID));
                break;
            case PlayerOwnedLandCmd owned when auctioned.Remove(owned.landID):
                eagerFor.Remove(owned.landID);
                if (owned.playerID == SEAT) auctionsWon++;
                else auctionsLost++;
                break;
            case OfferCmd offer when offer.toPlayer == SEAT:
                steps.Enqueue(() =>
                {
                    click("TradePanel/Panel/AcceptButton");
                    offersAccepted++;
                    return true;
                });
                break;
            case FinishTurnCmd f when heldFinish == null && s.currentPlayerID == SEAT && tradeOpen:
                heldFinish = f;
                break;
            case TradeOverCmd over when tradeOpen && over.offererID == SEAT:
                tradesDone++;
                steps.Enqueue(() =>
                {
                    click("TradePanel/Panel/OKButton");
                    return endHeldTurn();
                });
                break;
            case OfferResponseCmd { accept: false } when tradeOpen:
                tradesRefused++;
                steps.Enqueue(() =>
                {
                    click("TradePanel/Panel/CancelButton");
                    return endHeldTurn();
                });
                break;
        }
        if (name == "offer_trade_response" && message?.errorCode != 0 && tradeOpen) steps.Enqueue(endHeldTurn);
    }

    // ---- buying and auctions ----

    private bool decideSale(int landID)
    {
        if (s.auctionPanel.ActiveSelf) return bidOrFold(landID);
        if (!s.forSalePanel.ActiveSelf) return true;
        decisions++;
        var buy = s.dialogs.buyButton.Interactable && money >= 700 && decisions % 3 != 0;
        if (!buy) auctioned.Add(landID);
        click(buy ? "ForSalePanel/Panel/BuyButton" : "ForSalePanel/Panel/AuctionButton");
        if (!buy) steps.Enqueue(() => bidOrFold(landID));
        return true;
    }

    private bool bidOrFold(int landID)
    {
        if (!s.auctionPanel.ActiveSelf || s.currentBidderID != SEAT) return true;
        // The board drops a second click within a second; a person waits a moment.
        if (s.Time.GameTime - Math.Max(s.bidLastPressTime, s.foldLastPressTime) <= 1.05f) return false;
        auctioned.Add(landID);
        var card = s.getPropertyCardByID("land" + landID, false, false)!;
        var price = card.mortage * 2;
        // Every other auction is played to be won, the others to be left early.
        if (!eagerFor.TryGetValue(landID, out var eager)) eagerFor[landID] = eager = auctions++ % 2 == 0;
        var limit = Math.Min(money - 150, eager ? price * 3 : price / 3);
        var value = (int)s.auctionSlider.Value;
        if (s.bidButton.Interactable && (value <= limit || !s.foldButton.Interactable))
        {
            if (s.highestBid == 0 && limit > value)
            {
                // The opening bid is typed on the keypad.
                click("AuctionPanel/Panel/CalcImage");
                foreach (var d in Math.Min(limit, price / 2).ToString()) click("AuctionPanel/Panel/Calc/Buttons/" + d);
                click("AuctionPanel/Panel/Calc/Buttons/Enter");
                keypadBids++;
            }
            click("AuctionPanel/Panel/BidButton");
        }
        else if (s.foldButton.Interactable) click("AuctionPanel/Panel/CancelButton");
        return true;
    }

    // ---- trades ----

    private CardVO? tradeTarget()
        => s.propertyCards.FirstOrDefault(c => c is LandVO { numHouses: 0, hasHotel: false, isMortaged: false } && c.ownerID < 0
            && s.getPlayerByID(c.ownerID) is { bancrpted: false }
            && s.propertyCards.Count(o => o.ownerID == c.ownerID) <= 10 && c.mortage * 2 * 3 <= money - 200);

    private bool wantsTrade(FinishTurnCmd f)
    {
        if (!f.canEnd || tradesDone > 0 || tradesRefused > 25 || money < 400 || tradeTarget() == null) return false;
        heldFinish = f;
        tradeOpen = true;
        steps.Enqueue(openTrade);
        return true;
    }

    private bool openTrade()
    {
        var target = tradeTarget();
        if (target == null) return endHeldTurn();
        // The board's trade button, as the player presses it.
        h.frames();
        h.click("/Root/2DCanvas/ButtonsCanvas/TradeButton");
        var row = s.tradeButtons;
        var button = Enumerable.Range(1, GorvaneScene.TRADE_BUTTONS).Select(i => row.Transform.Find("Player" + i + "Button")?.GameObject)
            .First(b => b != null && b.ActiveSelf && b.GetComponent<TradeButtonMono>()!.player!.playerID == target.ownerID)!;
        click("TradeButtons/" + button.Name);
        click("TradePanel/Panel/RightHolderImage/ContentImage/" + target.id);
        click("TradePanel/Panel/LeftCash/CalcImage");
        foreach (var d in (target.mortage * 2 * 3).ToString()) click("TradePanel/Panel/LeftCalc/Buttons/" + d);
        click("TradePanel/Panel/LeftCalc/Buttons/Enter");
        click("TradePanel/Panel/OfferButton");
        return true;
    }

    private bool endHeldTurn()
    {
        tradeOpen = false;
        var f = heldFinish;
        heldFinish = null;
        if (f != null) seat.send("complete_round", new CompleteRoundRequestCmd(f.canEnd));
        return true;
    }
}
