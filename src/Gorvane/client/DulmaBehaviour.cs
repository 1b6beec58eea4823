using System.Collections;
using System.Globalization;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.protocol;

namespace Gorvane.client;

/// <summary>
/// Base of every scene behaviour. Its per-frame pump <see cref="DulmaUpdate"/> carries out, on the
/// main thread, what other threads and earlier frames left behind; derived scenes override it and
/// call the base first.
/// </summary>
public class DulmaBehaviour : Behaviour
{
    /// <summary>The global client state; the first scene behaviour's construction creates it.</summary>
    public ModelLocator model;

    private static string adminMessage = "";
    private static TourInfo? pendingTour;

    /// <summary>Trace lines written off the main loop, written out by the pump.</summary>
    public static ConcurrentList<string> pendingLog => ClientLog.pendingLog;

    /// <summary>Global notices from the game server, taken one a frame by the pump.</summary>
    public static readonly ThreadSafeList<Packet> globalCommandsQueue = new();

    /// <summary>Where the pump's popups, modal windows and sounds go.</summary>
    public static IClientPresenter presenter = new ScenePresenter();

    public DulmaBehaviour()
    {
        model = ModelLocator.getInstance();
    }

    /// <summary>The scene name waiting to be loaded; "" when none.</summary>
    public static string pendingScene => Scenes.pendingScene;

    /// <summary>An admin text waiting for a popup; "" when none. Written whole from any thread.</summary>
    public static string pendingAdminMessage
    {
        get => Volatile.Read(ref adminMessage);
        set => Volatile.Write(ref adminMessage, value ?? "");
    }

    /// <summary>A tournament table start waiting for its countdown.</summary>
    public static TourInfo? tourInfo
    {
        get => Volatile.Read(ref pendingTour);
        set => Volatile.Write(ref pendingTour, value);
    }

    protected override void Awake()
    {
        model.currentMonoScene = this;
    }

    protected sealed override void Update() => DulmaUpdate();

    /// <summary>Called on the scene behaviour of the scene being left.</summary>
    public virtual void OnSceneExit()
    {
    }

    /// <summary>The per-frame pump; derived scenes call it first.</summary>
    public virtual void DulmaUpdate()
    {
        Scenes.processPendingLoad();
        model.connection?.update();
        if (globalCommandsQueue.TryTakeFirst(out var packet)) handleCommand(packet.name ?? "", packet.message);
        var admin = Interlocked.Exchange(ref adminMessage, "");
        if (admin != "") presenter.ShowPopup(admin);
        var tour = Interlocked.Exchange(ref pendingTour, null);
        if (tour != null) startRoutine(model.StartGameAfter(tour.delay, tour.startSecs, tour.roomID));
        var lines = pendingLog.TakeAll();
        foreach (var line in lines) Utils.trace(line);
    }

    private static void startRoutine(IEnumerator routine)
    {
        var host = ModelLocator.getInstance().currentMonoScene;
        if (host == null || host.IsDestroyed)
        {
            Utils.trace("[WARNING] no scene to run a routine on");
            return;
        }
        host.StartRoutine(routine);
    }

    /// <summary>Shows a text in a one-button popup after some seconds, as a routine of the current scene.</summary>
    private static void showAfter(float seconds, string text) => startRoutine(ShowAfter(seconds, text));

    private static IEnumerator ShowAfter(float seconds, string text)
    {
        yield return new WaitForSeconds(seconds);
        presenter.ShowPopup(text);
    }

    /// <summary>Handles one global notice by name; any other name is dropped.</summary>
    public static void handleCommand(string name, Message? message)
    {
        var model = ModelLocator.getInstance();
        switch (name)
        {
            case "accept_new_fr_game":
                if (message is not FRGameResponseCmd invite) return;
                presenter.ShowPopup(Texts.inst.get("Do you accept a new game from") + " " + invite.creatorNickname + " ?",
                    Texts.inst.get("Yes"), Texts.inst.get("No"), button =>
                    {
                        var c = model.connection;
                        if (c == null) return;
                        c.Send("fr game response", new FRInviteGameResponse(button == 0, invite.creatorID), 0);
                        if (button == 0) model.friendWaiting = true;
                    });
                break;
            case "fb_game_aborted":
            case "fr_game_aborted":
                {
                    model.friendWaiting = false;
                    var aborted = message as FBGameAbortedCmd;
                    var who = aborted == null || aborted.abandonerID is null or "" or "0"
                        ? Texts.inst.get("timeout")
                        : aborted.abandonerNickname ?? "";
                    presenter.ShowPopup(Texts.inst.get("The game is aborted by") + " " + who);
                    if (Config.OS == "xbox" && Scenes.currentSceneName == "XboxGameScene") presenter.EnableButton("StartButton");
                    break;
                }
            case "tournament_starting":
                {
                    var cmd = message as TournamentStartingCmd;
                    presenter.PlaySound("open_game");
                    model.tournamentMaxLifeMins = cmd?.maxLifeMins ?? 0;
                    var secs = (cmd?.startsSecs ?? 0).ToString(CultureInfo.InvariantCulture);
                    showAfter(0, Texts.inst.get("Tournament starts in [seconds] seconds",
                        new Dictionary<string, string> { ["seconds"] = secs }));
                    break;
                }
            case "tournament_not_starting":
                showAfter(0, Texts.inst.get("Tournament is not starting because there is no enough tournament players online"));
                break;
            case "tournament_hanging":
            case "tournament_waiting":
                showAfter(4, Texts.inst.get("We could not place you in any of the next tournament rooms so you got the privilege to directly play with some of the round winners"));
                break;
            case "tournament_lost":
                showAfter(3, Texts.inst.get("You lost, but wait to see your rankings. Top players all win something"));
                break;
            case "tournament_finished":
                if (message is not TournamentFinishedCmd finished) return;
                numberPlaces(finished);
                presenter.ShowTournamentOver(finished.allPlayers ?? Array.Empty<TourPlayerCmd>());
                break;
        }
    }

    /// <summary>Winners share place 1; the players after them get 2, 3, 4 and so on.</summary>
    public static void numberPlaces(TournamentFinishedCmd cmd)
    {
        var n = cmd.winners?.Length ?? 0;
        var all = cmd.allPlayers ?? Array.Empty<TourPlayerCmd>();
        for (var i = 0; i < all.Length; i++)
            if (all[i] != null) all[i].place = i < n ? 1 : i - n + 2;
    }

    [SingletonReset]
    internal static void resetForTest()
    {
        adminMessage = "";
        pendingTour = null;
        globalCommandsQueue.Clear();
        pendingLog.Clear();
        presenter = new ScenePresenter();
    }
}
