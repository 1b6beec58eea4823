using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.protocol;
using FrameTrace = Gorvane.Platform.Core.FrameTrace;

namespace Gorvane.board;

/// <summary>
/// Applies every command an authority sends to the board scene: the local rules engine through
/// <see cref="handleAsyncCommand"/>, the pump and a link guest through <see cref="handleCommand"/>.
/// One object for the whole app; it follows the current board scene through <see cref="view"/>.
/// </summary>
public sealed partial class CommandHandler : ICommandSink
{
    private static readonly object instanceLock = new();
    private static CommandHandler? instance;

    private readonly ModelLocator _model;
    private GorvaneScene? viewValue;

    /// <summary>Names received without effect besides the trace.</summary>
    public static readonly IReadOnlySet<string> IGNORED = new HashSet<string>(StringComparer.Ordinal)
    {
        "player_passed_start", "roll_dices_response", "complete_round_response", "bid_land_response",
        "give_land_response", "hit_response", "immune_response", "olympics_response", "lighting_response",
        "trap_bed_response",
    };

    /// <summary>Names still applied once the game is over: players coming and going, chat and joke sounds.</summary>
    public static readonly IReadOnlySet<string> AFTER_GAME_OVER = new HashSet<string>(StringComparer.Ordinal)
    {
        "user_joined", "user_left", "chat room msg", "joke_sound",
    };

    private CommandHandler(ModelLocator model)
    {
        _model = model;
    }

    public static CommandHandler getInstance()
    {
        var h = Volatile.Read(ref instance);
        if (h != null) return h;
        lock (instanceLock)
        {
            if (instance == null) Volatile.Write(ref instance, new CommandHandler(ModelLocator.getInstance()));
            return instance;
        }
    }

    /// <summary>Test hook: the next <see cref="getInstance"/> builds a fresh handler on the current client state.</summary>
    [foundation.SingletonReset]
    internal static void resetForTest()
    {
        lock (instanceLock) instance = null;
    }

    /// <summary>The current board scene; timer threads read it, the scene's start writes it.</summary>
    public GorvaneScene? view
    {
        get => Volatile.Read(ref viewValue);
        set => Volatile.Write(ref viewValue, value);
    }

    /// <summary>Raised on the main thread after a command passed the drop rules and its case ran (for tests and tools).</summary>
    public event Action<string, Message?>? applied;

    public void init()
    {
    }

    /// <summary>
    /// The local engine's delivery: after the command's timeout (dropped when the board view changed
    /// meanwhile) it goes to the scene's queue. Any thread; never calls back into the engine.
    /// </summary>
    public void handleAsyncCommand(string name, Message message)
    {
        var timeout = message?.timeout ?? 0;
        var order = stamp(name);
        if (timeout > 0) EasyTimer.SetTimeout(() => deliver(name, message, order), timeout, true);
        else deliver(name, message, order);
    }

    /// <summary>Commands that carry the whole table's money or properties as they were when sent.</summary>
    public static readonly IReadOnlySet<string> SNAPSHOTS = new HashSet<string>(StringComparer.Ordinal) { "update_money", "update_properties" };

    private readonly object snapshotLock = new();
    private readonly Dictionary<string, long> snapshotsSent = new(StringComparer.Ordinal), snapshotsQueued = new(StringComparer.Ordinal);

    // A snapshot's place among those of its name, in the order the engine sent them; 0 for other commands.
    private long stamp(string name)
    {
        if (!SNAPSHOTS.Contains(name)) return 0;
        lock (snapshotLock) return snapshotsSent[name] = snapshotsSent.GetValueOrDefault(name) + 1;
    }

    // A delayed snapshot is older than one sent after it without delay: once the newer one is through,
    // the older one would put money or owners back to what they were.
    private bool isNewest(string name, long order)
    {
        if (order == 0) return true;
        lock (snapshotLock)
        {
            if (order < snapshotsQueued.GetValueOrDefault(name)) return false;
            snapshotsQueued[name] = order;
            return true;
        }
    }

    private void deliver(string name, Message? message, long order)
    {
        if (!isNewest(name, order))
        {
            Utils.trace("[INFO] an older " + name + " dropped: a newer one came first");
            return;
        }
        var scene = view;
        if (scene == null)
        {
            Utils.trace("[ERROR] stopping cmd from crashing game - NO VIEW");
            return;
        }
        scene.onGameCommand(new GamePacket(Commands.GAME, name, message, 0));
    }

    private string traceText(string name, Message? message)
    {
        try
        {
            return WrapSerializer.Serialize(message?.GetType(), message);
        }
        catch (Exception e)
        {
            Utils.trace("[WARNING] not important serialize exception: " + e.Message);
            return "";
        }
    }

    private string tag => _model.mode == ModelLocator.MULTIPLAYER ? "[MP]" : "[SOLO]";

    /// <summary>Applies one command on the main thread, unless a drop rule stops it.</summary>
    public void handleCommand(string name, Message? message, int toRoomID)
    {
        name ??= "";
        using (FrameTrace.Piece("trace"))
        {
            var text = name == "update_properties" ? "" : traceText(name, message);
            Utils.trace(tag + " Receiving: " + name + " data: " + text);
        }
        var v = view;
        if (v == null)
        {
            Utils.trace("[ERROR] stopping cmd from crashing game - NO VIEW");
            return;
        }
        if (!v.playersInfoReceived && name != "players_info")
        {
            Utils.trace("[ERROR] stopping cmd from crashing game - NO PLAYERS INFO. Cmd:" + name);
            return;
        }
        if (!v.gameStarted && name != "players_info" && name != "start")
        {
            Utils.trace("[ERROR] stopping cmd from crashing game - NO START CMD. Cmd:" + name);
            return;
        }
        var roomID = _model.roomID;
        if (_model.mode == ModelLocator.MULTIPLAYER && toRoomID != roomID)
        {
            Utils.trace("[WARNING] stopping cmd from diff. game from crashing game - NO PLAYERS INFO. Cmd:" + name
                        + " for room:" + toRoomID + " thisRoomID:" + roomID);
            return;
        }
        // The game's last word is its first game_over: what follows (a repeat among it) would play on
        // under the results card and count the game again. The table's own talk still comes.
        if (v.gameOver && !AFTER_GAME_OVER.Contains(name))
        {
            Utils.trace("[WARNING] stopping cmd after game over. Cmd:" + name);
            return;
        }
        try
        {
            Action? checks;
            using (FrameTrace.Piece("checks")) checks = achievementChecks(v, name, message);
            dispatch(v, name, message);
            using (FrameTrace.Piece("checks")) checks?.Invoke();
        }
        catch (Exception e)
        {
            // A fault in one command must not end the frame or the game; the next command still comes.
            Utils.trace("[ERROR] command " + name + " failed: " + e.GetType().Name + ": " + e.Message);
            return;
        }
        using (FrameTrace.Piece("applied")) applied?.Invoke(name, message);
    }

    /// <summary>Runs the case of the name; names without a case (the ignored ones among them) do nothing.</summary>
    private static void dispatch(GorvaneScene v, string name, Message? message)
    {
        if (IGNORED.Contains(name)) return;
        _ = dispatchSetup(v, name, message) || dispatchTurn(v, name, message) || dispatchProperty(v, name, message)
            || dispatchAuctionTrade(v, name, message) || dispatchSpecials(v, name, message) || dispatchTable(v, name, message);
    }

    /// <summary>
    /// The command as its class. A bare answer (a refusal carries only its error code, and an empty body
    /// reads as a bare <see cref="Message"/>) becomes an empty command of the class with that code;
    /// a command of another class is a fault of its sender.
    /// </summary>
    private static T command<T>(string name, Message? message) where T : Message, new()
    {
        if (message is T typed) return typed;
        if (message != null && message.GetType() == typeof(Message))
            return new T { errorCode = message.errorCode, timeout = message.timeout };
        throw new InvalidDataException(name + " carries " + (message?.GetType().Name ?? "no body") + " instead of " + typeof(T).Name);
    }
}
