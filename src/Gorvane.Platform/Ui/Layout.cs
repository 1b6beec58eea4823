using System.Numerics;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Ui;

/// <summary>Sizes a layout group gives or asks of a child; a negative value means "not set".</summary>
public class LayoutElement : Behaviour
{
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    /// <summary>Share of the space left over that this child takes (0 for none).</summary>
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
}

public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Arranges the active children of its object; run by the UI layout pass before drawing.</summary>
public abstract class LayoutGroup : Behaviour
{
    public Padding Padding { get; set; }
    public float Spacing { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Set the children's width (height) from their preferred sizes instead of leaving it alone.</summary>
    public bool ControlChildWidth { get; set; } = true;
    public bool ControlChildHeight { get; set; } = true;
    /// <summary>Stretch children to share the free space along (or fill across) the group.</summary>
    public bool ExpandChildWidth { get; set; }
    public bool ExpandChildHeight { get; set; }

    public RectTransform Rect => (RectTransform)Transform;

    protected override void Awake()
    {
        if (Transform is not RectTransform) GameObject.AddComponent(new RectTransform());
        UiLayoutSystem.Ensure();
    }

    private readonly List<RectTransform> _kids = new();

    /// <summary>Children that take part, in order (a list the group re-uses: read it before asking again).</summary>
    protected List<RectTransform> LayoutChildren()
    {
        var list = _kids;
        list.Clear();
        foreach (var c in Transform.Children)
        {
            if (!c.GameObject.ActiveSelf || c is not RectTransform rt) continue;
            if (c.GameObject.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true }) continue;
            list.Add(rt);
        }
        return list;
    }

    public abstract Vector2 PreferredSize(float? width = null);

    /// <summary>Places the children inside the own rectangle.</summary>
    public abstract void Arrange();

    protected static void SetChild(RectTransform child, float x, float y, float w, float h)
    {
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.Zero;
        child.SizeDelta = new Vector2(w, h);
        child.AnchoredPosition = new Vector2(x + w * child.Pivot.X, y + h * child.Pivot.Y);
    }

    protected static float Align(float free, int column) => column switch { 0 => 0, 1 => free / 2, _ => free };
}

/// <summary>Children one after another in a row (horizontal) or a column (vertical).</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private float[] _along = new float[8], _across = new float[8], _flex = new float[8];

    protected abstract bool Vertical { get; }
    /// <summary>Children fill the width across a column whatever <see cref="ControlChildWidth"/>'s expansion says.</summary>
    protected virtual bool FillAcross => false;

    public override Vector2 PreferredSize(float? width = null)
    {
        var kids = LayoutChildren();
        float along = 0, across = 0;
        var innerW = (width ?? Rect.Size.X) - Padding.Horizontal;
        foreach (var k in kids)
        {
            var w = ControlChildWidth && Vertical ? innerW : UiLayout.Preferred(k).X;
            var s = Vertical ? new Vector2(w, UiLayout.PreferredHeight(k, w)) : UiLayout.Preferred(k);
            along += Vertical ? s.Y : s.X;
            across = Math.Max(across, Vertical ? s.X : s.Y);
        }
        along += Spacing * Math.Max(0, kids.Count - 1);
        return Vertical
            ? new Vector2(across + Padding.Horizontal, along + Padding.Vertical)
            : new Vector2(along + Padding.Horizontal, across + Padding.Vertical);
    }

    public override void Arrange()
    {
        var kids = LayoutChildren();
        if (kids.Count == 0) return;
        var size = Rect.Size;
        var inner = new Vector2(size.X - Padding.Horizontal, size.Y - Padding.Vertical);
        var controlAlong = Vertical ? ControlChildHeight : ControlChildWidth;
        var controlAcross = Vertical ? ControlChildWidth : ControlChildHeight;
        var expandAlong = Vertical ? ExpandChildHeight : ExpandChildWidth;
        var expandAcross = FillAcross || (Vertical ? ExpandChildWidth : ExpandChildHeight);
        var innerAlong = Vertical ? inner.Y : inner.X;
        var innerAcross = Vertical ? inner.X : inner.Y;

        if (_along.Length < kids.Count) { _along = new float[kids.Count * 2]; _across = new float[kids.Count * 2]; _flex = new float[kids.Count * 2]; }
        var across = _across; var along = _along; var flex = _flex;
        for (var i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            var pref = UiLayout.Preferred(k);
            var prefAcross = Vertical ? pref.X : pref.Y;
            across[i] = controlAcross ? (expandAcross ? innerAcross : Math.Min(prefAcross, innerAcross)) : (Vertical ? k.Size.X : k.Size.Y);
            along[i] = controlAlong
                ? (Vertical ? UiLayout.PreferredHeight(k, across[i]) : pref.X)
                : (Vertical ? k.Size.Y : k.Size.X);
            var le = k.GameObject.GetComponent<LayoutElement>();
            var f = le == null ? -1 : (Vertical ? le.FlexibleHeight : le.FlexibleWidth);
            flex[i] = f > 0 ? f : (expandAlong ? 1 : 0);
        }
        float sumAlong = 0, flexTotal = 0;
        for (var i = 0; i < kids.Count; i++) { sumAlong += along[i]; flexTotal += flex[i]; }
        var free = innerAlong - (sumAlong + Spacing * (kids.Count - 1));
        if (controlAlong && free > 0 && flexTotal > 0)
        {
            for (var i = 0; i < kids.Count; i++) along[i] += free * flex[i] / flexTotal;
            free = 0;
        }
        else if (controlAlong && free < 0)
        {
            // Too little room: everyone gives up the same share of their size, down to their minimum.
            var room = Math.Max(0, innerAlong - Spacing * (kids.Count - 1));
            var sum = sumAlong;
            for (var i = 0; i < kids.Count; i++)
            {
                var le = kids[i].GameObject.GetComponent<LayoutElement>();
                var min = le == null ? 0 : Math.Max(0, Vertical ? le.MinHeight : le.MinWidth);
                along[i] = Math.Max(min, sum > 0 ? along[i] * room / sum : 0);
            }
            free = 0;
        }
        var col = (int)ChildAlignment % 3;
        var row = (int)ChildAlignment / 3;
        var pos = (Vertical ? Padding.Top : Padding.Left) + Align(Math.Max(0, free), Vertical ? row : col);
        for (var i = 0; i < kids.Count; i++)
        {
            var crossFree = innerAcross - across[i];
            var crossPos = (Vertical ? Padding.Left : Padding.Top) + Align(crossFree, Vertical ? col : row);
            if (Vertical) SetChild(kids[i], crossPos, pos, across[i], along[i]);
            else SetChild(kids[i], pos, crossPos, along[i], across[i]);
            pos += along[i] + Spacing;
        }
    }
}

public class HorizontalLayoutGroup : LinearLayoutGroup
{
    /// <summary>In a window taller than wide the children stack top to bottom instead, each as wide as the
    /// group: side-by-side cards made for a landscape window have no room next to each other there.</summary>
    public bool StackWhenTall { get; set; }

    private bool stacked => StackWhenTall && Screen.Height > Screen.Width;
    protected override bool Vertical => stacked;
    protected override bool FillAcross => stacked;
}

public class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => true;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in equal cells, filling rows left to right and top to bottom.</summary>
public class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 CellSpacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    public (int Columns, int Rows) Shape(int count, float width)
    {
        if (count == 0) return (0, 0);
        int cols;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: cols = Math.Max(1, ConstraintCount); break;
            case GridConstraint.FixedRowCount: cols = (int)Math.Ceiling(count / (double)Math.Max(1, ConstraintCount)); break;
            default:
                var inner = width - Padding.Horizontal;
                cols = Math.Max(1, (int)Math.Floor((inner + CellSpacing.X + 0.001f) / (CellSize.X + CellSpacing.X)));
                break;
        }
        cols = Math.Min(cols, count);
        return (cols, (int)Math.Ceiling(count / (double)cols));
    }

    public override Vector2 PreferredSize(float? width = null)
    {
        var (c, r) = Shape(LayoutChildren().Count, width ?? Rect.Size.X);
        return new Vector2(
            Padding.Horizontal + c * CellSize.X + Math.Max(0, c - 1) * CellSpacing.X,
            Padding.Vertical + r * CellSize.Y + Math.Max(0, r - 1) * CellSpacing.Y);
    }

    public override void Arrange()
    {
        var kids = LayoutChildren();
        var (cols, rows) = Shape(kids.Count, Rect.Size.X);
        if (cols == 0) return;
        var size = Rect.Size;
        var usedW = cols * CellSize.X + (cols - 1) * CellSpacing.X;
        var usedH = rows * CellSize.Y + (rows - 1) * CellSpacing.Y;
        var x0 = Padding.Left + Align(size.X - Padding.Horizontal - usedW, (int)ChildAlignment % 3);
        var y0 = Padding.Top + Align(size.Y - Padding.Vertical - usedH, (int)ChildAlignment / 3);
        for (var i = 0; i < kids.Count; i++)
        {
            var c = i % cols; var r = i / cols;
            SetChild(kids[i], x0 + c * (CellSize.X + CellSpacing.X), y0 + r * (CellSize.Y + CellSpacing.Y), CellSize.X, CellSize.Y);
        }
    }
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its own rectangle to what its content prefers (its layout group, or its text).</summary>
public class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; } = FitMode.PreferredSize;

    protected override void Awake() => UiLayoutSystem.Ensure();

    public void Fit()
    {
        if (Transform is not RectTransform rt) return;
        var size = rt.Size;
        var w = HorizontalFit == FitMode.PreferredSize ? UiLayout.Preferred(rt, ignoreFitter: true).X : size.X;
        var h = VerticalFit == FitMode.PreferredSize ? UiLayout.PreferredHeight(rt, w, ignoreFitter: true) : size.Y;
        if (Math.Abs(w - size.X) > 0.01f || Math.Abs(h - size.Y) > 0.01f) rt.SetSize(new Vector2(w, h));
    }
}

/// <summary>Preferred sizes of UI objects, as layout groups see them.</summary>
public static class UiLayout
{
    public static Vector2 Preferred(RectTransform rt, bool ignoreFitter = false)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>();
        var size = Natural(rt, null, ignoreFitter);
        if (le is { Enabled: true })
        {
            if (le.PreferredWidth >= 0) size.X = le.PreferredWidth;
            if (le.PreferredHeight >= 0) size.Y = le.PreferredHeight;
            if (le.MinWidth >= 0) size.X = Math.Max(size.X, le.MinWidth);
            if (le.MinHeight >= 0) size.Y = Math.Max(size.Y, le.MinHeight);
        }
        return size;
    }

    /// <summary>Preferred height at a given width (texts wrap, so their height depends on it).</summary>
    public static float PreferredHeight(RectTransform rt, float width, bool ignoreFitter = false)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>();
        if (le is { Enabled: true, PreferredHeight: >= 0 }) return Math.Max(le.PreferredHeight, le.MinHeight);
        var h = Natural(rt, width, ignoreFitter).Y;
        return le is { Enabled: true, MinHeight: >= 0 } ? Math.Max(h, le.MinHeight) : h;
    }

    private static Vector2 Natural(RectTransform rt, float? width, bool ignoreFitter)
    {
        var go = rt.GameObject;
        if (go.GetComponent<LayoutGroup>() is { Enabled: true } g) return g.PreferredSize(width);
        if (go.GetComponent<Text>() is { Enabled: true } t)
        {
            var p = t.PreferredSize;
            if (width is { } w && t.Wrap) p.Y = t.PreferredHeightFor(w);
            return p;
        }
        if (!ignoreFitter && go.GetComponent<ContentSizeFitter>() is { Enabled: true }) return rt.Size;
        if (go.GetComponent<Image>() is { Sprite: { } s } img && img.Type == ImageType.Simple && rt.Size == Vector2.Zero)
            return new Vector2(s.Width, s.Height);
        return rt.Size;
    }
}

/// <summary>
/// The UI's per-frame layout pass (before drawing): canvases follow the window, then, from the top
/// of each tree down, content size fitters size themselves and layout groups place their children.
/// </summary>
public sealed class UiLayoutSystem : IFrameSystem
{
    public FramePhase Phase => FramePhase.PreRender;
    public int Order => 0;

    public static void Ensure() => Engine.Current.Systems.GetOrAdd<UiLayoutSystem>();

    public static UiLayoutSystem Current => Engine.Current.Systems.GetOrAdd<UiLayoutSystem>();

    /// <summary>Canvases switched on, in the order they were.</summary>
    internal List<Canvas> Canvases { get; } = new();

    public void Run(Engine engine) => LayoutAll();

    /// <summary>Lays out every canvas now (tests and code that reads rectangles right after building).</summary>
    public static void LayoutAll()
    {
        foreach (var c in Canvas.InDrawOrder())
        {
            c.UpdateSize();
            Visit(c.GameObject);
        }
    }

    private static void Visit(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        foreach (var comp in go.Components)
            if (comp is ContentSizeFitter f && f.Enabled) f.Fit();
        foreach (var comp in go.Components)
            if (comp is LayoutGroup g && g.Enabled) g.Arrange();
        foreach (var comp in go.Components)
            if (comp is ILayoutSelf s && ((Behaviour)comp).Enabled) s.LayoutSelf();
        foreach (var child in go.Transform.Children) Visit(child.GameObject);
    }
}

/// <summary>A widget that positions its own parts during the layout pass (scroll views, virtual lists).</summary>
public interface ILayoutSelf
{
    void LayoutSelf();
}
