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
        RaylibResources.NextFrame();
        using (FrameTrace.Measure(FramePart.Ui))
        {
            UiAtlas.BeginFrame();
            UiRenderer.PlaceGlyphs();
        }
        UiAtlas.Drawing = true;
        using (FrameTrace.Measure(FramePart.Draw3D)) Draw3D();
        using (FrameTrace.Measure(FramePart.Ui)) DrawUi();
    }

    /// <summary>The background and every camera.</summary>
    public void Draw3D()
    {
        var bg = Gorvane.Platform.Render.Camera.Main?.BackgroundColor ?? DefaultBackground;
        Render3D.ClearWindow(bg);
        Render3D.Draw();
    }

    /// <summary>Whether new pictures of the canvases may show a frame or two late; not where every frame may be saved as a screenshot.</summary>
    public bool DeferPictures { get; init; } = true;

    public void DrawUi()
    {
        RaylibResources.DeferLevels = DeferPictures;
        try { UiRenderer.DrawCanvases(); }
        finally { RaylibResources.DeferLevels = false; }
    }
}
