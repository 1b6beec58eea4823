using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.protocol;

namespace Gorvane.board;

public partial class GorvaneScene
{
    private ExitTopic? _exit;

    public ExitTopic exit => _exit ??= new ExitTopic(this);

    public const string SAVED_GAME = ExitTopic.SAVED_GAME, SAVED_PASS_GAME = ExitTopic.SAVED_PASS_GAME, SAVED_BT_GAME = ExitTopic.SAVED_BT_GAME;
    public const string LOBBY_SCENE = ExitTopic.LOBBY_SCENE, LINK_DROPPED_GUEST = ExitTopic.LINK_DROPPED_GUEST;
    public void onClose() => exit.onClose();
    public void exitSP() => exit.exitSP();
    public void exitMP() => exit.exitMP();
    public void exitBluetooth() => exit.exitBluetooth();
    public void leaveGame() => exit.leaveGame();
    public void onSaveClick() => exit.onSaveClick();
    public void onLinkDropped() => exit.onLinkDropped();
}

/// <summary>Leaving the table: the exit button and Escape, saving a local or hosted game, the link dropping.</summary>
public sealed class ExitTopic
{
    private readonly GorvaneScene scene;

    public ExitTopic(GorvaneScene scene) => this.scene = scene;

    private ModelLocator model => scene._model;

    public const string SAVED_GAME = "savedGame1";
    public const string SAVED_PASS_GAME = "savedPassGame1";
    public const string SAVED_BT_GAME = "savedBTGame1";
    public const string LOBBY_SCENE = "LoggedLobbyScene";

    private bool isBluetoothMode => model.mode == ModelLocator.BLUETOOTH;

    /// <summary>Where this mode keeps its local game.</summary>
    public string localSaveKey => model.mode == ModelLocator.PASS_TO_PLAYER ? SAVED_PASS_GAME : SAVED_GAME;

    private static string yes => Texts.inst.get("Yes");
    private static string no => Texts.inst.get("No");

    /// <summary>The exit button and Escape.</summary>
    public void onClose()
    {
        if (scene.isLocalMode)
        {
            if (scene.gameOver) exitSP();
            else
            {
                // The tutorial's table is never saved, so it does not promise it.
                var question = Texts.inst.get("Are you sure you want to leave the table ?");
                if (!scene.tutorialMode) question += " " + Texts.inst.get("The game will be saved!");
                DulmaBehaviour.presenter.ShowPopup(question, yes, no, button => { if (button == 0) exitSP(); });
            }
            return;
        }
        if (scene.isWatch && model.watchConnection != null)
        {
            model.endWatchConnection();
            Scenes.Load(InitScene.SCENE_NAME, "showAds", "true");
            return;
        }
        if (scene.gameOver)
        {
            if (isBluetoothMode) exitBluetooth();
            else exitMP();
            return;
        }
        var text = Texts.inst.get("Are you sure you want to leave the table ?");
        if (scene.players.Count == 2 && !isBluetoothMode) text += " " + Texts.inst.get("You will lose the game!");
        DulmaBehaviour.presenter.ShowPopup(text, yes, no, button =>
        {
            if (button != 0) return;
            if (isBluetoothMode) exitBluetooth();
            else exitMP();
        });
    }

    /// <summary>The engine's saved game; "" when it cannot be saved (traced), so a broken save never stops the exit.</summary>
    private string engineSave()
    {
        var engine = scene._singlePlayerController;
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
        if (scene.gameOver && !scene.tutorialMode) model.saveGameData(localSaveKey, "");
        else if (scene._singlePlayerController != null && !scene.tutorialMode)
        {
            var text = engineSave();
            Utils.trace("[SAVE] GAMEDATA:" + text);
            if (text != "") model.saveGameData(localSaveKey, text);
        }
        leaveGame();
        Scenes.Load(InitScene.SCENE_NAME, "showAds", "true");
    }

    public void exitMP()
    {
        Utils.trace("[ON CLOSE MP]");
        leaveGame();
        Scenes.Load(model.mode == ModelLocator.MULTIPLAYER ? LOBBY_SCENE : InitScene.SCENE_NAME, "showAds", "true");
    }

    public void exitBluetooth()
    {
        leaveGame();
        // Only the host keeps the hosted game; a guest's exit leaves the host's save as it is.
        if (scene.iHost)
        {
            if (scene.gameOver) model.saveGameData(SAVED_BT_GAME, "");
            else
            {
                var text = engineSave();
                if (text != "") model.saveGameData(SAVED_BT_GAME, text);
            }
        }
        scene.StartRoutine(scene.ShowInitSceneDelayed());
    }

    /// <summary>True once the table was left; the stop runs once.</summary>
    public bool left { get; private set; }

    /// <summary>The common stop: music off, every pending timed step dropped, the authority told.</summary>
    public void leaveGame()
    {
        SoundUtils.instance.stopMusic();
        EasyTimer.CurrentViewIndex = 0;
        if (left) return;
        left = true;
        switch (model.mode)
        {
            case ModelLocator.SINGLE_PLAYER or ModelLocator.PASS_TO_PLAYER:
                scene._singlePlayerController?.leave();
                break;
            case ModelLocator.BLUETOOTH:
                if (scene.iHost) scene._singlePlayerController?.leave();
                model.bluetoothManager.destroy();
                break;
            default:
                ScreenHandover.lobbyPendingJoinedRoomID = 0;
                if (scene.isWatch)
                {
                    // A watch left by a refusal closes its connection as the exit button does.
                    model.endWatchConnection();
                    break;
                }
                var c = model.connection;
                if (c != null) c.Send("leave", new Leave(model.roomID), 0);
                else Utils.trace("[WARNING] leave::unable to send leave - no connection");
                break;
        }
    }

    /// <summary>The save button of the options menu.</summary>
    public void onSaveClick()
    {
        scene.closeOptionsMenu();
        string? key = null;
        if (!scene.gameOver && !scene.tutorialMode)
        {
            if (isBluetoothMode && scene.iHost && scene._singlePlayerController != null) key = SAVED_BT_GAME;
            else if (scene.isLocalMode) key = localSaveKey;
        }
        if (key == null) return;
        var text = engineSave();
        if (text == "") return;
        model.saveGameData(key, text);
        DulmaBehaviour.presenter.ShowPopup(Texts.inst.get("The game was saved!"));
    }

    /// <summary>The link between the phones dropped.</summary>
    public void onLinkDropped()
    {
        if (scene.iHost)
        {
            leaveGame();
            // A finished game is never offered for resume.
            model.saveGameData(SAVED_BT_GAME, scene.gameOver ? "" : engineSave());
        }
        if (scene.gameOver) return;
        var text = scene.iHost ? Texts.inst.get("Bluetooth connection dropped. The game was saved") : Texts.inst.get(LINK_DROPPED_GUEST);
        DulmaBehaviour.presenter.ShowPopup(text, _ => Scenes.Load(InitScene.SCENE_NAME, "showAds", "true"));
    }

    public const string LINK_DROPPED_GUEST = "Bluetooth connection dropped";
}
