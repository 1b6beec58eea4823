using System.Numerics;
using Gorvane.Platform.TextShaping;
using Gorvane.Platform.Ui;
using Raylib_cs;
using PColor = Gorvane.Platform.Core.Color;

namespace Gorvane.Desktop.Tests;

/// <summary>
/// A white label kept in one channel on the card draws exactly as its full-colour picture did: tinted, blended
/// over what lies under it, at its own size and seen smaller (its mipmaps). In this process, in a hidden window.
/// </summary>
[Collection(Window.CardCopies)]
public class LabelPictureTests
{
    // Overlapping glyphs of uneven coverage, one scaled between its pixels, on an odd width: a swapped channel,
    // a row of the wrong length or a level of the wrong size shows as a difference.
    private static LabelRaster.Job Job(bool white)
    {
        var a = new GlyphBitmap(9, 11, 0, 11, Enumerable.Range(0, 99).Select(i => (byte)(i * 37 % 256)).ToArray());
        var b = new GlyphBitmap(7, 5, 0, 5, Enumerable.Range(0, 35).Select(i => (byte)(255 - i * 5)).ToArray());
        var glyphs = new[]
        {
            new PlacedGlyph(1, 0, 13, 10, PColor.White, null, false),
            new PlacedGlyph(2, 6, 15, 10, PColor.White, null, false),
            new PlacedGlyph(1, 19, 14, 10, PColor.White, null, false),
        };
        return new LabelRaster.Job
        {
            Width = 37, Height = 19, Glyphs = glyphs, White = white,
            Bitmaps = new (GlyphBitmap, float)?[] { (a, 1f), (b, 1.5f), (a, 0.75f) },
        };
    }

    private static byte[] Drawn(Texture2D label, Rectangle where, Color tint)
    {
        var target = Raylib.LoadRenderTexture(96, 64);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(40, 90, 160, 255));
            Raylib.DrawTexturePro(label, new Rectangle(0, 0, label.Width, label.Height), where, Vector2.Zero, 0, tint);
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(target.Texture);
            var file = Path.Combine(Path.GetTempPath(), $"gorvane-label-{Guid.NewGuid():N}.png");
            try
            {
                Raylib.ExportImage(img, file);
                var png = PngImage.Load(file);
                var pixels = new List<byte>();
                for (var y = 0; y < png.Height; y++)
                    for (var x = 0; x < png.Width; x++)
                    {
                        var (r, g, b) = png[x, y];
                        pixels.AddRange(new[] { r, g, b });
                    }
                return pixels.ToArray();
            }
            finally
            {
                Raylib.UnloadImage(img);
                File.Delete(file);
            }
        }
        finally { Raylib.UnloadRenderTexture(target); }
    }

    [DisplayFact]
    public void A_white_label_in_one_channel_draws_as_its_full_colour_picture()
    {
        InProcessWindow.Open(64, 64, "label pictures");
        var textures = new List<Texture2D>();
        try
        {
            var rgba = Job(white: false);
            var alpha = Job(white: true);
            LabelRaster.Paint(new[] { rgba, alpha });
            Assert.Equal(MipChain.Size(37, 19, 1), alpha.Chain!.Length);
            var full = LabelRaster.Upload(rgba);
            var one = LabelRaster.Upload(alpha);
            textures.Add(full);
            textures.Add(one);
            Assert.Equal(PixelFormat.UncompressedGrayscale, one.Format);
            Assert.Equal(LabelRaster.CardBytes(full) / 4, LabelRaster.CardBytes(one));

            var cases = new (Rectangle Where, Color Tint)[]
            {
                (new Rectangle(3, 5, 37, 19), Color.White),
                (new Rectangle(3, 5, 74, 38), new Color(200, 30, 60, 255)),
                // Seen at a quarter and less: the mipmaps are read.
                (new Rectangle(50, 40, 9, 5), new Color(250, 220, 90, 200)),
                (new Rectangle(60, 10, 17, 9), Color.Black),
            };
            foreach (var (where, tint) in cases)
            {
                var expected = Drawn(full, where, tint);
                var got = Drawn(one, where, tint);
                Assert.Equal(expected, got);
                // The label shows at all: some pixels are not the background.
                var background = Drawn(full, new Rectangle(0, 0, 0, 0), tint);
                Assert.NotEqual(background, got);
            }
        }
        finally
        {
            foreach (var t in textures) Raylib.UnloadTexture(t);
            InProcessWindow.Close();
        }
    }
}
