using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.offline;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.protocol;
using Gorvane.Tests.Client;
using Gorvane.Tests.Init;

namespace Gorvane.Tests.Offline;

/// <summary>
/// A headless frame loop with fresh client singletons, an empty preference store, English texts and a
/// stand-in board scene that keeps every parameter map it is loaded with.
/// </summary>
internal sealed class OfflineRig : IDisposable
{
    public readonly HeadlessHost host = new();
    public readonly TempPreferences prefs = new();
    public readonly Init.RecordingPresenter presenter = new();
    /// <summary>Each load of the board scene: its parameters in the order they were added.</summary>
    public static readonly List<List<KeyValuePair<string, string>>> boardLoads = new();

    public OfflineRig()
    {
        ModelLocator.resetForTest();
        Texts.resetInstanceForTest();
        Scenes.resetForTest();
        DulmaBehaviour.resetForTest();
        Utils.resetTraceForTest();
        LinkPlatform.Reset();
        SinglePlayerServer.playerNames = null;
        boardLoads.Clear();
        DulmaBehaviour.presenter = presenter;
        Texts.inst.loadLanguage("EN", Resources.LoadText);
        OfflineScenes.Register();
        SceneManager.Register("GorvaneScene", _ =>
        {
            boardLoads.Add(Scenes.getSceneParameters()?.ToList() ?? new List<KeyValuePair<string, string>>());
            new GameObject("BoardStandIn");
        });
    }

    public ModelLocator model => ModelLocator.getInstance();

    public T load<T>(string scene) where T : Component
    {
        // A scene asked for before (a start) is carried out first, as the frame loop would.
        settle();
        host.LoadScene(scene);
        host.Step(2);
        return GameObject.Find("/Scripts")!.GetComponent<T>()!;
    }

    /// <summary>The parameters of the one board load so far.</summary>
    public Dictionary<string, string> board
    {
        get
        {
            host.Step(3);
            return Assert.Single(boardLoads).ToDictionary(p => p.Key, p => p.Value);
        }
    }

    /// <summary>The frames a scene request takes: the pump asks for the load, the next frame carries it out.</summary>
    public void settle() => host.Step(3);

    /// <summary>The smallest saved game the engine takes: the seats, in turn order, the first one this device's and on turn.</summary>
    public static string savedGameText(params int[] ids)
        => WrapSerializer.Serialize(new GameState
        {
            mapName = "regular", selfID = ids[0], currentPlayerID = ids[0], places = ids.ToList(),
            players = ids.Select(id => (ServerPlayer?)new ServerPlayer { id = id, customData = new PlrData() }).ToArray(),
        });

    public void Dispose()
    {
        host.Dispose();
        // The process-wide scene list gets the game's own board back.
        Gorvane.board.GorvaneSceneLayout.Register();
        LinkPlatform.Reset();
        SinglePlayerServer.playerNames = null;
        DulmaBehaviour.resetForTest();
        Scenes.resetForTest();
        ModelLocator.resetForTest();
        prefs.Dispose();
    }
}
