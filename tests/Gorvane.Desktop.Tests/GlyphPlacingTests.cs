using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Raylib_cs;
using Color = Gorvane.Platform.Core.Color;
using Transform = Gorvane.Platform.Core.Transform;

namespace Gorvane.Desktop.Tests;

/// <summary>
/// The glyphs the canvases are to draw are placed on the atlas pages before the frame draws anything, so the UI pass
/// writes no page (a write there made the software renderer finish the frame's drawing first).
/// </summary>
[Collection(Window.CardCopies)]
public class GlyphPlacingTests
{
    [DisplayFact]
    public void The_ui_pass_finds_every_glyph_placed_before_the_frame()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(1280, 720, "glyphs");
        try
        {
            using var host = new HeadlessHost(1280, 720);
            host.BuildScene("glyphs", _ =>
            {
                var canvas = Canvas.Create();
                Label(canvas.Transform, "Plain", "Mill Row 1500", 18);
                // A shadow, a text grown by its parent's scale, one under a half-faded group, one on a canvas of its own.
                Label(canvas.Transform, "Shadowed", "Ember Lane", 22).Shadow = true;
                var grown = GameObject.CreateUi("Grown", canvas.Transform);
                grown.Transform.LocalScale = new Vector3(1.7f, 1.7f, 1);
                Label(grown.Transform, "Inside", "Quay 42", 14);
                var faded = GameObject.CreateUi("Faded", canvas.Transform);
                faded.AddComponent<CanvasGroup>().Alpha = 0.5f;
                Label(faded.Transform, "Half", "Vale Xyz", 16);
                var own = GameObject.CreateUi("Own", canvas.Transform).AddComponent<Canvas>();
                own.OverrideSorting = true;
                own.SortOrder = 3;
                Label(own.Transform, "Top", "Wharf QJ", 27);
            });
            host.Step(1);
            // The white patch that everything starts from, placed once.
            _ = UiAtlas.White;
            var start = RaylibResources.Uploads;
            UiRenderer.PlaceGlyphs();
            Assert.True(RaylibResources.Uploads > start, "no glyph was placed: are the system fonts installed?");
            var placed = RaylibResources.Uploads;
            Raylib.BeginDrawing();
            UiRenderer.DrawCanvases();
            Raylib.EndDrawing();
            Assert.Equal(placed, RaylibResources.Uploads);
        }
        finally
        {
            RaylibResources.UnloadAll();
            Raylib.CloseWindow();
        }
    }

    private static Text Label(Transform parent, string name, string value, float size)
    {
        var go = GameObject.CreateUi(name, parent);
        go.RectTransform!.SizeDelta = new Vector2(200, 40);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = Color.White;
        return text;
    }
}
