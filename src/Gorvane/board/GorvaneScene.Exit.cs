using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.protocol;

namespace Gorvane.board;

public partial class GorvaneScene
{
    public const string SAVED_GAME = "savedGame1";
    public const string SAVED_PASS_GAME = "savedPassGame1";
    public const string SAVED_BT_GAME = "savedBTGame1";
    public const string LOBBY_SCENE = "LoggedLobbyScene";

    private bool isBluetoothMode => _model.mode == ModelLocator.BLUETOOTH;
    private string localSaveKey => _model.mode == ModelLocator.PASS_TO_PLAYER ? SAVED_PASS_GAME : SAVED_GAME;

    private static string yes => Texts.inst.get("Yes");
    private static string no => Texts.inst.get("No");

    /// <summary>The exit button and Escape.</summary>
    public void onClose()
    {
        if (isLocalMode)
        {
            if (gameOver) exitSP();
            else
            {
                // The tutorial's table is never saved, so it does not promise it.
                var question = Texts.inst.get("Are you sure you want to leave the table ?");
                if (!tutorialMode) question += " " + Texts.inst.get("The game will be saved!");
                presenter.ShowPopup(question, yes, no, button => { if (button == 0) exitSP(); });
            }
            return;
        }
        if (isWatch && _model.watchConnection != null)
        {
            _model.endWatchConnection();
            Scenes.Load(InitScene.SCENE_NAME, "showAds", "true");
            return;
        }
        if (gameOver)
        {
            if (isBluetoothMode) exitBluetooth();
            else exitMP();
            return;
        }
        var text = Texts.inst.get("Are you sure you want to leave the table ?");
        if (players.Count == 2 && !isBluetoothMode) text += " " + Texts.inst.get("You will lose the game!");
        presenter.ShowPopup(text, yes, no, button =>
        {
            if (button != 0) return;
            if (isBluetoothMode) exitBluetooth();
            else exitMP();
        });
    }

    /// <summary>The engine's saved game; "" when it cannot be saved (traced), so a broken save never stops the exit.</summary>
    private string engineSave()
    {
        var engine = _singlePlayerController;
        if (engine == null) return "";
        try
        {
            return engine.save();
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR] the game could not be saved: " + e.Message);
            return "";
        }
    }

    public void exitSP()
    {
        Utils.trace("[ON CLOSE SP]");
        // The tutorial plays on the solo engine, but the player's saved solo game is not its to replace or clear.
        if (gameOver && !tutorialMode) _model.saveGameData(localSaveKey, "");
        else if (_singlePlayerController != null && !tutorialMode)
        {
            var text = engineSave();
            Utils.trace("[SAVE] GAMEDATA:" + text);
            if (text != "") _model.saveGameData(localSaveKey, text);
        }
        leaveGame();
        Scenes.Load(InitScene.SCENE_NAME, "showAds", "true");
    }

    public void exitMP()
    {
        Utils.trace("[ON CLOSE MP]");
        leaveGame();
        Scenes.Load(_model.mode == ModelLocator.MULTIPLAYER ? LOBBY_SCENE : InitScene.SCENE_NAME, "showAds", "true");
    }

    public void exitBluetooth()
    {
        leaveGame();
        // Only the host keeps the hosted game; a guest's exit leaves the host's save as it is.
        if (iHost)
        {
            if (gameOver) _model.saveGameData(SAVED_BT_GAME, "");
            else
            {
                var text = engineSave();
                if (text != "") _model.saveGameData(SAVED_BT_GAME, text);
            }
        }
        StartRoutine(ShowInitSceneDelayed());
    }

    private bool left;

    /// <summary>The common stop: music off, every pending timed step dropped, the authority told.</summary>
    public void leaveGame()
    {
        SoundUtils.instance.stopMusic();
        EasyTimer.CurrentViewIndex = 0;
        if (left) return;
        left = true;
        switch (_model.mode)
        {
            case ModelLocator.SINGLE_PLAYER or ModelLocator.PASS_TO_PLAYER:
                _singlePlayerController?.leave();
                break;
            case ModelLocator.BLUETOOTH:
                if (iHost) _singlePlayerController?.leave();
                _model.bluetoothManager.destroy();
                break;
            default:
                ScreenHandover.lobbyPendingJoinedRoomID = 0;
                if (isWatch)
                {
                    // A watch left by a refusal closes its connection as the exit button does.
                    _model.endWatchConnection();
                    break;
                }
                var c = _model.connection;
                if (c != null) c.Send("leave", new Leave(_model.roomID), 0);
                else Utils.trace("[WARNING] leave::unable to send leave - no connection");
                break;
        }
    }

    /// <summary>The save button of the options menu.</summary>
    public void onSaveClick()
    {
        closeOptionsMenu();
        string? key = null;
        if (!gameOver && !tutorialMode)
        {
            if (isBluetoothMode && iHost && _singlePlayerController != null) key = SAVED_BT_GAME;
            else if (isLocalMode) key = localSaveKey;
        }
        if (key == null) return;
        var text = engineSave();
        if (text == "") return;
        _model.saveGameData(key, text);
        presenter.ShowPopup(Texts.inst.get("The game was saved!"));
    }

    /// <summary>The link between the phones dropped.</summary>
    public void onLinkDropped()
    {
        if (iHost)
        {
            leaveGame();
            // A finished game is never offered for resume.
            _model.saveGameData(SAVED_BT_GAME, gameOver ? "" : engineSave());
        }
        if (gameOver) return;
        var text = iHost ? Texts.inst.get("Bluetooth connection dropped. The game was saved") : Texts.inst.get(LINK_DROPPED_GUEST);
        presenter.ShowPopup(text, _ => Scenes.Load(InitScene.SCENE_NAME, "showAds", "true"));
    }

    public const string LINK_DROPPED_GUEST = "Bluetooth connection dropped";

    public override void OnSceneExit()
    {
        Utils.writeConsole("GAME:: ON SCENE EXIT !!!", false);
        var c = _model.connection;
        if (c != null)
        {
            c.DEregisterPacketHandler(Commands.GAME, onGameCommand);
            var f = friendshipHandlersOn ?? c;
            f.DEregisterPacketHandler(Commands.FRIENDSHIP_INVITE, onFriendshipInviteAnswer);
            f.DEregisterPacketHandler(Commands.FRIENDSHIP_ANSWER, onFriendshipInviteAnswer);
        }
        friendshipHandlersOn = null;
        // A watch left another way than the exit button must not feed a scene that is gone.
        _model.watchConnection?.DEregisterPacketHandler(Commands.GAME, onGameCommand);
    }
}
