/*
 * Applies the turn commands to the board: each hook looks up the player named by its command,
 * changes the scene's shared state and drives the buttons, sounds and pawns. A turn starts in
 * onCurrentPlayerTurn, which stores currentPlayerID and withdraws what the last turn allowed. The
 * hooks for play options, the roll and the finish then open or close actions for the rest of the
 * turn. placeIndex holds each player's square, so a move hook must start the pawn from the old
 * value before it writes the new one. onRestorePlayer relies on a turn announcement that came
 * before it.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.board;

/// <summary>The turn cycle on the screen: whose turn, what the own player may do, the dice and the pawn moves.</summary>
public partial class GorvaneScene
{
    public const int JAIL_SQUARE = 10;
    public const int GO_TO_JAIL_SQUARE = 30;

    /// <summary>
    /// Land-picking modes that last at most until the next turn announcement, which clears them and
    /// calls onLightAllLands if one was on.
    /// </summary>
    public bool hitEnabled, olympicsSelectionEnabled, lightingSelectionEnabled;

    partial void onCurrentPlayerTurn(CurrentPlayerCmd cmd)
    {
        // Stored ahead of the early returns, so even an id that matches no player replaces the
        // previous turn's value.
        currentPlayerID = cmd.currentPlayerID;
        hitOnLands = Array.Empty<string>();
        if (hitEnabled || olympicsSelectionEnabled || lightingSelectionEnabled)
        {
            hitEnabled = olympicsSelectionEnabled = lightingSelectionEnabled = false;
            onLightAllLands();
        }
        if (cmd.currentPlayerID == 0)
        {
            Utils.trace("CURRENT PLAYER IS 0 !!!");
            StartRoutine(GetServerLogAndReport("CURRENT PLAYER IS 0 !!!"));
            return;
        }
        var me = _model.player;
        // True only when the command allows a roll and names this screen's player; the roll
        // button, jail panel, turn sound and immunity button all hang on it.
        var myRoll = cmd.enableRoll && me != null && me.playerID == cmd.currentPlayerID;
        hideDices();
        rollButtonGO?.SetActive(myRoll);
        setEndButton(false, false);
        // Stays false until onFinishRoundPlease arrives, so a permission from the last turn can't
        // carry over.
        canFinish = false;

        var player = getPlayerByID(cmd.currentPlayerID);
        if (player == null)
        {
            Utils.trace("curr plr is null: " + cmd.currentPlayerID);
            return;
        }
        _model.bidCurrentTimeString = "";
        setTurn(player, -1);
        motion?.showTurn(player, players);
        tutorialTurn(player, cmd.inJail);
        // One state ends per turn: a player both trapped and in bed leaves the trap now and keeps
        // inbed until a later turn. The flag drops before the hook runs, so the hook already sees
        // the new state.
        if (player.trapped)
        {
            player.trapped = false;
            onFreeFromTrap(player);
        }
        else if (player.inbed)
        {
            player.inbed = false;
            onWakeFromBed(player);
        }

        strategyCardsHolder?.SetActive(false);
        if (strategyCards && strategyLandSelectionEnabled)
        {
            strategyLandSelectionEnabled = false;
            onLightAllLands();
            clearPawnHighlights();
        }
        // A player still recorded on square 30 counts as being on 10, so the next move starts from
        // the jail square.
        if (player.placeIndex == GO_TO_JAIL_SQUARE) player.placeIndex = JAIL_SQUARE;

        // Another player's jail turn, or one without a roll, takes the else branch and closes the
        // panels.
        if (myRoll && cmd.inJail)
        {
            player.hasJailCard = cmd.hasJailCard;
            player.placeIndex = JAIL_SQUARE;
            showJailPanel(player);
        }
        else removePanels();

        if (myRoll)
        {
            presenter.PlaySound(SoundUtils.MY_TURN);
            if (!cmd.inJail && !_model.seatedOut) initFastGameTimer();
            // The null-forgiving mark holds because myRoll is true only when me is not null.
            if (me!.hasImmunity && immunityButton is { } immunity)
            {
                immunity.SetActive(true);
                if (immunity.GetComponent<Button>() is { } b) b.Interactable = true;
            }
        }

        // Any new turn ends the active immunity of all players. The flag is cleared before the
        // pawn lookup, so a missing pawn is traced once and not again each turn.
        foreach (var p in players)
        {
            if (!p.immunityActive) continue;
            p.immunityActive = false;
            var key = p.pawnID == "" ? p.colorID : p.pawnID;
            if (!playerPawns.TryGetValue(key, out var pawn))
            {
                Utils.trace(p.pawnID == "" ? "[ERROR] playerPawns does not contain color:" + key : "[ERROR] playerPawns does not contain PawnID:" + key);
                continue;
            }
            PawnMaterials.remove(pawn, "Shield");
        }

        // Only the current player's pawn stands ready; the others rest.
        foreach (var p in players)
        {
            var key = p.pawnID == "" ? p.colorID : p.pawnID;
            if (!playerPawns.TryGetValue(key, out var pawn) || pawn.GetComponent<screen.PawnAnimatorScript>() is not { } animator) continue;
            // The comparison by reference works because getPlayerByID returns the instance held in
            // players. Other pawns are stopped only when shown and last in "Idle", which leaves
            // any other animation running.
            if (ReferenceEquals(p, player)) animator.Idle(0);
            else if (pawn.ActiveSelf && animator.lastState == "Idle") animator.Stop(0);
        }
    }

    /// <summary>A trapped player's turn opens the trap.</summary>
    partial void onFreeFromTrap(PlayerVO player);

    /// <summary>A player in bed wakes at the turn.</summary>
    partial void onWakeFromBed(PlayerVO player);

    /// <summary>
    /// Replaces the whole set of permissions: a list the command lacks becomes empty, so no land
    /// from an earlier command stays available. updateButtons comes last because it should see the
    /// complete set.
    /// </summary>
    partial void onPlayOptions(PlayOptionsCmd cmd)
    {
        canSell = cmd.canSell;
        canBuild = cmd.canBuild;
        canMortage = cmd.canMortage;
        canUnmortage = cmd.canUnmortage;
        canTravel = cmd.canTravel;
        buildOnLands = cmd.buildOnLands?.ToArray() ?? Array.Empty<string>();
        sellOnLands = cmd.sellOnLands?.ToArray() ?? Array.Empty<string>();
        mortageAvailableLands = cmd.mortageAvailableLands?.ToArray() ?? Array.Empty<string>();
        unmortageAvailableLands = cmd.unmortageAvailableLands?.ToArray() ?? Array.Empty<string>();
        travelAvailableLands = cmd.travelAvailableLands?.ToArray() ?? Array.Empty<string>();
        updateButtons();
    }

    partial void onRestorePlayer(RestorePlayerCmd cmd)
    {
        var current = getPlayerByID(currentPlayerID);
        if (current == null)
        {
            Utils.trace("[ERROR] Restore can't set turn - current player cmd was not received");
            return;
        }
        setTurn(current, (int)cmd.time);
        // Immunity is only switched on here; a command without it leaves the player's flag alone.
        // The button follows the roll button's visibility, which the earlier turn announcement has
        // set.
        if (cmd.hasImmunity && _model.player is { } me)
        {
            me.hasImmunity = true;
            var usable = rollButtonGO is { ActiveSelf: true } && currentPlayerID == me.playerID;
            if (immunityButton is { } immunity)
            {
                immunity.SetActive(usable);
                if (immunity.GetComponent<Button>() is { } b) b.Interactable = usable;
            }
        }
        if (cmd.somebodyInJail) playJailCellDown();
    }

    partial void onPlayerRolled(PlayerRolledCmd cmd)
    {
        rollButtonGO?.SetActive(false);
        if (immunityButton is { ActiveSelf: true } immunity && immunity.GetComponent<Button>() is { } b) b.Interactable = false;
        // Kept for onChooseDicePlease, which carries no dice of its own here and shows the first
        // two of these values.
        lastDice1Value = cmd.dice1Value;
        lastDice2Value = cmd.dice2Value;
        lastDice3Value = cmd.dice3Value;
        var player = getPlayerByID(cmd.playerID);
        // The dice play even for an unknown player, with an empty dice id; only the move is
        // skipped.
        playDices(cmd.dice1Value, cmd.dice2Value, player?.diceID ?? "", cmd.dice3Value);
        presenter.PlaySound(SoundUtils.ROLLING_DICES);
        if (cmd.moveAlso)
        {
            if (player != null)
            {
                StartPawnMovement(player, player.placeIndex, cmd.moveTo, false, false, 3);
                player.placeIndex = cmd.moveTo;
            }
            else Utils.trace("[ERROR] player_rolled player is null plrID:" + cmd.playerID);
        }
        if (!cmd.hasSomebodyInJail) playJailCellUp();
        strategyCardsHolder?.SetActive(false);
    }

    partial void onChooseDicePlease(ChooseDicePleaseCmd cmd)
        => ChooseDiceView.show(this, lastDice1Value, lastDice2Value,
            _model.mode is ModelLocator.MULTIPLAYER or ModelLocator.BLUETOOTH);

    partial void onChooseDiceResponse(Message cmd)
    {
        // An answer that comes when the panel is closed or its bar has stopped is ignored, so a
        // repeated one does nothing.
        if (chooseDicePanel is not { ActiveSelf: true } panel || !ChooseDiceView.barRunning(this)) return;
        ChooseDiceView.stopBar(this);
        panel.SetActive(false);
    }

    /// <summary>Backward into jail from the far side of the board, forward otherwise.</summary>
    public static bool isBackwardToJail(int from, int to) => to == JAIL_SQUARE && from > JAIL_SQUARE;

    partial void onGotoLand(GoToLandCmd cmd)
    {
        var p = getPlayerByID(cmd.playerID);
        if (p == null)
        {
            Utils.trace("[ERROR] goto_land player " + cmd.playerID + " not exist");
            return;
        }
        // From 30 to 10 the pawn walks backward; from 7 to 10, or from 10 to 10, the test gives
        // false.
        StartPawnMovement(p, p.placeIndex, cmd.landID, isBackwardToJail(p.placeIndex, cmd.landID), cmd.isJail, 0);
        // Both deeds are looked up before placeIndex changes, or the two would be the same square.
        // A square without a deed gives null, which fails the station test and plays nothing.
        var from = getPropertyCardByID("land" + p.placeIndex, false, false);
        var to = getPropertyCardByID("land" + cmd.landID, false, false);
        if (from is StationVO && to is StationVO) presenter.PlaySound(SoundUtils.SUBWAY);
        p.placeIndex = cmd.landID;
        var me = _model.player;
        // Closes a dice choice left open when the own player is moved during their own turn while
        // seated out.
        if (me != null && p.playerID == me.playerID && _model.seatedOut && currentPlayerID == me.playerID && chooseDicePanel is { ActiveSelf: true } dice)
            dice.SetActive(false);
    }

    partial void onGotoPrison(GoToLandCmd cmd)
    {
        var p = getPlayerByID(cmd.playerID);
        if (p == null)
        {
            Utils.trace("[ERROR] goto_jail player " + cmd.playerID + " not exist");
            return;
        }
        // Unlike onGotoLand, the jail argument is true whatever the command's isJail says.
        StartPawnMovement(p, p.placeIndex, cmd.landID, isBackwardToJail(p.placeIndex, cmd.landID), true, 0);
        p.placeIndex = cmd.landID;
    }

    partial void onGoBack(GoBackCmd cmd)
    {
        var p = getPlayerByID(cmd.playerID);
        if (p == null)
        {
            Utils.trace("[ERROR] go_back player " + cmd.playerID + " not exist");
            return;
        }
        // The backward argument is fixed to true, so the direction does not depend on the two
        // squares.
        StartPawnMovement(p, p.placeIndex, cmd.landID, true, false, 0);
        p.placeIndex = cmd.landID;
    }

    /// <summary>
    /// The end button appears even when canEnd is false; finishSuccess keeps that answer for when
    /// it is used.
    /// </summary>
    partial void onFinishRoundPlease(FinishTurnCmd cmd)
    {
        canFinish = true;
        finishSuccess = cmd.canEnd;
        setEndButton(true, cmd.canEnd);
    }
}
