using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Raylib_cs;
using Color = Gorvane.Platform.Core.Color;
using Transform = Gorvane.Platform.Core.Transform;

namespace Gorvane.Desktop.Tests;

/// <summary>
/// The UI pass writes no atlas page (a write there made the software renderer finish the frame's drawing first): the
/// glyphs the canvases are to draw are placed before the frame draws anything, and a corner piece new during the frame
/// draws from a texture of its own until the next frame places it.
/// </summary>
[Collection(Window.CardCopies)]
public class GlyphPlacingTests
{
    [DisplayFact]
    public void The_ui_pass_finds_every_glyph_placed_before_the_frame()
    {
        InProcessWindow.Open(1280, 720, "glyphs");
        try
        {
            using var host = new HeadlessHost(1280, 720);
            var canvases = new List<Canvas>();
            host.BuildScene("glyphs", _ =>
            {
                var canvas = Canvas.Create();
                canvases.Add(canvas);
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
                canvases.Add(own);
                Label(own.Transform, "Top", "Wharf QJ", 27);
            });
            host.Step(1);
            // The white patch that everything starts from, placed once.
            _ = UiAtlas.White;
            var start = RaylibResources.Uploads;
            // Its own canvases, in their order: scenes of the tests running beside this one are not its.
            UiRenderer.PlaceGlyphs(canvases);
            Assert.True(RaylibResources.Uploads > start, "no glyph was placed: are the system fonts installed?");
            var placed = RaylibResources.Uploads;
            Raylib.BeginDrawing();
            UiRenderer.DrawCanvases(canvases);
            Raylib.EndDrawing();
            Assert.Equal(placed, RaylibResources.Uploads);
        }
        finally
        {
            RaylibResources.UnloadAll();
            InProcessWindow.Close();
        }
    }

    [DisplayFact]
    public void A_corner_piece_new_while_the_frame_draws_looks_the_same_from_its_own_texture_and_from_the_page()
    {
        InProcessWindow.Open(64, 64, "corners");
        var target = Raylib.LoadRenderTexture(96, 64);
        try
        {
            _ = UiAtlas.White;
            // A filled corner, a ring's, and one of a quarter-pixel radius.
            foreach (var (rect, radius, ring) in new[] { (new Rect(8, 6, 70, 40), 13f, 0f), (new Rect(10.5f, 7.25f, 60, 44), 9.75f, 3f), (new Rect(4, 4, 30, 30), 15.25f, 0f) })
            {
                UiAtlas.Drawing = true;
                var pages = UiAtlas.PageCount;
                var uploads = RaylibResources.Uploads;
                var fromOwn = Draw(rect, radius, ring);
                Assert.NotEqual(uploads, RaylibResources.Uploads);
                // Nothing was written to a page: the piece drew from its own texture.
                Assert.Equal(pages, UiAtlas.PageCount);
                var own = UiAtlas.Corner(ring > 0 ? radius : -1, radius + ring).Texture.Id;
                UiAtlas.BeginFrame();
                var paged = UiAtlas.Corner(ring > 0 ? radius : -1, radius + ring).Texture.Id;
                Assert.NotEqual(own, paged);
                var fromPage = Draw(rect, radius, ring);
                var differ = fromPage.Zip(fromOwn).Count(p => p.First != p.Second);
                Assert.True(differ == 0, $"{differ} bytes differ for radius {radius} ring {ring}");
            }
        }
        finally
        {
            UiAtlas.Drawing = false;
            Raylib.UnloadRenderTexture(target);
            RaylibResources.UnloadAll();
            InProcessWindow.Close();
        }

        byte[] Draw(Rect rect, float radius, float ring)
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            UiBatch.Begin();
            if (ring > 0) UiBatch.Ring(rect, radius, ring, Raylib_cs.Color.White);
            else UiBatch.FillRounded(rect, radius, Raylib_cs.Color.White);
            UiBatch.End();
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                unsafe { return new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray(); }
            }
            finally { Raylib.UnloadImage(img); }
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
