/*
 * Runs the sale of a property on this client, from the offer to the last bid. GorvaneScene creates
 * one AuctionTopic on first use and forwards its own members to it, so state lives in the topic
 * while panels and buttons come from the scene's dialogs. An offer opens the for-sale dialog or
 * goes straight to the auction; clicks send requests to the game, and onPlayerBid brings bids
 * back, updates the fields and redraws through showBidPanel. The fields must be set before
 * showBidPanel runs, because the buttons, slider and rows are all worked out from them.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.board;

public partial class GorvaneScene
{
    private AuctionTopic? _auction;

    public AuctionTopic auction => _auction ??= new AuctionTopic(this);

    public GameObject forSalePanel => dialogs.forSalePanel;
    public GameObject auctionPanel => dialogs.auctionPanel;
    public Slider auctionSlider => dialogs.auctionSlider;
    public Text auctionBidValue => dialogs.auctionBidValue;
    public Button bidButton => dialogs.bidButton;
    public Button foldButton => dialogs.foldButton;
    /// <summary>
    /// Decides whether the countdown bars run: showForSalePanel and showBidPanel start them only in
    /// multiplayer and clear them in the other modes.
    /// </summary>
    internal bool isOnline => _model.mode == ModelLocator.MULTIPLAYER;
    public void BidSliderChange() => auction.BidSliderChange();
    public List<BidItem> bidHistory { get => auction.bidHistory; set => auction.bidHistory = value; }
    public int currentBidderID { get => auction.currentBidderID; set => auction.currentBidderID = value; }
    public string currentBidderUsername { get => auction.currentBidderUsername; set => auction.currentBidderUsername = value; }
    public int forSaleLandID { get => auction.forSaleLandID; set => auction.forSaleLandID = value; }
    public int highestBidderID { get => auction.highestBidderID; set => auction.highestBidderID = value; }
    public void onAuctionCalcClick() => auction.onAuctionCalcClick();
    public void onAuctionCalcDone(int amount) => auction.onAuctionCalcDone(amount);
    public void onAuctionClick() => auction.onAuctionClick();
    public void onAuctionTimeout() => auction.onAuctionTimeout();
    public void onBidClick() => auction.onBidClick();
    public void onBuyClick() => auction.onBuyClick();
    public void onFoldClick() => auction.onFoldClick();
    public void showBidPanel(int landID) => auction.showBidPanel(landID);
    public void showForSalePanel(int landID) => auction.showForSalePanel(landID);
    public void updateForSaleAndAuctionPanels() => auction.updateForSaleAndAuctionPanels();
    public const string MISSING_CARD_TEXT = AuctionTopic.MISSING_CARD_TEXT;
    public float bidLastPressTime { get => auction.bidLastPressTime; set => auction.bidLastPressTime = value; }
    public int biddingForLandID { get => auction.biddingForLandID; set => auction.biddingForLandID = value; }
    public float foldLastPressTime { get => auction.foldLastPressTime; set => auction.foldLastPressTime = value; }
    public int highestBid { get => auction.highestBid; set => auction.highestBid = value; }
}

/// <summary>The for-sale dialog, the auction and its bids: the sale's square, the bid history and the highest bid.</summary>
public sealed class AuctionTopic
{
    private readonly GorvaneScene scene;

    public AuctionTopic(GorvaneScene scene) => this.scene = scene;

    /// <summary>Square last offered for sale on this client (0 = none yet; never reset).</summary>
    public int forSaleLandID;
    /// <summary>Square of the property under auction.</summary>
    public int biddingForLandID;
    /// <summary>Game time of the last accepted bid and fold clicks.</summary>
    public float bidLastPressTime = -10, foldLastPressTime = -10;
    /// <summary>Newest bid first.</summary>
    public List<BidItem> bidHistory = new();
    /// <summary>
    /// A highestBid of 0 means that nobody has bid yet, and clearBids uses 0 as the ID for no
    /// player. currentBidderID is the player whose turn it is to bid, not the one who bid last.
    /// </summary>
    public int highestBid, highestBidderID, currentBidderID;
    public string currentBidderUsername = "";

    public const string MISSING_CARD_TEXT = "Cant find card. Please report this error to ";
    public const string MISSING_BID_CARD_TEXT = "Unable to find card to bid. Please report to ";
    public const string NOT_ENOUGH_TO_BUY = "Unable to buy - not enough money";

    private static readonly Color giveUpRow = Color.FromBytes(255, 0, 0);
    private static readonly Color newestRow = Color.FromBytes(1, 234, 108);
    private static readonly Color otherRow = Color.FromBytes(255, 255, 255);

    /// <summary>
    /// Read from the model on each use, so the checks below follow a change of player or money
    /// without a copy to refresh.
    /// </summary>
    private int ownID => scene._model.player.playerID;
    private int ownMoney => scene._model.player.money;

    // ---- commands ----

    public void onBuyAuctionPlease(BuyAuctionCmd cmd)
    {
        showForSalePanel(cmd.landID);
        scene.updateButtons();
    }

    /// <summary>
    /// Takes in one bid or give-up. The player named by playerID has just acted, while
    /// currentBidderID names the one to act next. If the acting player is unknown, the whole
    /// command is dropped and the turn does not move on.
    /// </summary>
    public void onPlayerBid(PlayerBidCmd cmd)
    {
        var bidder = scene.getPlayerByID(cmd.playerID);
        if (bidder == null)
        {
            Utils.trace("[ERROR] Unable to bid for plr: " + cmd.playerID);
            return;
        }
        // At most one entry carries isLast, the one added below, and showBidPanel colours its row
        // as the newest.
        foreach (var b in bidHistory) b.isLast = false;
        currentBidderID = cmd.currentBidderID;
        var next = scene.getPlayerByID(cmd.currentBidderID);
        currentBidderUsername = next?.username ?? "";
        // A give-up arrives as -1, so it enters the history but leaves the highest bid and its
        // owner alone.
        if (cmd.bid > 0)
        {
            highestBid = cmd.bid;
            highestBidderID = cmd.playerID;
        }
        // Newest first; a bid in the same instant as older ones still goes before them.
        var item = new BidItem(bidder.username, cmd.bid, true, Utils.clock.Now);
        // The list can be replaced through the scene's property, so its order is restored before
        // the search. With entries at times 30 and 20, a new one at 20 finds index 1 and goes
        // before the old 20. If all entries are later than the new one, FindIndex gives -1 and it
        // goes to the end.
        bidHistory = bidHistory.OrderByDescending(b => b.bidTime).ToList();
        var at = bidHistory.FindIndex(b => b.bidTime <= item.bidTime);
        bidHistory.Insert(at < 0 ? bidHistory.Count : at, item);
        showBidPanel(cmd.landID);
        if (scene._model.mode == ModelLocator.PASS_TO_PLAYER && next != null) scene.showPassToPlayerPanel(next);
        scene.updateButtons();
    }

    public void onBuyLandResponse(BuyLandResponseCmd cmd)
    {
        // Only error code 5 shows the popup, but the tutor is told of every response, refused or
        // not.
        if (cmd.errorCode == 5) DulmaBehaviour.presenter.ShowPopup(NOT_ENOUGH_TO_BUY);
        scene.tutor?.onLandBoughtResponse();
    }

    /// <summary>The property found its owner: no bidder and no bids are left (the highest bid stays until the next auction).</summary>
    public void clearBids()
    {
        currentBidderID = 0;
        currentBidderUsername = "";
        highestBidderID = 0;
        bidHistory = new List<BidItem>();
    }

    // ---- for sale ----

    private static string supportMail => Config.SUPPORT_EMAIL;

    public void showForSalePanel(int landID)
    {
        Utils.trace("[INFO]forSale " + landID);
        // Stored before the card is looked up, because onAuctionClick takes the square from here,
        // also when it is called a few lines below.
        forSaleLandID = landID;
        var card = scene.getPropertyCardByID("land" + landID, false, false);
        if (card == null)
        {
            DulmaBehaviour.presenter.ShowPopup(MISSING_CARD_TEXT + supportMail);
            return;
        }
        // Grey squares, and all squares in auction mode, skip the offer to buy and open the
        // auction at once.
        if ((card is LandVO { colorID: "grey" }) || scene.auctionMode)
        {
            onAuctionClick();
            return;
        }
        // The price is twice the mortgage value, so a mortgage of 60 gives 120.
        // updateForSaleAndAuctionPanels repeats this formula for the buy button, so the two must
        // change together.
        var price = 2 * card.mortage;
        var p = scene.forSalePanel;
        p.SetActive(true);
        GorvaneScene.setText(p, "Panel/TitleText", Texts.inst.get("FOR SALE") + " - " + Config.DOLLAR + price);
        GorvaneScene.setText(p, "Panel/BuyButton/Text", Texts.inst.get("BUY FOR") + " " + Config.DOLLAR + price);
        scene.dialogs.buyButton.Interactable = ownMoney >= price;
        scene.dialogs.auctionButton.Interactable = true;
        GorvaneScene.setText(p, "Panel/AuctionButton/Text", Texts.inst.get("AUCTION"));
        scene.showCard(p, landID);
        if (scene.isOnline) scene.dialogs.forSaleBar.start(Config.FOR_SALE_PANEL_TIMEOUT);
        else scene.dialogs.forSaleBar.clear();
        scene.tutor?.onLandBuyAuction(p);
    }

    /// <summary>
    /// Sends the request without naming the square, so the receiver has to know which one is on
    /// offer. The answer comes back through onBuyLandResponse.
    /// </summary>
    public void onBuyClick()
    {
        closeForSalePanel();
        scene.sendGame("buy_land", null);
    }

    public void closeForSalePanel()
    {
        if (scene.isOnline) scene.dialogs.forSaleBar.clear();
        Utils.trace("[INFO]closeForSalePanel -> removePanels()");
        scene.removePanels();
    }

    /// <summary>
    /// Starts a fresh auction for the square in forSaleLandID with the own player as first bidder.
    /// Nothing is sent to the game here. The state is reset before showBidPanel, which would
    /// otherwise draw the bids and limits of the previous auction.
    /// </summary>
    public void onAuctionClick()
    {
        closeForSalePanel();
        highestBid = 0;
        highestBidderID = 0;
        currentBidderID = ownID;
        currentBidderUsername = scene._model.player.username;
        bidHistory = new List<BidItem>();
        showBidPanel(forSaleLandID);
    }

    // ---- auction ----

    /// <summary>The step of the next bid above the highest one.</summary>
    public static int getBidStep(int highest) => highest switch
    {
        <= 400 => 10,
        <= 700 => 50,
        <= 2000 => 80,
        _ => 150,
    };

    /// <summary>The bid slider's starting amount, minimum and maximum for the highest bid and own money.</summary>
    public static (int value, int min, int max) bidRange(int highestBid, int money, int step)
    {
        // The opening bid is 1. After that the highest bid plus the step goes to RoundOff with the
        // bid step of that price level: a highest bid of 400 with step 10 passes 410 and 10.
        var v = highestBid == 0 ? 1 : Utils.RoundOff(highestBid + step, getBidStep(highestBid));
        // The maximum is raised to the next bid when the player has less money, so the range never
        // turns upside down. With 200 in hand and a next bid of 310, both ends become 310; canBid
        // then keeps the button off if the highest bid has reached the own money.
        var max = Math.Max(money, v);
        // If rounding gives a value that is not above the highest bid, the minimum is lifted to
        // one more than that bid, as far as max allows.
        var min = Math.Clamp(v, Math.Min(highestBid + 1, max), max);
        return (v, min, max);
    }

    /// <summary>
    /// It must be the own turn, the own player must not already hold the highest bid, and the money
    /// must exceed that bid; having exactly the same amount is not enough.
    /// </summary>
    private bool canBid => highestBid < ownMoney && highestBidderID != ownID && currentBidderID == ownID;

    /// <summary>
    /// The first bidder cannot fold while there is no bid, unless there is no money to open with.
    /// </summary>
    private bool canFold => currentBidderID == ownID && highestBidderID != ownID && (highestBid >= 1 || ownMoney < 1);

    public void showBidPanel(int landID)
    {
        biddingForLandID = landID;
        Utils.trace("[INFO]forBid " + landID);
        if (scene.getPropertyCardByID("land" + landID, false, false) == null)
        {
            DulmaBehaviour.presenter.ShowPopup(MISSING_CARD_TEXT + supportMail);
            return;
        }
        var d = scene.dialogs;
        var p = scene.auctionPanel;
        p.SetActive(true);
        // Online, the countdown restarts only on the own turn; while another player bids, the bar
        // is left as it is.
        if (!scene.isOnline) d.auctionBar.clear();
        else if (currentBidderID == ownID) d.auctionBar.start(Config.AUCTION_TIMEOUT_SECONDS);
        GorvaneScene.setText(p, "Panel/TitleText", Texts.inst.get("AUCTION"));
        GorvaneScene.setText(p, "Panel/BidButton/Text", Texts.inst.get("BID"));
        GorvaneScene.setText(p, "Panel/CancelButton/Text", Texts.inst.get("FOLD"));
        d.auctionCalcImage.GameObject.SetActive(Config.OS is not ("ps4" or "xbox" or "switch"));
        d.auctionCalc.GameObject.SetActive(false);
        scene.bidButton.Interactable = canBid;
        scene.foldButton.Interactable = canFold;
        scene.showCard(p, landID);
        scene.tutor?.onAuction();

        var (v, min, max) = bidRange(highestBid, ownMoney, getBidStep(highestBid));
        var s = scene.auctionSlider;
        // The minimum drops to 0 first so that it is not above the new maximum between the
        // assignments, as it could be when money has shrunk since the last auction.
        s.MinValue = 0;
        s.MaxValue = max;
        s.MinValue = min;
        s.SetValueWithoutNotify(v);
        // The slider was set without a notification, so BidSliderChange does not run and the label
        // is written by hand.
        scene.auctionBidValue.Value = Config.DOLLAR + v;

        // All three rows are hidden first, so rows from a longer history do not stay on screen.
        // Row names count from 1 and the history from 0, so the newest bid, at index 0, fills
        // BidListItem1.
        for (var i = 1; i <= 3; i++) p.Transform.Find("Panel/ListCanvas/BidListItem" + i)?.GameObject.SetActive(false);
        var rows = Math.Min(3, bidHistory.Count);
        for (var i = 0; i < rows; i++)
        {
            var item = bidHistory[i];
            var row = p.Transform.Find("Panel/ListCanvas/BidListItem" + (i + 1))?.GameObject;
            if (row == null) continue;
            row.SetActive(true);
            GorvaneScene.setText(row, "LabelText", item.username + " - " + (item.bid == -1 ? Texts.inst.get("Give up") : Config.DOLLAR + item.bid));
            if (row.GetComponent<Image>() is { } img) img.Color = item.bid == -1 ? giveUpRow : item.isLast ? newestRow : otherRow;
            // Light text on the red of a give-up, dark on the light rows.
            if (row.Transform.Find("LabelText")?.GameObject.GetComponent<Text>() is { } label)
                label.Color = item.bid == -1 ? Color.White : GameUi.Theme[Role.Ink];
        }
        // The line naming the player to act appears only once the history has an entry.
        p.Transform.Find("Panel/BiddingPlayerItem")?.GameObject.SetActive(rows > 0);
        if (rows > 0) GorvaneScene.setText(p, "Panel/BiddingPlayerItem/LabelText", currentBidderUsername + " " + Texts.inst.get("is bidding"));
    }

    /// <summary>Whether a click within a second of the last accepted one is a double click to drop.</summary>
    private bool isDoubleClick(float last)
    {
        // A click at 5.0 blocks another at 5.8 and even at exactly 6.0. The start value of -10
        // lets a first click through at game time 0.
        if (scene.Time.GameTime - last > 1) return false;
        Utils.trace("[WARNING] Stopping potential bid double click");
        return true;
    }

    public void onBidClick()
    {
        if (isDoubleClick(bidLastPressTime)) return;
        if (scene.getPropertyCardByID("land" + biddingForLandID, false, false) == null)
        {
            DulmaBehaviour.presenter.ShowPopup(MISSING_BID_CARD_TEXT + supportMail);
            return;
        }
        scene.dialogs.auctionBar.clear();
        scene.tutor?.onAuctionAction();
        // Marks the own player as highest bidder before any answer arrives, so canBid and canFold
        // turn false at the next refresh. onPlayerBid overwrites it when a bid above zero comes
        // in.
        highestBidderID = ownID;
        bidLastPressTime = scene.Time.GameTime;
        scene.sendGame(BidLandRequestCmd.name, new BidLandRequestCmd((int)scene.auctionSlider.Value, biddingForLandID));
    }

    public void onFoldClick()
    {
        if (isDoubleClick(foldLastPressTime)) return;
        scene.dialogs.auctionBar.clear();
        scene.tutor?.onAuctionAction();
        // The own ID is set here although no bid was made: it makes canBid and canFold false when
        // the panel is next drawn.
        highestBidderID = ownID;
        if (scene.getPropertyCardByID("land" + biddingForLandID, false, false) == null)
        {
            DulmaBehaviour.presenter.ShowPopup(MISSING_BID_CARD_TEXT + supportMail);
            return;
        }
        foldLastPressTime = scene.Time.GameTime;
        scene.sendGame(GiveLandRequestCmd.name, new GiveLandRequestCmd(biddingForLandID));
        // With no bid made there is nothing further to follow, so the panels close at once;
        // otherwise the auction stays in view.
        if (highestBid == 0)
        {
            Utils.trace("[INFO]onFoldClick -> removePanels()");
            scene.removePanels();
        }
    }

    public void onAuctionTimeout()
    {
        // When time runs out on the own turn, an untouched auction gets the slider's current
        // amount as its opening bid if there is money for it. Once the history has an entry, or
        // without enough money, the player folds. On another player's turn nothing happens.
        if (bidHistory.Count == 0 && currentBidderID == ownID && highestBid < ownMoney) onBidClick();
        else if (currentBidderID == ownID) onFoldClick();
    }

    /// <summary>After a mortgage: the buy button and the bid range follow the own money; the slider keeps its value.</summary>
    public void updateForSaleAndAuctionPanels()
    {
        if (scene.forSalePanel.ActiveSelf && forSaleLandID != 0 && scene.getPropertyCardByID("land" + forSaleLandID, false, false) is { } sale)
            scene.dialogs.buyButton.Interactable = ownMoney >= 2 * sale.mortage;
        if (scene.auctionPanel.ActiveSelf && biddingForLandID != 0 && scene.getPropertyCardByID("land" + biddingForLandID, false, false) != null)
        {
            scene.bidButton.Interactable = canBid;
            // Step 1 replaces the usual bid step here. Only the limits are taken; the suggested
            // value is ignored so that the player's chosen amount survives, clamped into the new
            // range.
            var (_, min, max) = bidRange(highestBid, ownMoney, 1);
            var value = scene.auctionSlider.Value;
            scene.auctionSlider.MinValue = 0;
            scene.auctionSlider.MaxValue = max;
            scene.auctionSlider.MinValue = min;
            scene.auctionSlider.SetValueWithoutNotify(Math.Clamp(value, min, max));
        }
    }

    public void BidSliderChange()
    {
        try
        {
            // The cast drops fractions, so 120.9 shows as 120, and onBidClick uses the same cast,
            // so the amount shown is the amount sent.
            scene.auctionBidValue.Value = Config.DOLLAR + (int)scene.auctionSlider.Value;
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR] slider crash " + e.Message + "|" + e.StackTrace);
        }
    }

    public void onAuctionCalcClick()
    {
        var calc = scene.dialogs.auctionCalc;
        calc.GameObject.SetActive(true);
        calc.Transform.SetAsLastSibling();
        calc.clear();
    }

    public void onAuctionCalcDone(int amount)
    {
        var s = scene.auctionSlider;
        // A typed amount is pulled into the slider's range: 5000 with a maximum of 1500 becomes
        // 1500. BidSliderChange is then called directly, because this setter does not notify.
        s.SetValueWithoutNotify(Math.Max(Math.Min(amount, s.MaxValue), s.MinValue));
        BidSliderChange();
        scene.dialogs.auctionCalc.GameObject.SetActive(false);
    }
}
