/*
 * Runs the desktop program through DesktopRun and judges it from outside: a scene by its
 * screenshot's size and colours, a bad command line by its exit code and printed text.
 */
namespace Gorvane.Desktop.Tests;

[Collection(Window.Start)]
public class WindowSmokeTests
{
    [DisplayFact]
    public void ProgramOpensItsStartSceneAndDrawsIt()
    {
        var png = PngImage.Load(DesktopRun.Screenshot(""));
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // A window left blank would hold a single colour, so four prove that something was drawn
        // without fixing what.
        Assert.True(png.DistinctColours(0, 0, 1280, 720) >= 4);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--size", "big")]
    [InlineData("--bogus", "1")]
    [InlineData("--click", "square")]
    public void BadCommandLineIsRefusedWithUsage(string option, string value)
    {
        var (exit, output) = DesktopRun.Run(option, value);
        Assert.Equal(2, exit);
        Assert.Contains("usage:", output);
    }

    [Fact]
    public void UnknownSceneIsRefusedWithTheKnownNames()
    {
        var (exit, output) = DesktopRun.Run("--scene", "Nowhere");
        Assert.Equal(2, exit);
        Assert.Contains("Gallery", output);
    }
}

[Collection(Window.Gallery)]
public class GallerySmokeTests
{
    [DisplayFact]
    public void GalleryScreenshotShowsTheWidgetsInManyColours()
    {
        var png = PngImage.Load(DesktopRun.Screenshot("Gallery"));
        // The samples below use fixed pixel positions, valid only at this size and with this
        // layout of the gallery.
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // Controls card: accent button, toggles, slider, fields, bars.
        Assert.True(png.DistinctColours(24, 76, 424, 560) >= 5);
        // The accent-coloured Play button and the green money bar.
        var (r, g, b) = png[100, 148];
        // Loose bounds on each channel accept shading, yet a dark panel pixel fails on red and
        // green.
        Assert.True(r > 200 && g > 130 && b < 120, $"Play button is ({r},{g},{b})");
        (r, g, b) = png[60, 506];
        Assert.True(g > 150 && r < 120, $"money bar is ({r},{g},{b})");
        // Texts card holds light text on the dark panel.
        Assert.True(png.DistinctColours(856, 120, 1256, 380, 20) >= 3);
    }
}
