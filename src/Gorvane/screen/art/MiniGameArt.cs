/*
 * Paints the revolver and wheel pictures in code and hands them out as sprites. Each sprite method
 * goes through get, which keeps the result under its name, so painting runs on the first request
 * and later ones share that sprite. Coordinates are pixels from the top left with y downwards; on
 * the cylinder and the wheel, angles run clockwise from the top, so a direction is (sin, -cos).
 * Later shapes cover earlier ones, so the order inside a picture matters. Rotor and WinFrame rely
 * on the same segment layout as WheelOfFortuneRotor and must change together with it.
 */
using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.foundation.art;

namespace Gorvane.screen.art;

/// <summary>
/// The pictures of the two mini-games, painted once and kept: the revolver (side view, recoil frame, cylinder,
/// bullet, muzzle flash) and the wheel of fortune (rotor with its sixteen segments, rim, pointer, win frames).
/// </summary>
public static class MiniGameArt
{
    private static readonly object sync = new();
    private static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    /// <summary>Forgets the painted pictures.</summary>
    [SingletonReset]
    internal static void resetForTest()
    {
        // Sprites already handed out stay with their holders; the next request paints a new one.
        lock (sync) cache.Clear();
    }

    /// <summary>
    /// Returns the sprite kept under the name, or paints and stores it. The lock is held through
    /// the painting, so two threads cannot paint one picture twice, but requests for other pictures
    /// wait as well. If paint throws, nothing is stored and the next request tries again. The name
    /// is the whole key, so each variant needs its own, as Revolver/Side and Revolver/Recoil have.
    /// </summary>
    private static Sprite get(string name, Func<Texture> paint)
    {
        lock (sync)
        {
            if (cache.TryGetValue(name, out var s)) return s;
            s = new Sprite(paint(), name: name);
            cache[name] = s;
            return s;
        }
    }

    private static readonly Color Steel = Color.Hex("#8E98A6"), SteelDark = Color.Hex("#4A5260"), SteelLight = Color.Hex("#D5DCE6"),
        Bore = Color.Hex("#151A22"), Brass = Color.Hex("#D9A53A"), BrassLight = Color.Hex("#F6D98A"), Wood = Color.Hex("#7A4A25"),
        WoodDark = Color.Hex("#4E2E16"), Gold = Color.Hex("#F2C14E");

    // ---- revolver ----

    /// <summary>Angle (clockwise from the top, degrees) of chamber k in the cylinder picture.</summary>
    public static float ChamberAngle(int k) => k * 60f;

    /// <summary>Where chamber k's centre lies in the cylinder picture, as a share of its size from the centre.</summary>
    public static Vector2 ChamberOffset(int k)
    {
        // The minus on the cosine turns "up" into a smaller image y. Chamber 0 gives (0, -0.31),
        // which is 99.2 pixels above the centre of the 320-pixel cylinder; chamber 1 gives about
        // (0.27, -0.16), up and to the right.
        var a = ChamberAngle(k) * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 0.31f;
    }

    public static Sprite Cylinder() => get("Revolver/Cylinder", () =>
    {
        const int S = 320;
        var p = new Painter(S, S);
        float c = S / 2f;
        p.SoftSpot(c + 6, c + 10, c - 4, new Color(0, 0, 0, 0.55f));
        p.Circle(c, c, c - 14, SteelDark);
        p.Circle(c, c, c - 20, Steel);
        // Flutes between the chambers and a soft top light give the metal its form.
        for (var k = 0; k < 6; k++)
        {
            // The flutes lie halfway between chambers, at 30, 90, 150 degrees and so on. Their
            // centres sit 142 pixels out, close to the 146 rim, and share its colour so that they
            // merge with it.
            var a = (k * 60f + 30f) * MathF.PI / 180f;
            p.Circle(c + MathF.Sin(a) * (c - 18), c - MathF.Cos(a) * (c - 18), 20, SteelDark);
        }
        p.SoftSpot(c - 36, c - 44, c * 0.8f, SteelLight with { A = 0.55f });
        for (var k = 0; k < 6; k++)
        {
            // Taken from ChamberOffset, so that anything placed over the picture by that method
            // meets the bores.
            var o = ChamberOffset(k) * S;
            p.Circle(c + o.X, c + o.Y, 35, SteelDark);
            p.Circle(c + o.X, c + o.Y, 30, Bore);
            p.SoftSpot(c + o.X + 6, c + o.Y + 8, 24, new Color(0, 0, 0, 0.6f));
        }
        p.Circle(c, c, 26, SteelDark);
        p.Circle(c, c, 19, SteelLight);
        p.Circle(c, c, 9, SteelDark);
        return p.ToTexture("Revolver/Cylinder");
    });

    /// <summary>A cartridge seen from behind: brass rim, primer.</summary>
    public static Sprite Bullet() => get("Revolver/Bullet", () =>
    {
        const int S = 72;
        var p = new Painter(S, S);
        // The discs shrink from 33 to 8, each leaving a band of the one below it in view.
        p.Circle(36, 36, 33, Color.Hex("#9C6E1E"));
        p.Circle(36, 36, 29, Brass);
        p.SoftSpot(28, 26, 22, BrassLight with { A = 0.9f });
        p.Ring(36, 36, 22, 2, Color.Hex("#A87A28"));
        p.Circle(36, 36, 11, Color.Hex("#B98C4A"));
        p.Circle(36, 36, 8, Color.Hex("#8F6A33"));
        p.SoftSpot(33, 33, 6, BrassLight with { A = 0.7f });
        return p.ToTexture("Revolver/Bullet");
    });

    /// <summary>The revolver from its side, barrel to the right; <paramref name="recoil"/> tips the barrel up.</summary>
    public static Sprite Revolver(bool recoil) => get(recoil ? "Revolver/Recoil" : "Revolver/Side", () =>
    {
        const int W = 420, H = 260;
        var p = new Painter(W, H);
        var lift = recoil ? -14f : 0f;
        // Tilts the drawing for recoil by moving y only, in proportion to the distance from x =
        // 150. There the shift is 0; at the muzzle, x = 400, it is -14 * 250 / 270, about 13
        // pixels up, and the grip left of 150 sinks slightly. Without recoil lift is 0 and points
        // stay as written. Polygons tilt because each corner passes through here; Rect and
        // RoundRect pass only their top left corner, so they shift without tilting.
        Vector2 P(float x, float y) => new(x, y + lift * (x - 150) / 270f);
        // The ground shadow does not go through P, so it stays put when the barrel rises.
        p.SoftSpot(210, 236, 150, new Color(0, 0, 0, 0.35f));
        // Grip.
        p.Polygon(new[] { P(92, 112), P(150, 112), P(138, 150), P(122, 232), P(62, 232), P(58, 208), P(86, 150) }, WoodDark);
        p.Polygon(new[] { P(98, 118), P(144, 118), P(132, 150), P(118, 222), P(70, 222), P(68, 206), P(92, 150) }, Wood);
        // Five grooves across the grip, each 10 lower than the last and shrinking from 44 pixels
        // across to 4. The y of each end is shifted as for x = 84 and x = 128, whatever the
        // groove's real x.
        for (var i = 0; i < 5; i++) p.Line(P(84 + i * 8, 160 + i * 10).X, P(84, 160 + i * 10).Y, P(128 - i * 2, 154 + i * 10).X, P(128, 154 + i * 10).Y, 2, WoodDark with { A = 0.6f });
        p.Circle(P(108, 176).X, P(108, 176).Y, 6, Gold);
        // Frame, trigger guard and trigger.
        p.Polygon(new[] { P(92, 86), P(248, 86), P(252, 130), P(150, 134), P(146, 116), P(96, 116) }, SteelDark);
        p.Ring(P(176, 148).X, P(176, 148).Y, 22, 6, SteelDark);
        p.Polygon(new[] { P(168, 132), P(178, 132), P(174, 160), P(166, 158) }, Steel);
        // Hammer.
        p.Polygon(new[] { P(92, 90), P(70, 60), P(82, 54), P(112, 86) }, SteelDark);
        // Cylinder.
        p.RoundRect(P(150, 70).X, P(150, 70).Y, 92, 62, 14, Steel);
        // The three grooves take their y from x = 158, so they keep one level in recoil too.
        for (var i = 0; i < 3; i++) p.Rect(P(158 + i * 28, 74).X, P(158, 74).Y, 8, 54, SteelDark with { A = 0.7f });
        p.SoftSpot(P(196, 80).X, P(196, 80).Y, 40, SteelLight with { A = 0.6f });
        // Barrel with its rib and front sight.
        p.Polygon(new[] { P(246, 80), P(400, 80), P(400, 108), P(246, 112) }, Steel);
        p.Rect(P(246, 74).X, P(246, 74).Y, 154, 8, SteelDark);
        p.Polygon(new[] { P(388, 74), P(396, 62), P(400, 62), P(400, 74) }, SteelDark);
        p.Line(P(252, 88).X, P(252, 88).Y, P(396, 88).X, P(396, 88).Y, 3, SteelLight with { A = 0.8f });
        p.Rect(P(246, 112).X, P(246, 112).Y, 110, 10, SteelDark);
        return p.ToTexture(recoil ? "Revolver/Recoil" : "Revolver/Side");
    });

    public static Sprite MuzzleFlash() => get("Revolver/Flash", () =>
    {
        const int S = 200;
        var p = new Painter(S, S);
        var pts = new List<Vector2>();
        for (var i = 0; i < 18; i++)
        {
            // Points 20 degrees apart alternate between radius 96 and 40, which makes nine spikes.
            // Here the angle starts at the right, so the first spike points along the barrel to
            // (196, 100); the 0.7 flattens the star vertically.
            var a = i * MathF.PI / 9;
            var r = i % 2 == 0 ? 96f : 40f;
            pts.Add(new Vector2(100 + MathF.Cos(a) * r, 100 + MathF.Sin(a) * r * 0.7f));
        }
        p.SoftSpot(100, 100, 100, Color.Hex("#FF8A1E") with { A = 0.8f });
        p.Polygon(pts, Color.Hex("#FFB23A"));
        p.Ellipse(100, 100, 42, 28, Color.Hex("#FFF3B0"));
        p.Ellipse(100, 100, 20, 14, Color.White);
        return p.ToTexture("Revolver/Flash");
    });

    /// <summary>A gold ring that marks the cylinder while the verdict is shown.</summary>
    public static Sprite Halo() => get("Revolver/Halo", () =>
    {
        const int S = 320;
        var p = new Painter(S, S);
        // Radius 146 on the same 320-pixel canvas matches the cylinder's outer rim, so the ring
        // lies on it when both are shown at one size.
        p.Ring(160, 160, 146, 8, Gold);
        p.Ring(160, 160, 154, 3, Gold with { A = 0.5f });
        return p.ToTexture("Revolver/Halo");
    });

    // ---- wheel of fortune ----

    /// <summary>Segment colours in wheel order (what each segment means is the rules engine's business).</summary>
    private static readonly string[] SegmentColours =
    {
        "#222833", "#2E9E5B", "#3D7DD8", "#D8473F", "#5E6673", "#34B36A", "#C7473F", "#F2A531",
        "#7C5CC4", "#E0603A", "#2FA7A0", "#F2C14E", "#3FA35E", "#2E86C1", "#8A64D6", "#C93D3D",
    };

    /// <summary>
    /// The order is the wheel order: Rotor casts the segment index straight to Glyph. Star, for
    /// example, is 11, so it lands on segment 11, centred at 247.5 degrees, with the twelfth entry
    /// of SegmentColours. Moving a member moves its picture to another segment.
    /// </summary>
    private enum Glyph { Skull, Coins1, Card, Minus, Bars, Coins2, House, Coins3, Card2, Give, Get, Star, HousePlus, CardPlus, Arrow, Minus2 }

    /// <summary>
    /// Shared by Rotor and WinFrame, so that a frame laid over the rotor at the same size and
    /// centre fits its segments.
    /// </summary>
    public const int WheelPixels = 560;

    public static Sprite Rotor() => get("Wheel/Rotor", () =>
    {
        const int S = WheelPixels;
        var p = new Painter(S, S);
        // With 560 pixels c is 280 and r is 274. The rim discs have radii 274, 268 and 258, and
        // the segments end at 254, which leaves a thin dark line inside the gold.
        float c = S / 2f, r = c - 6;
        p.Circle(c, c, r, Color.Hex("#6B4A12"));
        p.Circle(c, c, r - 6, Gold);
        p.Circle(c, c, r - 16, Color.Hex("#3A2A10"));
        var inner = r - 20;
        for (var i = 0; i < 16; i++)
        {
            // Segment i is centred i * 22.5 degrees clockwise from the top, so turning the rotor by i * 22.5 brings it under the pointer.
            var a0 = (i * 22.5f - 11.25f) * MathF.PI / 180f;
            var pts = new List<Vector2> { new(c, c) };
            for (var s = 0; s <= 10; s++)
            {
                // Eleven points 2.25 degrees apart, closed through the centre, stand in for the
                // arc. Segment 1 runs from 11.25 to 33.75 degrees.
                var a = a0 + s * 22.5f / 10f * MathF.PI / 180f;
                pts.Add(new Vector2(c + MathF.Sin(a) * inner, c - MathF.Cos(a) * inner));
            }
            var col = Color.Hex(SegmentColours[i]);
            p.Polygon(pts, col);
            var mid = i * 22.5f * MathF.PI / 180f;
            var dir = new Vector2(MathF.Sin(mid), -MathF.Cos(mid));
            // The glyph sits at 72 percent of the segment's length, about 183 pixels out, where
            // the wedge is wide; its unit is 560 / 28 = 20 pixels.
            glyph(p, (Glyph)i, new Vector2(c, c) + dir * inner * 0.72f, dir, S / 28f);
        }
        // Dividers and pegs at the segment borders (the pointer ticks on them).
        for (var i = 0; i < 16; i++)
        {
            // A second pass, because a segment painted later would cover half of a divider already
            // drawn on its border. The pegs sit 263 pixels out, on the rim beyond the segments.
            var a = (i * 22.5f - 11.25f) * MathF.PI / 180f;
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            p.Line(c + d.X * 46, c + d.Y * 46, c + d.X * inner, c + d.Y * inner, 3, Color.Hex("#F7E7B0"));
            p.Circle(c + d.X * (r - 11), c + d.Y * (r - 11), 6, Color.Hex("#FFF4D0"));
            p.Circle(c + d.X * (r - 11), c + d.Y * (r - 11), 3, Color.Hex("#B08020"));
        }
        p.SoftSpot(c - r * 0.25f, c - r * 0.35f, r * 0.9f, Color.White with { A = 0.18f });
        // The 52-pixel hub hides the inner ends of the dividers, which start at 46, and the point
        // where the segments meet.
        p.Circle(c, c, 52, Color.Hex("#6B4A12"));
        p.Circle(c, c, 46, Gold);
        p.SoftSpot(c - 12, c - 14, 34, Color.Hex("#FFF4D0") with { A = 0.9f });
        p.Circle(c, c, 12, Color.Hex("#6B4A12"));
        return p.ToTexture("Wheel/Rotor");
    });

    private static void glyph(Painter p, Glyph g, Vector2 at, Vector2 dir, float u)
    {
        var ink = Color.White;
        // dir turned a quarter, which points to the right for the top segment. With dir it gives
        // the glyph its own axes, so the shapes below are written once in units of u and turn with
        // their segment.
        var side = new Vector2(-dir.Y, dir.X);
        // y runs outwards, so a glyph stands upright for a reader at the rim.
        Vector2 Q(float x, float y) => at + side * x * u + dir * y * u;
        void coin(float x, float y)
        {
            var q = Q(x, y);
            p.Circle(q.X, q.Y, 1.25f * u, Color.Hex("#8C6410"));
            p.Circle(q.X, q.Y, 1.05f * u, Gold);
            p.Circle(q.X, q.Y, 0.55f * u, Color.Hex("#FFE9A0"));
        }
        void house(Color col)
        {
            p.Polygon(new[] { Q(-1.4f, -1.2f), Q(1.4f, -1.2f), Q(1.4f, 0.4f), Q(0, 1.6f), Q(-1.4f, 0.4f) }, col);
            var d = Q(0, -0.6f);
            p.Circle(d.X, d.Y, 0.4f * u, Color.Hex("#00000080"));
        }
        void card(Color col)
        {
            p.Polygon(new[] { Q(-1.1f, -1.5f), Q(1.1f, -1.5f), Q(1.1f, 1.5f), Q(-1.1f, 1.5f) }, col);
            p.Polygon(new[] { Q(-1.1f, 0.8f), Q(1.1f, 0.8f), Q(1.1f, 1.5f), Q(-1.1f, 1.5f) }, Color.Hex("#D8473F"));
        }
        // Draws a minus at height y, or a plus when the upright is added. The callers pass a
        // negative y, which puts the sign on the hub side of the picture.
        void bar(float y, bool plus)
        {
            var a = Q(-1.1f, y); var b = Q(1.1f, y);
            p.Line(a.X, a.Y, b.X, b.Y, 0.55f * u, ink);
            if (!plus) return;
            var c0 = Q(0, y - 1.1f); var c1 = Q(0, y + 1.1f);
            p.Line(c0.X, c0.Y, c1.X, c1.Y, 0.55f * u, ink);
        }
        // There is no default case, so a value without a case of its own leaves the segment blank.
        switch (g)
        {
            case Glyph.Skull:
                var h = Q(0, 0.3f);
                p.Circle(h.X, h.Y, 1.5f * u, ink);
                p.Polygon(new[] { Q(-0.8f, -0.6f), Q(0.8f, -0.6f), Q(0.7f, -1.6f), Q(-0.7f, -1.6f) }, ink);
                // The eyes use the colour of segment 0, so they look like holes in the skull.
                foreach (var x in new[] { -0.6f, 0.6f }) { var e = Q(x, 0.3f); p.Circle(e.X, e.Y, 0.42f * u, Color.Hex("#222833")); }
                break;
            case Glyph.Coins1: coin(0, 0); bar(-2.2f, true); break;
            case Glyph.Coins2: coin(-0.8f, 0); coin(0.8f, 0); bar(-2.2f, true); break;
            case Glyph.Coins3: coin(-1.3f, -0.4f); coin(1.3f, -0.4f); coin(0, 0.7f); bar(-2.4f, true); break;
            case Glyph.Get: coin(0, 0.4f); bar(-1.8f, true); break;
            // Give and Minus come out as the same coin and minus; on the wheel only the segment
            // colour and place tell them apart.
            case Glyph.Give: coin(0, 0.4f); bar(-1.8f, false); break;
            case Glyph.Minus: coin(0, 0.4f); bar(-1.8f, false); break;
            case Glyph.Minus2: coin(-0.8f, 0.4f); coin(0.8f, 0.4f); bar(-1.8f, false); break;
            case Glyph.Bars:
                for (var i = -1; i <= 1; i++) { var a = Q(i * 0.9f, -1.5f); var b = Q(i * 0.9f, 1.5f); p.Line(a.X, a.Y, b.X, b.Y, 0.4f * u, ink); }
                break;
            case Glyph.House: house(ink); bar(-2.3f, false); break;
            case Glyph.HousePlus: house(ink); bar(-2.3f, true); break;
            case Glyph.Card: card(ink); break;
            case Glyph.Card2: card(Color.Hex("#DDD6F3")); bar(-2.3f, false); break;
            case Glyph.CardPlus: card(ink); bar(-2.5f, true); break;
            case Glyph.Star:
                var pts = new List<Vector2>();
                for (var i = 0; i < 10; i++)
                {
                    // Ten points 36 degrees apart, alternating between radius 2 and 0.85, form a
                    // five-pointed star. The sine goes to x and the cosine to y, so the first tip
                    // points at the rim.
                    var a = i * MathF.PI / 5;
                    var rr = i % 2 == 0 ? 2.0f : 0.85f;
                    pts.Add(Q(MathF.Sin(a) * rr, MathF.Cos(a) * rr));
                }
                p.Polygon(pts, Color.White);
                break;
            case Glyph.Arrow:
                p.Polygon(new[] { Q(-0.5f, -1.6f), Q(0.5f, -1.6f), Q(0.5f, 0.2f), Q(1.3f, 0.2f), Q(0, 1.7f), Q(-1.3f, 0.2f), Q(-0.5f, 0.2f) }, ink);
                break;
        }
    }

    /// <summary>The pointer at the top of the wheel: a gold drop pointing down.</summary>
    public static Sprite Pointer() => get("Wheel/Pointer", () =>
    {
        const int W = 80, H = 110;
        var p = new Painter(W, H);
        p.SoftSpot(44, 44, 40, new Color(0, 0, 0, 0.5f));
        // A dark drop with a smaller gold one over it leaves the outline: 28 against 23 in the
        // round head, and a tip at 104 against 96.
        p.Polygon(new[] { new Vector2(14, 34), new Vector2(66, 34), new Vector2(40, 104) }, Color.Hex("#6B4A12"));
        p.Circle(40, 36, 28, Color.Hex("#6B4A12"));
        p.Polygon(new[] { new Vector2(19, 36), new Vector2(61, 36), new Vector2(40, 96) }, Gold);
        p.Circle(40, 36, 23, Gold);
        p.SoftSpot(33, 28, 16, Color.Hex("#FFF4D0") with { A = 0.9f });
        p.Circle(40, 36, 7, Color.Hex("#6B4A12"));
        return p.ToTexture("Wheel/Pointer");
    });

    /// <summary>The win frame: the segment under the pointer outlined (centre) or the two segments at its edge.</summary>
    public static Sprite WinFrame(bool edge) => get(edge ? "Wheel/EdgeWin" : "Wheel/CenterWin", () =>
    {
        const int S = WheelPixels;
        var p = new Painter(S, S);
        float c = S / 2f, r = c - 20;
        // Half the frame's span: one segment of 22.5 degrees for a centre win, two for an edge
        // win. In the edge case the border lies at 18 - 11.25 = 6.75 degrees, so the frame runs
        // from -15.75 to 29.25 and covers the two segments beside it whole.
        var half = edge ? 22.5f : 11.25f;
        // An edge win stops 18 degrees past the segment's centre: the frame spans the border the pointer rests by.
        var centre = edge ? 6.75f : 0f;
        var pts = new List<Vector2> { new(c, c) };
        for (var s = 0; s <= 12; s++)
        {
            // Thirteen points from one side to the other, 1.875 degrees apart for a centre win and
            // 3.75 for an edge win.
            var a = (centre - half + s * 2 * half / 12f) * MathF.PI / 180f;
            pts.Add(new Vector2(c + MathF.Sin(a) * r, c - MathF.Cos(a) * r));
        }
        // Mostly transparent, so the segment's colour and glyph show through the highlight.
        p.Polygon(pts, Color.White with { A = 0.28f });
        for (var i = 0; i < pts.Count; i++)
        {
            // The remainder joins the last arc point back to the centre, which closes the outline.
            var a = pts[i]; var b = pts[(i + 1) % pts.Count];
            p.Line(a.X, a.Y, b.X, b.Y, 7, Color.Hex("#FFF4D0"));
        }
        return p.ToTexture(edge ? "Wheel/EdgeWin" : "Wheel/CenterWin");
    });
}
