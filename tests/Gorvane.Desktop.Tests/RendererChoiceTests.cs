using System.Numerics;
using Gorvane.Platform.Render;
using Raylib_cs;

namespace Gorvane.Desktop.Tests;

/// <summary>The quality level a renderer starts at, and the screen box a decal's repaint is clipped to.</summary>
public class RendererChoiceTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    // Hardware drivers built with LLVM name it too: only the software rasterisers count.
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49, 6.1.0)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce GTX 1060 6GB/PCIe/SSE2", false)]
    // A renderer that cannot be read is taken for a graphics card.
    [InlineData("", false)]
    public void Software_renderers_start_at_the_fastest_level(string renderer, bool software)
    {
        Assert.Equal(software, DesktopGraphics.IsSoftware(renderer));
        Assert.Equal(software ? 0 : 3, DesktopGraphics.StartLevel(renderer));
    }

    [Fact]
    public void Only_the_fastest_level_lights_surfaces_a_corner_at_a_time()
    {
        try
        {
            for (var level = 0; level < 4; level++)
            {
                QualitySettings.SetQualityLevel(level);
                Assert.Equal(level > 0, QualitySettings.PerPixelLighting);
                Assert.Equal(level > 0, QualitySettings.Shadows != ShadowQuality.Disable);
            }
        }
        finally { QualitySettings.Reset(); }
    }

    // A camera 10 back from the origin looking along +z, 1280×720, 60 degrees.
    private static readonly Lens Lens = Lens.Perspective(60f);
    private static readonly Vector3 Eye = new(0, 0, -10);
    private static readonly Matrix4x4 ViewProj = CameraMath.ViewMatrix(Eye, Quaternion.Identity) * CameraMath.ProjectionMatrix(Lens, 1280f / 720f);
    private static readonly Rectangle Viewport = new(0, 0, 1280, 720);

    [Fact]
    public void A_decal_box_is_clipped_to_the_pixels_it_covers_counted_from_the_bottom()
    {
        // A box up and to the right of the centre: its on-screen centre must fall inside its rectangle.
        var centre = new Vector3(3, 2, 0);
        var box = Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(centre);
        var rect = Render3D.ScreenBox(box, ViewProj, Viewport)!.Value;
        var screen = CameraMath.WorldToScreenPoint(centre, new Gorvane.Platform.Core.Rect(0, 0, 1280, 720), Eye, Quaternion.Identity, Lens);
        var fromBottom = 720 - screen.Y;
        Assert.InRange(screen.X, rect.X, rect.X + rect.Width);
        Assert.InRange(fromBottom, rect.Y, rect.Y + rect.Height);
        // Right of and above the middle of the window, and much smaller than it.
        Assert.True(rect.X > 640 && rect.Y > 360, $"box at {rect.X},{rect.Y}");
        Assert.True(rect.Width < 400 && rect.Height < 400, $"box {rect.Width}x{rect.Height}");
    }

    [Fact]
    public void A_decal_box_off_screen_covers_nothing_and_one_reaching_behind_the_camera_is_not_clipped()
    {
        var aside = Matrix4x4.CreateTranslation(60, 0, 0);
        var off = Render3D.ScreenBox(aside, ViewProj, Viewport)!.Value;
        Assert.True(off.Width <= 0 || off.Height <= 0);
        var around = Matrix4x4.CreateScale(30) * Matrix4x4.CreateTranslation(Eye);
        Assert.Null(Render3D.ScreenBox(around, ViewProj, Viewport));
    }
}
