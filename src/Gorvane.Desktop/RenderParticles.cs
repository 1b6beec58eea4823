using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Raylib_cs;
using PCamera = Gorvane.Platform.Render.Camera;
using RColor = Raylib_cs.Color;

namespace Gorvane.Desktop;

/// <summary>
/// Particles in the 3D pass, after the meshes: camera-facing sprites, read against the depth of the scene but
/// not hiding each other. Soft puffs are sorted far to near; glints add their light. The sprite pictures are
/// drawn here in code once.
/// </summary>
internal static class RenderParticles
{
    private const int Px = 64;
    private static Texture2D _soft, _coin, _spark;
    private static bool _ready;
    private static (float Depth, int Index)[] _order = new (float, int)[256];
    private static readonly List<(ParticleSystem Ps, float Depth)> Systems = new();

    public static void Draw(PCamera cam, List<ParticleSystem> all)
    {
        var eye = cam.Transform.Position;
        Systems.Clear();
        foreach (var ps in all)
            if (ps.IsActiveAndEnabled && ps.ParticleCount > 0 && cam.Sees(ps.GameObject.Layer))
                Systems.Add((ps, ps.Additive ? float.MinValue : Vector3.DistanceSquared(ps.Transform.Position, eye)));
        if (Systems.Count == 0) return;
        // Painted when particles first show: most screens have none, and the menu's first frame should not wait.
        EnsureTextures();
        // Covering systems far to near, then the glowing ones on top of them all.
        Systems.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        var right = Handedness.ToRightHanded(cam.Transform.Right);
        var up = Handedness.ToRightHanded(cam.Transform.Up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var (ps, _) in Systems)
        {
            if (ps.Additive) Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
            DrawSystem(ps, eye, right, up);
            if (ps.Additive) Raylib.EndBlendMode();
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void DrawSystem(ParticleSystem ps, Vector3 eye, Vector3 right, Vector3 up)
    {
        var particles = ps.Particles;
        var n = particles.Length;
        if (_order.Length < n) _order = new (float, int)[Math.Max(n, _order.Length * 2)];
        for (var i = 0; i < n; i++) _order[i] = (Vector3.DistanceSquared(particles[i].Position, eye), i);
        if (!ps.Additive) Array.Sort(_order, 0, n, FarFirst.Instance);
        var look = ps.Look;
        Rlgl.SetTexture(look switch
        {
            ParticleLook.Soft => _soft.Id,
            ParticleLook.Coin => _coin.Id,
            ParticleLook.Spark => _spark.Id,
            _ => Rlgl.GetTextureIdDefault(),
        });
        Rlgl.Begin(DrawMode.Quads);
        for (var k = 0; k < n; k++)
        {
            ref readonly var p = ref particles[_order[k].Index];
            var c = Handedness.ToRightHanded(p.Position);
            var s = p.Size / 2f;
            var colour = p.Color;
            Vector3 a, b;
            switch (look)
            {
                case ParticleLook.Coin:
                {
                    // A coin keeps its tilt on the screen and flips about it: narrow when edge-on, brightest face-on.
                    var (sin, cos) = MathF.SinCos(p.Variant * MathF.Tau);
                    var face = MathF.Abs(MathF.Cos(p.Rotation));
                    a = (right * cos + up * sin) * s * Math.Max(0.14f, face);
                    b = (up * cos - right * sin) * s;
                    var light = 0.55f + 0.45f * face + (face > 0.93f ? 0.35f : 0f);
                    colour = new Gorvane.Platform.Core.Color(Math.Min(1f, colour.R * light), Math.Min(1f, colour.G * light), Math.Min(1f, colour.B * light), colour.A);
                    break;
                }
                case ParticleLook.Soft or ParticleLook.Spark:
                {
                    if (look == ParticleLook.Spark) s *= 0.75f + 0.25f * MathF.Sin(p.Age * 28f + p.Variant * 40f);
                    var (sin, cos) = MathF.SinCos(p.Rotation);
                    a = (right * cos + up * sin) * s;
                    b = (up * cos - right * sin) * s;
                    break;
                }
                default:
                {
                    // Shrinks over the last fifth of its life; a spinning one (a chip of debris) tumbles.
                    var life = p.Age / p.Lifetime;
                    s *= life > 0.8f ? (1f - life) / 0.2f : 1f;
                    if (ps.StartSpin == 0f) { a = right * s; b = up * s; break; }
                    var (sin, cos) = MathF.SinCos(p.Rotation);
                    a = (right * cos + up * sin) * s * (0.35f + 0.65f * MathF.Abs(MathF.Sin(p.Rotation * 0.7f + p.Variant * 6f)));
                    b = (up * cos - right * sin) * s;
                    break;
                }
            }
            var (r, g, bl, al) = colour.ToBytes();
            Rlgl.Color4ub(r, g, bl, al);
            Rlgl.TexCoord2f(0, 0); V(c - a + b);
            Rlgl.TexCoord2f(0, 1); V(c - a - b);
            Rlgl.TexCoord2f(1, 1); V(c + a - b);
            Rlgl.TexCoord2f(1, 0); V(c + a + b);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    private sealed class FarFirst : IComparer<(float Depth, int Index)>
    {
        public static readonly FarFirst Instance = new();
        public int Compare((float Depth, int Index) x, (float Depth, int Index) y) => y.Depth.CompareTo(x.Depth);
    }

    private static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    // ---- sprite pictures ----

    private static void EnsureTextures()
    {
        if (_ready) return;
        _ready = true;
        _soft = Make(SoftPuff);
        _coin = Make(Coin);
        _spark = Make(Glint);
    }

    /// <summary>Frees the sprite pictures (the window is closing).</summary>
    public static void Unload()
    {
        if (!_ready) return;
        _ready = false;
        foreach (var t in new[] { _soft, _coin, _spark }) Raylib.UnloadTexture(t);
    }

    /// <summary>A picture from a function of the point (x, y in -1..1, y up) giving brightness and cover.</summary>
    private static Texture2D Make(Func<float, float, (float Light, float Alpha)> pixel)
    {
        var image = Raylib.GenImageColor(Px, Px, new RColor(255, 255, 255, 0));
        for (var j = 0; j < Px; j++)
            for (var i = 0; i < Px; i++)
            {
                var (l, al) = pixel((i + 0.5f) / Px * 2f - 1f, 1f - (j + 0.5f) / Px * 2f);
                var v = (byte)Math.Clamp(l * 255f, 0f, 255f);
                Raylib.ImageDrawPixel(ref image, i, j, new RColor(v, v, v, (byte)Math.Clamp(al * 255f, 0f, 255f)));
            }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    private static float Smooth(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // A lumpy cloud of a few round lobes, lit from above, so that a turning puff does not look like a disc.
    private static readonly (float X, float Y, float R)[] Lobes =
        { (0f, 0f, 0.62f), (-0.32f, 0.18f, 0.42f), (0.3f, 0.22f, 0.45f), (0.12f, -0.3f, 0.4f), (-0.22f, -0.26f, 0.36f), (0.05f, 0.42f, 0.3f) };

    private static (float, float) SoftPuff(float x, float y)
    {
        var d = 0f;
        foreach (var (lx, ly, r) in Lobes)
        {
            var q = ((x - lx) * (x - lx) + (y - ly) * (y - ly)) / (r * r);
            d += MathF.Exp(-2.2f * q);
        }
        var alpha = Smooth(0.08f, 0.9f, d) * (1f - Smooth(0.85f, 1f, MathF.Sqrt(x * x + y * y)));
        return (0.78f + 0.22f * Smooth(-0.8f, 0.8f, y + 0.2f * x), alpha * 0.9f);
    }

    // A coin seen face-on: a bevelled rim, a groove, a raised face with a star, lit from the upper left.
    private static (float, float) Coin(float x, float y)
    {
        var r = MathF.Sqrt(x * x + y * y);
        var alpha = 1f - Smooth(0.9f, 0.96f, r);
        var lit = Math.Clamp(0.5f + 0.5f * (-x + y) * 0.7071f, 0f, 1f);
        float l;
        if (r > 0.76f) l = 0.62f + 0.38f * lit;                    // rim
        else if (r > 0.68f) l = 0.5f + 0.2f * (1f - lit);           // groove, shaded against the light
        else
        {
            l = 0.8f + 0.12f * lit;
            // A five-pointed star raised on the face.
            var a = MathF.Atan2(y, x) + MathF.PI / 2f;
            var arm = MathF.Abs(((a / MathF.Tau * 5f) % 1f + 1f) % 1f - 0.5f) * 2f;
            if (r < 0.2f + 0.26f * arm) l = 0.95f + 0.05f * lit;
        }
        // A soft sheen across the face.
        var sheen = MathF.Exp(-MathF.Pow((x + y + 0.35f) * 2.2f, 2));
        return (Math.Min(1f, l + 0.25f * sheen), alpha);
    }

    // A bright core with four thin rays.
    private static (float, float) Glint(float x, float y)
    {
        var r2 = x * x + y * y;
        var core = MathF.Exp(-r2 * 18f);
        var rays = MathF.Exp(-MathF.Abs(x) * 40f) * (1f - Math.Min(1f, MathF.Abs(y))) + MathF.Exp(-MathF.Abs(y) * 40f) * (1f - Math.Min(1f, MathF.Abs(x)));
        var glow = MathF.Exp(-r2 * 5f) * 0.35f;
        return (1f, Math.Clamp(core + rays * 0.8f + glow, 0f, 1f));
    }
}
