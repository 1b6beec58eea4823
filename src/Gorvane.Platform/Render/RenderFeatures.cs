using System.Numerics;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Render;

public enum BuiltinShaderType { ScreenSpaceShadows }

public enum BuiltinShaderMode { Disabled, UseBuiltin, UseCustom }

/// <summary>Which shader the renderer uses for its own passes (today: how the main light's shadows are filtered).</summary>
public static class GraphicsSettings
{
    public const string BuiltinScreenSpaceShadows = "Hidden/Internal-ScreenSpaceShadows";

    private static BuiltinShaderMode _shadowMode = BuiltinShaderMode.UseBuiltin;
    private static string _shadowShader = BuiltinScreenSpaceShadows;

    public static void SetShaderMode(BuiltinShaderType type, BuiltinShaderMode mode) => _shadowMode = mode;
    public static BuiltinShaderMode GetShaderMode(BuiltinShaderType type) => _shadowMode;
    public static void SetCustomShader(BuiltinShaderType type, string shader) => _shadowShader = shader;
    public static string GetCustomShader(BuiltinShaderType type) => _shadowShader;

    /// <summary>The shadow filter shader in use: the custom one only when the custom mode is on.</summary>
    public static string ScreenSpaceShadowShader => _shadowMode == BuiltinShaderMode.UseCustom ? _shadowShader : BuiltinScreenSpaceShadows;

    public static void Reset()
    {
        _shadowMode = BuiltinShaderMode.UseBuiltin;
        _shadowShader = BuiltinScreenSpaceShadows;
    }
}

public enum ShadowResolution { Low, Medium, High, VeryHigh }

public enum ShadowQuality { Disable, HardOnly, All }

/// <summary>
/// The graphics quality level (0 fastest to 3 best) and what it sets: whether lights cast shadows, how
/// large their shadow maps are and whether surfaces are lit a pixel at a time.
/// </summary>
public static class QualitySettings
{
    public static readonly string[] Names = { "Fastest", "Fast", "Good", "Best" };

    // Fastest draws no shadows and lights each corner rather than each pixel; the best level stops at 2048.
    private static readonly (ShadowQuality Shadows, ShadowResolution Resolution, bool PerPixel)[] Levels =
    {
        (ShadowQuality.Disable, ShadowResolution.Low, false),
        (ShadowQuality.All, ShadowResolution.Low, true),
        (ShadowQuality.All, ShadowResolution.Medium, true),
        (ShadowQuality.All, ShadowResolution.High, true),
    };

    public static int Level { get; private set; } = 3;
    public static ShadowQuality Shadows { get; set; } = ShadowQuality.All;
    public static ShadowResolution ShadowResolution { get; set; } = ShadowResolution.High;
    /// <summary>Surfaces lit a pixel at a time (highlights follow the surface); off, a corner at a time.</summary>
    public static bool PerPixelLighting { get; set; } = true;

    /// <summary>Switches to a level (clamped to 0..3) and takes its shadow settings.</summary>
    public static void SetQualityLevel(int level)
    {
        Level = Math.Clamp(level, 0, Levels.Length - 1);
        (Shadows, ShadowResolution, PerPixelLighting) = Levels[Level];
    }

    /// <summary>The side of a shadow map in pixels at a resolution setting.</summary>
    public static int ShadowMapSide(ShadowResolution r) => r switch
    {
        ShadowResolution.VeryHigh => 4096,
        ShadowResolution.High => 2048,
        ShadowResolution.Medium => 1024,
        _ => 512,
    };

    public static void Reset() => SetQualityLevel(3);
}

/// <summary>What the graphics device can do; the backend sets it when its window opens.</summary>
public static class SystemInfo
{
    public static bool SupportsInstancing { get; set; } = true;
}

/// <summary>A behaviour told when a camera is about to draw its object's renderer (once per camera and frame).</summary>
public interface IWillRenderObject
{
    void OnWillRenderObject();
}

/// <summary>A behaviour on a camera's object told right before that camera draws.</summary>
public interface IPreRender
{
    void OnPreRender();
}

/// <summary>
/// The engine side of drawing a camera that needs no window: tells the behaviours whose renderers the camera
/// sees, then the camera's own behaviours, in that order. The backend calls it before it draws each camera;
/// tests call it to run a frame's render callbacks.
/// </summary>
public static class RenderFrame
{
    public static void Prepare(Camera camera) => Prepare(camera, GameObject.FindObjectsOfType<MeshRenderer>());

    public static void Prepare(Camera camera, IReadOnlyList<MeshRenderer> renderers)
    {
        var previous = Camera.Current;
        Camera.Current = camera;
        try
        {
            var viewProj = camera.ViewMatrix * camera.ProjectionMatrix;
            foreach (var r in renderers)
            {
                if (!r.IsActiveAndEnabled || !camera.Sees(r.GameObject.Layer)) continue;
                if (r.GameObject.GetComponent<IWillRenderObject>() == null || !CameraMath.BoxInView(r.Bounds, viewProj)) continue;
                foreach (var b in r.GameObject.GetComponents<Behaviour>())
                    if (b is IWillRenderObject w && b.IsActiveAndEnabled) w.OnWillRenderObject();
            }
            if (camera.GameObject.GetComponent<IPreRender>() != null)
                foreach (var b in camera.GameObject.GetComponents<Behaviour>())
                        if (b is IPreRender p && b.IsActiveAndEnabled) p.OnPreRender();
        }
        finally { Camera.Current = previous; }
    }
}

/// <summary>Second-order spherical harmonics of incoming light: nine coefficients per colour channel.</summary>
public struct SphericalHarmonicsL2
{
    private float[]? _c;

    public float this[int channel, int coefficient]
    {
        get => _c?[channel * 9 + coefficient] ?? 0f;
        set => (_c ??= new float[27])[channel * 9 + coefficient] = value;
    }

    /// <summary>Light of one colour from every direction.</summary>
    public static SphericalHarmonicsL2 Ambient(Color c)
    {
        var sh = new SphericalHarmonicsL2();
        sh[0, 0] = c.R;
        sh[1, 0] = c.G;
        sh[2, 0] = c.B;
        return sh;
    }
}

/// <summary>
/// Light probes. The scenes place none, so every position gets the scene's ambient light, which is what the
/// probes would hold in a room lit evenly.
/// </summary>
public static class LightProbes
{
    public static SphericalHarmonicsL2 AmbientProbe => SphericalHarmonicsL2.Ambient(RenderSettings.AmbientLight);

    public static SphericalHarmonicsL2 GetInterpolatedProbe(Vector3 position) => AmbientProbe;
}

/// <summary>
/// A picture effect on a camera's image: a soft glow around bright parts, a colour grade and a gentle
/// vignette. The backend applies it when the camera draws into the window.
/// </summary>
public class PostProcessing : Behaviour
{
    /// <summary>How strongly bright parts glow (0 none).</summary>
    public float BloomIntensity { get; set; } = 0.25f;
    /// <summary>Luminance above which a part glows (0 to 1): highlights, not the bright board.</summary>
    public float BloomThreshold { get; set; } = 0.95f;
    /// <summary>How dark the corners get (0 none, 1 black).</summary>
    public float Vignette { get; set; } = 0.32f;
    /// <summary>1 keeps the colours; more is richer.</summary>
    public float Saturation { get; set; } = 1.1f;
    /// <summary>1 keeps the contrast.</summary>
    public float Contrast { get; set; } = 1.04f;
    /// <summary>Tint multiplied in (white keeps the colours).</summary>
    public Color Tint { get; set; } = Color.White;
}
