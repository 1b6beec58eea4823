using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;

namespace Gorvane.screen;

/// <summary>Asks the platform for a full-screen resolution; the desktop window's size is never changed by it.</summary>
public interface IResolutionRequest
{
    void setResolution(int width, int height, bool fullScreen);
}

/// <summary>Shared start-up of the screen-fitting cameras: the last fitted width and the resolution cap.</summary>
public abstract class ScreenFitCamera : Behaviour
{
    public float initialScreenWidth;
    /// <summary>Where resolution requests go; none on the desktop.</summary>
    public static IResolutionRequest? resolution;
    /// <summary>The edition's operating system, read when the component starts.</summary>
    public static Func<string> os = () => Config.OS;
    public static Func<bool> isDesktop = Utils.isDesktop;
    /// <summary>Console lines (not the trace log).</summary>
    public static Action<string> console = s => Platform.Core.PlatformLog.Info(s);

    [foundation.SingletonReset]
    internal static void resetForTest()
    {
        resolution = null;
        os = () => Config.OS;
        isDesktop = Utils.isDesktop;
        console = s => Platform.Core.PlatformLog.Info(s);
    }

    protected Camera? camera;

    /// <summary>Whether this kind of camera caps the resolution on a screen wider than 1280.</summary>
    protected abstract bool capApplies();

    protected override void Start()
    {
        camera = GetComponent<Camera>();
        initialScreenWidth = Screen.Width;
        onStart();
        capResolution();
        fit();
    }

    protected virtual void onStart() { }

    /// <summary>The requested size, or null when no request is made.</summary>
    public (int W, int H)? capResolution()
    {
        if (Screen.Width <= 1280 || !capApplies()) return null;
        var h = 1280 / (Screen.Width / (double)Screen.Height);
        traceCap(h);
        try { resolution?.setResolution(1280, (int)h, true); }
        catch (Exception) { /* a refused request leaves the screen as it is */ }
        return (1280, (int)h);
    }

    protected virtual void traceCap(double h) { }

    public abstract void fit();

    public void updateGame() => fit();

    protected override void Update()
    {
        if (Screen.Width == (int)initialScreenWidth) return;
        onResize(initialScreenWidth);
        initialScreenWidth = Screen.Width;
        fit();
    }

    protected virtual void onResize(float oldWidth) => Utils.trace("Game resized");

    protected void resLine()
    {
        if (camera != null) console("Res " + camera.PixelWidth + "x" + camera.PixelHeight + " aspect " + camera.Aspect);
    }

    protected static string shapeLine(ScreenShape s) => s switch
    {
        ScreenShape.R4x3 => "ASPECT 1.333.. (iPad)",
        ScreenShape.R3x2 => "ASPECT 1.5 (iPhone 4)",
        ScreenShape.R5x3 => "ASPECT 1.666..67 (S3 Mini, Nexus 4, ..)",
        _ => "",
    };
}

/// <summary>Fits an orthographic camera to the screen shape.</summary>
public class Dulma2DCamera : ScreenFitCamera
{
    public float defaultCameraSize;
    public Vector3 defaultCameraPos;

    protected override bool capApplies() => !isDesktop() && os() != "switch";

    protected override void onStart()
    {
        defaultCameraSize = camera?.OrthographicSize ?? 0;
        defaultCameraPos = Transform.Position;
    }

    public override void fit()
    {
        resLine();
        var shape = AspectClass.screenShape(Screen.Width, Screen.Height);
        if (shape == ScreenShape.R3x2 && !(camera != null && camera.Aspect > 1.48f)) shape = ScreenShape.Default;
        if (shape is ScreenShape.R4x3 or ScreenShape.R3x2)
        {
            console(shapeLine(shape));
            if (camera != null) camera.OrthographicSize = 16.8f;
            Transform.Position = new Vector3(13.5f, 31.3f, 11.5f);
            return;
        }
        if (shape == ScreenShape.R5x3) console(shapeLine(shape));
        if (camera != null) camera.OrthographicSize = defaultCameraSize;
        Transform.Position = defaultCameraPos;
    }
}

/// <summary>
/// Fits a perspective camera to the screen shape. On a 5:3 screen the camera stands 0.3 along x from the position
/// the scene gave it; the shift is taken from that position, not added on each fit, so resizing a window back
/// and forth cannot walk the camera off the board.
/// </summary>
public class Dulma3DCamera : ScreenFitCamera
{
    public float defaultCameraSize;
    public Vector3 defaultCameraPos;
    /// <summary>Set by a scene whose views frame this camera for each screen shape: a fit re-applies the
    /// scene's view, since a fixed size and start position would undo the view the player is in.</summary>
    public Action? viewFit;

    protected override bool capApplies() => !isDesktop() && os() != "switch";

    protected override void onStart()
    {
        defaultCameraSize = camera?.FieldOfView ?? 60;
        defaultCameraPos = Transform.Position;
    }

    protected override void traceCap(double h) => Utils.trace("[INFO] Game Res: " + 1280 + "x" + h.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public override void fit()
    {
        resLine();
        if (viewFit != null)
        {
            viewFit();
            return;
        }
        var shape = AspectClass.screenShape(Screen.Width, Screen.Height);
        switch (shape)
        {
            case ScreenShape.R4x3:
                console(shapeLine(shape));
                if (camera != null) camera.FieldOfView = 21;
                break;
            case ScreenShape.R3x2:
                console(shapeLine(shape));
                if (camera != null) camera.FieldOfView = 18;
                break;
            case ScreenShape.R5x3:
                console(shapeLine(shape));
                Transform.Position = defaultCameraPos + new Vector3(0.3f, 0, 0);
                break;
            default:
                if (camera != null) camera.FieldOfView = defaultCameraSize;
                Transform.Position = defaultCameraPos;
                break;
        }
    }
}

/// <summary>The interface camera: only the resolution cap on phones and the resize trace.</summary>
public class DulmaUICamera : ScreenFitCamera
{
    protected override bool capApplies() => os() is "android" or "apple";

    public override void fit() { }

    protected override void onResize(float oldWidth)
    {
        console("initialScreenWidth: " + oldWidth + " ScreenW: " + Screen.Width);
        Utils.trace("Game UI resized");
    }
}

/// <summary>
/// Places an interface element by screen shape, with one placement for the 3D views. A 3D placement left at
/// (0, 0) is taken from where the element stands the first time it goes to a 2D place, and is then kept even
/// when a coordinate is zero: an element centred on an axis must come back there in the 3D views too.
/// </summary>
public class Position2D : Behaviour
{
    public Vector2 position2D, position2D_4_3, position2D_3_2, position2D_5_3;
    public Vector2 position3D;
    private bool remembered;

    public void setView(bool is3D) { if (is3D) set3D(); else set2D(); }

    public void set3D()
    {
        if ((remembered || (position3D.X != 0 && position3D.Y != 0)) && Transform is RectTransform rt) rt.AnchoredPosition = position3D;
    }

    public void set2D()
    {
        if (Transform is not RectTransform rt) return;
        if (position3D == Vector2.Zero && !remembered)
        {
            position3D = rt.AnchoredPosition;
            remembered = true;
        }
        rt.AnchoredPosition = AspectClass.screenShape(Screen.Width, Screen.Height) switch
        {
            ScreenShape.R4x3 => position2D_4_3,
            ScreenShape.R3x2 => position2D_3_2,
            ScreenShape.R5x3 => position2D_5_3,
            _ => position2D,
        };
    }
}

/// <summary>Places an interface element by screen shape and view, once at start for the 3D view.</summary>
public class PositionRatioFull : Behaviour
{
    public Vector2 position2D_16_9, position2D_4_3, position2D_3_2, position2D_5_3;
    public Vector2 position3D_16_9, position3D_4_3, position3D_3_2, position3D_5_3;

    protected override void Start() => setPos(true);

    public void setPos(bool is3D)
    {
        if (Transform is not RectTransform rt) return;
        var shape = AspectClass.screenShape(Screen.Width, Screen.Height);
        rt.AnchoredPosition = (is3D, shape) switch
        {
            (true, ScreenShape.R4x3) => position3D_4_3,
            (true, ScreenShape.R3x2) => position3D_3_2,
            (true, ScreenShape.R5x3) => position3D_5_3,
            (true, _) => position3D_16_9,
            (false, ScreenShape.R4x3) => position2D_4_3,
            (false, ScreenShape.R3x2) => position2D_3_2,
            (false, ScreenShape.R5x3) => position2D_5_3,
            _ => position2D_16_9,
        };
    }
}
