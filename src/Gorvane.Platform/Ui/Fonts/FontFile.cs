using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;

namespace Gorvane.Platform.Ui.Fonts;

/// <summary>
/// The parts of a TrueType/OpenType font (or one face of a collection) that layout needs: which code
/// points have glyphs, their advances, and the vertical metrics. Read with our own code so that text
/// measures the same with and without a window.
/// </summary>
public sealed class FontFile
{
    private readonly MappedBytes _bytes;
    private readonly int _faceStart;
    private readonly int _hmtx, _numHMetrics;
    private readonly Func<int, int> _glyphOf;
    private readonly Dictionary<int, int> _glyphCache = new();

    private FontFile(string path, int index, MappedBytes data, int faceStart)
    {
        Path = path;
        FaceIndex = index;
        _bytes = data;
        _faceStart = faceStart;
        var head = Table("head") ?? throw new FormatException("no head table");
        UnitsPerEm = U16(head + 18);
        var hhea = Table("hhea") ?? throw new FormatException("no hhea table");
        Ascent = S16(hhea + 4);
        Descent = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        _numHMetrics = U16(hhea + 34);
        _hmtx = Table("hmtx") ?? throw new FormatException("no hmtx table");
        _glyphOf = ReadCmap();
    }

    public string Path { get; }
    public int FaceIndex { get; }
    public int UnitsPerEm { get; }
    /// <summary>Font units above the baseline (positive).</summary>
    public int Ascent { get; }
    /// <summary>Font units below the baseline (negative).</summary>
    public int Descent { get; }
    public int LineGap { get; }

    /// <summary>Pixels per font unit at a size, where the size is the ascent-to-descent height (as the backend rasterises).</summary>
    public float Scale(float size) => size / Math.Max(1, Ascent - Descent);

    public static FontFile? TryLoad(string path, int index = 0)
    {
        try
        {
            var mapped = new MappedBytes(path);
            var data = mapped.Span;
            var start = 0;
            if (data.Length >= 12 && data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f')
            {
                var n = (int)BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
                if (index < 0 || index >= n) index = 0;
                start = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(12 + 4 * index)..]);
            }
            else index = 0;
            return new FontFile(path, index, mapped, start);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            Core.PlatformLog.Warning($"font {path} unreadable: {e.Message}");
            return null;
        }
    }

    /// <summary>Glyph index of a code point; 0 (the missing glyph) when the font has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        lock (_glyphCache)
        {
            if (_glyphCache.TryGetValue(codepoint, out var g)) return g;
            g = _glyphOf(codepoint);
            _glyphCache[codepoint] = g;
            return g;
        }
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Advance width of a code point in font units (the missing glyph's when it has none).</summary>
    public int AdvanceUnits(int codepoint)
    {
        var g = GlyphIndex(codepoint);
        if (_numHMetrics == 0) return 0;
        var i = Math.Min(g, _numHMetrics - 1);
        return U16(_hmtx + 4 * i);
    }

    private int? Table(string tag)
    {
        var numTables = U16(_faceStart + 4);
        var want = (uint)((tag[0] << 24) | (tag[1] << 16) | (tag[2] << 8) | tag[3]);
        for (var i = 0; i < numTables; i++)
        {
            var r = _faceStart + 12 + 16 * i;
            if (U32(r) == want) return (int)U32(r + 8);
        }
        return null;
    }

    private Func<int, int> ReadCmap()
    {
        var cmap = Table("cmap") ?? throw new FormatException("no cmap table");
        var n = U16(cmap + 2);
        int best = -1, bestRank = -1;
        for (var i = 0; i < n; i++)
        {
            var rec = cmap + 4 + 8 * i;
            var platform = U16(rec); var encoding = U16(rec + 2);
            var sub = cmap + (int)U32(rec + 4);
            var format = U16(sub);
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4, (0, 4, 12) => 4, (0, 6, 12) => 4,
                (3, 1, 4) => 2, (0, 3, 4) => 2, (0, _, 4) => 1,
                _ => -1,
            };
            if (rank > bestRank) { bestRank = rank; best = sub; }
        }
        if (best < 0) throw new FormatException("no Unicode cmap");
        return U16(best) == 12 ? Format12(best) : Format4(best);
    }

    private Func<int, int> Format4(int sub)
    {
        var segX2 = U16(sub + 6);
        var segs = segX2 / 2;
        var ends = sub + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var rangeOffsets = deltas + segX2;
        return cp =>
        {
            if (cp > 0xFFFF) return 0;
            int lo = 0, hi = segs - 1;
            while (lo < hi)
            {
                var mid = (lo + hi) / 2;
                if (U16(ends + 2 * mid) < cp) lo = mid + 1; else hi = mid;
            }
            var start = U16(starts + 2 * lo);
            if (cp < start || cp > U16(ends + 2 * lo)) return 0;
            var delta = S16(deltas + 2 * lo);
            var ro = U16(rangeOffsets + 2 * lo);
            if (ro == 0) return (cp + delta) & 0xFFFF;
            var at = rangeOffsets + 2 * lo + ro + 2 * (cp - start);
            if (at + 1 >= _bytes.Length) return 0;
            var g = U16(at);
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        };
    }

    private Func<int, int> Format12(int sub)
    {
        var groups = (int)U32(sub + 12);
        var first = sub + 16;
        return cp =>
        {
            int lo = 0, hi = groups - 1;
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                var g = first + 12 * mid;
                var s = (int)U32(g); var e = (int)U32(g + 4);
                if (cp < s) hi = mid - 1;
                else if (cp > e) lo = mid + 1;
                else return (int)U32(g + 8) + (cp - s);
            }
            return 0;
        };
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_bytes.Span[at..]);
    private short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_bytes.Span[at..]);
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_bytes.Span[at..]);

    /// <summary>
    /// The file mapped read-only instead of read into the heap: a font of every Chinese character is tens of
    /// megabytes, of which a game touches a few pages, and the system shares those with the shaper's own mapping.
    /// </summary>
    private sealed unsafe class MappedBytes
    {
        private readonly MemoryMappedViewAccessor _view;
        private readonly byte* _start;

        public MappedBytes(string path)
        {
            var length = new FileInfo(path).Length;
            if (length is 0 or > int.MaxValue) throw new FormatException($"a font file of {length} bytes");
            // The view keeps the mapping after the file itself is closed.
            using var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            _view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
            Length = (int)length;
            byte* p = null;
            _view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
            _start = p + _view.PointerOffset;
        }

        public int Length { get; }

        public ReadOnlySpan<byte> Span => new(_start, Length);

        // Only once the pointer was taken: a file refused in the constructor comes here half made.
        ~MappedBytes()
        {
            if (_start != null) _view.SafeMemoryMappedViewHandle.ReleasePointer();
        }
    }
}
