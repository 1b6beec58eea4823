/*
 * Keeps one number inside a range and turns presses, drags and left/right moves into changes of
 * it. Pointer input becomes a 0 to 1 fraction of the track, then a value; every change ends in
 * Set, which clamps, stores, repositions the fill and handle, and only then raises the event.
 */
using System.Numerics;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Ui;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along
/// the slider, or with left/right navigation. <see cref="FillRect"/> stretches to the value and
/// <see cref="HandleRect"/> sits on it.
/// </summary>
public class Slider : Selectable, IDragHandler, IBeginDragHandler, IMoveHandler, ILayoutSelf
{
    private float _value;
    private float _min;
    private float _max = 1;

    public UiEvent<float> OnValueChanged { get; } = new();
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public bool WholeNumbers { get; set; }
    /// <summary>Area the pointer maps onto; defaults to the slider's own rectangle.</summary>
    public RectTransform? TrackRect { get; set; }

    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float NormalizedValue
    {
        // An empty range would divide zero by zero, so it reads as 0. With a range of 10 to 20, a
        // value of 15 gives 0.5.
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0, 1);
    }

    private void Set(float v, bool notify)
    {
        // The ends may be given in either order; Math.Clamp throws when its lower bound exceeds
        // the upper.
        var lo = Math.Min(_min, _max); var hi = Math.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        // An unchanged value stops here, so repeated drag events at one spot raise no event.
        if (v == _value) return;
        _value = v;
        LayoutSelf();
        if (notify) OnValueChanged.Invoke(v);
    }

    /// <summary>An on/off switch: a press anywhere on it flips between the ends; dragging does nothing.</summary>
    public bool Toggles { get; set; }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable) return;
        // Any value other than the maximum, even one in between, flips to the maximum.
        if (Toggles) Value = _value == _max ? _min : _max;
        else FromPointer(e);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e) { if (IsInteractable && !Toggles) FromPointer(e); }

    private void FromPointer(PointerEventData e)
    {
        var track = TrackRect ?? Rect;
        var k = track.Canvas?.ScaleFactor ?? 1f;
        var r = track.CanvasRect;
        if (r.Width <= 0) return;
        // Dividing by the scale brings the pointer into canvas units: x 300 at scale 2, on a track
        // starting at 50 and 200 wide, gives 0.5.
        NormalizedValue = (e.Position.X / k - r.X) / r.Width;
    }

    public bool OnMove(MoveDirection d)
    {
        if (!IsInteractable || d is MoveDirection.Up or MoveDirection.Down) return false;
        var step = WholeNumbers ? 1f : (_max - _min) / 10f;
        Value += d == MoveDirection.Right ? step : -step;
        // Reports the move as handled even when clamping left the value at its end.
        return true;
    }

    public void LayoutSelf()
    {
        var t = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = new Vector2(t, 1);
            FillRect.SizeDelta = Vector2.Zero;
            FillRect.AnchoredPosition = Vector2.Zero;
        }
        if (HandleRect != null)
        {
            // Both anchors share one x, and SizeDelta is left alone, so the handle keeps its own
            // width.
            HandleRect.AnchorMin = new Vector2(t, 0);
            HandleRect.AnchorMax = new Vector2(t, 1);
            HandleRect.AnchoredPosition = Vector2.Zero;
        }
    }
}
