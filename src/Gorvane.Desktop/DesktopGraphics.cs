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
