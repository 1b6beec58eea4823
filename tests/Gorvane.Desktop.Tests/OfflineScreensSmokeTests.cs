namespace Gorvane.Desktop.Tests;

/// <summary>A theory that opens a real window: skipped, with the reason, where there is no X display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: window smoke tests need an X server (CI runs them under xvfb-run)";
    }
}

/// <summary>The offline screens in a real window, wide and 4:3: each draws its go-on button where the player looks for it.</summary>
[Collection(Window.Offline)]
public class OfflineScreensSmokeTests
{
    private static bool orange((byte R, byte G, byte B) c) => c.R > 200 && c.G is > 100 and < 190 && c.B < 90;

    [DisplayTheory]
    [InlineData("SoloScene", "1280x720")]
    [InlineData("SoloScene", "1024x768")]
    [InlineData("PassToPlayScene", "1280x720")]
    [InlineData("OfflineGalleryPassTeams", "1024x768")]
    [InlineData("OfflineGalleryLinkHost", "1280x720")]
    [InlineData("OfflineGalleryLinkHost", "1024x768")]
    [InlineData("RulesScene", "1280x720")]
    [InlineData("RulesScene", "1024x768")]
    public void The_screen_draws_its_start_or_tutorial_button_in_its_corner(string scene, string size)
    {
        var parts = size.Split('x');
        int w = int.Parse(parts[0]), h = int.Parse(parts[1]);
        var k = h / 720f;
        var png = PngImage.Load(DesktopRun.Screenshot(scene, 30, size, keepAs: scene + "-" + size));
        // The right end of START sits at the bottom right of the set-up screens, TUTORIAL at the top right of the rules.
        var x = (int)(w - (28 + 24) * k);
        var y = scene == "RulesScene" ? (int)(49 * k) : (int)(h - 51 * k);
        Assert.True(orange(png[x, y]), $"{scene} at {size}: ({x}, {y}) is {png[x, y]}");
        Assert.True(png.DistinctColours(0, 0, w - 1, h - 1, 40) >= 6, "the screen looks empty");
    }
}
