using System.Numerics;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Render;

/// <summary>
/// Opaque pieces under this object that mostly stand still together (the houses on a square). Where a renderer
/// lights by corners (the fastest level) it may draw those with the same look as one mesh in this object's
/// space, made again once their places or looks have changed and settled: a software rasteriser pays for every
/// draw on the drawing thread. The pieces stay where they are, with their colliders; only how they are drawn changes.
/// </summary>
public sealed class MergeGroup : Behaviour
{
    private readonly List<MeshRenderer> _members = new();
    private readonly Dictionary<LookKey, (Material Material, Mesh Mesh)> _merged = new();

    /// <summary>The pieces the last <see cref="Rebuild"/> merged: drawn as <see cref="Merged"/> instead.</summary>
    public IReadOnlyList<MeshRenderer> Members => _members;

    /// <summary>One mesh per look (in this object's space) with one of the materials that have that look.</summary>
    public IEnumerable<(Material Material, Mesh Mesh)> Merged => _merged.Values.Where(m => m.Mesh.TriangleCount > 0);

    /// <summary>Whether a piece can be merged: shown, opaque, in the first opaque queue, seen by the camera.</summary>
    public static bool Mergeable(MeshRenderer r, Func<MeshRenderer, bool> sees)
    {
        if (r.IsDestroyed || !r.IsActiveAndEnabled || r.SharedMaterials.Count == 0 || r.Mesh.TriangleCount == 0 || !sees(r)) return false;
        foreach (var m in r.SharedMaterials)
            if (m.IsTransparent || m.RenderQueue != 0) return false;
        return true;
    }

    /// <summary>What the merged meshes depend on: the pieces shown, their meshes, places and looks.</summary>
    public int Signature(Func<Mesh, Mesh> drawn, Func<MeshRenderer, bool> sees)
    {
        var h = new HashCode();
        h.Add(Transform.LocalToWorld);
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!Mergeable(r, sees)) continue;
            h.Add(r.GameObject.InstanceId);
            var mesh = drawn(r.Mesh);
            h.Add(mesh);
            h.Add(mesh.Version);
            h.Add(r.Transform.LocalToWorld);
            foreach (var m in r.SharedMaterials) h.Add(LookKey.Of(m));
        }
        return h.ToHashCode();
    }

    /// <summary>Merges the pieces shown now, each as <paramref name="drawn"/> gives its mesh.</summary>
    public void Rebuild(Func<Mesh, Mesh> drawn, Func<MeshRenderer, bool> sees)
    {
        _members.Clear();
        var parts = new Dictionary<LookKey, List<(Mesh Mesh, Matrix4x4 At)>>();
        var toGroup = Matrix4x4.Invert(Transform.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!Mergeable(r, sees)) continue;
            _members.Add(r);
            var at = r.Transform.LocalToWorld * toGroup;
            foreach (var m in r.SharedMaterials)
            {
                var key = LookKey.Of(m);
                if (!parts.TryGetValue(key, out var list))
                {
                    parts[key] = list = new();
                    // A material of this look now: the one kept from before may have taken another look since.
                    _merged[key] = (m, _merged.TryGetValue(key, out var had) ? had.Mesh : new Mesh("Merged " + m.Name));
                }
                list.Add((drawn(r.Mesh), at));
            }
        }
        foreach (var (key, (_, mesh)) in _merged)
            Fill(mesh, parts.TryGetValue(key, out var list) ? list : new());
    }

    // The parts' corners carried into this object's space; a mirrored part's triangles turned round.
    private static void Fill(Mesh mesh, List<(Mesh Mesh, Matrix4x4 At)> parts)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        foreach (var (part, at) in parts)
        {
            var normalAt = Matrix4x4.Invert(at, out var inv) ? Matrix4x4.Transpose(inv) : at;
            var o = v.Count;
            var pv = part.Vertices; var pn = part.Normals; var puv = part.Uvs;
            for (var i = 0; i < pv.Length; i++)
            {
                v.Add(Vector3.Transform(pv[i], at));
                var nn = Vector3.TransformNormal(i < pn.Length ? pn[i] : Vector3.UnitY, normalAt);
                n.Add(nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY);
                uv.Add(i < puv.Length ? puv[i] : Vector2.Zero);
            }
            var flip = at.GetDeterminant() < 0;
            var pt = part.Triangles;
            for (var i = 0; i < pt.Length; i += 3)
            {
                t.Add(o + pt[i]);
                t.Add(o + (flip ? pt[i + 2] : pt[i + 1]));
                t.Add(o + (flip ? pt[i + 1] : pt[i + 2]));
            }
        }
        mesh.Triangles = Array.Empty<int>();
        mesh.Vertices = v.ToArray();
        mesh.Normals = n.ToArray();
        mesh.Uvs = uv.ToArray();
        mesh.Triangles = t.ToArray();
    }

    /// <summary>What the lit shader reads of a material: two with the same key look the same.</summary>
    private readonly record struct LookKey(Color Color, Texture? Texture, Vector2 Scale, Vector2 Offset, Vector3 Emission, bool Unlit, float Gloss)
    {
        public static LookKey Of(Material m) => new(m.Color, m.MainTexture, m.MainTextureScale, m.MainTextureOffset, m.Emission, m.Unlit, m.GetFloat("_Glossiness"));
    }
}
