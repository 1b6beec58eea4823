using Gorvane.client;
using Gorvane.foundation;
using Gorvane.online;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.Tests.Fakes;
using Gorvane.Tests.Init;

namespace Gorvane.Tests.Online;

/// <summary>
/// The first scene's rig with the online scenes registered, the account routes on the fake web
/// service and a stand-in for the logged lobby (a later screen): enough to open a scene with
/// parameters, press its controls and read its popups.
/// </summary>
internal sealed class OnlineRig : IDisposable
{
    public const string LOBBY = "LoggedLobbyScene";

    public readonly InitRig init = new();
    public readonly FakeAccountRoutes routes;

    /// <summary><paramref name="realLobby"/> keeps the logged lobby instead of its stand-in.</summary>
    public OnlineRig(bool realLobby = false)
    {
        KelmorSingleton<PopupManager>.resetForTest();
        OnlineServices.resetForTest();
        foreach (var h in new[] { OnlineScene.GOOGLE_LOGIN_MAIN_THREAD, OnlineScene.APPLE_LOGIN_MAIN_THREAD, OnlineScene.LOGIN_HUAWEI_PLAYER_ID,
                     OnlineScene.LOGIN_HUAWEI_DEFAULT_AVATAR, OnlineScene.LOGIN_HUAWEI_DEFAULT_PLAYER_NAME }) h.take();
        OnlineScenes.Register();
        InitScene.Register();
        if (!realLobby) SceneManager.Register(LOBBY, _ => new GameObject("Scripts").AddComponent<DulmaBehaviour>());
        routes = new FakeAccountRoutes(web);
    }

    public HeadlessHost host => init.host;
    public FakeWebService web => init.web;
    public ModelLocator model => ModelLocator.getInstance();
    public string suffix => model.getServerID();

    public void edition(Edition e) => init.edition(e);

    /// <summary>Loads a scene as the pump does, with its parameters, and runs its first frame.</summary>
    public T open<T>(string scene, Dictionary<string, string>? parameters = null) where T : Behaviour
    {
        Scenes.Load(scene, parameters);
        Scenes.processPendingLoad();
        host.Step();
        return GameObject.Find("/Scripts")!.GetComponent<T>()!;
    }

    public OnlineScene login(Dictionary<string, string>? parameters = null) => open<OnlineScene>(OnlineScene.SCENE_NAME, parameters);

    /// <summary>Frames until the condition holds, paced by the fake's arrivals (answers come from threads).</summary>
    public bool pump(Func<bool> condition) => init.pump(condition);

    /// <summary>Frames until a request has arrived and been answered into the scene (a popup or a scene change).</summary>
    public bool answered(Func<bool> condition) => pump(condition);

    public int requests(string prefix) => web.Requests.Count(r => r.Path.StartsWith(prefix, StringComparison.Ordinal));

    public RecordedWebRequest last(string prefix) => web.Requests.Last(r => r.Path.StartsWith(prefix, StringComparison.Ordinal));

    // ---- popups ----

    public static PopupManager popups => PopupManager.instance!;

    public static bool popupShown => popups.popupPanel!.ActiveSelf && popups.hasPopupShown();

    public static string popupText => popupShown ? popups.textWidget!.Value : "";

    /// <summary>Types into the popup's field (when it has one) and presses button <paramref name="index"/> with the pointer.</summary>
    public void pressPopup(int index, string? input = null)
    {
        if (input != null) popups.inputWidget!.Text = input;
        host.Advance(0.5);
        var button = (RectTransform)popups.popupButtonParent!.Transform.GetChild(index);
        host.ClickAt(button.ScreenRect.Center);
        host.Step(2);
    }

    // ---- form ----

    public static InputField input(string name) => GameObject.Find(name)!.GetComponent<InputField>()!;

    public static string text(string name) => GameObject.FindIncludingInactive(name)!.GetComponent<Text>()!.Value;

    public static bool shown(string name) => GameObject.Find(name) != null;

    public static bool interactable(string name) => GameObject.FindIncludingInactive(name)!.GetComponent<Button>()!.Interactable;

    public void fill(params (string field, string text)[] values)
    {
        foreach (var (f, t) in values) input(f).Text = t;
    }

    public void click(string name)
    {
        host.Advance(0.3);
        host.Click(name);
        host.Step();
    }

    public void Dispose()
    {
        OnlineServices.resetForTest();
        init.Dispose();
    }
}
