/*
 * Builds the menu scene in code and offers its panels as separate samples in the gallery. Register
 * ties BuildScene to the scene's name and adds the gallery entries. BuildScene creates the canvas
 * with its panels, then the popups and the service objects, and adds the InitScene component last,
 * when the objects it finds by name exist. The gallery callbacks use the same Build methods but
 * fill in sample texts and switch off some components.
 */
using System.Collections;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Audio;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.client;

public partial class InitScene
{
    /// <summary>Registers the first scene's builder and its panels' gallery entries.</summary>
    public static void Register()
    {
        SceneManager.Register(SCENE_NAME, BuildScene);
        registerGallery();
    }

    /// <summary>
    /// The first scene: the turning board behind the menu, the menu's canvas composed of its panels (each
    /// builds its own view), the popups, and the services the menu starts with.
    /// </summary>
    public static void BuildScene(Scene scene)
    {
        // Registered ahead of the panels so that achievement rows can later be instantiated by
        // template name.
        AchievementsPanel.registerTemplates();
        MenuBackdrop.Build();
        // The name is a contract: setupUI and updateTexts find the canvas by "Init Canvas", and
        // the other lookups start from it.
        var root = GameUi.Canvas("Init Canvas", 10).Transform;
        MenuChrome.Build(root);
        MenuButtons.Build(root);
        LanguageChooser.Build(root, LanguageChooser.availableLanguages());
        BugReportPanelMono.Build(root);
        GiftsPanel.Build(root);
        AchievementsPanel.Build(root);
        SharePanel.Build(root);
        // Panels added by other code through InitServices.menuPanels; each builder gets the same
        // root, so its objects can be found under the canvas like the rest.
        foreach (var build in InitServices.menuPanels) build(root);
        AgeRatingPanel.Build(root);
        AdsConsentPopup.Build(root);
        TutorialBubble.Build(root);
        LoadingOverlay.Build(root);
        var popups = PopupSetup.build(100);
        // setupUI looks for exactly this name, inactive objects included, and activates what it
        // finds.
        popups.GameObject.Name = "PopupManager";

        new GameObject("EventSystem");
        // This object, the music and InitOrvanta are created only when none exists at the top
        // level. InitOrvanta, for one, marks itself to survive scene loads, so without the check
        // each return to the menu would add another.
        if (GameObject.FindIncludingInactive("/PushNotifications") == null)
            new GameObject("PushNotifications").AddComponent<PushNotifications>();
        if (GameObject.FindIncludingInactive("/IntroMusic") == null)
        {
            var music = new GameObject("IntroMusic").AddComponent<AudioSource>();
            music.Clip = Resources.LoadAudioClip("Sounds/music");
            music.Channel = AudioChannel.Music;
            music.Volume = 0.5f;
        }
        if (GameObject.FindIncludingInactive("/InitOrvanta") == null) new GameObject("InitOrvanta").AddComponent<InitOrvanta>();
        new GameObject("Scripts").AddComponent<InitScene>();
    }

    /// <summary>Tab and Down, as a player would press them, once the buttons have their places: the focus ring on the second button.</summary>
    private sealed class KeysOnceLaidOut : Behaviour
    {
        protected override void Start() => StartRoutine(press());

        private static IEnumerator press()
        {
            // Keys queued at once would be handled before the layout has placed the buttons, and a
            // move down needs their positions to find the next one.
            yield return new WaitForFrames(2);
            Engine.Current.EventSystem.Input.Tabs.Enqueue(1);
            Engine.Current.EventSystem.Input.Moves.Enqueue(MoveDirection.Down);
        }
    }

    /// <summary>Each of the menu's panels alone, shown, with sample texts.</summary>
    private static void registerGallery()
    {
        static void shown(GameObject panel) => panel.SetActive(true);
        Gallery.Add("MenuButtons", root =>
        {
            MenuChrome.Build(root);
            // The lookup is not guarded: if MenuChrome stops creating TitleChina, this entry fails
            // with an exception.
            GameObject.FindIncludingInactive("TitleChina")!.SetActive(false);
            var column = MenuButtons.Build(root);
            // Gives the queued keys a known starting point, the online button, from which they
            // move the ring.
            Engine.Current.EventSystem.FirstSelected = column.Transform.Find("OnlineButton")!.GameObject;
            column.AddComponent<KeysOnceLaidOut>();
        });
        // A fixed list of eight codes, so the sample does not depend on what availableLanguages
        // returns.
        Gallery.Add("LanguageChooser", root => shown(LanguageChooser.Build(root, new[] { "EN", "FR", "DE", "ES", "RU", "TR", "AR", "ZH" })));
        Gallery.Add("BugReportPanel", root =>
        {
            var panel = BugReportPanelMono.Build(root);
            // Disabled before the panel is shown, so the component does not act on being enabled
            // and the sample texts set below stay in place.
            panel.GetComponentInChildren<BugReportPanelMono>(true)!.Enabled = false;
            shown(panel);
            GameObject.FindIncludingInactive("BugReportPanel/YellowPanel/MessageText")!.GetComponent<Text>()!.Value =
                "Please let us know what you did not like in the game";
            // A long report, typed to its end: it wraps and the box scrolls to the caret's line.
            var box = GameObject.FindIncludingInactive("BugReportPanel/YellowPanel/InputField")!.GetComponent<InputField>()!;
            // Sets the text without calling the field's change listeners. The sentence is repeated
            // four times to be long enough to wrap, and the caret then goes to the text's length,
            // its very end.
            box.SetTextWithoutNotify(string.Join(" ", Enumerable.Repeat(
                "When I mortgaged a street during an auction the money bar showed the old amount until the next turn.", 4))
                + "\nSteps: start a solo game, buy two streets, open an auction, mortgage one of them.\nExpected: the new amount at once.");
            box.CaretPosition = box.Text.Length;
            Engine.Current.EventSystem.SetSelected(box.GameObject);
        });
        Gallery.Add("GiftsPanel", root => shown(GiftsPanel.Build(root)));
        Gallery.Add("MyAchievementsPanel", root =>
        {
            // A gallery entry can be opened without BuildScene having run, so it registers the row
            // templates itself before instantiating them.
            AchievementsPanel.registerTemplates();
            var panel = AchievementsPanel.Build(root);
            shown(panel);
            panel.Transform.Find("TitleText")!.GameObject.GetComponent<Text>()!.Value = "My achievements";
            var holder = panel.Transform.Find("Panel/Holder")!;
            foreach (var (name, done) in new[] { ("Win a solo game", true), ("Build a hotel", true), ("Own every station", false) })
            {
                // Two rows use the finished template and one the grey, so both looks appear side
                // by side.
                var row = GameObject.Instantiate(done ? AchievementsPanel.ITEM_TEMPLATE : AchievementsPanel.ITEM_GREY_TEMPLATE, holder);
                row.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value = name;
                row.Transform.Find("XPText")!.GameObject.GetComponent<Text>()!.Value = "50";
            }
        });
        Gallery.Add("SharePanel", root =>
        {
            var panel = SharePanel.Build(root);
            // Sample entries without the share sheet behind them.
            panel.GetComponent<SharePanel>()!.Enabled = false;
            foreach (var name in new[] { "Whatsapp", "Telegram", "Share" })
            {
                // Rows are added while the panel's own component is disabled, and the panel is
                // shown only after all three are in the holder.
                var entry = GameObject.Instantiate(SharePanel.ENTRY_TEMPLATE, panel.Transform.Find("YellowPanel/Panel/Holder")!);
                entry.Name = name;
                entry.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value = name;
            }
            shown(panel);
        });
        Gallery.Add("AgeRatingChinaPanel", root =>
        {
            var panel = AgeRatingPanel.Build(root);
            panel.Transform.Find("YellowPanel/MessageText")!.GameObject.GetComponent<Text>()!.Value = "This game suits players aged 12 and over.";
            shown(panel);
        });
        Gallery.Add("AdsConsentPopup", root => shown(AdsConsentPopup.Build(root)));
        Gallery.Add("TutorialMan", root => shown(TutorialBubble.Build(root)));
        Gallery.Add("LoadingImage", root => shown(LoadingOverlay.Build(root)));
    }
}
