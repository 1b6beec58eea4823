using Raylib_cs;
using PTexture = Gorvane.Platform.Assets.Texture;

namespace Gorvane.Desktop.Tests;

/// <summary>Small pictures on the shared pages draw exactly as from their own textures.</summary>
[Collection(Window.CardCopies)]
public class UiPicturesTests
{
    private static byte[] Pattern(int w, int h, int seed)
    {
        var rng = new Random(seed);
        var px = new byte[w * h * 4];
        rng.NextBytes(px);
        // Opaque, so the drawn pixel is the sampled texel itself.
        for (var i = 3; i < px.Length; i += 4) px[i] = 255;
        return px;
    }

    [Fact]
    public void A_cell_repeats_its_level_from_the_other_side_round_it()
    {
        // A 4x2 level, numbered texels, with a border of 2.
        var chain = new byte[4 * 2 * 4];
        for (var i = 0; i < 8; i++) chain[i * 4] = (byte)(i + 1);
        var cell = UiPictures.Cell(chain, 0, 4, 2, 2);
        const int cw = 8;
        byte At(int x, int y) => cell[(y * cw + x) * 4];
        Assert.Equal(6 * cw * 4, cell.Length);
        Assert.Equal(1, At(2, 2)); // the level's first texel, inside the border
        Assert.Equal(8, At(5, 3)); // its last
        Assert.Equal(4, At(1, 2)); // left of the first: the row's last, as a wrapping read finds it
        Assert.Equal(1, At(6, 2)); // right of the row's end: its first
        Assert.Equal(5, At(2, 1)); // above the first row: the last row
        Assert.Equal(8, At(1, 1)); // the corner beyond: the far corner
        Assert.Equal(1, At(6, 4)); // two rows down wraps twice
    }

    [Theory]
    // picture size, drawn part and its size on screen -> from the pages
    [InlineData(120, 80, 120, 80, 120, 80, true)]
    [InlineData(120, 80, 120, 80, 33, 22, true)]
    [InlineData(120, 80, 120, 80, 17, 12, true)] // shrunk 7 times: the fourth level still holds
    [InlineData(120, 80, 120, 80, 12, 8, false)] // shrunk 10 times: a fifth level the pages lack
    [InlineData(120, 80, 120, 80, 400, 300, true)]
    [InlineData(122, 80, 122, 80, 122, 80, false)] // its second level is not half of the first
    [InlineData(4, 8, 4, 8, 4, 8, false)]
    [InlineData(512, 64, 512, 64, 512, 64, false)] // too large for the pages
    public void Only_pictures_whose_levels_line_up_and_drawn_within_them_come_from_the_pages(int w, int h, float sw, float sh, float dw, float dh, bool paged)
    {
        Assert.Equal(paged, UiPictures.Fits(w, h) && UiPictures.Shallow(new Rectangle(0, 0, sw, sh), dw, dh));
    }

    [DisplayFact]
    public void A_paged_picture_draws_as_from_its_own_texture_and_again_after_it_changes()
    {
        InProcessWindow.Open(64, 64, "ui pictures");
        var target = Raylib.LoadRenderTexture(160, 120);
        try
        {
            var first = Pattern(120, 80, 1);
            var paged = new PTexture(120, 80, (byte[])first.Clone(), "paged");
            // Other pictures placed first, so the one compared is not at the page's corner.
            var others = Enumerable.Range(0, 9).Select(i => new PTexture(48, 32, Pattern(48, 32, 10 + i), "other")).ToList();
            foreach (var o in others) Assert.True(UiPictures.TryGet(o, new Rectangle(0, 0, 48, 32), 48, 32, out _, out _, out _));
            Compare(first, paged);

            // Changed in place: placed again with its new pixels, which the page then draws.
            var second = Pattern(120, 80, 2);
            second.CopyTo(paged.Pixels!, 0);
            paged.MarkChanged();
            Compare(second, paged);

            RaylibResources.UseNearestMip(true);
            Compare(second, paged);
            GC.KeepAlive(others);
        }
        finally
        {
            RaylibResources.UseNearestMip(false);
            Raylib.UnloadRenderTexture(target);
            RaylibResources.UnloadAll();
            InProcessWindow.Close();
        }

        void Compare(byte[] pixels, PTexture paged)
        {
            var own = RaylibResources.Texture(new PTexture(120, 80, (byte[])pixels.Clone(), "own"))!.Value;
            var src = new Rectangle(0, 0, 120, 80);
            // At its own size, shrunk a little, a lot (up to the pages' last level) and grown, at part-pixel places:
            // every level and the reads past the picture's edges.
            foreach (var dest in new[] { new Rectangle(10, 7, 120, 80), new Rectangle(10.3f, 7.6f, 33, 22), new Rectangle(3.5f, 2.25f, 61, 47),
                         new Rectangle(1.1f, 1.7f, 17, 12), new Rectangle(0.5f, 0.5f, 150, 100), new Rectangle(20, 30, 80, 15) })
            {
                Assert.True(UiPictures.TryGet(paged, src, dest.Width, dest.Height, out var page, out var x, out var y));
                var fromPage = Draw(page, new Rectangle(x, y, 120, 80), dest);
                var fromOwn = Draw(own, src, dest);
                var differ = fromPage.Zip(fromOwn).Count(p => p.First != p.Second);
                Assert.True(differ == 0, $"{differ} bytes differ drawn at {dest.X},{dest.Y} {dest.Width}x{dest.Height}");
            }
        }

        byte[] Draw(Texture2D tex, Rectangle src, Rectangle dest)
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexturePro(tex, src, dest, default, 0, Color.White);
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                unsafe { return new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray(); }
            }
            finally { Raylib.UnloadImage(img); }
        }
    }
}
