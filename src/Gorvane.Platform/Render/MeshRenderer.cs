using Gorvane.Platform.Core;

namespace Gorvane.Platform.Render;

/// <summary>Built-in shapes, one unit in size and centred on the origin (the plane lies in X-Z, facing up).</summary>
public enum PrimitiveType
{
    Cube,
    Plane,
}

/// <summary>Surface look of a mesh.</summary>
public class Material
{
    public Material() { }
    public Material(Color color) { Color = color; }

    public Color Color { get; set; } = Color.White;
}

/// <summary>Draws a primitive shape at its object's transform.</summary>
public class MeshRenderer : Behaviour
{
    public PrimitiveType Primitive { get; set; } = PrimitiveType.Cube;
    public Material Material { get; set; } = new();

    /// <summary>An object named <paramref name="name"/> under <paramref name="parent"/> showing a primitive.</summary>
    public static MeshRenderer Create(PrimitiveType primitive, string name, Transform? parent, Color color)
    {
        var go = new GameObject(name, parent);
        var mr = go.AddComponent<MeshRenderer>();
        mr.Primitive = primitive;
        mr.Material = new Material(color);
        return mr;
    }
}
