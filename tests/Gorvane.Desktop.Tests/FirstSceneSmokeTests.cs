namespace Gorvane.Desktop.Tests;

/// <summary>The game opens on its first scene: the menu over the board, or the language chooser on a first start.</summary>
[Collection(Window.FirstScene)]
public class FirstSceneSmokeTests
{
    private static (int R, int G, int B) Mean(PngImage png, int x0, int y0, int x1, int y1)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (var y = y0; y < y1; y += 2)
            for (var x = x0; x < x1; x += 2)
            {
                var (pr, pg, pb) = png[x, y];
                r += pr; g += pg; b += pb; n++;
            }
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    [DisplayFact]
    public void The_game_opens_on_the_menu_with_its_big_buttons_over_the_board()
    {
        var prefs = "{\"selLang\":\"EN\",\"numGameOpens\":4,\"tutorialOfferedNew\":1,\"rateShown\":1}";
        var png = PngImage.Load(DesktopRun.Screenshot("", 20, "1280x720", prefs, "menu"));
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // The online button is orange and the solo button green, in the left column.
        var (r, g, b) = png[120, 200];
        Assert.True(r > 180 && g > 90 && g < 170 && b < 90, $"online button is ({r},{g},{b})");
        (r, g, b) = png[120, 290];
        Assert.True(g > 130 && r < 110, $"solo button is ({r},{g},{b})");
        // The board on the right is mostly light squares on the dark table.
        Assert.True(png.DistinctColours(600, 200, 1200, 680) >= 6);
        var (br, bg, bb) = Mean(png, 900, 300, 1000, 400);
        Assert.True(br > 150 && bg > 150 && bb > 150, $"board centre is ({br},{bg},{bb})");
    }

    [DisplayFact]
    public void A_first_start_shows_the_language_chooser_with_a_painted_flag()
    {
        var png = PngImage.Load(DesktopRun.Screenshot("", 20, "1280x720", "{}", "chooser"));
        // Seventeen flags in rows of six, in code order; English is the fifth of the first row:
        // a navy field with red and white crosses.
        Assert.True(png.DistinctColours(850, 156, 970, 236) >= 3);
        var (r, g, b) = png[910, 196];
        Assert.True(r > 170 && g < 80 && b < 80, $"flag centre is ({r},{g},{b})");
        // Behind the chooser's card, between its first two rows of flags, nothing of the menu shows.
        var (mr, mg, mb) = Mean(png, 120, 296, 260, 304);
        Assert.True(mr < 60 && mg < 60 && mb < 80, $"card behind the flags is ({mr},{mg},{mb})");
    }
}
