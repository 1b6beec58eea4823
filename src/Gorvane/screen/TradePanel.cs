/*
 * Runs one reusable trade dialog whose mode is fixed by the two flags given to show. That call
 * looks up the parts once, resets locks, amounts and buttons, and fills both card lists; the click
 * handlers then work on what it stored. The selection lives in the cards' own tradeSelected flags,
 * and the amounts live in the sliders. Sending an offer checks it, passes a packet to the callback
 * and locks the dialog until it is enabled or shown again, while an answer closes it at once. Two
 * static flags tell items and slider handlers which mode applies.
 */
using System.Globalization;
using Gorvane.screen.art;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.screen;

/// <summary>
/// The trade window: the offerer on the left, the offered player on the right, each with a card list and a
/// cash amount. Compose mode picks cards and amounts and sends "offer_trade"; the incoming-offer mode lets
/// the offered player accept or deny; the result mode shows what changed hands. Its view is
/// <see cref="TradePanelView"/>; the parts are found by path on the first <see cref="show"/>.
/// </summary>
public class TradePanel : Behaviour
{
    public PlayerVO? offererPlayer;
    public PlayerVO? offeredPlayer;
    public Slider? leftTradeSlider;
    public Text? leftTradeSliderText;
    public Slider? rightTradeSlider;
    public Text? rightTradeSliderText;
    public ModelLocator _model = ModelLocator.getInstance();
    /// <summary>
    /// The caller's own list and card objects, not copies: composing clears tradeSelected in them,
    /// and the totals and the sent card lists are read back from them.
    /// </summary>
    public List<CardVO> propertyCards = new();
    public bool inited;
    public bool canFinish;
    public bool finishSuccess;
    /// <summary>
    /// Receives the command name and its packet. Replaced on each show, so offers and answers go to
    /// the latest caller.
    /// </summary>
    public Action<string, OutPacketMessage?>? sendGameCallback;
    public GameObject? rightSpinner;
    public Button? offerButton, cancelButton, rejectButton, acceptButton, okButton;
    public Image? leftCalcBtn, rightCalcBtn;
    public Calculator? leftCalc, rightCalc;
    public Button? minimizeButton;
    public GameObject? leftHolder, rightHolder;
    public GameObject? leftCash, rightCash;
    /// <summary>
    /// Position among the cards of the focused list; -1 means none yet, so the first move in either
    /// direction lands on card 0.
    /// </summary>
    public int focusedIndex = -1;

    /// <summary>The seat's team (0 = none); null outside team games. Set by the board before <see cref="show"/>.</summary>
    public Func<int, int>? teamOf;

    /// <summary>The tutorial keeps the right amount and the left keypad locked while its trades are outstanding.</summary>
    public bool tutorialRestricted;

    /// <summary>Whether the window is slid aside.</summary>
    public bool minimized;

    // Shared by every card item: taps count only while the dialog is composing.
    public static bool panelEnabled = true;
    /// <summary>
    /// True for an incoming offer and for a result alike. While it is set, amounts are shown
    /// unrounded and keypads and controller steps are refused.
    /// </summary>
    public static bool panelIsOffer;

    private GameObject? panel;
    private GameObject? leftFocus, rightFocus;

    public const string NOT_ALLOWED = "This trade is not allowed";

    private static bool isConsole => Config.OS is "ps4" or "xbox" or "switch";

    // ---- opening ----

    public void show(bool isOffer, bool isResult, List<CardVO> propertyCards, PlayerVO offererPlayer, PlayerVO offeredPlayer,
        bool canFinish, bool finishSuccess, Action<string, OutPacketMessage?> sendGameCallback)
    {
        using var _ = FrameTrace.Piece("trade panel");
        if (!inited) init();
        // Locking also turns the waiting spinner on; the result branch further down turns it off
        // again, since nothing is awaited there.
        if (isResult) disableControls();
        else enableControls();
        if (panel != null) panel.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        setMinimized(false);
        // Must be set before the slider handlers run below, because sliderChange reads it to
        // decide whether to round the amount.
        panelIsOffer = isOffer;

        this.propertyCards = propertyCards;
        this.sendGameCallback = sendGameCallback;
        this.offererPlayer = offererPlayer;
        this.offeredPlayer = offeredPlayer;
        this.canFinish = canFinish;
        this.finishSuccess = finishSuccess;
        // A keypad left open from the last trade would keep sliderChange from rounding to the
        // step, so both are closed on each show.
        leftCalc?.GameObject.SetActive(false);
        rightCalc?.GameObject.SetActive(false);
        // This flag is the left keypad's lock, tested by openLeftCalc. Since show opens it, a
        // caller who wants the keypad locked has to clear it afterwards.
        if (leftCalcBtn != null) leftCalcBtn.RaycastTarget = true;
        // The amounts of an offer or a result cannot be changed, so their keypad icons are not shown.
        leftCalcBtn?.GameObject.SetActive(!isConsole && !isOffer);
        rightCalcBtn?.GameObject.SetActive(!isConsole && !isOffer);

        // A player in debt gets the range 0 to 0. An offered amount above the player's money is
        // cut to it: 2000 offered with 1500 in hand shows 1500.
        setSlider(leftTradeSlider, Math.Max(offererPlayer.money, 0), isOffer ? offererPlayer.tradeMoney : 0);
        setSlider(rightTradeSlider, Math.Max(offeredPlayer.money, 0), isOffer ? offeredPlayer.tradeMoney : 0);
        LeftTradeSliderChange();
        RightTradeSliderChange();
        foreach (var s in new[] { leftTradeSlider, rightTradeSlider })
        {
            if (s == null) continue;
            s.Interactable = !isOffer;
            s.GameObject.SetActive(!isOffer);
        }

        text("Panel/TitleText", Texts.inst.get("TRADE"));
        buttonText(offerButton, "OFFER");
        buttonText(cancelButton, "CANCEL");
        image("Panel/LeftPawnImage", Pictures.pawn(offererPlayer));
        image("Panel/RightPawnImage", Pictures.pawn(offeredPlayer));
        name("Panel/LeftUsernameHolder/Text", offererPlayer.username);
        name("Panel/RightUsernameHolder/Text", offeredPlayer.username);

        // The children are copied with ToList because detaching one changes the collection being
        // walked.
        foreach (var holder in new[] { leftHolder, rightHolder })
            if (holder != null)
                foreach (var child in holder.Transform.Children.ToList())
                {
                    // Out of the list at once, so the new items are alone in it this frame already.
                    child.SetParent(null, false);
                    GameObject.Destroy(child.GameObject);
                }
        // All buttons go off first, so each mode below only has to switch on its own and nothing
        // from the previous mode remains.
        foreach (var b in new[] { offerButton, cancelButton, rejectButton, acceptButton, okButton }) b?.GameObject.SetActive(false);
        Transform.Find("HelpTutorial")?.GameObject.SetActive(false);
        leftCash?.SetActive(true);
        rightCash?.SetActive(true);
        if (isOffer)
        {
            // An offer without cash on a side hides that side's cash row. The test reads the
            // slider, so it has to follow setSlider.
            if (leftTradeSlider is { Value: 0 }) leftCash?.SetActive(false);
            if (rightTradeSlider is { Value: 0 }) rightCash?.SetActive(false);
        }
        if (isOffer && !isResult)
        {
            // Only the player being asked gets the answer buttons; the same offer shown to the
            // offerer or an onlooker has none.
            if (offeredPlayer.playerID == _model.player.playerID)
            {
                acceptButton?.GameObject.SetActive(true);
                rejectButton?.GameObject.SetActive(true);
            }
        }
        else if (!isOffer)
        {
            offerButton?.GameObject.SetActive(true);
            cancelButton?.GameObject.SetActive(true);
        }
        else
        {
            okButton?.GameObject.SetActive(true);
            rightSpinner?.SetActive(false);
        }

        // Runs after the fields are stored and the old items detached, since it reads both players
        // from the fields and adds to the same holders.
        using (FrameTrace.Piece("cards")) fillCards(isOffer, isResult);
        if (isOffer)
        {
            leftFocus?.SetActive(false);
            rightFocus?.SetActive(false);
        }
        else if (isConsole) showListFocusSelection(true);
    }

    private static void setSlider(Slider? s, int max, int value)
    {
        if (s == null) return;
        // The range is written before the value, so the value is never set against the limits of
        // an earlier trade.
        s.MinValue = 0;
        s.MaxValue = max;
        // From code the value is set without the rounding handler; show runs the handlers itself.
        s.SetValueWithoutNotify(Math.Clamp(value, 0, max));
    }

    private void fillCards(bool isOffer, bool isResult)
    {
        if (offererPlayer == null || offeredPlayer == null) return;
        int from = offererPlayer.playerID, to = offeredPlayer.playerID;
        foreach (var card in propertyCards)
        {
            // Composing starts with nothing picked, so marks left on the cards by an earlier trade
            // are wiped. An offer or a result keeps them, as they say which cards are in the
            // trade.
            if (!isOffer) card.tradeSelected = false;
            var owner = card.ownerID;
            // Owner 0 is no player, so such cards are never listed. In a team game, mates' cards
            // are listed too: with seats 1 and 3 against 2 and 4 and a trade from 1 to 2, a card
            // of seat 3 goes left and one of seat 4 goes right.
            var listed = owner != 0 && (owner == from || owner == to || sameTeam(owner, from) || sameTeam(owner, to));
            if (!listed || (isResult && !card.tradeSelected)) continue;
            var isLeft = owner == from || sameTeam(owner, from);
            var parent = (isLeft ? leftHolder : rightHolder)?.Transform;
            if (parent == null) continue;
            var item = CardItems.make(parent, card);
            item.Name = card.id ?? item.Name;
            var mono = item.GetComponent<PropertyMono>()!;
            mono.card = card;
            mono.tutorialDisabled = false;
            mono.isLeft = isLeft;
            // An open offer lists all the cards of both sides, so the mark picks out the traded
            // ones; a result lists nothing but traded cards and needs no mark set here.
            if (isOffer && !isResult) mono.mark?.SetActive(card.tradeSelected);
            // Half a turn about the vertical axis mirrors the mark for the right-hand list.
            if (!isLeft && mono.mark != null) mono.mark.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 180, 0);
        }
    }

    /// <summary>Team mates in a team game: the same team above 0.</summary>
    private bool sameTeam(int a, int b)
    {
        // Without teamOf no two seats are team mates, and callers fall back on their own owner
        // comparison.
        if (teamOf == null || a == 0 || b == 0) return false;
        if (a == b) return true;
        var t = teamOf(a);
        // Two seats that both report team 0 are not mates, hence the test above 0.
        return t > 0 && t == teamOf(b);
    }

    /// <summary>Whether a selected card counts for the player: his own or, in a team game, his team's.</summary>
    private bool countsFor(CardVO c, PlayerVO p) => c.tradeSelected && (c.ownerID == p.playerID || sameTeam(c.ownerID, p.playerID));

    public List<int> getTradeSelectedProps(PlayerVO player)
        => propertyCards.Where(c => countsFor(c, player)).Select(c => c.getLandID()).ToList();

    /// <summary>
    /// A card counts as twice its mortage value, so picked cards with 60 and 100 are worth 320.
    /// isFair weighs this sum against the cash.
    /// </summary>
    public int getSelectedTotalAmount(PlayerVO player) => propertyCards.Where(c => countsFor(c, player)).Sum(c => c.mortage * 2);

    // ---- locking ----

    public void enableControls()
    {
        rightSpinner?.SetActive(false);
        if (leftTradeSlider != null) leftTradeSlider.Interactable = true;
        if (rightTradeSlider != null) rightTradeSlider.Interactable = !tutorialRestricted;
        panelEnabled = true;
        foreach (var b in new[] { offerButton, cancelButton, acceptButton, rejectButton }) if (b != null) b.Interactable = true;
        clearItemFocusSelections();
    }

    /// <summary>
    /// Used for a result and after an offer is sent. The static flag also stops taps on the card
    /// items, which are not among the controls locked here.
    /// </summary>
    public void disableControls()
    {
        rightSpinner?.SetActive(true);
        if (leftTradeSlider != null) leftTradeSlider.Interactable = false;
        if (rightTradeSlider != null) rightTradeSlider.Interactable = false;
        panelEnabled = false;
        // The OK button is left out on purpose of the lock: a result is shown locked, and OK is
        // the way to close it.
        foreach (var b in new[] { offerButton, cancelButton, acceptButton, rejectButton }) if (b != null) b.Interactable = false;
    }

    public void clearItemFocusSelections()
    {
        foreach (var holder in new[] { leftHolder, rightHolder })
            if (holder != null)
                foreach (var item in holder.GetComponentsInChildren<PropertyMono>(true)) item.focus(false);
    }

    // ---- amounts ----

    public void LeftTradeSliderChange() => sliderChange(leftTradeSlider, leftTradeSliderText, leftCalc);

    public void RightTradeSliderChange() => sliderChange(rightTradeSlider, rightTradeSliderText, rightCalc);

    private static void sliderChange(Slider? slider, Text? label, Calculator? calc)
    {
        if (slider == null) return;
        if (!panelIsOffer)
        {
            var v = (int)slider.Value;
            // While the keypad is open the typed amount is kept exactly.
            if (calc == null || !calc.GameObject.ActiveSelf)
            {
                // Integer division rounds down: with a maximum of 1530, a slider at 1234 becomes
                // 1200 and one at its end becomes 1500, the last 30 being reachable by keypad.
                // Below a maximum of 50 the step is 1, as a step of 50 would allow only 0.
                var step = slider.MaxValue < 50 ? 1 : 50;
                v = v / step * step;
            }
            // This method is itself the slider's change listener, so writing the value with
            // notification would call it again.
            slider.SetValueWithoutNotify(v);
        }
        if (label != null) label.Value = "  " + Config.DOLLAR + ((int)slider.Value).ToString(CultureInfo.InvariantCulture);
    }

    // ---- the buttons ----

    public void onOfferClick()
    {
        if (offererPlayer == null || offeredPlayer == null) return;
        // L is the cash the offerer gives and R the cash he asks; B and C are the values of the
        // cards picked from his side and from the other.
        var L = (int)(leftTradeSlider?.Value ?? 0);
        var R = (int)(rightTradeSlider?.Value ?? 0);
        var B = getSelectedTotalAmount(offererPlayer);
        var C = getSelectedTotalAmount(offeredPlayer);
        var give = getTradeSelectedProps(offererPlayer);
        var get = getTradeSelectedProps(offeredPlayer);
        // An empty offer is dropped silently, whereas one that fails the fairness rule brings up a
        // popup.
        if (give.Count == 0 && get.Count == 0 && L == 0 && R == 0) return;
        if (!isFair(L, R, B, C, give.Count, get.Count, offererPlayer.money, canFinish, finishSuccess))
        {
            DulmaBehaviour.presenter.ShowPopup(Texts.inst.get(NOT_ALLOWED));
            return;
        }
        // Asked only once the offer is fair. A refusal here sends nothing and leaves the dialog
        // open for changes.
        if (!allowOfferSend(get)) return;
        sendGameCallback?.Invoke(TradeOfferRequestCmd.name, new TradeOfferRequestCmd
        {
            playerID = offeredPlayer.playerID, pay = L, receive = R, give = give, get = get,
        });
        // Locks the offer button along with the rest, so the same offer cannot be sent twice while
        // the answer is awaited.
        disableControls();
    }

    /// <summary>The tutorial's say on an offer; without a tutorial every offer may go.</summary>
    public Func<List<int>, bool> allowOfferSend = _ => true;

    /// <summary>
    /// The dialog's own fairness rule, tested in this order: the offerer asks less than a twentieth of what he
    /// gives; asks while giving nothing (unless he stands at the end of his turn in debt); no card in the trade;
    /// in debt he gives card value above 2.2 times what he receives.
    /// </summary>
    public static bool isFair(int L, int R, int B, int C, int giveCount, int getCount, int offererMoney, bool canFinish,
        bool finishSuccess)
    {
        // Giving 1000 in all while asking for 49 fails, since a twentieth is 50; asking for 50
        // passes this test.
        if ((float)(R + C) < (float)(L + B) / 20f) return false;
        if ((R > 0 || getCount > 0) && giveCount == 0 && L == 0 && !(canFinish && !finishSuccess)) return false;
        // Tests card value, not card count, so a trade of cash alone is refused.
        if (B == 0 && C == 0) return false;
        // In debt and asking 200 in all, the offerer may give cards worth 400 but not 500, the
        // limit being 440. Cash he gives is not counted here.
        if (offererMoney < 0 && (double)(R + C) * 2.2 < B) return false;
        return true;
    }

    public void onAcceptClick() => answer(true);

    public void onRejectClick() => answer(false);

    private void answer(bool accept)
    {
        // Accepting and denying send the same command with a different flag, and the dialog closes
        // without waiting for a reply.
        sendGameCallback?.Invoke(TradeAnswerRequestCmd.name, new TradeAnswerRequestCmd(accept));
        close();
    }

    public void onOfferCancelClick() => close();

    public Action? onTradeCompleteClose;

    public void onOKClick()
    {
        // Closed before the callback, so a callback that shows the panel again is not undone by
        // this close.
        close();
        onTradeCompleteClose?.Invoke();
    }

    /// <summary>
    /// Only hides the object; the found parts and their listeners stay for the next show.
    /// </summary>
    private void close() => GameObject.SetActive(false);

    public void onMinimizeMaximize(Button? button) => setMinimized(!minimized);

    private void setMinimized(bool on)
    {
        minimized = on;
        // The window is moved 825 along x instead of being deactivated, so the amounts and picks
        // made so far survive.
        if (panel != null) panel.Transform.LocalPosition = new System.Numerics.Vector3(on ? 825 : 0, 0, 0);
        var label = minimizeButton?.GameObject.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        if (label != null) label.Value = on ? "\u25C0" : "\u25B6";
    }

    // ---- keypads ----

    public void openLeftCalc()
    {
        if (panelIsOffer || leftCalcBtn is { RaycastTarget: false }) return;
        openCalc(leftCalc);
    }

    public void openRightCalc()
    {
        // The right keypad follows its slider's lock, so disableControls shuts it as well; a
        // missing slider also counts as locked.
        if (panelIsOffer || rightTradeSlider is not { Interactable: true }) return;
        openCalc(rightCalc);
    }

    private static void openCalc(Calculator? calc)
    {
        if (calc == null) return;
        calc.GameObject.SetActive(true);
        // The last sibling is drawn on top, which keeps the keypad above the rest of the panel.
        calc.Transform.SetAsLastSibling();
    }

    private void calcDone(Slider? slider, Calculator? calc, int amount)
    {
        if (slider == null || calc == null) return;
        // Set while the keypad is still open, so the amount is not rounded to the step.
        slider.SetValueWithoutNotify(Math.Min(amount, slider.MaxValue));
        // Called by hand because the value was set silently. It sees the active keypad and leaves
        // the amount alone: with a maximum of 1500, a typed 1234 stays 1234 and 2000 has already
        // become 1500.
        sliderChange(slider, slider == leftTradeSlider ? leftTradeSliderText : rightTradeSliderText, calc);
        calc.GameObject.SetActive(false);
    }

    // ---- controller ----

    public void MoveLeftSliderBack() => moveSlider(leftTradeSlider, -1);
    public void MoveLeftSliderForward() => moveSlider(leftTradeSlider, 1);
    public void MoveRightSliderBack() => moveSlider(rightTradeSlider, -1);
    public void MoveRightSliderForward() => moveSlider(rightTradeSlider, 1);

    private void moveSlider(Slider? s, int dir)
    {
        if (panelIsOffer || s == null) return;
        var step = s.MaxValue < 200 ? 10 : 50;
        var v = Utils.RoundOff(s.Value + dir * step, step);
        // Set silently, so the side's handler is called below to refresh the label.
        s.SetValueWithoutNotify(Math.Clamp(v, s.MinValue, s.MaxValue));
        if (s == leftTradeSlider) LeftTradeSliderChange();
        else RightTradeSliderChange();
    }

    public void showListFocusSelection(bool isRight)
    {
        leftFocus?.SetActive(false);
        rightFocus?.SetActive(false);
        if (!isConsole) return;
        (isRight ? rightFocus : leftFocus)?.SetActive(true);
        // Positions in one list mean nothing in the other, so a change of list starts over.
        focusedIndex = -1;
    }

    /// <summary>
    /// No field records the focused list; it is read from whichever focus frame is active. With
    /// neither active it is null, and moving or marking does nothing.
    /// </summary>
    private GameObject? focusedList
        => rightFocus is { ActiveSelf: true } ? rightHolder : leftFocus is { ActiveSelf: true } ? leftHolder : null;

    public void moveListItemSelection(bool isRight)
    {
        if (!isConsole || focusedList is not { } list) return;
        clearItemFocusSelections();
        // Children without a PropertyMono are dropped, so focusedIndex counts cards alone.
        var items = list.Transform.Children.Select(c => c.GameObject.GetComponent<PropertyMono>()).OfType<PropertyMono>().ToList();
        if (items.Count == 0) return;
        // Stops at the ends without wrapping: with five cards, moving right from index 4 stays at
        // 4.
        focusedIndex = Math.Clamp(focusedIndex + (isRight ? 1 : -1), 0, items.Count - 1);
        items[focusedIndex].focus(true);
    }

    public void selectMarked()
    {
        if (!isConsole || focusedList is not { } list) return;
        foreach (var item in list.GetComponentsInChildren<PropertyMono>(true))
            if (item.focusSelected) item.markItem();
    }

    // ---- parts ----

    public void init()
    {
        // Must run once per panel, which show ensures through this flag; a second run would add
        // every listener again and make one click act twice.
        inited = true;
        panel = Transform.Find("Panel")?.GameObject;
        leftTradeSlider = find<Slider>("Panel/LeftSlider");
        rightTradeSlider = find<Slider>("Panel/RightSlider");
        leftCash = Transform.Find("Panel/LeftCash")?.GameObject;
        rightCash = Transform.Find("Panel/RightCash")?.GameObject;
        leftTradeSliderText = find<Text>("Panel/LeftCash/ValueText");
        rightTradeSliderText = find<Text>("Panel/RightCash/ValueText");
        text("Panel/LeftCash/Text", Texts.inst.get("Cash Transfer"));
        text("Panel/RightCash/Text", Texts.inst.get("Cash Transfer"));
        rightSpinner = Transform.Find("Panel/RightThinkingSpinner1")?.GameObject;
        offerButton = find<Button>("Panel/OfferButton");
        acceptButton = find<Button>("Panel/AcceptButton");
        rejectButton = find<Button>("Panel/RejectButton");
        cancelButton = find<Button>("Panel/CancelButton");
        okButton = find<Button>("Panel/OKButton");
        leftCalcBtn = find<Image>("Panel/LeftCash/CalcImage");
        rightCalcBtn = find<Image>("Panel/RightCash/CalcImage");
        minimizeButton = find<Button>("Panel/MinimizeToggleButton");
        leftHolder = Transform.Find("Panel/LeftHolderImage/ContentImage")?.GameObject;
        rightHolder = Transform.Find("Panel/RightHolderImage/ContentImage")?.GameObject;
        // Searched for by name even when inactive, because the keypads and focus frames spend much
        // of their time hidden.
        leftCalc = panel == null ? null : Utils.FindInactiveGameObject(panel, "LeftCalc")?.GetComponent<Calculator>();
        rightCalc = panel == null ? null : Utils.FindInactiveGameObject(panel, "RightCalc")?.GetComponent<Calculator>();
        leftFocus = panel == null ? null : Utils.FindInactiveGameObject(panel, "LeftFocusImage");
        rightFocus = panel == null ? null : Utils.FindInactiveGameObject(panel, "RightFocusImage");
        buttonText(acceptButton, "ACCEPT");
        buttonText(rejectButton, "DENY");
        buttonText(okButton, "OK");

        offerButton?.OnClick.AddListener(onOfferClick);
        acceptButton?.OnClick.AddListener(onAcceptClick);
        rejectButton?.OnClick.AddListener(onRejectClick);
        cancelButton?.OnClick.AddListener(onOfferCancelClick);
        okButton?.OnClick.AddListener(onOKClick);
        minimizeButton?.OnClick.AddListener(() => onMinimizeMaximize(minimizeButton));
        leftCalcBtn?.GameObject.GetComponent<Button>()?.OnClick.AddListener(openLeftCalc);
        rightCalcBtn?.GameObject.GetComponent<Button>()?.OnClick.AddListener(openRightCalc);
        leftTradeSlider?.OnValueChanged.AddListener(_ => LeftTradeSliderChange());
        rightTradeSlider?.OnValueChanged.AddListener(_ => RightTradeSliderChange());
        // The keypad hands its typed amount to calcDone, which also closes it.
        if (leftCalc != null) leftCalc.onComplete = v => calcDone(leftTradeSlider, leftCalc, v);
        if (rightCalc != null) rightCalc.onComplete = v => calcDone(rightTradeSlider, rightCalc, v);
        leftCalc?.GameObject.SetActive(false);
        rightCalc?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Gives null when the path or the component is missing; callers check for it, so a view may
    /// lack a part.
    /// </summary>
    private T? find<T>(string path) where T : Component => Transform.Find(path)?.GameObject.GetComponent<T>();

    private void text(string path, string value)
    {
        if (find<Text>(path) is { } t) t.Value = value;
    }

    /// <summary>A player's name keeps the direction of its own first letter.</summary>
    private void name(string path, string value)
    {
        if (find<Text>(path) is not { } t) return;
        t.Direction = TextDirection.FirstStrong;
        t.Value = value;
    }

    private void image(string path, Platform.Assets.Sprite sprite)
    {
        if (find<Image>(path) is { } i) i.Sprite = sprite;
    }

    private static void buttonText(Button? b, string key)
    {
        var t = b?.GameObject.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        if (t != null) t.Value = Texts.inst.get(key);
    }

    /// <summary>Test hook: the shared item flags back to their start.</summary>
    [SingletonReset]
    internal static void resetForTest()
    {
        // Static flags outlive any single panel, so without this a mode set in one test would
        // carry into the next.
        panelEnabled = true;
        panelIsOffer = false;
    }
}

/// <summary>The partner a trade-partner button opens a trade with.</summary>
public class TradeButtonMono : Behaviour
{
    public PlayerVO? player;
    public bool hasListener;
}
