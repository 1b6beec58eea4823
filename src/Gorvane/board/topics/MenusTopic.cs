/*
 * Runs the table's own controls, from the options and rules menus to the camera switch, the status
 * line and the buttons that open other panels. MenusTopic.wire has to run first: it finds the
 * objects by name, binds the clicks and hides the menus. The click handlers then work on the
 * stored objects, and a missing one makes a handler do less instead of failing. The camera view is
 * shared through scene.viewMode and also saved in the model. The scene's partial class creates the
 * topic on first use and forwards its calls to it.
 */
using Gorvane.protocol;
using System.Collections;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.screen;
using Color = Gorvane.Platform.Core.Color;
using static Gorvane.board.BoardUi;

namespace Gorvane.board;

public partial class GorvaneScene
{
    private MenusTopic? _menus;

    public MenusTopic menus => _menus ??= new MenusTopic(this);

    public const string SAVED_VIEW = MenusTopic.SAVED_VIEW;
    public const string GUEST_TEXT = MenusTopic.GUEST_TEXT;
    public GameObject? statusImage => menus.statusImage;
    public GameObject? optionsMenu => menus.optionsMenu;
    public GameObject? infoMenu => menus.infoMenu;
    public GameObject? infoButton => menus.infoButton;
    public GameObject? camerasBalloon => menus.camerasBalloon;
    public GameObject? optionsButton => menus.optionsButton;
    public GameObject? extrasPanel => menus.extrasPanel;
    public GameObject? settingsPanel => menus.settingsPanel;
    public GameObject? bugPanel => menus.bugPanel;
    public GameObject? castPanel => menus.castPanel;
    public GameObject? coinsPanelCanvas => menus.coinsPanelCanvas;
    public void onOptions() => menus.onOptions();
    public void onInfo() => menus.onInfo();
    public void setInfoMenu() => menus.setInfoMenu();
    public void onViewClick() => menus.onViewClick();
    public void SetStatus(string text) => menus.SetStatus(text);
    public void onMusicClick() => menus.onMusicClick();
    public void onFXClick() => menus.onFXClick();
    public void onBugClick() => menus.onBugClick();
    public void onCastClick() => menus.onCastClick();
    public void onExtrasClick() => menus.onExtrasClick();
    public void onSettingsClick() => menus.onSettingsClick();
    public void showCoinsPanel() => menus.showCoinsPanel();
}

/// <summary>
/// The table's own controls: the top row's buttons, the options and table-options menus, the camera view switch,
/// the status line, the sound switches and the buttons that open the report, cast, extras, settings and coins panels.
/// </summary>
public sealed class MenusTopic
{
    /// <summary>
    /// The model key under which onViewClick stores the chosen view's mode, such as "2d".
    /// </summary>
    public const string SAVED_VIEW = "savedView";
    public const string GUEST_TEXT = "Guests cant access profile menu. Please register";
    public const string CAMERA_TOOLTIP = "The new camera button allows you to change board view angle with 3 options";

    /// <summary>The camera views in the order the view button cycles them, with their status texts and labels.</summary>
    public static readonly (string mode, string camera, string label)[] CameraViews =
    {
        ("main", "Main Camera", "B"), ("free", "Free Camera", "C"), ("2d", "2D Camera", "D"), ("3d", "3D Camera", "A"),
    };

    /// <summary>The table-options images and what each explains under the pointer.</summary>
    public static readonly IReadOnlyDictionary<string, string> InfoExplanations = new Dictionary<string, string>
    {
        ["auctionMode"] = "Auction mode", ["strategyCards"] = "Strategy cards", ["fastGame"] = "Fast game",
        ["specialDice"] = "Speed dice", ["preboughtLands"] = "Prebought lands", ["jailRent"] = "Collect rent in jail",
        ["rentalWin"] = "Win on rentals", ["capitalWin"] = "Win on capital",
    };

    /// <summary>
    /// Decides which of the two options menus is used, and which of its buttons are bound and
    /// labelled.
    /// </summary>
    private static bool isConsole => Config.OS is "ps4" or "xbox" or "switch";

    private readonly GorvaneScene scene;

    public GameObject? statusImage, optionsMenu, infoMenu, infoButton, optionsButton, viewButton, dailyGiftsButton, camerasBalloon;
    public GameObject? extrasPanel, settingsPanel, bugPanel, castPanel, coinsPanelCanvas;
    /// <summary>
    /// Set by setInfoMenu and read only by onInfo, which uses it to avoid a second fill.
    /// setInfoMenu does not test it, and each run adds another set of pointer listeners, so a
    /// direct caller should run it once per game.
    /// </summary>
    private bool infoMenuFilled;

    public MenusTopic(GorvaneScene scene) => this.scene = scene;

    private ModelLocator model => scene._model;
    private bool isOnline => model.mode == ModelLocator.MULTIPLAYER;

    /// <summary>Binds the top row, the status line, the app panels and the two menus.</summary>
    public void wire(Func<string, GameObject?> ui, bool watching)
    {
        optionsButton = ui("OptionsButton");
        infoButton = ui("InfoButton");
        optionsButton?.GetComponent<Button>()?.OnClick.AddListener(onOptions);
        optionsButton?.SetActive(!scene.tutorialMode);
        infoButton?.GetComponent<Button>()?.OnClick.AddListener(onInfo);
        ui("ExitButton")?.GetComponent<Button>()?.OnClick.AddListener(scene.onClose);
        statusImage = ui("StatusImage");

        extrasPanel = ui("ExtrasImagePanel");
        // The extras property searches inside extrasPanel, so the panel has to be assigned before
        // this. The two callbacks let the dialog send its game messages and open the coins panel
        // without knowing this class.
        if (extras is { } e)
        {
            e.sendGameCallback = scene.sendGame;
            e.coinsMenuCallback = showCoinsPanel;
        }
        settingsPanel = ui("SettingsPanel");
        bugPanel = ui("BugReportPanel");
        castPanel = ui("CastPanel");
        // The coins panel's container is a dimmed backdrop: it stays hidden with its card until the panel opens.
        coinsPanelCanvas = ui("CoinsPanel/YellowPanel");
        ui("CoinsPanel")?.SetActive(false);
        infoMenu = ui("InfoMenu");
        setText(infoMenu, "TitleText", Texts.inst.get("GAME SETTINGS"));

        camerasBalloon = ui("CameraBaloon");
        setText(camerasBalloon, "Text", Texts.inst.get(CAMERA_TOOLTIP));
        bindClick(camerasBalloon, "OKButton", () => camerasBalloon?.SetActive(false));
        camerasBalloon?.SetActive(false);

        // One menu is chosen for the platform, then both are hidden, so the one not in use cannot
        // stay on screen. wireOptionsMenu works on the chosen one and therefore comes last.
        optionsMenu = ui(isConsole ? "OptionsMenuConsole" : "OptionsMenu");
        ui("OptionsMenu")?.SetActive(false);
        ui("OptionsMenuConsole")?.SetActive(false);
        wireOptionsMenu(watching);
    }

    private ExtrasPanelMono? extras => extrasPanel?.Transform.Find("YellowPanel")?.GameObject.GetComponent<ExtrasPanelMono>();

    private void wireOptionsMenu(bool watching)
    {
        var m = optionsMenu;
        bindClick(m, "MusicToggleButton", onMusicClick);
        bindClick(m, "FXToggleButton", onFXClick);
        refreshSoundLabels();
        var save = m?.Transform.Find("SaveButton")?.GameObject;
        bindClick(m, "SaveButton", scene.onSaveClick);
        // On a console the button's label is left as the menu has it; elsewhere it is written in
        // the current language.
        if (!isConsole) setLabel(save, Texts.inst.get("SAVE"));
        // Saving is offered only when the game is not a multiplayer one.
        save?.SetActive(!isOnline);
        if (!isConsole)
        {
            var extrasButton = bindClick(m, "ExtrasButton", onExtrasClick);
            setLabel(extrasButton?.GameObject, Texts.inst.get("EXTRAS"));
            extrasButton?.GameObject.SetActive(isOnline);
            // Someone watching an online table still sees the button but cannot press it.
            if (extrasButton != null) extrasButton.Interactable = !watching;
            setLabel(bindClick(m, "SettingsButton", onSettingsClick)?.GameObject, Texts.inst.get("SETTINGS"));
            var cast = bindClick(m, "CastButton", onCastClick);
            setLabel(cast?.GameObject, Texts.inst.get("CAST"));
            // Unlike the extras button, this one is not hidden at an offline table, only made
            // unclickable.
            if (cast != null) cast.Interactable = isOnline && !watching;
        }
        setLabel(bindClick(m, "BugButton", onBugClick)?.GameObject, Texts.inst.get("REPORT BUG"));
        // bindClick returns the button it bound, or null where the menu has none, so viewButton
        // may stay null and the code that follows allows for that.
        viewButton = bindClick(m, "ViewButton", onViewClick)?.GameObject;
        if (viewButton != null) setText(viewButton, "Caption", Texts.inst.get("CAMERA VIEW"));
        dailyGiftsButton = bindClick(m, "DailyGiftsButton", scene.onDailyGifts)?.GameObject;
        setLabel(dailyGiftsButton, Texts.inst.get("DAILY GIFT"));
        // Gifts belong to an online account: the button is there for a signed-in player at an online table.
        dailyGiftsButton?.SetActive(isOnline && !watching && scene.dailyGiftAccountID() != 0);
        scene.closeOptionsMenu();
    }

    public void showInfoButton(bool shown) => infoButton?.SetActive(shown);

    // ---- the two menus ----

    public void onOptions()
    {
        if (optionsMenu == null) return;
        // The same button opens and closes the menu, so a press while it is open ends here.
        if (optionsMenu.ActiveSelf)
        {
            scene.closeOptionsMenu();
            return;
        }
        // The letter is written again at each opening, because scene.viewMode can differ from what
        // was last shown.
        setLabel(viewButton, labelOf(scene.viewMode));
        // The two corner menus open over each other: one at a time.
        infoMenu?.SetActive(false);
        optionsMenu.SetActive(true);
        // A controller needs a selected button to move from, so the menu's first child is given
        // the focus.
        if (isConsole && optionsMenu.Transform.ChildCount > 0) optionsMenu.Engine.EventSystem.SetSelected(optionsMenu.Transform.GetChild(0).GameObject);
    }

    /// <summary>The balloon points at the menu's view button, so the menu stays open while it is shown.</summary>
    public void closeOptionsMenu()
    {
        if (camerasBalloon is { ActiveSelf: true } || optionsMenu == null) return;
        // The selection is cleared before the menu goes, so that the focus does not rest on a
        // hidden button.
        optionsMenu.Engine.EventSystem.SetSelected(null);
        optionsMenu.SetActive(false);
    }

    /// <summary>On the first own turn after a start that asked for it, the balloon and the menu it explains.</summary>
    public IEnumerator cameraBalloonTooltipCoroutine(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        camerasBalloon?.SetActive(true);
        // The menu is switched on directly and not through onOptions, which is a toggle and would
        // close a menu that is already open.
        if (optionsMenu != null)
        {
            setLabel(viewButton, labelOf(scene.viewMode));
            optionsMenu.SetActive(true);
        }
    }

    public void onInfo()
    {
        if (infoMenu == null) return;
        // The rules are filled in on the first press after the start if setInfoMenu has not run by
        // then. Before the start the menu opens unfilled, and a later press can still fill it.
        if (!infoMenuFilled && scene.gameStarted) setInfoMenu();
        // The options menu is closed only when this one is about to open; closing this one leaves
        // it alone.
        if (!infoMenu.ActiveSelf) scene.closeOptionsMenu();
        infoMenu.SetActive(!infoMenu.ActiveSelf);
    }

    /// <summary>Shows which rules the table was made with; once per game, when it starts.</summary>
    public void setInfoMenu()
    {
        if (infoMenu == null) return;
        // Set before the work begins, so a fill that fails is logged once and not tried again at
        // each press.
        infoMenuFilled = true;
        var s = scene;
        // The menu only informs, so an exception while filling it is logged and goes no further
        // than this method. The tiles done before it keep their state.
        try
        {
            var switches = new (string name, bool on)[]
            {
                ("auctionMode", s.auctionMode), ("strategyCards", s.strategyCards), ("fastGame", s.isFastGame),
                ("specialDice", s.isSpeedDice), ("preboughtLands", s.preboughtLands), ("jailRent", s.jailRent),
            };
            foreach (var (name, on) in switches)
                if (optionImage(name) is { } img) dim(img, !on);
            foreach (var (name, value) in new[] { ("rentalWin", s.rentalWin), ("capitalWin", s.capitalWin) })
            {
                if (optionImage(name) is not { } img || img.GameObject.GetComponentInChildren<Text>(true) is not { } amount) continue;
                // A value of 0 means the rule is off: the tile fades and its amount is hidden.
                // With 5000 the tile is shown in full and the amount reads as the money sign and
                // 5000.
                dim(img, value < 1);
                amount.Value = Config.DOLLAR + value;
                amount.GameObject.SetActive(value > 0);
            }
            foreach (var name in InfoExplanations.Keys)
            {
                if (optionImage(name) is not { } img || img.GameObject.Transform.Parent?.Find("Subtext")?.GameObject.GetComponent<Text>() is not { } sub)
                    continue;
                var key = InfoExplanations[name];
                // The translation is fetched when the pointer enters, not when the listener is
                // added, so it follows the language in use at that moment.
                Utils.addEventListener(img, _ => sub.Value = Texts.inst.get(key), EventTriggerType.PointerEnter);
                Utils.addEventListener(img, _ => sub.Value = "", EventTriggerType.PointerExit);
            }
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR] info menu exception: " + e.Message);
        }
    }

    /// <summary>
    /// The menu is usually still hidden when it is filled, so the search has to reach inactive
    /// objects. A missing menu or tile gives null, which the callers skip.
    /// </summary>
    private Image? optionImage(string name)
        => infoMenu == null ? null : Utils.FindInactiveGameObject(infoMenu, name)?.GetComponent<Image>();

    // An option that is off shows its picture faded (alpha 100 of 255); its caption fades with it.
    private static void dim(Image img, bool off)
    {
        var a = off ? 100 / 255f : 1f;
        // The tile's colour stays white so that the picture keeps its own colours and only the
        // alpha changes, to about 0.39 when off. The caption keeps its colour and takes the same
        // alpha.
        img.Color = new Color(1, 1, 1, a);
        if (img.Transform.Find("Caption")?.GameObject.GetComponent<Text>() is { } caption) caption.Color = caption.Color with { A = a };
    }

    // ---- the camera view ----

    public static string labelOf(string mode) => CameraViews.FirstOrDefault(v => v.mode == mode).label ?? "B";

    /// <summary>The view after <paramref name="mode"/> in the cycle; an unknown one goes to the first.</summary>
    public static int nextViewIndex(string mode)
    {
        // FindIndex gives -1 for an unknown mode, which is sent to view 0. The remainder closes
        // the cycle: "main" (0) leads to 1, and "3d" (3) leads to 4 % 4 = 0, back to "main".
        var i = Array.FindIndex(CameraViews, v => v.mode == mode);
        return i < 0 ? 0 : (i + 1) % CameraViews.Length;
    }

    /// <summary>
    /// True while the board's camera animator plays or the intro flight is under way. A missing
    /// animator or flight counts as idle.
    /// </summary>
    public bool cameraBusy
    {
        get
        {
            if (scene.boardView?.cameraAnimator?.isPlaying() == true) return true;
            return scene.introFlight is { playing: true };
        }
    }

    public void onViewClick()
    {
        // A press during a camera movement is dropped, not queued, so the view cannot change
        // halfway through.
        if (cameraBusy) return;
        scene.closeOptionsMenu();
        var view = CameraViews[nextViewIndex(scene.viewMode)];
        // The next view is worked out from the old mode, so this assignment comes after that
        // lookup. It comes before setCameraView, which is given no mode of its own.
        scene.viewMode = view.mode;
        setLabel(viewButton, view.label);
        model.SetString(SAVED_VIEW, scene.viewMode);
        scene.setCameraView();
        // On a console the free camera is steered with the right stick, so the notice adds that
        // hint to the view's name.
        SetStatus(isConsole && scene.viewMode == "free"
            ? Texts.inst.get("Free Camera") + " " + Texts.inst.get("Use Right Stick")
            : Texts.inst.get(view.camera));
    }

    /// <summary>A one-line notice that fades in, stays two seconds and fades out.</summary>
    public void SetStatus(string text)
    {
        if (statusImage == null) return;
        // The text is written before the fade starts, so the old notice does not show again. A
        // status object without a text still fades in.
        if (statusImage.GetComponentInChildren<Text>(true) is { } t) t.Value = text;
        statusImage.GetComponent<StatusMono>()?.FadeIn();
    }

    // ---- the other buttons of the options menu ----

    public void onMusicClick()
    {
        var sound = SoundUtils.instance;
        // Passing the present state turns it over: while there is music the call mutes it,
        // otherwise it unmutes. The labels are refreshed only after this.
        sound.muteMusic(sound.hasMusic);
        refreshSoundLabels();
    }

    /// <summary>The effects switch lasts for the app's run; it is not stored.</summary>
    public void onFXClick()
    {
        var sound = SoundUtils.instance;
        sound.isMute = !sound.isMute;
        refreshSoundLabels();
    }

    private void refreshSoundLabels()
    {
        var sound = SoundUtils.instance;
        // The music label reads the stored setting, where 1 means off and a missing entry counts
        // as on. The effects label reads the live isMute flag instead.
        var musicOff = model.GetInt(SoundUtils.DISABLED_MUSIC_KEY, 0) == 1;
        setLabel(optionsMenu?.Transform.Find("MusicToggleButton")?.GameObject, Texts.inst.get(musicOff ? "MUSIC OFF" : "MUSIC ON"));
        setLabel(optionsMenu?.Transform.Find("FXToggleButton")?.GameObject, Texts.inst.get(sound.isMute ? "SOUNDS OFF" : "SOUNDS ON"));
    }

    public void onBugClick()
    {
        scene.closeOptionsMenu();
        bugPanel?.SetActive(true);
        // The report's component sits on the inner card, and the panel is switched on before the
        // component is told that it is shown.
        bugPanel?.Transform.Find("YellowPanel")?.GameObject.GetComponent<BugReportPanelMono>()?.onShow(true);
    }

    public void onCastClick()
    {
        scene.closeOptionsMenu();
        if (castPanel == null) return;
        castPanel.SetActive(true);
        castPanel.Transform.Find("YellowPanel")?.GameObject.GetComponent<ICastPanel>()?.onShow();
    }

    public void onExtrasClick()
    {
        scene.closeOptionsMenu();
        // A refused guest gets a popup and the dialog stays shut. The options menu has already
        // been closed by then.
        if (scene.isRefusedGuest)
        {
            DulmaBehaviour.presenter.ShowPopup(Texts.inst.get(GUEST_TEXT));
            return;
        }
        extrasPanel?.SetActive(true);
        DialogPlacement.place(extrasPanel, scene.viewMode, "YellowPanel");
        // The dialog is wired at each opening, after it is switched on and placed, and the coin
        // count is brought up to date last.
        extras?.wire();
        extras?.updateCoins();
    }

    /// <summary>The extras dialog's coin count after a joke was paid for, while it is open.</summary>
    public void refreshExtrasCoins()
    {
        // A closed dialog needs no refresh, because onExtrasClick updates the count when it opens.
        if (extrasPanel is { ActiveSelf: true }) extras?.updateCoins();
    }

    public void onSettingsClick()
    {
        scene.closeOptionsMenu();
        settingsPanel?.SetActive(true);
        settingsPanel?.Transform.Find("YellowPanel")?.GameObject.GetComponent<SettingsPanelMono>()?.show();
    }

    public void showCoinsPanel()
    {
        // On Android a refused guest gets no coins panel and no message; on other systems the
        // panel opens for them too.
        if (scene.isRefusedGuest && Config.OS == "android") return;
        // A card with its own coins menu shows itself. Otherwise the container and the card are
        // both switched on here: wire hid the container, and a card inside a hidden parent would
        // not appear.
        if (coinsPanelCanvas?.GetComponent<ICoinsMenu>() is { } coins) coins.show();
        else if (coinsPanelCanvas != null)
        {
            coinsPanelCanvas.Transform.Parent?.GameObject.SetActive(true);
            coinsPanelCanvas.SetActive(true);
        }
    }
}
