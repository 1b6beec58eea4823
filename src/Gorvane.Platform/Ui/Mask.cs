using Gorvane.Platform.Core;

namespace Gorvane.Platform.Ui;

/// <summary>
/// Clips its children (drawing and pointer hits) to its own rectangle. Its own graphic is drawn
/// unless <see cref="ShowMaskGraphic"/> is off.
/// </summary>
public class Mask : Behaviour, IClipper
{
    public bool ShowMaskGraphic { get; set; } = true;

    public Rect ClipRect => Transform is RectTransform rt ? rt.CanvasRect : default;

    protected override void Awake()
    {
        if (Transform is not RectTransform) GameObject.AddComponent(new RectTransform());
    }
}
