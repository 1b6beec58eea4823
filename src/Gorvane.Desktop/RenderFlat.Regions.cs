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
        /// old and new boxes of every member whose look changed, with a margin, overlapping boxes joined (none when
        /// nothing changed). A bankrupt player's marks all round the board are a few small boxes, not one over it all.
        /// </summary>
        public static List<PixelBox>? Changed(FlatLook? before, FlatLook now)
        {
            if (before == null || before.Frame != now.Frame || before.Width != now.Width || before.Height != now.Height
                || before.Members.Count != now.Members.Count) return null;
            var boxes = new List<PixelBox>();
            foreach (var (member, was) in before.Members)
            {
                if (!now.Members.TryGetValue(member, out var is_)) return null;
                if (was.Look == is_.Look && was.Box == is_.Box) continue;
                foreach (var b in new[] { was.Box, is_.Box })
                    if (!b.IsEmpty) boxes.Add(b.Grow(Margin, now.Width, now.Height));
            }
            return Joined(boxes, now.Width, now.Height);
        }

        /// <summary>
        /// The boxes with overlapping ones joined until none overlap, bottom row first; null when they cover more
        /// than half the picture (a whole painting costs about the same then and draws every member once).
        /// </summary>
        public static List<PixelBox>? Joined(List<PixelBox> boxes, int width, int height)
        {
            for (var joined = true; joined;)
            {
                joined = false;
                for (var i = 0; i < boxes.Count && !joined; i++)
                    for (var j = i + 1; j < boxes.Count; j++)
                        if (boxes[i].Intersects(boxes[j]))
                        {
                            boxes[i] = boxes[i].Union(boxes[j]);
                            boxes.RemoveAt(j);
                            joined = true;
                            break;
                        }
            }
            boxes.Sort((a, b) => a.Y0 != b.Y0 ? a.Y0.CompareTo(b.Y0) : a.X0.CompareTo(b.X0));
            return boxes.Sum(b => b.Area) * 2 > (long)width * height ? null : boxes;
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
    private static delegate* unmanaged<int, int, int, int, int, int, void*, void> _readPixels;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _texSubImage;
    private static bool _noGl;
    private const int GL_RGBA = 0x1908, GL_UNSIGNED_BYTE = 0x1401;

    /// <summary>
    /// Makes the mipmap levels of a picture again over the pixels of <paramref name="region"/> (level 0's): each
    /// level's changed pixels read back with the few around them that they blend with, made on the processor as a
    /// bilinear read at the pixel's centre makes them (the mean of the 2x2 block above) and sent back. Asking the
    /// driver for every level (glGenerateMipmap) made a software renderer make all eleven levels of the whole
    /// board, and drawing each level from the one above made it hand its threads eleven small passes one after
    /// the other: tens of milliseconds for one owner's mark. Only where <see cref="GlReady"/>.
    /// </summary>
    private static void RemakeLevels(Texture2D tex, int levels, PixelBox region)
    {
        _mipFbo = _mipFbo != 0 ? _mipFbo : (int)Rlgl.LoadFramebuffer();
        Rlgl.DrawRenderBatchActive();
        int pw = tex.Width, ph = tex.Height;
        for (var level = 1; level < levels && !region.IsEmpty; level++)
        {
            int w = Math.Max(1, pw / 2), h = Math.Max(1, ph / 2);
            region = region.Halved(pw, ph);
            var (sx0, sx1) = Sources(region.X0, region.X1, pw, w);
            var (sy0, sy1) = Sources(region.Y0, region.Y1, ph, h);
            var src = new byte[(sx1 - sx0) * (sy1 - sy0) * 4];
            Rlgl.FramebufferAttach((uint)_mipFbo, tex.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, level - 1);
            Rlgl.EnableFramebuffer((uint)_mipFbo);
            fixed (byte* p = src) _readPixels(sx0, sy0, sx1 - sx0, sy1 - sy0, GL_RGBA, GL_UNSIGNED_BYTE, p);
            Rlgl.DisableFramebuffer();
            var dst = HalveRegion(src, sx0, sy0, sx1 - sx0, sy1 - sy0, pw, ph, w, h, region);
            Rlgl.EnableTexture(tex.Id);
            fixed (byte* p = dst) _texSubImage(GL_TEXTURE_2D, level, region.X0, region.Y0, region.Width, region.Height, GL_RGBA, GL_UNSIGNED_BYTE, p);
            Rlgl.DisableTexture();
            pw = w;
            ph = h;
        }
    }

    // Where a bilinear read at the centre of pixel x of a level w wide lands in the level pw wide above it.
    private static float SourceAt(int x, int pw, int w) => (x + 0.5f) * pw / w - 0.5f;

    // The texels of the level above that pixels x0..x1 (exclusive) read.
    private static (int From, int To) Sources(int x0, int x1, int pw, int w)
        => (Math.Clamp((int)MathF.Floor(SourceAt(x0, pw, w)), 0, pw - 1), Math.Clamp((int)MathF.Floor(SourceAt(x1 - 1, pw, w)) + 2, 1, pw));

    /// <summary>
    /// The pixels of <paramref name="region"/> in a level <paramref name="w"/> by <paramref name="h"/>, each a
    /// bilinear read (edges clamped) at its centre from the texels of the level above given in
    /// <paramref name="src"/> (its rows from <paramref name="sy0"/>, columns from <paramref name="sx0"/>).
    /// </summary>
    internal static byte[] HalveRegion(byte[] src, int sx0, int sy0, int sw, int sh, int pw, int ph, int w, int h, PixelBox region)
    {
        var dst = new byte[region.Width * region.Height * 4];
        for (var y = region.Y0; y < region.Y1; y++)
        {
            var fy = SourceAt(y, ph, h);
            var iy = (int)MathF.Floor(fy);
            var ty = fy - iy;
            int r0 = Math.Clamp(iy, 0, ph - 1) - sy0, r1 = Math.Clamp(iy + 1, 0, ph - 1) - sy0;
            r0 = Math.Clamp(r0, 0, sh - 1);
            r1 = Math.Clamp(r1, 0, sh - 1);
            for (var x = region.X0; x < region.X1; x++)
            {
                var fx = SourceAt(x, pw, w);
                var ix = (int)MathF.Floor(fx);
                var tx = fx - ix;
                int c0 = Math.Clamp(Math.Clamp(ix, 0, pw - 1) - sx0, 0, sw - 1), c1 = Math.Clamp(Math.Clamp(ix + 1, 0, pw - 1) - sx0, 0, sw - 1);
                var o = ((y - region.Y0) * region.Width + (x - region.X0)) * 4;
                for (var c = 0; c < 4; c++)
                {
                    float a = src[(r0 * sw + c0) * 4 + c], b = src[(r0 * sw + c1) * 4 + c];
                    float d = src[(r1 * sw + c0) * 4 + c], e = src[(r1 * sw + c1) * 4 + c];
                    var v = (a + (b - a) * tx) * (1 - ty) + (d + (e - d) * tx) * ty;
                    dst[o + c] = (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
                }
            }
        }
        return dst;
    }

    /// <summary>Whether levels can be read and written one by one. The window library loads GL itself and keeps each entry point in a variable of its own.</summary>
    private static bool GlReady()
    {
        if (_readPixels != null && _texSubImage != null) return true;
        if (_noGl) return false;
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            nint Entry(string name) => NativeLibrary.TryGetExport(lib, name, out var slot) ? *(nint*)slot : 0;
            _readPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)Entry("glad_glReadPixels");
            _texSubImage = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Entry("glad_glTexSubImage2D");
        }
        catch (DllNotFoundException) { }
        _noGl = _readPixels == null || _texSubImage == null;
        return !_noGl;
    }

    private static void UnloadMipTarget()
    {
        if (_mipFbo != 0) Rlgl.UnloadFramebuffer((uint)_mipFbo);
        _mipFbo = 0;
    }
}
