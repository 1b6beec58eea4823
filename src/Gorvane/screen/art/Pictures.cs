using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.screen.art;

/// <summary>
/// The small pictures of the game dialogs by resource path ("Images/pawns/heels", "Images/panels/houses3",
/// "Images/teams/team2", "Images/panels/lamp"). A picture in the resources folder wins; otherwise it is
/// painted here once and registered under its path, so every later load finds the same one.
/// The sprite's name is always its path.
/// </summary>
public static class Pictures
{
    private static readonly object sync = new();
    // Painted once each, outside the lock: a picture in the making holds back only those who ask for it.
    private static readonly Dictionary<string, Lazy<Sprite>> cache = new(StringComparer.Ordinal);

    /// <summary>The pawn picture of a player: "Images/pawns/" + pawn id, or the default pawn of the player's colour.</summary>
    public static string pawnPath(PlayerVO p)
        => string.IsNullOrEmpty(p.pawnID) ? "Images/pawns/default_" + p.colorID : "Images/pawns/" + p.pawnID;

    public static Sprite pawn(PlayerVO p) => get(pawnPath(p));

    /// <summary>Draws a pawn's own picture from its model; the board installs it (its models live there).</summary>
    public static Func<string, Texture?>? pawnPicture;

    public static Sprite get(string path)
    {
        Lazy<Sprite>? entry;
        lock (sync)
        {
            if (!cache.TryGetValue(path, out entry))
                cache[path] = entry = new Lazy<Sprite>(() => new Sprite(Resources.LoadTexture(path) ?? paint(path), name: path));
        }
        if (entry.IsValueCreated) return entry.Value;
        // Painted here, or waited for while another thread paints it.
        using var painting = FrameTrace.Measure(FramePart.Paint);
        using var piece = FrameTrace.Piece(path);
        try { return entry.Value; }
        catch (Exception)
        {
            // A painting that failed is tried again by the next request.
            lock (sync)
                if (cache.TryGetValue(path, out var held) && held == entry) cache.Remove(path);
            throw;
        }
    }

    /// <summary>
    /// Paints on the thread pool, side by side, pictures a screen is about to show, so that its own requests find
    /// them made or in the making. Pawn pictures are left out: they are drawn from models, scene objects of the main
    /// thread (the board starts them itself). Returns at once.
    /// </summary>
    public static Task paintAhead(IEnumerable<string> paths)
    {
        var list = paths.Where(p => !p.StartsWith("Images/pawns/", StringComparison.Ordinal)).Distinct(StringComparer.Ordinal).ToList();
        return Task.Run(() => Parallel.ForEach(list, path =>
        {
            try { get(path); }
            catch (Exception e) { Utils.trace("painting ahead " + path + " failed: " + e.Message); }
        }));
    }

    /// <summary>Pictures painted or in the making (for the tests).</summary>
    internal static int count
    {
        get { lock (sync) return cache.Count; }
    }

    /// <summary>Forgets the painted pictures (tests that swap the resources); the installed pawn painter stays, as the scenes' registration does.</summary>
    [foundation.SingletonReset]
    internal static void resetForTest()
    {
        lock (sync) cache.Clear();
    }

    private static Texture paint(string path)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        if (path.StartsWith("Images/pawns/", StringComparison.Ordinal)) return pawnPicture?.Invoke(name) ?? pawnToken(name);
        if (path.StartsWith("Images/teams/team", StringComparison.Ordinal))
            return teamBadge(Utils.parseInt(name.Length > 4 ? name[4..] : ""));
        if (name == "hotel") return buildings(0, true);
        if (name.StartsWith("houses", StringComparison.Ordinal)) return buildings(Utils.parseInt(name[6..]), false);
        if (name.StartsWith("level", StringComparison.Ordinal)) return buildings(Math.Min(4, Utils.parseInt(name[5..])), name == "level5");
        if (name.EndsWith("_card", StringComparison.Ordinal)) return deed(name[..^5]);
        return name switch
        {
            "train" => train(),
            "lamp" => lamp(),
            "water" => drop(),
            "card_bg_small_mortgaged" => IconPainter.paint(74, 100, (x, y) =>
                inRoundRect(x, y * 100 / 74f, 0.12f, 1, 100 / 74f) ? Color.Hex("#6B6F78") : null),
            _ => IconPainter.paint(8, (_, _) => Color.White),
        };
    }

    /// <summary>Known pawn colours; a skin pawn gets a colour of its own from its name.</summary>
    private static Color pawnColour(string name)
    {
        var key = name.StartsWith("default_", StringComparison.Ordinal) ? name[8..] : name;
        return key switch
        {
            "blue" => Color.Hex("#2E86DE"),
            "yellow" => Color.Hex("#F7C948"),
            "green" => Color.Hex("#27AE60"),
            "pink" => Color.Hex("#E84393"),
            "red" => Color.Hex("#E74C3C"),
            "orange" => Color.Hex("#E67E22"),
            "purple" => Color.Hex("#8E44AD"),
            "white" => Color.Hex("#ECF0F1"),
            _ => hashColour(key),
        };
    }

    private static Color hashColour(string key)
    {
        var h = 17;
        foreach (var c in key) h = h * 31 + c;
        var hue = (h & 0x7fffffff) % 360 / 360f;
        return fromHue(hue, 0.55f, 0.85f);
    }

    private static Color fromHue(float h, float s, float v)
    {
        var i = (int)(h * 6) % 6;
        var f = h * 6 - MathF.Floor(h * 6);
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        var (r, g, b) = i switch { 0 => (v, t, p), 1 => (q, v, p), 2 => (p, v, t), 3 => (p, q, v), 4 => (t, p, v), _ => (v, p, q) };
        return new Color(r, g, b);
    }

    private static Color shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>A classic playing piece (head, neck, base) on a soft disc, lit from the upper left.</summary>
    private static Texture pawnToken(string name)
    {
        var body = pawnColour(name);
        var rim = shade(body, 0.55f);
        return IconPainter.paint(96, (x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.5f));
            Color? bg = d <= 0.48f ? (d > 0.44f ? Color.Hex("#F7C948") : Color.Hex("#1E2B45")) : null;
            var head = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.3f)) <= 0.12f;
            var neck = IconPainter.inPolygon(x, y, new Vector2(0.43f, 0.38f), new Vector2(0.57f, 0.38f), new Vector2(0.66f, 0.7f),
                new Vector2(0.34f, 0.7f));
            var foot = IconPainter.inRect(x, y, 0.27f, 0.68f, 0.73f, 0.78f);
            if (!head && !neck && !foot) return bg;
            var light = Math.Clamp(1.15f - (x - 0.35f) * 0.9f - (y - 0.25f) * 0.3f, 0.55f, 1.15f);
            var c = shade(body, light);
            if (foot && y > 0.75f) c = rim;
            return new Color(Math.Min(1, c.R), Math.Min(1, c.G), Math.Min(1, c.B));
        });
    }

    private static Texture teamBadge(int team)
    {
        var c = PlayerVO.getTeamColor(team);
        return IconPainter.paint(96, (x, y) =>
        {
            var shield = IconPainter.inPolygon(x, y, new Vector2(0.18f, 0.12f), new Vector2(0.82f, 0.12f), new Vector2(0.82f, 0.5f),
                new Vector2(0.5f, 0.9f), new Vector2(0.18f, 0.5f));
            if (!shield) return null;
            var inner = IconPainter.inPolygon(x, y, new Vector2(0.25f, 0.18f), new Vector2(0.75f, 0.18f), new Vector2(0.75f, 0.48f),
                new Vector2(0.5f, 0.82f), new Vector2(0.25f, 0.48f));
            return inner ? c : Color.Hex("#F7C948");
        });
    }

    /// <summary>Up to four green houses in a row, or one red hotel.</summary>
    private static Texture buildings(int houses, bool hotel)
    {
        bool house(float x, float y, float cx, float w)
            => IconPainter.inPolygon(x, y, new Vector2(cx, 0.3f), new Vector2(cx + w / 2, 0.55f), new Vector2(cx + w * 0.4f, 0.55f),
                new Vector2(cx + w * 0.4f, 0.85f), new Vector2(cx - w * 0.4f, 0.85f), new Vector2(cx - w * 0.4f, 0.55f),
                new Vector2(cx - w / 2, 0.55f));
        return IconPainter.paint(128, (x, y) =>
        {
            if (hotel)
            {
                if (!IconPainter.inRect(x, y, 0.2f, 0.35f, 0.8f, 0.85f) &&
                    !IconPainter.inPolygon(x, y, new Vector2(0.15f, 0.38f), new Vector2(0.5f, 0.15f), new Vector2(0.85f, 0.38f))) return null;
                var window = IconPainter.inRect(x, y, 0.3f, 0.5f, 0.42f, 0.62f) || IconPainter.inRect(x, y, 0.58f, 0.5f, 0.7f, 0.62f)
                             || IconPainter.inRect(x, y, 0.44f, 0.68f, 0.56f, 0.85f);
                return window ? Color.Hex("#FFF6E0") : Color.Hex("#D63031");
            }
            var n = Math.Clamp(houses, 1, 4);
            var w = 0.9f / n;
            for (var i = 0; i < n; i++)
            {
                var cx = 0.05f + w * (i + 0.5f);
                if (!house(x, y, cx, w * 0.92f)) continue;
                var door = IconPainter.inRect(x, y, cx - w * 0.08f, 0.68f, cx + w * 0.08f, 0.85f);
                return door ? Color.Hex("#145A32") : Color.Hex("#2ECC71");
            }
            return null;
        });
    }

    /// <summary>A deed card: cream paper with rounded corners and the group's colour band across the top.</summary>
    private static Texture deed(string colour)
    {
        var colours = ModelLocator.getInstance().colors;
        var band = colours.TryGetValue(colour, out var c) ? c : Color.Hex("#7F8C8D");
        const int w = 130, h = 180;
        const float r = 0.07f;
        return IconPainter.paint(w, h, (x, y) =>
        {
            if (!inRoundRect(x, y * h / w, r, 1, (float)h / w)) return null;
            var edge = !inRoundRect((x - 0.025f) / 0.95f, (y * h / w - 0.025f) / 0.95f, r, 1, ((float)h / w - 0.05f) / 0.95f);
            if (edge) return Color.Hex("#D9CBA8");
            return y < 0.2f ? band : Color.Hex("#FFF8E7");
        });
    }

    /// <summary>Whether (x, y) lies in a rectangle of width w and height h from the origin with corners of radius r.</summary>
    private static bool inRoundRect(float x, float y, float r, float w, float h)
    {
        if (x < 0 || y < 0 || x > w || y > h) return false;
        var cx = Math.Clamp(x, r, w - r);
        var cy = Math.Clamp(y, r, h - r);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
    }

    private static Texture train()
        => IconPainter.paint(96, (x, y) =>
        {
            var body = IconPainter.inRect(x, y, 0.2f, 0.2f, 0.8f, 0.72f);
            var window = IconPainter.inRect(x, y, 0.28f, 0.28f, 0.72f, 0.46f);
            var lampL = Vector2.Distance(new Vector2(x, y), new Vector2(0.32f, 0.6f)) <= 0.05f;
            var lampR = Vector2.Distance(new Vector2(x, y), new Vector2(0.68f, 0.6f)) <= 0.05f;
            var legs = IconPainter.inPolygon(x, y, new Vector2(0.3f, 0.72f), new Vector2(0.4f, 0.72f), new Vector2(0.28f, 0.88f), new Vector2(0.18f, 0.88f))
                       || IconPainter.inPolygon(x, y, new Vector2(0.6f, 0.72f), new Vector2(0.7f, 0.72f), new Vector2(0.82f, 0.88f), new Vector2(0.72f, 0.88f));
            if (lampL || lampR) return Color.Hex("#F7C948");
            if (window) return Color.Hex("#D6EAF8");
            if (body || legs) return Color.Hex("#2C3E50");
            return null;
        });

    private static Texture lamp()
        => IconPainter.paint(96, (x, y) =>
        {
            var bulb = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.4f)) <= 0.26f;
            var screw = IconPainter.inRect(x, y, 0.38f, 0.62f, 0.62f, 0.82f);
            if (screw) return ((int)(y * 40) % 3 == 0) ? Color.Hex("#7F8C8D") : Color.Hex("#BDC3C7");
            return bulb ? Color.Hex("#F7C948") : null;
        });

    private static Texture drop()
        => IconPainter.paint(96, (x, y) =>
        {
            var round = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.6f)) <= 0.26f;
            var tip = IconPainter.inPolygon(x, y, new Vector2(0.5f, 0.1f), new Vector2(0.74f, 0.5f), new Vector2(0.26f, 0.5f));
            if (!round && !tip) return null;
            var shine = Vector2.Distance(new Vector2(x, y), new Vector2(0.42f, 0.58f)) <= 0.07f;
            return shine ? Color.Hex("#D6EAF8") : Color.Hex("#2E86DE");
        });
}
