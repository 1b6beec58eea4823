using System.Numerics;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Ui;

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> (which clips it) by dragging, the wheel
/// or code. Positions are offsets of the content's top-left from the viewport's, in canvas units;
/// normalised positions run from 0 (start: top or left) to 1 (end).
/// </summary>
public class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ILayoutSelf
{
    private Vector2 _offset;
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _dragStartOffset;
    private Vector2 _dragStartPointer;

    public RectTransform? Viewport { get; set; }
    public RectTransform? Content { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed lost per second after a fling.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform Rect => (RectTransform)Transform;
    private RectTransform View => Viewport ?? Rect;

    /// <summary>How far the content can move: its size less the viewport's, never negative.</summary>
    public Vector2 ScrollRange
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var c = Content.Size; var v = View.Size;
            return new Vector2(Math.Max(0, c.X - v.X), Math.Max(0, c.Y - v.Y));
        }
    }

    public Vector2 Offset
    {
        get => _offset;
        set => SetOffset(value);
    }

    public float VerticalNormalizedPosition
    {
        get { var r = ScrollRange.Y; return r <= 0 ? 0 : _offset.Y / r; }
        set => SetOffset(new Vector2(_offset.X, Math.Clamp(value, 0, 1) * ScrollRange.Y));
    }

    public float HorizontalNormalizedPosition
    {
        get { var r = ScrollRange.X; return r <= 0 ? 0 : _offset.X / r; }
        set => SetOffset(new Vector2(Math.Clamp(value, 0, 1) * ScrollRange.X, _offset.Y));
    }

    public bool IsDragging => _dragging;

    private void SetOffset(Vector2 o)
    {
        var r = ScrollRange;
        o = new Vector2(Horizontal ? Math.Clamp(o.X, 0, r.X) : 0, Vertical ? Math.Clamp(o.Y, 0, r.Y) : 0);
        if (o == _offset) { Place(); return; }
        _offset = o;
        Place();
        OnValueChanged.Invoke(o);
    }

    /// <summary>Scrolls just enough to bring a content-space span (top and height) into view.</summary>
    public void ScrollIntoView(float top, float height)
    {
        var v = View.Size.Y;
        if (top < _offset.Y) SetOffset(new Vector2(_offset.X, top));
        else if (top + height > _offset.Y + v) SetOffset(new Vector2(_offset.X, top + height - v));
    }

    private void Place()
    {
        if (Content == null) return;
        Content.AnchorMin = new Vector2(0, 0);
        Content.AnchorMax = new Vector2(Horizontal ? 0 : 1, 0);
        Content.Pivot = Vector2.Zero;
        if (!Horizontal) Content.SizeDelta = new Vector2(0, Content.SizeDelta.Y);
        Content.AnchoredPosition = -_offset;
    }

    public void LayoutSelf() => SetOffset(_offset);

    public void OnBeginDrag(PointerEventData e)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
        _dragStartOffset = _offset;
        _dragStartPointer = e.PressPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging) return;
        var k = Rect.Canvas?.ScaleFactor ?? 1f;
        var before = _offset;
        SetOffset(_dragStartOffset - (e.Position - _dragStartPointer) / k);
        var dt = Math.Max(Time.UnscaledDeltaTime, 1e-4f);
        _velocity = Vector2.Lerp(_velocity, (_offset - before) / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        var d = e.ScrollDelta * ScrollSensitivity;
        _velocity = Vector2.Zero;
        if (Vertical) SetOffset(_offset - new Vector2(0, d));
        else SetOffset(_offset - new Vector2(d, 0));
    }

    protected override void Awake()
    {
        if (Transform is not RectTransform) GameObject.AddComponent(new RectTransform());
        UiLayoutSystem.Ensure();
    }

    protected override void Update()
    {
        if (_dragging || !Inertia || _velocity.LengthSquared() < 1f) return;
        var dt = Time.UnscaledDeltaTime;
        var before = _offset;
        SetOffset(_offset + _velocity * dt);
        _velocity *= MathF.Pow(DecelerationRate, dt);
        if (_offset == before) _velocity = Vector2.Zero;
    }
}

/// <summary>
/// A long vertical list that only makes objects for the rows in view: it sizes the scroll view's
/// content for every row and re-uses a few row objects, binding each to the row it now shows.
/// Rows in view are the content's first children, in list order; spare ones wait inactive after them.
/// </summary>
public class VirtualList : Behaviour, ILayoutSelf
{
    private readonly List<(GameObject Row, int Index)> _rows = new();
    private readonly Stack<GameObject> _spare = new();
    private int _count;
    private float _rowHeight = 48, _rowWidth, _spacing = 4;
    private Padding _padding;

    /// <summary>Makes an empty row object under the given parent.</summary>
    public Func<Transform, GameObject>? CreateRow { get; set; }
    /// <summary>Fills a row object for the row index it now shows.</summary>
    public Action<GameObject, int>? BindRow { get; set; }
    public float RowHeight { get => _rowHeight; set => Reshape(ref _rowHeight, value); }
    /// <summary>Width of a row, centred in the content; 0 stretches rows over it less the padding.</summary>
    public float RowWidth { get => _rowWidth; set => Reshape(ref _rowWidth, value); }
    public float Spacing { get => _spacing; set => Reshape(ref _spacing, value); }
    public Padding Padding
    {
        get => _padding;
        set { if (value == _padding) return; _padding = value; Rebind(); }
    }

    public ScrollRect? ScrollRect => GetComponent<ScrollRect>();

    /// <summary>Setting it binds the rows in view again: the data behind them changed. The scroll position stays where it can.</summary>
    public int Count
    {
        get => _count;
        set { _count = Math.Max(0, value); Rebind(); }
    }

    /// <summary>Row objects in existence (a handful, whatever <see cref="Count"/> is).</summary>
    public int RowObjectCount => _rows.Count + _spare.Count;

    /// <summary>Indices of the rows shown now, in order.</summary>
    public IEnumerable<int> VisibleIndices => _rows.Select(r => r.Index).Order();

    /// <summary>The row object showing <paramref name="index"/>, or null when it is out of view.</summary>
    public GameObject? RowFor(int index)
    {
        foreach (var (row, i) in _rows) if (i == index) return row;
        return null;
    }

    /// <summary>The index of the row in view that holds <paramref name="part"/> (or is it); -1 when none does.</summary>
    public int IndexOf(GameObject? part)
    {
        if (part == null) return -1;
        foreach (var (row, i) in _rows)
            if (part.Transform.IsChildOf(row.Transform)) return i;
        return -1;
    }

    /// <summary>Binds every visible row again (after the data changed).</summary>
    public void Refresh()
    {
        foreach (var (row, i) in _rows) Bind(row, i);
    }

    // One row that cannot be filled is reported and left as it is; the other rows and the layout pass go on.
    private void Bind(GameObject row, int index)
    {
        try { BindRow?.Invoke(row, index); }
        catch (Exception e) { Engine.ReportError(e, "filling row " + index + " of " + GameObject.Name); }
    }

    /// <summary>Destroys every row object, so that the next ones are made anew (when <see cref="CreateRow"/> makes another kind).</summary>
    public void DiscardRows()
    {
        foreach (var (row, _) in _rows) Discard(row);
        foreach (var row in _spare) Discard(row);
        _rows.Clear();
        _spare.Clear();
        LayoutSelf();
    }

    private static void Discard(GameObject row)
    {
        // Out of the content at once: new rows are made in the same frame.
        row.Transform.SetParent(null);
        GameObject.Destroy(row);
    }

    /// <summary>
    /// The object <paramref name="step"/> rows on from <paramref name="from"/>, scrolled into view: the same part
    /// (by its path under the row) of that row, or the row itself; null at either end of the list or when
    /// <paramref name="from"/> is in none of its rows.
    /// </summary>
    public GameObject? Step(GameObject from, int step)
    {
        var at = IndexOf(from);
        if (at < 0) return null;
        var to = at + step;
        if (to < 0 || to >= _count) return null;
        var path = PathUnder(RowFor(at)!.Transform, from.Transform);
        ScrollTo(to);
        var row = RowFor(to);
        if (row == null || path == "") return row;
        return row.Transform.Find(path)?.GameObject ?? row;
    }

    private static string PathUnder(Transform row, Transform part)
    {
        var names = new List<string>();
        for (var t = part; t != row && t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    public void ScrollTo(int index)
    {
        var sr = ScrollRect;
        sr?.ScrollIntoView(Padding.Top + index * (RowHeight + Spacing), RowHeight);
        LayoutSelf();
    }

    protected override void Awake() => UiLayoutSystem.Ensure();

    private void Reshape(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        Rebind();
    }

    private void Rebind()
    {
        foreach (var (row, _) in _rows) Park(row);
        _rows.Clear();
        LayoutSelf();
    }

    private void Park(GameObject row)
    {
        row.SetActive(false);
        _spare.Push(row);
    }

    public void LayoutSelf()
    {
        var sr = ScrollRect;
        var content = sr?.Content;
        if (sr == null || content == null || CreateRow == null) return;
        var pitch = RowHeight + Spacing;
        var total = _count == 0 ? 0 : Padding.Vertical + _count * pitch - Spacing;
        if (Math.Abs(content.SizeDelta.Y - total) > 0.01f)
        {
            content.SizeDelta = new Vector2(content.SizeDelta.X, total);
            // A shorter list pulls the position back now, not after a frame of empty rows.
            sr.LayoutSelf();
        }
        // Before the first layout the view has no size yet: the first row is made all the same.
        var viewport = Math.Max(1, (sr.Viewport ?? sr.Rect).Size.Y);
        var top = sr.Offset.Y - Padding.Top;
        var first = Math.Max(0, (int)MathF.Floor(top / pitch));
        var last = Math.Min(_count - 1, (int)MathF.Floor((top + viewport - 0.01f) / pitch));
        var changed = false;
        for (var i = _rows.Count - 1; i >= 0; i--)
            if (_rows[i].Index < first || _rows[i].Index > last) { Park(_rows[i].Row); _rows.RemoveAt(i); changed = true; }
        for (var index = first; index <= last; index++)
        {
            if (RowFor(index) != null) continue;
            var row = _spare.Count > 0 ? _spare.Pop() : CreateRow(content);
            row.SetActive(true);
            _rows.Add((row, index));
            changed = true;
            var rt = row.RectTransform!;
            var y = Padding.Top + index * pitch;
            if (RowWidth > 0)
            {
                rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0);
                rt.Pivot = new Vector2(0.5f, 0);
                rt.SizeDelta = new Vector2(RowWidth, RowHeight);
                rt.AnchoredPosition = new Vector2((Padding.Left - Padding.Right) / 2, y);
            }
            else
            {
                rt.AnchorMin = new Vector2(0, 0);
                rt.AnchorMax = new Vector2(1, 0);
                rt.Pivot = Vector2.Zero;
                rt.SizeDelta = new Vector2(-Padding.Horizontal, RowHeight);
                rt.AnchoredPosition = new Vector2(Padding.Left, y);
            }
            Bind(row, index);
        }
        if (changed) Order();
    }

    // Finding a row by path, drawing and reading order see the rows in list order.
    private void Order()
    {
        _rows.Sort((a, b) => a.Index.CompareTo(b.Index));
        for (var k = 0; k < _rows.Count; k++)
            if (_rows[k].Row.Transform.SiblingIndex != k) _rows[k].Row.Transform.SetSiblingIndex(k);
    }
}
