/*
 * Checks the components that show, hide or repaint an object depending on the edition, that is the
 * OS and store held by Config, or on the game mode. Edition and mode are set first; then a scene
 * with the component is built and one frame stepped, after which the object's active state or
 * sprite is read. The rig undoes the editions when it is disposed, so they do not reach other
 * tests. The controller queries are called directly, without a scene.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.Tests.Init;

public class EditionSwitchTests : IDisposable
{
    private readonly InitRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>Whether an object carrying the component is active after the scene has started.</summary>
    private bool shownWith(Func<GameObject, Behaviour> add)
    {
        // Assigned inside the scene builder and kept in this local, so the object can still be
        // inspected after it has been switched off.
        GameObject? target = null;
        rig.host.BuildScene("Switches", _ =>
        {
            target = GameObject.CreateUi("Target", null);
            target.AddComponent<Image>();
            add(target);
        });
        rig.host.Step();
        return target!.ActiveSelf;
    }

    /// <summary>
    /// The text in brackets stands for a field that is set on the component. Each name must match
    /// an arm of the switch in the test below exactly, since an unknown name falls through to
    /// Vexel2017_2_visible.
    /// </summary>
    public static TheoryData<string, string, string, bool> Cases => new()
    {
        // component, OS, store, shown
        { "ConsoleVisible", "android", "google", false },
        { "ConsoleVisible", "ps4", "", true },
        { "ConsoleVisible(no xbox)", "xbox", "", false },
        { "ConsoleHidden(switch)", "switch", "", false },
        { "ConsoleHidden(switch)", "ps4", "", true },
        { "StoreVisible(hide huawei)", "android", "huawei", false },
        { "StoreVisible(hide huawei)", "android", "google", true },
        { "StoreVisible(show google)", "android", "google", true },
        { "StoreVisible(show google)", "android", "amazon", false },
        { "MobileVisible", "apple", "", true },
        { "MobileVisible", "windows", "", false },
        { "MobileNotVisible", "android", "google", false },
        { "MobileNotVisible", "steam", "", true },
        { "PS4Visible", "ps4", "", true },
        { "PS4Visible", "xbox", "", false },
        { "XBoxVisible", "xbox", "", true },
        { "SwitchVisible", "switch", "", true },
        { "SwitchVisible", "windows", "", false },
        { "SwitchINVisible", "switch", "", false },
        { "SwitchINVisible", "mac", "", true },
        { "Vexel2017_2_visible", "ps4", "", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_switch_shows_its_object_only_in_its_editions(string component, string os, string store, bool shown)
    {
        // Only windows, mac and steam count as desktop here; android, apple and the consoles leave
        // the flag false.
        rig.edition(new Edition { OS = os, ANDROID_STORE = store, RUNS_AS_DESKTOP = os is "windows" or "mac" or "steam" });
        Behaviour add(GameObject go) => component switch
        {
            "ConsoleVisible" => go.AddComponent<ConsoleVisible>(),
            "ConsoleVisible(no xbox)" => add2(go.AddComponent<ConsoleVisible>(), c => c.Xbox_visible = false),
            "ConsoleHidden(switch)" => add2(go.AddComponent<ConsoleHidden>(), c => c.hideSwitch = true),
            "StoreVisible(hide huawei)" => add2(go.AddComponent<StoreVisible>(), c => c.hideInStore = "huawei"),
            "StoreVisible(show google)" => add2(go.AddComponent<StoreVisible>(), c => c.showInStore = "google"),
            "MobileVisible" => go.AddComponent<MobileVisible>(),
            "MobileNotVisible" => go.AddComponent<MobileNotVisible>(),
            "PS4Visible" => go.AddComponent<PS4Visible>(),
            "XBoxVisible" => go.AddComponent<XBoxVisible>(),
            "SwitchVisible" => go.AddComponent<SwitchVisible>(),
            "SwitchINVisible" => go.AddComponent<SwitchINVisible>(),
            _ => go.AddComponent<Vexel2017_2_visible>(),
        };
        Assert.Equal(shown, shownWith(add));
    }

    /// <summary>
    /// Sets fields straight after the component is added, before the first frame is stepped, and
    /// returns the component so that the call fits into a switch arm.
    /// </summary>
    private static T add2<T>(T c, Action<T> set) where T : Behaviour
    {
        set(c);
        return c;
    }

    /// <summary>
    /// On android, pass-and-play gives "ptp" and single player keeps "own". On xbox the console
    /// picture appears although the mode is single player.
    /// </summary>
    [Theory]
    [InlineData("android", ModelLocator.PASS_TO_PLAYER, "ptp")]
    [InlineData("android", ModelLocator.SINGLE_PLAYER, "own")]
    [InlineData("xbox", ModelLocator.SINGLE_PLAYER, "xbox")]
    public void The_done_picture_changes_only_in_pass_and_play_games_outside_the_consoles(string os, string mode, string expected)
    {
        rig.edition(new Edition { OS = os });
        rig.model.mode = mode;
        // The texture's name becomes visible as the sprite's name, which is how the assertion
        // tells the three pictures apart.
        Sprite sprite(string name) => new(Texture.Solid(2, 2, Color.White, name));
        Image? image = null;
        rig.host.BuildScene("Done", _ =>
        {
            var go = GameObject.CreateUi("Done", null);
            image = go.AddComponent<Image>();
            image.Sprite = sprite("own");
            var c = go.AddComponent<ReplaceDoneImage>();
            // Both replacements are supplied in every case, so the result depends on edition and
            // mode and not on which sprite is present.
            c.replacePTPNonConsoleSprite = sprite("ptp");
            c.replaceSpriteXBox = sprite("xbox");
        });
        rig.host.Step();
        Assert.Equal(expected, image!.Sprite!.Name);
    }

    [Fact]
    public void Controller_queries_stay_idle_outside_the_consoles()
    {
        // Both flags are raised by hand first, so that finding them false afterwards proves that
        // resetAxes cleared them.
        InputPS4.LeftStickVerticalInUse = InputPS4.L2_Axis_InUse = true;
        InputPS4.resetAxes();
        Assert.False(InputPS4.LeftStickVerticalInUse || InputPS4.L2_Axis_InUse);
        Assert.False(InputPS4.PressedX() || InputPS4.checkConnected() || InputPS4.LeftStickLeft());
        Assert.Equal(0f, InputPS4.RightStickHorizontal());
    }
}
