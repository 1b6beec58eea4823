namespace Gorvane.Desktop.Tests;

public class WindowSmokeTests
{
    [DisplayFact]
    public void StartSceneScreenshotShowsTheColouredBoard()
    {
        var png = PngImage.Load(DesktopRun.Screenshot(""));
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // The board fills the middle of the window: cream squares, the green centre and the colour groups.
        Assert.True(png.DistinctColours(290, 170, 990, 600) >= 6);
        // The title bar and the button differ from the background.
        Assert.NotEqual(png[20, 20], png[20, 400]);
        Assert.NotEqual(png[640, 658], png[20, 658]);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--size", "big")]
    [InlineData("--bogus", "1")]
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
