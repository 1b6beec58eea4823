/*
 * Swaps the renderer's screen-space shadow shader for a custom one and feeds it through global
 * shader values. Enabling the component installs the shader and, if the effect is wanted, hangs a
 * command buffer on the light that copies its shadow map. Each update then reacts to a change of
 * the wanted state and publishes the settings. Disabling, destroying or quitting undoes both
 * steps, each guarded by its own flag. The noise component runs on its own and meets the filter
 * only in the shader globals.
 */
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.screen;

public enum SAMPLER_COUNT { SAMPLERS_16 = 0, SAMPLERS_25 = 1, SAMPLERS_32 = 2, SAMPLERS_64 = 3 }

/// <summary>
/// Soft shadows of the directional light on the same object: the shadow edge widens with the distance between
/// the blocker and the surface it falls on. Installs its own shadow filter shader, hands it a raw-depth copy of
/// the light's shadow map and publishes the filter settings every frame.
/// </summary>
public class PCSS_Directional : Behaviour
{
    public const string SHADER = "Hidden/PCSS_Directional";
    /// <summary>
    /// Init also looks for this name on the light to tell whether a buffer is already attached.
    /// </summary>
    public const string BUFFER_NAME = "PCSS Directional PCSS buffer";
    public const string RAW_DEPTH = "PCSS_DirectionalRawDepth";
    private static readonly string[] PoissonKeywords = { "DIR_POISSON_64", "DIR_POISSON_32", "DIR_POISSON_25", "DIR_POISSON_16" };

    public bool EARLY_BAILOUT_OPTIMIZATION = true;
    public bool USE_BIAS_FADE;
    public bool PCSS_SWITCH = true;
    public float BANDING_NOISE_AMOUNT = 10f;
    /// <summary>
    /// The wanted state, free to change at run time. Update compares it with PCSS_SWITCH, the last
    /// state it acted on, and builds or removes the light's buffer only when the two differ.
    /// </summary>
    public bool PCSS_ENABLED;
    public float PCSS_FILTER_DIR_MIN = 0.05f;
    public float PCSS_FILTER_DIR_MAX = 0.25f;
    public SAMPLER_COUNT SAMPLERS_COUNT = SAMPLER_COUNT.SAMPLERS_64;
    public float PCSS_GLOBAL_SOFTNESS = 0.025f;

    public bool isInitialized;
    public bool isGraphicSet;
    public Light? m_Light;
    public CommandBuffer? rawShadowDepthCB;
    public RenderTexture? m_ShadowmapCopy;

    protected override void OnEnable()
    {
        // The graphics settings are global and not tied to this object, so they are put back on
        // quitting too. OnDisable takes the handler off again, which keeps one subscription per
        // enable.
        Application.Quitting += Restore;
        Init();
    }

    protected override void OnDisable()
    {
        Application.Quitting -= Restore;
        Restore();
    }

    protected override void OnDestroy() => Restore();

    public void Init()
    {
        if (isInitialized) return;
        // Kept apart from isInitialized because the shader is installed even while PCSS_ENABLED is
        // false; switching the effect later only adds or removes the buffer.
        if (!isGraphicSet)
        {
            isGraphicSet = true;
            GraphicsSettings.SetShaderMode(BuiltinShaderType.ScreenSpaceShadows, BuiltinShaderMode.UseCustom);
            GraphicsSettings.SetCustomShader(BuiltinShaderType.ScreenSpaceShadows, SHADER);
        }
        if (!PCSS_ENABLED) return;
        m_Light = GetComponent<Light>();
        if (m_Light == null) return;
        // The copy takes its size from the quality setting at this moment; a later change of
        // shadow resolution reaches it only when Init builds a new one.
        var side = QualitySettings.ShadowMapSide(QualitySettings.ShadowResolution);
        m_ShadowmapCopy = new RenderTexture(side, side, RenderTextureFormat.RFloat, "PCSS shadow map copy", FilterMode.Bilinear);
        rawShadowDepthCB = new CommandBuffer(BUFFER_NAME);
        rawShadowDepthCB.Clear();
        // Shadow maps are normally sampled as a depth comparison; raw mode lets the blit read the
        // stored depths themselves, so it must come before the blit.
        rawShadowDepthCB.SetShadowSamplingMode(BuiltinRenderTextureType.CurrentActive, ShadowSamplingMode.RawDepth);
        rawShadowDepthCB.Blit(BuiltinRenderTextureType.CurrentActive, m_ShadowmapCopy);
        rawShadowDepthCB.SetGlobalTexture(RAW_DEPTH, m_ShadowmapCopy);
        if (!m_Light.GetCommandBuffers(LightEvent.AfterShadowMap).Any(b => b.Name == BUFFER_NAME))
            m_Light.AddCommandBuffer(LightEvent.AfterShadowMap, rawShadowDepthCB);
        isInitialized = true;
    }

    public void RemoveCommandBuffers()
    {
        // Makes repeated calls harmless, as when OnDisable and then OnDestroy both run Restore.
        if (!isInitialized) return;
        if (m_Light != null && rawShadowDepthCB != null) m_Light.RemoveCommandBuffer(LightEvent.AfterShadowMap, rawShadowDepthCB);
        m_ShadowmapCopy = null;
        isInitialized = false;
    }

    protected override void Update()
    {
        if (PCSS_ENABLED != PCSS_SWITCH)
        {
            PCSS_SWITCH = PCSS_ENABLED;
            if (PCSS_ENABLED)
            {
                isInitialized = false;
                Init();
            }
            else RemoveCommandBuffers();
        }
        SetGlobalSettings();
    }

    public void SetGlobalSettings()
    {
        ShaderGlobals.SetFloat("PCSS_PCSS_GLOBAL_SOFTNESS", PCSS_GLOBAL_SOFTNESS);
        // The two limits are put in order here, so swapped fields still give a valid range: 0.3
        // and 0.25 are published as 0.25 and 0.3.
        ShaderGlobals.SetFloat("PCSS_PCSS_FILTER_DIR_MIN", Math.Min(PCSS_FILTER_DIR_MIN, PCSS_FILTER_DIR_MAX));
        ShaderGlobals.SetFloat("PCSS_PCSS_FILTER_DIR_MAX", Math.Max(PCSS_FILTER_DIR_MIN, PCSS_FILTER_DIR_MAX));
        ShaderGlobals.SetFloat("PCSS_POISSON_SAMPLING_NOISE_DIR", BANDING_NOISE_AMOUNT);
        Keyword("PCSS_PCSS_FILTER_DIR", PCSS_ENABLED);
        Keyword("PCSS_USE_EARLY_BAILOUT_OPTIMIZATION_DIR", EARLY_BAILOUT_OPTIMIZATION);
        Keyword("PCSS_USE_BIAS_FADE_DIR", USE_BIAS_FADE);
        // Global keywords stay on until disabled, so all four are cleared first; otherwise a
        // changed sample count would leave two variants enabled.
        foreach (var k in PoissonKeywords) ShaderGlobals.DisableKeyword(k);
        ShaderGlobals.EnableKeyword(SAMPLERS_COUNT switch
        {
            SAMPLER_COUNT.SAMPLERS_32 => "DIR_POISSON_32",
            SAMPLER_COUNT.SAMPLERS_64 => "DIR_POISSON_64",
            SAMPLER_COUNT.SAMPLERS_25 => "DIR_POISSON_25",
            _ => "DIR_POISSON_16",
        });
    }

    private static void Keyword(string name, bool on)
    {
        if (on) ShaderGlobals.EnableKeyword(name);
        else ShaderGlobals.DisableKeyword(name);
    }

    // Disabled, destroyed or quitting: the renderer's own shadow shader comes back.
    private void Restore()
    {
        if (isGraphicSet)
        {
            isGraphicSet = false;
            GraphicsSettings.SetCustomShader(BuiltinShaderType.ScreenSpaceShadows, GraphicsSettings.BuiltinScreenSpaceShadows);
            GraphicsSettings.SetShaderMode(BuiltinShaderType.ScreenSpaceShadows, BuiltinShaderMode.UseBuiltin);
        }
        RemoveCommandBuffers();
    }
}

/// <summary>Publishes the noise that turns the soft-shadow filter's banding into fine grain, and its scale.</summary>
public class PCSS_NoiseTexture : Behaviour
{
    public Texture? noiseTex;
    public float noiseScale = 1f;
    public bool isTextureSet;

    protected override void Update()
    {
        ShaderGlobals.SetFloat("PCSS_NOISE_TEXTURE_SCALE", noiseScale);
        // The scale above goes out on every update, but the texture only once, as soon as there is
        // one. Assigning another noiseTex later has no effect until isTextureSet is cleared.
        if (isTextureSet || noiseTex == null) return;
        ShaderGlobals.SetTexture("PCSS_NOISE_TEXTURE", noiseTex);
        isTextureSet = true;
    }
}
