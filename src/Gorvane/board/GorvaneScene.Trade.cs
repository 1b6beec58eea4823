/*
 * Drives trading from the trade button to the result dialog, along with the pass-to-player and
 * jail dialogs. A click either opens the trade panel directly or offers a row of partners, and
 * both ways end in showTradePanel, which incoming offers and finished trades use too. The command
 * handlers first write the trade money and card selection into the shared models and then show the
 * panel, which reads from them. A counter of panel openings lets the countdown of a robot's offer
 * notice that the dialog has moved on to something else.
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
    /// <summary>
    /// These properties forward to the dialogs object, so the scene keeps no references of its own
    /// to go stale.
    /// </summary>
    public TradePanel tradePanel => dialogs.tradePanel;
    public GameObject tradeButtons => dialogs.tradeButtons;
    public GameObject passToPlayerPanel => dialogs.passToPlayerPanel;
    public GameObject jailPanel => dialogs.jailPanel;
    public Button rollDoublesButton => dialogs.rollDoublesButton;
    public Button pay100Button => dialogs.pay100Button;
    public Button useCardButton => dialogs.useCardButton;

    /// <summary>
    /// Upper bound for the row's button names, Player1Button to Player7Button; further partners get
    /// no button.
    /// </summary>
    public const int TRADE_BUTTONS = 7;

    // ---- teams ----

    /// <summary>The seat's team in a team game, else 0; 0 with a trace for a seat not at the table.</summary>
    public int getTeam(int playerA)
    {
        var p = getPlayerByID(playerA);
        if (p == null)
        {
            Utils.trace("[ERROR] empty getTeam for: " + playerA);
            return 0;
        }
        return isTeams ? p.teamID : 0;
    }

    /// <summary>
    /// False for an unknown seat and outside team games, even when both ids are the same; in a team
    /// game it compares team ids.
    /// </summary>
    public bool isSameTeam(int playerA, int playerB)
    {
        var a = getPlayerByID(playerA);
        var b = getPlayerByID(playerB);
        if (a == null || b == null)
        {
            Utils.trace("[ERROR] empty plrData for: " + playerA + " or " + playerB);
            return false;
        }
        if (!isTeams) return false;
        if (playerA != 0 && playerA == playerB) return true;
        return a.teamID == b.teamID;
    }

    // ---- trade start ----

    private int tradeClickFrame = -1;

    /// <summary>
    /// The board's trade buttons open the trade. Until the frame pump dispatches a release on them, they get a
    /// click listener here; a second call in the same frame is one press seen twice and is dropped.
    /// </summary>
    private void wireTradeButtons()
    {
        if (root == null) return;
        // Either bar may be missing from the scene, in which case it is skipped.
        foreach (var bar in new[] { "2DCanvas/ButtonsCanvas/TradeButton", "2DCanvas/ButtonsCanvas2D/TradeButton" })
            root.Transform.Find(bar)?.GameObject.GetComponent<Button>()?.OnClick.AddListener(onTradeClick);
    }

    /// <summary>The strategy-card row is hidden while a trade is composed (when the table uses them).</summary>
    partial void onHideStrategyCards();

    /// <summary>The turn's countdown stops when a trade starts, so the dice do not roll by themselves meanwhile.</summary>
    partial void onClearTurnBar();

    /// <summary>The end button after the trade raised the missing money.</summary>
    partial void onSetEndButton(bool enabled, bool success);

    /// <summary>
    /// With two players the partner is obvious, so the panel opens at once. With three or more, the
    /// click toggles the row of partner buttons, and onTradePlayerSelected carries on from there.
    /// </summary>
    public void onTradeClick()
    {
        if (Time.FrameCount == tradeClickFrame) return;
        tradeClickFrame = Time.FrameCount;
        // Runs before any early return below, so the countdown stops even when the click only
        // closes the row.
        onClearTurnBar();
        var me = _model.player;
        if (players.Count < 3)
        {
            if (hasActivePanels(true) || players.Count < 2) return;
            if (strategyCards) onHideStrategyCards();
            var other = players[0].playerID == me.playerID ? players[1] : players[0];
            showTradePanel(me, other, false, false, null);
            return;
        }
        var row = tradeButtons;
        row.SetActive(!row.ActiveSelf);
        // The row was open and this click closed it, so there is nothing to fill.
        if (!row.ActiveSelf) return;
        // OfType drops the nulls of buttons that were not found, leaving a list without gaps.
        var buttons = Enumerable.Range(1, TRADE_BUTTONS)
            .Select(i => row.Transform.Find("Player" + i + "Button")?.GameObject).OfType<GameObject>().ToList();
        // Buttons are reused between openings, so those from the last one are hidden before the
        // present partners are filled in.
        foreach (var b in buttons) b.SetActive(false);
        if (me.playerID == 0) return;
        var next = 0;
        foreach (var seat in players)
        {
            if (next >= buttons.Count) break;
            if (seat.playerID == me.playerID || seat.bancrpted) continue;
            if (isTeams && isSameTeam(seat.playerID, me.playerID)) continue;
            // The index moves only for seats that can trade, so buttons fill from the first. With
            // me, a bankrupt player, C and D at the table, C gets the first button and D the
            // second.
            var b = buttons[next++];
            b.SetActive(true);
            setText(b, "Text", seat.username);
            // Team pictures appear only in team games with eight or more players; otherwise the
            // seat's pawn is shown.
            setImage(b, "IconImage",
                isTeams && players.Count >= 8 ? Pictures.get("Images/teams/team" + seat.teamID) : Pictures.pawn(seat));
            var mono = b.GetComponent<TradeButtonMono>()!;
            mono.player = seat;
            // The listener is added once per button, while the player is set on each opening. The
            // handler reads the player at click time, so a reused button leads to its present
            // partner.
            if (!mono.hasListener)
            {
                var button = b.GetComponent<Button>()!;
                button.OnClick.AddListener(() => onTradePlayerSelected(button));
                mono.hasListener = true;
            }
        }
        tutor?.onTradeClick(row);
    }

    /// <summary>
    /// Opens the trade panel with the seat stored on the button, hides the partner row and
    /// announces the trade in the chat room.
    /// </summary>
    public void onTradePlayerSelected(Button button)
    {
        if (hasActivePanels(true)) return;
        if (tutorialMode && !button.Interactable) return;
        var partner = button.GetComponent<TradeButtonMono>()?.player;
        if (partner == null) return;
        if (strategyCards) onHideStrategyCards();
        showTradePanel(_model.player, partner, false, false, null);
        tradeButtons.SetActive(false);
        sendGame(ChatRoomRequestCmd.name,
            new ChatRoomRequestCmd("***" + Texts.inst.get("starts trading with") + " " + partner.username + "***"));
    }

    /// <summary>
    /// cards may be null, which means the table's own property cards; a finished trade passes its
    /// own list instead.
    /// </summary>
    public void showTradePanel(PlayerVO offerer, PlayerVO offered, bool isOffer, bool isResult, List<CardVO>? cards)
    {
        // Applies to results as well as offers, because onTradeOver passes isOffer as true too.
        if (isOffer && _model.seatedOut) return;
        var panel = tradePanel;
        // Changes with each showing, so a running countdown can tell that its offer is no longer
        // the one displayed.
        tradePanelShows++;
        panel.GameObject.SetActive(true);
        // The panel gets a team lookup only in team games; null stands for no teams.
        panel.teamOf = isTeams ? getTeam : null;
        panel.show(isOffer, isResult, cards ?? propertyCards, offerer, offered, canFinish, finishSuccess, sendGame);
        if (isResult) tutor?.tradeCompleted();
        else tutor?.tradeOpened(panel);
    }

    // ---- trade commands ----

    partial void onOffer(OfferCmd cmd)
    {
        var from = getPlayerByID(cmd.fromPlayer);
        var to = getPlayerByID(cmd.toPlayer);
        if (from == null || to == null) return;
        from.tradeMoney = cmd.receive;
        to.tradeMoney = cmd.pay;
        // Both directions go into one set and each card is set either way, so old selections are
        // wiped. With give 5 and get 12, cards 5 and 12 are selected and all others are not.
        var squares = new HashSet<int>((cmd.give ?? new List<int>()).Concat(cmd.get ?? new List<int>()));
        foreach (var c in propertyCards) c.tradeSelected = squares.Contains(c.getLandID());
        showTradePanel(from, to, true, false, null);
        if (_model.mode == ModelLocator.PASS_TO_PLAYER) showPassToPlayerPanel(_model.player);
        // The countdown runs only when the local player is the one asked and the single-player
        // controller reports a remaining time.
        if (to.playerID == _model.player?.playerID && _singlePlayerController?.robotOfferSecondsLeft != null)
        {
            // A newer offer replaces the countdown of the one before, so two routines do not write
            // to the same label.
            StopRoutine(offerCountdown);
            offerCountdown = StartRoutine(CountDownRobotOffer(from));
        }
    }

    /// <summary>
    /// The running countdown, or null once it has finished by itself.
    /// </summary>
    private Routine? offerCountdown;
    private int tradePanelShows;

    public const string OFFER_WITHDRAWN = "The offer was withdrawn";

    /// <summary>A robot waits a while for the answer to its offer: the dialog shows how long, and says so when it gave up.</summary>
    private IEnumerator CountDownRobotOffer(PlayerVO robot)
    {
        var label = tradePanel.Transform.Find("Panel/OfferTimeText")?.GameObject;
        var text = label?.GetComponent<Text>();
        label?.SetActive(true);
        double? left = 0;
        // Taken after onOffer has shown the panel, so it stands for this very offer.
        var shownAs = tradePanelShows;
        // True while the same offer is on screen and its accept button can still be pressed.
        bool waiting() => shownAs == tradePanelShows && tradePanel.GameObject.ActiveInHierarchy && tradePanel.acceptButton is { GameObject.ActiveInHierarchy: true, Interactable: true };
        // The time is read only if waiting() holds, so when the player answers, left keeps its
        // last value; it becomes null only when the controller stops reporting a time.
        while (waiting() && (left = _singlePlayerController?.robotOfferSecondsLeft) != null)
        {
            // Rounded up, so 4.2 seconds shows as 5 and the label does not reach 0 while time
            // remains.
            if (text != null) text.Value = "\u23F1 " + (int)Math.Ceiling(left.Value);
            yield return null;
        }
        label?.SetActive(false);
        offerCountdown = null;
        // The robot stopped waiting before the answer: the offer is gone, and the player is told so.
        if (shownAs != tradePanelShows) yield break; // the dialog shows something else now
        // Withdrawn means either that the time vanished while the dialog still waited, or that
        // under half a second was left at the last reading. A last reading of 3.2 counts as the
        // player's own answer and closes nothing here.
        if (left == null && waiting() || left is < 0.5)
        {
            tradePanel.GameObject.SetActive(false);
            presenter.ShowPopup(robot.username + ": " + Texts.inst.get(OFFER_WITHDRAWN));
        }
    }

    /// <summary>
    /// Acceptance clears the panels. A refusal leaves the trade panel open and unlocks its
    /// controls, so the offer can be changed and sent again.
    /// </summary>
    partial void onOfferResponse(OfferResponseCmd cmd)
    {
        if (cmd.accept)
        {
            removePanels();
            return;
        }
        var who = getPlayerByID(cmd.playerID);
        if (who == null)
        {
            Utils.trace("[ERROR]offer response plr not found: " + cmd.playerID);
            return;
        }
        presenter.ShowPopup(who.username + " " + Texts.inst.get("denied your offer"));
        if (tradePanel.GameObject.ActiveSelf) tradePanel.enableControls();
    }

    partial void onOfferResponseOthers(OfferOthersCmd cmd)
    {
        var me = _model.player.playerID;
        // Only onlookers have their panels closed; the two trading players keep theirs.
        if (me != cmd.offererID && me != cmd.offeredID) removePanels();
    }

    partial void onOfferTradeResponse(OfferTradeRespMessageCmd cmd)
    {
        // Code 0 leaves the panel as it is; any other code ends the trade on screen.
        if (cmd.errorCode != 0) removePanels();
    }

    /// <summary>
    /// Shows the finished trade to the table: records the money, collects the cards of both sides,
    /// and reopens the panel as a result.
    /// </summary>
    partial void onTradeOver(TradeOverCmd cmd)
    {
        var offerer = getPlayerByID(cmd.offererID);
        var offered = getPlayerByID(cmd.offeredID);
        if (offerer == null || offered == null)
        {
            Utils.trace("No offerer or orrered. " + cmd.offererID + " | " + cmd.offeredID);
            return;
        }
        offerer.tradeMoney = cmd.offererPay;
        offered.tradeMoney = cmd.offeredPay;
        var traded = new List<CardVO>();
        // Adds one side's cards to the shared list. A null list counts as empty, and a square
        // without a card is traced and skipped so that the rest still show.
        void take(List<int>? squares, PlayerVO owner, string missing)
        {
            foreach (var square in squares ?? new List<int>())
            {
                var copy = getPropertyCardByID("land" + square, true, false);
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
        take(cmd.offererGive, offerer, "No card #0 ");
        take(cmd.offeredGive, offered, "No card #1 ");
        presenter.PlaySound(SoundUtils.CASH_IN);
        var me = _model.player;
        // Only for the local player's own turn, with money above zero and an end of turn that was
        // possible but not yet successful. It precedes showTradePanel, which passes finishSuccess
        // on.
        if (me.money > 0 && currentPlayerID == me.playerID && canFinish && !finishSuccess)
        {
            // The trade raised the missing money.
            finishSuccess = true;
            onSetEndButton(true, true);
        }
        showTradePanel(offerer, offered, true, true, traded);
    }

    // ---- pass to player ----

    public void showPassToPlayerPanel(PlayerVO player)
    {
        // Negative seat ids get no panel.
        if (player.playerID < 0) return;
        var p = passToPlayerPanel;
        p.SetActive(true);
        setImage(p, "Panel/RightPawnImage", Pictures.pawn(player));
        setText(p, "Panel/RightUsernameImage/Text", player.username);
    }

    public void onPassToPlayerOK() => passToPlayerPanel.SetActive(false);

    // ---- jail ----

    public void showJailPanel(PlayerVO player)
    {
        jailPanel.SetActive(true);
        useCardButton.Interactable = player.hasJailCard;
        // The fine is 100: a player with exactly 100 can press the button, one with 99 cannot.
        pay100Button.Interactable = player.money >= 100;
    }

    /// <summary>
    /// All three jail choices pass through here, so the tutorial hears of the closing whichever is
    /// taken.
    /// </summary>
    public void closeJailPanel()
    {
        jailPanel.SetActive(false);
        tutor?.jailClosed();
    }

    /// <summary>Only closes the dialog: the roll itself is made with the roll button.</summary>
    public void onRollDoublesClick() => closeJailPanel();

    /// <summary>
    /// Only sends the request; the player's money is not changed here.
    /// </summary>
    public void onPay100Click()
    {
        closeJailPanel();
        sendGame(JailEscapeRequestCmd.name, new JailEscapeRequestCmd("pay"));
    }

    /// <summary>
    /// Like paying, but names the card as the means of escape; showJailPanel enables this button
    /// only for a player who has one.
    /// </summary>
    public void onUseCardClick()
    {
        closeJailPanel();
        sendGame(JailEscapeRequestCmd.name, new JailEscapeRequestCmd("card"));
    }
}
