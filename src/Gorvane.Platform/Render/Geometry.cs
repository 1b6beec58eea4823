/*
 * Rays, axis-aligned boxes and the hit tests between rays and boxes, spheres and triangles. Bounds
 * keeps a centre and half-sizes, derives its corners on demand and hands its ray test to
 * Intersect.RayBox. RayOrientedBox reuses RayBox by moving the ray into the box's own space, and
 * Mesh.Raycast runs RayTriangle over its triangles for the nearest hit. The tests rely on Ray
 * keeping its direction at unit length, since that makes the ray parameter a distance. On a miss
 * they return false with the distance at 0, so check the result first.
 */
using System.Numerics;

namespace Gorvane.Platform.Render;

/// <summary>A half-line from <see cref="Origin"/> along the unit vector <see cref="Direction"/>.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        // A zero direction cannot be normalised and would give NaN, so it becomes +Z.
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
    public override string ToString() => $"Ray({Origin} -> {Direction})";
}

/// <summary>An axis-aligned box.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    /// <summary>
    /// The corners are not sorted: a min above max gives negative extents, and Contains is then
    /// false for every point.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) / 2f, (max - min) / 2f);

    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
    public Vector3 Size => Extents * 2f;

    public bool Contains(Vector3 p)
        => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public bool Intersects(Bounds b)
        => Min.X <= b.Max.X && Max.X >= b.Min.X && Min.Y <= b.Max.Y && Max.Y >= b.Min.Y && Min.Z <= b.Max.Z && Max.Z >= b.Min.Z;

    /// <summary>
    /// Growing a default Bounds also takes in the origin, because default is a point there; start
    /// from a real point.
    /// </summary>
    public Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public Bounds Encapsulate(Bounds b) => FromMinMax(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));

    /// <summary>The world box around this box carried by a matrix (rotations make it grow).</summary>
    public Bounds Transform(Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        // Absolute values add up each local axis's reach along a world axis, whatever its sign.
        // Half-sizes of 0.5 turned 45° about y reach 0.354 + 0.354 = 0.707 along x and z.
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext);
    }

    public bool IntersectRay(Ray ray, out float distance) => Intersect.RayBox(ray, Min, Max, out distance);
}

/// <summary>Ray tests. Distances are along the ray from its origin; a ray starting inside a solid hits at 0.</summary>
public static class Intersect
{
    public static bool RayBox(Ray ray, Vector3 min, Vector3 max, out float distance)
    {
        distance = 0f;
        // Starting at 0 rejects boxes behind the origin and gives 0 from inside.
        float tMin = 0f, tMax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = Get(ray.Origin, axis);
            var d = Get(ray.Direction, axis);
            float lo = Get(min, axis), hi = Get(max, axis);
            if (MathF.Abs(d) < 1e-9f)
            {
                // Parallel to this pair of faces, the ray never crosses them, so the origin must
                // already lie between them.
                if (o < lo || o > hi) return false;
                continue;
            }
            var inv = 1f / d;
            var t1 = (lo - o) * inv;
            var t2 = (hi - o) * inv;
            // A negative direction meets the high face first. From z = -5 along +Z, a box from -1
            // to 1 gives 4 and 6, so the hit is at 4.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = Math.Max(tMin, t1);
            tMax = Math.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        distance = tMin;
        return true;
    }

    /// <summary>A box given in an object's own space, carried into the world by <paramref name="localToWorld"/>
    /// (rotation and scale included); the distance is in world units.</summary>
    public static bool RayOrientedBox(Ray ray, Matrix4x4 localToWorld, Vector3 localMin, Vector3 localMax, out float distance)
    {
        distance = 0f;
        // A matrix that flattens an axis to zero has no inverse and counts as a miss.
        if (!Matrix4x4.Invert(localToWorld, out var toLocal)) return false;
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var len = d.Length();
        if (len < 1e-12f) return false;
        if (!RayBox(new Ray(o, d), localMin, localMax, out var localDistance)) return false;
        // Ray normalises d, so localDistance is in local units and must be carried back. At scale
        // 2, 10 units from a unit cube's centre, the local hit is at 4.5 and the world distance 9.
        var hitLocal = o + d / len * localDistance;
        distance = Vector3.Distance(ray.Origin, Vector3.Transform(hitLocal, localToWorld));
        return true;
    }

    public static bool RaySphere(Ray ray, Vector3 center, float radius, out float distance)
    {
        distance = 0f;
        var oc = ray.Origin - center;
        var b = Vector3.Dot(oc, ray.Direction);
        var c = oc.LengthSquared() - radius * radius;
        if (c <= 0f) return true; // starts inside
        // Outside and heading away from the centre.
        if (b > 0f) return false;
        var disc = b * b - c;
        if (disc < 0f) return false;
        // The smaller root is the entry point: 5 units from the centre with radius 1, b = -5, c =
        // 24, disc = 1, distance 4.
        distance = -b - MathF.Sqrt(disc);
        return true;
    }

    /// <summary>Möller–Trumbore; both faces count.</summary>
    public static bool RayTriangle(Ray ray, Vector3 a, Vector3 b, Vector3 c, out float distance)
    {
        distance = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(ray.Direction, e2);
        var det = Vector3.Dot(e1, p);
        // Near zero, the ray runs parallel to the triangle or the triangle has no area. Ignoring
        // the sign is what lets both faces count.
        if (MathF.Abs(det) < 1e-9f) return false;
        var inv = 1f / det;
        var s = ray.Origin - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(ray.Direction, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        var t = Vector3.Dot(e2, q) * inv;
        if (t < 0f) return false;
        distance = t;
        return true;
    }

    private static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
