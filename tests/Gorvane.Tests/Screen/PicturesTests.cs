/*
 * Checks how Pictures keeps what it has painted: one painting per path, shared by those who ask at
 * once, and none kept after a failure. The tests put their own painter into the static hook
 * Pictures.pawnPicture and count its calls. Hook and store are static, so the constructor empties
 * the store and Dispose restores the hook and empties it again.
 */
using Gorvane.Platform.Assets;
using Gorvane.screen.art;

namespace Gorvane.Tests.GameScreen;

/// <summary>The dialogs' small pictures, painted once each and side by side.</summary>
public sealed class PicturesTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor and the test body, so this holds the painter
    /// that was there before a test replaced it.
    /// </summary>
    private readonly Func<string, Texture?>? installed = Pictures.pawnPicture;

    public PicturesTests() => Pictures.resetForTest();

    public void Dispose()
    {
        Pictures.pawnPicture = installed;
        Pictures.resetForTest();
    }

    /// <summary>
    /// A new texture per call, so that Assert.Same can tell a shared picture from one painted
    /// twice.
    /// </summary>
    private static Texture Pixel() => new(1, 1, new byte[] { 1, 2, 3, 255 });

    [Fact]
    public void A_picture_in_the_making_holds_back_only_those_who_ask_for_it()
    {
        using var gate = new ManualResetEventSlim();
        var calls = 0;
        Pictures.pawnPicture = _ =>
        {
            Interlocked.Increment(ref calls);
            // Holds the painter inside its work until the gate opens; the time limit keeps a
            // broken test from hanging.
            gate.Wait(TimeSpan.FromSeconds(30));
            return Pixel();
        };
        try
        {
            var first = Task.Run(() => Pictures.get("Images/pawns/ball"));
            // The second request may start only when the first is known to be painting, or the two
            // could swap roles.
            Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref calls) == 1, TimeSpan.FromSeconds(30)));
            var second = Task.Run(() => Pictures.get("Images/pawns/ball"));
            // Another picture is painted meanwhile, not after.
            Assert.True(Task.Run(() => Pictures.get("Images/panels/lamp")).Wait(TimeSpan.FromSeconds(30)));
            Assert.False(second.IsCompleted);
            gate.Set();
            Assert.True(Task.WaitAll(new Task[] { first, second }, TimeSpan.FromSeconds(30)));
            Assert.Same(first.Result, second.Result);
            Assert.Equal(1, calls);
        }
        finally { gate.Set(); }
    }

    [Fact]
    public void A_picture_whose_painting_failed_is_painted_again_when_next_asked_for()
    {
        var calls = 0;
        // Fails on call 1 and paints from call 2 on, so a remembered failure would show up at the
        // next get.
        Pictures.pawnPicture = _ => ++calls == 1 ? throw new InvalidOperationException("no model") : Pixel();
        Assert.Throws<InvalidOperationException>(() => Pictures.get("Images/pawns/ball"));
        Assert.Equal(1, Pictures.get("Images/pawns/ball").Texture.Width);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Painting_ahead_leaves_the_pawns_to_the_board_and_paints_the_rest()
    {
        var calls = 0;
        Pictures.pawnPicture = _ => { Interlocked.Increment(ref calls); return Pixel(); };
        // The path given twice must not upset the run, and the pawn path must be passed over.
        Assert.True(Pictures.paintAhead(new[] { "Images/pawns/ball", "Images/panels/lamp", "Images/panels/lamp" }).Wait(TimeSpan.FromSeconds(30)));
        // Pawns are drawn from scene objects, of the main thread only.
        Assert.Equal(0, calls);
        Assert.Equal("Images/panels/lamp", Pictures.get("Images/panels/lamp").Name);
    }
}
