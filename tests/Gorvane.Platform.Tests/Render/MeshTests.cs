/*
 * Checks primitive shapes, meshes filled in by code, and how a renderer hands out its materials.
 * The shape test walks the triangles of each primitive listed in Shapes and compares their winding
 * with an outward direction. The hand-built tile goes through assignment, refused indices, an
 * in-place edit and a raycast, in that order, because later steps use the state left by earlier
 * ones. The material test follows one renderer from shared materials to its own copy.
 */
using System.Numerics;
using Gorvane.Platform.Render;

namespace Gorvane.Platform.Tests.Render;

public class MeshTests
{
    public static TheoryData<PrimitiveType, Vector3, bool> Shapes => new()
    {
        { PrimitiveType.Cube, new(1, 1, 1), true },
        { PrimitiveType.Plane, new(1, 0, 1), false },
        { PrimitiveType.Quad, new(1, 1, 0), false },
        { PrimitiveType.Cylinder, new(1, 1, 1), true },
        { PrimitiveType.Cone, new(1, 1, 1), true },
        { PrimitiveType.Sphere, new(1, 1, 1), true },
        { PrimitiveType.Torus, new(1, 0.3f, 1), false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_have_their_size_and_outward_clockwise_faces(PrimitiveType type, Vector3 size, bool convex)
    {
        var m = Primitives.Create(type);
        Assert.True(Vector3.Distance(size, m.Bounds.Size) < 1e-3f, $"{type}: {m.Bounds.Size}");
        Assert.True(Vector3.Distance(Vector3.Zero, m.Bounds.Center) < 1e-3f);
        Assert.True(m.TriangleCount > 0);
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.Uvs.Length);
        var v = m.Vertices;
        var t = m.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            // With vertices clockwise seen from outside, this cross product points outwards in the
            // left-handed game space. The tile in the next test shows it: (0,0,2) × (3,0,0) =
            // (0,6,0), which is up.
            var face = Vector3.Cross(b - a, c - a);
            // Convex shapes: the face points away from the centre; the others: along the surface normals.
            var outward = convex ? (a + b + c) / 3f : m.Normals[t[i]] + m.Normals[t[i + 1]] + m.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, outward) > 0, $"{type} triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void A_mesh_built_in_code_gets_bounds_normals_and_checked_indices()
    {
        var m = new Mesh("tile")
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 2), new Vector3(3, 0, 0) },
        };
        m.Triangles = new[] { 0, 1, 2 };
        m.RecalculateNormals();
        Assert.Equal(new Vector3(1.5f, 0, 1), m.Bounds.Center);
        Assert.Equal(Vector3.UnitY, m.Normals[0]); // clockwise seen from above faces up
        // Index 5 is past the three vertices, and two indices make no whole triangle; both are
        // refused on assignment.
        Assert.Throws<ArgumentException>(() => m.Triangles = new[] { 0, 1, 5 });
        Assert.Throws<ArgumentException>(() => m.Triangles = new[] { 0, 1 });
        var before = m.Version;
        // Writing into the array bypasses the property setter, so MarkChanged has to announce the
        // edit. The x range then becomes 0 to 6, which moves the centre from 1.5 to 3.
        m.Vertices[2] = new Vector3(6, 0, 0);
        m.MarkChanged();
        Assert.True(m.Version > before);
        Assert.Equal(3f, m.Bounds.Center.X);
        Assert.True(m.Raycast(new Ray(new Vector3(1, 5, 0.5f), -Vector3.UnitY), out var d));
        Assert.Equal(5f, d, 4);
    }

    [Fact]
    public void Renderers_copy_a_shared_material_before_changing_it()
    {
        var shared = new Material("SelectPlayer", Gorvane.Platform.Core.Color.Red);
        var a = new Material("Pawn");
        var b = new Material("Shield");
        var go = new Gorvane.Platform.Core.GameObject("p");
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterials = new[] { a, shared, b };
        // Reading Material puts a copy in the first slot, and a second read returns that same
        // copy. The glow colour set on it therefore does not reach a.
        var owned = r.Material;
        Assert.Equal("Pawn (Instance)", owned.Name);
        Assert.Same(owned, r.Material);
        owned.SetColor(Material.GlowColorProperty, Gorvane.Platform.Core.Color.Green);
        Assert.False(a.HasProperty(Material.GlowColorProperty));
        r.SharedMaterials = r.SharedMaterials.Where(m => m.Name is not ("SelectPlayer" or "SelectPlayer (Instance)")).ToArray();
        Assert.Equal(new[] { "Pawn (Instance)", "Shield" }, r.SharedMaterials.Select(m => m.Name));
    }
}
