using System.Numerics;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Ui;

/// <summary>Something drawn on a canvas; it can catch the pointer when <see cref="RaycastTarget"/> is on.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Multiplied into <see cref="Color"/>: set by controls to show hover, press and disabled looks.</summary>
    public Color Tint { get; set; } = Color.White;
    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect => Transform as RectTransform
        ?? throw new InvalidOperationException($"{GameObject.Name} is not a UI object");

    /// <summary>Colour times tint, multiplied by the alpha of every <see cref="CanvasGroup"/> above it.</summary>
    public Color EffectiveColor
    {
        get
        {
            var c = Color * Tint;
            return c with { A = c.A * GroupAlpha };
        }
    }

    /// <summary>Product of the alphas of the canvas groups above (and on) this object.</summary>
    public float GroupAlpha
    {
        get
        {
            var a = 1f;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<CanvasGroup>() is { } g && g.Enabled) a *= g.Alpha;
            return a;
        }
    }

    protected override void Awake()
    {
        if (Transform is not RectTransform) GameObject.AddComponent(new RectTransform());
    }

    /// <summary>Whether a point in canvas units is on this graphic (its rectangle by default).</summary>
    public virtual bool HitTest(Vector2 canvasPoint) => Rect.CanvasRect.Contains(canvasPoint);
}

/// <summary>Fades a whole subtree and can switch its pointer handling off.</summary>
public class CanvasGroup : Behaviour
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A coloured rectangle, optionally showing a sprite (stretched, nine-sliced or partly filled).</summary>
public class Image : Graphic
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Fill from the left/top (false) or from the right/bottom (true).</summary>
    public bool FillFromEnd { get; set; }
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }
    public bool PreserveAspect { get; set; }
    /// <summary>Corner radius in canvas units for sprite-less images (rounded panels and buttons).</summary>
    public float CornerRadius { get; set; }
    /// <summary>Outline drawn inside the edge, in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>The part of the rectangle the fill amount leaves visible (for horizontal and vertical fills).</summary>
    public Rect FilledRect(Rect r)
    {
        if (Type != ImageType.Filled || FillMethod == FillMethod.Radial360) return r;
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = r.Width * _fill;
            return FillFromEnd ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
        }
        var h = r.Height * _fill;
        return FillFromEnd ? new Rect(r.X, r.Y, r.Width, h) : new Rect(r.X, r.YMax - h, r.Width, h);
    }
}
