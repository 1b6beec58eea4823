using System.Diagnostics;
using System.Globalization;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Ui.Fonts;

/// <summary>
/// System fonts found through fontconfig: a face per family and weight, and for each code point the
/// first face of a fallback chain (Latin, Greek, Arabic, Devanagari, CJK) that has a glyph for it.
/// Without fontconfig or font files the library is empty and texts measure with a fixed model.
/// </summary>
public sealed class FontLibrary
{
    public const string DefaultFamily = "Noto Sans";

    /// <summary>Faces tried in order when the text's own face lacks a glyph.</summary>
    public static readonly string[] FallbackFamilies =
    {
        "Noto Sans", "DejaVu Sans", "Noto Sans Arabic", "Noto Sans Devanagari", "Noto Sans CJK SC", "Noto Sans Symbols", "Noto Sans Symbols2",
    };

    private static FontLibrary? _shared;
    private readonly object _lock = new();
    private readonly Dictionary<string, FontFile?> _byPattern = new(StringComparer.Ordinal);
    private readonly Dictionary<(string File, int Index), FontFile?> _byFile = new();
    private readonly Dictionary<(int Cp, string Family, bool Bold), FontFile?> _forCodepoint = new();
    private readonly Func<string, (string File, int Index)?> _match;

    /// <param name="match">Turns a fontconfig pattern into a font file and face index; defaults to <c>fc-match</c>.</param>
    public FontLibrary(Func<string, (string File, int Index)?>? match = null)
    {
        _match = match ?? FontConfig.Match;
    }

    public static FontLibrary Shared
    {
        get => _shared ??= new FontLibrary();
        set => _shared = value;
    }

    /// <summary>A library with no fonts at all (layout falls back to fixed metrics).</summary>
    public static FontLibrary Empty() => new(_ => null);

    /// <summary>Whether any font file was found.</summary>
    public bool Available => Face(null, false) != null;

    /// <summary>The face for a family (null for the default) and weight, or null when none is installed.</summary>
    public FontFile? Face(string? family, bool bold)
    {
        var pattern = (family ?? DefaultFamily) + (bold ? ":bold" : "");
        lock (_lock)
        {
            if (_byPattern.TryGetValue(pattern, out var f)) return f;
            f = LoadMatch(pattern);
            if (f == null && family != null) f = Face(null, bold);
            _byPattern[pattern] = f;
            return f;
        }
    }

    /// <summary>The face that draws <paramref name="codepoint"/> for a text in <paramref name="family"/>.</summary>
    public FontFile? FaceFor(int codepoint, string? family, bool bold)
    {
        var primary = Face(family, bold);
        if (primary == null || primary.HasGlyph(codepoint) || codepoint < 0x20) return primary;
        var key = (codepoint, family ?? "", bold);
        lock (_lock)
        {
            if (_forCodepoint.TryGetValue(key, out var f)) return f;
            f = null;
            foreach (var fam in FallbackFamilies)
            {
                var face = Face(fam, bold) is { } b && b.HasGlyph(codepoint) ? b : Face(fam, false);
                if (face != null && face.HasGlyph(codepoint)) { f = face; break; }
            }
            if (f == null)
            {
                var hex = codepoint.ToString("x", CultureInfo.InvariantCulture);
                var any = LoadMatch(":charset=" + hex);
                f = any != null && any.HasGlyph(codepoint) ? any : primary;
            }
            _forCodepoint[key] = f;
            return f;
        }
    }

    private FontFile? LoadMatch(string pattern)
    {
        var m = _match(pattern);
        if (m == null) return null;
        var key = (m.Value.File, m.Value.Index);
        if (_byFile.TryGetValue(key, out var f)) return f;
        f = File.Exists(m.Value.File) ? FontFile.TryLoad(m.Value.File, m.Value.Index) : null;
        _byFile[key] = f;
        return f;
    }
}

/// <summary>Asks fontconfig's <c>fc-match</c> for the file that best serves a pattern.</summary>
public static class FontConfig
{
    private static bool _missing;

    public static (string File, int Index)? Match(string pattern)
    {
        if (_missing) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}|%{index}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            var parts = output.Trim().Split('|');
            if (parts.Length < 1 || parts[0].Length == 0) return null;
            var index = parts.Length > 1 && int.TryParse(parts[1], out var i) ? i : 0;
            return (parts[0], index);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _missing = true;
            PlatformLog.Warning("fontconfig (fc-match) not available; texts use fixed metrics: " + e.Message);
            return null;
        }
    }
}
