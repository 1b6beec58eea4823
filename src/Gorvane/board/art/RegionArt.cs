using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.foundation.art;

namespace Gorvane.board.art;

/// <summary>
/// The look of a street-name set on the board centre: the ground takes a wash of the region's colours, the rings
/// and a ring of stars or studs are printed in them, and a plate under the game's name carries the region's name.
/// </summary>
public static class RegionArt
{
    /// <summary>Colours of a region: the wash, the rings, the studs, the plate and the plate's lettering.</summary>
    public sealed record Look(Color Wash, Color Ring, Color Stud, Color Plate, Color Lettering, bool Stars);

    public static readonly IReadOnlyDictionary<string, Look> Looks = new Dictionary<string, Look>(StringComparer.Ordinal)
    {
        ["europe"] = new(Color.Hex("#D9E2F2"), Color.Hex("#1E3A8A"), Color.Hex("#F2C230"), Color.Hex("#1E3A8A"), Color.Hex("#F7D55C"), true),
        ["usa"] = new(Color.Hex("#E8E4EE"), Color.Hex("#B3202E"), Color.Hex("#1F3A7A"), Color.Hex("#1F3A7A"), Color.Hex("#FFFFFF"), true),
        ["russia"] = new(Color.Hex("#E6EAF2"), Color.Hex("#1C4FA0"), Color.Hex("#C8242E"), Color.Hex("#C8242E"), Color.Hex("#FFFFFF"), false),
        ["germany"] = new(Color.Hex("#F2E6C8"), Color.Hex("#2A2A2A"), Color.Hex("#D0202A"), Color.Hex("#2A2A2A"), Color.Hex("#F5C518"), false),
        ["india"] = new(Color.Hex("#F6E6CF"), Color.Hex("#E8801E"), Color.Hex("#138A3E"), Color.Hex("#138A3E"), Color.Hex("#FFFFFF"), false),
        ["china"] = new(Color.Hex("#F4DCCB"), Color.Hex("#C21E24"), Color.Hex("#F2C230"), Color.Hex("#C21E24"), Color.Hex("#F7D55C"), true),
        ["indonesia"] = new(Color.Hex("#F4E2DC"), Color.Hex("#C8202A"), Color.Hex("#C8202A"), Color.Hex("#C8202A"), Color.Hex("#FFFFFF"), false),
    };

    /// <summary>The region's look, or null for the plain board (and for a set it does not know).</summary>
    public static Look? of(string set) => Looks.TryGetValue(set, out var l) ? l : null;

    /// <summary>Paints the region's marks over a centre picture of <paramref name="px"/> pixels a side.</summary>
    public static void paint(Painter p, int px, Look look)
    {
        var c = px / 2f;
        p.Ring(c, c, px * 0.42f, px * 0.01f, look.Ring);
        const int marks = 24;
        for (var i = 0; i < marks; i++)
        {
            var a = i * MathF.Tau / marks;
            float x = c + MathF.Cos(a) * px * 0.395f, y = c + MathF.Sin(a) * px * 0.395f;
            if (look.Stars) p.Polygon(Star(x, y, px * 0.012f, a), look.Stud);
            else p.Circle(x, y, px * 0.007f, look.Stud);
        }
        // The plate runs under the game's name, along the same diagonal.
        var off = px * PlateShift;
        var half = px * 0.17f;
        var mid = new Vector2(c + off * 0.7071f, c + off * 0.7071f);
        var along = new Vector2(0.7071f, -0.7071f);
        var a0 = mid - along * half;
        var a1 = mid + along * half;
        p.Line(a0.X, a0.Y, a1.X, a1.Y, px * 0.085f, look.Ring);
        p.Line(a0.X, a0.Y, a1.X, a1.Y, px * 0.072f, look.Plate);
    }

    /// <summary>Where the plate's lettering sits, from the board's middle, in board units at a centre of
    /// <paramref name="size"/> units; matches the plate of <see cref="paint"/>.</summary>
    public static Vector3 plateOffset(float size) => new(-size * PlateShift * 0.7071f, 0, size * PlateShift * 0.7071f);

    private const float PlateShift = 0.12f;

    private static List<Vector2> Star(float cx, float cy, float r, float turn)
    {
        var pts = new List<Vector2>();
        for (var i = 0; i < 10; i++)
        {
            var a = turn - MathF.PI / 2 + i * MathF.PI / 5;
            var rr = i % 2 == 0 ? r : r * 0.42f;
            pts.Add(new Vector2(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr));
        }
        return pts;
    }
}
