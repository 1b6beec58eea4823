using System.Numerics;
using Gorvane.board.art;
using Gorvane.engine;
using Gorvane.foundation.art;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Tests.Board;

namespace Gorvane.Tests.Foundation;

/// <summary>
/// The low-detail meshes drawn at the fastest level: fewer triangles, the same outline, and nothing left out
/// that something else does not always cover.
/// </summary>
public class LowDetailTests
{
    public static TheoryData<string> Boxes => new() { "die", "card", "slab", "button" };

    private static Mesh Box(string name) => name switch
    {
        "die" => Shapes.RoundedBox("Die", Vector3.One, 0.16f, 4),
        "card" => Shapes.RoundedBox("Card", new Vector3(0.62f, 0.03f, 0.9f), 0.014f, 2),
        "slab" => Shapes.RoundedBox("Slab", new Vector3(22.9f, 0.6f, 22.9f), 0.25f, coveredTop: new Vector2(22, 22)),
        _ => Shapes.RoundedBox("Button", new Vector3(2.4f, 0.3f, 0.85f), 0.14f),
    };

    [Theory, MemberData(nameof(Boxes))]
    public void A_rounded_boxs_stand_in_is_made_of_its_own_corners(string name)
    {
        var full = Box(name);
        var low = full.LowDetail!;
        Assert.True(low.TriangleCount * 2 <= full.TriangleCount, $"{low.TriangleCount} of {full.TriangleCount} triangles");
        // Only corners of the full grid: the same place, normal and picture point, so the outline is the same.
        var corners = Enumerable.Range(0, full.Vertices.Length).Select(i => (full.Vertices[i], full.Normals[i], full.Uvs[i])).ToHashSet();
        for (var i = 0; i < low.Vertices.Length; i++)
            Assert.Contains((low.Vertices[i], low.Normals[i], low.Uvs[i]), corners);
        Assert.Equal(full.Bounds, low.Bounds);
        // Every part of the full surface outside the covered top is still there: its area is kept.
        var covered = name == "slab" ? CoveredArea(full, 22f / 22.9f) : 0f;
        Assert.InRange(Area(low) / (Area(full) - covered), 0.9999f, 1.0001f);
    }

    [Fact]
    public void Lathed_bodies_and_spheres_keep_their_size_with_fewer_triangles()
    {
        var pawn = Shapes.SmoothLathe("Pawn", Shapes.Curve(4, new Vector2(0, 0), new Vector2(0.3f, 0), new Vector2(0.12f, 0.5f), new Vector2(0.18f, 0.8f), new Vector2(0, 0.95f)), 36,
            Shapes.Curve(2, new Vector2(0, 0), new Vector2(0.3f, 0), new Vector2(0.12f, 0.5f), new Vector2(0.18f, 0.8f), new Vector2(0, 0.95f)));
        foreach (var mesh in new[] { pawn, Primitives.Get(PrimitiveType.Sphere) })
        {
            var low = mesh.LowDetail!;
            Assert.True(low.TriangleCount * 3 <= mesh.TriangleCount, $"{mesh.Name}: {low.TriangleCount} of {mesh.TriangleCount} triangles");
            // Fewer sides cut a little off the round: within a few percent.
            Assert.InRange(low.Bounds.Size.Y / mesh.Bounds.Size.Y, 0.97f, 1.03f);
            Assert.InRange(low.Bounds.Size.X / mesh.Bounds.Size.X, 0.95f, 1.0001f);
        }
    }

    [Theory, MemberData(nameof(BoardSetupTests.Layouts), MemberType = typeof(BoardSetupTests))]
    public void The_slabs_open_top_lies_under_the_squares_and_the_tables_hole_under_the_slab_and_the_shadow(string layout)
    {
        using var f = new BoardFixture(layout);
        var board = f.view.board.Transform;
        var slab = board.Find("Board")!.GameObject.GetComponent<MeshRenderer>()!;
        var top = board.GameObject.GetComponent<FlatPicture>()!;
        var squares = top.Surfaces.Where(s => s.GameObject.Name.StartsWith(BoardArt.BoxTag) || s.GameObject.Name is "BoardCenter" or "RingGround")
            .Select(s => s.Bounds).ToList();
        Assert.NotEmpty(squares);
        // Points of the top where the low-detail slab has no face must be under a square or the centre.
        var lowTop = TopFaces(slab.Mesh.LowDetail!, slab.Transform.LocalToWorld);
        // Inside the rim, where the top faces up.
        var c = slab.Bounds.Center;
        var rim = slab.Bounds.Extents.X - 0.3f;
        var open = 0;
        for (var x = c.X - rim; x < c.X + rim; x += 0.2f)
            for (var z = c.Z - rim; z < c.Z + rim; z += 0.2f)
            {
                if (lowTop.Any(t => InTriangle(new Vector2(x, z), t))) continue;
                open++;
                Assert.True(squares.Any(b => x >= b.Min.X && x <= b.Max.X && z >= b.Min.Z && z <= b.Max.Z), $"({x}, {z}) is open and uncovered");
            }
        Assert.True(open > 1000, $"only {open} points open");

        // The part the board's shadow leaves out lies under the flat of the slab's bottom.
        var bottomY = slab.Bounds.Min.Y;
        var flat = slab.Mesh.Vertices.Select(v => Vector3.Transform(v, slab.Transform.LocalToWorld)).Where(v => v.Y < bottomY + 1e-4f).ToList();
        float minX = flat.Min(v => v.X), maxX = flat.Max(v => v.X), minZ = flat.Min(v => v.Z), maxZ = flat.Max(v => v.Z);
        bool UnderSlab(Vector3 p) => p.X > minX && p.X < maxX && p.Z > minZ && p.Z < maxZ;
        MeshRenderer Renderer(string name) => f.view.root.Transform.Find(name)!.GameObject.GetComponent<MeshRenderer>()!;
        var shadow = Renderer("BoardShadow");
        var table = Renderer("Table");
        foreach (var r in new[] { table, shadow })
        {
            Assert.True(r.Transform.Position.Y <= bottomY + 1e-4f, $"{r.GameObject.Name} at {r.Transform.Position.Y}, the slab's bottom at {bottomY}");
            Assert.True(Area(r.Mesh) - Area(r.Mesh.LowDetail!) > 100, $"{r.GameObject.Name} leaves out only {Area(r.Mesh) - Area(r.Mesh.LowDetail!)}");
        }
        foreach (var p in Hole(shadow.Mesh, shadow.Mesh.LowDetail!).Select(p => Vector3.Transform(p, shadow.Transform.LocalToWorld)))
            Assert.True(UnderSlab(p), $"the shadow's hole reaches {p}, past the slab's flat bottom");

        // In low detail the shadow is drawn opaque as the table it darkens, lit as the table: every point of the
        // table's hole is under the slab or on the shadow, which never shows the room through a crack.
        var onTable = shadow.SharedMaterial.LowDetail;
        Assert.NotNull(onTable);
        Assert.False(onTable!.IsTransparent || onTable.Unlit);
        Assert.True(table.SharedMaterial.Ground && !shadow.SharedMaterial.Ground);
        var shadowFaces = TopFaces(shadow.Mesh.LowDetail!, shadow.Transform.LocalToWorld);
        var hole = Hole(table.Mesh, table.Mesh.LowDetail!).Select(p => Vector3.Transform(p, table.Transform.LocalToWorld)).ToList();
        Assert.NotEmpty(hole);
        for (var x = hole.Min(p => p.X); x <= hole.Max(p => p.X); x += 0.1f)
            for (var z = hole.Min(p => p.Z); z <= hole.Max(p => p.Z); z += 0.1f)
                Assert.True(UnderSlab(new Vector3(x, 0, z)) || shadowFaces.Any(t => InTriangle(new Vector2(x, z), t)), $"({x}, {z}) of the table's hole is uncovered");
    }

    // The corners of a face-with-hole's low-detail mesh inside the whole face's outline: the hole's.
    private static IEnumerable<Vector3> Hole(Mesh whole, Mesh low)
    {
        var b = whole.Bounds;
        return low.Vertices.Where(v => v.X > b.Min.X && v.X < b.Max.X && v.Z > b.Min.Z && v.Z < b.Max.Z);
    }

    private static List<(Vector2 A, Vector2 B, Vector2 C)> TopFaces(Mesh mesh, Matrix4x4 m)
    {
        var list = new List<(Vector2, Vector2, Vector2)>();
        var v = mesh.Vertices.Select(p => Vector3.Transform(p, m)).ToArray();
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            if (Vector3.Cross(b - a, c - a).Y == 0 || MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) < mesh.Bounds.Transform(m).Center.Y) continue;
            list.Add((new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), new Vector2(c.X, c.Z)));
        }
        return list;
    }

    private static bool InTriangle(Vector2 p, (Vector2 A, Vector2 B, Vector2 C) t)
    {
        static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
        float d1 = Cross(t.B - t.A, p - t.A), d2 = Cross(t.C - t.B, p - t.B), d3 = Cross(t.A - t.C, p - t.C);
        return (d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0);
    }

    private static float Area(Mesh m)
    {
        var sum = 0f;
        for (var i = 0; i < m.Triangles.Length; i += 3)
            sum += Vector3.Cross(m.Vertices[m.Triangles[i + 1]] - m.Vertices[m.Triangles[i]], m.Vertices[m.Triangles[i + 2]] - m.Vertices[m.Triangles[i]]).Length() / 2;
        return sum;
    }

    // The area of the full mesh's top quads that lie in the centred share of its width and depth.
    private static float CoveredArea(Mesh m, float share)
    {
        var size = m.Bounds.Size;
        float hx = size.X * share / 2 + 1e-3f, hz = size.Z * share / 2 + 1e-3f;
        var sum = 0f;
        for (var i = 0; i < m.Triangles.Length; i += 3)
        {
            Vector3 a = m.Vertices[m.Triangles[i]], b = m.Vertices[m.Triangles[i + 1]], c = m.Vertices[m.Triangles[i + 2]];
            if (new[] { a, b, c }.All(p => MathF.Abs(p.X) <= hx && MathF.Abs(p.Z) <= hz && p.Y > 0))
                sum += Vector3.Cross(b - a, c - a).Length() / 2;
        }
        return sum;
    }
}

/// <summary>The board's shadow painted onto the table: the table's pixels where the shadow lies on it, darkened by the shadow.</summary>
public class ShadowOnTableTests
{
    // An 8-pixel table 8 wide (a pixel a unit) whose colour tells the pixel, under a 2-pixel shadow 2 wide whose
    // centre lies 1 right and 2 forward (z -2) of the table's: shadow pixel (i, j) lies on table pixel (4 + i, 5 + j).
    private static Texture Table()
    {
        var px = new byte[8 * 8 * 4];
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
            {
                var o = (y * 8 + x) * 4;
                (px[o], px[o + 1], px[o + 2], px[o + 3]) = ((byte)(x * 32), (byte)(y * 32), 200, 255);
            }
        return new Texture(8, 8, px);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 255)]
    [InlineData(0, 1, 128)]
    [InlineData(1, 1, 64)]
    public void Each_pixel_is_the_table_under_it_darkened_by_the_shadow(int i, int j, int alpha)
    {
        var shadow = new byte[2 * 2 * 4];
        shadow[(j * 2 + i) * 4 + 3] = (byte)alpha;
        var baked = TileArt.ShadowOnTable(Table(), new Texture(2, 2, shadow), 8, new Vector2(1, -2), 2).ReadPixels()!;
        var o = (j * 2 + i) * 4;
        var keep = 1 - alpha / 255f;
        Assert.Equal(new byte[] { (byte)MathF.Round((4 + i) * 32 * keep), (byte)MathF.Round((5 + j) * 32 * keep), (byte)MathF.Round(200 * keep), 255 }, baked[o..(o + 4)]);
    }

    [Fact]
    public void Between_the_tables_pixels_it_reads_as_the_card_does()
    {
        // Shadow pixels a quarter unit wide fall between the table's pixel centres.
        var baked = TileArt.ShadowOnTable(Table(), new Texture(4, 4, new byte[4 * 4 * 4]), 8, new Vector2(1, -2), 1).ReadPixels()!;
        // Pixel (0, 0) lies at x = 0.625, z = -1.625: table pixel (4.125, 5.125).
        Assert.Equal((byte)MathF.Round(4.125f * 32), baked[0]);
        Assert.Equal((byte)MathF.Round(5.125f * 32), baked[1]);
    }
}
