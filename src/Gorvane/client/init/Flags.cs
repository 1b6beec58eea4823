using Gorvane.foundation.art;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;

namespace Gorvane.client;

/// <summary>
/// The language chooser's flags, painted in code: each flag is a function from a point of the flag
/// (0..1 across, 0..1 down) to a colour, sampled four times a pixel for smooth edges.
/// </summary>
public static class Flags
{
    public const int WIDTH = 120;
    public const int HEIGHT = 80;

    private static readonly Color Red = Color.Hex("#D52B1E");
    private static readonly Color White = Color.Hex("#F8F8F8");
    private static readonly Color Navy = Color.Hex("#1E3A7B");
    private static readonly Color Blue = Color.Hex("#0055A4");
    private static readonly Color Green = Color.Hex("#009246");
    private static readonly Color Yellow = Color.Hex("#FFCE00");
    private static readonly Color Black = Color.Hex("#1A1A1A");

    /// <summary>The language names shown under the flags, each in its own language.</summary>
    public static readonly IReadOnlyDictionary<string, string> languageNames = new Dictionary<string, string>
    {
        ["EN"] = "English", ["FR"] = "Français", ["DE"] = "Deutsch", ["IT"] = "Italiano", ["ES"] = "Español",
        ["PT"] = "Português", ["RU"] = "Русский", ["TR"] = "Türkçe", ["AR"] = "العربية", ["ZH"] = "中文",
        ["JA"] = "日本語", ["ID"] = "Indonesia", ["PL"] = "Polski", ["UA"] = "Українська", ["BG"] = "Български",
        ["CS"] = "Čeština", ["HI"] = "हिन्दी", ["GR"] = "Ελληνικά",
    };

    private static readonly Dictionary<string, Func<float, float, Color>> painters = new()
    {
        ["EN"] = english,
        ["FR"] = (x, _) => bands(x, Blue, White, Red),
        ["IT"] = (x, _) => bands(x, Green, White, Red),
        ["DE"] = (_, y) => bands(y, Black, Red, Yellow),
        ["RU"] = (_, y) => bands(y, White, Blue, Red),
        ["UA"] = (_, y) => y < 0.5f ? Blue : Yellow,
        ["PL"] = (_, y) => y < 0.5f ? White : Red,
        ["ID"] = (_, y) => y < 0.5f ? Red : White,
        ["ES"] = (_, y) => y is > 0.25f and < 0.75f ? Yellow : Red,
        ["PT"] = (x, y) => x < 0.4f ? Color.Hex("#006600") : disc(x, y, 0.4f, 0.5f, 0.18f) ? Yellow : Red,
        ["JA"] = (x, y) => disc(x, y, 0.5f, 0.5f, 0.3f) ? Color.Hex("#BC002D") : White,
        ["TR"] = (x, y) => crescent(x, y, 0.38f) || star(x, y, 0.6f, 0.5f, 0.12f) ? White : Color.Hex("#E30A17"),
        ["AR"] = (x, y) => crescent(x, y, 0.5f) ? White : Color.Hex("#006C35"),
        ["ZH"] = chinese,
        ["BG"] = (_, y) => bands(y, White, Color.Hex("#00966E"), Color.Hex("#D62612")),
        ["CS"] = czech,
        ["HI"] = indian,
        ["GR"] = greek,
    };

    /// <summary>The flag of a language, registered as "Images/flags/" + code on first use.</summary>
    public static Texture texture(string code) => registered("Images/flags/" + code, painters.GetValueOrDefault(code, plain));

    private static Texture registered(string path, Func<float, float, Color> painter)
    {
        var existing = Resources.LoadTexture(path);
        if (existing != null) return existing;
        var t = paint(painter, WIDTH, HEIGHT, path);
        Resources.Register(path, t);
        return t;
    }

    public static bool hasPainter(string code) => painters.ContainsKey(code);

    /// <summary>The languages whose flag stands for a street-name set; the other sets have painters of their own.</summary>
    private static readonly Dictionary<string, string> setFlags = new(StringComparer.Ordinal)
    {
        ["germany"] = "DE", ["russia"] = "RU", ["india"] = "HI", ["china"] = "ZH", ["indonesia"] = "ID",
    };

    private static readonly Dictionary<string, Func<float, float, Color>> setPainters = new(StringComparer.Ordinal)
    {
        ["world"] = globe,
        ["europe"] = (x, y) => starRing(x, y) ? Yellow : Navy,
        ["usa"] = (x, y) => x < 0.42f && y < 0.54f ? (starField(x, y) ? White : Navy) : (int)(y * 13) % 2 == 0 ? Red : White,
    };

    /// <summary>The picture of a street-name set, registered as "Images/names/" + id on first use.</summary>
    public static Texture nameSetTexture(string id)
        => setFlags.TryGetValue(id, out var code) ? texture(code) : registered("Images/names/" + id, setPainters.GetValueOrDefault(id, plain));

    private static bool starRing(float x, float y)
    {
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.Tau / 12;
            if (star(x, y, 0.5f + MathF.Sin(a) * 0.22f, 0.5f - MathF.Cos(a) * 0.33f, 0.07f)) return true;
        }
        return false;
    }

    private static bool starField(float x, float y)
    {
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 5; c++)
                if (star(x, y, 0.05f + c * 0.08f + (r % 2) * 0.04f, 0.08f + r * 0.125f, 0.035f)) return true;
        return false;
    }

    // Blue sea, green land masses and the lines of a globe.
    private static Color globe(float x, float y)
    {
        var dx = (x - 0.5f) * 1.5f;
        var dy = y - 0.5f;
        var d = MathF.Sqrt(dx * dx + dy * dy);
        if (d > 0.42f) return Color.Hex("#DCEAF5");
        if (MathF.Abs(d - 0.42f) < 0.015f || MathF.Abs(dy) < 0.008f || MathF.Abs(dx) < 0.008f || MathF.Abs(MathF.Sqrt(MathF.Max(0, 0.42f * 0.42f - dy * dy)) * 0.5f - MathF.Abs(dx)) < 0.008f)
            return Color.Hex("#1E4E8C");
        var land = MathF.Sin(x * 17f + 1.3f) + MathF.Sin(y * 13f + x * 5f) > 0.9f;
        return land ? Color.Hex("#3E9B4F") : Color.Hex("#3C8DD6");
    }

    // A soft shade towards the lower edge gives the cloth some depth.
    private static Texture paint(Func<float, float, Color> f, int w, int h, string name)
        => new Painter(w, h).Sample((x, y) => f(x, y), 2).ShadeDown(0.12f).ToTexture(name);

    private static Color bands(float t, Color a, Color b, Color c) => t < 1f / 3 ? a : t < 2f / 3 ? b : c;

    private static Color plain(float x, float y) => Color.Lerp(Color.Hex("#5A6B80"), Color.Hex("#8FA1B5"), y);

    private static bool disc(float x, float y, float cx, float cy, float r)
    {
        var dx = (x - cx) * 1.5f;
        var dy = y - cy;
        return dx * dx + dy * dy < r * r;
    }

    private static bool crescent(float x, float y, float cx) => disc(x, y, cx, 0.5f, 0.25f) && !disc(x, y, cx + 0.05f, 0.5f, 0.2f);

    /// <summary>A five-pointed star with its centre at (cx, cy) and outer radius r (in flag heights).</summary>
    private static bool star(float x, float y, float cx, float cy, float r, float turn = 0)
    {
        var dx = (x - cx) * 1.5f;
        var dy = y - cy;
        var d = MathF.Sqrt(dx * dx + dy * dy);
        if (d > r) return false;
        var a = MathF.Atan2(dx, -dy) - turn;
        var sector = MathF.Tau / 5;
        var k = ((a % sector) + sector) % sector - sector / 2;
        // The edge between an outer point and the next inner corner, in polar form.
        var inner = r * 0.382f;
        var edge = inner * r * MathF.Sin(sector / 2) / (r * MathF.Sin(MathF.Abs(k)) + inner * MathF.Sin(sector / 2 - MathF.Abs(k)));
        return d <= edge;
    }

    private static Color chinese(float x, float y)
    {
        if (star(x, y, 0.17f, 0.28f, 0.17f)) return Yellow;
        (float X, float Y)[] small = { (0.33f, 0.12f), (0.4f, 0.22f), (0.4f, 0.36f), (0.33f, 0.46f) };
        foreach (var (sx, sy) in small)
            if (star(x, y, sx, sy, 0.055f, MathF.Atan2(sx - 0.17f, 0.28f - sy))) return Yellow;
        return Color.Hex("#DE2910");
    }

    private static Color czech(float x, float y)
    {
        // The blue wedge from the hoist reaches the middle of the flag.
        if (x < 0.5f * (1 - MathF.Abs(y - 0.5f) * 2)) return Color.Hex("#11457E");
        return y < 0.5f ? White : Color.Hex("#D7141A");
    }

    private static Color indian(float x, float y)
    {
        var navy = Color.Hex("#000080");
        var dx = (x - 0.5f) * 1.5f;
        var dy = y - 0.5f;
        var d = MathF.Sqrt(dx * dx + dy * dy);
        // The wheel: a rim, a hub and 24 spokes.
        if (d is > 0.125f and < 0.145f) return navy;
        if (d < 0.03f) return navy;
        if (d < 0.13f && MathF.Abs(MathF.Sin(MathF.Atan2(dy, dx) * 12)) < 0.12f / Math.Max(d * 10, 0.3f)) return navy;
        return bands(y, Color.Hex("#FF9933"), White, Color.Hex("#138808"));
    }

    private static Color greek(float x, float y)
    {
        var blue = Color.Hex("#0D5EAF");
        var stripe = (int)(y * 9);
        if (x < 0.37f && y < 5f / 9)
        {
            // The canton's white cross, one stripe wide.
            var cross = MathF.Abs(y - 2.5f / 9) < 0.5f / 9 || MathF.Abs(x - 0.37f / 2) < 0.5f / 9 / 1.5f;
            return cross ? White : blue;
        }
        return stripe % 2 == 0 ? blue : White;
    }

    private static Color english(float x, float y)
    {
        // Square units so the diagonals run corner to corner.
        var u = x * 1.5f;
        var v = y;
        var d1 = MathF.Abs(v - u / 1.5f) * 1.5f / MathF.Sqrt(1 + 1.5f * 1.5f) * 1.2f;
        var d2 = MathF.Abs(v - (1 - u / 1.5f)) * 1.5f / MathF.Sqrt(1 + 1.5f * 1.5f) * 1.2f;
        var cross = MathF.Min(MathF.Abs(x - 0.5f) * 1.5f, MathF.Abs(y - 0.5f));
        if (cross < 0.1f) return Red;
        if (cross < 0.166f) return White;
        var diag = MathF.Min(d1, d2);
        if (diag < 0.04f) return Red;
        if (diag < 0.1f) return White;
        return Navy;
    }
}
