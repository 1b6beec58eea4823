using Gorvane.Platform.Core;
using Raylib_cs;

namespace Gorvane.Desktop;

/// <summary>Draws a frame: background, the 3D pass, then the UI canvases in sort order.</summary>
internal sealed class RaylibRenderer : IRenderer
{
    public static readonly Gorvane.Platform.Core.Color DefaultBackground = new(0.08f, 0.1f, 0.13f);

    private int _frames;

    public void Render(Engine engine)
    {
        // Before anything is drawn; a dropped texture only shows as gone after a garbage collection anyway.
        if (++_frames % 120 == 0) RaylibResources.SweepDropped();
        using (FrameTrace.Measure(FramePart.Draw3D)) Draw3D();
        using (FrameTrace.Measure(FramePart.Ui)) DrawUi();
    }

    /// <summary>The background and every camera.</summary>
    public void Draw3D()
    {
        var bg = Gorvane.Platform.Render.Camera.Main?.BackgroundColor ?? DefaultBackground;
        Raylib.ClearBackground(RaylibResources.ToRl(bg));
        Render3D.Draw();
    }

    public void DrawUi() => UiRenderer.DrawCanvases();
}
