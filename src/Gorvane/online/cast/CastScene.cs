using Gorvane.board;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.online;

/// <summary>
/// The second screen's way into a running game: it opens its own game-server connection (the watch
/// connection), takes the code the players read from their options menu and hands over to the board
/// in watch mode. The connection stays open for the board; Back ends it.
/// </summary>
public class CastScene : OnlineBehaviour
{
    public const string SCENE_NAME = "CastScene";
    public const string INVALID_CODE_TEXT = "Invalid code or the game room does not exist!";
    public const string CONNECTION_FAILED_TEXT = FrontEnds.CAST_CONNECTION_FAILED_TEXT;

    /// <summary>Makes the watch connection; tests point it at their loopback server.</summary>
    public static Func<GameSocketClient> connectionFactory = defaultConnection;

    public GameObject? uiCanvas, watchPanel, connectCanvas;
    public Button? backButton;

    // The connection this scene opened: only this one is pumped here.
    private GameSocketClient? opened;

    private static GameSocketClient defaultConnection() => new(Config.ZEV_HOST, Config.GAME_PORT);

    [SingletonReset]
    internal static void resetForTest() => connectionFactory = defaultConnection;

    /// <summary>
    /// The game type and room id text a code names, or null when it is refused: not a whole non-zero
    /// integer, or not starting with a digit from 1 to the number of known game types.
    /// </summary>
    public static (string gameType, string roomText)? readCode(string code, IReadOnlyList<string> gameTypes)
    {
        if (code == "" || Utils.parseInt(code) == 0) return null;
        var first = code[0] - '0';
        if (first < 1 || first > Math.Min(9, gameTypes.Count)) return null;
        return (gameTypes[first - 1], code[1..]);
    }

    protected override void Start()
    {
        setupUI();
        var c = connectionFactory();
        // A connection left by an earlier visit (a failed one) loses its handlers and is closed first.
        model.replaceWatchConnection(c);
        opened = c;
        c.RegisterPacketHandler(Commands.WATCH_RESPONSE, onWatchResponse);
        c.onConnectCallback = onConnect;
        c.onFailedCallback = onFailed;
        c.onDisconnectCallback = onDisconnected;
        // Finished by the frames, so "Connecting.." shows and the window stays live on a slow host.
        c.BeginConnect();
    }

    public void setupUI()
    {
        uiCanvas = find("UI Canvas");
        watchPanel = find("WatchPanel");
        find("PopupManager")?.SetActive(true);
        backButton = find<Button>("BackButton");
        backButton?.OnClick.AddListener(onBackClick);
        var title = uiCanvas?.Transform.Find("TitleText")?.GameObject.GetComponent<Text>();
        if (title != null) title.Value = Texts.inst.get(title.Value).ToUpperInvariant();
        var card = watchPanel?.Transform.Find("YellowPanel");
        set(card, "TitleText", Texts.inst.get("WATCH ON TV"));
        set(card, "MessageText", Texts.inst.get("Once you start a game with your friends or family, simply show this screen on your TV and enter the pass code from your game's options menu"));
        set(card, "CodeText", Texts.inst.get("Enter code below"));
        set(card, "WatchButton/Text", Texts.inst.get("JOIN GAME"));
        card?.Find("WatchButton")?.GameObject.GetComponent<Button>()?.OnClick.AddListener(joinWatchRoom);
        // Return in the code field joins as the button does.
        find<InputField>("CodeInputField")?.OnSubmit.AddListener(_ => joinWatchRoom());
        watchPanel?.SetActive(false);
        connectCanvas = find("ConnectCanvas");
        var connecting = connectCanvas?.GetComponentInChildren<Text>(true);
        if (connecting != null) connecting.Value = Texts.inst.get("Connecting..");
    }

    private static void set(Transform? parent, string path, string text)
    {
        var t = parent?.Find(path)?.GameObject.GetComponent<Text>();
        if (t != null) t.Value = text;
    }

    protected override void frame()
    {
        var c = opened;
        // Only to finish the connect or carry out a close the listener asked for: the watch
        // connection never reconnects by itself.
        if (c != null && ReferenceEquals(c, model.watchConnection) && (c.isConnecting || c.pendingDisconnect)) c.update();
    }

    public void onConnect(bool isReconnect)
    {
        Utils.trace("[INFO] onConnect isReconnect:" + (isReconnect ? "True" : "False"));
        connectCanvas?.SetActive(false);
        watchPanel?.SetActive(true);
        find<InputField>("CodeInputField")?.Select();
    }

    public void onFailed(bool isReconnect)
    {
        Utils.trace("[INFO] onConnectFailed->>calling onDisconnect");
        onDisconnected(false);
    }

    public void onDisconnected(bool isReconnect)
    {
        Utils.trace("[INFO] onDisconnected");
        popups?.ShowPopup(CONNECTION_FAILED_TEXT, Texts.inst.get("OK"), _ => Scenes.Load(InitScene.SCENE_NAME));
    }

    public void joinWatchRoom()
    {
        var code = find<InputField>("CodeInputField")?.Text ?? "";
        var read = readCode(code, model.gameTypes);
        if (read == null)
        {
            popups?.ShowPopup(INVALID_CODE_TEXT);
            return;
        }
        var (gameType, roomText) = read.Value;
        model.roomID = Utils.parseInt(roomText);
        model.gameType = gameType;
        Scenes.Load(GorvaneScene.SCENE_NAME, "roomID", roomText, "isWatch", "true");
    }

    /// <summary>Listener thread: a refused watch leaves its code for the board's next frame.</summary>
    public void onWatchResponse(Packet packet)
    {
        var error = packet.message?.errorCode ?? 0;
        if (error != 0) GorvaneScene.pendingWatchResult = error;
    }

    public override void onBackClick()
    {
        endConnection();
        Scenes.Load(InitScene.SCENE_NAME);
    }

    /// <summary>Closes the watch connection for good; its callbacks go first, so the close shows no failure.</summary>
    public void endConnection() => model.endWatchConnection();

    public override void OnSceneExit() => Utils.writeConsole("ON SCENE EXIT !!!", false);
}
