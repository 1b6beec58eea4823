using System.Numerics;
using Gorvane.board;
using Gorvane.board.art;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.Desktop.Tests;

/// <summary>
/// The board's top drawn as one picture at the fastest level: painted only once a change has settled, painted
/// again for every change that shows, and landing where the surfaces it replaces would be drawn.
/// </summary>
public class FlatPictureTests
{
    public static TheoryData<string, int[], string> Sequences => new()
    {
        // One look: drawn piece by piece while it settles, then painted once and kept.
        { "settles then paints once", new[] { 1, 1, 1, 1, 1, 1 }, "---P==" },
        // A look that changes every frame (a fade) paints nothing until it holds.
        { "a fade paints nothing", new[] { 1, 2, 3, 4, 5, 5, 5, 5 }, "-------P" },
        // Back to a painted look: the picture is good again at once.
        { "a blink back to the painted look", new[] { 1, 1, 1, 1, 2, 1, 1 }, "---P-==" },
        // A new look after painting: never the stale picture, a new one once it holds.
        { "a change after painting", new[] { 1, 1, 1, 1, 2, 2, 2, 2, 2 }, "---P---P=" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_picture_is_painted_once_a_look_has_settled_and_never_shown_stale(string _, int[] signatures, string expected)
    {
        // '-' pieces drawn one by one, 'P' the picture painted and drawn, '=' the painted picture drawn.
        var state = new Render3D.FlatState(signatures[0], 0);
        var seen = "";
        for (var frame = 0; frame < signatures.Length; frame++)
        {
            var shown = state.Decide(signatures[frame], frame, out var paint);
            if (paint) state.MarkPainted();
            seen += !shown ? '-' : paint ? 'P' : '=';
        }
        Assert.Equal(expected, seen);
    }

    [Theory]
    // resolution, window pixels along the most enlarged edge, side kept now (0: none yet) -> side to keep
    [InlineData(2048, 690, 0, 1024)]
    [InlineData(2048, 429, 0, 512)]
    [InlineData(2048, 1024, 0, 1024)]
    [InlineData(2048, 1100, 0, 2048)]
    [InlineData(2048, 9000, 0, 2048)]
    [InlineData(2048, 40, 0, 256)]
    // Grows at once as the view comes nearer.
    [InlineData(2048, 600, 512, 1024)]
    [InlineData(2048, 1500, 512, 2048)]
    // Shrinks only once clear of the step: just under it a small turn back would paint again.
    [InlineData(2048, 500, 1024, 1024)]
    [InlineData(2048, 400, 1024, 512)]
    [InlineData(2048, 100, 2048, 256)]
    // A lowered resolution is kept to at once.
    [InlineData(1024, 300, 2048, 512)]
    public void The_picture_keeps_the_levels_its_view_reads(int resolution, float seen, int current, int expected)
        => Assert.Equal(expected, Render3D.FlatSide(resolution, seen, current));

    [Fact]
    public void Cameras_of_one_frame_agree_on_how_large_the_picture_is_seen()
    {
        var state = new Render3D.FlatState(1, 0);
        // Two cameras a frame: the second one's larger view holds for the rest of the frame and the next.
        Assert.Equal(400, state.Seen(400, 1));
        Assert.Equal(700, state.Seen(700, 1));
        Assert.Equal(700, state.Seen(400, 2));
        Assert.Equal(700, state.Seen(300, 2));
        // Once no camera of the last frame saw it that large, the smaller view counts.
        Assert.Equal(400, state.Seen(400, 3));
        // A frame without the group in between: the old view is forgotten.
        Assert.Equal(200, state.Seen(200, 5));
    }

    public static TheoryData<string, bool> Changes => new()
    {
        { "tile tint", true }, { "tile picture", true }, { "tile hidden", true }, { "tile moved", true },
        { "owner mark shown", true }, { "label text", true }, { "label colour", true }, { "label hidden", true },
        { "light dimmed", true }, { "light turned", true }, { "ambient", true }, { "group moved", true },
        // Pieces standing on the board are drawn on their own: moving one paints nothing.
        { "pawn moved", false }, { "pawn tint", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_signature_follows_what_the_picture_shows_and_nothing_else(string change, bool repaints)
    {
        using var host = new HeadlessHost(320, 180);
        int before = 0, after = 0;
        host.BuildScene("flat", _ =>
        {
            var root = new GameObject("Board");
            var flat = root.AddComponent<FlatPicture>();
            flat.Size = new Vector2(4, 4);
            var tile = MeshRenderer.Create(PrimitiveType.Quad, "Tile", root.Transform, Color.White);
            var mark = MeshRenderer.Create(PrimitiveType.Quad, "Mark", root.Transform, Color.White);
            mark.GameObject.SetActive(false);
            var label = new GameObject("Label", root.Transform).AddComponent<TextMesh>();
            label.Text = "Mill Row";
            flat.Surfaces.Add(tile);
            flat.Surfaces.Add(mark);
            flat.Texts.Add(label);
            var pawn = MeshRenderer.Create(PrimitiveType.Cylinder, "Pawn", root.Transform, Color.White);
            var light = new GameObject("Key").AddComponent<Light>();
            var lights = new List<Light> { light };
            before = Render3D.FlatSignature(flat, lights);
            Action mutate = change switch
            {
                "tile tint" => () => tile.Material.Color = new Color(0.5f, 0.5f, 0.5f),
                "tile picture" => () => tile.Material.MainTexture = new Texture(1, 1, new byte[] { 1, 2, 3, 255 }),
                "tile hidden" => () => tile.GameObject.SetActive(false),
                "tile moved" => () => tile.Transform.LocalPosition = new Vector3(1, 0, 0),
                "owner mark shown" => () => mark.GameObject.SetActive(true),
                "label text" => () => label.Text = "Mill Road",
                "label colour" => () => label.Color = Color.Clear,
                "label hidden" => () => label.Enabled = false,
                "light dimmed" => () => light.Intensity = 0.5f,
                "light turned" => () => light.Transform.EulerAngles = new Vector3(50, 30, 0),
                "ambient" => () => RenderSettings.AmbientLight = new Color(0.1f, 0.1f, 0.1f),
                "group moved" => () => root.Transform.Position = new Vector3(0, 0, 3),
                "pawn moved" => () => pawn.Transform.LocalPosition = new Vector3(1, 0.5f, 1),
                "pawn tint" => () => pawn.Material.Color = Color.Clear,
                _ => throw new ArgumentException(change),
            };
            mutate();
            after = Render3D.FlatSignature(flat, lights);
        });
        RenderSettings.Reset();
        Assert.Equal(repaints, before != after);
    }

    // Where the platform's camera maths puts the middle of each listed square's colour band.
    private static Dictionary<int, Vector2> BandsOnScreen()
    {
        using var host = new HeadlessHost(1280, 720);
        var at = new Dictionary<int, Vector2>();
        host.BuildScene("expect", _ =>
        {
            var board = BoardPreview.Build("regular", "main", 4);
            var cam = Camera.Main!;
            // Land squares clear of the sample players' pawns and the preview's houses.
            var taken = BoardPreview.SamplePlayers(4).Select(p => p.placeIndex).ToHashSet();
            foreach (var s in BoardGeometry.Squares("regular").Where(s => s.Kind == SquareKind.Land && !taken.Contains(s.Index))
                .Where(s => board.housePlaceholders[s.Index].Transform.ChildCount == 0))
            {
                var p = cam.WorldToScreenPoint(board.housePlaceholders[s.Index].Transform.Position);
                at[s.Index] = new Vector2(p.X, p.Y);
            }
        });
        RenderSettings.Reset();
        return at;
    }

    private static PngImage Shot(int quality)
    {
        var file = Path.Combine(Path.GetTempPath(), $"gorvane-flat-{quality}-{Guid.NewGuid():N}.png");
        var (exit, output) = DesktopRun.Run("--scene", "BoardPreview", "--param", "quality=" + quality, "post=off",
            "--screenshot", file, "--frames", "12", "--size", "1280x720");
        Assert.True(exit == 0, $"exit {exit}: {output}");
        var png = PngImage.Load(file);
        File.Delete(file);
        return png;
    }

    [DisplayFact]
    public void The_fastest_levels_picture_puts_every_colour_band_where_the_lit_board_has_it()
    {
        var bands = BandsOnScreen();
        Assert.True(bands.Count >= 8, $"only {bands.Count} free land squares");
        var fastest = Shot(0);
        var lit = Shot(1);
        var strong = 0;
        foreach (var (index, p) in bands)
        {
            var (r, g, b) = fastest[(int)p.X, (int)p.Y];
            var (lr, lg, lb) = lit[(int)p.X, (int)p.Y];
            if (Math.Max(lr, Math.Max(lg, lb)) - Math.Min(lr, Math.Min(lg, lb)) > 50) strong++;
            // A mirrored, turned or shifted picture puts paper or ink where the band is.
            var diff = Math.Max(Math.Abs(r - lr), Math.Max(Math.Abs(g - lg), Math.Abs(b - lb)));
            Assert.True(diff < 45, $"square {index} at {p}: ({r},{g},{b}) at the fastest level, ({lr},{lg},{lb}) lit a pixel at a time");
        }
        // The points are on the bands at all (most bands are strong colours; one group is grey).
        Assert.True(strong >= bands.Count - 3, $"only {strong} of {bands.Count} points are on a strong colour");
    }
}
