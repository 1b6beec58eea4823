using System.Numerics;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Render;

/// <summary>A shape that rays can hit, in its object's space (so it turns and scales with the object).</summary>
public abstract class Collider : Behaviour
{
    /// <summary>The distance along the ray to the first hit, if any.</summary>
    public abstract bool Raycast(Ray ray, out float distance);
}

/// <summary>A box; by default the unit cube, matching the cube primitive.</summary>
public class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public override bool Raycast(Ray ray, out float distance)
        => Intersect.RayOrientedBox(ray, Transform.LocalToWorld, Center - Size / 2f, Center + Size / 2f, out distance);
}

/// <summary>A sphere; by default radius 0.5, matching the sphere primitive. It grows with the largest scale axis.</summary>
public class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    public override bool Raycast(Ray ray, out float distance)
    {
        var s = Transform.LossyScale;
        var scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return Intersect.RaySphere(ray, Transform.TransformPoint(Center), Radius * scale, out distance);
    }
}

/// <summary>The box around a mesh (its own, or the mesh of the renderer on the same object).</summary>
public class MeshCollider : Collider
{
    public Mesh? Mesh { get; set; }

    public Mesh? EffectiveMesh => Mesh ?? GetComponent<MeshRenderer>()?.Mesh;

    public override bool Raycast(Ray ray, out float distance)
    {
        distance = 0f;
        var mesh = EffectiveMesh;
        if (mesh == null || mesh.Vertices.Length == 0) return false;
        var b = mesh.Bounds;
        return Intersect.RayOrientedBox(ray, Transform.LocalToWorld, b.Min, b.Max, out distance);
    }
}

public readonly record struct RaycastHit(Collider Collider, float Distance, Vector3 Point)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}

/// <summary>Ray casts against the colliders of the current scene, computed in the platform.</summary>
public static class Physics
{
    public const int AllLayers = -1;

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>, among active colliders whose
    /// object's layer is in <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        var found = false;
        var best = maxDistance;
        foreach (var c in GameObject.FindObjectsOfType<Collider>())
        {
            if (!Counts(c, layerMask) || !c.Raycast(ray, out var d) || d > best) continue;
            if (found && d == best) continue; // the first found wins a tie
            best = d;
            hit = new RaycastHit(c, d, ray.GetPoint(d));
            found = true;
        }
        return found;
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var hits = new List<RaycastHit>();
        foreach (var c in GameObject.FindObjectsOfType<Collider>())
            if (Counts(c, layerMask) && c.Raycast(ray, out var d) && d <= maxDistance)
                hits.Add(new RaycastHit(c, d, ray.GetPoint(d)));
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }

    /// <summary>What is under a window point as seen by a camera (the main camera when none is given).</summary>
    public static bool RaycastFromScreen(Vector2 screen, out RaycastHit hit, Camera? camera = null, int layerMask = AllLayers)
    {
        hit = default;
        camera ??= Camera.Main;
        if (camera == null) return false;
        var r = camera.PixelRect;
        if (!r.Contains(screen)) return false;
        return Raycast(camera.ScreenPointToRay(screen), out hit, camera.FarClip, layerMask & camera.CullingMask);
    }

    private static bool Counts(Collider c, int layerMask)
        => c.IsActiveAndEnabled && (layerMask & (1 << (c.GameObject.Layer & 31))) != 0;
}
