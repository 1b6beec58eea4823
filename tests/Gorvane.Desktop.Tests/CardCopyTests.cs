using Raylib_cs;
using PTexture = Gorvane.Platform.Assets.Texture;

namespace Gorvane.Desktop.Tests;

/// <summary>
/// A painted picture lets its pixels go once the card holds it, and gives them back exactly when asked: in this
/// process, in a hidden window of its own.
/// </summary>
[Collection(Window.CardCopies)]
public class CardCopyTests
{
    // Odd sizes and a different value in every byte, alpha included: a row padded, a channel swapped or a
    // picture read upside down shows as a difference.
    private static byte[] Pattern(int w, int h, int seed)
    {
        var px = new byte[w * h * 4];
        for (var i = 0; i < px.Length; i++) px[i] = (byte)(i * 7 + seed + i / 251);
        return px;
    }

    [DisplayFact]
    public void Uploaded_pixels_are_released_read_back_exactly_and_restored_when_the_window_closes()
    {
        InProcessWindow.Open(64, 64, "card copies");
        try
        {
            var wide = Pattern(37, 23, 1);
            var tall = Pattern(5, 61, 2);
            var t = new PTexture(37, 23, (byte[])wide.Clone(), "wide");
            var u = new PTexture(5, 61, (byte[])tall.Clone(), "tall");
            Assert.NotNull(RaylibResources.Texture(t));
            Assert.NotNull(RaylibResources.Texture(u));
            Assert.Null(t.Pixels);
            Assert.True(t.PixelsReleased);
            Assert.Equal(wide, t.ReadPixels());
            Assert.Equal(tall, u.ReadPixels());
            // The card answers only its own thread; elsewhere the reader gets nothing rather than a crash.
            byte[]? offThread = wide;
            var other = new Thread(() => offThread = t.ReadPixels());
            other.Start();
            Assert.True(other.Join(TimeSpan.FromSeconds(30)));
            Assert.Null(offThread);

            // A picture that changed once may change again: its pixels stay for the next upload.
            var changing = new PTexture(4, 4, Pattern(4, 4, 3), "changing");
            changing.MarkChanged();
            Assert.NotNull(RaylibResources.Texture(changing));
            Assert.NotNull(changing.Pixels);
            Assert.False(changing.PixelsReleased);

            RaylibResources.UnloadAll();
            Assert.Equal(wide, t.Pixels);
            Assert.Equal(tall, u.Pixels);
            Assert.False(t.PixelsReleased);
            GC.KeepAlive(changing);
        }
        finally
        {
            RaylibResources.UnloadAll();
            InProcessWindow.Close();
        }
    }
}
