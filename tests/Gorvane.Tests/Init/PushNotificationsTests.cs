/*
 * Checks when the device is registered for push notifications and what the registration carries. A
 * registration needs both a token from the facility and a log-in through register(), in either
 * order, and its outcome is stored in preferences that decide whether the next log-in sends again.
 * The constructor puts the facility and the web answer in place, creates the component in a scene
 * and calls init(). Most tests then deliver a token, log in and count requests with
 * registrations(); the rest cover notification taps, the desktop facility and the device id.
 */
using Gorvane.client;
using Gorvane.Platform.Core;

namespace Gorvane.Tests.Init;

public class PushNotificationsTests : IDisposable
{
    private readonly InitRig rig = new();
    private readonly FakePushFacility facility = new();
    private readonly PushNotifications push;

    public PushNotificationsTests()
    {
        InitServices.pushFacility = facility;
        rig.web.Answer("/push/register", 200, "ok");
        PushNotifications? p = null;
        rig.host.BuildScene("Push", _ => p = new GameObject("PushNotifications").AddComponent<PushNotifications>());
        rig.host.Step();
        push = p!;
        push.init();
    }

    public void Dispose() => rig.Dispose();

    private void registrations(int n)
    {
        // Waits for at least n requests and for the host's routines to end, so that the
        // preferences written after the answer are in place. Three more frames let a surplus
        // request show, and then the count must be exactly n. Calling it again with the same n
        // therefore proves that nothing new was sent.
        Assert.True(rig.pump(() => rig.web.Requests.Count >= n && !push.IsDestroyed && rig.host.Engine.RoutineCount == 0));
        rig.host.Step(3);
        Assert.Equal(n, rig.web.Requests.Count);
    }

    [Fact]
    public void Start_up_asks_the_facility_to_hand_notifications_to_the_app_and_clears_the_badge()
    {
        Assert.True(facility.initialized);
        Assert.Equal(0, facility.badge);
    }

    [Fact]
    public void Token_before_log_in_registers_once_the_lobby_names_the_player_with_every_field()
    {
        facility.deliver("fcm", "TOKEN-1");
        // A token alone sends nothing: the player is unknown until register() names one.
        rig.host.Step(5);
        Assert.Empty(rig.web.Requests);
        push.register(77, false);
        registrations(1);
        var r = rig.web.Requests[0];
        Assert.Equal("/push/register", r.Path);
        // The whole form is compared, so a missing or added field fails. The uid is the MD5 of the
        // device id, not the id itself, and is_guest carries the .NET spelling of a bool, "False".
        Assert.Equal(new Dictionary<string, string>
        {
            ["uid"] = PushNotifications.md5("phone-1"), ["provider"] = "fcm", ["id"] = "TOKEN-1", ["lang"] = "EN",
            ["player_id"] = "77", ["game_id"] = "gorvani", ["is_guest"] = "False", ["client_version"] = ModelLocator.getAppVersion(),
        }, r.Form);
        Assert.Equal("true", rig.model.GetString(PreferenceKeys.last_ut_registeredid_set));
        Assert.Equal(77, rig.model.GetInt(PreferenceKeys.last_ut_playerid));
    }

    [Fact]
    public void Log_in_before_the_token_waits_for_it_and_the_same_log_in_again_sends_nothing()
    {
        push.register(5, false);
        rig.host.Step(5);
        Assert.Empty(rig.web.Requests);
        facility.deliver("fcm", "T");
        registrations(1);
        // Player, token and version match what the first registration stored, so the count stays
        // at 1.
        push.register(5, false);
        registrations(1);
    }

    [Fact]
    public void A_new_app_version_or_a_failed_attempt_registers_again_at_the_next_log_in()
    {
        rig.web.Answer("/push/register", 500, "down");
        facility.deliver("fcm", "T");
        push.register(5, false);
        registrations(1);
        // A failed attempt leaves the stored user id blank, which makes the same log-in send
        // again. After that success, changing the stored version to 0.9 makes it differ from the
        // app's, and a third request follows.
        Assert.Equal("", rig.model.GetString(PreferenceKeys.last_ut_userid));
        rig.web.Answer("/push/register", 200, "ok");
        push.register(5, false);
        registrations(2);
        rig.model.SetString(PreferenceKeys.last_ut_clientversion, "0.9");
        push.register(5, false);
        registrations(3);
    }

    [Fact]
    public void A_silent_service_holds_the_registration_no_longer_than_the_other_calls_and_it_is_tried_again()
    {
        var gate = rig.web.Hold("/push/register", 200, "late");
        facility.deliver("fcm", "T");
        push.register(5, false);
        Assert.True(rig.web.WaitForRequests(1));
        // Passing the time limit has to abort the request and leave the stored id blank, so that
        // the later log-in tries again.
        rig.host.Advance(foundation.WWWClient.SERVICE_TIMEOUT + 1);
        Assert.True(SpinWait.SpinUntil(() => rig.web.AbortedCount == 1, Client.Waits.Long), "the registration stayed open");
        Assert.Equal("", rig.model.GetString(PreferenceKeys.last_ut_userid));
        gate.SetResult();
        rig.web.Answer("/push/register", 200, "ok");
        push.register(5, false);
        registrations(2);
    }

    /// <summary>
    /// A guest logs in both times. Where a registered player was stored before, nothing is sent and
    /// the mark stays "true"; with "false" one request goes out and the mark stays "false".
    /// </summary>
    [Theory]
    [InlineData("true", 0, "true")]
    [InlineData("false", 1, "false")]
    public void A_guest_is_never_registered_on_a_device_kept_for_a_registered_player(string registeredBefore, int sent, string after)
    {
        rig.model.SetString(PreferenceKeys.last_ut_registeredid_set, registeredBefore);
        facility.deliver("fcm", "T");
        push.register(9, true);
        registrations(sent);
        Assert.Equal(after, rig.model.GetString(PreferenceKeys.last_ut_registeredid_set));
    }

    [Fact]
    public void Each_tap_on_the_register_notice_puts_five_coins_aside_and_other_notices_do_nothing()
    {
        // Two taps on the register notice give 2 x 5 = 10 coins; the inactivity notice and a
        // notification merely received add nothing.
        facility.tap(PushNotifications.NOTIFICATION_GUEST_PLEASE_REGISTER);
        facility.tap(PushNotifications.NOTIFICATION_2_DAYS_INACTIVITY);
        facility.tap(PushNotifications.NOTIFICATION_GUEST_PLEASE_REGISTER);
        facility.receive();
        Assert.Equal(10, rig.model.GetInt(PreferenceKeys.coins_to_give));
    }

    [Fact]
    public void The_desktop_facility_never_delivers_a_token_so_nothing_is_registered()
    {
        var desktop = new DesktopPushFacility();
        var delivered = false;
        desktop.tokenDelivered += (_, _) => delivered = true;
        desktop.initialize(true, false);
        Assert.False(delivered || desktop.areNotificationsEnabled());
    }

    /// <summary>
    /// Each row removes one more source: first the phone id, then the secure id, then the wifi
    /// file. The address loses its colons, so aa:bb:cc becomes aabbcc, and with no source left 32
    /// zeros are used.
    /// </summary>
    public static TheoryData<string?, bool, string?, string?, string> Ids => new()
    {
        // telephony id, telephony query fails, secure id, wifi file content, expected text before MD5
        { "imei-1", false, "sec", "aa:bb", "imei-1" },
        { null, true, "sec-2", "aa:bb", "sec-2" },
        { "", false, null, "aa:bb:cc", "aabbcc" },
        { "", false, null, null, new string('0', 32) },
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void The_device_id_falls_back_from_the_phone_id_to_the_wifi_address_to_zeros(string? telephony, bool fails, string? secure, string? wifi, string expected)
    {
        InitServices.device = new FakeDevice { telephony = telephony, telephonyFails = fails, secure = secure };
        Directory.CreateDirectory(rig.prefs.Folder);
        var file = Path.Combine(rig.prefs.Folder, "wlan0-address");
        // Without a wifi value the file is not written, which tests the missing file. The line
        // break added here must not reach the hash, since the expected text has none.
        if (wifi != null) File.WriteAllText(file, wifi + "\n");
        push.wifiAddressFile = file;
        Assert.Equal(PushNotifications.md5(expected), push.deviceIdentifier());
        Assert.Matches("^[0-9a-f]{32}$", push.deviceIdentifier());
        // Empty input gives an empty result and not a digest.
        Assert.Equal("", PushNotifications.md5(""));
    }
}
