using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using PCamera = Gorvane.Platform.Render.Camera;
using PMaterial = Gorvane.Platform.Render.Material;

namespace Gorvane.Desktop;

/// <summary>
/// Merge groups drawn as one mesh per look where meshes are drawn in low detail: the group's pieces are merged
/// once their places and looks have held for a few frames (the pieces are drawn one by one meanwhile, so a piece
/// rising from the board never shows a stale merge) and merged again after each change.
/// </summary>
internal static partial class Render3D
{
    private static readonly Dictionary<MergeGroup, FlatState> Merges = new(ReferenceEqualityComparer.Instance);
    private static readonly List<MergeGroup> MergeShown = new();
    private static readonly PMaterial[] OneMaterial = new PMaterial[1];
    private static List<MergeGroup> _merges = new();

    /// <summary>Merges made so far (for the benchmark).</summary>
    public static int MergeBuilds { get; private set; }

    /// <summary>Decides which groups this camera draws merged (merging those that changed and settled) and hides their pieces.</summary>
    private static void PrepareMerges(PCamera cam)
    {
        MergeShown.Clear();
        if (!_lowDetail) return;
        bool Sees(MeshRenderer r) => cam.Sees(r.GameObject.Layer);
        foreach (var g in _merges)
        {
            if (!g.IsActiveAndEnabled) continue;
            var sig = g.Signature(Drawn, Sees);
            if (!Merges.TryGetValue(g, out var st)) Merges[g] = st = new FlatState(sig, _frame);
            if (!st.Decide(sig, _frame, out var merge)) continue;
            if (merge)
            {
                g.Rebuild(Drawn, Sees);
                st.MarkPainted();
                MergeBuilds++;
            }
            MergeShown.Add(g);
            foreach (var r in g.Members) FlatHidden.Add(r);
        }
    }

    private static void DrawMerges(Matrix4x4 viewProj)
    {
        foreach (var g in MergeShown)
        {
            var world = g.Transform.LocalToWorld;
            foreach (var (material, mesh) in g.Merged)
            {
                if (!CameraMath.BoxInView(mesh.Bounds.Transform(world), viewProj)) continue;
                OneMaterial[0] = material;
                DrawMesh(mesh, world, OneMaterial);
            }
        }
    }

    private static void SweepMerges()
    {
        foreach (var (g, st) in Merges.ToArray())
            if (g.IsDestroyed || _frame - st.LastFrame > 240) Merges.Remove(g);
    }
}
