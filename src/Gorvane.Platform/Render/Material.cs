using System.Numerics;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Render;

/// <summary>How the lit shader treats a material.</summary>
public enum BlendMode
{
    Opaque,
    /// <summary>Alpha-blended, drawn after the opaque objects, far to near.</summary>
    Transparent,
}

/// <summary>
/// Surface look of a mesh: a colour ("_Color"), a texture ("_MainTex") with offset and scale, and named
/// colours and numbers that shaders and effects read ("_GlowColor" is added to the lit colour, "_Health",
/// "_Cracking", ...). The simple lit shader uses the colour, texture, "_GlowColor" and "_EmissionColor".
/// </summary>
public class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string GlowColorProperty = "_GlowColor";
    public const string EmissionColorProperty = "_EmissionColor";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    public Material() : this("Material") { }
    public Material(Color color) : this("Material") { Color = color; }
    public Material(string name, Color? color = null)
    {
        Name = name;
        _colors[ColorProperty] = color ?? Color.White;
    }

    /// <summary>A copy with the same values (what a renderer makes when it takes its own material).</summary>
    public Material(Material source, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = name ?? source.Name;
        Shader = source.Shader;
        Blend = source.Blend;
        Unlit = source.Unlit;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
        RenderQueue = source.RenderQueue;
        Ground = source.Ground;
        LowDetail = source.LowDetail;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
    }

    public string Name { get; set; }
    /// <summary>A name for effects that look materials up by shader; the backend draws every one with its lit shader.</summary>
    public string Shader { get; set; } = "Standard";
    public BlendMode Blend { get; set; } = BlendMode.Opaque;
    /// <summary>Ignores lights: colour and texture as they are.</summary>
    public bool Unlit { get; set; }
    /// <summary>Draw order, higher later, among opaque surfaces (one mostly hidden under others goes late, so its
    /// hidden part is never shaded) and among transparent ones (before their distance).</summary>
    public int RenderQueue { get; set; }
    /// <summary>
    /// A flat ground under everything else, only ever seen from above (the table): where meshes are drawn in low
    /// detail it goes first, with no depth test, and whatever lies wholly under it is left out.
    /// </summary>
    public bool Ground { get; set; }
    /// <summary>The material drawn in this one's place where meshes are drawn in low detail (see <see cref="Mesh.LowDetail"/>).</summary>
    public Material? LowDetail { get; set; }
    /// <summary>Lets the backend draw many copies of a mesh with this material in one call.</summary>
    public bool EnableInstancing { get; set; }

    public Color Color { get => GetColor(ColorProperty); set => SetColor(ColorProperty, value); }
    public Texture? MainTexture { get => GetTexture(MainTextureProperty); set => SetTexture(MainTextureProperty, value); }
    public Vector2 MainTextureOffset { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    public bool IsTransparent => Blend == BlendMode.Transparent;

    public bool HasProperty(string name)
        => _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetColor(string name, Color value) => _colors[name] = value;
    /// <summary>The colour, or clear black when it was never set.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Clear;
    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;
    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public void SetTexture(string name, Texture? texture) => _textures[name] = texture;
    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, float> Floats => _floats;

    /// <summary>The colour the lit shader adds on top of lighting: "_EmissionColor" plus "_GlowColor", by their alpha.</summary>
    public Vector3 Emission
    {
        get
        {
            var e = Vector3.Zero;
            if (_colors.TryGetValue(EmissionColorProperty, out var em)) e += new Vector3(em.R, em.G, em.B) * em.A;
            if (_colors.TryGetValue(GlowColorProperty, out var g)) e += new Vector3(g.R, g.G, g.B) * g.A;
            return e;
        }
    }

    public override string ToString() => Name;
}
