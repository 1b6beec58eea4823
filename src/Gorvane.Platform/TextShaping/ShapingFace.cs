using System.IO.MemoryMappedFiles;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui.Fonts;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace Gorvane.Platform.TextShaping;

/// <summary>One glyph of a shaped run, in font units; <see cref="Cluster"/> is the UTF-16 index of its first character in the run's text.</summary>
public readonly record struct ShapedGlyph(int GlyphId, int Cluster, int Advance, int OffsetX, int OffsetY);

/// <summary>
/// A font face opened in HarfBuzz: shapes runs of one direction into glyph ids (joining, ligatures,
/// conjuncts, mark placement, mirroring in right-to-left runs) and gives glyph outlines for our atlases.
/// One per face file, shared by all threads (HarfBuzz fonts are safe to shape with concurrently).
/// </summary>
public sealed class ShapingFace
{
    private static readonly object CacheLock = new();
    private static readonly Dictionary<(string Path, int Index), ShapingFace?> Cache = new();
    private static bool _unavailable;

    private readonly HbFont _font;

    private ShapingFace(HbFont font, int unitsPerEm)
    {
        _font = font;
        UnitsPerEm = unitsPerEm;
    }

    public int UnitsPerEm { get; }

    /// <summary>The shaping face of a font file; null when HarfBuzz cannot open it (text then lays out glyph by glyph).</summary>
    public static ShapingFace? For(FontFile file)
    {
        var key = (file.Path, file.FaceIndex);
        lock (CacheLock)
        {
            if (Cache.TryGetValue(key, out var f)) return f;
            f = null;
            if (!_unavailable)
            {
                try
                {
                    using var blob = MappedBlob(file.Path);
                    using var face = new Face(blob, file.FaceIndex);
                    var font = new HbFont(face);
                    font.SetFunctionsOpenType();
                    f = new ShapingFace(font, face.UnitsPerEm);
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException or IOException
                                              or UnauthorizedAccessException or BadImageFormatException)
                {
                    _unavailable = e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException or BadImageFormatException;
                    PlatformLog.Warning($"text shaping unavailable for {file.Path}: {e.Message}");
                }
            }
            Cache[key] = f;
            return f;
        }
    }

    /// <summary>
    /// The font file mapped read-only: HarfBuzz's own file reader copies a whole file into the C heap (a face of
    /// every Chinese character is tens of megabytes), where a mapping costs only the pages shaping reads, shared
    /// with the outline reader's own mapping of the same file. The mapping lives as long as the blob.
    /// </summary>
    private static unsafe Blob MappedBlob(string path)
    {
        var length = new FileInfo(path).Length;
        if (length is 0 or > int.MaxValue) throw new IOException($"a font file of {length} bytes");
        using var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        var view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
        byte* p = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
        return new Blob((IntPtr)(p + view.PointerOffset), (int)length, MemoryMode.ReadOnly, () =>
        {
            view.SafeMemoryMappedViewHandle.ReleasePointer();
            view.Dispose();
        });
    }

    /// <summary>
    /// Shapes <paramref name="length"/> characters of <paramref name="text"/> from <paramref name="start"/>; the
    /// text around them is context (an Arabic letter joins across the run's edge). Right-to-left runs come back
    /// in drawing order, left to right.
    /// </summary>
    public ShapedGlyph[] Shape(string text, int start, int length, bool rightToLeft, string? language = null)
    {
        using var buf = new HbBuffer();
        buf.AddUtf16(text, start, length);
        buf.GuessSegmentProperties();
        buf.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        if (language != null) buf.Language = new Language(language);
        _font.Shape(buf);
        var infos = buf.GlyphInfos;
        var pos = buf.GlyphPositions;
        var result = new ShapedGlyph[infos.Length];
        for (var i = 0; i < infos.Length; i++)
            result[i] = new ShapedGlyph((int)infos[i].Codepoint, (int)infos[i].Cluster, pos[i].XAdvance, pos[i].XOffset, pos[i].YOffset);
        return result;
    }

    /// <summary>The glyph's outline in font units (y up), as closed polygons with curves flattened.</summary>
    public unsafe List<List<(float X, float Y)>> Outline(int glyphId)
    {
        var sink = new OutlineSink();
        var handle = GCHandle.Alloc(sink);
        try
        {
            hb_font_draw_glyph(_font.Handle, (uint)glyphId, DrawFuncs.Value, GCHandle.ToIntPtr(handle));
        }
        finally { handle.Free(); }
        sink.Close();
        return sink.Contours;
    }

    private const string Lib = "libHarfBuzzSharp";

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern void hb_font_draw_glyph(IntPtr font, uint glyph, IntPtr dfuncs, IntPtr drawData);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr hb_draw_funcs_create();
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern void hb_draw_funcs_make_immutable(IntPtr dfuncs);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern unsafe void hb_draw_funcs_set_move_to_func(IntPtr dfuncs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void> f, IntPtr user, IntPtr destroy);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern unsafe void hb_draw_funcs_set_line_to_func(IntPtr dfuncs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void> f, IntPtr user, IntPtr destroy);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern unsafe void hb_draw_funcs_set_quadratic_to_func(IntPtr dfuncs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, IntPtr, void> f, IntPtr user, IntPtr destroy);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern unsafe void hb_draw_funcs_set_cubic_to_func(IntPtr dfuncs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, float, float, IntPtr, void> f, IntPtr user, IntPtr destroy);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern unsafe void hb_draw_funcs_set_close_path_func(IntPtr dfuncs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, IntPtr, void> f, IntPtr user, IntPtr destroy);

    private static readonly Lazy<IntPtr> DrawFuncs = new(CreateDrawFuncs);

    private static unsafe IntPtr CreateDrawFuncs()
    {
        var f = hb_draw_funcs_create();
        hb_draw_funcs_set_move_to_func(f, &MoveTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_line_to_func(f, &LineTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_quadratic_to_func(f, &QuadTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_cubic_to_func(f, &CubicTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_close_path_func(f, &ClosePath, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_make_immutable(f);
        return f;
    }

    private static OutlineSink SinkOf(IntPtr data) => (OutlineSink)GCHandle.FromIntPtr(data).Target!;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void MoveTo(IntPtr funcs, IntPtr data, IntPtr state, float x, float y, IntPtr user) => SinkOf(data).MoveTo(x, y);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void LineTo(IntPtr funcs, IntPtr data, IntPtr state, float x, float y, IntPtr user) => SinkOf(data).LineTo(x, y);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void QuadTo(IntPtr funcs, IntPtr data, IntPtr state, float cx, float cy, float x, float y, IntPtr user) => SinkOf(data).QuadTo(cx, cy, x, y);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void CubicTo(IntPtr funcs, IntPtr data, IntPtr state, float c1x, float c1y, float c2x, float c2y, float x, float y, IntPtr user)
        => SinkOf(data).CubicTo(c1x, c1y, c2x, c2y, x, y);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void ClosePath(IntPtr funcs, IntPtr data, IntPtr state, IntPtr user) => SinkOf(data).Close();

    /// <summary>Collects an outline, flattening curves into short lines.</summary>
    private sealed class OutlineSink
    {
        private const int Steps = 8;
        public readonly List<List<(float X, float Y)>> Contours = new();
        private List<(float X, float Y)>? _current;
        private float _x, _y;

        public void MoveTo(float x, float y)
        {
            Close();
            _current = new List<(float, float)> { (x, y) };
            _x = x; _y = y;
        }

        public void LineTo(float x, float y)
        {
            _current ??= new List<(float, float)> { (_x, _y) };
            _current.Add((x, y));
            _x = x; _y = y;
        }

        public void QuadTo(float cx, float cy, float x, float y)
        {
            float x0 = _x, y0 = _y;
            for (var i = 1; i <= Steps; i++)
            {
                var t = i / (float)Steps; var u = 1 - t;
                LineTo(u * u * x0 + 2 * u * t * cx + t * t * x, u * u * y0 + 2 * u * t * cy + t * t * y);
            }
        }

        public void CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
        {
            float x0 = _x, y0 = _y;
            for (var i = 1; i <= Steps; i++)
            {
                var t = i / (float)Steps; var u = 1 - t;
                LineTo(u * u * u * x0 + 3 * u * u * t * c1x + 3 * u * t * t * c2x + t * t * t * x,
                    u * u * u * y0 + 3 * u * u * t * c1y + 3 * u * t * t * c2y + t * t * t * y);
            }
        }

        public void Close()
        {
            if (_current is { Count: > 2 }) Contours.Add(_current);
            _current = null;
        }
    }
}
