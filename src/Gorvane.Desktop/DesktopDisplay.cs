using System.Runtime.InteropServices;
using Gorvane.client;
using Raylib_cs;

namespace Gorvane.Desktop;

/// <summary>The window's screen controls for the game: full screen, size, the quality level and screenshots.</summary>
internal sealed unsafe class DesktopDisplay : IDisplaySettings
{
    private readonly bool _keepSize;

    /// <param name="keepSize">A size given on the command line wins over the size the game asks for.</param>
    public DesktopDisplay(bool keepSize) { _keepSize = keepSize; }

    public bool fullScreen => Raylib.IsWindowFullscreen();

    public void setResolution(int width, int height, bool fullScreen)
    {
        if (fullScreen != Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        if (fullScreen || _keepSize) return;
        if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height) Raylib.SetWindowSize(width, height);
    }

    /// <summary>Anti-aliasing is fixed when the window opens; the level sets the shadows.</summary>
    public int qualityLevel { get; private set; } = 3;

    public void setQualityLevel(int level, bool applyExpensiveChanges)
    {
        qualityLevel = level;
        // Shadows and their map size follow the level.
        Platform.Render.QualitySettings.SetQualityLevel(level);
    }

    public byte[]? captureScreenPng(int maxWidth)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width > maxWidth) Raylib.ImageResize(&image, maxWidth, image.Height * maxWidth / image.Width);
            var size = 0;
            var type = Marshal.StringToHGlobalAnsi(".png");
            try
            {
                var data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
                if (data == null || size <= 0) return null;
                var bytes = new byte[size];
                Marshal.Copy((IntPtr)data, bytes, 0, size);
                Raylib.MemFree(data);
                return bytes;
            }
            finally { Marshal.FreeHGlobal(type); }
        }
        finally { Raylib.UnloadImage(image); }
    }
}
