/*
 * Checks the soft shadow component on a directional light in a headless host: the shader it
 * installs, the command buffer that copies the shadow map, and the global values and keywords it
 * sets. Build makes the scene and runs one frame; a test then changes the component, steps again
 * where the change is picked up per frame, and reads the global state. Render and quality settings
 * are static, so Dispose resets them after each test.
 */
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.screen;

namespace Gorvane.Tests.GameScreen;

public sealed class SoftShadowsTests : IDisposable
{
    /// <summary>
    /// The complete set of sample count keywords, so a test can see one left on as well as one
    /// missing.
    /// </summary>
    private static readonly string[] Poisson = { "DIR_POISSON_16", "DIR_POISSON_25", "DIR_POISSON_32", "DIR_POISSON_64" };
    private readonly HeadlessHost host = new();
    private GameObject sun = null!;
    private Light light = null!;
    private PCSS_Directional pcss = null!;

    public void Dispose()
    {
        host.Dispose();
        RenderSettings.Reset();
        QualitySettings.Reset();
    }

    /// <summary>The light with the effect, set up before it wakes as a scene would have it.</summary>
    private void Build(bool enabled, Action<PCSS_Directional>? settings = null)
    {
        host.BuildScene("Shadows", _ =>
        {
            sun = new GameObject("Sun");
            // The object sleeps while its components are added and set. Otherwise the effect could
            // start with default values before PCSS_ENABLED and the test's settings are in place.
            sun.SetActive(false);
            light = sun.AddComponent<Light>();
            pcss = sun.AddComponent<PCSS_Directional>();
            pcss.PCSS_ENABLED = enabled;
            settings?.Invoke(pcss);
            sun.SetActive(true);
        });
        host.Step();
    }

    /// <summary>
    /// Asks the light anew at each use, so it reflects what is attached now and not at build time.
    /// </summary>
    private CommandBuffer[] Attached => light.GetCommandBuffers(LightEvent.AfterShadowMap);

    [Theory]
    [InlineData(ShadowResolution.High, 2048)]
    [InlineData(ShadowResolution.VeryHigh, 4096)]
    [InlineData(ShadowResolution.Medium, 1024)]
    [InlineData(ShadowResolution.Low, 512)]
    public void The_shadow_map_copy_follows_the_shadow_resolution_setting(ShadowResolution resolution, int side)
    {
        // Has to be set before Build, because the copy gets its size when the effect starts.
        QualitySettings.ShadowResolution = resolution;
        Build(true);
        Assert.Equal((side, side), (pcss.m_ShadowmapCopy!.Width, pcss.m_ShadowmapCopy.Height));
        Assert.Equal(RenderTextureFormat.RFloat, pcss.m_ShadowmapCopy.Format);
        var cmds = Assert.Single(Attached).Commands;
        Assert.Equal(PCSS_Directional.BUFFER_NAME, Attached[0].Name);
        // Raw depth mode makes the shadow map readable as plain depth instead of comparison
        // results, which a copy of the depths needs. The copy must then be published under the
        // name RAW_DEPTH for the shader to find it.
        Assert.Contains(cmds, c => c is SetShadowSamplingModeCommand { Mode: ShadowSamplingMode.RawDepth });
        Assert.Contains(cmds, c => c is SetGlobalTextureCommand { Name: PCSS_Directional.RAW_DEPTH } g && g.Value.Texture == pcss.m_ShadowmapCopy);
    }

    [Fact]
    public void Filter_sizes_given_the_wrong_way_round_reach_the_shader_in_order()
    {
        // The minimum of 0.3 lies above the maximum of 0.1, so the two are exchanged on their way
        // to the shader. Softness and noise are left at the component's own settings.
        Build(true, p => { p.PCSS_FILTER_DIR_MIN = 0.3f; p.PCSS_FILTER_DIR_MAX = 0.1f; });
        Assert.Equal(0.1f, ShaderGlobals.GetFloat("PCSS_PCSS_FILTER_DIR_MIN"));
        Assert.Equal(0.3f, ShaderGlobals.GetFloat("PCSS_PCSS_FILTER_DIR_MAX"));
        Assert.Equal(0.025f, ShaderGlobals.GetFloat("PCSS_PCSS_GLOBAL_SOFTNESS"));
        Assert.Equal(10f, ShaderGlobals.GetFloat("PCSS_POISSON_SAMPLING_NOISE_DIR"));
    }

    [Theory]
    [InlineData(SAMPLER_COUNT.SAMPLERS_16, "DIR_POISSON_16")]
    [InlineData(SAMPLER_COUNT.SAMPLERS_25, "DIR_POISSON_25")]
    [InlineData(SAMPLER_COUNT.SAMPLERS_32, "DIR_POISSON_32")]
    [InlineData(SAMPLER_COUNT.SAMPLERS_64, "DIR_POISSON_64")]
    public void Exactly_one_sample_count_keyword_is_on(SAMPLER_COUNT count, string keyword)
    {
        // Starts from 64 samples, so for the other rows the step must switch the old keyword off
        // as well as the new one on.
        Build(true, p => p.SAMPLERS_COUNT = SAMPLER_COUNT.SAMPLERS_64);
        pcss.SAMPLERS_COUNT = count;
        host.Step();
        Assert.Equal(new[] { keyword }, Poisson.Where(ShaderGlobals.IsKeywordEnabled));
    }

    [Fact]
    public void Switching_the_filter_off_detaches_the_copy_but_keeps_the_shader_and_on_again_makes_a_new_copy()
    {
        Build(true);
        // Kept to prove later that switching on again does not bring back the old copy.
        var first = pcss.m_ShadowmapCopy;
        Assert.True(ShaderGlobals.IsKeywordEnabled("PCSS_PCSS_FILTER_DIR"));

        pcss.PCSS_ENABLED = false;
        // The flag is a plain setting that takes effect with the next frame, hence the step before
        // the checks.
        host.Step();
        Assert.Empty(Attached);
        Assert.False(ShaderGlobals.IsKeywordEnabled("PCSS_PCSS_FILTER_DIR"));
        // The shader belongs to the enabled component, not to the filter, so it stays installed
        // while the filter is off.
        Assert.Equal(PCSS_Directional.SHADER, GraphicsSettings.ScreenSpaceShadowShader);

        pcss.PCSS_ENABLED = true;
        host.Step();
        Assert.Single(Attached);
        Assert.NotNull(pcss.m_ShadowmapCopy);
        Assert.NotSame(first, pcss.m_ShadowmapCopy);
    }

    [Fact]
    public void Enabled_without_the_filter_it_installs_its_shader_but_no_copy()
    {
        // Here the component is enabled and only its filter flag is false.
        Build(false);
        Assert.Equal(PCSS_Directional.SHADER, GraphicsSettings.ScreenSpaceShadowShader);
        Assert.Empty(Attached);
        Assert.Null(pcss.m_ShadowmapCopy);
    }

    [Fact]
    public void Disabling_brings_back_the_built_in_shadow_shader_and_detaches_the_copy()
    {
        // Turns both optional features away from the values assumed elsewhere, so the two keywords
        // are seen to follow their flags, one off and one on.
        Build(true, p => { p.EARLY_BAILOUT_OPTIMIZATION = false; p.USE_BIAS_FADE = true; });
        Assert.False(ShaderGlobals.IsKeywordEnabled("PCSS_USE_EARLY_BAILOUT_OPTIMIZATION_DIR"));
        Assert.True(ShaderGlobals.IsKeywordEnabled("PCSS_USE_BIAS_FADE_DIR"));
        // Disabling cleans up at once: no frame is stepped before the checks, unlike for
        // PCSS_ENABLED.
        pcss.Enabled = false;
        Assert.Equal(GraphicsSettings.BuiltinScreenSpaceShadows, GraphicsSettings.ScreenSpaceShadowShader);
        Assert.Equal(BuiltinShaderMode.UseBuiltin, GraphicsSettings.GetShaderMode(BuiltinShaderType.ScreenSpaceShadows));
        Assert.Empty(Attached);
        Assert.False(pcss.isInitialized);
    }
}
