using System.Numerics;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.board.art;

/// <summary>
/// A flat picture of a pawn drawn from its own model, so every dialog, panel and chooser shows the piece the
/// player picked: the model's triangles are lit and filled from a three-quarter front view onto a round badge.
/// </summary>
public static class PawnPortrait
{
    private static readonly object sync = new();
    private static readonly Dictionary<(string, int), Texture> cache = new();
    private static readonly Dictionary<(string, int), Task<Texture?>> painting = new();
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.5f, 0.8f, 0.6f));
    private static readonly Color Badge = Color.Hex("#1E2B45"), Rim = Color.Hex("#F7C948");

    /// <summary>
    /// The picture of a pawn key ("ball", "horse", a colour, or "default_" + a colour), <paramref name="size"/>
    /// pixels square; null for a key that has no model.
    /// </summary>
    public static Texture? paint(string key, int size = 96)
    {
        Task<Texture?>? made;
        lock (sync)
        {
            if (cache.TryGetValue((key, size), out var done)) return done;
            painting.TryGetValue((key, size), out made);
        }
        // Painted ahead and not finished yet: the pool's picture is the one.
        if (made != null)
        {
            try { return made.GetAwaiter().GetResult(); }
            catch (Exception e) { foundation.Utils.trace("[WARNING] a pawn picture painted ahead failed: " + e.Message); }
        }
        lock (sync)
        {
            if (cache.TryGetValue((key, size), out var done)) return done;
            var tris = triangles(key);
            var texture = tris == null ? null : raster(tris, size);
            if (texture != null) cache[(key, size)] = texture;
            return texture;
        }
    }

    /// <summary>Forgets the painted pictures (tests that compare a painting with another).</summary>
    [foundation.SingletonReset]
    internal static void resetForTest()
    {
        lock (sync) cache.Clear();
    }

    /// <summary>
    /// Starts the pictures of these pawn keys not painted yet: the models' triangles are read here (they are scene
    /// objects, of the main thread), the pictures filled on the thread pool. Call on the main thread.
    /// </summary>
    public static void paintAhead(IEnumerable<string> keys, int size = 96)
    {
        foreach (var key in keys.Distinct(StringComparer.Ordinal))
        {
            lock (sync)
                if (cache.ContainsKey((key, size)) || painting.ContainsKey((key, size))) continue;
            if (triangles(key) is not { } tris) continue;
            var job = Task.Run(() => (Texture?)raster(tris, size));
            lock (sync) painting[(key, size)] = job;
            job.ContinueWith(t =>
            {
                lock (sync)
                {
                    painting.Remove((key, size));
                    if (t.IsCompletedSuccessfully && t.Result != null) cache.TryAdd((key, size), t.Result);
                }
            }, TaskScheduler.Default);
        }
    }

    // The model's lit triangles seen from the picture's view; null for a key without a model.
    private static List<(Vector3 a, Vector3 b, Vector3 c, Color colour)>? triangles(string pawnKey)
    {
        var key = pawnKey.StartsWith("default_", StringComparison.Ordinal) ? pawnKey[8..] : pawnKey;
        // Built off-stage, read and thrown away: only its triangles matter.
        var holder = new GameObject("PawnPortrait");
        try
        {
            PawnArt.Build(holder.Transform, "Pawn", key, Vector3.Zero);
            var view = Matrix4x4.CreateRotationY(MathF.PI + 0.45f) * Matrix4x4.CreateRotationX(-0.28f);
            var tris = new List<(Vector3 a, Vector3 b, Vector3 c, Color colour)>();
            foreach (var r in holder.GetComponentsInChildren<MeshRenderer>(true))
            {
                if (r.GameObject.Name == "Shadow") continue;
                var m = r.Mesh;
                var world = r.Transform.LocalToWorld * view;
                var v = m.Vertices;
                var t = m.Triangles;
                var colour = r.Material.Color;
                for (var i = 0; i + 2 < t.Length; i += 3)
                    tris.Add((Vector3.Transform(v[t[i]], world), Vector3.Transform(v[t[i + 1]], world), Vector3.Transform(v[t[i + 2]], world), colour));
            }
            return tris.Count == 0 ? null : tris;
        }
        finally
        {
            GameObject.DestroyImmediate(holder);
        }
    }

    private static Texture raster(List<(Vector3 a, Vector3 b, Vector3 c, Color colour)> tris, int size)
    {
        const int ss = 3; // samples per pixel side
        var n = size * ss;
        var colour = new Color?[n * n];
        var depth = new float[n * n];
        Array.Fill(depth, float.NegativeInfinity);
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var (a, b, c, _) in tris)
            foreach (var p in new[] { a, b, c })
            {
                lo = Vector2.Min(lo, new Vector2(p.X, p.Y));
                hi = Vector2.Max(hi, new Vector2(p.X, p.Y));
            }
        var extent = MathF.Max(hi.X - lo.X, hi.Y - lo.Y);
        if (tris.Count == 0 || extent <= 0) return badge(colour, size, ss);
        // The piece fills two thirds of the badge, centred.
        var scale = n * 0.66f / extent;
        var centre = (lo + hi) / 2;
        Vector3 toPixels(Vector3 p) => new((p.X - centre.X) * scale + n / 2f, (centre.Y - p.Y) * scale + n / 2f, p.Z);
        foreach (var (wa, wb, wc, col) in tris)
        {
            var normal = Vector3.Cross(wb - wa, wc - wa);
            if (normal.LengthSquared() < 1e-12f) continue;
            normal = Vector3.Normalize(normal);
            if (normal.Z < 0) normal = -normal; // both faces of thin parts show
            var lit = 0.42f + 0.58f * MathF.Max(0, Vector3.Dot(normal, Light)) + 0.25f * MathF.Pow(MathF.Max(0, normal.Z), 24);
            var shaded = new Color(MathF.Min(1, col.R * lit), MathF.Min(1, col.G * lit), MathF.Min(1, col.B * lit));
            var a = toPixels(wa);
            var b = toPixels(wb);
            var c = toPixels(wc);
            var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            var x1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            var y1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            var area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (MathF.Abs(area) < 1e-6f) continue;
            for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                var w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                var w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                var w2 = 1 - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                var z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                var i = y * n + x;
                if (z <= depth[i]) continue;
                depth[i] = z;
                colour[i] = shaded;
            }
        }
        return badge(colour, size, ss);
    }

    // The samples averaged into pixels over the round badge with its gold rim.
    private static Texture badge(Color?[] samples, int size, int ss)
    {
        var n = size * ss;
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            float r = 0, g = 0, b = 0, cover = 0;
            for (var sy = 0; sy < ss; sy++)
            for (var sx = 0; sx < ss; sx++)
            {
                var fx = (x * ss + sx + 0.5f) / n;
                var fy = (y * ss + sy + 0.5f) / n;
                var d = Vector2.Distance(new Vector2(fx, fy), new Vector2(0.5f));
                Color? c = samples[(y * ss + sy) * n + x * ss + sx] ?? (d <= 0.48f ? (d > 0.44f ? Rim : Badge) : null);
                if (c is not { } col) continue;
                r += col.R; g += col.G; b += col.B; cover++;
            }
            if (cover == 0) continue;
            var i = (y * size + x) * 4;
            px[i] = (byte)(r / cover * 255);
            px[i + 1] = (byte)(g / cover * 255);
            px[i + 2] = (byte)(b / cover * 255);
            px[i + 3] = (byte)(cover / (ss * ss) * 255);
        }
        return new Texture(size, size, px);
    }
}
