using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.Platform.Tests.Render;

/// <summary>
/// A merge group's pieces drawn as one mesh per look: what is merged, where it lands, and which changes make the
/// merge stale.
/// </summary>
public class MergeGroupTests : IDisposable
{
    private readonly HeadlessHost _host = new(320, 180);
    private MergeGroup _group = null!;

    public void Dispose() => _host.Dispose();

    private static Mesh Same(Mesh m) => m;
    private static bool All(MeshRenderer _) => true;

    // Two red walls (materials of their own, the same look), a blue roof, a see-through pane and a late-queue part.
    private void Build()
    {
        _host.BuildScene("merge", _ =>
        {
            var cell = new GameObject("Cell");
            cell.Transform.Position = new Vector3(3, 0, -2);
            cell.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            _group = cell.AddComponent<MergeGroup>();
            var house = new GameObject("House", cell.Transform);
            Part(house.Transform, "Wall1", Color.Red, new Vector3(-0.5f, 0, 0));
            Part(house.Transform, "Wall2", Color.Red, new Vector3(0.5f, 0, 0));
            Part(house.Transform, "Roof", Color.Blue, new Vector3(0, 1, 0));
            Part(house.Transform, "Pane", Color.White, Vector3.Zero).Material.Blend = BlendMode.Transparent;
            Part(house.Transform, "Late", Color.Red, new Vector3(0, 2, 0)).Material.RenderQueue = 1;
        });
    }

    private static MeshRenderer Part(Transform parent, string name, Color colour, Vector3 at)
    {
        var r = MeshRenderer.Create(PrimitiveType.Cube, name, parent, colour);
        r.Transform.LocalPosition = at;
        return r;
    }

    private MeshRenderer Find(string name) => _group.Transform.Find("House/" + name)!.GameObject.GetComponent<MeshRenderer>()!;

    [Fact]
    public void Pieces_of_one_look_become_one_mesh_where_they_stood()
    {
        Build();
        _group.Rebuild(Same, All);
        Assert.Equal(new[] { "Wall1", "Wall2", "Roof" }, _group.Members.Select(r => r.GameObject.Name));
        var merged = _group.Merged.ToList();
        Assert.Equal(2, merged.Count);
        var red = merged.Single(m => m.Material.Color == Color.Red);
        Assert.Equal(24, red.Mesh.TriangleCount);
        Assert.Equal(12, merged.Single(m => m.Material.Color == Color.Blue).Mesh.TriangleCount);
        // Drawn at the group's place, the merged corners are where the pieces' own corners are.
        var world = _group.Transform.LocalToWorld;
        var wall = Find("Wall2");
        foreach (var v in wall.Mesh.Vertices)
        {
            var expected = Vector3.Transform(v, wall.Transform.LocalToWorld);
            Assert.Contains(red.Mesh.Vertices, p => Vector3.Distance(Vector3.Transform(p, world), expected) < 1e-4f);
        }
    }

    [Fact]
    public void A_mirrored_stretched_turned_piece_keeps_its_faces_and_normals_outward()
    {
        Build();
        // Turned inside a squashed house: its faces' normals are not its corners' normals carried by the matrix.
        Find("Roof").Transform.LocalScale = new Vector3(-1, 1, 1);
        Find("Roof").Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        _group.Transform.Find("House")!.LocalScale = new Vector3(1, 0.5f, 1);
        _group.Rebuild(Same, All);
        var roof = _group.Merged.Single(m => m.Material.Color == Color.Blue).Mesh;
        var centre = roof.Bounds.Center;
        for (var i = 0; i < roof.Triangles.Length; i += 3)
        {
            Vector3 a = roof.Vertices[roof.Triangles[i]], b = roof.Vertices[roof.Triangles[i + 1]], c = roof.Vertices[roof.Triangles[i + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3 - centre) > 0, $"triangle {i / 3} faces inwards");
            // A flat face's corners keep normals square to it.
            Assert.True(Vector3.Dot(roof.Normals[roof.Triangles[i]], Vector3.Normalize(Vector3.Cross(b - a, c - a))) > 0.999f, $"normal of triangle {i / 3} is off its face");
        }
    }

    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", false },
        { "a house added", true }, { "a piece hidden", true }, { "a piece removed", true }, { "a piece moved", true },
        { "a piece recoloured", true }, { "the group moved", true },
        // Parts drawn on their own do not make the merge stale.
        { "the see-through pane moved", false }, { "the late part recoloured", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_merge_goes_stale_only_with_what_it_shows(string change, bool stale)
    {
        Build();
        var before = _group.Signature(Same, All);
        switch (change)
        {
            case "a house added": Part(_group.Transform, "House2", Color.Red, new Vector3(0, 0, 2)); break;
            case "a piece hidden": Find("Wall1").GameObject.SetActive(false); break;
            case "a piece removed": GameObject.Destroy(Find("Wall1").GameObject); _host.Step(); break;
            case "a piece moved": Find("Roof").Transform.LocalPosition += new Vector3(0, 0.1f, 0); break;
            case "a piece recoloured": Find("Wall1").Material.Color = Color.Blue; break;
            case "the group moved": _group.Transform.Position += new Vector3(1, 0, 0); break;
            case "the see-through pane moved": Find("Pane").Transform.LocalPosition += new Vector3(0, 0.1f, 0); break;
            case "the late part recoloured": Find("Late").Material.Color = Color.Green; break;
        }
        Assert.Equal(stale, _group.Signature(Same, All) != before);
    }

    [Fact]
    public void A_recoloured_piece_moves_to_its_new_look_and_the_old_look_keeps_its_colour()
    {
        Build();
        _group.Rebuild(Same, All);
        Find("Wall1").Material.Color = Color.Blue;
        _group.Rebuild(Same, All);
        var merged = _group.Merged.ToList();
        Assert.Equal(12, merged.Single(m => m.Material.Color == Color.Red).Mesh.TriangleCount);
        Assert.Equal(24, merged.Single(m => m.Material.Color == Color.Blue).Mesh.TriangleCount);
        // Every piece hidden: nothing left to draw.
        foreach (var name in new[] { "Wall1", "Wall2", "Roof" }) Find(name).GameObject.SetActive(false);
        _group.Rebuild(Same, All);
        Assert.Empty(_group.Merged);
        Assert.Empty(_group.Members);
    }
}
