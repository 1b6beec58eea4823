using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.board.art;

/// <summary>
/// Keeps the board whole in a portrait window, which the views were not framed for: the vertical field of
/// view a view sets is widened until the width it shows in a 4:3 window fits again. Landscape shapes keep
/// their own framing.
/// </summary>
public sealed class NarrowFit : Behaviour
{
    public const float FramedAspect = 4f / 3f;
    private float lastSet = float.NaN;
    private float framed;

    protected override void LateUpdate()
    {
        if (GetComponent<Camera>() is not { } cam) return;
        var aspect = Screen.Width / (float)Math.Max(1, Screen.Height);
        // A value other than the one set here came from a view or a camera move: it is the framed one.
        if (cam.FieldOfView != lastSet) framed = cam.FieldOfView;
        var fov = framed;
        if (aspect < 1f)
        {
            var half = MathF.Tan(framed * MathF.PI / 360f) * FramedAspect / aspect;
            fov = MathF.Min(120f, 360f / MathF.PI * MathF.Atan(half));
        }
        cam.FieldOfView = fov;
        lastSet = fov;
    }
}
