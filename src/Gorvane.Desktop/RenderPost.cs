/*
 * Runs a camera's PostProcessing settings over the window pixels already drawn for it. ApplyPost
 * is the entry: EnsurePost loads the shaders once and keeps three targets sized to the rectangle,
 * then the picture passes from _postScene through the bright pass and two Blur calls, and is drawn
 * back over the same rectangle. It has to run while the window is the bound framebuffer, because
 * the copy reads from there. The _postBroken flag turns the effect off after a failure until
 * UnloadPost resets the state.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Gorvane.Platform.Render;
using Raylib_cs;
using PCamera = Gorvane.Platform.Render.Camera;
using RColor = Raylib_cs.Color;

namespace Gorvane.Desktop;

/// <summary>
/// The picture effect of a camera drawing into the window: its rectangle of the window is copied into a
/// texture (which also resolves the window's anti-aliasing), its bright parts are blurred at a quarter of the
/// size, and the picture goes back with that glow, a colour grade and a vignette.
/// </summary>
internal static unsafe partial class Render3D
{
    private const int GL_TEXTURE_2D = 0x0DE1;

    /// <summary>
    /// Reads the bound framebuffer into the bound texture, with y counted from the bottom. The
    /// library is resolved at the first call, so a missing one throws there.
    /// </summary>
    [DllImport("libGL.so.1", EntryPoint = "glCopyTexSubImage2D")]
    private static extern void CopyTexSubImage2D(int target, int level, int xoffset, int yoffset, int x, int y, int width, int height);

    private static RenderTexture2D _postScene, _postBloomA, _postBloomB;
    private static Shader _postBright, _postBlur, _postComposite;
    /// <summary>
    /// _postReady means that loading was tried, not that it succeeded.
    /// </summary>
    private static bool _postReady, _postBroken;
    private static int _locThreshold, _locBrightTexel, _locBlurDir, _locBloom, _locVignette, _locSaturation, _locContrast, _locTint, _locBloomTex, _locBloomScale;

    /// <summary>Whether the last frame ran the picture effect (for the tests and the benchmark).</summary>
    public static bool PostDrawn { get; private set; }

    private static void ApplyPost(PCamera cam, int x, int y, int w, int h)
    {
        var post = cam.GetComponent<PostProcessing>();
        if (post == null || !post.IsActiveAndEnabled || _postBroken) return;
        // This can set _postBroken itself, so the flag is tested again afterwards.
        EnsurePost(w, h);
        if (_postBroken) return;
        // Raylib queues its drawing; anything still queued would be missing from the copy.
        Rlgl.DrawRenderBatchActive();
        var fbH = Raylib.GetRenderHeight();
        try
        {
            // The copy writes into whichever texture is bound. The source row is flipped from
            // top-based y: with fbH 720, y 0 and h 360 it starts at 360.
            Rlgl.EnableTexture(_postScene.Texture.Id);
            CopyTexSubImage2D(GL_TEXTURE_2D, 0, 0, 0, x, fbH - y - h, w, h);
            Rlgl.DisableTexture();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the copy there is no picture to work on: the camera's picture stays as drawn.
            Console.Error.WriteLine("picture effects are off: " + e.Message);
            _postBroken = true;
            return;
        }
        int bw = _postBloomA.Texture.Width, bh = _postBloomA.Texture.Height;
        // OpenGL textures start at the bottom row, so the negative height makes each draw come out
        // upright.
        var whole = new Rectangle(0, 0, w, -h);
        var small = new Rectangle(0, 0, bw, -bh);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginTextureMode(_postBloomA);
        Raylib.BeginShaderMode(_postBright);
        Raylib.SetShaderValue(_postBright, _locThreshold, Math.Clamp(post.BloomThreshold, 0f, 1f), ShaderUniformDataType.Float);
        // The step is one full-size pixel. When w divides by four, each bilinear tap falls between
        // pixels and averages 2x2, so four taps cover the 4x4 block behind one small pixel.
        Raylib.SetShaderValue(_postBright, _locBrightTexel, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        Raylib.DrawTexturePro(_postScene.Texture, whole, new Rectangle(0, 0, bw, bh), Vector2.Zero, 0, RColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        // Across from A to B, then down from B to A, so the finished glow is in A, where the
        // composite reads it.
        Blur(_postBloomA, _postBloomB, new Vector2(1f / bw, 0), small);
        Blur(_postBloomB, _postBloomA, new Vector2(0, 1f / bh), small);

        Raylib.BeginShaderMode(_postComposite);
        // The extra texture stays registered only until the batch is next drawn, so it is set
        // between BeginShaderMode and the quad.
        Raylib.SetShaderValueTexture(_postComposite, _locBloomTex, _postBloomA.Texture);
        Raylib.SetShaderValue(_postComposite, _locBloom, Math.Max(0f, post.BloomIntensity), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_postComposite, _locVignette, Math.Clamp(post.Vignette, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_postComposite, _locSaturation, post.Saturation, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_postComposite, _locContrast, post.Contrast, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_postComposite, _locTint, new Vector3(post.Tint.R, post.Tint.G, post.Tint.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_postComposite, _locBloomScale, Vector2.One, ShaderUniformDataType.Vec2);
        // Window pixels from here on: the rectangle is in framebuffer pixels, the 2D pass in screen pixels.
        var sx = Gorvane.Platform.Core.Screen.Width / (float)Math.Max(1, Raylib.GetRenderWidth());
        // With 1440 framebuffer rows on a 720 high screen sy is 0.5, so y 720 lands at 360. The
        // lower limit of 1 avoids dividing by zero.
        var sy = Gorvane.Platform.Core.Screen.Height / (float)Math.Max(1, fbH);
        Raylib.DrawTexturePro(_postScene.Texture, whole, new Rectangle(x * sx, y * sy, w * sx, h * sy), Vector2.Zero, 0, RColor.White);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        PostDrawn = true;
    }

    /// <summary>
    /// The two targets must differ, since a texture can't be reliably read while it is being drawn
    /// into.
    /// </summary>
    private static void Blur(RenderTexture2D from, RenderTexture2D to, Vector2 direction, Rectangle src)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(_postBlur);
        Raylib.SetShaderValue(_postBlur, _locBlurDir, direction, ShaderUniformDataType.Vec2);
        Raylib.DrawTexturePro(from.Texture, src, new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0, RColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private static void EnsurePost(int w, int h)
    {
        if (!_postReady)
        {
            // Set before loading, so a failed load isn't repeated each frame.
            _postReady = true;
            // A null vertex source selects raylib's default one, which supplies fragTexCoord.
            _postBright = Raylib.LoadShaderFromMemory(null, RenderShaders.PostBright);
            _postBlur = Raylib.LoadShaderFromMemory(null, RenderShaders.PostBlur);
            _postComposite = Raylib.LoadShaderFromMemory(null, RenderShaders.PostComposite);
            if (_postBright.Id == 0 || _postBlur.Id == 0 || _postComposite.Id == 0) { _postBroken = true; return; }
            _locThreshold = Raylib.GetShaderLocation(_postBright, "threshold");
            _locBrightTexel = Raylib.GetShaderLocation(_postBright, "texel");
            _locBlurDir = Raylib.GetShaderLocation(_postBlur, "direction");
            _locBloom = Raylib.GetShaderLocation(_postComposite, "bloom");
            _locVignette = Raylib.GetShaderLocation(_postComposite, "vignette");
            _locSaturation = Raylib.GetShaderLocation(_postComposite, "saturation");
            _locContrast = Raylib.GetShaderLocation(_postComposite, "contrast");
            _locTint = Raylib.GetShaderLocation(_postComposite, "tint");
            _locBloomTex = Raylib.GetShaderLocation(_postComposite, "bloomTex");
            _locBloomScale = Raylib.GetShaderLocation(_postComposite, "bloomUvScale");
        }
        // One size is kept at a time; a rectangle of another size rebuilds all three targets.
        if (_postScene.Id != 0 && _postScene.Texture.Width == w && _postScene.Texture.Height == h) return;
        FreePostTargets();
        _postScene = Raylib.LoadRenderTexture(w, h);
        // Integer division gives 0 for sides under four pixels, hence the minimum of 1.
        _postBloomA = Raylib.LoadRenderTexture(Math.Max(1, w / 4), Math.Max(1, h / 4));
        _postBloomB = Raylib.LoadRenderTexture(Math.Max(1, w / 4), Math.Max(1, h / 4));
        foreach (var t in new[] { _postScene, _postBloomA, _postBloomB })
        {
            // The shaders' taps between texels rely on bilinear reads, and clamping stops glow
            // from wrapping round to the opposite edge.
            Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        }
    }

    private static void FreePostTargets()
    {
        // The targets are made and freed together, so the scene's id stands for all three.
        if (_postScene.Id == 0) return;
        Raylib.UnloadRenderTexture(_postScene);
        Raylib.UnloadRenderTexture(_postBloomA);
        Raylib.UnloadRenderTexture(_postBloomB);
        _postScene = _postBloomA = _postBloomB = default;
    }

    private static void UnloadPost()
    {
        FreePostTargets();
        if (_postReady && !_postBroken)
        {
            Raylib.UnloadShader(_postBright);
            Raylib.UnloadShader(_postBlur);
            Raylib.UnloadShader(_postComposite);
        }
        // Clearing both flags lets the next ApplyPost load everything again, even after a failure.
        _postReady = _postBroken = false;
    }
}
