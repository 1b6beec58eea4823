using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.foundation.art;

/// <summary>
/// The game's meshes made in code: lathed bodies, extruded profiles, rounded boxes and flat faces, and the
/// parts (an object with a renderer and its own material) that pieces and figures are put together from.
/// </summary>
public static class Shapes
{
    private static readonly Dictionary<(float, float), Mesh> Faces = new();
    private static readonly Dictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);

    /// <summary>A flat face lying flat (facing up) of the given size, as an object with its renderer.</summary>
    public static MeshRenderer Flat(Transform parent, string name, float width, float depth, Material material)
    {
        Mesh mesh;
        lock (Faces)
        {
            if (!Faces.TryGetValue((width, depth), out mesh!))
            {
                var b = new MeshBuilder();
                b.Face(Vector3.Zero, new Vector3(width / 2, 0, 0), new Vector3(0, 0, depth / 2), Vector3.UnitY);
                Faces[(width, depth)] = mesh = b.Build("Face");
            }
        }
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = false;
        return r;
    }

    /// <summary>
    /// A flat face lying flat (facing up) of the given size whose low-detail stand-in leaves out a rectangle that
    /// something always covers (<paramref name="holeCentre"/> and <paramref name="holeSize"/> in x and z): where a
    /// software rasteriser draws it, the hidden part costs nothing. Pictures map as on <see cref="Flat"/>.
    /// </summary>
    public static Mesh FaceWithCoveredPart(string name, float width, float depth, Vector2 holeCentre, Vector2 holeSize)
    {
        var whole = new MeshBuilder();
        whole.Face(Vector3.Zero, new Vector3(width / 2, 0, 0), new Vector3(0, 0, depth / 2), Vector3.UnitY);
        var mesh = whole.Build(name);
        var b = new MeshBuilder();
        float[] xs = { -width / 2, holeCentre.X - holeSize.X / 2, holeCentre.X + holeSize.X / 2, width / 2 };
        float[] zs = { -depth / 2, holeCentre.Y - holeSize.Y / 2, holeCentre.Y + holeSize.Y / 2, depth / 2 };
        var idx = new int[4, 4];
        for (var i = 0; i < 4; i++)
            for (var j = 0; j < 4; j++)
                idx[i, j] = b.Vertex(new Vector3(xs[i], 0, zs[j]), Vector3.UnitY, new Vector2(xs[i] / width + 0.5f, 0.5f - zs[j] / depth));
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
                if (i != 1 || j != 1) b.Quad(idx[i, j], idx[i + 1, j], idx[i + 1, j + 1], idx[i, j + 1]);
        mesh.LowDetail = b.Build(name);
        return mesh;
    }

    /// <summary>The mesh made once for <paramref name="key"/> and shared by every piece built from it.</summary>
    public static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(key, out var m)) Meshes[key] = m = make();
            return m;
        }
    }

    /// <summary>One part of a piece: <paramref name="mesh"/> under its own material, placed in <paramref name="parent"/>.</summary>
    public static MeshRenderer Part(Transform parent, string name, Mesh mesh, Color colour, float gloss,
        Vector3? at = null, Vector3? scale = null, Vector3? euler = null)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name, colour);
        r.Material.SetFloat("_Glossiness", gloss);
        go.Transform.LocalPosition = at ?? Vector3.Zero;
        go.Transform.LocalScale = scale ?? Vector3.One;
        go.Transform.LocalEulerAngles = euler ?? Vector3.Zero;
        return r;
    }

    /// <summary>
    /// Turns a profile (x = radius, y = height, from the bottom up) about the Y axis. Ends at radius 0 close
    /// the body; the profile's own corners stay sharp because each segment gets its own normals.
    /// </summary>
    public static Mesh Lathe(string name, IReadOnlyList<Vector2> profile, int sides = 32)
    {
        var b = new MeshBuilder();
        for (var i = 0; i + 1 < profile.Count; i++)
        {
            var p0 = profile[i]; var p1 = profile[i + 1];
            var d = p1 - p0;
            if (d.LengthSquared() < 1e-10f) continue;
            // Outward normal of the segment in the profile plane.
            var n2 = Vector2.Normalize(new Vector2(d.Y, -d.X));
            for (var s = 0; s < sides; s++)
            {
                float a0 = s * MathF.Tau / sides, a1 = (s + 1) * MathF.Tau / sides;
                Vector3 P(Vector2 p, float a) => new(p.X * MathF.Cos(a), p.Y, p.X * MathF.Sin(a));
                Vector3 N(float a) => Vector3.Normalize(new Vector3(n2.X * MathF.Cos(a), n2.Y, n2.X * MathF.Sin(a)));
                var v0 = b.Vertex(P(p0, a0), N(a0), new Vector2(s / (float)sides, i / (float)profile.Count));
                var v1 = b.Vertex(P(p0, a1), N(a1), new Vector2((s + 1) / (float)sides, i / (float)profile.Count));
                var v2 = b.Vertex(P(p1, a1), N(a1), new Vector2((s + 1) / (float)sides, (i + 1) / (float)profile.Count));
                var v3 = b.Vertex(P(p1, a0), N(a0), new Vector2(s / (float)sides, (i + 1) / (float)profile.Count));
                b.Quad(v0, v1, v2, v3);
            }
        }
        return b.Build(name);
    }

    /// <summary>
    /// A lathed body with smooth shading: the profile is sampled as a curve, normals averaged. Its low-detail
    /// stand-in turns <paramref name="lowProfile"/> (a coarser sampling of the same curve; the profile itself
    /// when not given) with half the sides.
    /// </summary>
    public static Mesh SmoothLathe(string name, IReadOnlyList<Vector2> profile, int sides = 32, IReadOnlyList<Vector2>? lowProfile = null)
    {
        var m = Smooth(Lathe(name, profile, sides));
        m.LowDetail = Smooth(Lathe(name, lowProfile ?? profile, Math.Max(8, sides / 2)));
        return m;
    }

    private static Mesh Smooth(Mesh m)
    {
        WeldNormals(m);
        return Shared(m);
    }

    /// <summary>
    /// A flat outline (x right, y up) pushed out along Z by <paramref name="depth"/>, centred on z = 0, with
    /// front, back and side walls. The outline must be simple; it
    /// may be concave.
    /// </summary>
    public static Mesh Extrude(string name, IReadOnlyList<Vector2> outline, float depth)
    {
        var b = new MeshBuilder();
        var area = 0f;
        for (var i = 0; i < outline.Count; i++) area += Cross(outline[i], outline[(i + 1) % outline.Count]);
        var h = depth / 2;
        var tris = Triangulate(outline);
        foreach (var z in new[] { -h, h })
        {
            var n = new Vector3(0, 0, MathF.Sign(z));
            var first = b.VertexCount;
            foreach (var p in outline) b.Vertex(new Vector3(p, z), n, p);
            for (var i = 0; i < tris.Count; i += 3) b.Triangle(first + tris[i], first + tris[i + 1], first + tris[i + 2]);
        }
        for (var i = 0; i < outline.Count; i++)
        {
            var a = outline[i]; var e = outline[(i + 1) % outline.Count];
            var d = e - a;
            if (d.LengthSquared() < 1e-10f) continue;
            var n2 = Vector2.Normalize(new Vector2(d.Y, -d.X));
            // Outward for an anticlockwise outline; turned round for a clockwise one.
            if (area < 0) n2 = -n2;
            var n = new Vector3(n2, 0);
            b.Quad(b.Vertex(new Vector3(a, -h), n, Vector2.Zero), b.Vertex(new Vector3(e, -h), n, Vector2.UnitX),
                b.Vertex(new Vector3(e, h), n, Vector2.One), b.Vertex(new Vector3(a, h), n, Vector2.UnitY));
        }
        return b.Build(name);
    }

    /// <summary>Ear-clipping triangulation of a simple polygon; indices into <paramref name="poly"/>.</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> poly)
    {
        var idx = Enumerable.Range(0, poly.Count).ToList();
        var area = 0f;
        for (var i = 0; i < poly.Count; i++) { var a = poly[i]; var b = poly[(i + 1) % poly.Count]; area += a.X * b.Y - b.X * a.Y; }
        if (area < 0) idx.Reverse();
        var result = new List<int>();
        var guard = 0;
        while (idx.Count > 3 && guard++ < 10000)
        {
            var clipped = false;
            for (var i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                Vector2 a = poly[ia], b = poly[ib], c = poly[ic];
                if (Cross(b - a, c - b) <= 0) continue; // a reflex corner is no ear
                var inside = false;
                foreach (var j in idx)
                    if (j != ia && j != ib && j != ic && InTriangle(poly[j], a, b, c)) { inside = true; break; }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // not simple: give up on the rest rather than loop
        }
        if (idx.Count == 3) result.AddRange(idx);
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
        => Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;

    /// <summary>
    /// A box with rounded edges and corners (a die, a card, a tile). Its low-detail stand-in is the same surface
    /// with fewer corners: the grid's points where the edges bend and the first beyond them are kept, those
    /// between over the flat middles (which are flat either way) dropped. Grid cells of the top inside a centred
    /// rectangle that something else always covers, <paramref name="coveredTop"/> (width along x, depth along z),
    /// are left out of it.
    /// </summary>
    public static Mesh RoundedBox(string name, Vector3 size, float radius, int steps = 4, Vector2? coveredTop = null)
    {
        radius = MathF.Min(radius, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) / 2 - 1e-4f);
        var n = steps * 2 + 2;
        var even = Enumerable.Range(0, n + 1).Select(i => i / (float)n).ToArray();
        var m = RoundedGrid(name, size, radius, _ => even, null);
        var covered = coveredTop is { } c ? new Vector2(c.X / size.X, c.Y / size.Z) : (Vector2?)null;
        m.LowDetail = RoundedGrid(name, size, radius, axis =>
        {
            var bend = radius / axis switch { 0 => size.X, 1 => size.Y, _ => size.Z };
            return even.Where((_, i) => i == 0 || i == n || even[i - 1] <= bend || even[i + 1] >= 1 - bend).ToArray();
        }, covered);
        return m;
    }

    // A sphere cube: each face a grid of the given points (0 to 1 along each of its axes), every point pushed
    // onto the rounded shape. A grid cell of the top inside the covered share of its width and depth is left out.
    private static Mesh RoundedGrid(string name, Vector3 size, float radius, Func<int, float[]> points, Vector2? coveredTop)
    {
        var inner = size / 2 - new Vector3(radius);
        var b = new MeshBuilder();
        var dirs = new (Vector3 N, Vector3 U, Vector3 V)[]
        {
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        };
        static int Axis(Vector3 d) => MathF.Abs(d.X) > 0.5f ? 0 : MathF.Abs(d.Y) > 0.5f ? 1 : 2;
        foreach (var (fn, fu, fv) in dirs)
        {
            float[] us = points(Axis(fu)), vs = points(Axis(fv));
            var idx = new int[us.Length, vs.Length];
            for (var i = 0; i < us.Length; i++)
                for (var j = 0; j < vs.Length; j++)
                {
                    float u = us[i], v = vs[j];
                    var p = fn * (size / 2) + fu * ((u - 0.5f) * 2 * Vector3.Dot(Vector3.Abs(fu), size / 2)) + fv * ((v - 0.5f) * 2 * Vector3.Dot(Vector3.Abs(fv), size / 2));
                    var clamped = Vector3.Clamp(p, -inner, inner);
                    var dir = p - clamped;
                    var normal = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : fn;
                    var pos = clamped + normal * radius;
                    idx[i, j] = b.Vertex(pos, normal, new Vector2(u, 1 - v));
                }
            for (var i = 0; i + 1 < us.Length; i++)
                for (var j = 0; j + 1 < vs.Length; j++)
                {
                    if (coveredTop is { } c && fn.Y > 0.5f && Inside(us[i], us[i + 1], c.X) && Inside(vs[j], vs[j + 1], c.Y)) continue;
                    b.Quad(idx[i, j], idx[i + 1, j], idx[i + 1, j + 1], idx[i, j + 1]);
                }
        }
        return b.Build(name);
    }

    private static bool Inside(float from, float to, float share) => from >= 0.5f - share / 2 - 1e-4f && to <= 0.5f + share / 2 + 1e-4f;

    /// <summary>Merges many meshes (each with its own offset, turn and scale) into one.</summary>
    public static Mesh Combine(string name, params (Mesh Mesh, Matrix4x4 At)[] parts)
    {
        var v = new List<Vector3>(); var nn = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        foreach (var (mesh, at) in parts)
        {
            var o = v.Count;
            foreach (var p in mesh.Vertices) v.Add(Vector3.Transform(p, at));
            foreach (var p in mesh.Normals) nn.Add(Vector3.Normalize(Vector3.TransformNormal(p, at)));
            uv.AddRange(mesh.Uvs);
            foreach (var i in mesh.Triangles) t.Add(i + o);
        }
        var m = new Mesh(name) { Vertices = v.ToArray() };
        m.Normals = nn.ToArray();
        m.Uvs = uv.ToArray();
        m.Triangles = t.ToArray();
        return m;
    }

    public static Matrix4x4 At(Vector3 position, Vector3? scale = null, Vector3? euler = null)
        => Matrix4x4.CreateScale(scale ?? Vector3.One)
           * Matrix4x4.CreateFromQuaternion(Platform.Core.Transform.FromEuler(euler ?? Vector3.Zero))
           * Matrix4x4.CreateTranslation(position);

    /// <summary>Points of a smooth curve through control points (Catmull-Rom), for lathe profiles.</summary>
    public static List<Vector2> Curve(int perSegment, params Vector2[] pts)
    {
        var list = new List<Vector2>();
        for (var i = 0; i + 1 < pts.Length; i++)
        {
            var p0 = pts[Math.Max(0, i - 1)]; var p1 = pts[i]; var p2 = pts[i + 1]; var p3 = pts[Math.Min(pts.Length - 1, i + 2)];
            for (var s = 0; s < perSegment; s++)
            {
                var t = s / (float)perSegment;
                var t2 = t * t; var t3 = t2 * t;
                list.Add(0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3));
            }
        }
        list.Add(pts[^1]);
        return list;
    }

    /// <summary>Vertices at the same place get the average of their normals (smooth shading across seams).</summary>
    /// <summary>
    /// The mesh with corners that are alike in place, normal and picture point made one: the same surface, with a
    /// fraction of the corners a software renderer has to light (a smooth lathe repeats each corner four times).
    /// </summary>
    private static Mesh Shared(Mesh m)
    {
        var index = new Dictionary<(int, int, int, int, int, int, int, int), int>();
        static int Q(float f) => (int)MathF.Round(f * 1e4f);
        var v = m.Vertices; var n = m.Normals; var uv = m.Uvs;
        var nv = new List<Vector3>(); var nn = new List<Vector3>(); var nuv = new List<Vector2>();
        var remap = new int[v.Length];
        for (var i = 0; i < v.Length; i++)
        {
            var key = (Q(v[i].X), Q(v[i].Y), Q(v[i].Z), Q(n[i].X), Q(n[i].Y), Q(n[i].Z), Q(uv[i].X), Q(uv[i].Y));
            if (!index.TryGetValue(key, out var k))
            {
                index[key] = k = nv.Count;
                nv.Add(v[i]); nn.Add(n[i]); nuv.Add(uv[i]);
            }
            remap[i] = k;
        }
        var shared = new Mesh(m.Name) { Vertices = nv.ToArray() };
        shared.Normals = nn.ToArray();
        shared.Uvs = nuv.ToArray();
        shared.Triangles = m.Triangles.Select(t => remap[t]).ToArray();
        return shared;
    }

    private static void WeldNormals(Mesh m)
    {
        var groups = new Dictionary<(int, int, int), Vector3>();
        (int, int, int) K(Vector3 p) => ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
        var v = m.Vertices; var n = m.Normals;
        for (var i = 0; i < v.Length; i++) { var k = K(v[i]); groups[k] = groups.GetValueOrDefault(k) + n[i]; }
        var nn = new Vector3[v.Length];
        for (var i = 0; i < v.Length; i++)
        {
            var s = groups[K(v[i])];
            nn[i] = s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : n[i];
        }
        m.Normals = nn;
    }
}
