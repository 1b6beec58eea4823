using System.Numerics;
using Gorvane.foundation;
using Gorvane.foundation.art;
using Gorvane.Platform.Assets;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.online;

/// <summary>
/// The profile's pictures, drawn here: the rank pictures "Images/stats/rank1" to "rank6" (a row of six
/// stars, as many lit as the rank) and the marks "Images/stats/yes" (a tick on green) and "no" (a dash).
/// </summary>
public static class ProfilePictures
{
    public const string RANK = "Images/stats/rank";
    public const string YES = "Images/stats/yes";
    public const string NO = "Images/stats/no";
    /// <summary>The picture an account without its own shows: a head and shoulders.</summary>
    public const string AVATAR = "Images/stats/avatar";

    private static Color Lit => GameUi.Theme[Role.Accent];
    private static Color Unlit => GameUi.Theme[Role.Outline] with { A = 0.6f };
    private static Color Green => GameUi.Theme[Role.Positive];
    private static Color Grey => GameUi.Theme[Role.Quiet];
    private static Color White => GameUi.Theme[Role.Text];
    private static Color Back => GameUi.Theme[Role.CardInner];

    private static GameTheme? paintedFor;

    [SingletonReset]
    internal static void resetForTest() => paintedFor = null;

    /// <summary>Paints the pictures once per theme: every list row asks, and painting them costs far more than a row.</summary>
    public static void register()
    {
        if (ReferenceEquals(paintedFor, GameUi.Theme) && Resources.LoadTexture(AVATAR) != null) return;
        paintedFor = GameUi.Theme;
        for (var r = 1; r <= 6; r++) Resources.Register(RANK + r, rank(r));
        Resources.Register(YES, mark(true));
        Resources.Register(NO, mark(false));
        Resources.Register(AVATAR, silhouette());
    }

    private static Texture rank(int lit)
    {
        const int size = 48, count = 6;
        return draw(size * count, size, RANK + lit, p =>
        {
            var i = Math.Min(count - 1, (int)(p.X / size));
            var local = new Vector2(p.X - i * size - size / 2f, p.Y - size / 2f) / (size * 0.46f);
            return inStar(local) ? (i < lit ? Lit : Unlit) : Color.Clear;
        });
    }

    private static Texture mark(bool yes)
    {
        const int size = 40;
        return draw(size, size, yes ? YES : NO, p =>
        {
            var c = (p - new Vector2(size / 2f)) / (size / 2f);
            if (c.Length() > 1) return Color.Clear;
            var symbol = yes ? nearSegment(c, new(-0.45f, 0.02f), new(-0.12f, 0.35f), 0.13f) || nearSegment(c, new(-0.12f, 0.35f), new(0.48f, -0.3f), 0.13f)
                             : nearSegment(c, new(-0.45f, 0), new(0.45f, 0), 0.13f);
            return symbol ? White : yes ? Green : Grey;
        });
    }

    private static Texture silhouette()
    {
        const int size = 120;
        return draw(size, size, AVATAR, p =>
        {
            var head = Vector2.Distance(p, new Vector2(60, 46)) <= 24;
            var d = (p - new Vector2(60, 122)) / new Vector2(46, 44);
            var body = d.LengthSquared() <= 1 && p.Y > 76;
            return head || body ? Grey : Back;
        });
    }

    /// <summary>Fills a picture with 4 samples a pixel, so edges are smooth; <paramref name="at"/> takes a point in pixels.</summary>
    internal static Texture draw(int w, int h, string name, Func<Vector2, Color> at)
        => new Painter(w, h).Sample((x, y) => at(new Vector2(x * w, y * h)), 2).ToTexture(name);

    private static readonly Vector2[] Star = Enumerable.Range(0, 10).Select(k =>
    {
        var r = k % 2 == 0 ? 1f : 0.45f;
        var angle = k * MathF.PI / 5;
        return new Vector2(MathF.Sin(angle) * r, -MathF.Cos(angle) * r);
    }).ToArray();

    /// <summary>Inside a five-pointed star of radius 1, point up (y grows downwards): an even-odd crossing test.</summary>
    private static bool inStar(Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = Star.Length - 1; i < Star.Length; j = i++)
        {
            var (a, b) = (Star[i], Star[j]);
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    internal static bool nearSegment(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + t * ab) <= radius;
    }
}
