using System.Runtime.InteropServices;

namespace Gorvane.Desktop;

/// <summary>
/// What draws the window's pictures, read once the window is open, and the quality level to start at: a
/// renderer that draws on the processor (no graphics card, a virtual machine, a remote desktop) starts at
/// the fastest level, anything else at the best.
/// </summary>
internal static class DesktopGraphics
{
    private const int GL_RENDERER = 0x1F01;

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GetString(int name);

    // Mesa's processor rasterisers (the old one names itself "Software Rasterizer") and SwiftShader.
    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader" };

    private const int GL_TEXTURE_2D = 0x0DE1, GL_TEXTURE_SWIZZLE_R = 0x8E42, GL_TEXTURE_SWIZZLE_G = 0x8E43,
        GL_TEXTURE_SWIZZLE_B = 0x8E44, GL_TEXTURE_SWIZZLE_A = 0x8E45, GL_RED = 0x1903, GL_ONE = 1;

    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static extern void BindTexture(int target, uint texture);

    [DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static extern void TexParameter(int target, int name, int value);

    /// <summary>A one-channel texture is read as white with that channel as its alpha (the current context's).</summary>
    public static void ReadAsWhiteAlpha(uint texture)
    {
        BindTexture(GL_TEXTURE_2D, texture);
        TexParameter(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_R, GL_ONE);
        TexParameter(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_G, GL_ONE);
        TexParameter(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_B, GL_ONE);
        TexParameter(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_A, GL_RED);
        BindTexture(GL_TEXTURE_2D, 0);
    }

    private const int GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9, GL_COLOR_BUFFER_BIT = 0x4000, GL_NEAREST = 0x2600;

    [DllImport("libGL.so.1", EntryPoint = "glBindFramebuffer")]
    private static extern void BindFramebuffer(int target, uint framebuffer);

    [DllImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask, int filter);

    private const int GL_DEPTH_BUFFER_BIT = 0x100, GL_STENCIL_BUFFER_BIT = 0x400;

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(int mask);

    /// <summary>
    /// Clears the colour, depth and stencil of the bound framebuffer at once: clearing the depth alone keeps the
    /// stencil bits that share its words, which a software renderer does word by word as a read and a write.
    /// </summary>
    public static void ClearAll() => GlClear(GL_COLOR_BUFFER_BIT | GL_DEPTH_BUFFER_BIT | GL_STENCIL_BUFFER_BIT);

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void GlFlush();

    /// <summary>Hands the commands given so far to the driver to draw, without waiting for them.</summary>
    public static void Flush() => GlFlush();

    private const int GL_RGBA = 0x1908, GL_RGBA8 = 0x8058, GL_UNSIGNED_BYTE = 0x1401;

    [DllImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static extern void TexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, IntPtr pixels);

    private const int GL_TEXTURE_BASE_LEVEL = 0x813C, GL_TEXTURE_MAX_LEVEL = 0x813D;

    /// <summary>The mipmap levels a texture is made of, from <paramref name="first"/> to <paramref name="last"/>.</summary>
    public static void LevelRange(uint texture, int first, int last)
    {
        BindTexture(GL_TEXTURE_2D, texture);
        TexParameter(GL_TEXTURE_2D, GL_TEXTURE_BASE_LEVEL, first);
        TexParameter(GL_TEXTURE_2D, GL_TEXTURE_MAX_LEVEL, last);
        BindTexture(GL_TEXTURE_2D, 0);
    }

    /// <summary>Gives an RGBA texture room for its mipmap levels 1 to <paramref name="levels"/> - 1, their pixels not set.</summary>
    public static void AllocateLevels(uint texture, int width, int height, int levels)
    {
        BindTexture(GL_TEXTURE_2D, texture);
        for (var level = 1; level < levels; level++)
            TexImage2D(GL_TEXTURE_2D, level, GL_RGBA8, Math.Max(1, width >> level), Math.Max(1, height >> level), 0, GL_RGBA, GL_UNSIGNED_BYTE, IntPtr.Zero);
        BindTexture(GL_TEXTURE_2D, 0);
    }

    /// <summary>
    /// Copies the colour of a box of pixels (x0, y0 inclusive to x1, y1 exclusive) from one framebuffer into another,
    /// moved by (dx, dy) there.
    /// </summary>
    public static void Copy(uint from, uint to, int x0, int y0, int x1, int y1, int dx = 0, int dy = 0)
    {
        BindFramebuffer(GL_READ_FRAMEBUFFER, from);
        BindFramebuffer(GL_DRAW_FRAMEBUFFER, to);
        BlitFramebuffer(x0, y0, x1, y1, x0 + dx, y0 + dy, x1 + dx, y1 + dy, GL_COLOR_BUFFER_BIT, GL_NEAREST);
    }

    /// <summary>The GL_RENDERER string of the current context, "" when it cannot be read.</summary>
    public static string RendererName
    {
        get
        {
            try { return Marshal.PtrToStringAnsi(GetString(GL_RENDERER)) ?? ""; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
        }
    }

    public static bool IsSoftware(string renderer)
    {
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The level a fresh player starts at on this renderer (0 fastest, 3 best).</summary>
    public static int StartLevel(string renderer) => IsSoftware(renderer) ? 0 : 3;
}
