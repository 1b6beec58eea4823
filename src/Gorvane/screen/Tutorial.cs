/*
 * Runs the guided first game through hooks that each answer one board event; there is no script
 * loop. Progress lives in step, 0 before the local seat's first roll and 1 until its second, and
 * in the flags for the two trades and the build. The script relies on this order: init, start,
 * roll, buy, done, trade with robot 1, trade with robot 2, build, second roll, which ends it and
 * opens the gates. Bubbles pass through showHelp and hideHelp, which drive TutorialFadeMono for
 * the alpha and TutorialAvatar for the host. Jail, mortgage and auction hints come once each,
 * outside that order.
 */
using System.Numerics;
using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.screen;

/// <summary>What the tutorial may switch on the board: the five action gates and three buttons.</summary>
public interface ITutorialBoard
{
    bool gateTrade { get; set; }
    bool gateBuild { get; set; }
    bool gateSell { get; set; }
    bool gateMortgage { get; set; }
    bool gateRedeem { get; set; }
    GameObject? rollButton { get; }
    GameObject? optionsButtonObject { get; }
    GameObject? buildDismissButton { get; }
}

/// <summary>
/// The first game's guide. The board and the command handler call it at fixed moments; it answers by
/// showing and hiding its bubbles, switching the host's animation, opening and closing the board's gates
/// and holding the trade dialog to the script. The step is the local seat's count of scripted rolls.
/// </summary>
public class Tutorial : Behaviour
{
    /// <summary>
    /// Serves both as the player id the hooks compare with and as the key of this seat's roll
    /// count.
    /// </summary>
    public const int LOCAL_SEAT = 9;
    /// <summary>
    /// The limit is inclusive: a balance of 249 brings the mortgage hint, 250 does not.
    /// </summary>
    public const int MORTGAGE_HINT_MONEY = 249;
    public const float START_DELAY = 5f, TURN_OVER_DELAY = 3f;
    /// <summary>
    /// While step is 1, an offer must ask for at least one of these lands; see allowOfferSend.
    /// </summary>
    private static readonly int[] tradeLands = { 7, 9 };

    /// <summary>A bubble of the script: its text key, the dark overlay, the OK button, the fade-in delay and the host's animation.</summary>
    public sealed record Help(string text, bool overlay, bool ok, float delay, string avatar);

    /// <summary>
    /// Each key is also the name of a child object: TutorialPanel builds one bubble per key and
    /// bubble(id) finds it by that name. The English text is itself the key given to
    /// Texts.inst.get, so changing its spelling changes the lookup.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Help> helps = new Dictionary<string, Help>
    {
        ["Welcome"] = new("Welcome to dulma. To win the game you have to bancrupt the other players by buying properties, build houses on them and collect rents", true, true, 0.5f, "Controllers/NuskSalute"),
        ["Players"] = new("This on the right is the list of players. Right now you play against two robots. Yellow mark shows who's turn is now. It is yours", false, true, 0, "Controllers/NuskIdle"),
        ["RollDice"] = new("It is your turn now so tap the dices to roll them", false, false, 0, "Controllers/NuskPointing"),
        ["BuyLand"] = new("Good. This land is not owned. Tap on \"BUY\" button to buy it for 100$", false, false, 0.5f, "Controllers/NuskPointing"),
        ["TurnOver"] = new("Now after you finished your turn, tap on \"Done\" button and let others play", false, false, 0.5f, "Controllers/" + "NuskPointing"),
        ["TradeOpen"] = new("It is your turn again. Lets trade with the robots and buy their brown cards. Tap on \"TRADE->Robot 1\" button", false, false, 0.5f, "Controllers/NuskPointingDown"),
        ["TradeOpen2"] = new("Great. Now we need to buy the last brown card and make a set. Tap on \"TRADE->Robot 2\" button", false, false, 0.5f, "Controllers/NuskPointingDown"),
        ["BuildPlease"] = new("Well done. Now you have a full set of brown cards and you can build houses on them. Tap on \"BUILD\" button", false, false, 0, "Controllers/NuskPointingDown"),
        ["RollDice2"] = new("Congrats. Now you have a full set of brown cards and when somebody land you will get high rent. Now lets continue by rolling the dice", false, false, 0, "Controllers/NuskClappingPointing"),
        ["JailHelp"] = new("You are in jail. This means you will skip 3 turns. But you can get out of jail (and not skip 3 turns) by paying 100$, or if you roll doubles or if you have a jail escape card", false, false, 0.5f, "Controllers/NuskShakingHead"),
        ["MortgageHelp"] = new("It seems you don't have a lot of money now. To get some - mortgage the less important cards you have", false, false, 0.5f, "Controllers/NuskPointingDown"),
        ["AuctionHelp"] = new("In auction you can buy a card much cheaper than it costs. But you can lose it if fome of the other players offers more money for it. Select the amount of money you want to bid and tap the \"BID\" button. Use \"FOLD\" button when the price gets too high and you want to cancel", false, false, 0, "Controllers/NuskIdle3"),
    };

    /// <summary>Hints that come while a dialog fills the middle of the screen: their bubble goes above it.</summary>
    public static readonly HashSet<string> overDialog = new() { "BuyLand", "JailHelp", "AuctionHelp" };

    // Steps that keep the running animation: the host keeps waving or pointing instead of starting over.
    private static readonly HashSet<string> keepAnimation = new() { "Welcome", "Players", "RollDice" };

    /// <summary>
    /// May be null: the hooks then still show their bubbles but switch no gates or buttons.
    /// </summary>
    public ITutorialBoard? board;
    public bool hasVisibleHelp, initialized;
    /// <summary>
    /// Keeps its value after the bubble is hidden, so whoever asks whether a bubble is up must test
    /// ActiveSelf too.
    /// </summary>
    public string shownHelpID = "";
    public Action? shownHelpCallback;
    public GameObject? black;
    public ModelLocator model = ModelLocator.getInstance();
    /// <summary>
    /// These turn true from left to right, and none goes back to false here. The hooks read them to
    /// tell the first trade, the second trade and the build apart while step stays at 1.
    /// </summary>
    public bool tradedRobot1, tradedRobot2, buildHelped;
    public bool jailExplained, mortgageExplained, auctionHelped;
    /// <summary>The scripted part is over; the host only comes back for the one-time hints.</summary>
    public bool scriptOver;
    public int numHouses;
    public TutorialAvatar? avatar;

    public static int firstPlayerID
    {
        get => ModelLocator.tutorialFirstPlayerID;
        set => ModelLocator.tutorialFirstPlayerID = value;
    }

    /// <summary>The local seat's count of scripted rolls taken.</summary>
    public static int step
    {
        // A seat without an entry reads as 0, which is the state before the first roll.
        get => RollGenerator.tutorialDiceIndexes.GetValueOrDefault(LOCAL_SEAT);
    }

    protected override void Awake()
    {
        firstPlayerID = LOCAL_SEAT;
        black ??= Transform.Find("DarkImage")?.GameObject;
        avatar ??= GameObject.GetComponentInChildren<TutorialAvatar>(true);
    }

    /// <summary>
    /// Starts at a size no layout has, so the first Update with a bubble up can't mistake it for
    /// already fitted.
    /// </summary>
    private Vector2 fittedSize = -Vector2.One;

    protected override void Update()
    {
        // A resized window gets the shown bubble fitted again.
        var size = GameObject.RectTransform?.Size ?? Vector2.Zero;
        // With no bubble up the new size isn't recorded; showHelp fits the next bubble to the
        // current size anyway.
        if (size == fittedSize || bubble(shownHelpID) is not { ActiveSelf: true } b) return;
        fittedSize = size;
        TutorialPanel.fit(b, size, b.Transform.Find("Button")?.GameObject.ActiveSelf == true, overDialog.Contains(shownHelpID));
    }

    // ---- help mechanics ----

    public GameObject? bubble(string id) => id.Length == 0 ? null : Transform.Find(id)?.GameObject;

    /// <summary>
    /// Shows one bubble and brings the host to it. An id without a child object changes only the
    /// dark overlay and returns before helps is read.
    /// </summary>
    public void showHelp(string id, bool showBlack, bool showOK, float delaySecs, Action? onOK)
    {
        black?.SetActive(showBlack);
        var b = bubble(id);
        if (b == null) return;
        // Bubbles share their place: one still up when the next comes goes, so they never pile up.
        if (shownHelpID != id && bubble(shownHelpID) is { ActiveSelf: true } previous)
            previous.GetComponent<TutorialFadeMono>()?.FadeOut(0.3f, 0);
        shownHelpID = id;
        shownHelpCallback = onOK;
        hasVisibleHelp = true;
        b.SetActive(true);
        b.Transform.SetAsLastSibling();
        var help = helps[id];
        // The dollar sign is replaced after the lookup, because the text with "$" is the lookup
        // key.
        if (b.Transform.Find("Text")?.GameObject.GetComponent<Text>() is { } label) label.Value = Texts.inst.get(help.text).Replace("$", Config.DOLLAR);
        var ok = b.Transform.Find("Button")?.GameObject;
        ok?.SetActive(showOK);
        fittedSize = GameObject.RectTransform?.Size ?? Vector2.Zero;
        TutorialPanel.fit(b, fittedSize, showOK, overDialog.Contains(id));
        if (showOK && ok?.GetComponent<Button>() is { } button)
        {
            // The same bubble can be shown again; without clearing, each showing would add another
            // onHelpOK call to a single click.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(onHelpOK);
        }
        // FadeIn sets the alpha to 0 at once, so the bubble is active but invisible during its
        // delay.
        b.GetComponent<TutorialFadeMono>()?.FadeIn(0.5f, delaySecs);
        // Called before enter: a host who is still off has his picture put in place directly,
        // while one already on slides there.
        avatar?.stand(overDialog.Contains(id));
        avatar?.enter();
        avatar?.play(help.avatar, restart: !keepAnimation.Contains(id));
    }

    /// <summary>
    /// Fills in the overlay, OK button and delay from the table. A negative delay means the table's
    /// value, so 0 can still ask for no delay.
    /// </summary>
    public void showHelp(string id, float delaySecs = -1, Action? onOK = null)
    {
        var h = helps[id];
        showHelp(id, h.overlay, h.ok, delaySecs < 0 ? h.delay : delaySecs, onOK);
    }

    public void onHelpOK()
    {
        var b = bubble(shownHelpID);
        b?.GetComponent<TutorialFadeMono>()?.Cancel();
        b?.SetActive(false);
        black?.SetActive(false);
        var next = shownHelpCallback;
        // Cleared before the call because the callback may show the next bubble and store its own.
        // Cleared afterwards, the OK of "Players" would lose its action and the roll button would
        // stay hidden.
        shownHelpCallback = null;
        next?.Invoke();
    }

    /// <summary>
    /// Does nothing to a bubble that isn't up, so hooks may call it without checking. The host
    /// leaves with the bubble only once the script is over; until then he stays on between steps.
    /// </summary>
    public void hideHelp(string id, float delaySecs = 0)
    {
        hasVisibleHelp = false;
        var b = bubble(id);
        if (b == null || !b.ActiveSelf) return;
        var fade = b.GetComponent<TutorialFadeMono>();
        if (fade == null) { b.SetActive(false); if (scriptOver) avatar?.leave(); return; }
        fade.Cancel();
        fade.FadeOut(0.3f, delaySecs);
        if (scriptOver) avatar?.leave(delaySecs);
    }

    private void setGates(bool open)
    {
        if (board == null) return;
        board.gateTrade = board.gateBuild = board.gateSell = open;
        board.gateMortgage = board.gateRedeem = open;
    }

    private void hideMortgageHint() => hideHelp("MortgageHelp");

    // ---- the board's calls ----

    public void onTutorialInit()
    {
        board?.rollButton?.SetActive(false);
        setGates(false);
        initialized = true;
    }

    public void onTutorialStart()
    {
        board?.rollButton?.SetActive(false);
        showHelp("Welcome", -1, () => showHelp("Players", -1, () =>
        {
            // The dice come back only after both opening bubbles are confirmed, so the player
            // can't roll past them.
            board?.rollButton?.SetActive(true);
            showHelp("RollDice");
        }));
        setGates(false);
        // If showHelp has brought the host on, this second call skips his walk-in; if the bubble
        // was missing, it still brings him on.
        avatar?.enter();
    }

    public void onCurrentPlayerTurn(PlayerVO player, bool inJail)
    {
        var mine = player.playerID == LOCAL_SEAT;
        // The scripted trade turn comes first: at step 1 the local seat gets neither the jail nor
        // the mortgage hint from this call. Trading is the only gate opened, and the dice stay
        // hidden until onBuildFinished.
        if (mine && step == 1)
        {
            board?.rollButton?.SetActive(false);
            if (board != null) board.gateTrade = true;
            showHelp("TradeOpen");
        }
        else if (inJail && !jailExplained)
        {
            jailExplained = true;
            showHelp("JailHelp");
        }
        else if (mine && !inJail && player.money <= MORTGAGE_HINT_MONEY && !mortgageExplained)
        {
            mortgageExplained = true;
            showHelp("MortgageHelp");
        }
    }

    /// <summary>
    /// Expects step not to include this roll yet: 0 means the first roll is being made, 1 the
    /// second, which ends the script.
    /// </summary>
    public void onRoll()
    {
        hideMortgageHint();
        if (step == 0) hideHelp("RollDice");
        else if (step == 1)
        {
            // Set before hideHelp, which sends the host away only when it finds this flag true.
            scriptOver = true;
            hideHelp("RollDice2");
            setGates(true);
            board?.optionsButtonObject?.SetActive(true);
        }
    }

    public void onPlayerRolled(int playerID, int dice1, int dice2) { }

    public void onLandBuyAuction(GameObject forSalePanel)
    {
        if (step != 1) return;
        showHelp("BuyLand");
        // Leaves buying as the way on, since the later steps follow from the purchase.
        if (forSalePanel.Transform.Find("Panel/AuctionButton")?.GameObject.GetComponent<Button>() is { } auction)
            auction.Interactable = false;
    }

    public void onLandBoughtResponse()
    {
        // Step stays 1 from the first roll to the second, so buildHelped is needed to keep a
        // purchase after the build from bringing the turn-over hint back.
        if (step != 1 || buildHelped) return;
        hideHelp("BuyLand");
        // The table's 0.5 s fade delay adds to these 3 s, so the bubble starts to appear about 3.5
        // s after the purchase.
        Invoke(() => showHelp("TurnOver"), TURN_OVER_DELAY);
    }

    public void onDoneClick()
    {
        if (step == 1) hideHelp("TurnOver");
        hideMortgageHint();
    }

    /// <summary>
    /// Forces the order of the trades. Before any trade robot 2 is off; after the first, robot 1 is
    /// off and robot 2 on; after the second, both are on.
    /// </summary>
    public void onTradeClick(GameObject tradeButtons)
    {
        hideMortgageHint();
        var b1 = tradeButtons.Transform.Find("Player1Button")?.GameObject.GetComponent<Button>();
        var b2 = tradeButtons.Transform.Find("Player2Button")?.GameObject.GetComponent<Button>();
        if (!tradedRobot1)
        {
            if (b2 != null) b2.Interactable = false;
            return;
        }
        if (b1 != null) b1.Interactable = tradedRobot2;
        if (b2 != null) b2.Interactable = true;
    }

    public void tradeOpened(TradePanel panel)
    {
        if (!tradedRobot1) hideHelp("TradeOpen");
        else if (!tradedRobot2)
        {
            hideHelp("TradeOpen2");
            if (board != null) board.gateTrade = false;
        }
        // True for the first and second trade. Later panels only get the flag set to false and
        // keep their controls untouched.
        var restricted = !tradedRobot1 || !tradedRobot2;
        panel.tutorialRestricted = restricted;
        if (!restricted) return;
        if (panel.rightTradeSlider != null) panel.rightTradeSlider.Interactable = false;
        panel.cancelButton?.GameObject.SetActive(false);
        if (panel.leftTradeSlider != null) panel.leftTradeSlider.MaxValue = Math.Min(panel.leftTradeSlider.MaxValue, 500);
        if (panel.leftCalcBtn != null) panel.leftCalcBtn.RaycastTarget = false;
        if (panel.leftHolder != null)
            foreach (var item in panel.leftHolder.GetComponentsInChildren<PropertyMono>(true)) item.tutorialDisabled = true;
        if (panel.Transform.Find("HelpTutorial")?.GameObject is { } help)
        {
            help.SetActive(true);
            // Only an empty label is filled, so a text already there stays.
            if (help.GetComponent<Text>() is { } text && text.Value == "") text.Value = Texts.inst.get("Select the brown card of the robot and tap on \"OFFER\"");
        }
    }

    /// <summary>
    /// Is not told which robot traded: the first call counts as robot 1 and later ones as robot 2,
    /// which holds because onTradeClick fixes the order. It must run before onTradeCompleteClose,
    /// which chooses the next bubble from these flags.
    /// </summary>
    public void tradeCompleted()
    {
        if (!tradedRobot1) tradedRobot1 = true;
        else tradedRobot2 = true;
    }

    /// <summary>
    /// At step 1, {3, 9} passes because of 9, while {3} or an empty list is refused. At other steps
    /// any list passes.
    /// </summary>
    public bool allowOfferSend(List<int> getProps) => step != 1 || getProps.Any(l => tradeLands.Contains(l));

    public void onTradeCompleteClose()
    {
        if (step != 1 || buildHelped) return;
        if (tradedRobot2)
        {
            showHelp("BuildPlease");
            if (board != null) board.gateBuild = true;
        }
        else showHelp("TradeOpen2");
    }

    public void onBuild(GameObject? panel)
    {
        hideMortgageHint();
        if (buildHelped) return;
        if (shownHelpID == "BuildPlease") hideHelp("BuildPlease");
        // The gate was opened for this one visit. The dismiss button stays hidden until houseBuilt
        // counts the fourth house.
        if (board != null) board.gateBuild = false;
        board?.buildDismissButton?.SetActive(false);
    }

    public void houseBuilt()
    {
        numHouses++;
        if (numHouses > 3 && !buildHelped) board?.buildDismissButton?.SetActive(true);
    }

    public void onBuildFinished()
    {
        // Ignored until both trades are done, and after the first time, so the dice return and
        // "RollDice2" shows only once.
        if (buildHelped || !tradedRobot2) return;
        buildHelped = true;
        board?.rollButton?.SetActive(true);
        showHelp("RollDice2");
    }

    public void jailClosed() => hideHelp("JailHelp");

    public void onSellMortRedeemClick() => hideMortgageHint();

    public void onAuction()
    {
        if (auctionHelped) return;
        // Set whatever the step, so the first auction uses up the hint.
        auctionHelped = true;
        showHelp("AuctionHelp");
    }

    public void onAuctionAction() => hideHelp("AuctionHelp");
}

/// <summary>Fades a help bubble: every image and text in it keeps its colour with the bubble's alpha.</summary>
public class TutorialFadeMono : Behaviour
{
    /// <summary>
    /// The alpha each image or text had when first seen. Later fades scale this value, not the
    /// current one, so they don't add up: 0.8 at half fade gives 0.4 and returns to 0.8 at full.
    /// </summary>
    private readonly Dictionary<Component, float> baseAlpha = new();

    public void FadeIn(float time, float delaySecs)
    {
        Cancel();
        setAlpha(0);
        Tweens.Value(GameObject, 0, 1, setAlpha, new TweenOptions { Time = time, Delay = delaySecs });
    }

    /// <summary>
    /// Starts from full alpha even if a fade-in was under way, and switches the object off at the
    /// end; hideHelp and showHelp rely on that to see that the bubble is gone.
    /// </summary>
    public void FadeOut(float time, float delaySecs)
    {
        Cancel();
        setAlpha(1);
        Tweens.Value(GameObject, 1, 0, setAlpha, new TweenOptions
        {
            Time = time, Delay = delaySecs, Ease = EaseType.Linear, OnComplete = () => GameObject.SetActive(false),
        });
    }

    /// <summary>
    /// Both fades drive the same alphas, so each stops the other before it starts.
    /// </summary>
    public void Cancel() => Tweens.Stop(GameObject);

    public void setAlpha(float alpha)
    {
        foreach (var img in GameObject.GetComponentsInChildren<Image>(true))
        {
            if (!baseAlpha.TryGetValue(img, out var a)) baseAlpha[img] = a = img.Color.A;
            img.Color = img.Color with { A = a * alpha };
        }
        foreach (var text in GameObject.GetComponentsInChildren<Text>(true))
        {
            if (!baseAlpha.TryGetValue(text, out var a)) baseAlpha[text] = a = text.Color.A;
            text.Color = text.Color with { A = a * alpha };
        }
    }
}
