/*
 * Finds or builds the controls of the table screen, binds their clicks, and answers those clicks.
 * wireTableControls runs first and fills the nullable fields; the handlers reach their controls
 * through those fields later and skip what was not found. Which controls are shown or usable is
 * decided at wiring time from the mode, the tutorial and watching, so a later change of these does
 * not update them. The report, cast, extras and settings buttons close the options menu before
 * opening their panel, whose component sits on its "YellowPanel" child. The camera view lives in
 * viewMode, which the scene shares, and is also stored as a preference.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.screen;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.board;

/// <summary>
/// The table's own controls: the options and table-options menus, the camera view switch, the status line,
/// the sound switches and the buttons that open the report, cast, extras, settings and coins panels.
/// </summary>
public partial class GorvaneScene
{
    /// <summary>
    /// Null until wireTableControls looks them up by path, and still null afterwards when the path
    /// is missing. optionsMenu holds one of two menus, picked by isConsole.
    /// </summary>
    public GameObject? UICanvas, statusImage, optionsMenu, infoMenu, infoButton, optionsButton, chatButton, chatBar;
    public GameObject? chatPanel, gameOverPanel, strategyPanel, extrasPanel, settingsPanel, bugPanel, castPanel;
    /// <summary>
    /// coinsPanelCanvas is the card inside CoinsPanel, not the backdrop, so showing it also needs
    /// its parent switched on.
    /// </summary>
    public GameObject? coinsPanelCanvas, friendRequestMenu, viewButton, dailyGiftsButton;
    public InputField? chatInput;
    /// <summary>
    /// A slider used as a two-position switch: 1 is on, anything that truncates to another whole
    /// number is off.
    /// </summary>
    public Slider? chatOnOffToggle;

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
    /// The preference holds the mode name of the view, such as "2d", not its index or its letter.
    /// </summary>
    public const string SAVED_VIEW = "savedView";
    /// <summary>
    /// This sentence is also the key given to Texts, so rewording it changes what is looked up.
    /// </summary>
    public const string GUEST_TEXT = "Guests cant access profile menu. Please register";

    /// <summary>
    /// Decides which options menu is used and which of its buttons get bound and labelled, and adds
    /// pad navigation and the stick hint.
    /// </summary>
    private static bool isConsole => Config.OS is "ps4" or "xbox" or "switch";


    /// <summary>A guest is refused the account features on every edition but "apple".</summary>
    public bool isRefusedGuest
        => Config.OS != "apple" && (_model.selfPlayerInfo?.nickname ?? "").StartsWith("Guest", StringComparison.Ordinal);

    /// <summary>
    /// The canvas named by TablePanels.CANVAS, and the second place where ui() searches.
    /// </summary>
    public GameObject? tableCanvas;

    /// <summary>
    /// The scene's own canvas is searched first, so a control there wins over one of the same path
    /// on tableCanvas. Before both fields are set the result is null.
    /// </summary>
    private GameObject? ui(string path)
        => UICanvas?.Transform.Find(path)?.GameObject ?? tableCanvas?.Transform.Find(path)?.GameObject;

    /// <summary>
    /// Returns null when the path or its Button is missing, so callers can chain the label or
    /// visibility onto the result. It adds a listener and replaces none, so wiring belongs once in
    /// a scene's life.
    /// </summary>
    private Button? bindClick(GameObject? parent, string path, Action handler)
    {
        var b = parent?.Transform.Find(path)?.GameObject.GetComponent<Button>();
        b?.OnClick.AddListener(handler);
        return b;
    }

    /// <summary>
    /// Writes to the child called "Text"; a caption under another name, such as the view button's
    /// "Caption", goes through setText.
    /// </summary>
    private static void setLabel(GameObject? go, string text)
    {
        if (go?.Transform.Find("Text")?.GameObject.GetComponent<Text>() is { } t) t.Value = text;
    }

    /// <summary>Builds and binds the table's controls and panels; part of the scene's set-up.</summary>
    internal void wireTableControls()
    {
        UICanvas = root?.Transform.Find("2DCanvas")?.GameObject;
        var players = root?.Transform.Find("PlayersCanvas");
        // Without either canvas nothing is wired and the fields below stay null, which the click
        // handlers tolerate.
        if (UICanvas == null || players == null) return;
        // Has to run before the lookups that follow, because they search the hierarchy as it
        // stands at that moment.
        TablePanels.build(UICanvas.Transform, players);
        tableCanvas = root!.Transform.Find(TablePanels.CANVAS)?.GameObject;

        var watching = flag("isWatch");
        // Chat exists only where other people play. A watcher gets the chat button for reading but
        // not the input bar, which also requires that watching is false.
        var talking = _model.mode is ModelLocator.MULTIPLAYER or ModelLocator.BLUETOOTH;
        optionsButton = ui("OptionsButton");
        infoButton = ui("InfoButton");
        chatButton = ui("ChatButton");
        optionsButton?.GetComponent<Button>()?.OnClick.AddListener(onOptions);
        optionsButton?.SetActive(!tutorialMode);
        infoButton?.GetComponent<Button>()?.OnClick.AddListener(onInfo);
        chatButton?.GetComponent<Button>()?.OnClick.AddListener(onChatClick);
        chatButton?.SetActive(talking);
        ui("ExitButton")?.GetComponent<Button>()?.OnClick.AddListener(onClose);

        statusImage = ui("StatusImage");
        chatBar = ui("Chat");
        chatInput = chatBar?.Transform.Find("InputField")?.GameObject.GetComponent<InputField>();
        if (chatInput != null) chatInput.Placeholder!.Value = Texts.inst.get("Type a message...");
        // Ending the edit sends the message on "switch" only; on the other editions the send image
        // does it.
        chatInput?.OnEndEdit.AddListener(_ => { if (Config.OS == "switch") onChatSendClick(); });
        chatBar?.SetActive(talking && !watching);
        bindClick(chatBar, "SendImage", onChatSendClick);

        chatPanel = ui("ChatPanel");
        // setText skips a missing child but needs a holder, so ChatPanel must exist once both
        // canvases do. The same holds for InfoMenu further down.
        setText(chatPanel!, "YellowPanel/TitleText", Texts.inst.get("CHAT"));
        setText(chatPanel!, "ChatOnOffToggle/Left Text", Texts.inst.get("OFF"));
        setText(chatPanel!, "ChatOnOffToggle/Right Text", Texts.inst.get("ON"));
        bindClick(chatPanel, "YellowPanel/CloseImage", closeChat);
        chatOnOffToggle = chatPanel?.Transform.Find("ChatOnOffToggle")?.GameObject.GetComponent<Slider>();
        if (chatOnOffToggle != null)
        {
            // Loads the stored choice without raising the change event, and the listener is added
            // only afterwards, so restoring a preference is not mistaken for a player's click. A
            // stored 1 gives chatEnabled true, a 0 gives false.
            chatOnOffToggle.SetValueWithoutNotify(_model.GetInt(PreferenceKeys.chatEnabled));
            chatEnabled = (int)chatOnOffToggle.Value == 1;
            chatOnOffToggle.OnValueChanged.AddListener(v => onChatOnOffChange(chatOnOffToggle, v));
        }

        gameOverPanel = ui("GameOverPanel");
        // Leaving from the results shares onClose with the exit button; with gameOver set, it
        // leaves without asking.
        bindClick(gameOverPanel, "Panel/LobbyButton", onClose);
        bindClick(gameOverPanel, "Panel/ShareButton", onGameOverShareClick)?.GameObject.SetActive(false);
        strategyPanel = ui("StrategyPanel");
        extrasPanel = ui("ExtrasImagePanel");
        // The extras panel reaches back into the scene through these two callbacks, set here so
        // that they are in place before onExtrasClick opens it.
        if (extrasPanel?.Transform.Find("YellowPanel")?.GameObject.GetComponent<ExtrasPanelMono>() is { } extras)
        {
            extras.sendGameCallback = sendGame;
            extras.coinsMenuCallback = showCoinsPanel;
        }
        settingsPanel = ui("SettingsPanel");
        bugPanel = ui("BugReportPanel");
        castPanel = ui("CastPanel");
        // The coins panel's container is a dimmed backdrop: it stays hidden with its card until the panel opens.
        coinsPanelCanvas = ui("CoinsPanel/YellowPanel");
        ui("CoinsPanel")?.SetActive(false);
        infoMenu = ui("InfoMenu");
        setText(infoMenu!, "TitleText", Texts.inst.get("GAME SETTINGS"));
        friendRequestMenu = ui("FriendRequest");
        bindClick(friendRequestMenu, "Yes", () => onAcceptFriendRequest(true));
        bindClick(friendRequestMenu, "No", () => onAcceptFriendRequest(false));

        // Only the menu chosen here is bound by wireOptionsMenu; both are hidden, so the other one
        // stays out of sight.
        optionsMenu = ui(isConsole ? "OptionsMenuConsole" : "OptionsMenu");
        ui("OptionsMenu")?.SetActive(false);
        ui("OptionsMenuConsole")?.SetActive(false);
        wireOptionsMenu(watching);
        foreach (var p in players.Children) wirePlayerPanel(p.GameObject);
        if (isOnline) presenter.PlaySound(SoundUtils.OPEN_GAME);
    }

    /// <summary>
    /// Works on the menu already stored in optionsMenu, so that field must be chosen first. A
    /// button the menu lacks is skipped, since bindClick and setLabel both accept null.
    /// </summary>
    private void wireOptionsMenu(bool watching)
    {
        var m = optionsMenu;
        bindClick(m, "MusicToggleButton", onMusicClick);
        bindClick(m, "FXToggleButton", onFXClick);
        refreshSoundLabels();
        var save = m?.Transform.Find("SaveButton")?.GameObject;
        bindClick(m, "SaveButton", onSaveClick);
        if (!isConsole) setLabel(save, Texts.inst.get("SAVE"));
        // Visible at tables that are not online, yet onSaveClick still decides for itself: after
        // the game is over or in the tutorial a click only closes the menu.
        save?.SetActive(!isOnline);
        // These three are bound for the non-console menu only. Extras disappears offline and is
        // disabled for a watcher; cast stays visible but can be pressed only by a player at an
        // online table.
        if (!isConsole)
        {
            var extras = bindClick(m, "ExtrasButton", onExtrasClick);
            setLabel(extras?.GameObject, Texts.inst.get("EXTRAS"));
            extras?.GameObject.SetActive(isOnline);
            if (extras != null) extras.Interactable = !watching;
            setLabel(bindClick(m, "SettingsButton", onSettingsClick)?.GameObject, Texts.inst.get("SETTINGS"));
            var cast = bindClick(m, "CastButton", onCastClick);
            setLabel(cast?.GameObject, Texts.inst.get("CAST"));
            if (cast != null) cast.Interactable = isOnline && !watching;
        }
        setLabel(bindClick(m, "BugButton", onBugClick)?.GameObject, Texts.inst.get("REPORT BUG"));
        // This button carries two texts: the fixed "Caption" set here, and the letter of the view
        // in "Text", which onOptions and onViewClick write.
        viewButton = bindClick(m, "ViewButton", onViewClick)?.GameObject;
        if (viewButton != null) setText(viewButton, "Caption", Texts.inst.get("CAMERA VIEW"));
        dailyGiftsButton = bindClick(m, "DailyGiftsButton", onDailyGifts)?.GameObject;
        setLabel(dailyGiftsButton, Texts.inst.get("DAILY GIFT"));
        // Gifts belong to an online account: the button is there for a signed-in player at an online table.
        dailyGiftsButton?.SetActive(isOnline && !watching && dailyGiftAccountID() != 0);
        closeOptionsMenu();
    }

    // ---- the two menus ----

    public void onOptions()
    {
        if (optionsMenu == null) return;
        if (optionsMenu.ActiveSelf)
        {
            closeOptionsMenu();
            return;
        }
        // The letter is taken from viewMode at each opening, as the wiring leaves it unset.
        setLabel(viewButton, labelOf(viewMode));
        optionsMenu.SetActive(true);
        // A pad moves from the selected control, so the first child is selected to give it a
        // starting point.
        if (isConsole && optionsMenu.Transform.ChildCount > 0) Engine.EventSystem.SetSelected(optionsMenu.Transform.GetChild(0).GameObject);
    }

    partial void onCloseOptionsMenu() => optionsMenu?.SetActive(false);

    /// <summary>
    /// Keeps onInfo from filling the menu again, which would add the pointer listeners a second
    /// time. setInfoMenu sets it but does not test it.
    /// </summary>
    private bool infoMenuFilled;

    public void onInfo()
    {
        if (infoMenu == null) return;
        // Before the game starts the menu can be opened, but the rules are not read yet; the first
        // opening after the start fills it if nothing else has.
        if (!infoMenuFilled && gameStarted) setInfoMenu();
        infoMenu.SetActive(!infoMenu.ActiveSelf);
    }

    /// <summary>Shows which rules the table was made with; once per game, when it starts.</summary>
    public void setInfoMenu()
    {
        if (infoMenu == null) return;
        // Set before the work begins, so a failure halfway is traced once and not repeated at the
        // next opening.
        infoMenuFilled = true;
        try
        {
            var switches = new (string name, bool on)[]
            {
                ("auctionMode", auctionMode), ("strategyCards", strategyCards), ("fastGame", isFastGame),
                ("specialDice", isSpeedDice), ("preboughtLands", preboughtLands), ("jailRent", jailRent),
            };
            foreach (var (name, on) in switches)
                if (optionImage(name) is { } img) dim(img, !on);
            // These two rules carry an amount. A value of 0 fades the picture and hides the
            // amount; 500 shows it in full with the currency sign and 500. The text search
            // includes inactive objects because the amount may be hidden.
            foreach (var (name, value) in new[] { ("rentalWin", rentalWin), ("capitalWin", capitalWin) })
            {
                if (optionImage(name) is not { } img || img.GameObject.GetComponentInChildren<Text>(true) is not { } amount) continue;
                dim(img, value < 1);
                amount.Value = Config.DOLLAR + value;
                amount.GameObject.SetActive(value > 0);
            }
            foreach (var name in InfoExplanations.Keys)
            {
                if (optionImage(name) is not { } img || img.GameObject.Transform.Parent?.Find("Subtext")?.GameObject.GetComponent<Text>() is not { } sub)
                    continue;
                var key = InfoExplanations[name];
                // The text is translated when the pointer enters, not when the listener is added,
                // and cleared when it leaves.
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
    /// Searches inactive objects too, because onInfo fills the menu while it is still hidden.
    /// </summary>
    private Image? optionImage(string name)
        => infoMenu == null ? null : Utils.FindInactiveGameObject(infoMenu, name)?.GetComponent<Image>();

    // An option that is off shows its picture faded (alpha 100 of 255); its caption fades with it.
    private static void dim(Image img, bool off)
    {
        // The f suffix matters: 100 / 255f is about 0.39, while whole-number division would give 0
        // and hide the picture.
        var a = off ? 100 / 255f : 1f;
        img.Color = new Color(1, 1, 1, a);
        // Only the alpha changes here, so the caption keeps its own colour, while the picture
        // above is reset to white.
        if (img.Transform.Find("Caption")?.GameObject.GetComponent<Text>() is { } caption) caption.Color = caption.Color with { A = a };
    }

    // ---- the camera view ----

    public static string labelOf(string mode) => CameraViews.FirstOrDefault(v => v.mode == mode).label ?? "B";

    /// <summary>The view after <paramref name="mode"/> in the cycle; an unknown one goes to the first.</summary>
    public static int nextViewIndex(string mode)
    {
        // "3d" sits at index 3, so (3 + 1) % 4 wraps to 0, "main". An unknown mode gives -1 and is
        // caught before the sum.
        var i = Array.FindIndex(CameraViews, v => v.mode == mode);
        return i < 0 ? 0 : (i + 1) % CameraViews.Length;
    }

    /// <summary>
    /// True while the board camera's animation plays or the intro path is being tweened;
    /// onViewClick ignores clicks then. The path is looked up directly first and then among
    /// inactive objects; without a root or a path only the animator counts.
    /// </summary>
    private bool cameraBusy
    {
        get
        {
            if (boardView?.cameraAnimator?.isPlaying() == true) return true;
            var intro = root?.Transform.Find("IntroCameraPath") ?? (root == null ? null : Utils.FindInactiveGameObject(root, "IntroCameraPath")?.Transform);
            return intro != null && Tweens.IsTweening(intro.GameObject);
        }
    }

    public void onViewClick()
    {
        if (cameraBusy) return;
        closeOptionsMenu();
        // viewMode is updated before setCameraView runs, since that call is not told which view
        // was picked.
        var view = CameraViews[nextViewIndex(viewMode)];
        viewMode = view.mode;
        setLabel(viewButton, view.label);
        _model.SetString(SAVED_VIEW, viewMode);
        setCameraView();
        SetStatus(isConsole && viewMode == "free"
            ? Texts.inst.get("Free Camera") + " " + Texts.inst.get("Use Right Stick")
            : Texts.inst.get(view.camera));
    }

    /// <summary>A one-line notice that fades in, stays two seconds and fades out.</summary>
    public void SetStatus(string text)
    {
        if (statusImage == null) return;
        if (statusImage.GetComponentInChildren<Text>(true) is { } t) t.Value = text;
        statusImage.GetComponent<StatusMono>()?.FadeIn();
    }

    // ---- the other buttons of the options menu ----

    public void onMusicClick()
    {
        var sound = SoundUtils.instance;
        // The present state is passed as the wish to mute, which makes the click a toggle. The
        // label is then read from the stored preference, not from hasMusic.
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

    /// <summary>
    /// The two labels have different sources: music comes from the preference, where 1 means off
    /// and 0 is the fallback, and effects come from isMute in memory.
    /// </summary>
    private void refreshSoundLabels()
    {
        var sound = SoundUtils.instance;
        var musicOff = _model.GetInt(SoundUtils.DISABLED_MUSIC_KEY, 0) == 1;
        setLabel(optionsMenu?.Transform.Find("MusicToggleButton")?.GameObject, Texts.inst.get(musicOff ? "MUSIC OFF" : "MUSIC ON"));
        setLabel(optionsMenu?.Transform.Find("FXToggleButton")?.GameObject, Texts.inst.get(sound.isMute ? "SOUNDS OFF" : "SOUNDS ON"));
    }

    public void onBugClick()
    {
        closeOptionsMenu();
        bugPanel?.SetActive(true);
        bugPanel?.Transform.Find("YellowPanel")?.GameObject.GetComponent<BugReportPanelMono>()?.onShow(true);
    }

    public void onCastClick()
    {
        closeOptionsMenu();
        if (castPanel == null) return;
        castPanel.SetActive(true);
        castPanel.Transform.Find("YellowPanel")?.GameObject.GetComponent<ICastPanel>()?.onShow();
    }

    public void onExtrasClick()
    {
        closeOptionsMenu();
        // Tested after the menu has closed, so a refused guest sees the popup over the table and
        // the panel stays shut.
        if (isRefusedGuest)
        {
            presenter.ShowPopup(Texts.inst.get(GUEST_TEXT));
            return;
        }
        extrasPanel?.SetActive(true);
        var card = extrasPanel?.Transform.Find("YellowPanel")?.GameObject;
        card?.GetComponent<ExtrasPanelMono>()?.wire();
        card?.GetComponent<ExtrasPanelMono>()?.updateCoins();
    }

    public void onSettingsClick()
    {
        closeOptionsMenu();
        settingsPanel?.SetActive(true);
        settingsPanel?.Transform.Find("YellowPanel")?.GameObject.GetComponent<SettingsPanelMono>()?.show();
    }

    public void showCoinsPanel()
    {
        // Only "android" turns a guest away here, and without a message; on other editions a guest
        // still gets the panel, although isRefusedGuest may be true.
        if (isRefusedGuest && Config.OS == "android") return;
        if (coinsPanelCanvas?.GetComponent<ICoinsMenu>() is { } coins) coins.show();
        else if (coinsPanelCanvas != null)
        {
            // Wiring hid the backdrop, so it must come back together with the card; activating the
            // card alone would show nothing.
            coinsPanelCanvas.Transform.Parent?.GameObject.SetActive(true);
            coinsPanelCanvas.SetActive(true);
        }
    }

    /// <summary>Sharing the results is not offered.</summary>
    public void onGameOverShareClick() { }
}
