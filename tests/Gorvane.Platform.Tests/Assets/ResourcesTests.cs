/*
 * Tests how Resources finds texts and pictures, and how Texture reads encoded bytes. Resources is
 * static, so the constructor resets it and points it at a fresh temporary folder holding one text
 * and one picture header; Dispose resets it again and deletes the folder. No test may rely on what
 * another registered.
 */
using Gorvane.Platform.Assets;

namespace Gorvane.Platform.Tests.Assets;

public sealed class ResourcesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("gorvane-res-").FullName;

    public ResourcesTests()
    {
        Resources.Reset();
        Resources.Root = _root;
        Directory.CreateDirectory(Path.Combine(_root, "Langs"));
        File.WriteAllText(Path.Combine(_root, "Langs", "EN.txt"), "Play=Play");
        Directory.CreateDirectory(Path.Combine(_root, "Images"));
        // A 3x2 PNG header is enough for the size.
        File.WriteAllBytes(Path.Combine(_root, "Images", "dot.png"),
            new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 3, 0, 0, 0, 2, 8, 6, 0, 0, 0 });
    }

    public void Dispose()
    {
        Resources.Reset();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// The extension and a leading slash are optional. A missing file gives null, and so does a
    /// path that climbs out of the root with "..", even after entering a real folder first.
    /// </summary>
    [Theory]
    [InlineData("Langs/EN", "Play=Play")]
    [InlineData("Langs/EN.txt", "Play=Play")]
    [InlineData("/Langs/EN", "Play=Play")]
    [InlineData("Langs/FR", null)]
    [InlineData("../outside", null)]
    [InlineData("Langs/../../etc/passwd", null)]
    public void FindsTextsWithOrWithoutExtensionAndNeverOutsideTheFolder(string path, string? expected)
        => Assert.Equal(expected, Resources.LoadText(path));

    [Fact]
    public void RegisteredResourcesWinOverFilesAndPicturesKnowTheirSize()
    {
        // The same name also exists on disk as "Play=Play", so only the registered text can give
        // this result.
        Resources.Register("Langs/EN", "Play=Jouer");
        Assert.Equal("Play=Jouer", Resources.LoadText("Langs/EN"));
        var t = Resources.LoadTexture("Images/dot");
        Assert.NotNull(t);
        Assert.Equal((3, 2), (t!.Width, t.Height));
        Assert.Null(Resources.LoadTexture("Langs/EN.txt"));
    }

    [Fact]
    public void DownloadedPictureBytesBecomeATextureOnlyWhenTheyAreAPicture()
    {
        var png = File.ReadAllBytes(Path.Combine(_root, "Images", "dot.png"));
        var t = Texture.FromEncoded(png, "avatar");
        // The format comes from the bytes, as the name "avatar" has no extension. Other content
        // and empty input give null, not an exception.
        Assert.Equal((3, 2, ".png"), (t!.Width, t.Height, t.EncodedFormat));
        Assert.Null(Texture.FromEncoded(System.Text.Encoding.UTF8.GetBytes("<html>not found</html>")));
        Assert.Null(Texture.FromEncoded(Array.Empty<byte>()));
    }
}
