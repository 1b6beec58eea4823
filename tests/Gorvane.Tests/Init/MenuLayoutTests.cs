/*
 * Measures the screen rectangles of the menu and its panels to prove that nothing is cut off,
 * covered or overlapping. Two tests build the whole menu through menuIn() at a given window size
 * and examine its active buttons. The gallery test skips menuIn(): it registers the scenes, loads
 * the one that holds a single panel, and checks that panel's graphics against an 800x600 window.
 * Each test owns its rig and releases it with using.
 */
using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.Tests.Init;

/// <summary>The menu in windows of every shape, and its panels seen alone in the gallery.</summary>
public class MenuLayoutTests
{
    public static TheoryData<int, int> Windows => new() { { 720, 1280 }, { 800, 600 }, { 1920, 1080 }, { 1280, 720 } };

    private static InitRig menuIn(int width, int height)
    {
        var rig = new InitRig(width, height);
        rig.returningPlayer();
        rig.loadMenu();
        rig.host.Step(3);
        return rig;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_menu_button_lies_inside_the_window_and_is_the_thing_under_its_centre(int width, int height)
    {
        using var rig = menuIn(width, height);
        var window = new Rect(0, 0, width, height);
        // Buttons of hidden panels are filtered out, since they cannot be clicked. The two name
        // checks keep the loop below from passing on an empty list.
        var buttons = GameObject.Find("Init Canvas")!.GetComponentsInChildren<Button>().Where(b => b.GameObject.ActiveInHierarchy).ToList();
        Assert.Contains(buttons, b => b.GameObject.Name == "OnlineButton");
        Assert.Contains(buttons, b => b.GameObject.Name == "ExitButton");
        foreach (var b in buttons)
        {
            var r = b.Rect.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= window.XMax && r.YMax <= window.YMax,
                $"{b.GameObject.Name} at {r} is not inside {width}x{height}");
            // A hit on something nested in the button counts too, hence the ancestry test. A hit
            // on anything else, or on nothing, means that a click at the centre would miss the
            // button.
            var hit = EventSystem.Raycast(r.Center);
            Assert.True(hit is { } h && h.GameObject.Transform.IsChildOf(b.Transform), $"{b.GameObject.Name} is covered at its centre");
        }
        Assert.Empty(rig.host.Errors);
    }

    [Fact]
    public void Menu_buttons_do_not_overlap_one_another_in_a_portrait_window()
    {
        using var rig = menuIn(720, 1280);
        var rects = GameObject.Find("Init Canvas")!.GetComponentsInChildren<Button>().Where(b => b.GameObject.ActiveInHierarchy)
            .Select(b => (b.GameObject.Name, b.Rect.ScreenRect)).ToList();
        // Each pair is met in both orders, and the name comparison keeps a button from being
        // tested against itself.
        foreach (var (a, ra) in rects)
        foreach (var (b, rb) in rects)
            if (a != b) Assert.False(ra.Overlaps(rb), $"{a} overlaps {b}");
    }

    public static TheoryData<string> MenuPanels => new()
    {
        "BugReportPanel", "GiftsPanel", "MyAchievementsPanel", "SharePanel", "PromoPanel", "AgeRatingChinaPanel",
        "AdsConsentPopup", "TutorialMan", "LoadingImage", "LanguageChooser",
    };

    [Theory]
    [MemberData(nameof(MenuPanels))]
    public void The_gallery_shows_a_menu_panel_alone_and_whole(string entry)
    {
        using var rig = new InitRig(800, 600);
        InitScene.Register();
        Gorvane.offline.ProgressGallery.Register();
        rig.host.LoadScene(Gallery.SceneName(entry));
        rig.host.Step(3);
        Assert.Empty(rig.host.Errors);
        // The entry LanguageChooser has a root object of another name; for the remaining entries
        // the two names agree.
        var root = entry == "LanguageChooser" ? "LanguageSelectorCanvas" : entry;
        var panel = GameObject.Find(root);
        Assert.NotNull(panel);
        // Nothing of the menu itself, only the panel.
        Assert.Null(GameObject.FindIncludingInactive("ButtonsCanvas"));
        Assert.Null(GameObject.FindIncludingInactive("Scripts"));
        // Whatever the design size, every part that shows fits in the 800x600 window.
        foreach (var g in panel!.GetComponentsInChildren<Graphic>().Where(g => g.GameObject.ActiveInHierarchy))
        {
            var r = g.Rect.ScreenRect;
            // One unit of slack is left on each side: in the 800x600 window a right edge at 801
            // passes and one at 802 fails.
            Assert.True(r.X >= -1 && r.Y >= -1 && r.XMax <= 801 && r.YMax <= 601, $"{g.GameObject.Name} at {r} is outside the window");
        }
    }
}
