using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.Platform.Ui.Fonts;

namespace Gorvane.Platform.Tests.Ui;

/// <summary>Runs only where the system has a font with the money sign (CI installs them).</summary>
public sealed class SystemFontFactAttribute : FactAttribute
{
    public SystemFontFactAttribute()
    {
        if (new FontLibrary().FaceFor(0x03FA, null, false)?.HasGlyph(0x03FA) != true)
            Skip = "no system font with U+03FA found through fontconfig (install fonts-dejavu-core or fonts-noto-core)";
    }
}

public class TextLayoutTests
{
    private static TextStyle Style(float size = 10, TextAnchor align = TextAnchor.UpperLeft, bool wrap = true)
        => new(null, size, false, Color.White, align, wrap, true, 1f);

    private static string Lines(TextLayoutResult r, string text)
    {
        // Rebuild each line from glyph baselines to see where the breaks fell.
        return string.Join("|", r.Glyphs.GroupBy(g => g.Baseline).Select(g => string.Concat(g.Select(x => char.ConvertFromUtf32(x.Codepoint)))));
    }

    [Theory]
    [InlineData("Roll the dice now", 40, "Rollthe|dice|now")]
    [InlineData("Roll the dice now", 60, "Rollthedice|now")]
    [InlineData("Roll the dice now", 1000, "Rollthedicenow")]
    [InlineData("Supercalifragilistic", 50, "Supercalif|ragilistic")]
    [InlineData("一二三四五六", 25, "一二|三四|五六")]
    [InlineData("line one\nline two", 1000, "lineone|linetwo")]
    public void WrapsAtSpacesOrAnywhereInCjkAndLongWords(string text, float width, string expected)
    {
        var r = TextLayout.Layout(text, Style(), new Vector2(width, 1000), FixedMetrics.Instance);
        Assert.Equal(expected, Lines(r, text));
        Assert.All(r.LineWidths, w => Assert.True(w <= width + 0.01f));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 39, 44)]
    [InlineData(TextAnchor.LowerRight, 78, 88)]
    public void AlignsInsideTheBox(TextAnchor align, float x, float top)
    {
        // "ab" is 2 x 5.5 = 11 wide and one 12-high line in a 89 x 100 box.
        var r = TextLayout.Layout("ab", Style(align: align), new Vector2(89, 100), FixedMetrics.Instance);
        Assert.Equal(x, r.Glyphs[0].X, 2);
        Assert.Equal(top + 9.5f, r.Glyphs[0].Baseline, 2);
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        var box = new Vector2(200, 40);
        var r = TextLayout.Layout("Bankrupt!", Style(wrap: false), box, FixedMetrics.Instance, (10, 60));
        Assert.True(r.Fits);
        Assert.True(r.Size.X <= 200 && r.Size.Y <= 40);
        var bigger = TextLayout.Layout("Bankrupt!", Style(r.FontSize + 1, wrap: false), box, FixedMetrics.Instance);
        Assert.False(bigger.Fits);
        var tooLong = TextLayout.Layout(new string('W', 80), Style(wrap: false), box, FixedMetrics.Instance, (10, 60));
        Assert.Equal(10, tooLong.FontSize);
        Assert.False(tooLong.Fits);
    }

    [Fact]
    public void ColourTagsColourTheirSpanAndUnknownTagsStayAsText()
    {
        var r = TextLayout.Layout("Pay <color=#FF0000>Ϻ 1500</color> <b>now</b> <i>x</i> <u>", Style(), new Vector2(1000, 100), FixedMetrics.Instance);
        var text = string.Concat(r.Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint)));
        Assert.Equal("PayϺ1500nowx<u>", text);
        Assert.Equal(Color.Hex("#FF0000"), r.Glyphs.Single(g => g.Codepoint == 0x03FA).Color);
        Assert.Equal(Color.White, r.Glyphs[0].Color);
        Assert.True(r.Glyphs.Single(g => g.Codepoint == 'n').Bold);
        Assert.Equal("Pay Ϻ 1500 now <u>", TextLayout.StripTags("Pay <color=#FF0000>Ϻ 1500</color> <b>now</b> <u>"));
    }

    [Fact]
    public void RightToLeftRunsAreDrawnRightToLeftWithoutAFace()
    {
        // Without fonts each letter stands for itself; the Arabic word still reads from the right, the number from the left.
        var r = TextLayout.Layout("\u0633\u0644\u0645 12", Style(), new Vector2(1000, 100), FixedMetrics.Instance);
        Assert.Equal(new[] { '1', '2', '\u0645', '\u0644', '\u0633' }, r.Glyphs.Select(g => (char)g.Codepoint).ToArray());
        Assert.True(r.Glyphs[0].X < r.Glyphs[4].X);
    }

    [Theory]
    // The game's own text in a right-to-left interface reads from the right even when it starts with a name,
    // and starts at the right edge; what players type keeps its first letter's direction and its place.
    // (Glyphs carry their logical character: the brackets at a right-to-left level are drawn mirrored.)
    [InlineData(TextDirection.Interface, "\u0628 )Sam 2(", true)]
    [InlineData(TextDirection.FirstStrong, "(Sam 2) \u0628", false)]
    public void A_right_to_left_interface_lays_its_own_texts_out_from_the_right(TextDirection direction, string drawn, bool fromTheRight)
    {
        TextLayout.InterfaceRightToLeft = true;
        try
        {
            var r = TextLayout.Layout("(Sam 2) \u0628", Style() with { Direction = direction }, new Vector2(1000, 100), FixedMetrics.Instance);
            Assert.Equal(drawn.Replace(" ", ""), string.Concat(r.Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint))));
            Assert.Equal(fromTheRight ? 1000 - r.Size.X : 0, r.Glyphs[0].X, 1);
        }
        finally { TextLayout.InterfaceRightToLeft = false; }
    }

    [SystemFontFact]
    public void MoneySignIsMeasuredWithARealGlyphFromASystemFont()
    {
        var lib = new FontLibrary();
        var face = lib.FaceFor(0x03FA, null, false)!;
        Assert.True(face.HasGlyph(0x03FA));
        var m = new FontMetrics(lib);
        var sign = m.Advance(0x03FA, null, false, 32);
        Assert.InRange(sign, 8, 40);
        var size = TextLayout.Measure("Ϻ 1500", Style(32), m);
        Assert.True(size.X > sign + 3 * m.Advance('0', null, false, 32));
        Assert.InRange(size.Y, 32, 60);
        // Chinese, Arabic and Devanagari find their own faces.
        Assert.True(lib.FaceFor('中', null, false)!.HasGlyph('中'));
        Assert.True(lib.FaceFor(0x0644, null, false)!.HasGlyph(0x0644));
        Assert.True(lib.FaceFor(0x0915, null, false)!.HasGlyph(0x0915));
    }

    // Per character: A = Noto Sans Arabic, D = Noto Sans Devanagari, L = Noto Sans, . = drawn inside another's cluster.
    [SystemFontTheory]
    [InlineData("مرحبا، سام!", "AAAAAAAAAAA")]
    [InlineData("اللاعب 2: 75%", "AAAAAAAAAAAAL")]
    [InlineData("(مرحبا)", "LAAAAAL")] // the Arabic face has no brackets or percent sign
    [InlineData("Sam (Pro) فاز", "LLLLLLLLLLAAA")]
    [InlineData("فاز Sam (Pro)", "AAALLLLLLLLLL")]
    [InlineData("नमस्ते, दुनिया 75%!", "DDDDDDDDDDDDDDDDDDD")]
    [InlineData("Hello, world 75%", "LLLLLLLLLLLLLLLL")]
    public void Arabic_and_devanagari_take_their_own_face_with_the_neutrals_inside_their_runs(string text, string expected)
    {
        var lib = new FontLibrary();
        if (lib.Face("Noto Sans Arabic", false)?.HasGlyph(0x0644) != true || lib.Face("Noto Sans Devanagari", false)?.HasGlyph(0x0915) != true)
            return;
        var r = TextLayout.Layout(text, Style(20, wrap: false), new Vector2(2000, 100), new FontMetrics(lib));
        var got = new char[expected.Length];
        Array.Fill(got, '.');
        foreach (var g in r.Glyphs)
            got[g.Index] = System.IO.Path.GetFileName(g.Face?.Path ?? "") switch
            {
                var f when f.StartsWith("NotoSansArabic") => 'A',
                var f when f.StartsWith("NotoSansDevanagari") => 'D',
                var f when f.StartsWith("NotoSans-") => 'L',
                var f => '?',
            };
        var want = new string(expected.Select((c, k) => got[k] == '.' ? '.' : c).ToArray());
        Assert.Equal(want, new string(got));
    }
}

/// <summary>A theory that runs only where the system has a font with the money sign (CI installs them).</summary>
public sealed class SystemFontTheoryAttribute : TheoryAttribute
{
    public SystemFontTheoryAttribute()
    {
        if (new FontLibrary().FaceFor(0x03FA, null, false)?.HasGlyph(0x03FA) != true)
            Skip = "no system font with U+03FA found through fontconfig (install fonts-dejavu-core or fonts-noto-core)";
    }
}
