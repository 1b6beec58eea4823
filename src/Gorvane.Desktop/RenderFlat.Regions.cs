using System.Numerics;
using System.Runtime.InteropServices;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Raylib_cs;
using PCamera = Gorvane.Platform.Render.Camera;

namespace Gorvane.Desktop;

/// <summary>Whole pixels of a picture from <c>X0, Y0</c> (inclusive) to <c>X1, Y1</c> (exclusive), rows from the bottom as GL counts them.</summary>
internal readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
{
    public static readonly PixelBox Empty = new(0, 0, 0, 0);

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public int Width => Math.Max(0, X1 - X0);
    public int Height => Math.Max(0, Y1 - Y0);
    public long Area => (long)Width * Height;

    public PixelBox Union(PixelBox b) => IsEmpty ? b : b.IsEmpty ? this
        : new(Math.Min(X0, b.X0), Math.Min(Y0, b.Y0), Math.Max(X1, b.X1), Math.Max(Y1, b.Y1));

    public bool Intersects(PixelBox b) => !IsEmpty && !b.IsEmpty && X0 < b.X1 && b.X0 < X1 && Y0 < b.Y1 && b.Y0 < Y1;

    public PixelBox Grow(int by, int width, int height) => IsEmpty ? this
        : new(Math.Max(0, X0 - by), Math.Max(0, Y0 - by), Math.Min(width, X1 + by), Math.Min(height, Y1 + by));

    /// <summary>These pixels grown outward to whole blocks of <paramref name="block"/> pixels a side, within the picture.</summary>
    public PixelBox Aligned(int block, int width, int height) => IsEmpty ? this
        : new(X0 / block * block, Y0 / block * block, Math.Min(width, (X1 + block - 1) / block * block), Math.Min(height, (Y1 + block - 1) / block * block));

    /// <summary>The pixels of the next smaller mipmap level that read any of these.</summary>
    public PixelBox Halved(int width, int height) => IsEmpty ? this
        : new(X0 / 2, Y0 / 2, Math.Min(Math.Max(1, width / 2), (X1 + 1) / 2), Math.Min(Math.Max(1, height / 2), (Y1 + 1) / 2));
}

internal static unsafe partial class Render3D
{
    /// <summary>
    /// What a painted picture shows: the group's frame (its place, size, resolution and lights) and each member's
    /// look with the pixels it covers. Comparing two tells which pixels a change touches, so that an owner's mark
    /// appearing repaints the square under it instead of the whole board.
    /// </summary>
    internal sealed class FlatLook
    {
        /// <summary>Pixels of margin round a changed member: bilinear reads and blended edges spill over its box.</summary>
        public const int Margin = 2;

        public FlatLook(int frame, int width, int height)
        {
            Frame = frame;
            Width = width;
            Height = height;
        }

        public int Frame { get; }
        public int Width { get; }
        public int Height { get; }
        public Dictionary<object, (int Look, PixelBox Box)> Members { get; } = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// The pixels of <paramref name="now"/> that may differ from <paramref name="before"/>: null when any may (no
        /// picture yet, another frame or size, members added or taken away, or most of the picture changed), else the
        /// old and new boxes of every member whose look changed, with a margin (empty when none changed).
        /// </summary>
        public static PixelBox? Changed(FlatLook? before, FlatLook now)
        {
            if (before == null || before.Frame != now.Frame || before.Width != now.Width || before.Height != now.Height
                || before.Members.Count != now.Members.Count) return null;
            var box = PixelBox.Empty;
            foreach (var (member, was) in before.Members)
            {
                if (!now.Members.TryGetValue(member, out var is_)) return null;
                if (was.Look == is_.Look && was.Box == is_.Box) continue;
                box = box.Union(was.Box).Union(is_.Box);
            }
            box = box.Grow(Margin, now.Width, now.Height);
            // Past half the picture a whole painting costs about the same and draws every member once.
            return box.Area * 2 > (long)now.Width * now.Height ? null : box;
        }
    }

    /// <summary>Pixels of a group's picture covered by points given in game space (empty when none lies on it).</summary>
    internal static PixelBox FlatPixels(FlatPicture f, int width, int height, ReadOnlySpan<Vector3> points)
    {
        if (!Matrix4x4.Invert(f.Transform.LocalToWorld, out var toLocal)) return PixelBox.Empty;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            var l = Vector3.Transform(p, toLocal);
            // Local +x runs right along the picture and local +z up it (its bottom row is the near edge).
            var x = (l.X / f.Size.X + 0.5f) * width;
            var y = (l.Z / f.Size.Y + 0.5f) * height;
            x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
            y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
        }
        if (x0 > x1) return PixelBox.Empty;
        var box = new PixelBox((int)MathF.Floor(x0), (int)MathF.Floor(y0), (int)MathF.Ceiling(x1), (int)MathF.Ceiling(y1));
        return box.Grow(0, width, height) is { IsEmpty: false } b && b.X0 < width && b.Y0 < height ? b : PixelBox.Empty;
    }

    private static PixelBox BoxPixels(FlatPicture f, int width, int height, Bounds b)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
            corners[i] = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
        return FlatPixels(f, width, height, corners);
    }

    /// <summary>The group's look now, member by member, in a picture of <paramref name="width"/> by <paramref name="height"/>.</summary>
    private static FlatLook LookNow(PCamera cam, FlatPicture f, List<Light> lights, int width, int height)
    {
        var look = new FlatLook(FlatFrameSignature(f, lights), width, height);
        foreach (var r in f.Surfaces)
        {
            var shown = SurfaceShown(r);
            look.Members[r] = (SurfaceSignature(r), shown ? BoxPixels(f, width, height, r.Bounds) : PixelBox.Empty);
        }
        Span<Vector3> quad = stackalloc Vector3[4];
        foreach (var t in f.Texts)
        {
            var box = PixelBox.Empty;
            if (TextShown(t))
            {
                LabelQuad(t, TextTexture(t), cam, quad);
                box = FlatPixels(f, width, height, quad);
            }
            look.Members[t] = (TextSignature(t), box);
        }
        return look;
    }

    private static int _mipFbo;
    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private static bool _noTexParameteri;

    /// <summary>
    /// Makes the mipmap levels of a picture again over the pixels of <paramref name="region"/> (level 0's), each
    /// level's pixel the mean of the 2x2 block above it, drawn by the card from the level above. Asking the driver
    /// for every level (glGenerateMipmap) made a software renderer finish the picture and make all eleven levels
    /// of the whole board at once, tens of milliseconds for one owner's mark. False where the window library
    /// gives no way to pick the level read; the caller then asks the driver.
    /// </summary>
    private static bool RemakeLevels(Texture2D tex, int levels, PixelBox region)
    {
        if (!TexParameteriReady()) return false;
        _mipFbo = _mipFbo != 0 ? _mipFbo : (int)Rlgl.LoadFramebuffer();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        int w = tex.Width, h = tex.Height;
        for (var level = 1; level < levels && !region.IsEmpty; level++)
        {
            region = region.Halved(w, h);
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            Rlgl.FramebufferAttach((uint)_mipFbo, tex.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, level);
            // Reads only the level above: the one drawn into must not be read at the same time.
            ReadLevels(tex.Id, level - 1, level - 1);
            Raylib.BeginTextureMode(new RenderTexture2D { Id = (uint)_mipFbo, Texture = new Texture2D { Id = tex.Id, Width = w, Height = h } });
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, w, 0, h, -1, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            // A pixel's centre at (x + 0.5) / w reads between the four texels above it: a bilinear read is their mean.
            float u0 = region.X0 / (float)w, u1 = region.X1 / (float)w, v0 = region.Y0 / (float)h, v1 = region.Y1 / (float)h;
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(region.X0, region.Y0);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(region.X1, region.Y0);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(region.X1, region.Y1);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(region.X0, region.Y1);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndTextureMode();
        }
        ReadLevels(tex.Id, 0, 1000);
        Rlgl.EnableColorBlend();
        return true;
    }

    private static void ReadLevels(uint texture, int baseLevel, int maxLevel)
    {
        const int GL_TEXTURE_2D = 0x0DE1, GL_TEXTURE_BASE_LEVEL = 0x813C, GL_TEXTURE_MAX_LEVEL = 0x813D;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableTexture(texture);
        _texParameteri(GL_TEXTURE_2D, GL_TEXTURE_BASE_LEVEL, baseLevel);
        _texParameteri(GL_TEXTURE_2D, GL_TEXTURE_MAX_LEVEL, maxLevel);
        Rlgl.DisableTexture();
    }

    // The window library loads GL itself and keeps each entry point in a variable of its own.
    private static bool TexParameteriReady()
    {
        if (_texParameteri != null) return true;
        if (_noTexParameteri) return false;
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            if (NativeLibrary.TryGetExport(lib, "glad_glTexParameteri", out var slot) && *(nint*)slot != 0)
                _texParameteri = (delegate* unmanaged<int, int, int, void>)*(nint*)slot;
        }
        catch (DllNotFoundException) { }
        _noTexParameteri = _texParameteri == null;
        return !_noTexParameteri;
    }

    private static void UnloadMipTarget()
    {
        if (_mipFbo != 0) Rlgl.UnloadFramebuffer((uint)_mipFbo);
        _mipFbo = 0;
    }
}
