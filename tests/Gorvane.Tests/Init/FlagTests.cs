/*
 * Samples single points of the painted flag textures to check colours in place, then compares
 * whole pictures to make sure that no two languages share one.
 */
using Gorvane.client;
using Gorvane.Platform.Assets;

namespace Gorvane.Tests.Init;

public class FlagTests
{
    /// <summary>
    /// Takes x and y from 0 to 1, scaled to the last column and row so that 1 stays inside. At four
    /// bytes a pixel, the middle of a 10 by 10 texture is column 4, row 4, index (4 * 10 + 4) * 4 =
    /// 176.
    /// </summary>
    private static (int R, int G, int B) at(Texture t, float x, float y)
    {
        var i = ((int)(y * (t.Height - 1)) * t.Width + (int)(x * (t.Width - 1))) * 4;
        return (t.Pixels![i], t.Pixels[i + 1], t.Pixels[i + 2]);
    }

    [Theory]
    // code, point across and down, the colour there: r, g, b each as 0 (dark), 1 (bright) or -1 (any)
    [InlineData("FR", 0.1f, 0.5f, 0, 0, 1)]
    [InlineData("FR", 0.9f, 0.5f, 1, 0, 0)]
    [InlineData("DE", 0.5f, 0.9f, 1, 1, 0)]
    [InlineData("JA", 0.5f, 0.5f, 1, 0, 0)]
    [InlineData("JA", 0.05f, 0.05f, 1, 1, 1)]
    [InlineData("ZH", 0.17f, 0.28f, 1, 1, 0)]
    [InlineData("ZH", 0.8f, 0.8f, 1, 0, 0)]
    [InlineData("EN", 0.5f, 0.5f, 1, 0, 0)]
    [InlineData("EN", 0.15f, 0.85f, -1, -1, -1)]
    [InlineData("TR", 0.9f, 0.1f, 1, 0, 0)]
    public void Flags_are_painted_with_their_colours_in_place(string code, float x, float y, int r, int g, int b)
    {
        var (pr, pg, pb) = at(Flags.texture(code), x, y);
        void check(int want, int got, string what)
        {
            // Values from 110 to 150 count as neither bright nor dark and fail both checks; -1
            // skips the channel.
            if (want == 1) Assert.True(got > 150, $"{code} {what} {got}");
            if (want == 0) Assert.True(got < 110, $"{code} {what} {got}");
        }
        check(r, pr, "red");
        check(g, pg, "green");
        check(b, pb, "blue");
        Assert.Same(Flags.texture(code), Resources.LoadTexture("Images/flags/" + code));
    }

    [Fact]
    public void Every_named_language_has_a_flag_of_its_own()
    {
        // Hex strings compare by content, whereas Distinct on the arrays would compare references
        // and find no duplicates.
        var pictures = Flags.languageNames.Keys.Select(c => Convert.ToHexString(Flags.texture(c).Pixels!)).ToList();
        Assert.All(Flags.languageNames.Keys, c => Assert.True(Flags.hasPainter(c), c));
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
    }
}
