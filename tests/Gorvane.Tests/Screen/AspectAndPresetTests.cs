/*
 * Checks how the screen's proportions choose camera settings, and how the components that apply
 * them behave when the screen changes. The first tests call the pure functions of AspectClass and
 * CameraPresets with ratios on and around the class limits. The later ones build a small scene in
 * a HeadlessHost of a given size, step or resize it, and read the camera back. The resolution
 * tests also swap static platform hooks on ScreenFitCamera and must put them back, because those
 * outlive the host.
 */
using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;
using Gorvane.screen;

namespace Gorvane.Tests.GameScreen;

/// <summary>
/// The two aspect rules. The camera components' rule takes width / height in double precision and compares it with
/// the single-precision bounds; the board layout's rule takes a single-precision ratio. Both bounds are exclusive.
/// </summary>
public class AspectAndPresetTests
{
    /// <summary>
    /// 2048x1536 and 1024x768 are both 1.333, 960x640 is 1.5 and 800x480 is 1.667. 1280x800 is 1.6
    /// and 155x100 is 1.55; they lie between the 3:2 and 5:3 shapes and fall through to Default.
    /// </summary>
    [Theory]
    [InlineData(2048, 1536, ScreenShape.R4x3)]
    [InlineData(1024, 768, ScreenShape.R4x3)]
    [InlineData(960, 640, ScreenShape.R3x2)]
    [InlineData(800, 480, ScreenShape.R5x3)]
    [InlineData(1280, 800, ScreenShape.Default)]
    [InlineData(1920, 1080, ScreenShape.Default)]
    [InlineData(132, 100, ScreenShape.Default)]
    // 1.34 in double precision lies just below the single-precision 1.34 bound, so it is still 4:3.
    [InlineData(134, 100, ScreenShape.R4x3)]
    [InlineData(155, 100, ScreenShape.Default)]
    public void camera_components_shape_classes(int w, int h, ScreenShape shape)
        => Assert.Equal(shape, AspectClass.screenShape(w, h));

    /// <summary>
    /// 1.32 and 1.34 themselves count as Wide while 1.33 between them is 4:3. In the same way 1.25
    /// is 5:4, and 1.22 and 1.27 on either side are Wide again.
    /// </summary>
    [Theory]
    [InlineData(1.32f, BoardShape.Wide)]
    [InlineData(1.34f, BoardShape.Wide)]
    [InlineData(1.33f, BoardShape.R4x3)]
    [InlineData(1.25f, BoardShape.R5x4)]
    [InlineData(1.22f, BoardShape.Wide)]
    [InlineData(1.27f, BoardShape.Wide)]
    [InlineData(1.7777778f, BoardShape.Wide)]
    public void board_layout_shape_classes(float aspect, BoardShape shape)
        => Assert.Equal(shape, AspectClass.boardShape(aspect));

    /// <summary>
    /// The 4:3 class changes both views, to 22 and 19.2. The 5:4 class changes the main view to 23
    /// but leaves the 2D view at 17.4, and 1.34 already gets the wide values because the limit is
    /// exclusive.
    /// </summary>
    [Theory]
    [InlineData(1.33f, 22f, 19.2f)]
    [InlineData(1.25f, 23f, 17.4f)]
    [InlineData(1.6f, 17.4f, 17.4f)]
    [InlineData(1.34f, 17.4f, 17.4f)]
    public void presets_by_aspect_class(float aspect, float mainFov, float fov2D)
    {
        Assert.Equal(mainFov, CameraPresets.main(aspect).FieldOfView);
        var p = CameraPresets.view2D(aspect);
        Assert.Equal(fov2D, p.FieldOfView);
        // The expected position is chosen from the expected field of view: 19.2 occurs in the 4:3
        // row alone, and the remaining rows share one position.
        Assert.Equal(fov2D == 19.2f ? new Vector3(-3.4f, 91.31f, 38) : new Vector3(-0.5f, 96, 38), p.Position);
    }

    /// <summary>
    /// No host step runs between applying a preset and reading the camera, so a preset that started
    /// a tween would fail here.
    /// </summary>
    [Fact]
    public void presets_apply_at_once_through_the_animator()
    {
        using var host = new HeadlessHost();
        CameraAnimator? a = null;
        host.BuildScene("Presets", _ =>
        {
            var go = new GameObject("CameraAll");
            go.AddComponent<Camera>();
            a = go.AddComponent<CameraAnimator>();
        });
        CameraPresets.apply3D(a!);
        Assert.Equal(60, a!.GetComponent<Camera>()!.FieldOfView);
        Assert.Equal(new Vector3(-20.05f, 8.27f, 32.078f), a.Transform.LocalPosition);
        Assert.False(a.isPlaying());
        // 1.25 is the 5:4 class, hence the 23 also listed in the preset table.
        CameraPresets.applyMain(a, 1.25f);
        Assert.Equal(23, a.GetComponent<Camera>()!.FieldOfView);
        Assert.Equal(new Vector3(48.599f, 180, 0), a.Transform.LocalEulerAngles, new Vec3Tolerance(0.01f));
    }

    /// <summary>
    /// The scene puts the camera at x = 1 and 5:3 moves it by 0.3 to 1.3. A second fit must give
    /// 1.3 again, not 1.6, which requires the shift to start from the scene's x and not from the
    /// current one.
    /// </summary>
    [Fact]
    public void the_5_3_shift_is_taken_from_the_scenes_position_so_refits_do_not_walk()
    {
        using var host = new HeadlessHost(800, 480);
        Dulma3DCamera? c = null;
        host.BuildScene("Fit53", _ =>
        {
            var go = new GameObject("Cam");
            go.Transform.Position = new Vector3(1, 2, 3);
            go.AddComponent<Camera>().FieldOfView = 40;
            c = go.AddComponent<Dulma3DCamera>();
        });
        host.Step();
        Assert.Equal(1.3f, c!.Transform.Position.X, 4);
        // Fits again by hand with the size unchanged, the case in which an accumulating shift
        // would show.
        c.updateGame();
        Assert.Equal(1.3f, c.Transform.Position.X, 4);
        host.Resize(1024, 768);
        host.Step();
        Assert.Equal(21, c.GetComponent<Camera>()!.FieldOfView);
        Assert.Equal(1.3f, c.Transform.Position.X, 4); // 4:3 keeps the position
        // A 16:9 screen has no special class, so both the position and the field of view of 40
        // return to what the scene set before the component was added.
        host.Resize(1920, 1080);
        host.Step();
        Assert.Equal(new Vector3(1, 2, 3), c.Transform.Position);
        Assert.Equal(40, c.GetComponent<Camera>()!.FieldOfView);
    }

    /// <summary>
    /// 2048x1536 is 4:3, for which the component replaces the orthographic size of 12 and moves the
    /// camera from where the scene left it.
    /// </summary>
    [Fact]
    public void the_2d_camera_fits_the_tablet_shapes()
    {
        using var host = new HeadlessHost(2048, 1536);
        Dulma2DCamera? c = null;
        host.BuildScene("Fit2D", _ =>
        {
            var go = new GameObject("Cam");
            var cam = go.AddComponent<Camera>();
            cam.Orthographic = true;
            cam.OrthographicSize = 12;
            c = go.AddComponent<Dulma2DCamera>();
        });
        host.Step();
        Assert.Equal(16.8f, c!.GetComponent<Camera>()!.OrthographicSize);
        Assert.Equal(new Vector3(13.5f, 31.3f, 11.5f), c.Transform.Position);
    }

    /// <summary>
    /// A width of 0 in a row means that no cap is expected. The capped sizes are 1280 wide and keep
    /// the proportions: 1536 * 1280 / 2048 = 960 and 1080 * 1280 / 1920 = 720. Screens already 1280
    /// wide or narrower are left alone, and so are the desktop and switch rows at 1920.
    /// </summary>
    [Theory]
    [InlineData(2048, 1536, false, "android", 1280, 960)]
    [InlineData(1920, 1080, false, "android", 1280, 720)]
    [InlineData(1280, 720, false, "android", 0, 0)]
    [InlineData(960, 640, false, "android", 0, 0)]
    [InlineData(1920, 1080, true, "windows", 0, 0)]
    [InlineData(1920, 1080, false, "switch", 0, 0)]
    public void resolution_cap_of_the_3d_camera(int w, int h, bool desktop, string os, int rw, int rh)
    {
        using var host = new HeadlessHost(w, h);
        // The hooks are static, so the old ones are kept here and restored in the finally block
        // even when the assertion fails; otherwise later tests would run with this row's platform.
        var (oldOs, oldDesk) = (ScreenFitCamera.os, ScreenFitCamera.isDesktop);
        ScreenFitCamera.os = () => os;
        ScreenFitCamera.isDesktop = () => desktop;
        try
        {
            Dulma3DCamera? c = null;
            host.BuildScene("Cap", _ => { var go = new GameObject("Cam"); go.AddComponent<Camera>(); c = go.AddComponent<Dulma3DCamera>(); });
            var got = c!.capResolution();
            Assert.Equal(rw == 0 ? null : (rw, rh), got);
        }
        finally { (ScreenFitCamera.os, ScreenFitCamera.isDesktop) = (oldOs, oldDesk); }
    }

    /// <summary>
    /// Checks just whether a cap is returned, not its size. The screen is 1920x1080 in each row, so
    /// the difference comes from the os hook.
    /// </summary>
    [Theory]
    [InlineData("android", true)]
    [InlineData("apple", true)]
    [InlineData("windows", false)]
    [InlineData("switch", false)]
    public void the_ui_camera_caps_only_on_phones(string os, bool caps)
    {
        using var host = new HeadlessHost(1920, 1080);
        var old = ScreenFitCamera.os;
        ScreenFitCamera.os = () => os;
        try
        {
            DulmaUICamera? c = null;
            host.BuildScene("CapUi", _ => c = new GameObject("Cam").AddComponent<DulmaUICamera>());
            Assert.Equal(caps, c!.capResolution() != null);
        }
        finally { ScreenFitCamera.os = old; }
    }

    /// <summary>
    /// The rows have one zero coordinate, none and two, because a zero in the remembered place must
    /// not be taken for a missing one.
    /// </summary>
    [Theory]
    [InlineData(0, 120, 0, 120)]
    [InlineData(-40, 120, -40, 120)]
    [InlineData(0, 0, 0, 0)]
    public void position2d_remembers_its_3d_place(float x, float y, float backX, float backY)
    {
        using var host = new HeadlessHost(1920, 1080);
        Position2D? p = null;
        host.BuildScene("Pos", _ =>
        {
            var go = GameObject.CreateUi("Panel", GameObject.CreateUi("Canvas", null).Transform);
            go.RectTransform!.AnchoredPosition = new Vector2(x, y);
            p = go.AddComponent<Position2D>();
            p.position2D = new Vector2(300, 300);
        });
        p!.set3D();
        Assert.Equal(new Vector2(x, y), p.GameObject.RectTransform!.AnchoredPosition); // unset: nothing moves
        p.set2D();
        Assert.Equal(new Vector2(300, 300), p.GameObject.RectTransform!.AnchoredPosition);
        p.set3D();
        // The remembered place comes back even with a zero coordinate: a centred dialog leaves its 2D place.
        Assert.Equal(new Vector2(backX, backY), p.GameObject.RectTransform!.AnchoredPosition);
    }
}

/// <summary>
/// Compares vectors by the length of their difference, not per component. With eps 0.01, an error
/// of 0.008 in both x and y is a distance of about 0.0113 and fails.
/// </summary>
internal sealed class Vec3Tolerance(float eps) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
    /// <summary>
    /// Vectors that compare equal must share a hash code, and closeness has no finer hash that
    /// guarantees this, so a constant leaves the decision to Equals.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
