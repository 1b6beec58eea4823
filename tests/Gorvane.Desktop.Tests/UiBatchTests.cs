using Gorvane.Platform.Core;

namespace Gorvane.Desktop.Tests;

/// <summary>The UI batch's geometry, without a window: clipping on the processor, rounded shapes cut into quads, corner coverage and atlas packing.</summary>
public class UiBatchTests
{
    public static TheoryData<float[], float[]?> Clips => new()
    {
        // a quad (x0 y0 x1 y1) with its uv (u0 v0 u1 v1) against the clip 10,10 100x50 -> the same after, or none left
        { new float[] { 20, 20, 40, 40, 0, 0, 1, 1 }, new float[] { 20, 20, 40, 40, 0, 0, 1, 1 } },
        { new float[] { 0, 20, 20, 40, 0, 0, 1, 1 }, new float[] { 10, 20, 20, 40, 0.5f, 0, 1, 1 } },
        { new float[] { 100, 50, 120, 70, 0, 0, 1, 1 }, new float[] { 100, 50, 110, 60, 0, 0, 0.5f, 0.5f } },
        // A picture stored upside down (v falling) is cut at the same side on screen.
        { new float[] { 20, 0, 60, 20, 0, 1, 1, 0 }, new float[] { 20, 10, 60, 20, 0, 0.5f, 1, 0 } },
        { new float[] { 0, 0, 10, 10, 0, 0, 1, 1 }, null },
        { new float[] { 110, 20, 130, 40, 0, 0, 1, 1 }, null },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_quad_is_cut_to_the_clip_with_its_texture_coordinates(float[] q, float[]? expected)
    {
        var clip = new Rect(10, 10, 100, 50);
        var kept = UiBatch.ClipQuad(clip, ref q[0], ref q[1], ref q[2], ref q[3], ref q[4], ref q[5], ref q[6], ref q[7]);
        Assert.Equal(expected != null, kept);
        if (expected != null) Assert.Equal(expected, q);
    }

    [Theory]
    [InlineData(10, 20, 200, 80, 12, -1)]
    [InlineData(0, 0, 40, 40, 20, -1)] // a circle: the bands between the corners are empty
    [InlineData(5, 5, 300, 60, 9, 6)]
    [InlineData(5, 5, 300, 60, 3, 0)] // a border whose inside corner is square
    public void The_pieces_of_a_rounded_shape_cover_it_once(float x, float y, float w, float h, float outer, float inner)
    {
        Span<UiBatch.Piece> pieces = stackalloc UiBatch.Piece[8];
        var n = UiBatch.RoundedPieces(new Rect(x, y, w, h), outer, inner, pieces);
        var list = pieces[..n].ToArray();
        var t = outer - inner;
        for (var py = y + 0.5f; py < y + h; py++)
            for (var px = x + 0.5f; px < x + w; px++)
            {
                var covering = list.Count(p => p.Dest.Width > 0 && p.Dest.Height > 0 && p.Dest.Contains(new System.Numerics.Vector2(px, py)));
                // A border leaves the inside of its straight sides open.
                var hole = inner >= 0 && px > x + t && px < x + w - t && py > y + t && py < y + h - t
                    && !(px < x + outer && py < y + outer) && !(px > x + w - outer && py < y + outer)
                    && !(px < x + outer && py > y + h - outer) && !(px > x + w - outer && py > y + h - outer);
                Assert.True(covering == (hole ? 0 : 1), $"({px}, {py}) is under {covering} pieces");
            }
        // The corners are the only pieces read from the corner picture, each mirrored towards its own corner.
        Assert.Equal(new[] { (false, false), (true, false), (false, true), (true, true) },
            list.Where(p => p.Corner).Select(p => (p.FlipX, p.FlipY)).ToArray());
    }

    [Theory]
    // A ring's outer rectangle x, y, w, h, its outer and inner radii: the hole left out of each corner piece.
    [InlineData(40, 40, 55, 55, 27.5f, 24)] // a round button's ring
    [InlineData(1010, 19, 57, 57, 28.5f, 25.5f)] // an avatar's ring, its right pieces starting on half pixels
    [InlineData(100.25f, 7.75f, 300, 120, 44, 40.25f)]
    [InlineData(3, 3, 90, 90, 45, 43)] // a thin ring round a circle
    public void A_ring_corner_s_hole_reads_only_clear_texels(float x, float y, float w, float h, float outer, float inner)
    {
        Span<UiBatch.Piece> pieces = stackalloc UiBatch.Piece[8];
        var n = UiBatch.RoundedPieces(new Rect(x, y, w, h), outer, inner, pieces);
        var size = (int)MathF.Ceiling(outer);
        var px = UiAtlas.CornerPixels(inner, outer, size, 1);
        float Alpha(int tx, int ty) => px[(ty * (size + 2) + tx) * 4 + 3];
        var holes = 0;
        foreach (var p in pieces[..n].ToArray().Where(p => p.Corner))
        {
            if (!UiBatch.RingHole(p, outer, inner, out var band, out var side, out var hole)) continue;
            holes++;
            var d = p.Dest;
            // The band, the side and the hole share no pixel and make up the piece; the cut runs along whole pixels.
            Assert.Equal(d.Width * d.Height, band.Width * band.Height + side.Width * side.Height + hole.Width * hole.Height, 2);
            Assert.False(band.Overlaps(side) || band.Overlaps(hole) || side.Overlaps(hole));
            foreach (var (side0, edge) in new[] { (hole.X, d.X), (hole.XMax, d.XMax), (hole.Y, d.Y), (hole.YMax, d.YMax) })
                Assert.True(side0 == edge || side0 == MathF.Round(side0), $"the hole {hole} of {d} cuts a pixel");
            // Every pixel the hole touches, read bilinearly at its centre from the piece's picture (mirrored to its corner), is clear.
            for (var cy = MathF.Floor(hole.Y) + 0.5f; cy < hole.YMax; cy++)
                for (var cx = MathF.Floor(hole.X) + 0.5f; cx < hole.XMax; cx++)
                {
                    var u = (cx - d.X) / d.Width * outer;
                    var v = (cy - d.Y) / d.Height * outer;
                    if (p.FlipX) u = outer - u;
                    if (p.FlipY) v = outer - v;
                    // Texel centres sit at half texels, one border texel before the piece's own.
                    int tx = (int)MathF.Floor(u + 0.5f), ty = (int)MathF.Floor(v + 0.5f);
                    foreach (var (ax, ay) in new[] { (tx, ty), (tx + 1, ty), (tx, ty + 1), (tx + 1, ty + 1) })
                        Assert.True(Alpha(ax, ay) == 0, $"the hole of the piece at {d} reads texel ({ax}, {ay}) for the pixel at ({cx}, {cy})");
                }
        }
        Assert.Equal(4, holes);
    }

    [Theory]
    // x, y, inner radius (below 0: filled), outer radius, least and most coverage
    [InlineData(11.5f, 11.5f, -1, 12, 1, 1)] // at the arcs' centre
    [InlineData(0.5f, 0.5f, -1, 12, 0, 0)] // the cut-away corner
    [InlineData(12.5f, 0.5f, -1, 12, 1, 1)] // past the corner, on the straight top side
    [InlineData(12.5f, -0.5f, -1, 12, 0, 0)] // above the top side
    [InlineData(3.5f, 3.5f, -1, 12, 0.3f, 0.7f)] // on the arc: partly covered
    [InlineData(11.5f, 11.5f, 8, 12, 0, 0)] // a ring's hole
    [InlineData(2.5f, 11.5f, 8, 12, 1, 1)] // inside the ring's band, on the left side
    [InlineData(12.5f, 2.5f, 8, 12, 1, 1)] // the band beyond the piece continues the top side
    [InlineData(12.5f, 4.5f, 8, 12, 0, 0)] // below the top side's band
    [InlineData(12.5f, 4.5f, 0, 4, 0, 0)] // a square inside corner
    [InlineData(3.5f, 3.5f, 0, 4, 1, 1)]
    public void Corner_coverage_follows_the_arcs(float x, float y, float inner, float outer, float least, float most)
    {
        var a = UiAtlas.RingCoverage(x, y, inner, outer);
        Assert.InRange(a, least, most);
    }

    [Fact]
    public void A_corner_picture_s_border_repeats_the_shape_beyond_it()
    {
        // 12 px corner with a 1 px border: the column right of the piece is the top side's continuation.
        var px = UiAtlas.CornerPixels(-1, 12, 12, 1);
        const int n = 14;
        byte Alpha(int x, int y) => px[(y * n + x) * 4 + 3];
        Assert.Equal(255, Alpha(13, 1));
        Assert.Equal(0, Alpha(13, 0));
        Assert.Equal(0, Alpha(1, 1));
        Assert.All(Enumerable.Range(0, n * n), i => Assert.Equal(255, px[i * 4]));
    }

    [Fact]
    public void Packed_places_stay_apart_and_inside_until_the_page_is_full()
    {
        var packer = new ShelfPacker(64, 64);
        var placed = new List<Rect>();
        var sizes = new[] { (10, 12), (30, 8), (20, 20), (5, 5), (40, 10), (12, 12), (64, 6), (8, 30), (10, 13) };
        foreach (var (w, h) in sizes.Concat(sizes).Concat(sizes))
        {
            if (!packer.TryPlace(w, h, out var x, out var y)) continue;
            var r = new Rect(x, y, w, h);
            Assert.True(x >= 0 && y >= 0 && x + w <= 64 && y + h <= 64, $"{r} leaves the page");
            Assert.DoesNotContain(placed, p => p.Overlaps(r));
            placed.Add(r);
        }
        Assert.InRange(placed.Count, 8, 23);
        Assert.False(packer.TryPlace(65, 1, out _, out _));
        Assert.False(packer.TryPlace(64, 64, out _, out _));
    }
}

/// <summary>What a later opaque panel hides is not drawn: dropped when wholly hidden, large quads cut down to what shows.</summary>
public class UiCullTests
{
    private static readonly Raylib_cs.Color Solid = new(10, 20, 30, 255), SeeThrough = new(10, 20, 30, 200);

    private static UiBatch.Item Q(float x0, float y0, float x1, float y1, Raylib_cs.Color color, bool opaque, uint tex = 1)
        => new(tex, x0, y0, x1, y1, 0, 0, 1, 1, color, opaque);

    [Fact]
    public void Only_what_a_later_opaque_quad_covers_is_dropped()
    {
        var items = new List<UiBatch.Item>
        {
            Q(20, 20, 30, 30, Solid, false),           // under the panel: dropped
            Q(-5, -5, 5, 5, Solid, false),             // sticks out of the panel: kept whole (small)
            Q(200, 20, 210, 30, Solid, false),         // under the see-through panel only: kept
            Q(0, 0, 100, 100, Solid, true),            // the opaque panel
            Q(40, 40, 50, 50, Solid, false),           // drawn on top of it: kept
            Q(150, 0, 300, 100, SeeThrough, false),    // see-through: hides nothing
        };
        var kept = new List<UiBatch.Item>();
        UiBatch.Cull(items, kept);
        Assert.Equal(new[] { items[1], items[2], items[3], items[4], items[5] }, kept);
    }

    [Fact]
    public void A_large_quad_partly_hidden_is_cut_to_the_parts_that_show()
    {
        // A backdrop with a dialog over its middle: the dialog hides all but a pixel margin inside its edge.
        var backdrop = Q(0, 0, 400, 300, SeeThrough, false, tex: 7);
        var dialog = Q(100, 50, 300, 250, Solid, true);
        var kept = new List<UiBatch.Item>();
        UiBatch.Cull(new List<UiBatch.Item> { backdrop, dialog }, kept);
        Assert.Equal(dialog, kept[^1]);
        var parts = kept.Take(kept.Count - 1).ToList();
        Assert.All(parts, p => Assert.Equal(7u, p.Tex));
        var area = parts.Sum(p => p.Area);
        Assert.Equal(400 * 300 - 198 * 198, area, 3);
        for (var i = 0; i < parts.Count; i++)
            for (var j = i + 1; j < parts.Count; j++)
                Assert.False(parts[i].X0 < parts[j].X1 && parts[j].X0 < parts[i].X1 && parts[i].Y0 < parts[j].Y1 && parts[j].Y0 < parts[i].Y1, $"{parts[i]} overlaps {parts[j]}");
        // Texture coordinates follow the cut: the right part starts where the dialog's margin ends.
        var right = parts.Single(p => p.X0 > 250);
        Assert.Equal(299f / 400, right.U0, 4);
        Assert.Equal(1f, right.U1, 4);
    }
}

/// <summary>Quads are drawn in runs by texture, moved only past quads they do not overlap; quads off the window are cut away.</summary>
public class UiRunTests
{
    private static readonly Raylib_cs.Color Solid = new(10, 20, 30, 255), SeeThrough = new(10, 20, 30, 200);

    private static UiBatch.Item Q(uint tex, float x0, float y0, float x1, float y1, bool opaque = false)
        => new(tex, x0, y0, x1, y1, 0, 0, 1, 1, opaque ? Solid : SeeThrough, opaque);

    private static bool Overlap(UiBatch.Item a, UiBatch.Item b) => a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;

    /// <summary>The runs Group made, after checking that each quad is drawn once and every overlapping pair in its first order.</summary>
    private static List<UiBatch.Item> Numbered(IEnumerable<UiBatch.Item> items) => items.Select((q, i) => q with { U0 = i }).ToList();

    private static List<UiBatch.Run> Grouped(List<UiBatch.Item> items)
    {
        items = Numbered(items);
        UiBatch.Group(items);
        var at = new int[items.Count];
        var drawn = 0;
        foreach (var q in UiBatch.Runs.SelectMany(r => r.Items)) at[(int)q.U0] = ++drawn;
        Assert.Equal(items.Count, drawn);
        Assert.DoesNotContain(0, at);
        for (var i = 0; i < items.Count; i++)
            for (var j = i + 1; j < items.Count; j++)
                if (Overlap(items[i], items[j]))
                    Assert.True(at[i] < at[j], $"{items[j]} is drawn before {items[i]}, which it overlaps");
        Assert.All(UiBatch.Runs, r => Assert.All(r.Items, q => Assert.Equal(r.Tex, q.Tex)));
        // Drawn without blending, a see-through quad would hide what lies under it.
        Assert.All(UiBatch.Runs.Where(r => r.Solid), r => Assert.All(r.Items, q => Assert.True(q.Opaque, $"{q} is see-through")));
        return UiBatch.Runs.ToList();
    }

    // Quads as texture, x0, y0, x1, y1 -> the textures of the runs drawn.
    public static TheoryData<string, float[][], uint[]> Cases => new()
    {
        {
            // Player panels one under another, each a page panel, its avatar, its flag and its text: the panels'
            // pieces and texts come together, the avatars (one picture) too; each flag is a picture of its own.
            "panels",
            new[]
            {
                new float[] { 1, 0, 0, 100, 40 }, new float[] { 2, 5, 5, 35, 35 }, new float[] { 3, 70, 5, 95, 20 }, new float[] { 1, 40, 10, 65, 30 },
                new float[] { 1, 0, 50, 100, 90 }, new float[] { 2, 5, 55, 35, 85 }, new float[] { 4, 70, 55, 95, 70 }, new float[] { 1, 40, 60, 65, 80 },
            },
            new uint[] { 1, 2, 3, 4 }
        },
        // Each quad lies on the one before: nothing may move.
        { "stacked", new[] { new float[] { 1, 0, 0, 50, 50 }, new float[] { 2, 10, 10, 40, 40 }, new float[] { 1, 20, 20, 30, 30 } }, new uint[] { 1, 2, 1 } },
        // Touching along an edge shares no pixel: the third joins the first.
        { "touching", new[] { new float[] { 1, 0, 0, 10, 10 }, new float[] { 2, 10, 0, 20, 10 }, new float[] { 1, 0, 10, 10, 20 } }, new uint[] { 1, 2 } },
        // The last may not pass the run it overlaps to reach its own texture's run further back.
        {
            "blocked further back",
            new[] { new float[] { 1, 0, 0, 10, 10 }, new float[] { 2, 0, 0, 30, 30 }, new float[] { 3, 20, 20, 40, 40 }, new float[] { 2, 35, 35, 50, 50 } },
            new uint[] { 1, 2, 3, 2 }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Quads_join_an_earlier_run_of_their_texture_only_past_what_they_do_not_overlap(string name, float[][] quads, uint[] runs)
    {
        var items = quads.Select(q => Q((uint)q[0], q[1], q[2], q[3], q[4])).ToList();
        Assert.True(runs.SequenceEqual(Grouped(items).Select(r => r.Tex)), name);
    }

    [Fact]
    public void Random_overlapping_quads_keep_their_order_in_fewer_draws()
    {
        var rng = new Random(43);
        for (var round = 0; round < 40; round++)
        {
            var items = Enumerable.Range(0, 120).Select(_ =>
            {
                float x = rng.Next(0, 600), y = rng.Next(0, 400);
                return Q((uint)rng.Next(1, 5), x, y, x + rng.Next(1, 120), y + rng.Next(1, 80), rng.Next(3) == 0);
            }).ToList();
            var changes = items.Zip(items.Skip(1)).Count(p => p.First.Tex != p.Second.Tex);
            Assert.True(Grouped(items).Count <= changes + 1);
        }
    }

    // Quads as x0, y0, x1, y1, opaque (1) -> each run's blend state and size. A run without blending costs a change
    // of state, so only a large opaque quad starts one; smaller ones join one they can reach.
    public static TheoryData<string, float[][], (bool Solid, int Count)[]> Blending => new()
    {
        // A backdrop, a button on it and a dim over both: the button joins the backdrop's run.
        { "joins", new[] { new float[] { 0, 0, 400, 300, 1 }, new float[] { 10, 10, 60, 40, 1 }, new float[] { 0, 0, 400, 300, 0 } }, new[] { (true, 2), (false, 1) } },
        // Alone, a small opaque quad blends with the rest.
        { "small alone", new[] { new float[] { 0, 0, 20, 20, 0 }, new float[] { 30, 0, 60, 30, 1 } }, new[] { (false, 2) } },
        // The dim lies between the button and the backdrop's run: the button stays above the dim, blended.
        { "blocked", new[] { new float[] { 0, 0, 400, 300, 1 }, new float[] { 0, 0, 400, 300, 0 }, new float[] { 10, 10, 60, 40, 1 } }, new[] { (true, 1), (false, 2) } },
        // Two panels apart, each under its own see-through text: one unblended run for both.
        {
            "panels apart",
            new[] { new float[] { 0, 0, 100, 50, 1 }, new float[] { 10, 10, 30, 30, 0 }, new float[] { 0, 60, 100, 110, 1 }, new float[] { 10, 70, 30, 90, 0 } },
            new[] { (true, 2), (false, 2) }
        },
    };

    [Theory]
    [MemberData(nameof(Blending))]
    public void Opaque_quads_draw_without_blending_where_a_run_of_them_is_worth_it(string name, float[][] quads, (bool Solid, int Count)[] runs)
    {
        var items = quads.Select(q => Q(1, q[0], q[1], q[2], q[3], opaque: q[4] == 1)).ToList();
        Assert.True(runs.SequenceEqual(Grouped(items).Select(r => (r.Solid, r.Items.Count))), name);
    }

    public static TheoryData<float[], float[]?> Visible => new()
    {
        // dest x y w h, alpha, and with no clip on a 1280x720 screen -> the quad's x0 y0 x1 y1 u0 u1 after, or none
        { new float[] { 100, 100, 50, 50, 255 }, new float[] { 100, 100, 150, 150, 0, 1 } },
        { new float[] { -50, 700, 100, 100, 255 }, new float[] { 0, 700, 50, 720, 0.5f, 1 } },
        { new float[] { 1280, 10, 40, 40, 255 }, null },
        { new float[] { 0, -400, 1280, 400, 255 }, null },
        { new float[] { 100, 100, 50, 50, 0 }, null }, // wholly transparent
    };

    [Theory]
    [MemberData(nameof(Visible))]
    public void Without_a_clip_a_quad_is_cut_to_the_screen(float[] q, float[]? expected)
    {
        var (w, h) = (Screen.Width, Screen.Height);
        Screen.Width = 1280;
        Screen.Height = 720;
        try
        {
            var made = UiBatch.Make(5, 64, 64, new Raylib_cs.Rectangle(0, 0, 64, 64), new Rect(q[0], q[1], q[2], q[3]),
                new Raylib_cs.Color(255, 255, 255, (int)q[4]), false, null, out var item);
            Assert.Equal(expected != null, made);
            if (expected != null) Assert.Equal(expected, new[] { item.X0, item.Y0, item.X1, item.Y1, item.U0, item.U1 });
        }
        finally
        {
            Screen.Width = w;
            Screen.Height = h;
        }
    }
}
