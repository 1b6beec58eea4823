using Gorvane.Platform.Core;

namespace Gorvane.Platform.Render;

/// <summary>A perspective camera looking along its transform's forward axis.</summary>
public class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.1f, 0.12f, 0.16f);
    /// <summary>Cameras draw in increasing depth.</summary>
    public float Depth { get; set; }

    /// <summary>The first enabled camera of the current scene, or null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in GameObject.FindObjectsOfType<Camera>())
                if (c.IsActiveAndEnabled && (best == null || c.Depth < best.Depth)) best = c;
            return best;
        }
    }
}
