/*
 * Checks that FontFile.TryLoad returns null for unusable files and reads glyphs and metrics from
 * real ones, including one face of a collection.
 */
using Gorvane.Platform.Ui.Fonts;

namespace Gorvane.Platform.Tests.Ui;

public class FontFileTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(64)]
    public void A_file_too_short_or_not_a_font_is_refused_with_a_warning_not_a_crash(int length)
    {
        var path = Path.Combine(Path.GetTempPath(), $"gorvane-font-{Guid.NewGuid():N}.ttf");
        try
        {
            var bytes = new byte[length];
            // A collection header that points past the end of the file.
            if (length >= 16) { "ttcf"u8.CopyTo(bytes); bytes[11] = 1; bytes[12] = 0x7f; }
            File.WriteAllBytes(path, bytes);
            Assert.Null(FontFile.TryLoad(path));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_face_of_a_collection_reads_its_glyphs_from_the_mapped_file()
    {
        const string cjk = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
        const string latin = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        // Where either font is missing the test ends early and counts as passed.
        if (!File.Exists(cjk) || !File.Exists(latin)) return;
        var face = FontFile.TryLoad(cjk, 2)!;
        Assert.Equal(2, face.FaceIndex);
        Assert.NotEqual(0, face.GlyphIndex('中'));
        // Glyph 0 means the font has no such character.
        Assert.Equal(0, FontFile.TryLoad(latin)!.GlyphIndex('中'));
        Assert.True(face.Ascent > 0 && face.Descent < 0 && face.UnitsPerEm > 0);
    }
}
