using System.Numerics;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Ui;

/// <summary>
/// A UI transform laid out inside its parent's rectangle. Coordinates are canvas units with the
/// origin at the top left and Y growing downwards: anchor (0,0) is the parent's top-left corner,
/// (1,1) its bottom-right. The pivot is the point, in fractions of the own size, that
/// <see cref="AnchoredPosition"/> places and that scaling keeps still. Scale applies to children too;
/// rotation is not used by UI layout.
/// </summary>
public class RectTransform : Transform
{
    /// <summary>Bumped on any change that can move a UI rectangle; cached rectangles older than it are recomputed.</summary>
    internal static int LayoutVersion;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    // Cache: own size, pivot position in the parent's space, and the affine map (scale, offset) to canvas space.
    private int _version = -1;
    private Vector2 _size;
    private Vector2 _scale;
    private Vector2 _offset;
    private Vector2 _pivotInParent;

    /// <summary>Set on a canvas root: its fixed rectangle in canvas units.</summary>
    internal Vector2? RootSize;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; Changed(); } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; Changed(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition == value) return; _anchoredPosition = value; Changed(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; Changed(); } }

    /// <summary>Distance of the top-left corner from the anchors' top-left point.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>Distance of the bottom-right corner from the anchors' bottom-right point.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            SetOffsets(min, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        _sizeDelta = max - min;
        _anchoredPosition = min + _sizeDelta * _pivot;
        Changed();
    }

    /// <summary>Anchors at both corners of the parent with zero offsets: fills it.</summary>
    public void Stretch(float inset = 0)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        SetOffsets(new Vector2(inset), new Vector2(-inset));
    }

    /// <summary>Anchors and pivot at one point of the parent (e.g. (0.5,0) top centre), then position and size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _anchoredPosition = position;
        _sizeDelta = size;
        Changed();
    }

    /// <summary>Sets the size along an axis, keeping anchors (the size delta absorbs the anchors' span).</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentSize;
        _sizeDelta = size - (parent * (_anchorMax - _anchorMin));
        Changed();
    }

    public float Width { get => Size.X; set => SetSize(new Vector2(value, Size.Y)); }
    public float Height { get => Size.Y; set => SetSize(new Vector2(Size.X, value)); }

    /// <summary>Own size in canvas units before scale.</summary>
    public Vector2 Size { get { Refresh(); return _size; } }

    /// <summary>Own rectangle in local units, relative to the pivot.</summary>
    public Rect LocalRect { get { var s = Size; return new Rect(-s.X * _pivot.X, -s.Y * _pivot.Y, s.X, s.Y); } }

    /// <summary>The rectangle in canvas units (scale of this and every parent applied).</summary>
    public Rect CanvasRect
    {
        get
        {
            Refresh();
            var lr = LocalRect;
            var min = _offset + _scale * lr.Position;
            var size = _scale * lr.Size;
            return new Rect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle in screen pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = CanvasRect;
            var k = Canvas?.ScaleFactor ?? 1f;
            return new Rect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
        }
    }

    /// <summary>Combined scale from local units to canvas units.</summary>
    public Vector2 CanvasScale { get { Refresh(); return _scale; } }

    /// <summary>The pivot's place in canvas units. Setting it moves <see cref="AnchoredPosition"/>.</summary>
    public Vector2 CanvasPosition
    {
        get { Refresh(); return _offset; }
        set
        {
            var now = CanvasPosition;
            var ps = Parent is RectTransform p ? p.CanvasScale : Vector2.One;
            AnchoredPosition += new Vector2(ps.X == 0 ? 0 : (value.X - now.X) / ps.X, ps.Y == 0 ? 0 : (value.Y - now.Y) / ps.Y);
        }
    }

    /// <summary>
    /// The pivot relative to the parent's pivot, in the parent's units (z unused). Setting it moves
    /// <see cref="AnchoredPosition"/> by the same amount, so moves and tweens work on UI objects.
    /// </summary>
    public override Vector3 LocalPosition
    {
        get { Refresh(); return new Vector3(_pivotInParent, 0); }
        set
        {
            Refresh();
            AnchoredPosition += new Vector2(value.X, value.Y) - _pivotInParent;
        }
    }

    /// <summary>The pivot in canvas units (z unused); setting it moves <see cref="AnchoredPosition"/>.</summary>
    public override Vector3 Position
    {
        get => new(CanvasPosition, 0);
        set => CanvasPosition = new Vector2(value.X, value.Y);
    }

    /// <summary>Maps a point from canvas units into this rectangle's local units (origin at the pivot).</summary>
    public Vector2 CanvasToLocal(Vector2 p)
    {
        Refresh();
        return new Vector2(_scale.X == 0 ? 0 : (p.X - _offset.X) / _scale.X, _scale.Y == 0 ? 0 : (p.Y - _offset.Y) / _scale.Y);
    }

    /// <summary>The canvas this rectangle is drawn on (the nearest one above it).</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    private Vector2 ParentSize => Parent is RectTransform p ? p.Size : Screen.Size;

    private void Changed() => LayoutVersion++;

    protected override void OnTransformChanged() => LayoutVersion++;
    protected override void OnHierarchyChanged() => LayoutVersion++;

    /// <summary>Marks every cached UI rectangle stale (the window size changed, or something outside the UI moved).</summary>
    public static void Touch() => LayoutVersion++;

    private void Refresh()
    {
        if (_version == LayoutVersion) return;
        var ls = new Vector2(LocalScale.X, LocalScale.Y);
        if (RootSize is { } root)
        {
            _size = root;
            _scale = ls;
            _offset = _size * _pivot * ls;
            _pivotInParent = _offset;
        }
        else if (Parent is RectTransform p)
        {
            var pr = p.LocalRect;
            var a0 = pr.Position + pr.Size * _anchorMin;
            var a1 = pr.Position + pr.Size * _anchorMax;
            _size = a1 - a0 + _sizeDelta;
            var pivotPos = a0 + (a1 - a0) * _pivot + _anchoredPosition;
            _pivotInParent = pivotPos;
            _scale = p._scale * ls;
            _offset = p._offset + p._scale * pivotPos;
        }
        else
        {
            // A UI object with no rect parent lays out against the whole screen.
            var a0 = Screen.Size * _anchorMin;
            var a1 = Screen.Size * _anchorMax;
            _size = a1 - a0 + _sizeDelta;
            _scale = ls;
            _offset = a0 + (a1 - a0) * _pivot + _anchoredPosition;
            _pivotInParent = _offset;
        }
        _version = LayoutVersion;
    }
}
