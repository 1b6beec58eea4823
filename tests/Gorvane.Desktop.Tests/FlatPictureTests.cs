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

    private static readonly object Tile = new(), Mark = new(), Label = new();

    private static Render3D.FlatLook Look(int frame = 1, int size = 256, params (object Member, int Look, PixelBox Box)[] members)
    {
        var look = new Render3D.FlatLook(frame, size, size);
        foreach (var (m, l, b) in members) look.Members[m] = (l, b);
        return look;
    }

    private static readonly PixelBox TileBox = new(0, 0, 64, 64), MarkBox = new(100, 10, 120, 20), LabelBox = new(30, 200, 60, 210);

    private static PixelBox[] Boxes(params PixelBox[] boxes) => boxes;

    private static readonly Dictionary<string, (Render3D.FlatLook? Before, Render3D.FlatLook Now, PixelBox[]? Expected)> RepaintCases = new()
    {
        ["no picture yet: all of it"] = (null, Look(members: (Tile, 1, TileBox)), null),
        ["nothing changed: none"] = (Look(members: (Tile, 1, TileBox)), Look(members: (Tile, 1, TileBox)), Boxes()),
        // An owner's mark appearing: its own pixels and a margin, not the tile beside it.
        ["a mark shown"] = (Look(members: new[] { (Tile, 1, TileBox), (Mark, 1, PixelBox.Empty) }),
            Look(members: new[] { (Tile, 1, TileBox), (Mark, 2, MarkBox) }), Boxes(new PixelBox(98, 8, 122, 22))),
        // A hidden label leaves its old pixels to be painted over.
        ["a label hidden"] = (Look(members: new[] { (Tile, 1, TileBox), (Label, 1, LabelBox) }),
            Look(members: new[] { (Tile, 1, TileBox), (Label, 2, PixelBox.Empty) }), Boxes(new PixelBox(28, 198, 62, 212))),
        // A moved member: where it was and where it is, one box where they overlap.
        ["a mark moved apart"] = (Look(members: new[] { (Mark, 1, MarkBox) }), Look(members: new[] { (Mark, 1, new PixelBox(100, 40, 120, 50)) }),
            Boxes(new PixelBox(98, 8, 122, 22), new PixelBox(98, 38, 122, 52))),
        ["a mark moved a little"] = (Look(members: new[] { (Mark, 1, MarkBox) }), Look(members: new[] { (Mark, 1, new PixelBox(104, 14, 124, 24)) }),
            Boxes(new PixelBox(98, 8, 126, 26))),
        // Changes far apart stay apart (the margin stops at the picture's edge).
        ["a tile and a label"] = (Look(members: new[] { (Tile, 1, TileBox), (Label, 1, LabelBox) }),
            Look(members: new[] { (Tile, 2, TileBox), (Label, 2, LabelBox) }), Boxes(new PixelBox(0, 0, 66, 66), new PixelBox(28, 198, 62, 212))),
        ["another frame or lights: all"] = (Look(1, members: (Tile, 1, TileBox)), Look(2, members: (Tile, 1, TileBox)), null),
        ["another size: all"] = (Look(size: 256, members: (Tile, 1, TileBox)), Look(size: 512, members: (Tile, 1, TileBox)), null),
        ["a member added: all"] = (Look(members: (Tile, 1, TileBox)), Look(members: new[] { (Tile, 1, TileBox), (Mark, 1, MarkBox) }), null),
        ["a member swapped: all"] = (Look(members: (Tile, 1, TileBox)), Look(members: (Mark, 1, TileBox)), null),
        ["most of the picture: all"] = (Look(members: (Tile, 1, new PixelBox(0, 0, 200, 200))), Look(members: (Tile, 2, new PixelBox(0, 0, 200, 200))), null),
    };

    public static TheoryData<string> Repaints => new(RepaintCases.Keys);

    [Theory]
    [MemberData(nameof(Repaints))]
    public void A_change_repaints_the_old_and_new_pixels_of_what_changed_or_all_where_it_must(string change)
    {
        var (before, now, expected) = RepaintCases[change];
        Assert.Equal(expected, Render3D.FlatLook.Changed(before, now)?.ToArray());
    }

    [Theory]
    [InlineData(new[] { 98, 8, 122, 22 }, 256, 256, new[] { 49, 4, 61, 11 })]
    // Odd edges widen to every pixel of the next level that reads one of them.
    [InlineData(new[] { 99, 9, 121, 23 }, 256, 256, new[] { 49, 4, 61, 12 })]
    // Clipped to the smaller level; a side of 1 stays 1.
    [InlineData(new[] { 0, 0, 3, 1 }, 3, 1, new[] { 0, 0, 1, 1 })]
    [InlineData(new[] { 2046, 0, 2048, 2 }, 2048, 2048, new[] { 1023, 0, 1024, 1 })]
    public void The_repainted_pixels_of_each_smaller_level_cover_every_pixel_that_reads_them(int[] box, int width, int height, int[] expected)
        => Assert.Equal(new PixelBox(expected[0], expected[1], expected[2], expected[3]), new PixelBox(box[0], box[1], box[2], box[3]).Halved(width, height));

    [Theory]
    // box, block side, picture size -> whole blocks round it: a kept smaller level reads only painted pixels
    [InlineData(new[] { 98, 8, 122, 22 }, 2, 256, new[] { 98, 8, 122, 22 })]
    [InlineData(new[] { 99, 9, 121, 23 }, 2, 256, new[] { 98, 8, 122, 24 })]
    [InlineData(new[] { 99, 9, 121, 23 }, 4, 256, new[] { 96, 8, 124, 24 })]
    // The picture's edge bounds the last block.
    [InlineData(new[] { 250, 0, 255, 3 }, 8, 255, new[] { 248, 0, 255, 8 })]
    public void A_repainted_box_grows_to_whole_blocks_of_the_kept_level(int[] box, int block, int size, int[] expected)
        => Assert.Equal(new PixelBox(expected[0], expected[1], expected[2], expected[3]), new PixelBox(box[0], box[1], box[2], box[3]).Aligned(block, size, size));

    [Theory]
    // Inside, at the picture's corner, and a lone pixel at the far edge.
    [InlineData(3, 2, 9, 7)]
    [InlineData(0, 0, 4, 3)]
    [InlineData(15, 7, 16, 8)]
    public void A_repainted_regions_smaller_level_is_the_mean_of_the_texels_above_it_as_the_whole_chain_has_it(int x0, int y0, int x1, int y1)
    {
        const int w = 32, h = 16;
        var rng = new Random(7);
        var level0 = new byte[w * h * 4];
        rng.NextBytes(level0);
        var chain = MipChain.Build(level0, w, h);
        var region = new PixelBox(x0, y0, x1, y1);
        // Only the texels the region reads are handed over, as they are read back from the card.
        var (sx0, sx1, sy0, sy1) = (Math.Max(0, 2 * x0 - 1), Math.Min(w, 2 * x1 + 1), Math.Max(0, 2 * y0 - 1), Math.Min(h, 2 * y1 + 1));
        var src = new byte[(sx1 - sx0) * (sy1 - sy0) * 4];
        for (var y = sy0; y < sy1; y++)
            Buffer.BlockCopy(level0, (y * w + sx0) * 4, src, (y - sy0) * (sx1 - sx0) * 4, (sx1 - sx0) * 4);
        var made = Render3D.HalveRegion(src, sx0, sy0, sx1 - sx0, sy1 - sy0, w, h, w / 2, h / 2, region);
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                for (var c = 0; c < 4; c++)
                {
                    int expected = chain[w * h * 4 + (y * (w / 2) + x) * 4 + c], got = made[((y - y0) * region.Width + x - x0) * 4 + c];
                    // The chain rounds a mean of .5 up, a bilinear read to even.
                    Assert.True(Math.Abs(expected - got) <= 1, $"({x},{y}) channel {c}: {got}, the chain has {expected}");
                }
    }

    [Fact]
    public void A_members_pixels_follow_the_group_turned_and_moved_with_the_near_edge_at_the_bottom_row()
    {
        using var host = new HeadlessHost(320, 180);
        host.BuildScene("flat", _ =>
        {
            var root = new GameObject("Board");
            root.Transform.Position = new Vector3(10, 0, -5);
            root.Transform.EulerAngles = new Vector3(0, 90, 0);
            var flat = root.AddComponent<FlatPicture>();
            flat.Size = new Vector2(4, 2);
            // Local (+1, 0, +0.5): right of the centre and toward the far edge.
            var at = Vector3.Transform(new Vector3(1, 0, 0.5f), root.Transform.LocalToWorld);
            var box = Render3D.FlatPixels(flat, 400, 200, new[] { at, at + new Vector3(0, 1, 0) });
            Assert.Equal(new PixelBox(300, 150, 300, 150), box with { X1 = box.X0, Y1 = box.Y0 });
            // Off the picture: nothing to repaint.
            Assert.True(Render3D.FlatPixels(flat, 400, 200, new[] { Vector3.Transform(new Vector3(5, 0, 0), root.Transform.LocalToWorld) }).IsEmpty);
        });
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

    private static PngImage Shot(int quality) => DesktopRun.BoardPreviewShot(quality, 12);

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
