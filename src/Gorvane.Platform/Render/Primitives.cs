/*
 * Turns shape names and dimensions into meshes, computing the vertices, normals and texture
 * coordinates in code. Get hands out one cached mesh per shape, which a MeshRenderer shows when no
 * mesh of its own is set, while Create and the shape methods build a new one on each call. Each
 * shape method fills a fresh MeshBuilder, adding vertices first and then joining them by index, so
 * the index arithmetic depends on the order in which the vertices went in. Cylinder and cone share
 * one routine and differ only in their top radius.
 */
using System.Numerics;

namespace Gorvane.Platform.Render;

/// <summary>Built-in shapes, about one unit in size and centred on the origin.</summary>
public enum PrimitiveType
{
    /// <summary>1 × 1 × 1.</summary>
    Cube,
    /// <summary>1 × 1 in X-Z, facing up.</summary>
    Plane,
    /// <summary>1 × 1 in X-Y, facing -Z (towards a camera that looks along +Z).</summary>
    Quad,
    /// <summary>Radius 0.5, height 1, along Y.</summary>
    Cylinder,
    /// <summary>Base radius 0.5 at y = -0.5, tip at y = 0.5.</summary>
    Cone,
    /// <summary>Radius 0.5.</summary>
    Sphere,
    /// <summary>Ring radius 0.35 and tube radius 0.15, lying in X-Z.</summary>
    Torus,
}

/// <summary>Makes meshes for the built-in shapes. The shared ones are made once; callers must not change them.</summary>
public static class Primitives
{
    /// <summary>
    /// Indexed by the enum's numeric value, which works because PrimitiveType counts up from 0
    /// without gaps; an explicit value that leaves a gap would make Get return the wrong mesh or
    /// run off the array. Each mesh is built on the first read of its Value.
    /// </summary>
    private static readonly Lazy<Mesh>[] Shared =
        Enum.GetValues<PrimitiveType>().Select(t => new Lazy<Mesh>(() => Create(t))).ToArray();

    /// <summary>One mesh per shape, shared by every renderer that shows it.</summary>
    public static Mesh Get(PrimitiveType type) => Shared[(int)type].Value;

    /// <summary>
    /// These sizes must stay in step with the collider defaults: BoxCollider is 1 on each side and
    /// SphereCollider has radius 0.5, and CreatePickable adds them without setting a size. The
    /// sphere also carries a coarser version, 13 × 9 = 117 vertices against 25 × 17 = 425.
    /// </summary>
    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Box(Vector3.One),
        PrimitiveType.Plane => Plane(1f, 1f, 1),
        PrimitiveType.Quad => Quad(),
        PrimitiveType.Cylinder => Cylinder(0.5f, 1f, 24),
        PrimitiveType.Cone => Cone(0.5f, 1f, 24),
        PrimitiveType.Sphere => WithLowDetail(Sphere(0.5f, 24, 16), Sphere(0.5f, 12, 8)),
        PrimitiveType.Torus => Torus(0.35f, 0.15f, 32, 12),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    private static Mesh WithLowDetail(Mesh mesh, Mesh low)
    {
        mesh.LowDetail = low;
        return mesh;
    }

    public static Mesh Box(Vector3 size)
    {
        // Half sizes, since each face is given by its centre and two half-edge vectors. The faces
        // share no corners, so each keeps its own flat normal and the edges stay sharp.
        var h = size / 2f;
        var b = new MeshBuilder();
        b.Face(new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), Vector3.UnitX);
        b.Face(new Vector3(-h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), -Vector3.UnitX);
        b.Face(new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), Vector3.UnitY);
        b.Face(new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), -Vector3.UnitY);
        b.Face(new Vector3(0, 0, h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0), Vector3.UnitZ);
        b.Face(new Vector3(0, 0, -h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), -Vector3.UnitZ);
        return b.Build("Cube");
    }

    /// <summary>A flat grid in X-Z facing up, <paramref name="segments"/> cells a side.</summary>
    public static Mesh Plane(float width, float depth, int segments)
    {
        segments = Math.Max(1, segments);
        var b = new MeshBuilder();
        // A side of n cells needs n + 1 vertices: one segment gives 2 × 2 vertices and a single
        // quad.
        var n = segments + 1;
        for (var z = 0; z < n; z++)
        for (var x = 0; x < n; x++)
        {
            float u = x / (float)segments, v = z / (float)segments;
            b.Vertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, 1 - v));
        }
        for (var z = 0; z < segments; z++)
        for (var x = 0; x < segments; x++)
        {
            // Vertices lie row by row along X, so adding n moves one row up in Z. With 2 segments
            // n is 3, and the cell at x = 1, z = 1 joins 4, 5, 8 and 7.
            var i = z * n + x;
            b.Quad(i, i + 1, i + n + 1, i + n);
        }
        return b.Build("Plane");
    }

    public static Mesh Quad()
    {
        var b = new MeshBuilder();
        b.Face(Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), -Vector3.UnitZ);
        return b.Build("Quad");
    }

    public static Mesh Cylinder(float radius, float height, int sides)
        => Lathe("Cylinder", radius, radius, height, sides);

    public static Mesh Cone(float radius, float height, int sides)
        => Lathe("Cone", radius, 0f, height, sides);

    // A side between two radii plus flat caps, along Y and centred on the origin.
    private static Mesh Lathe(string name, float bottomRadius, float topRadius, float height, int sides)
    {
        sides = Math.Max(3, sides);
        var b = new MeshBuilder();
        var y0 = -height / 2f;
        var y1 = height / 2f;
        // Tilts the side normals upwards as the shape narrows: 0 for a cylinder, 0.5 for the unit
        // cone. The height must not be zero.
        var slope = (bottomRadius - topRadius) / height;
        // Runs to sides inclusive: the last column repeats the first position but has u = 1, so
        // the texture closes at the seam instead of running backwards across the last side.
        for (var i = 0; i <= sides; i++)
        {
            var a = i / (float)sides * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var normal = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            var u = i / (float)sides;
            b.Vertex(dir * bottomRadius + new Vector3(0, y0, 0), normal, new Vector2(u, 1));
            b.Vertex(dir * topRadius + new Vector3(0, y1, 0), normal, new Vector2(u, 0));
        }
        for (var i = 0; i < sides; i++)
        {
            // Each column added two vertices, bottom then top, so column i starts at 2i and the
            // next one at 2i + 2.
            var k = i * 2;
            b.Quad(k, k + 2, k + 3, k + 1);
        }
        Cap(b, y0, bottomRadius, -Vector3.UnitY, sides);
        // A cone ends in a point, so there is no top to close.
        if (topRadius > 0f) Cap(b, y1, topRadius, Vector3.UnitY, sides);
        return b.Build(name);
    }

    private static void Cap(MeshBuilder b, float y, float radius, Vector3 normal, int sides)
    {
        var centre = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        // Read after the centre is added and before the rim, so it is the index of the first rim
        // vertex. The rim gets vertices of its own because the cap's flat normal differs from the
        // side's.
        var first = b.VertexCount;
        for (var i = 0; i <= sides; i++)
        {
            var a = i / (float)sides * MathF.Tau;
            var c = MathF.Cos(a);
            var s = MathF.Sin(a);
            b.Vertex(new Vector3(c * radius, y, s * radius), normal, new Vector2(0.5f + c / 2, 0.5f - s / 2));
        }
        for (var i = 0; i < sides; i++) b.Triangle(centre, first + i, first + i + 1);
    }

    public static Mesh Sphere(float radius, int longitude, int latitude)
    {
        longitude = Math.Max(3, longitude);
        latitude = Math.Max(2, latitude);
        var b = new MeshBuilder();
        for (var j = 0; j <= latitude; j++)
        {
            // Runs from 0 at the top pole to π at the bottom one. Each pole is a whole row of
            // vertices at one position, differing only in u, so the quads touching it collapse to
            // triangles.
            var theta = j / (float)latitude * MathF.PI;
            for (var i = 0; i <= longitude; i++)
            {
                var phi = i / (float)longitude * MathF.Tau;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Vertex(n * radius, n, new Vector2(i / (float)longitude, j / (float)latitude));
            }
        }
        // Vertices per ring, including the repeated seam vertex; adding it to an index moves one
        // ring down.
        var row = longitude + 1;
        for (var j = 0; j < latitude; j++)
        for (var i = 0; i < longitude; i++)
        {
            var k = j * row + i;
            b.Quad(k, k + 1, k + row + 1, k + row);
        }
        return b.Build("Sphere");
    }

    public static Mesh Torus(float ringRadius, float tubeRadius, int ringSegments, int tubeSegments)
    {
        ringSegments = Math.Max(3, ringSegments);
        tubeSegments = Math.Max(3, tubeSegments);
        var b = new MeshBuilder();
        for (var i = 0; i <= ringSegments; i++)
        {
            var u = i / (float)ringSegments * MathF.Tau;
            var centre = new Vector3(MathF.Cos(u), 0, MathF.Sin(u)) * ringRadius;
            var outward = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
            for (var j = 0; j <= tubeSegments; j++)
            {
                var v = j / (float)tubeSegments * MathF.Tau;
                // The direction from the tube's centre line to its surface: v = 0 points away from
                // the ring's middle and a quarter turn points up. It serves as both normal and
                // offset, so the default torus reaches 0.35 + 0.15 = 0.5 from the origin.
                var n = outward * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                b.Vertex(centre + n * tubeRadius, n, new Vector2(i / (float)ringSegments, j / (float)tubeSegments));
            }
        }
        var row = tubeSegments + 1;
        for (var i = 0; i < ringSegments; i++)
        for (var j = 0; j < tubeSegments; j++)
        {
            // Here a row is one loop around the tube, so k + row is the same point on the next
            // ring segment and k + 1 the next point around the tube.
            var k = i * row + j;
            b.Quad(k, k + row, k + row + 1, k + 1);
        }
        return b.Build("Torus");
    }
}
