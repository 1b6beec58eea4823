/*
 * Paints the achievement icons and the coin with Painter and keeps the textures in Resources,
 * where the card loads them by path. register draws a coloured and a grey medal per id; draw lays
 * down shadow, rim, face and inner ring, then glyph adds the picture. Colour and picture are both
 * chosen from the text of the id, so a new achievement's id decides how its icon looks. The coin
 * is drawn apart, when first asked for.
 */
using System.Numerics;
using Gorvane.board.art;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.foundation.art;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.offline.art;

/// <summary>
/// The achievements' icons, drawn here: a medal per achievement under "Images/Achievements/" + id, with
/// a glyph of its kind (a cup for wins, a clock for fast wins, coins for rents, a house, a train, bars,
/// a hammer, colour tiles for sets), and a grey twin "_grey" for the ones still to earn.
/// </summary>
public static class AchievementIcons
{
    public const string PATH = "Images/Achievements/";
    public const string GREY = "_grey";
    /// <summary>
    /// The glyph methods use absolute coordinates around the centre 48, so changing this size moves
    /// and crops the medal without scaling the glyphs.
    /// </summary>
    private const int SIZE = 96;

    /// <summary>
    /// One colour per tile, taken in order; the upper limit of 8 in tiles must not exceed this
    /// length.
    /// </summary>
    private static readonly Color[] SetColors =
    {
        new(0.20f, 0.45f, 0.85f), new(0.85f, 0.25f, 0.25f), new(0.25f, 0.70f, 0.35f), new(0.95f, 0.75f, 0.20f),
        new(0.85f, 0.40f, 0.70f), new(0.95f, 0.55f, 0.20f), new(0.55f, 0.35f, 0.80f), new(0.40f, 0.80f, 0.80f),
    };

    /// <summary>Draws the icons of the ids not drawn yet (a few milliseconds each, so only when a screen needs them).</summary>
    public static void register(IEnumerable<string> ids)
    {
        foreach (var id in ids)
        {
            // The coloured texture stands for the pair, since both are registered in the same
            // pass; repeated ids are therefore drawn once.
            if (Resources.LoadTexture(PATH + id) != null) continue;
            Resources.Register(PATH + id, draw(id, false));
            Resources.Register(PATH + id + GREY, draw(id, true));
        }
    }

    /// <summary>
    /// Shares the prefix of the medals, so an achievement with the id "coin" would collide with it.
    /// </summary>
    public const string COIN = PATH + "coin";

    /// <summary>The game's coin: a gold disc with a raised rim and a star.</summary>
    public static Sprite coin()
    {
        // The texture is painted once and reused, while each call returns a new Sprite around it.
        var t = Resources.LoadTexture(COIN);
        if (t == null)
        {
            var gold = GameUi.Theme[Role.Accent];
            var p = new Painter(64, 64);
            p.Circle(32, 33, 30, Color.Lerp(gold, new Color(0.45f, 0.3f, 0.05f), 0.45f));
            p.Circle(32, 31, 29, gold);
            p.Ring(32, 31, 22, 2.5f, Color.Lerp(gold, new Color(1, 1, 1), 0.4f));
            // Ten corners, 36 degrees apart, alternate between radius 14 and 6 to give five
            // points. k = 0 lands at (32, 17), the tip pointing up, and k = 5 at (32, 37), the
            // notch below.
            p.Polygon(Enumerable.Range(0, 10).Select(k =>
            {
                var r = k % 2 == 0 ? 14f : 6f;
                var a = k * MathF.PI / 5;
                return new Vector2(32 + MathF.Sin(a) * r, 31 - MathF.Cos(a) * r);
            }).ToArray(), Color.Lerp(gold, new Color(0.55f, 0.35f, 0.05f), 0.5f));
            t = p.ToTexture(COIN);
            Resources.Register(COIN, t);
        }
        return new Sprite(t, name: COIN);
    }

    private static Texture draw(string id, bool grey)
    {
        // For the grey twin a colour becomes its weighted brightness, then moves 35 percent
        // towards the Quiet colour; pure red starts as 0.3 in each channel. Otherwise the colour
        // passes unchanged.
        Color tint(Color c) => grey ? Color.Lerp(new Color(c.R * 0.3f + c.G * 0.59f + c.B * 0.11f, c.R * 0.3f + c.G * 0.59f + c.B * 0.11f,
            c.R * 0.3f + c.G * 0.59f + c.B * 0.11f, c.A), GameUi.Theme[Role.Quiet], 0.35f) : c;
        var gold = tint(GameUi.Theme[Role.Accent]);
        var face = tint(kindColor(id));
        var ink = grey ? new Color(0.92f, 0.92f, 0.92f) : GameUi.Theme[Role.Text];
        var p = new Painter(SIZE, SIZE);
        const float c = SIZE / 2f;
        // Later shapes cover earlier ones, so the order matters: the face of radius 37 over the
        // gold disc of radius 44 leaves a rim 7 wide.
        p.SoftSpot(c, c + 3, 46, new Color(0, 0, 0, 0.45f));
        p.Circle(c, c, 44, gold);
        p.Circle(c, c, 37, face);
        p.Ring(c, c, 33, 1.5f, gold with { A = 0.7f });
        // The tint goes along because tiles bring their own colours; the other glyphs use only the
        // ink.
        glyph(p, id, ink, tint);
        return p.ToTexture(PATH + id + (grey ? GREY : ""));
    }

    /// <summary>
    /// The first match wins, so the online test must precede the plain "win_" one:
    /// "win_20_online_games" gets Info, "win_30_solo_games" gets Positive.
    /// </summary>
    private static Color kindColor(string id) => id switch
    {
        _ when id.Contains("online") && id.StartsWith("win_") => GameUi.Theme[Role.Info],
        _ when id.StartsWith("win_") => GameUi.Theme[Role.Positive],
        _ when id.StartsWith("rent_") || id.StartsWith("save_") => GameUi.Theme[Role.Primary],
        _ when id.StartsWith("gorvane_") => GameUi.Theme[Role.Special],
        _ => GameUi.Theme[Role.Social],
    };

    /// <summary>
    /// "_min" is tested before "win_", otherwise "win_4players_solo_in_20_min" would get a cup
    /// instead of a clock. For sets the number is the second part of the id: "gorvane_3_colors"
    /// gives 3 tiles. An id matching nothing keeps a bare medal.
    /// </summary>
    private static void glyph(Painter p, string id, Color ink, Func<Color, Color> tint)
    {
        if (id.Contains("_min")) clock(p, ink);
        else if (id.StartsWith("win_")) cup(p, ink);
        else if (id.StartsWith("rent_") || id.Contains("dollar")) coins(p, ink);
        else if (id.StartsWith("build_")) house(p, ink);
        else if (id.StartsWith("get_all_stations")) train(p, ink);
        else if (id.StartsWith("gotojail")) bars(p, ink);
        else if (id.StartsWith("save_")) hammer(p, ink);
        else if (id.StartsWith("gorvane_")) tiles(p, Utils.parseInt(id.Split('_')[1]), tint);
    }

    private static void cup(Painter p, Color ink)
    {
        p.Polygon(new Vector2[] { new(30, 28), new(66, 28), new(62, 48), new(52, 56), new(44, 56), new(34, 48) }, ink);
        p.Ring(30, 38, 7, 3, ink).Ring(66, 38, 7, 3, ink);
        p.Rect(45, 55, 6, 10, ink).RoundRect(36, 64, 24, 6, 2, ink);
    }

    private static void clock(Painter p, Color ink)
    {
        p.Ring(48, 48, 22, 4, ink);
        p.Line(48, 48, 48, 33, 4, ink).Line(48, 48, 59, 54, 4, ink);
    }

    private static void coins(Painter p, Color ink)
    {
        // Stacks from the bottom up, at heights 62, 53 and 44, so each coin overlaps the one
        // below; the fainter inner ellipse marks its top.
        for (var i = 0; i < 3; i++) p.Ellipse(48, 62 - i * 9, 18, 7, ink).Ellipse(48, 61 - i * 9, 14, 4, ink with { A = 0.55f });
    }

    private static void house(Painter p, Color ink)
    {
        p.Polygon(new Vector2[] { new(48, 24), new(72, 46), new(24, 46) }, ink);
        // Starts one unit above the roof's lower edge at 46, so no gap shows between them.
        p.Rect(30, 45, 36, 24, ink);
    }

    private static void train(Painter p, Color ink)
    {
        p.RoundRect(28, 30, 40, 28, 6, ink);
        p.Circle(36, 64, 5, ink).Circle(60, 64, 5, ink);
    }

    private static void bars(Painter p, Color ink)
    {
        p.RoundRectOutline(28, 26, 40, 44, 4, 4, ink);
        // Bars at x 38, 48 and 58 divide the frame, which runs from 28 to 68, evenly.
        for (var i = 0; i < 3; i++) p.Line(38 + i * 10, 28, 38 + i * 10, 68, 3.5f, ink);
    }

    private static void hammer(Painter p, Color ink)
    {
        p.Line(36, 66, 58, 40, 6, ink);
        // Drawn after the handle to cover its upper end.
        p.Polygon(new Vector2[] { new(48, 26), new(70, 44), new(64, 51), new(42, 33) }, ink);
    }

    private static void tiles(Painter p, int sets, Func<Color, Color> tint)
    {
        // The clamp keeps the colour index in range and the column count above zero.
        var n = Math.Clamp(sets, 1, 8);
        // Up to four tiles share one row; more take two, the upper one getting the extra tile: 5
        // gives 3 and 2, 8 gives 4 and 4.
        var cols = n <= 4 ? n : (n + 1) / 2;
        var rows = n <= 4 ? 1 : 2;
        const float cell = 13, gap = 3;
        // Centres the grid on 48: three columns are 3 * 13 + 2 * 3 = 45 wide, so x0 is 25.5.
        var x0 = 48 - (cols * cell + (cols - 1) * gap) / 2;
        var y0 = 48 - (rows * cell + (rows - 1) * gap) / 2;
        for (var i = 0; i < n; i++)
            p.RoundRect(x0 + i % cols * (cell + gap), y0 + i / cols * (cell + gap), cell, cell, 3, tint(SetColors[i]));
    }
}
