using System.Numerics;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.foundation.art;

namespace Gorvane.board.art;

/// <summary>
/// Paints the squares' faces: paper, a crisp edge, the group band, and the icon of the square. The texts (name
/// and price) are separate labels over the face, so they stay sharp and can be localised. Pictures are shared
/// by squares that look alike.
/// </summary>
public static class TileArt
{
    public const float PixelsPerUnit = 110f;
    /// <summary>Fraction of a land's depth the band takes.</summary>
    public const float BandShare = 0.21f;

    public static Texture Face(SquareSpot s)
    {
        // The noise seed follows the square's place, so the place belongs to the key.
        var key = $"{s.Kind}/{s.Group}/{s.Name}/{s.Index}/{s.Width:0.00}x{s.Depth:0.00}";
        return TextureCache.Shared.Get(("Tile", key), () => Paint(s).ToTexture("Tile " + key));
    }

    private static Painter Paint(SquareSpot s)
    {
        int w = (int)(s.Width * PixelsPerUnit), h = (int)(s.Depth * PixelsPerUnit);
        var p = new Painter(w, h).VerticalGradient(BoardPalette.Paper, BoardPalette.PaperShade).Noise(0.025f, s.Index * 7 + 1);
        var u = MathF.Min(w, h) / 100f; // icon unit: a hundredth of the short side
        switch (s.Kind)
        {
            case SquareKind.Land:
                var band = BoardPalette.Band(s.Group);
                var bh = h * BandShare;
                p.Rect(0, 0, w, bh, band);
                p.Rect(0, 0, w, bh * 0.35f, BoardPalette.Lighter(band, 0.18f) with { A = 0.6f });
                p.Rect(0, bh - 2.5f, w, 2.5f, BoardPalette.Darker(band, 0.55f));
                break;
            case SquareKind.Station: Train(p, w / 2f, h * 0.52f, w * 0.36f); break;
            case SquareKind.Company: Company(p, s.Name, w / 2f, h * (s.Corner ? 0.5f : 0.5f), MathF.Min(w, h) * 0.28f); break;
            case SquareKind.Chance: Chance(p, w / 2f, h * 0.5f, MathF.Min(w, h * 0.6f) * 0.42f); break;
            case SquareKind.Chest: Chest(p, w / 2f, h * 0.53f, w * 0.34f); break;
            case SquareKind.Tax: Tax(p, w / 2f, h * 0.5f, w * 0.3f); break;
            case SquareKind.Wheel: Wheel(p, w / 2f, h * 0.5f, w * 0.33f); break;
            case SquareKind.Roulette: Roulette(p, w / 2f, h * 0.5f, w * 0.3f); break;
            case SquareKind.Start: Start(p, w, h); break;
            case SquareKind.Jail: Jail(p, w, h); break;
            case SquareKind.Parking: Parking(p, w / 2f, h / 2f, w * 0.27f); break;
            case SquareKind.GoToJail: GoToJail(p, w / 2f, h / 2f, w * 0.25f); break;
        }
        // The printed edge between squares.
        p.RoundRectOutline(0, 0, w, h, 0, 2.2f * u / 1.8f + 1.2f, BoardPalette.Ink with { A = 0.85f });
        return p;
    }

    private static void Train(Painter p, float cx, float cy, float r)
    {
        var ink = BoardPalette.Ink;
        // Boiler, cab, chimney and wheels of a small engine, facing right.
        p.RoundRect(cx - r, cy - r * 0.35f, r * 1.35f, r * 0.62f, r * 0.12f, ink);
        p.RoundRect(cx + r * 0.2f, cy - r * 0.85f, r * 0.75f, r * 1.12f, r * 0.1f, ink);
        p.Rect(cx + r * 0.32f, cy - r * 0.7f, r * 0.5f, r * 0.35f, BoardPalette.Paper);
        p.Rect(cx - r * 0.75f, cy - r * 0.8f, r * 0.25f, r * 0.5f, ink);
        p.RoundRect(cx - r * 0.88f, cy - r * 0.92f, r * 0.5f, r * 0.16f, r * 0.05f, ink);
        p.Polygon(new[] { new Vector2(cx - r, cy + r * 0.27f), new Vector2(cx - r * 1.25f, cy + r * 0.55f), new Vector2(cx - r, cy + r * 0.55f) }, ink);
        foreach (var x in new[] { -0.65f, -0.15f, 0.6f })
        {
            p.Circle(cx + r * x, cy + r * 0.48f, r * 0.24f, ink);
            p.Circle(cx + r * x, cy + r * 0.48f, r * 0.09f, BoardPalette.Paper);
        }
        p.Rect(cx - r * 1.3f, cy + r * 0.76f, r * 2.6f, r * 0.07f, ink);
    }

    private static void Company(Painter p, string name, float cx, float cy, float r)
    {
        switch (name)
        {
            case "water":
                p.Polygon(new[] { new Vector2(cx, cy - r * 1.25f), new Vector2(cx + r * 0.72f, cy + r * 0.05f), new Vector2(cx - r * 0.72f, cy + r * 0.05f) }, BoardPalette.Sky);
                p.Circle(cx, cy + r * 0.25f, r * 0.78f, BoardPalette.Sky);
                p.Ellipse(cx - r * 0.3f, cy + r * 0.15f, r * 0.16f, r * 0.3f, Color.White with { A = 0.7f });
                break;
            case "lamp":
                p.Circle(cx, cy - r * 0.25f, r * 0.8f, BoardPalette.Gold);
                p.Circle(cx - r * 0.25f, cy - r * 0.5f, r * 0.22f, Color.White with { A = 0.7f });
                p.RoundRect(cx - r * 0.36f, cy + r * 0.45f, r * 0.72f, r * 0.6f, r * 0.1f, BoardPalette.Steel);
                for (var i = 0; i < 3; i++) p.Rect(cx - r * 0.36f, cy + r * (0.58f + i * 0.16f), r * 0.72f, r * 0.05f, BoardPalette.Ink);
                foreach (var a in new[] { -150f, -110f, -70f, -30f })
                {
                    var d = new Vector2(MathF.Cos(a * MathF.PI / 180), MathF.Sin(a * MathF.PI / 180));
                    p.Line(cx + d.X * r * 1.05f, cy - r * 0.25f + d.Y * r * 1.05f, cx + d.X * r * 1.35f, cy - r * 0.25f + d.Y * r * 1.35f, r * 0.1f, BoardPalette.Gold);
                }
                break;
            case "hospital":
                p.RoundRect(cx - r, cy - r, r * 2, r * 2, r * 0.3f, Color.White);
                p.RoundRectOutline(cx - r, cy - r, r * 2, r * 2, r * 0.3f, r * 0.1f, BoardPalette.Red);
                p.Rect(cx - r * 0.22f, cy - r * 0.65f, r * 0.44f, r * 1.3f, BoardPalette.Red);
                p.Rect(cx - r * 0.65f, cy - r * 0.22f, r * 1.3f, r * 0.44f, BoardPalette.Red);
                break;
            default: // internet: a globe
                p.Circle(cx, cy, r, BoardPalette.Sky);
                p.Ring(cx, cy, r * 0.98f, r * 0.08f, BoardPalette.Ink);
                p.Ellipse(cx, cy, r * 0.45f, r * 0.98f, BoardPalette.Sky);
                p.Ring(cx, cy, r * 0.5f, r * 0.06f, BoardPalette.Ink with { A = 0.6f });
                p.Rect(cx - r, cy - r * 0.03f, r * 2, r * 0.07f, BoardPalette.Ink);
                p.Line(cx, cy - r, cx, cy + r, r * 0.07f, BoardPalette.Ink);
                break;
        }
    }

    private static void Chance(Painter p, float cx, float cy, float r)
    {
        p.Circle(cx, cy, r, BoardPalette.Orange);
        p.Circle(cx, cy, r * 0.84f, BoardPalette.Lighter(BoardPalette.Orange, 0.15f));
        // A question mark made of an arc, a stem and a dot.
        for (var a = 200f; a <= 430f; a += 6f)
        {
            var t = a * MathF.PI / 180f;
            p.Circle(cx + MathF.Cos(t) * r * 0.33f, cy - r * 0.2f + MathF.Sin(t) * r * 0.3f, r * 0.12f, Color.White);
        }
        p.Line(cx + r * 0.02f, cy + r * 0.05f, cx, cy + r * 0.25f, r * 0.22f, Color.White);
        p.Circle(cx, cy + r * 0.55f, r * 0.13f, Color.White);
    }

    private static void Chest(Painter p, float cx, float cy, float r)
    {
        var wood = Color.Hex("#8A5426");
        p.RoundRect(cx - r, cy - r * 0.35f, r * 2, r * 1.05f, r * 0.1f, wood);
        p.RoundRect(cx - r, cy - r * 0.95f, r * 2, r * 0.62f, r * 0.45f, BoardPalette.Lighter(wood, 0.12f));
        p.Rect(cx - r, cy - r * 0.38f, r * 2, r * 0.12f, BoardPalette.Gold);
        foreach (var x in new[] { -0.7f, 0.55f }) p.Rect(cx + r * x, cy - r * 0.95f, r * 0.15f, r * 1.65f, BoardPalette.Gold);
        p.RoundRect(cx - r * 0.2f, cy - r * 0.45f, r * 0.4f, r * 0.45f, r * 0.08f, BoardPalette.Gold);
        p.Circle(cx, cy - r * 0.25f, r * 0.07f, BoardPalette.Ink);
        p.RoundRectOutline(cx - r, cy - r * 0.95f, r * 2, r * 1.65f, r * 0.1f, r * 0.06f, BoardPalette.Darker(wood, 0.5f));
    }

    private static void Tax(Painter p, float cx, float cy, float r)
    {
        // A stack of coins.
        for (var i = 3; i >= 0; i--)
        {
            var y = cy + r * 0.55f - i * r * 0.32f;
            p.Ellipse(cx, y + r * 0.12f, r, r * 0.34f, BoardPalette.Darker(BoardPalette.Gold, 0.7f));
            p.Rect(cx - r, y - r * 0.02f, r * 2, r * 0.14f, BoardPalette.Darker(BoardPalette.Gold, 0.7f));
            p.Ellipse(cx, y, r, r * 0.34f, BoardPalette.Gold);
            p.Ellipse(cx, y, r * 0.7f, r * 0.22f, BoardPalette.Lighter(BoardPalette.Gold, 0.25f));
        }
    }

    private static void Wheel(Painter p, float cx, float cy, float r)
    {
        var cols = new[] { BoardPalette.Red, BoardPalette.Gold, BoardPalette.Sky, Color.Hex("#2FB457"), BoardPalette.Orange, Color.Hex("#8E44AD") };
        for (var i = 0; i < 12; i++)
        {
            float a0 = i * MathF.Tau / 12, a1 = (i + 1) * MathF.Tau / 12;
            var pts = new List<Vector2> { new(cx, cy) };
            for (var k = 0; k <= 6; k++)
            {
                var a = a0 + (a1 - a0) * k / 6;
                pts.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
            }
            p.Polygon(pts, cols[i % cols.Length]);
        }
        p.Ring(cx, cy, r, r * 0.1f, BoardPalette.Ink);
        p.Circle(cx, cy, r * 0.16f, BoardPalette.Gold);
        p.Polygon(new[] { new Vector2(cx - r * 0.18f, cy - r * 1.2f), new Vector2(cx + r * 0.18f, cy - r * 1.2f), new Vector2(cx, cy - r * 0.8f) }, BoardPalette.Ink);
    }

    private static void Roulette(Painter p, float cx, float cy, float r)
    {
        p.Circle(cx, cy, r, BoardPalette.Steel);
        p.Ring(cx, cy, r * 0.97f, r * 0.07f, BoardPalette.Ink);
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.Tau / 6 - MathF.PI / 2;
            p.Circle(cx + MathF.Cos(a) * r * 0.58f, cy + MathF.Sin(a) * r * 0.58f, r * 0.2f, i == 0 ? BoardPalette.Red : BoardPalette.Ink);
        }
        p.Circle(cx, cy, r * 0.14f, BoardPalette.Ink);
    }

    private static void Start(Painter p, int w, int h)
    {
        // A broad arrow pointing along the direction of play (to the left as printed).
        float cx = w * 0.5f, cy = h * 0.74f, r = w * 0.34f;
        p.Polygon(new[]
        {
            new Vector2(cx - r, cy), new Vector2(cx - r * 0.2f, cy - r * 0.5f), new Vector2(cx - r * 0.2f, cy - r * 0.22f),
            new Vector2(cx + r, cy - r * 0.22f), new Vector2(cx + r, cy + r * 0.22f), new Vector2(cx - r * 0.2f, cy + r * 0.22f),
            new Vector2(cx - r * 0.2f, cy + r * 0.5f),
        }, BoardPalette.Red);
    }

    private static void Jail(Painter p, int w, int h)
    {
        // The cell fills the inner part of the corner; the outer L is the visitors' strip.
        float x = 0, y = 0, s = w * 0.7f;
        p.Rect(x, y, s, s, BoardPalette.Orange);
        p.Rect(x + s * 0.14f, y + s * 0.14f, s * 0.72f, s * 0.72f, Color.Hex("#3A2A22"));
        for (var i = 0; i < 5; i++) p.Rect(x + s * (0.2f + i * 0.14f), y + s * 0.14f, s * 0.05f, s * 0.72f, BoardPalette.Steel);
        p.Rect(x, y + s - 3, s, 3, BoardPalette.Ink);
        p.Rect(x + s - 3, y, 3, s, BoardPalette.Ink);
    }

    private static void Parking(Painter p, float cx, float cy, float r)
    {
        p.RoundRect(cx - r, cy - r, r * 2, r * 2, r * 0.35f, BoardPalette.Sky);
        p.RoundRectOutline(cx - r, cy - r, r * 2, r * 2, r * 0.35f, r * 0.08f, Color.White);
        // The letter P.
        p.Rect(cx - r * 0.42f, cy - r * 0.62f, r * 0.24f, r * 1.24f, Color.White);
        p.Ring(cx + r * 0.05f, cy - r * 0.22f, r * 0.33f, r * 0.22f, Color.White);
        p.Rect(cx - r * 0.3f, cy - r * 0.66f, r * 0.35f, r * 0.22f, Color.White);
    }

    private static void GoToJail(Painter p, float cx, float cy, float r)
    {
        var pts = new List<Vector2>();
        for (var i = 0; i < 8; i++)
        {
            var a = (i + 0.5f) * MathF.Tau / 8;
            pts.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
        }
        p.Polygon(pts, BoardPalette.Red);
        p.Ring(cx, cy, r * 0.78f, r * 0.06f, Color.White);
        for (var i = 0; i < 4; i++) p.Rect(cx - r * 0.42f + i * r * 0.26f, cy - r * 0.5f, r * 0.08f, r * 1.0f, Color.White);
        p.Rect(cx - r * 0.5f, cy - r * 0.52f, r * 1.0f, r * 0.08f, Color.White);
    }

    /// <summary>The centre of the board: the game's name is a label above it; this paints the ground and the
    /// places of the two card stacks, and a street-name set's own marks when it has a look.</summary>
    public static Texture Centre(float size, bool deep, RegionArt.Look? look = null)
    {
        var px = (int)Math.Min(1400, size * 64);
        return TextureCache.Shared.Get(("Centre", px, deep, look), () => PaintCentre(px, deep, look));
    }

    private static Texture PaintCentre(int px, bool deep, RegionArt.Look? look)
    {
        var (top, bottom) = look == null ? (Color.Hex("#F4EAD0"), Color.Hex("#E9DAB4")) : (look.Wash, Color.Lerp(look.Wash, look.Ring, 0.08f));
        var p = new Painter(px, px).VerticalGradient(top, bottom).Noise(0.02f, 99);
        if (look != null) RegionArt.paint(p, px, look);
        var c = px / 2f;
        p.Ring(c, c, px * 0.36f, px * 0.012f, BoardPalette.Gold with { A = 0.9f });
        p.Ring(c, c, px * 0.33f, px * 0.004f, BoardPalette.Gold with { A = 0.7f });
        // Card places: rounded frames at the two diagonals of the centre.
        foreach (var (dx, dy, col) in new[] { (-0.2f, -0.2f, BoardPalette.Orange), (0.2f, 0.2f, BoardPalette.Sky) })
        {
            float cw = px * 0.2f, ch = px * 0.13f;
            p.RoundRect(c + dx * px - cw / 2, c + dy * px - ch / 2, cw, ch, px * 0.015f, col with { A = 0.25f });
            p.RoundRectOutline(c + dx * px - cw / 2, c + dy * px - ch / 2, cw, ch, px * 0.015f, px * 0.005f, col);
        }
        if (deep) p.Ring(c, c, px * 0.47f, px * 0.006f, BoardPalette.Frame with { A = 0.5f });
        return p.ToTexture(deep ? "Board centre (two rings)" : "Board centre");
    }

    /// <summary>The table under the board: a soft cloth with a vignette.</summary>
    public static Texture Table()
        => TextureCache.Shared.Get("Table", () => new Painter(1024, 1024).VerticalGradient(Color.Hex("#24495A"), Color.Hex("#1B3B4B")).Noise(0.05f, 5, 2).Vignette(0.9f, 0.04f).ToTexture("Table"));

    /// <summary>A square soft shadow for the board itself.</summary>
    public static Texture BoardShadow() => TextureCache.Shared.Get("Board shadow", PaintBoardShadow);

    /// <summary>
    /// The table as the board's shadow darkens it, over the shadow's square (<paramref name="shadowSize"/> wide,
    /// its centre <paramref name="shadowCentre"/> from the table's in x and z): drawn opaque and lit as the table in
    /// place of the table and the shadow blended over it, it shows the same colours for none of the blending.
    /// </summary>
    public static Texture BoardShadowOnTable(float tableSize, Vector2 shadowCentre, float shadowSize)
        => TextureCache.Shared.Get($"Board shadow on the table {tableSize} {shadowCentre} {shadowSize}",
            () => ShadowOnTable(Table(), BoardShadow(), tableSize, shadowCentre, shadowSize));

    /// <summary>
    /// Each pixel of <paramref name="shadow"/>'s size: the table picture read where that pixel lies on the table
    /// (between its four nearest pixels, as the card reads it), darkened by the shadow's alpha there.
    /// </summary>
    internal static Texture ShadowOnTable(Texture table, Texture shadow, float tableSize, Vector2 shadowCentre, float shadowSize)
    {
        var tp = table.ReadPixels() ?? throw new InvalidOperationException("the table picture has no pixels");
        var sp = shadow.ReadPixels() ?? throw new InvalidOperationException("the board shadow has no pixels");
        int tw = table.Width, th = table.Height, sw = shadow.Width, sh = shadow.Height;
        var bytes = new byte[sw * sh * 4];
        for (var j = 0; j < sh; j++)
            for (var i = 0; i < sw; i++)
            {
                // A face maps u along x and v against z, from its centre (see Shapes.Flat).
                var x = ((i + 0.5f) / sw - 0.5f) * shadowSize + shadowCentre.X;
                var z = (0.5f - (j + 0.5f) / sh) * shadowSize + shadowCentre.Y;
                var tx = (x / tableSize + 0.5f) * tw - 0.5f;
                var ty = (0.5f - z / tableSize) * th - 0.5f;
                int x0 = (int)MathF.Floor(tx), y0 = (int)MathF.Floor(ty);
                float fx = tx - x0, fy = ty - y0;
                var o = (j * sw + i) * 4;
                var keep = 1f - sp[o + 3] / 255f;
                for (var c = 0; c < 3; c++)
                {
                    float At(int px, int py) => tp[(Math.Clamp(py, 0, th - 1) * tw + Math.Clamp(px, 0, tw - 1)) * 4 + c];
                    var v = (At(x0, y0) * (1 - fx) + At(x0 + 1, y0) * fx) * (1 - fy) + (At(x0, y0 + 1) * (1 - fx) + At(x0 + 1, y0 + 1) * fx) * fy;
                    bytes[o + c] = (byte)Math.Clamp(MathF.Round(v * keep), 0, 255);
                }
                bytes[o + 3] = 255;
            }
        return new Texture(sw, sh, bytes, "Board shadow on the table");
    }

    private static Texture PaintBoardShadow()
    {
        var p = new Painter(256, 256);
        for (var i = 0; i < 16; i++) p.RoundRect(16 + i * 1.5f, 16 + i * 1.5f, 224 - i * 3, 224 - i * 3, 28 - i, new Color(0, 0, 0, 0.06f));
        return p.ToTexture("Board shadow");
    }
}
