/*
 * Exercises the bug report, settings and share panels through their components and checks what
 * each sends, stores or shows. The bug report and share tests load the menu scene and activate the
 * hidden panel in it, while the settings tests build a small board scene of their own. Outside
 * effects are caught by the rig's web service and presenter, and by a display and a share sheet
 * placed in InitServices. Time is simulated: Step() runs frames, Advance() moves the clock, and
 * pump() runs until a condition holds.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Storage;
using Gorvane.Platform.Ui;

namespace Gorvane.Tests.Init;

/// <summary>
/// The constructor leaves a panel that is already open and initialised. The component sits on
/// YellowPanel, but opening and closing switch its parent, so the tests read the parent's
/// ActiveSelf to learn whether the panel is open.
/// </summary>
public class BugReportPanelTests : IDisposable
{
    private readonly InitRig rig = new();
    private readonly BugReportPanelMono panel;

    public BugReportPanelTests()
    {
        // A stored language and a tutorial already offered keep the first start's chooser and
        // offer from appearing over the panel.
        rig.model.SetString(PreferenceKeys.selLang, "EN");
        rig.model.SetInt(PreferenceKeys.rateShown, 1);
        rig.model.SetInt(PreferenceKeys.tutorialOfferedNew, 1);
        rig.web.Answer("/Help/gameerr", 200, "thanks");
        rig.loadMenu();
        // The panel is inactive when the menu loads, so the lookup must include inactive objects.
        // The frame after activation lets its components start before onShow() uses them.
        var container = GameObject.FindIncludingInactive("BugReportPanel")!;
        container.SetActive(true);
        rig.host.Step();
        panel = container.Transform.Find("YellowPanel")!.GameObject.GetComponent<BugReportPanelMono>()!;
        panel.onShow(false);
    }

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(14, false)]
    [InlineData(15, true)]
    public void Send_can_be_pressed_from_fifteen_characters(int length, bool pressable)
    {
        // The button starts disabled, and assigning Text is enough to have it judged again: 14
        // characters leave it disabled, 15 enable it.
        Assert.False(panel.sendBtn!.Interactable);
        panel.inputField!.Text = new string('x', length);
        Assert.Equal(pressable, panel.sendBtn.Interactable);
    }

    [Fact]
    public void A_report_without_screenshot_carries_the_message_device_and_traces_and_names_a_guest()
    {
        Utils.trace("what happened before");
        panel.onSend("The dice never stop rolling");
        Assert.True(rig.pump(() => rig.web.Requests.Count == 1));
        var form = rig.web.Requests[0].Form;
        // The key list is compared whole, so an extra field, such as one for a screenshot, would
        // fail here. The subject is the bare message; msg repeats it and appends version, frame
        // rate, screen, room, device, system and traces.
        Assert.Equal(new[] { "subject", "msg", "version", "username" }, form.Keys);
        Assert.Equal("The dice never stop rolling", form["subject"]);
        Assert.StartsWith("The dice never stop rolling | [VERSION: " + ModelLocator.getAppVersion() + " FPS: ", form["msg"]);
        Assert.Contains(" SCREEN: 1280x720 RoomID: 0 DEVICE [desktop x64] OS [Linux 6 x64] TRACES: [", form["msg"]);
        Assert.Contains("what happened before", form["msg"]);
        Assert.Equal("Guest ", form["username"]);
    }

    [Fact]
    public void The_close_button_is_ignored_while_a_report_is_being_sent_and_the_panel_closes_when_it_ends()
    {
        // Hold() keeps the answer back until SetResult(), which gives the test a stretch in which
        // the report is still under way. A close in that stretch must leave the panel open; the
        // end of the request closes it and lifts the block.
        var hold = rig.web.Hold("/Help/gameerr", 200, "ok");
        rig.model.selfPlayerInfo.nickname = "ana";
        panel.onSend("Something looks wrong here");
        Assert.True(rig.pump(() => rig.web.Requests.Count == 1));
        Assert.True(panel.closeDisabled);
        panel.onClose(null);
        Assert.True(panel.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal("ana | ", rig.web.Requests[0].Form["username"]);
        hold.SetResult();
        Assert.True(rig.pump(() => !panel.Transform.Parent!.GameObject.ActiveSelf));
        Assert.False(panel.closeDisabled);
    }

    // What the web service answers, and what the player is told when the panel closes.
    [Theory]
    [InlineData(200, BugReportPanelMono.SENT)]
    [InlineData(500, BugReportPanelMono.NOT_SENT)]
    public void The_panel_says_whether_the_report_was_sent(int status, string told)
    {
        // Replaces the answer that the constructor set for the same path, so the status under test
        // is the one the panel receives.
        rig.web.Answer("/Help/gameerr", status, "answer");
        panel.onSend("The board froze after a trade");
        Assert.True(rig.pump(() => !panel.Transform.Parent!.GameObject.ActiveSelf));
        Assert.Equal(new[] { Texts.inst.get(told) }, rig.presenter.shown);
    }

    [Fact]
    public void Opening_the_panel_in_an_online_game_asks_the_server_for_the_room_log_once_per_opening()
    {
        using var server = new Gorvane.Tests.Fakes.FakeGameServer();
        // A real socket to a server on this machine carries the request, so the checks wait for
        // frames to arrive instead of reading them at once.
        var connection = new Gorvane.client.GameSocketClient("127.0.0.1", server.Port, rig.host.Scheduler) { ConnectTimeout = Gorvane.Tests.Client.Waits.Long };
        rig.model.connection = connection;
        Assert.True(connection.Connect());
        try
        {
            rig.model.roomID = 12;
            rig.model.mode = ModelLocator.MULTIPLAYER;
            // Three openings give two requests: the first and third happen in multiplayer mode,
            // the second in single player mode and asks nothing. The room number in the request
            // comes from the model.
            panel.onShow(true);
            Assert.NotNull(server.WaitForFrame(f => f.Text.Contains("\"get_log\""), Client.Waits.Long));
            rig.model.mode = ModelLocator.SINGLE_PLAYER;
            panel.onShow(true);
            rig.model.mode = ModelLocator.MULTIPLAYER;
            panel.onShow(true);
            Assert.True(server.WaitUntil(s => s.Frames.Count(f => f.Text.Contains("\"get_log\"")) == 2, Client.Waits.Long));
            Assert.Contains("\"to_room_id\":12", server.Frames.First(f => f.Text.Contains("get_log")).Text);
        }
        finally
        {
            // The connection is taken out of the model before it is closed, and in a finally
            // block, so a failed check does not leave it open.
            rig.model.connection = null;
            connection.Disconnect(false, false);
        }
    }

    [Fact]
    public void An_empty_message_sends_nothing_and_a_local_game_asks_no_room_log()
    {
        // Text left from an earlier room has to be cleared on opening, even when no new log is
        // requested; otherwise a later report could carry the wrong room's log.
        rig.model.roomLog = "old";
        panel.onShow(false);
        Assert.Equal("", rig.model.roomLog);
        panel.onSend("");
        // Ten frames give an unwanted request time to show up before its absence is checked.
        rig.host.Step(10);
        Assert.Empty(rig.web.Requests);
    }

    [Fact]
    public void A_silent_service_holds_the_report_no_longer_than_the_other_calls_and_the_panel_closes()
    {
        rig.web.Hold("/Help/gameerr", 200, "late");
        panel.onSend("Something looks wrong here");
        Assert.True(rig.pump(() => rig.web.Requests.Count == 1));
        // The clock stops one second short of the limit, where the report is still pending, and
        // then passes it by one second. The panel has to close although no answer was released.
        rig.host.Advance(WWWClient.SERVICE_TIMEOUT - 1);
        Assert.True(panel.closeDisabled);
        rig.host.Advance(2);
        Assert.False(panel.closeDisabled);
        Assert.False(panel.Transform.Parent!.GameObject.ActiveSelf);
        // The abort is counted on the service's side, so this waits in real time and not on the
        // simulated clock.
        Assert.True(SpinWait.SpinUntil(() => rig.web.AbortedCount == 1, Client.Waits.Long));
    }
}

/// <summary>
/// Uses a hand-built scene with the sliders and buttons that the panel works on. open() must run
/// before panel or board is touched, because it creates both; the display and the window size have
/// to be set before or within it.
/// </summary>
public class SettingsPanelTests : IDisposable
{
    private readonly InitRig rig = new();
    private readonly HeadlessDisplay display = new();
    private SettingsPanelMono panel = null!;

    /// <summary>
    /// Keeps the last value given to setPostProcessing; null means that it has not been called,
    /// which differs from being switched off.
    /// </summary>
    private sealed class Board : DulmaBehaviour, IBoardCameras
    {
        public bool? post;
        public void setPostProcessing(bool on) => post = on;
    }

    private Board board = null!;

    public SettingsPanelTests()
    {
        InitServices.display = display;
    }

    public void Dispose() => rig.Dispose();

    private void open(int engineLevel)
    {
        // The engine's level is set before the panel opens, since opening is what copies it to the
        // slider.
        display.setQualityLevel(engineLevel, true);
        rig.host.BuildScene("Board", _ =>
        {
            board = new GameObject("Scripts").AddComponent<Board>();
            var canvas = Canvas.Create("Canvas");
            var container = GameObject.CreateUi("SettingsPanel", canvas.Transform);
            var yellow = GameObject.CreateUi("YellowPanel", container.Transform);
            // The slider runs from 0 to 3, one position for each of the four levels. Caption is
            // created before Level, and the tests read the two labels by that order, as index 0
            // and 1.
            var video = Widgets.Slider(yellow.Transform, "VideoSlider", 0, 3, 0, true);
            Widgets.Label(video.Transform, "Caption", "");
            Widgets.Label(video.Transform, "Level", "");
            Widgets.Slider(yellow.Transform, "ChatOnOffToggle", 0, 1, 0, true);
            Widgets.Button(yellow.Transform, "SaveButton", "");
            Widgets.Button(yellow.Transform, "CloseImage", "X");
            // The panel component goes on last, when the children it works with already exist.
            panel = yellow.AddComponent<SettingsPanelMono>();
        });
        // The board is made the model's view so that saving can reach its post-processing switch.
        rig.model.view = board;
        rig.host.Step();
        panel.show();
    }

    [Theory]
    [InlineData(5, 3)]
    [InlineData(1, 1)]
    [InlineData(-2, 0)]
    public void Opening_shows_the_engine_level_clamped_to_the_four_levels(int engineLevel, int shown)
    {
        // Levels outside 0 to 3 are pulled to the nearer end: 5 shows as 3 and -2 as 0, while 1 is
        // shown as it is.
        open(engineLevel);
        Assert.Equal(shown, (int)panel.videoSlider!.Value);
        Assert.Equal("Video", panel.videoSlider.GetComponentsInChildren<Text>(true)[0].Value);
    }

    [Fact]
    public void Opening_shows_the_chat_switch_at_the_stored_setting_on_when_nothing_is_stored()
    {
        // With nothing stored the switch stands at 1. Storing 0 and calling show() again proves
        // that the setting is read at each opening and not kept from the first.
        open(3);
        Assert.Equal(1, (int)panel.chatToggle!.Value);
        rig.model.SetInt(PreferenceKeys.chatEnabled, 0);
        panel.show();
        Assert.Equal(0, (int)panel.chatToggle.Value);
    }

    /// <summary>
    /// In these cases post-processing is on from level 2 upwards, whatever the window. The
    /// expensive flag is also on from level 2, but in the 1280x720 window it is on at levels 0 and
    /// 1 too.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 1, false, false)]
    [InlineData(1024, 768, 2, true, true)]
    [InlineData(1280, 720, 1, true, false)]
    [InlineData(1280, 720, 0, true, false)]
    [InlineData(1280, 720, 3, true, true)]
    public void Saving_switches_the_level_and_the_board_post_processing(int w, int h, int level, bool expensive, bool post)
    {
        rig.host.Resize(w, h);
        open(3);
        panel.videoSlider!.Value = level;
        panel.chatToggle!.Value = 0;
        panel.save();
        Assert.Equal(level, display.qualityLevel);
        Assert.Equal(expensive, display.lastExpensive);
        Assert.Equal(post, board.post);
        Assert.Equal(0, rig.model.GetInt(PreferenceKeys.chatEnabled));
        Assert.False(panel.Transform.Parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_chosen_level_is_stored_three_seconds_after_saving()
    {
        open(3);
        panel.videoSlider!.Value = 2;
        panel.save();
        // At 2.9 seconds the preference still reads -1, the value of an integer that is not
        // stored. The further 0.2 brings the clock to 3.1, past the delay, and the level 2
        // appears.
        rig.host.Advance(2.9);
        Assert.Equal(-1, rig.model.GetInt(PreferenceKeys.quality_settings));
        rig.host.Advance(0.2);
        Assert.Equal(2, rig.model.GetInt(PreferenceKeys.quality_settings));
    }

    [Fact]
    public void The_level_labels_follow_the_slider()
    {
        open(0);
        panel.videoSlider!.Value = 2;
        Assert.Equal("Good", panel.videoSlider.GetComponentsInChildren<Text>(true)[1].Value);
    }
}

/// <summary>
/// Opens the share panel for a room number, 0 meaning no room, and reads what reaches the share
/// sheet. The sheet's installed set plays the part of the apps on the phone, so it must be filled
/// before open(), where init() builds the list.
/// </summary>
public class SharePanelTests : IDisposable
{
    private readonly InitRig rig = new();
    private readonly FakeShareSheet sheet = new();
    private GameObject container = null!;

    public SharePanelTests()
    {
        InitServices.shareSheet = sheet;
        rig.model.SetString(PreferenceKeys.selLang, "EN");
        rig.model.SetInt(PreferenceKeys.rateShown, 1);
        rig.model.SetInt(PreferenceKeys.tutorialOfferedNew, 1);
    }

    public void Dispose() => rig.Dispose();

    private SharePanel open(int room)
    {
        rig.loadMenu();
        container = GameObject.FindIncludingInactive("SharePanel")!;
        container.SetActive(true);
        var panel = container.GetComponent<SharePanel>()!;
        panel.init(room);
        rig.host.Step();
        return panel;
    }

    /// <summary>
    /// The names come in child order, which is the order on screen, so comparing the list checks
    /// the sorting too.
    /// </summary>
    private List<string> entries() => Utils.FindInactiveGameObject(container, "Holder")!.Transform.Children.Select(c => c.GameObject.Name).ToList();

    [Fact]
    public void Without_messaging_apps_only_the_share_entry_is_listed_and_it_shares_a_link_ending_in_inv()
    {
        var panel = open(0);
        Assert.Equal(new[] { "Share" }, entries());
        Assert.Equal("SHARE", rig.host.ReadText("SharePanel/YellowPanel/Panel/Holder/Share/Text"));
        panel.onItemClick("Share");
        Assert.Equal(("Come to play Gorvane https://game.example/inv/", ""), sheet.shared.Single());
        Assert.False(container.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(42)]
    public void Without_the_web_address_the_invitation_goes_without_a_link(int room)
    {
        // The override takes effect through Config.reload(), and both come before the panel opens.
        // The text then ends after the game's name, and room 42 gets no code either.
        AppSettings.SetOverride("PRODUCT_WEB_URL", "");
        Config.reload();
        var panel = open(room);
        panel.onItemClick("Share");
        Assert.Equal("Come to play Gorvane", sheet.shared.Single().text);
    }

    [Fact]
    public void A_room_invitation_carries_the_enciphered_room_code()
    {
        var panel = open(42);
        panel.onItemClick("Share");
        // For room 42 the text "room42" is enciphered and put after /inv/, where an invitation
        // without a room has nothing.
        Assert.EndsWith("/inv/" + SimpleCrypto.Crypt("room42"), sheet.shared.Single().text);
    }

    [Fact]
    public void Installed_apps_are_listed_in_display_order_and_facebook_never()
    {
        // Telegram is named first here but Whatsapp is listed first, so the order is the panel's
        // own. Facebook is installed and still left out, and Share closes the list.
        sheet.installed.UnionWith(new[] { "org.telegram.messenger", "com.whatsapp", "com.facebook.katana" });
        open(0);
        Assert.Equal(new[] { "Whatsapp", "Telegram", "Share" }, entries());
    }

    [Fact]
    public void An_app_removed_after_listing_is_traced_and_the_panel_stays_open()
    {
        sheet.installed.Add("com.whatsapp");
        var panel = open(0);
        // The app is present when the list is built and gone when it is clicked, so the click has
        // to check again. Nothing is shared, and the panel stays open for another choice.
        sheet.installed.Clear();
        panel.onItemClick("Whatsapp");
        Assert.Empty(sheet.shared);
        Assert.Contains("[ERROR] Package does not exist", Utils.traceTexts);
        Assert.True(container.ActiveSelf);
    }

    /// <summary>
    /// The offset decides: 2 and -2 together, about 2.8 units, still count as a tap, while 3 along
    /// one axis is already a drag and shares nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(2, -2, 1)]
    [InlineData(40, 0, 0)]
    [InlineData(0, 3, 0)]
    public void A_tap_shares_and_a_drag_across_an_entry_does_not(float dx, float dy, int shares)
    {
        open(0);
        var entry = rig.host.CenterOf("SharePanel/YellowPanel/Panel/Holder/Share");
        rig.host.DragFromTo(entry, entry + new System.Numerics.Vector2(dx, dy), 2);
        Assert.Equal(shares, sheet.shared.Count);
    }

    [Fact]
    public void The_desktop_sheet_copies_the_invitation_to_the_clipboard_and_says_so()
    {
        // The sheet is called directly, without a panel; the rig supplies the clipboard it writes
        // to and the presenter that shows the message.
        new ClipboardShareSheet().share("Come to play", "");
        Assert.Equal("Come to play", rig.host.Events.Clipboard.Text);
        Assert.Contains("copied", rig.presenter.last);
    }
}
