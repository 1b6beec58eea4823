/*
 * Wires the main menu and answers its input. setupUI looks up the objects by name, stores them in
 * the fields and attaches the click handlers; the other methods then work on those fields and skip
 * whatever was not found. Menu and language chooser share the screen: the active state of
 * languageCanvas is the only record of which one is up, and updateExtraButtonsVisibility derives
 * the small buttons from it. Clicks load scenes, open panels or ask questions through the popup
 * presenter, while DulmaUpdate handles console sticks, the periodic focus check and the back key.
 */
using System.Collections;
using System.Globalization;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Input;
using Gorvane.Platform.Ui;

namespace Gorvane.client;

public partial class InitScene
{
    /// <summary>
    /// Heights of ButtonsCanvas with and without the Bluetooth button; showBluetoothButton picks
    /// between them, so hiding that button makes the column 100 units shorter.
    /// </summary>
    public const float BUTTONS_HEIGHT_WITH_LINK = 535;
    public const float BUTTONS_HEIGHT_WITHOUT_LINK = 435;

    /// <summary>
    /// Filled by setupUI. A field stays null when the scene has no object of that name, which is
    /// why later uses go through null checks instead of assuming a complete menu.
    /// </summary>
    public GameObject? uiCanvas;
    public GameObject? buttonsCanvas;
    public GameObject? languageCanvas;
    public GameObject? langsHolder;
    public GameObject? bugPanel;
    public GameObject? giftsPanel;
    public GameObject? myAchievementsPanel;
    public GameObject? myAchievementsHolder;
    public Button? onlineBtn, soloBtn, passBtn, bluetoothBtn, rulesBtn;
    public Button? achievementsBtn, changeLang;
    public GameObject? shareBtn, giftsBtn, exitButton, fsButton, castButton;
    /// <summary>
    /// Game time, in whole seconds, from which DulmaUpdate next calls UpdateEverySecond. It starts
    /// at 0, so the first frame already makes the call.
    /// </summary>
    public int nextUpdate;

    /// <summary>An object under the canvas by name, inactive ones included.</summary>
    private GameObject? under(string name) => Utils.FindInactiveGameObject(uiCanvas, name);

    private static Button? button(string name) => GameObject.Find(name)?.GetComponent<Button>();

    private static void onClick(GameObject? go, Action action) => go?.GetComponent<Button>()?.OnClick.AddListener(action);

    /// <summary>
    /// Accepts either the selectable itself or another component on the same object, and does
    /// nothing for null, so callers can pass the result of a failed lookup.
    /// </summary>
    private static void setNavigation(Component? c, NavigationMode mode)
    {
        var s = c as Selectable ?? c?.GetComponent<Selectable>();
        if (s != null) s.Navigation = mode;
    }

    /// <summary>
    /// Must run once per built scene, since every call adds the listeners again: a second run would
    /// make one click on the full-screen button toggle twice and end where it began. Lookups come
    /// before the hiding further down, because GameObject.Find is used for objects that are still
    /// active and under() for those that may already be inactive.
    /// </summary>
    public void setupUI()
    {
        uiCanvas = GameObject.Find("Init Canvas");
        GameObject.FindIncludingInactive("PopupManager")?.SetActive(true);
        under("LoadingImage")?.SetActive(false);

        onlineBtn = button("OnlineButton");
        soloBtn = button("SoloButton");
        passBtn = button("PassNPlayButton");
        rulesBtn = button("RulesButton");
        achievementsBtn = button("AchievementsButton");
        changeLang = button("ChangeLangButton");
        shareBtn = GameObject.Find("ShareButton");
        giftsBtn = GameObject.Find("GiftsButton");
        exitButton = GameObject.Find("ExitButton");
        fsButton = GameObject.Find("FSButton");
        castButton = GameObject.Find("CastButton");
        bluetoothBtn = under("BluetoothButton")?.GetComponent<Button>();
        buttonsCanvas = under("ButtonsCanvas");
        // languageCanvas has to be set before langsHolder, which is searched for inside it, and
        // before updateExtraButtonsVisibility, which reads its active state.
        languageCanvas = under("LanguageSelectorCanvas");
        langsHolder = Utils.FindInactiveGameObject(languageCanvas, "HolderCanvas");
        bugPanel = under("BugReportPanel");
        giftsPanel = under("GiftsPanel");
        myAchievementsPanel = under("MyAchievementsPanel");
        myAchievementsHolder = myAchievementsPanel?.Transform.Find("Panel/Holder")?.GameObject;

        under("AgeRatingButton")?.SetActive(Editions.isPublisherStore);
        under("PrivacyPolicyBtn")?.SetActive(Editions.isPublisherStore);
        changeLang?.OnClick.AddListener(onChangeLangClick);
        changeLang?.GameObject.SetActive(false);
        // The flag of the chosen language is what stays in the corner, so it opens the chooser.
        if (GameObject.Find("ChangeLangIconImage")?.GetComponent<Image>() is { } flag)
        {
            flag.RaycastTarget = true;
            var entry = new EventTrigger.Entry { EventId = EventTriggerType.PointerClick };
            entry.Callback.AddListener(_ => onChangeLangClick());
            flag.GameObject.GetOrAddComponent<EventTrigger>().Triggers.Add(entry);
        }
        castButton?.SetActive(false);
        shareBtn?.SetActive(!Editions.isPublisherStore);

        myAchievementsPanel?.SetActive(false);
        // The close image is no button, so PanelClose gives it a pointer trigger. The lambda reads
        // the field when pressed, not now.
        PanelClose(myAchievementsPanel?.Transform.Find("CloseImage")?.GameObject, () => myAchievementsPanel?.SetActive(false));

        onlineBtn?.OnClick.AddListener(onOnlineClick);
        soloBtn?.OnClick.AddListener(onSoloClick);
        passBtn?.OnClick.AddListener(onPassClick);
        bluetoothBtn?.OnClick.AddListener(onBluetoothClick);
        rulesBtn?.OnClick.AddListener(onRulesClick);
        onClick(castButton, onCastClick);
        onClick(shareBtn, onShareClick);
        onClick(giftsBtn, onGiftsClick);
        achievementsBtn?.OnClick.AddListener(onMyAchievementsClick);
        onClick(exitButton, onExitClick);
        onClick(fsButton, onFSClick);
        onClick(under("AgeRatingButton"), onAgeRatingClick);
        onClick(under("PrivacyPolicyBtn"), onPrivacyPolicyClick);
        onClick(under("AgeRatingChinaPanel")?.Transform.Find("CloseButton")?.GameObject, onAgeRatingClose);
        onClick(under("Logo"), onLogoClick);
        // Keyboard and controller focus starts on the first big button; the logo is a link, not a stop on the way.
        Engine.EventSystem.FirstSelected = onlineBtn?.GameObject;
        setNavigation(under("Logo")?.GetComponent<Selectable>(), NavigationMode.None);
        // The small corner buttons stay clickable, but with navigation off the arrow keys or a
        // stick cannot move the focus onto them.
        foreach (var go in new[] { shareBtn, fsButton, exitButton, castButton }) setNavigation(go?.GetComponent<Selectable>(), NavigationMode.None);

        // Both calls depend on the fields assigned above: the first resizes buttonsCanvas, the
        // second shows or hides the small buttons according to the chooser's state.
        showBluetoothButton(Editions.hasLocalLink);
        updateExtraButtonsVisibility();

        if (langsHolder != null)
            foreach (var b in langsHolder.GetComponentsInChildren<Button>(true))
            {
                // The button object's name is the language code handed to onLangSelected, so
                // renaming such an object changes which language it chooses. The local is declared
                // inside the loop, giving each listener its own code.
                var code = b.GameObject.Name;
                b.OnClick.AddListener(() => onLangSelected(code));
            }
        updateFont();

        var bugYellow = bugPanel?.Transform.Find("YellowPanel");
        setText(bugYellow?.Find("TitleText"), Texts.inst.get("REPORT BUG"));
        setText(bugYellow?.Find("SendButton/Text"), Texts.inst.get("SEND"));
        bugPanel?.SetActive(false);

        onClick(giftsPanel?.Transform.Find("YellowPanel/OkButton")?.GameObject, () => giftsPanel?.SetActive(false));
        giftsPanel?.SetActive(false);

        setText(GameObject.Find("VersionText")?.Transform, "v " + ModelLocator.getAppVersion());

        var consent = under("AdsConsentPopup");
        foreach (var name in new[] { "MainPanel/YesButton", "MainPanel/NoButton" })
            onClick(consent?.Transform.Find(name)?.GameObject, () => consent?.SetActive(false));
    }

    /// <summary>
    /// Runs the action on pointer down, that is, at the press and not at the release. An existing
    /// trigger component is reused, so entries already on the object keep working.
    /// </summary>
    private static void PanelClose(GameObject? close, Action action)
    {
        if (close == null) return;
        var trigger = close.GetOrAddComponent<EventTrigger>();
        var entry = new EventTrigger.Entry { EventId = EventTriggerType.PointerDown };
        entry.Callback.AddListener(_ => action());
        trigger.Triggers.Add(entry);
    }

    /// <summary>
    /// Writes to the first Text found by a search that includes inactive objects, so labels in
    /// hidden panels can be filled before they are shown. A null transform or a missing Text is
    /// ignored.
    /// </summary>
    private static void setText(Transform? t, string value)
    {
        var text = t?.GameObject.GetComponentInChildren<Text>(true);
        if (text != null) text.Value = value;
    }

    /// <summary>
    /// Passing true is only a request: an edition without the local link keeps the button hidden
    /// and gets the height of 435. The width of the column is left as it was.
    /// </summary>
    private void showBluetoothButton(bool shown)
    {
        var link = shown && Editions.hasLocalLink;
        bluetoothBtn?.GameObject.SetActive(link);
        if (buttonsCanvas?.RectTransform is { } rt)
            rt.SizeDelta = new System.Numerics.Vector2(rt.SizeDelta.X, link ? BUTTONS_HEIGHT_WITH_LINK : BUTTONS_HEIGHT_WITHOUT_LINK);
    }

    /// <summary>
    /// A missing chooser counts as not shown, so the menu's buttons remain available and the back
    /// key follows the menu's path.
    /// </summary>
    private bool chooserShown => languageCanvas != null && languageCanvas.ActiveSelf;

    private void showMenu()
    {
        // The chooser is hidden before updateExtraButtonsVisibility runs; in the other order that
        // method would still see it as shown and keep the small buttons hidden.
        languageCanvas?.SetActive(false);
        buttonsCanvas?.SetActive(true);
        showBluetoothButton(true);
        achievementsBtn?.GameObject.SetActive(Config.OS != "ps4");
        updateExtraButtonsVisibility();
    }

    private void showChooser()
    {
        buttonsCanvas?.SetActive(false);
        bluetoothBtn?.GameObject.SetActive(false);
        achievementsBtn?.GameObject.SetActive(false);
        languageCanvas?.SetActive(true);
        updateExtraButtonsVisibility();
    }

    /// <summary>
    /// Call this after changing languageCanvas, since it reads the state and does not follow it.
    /// With the chooser closed, "steam" gets both the full-screen and the exit button, while
    /// "switch" gets neither; with the chooser open all four buttons are off.
    /// </summary>
    public void updateExtraButtonsVisibility()
    {
        var chooser = chooserShown;
        fsButton?.SetActive(Config.OS == "steam" && !chooser);
        exitButton?.SetActive(Config.OS is not ("apple" or "ps4" or "xbox" or "switch") && !chooser);
        // Watching on a second screen is for a computer by the television: the desktop editions.
        castButton?.SetActive(!Editions.isConsole && !Editions.isPhone && !chooser);
        achievementsBtn?.GameObject.SetActive(!chooser && Config.OS != "ps4");
    }

    /// <summary>The family the big buttons use: a Latin display face, or one that covers the other scripts.</summary>
    public static string menuFont(bool latin) => latin ? GameUi.Theme.LatinFont : GameUi.Theme.WorldFont;

    /// <summary>
    /// Sets the font of the five large buttons from the current language's script, so it has to run
    /// again after the language changes. The inactive Bluetooth button is covered too, as the
    /// search for its label includes inactive objects.
    /// </summary>
    public void updateFont()
    {
        var font = menuFont(Texts.inst.isEngABC);
        foreach (var b in new[] { onlineBtn, soloBtn, passBtn, bluetoothBtn, rulesBtn })
        {
            var t = b?.GetComponentInChildren<Text>(true);
            if (t != null) t.Font = font;
        }
    }

    public void updateTexts()
    {
        setText(onlineBtn?.Transform, Texts.inst.get("PLAY ONLINE"));
        setText(soloBtn?.Transform, Texts.inst.get("PLAY SOLO"));
        setText(passBtn?.Transform, Texts.inst.get(Editions.isConsole ? "Local Play" : "Pass to player"));
        setText(bluetoothBtn?.Transform, Texts.inst.get("Bluetooth game"));
        setText(rulesBtn?.Transform, Texts.inst.get("Rules"));
        // The menu's other labels follow a language chosen while it is shown.
        TranslateText.translateAll(GameObject.Find("Init Canvas"));
    }

    /// <summary>
    /// The buttons whose keyboard navigation is switched as a group. Bluetooth joins only while it
    /// is visible; the check is made at each enumeration, so a hidden button keeps the mode it had.
    /// </summary>
    private IEnumerable<Selectable> menuButtons()
    {
        foreach (var b in new[] { onlineBtn, soloBtn, passBtn, rulesBtn })
            if (b != null) yield return b;
        if (bluetoothBtn != null && bluetoothBtn.GameObject.ActiveInHierarchy) yield return bluetoothBtn;
    }

    /// <summary>
    /// Used before a question is shown, so that arrow keys or a stick do not move the focus among
    /// the buttons behind it. Each question's answer callback calls enableNavigation; a new
    /// question must do the same or the menu stays without navigation.
    /// </summary>
    public void disableNavigation()
    {
        foreach (var b in menuButtons()) b.Navigation = NavigationMode.None;
    }

    public void enableNavigation()
    {
        foreach (var b in menuButtons()) b.Navigation = NavigationMode.Automatic;
    }

    // ---- buttons ----

    /// <summary>Whether a scene is part of this build; tests stand in for scenes that other builds bring.</summary>
    internal static Func<string, bool> sceneInBuild = SceneManager.IsRegistered;

    /// <summary>Loads a scene; one that is not part of this build yet says so instead of doing nothing.</summary>
    private static bool loadScene(string name, Dictionary<string, string>? parameters = null)
    {
        // The check comes first so that an unregistered name never reaches Scenes.Load. The result
        // tells a caller whether the load was requested.
        if (!sceneInBuild(name))
        {
            comingSoon("scene " + name);
            return false;
        }
        Scenes.Load(name, parameters);
        return true;
    }

    private static void comingSoon(string what)
    {
        Utils.trace("[WARNING] " + what + " is not in this build");
        presenter.ShowPopup(Texts.inst.get("This part of the game is coming soon"));
    }

    /// <summary>
    /// Four systems have their own online scene and every other value of Config.OS, such as
    /// "windows" or "apple", gets OnlineScene. The name still goes through loadScene, so an
    /// unregistered one ends in the popup.
    /// </summary>
    public static string onlineSceneName() => Config.OS switch
    {
        "steam" => "SteamScene",
        "ps4" => "PS4Scene",
        "xbox" => "XBoxScene",
        "switch" => "SwitchScene",
        _ => "OnlineScene",
    };

    public void onOnlineClick() => loadScene(onlineSceneName());
    public void onSoloClick() => loadScene("SoloScene");
    public void onPassClick() => loadScene("PassToPlayScene");
    public void onBluetoothClick() => loadScene("BluetoothScene");
    public void onRulesClick() => loadScene("RulesScene");
    public void onCastClick() => loadScene("CastScene");

    public void onShareClick()
    {
        // A missing panel or a missing SharePanel component raises an exception here, as does a
        // failure in init; it is written to the trace log and the menu carries on.
        try
        {
            var panel = under("SharePanel");
            panel!.SetActive(true);
            panel.GetComponent<SharePanel>()!.init(0);
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR] Share exception: " + e.Message);
        }
    }

    public void onGiftsClick() => giftsPanel?.SetActive(true);

    /// <summary>
    /// The panel does not open on the click itself: fillAchievements is the callback and shows it
    /// once it is given a list that is not empty.
    /// </summary>
    public void onMyAchievementsClick() => InitServices.achievements.requestAchievements(fillAchievements);

    public void onExitClick() => InitOrvanta.exitApp();

    public void onFSClick()
    {
        // Asks for the opposite of the current mode at 1280 by 720, then stores what the display
        // reports afterwards, not the value that was requested.
        InitServices.display.setResolution(1280, 720, !InitServices.display.fullScreen);
        isDesktopFullScreen = InitServices.display.fullScreen;
    }

    public void onChangeLangClick()
    {
        // Clears the menu and an open achievements panel before the chooser appears. The small
        // buttons are updated last because they depend on the chooser being active.
        buttonsCanvas?.SetActive(false);
        bluetoothBtn?.GameObject.SetActive(false);
        achievementsBtn?.GameObject.SetActive(false);
        myAchievementsPanel?.SetActive(false);
        languageCanvas?.SetActive(true);
        updateExtraButtonsVisibility();
        // A console has no pointer to start from and the menu's buttons have just been hidden, so
        // the focus is placed on the EN button.
        if (Editions.isConsole) langsHolder?.Transform.Find("EN")?.GameObject.GetComponent<Button>()?.Select();
    }

    public void onAgeRatingClick() => under("AgeRatingChinaPanel")?.SetActive(true);
    public void onAgeRatingClose() => under("AgeRatingChinaPanel")?.SetActive(false);
    public void onPrivacyPolicyClick() => InitServices.openUrl(Config.WEB_URL + Config.PRIVACY_POLICY_CHINA);

    public void onLogoClick()
    {
        if (!Editions.isPublisherStore) InitServices.openUrl(Config.PRODUCT_WEB_URL);
    }

    // ---- rate us ----

    public void showRatePlease()
    {
        // Stored before the question appears, so it counts as asked even if the player leaves
        // without answering.
        model.SetInt(PreferenceKeys.rateShown, 1);
        disableNavigation();
        presenter.ShowPopup(Texts.inst.get("Do you like our game?"), Texts.inst.get("Yes"), Texts.inst.get("No"), answer =>
        {
            enableNavigation();
            // The answer can arrive when this component is no longer active, and in that case the
            // follow-up routine is not started.
            if (IsActiveAndEnabled) StartRoutine(showRateUsSubPopUp(answer));
        });
    }

    /// <summary>
    /// Second step of the rating dialogue, begun 0.7 seconds after the first answer. Answer 0 is
    /// the first button, "Yes", and leads to the store question; any other value leads to the
    /// feedback question, whose own "Yes" opens the bug panel.
    /// </summary>
    public IEnumerator showRateUsSubPopUp(int answer)
    {
        yield return new WaitForSeconds(0.7f);
        if (answer == 0)
        {
            // The publisher's edition asks nothing more after a "Yes". Navigation was already
            // enabled by the first callback, so leaving here is complete.
            if (Editions.isPublisherStore) yield break;
            disableNavigation();
            presenter.ShowPopup(Texts.inst.get("Can you rate our game in the store?"), Texts.inst.get("Yes"), Texts.inst.get("No"), b =>
            {
                enableNavigation();
                if (b == 0) InitServices.openUrl(storePage());
            });
        }
        else
        {
            disableNavigation();
            presenter.ShowPopup(Texts.inst.get("Can you give us some feedback?"), Texts.inst.get("Yes"), Texts.inst.get("No"), b =>
            {
                enableNavigation();
                if (b != 0 || bugPanel == null) return;
                bugPanel.SetActive(true);
                bugPanel.Transform.Find("YellowPanel")?.GameObject.GetComponent<BugReportPanelMono>()?.onShow(false);
            });
        }
    }

    /// <summary>The edition's store page; "" where there is none.</summary>
    public static string storePage()
    {
        // The system is tested before the Android store, so on "apple", "steam" and "mac" the
        // value of ANDROID_STORE has no influence. For "huawei", a non-empty Huawei address wins
        // even on "windows"; only without one does "windows" get its own store page.
        if (Config.OS == "apple") return Config.APPLE_STORE_URL;
        if (Config.OS == "steam") return Config.STEAM_STORE_URL;
        if (Config.OS == "mac") return Config.APPLE_OSX_STORE_URL;
        switch (Config.ANDROID_STORE)
        {
            case "google": return Config.GOOGLE_PLAY_URL;
            case "amazon": return Config.AMAZON_STORE_URL;
            case "samsung": return Config.SAMSUNG_STORE_URL;
            case "huawei":
                if (Config.HUAWEI_STORE_URL != "") return Config.HUAWEI_STORE_URL;
                return Config.OS == "windows" ? Config.WINDOWS_STORE_URL : "";
        }
        return "";
    }

    // ---- achievements panel ----

    public void fillAchievements(IReadOnlyList<AchievementInfo> all)
    {
        // An empty list leaves the panel as it is, so the player sees no change when there is
        // nothing to list.
        if (all.Count == 0 || myAchievementsPanel == null) return;
        myAchievementsPanel.SetActive(true);
        var p = myAchievementsPanel.Transform;
        var source = InitServices.achievements;
        setText(p.Find("TitleText"), Texts.inst.get("my_achievements"));
        setText(p.Find("SoloText"), Texts.inst.get("all_solo_require_hard_robot"));
        setText(p.Find("TotalProgressText"), Texts.inst.get("completed") + " " + source.numCompletedAchievements + "/" + all.Count);
        if (myAchievementsHolder != null)
        {
            // The rows of the previous opening are removed first, or they would appear twice.
            // ToArray takes a copy because SetParent(null) changes the Children collection during
            // the loop. Detaching also empties the holder right away, before new rows are added.
            foreach (var child in myAchievementsHolder.Transform.Children.ToArray())
            {
                child.GameObject.SetActive(false);
                child.SetParent(null);
                GameObject.Destroy(child.GameObject);
            }
            foreach (var a in all) addAchievementEntry(a, myAchievementsHolder.Transform);
        }
        setText(p.Find("XPTotalProgressText"), Texts.inst.get("XP") + " " + source.totalXP);
    }

    internal static void addAchievementEntry(AchievementInfo a, Transform holder)
    {
        var done = a.isCompleted();
        var entry = GameObject.Instantiate("Prefabs/" + (done ? "MyAchievementItem" : "MyAchievementItemGrey"), holder);
        setText(entry.Transform.Find("Text"), Texts.inst.get(a.id));
        setText(entry.Transform.Find("XPText"), a.xp.ToString(CultureInfo.InvariantCulture));
        var icon = entry.Transform.Find("IconImage")?.GameObject.GetComponent<Image>();
        if (icon != null) icon.Sprite = Gorvane.Platform.Assets.Sprite.Load("Images/Achievements/" + a.id + (done ? "" : "_grey"));
        // Finished achievements and those with a single step get no progress bar. The test also
        // keeps zero out of the division below.
        if (done || a.completedState <= 1) return;
        entry.Transform.Find("PercentImageBG")?.GameObject.SetActive(true);
        // The cast makes this a fraction and not an integer division: state 3 of 8 gives 0.375, a
        // bar filled to 37.5 percent and the label "37%", since the later int cast cuts the
        // decimals off.
        var fill = (float)a.state / a.completedState;
        var bar = entry.Transform.Find("PercentImageBG/PercentImage")?.GameObject.GetComponent<Image>();
        if (bar != null) bar.FillAmount = fill;
        setText(entry.Transform.Find("PercentImageBG/PercentText"), ((int)(fill * 100)).ToString(CultureInfo.InvariantCulture) + "%");
    }

    // ---- every frame ----

    public override void DulmaUpdate()
    {
        base.DulmaUpdate();
        if (Editions.isConsole && myAchievementsPanel is { ActiveSelf: true })
        {
            var scroll = myAchievementsPanel.Transform.Find("Panel")?.GameObject.GetComponent<ScrollRect>();
            if (scroll != null)
            {
                // Each frame with the direction reported moves the list by 3 percent of its scroll
                // range, so 34 such frames cover it from end to end; the clamp stops it at 0 and
                // 1.
                if (InputPS4.PressedUp()) scroll.VerticalNormalizedPosition = Math.Clamp(scroll.VerticalNormalizedPosition + 0.03f, 0, 1);
                if (InputPS4.PressedDown()) scroll.VerticalNormalizedPosition = Math.Clamp(scroll.VerticalNormalizedPosition - 0.03f, 0, 1);
            }
        }
        if (Time.GameTime >= nextUpdate)
        {
            // The fraction is dropped before 3 is added: a call at 10.4 sets 13, so the next comes
            // at about 13.0, 2.6 seconds later. The interval is therefore between two and three
            // seconds plus the frame's delay.
            nextUpdate = (int)Time.GameTime + 3;
            UpdateEverySecond();
        }
        if (Editions.isConsole) consoleInput();
        if (InputSystem.Current.GetKeyDown(Key.Escape)) onBackKey();
    }

    /// <summary>
    /// On "xbox" and "switch", gives the focus back to the online button when nothing is selected,
    /// since a controller needs a selected button to move from.
    /// </summary>
    public void UpdateEverySecond()
    {
        if (Config.OS is not ("xbox" or "switch")) return;
        if (Engine.EventSystem.Selected == null) onlineBtn?.Select();
    }

    /// <summary>
    /// Moves the focus sideways within two pairs: online with solo, and pass-and-play with rules.
    /// From any other selection the stick does nothing here. The O button closes the achievements
    /// panel.
    /// </summary>
    private void consoleInput()
    {
        if (InputPS4.PressedO() && myAchievementsPanel is { ActiveSelf: true }) myAchievementsPanel.SetActive(false);
        var selected = Engine.EventSystem.Selected;
        Button? to = null;
        if (InputPS4.LeftStickLeft()) to = selected == soloBtn?.GameObject ? onlineBtn : selected == rulesBtn?.GameObject ? passBtn : null;
        if (InputPS4.LeftStickRight()) to = selected == onlineBtn?.GameObject ? soloBtn : selected == passBtn?.GameObject ? rulesBtn : null;
        to?.Select();
    }

    // Panels the back key closes before it quits: on the desktop Escape is pressed far more freely than a
    // phone's back key, and quitting over a panel would throw away what the player was doing there.
    private static readonly string[] backClosesPanels =
        { "BugReportPanel", "SharePanel", "GiftsPanel", "MyAchievementsPanel", "AgeRatingChinaPanel", "PromoPanel" };

    /// <summary>
    /// One press undoes one thing: an open chooser returns to the menu, otherwise the first visible
    /// panel in the order of backClosesPanels is closed. The app exits only when there is no such
    /// panel and no popup that is open or took this same press.
    /// </summary>
    private void onBackKey()
    {
        if (!chooserShown)
        {
            foreach (var name in backClosesPanels)
            {
                var panel = under(name);
                if (panel is not { ActiveInHierarchy: true }) continue;
                panel.SetActive(false);
                return;
            }
            // A question on screen waits for its answer (the tutorial offer is asked only once); a note the
            // same press closed is not a reason to quit.
            if (PopupManager.instance is { } popups && (popups.hasPopupShown() || popups.tookBackKeyThisFrame)) return;
            onExitClick();
            return;
        }
        // Same order as in showMenu: hide the chooser first, because updateExtraButtonsVisibility,
        // which also brings back the achievements button, reads its state.
        languageCanvas?.SetActive(false);
        buttonsCanvas?.SetActive(true);
        showBluetoothButton(true);
        updateExtraButtonsVisibility();
    }
}
