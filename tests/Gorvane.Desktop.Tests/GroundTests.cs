using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Raylib_cs;
using PColor = Gorvane.Platform.Core.Color;

namespace Gorvane.Desktop.Tests;

/// <summary>
/// A ground (the table) drawn first with no depth test where meshes are drawn in low detail: what stands on it
/// still shows, what lies under it does not, and the window's one clear gives each camera its own background.
/// </summary>
[Collection(Window.CardCopies)]
public class GroundTests
{
    private static readonly PColor Green = new(0.1f, 0.8f, 0.1f), Red = new(0.9f, 0.1f, 0.1f), Blue = new(0.1f, 0.2f, 0.9f);

    /// <summary>Draws one frame of the scene as the game does and keeps the window's picture.</summary>
    private sealed class Capture : IRenderer
    {
        private readonly RaylibRenderer _inner = new();
        public Image Shot;
        public bool Taken;

        public void Render(Engine engine)
        {
            Raylib.BeginDrawing();
            _inner.Draw3D();
            Rlgl.DrawRenderBatchActive();
            Shot = Raylib.LoadImageFromScreen();
            Taken = true;
            Raylib.EndDrawing();
        }
    }

    private static MeshRenderer Part(PrimitiveType shape, string name, PColor colour, Vector3 at, Vector3 scale, bool ground = false)
    {
        var r = MeshRenderer.Create(shape, name, null, colour);
        r.Material.Unlit = true;
        r.Material.Ground = ground;
        r.Transform.Position = at;
        r.Transform.LocalScale = scale;
        return r;
    }

    public static TheoryData<int, bool> Cases => new()
    {
        // Level, and whether the camera is the main one (whose background the window is cleared to first).
        { 0, true }, { 0, false }, { 3, true },
    };

    [DisplayTheory, MemberData(nameof(Cases))]
    public void What_stands_on_a_ground_shows_and_what_lies_under_it_does_not(int level, bool main)
    {
        InProcessWindow.Open(96, 64, "grounds");
        var keep = QualitySettings.Level;
        QualitySettings.SetQualityLevel(level);
        var capture = new Capture();
        try
        {
            using var host = new HeadlessHost(96, 64);
            host.Engine.Renderer = capture;
            var points = new Dictionary<string, Vector2>();
            var background = new PColor(0.9f, 0.8f, 0.2f);
            host.BuildScene("grounds", _ =>
            {
                var go = new GameObject("Camera") { Tag = main ? Camera.MainCameraTag : "Untagged" };
                var cam = go.AddComponent<Camera>();
                cam.BackgroundColor = background;
                go.Transform.Position = new Vector3(0, 10, 0);
                go.Transform.EulerAngles = new Vector3(90, 0, 0);
                // The ground leaves the view's left edge open, where the background shows.
                Part(PrimitiveType.Plane, "Ground", Green, new Vector3(1, 0, 0), new Vector3(16, 1, 14), ground: true);
                Part(PrimitiveType.Cube, "Under", Red, new Vector3(-2, -1.5f, 0), Vector3.One);
                Part(PrimitiveType.Cube, "On", Blue, new Vector3(2, 0.5f, 0), Vector3.One);
                Vector2 At(Vector3 w) { var p = cam.WorldToScreenPoint(w); return new Vector2(p.X, p.Y); }
                points["under"] = At(new Vector3(-2, 0, 0));
                points["on"] = At(new Vector3(2, 1, 0));
                points["open"] = At(new Vector3(-8.3f, 0, 0));
            });
            host.Step();
            PColor Px(string name)
            {
                var c = Raylib.GetImageColor(capture.Shot, (int)points[name].X, (int)points[name].Y);
                return new PColor(c.R / 255f, c.G / 255f, c.B / 255f);
            }
            static bool Near(PColor a, PColor b) => MathF.Abs(a.R - b.R) < 0.05f && MathF.Abs(a.G - b.G) < 0.05f && MathF.Abs(a.B - b.B) < 0.05f;
            Assert.True(Near(Px("under"), Green), $"under the ground: {Px("under")}");
            Assert.True(Near(Px("on"), Blue), $"on the ground: {Px("on")}");
            Assert.True(Near(Px("open"), background), $"beside the ground: {Px("open")}");
        }
        finally
        {
            if (capture.Taken) Raylib.UnloadImage(capture.Shot);
            QualitySettings.SetQualityLevel(keep);
            Render3D.UnloadAll();
            InProcessWindow.Close();
        }
    }
}
