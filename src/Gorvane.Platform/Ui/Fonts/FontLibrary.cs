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

    /// <summary>
    /// The family that draws a script with its own face (Arabic, Devanagari), ahead of the general fallbacks,
    /// which carry rougher forms of these letters; null for the other scripts.
    /// </summary>
    public static string? ScriptFamily(int codepoint) => codepoint switch
    {
        (>= 0x0600 and <= 0x06FF) or (>= 0x0750 and <= 0x077F) or (>= 0x0870 and <= 0x08FF)
            or (>= 0xFB50 and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFC) => "Noto Sans Arabic",
        (>= 0x0900 and <= 0x097F) or (>= 0xA8E0 and <= 0xA8FF) => "Noto Sans Devanagari",
        _ => null,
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
        if (primary == null || codepoint < 0x20) return primary;
        if (ScriptFamily(codepoint) is { } script && GlyphFace(script, bold, codepoint) is { } own) return own;
        if (primary.HasGlyph(codepoint)) return primary;
        var key = (codepoint, family ?? "", bold);
        lock (_lock)
        {
            if (_forCodepoint.TryGetValue(key, out var f)) return f;
            f = null;
            foreach (var fam in FallbackFamilies)
                if (GlyphFace(fam, bold, codepoint) is { } face) { f = face; break; }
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

    /// <summary>The family's face in the weight asked for, else its regular face, if either has the glyph.</summary>
    public FontFile? GlyphFace(string family, bool bold, int codepoint)
    {
        var face = Face(family, bold) is { } b && b.HasGlyph(codepoint) ? b : Face(family, false);
        return face != null && face.HasGlyph(codepoint) ? face : null;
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

/// <summary>
/// Asks fontconfig for the file that best serves a pattern. A plain "family" or "family:bold" is looked up in
/// one listing of the installed faces (one process for all the families a screen needs); anything else, or a
/// family the listing lacks, goes to <c>fc-match</c>.
/// </summary>
public static class FontConfig
{
    private static bool _missing;
    private static readonly object ListLock = new();
    private static Dictionary<(string Family, bool Bold), (string File, int Index)>? _faces;

    public static (string File, int Index)? Match(string pattern)
    {
        if (_missing) return null;
        var colon = pattern.IndexOf(':');
        var family = colon < 0 ? pattern : pattern[..colon];
        var rest = colon < 0 ? "" : pattern[colon..];
        if (family.Length > 0 && rest is "" or ":bold" && Listed().TryGetValue((family.ToLowerInvariant(), rest == ":bold"), out var face))
            return face;
        return Run("fc-match", "%{file}|%{index}", pattern) is { } line ? Parse(line) : null;
    }

    private static (string File, int Index)? Parse(string line)
    {
        var parts = line.Trim().Split('|');
        if (parts.Length < 1 || parts[0].Length == 0) return null;
        var index = parts.Length > 1 && int.TryParse(parts[1], out var i) ? i : 0;
        return (parts[0], index);
    }

    /// <summary>Regular and bold faces by their first family name, from <c>fc-list</c>.</summary>
    private static Dictionary<(string Family, bool Bold), (string File, int Index)> Listed()
    {
        lock (ListLock)
        {
            if (_faces != null) return _faces;
            _faces = new();
            var output = Run("fc-list", "%{family}|%{style}|%{file}|%{index}\n", null) ?? "";
            foreach (var line in output.Split('\n'))
            {
                var f = line.Split('|');
                if (f.Length < 4 || f[2].Length == 0) continue;
                var style = f[1].Split(',')[0].Trim();
                var bold = style == "Bold";
                if (!bold && style != "Regular") continue;
                var key = (f[0].Split(',')[0].Trim().ToLowerInvariant(), bold);
                if (!_faces.ContainsKey(key)) _faces[key] = (f[2], int.TryParse(f[3], out var i) ? i : 0);
            }
            return _faces;
        }
    }

    private static string? Run(string program, string format, string? pattern)
    {
        if (_missing) return null;
        try
        {
            var psi = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add(format);
            if (pattern != null) psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            return output;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _missing = true;
            PlatformLog.Warning("fontconfig (fc-match) not available; texts use fixed metrics: " + e.Message);
            return null;
        }
    }
}
