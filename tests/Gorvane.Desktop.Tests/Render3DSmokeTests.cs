using System.Numerics;
using Gorvane.Desktop.Gallery;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.Desktop.Tests;

/// <summary>
/// The 3D set drawn by the real backend lands where the platform's own camera maths puts it: the mirrored
/// backend space must not swap left and right or near and far.
/// </summary>
public class Render3DSmokeTests
{
    // Where the platform says world points appear, for the set built over the whole 1280×720 window.
    private static Dictionary<string, Vector2> Expected()
    {
        using var host = new HeadlessHost(1280, 720);
        var points = new Dictionary<string, Vector2>();
        host.BuildScene("expect", _ =>
        {
            var root = Gallery3D.Build(new Rect(0, 0, 1, 1));
            var cam = root.GetComponentInChildren<Camera>()!;
            Vector2 At(Vector3 w) { var p = cam.WorldToScreenPoint(w); return new Vector2(p.X, p.Y); }
            // Near the front edge of a square, clear of its label.
            Vector2 Square(string name) => At(root.Transform.Find(name)!.Position + new Vector3(0, 0.05f, -0.45f));
            points["GO"] = Square("Box00");
            points["darkblue1"] = Square("Box01");
            points["JAIL"] = Square("Box04");
            points["Sphere"] = At(root.Transform.Find("Sphere")!.Position);
        });
        RenderSettings.Reset();
        return points;
    }

    [DisplayFact]
    public void Squares_and_the_picked_sphere_are_drawn_where_the_camera_maths_puts_them()
    {
        var at = Expected();
        var png = PngImage.Load(DesktopRun.Screenshot(Gallery3D.SceneName));
        (byte R, byte G, byte B) Px(string name) => png[(int)at[name].X, (int)at[name].Y];

        var (r, g, b) = Px("darkblue1");
        Assert.True(b > r + 40, $"darkblue1 square is ({r},{g},{b})");
        (r, g, b) = Px("JAIL");
        Assert.True(r > b + 60, $"JAIL square is ({r},{g},{b})");
        (r, g, b) = Px("GO");
        Assert.True(r > 120 && g > 120 && b > 100, $"GO square is ({r},{g},{b})");
        // The sphere was picked at start: blue under a gold coat and glow.
        (r, g, b) = Px("Sphere");
        Assert.True(r > 150 && r > b && g > b, $"picked sphere is ({r},{g},{b})");
        // Left in the game is left on screen.
        Assert.True(at["GO"].X < at["darkblue1"].X && at["darkblue1"].X < at["JAIL"].X);
    }
}
