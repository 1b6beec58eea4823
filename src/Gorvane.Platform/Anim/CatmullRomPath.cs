using System.Numerics;

namespace Gorvane.Platform.Anim;

/// <summary>A smooth curve through every point of a path, from the first (t = 0) to the last (t = 1).</summary>
public sealed class CatmullRomPath
{
    private readonly Vector3[] _c;

    public CatmullRomPath(IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2) throw new ArgumentException("A path needs two points.", nameof(points));
        var n = points.Count;
        _c = new Vector3[n + 2];
        for (var i = 0; i < n; i++) _c[i + 1] = points[i];
        // Mirrored end controls make the curve start and end heading along its first and last legs.
        _c[0] = points[0] + (points[0] - points[1]);
        _c[n + 1] = points[n - 1] + (points[n - 1] - points[n - 2]);
    }

    public int Sections => _c.Length - 3;

    public Vector3 Evaluate(float t)
    {
        var sections = Sections;
        if (t >= 1f) return _c[^2];
        if (t <= 0f) return _c[1];
        var current = Math.Min((int)MathF.Floor(t * sections), sections - 1);
        var u = t * sections - current;
        Vector3 a = _c[current], b = _c[current + 1], c = _c[current + 2], d = _c[current + 3];
        return 0.5f * ((-a + 3f * b - 3f * c + d) * (u * u * u)
                       + (2f * a - 5f * b + 4f * c - d) * (u * u)
                       + (-a + c) * u
                       + 2f * b);
    }
}
