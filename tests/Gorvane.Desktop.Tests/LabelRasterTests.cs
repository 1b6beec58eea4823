using Gorvane.Platform.TextShaping;
using Gorvane.Platform.Ui;
using PColor = Gorvane.Platform.Core.Color;

namespace Gorvane.Desktop.Tests;

/// <summary>
/// A label painted on the processor as the window library painted it into a texture: glyph coverage tinted and
/// blended source-alpha over one-minus-source-alpha on every channel (so alpha is coverage squared on clear),
/// each bitmap placed from the pen and scaled with bilinear reads.
/// </summary>
public class LabelRasterTests
{
    private static PlacedGlyph Glyph(float x, float baseline, PColor color) => new(65, x, baseline, 10, color, null, false);

    private static (byte R, byte G, byte B, byte A) At(byte[] rgba, int w, int x, int y)
    {
        var o = (y * w + x) * 4;
        return (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]);
    }

    [Theory]
    // coverage, alpha of the glyph's colour -> expected pixel (a red glyph on clear white)
    [InlineData(255, 1f, 255, 0, 0, 255)]
    [InlineData(128, 1f, 255, 127, 127, 64)]
    [InlineData(255, 0.5f, 255, 127, 127, 64)]
    [InlineData(0, 1f, 255, 255, 255, 0)]
    public void One_pixel_blends_as_the_window_library_does(int coverage, float alpha, int r, int g, int b, int a)
    {
        var bitmap = new GlyphBitmap(1, 1, 0, 1, new[] { (byte)coverage });
        // The pen at (0, 1): the bitmap's top is 1 above the baseline, so it covers pixel (0, 0).
        var px = LabelRaster.Compose(2, 2, new[] { Glyph(0, 1, new PColor(1, 0, 0, alpha)) }, new (GlyphBitmap, float)?[] { (bitmap, 1f) }, 0, 0);
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), At(px, 2, 0, 0));
        Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)0), At(px, 2, 1, 1));
    }

    [Fact]
    public void A_later_glyph_is_blended_over_an_earlier_one()
    {
        var full = new GlyphBitmap(1, 1, 0, 1, new byte[] { 255 });
        var half = new GlyphBitmap(1, 1, 0, 1, new byte[] { 128 });
        var px = LabelRaster.Compose(1, 1,
            new[] { Glyph(0, 1, new PColor(0, 0, 1, 1)), Glyph(0, 1, new PColor(1, 0, 0, 1)) },
            new (GlyphBitmap, float)?[] { (full, 1f), (half, 1f) }, 0, 0);
        // Red at 0.502 over opaque blue: alpha 0.502² + 1 × 0.498.
        Assert.Equal(((byte)128, (byte)0, (byte)127, (byte)191), At(px, 1, 0, 0));
    }

    [Fact]
    public void A_bitmap_drawn_at_twice_its_size_is_read_between_its_pixels()
    {
        // Two pixels, 0 and 255, one row, drawn 2x: across, the four output pixels read at -0.25, 0.25, 0.75 and
        // 1.25 (the last half into the empty padding); down, both rows read a quarter into the padding.
        var bitmap = new GlyphBitmap(2, 1, 0, 1, new byte[] { 0, 255 });
        var px = LabelRaster.Compose(4, 2, new[] { Glyph(0, 2, new PColor(1, 1, 1, 1)) }, new (GlyphBitmap, float)?[] { (bitmap, 2f) }, 0, 0);
        var alphas = Enumerable.Range(0, 4).Select(x => At(px, 4, x, 0).A).ToArray();
        // Coverage 0, 0.25, 0.75, 0.75 times 0.75 down: alpha is coverage squared.
        Assert.Equal(new byte[] { 0, 9, 81, 81 }, alphas);
        Assert.Equal(alphas, Enumerable.Range(0, 4).Select(x => At(px, 4, x, 1).A).ToArray());
    }

    [Fact]
    public void Glyphs_without_a_bitmap_and_glyphs_off_the_picture_paint_nothing()
    {
        var bitmap = new GlyphBitmap(3, 3, 0, 3, Enumerable.Repeat((byte)255, 9).ToArray());
        var px = LabelRaster.Compose(2, 2,
            new[] { Glyph(0, 2, PColor.White), Glyph(-10, 2, PColor.White), Glyph(1, 4, PColor.White) },
            new (GlyphBitmap, float)?[] { null, (bitmap, 1f), (bitmap, 1f) }, 0, 0);
        // Only the third glyph reaches the picture, at its lower right pixel.
        Assert.Equal(0, At(px, 2, 0, 0).A);
        Assert.Equal(255, At(px, 2, 1, 1).A);
    }
}
