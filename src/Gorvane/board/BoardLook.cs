using System.Numerics;
using Gorvane.board.art;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.screen;
using Gorvane.foundation.art;

namespace Gorvane.board;

/// <summary>
/// The board's render effects: the key light's soft shadows, the medallion printed over the board's centre
/// (a decal that paints the board only, never the pieces on it) and the picture effect of the two board cameras.
/// </summary>
public static class BoardLook
{
    public const string OrbitCameraPath = "TurntableCameraManager/VerticalRotationController/TurntableCamera";

    // The render settings live as long as the process; every test starts from the defaults.
    [SingletonReset]
    internal static void resetForTest()
    {
        QualitySettings.Reset();
        GraphicsSettings.Reset();
        ShaderGlobals.Reset();
    }

    public static void build(Transform root, string layout)
    {
        if (root.Find("KeyLight")?.GameObject is { } key) softShadows(key);
        // The wide table only receives shadows: the board and its pieces cast them.
        if (root.Find("Table")?.GameObject.GetComponent<MeshRenderer>() is { } table) table.CastShadows = false;
        foreach (var cam in boardCameras(root)) cam.GameObject.AddComponent<PostProcessing>();
        if (root.Find(layout + "/Board")?.GameObject is { } slab) medallion(root, slab);
    }

    /// <summary>The board camera and the free view's orbit camera.</summary>
    public static IEnumerable<Camera> boardCameras(Transform root)
    {
        if (root.Find("CameraAll")?.GameObject.GetComponent<Camera>() is { } main) yield return main;
        if (root.Find(OrbitCameraPath)?.GameObject.GetComponent<Camera>() is { } orbit) yield return orbit;
    }

    /// <summary>Switches the picture effect of both board cameras.</summary>
    public static void setPostProcessing(Transform root, bool on)
    {
        foreach (var cam in boardCameras(root))
            if (cam.GetComponent<PostProcessing>() is { } post) post.Enabled = on;
    }

    /// <summary>
    /// Whether the board cameras start with their picture effect: never on the "switch" edition; else when the
    /// stored quality or the current level is above 1, and always on "ps4" and "xbox".
    /// </summary>
    public static bool postProcessingEnabled(string os, int storedQuality, int engineQualityLevel)
        => os != "switch" && (storedQuality > 1 || engineQualityLevel > 1 || os is "ps4" or "xbox");

    /// <summary>The stored quality as the board reads it: 4 by default on the consoles and "steam", else -1.</summary>
    public static int storedQuality(client.ModelLocator model, string os)
        => model.GetInt("quality_settings", os is "ps4" or "xbox" or "switch" or "steam" ? 4 : -1);

    private static void softShadows(GameObject key)
    {
        var light = key.GetComponent<Light>()!;
        light.Shadows = LightShadows.Soft;
        light.ShadowBias = 0.04f;
        // Set up while the light is off, so the effect wakes with the scene's settings.
        var wasActive = key.ActiveSelf;
        key.SetActive(false);
        var pcss = key.AddComponent<PCSS_Directional>();
        // A wide, warm lamp: contact shadows stay crisp, the tops of tall pieces blur out.
        pcss.PCSS_ENABLED = true;
        pcss.PCSS_GLOBAL_SOFTNESS = 0.09f;
        pcss.PCSS_FILTER_DIR_MIN = 0.03f;
        pcss.PCSS_FILTER_DIR_MAX = 0.2f;
        pcss.SAMPLERS_COUNT = SAMPLER_COUNT.SAMPLERS_16;
        pcss.BANDING_NOISE_AMOUNT = 10f;
        var noise = key.AddComponent<PCSS_NoiseTexture>();
        noise.noiseTex = TextureCache.Shared.Get("Shadow noise", noiseTexture);
        noise.noiseScale = 1f;
        key.SetActive(wasActive);
    }

    /// <summary>Rotations for the soft-shadow filter: white noise, 64 pixels square, tiled over the screen.</summary>
    private static Texture noiseTexture()
    {
        var rng = new Random(7);
        var px = new byte[64 * 64 * 4];
        for (var i = 0; i < px.Length; i += 4)
        {
            var v = (byte)rng.Next(256);
            px[i] = px[i + 1] = px[i + 2] = v;
            px[i + 3] = 255;
        }
        return new Texture(64, 64, px, "Shadow noise");
    }

    private static void medallion(Transform root, GameObject slab)
    {
        var go = new GameObject("CentreMedallion", root);
        go.Transform.Position = BoardGeometry.WorldCenter + new Vector3(0, BoardArt.Surface, 0);
        go.Transform.EulerAngles = new Vector3(0, 45, 0);
        go.Transform.LocalScale = new Vector3(10.4f, 1.2f, 10.4f);
        var decal = go.AddComponent<Decal>();
        decal.Material = new Material("Medallion", Color.White) { Shader = Decal.DEFERRED_SHADER, MainTexture = medallion() };
        decal.Material.SetFloat("_Glossiness", 0.6f);
        decal.Fade = 0.9f;
        decal.LimitTo = slab;
        decal.UseLightProbes = true;
    }

    /// <summary>The gold medallion under the game's name.</summary>
    public static Texture medallion() => TextureCache.Shared.Get("Medallion", medallionTexture);

    /// <summary>A compass rose in fine gold lines with a ring of stars, on a clear ground.</summary>
    private static Texture medallionTexture()
    {
        const int s = 512;
        const float c = s / 2f;
        var p = new Painter(s, s);
        var gold = BoardPalette.Gold with { A = 0.55f };
        var faint = BoardPalette.Gold with { A = 0.22f };
        p.Ring(c, c, 236, 5, gold);
        p.Ring(c, c, 214, 2, faint);
        for (var i = 0; i < 24; i++)
        {
            var a = i * MathF.Tau / 24;
            p.Circle(c + MathF.Cos(a) * 225, c + MathF.Sin(a) * 225, i % 2 == 0 ? 4.5f : 2.5f, gold);
        }
        // Long points on the axes, short ones between; each point is lit on one side, shaded on the other.
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8 - MathF.PI / 2;
            var len = i % 2 == 0 ? 196f : 120f;
            var half = i % 2 == 0 ? 26f : 20f;
            var tip = new Vector2(c + MathF.Cos(a) * len, c + MathF.Sin(a) * len);
            var left = new Vector2(c + MathF.Cos(a - MathF.PI / 2) * half, c + MathF.Sin(a - MathF.PI / 2) * half);
            var right = new Vector2(c + MathF.Cos(a + MathF.PI / 2) * half, c + MathF.Sin(a + MathF.PI / 2) * half);
            var centre = new Vector2(c, c);
            p.Polygon(new[] { centre, left, tip }, BoardPalette.Gold with { A = 0.42f });
            p.Polygon(new[] { centre, tip, right }, BoardPalette.Gold with { A = 0.26f });
        }
        p.Ring(c, c, 48, 3, gold);
        p.Circle(c, c, 10, gold);
        return p.ToTexture("Medallion");
    }
}
