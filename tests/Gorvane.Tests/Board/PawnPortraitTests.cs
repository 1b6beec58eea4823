/*
 * Compares painted pawn pictures pixel by pixel and by reference. `PawnPortrait` keeps its
 * pictures between calls, so tests that care about when one is painted reset that store first. The
 * same store has to serve direct calls, pictures painted ahead and the player pictures of
 * `Pictures`.
 */
using Gorvane.board;
using Gorvane.board.art;
using Gorvane.foundation;
using Gorvane.screen.art;

namespace Gorvane.Tests.Board;

/// <summary>The flat pictures of the pawns that the dialogs, panels and choosers show.</summary>
public class PawnPortraitTests
{
    // The share of pixels two pictures differ in, over the whole picture.
    private static double difference(byte[] a, byte[] b)
    {
        // Pixels take four bytes, of which the first three are compared. Their differences are
        // summed and must exceed 60: 20 in each channel is still equal, 21 in one of them tips it.
        var differ = 0;
        for (var i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 60) differ++;
        return differ / (a.Length / 4.0);
    }

    [Fact]
    public void Every_catalogue_pawn_has_a_picture_of_its_own_model()
    {
        using var h = new BoardHarness();
        var pictures = PawnArt.Catalogue.Append("default_yellow").ToDictionary(k => k, k => PawnPortrait.paint(k)!.Pixels!);
        // The ordinal comparison takes each pair once and leaves out a picture against itself.
        foreach (var a in pictures)
            foreach (var b in pictures.Where(b => string.CompareOrdinal(a.Key, b.Key) < 0))
                Assert.True(difference(a.Value, b.Value) > 0.03, a.Key + " and " + b.Key + " look alike");
    }

    [Fact]
    public void A_pawn_picture_painted_ahead_is_the_one_painted_when_asked_for()
    {
        using var h = new BoardHarness();
        PawnPortrait.resetForTest();
        // Copied before the reset, so that the comparison is between two separate paintings.
        var asked = PawnPortrait.paint("horse", 48)!.Pixels!.ToArray();
        PawnPortrait.resetForTest();
        PawnPortrait.paintAhead(new[] { "horse", "default_blue" }, 48);
        // Waits for the pool's picture if it is still in the making.
        var ahead = PawnPortrait.paint("horse", 48)!;
        Assert.Equal(asked, ahead.Pixels);
        // The same object, not just equal pixels: a second request must not paint again.
        Assert.Same(ahead, PawnPortrait.paint("horse", 48));
        PawnPortrait.resetForTest();
    }

    [Fact]
    public void A_players_pawn_picture_is_the_chosen_pawns_own()
    {
        using var h = new BoardHarness();
        Pictures.resetForTest();
        var ball = Pictures.pawn(new PlayerVO { pawnID = "ball", colorID = "red" });
        // Without a pawn ID the picture falls back to the pawn of the player's colour.
        var red = Pictures.pawn(new PlayerVO { pawnID = "", colorID = "red" });
        Assert.Same(PawnPortrait.paint("ball"), ball.Texture);
        Assert.True(difference(ball.Texture.Pixels!, red.Texture.Pixels!) > 0.03);
    }
}
