using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.TextShaping;
using Gorvane.Platform.Tests.Ui;
using Gorvane.Platform.Ui;
using Gorvane.Platform.Ui.Fonts;

namespace Gorvane.Platform.Tests.TextShaping;

/// <summary>Runs only where fontconfig finds the Arabic and Devanagari system faces (CI installs them).</summary>
public sealed class ScriptFontFactAttribute : FactAttribute
{
    public ScriptFontFactAttribute()
    {
        var lib = new FontLibrary();
        if (lib.FaceFor(0x0628, null, false)?.HasGlyph(0x0628) != true || lib.FaceFor(0x0915, null, false)?.HasGlyph(0x0915) != true)
            Skip = "no Arabic or Devanagari system font (install fonts-noto-core)";
    }
}

public class ShapingTests
{
    private static readonly FontLibrary Lib = new();
    private static readonly FontMetrics Metrics = new(Lib);

    private static TextStyle Style(float size = 20) => new(null, size, false, Color.White, TextAnchor.UpperLeft, false, false, 1f);

    private static TextLayoutResult Lay(string text) => TextLayout.Layout(text, Style(), new Vector2(2000, 100), Metrics);

    private static int[] HarfBuzzIds(string text, bool rtl)
    {
        var face = Lib.FaceFor(text[0], null, false)!;
        return ShapingFace.For(face)!.Shape(text, 0, text.Length, rtl).Select(g => g.GlyphId).ToArray();
    }

    [ScriptFontFact]
    public void ArabicWordTakesTheFontsJoinedForms()
    {
        const string salam = "\u0633\u0644\u0627\u0645"; // seen, lam, alef, meem
        var face = Lib.FaceFor(0x0633, null, false)!;
        var ids = Lay(salam).Glyphs.Select(g => g.GlyphId).ToArray();
        Assert.Equal(HarfBuzzIds(salam, rtl: true), ids);
        // Drawn from the left: meem first, seen (initial form, not the letter's own glyph) last.
        Assert.NotEqual(face.GlyphIndex(0x0633), ids[^1]);
        Assert.DoesNotContain(face.GlyphIndex(0x0633), ids);
        var glyphs = Lay(salam).Glyphs;
        Assert.Equal(0x0645, glyphs[0].Codepoint);
        Assert.True(glyphs[0].X < glyphs[^1].X);
    }

    [ScriptFontFact]
    public void HindiConjunctAndVowelSignAreShaped()
    {
        const string kshi = "\u0915\u094D\u0937\u093F"; // ka virama ssa + vowel sign i: the conjunct kssa with i before it
        var face = Lib.FaceFor(0x0915, null, false)!;
        var r = Lay(kshi);
        var ids = r.Glyphs.Select(g => g.GlyphId).ToArray();
        Assert.Equal(HarfBuzzIds(kshi, rtl: false), ids);
        Assert.True(ids.Length < kshi.Length);
        Assert.DoesNotContain(face.GlyphIndex(0x0915), ids);
        // The syllable is one unit: every glyph belongs to its first letter.
        Assert.All(r.Glyphs, g => Assert.Equal(0, g.Index));
        // One cluster for the caret: no stop inside the conjunct.
        var map = CaretMap.For(kshi, Style(), Metrics);
        Assert.Equal(new[] { 0, 4 }, Enumerable.Range(0, 5).Where(map.IsStop).ToArray());
    }

    [ScriptFontFact]
    public void MixedArabicNumbersAndLatinAreInReadingOrder()
    {
        // "Pay 150 to Ali" in an Arabic sentence: the Arabic reads from the right, 150 and Latin from the left.
        const string text = "\u0627\u062F\u0641\u0639 150 \u0625\u0644\u0649 Ali";
        var glyphs = Lay(text).Glyphs;
        float XOf(int cp) => glyphs.First(g => g.Codepoint == cp).X;
        Assert.True(XOf('A') < XOf('l') && XOf('l') < XOf('i'));
        Assert.True(XOf('1') < XOf('5') && XOf('5') < XOf('0'));
        // Logical order right to left: the first word rightmost, then 150, then the second word, then "Ali".
        Assert.True(XOf(0x0627) > XOf('1'));
        Assert.True(XOf('1') > XOf(0x0625));
        Assert.True(XOf(0x0625) > XOf('A'));
    }

    [ScriptFontFact]
    public void CaretStepsByWhatIsSeenInArabic()
    {
        const string text = "\u0628\u0627\u0628"; // baa alef baa, right to left
        var map = CaretMap.For(text, Style(), Metrics);
        // Index 0 is the right edge; pressing Left goes forward through the word.
        Assert.True(map.XOf(0) > map.XOf(3));
        Assert.Equal(1, map.Step(0, -1));
        Assert.Equal(0, map.Step(1, +1));
        Assert.Equal(0, map.Step(0, +1));
        var (from, to) = map.Extent(0, 1);
        Assert.True(from < to && to <= map.Width + 0.01f);
    }

    [Fact]
    public void RasteriserCoversTheInsideOfASquareOnly()
    {
        var square = new List<List<(float X, float Y)>> { new() { (0, 0), (10, 0), (10, 10), (0, 10) } };
        var b = GlyphRaster.Rasterize(square, 1f);
        Assert.Equal(-1, b.Left);
        Assert.Equal(11, b.Top);
        int At(int x, int y) => b.Alpha[(b.Top - y - 1) * b.Width + (x - b.Left)];
        Assert.Equal(255, At(5, 5));
        Assert.Equal(0, At(-1, 5));
        Assert.Equal(0, At(5, 10));
    }
}

public class RightToLeftInputFieldTests
{
    [Fact]
    public void ArabicTypedIntoAFieldIsDrawnRightToLeftAndTheArrowsMoveAsItIsSeen()
    {
        InputField? f = null;
        using var s = new UiTestScene(root =>
        {
            f = Widgets.InputField(root, "Name", "");
            f.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 44), Vector2.Zero);
        });
        s.Host.Click("Canvas/Name");
        s.Host.Type("\u0633\u0644\u0627\u0645 12"); // salam 12
        var drawn = f!.TextComponent!.Layout.Glyphs.Select(g => (char)g.Codepoint);
        Assert.Equal("12\u0645\u0627\u0644\u0633", string.Concat(drawn));
        // The first letter is drawn at the right; the caret after "12" stands left of the Arabic word.
        Assert.True(f.CaretX(0) > f.CaretX(4));
        s.Host.Key(UiKey.Home);
        // From the start (right edge of the word) Left walks forward through it.
        s.Host.Key(UiKey.Left);
        Assert.Equal(1, f.CaretPosition);
        s.Host.Key(UiKey.Left, shift: true);
        Assert.Equal("\u0644", f.SelectedText);
        s.Host.Key(UiKey.Right);
        Assert.Equal(1, f.CaretPosition);
    }
}
