using System.Numerics;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Render;

/// <summary>
/// Surfaces and texts lying flat, face up, on this object's local X-Z plane inside a rectangle of
/// <see cref="Size"/> centred on it, covering it whole. Where a renderer lights by corners (the fastest level)
/// it may draw them as one picture of them, painted again only once their look has changed and settled, so a
/// software rasteriser shades each pixel of the group once instead of once per layer. The members stay where
/// they are, with their colliders; only how they are drawn changes.
/// </summary>
public sealed class FlatPicture : Behaviour
{
    /// <summary>The rectangle's width (local x) and depth (local z) in the object's units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>Local height of the picture's plane: the members' faces, so pieces standing on them stand on it.</summary>
    public float Height { get; set; }
    /// <summary>Pixels of the picture along its longer side.</summary>
    public int Resolution { get; set; } = 2048;
    public List<MeshRenderer> Surfaces { get; } = new();
    public List<TextMesh> Texts { get; } = new();
}
