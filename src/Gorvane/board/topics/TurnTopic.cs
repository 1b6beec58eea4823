/*
 * Applies the turn messages to the board. A round runs from onCurrentPlayerTurn, which resets
 * buttons and effects, through onPlayerRolled and the move handlers, to onFinishRoundPlease, which
 * brings up the end button; onPlayOptions and onRestorePlayer fill in what the player may do. The
 * move handlers share placeIndex, the square a player stands on: each starts the pawn from the old
 * value and then stores the target, so that order must be kept. GorvaneScene creates the single
 * TurnTopic on first use.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.board;

public partial class GorvaneScene
{
    private TurnTopic? _turn;

    public TurnTopic turn => _turn ??= new TurnTopic(this);
    public static bool isBackwardToJail(int from, int to) => TurnTopic.isBackwardToJail(from, to);
}

/// <summary>The turn cycle on the screen: whose turn it is, what the own player may do, the rolls and the pawn moves they start.</summary>
public sealed class TurnTopic
{
    public const string YOUR_TURN = "Your turn";

    private readonly GorvaneScene scene;

    public TurnTopic(GorvaneScene scene) => this.scene = scene;

    public const int JAIL_SQUARE = 10;
    public const int GO_TO_JAIL_SQUARE = 30;

    /// <summary>
    /// Written by onPlayerRolled and kept for the dice choice that may follow. The third die plays
    /// no part in rolledDoubles.
    /// </summary>
    public int lastDice1Value, lastDice2Value, lastDice3Value;

    /// <summary>Whether the last roll was a double.</summary>
    public bool rolledDoubles => lastDice1Value == lastDice2Value;

    public void onCurrentPlayerTurn(CurrentPlayerCmd cmd)
    {
        // Stored before the checks below, so the ID is kept even when it is 0 or matches no
        // player.
        scene.currentPlayerID = cmd.currentPlayerID;
        if (scene.specials.endTurnSelections()) scene.enableLands();
        if (cmd.currentPlayerID == 0)
        {
            Utils.trace("CURRENT PLAYER IS 0 !!!");
            scene.StartRoutine(scene.GetServerLogAndReport("CURRENT PLAYER IS 0 !!!"));
            return;
        }
        var me = scene._model.player;
        // True only when the message allows a roll and the turn is the own player's; the roll
        // button, jail dialog, sound and status line all depend on it.
        var myRoll = cmd.enableRoll && me != null && me.playerID == cmd.currentPlayerID;
        scene.hideDices();
        scene.rollButtonGO?.SetActive(myRoll);
        scene.setEndButton(false, false);
        // Withdraws the permission to end the turn, together with the end button above, until
        // onFinishRoundPlease gives it again.
        scene.canFinish = false;

        var player = scene.getPlayerByID(cmd.currentPlayerID);
        if (player == null)
        {
            Utils.trace("curr plr is null: " + cmd.currentPlayerID);
            return;
        }
        scene._model.bidCurrentTimeString = "";
        scene.setTurn(player, -1);
        scene.motion?.showTurn(player, scene.players);
        scene.tutorialTurn(player, cmd.inJail);
        // Each flag is cleared as it is acted on, so its effect happens once. If both are set, the
        // trap goes first and inbed waits for this player's next turn.
        if (player.trapped)
        {
            player.trapped = false;
            scene.openRemoveTrap();
        }
        else if (player.inbed)
        {
            player.inbed = false;
            scene.clearTrapBed(false);
        }

        scene.strategyCardsHolder?.SetActive(false);
        if (scene.strategyCards) scene.timer.dropStrategySelection(true);
        // A player left on square 30 is counted as standing on 10, so the next move starts from
        // the jail.
        if (player.placeIndex == GO_TO_JAIL_SQUARE) player.placeIndex = JAIL_SQUARE;

        if (myRoll && cmd.inJail)
        {
            // Must be set before showJailPanel, which reads it to decide whether the card button
            // can be pressed.
            player.hasJailCard = cmd.hasJailCard;
            player.placeIndex = JAIL_SQUARE;
            scene.showJailPanel(player);
        }
        else scene.removePanels();

        if (myRoll)
        {
            DulmaBehaviour.presenter.PlaySound(SoundUtils.MY_TURN);
            // The sound alone is easy to miss: the status line says it too.
            scene.SetStatus(Texts.inst.get(YOUR_TURN));
            // The fast-game timer is left out in jail, where the dialog asks for a choice first,
            // and for a seated-out player.
            if (!cmd.inJail && !scene._model.seatedOut) scene.initFastGameTimer();
            if (me!.hasImmunity && scene.immunityButton is { } immunity)
            {
                immunity.SetActive(true);
                if (immunity.GetComponent<Button>() is { } b) b.Interactable = true;
            }
            if (scene.showCameraTooltip && !scene.tutorialMode)
            {
                // Cleared before the tooltip starts, so later turns do not show it again.
                scene.showCameraTooltip = false;
                scene.StartRoutine(scene.menus.cameraBalloonTooltipCoroutine(5));
            }
        }

        // Immunity ends with the next turn announcement, whoever's turn it is. The flag is cleared
        // before the pawn lookup, so a missing pawn is traced once and not on each later turn.
        foreach (var p in scene.players)
        {
            if (!p.immunityActive) continue;
            p.immunityActive = false;
            // Pawns are stored under pawnID, or under colorID for players whose pawnID is empty.
            var key = p.pawnID == "" ? p.colorID : p.pawnID;
            if (!scene.playerPawns.TryGetValue(key, out var pawn))
            {
                Utils.trace(p.pawnID == "" ? "[ERROR] playerPawns does not contain color:" + key : "[ERROR] playerPawns does not contain PawnID:" + key);
                continue;
            }
            PawnMaterials.remove(pawn, "Shield");
        }

        // Only the current player's pawn stands ready; the others rest.
        foreach (var p in scene.players)
        {
            var key = p.pawnID == "" ? p.colorID : p.pawnID;
            if (!scene.playerPawns.TryGetValue(key, out var pawn) || pawn.GetComponent<screen.PawnAnimatorScript>() is not { } animator) continue;
            // Compares the objects, not the IDs, so it relies on getPlayerByID returning the same
            // instance as the players list. Other pawns are stopped only if they are idling, which
            // leaves any other animation running.
            if (ReferenceEquals(p, player)) animator.Idle(0);
            else if (pawn.ActiveSelf && animator.lastState == "Idle") animator.Stop(0);
        }
    }

    public void onPlayOptions(PlayOptionsCmd cmd)
    {
        scene.canSell = cmd.canSell;
        scene.canBuild = cmd.canBuild;
        scene.canMortage = cmd.canMortage;
        scene.canUnmortage = cmd.canUnmortage;
        scene.canTravel = cmd.canTravel;
        // A missing list becomes an empty array, so the land lists are not null afterwards.
        // updateButtons comes last, once all flags and lists are in place.
        scene.buildOnLands = cmd.buildOnLands?.ToArray() ?? Array.Empty<string>();
        scene.sellOnLands = cmd.sellOnLands?.ToArray() ?? Array.Empty<string>();
        scene.mortageAvailableLands = cmd.mortageAvailableLands?.ToArray() ?? Array.Empty<string>();
        scene.unmortageAvailableLands = cmd.unmortageAvailableLands?.ToArray() ?? Array.Empty<string>();
        scene.travelAvailableLands = cmd.travelAvailableLands?.ToArray() ?? Array.Empty<string>();
        scene.updateButtons();
    }

    public void onRestorePlayer(RestorePlayerCmd cmd)
    {
        // Needs the current player's message to have arrived first, since the restored time
        // belongs to that player's turn.
        var current = scene.getPlayerByID(scene.currentPlayerID);
        if (current == null)
        {
            Utils.trace("[ERROR] Restore can't set turn - current player cmd was not received");
            return;
        }
        // The cast cuts off a fraction, so 12.9 becomes 12.
        scene.setTurn(current, (int)cmd.time);
        if (cmd.hasImmunity && scene._model.player is { } me)
        {
            me.hasImmunity = true;
            // Immunity can be used only on the own turn while the roll button is still showing;
            // otherwise its button is hidden.
            var usable = scene.rollButtonGO is { ActiveSelf: true } && scene.currentPlayerID == me.playerID;
            if (scene.immunityButton is { } immunity)
            {
                immunity.SetActive(usable);
                if (immunity.GetComponent<Button>() is { } b) b.Interactable = usable;
            }
        }
        if (cmd.somebodyInJail) scene.playJailCellDown();
    }

    public void onPlayerRolled(PlayerRolledCmd cmd)
    {
        scene.rollButtonGO?.SetActive(false);
        // Disabled but left visible; the next own turn with immunity makes it pressable again.
        if (scene.immunityButton is { ActiveSelf: true } immunity && immunity.GetComponent<Button>() is { } b) b.Interactable = false;
        lastDice1Value = cmd.dice1Value;
        lastDice2Value = cmd.dice2Value;
        lastDice3Value = cmd.dice3Value;
        var player = scene.getPlayerByID(cmd.playerID);
        // The dice are shown even for an unknown player, with an empty diceID; only the pawn move
        // below needs the player.
        scene.playDices(cmd.dice1Value, cmd.dice2Value, player?.diceID ?? "", cmd.dice3Value);
        DulmaBehaviour.presenter.PlaySound(SoundUtils.ROLLING_DICES);
        // The roll may carry its own move. If it does not, the pawn stays until a separate move
        // message comes.
        if (cmd.moveAlso)
        {
            if (player != null)
            {
                scene.StartPawnMovement(player, player.placeIndex, cmd.moveTo, false, false, 3);
                player.placeIndex = cmd.moveTo;
            }
            else Utils.trace("[ERROR] player_rolled player is null plrID:" + cmd.playerID);
        }
        if (!cmd.hasSomebodyInJail) scene.playJailCellUp();
        scene.strategyCardsHolder?.SetActive(false);
    }

    public void onChooseDicePlease(ChooseDicePleaseCmd cmd)
        => ChooseDiceView.show(scene, lastDice1Value, lastDice2Value,
            scene._model.mode is ModelLocator.MULTIPLAYER or ModelLocator.BLUETOOTH);

    public void onChooseDiceResponse(Message cmd)
    {
        // Ignored unless the panel is open and its bar is still running, so a late answer changes
        // nothing.
        if (scene.chooseDicePanel is not { ActiveSelf: true } panel || !ChooseDiceView.barRunning(scene)) return;
        ChooseDiceView.stopBar(scene);
        panel.SetActive(false);
    }

    /// <summary>Backward into jail from the far side of the board, forward otherwise.</summary>
    public static bool isBackwardToJail(int from, int to) => to == JAIL_SQUARE && from > JAIL_SQUARE;

    public void onGotoLand(GoToLandCmd cmd)
    {
        var p = scene.getPlayerByID(cmd.playerID);
        if (p == null)
        {
            Utils.trace("[ERROR] goto_land player " + cmd.playerID + " not exist");
            return;
        }
        // A move from 30 to 10 runs backward and one from 5 to 10 runs forward. The old placeIndex
        // is needed here and for the station lookup below, so it is overwritten only afterwards.
        scene.StartPawnMovement(p, p.placeIndex, cmd.landID, isBackwardToJail(p.placeIndex, cmd.landID), cmd.isJail, 0);
        var from = scene.getPropertyCardByID("land" + p.placeIndex, false, false);
        var to = scene.getPropertyCardByID("land" + cmd.landID, false, false);
        if (from is StationVO && to is StationVO) DulmaBehaviour.presenter.PlaySound(SoundUtils.SUBWAY);
        p.placeIndex = cmd.landID;
        var me = scene._model.player;
        // A seated-out player whose turn it is makes no dice choice, so a panel still open is
        // hidden.
        if (me != null && p.playerID == me.playerID && scene._model.seatedOut && scene.currentPlayerID == me.playerID && scene.chooseDicePanel is { ActiveSelf: true } dice)
            dice.SetActive(false);
    }

    public void onGotoPrison(GoToLandCmd cmd)
    {
        var p = scene.getPlayerByID(cmd.playerID);
        if (p == null)
        {
            Utils.trace("[ERROR] goto_jail player " + cmd.playerID + " not exist");
            return;
        }
        // Differs from onGotoLand in passing the jail flag as true whatever the message says, and
        // in playing no station sound.
        scene.StartPawnMovement(p, p.placeIndex, cmd.landID, isBackwardToJail(p.placeIndex, cmd.landID), true, 0);
        p.placeIndex = cmd.landID;
    }

    public void onGoBack(GoBackCmd cmd)
    {
        var p = scene.getPlayerByID(cmd.playerID);
        if (p == null)
        {
            Utils.trace("[ERROR] go_back player " + cmd.playerID + " not exist");
            return;
        }
        // The direction is fixed to backward, whatever the squares are: 12 to 9 walks three back.
        scene.StartPawnMovement(p, p.placeIndex, cmd.landID, true, false, 0);
        p.placeIndex = cmd.landID;
    }

    public void onFinishRoundPlease(FinishTurnCmd cmd)
    {
        // The end button appears in either case, but with canEnd false finishSuccess stays false;
        // a later trade that leaves the player with money can set it in TradeTopic.onTradeOver.
        scene.canFinish = true;
        scene.finishSuccess = cmd.canEnd;
        scene.setEndButton(true, cmd.canEnd);
    }
}
