using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Input;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.board;

public partial class GorvaneScene
{
    /// <summary>Squares of the flat board are UI elements named after their colour group (or kind).</summary>
    private static readonly string[] flatSquarePrefixes =
    {
        "green", "blue", "darkblue", "yellow", "pink", "brown", "red", "grey", "train", "white", "black",
        "litegreen", "purple", "orange", "water", "lamp",
    };

    public const float CLICK_SLOP = 0.015f;

    /// <summary>Board objects named so are pawns: the colour pieces and the catalogue's small pawns.</summary>
    public static bool isPawnName(string name)
        => name.StartsWith("default_", StringComparison.Ordinal) || Array.IndexOf(ModelLocator.getInstance().smallPawnsOrder, name) >= 0;

    /// <summary>The handler of "game" packets and the local engine's delivery point. Any thread.</summary>
    public void onGameCommand(Packet? packet)
    {
        if (packet is not GamePacket game)
        {
            Utils.trace("[ERROR] avoiding null packet to be added. Raw Packet? " + (packet == null ? "" : packet.name));
            return;
        }
        lastAddedPacket = game.gamename + " " + (game.message == null ? "PACK NULL 2" : game.message.ToString());
        var queued = DISPLAY_ONLY.Contains(game.gamename ?? "")
            ? _displayQueue.TryAdd(game, DISPLAY_QUEUE_CAPACITY)
            : _commandsQueue.TryAdd(game, GAME_QUEUE_CAPACITY);
        if (!queued) onQueueFull(game.gamename ?? "");
    }

    /// <summary>Commands that only show something: they wait in a queue of their own, so a chatty table never holds play back.</summary>
    public static readonly IReadOnlySet<string> DISPLAY_ONLY = new HashSet<string>(StringComparer.Ordinal) { "chat room msg", "joke_sound" };

    /// <summary>Far beyond any honest burst (a whole game is a few thousand commands); a peer over it is flooding.</summary>
    public const int GAME_QUEUE_CAPACITY = 10_000, DISPLAY_QUEUE_CAPACITY = 500;

    /// <summary>Display commands applied in one frame: at most this many, and none once the frame's budget is spent.</summary>
    public const int DISPLAY_PER_FRAME = 32;
    private static readonly long displayBudgetTicks = Stopwatch.Frequency * 4 / 1000;

    public const string FLOOD_TEXT = "The game server sent too many messages. Some of them were dropped";

    private ThreadSafeList<GamePacket> _displayQueue = new();
    private long droppedPackets;
    // 0: nothing dropped; 1: the player is to be told; 2: told (once a board).
    private int floodNotice;

    /// <summary>Display packets waiting for the main loop.</summary>
    public int queuedDisplayCommands => _displayQueue.Count;

    // Any thread. The first drop and every thousandth are traced: a flood must not flood the trace too.
    private void onQueueFull(string name)
    {
        var n = Interlocked.Increment(ref droppedPackets);
        if (n == 1 || n % 1000 == 0)
            Utils.trace("[WARNING] command queue full, " + Utils.truncateText(name, 40) + " dropped (" + n + " dropped on this board)");
        Interlocked.CompareExchange(ref floodNotice, 1, 0);
    }

    /// <summary>The handler of "friendship_invite" and "friendship_answer" packets. Any thread.</summary>
    public void onFriendshipInviteAnswer(Packet? packet)
    {
        if (packet == null) return;
        _commandsQueueLobby.Add(packet);
    }

    /// <summary>Game packets waiting for the main loop.</summary>
    public int queuedCommands => _commandsQueue.Count;

    private bool pointerWasDown;

    public override void DulmaUpdate()
    {
        base.DulmaUpdate();
        if (_model.mode == ModelLocator.BLUETOOTH) _model.bluetoothManager?.update();
        applyPendingPassTo();
        if (gameInited) takeGameCommand();
        if (gameInited) takeDisplayCommands();
        if (gameInited) takeLobbyCommand();
        using (FrameTrace.Piece("seconds"))
        {
            wholeSecondWork();
            thirtySecondWork();
        }
        using (FrameTrace.Piece("pending")) showPending();
        var achievement = takeAchievement();
        if (achievement != null) StartRoutine(ShowAchievementAfter(2, achievement));
        using (FrameTrace.Piece("input"))
        {
            keys();
            pointer();
            freeCamera();
        }
    }

    /// <summary>Dialogs that are answered on the board itself, so the free view keeps turning while they show.</summary>
    public static readonly string[] boardPickingPanels = { "MortgageRedeemPanel", "BuildSellPanel", "TravelPanel" };

    // The orbit camera turns and zooms on drags and the wheel: not while they are meant for a dialog's slider or list.
    private void freeCamera()
    {
        if (boardView?.cameraManager is not { } orbit) return;
        var on = viewMode == "free" && (!hasActivePanels(true) || boardPickingPanels.Any(isShown));
        if (orbit.Enabled != on) orbit.Enabled = on;
    }

    private void takeGameCommand()
    {
        if (_commandsQueue.Count == 0) return;
        GamePacket? packet;
        try
        {
            if (!_commandsQueue.TryTakeFirst(out packet)) packet = null;
        }
        catch (Exception)
        {
            Utils.trace("[ERROR] Can't handle command - unable to remove packet. ArrLen: " + _commandsQueue.Count);
            return;
        }
        if (packet == null)
        {
            Utils.trace("[ERROR] game packet is null. LastAdded:" + lastAddedPacket);
            return;
        }
        using (FrameTrace.Piece(packet.gamename ?? "")) _commandHandler.handleCommand(packet.gamename ?? "", packet.message, packet.toRoomID);
    }

    private void takeDisplayCommands()
    {
        // Before the start the handler would drop them; they wait for it instead.
        if (!gameStarted) return;
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < DISPLAY_PER_FRAME && Stopwatch.GetTimestamp() - start < displayBudgetTicks; i++)
        {
            if (!_displayQueue.TryTakeFirst(out var packet)) return;
            if (packet == null) continue;
            using (FrameTrace.Piece(packet.gamename ?? "")) _commandHandler.handleCommand(packet.gamename ?? "", packet.message, packet.toRoomID);
        }
    }

    private void takeLobbyCommand()
    {
        if (_commandsQueueLobby.Count == 0) return;
        Packet? packet;
        try
        {
            if (!_commandsQueueLobby.TryTakeFirst(out packet)) packet = null;
        }
        catch (Exception)
        {
            Utils.trace("[ERROR] Can't handle lobby command - unable to remove packet. ArrLen: " + _commandsQueueLobby.Count);
            return;
        }
        if (packet == null)
        {
            Utils.trace("[ERROR] game lobby packet is null. ");
            return;
        }
        using (FrameTrace.Piece(packet.name ?? "")) _commandHandler.handleLobbyCommand(packet.name ?? "", packet.message);
    }

    private void wholeSecondWork()
    {
        var now = Time.GameTime;
        if (now < nextUpdate) return;
        nextUpdate = (int)now + 1;
        updateButtons();
        if (currentTimerTime >= 1)
        {
            currentTimerTime--;
            setTimerTime(currentTimerTime);
        }
        else if (timeImage != null && timeImage.ActiveSelf)
        {
            if (_model.currentPlayer is { } current) current.hasTurn = false;
            timeImage.SetActive(false);
        }
    }

    /// <summary>Whole minutes of the tournament table left, never below 0.</summary>
    public int tournamentMinutesLeft(float now)
        => Math.Max(0, (int)Math.Floor(_model.tournamentMaxLifeMins - (now - _model.lastTourTableStarted) / 60f));

    private void thirtySecondWork()
    {
        var now = Time.GameTime;
        if (now < next30Update) return;
        next30Update = (int)now + 30;
        var text = timeLimit?.GetComponentInChildren<Text>(true);
        if (text == null) return;
        var left = tournamentMinutesLeft(now);
        text.Value = left.ToString(CultureInfo.InvariantCulture);
        if (left <= 5) text.Color = Color.FromBytes(255, 0, 0, 255);
    }

    private void showPending()
    {
        // The connection hooks leave their board notices in the hand-over; older code may set the statics.
        if (ScreenHandover.takeBoardPendingSeatOut()) seatOutPending = true;
        if (ScreenHandover.takeBoardPendingOverride()) pendingOverride = true;
        if (Interlocked.Exchange(ref seatOutPendingFlag, 0) != 0)
        {
            seatOutPanel?.SetActive(true);
            rollButtonGO?.SetActive(false);
            onSeatOut();
            presenter.HidePopup();
        }
        if (Interlocked.CompareExchange(ref floodNotice, 2, 1) == 1) presenter.ShowPopup(Texts.inst.get(FLOOD_TEXT));
        if (Interlocked.Exchange(ref pendingOverrideFlag, 0) != 0)
            presenter.ShowPopup("Somebody logged in as you. Closing connection");
        var watch = Interlocked.Exchange(ref pendingWatchResultValue, 0);
        if (watch != 0)
        {
            var text = watch == BaseErrorCodes.WATCH_FAIL_NO_ROOM
                ? Texts.inst.get("Invalid code or the game room does not exist")
                : Texts.inst.get("The room is not playing yet");
            presenter.ShowPopup(text, Texts.inst.get("OK"), _ =>
            {
                leaveGame();
                Scenes.Load(InitScene.SCENE_NAME);
            });
        }
        watchLost();
    }

    /// <summary>
    /// A watch connection the listener found lost (or whose pings went unanswered) ends the watch:
    /// nothing else would feed this board again, and the watch connection never reconnects.
    /// </summary>
    private void watchLost()
    {
        if (!isWatch || exit.left) return;
        var w = _model.watchConnection;
        if (w == null || !w.pendingDisconnect) return;
        leaveGame();
        presenter.ShowPopup(FrontEnds.CAST_CONNECTION_FAILED_TEXT, Texts.inst.get("OK"),
            _ => Scenes.Load(InitScene.SCENE_NAME, "showAds", "true"));
    }

    private static AchievementInfo? takeAchievement()
    {
        lock (achievementsToShow)
        {
            if (achievementsToShow.Count == 0) return null;
            var a = achievementsToShow[0];
            achievementsToShow.RemoveAt(0);
            return a;
        }
    }

    public void updateButtons() => buttons.updateButtons();

    public void setTimerTime(int seconds) => onSetTimerTime(seconds);

    /// <summary>A square's click, before the board acts on it (a pointer driving the board waits for it).</summary>
    public event Action<int>? boxClicked;

    public void onBoxClickAt(int boxID)
    {
        boxClicked?.Invoke(boxID);
        onBoxClick(boxID);
    }

    public void closeOptionsMenu() => menus.closeOptionsMenu();

    private void keys()
    {
        var input = InputSystem.Current;
        if (input.GetKeyDown(Key.Escape)) onClose();
        if (input.GetKeyUp(Key.Return) || input.GetKeyUp(Key.KeypadEnter)) chat.onChatSendClick();
    }

    /// <summary>The square index in a collider name "Box12"; -1 when it is not a square.</summary>
    public static int boxIndexOf(string name)
        => name.StartsWith("Box", StringComparison.Ordinal) && int.TryParse(name.AsSpan(3), NumberStyles.None,
            CultureInfo.InvariantCulture, out var i) ? i : -1;

    private static bool isFlatSquare(string name)
    {
        foreach (var p in flatSquarePrefixes)
            if (name.StartsWith(p, StringComparison.Ordinal)) return true;
        return false;
    }

    private bool introClick;

    public board.art.IntroCameraFlight? introFlight => root == null ? null : Utils.FindInactiveGameObject(root, "IntroCameraPath")?.GetComponent<board.art.IntroCameraFlight>();

    private void pointer()
    {
        var ui = Engine.EventSystem.Input;
        var down = ui.LeftDown;
        var pressed = down && !pointerWasDown;
        var released = !down && pointerWasDown;
        pointerWasDown = down;
        var at = ui.PointerPosition;
        // A click during the intro flight only ends it: what was under the pointer has moved.
        if (pressed && introFlight is { playing: true } flight)
        {
            flight.skip();
            introClick = true;
            return;
        }
        if (introClick)
        {
            if (released) introClick = false;
            return;
        }
        if (pressed) onPointerPress(at);
        if (released) onPointerRelease(at);
    }

    private void onPointerPress(Vector2 at)
    {
        cameraDraggedPosition = new Vector3(at, 0);
        stopMouseUp = false;
        clickingBoxID = -1;
        var hits = EventSystem.RaycastAll(at);
        if (hits.Count > 1 || (hits.Count == 1 && !isFlatSquare(hits[0].GameObject.Name))) return;
        if (!Physics.RaycastFromScreen(at, out var hit)) return;
        var box = boxIndexOf(hit.GameObject.Name);
        if (box < 0) return;
        if (strategyCards && Time.GameTime < strategyCardClickedTime) return;
        clickingBoxID = box;
    }

    private void onPointerRelease(Vector2 at)
    {
        var slop = Screen.Width * CLICK_SLOP;
        if (MathF.Abs(at.X - cameraDraggedPosition.X) > slop || MathF.Abs(at.Y - cameraDraggedPosition.Y) > slop) return;
        if (stopMouseUp) return;
        if (clickingBoxID >= 0)
        {
            onBoxClickAt(clickingBoxID);
            return;
        }
        if (EventSystem.RaycastAll(at).Count > 0) return;
        if (!Physics.RaycastFromScreen(at, out var hit)) return;
        switch (hit.GameObject.Name)
        {
            case "RollDiceButton" or "DiceR" or "DiceL" or "DiceS":
                onRollClick();
                break;
            case "BoardCenter" or "Cards_Treasure" or "Cards_Clover":
                closeOptionsMenu();
                // A click on the board away from it closes the rules card too.
                menus.infoMenu?.SetActive(false);
                break;
            case var name when isPawnName(name):
                strategyOnPawn(name);
                break;
        }
    }
}
