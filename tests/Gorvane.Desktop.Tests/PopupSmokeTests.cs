namespace Gorvane.Desktop.Tests;

/// <summary>Screenshots of the popups over a row of property cards (the popup review scenes).</summary>
[Collection(Window.Popup)]
public class PopupSmokeTests
{
    private static bool near((byte R, byte G, byte B) c, int r, int g, int b, int tolerance = 14)
        => Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    private static bool orange((byte R, byte G, byte B) c) => c.R > 200 && c.G is > 100 and < 190 && c.B < 90;

    [DisplayFact]
    public void ThreeButtonPopupSitsOnADimmedScene()
    {
        var png = PngImage.Load(DesktopRun.Screenshot("Gallery.PopupsButtons", 40));
        // The scene behind is dimmed: its green background is dark, the cards grey.
        var bg = png[640, 650];
        Assert.True(bg.G < 45, $"background behind the popup is {bg}");
        // The rounded card in navy, three orange buttons in a row, the message with a gold highlight.
        Assert.True(near(png[300, 500], 33, 46, 82), $"card is {png[300, 500]}");
        foreach (var x in new[] { 426, 640, 854 }) Assert.True(orange(png[x, 486]), $"button at {x} is {png[x, 486]}");
        Assert.True(png.DistinctColours(420, 270, 860, 360, 20) >= 3);
    }

    [DisplayFact]
    public void InputPopupShowsItsFieldAndTwoButtons()
    {
        var png = PngImage.Load(DesktopRun.Screenshot("Gallery.PopupsInput", 40));
        Assert.True(near(png[800, 416], 15, 23, 33), $"input field is {png[800, 416]}");
        Assert.True(png.DistinctColours(362, 395, 520, 440, 10) >= 2);
        Assert.True(orange(png[533, 486]) && orange(png[747, 486]));
        Assert.False(orange(png[426, 486]));
    }

    [DisplayFact]
    public void ContextPopupShowsItsPicturesInsideTheScreen()
    {
        var png = PngImage.Load(DesktopRun.Screenshot("Gallery.PopupsContext", 40));
        // The bubble is pulled back inside the window above the fifth card; its four pictures are drawn.
        Assert.True(near(png[1075, 257], 33, 46, 82, 20), $"bubble is {png[1075, 257]}");
        var house = png[922, 216];
        Assert.True(house.G > 150 && house.R < 120, $"house is {house}");
        var diamond = png[1122, 210];
        Assert.True(diamond.R > 180 && diamond.G < 90, $"diamond is {diamond}");
        // The rest of the scene stays readable: the brown card header is not darkened much.
        var brown = png[100, 300];
        Assert.True(brown.R > 80, $"first card header is {brown}");
        // The card it points at is not covered: its red header shows.
        var strand = png[995, 345];
        Assert.True(strand.R > 150 && strand.G < 80, $"pointed card header is {strand}");
    }
}
