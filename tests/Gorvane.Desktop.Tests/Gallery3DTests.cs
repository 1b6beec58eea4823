/*
 * Builds the gallery's 3D set in a headless host, then checks picking and motion by reporting
 * pointer input and advancing time. The test framework makes a new instance for each test, so the
 * constructor gives each one a fresh scene, already stepped once, and Dispose tears it down.
 */
using System.Numerics;
using Gorvane.Desktop.Gallery;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Core;
using Gorvane.Platform.Input;
using Gorvane.Platform.Render;

namespace Gorvane.Desktop.Tests;

/// <summary>The gallery's 3D set without a window: what it picks and what moves.</summary>
public class Gallery3DTests : IDisposable
{
    private readonly HeadlessHost _host = new(1280, 720);
    /// <summary>
    /// Assigned inside the constructor's build callback, so Picker and the tests can rely on it
    /// afterwards.
    /// </summary>
    private GameObject _root = null!;

    public Gallery3DTests()
    {
        _host.BuildScene("gallery3d", _ => _root = Gallery3D.Build(new Rect(0.5f, 0.1f, 0.5f, 0.6f)));
        _host.Step();
    }

    public void Dispose()
    {
        // The render settings are static and outlive the host, so they are reset for whichever
        // test runs next.
        _host.Dispose();
        RenderSettings.Reset();
    }

    private GalleryPicker Picker => _root.GetComponentInChildren<GalleryPicker>()!;

    [Fact]
    public void The_sphere_glows_first_and_a_click_moves_the_glow_to_what_it_hits()
    {
        Assert.Equal("Sphere", Picker.Picked?.Name);
        var sphere = _root.Transform.Find("Sphere")!.GameObject.GetComponent<Renderer>()!;
        Assert.Equal(Gallery3D.Glow, sphere.Material.GetColor(Material.GlowColorProperty));

        var cam = Picker.GetComponent<Camera>()!;
        var cone = _root.Transform.Find("Cone")!.GameObject;
        // The click point is projected from the cone's position, so it follows changes to the
        // layout or camera.
        var p = cam.WorldToScreenPoint(cone.Transform.Position);
        var input = InputSystem.Current;
        input.ReportPointer(new Vector2(p.X, p.Y));
        input.ReportButton(MouseButton.Left, true);
        // Press and release each get their own step, so one frame runs with the button down and
        // another with it up.
        _host.Step();
        input.ReportButton(MouseButton.Left, false);
        _host.Step();
        Assert.Equal("Cone", Picker.Picked?.Name);
        Assert.Equal(Color.Clear, sphere.Material.GetColor(Material.GlowColorProperty));
    }

    [Fact]
    public void The_set_moves_on_frame_time()
    {
        var cube = _root.Transform.Find("Cube")!;
        var y0 = cube.Position.Y;
        _host.Advance(0.6);
        Assert.NotEqual(y0, cube.Position.Y);
        Assert.True(Tweens.IsTweening(cube.GameObject));
        Assert.True(_root.GetComponentInChildren<ParticleSystem>()!.ParticleCount > 0);
        var chest = _root.Transform.Find("Chest")!.GameObject.GetComponent<Animator>()!;
        Assert.Equal("Swinging", chest.CurrentStateName);
    }
}
