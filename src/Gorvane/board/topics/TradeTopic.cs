/*
 * Runs the trade, pass-to-player and jail dialogs of the board. GorvaneScene creates one
 * TradeTopic on first use and forwards its own members to it. A trade starts in onTradeClick,
 * which goes straight to showTradePanel or through the partner row and onTradePlayerSelected.
 * Incoming offers and finished trades first write money and selection marks onto the shared
 * players and cards, then call the same showTradePanel, so those writes have to come before it.
 * The tradePanelShows counter links that method to the robot countdown, which ends once the dialog
 * has been shown again.
 */
using System.Collections;
using Gorvane.screen.art;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Gorvane.screen;

namespace Gorvane.board;

public partial class GorvaneScene
{
    private TradeTopic? _trade;

    public TradeTopic trade => _trade ??= new TradeTopic(this);

    public TradePanel tradePanel => dialogs.tradePanel;
    public GameObject tradeButtons => dialogs.tradeButtons;
    public GameObject passToPlayerPanel => dialogs.passToPlayerPanel;
    public GameObject jailPanel => dialogs.jailPanel;
    public Button rollDoublesButton => dialogs.rollDoublesButton;
    public Button pay100Button => dialogs.pay100Button;
    public Button useCardButton => dialogs.useCardButton;
    public bool isSameTeam(int playerA, int playerB) => trade.isSameTeam(playerA, playerB);
    public void onPassToPlayerOK() => trade.onPassToPlayerOK();
    public void onPay100Click() => trade.onPay100Click();
    public void onRollDoublesClick() => trade.onRollDoublesClick();
    public void onTradeClick() => trade.onTradeClick();
    public void onUseCardClick() => trade.onUseCardClick();
    public void showJailPanel(PlayerVO player) => trade.showJailPanel(player);
    public void showPassToPlayerPanel(PlayerVO player) => trade.showPassToPlayerPanel(player);
    public void showTradePanel(PlayerVO offerer, PlayerVO offered, bool isOffer, bool isResult, List<CardVO>? cards) => trade.showTradePanel(offerer, offered, isOffer, isResult, cards);
    internal void wireTradeButtons() => trade.wireTradeButtons();
    public const int TRADE_BUTTONS = TradeTopic.TRADE_BUTTONS;
    public void closeJailPanel() => trade.closeJailPanel();
    public int getTeam(int playerA) => trade.getTeam(playerA);
}

/// <summary>The trade: its window, the partner row, the offers sent and received, and the team rules it checks.</summary>
public sealed class TradeTopic
{
    private readonly GorvaneScene scene;

    public TradeTopic(GorvaneScene scene) => this.scene = scene;

    public const int TRADE_BUTTONS = 7;

    // ---- teams ----

    /// <summary>The seat's team in a team game, else 0; 0 with a trace for a seat not at the table.</summary>
    public int getTeam(int playerA)
    {
        var p = scene.getPlayerByID(playerA);
        if (p == null)
        {
            Utils.trace("[ERROR] empty getTeam for: " + playerA);
            return 0;
        }
        return scene.isTeams ? p.teamID : 0;
    }

    /// <summary>
    /// An unknown seat is traced and gives false, and outside a team game even a seat compared with
    /// itself gives false. Use this rather than comparing two getTeam results, which are both 0
    /// without teams and would look equal.
    /// </summary>
    public bool isSameTeam(int playerA, int playerB)
    {
        var a = scene.getPlayerByID(playerA);
        var b = scene.getPlayerByID(playerB);
        if (a == null || b == null)
        {
            Utils.trace("[ERROR] empty plrData for: " + playerA + " or " + playerB);
            return false;
        }
        if (!scene.isTeams) return false;
        if (playerA != 0 && playerA == playerB) return true;
        return a.teamID == b.teamID;
    }

    // ---- trade start ----

    private int tradeClickFrame = -1;

    /// <summary>
    /// The board's trade buttons open the trade. Until the frame pump dispatches a release on them, they get a
    /// click listener here; a second call in the same frame is one press seen twice and is dropped.
    /// </summary>
    internal void wireTradeButtons()
    {
        if (scene.root == null) return;
        // Both canvases carry a trade button and both lead to onTradeClick; a path or component
        // that is not found is skipped by the null checks.
        foreach (var bar in new[] { "2DCanvas/ButtonsCanvas/TradeButton", "2DCanvas/ButtonsCanvas2D/TradeButton" })
            scene.root.Transform.Find(bar)?.GameObject.GetComponent<Button>()?.OnClick.AddListener(onTradeClick);
    }

    public void onTradeClick()
    {
        // This must stay ahead of the row toggle below: a doubled call in one frame would open the
        // row and close it again.
        if (scene.Time.FrameCount == tradeClickFrame) return;
        tradeClickFrame = scene.Time.FrameCount;
        scene.cancelFastPlay();
        var me = scene._model.player;
        // With fewer than three seats there is only one possible partner, so the row is skipped
        // and the dialog opens directly. Bankrupt seats still count in players.Count.
        if (scene.players.Count < 3)
        {
            if (scene.hasActivePanels(true) || scene.players.Count < 2) return;
            if (scene.strategyCards) scene.strategyCardsHolder?.SetActive(false);
            var other = scene.players[0].playerID == me.playerID ? scene.players[1] : scene.players[0];
            showTradePanel(me, other, false, false, null);
            return;
        }
        // The row works as a toggle: a click while it is open hides it and ends here, and only a
        // click that opens it goes on to fill it.
        var row = scene.tradeButtons;
        row.SetActive(!row.ActiveSelf);
        if (!row.ActiveSelf) return;
        // Looks up Player1Button to Player7Button; OfType drops the ones not found, so the list
        // can be shorter than TRADE_BUTTONS.
        var buttons = Enumerable.Range(1, TRADE_BUTTONS)
            .Select(i => row.Transform.Find("Player" + i + "Button")?.GameObject).OfType<GameObject>().ToList();
        // Everything is hidden first, so a seat that has since gone bankrupt does not keep a
        // button from an earlier opening.
        foreach (var b in buttons) b.SetActive(false);
        if (me.playerID == 0) return;
        // Counts buttons used, not seats looked at, so skipped seats leave no gaps. With seats me,
        // a bankrupt one, A and B, Player1Button shows A and Player2Button shows B.
        var next = 0;
        foreach (var seat in scene.players)
        {
            if (next >= buttons.Count) break;
            if (seat.playerID == me.playerID || seat.bancrpted) continue;
            if (scene.isTeams && isSameTeam(seat.playerID, me.playerID)) continue;
            var b = buttons[next++];
            b.SetActive(true);
            GorvaneScene.setName(b, "Text", seat.username);
            GorvaneScene.setImage(b, "IconImage",
                scene.isTeams && scene.players.Count >= 8 ? Pictures.get("Images/teams/team" + seat.teamID) : Pictures.pawn(seat));
            var mono = b.GetComponent<TradeButtonMono>()!;
            // The seat is replaced on each opening, while the click listener is added just once
            // per button. The listener works with the button and reads the seat at click time, so
            // it follows the new seat; adding it again would run one click several times.
            mono.player = seat;
            if (!mono.hasListener)
            {
                var button = b.GetComponent<Button>()!;
                button.OnClick.AddListener(() => onTradePlayerSelected(button));
                mono.hasListener = true;
            }
        }
        scene.tutor?.onTradeClick(row);
    }

    public void onTradePlayerSelected(Button button)
    {
        // With another panel open the click is ignored and the row stays as it is, because the row
        // is hidden only after the trade dialog is shown.
        if (scene.hasActivePanels(true)) return;
        if (scene.tutorialMode && !button.Interactable) return;
        var partner = button.GetComponent<TradeButtonMono>()?.player;
        if (partner == null) return;
        if (scene.strategyCards) scene.strategyCardsHolder?.SetActive(false);
        showTradePanel(scene._model.player, partner, false, false, null);
        scene.tradeButtons.SetActive(false);
        // Announces the trade as a chat line; for a partner called Ann the untranslated text is
        // "***starts trading with Ann***".
        scene.sendGame(ChatRoomRequestCmd.name,
            new ChatRoomRequestCmd("***" + Texts.inst.get("starts trading with") + " " + partner.username + "***"));
    }

    /// <summary>
    /// The common way into the dialog. Both flags false means composing a trade, isOffer alone
    /// means an offer on the table, and both true means a finished trade. Null cards means the
    /// board's own property cards.
    /// </summary>
    public void showTradePanel(PlayerVO offerer, PlayerVO offered, bool isOffer, bool isResult, List<CardVO>? cards)
    {
        // Results are passed with isOffer true as well, so a seated-out player sees neither offers
        // nor results. The counter is not raised in that case.
        if (isOffer && scene._model.seatedOut) return;
        var panel = scene.tradePanel;
        // Raised on each show so that a countdown started for the earlier content notices the
        // change and leaves the dialog alone.
        tradePanelShows++;
        panel.GameObject.SetActive(true);
        // Null outside a team game, where getTeam would return 0 for each seat and make them look
        // like one team.
        panel.teamOf = scene.isTeams ? getTeam : null;
        panel.show(isOffer, isResult, cards ?? scene.propertyCards, offerer, offered, scene.canFinish, scene.finishSuccess, scene.sendGame);
        if (isResult) scene.tutor?.tradeCompleted();
        else scene.tutor?.tradeOpened(panel);
    }

    // ---- trade commands ----

    public void onOffer(OfferCmd cmd)
    {
        var from = scene.getPlayerByID(cmd.fromPlayer);
        var to = scene.getPlayerByID(cmd.toPlayer);
        if (from == null || to == null) return;
        from.tradeMoney = cmd.receive;
        to.tradeMoney = cmd.pay;
        // Squares from both sides go into one set, a missing list counting as empty: give 1 and 3
        // with get 6 yields 1, 3 and 6.
        var squares = new HashSet<int>((cmd.give ?? new List<int>()).Concat(cmd.get ?? new List<int>()));
        // Assigns false as well as true, which clears the marks left by an earlier offer. It has
        // to run before the dialog is shown with these cards.
        foreach (var c in scene.propertyCards) c.tradeSelected = squares.Contains(c.getLandID());
        showTradePanel(from, to, true, false, null);
        if (scene._model.mode == ModelLocator.PASS_TO_PLAYER) showPassToPlayerPanel(scene._model.player);
        // The countdown runs only when the offer is addressed to the own player and the
        // single-player controller reports a time left.
        if (to.playerID == scene._model.player?.playerID && scene._singlePlayerController?.robotOfferSecondsLeft != null)
        {
            // A newer offer replaces the running countdown, so two of them do not write to the
            // same label.
            scene.StopRoutine(offerCountdown);
            offerCountdown = scene.StartRoutine(CountDownRobotOffer(from));
        }
    }

    private Routine? offerCountdown;
    /// <summary>
    /// Grows by one with each show; the countdown compares it with the value it saw at its start.
    /// </summary>
    private int tradePanelShows;

    public const string OFFER_WITHDRAWN = "The offer was withdrawn";

    /// <summary>A robot waits a while for the answer to its offer: the dialog shows how long, and says so when it gave up.</summary>
    private IEnumerator CountDownRobotOffer(PlayerVO robot)
    {
        var panel = scene.tradePanel;
        var label = panel.Transform.Find("Panel/OfferTimeText")?.GameObject;
        var text = label?.GetComponent<Text>();
        label?.SetActive(true);
        double? left = 0;
        var shownAs = tradePanelShows;
        // Waiting means the dialog has not been shown again, is visible, and its accept button can
        // still be pressed. Answering or closing ends the wait.
        bool waiting() => shownAs == tradePanelShows && panel.GameObject.ActiveInHierarchy
                          && panel.acceptButton is { GameObject.ActiveInHierarchy: true, Interactable: true };
        // The time is read only while waiting holds, so after an answer left keeps the value of
        // the previous frame, and null means the controller has no time to report.
        while (waiting() && (left = scene._singlePlayerController?.robotOfferSecondsLeft) != null)
        {
            // Rounds up, so 4.2 shows as 5 and 0.3 still shows as 1.
            if (text != null) text.Value = "\u23F1 " + (int)Math.Ceiling(left.Value);
            yield return null;
        }
        label?.SetActive(false);
        offerCountdown = null;
        if (shownAs != tradePanelShows) yield break; // the dialog shows something else now
        // The robot stopped waiting before the answer: the offer is gone, and the player is told so.
        if (left == null && waiting() || left is < 0.5)
        {
            // Reached when the time is null with the dialog still waiting, or is below 0.5. If the
            // accept button was disabled with 3.0 seconds left, neither holds and the dialog
            // stays.
            panel.GameObject.SetActive(false);
            DulmaBehaviour.presenter.ShowPopup(robot.username + ": " + Texts.inst.get(OFFER_WITHDRAWN));
        }
    }

    public void onOfferResponse(OfferResponseCmd cmd)
    {
        if (cmd.accept)
        {
            scene.removePanels();
            return;
        }
        var who = scene.getPlayerByID(cmd.playerID);
        if (who == null)
        {
            Utils.trace("[ERROR]offer response plr not found: " + cmd.playerID);
            return;
        }
        DulmaBehaviour.presenter.ShowPopup(who.username + " " + Texts.inst.get("denied your offer"));
        // A refusal leaves the dialog open and enables its controls again, where an accepted offer
        // removes the panels.
        if (scene.tradePanel.GameObject.ActiveSelf) scene.tradePanel.enableControls();
    }

    public void onOfferResponseOthers(OfferOthersCmd cmd)
    {
        var me = scene._model.player.playerID;
        // Only onlookers lose their panels here; the two trading players keep theirs.
        if (me != cmd.offererID && me != cmd.offeredID) scene.removePanels();
    }

    public void onOfferTradeResponse(OfferTradeRespMessageCmd cmd)
    {
        if (cmd.errorCode != 0) scene.removePanels();
    }

    public void onTradeOver(TradeOverCmd cmd)
    {
        var offerer = scene.getPlayerByID(cmd.offererID);
        var offered = scene.getPlayerByID(cmd.offeredID);
        if (offerer == null || offered == null)
        {
            Utils.trace("No offerer or orrered. " + cmd.offererID + " | " + cmd.offeredID);
            return;
        }
        offerer.tradeMoney = cmd.offererPay;
        offered.tradeMoney = cmd.offeredPay;
        var traded = new List<CardVO>();
        void take(List<int>? squares, PlayerVO owner, string missing)
        {
            foreach (var square in squares ?? new List<int>())
            {
                // Square 7 is looked up as "land7". A card that is not found is traced and
                // skipped, and the rest of the trade is still shown.
                var copy = scene.getPropertyCardByID("land" + square, true, false);
                if (copy == null)
                {
                    Utils.trace(missing + square);
                    continue;
                }
                copy.tradeSelected = true;
                // Shown on the side of its owner before the trade.
                copy.ownerID = owner.playerID;
                traded.Add(copy);
            }
        }
        // Each list is labelled with the player who gave it away, and both end up in the one
        // traded list that the dialog shows instead of the board's cards.
        take(cmd.offererGive, offerer, "No card #0 ");
        take(cmd.offeredGive, offered, "No card #1 ");
        DulmaBehaviour.presenter.PlaySound(SoundUtils.CASH_IN);
        var me = scene._model.player;
        // Applies only on the own turn, after onFinishRoundPlease set canFinish but left
        // finishSuccess false. The money is not changed in this method, so the check uses the
        // amount already stored.
        if (me.money > 0 && scene.currentPlayerID == me.playerID && scene.canFinish && !scene.finishSuccess)
        {
            // The trade raised the missing money.
            scene.finishSuccess = true;
            // Has to come before showTradePanel, which hands finishSuccess to the dialog.
            scene.setEndButton(true, true);
        }
        showTradePanel(offerer, offered, true, true, traded);
    }

    // ---- pass to player ----

    public void showPassToPlayerPanel(PlayerVO player)
    {
        // Negative IDs get no hand-over dialog; 0 still does.
        if (player.playerID < 0) return;
        var p = scene.passToPlayerPanel;
        p.SetActive(true);
        DialogPlacement.place(p, scene.viewMode);
        GorvaneScene.setImage(p, "Panel/RightPawnImage", Pictures.pawn(player));
        GorvaneScene.setName(p, "Panel/RightUsernameImage/Text", player.username);
    }

    public void onPassToPlayerOK() => scene.passToPlayerPanel.SetActive(false);

    // ---- jail ----

    public void showJailPanel(PlayerVO player)
    {
        scene.jailPanel.SetActive(true);
        DialogPlacement.place(scene.jailPanel, scene.viewMode);
        // Both buttons depend on the player's state at this moment, so hasJailCard and money must
        // be up to date before the call. With 100 the pay button works, with 99 it does not.
        scene.useCardButton.Interactable = player.hasJailCard;
        scene.pay100Button.Interactable = player.money >= 100;
    }

    /// <summary>
    /// The three jail buttons all close through here, which is how the tutorial learns that the
    /// dialog is gone.
    /// </summary>
    public void closeJailPanel()
    {
        scene.jailPanel.SetActive(false);
        scene.tutor?.jailClosed();
    }

    /// <summary>Only closes the dialog: the roll itself is made with the roll button.</summary>
    public void onRollDoublesClick() => closeJailPanel();

    public void onPay100Click()
    {
        // Closes at once without waiting for an answer; "pay" or "card" in the request tells the
        // two ways out apart.
        closeJailPanel();
        scene.sendGame(JailEscapeRequestCmd.name, new JailEscapeRequestCmd("pay"));
    }

    public void onUseCardClick()
    {
        closeJailPanel();
        scene.sendGame(JailEscapeRequestCmd.name, new JailEscapeRequestCmd("card"));
    }
}
