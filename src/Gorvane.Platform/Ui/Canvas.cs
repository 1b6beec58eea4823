using System.Numerics;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Ui;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScale"/> pixels.</summary>
    ConstantPixelSize,
    /// <summary>Canvas units follow <see cref="Canvas.ReferenceResolution"/>, scaled to the window.</summary>
    ScaleWithScreenSize,
}

/// <summary>How a canvas that scales with the screen fits its reference resolution into the window.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blend between matching the width and the height (<see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight,
    /// <summary>The whole reference area always fits; the canvas grows on the window's longer side.</summary>
    Expand,
    /// <summary>The reference area always fills the window; the canvas shrinks on the shorter side.</summary>
    Shrink,
}

/// <summary>
/// The root of a UI tree drawn over the 3D scene. Canvases draw in increasing <see cref="SortOrder"/>
/// (later ones on top); within a canvas, children draw after their parents and later siblings on top.
/// </summary>
public class Canvas : Behaviour
{
    private int _lastW = -1, _lastH = -1;
    private float _scale = 1f;

    public int SortOrder { get; set; }
    /// <summary>
    /// For a canvas inside another: draw (and take the pointer) in its own place by <see cref="SortOrder"/>
    /// among the root canvases instead of as part of its parent (a popup that must cover everything).
    /// </summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Whether this canvas draws on its own: a root canvas, or a nested one with <see cref="OverrideSorting"/>.</summary>
    public bool IsDrawRoot => OverrideSorting || Transform.Parent?.GameObject.GetComponentInParent<Canvas>() == null;

    /// <summary>True for an object that starts a separately drawn canvas (so its parent's pass skips it).</summary>
    internal static bool StartsOwnPass(GameObject go)
        => go.GetComponent<Canvas>() is { OverrideSorting: true } c && c.IsActiveAndEnabled && c.Transform.Parent != null;

    /// <summary>Alpha of the canvas groups above this canvas (its own included in the drawing pass).</summary>
    public float InheritedAlpha
    {
        get
        {
            var a = 1f;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true } g) a *= g.Alpha;
            return a;
        }
    }
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    /// <summary>0 matches the width, 1 the height, between blends the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    public float ConstantScale { get; set; } = 1f;

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor { get { UpdateSize(); return _scale; } }

    public RectTransform Rect => (RectTransform)Transform;

    /// <summary>Size in canvas units.</summary>
    public Vector2 Size { get { UpdateSize(); return Rect.Size; } }

    /// <summary>Makes a root canvas object with a rect transform.</summary>
    public static Canvas Create(string name = "Canvas", int sortOrder = 0)
    {
        var go = GameObject.CreateUi(name, null);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.UpdateSize();
        return c;
    }

    protected override void Awake()
    {
        if (Transform is not RectTransform) GameObject.AddComponent(new RectTransform());
        UiLayoutSystem.Ensure();
        _ = Engine.EventSystem;
        UpdateSize();
    }

    /// <summary>Follows the window size; called each frame by the UI system and on demand.</summary>
    public void UpdateSize()
    {
        if (Transform is not RectTransform rt) return;
        if (Transform.Parent is RectTransform) { _scale = Transform.Parent.GameObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f; return; }
        var w = Math.Max(1, Screen.Width); var h = Math.Max(1, Screen.Height);
        var scale = ScaleMode == CanvasScaleMode.ConstantPixelSize ? ConstantScale : ScaleFor(w, h);
        if (w == _lastW && h == _lastH && scale == _scale && rt.RootSize != null) return;
        _lastW = w; _lastH = h; _scale = scale;
        rt.Pivot = Vector2.Zero;
        rt.RootSize = new Vector2(w / scale, h / scale);
        RectTransform.Touch();
    }

    private float ScaleFor(int w, int h)
    {
        var rw = Math.Max(1, ReferenceResolution.X); var rh = Math.Max(1, ReferenceResolution.Y);
        if (MatchMode == ScreenMatchMode.Expand) return Math.Min(w / rw, h / rh);
        if (MatchMode == ScreenMatchMode.Shrink) return Math.Max(w / rw, h / rh);
        var lw = MathF.Log2(w / rw); var lh = MathF.Log2(h / rh);
        return MathF.Pow(2, lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0, 1));
    }

    protected override void OnEnable() => UiLayoutSystem.Current.Canvases.Add(this);
    protected override void OnDisable() => UiLayoutSystem.Current.Canvases.Remove(this);

    /// <summary>Canvases that draw on their own (roots and nested ones that override sorting), in drawing order (equal sort orders keep the order they were switched on).</summary>
    public static List<Canvas> InDrawOrder()
    {
        var list = new List<Canvas>();
        foreach (var c in UiLayoutSystem.Current.Canvases)
            if (c.IsActiveAndEnabled && c.IsDrawRoot) list.Add(c);
        var keyed = list.Select((c, i) => (c, i)).ToList();
        keyed.Sort((a, b) => a.c.SortOrder != b.c.SortOrder ? a.c.SortOrder.CompareTo(b.c.SortOrder) : a.i.CompareTo(b.i));
        for (var i = 0; i < keyed.Count; i++) list[i] = keyed[i].c;
        return list;
    }
}
