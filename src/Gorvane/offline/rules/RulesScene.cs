using System.Numerics;
using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Input;
using Gorvane.Platform.Ui;

namespace Gorvane.offline;

/// <summary>
/// The rules screen: the rules of the game in the player's language, and the start of the tutorial
/// game against two easy robots.
/// </summary>
public class RulesScene : DulmaBehaviour
{
    public const string SCENE_NAME = "RulesScene";
    public const string BOARD_SCENE = "GorvaneScene";
    /// <summary>Sections of the rules text: "rules_title_N" and "rules_text_N" in the language files.</summary>
    public const int RULE_SECTIONS = 11;

    public static readonly string[] supportedHelpLangs =
        { "EN", "DE", "ID", "BG", "ES", "RU", "ZH", "IT", "CS", "HI", "FR", "PT", "PL", "JA", "TR", "GR" };

    public GameObject? uiCanvas;
    public GameObject? uiCanvas2;
    public string shownLang = "";

    private static string t(string key) => Texts.inst.get(key);

    public static void Build(Scene scene)
    {
        RulesPanel.build();
        new GameObject("Scripts").AddComponent<RulesScene>();
    }

    /// <summary>The code whose rules panel shows: the current language when it has one, else English.</summary>
    public static string helpLang(string lang)
    {
        var code = (lang ?? "").ToUpperInvariant();
        return Array.IndexOf(supportedHelpLangs, code) >= 0 ? code : "EN";
    }

    protected override void Start()
    {
        uiCanvas = GameObject.Find("Init Canvas");
        var view = Utils.FindInactiveGameObject(uiCanvas, "DesktopView");
        view?.SetActive(true);
        GameObject.FindIncludingInactive("PopupManager")?.SetActive(true);
        var title = view?.Transform.Find("TitleText")?.GameObject.GetComponent<Text>();
        if (title != null) title.Value = t("Rules").ToUpperInvariant();
        var back = Utils.FindInactiveGameObject(uiCanvas, "BackButton")?.GetComponent<Button>();
        back?.OnClick.AddListener(onBackClick);
        var video = Utils.FindInactiveGameObject(uiCanvas, "YouTubeButton");
        video?.GetComponent<Button>()?.OnClick.AddListener(onYouTubeClick);
        video?.SetActive(false);
        var tutorial = Utils.FindInactiveGameObject(uiCanvas, "TutorialButton");
        tutorial?.GetComponent<Button>()?.OnClick.AddListener(onTutorialClick);
        var label = tutorial?.GetComponentInChildren<Text>(true);
        if (label != null) label.Value = t("Tutorial").ToUpperInvariant();

        uiCanvas2 = GameObject.FindIncludingInactive("Init Canvas/DesktopView/HolderImage");
        foreach (var code in supportedHelpLangs) Utils.FindInactiveGameObject(uiCanvas2, "Content_" + code)?.SetActive(false);
        shownLang = helpLang(Texts.inst.lang);
        var content = Utils.FindInactiveGameObject(uiCanvas2, "Content_" + shownLang);
        if (content == null) return;
        RulesPanel.fill(content);
        content.SetActive(true);
        var scroll = uiCanvas2?.GetComponent<ScrollRect>();
        if (scroll != null)
        {
            scroll.Content = content.RectTransform;
            scroll.VerticalNormalizedPosition = 1;
        }
    }

    public void onTutorialClick()
    {
        var loading = Utils.FindInactiveGameObject(uiCanvas, "LoadingImage");
        if (loading is { ActiveSelf: true }) return;
        RollGenerator.resetTutorial();
        loading?.SetActive(true);
        model.gameType = "regular";
        Scenes.Load(BOARD_SCENE, tutorialParameters());
    }

    /// <summary>The tutorial game: the player and two easy robots on the classic board.</summary>
    public static Dictionary<string, string> tutorialParameters() => new()
    {
        ["isSinglePlayer"] = "true",
        ["startMoney"] = "2000",
        ["numPlayers"] = "3",
        ["isRobots"] = "true",
        ["robotLevels"] = string.Join("|", "0", "0"),
        ["rentInJail"] = "true",
        ["parkingPays"] = "true",
        ["preboughtLands"] = "false",
        ["playerName"] = t("Player"),
        ["tutorialMode"] = "true",
    };

    public void onBackClick() => Scenes.Load("InitScene");

    public void onYouTubeClick()
    {
        if (Config.YOUTUBE_GAMEPLAY.Length > 0) InitServices.openUrl(Config.YOUTUBE_GAMEPLAY);
    }

    public override void DulmaUpdate()
    {
        base.DulmaUpdate();
        if (InputSystem.Current.GetKeyDown(Key.Escape))
        {
            onBackClick();
            return;
        }
        if (!Editions.isConsole) return;
        if (InputPS4.PressedO()) onBackClick();
        else if (InputPS4.PressedSquare()) onYouTubeClick();
        else if (InputPS4.PressedTriangle()) onTutorialClick();
        var scroll = uiCanvas2?.GetComponent<ScrollRect>();
        if (scroll == null) return;
        if (InputPS4.PressedUp()) scroll.VerticalNormalizedPosition = Math.Clamp(scroll.VerticalNormalizedPosition + 0.03f, 0, 1);
        if (InputPS4.PressedDown()) scroll.VerticalNormalizedPosition = Math.Clamp(scroll.VerticalNormalizedPosition - 0.03f, 0, 1);
    }
}

/// <summary>
/// The rules screen's view: a title bar with back and tutorial, and a scrolling card that holds one
/// rules panel per language ("Content_" and the code), filled when it is shown.
/// </summary>
public static class RulesPanel
{
    private static Texts? english;

    [SingletonReset]
    internal static void resetForTest() => english = null;

    public static void build()
    {
        var f = ScreenFrame.build(new FrameShape("Init Canvas", "\u2190  " + Texts.inst.get("BACK"), 170, bottomBar: false, viewName: "DesktopView"),
            "TitleText", Texts.inst.get("Rules"));
        var canvas = f.canvas;
        var view = f.view;
        // The rules card stands where the frame's body would, as the view's own child.
        GameObject.Destroy(f.body);
        GameUi.Button(f.corner.Transform, "YouTubeButton", "\u25B6", Role.Danger, ButtonSize.Small, 54);
        GameUi.Button(f.corner.Transform, "TutorialButton", Texts.inst.get("Tutorial"), Role.Primary, ButtonSize.Small, 210);

        var scroll = GameUi.ScrollView(view, "HolderImage");
        GameUi.Paint(scroll.GameObject, Role.Card, GameUi.Theme.CardCorner, outline: true);
        ScreenFrame.placeBody(scroll.Rect, false);
        var viewport = scroll.Viewport!.Transform;
        ((RectTransform)viewport).OffsetMin = new Vector2(30, 20);
        ((RectTransform)viewport).OffsetMax = new Vector2(-32, -20);
        // The scroll mark runs inside the card's rounded outline, not on it.
        if (scroll.Transform.Find("Scrollbar") is RectTransform bar)
        {
            bar.AnchoredPosition = new Vector2(-14, 0);
            bar.SizeDelta = new Vector2(6, -48);
        }
        GameObject.Destroy(scroll.Content!.GameObject);
        foreach (var code in RulesScene.supportedHelpLangs)
        {
            var content = GameUi.Node(viewport, "Content_" + code);
            SetupWidgets.scrollContent(content, 6, new Padding(4, 8, 4, 20));
            content.SetActive(false);
        }
        SetupWidgets.loadingImage(canvas.Transform);
        SetupWidgets.finish(canvas.GameObject);
    }

    /// <summary>Fills a language's panel with the rules, section by section; a section not yet translated shows in English.</summary>
    public static void fill(GameObject content)
    {
        if (content.Transform.ChildCount > 0) return;
        for (var i = 1; i <= RulesScene.RULE_SECTIONS; i++)
        {
            var heading = GameUi.Title(content.Transform, "Title" + i, text("rules_title_" + i), TextSize.Heading, TextAnchor.MiddleLeft);
            heading.BestFit = false;
            SetupWidgets.fixedSize(heading.GameObject, -1, 44);
            var body = GameUi.Label(content.Transform, "Text" + i, text("rules_text_" + i), TextSize.Body, Role.Text, TextAnchor.UpperLeft);
            body.BestFit = false;
            body.Alignment = TextAnchor.UpperLeft;
            body.Wrap = true;
            body.LineSpacing = 1.15f;
            body.GameObject.AddComponent<ContentSizeFitter>();
        }
    }

    /// <summary>The current language's text of a rules key, or the English one when it has none.</summary>
    public static string text(string key)
    {
        var value = Texts.inst.get(key);
        if (value != key) return value;
        english ??= loadEnglish();
        return english.get(key);
    }

    private static Texts loadEnglish()
    {
        var en = new Texts();
        en.loadLanguage("EN", Resources.LoadText);
        return en;
    }
}
