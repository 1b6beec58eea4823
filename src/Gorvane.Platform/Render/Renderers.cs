using Gorvane.Platform.Assets;
using System.Numerics;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Render;

/// <summary>Something drawn in 3D with materials. The layer of its object decides which cameras see it.</summary>
public abstract class Renderer : Behaviour
{
    private readonly List<Material> _materials = new() { new Material() };
    private readonly HashSet<Material> _owned = new(ReferenceEqualityComparer.Instance);

    /// <summary>The first material, made this renderer's own on first read: a shared one is copied and named
    /// "Name (Instance)" so that changing it leaves other renderers alone.</summary>
    public Material Material
    {
        get
        {
            if (_materials.Count == 0) _materials.Add(Own(new Material()));
            if (!_owned.Contains(_materials[0])) _materials[0] = Own(new Material(_materials[0], _materials[0].Name + " (Instance)"));
            return _materials[0];
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_materials.Count == 0) _materials.Add(value); else _materials[0] = value;
            _owned.Add(value);
        }
    }

    /// <summary>The first material as set, shared with whoever else uses it.</summary>
    public Material SharedMaterial
    {
        get => _materials.Count > 0 ? _materials[0] : Material;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_materials.Count == 0) _materials.Add(value); else _materials[0] = value;
            _owned.Remove(value);
        }
    }

    /// <summary>Every material, drawn one over the other in order (a highlight material appended shows on top).
    /// Setting the list replaces it; the materials set are taken as shared.</summary>
    public IReadOnlyList<Material> SharedMaterials
    {
        get => _materials;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var copy = value.ToList();
            _materials.Clear();
            _materials.AddRange(copy);
        }
    }

    /// <summary>Every material, each made this renderer's own.</summary>
    public IReadOnlyList<Material> Materials
    {
        get
        {
            for (var i = 0; i < _materials.Count; i++)
                if (!_owned.Contains(_materials[i])) _materials[i] = Own(new Material(_materials[i], _materials[i].Name + " (Instance)"));
            return _materials;
        }
        set
        {
            SharedMaterials = value;
            foreach (var m in _materials) _owned.Add(m);
        }
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>The world box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    private Material Own(Material m) { _owned.Add(m); return m; }
}

/// <summary>Draws a mesh at its object's transform.</summary>
public class MeshRenderer : Renderer
{
    private PrimitiveType _primitive = PrimitiveType.Cube;
    private Mesh? _mesh;

    /// <summary>Setting a shape shows its shared mesh.</summary>
    public PrimitiveType Primitive
    {
        get => _primitive;
        set { _primitive = value; _mesh = null; }
    }

    /// <summary>The mesh drawn: one built in code, or the shared mesh of <see cref="Primitive"/>.</summary>
    public Mesh Mesh
    {
        get => _mesh ?? Primitives.Get(_primitive);
        set => _mesh = value ?? throw new ArgumentNullException(nameof(value));
    }

    public override Bounds Bounds => Mesh.Bounds.Transform(Transform.LocalToWorld);

    /// <summary>An object named <paramref name="name"/> under <paramref name="parent"/> showing a primitive.</summary>
    public static MeshRenderer Create(PrimitiveType primitive, string name, Transform? parent, Color color)
    {
        var go = new GameObject(name, parent);
        var mr = go.AddComponent<MeshRenderer>();
        mr.Primitive = primitive;
        mr.Material = new Material(color);
        return mr;
    }

    /// <summary>Like <see cref="Create(PrimitiveType,string,Transform?,Color)"/> with a collider that fits the shape,
    /// so the object can be picked.</summary>
    public static MeshRenderer CreatePickable(PrimitiveType primitive, string name, Transform? parent, Color color)
    {
        var mr = Create(primitive, name, parent, color);
        switch (primitive)
        {
            case PrimitiveType.Sphere: mr.GameObject.AddComponent<SphereCollider>(); break;
            case PrimitiveType.Cube: mr.GameObject.AddComponent<BoxCollider>(); break;
            default: mr.GameObject.AddComponent<MeshCollider>(); break;
        }
        return mr;
    }
}

public enum LightType { Directional, Point }

public enum LightShadows { None, Hard, Soft }

/// <summary>A light for the simple lit shader: a directional light shines along its object's forward axis,
/// a point light from its position out to <see cref="Range"/>.</summary>
public class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    /// <summary>Layers lit, as a bit mask.</summary>
    public int CullingMask { get; set; } = -1;

    public Vector3 Direction => Transform.Forward;

    /// <summary>Shadows cast by a directional light onto everything it lights (when the quality level draws shadows).</summary>
    public LightShadows Shadows { get; set; } = LightShadows.None;
    /// <summary>Depth offset against a surface shadowing itself, in world units.</summary>
    public float ShadowBias { get; set; } = 0.05f;

    private readonly CommandBufferSlots<LightEvent> _buffers = new();

    public void AddCommandBuffer(LightEvent evt, CommandBuffer buffer) => _buffers.Add(evt, buffer);
    public void RemoveCommandBuffer(LightEvent evt, CommandBuffer buffer) => _buffers.Remove(evt, buffer);
    public CommandBuffer[] GetCommandBuffers(LightEvent evt) => _buffers.Get(evt);
}

/// <summary>Scene-wide lighting.</summary>
public static class RenderSettings
{
    public static Color AmbientLight { get; set; } = new(0.35f, 0.35f, 0.4f);

    public static void Reset()
    {
        AmbientLight = new(0.35f, 0.35f, 0.4f);
        ShaderGlobals.Reset();
        GraphicsSettings.Reset();
    }
}

/// <summary>
/// Values and switches that effects publish to every shader by name ("PCSS_PCSS_GLOBAL_SOFTNESS",
/// "DIR_POISSON_64"); the backend's shaders read the ones they know.
/// </summary>
public static class ShaderGlobals
{
    private static readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Texture?> Textures = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Keywords = new(StringComparer.Ordinal);

    public static void SetFloat(string name, float value) { lock (Floats) Floats[name] = value; }
    public static float GetFloat(string name) { lock (Floats) return Floats.TryGetValue(name, out var v) ? v : 0f; }
    public static void SetTexture(string name, Texture? texture) { lock (Textures) Textures[name] = texture; }
    public static Texture? GetTexture(string name) { lock (Textures) return Textures.TryGetValue(name, out var t) ? t : null; }
    public static void EnableKeyword(string keyword) { lock (Keywords) Keywords.Add(keyword); }
    public static void DisableKeyword(string keyword) { lock (Keywords) Keywords.Remove(keyword); }
    public static bool IsKeywordEnabled(string keyword) { lock (Keywords) return Keywords.Contains(keyword); }

    public static void Reset()
    {
        lock (Floats) Floats.Clear();
        lock (Textures) Textures.Clear();
        lock (Keywords) Keywords.Clear();
    }
}
