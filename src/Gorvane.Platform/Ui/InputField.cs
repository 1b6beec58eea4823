using System.Numerics;
using System.Text;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Ui;

public enum InputContentType { Standard, Password, IntegerNumber, DecimalNumber, Alphanumeric, Pin }

/// <summary>
/// A one-line text field: typing at the caret, a selection that typing replaces, copy/cut/paste,
/// a length limit, password masking, a placeholder shown while empty, and submit on Return.
/// It takes every key while selected; Tab moves on to the next control.
/// </summary>
public class InputField : Selectable, ITextInputHandler, ILayoutSelf, IDragHandler, IPointerClickHandler
{
    public const char MaskChar = '\u2022';
    private string _text = "";
    private int _caret;
    private int _anchor;
    private float _scroll;
    private double _lastEdit;

    public UiEvent<string> OnValueChanged { get; } = new();
    /// <summary>Return pressed.</summary>
    public UiEvent<string> OnSubmit { get; } = new();
    /// <summary>Editing ended: Return, Escape or the field lost the selection.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    public Text? TextComponent { get; set; }
    public Text? Placeholder { get; set; }
    public Image? Caret { get; set; }
    public Image? SelectionHighlight { get; set; }
    /// <summary>Most characters allowed; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public InputContentType ContentType { get; set; }
    public bool ReadOnly { get; set; }

    public string Text
    {
        get => _text;
        set
        {
            var v = Filter(value ?? "");
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == _text) return;
            _text = v;
            _caret = Math.Min(_caret, v.Length);
            _anchor = Math.Min(_anchor, v.Length);
            Refresh();
            OnValueChanged.Invoke(v);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        _text = Filter(value ?? "");
        if (CharacterLimit > 0 && _text.Length > CharacterLimit) _text = _text[..CharacterLimit];
        _caret = _anchor = Math.Min(_caret, _text.Length);
        Refresh();
    }

    public int CaretPosition
    {
        get => _caret;
        set { _caret = _anchor = Math.Clamp(value, 0, _text.Length); Refresh(); }
    }

    public int SelectionStart => Math.Min(_caret, _anchor);
    public int SelectionEnd => Math.Max(_caret, _anchor);
    public bool HasSelection => _caret != _anchor;
    public string SelectedText => _text[SelectionStart..SelectionEnd];
    public bool IsFocused => Engine.EventSystem.Selected == GameObject;

    /// <summary>What the field shows: the text, or bullets for passwords.</summary>
    public string DisplayText => ContentType is InputContentType.Password or InputContentType.Pin ? new string(MaskChar, _text.Length) : _text;

    public void SelectAll() { _anchor = 0; _caret = _text.Length; Refresh(); }

    public void Select(int start, int end)
    {
        _anchor = Math.Clamp(start, 0, _text.Length);
        _caret = Math.Clamp(end, 0, _text.Length);
        Refresh();
    }

    public override void OnSelect()
    {
        base.OnSelect();
        _lastEdit = Time.UnscaledTimeExact;
        Refresh();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        _anchor = _caret;
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable || TextComponent == null) return;
        var k = Rect.Canvas?.ScaleFactor ?? 1f;
        var local = e.Position.X / k - TextComponent.Rect.CanvasRect.X;
        _caret = _anchor = IndexAt(local);
        Refresh();
    }

    /// <summary>Dragging across the text selects from where the press was.</summary>
    public void OnDrag(PointerEventData e)
    {
        if (!IsInteractable || TextComponent == null) return;
        var k = Rect.Canvas?.ScaleFactor ?? 1f;
        _caret = IndexAt(e.Position.X / k - TextComponent.Rect.CanvasRect.X);
        Refresh();
    }

    /// <summary>A double click selects the word under the pointer (everything in a password field).</summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (e.ClickCount < 2 || !IsInteractable) return;
        if (IsMasked) { SelectAll(); return; }
        int start = _caret, end = _caret;
        while (start > 0 && !char.IsWhiteSpace(_text[start - 1])) start--;
        while (end < _text.Length && !char.IsWhiteSpace(_text[end])) end++;
        Select(start, end);
    }

    public void OnTextInput(TextInputEvent e)
    {
        if (!IsInteractable) return;
        _lastEdit = Time.UnscaledTimeExact;
        if (e.Control && e.Key == UiKey.None)
        {
            switch (e.Text.ToLowerInvariant())
            {
                case "a": SelectAll(); break;
                case "c": Copy(); break;
                case "x": Copy(); if (!ReadOnly && !IsMasked) Replace(""); break;
                case "v": if (!ReadOnly) Replace(Engine.EventSystem.Clipboard.Text ?? ""); break;
            }
            return;
        }
        switch (e.Key)
        {
            case UiKey.None:
                if (!ReadOnly && e.Text.Length > 0) Replace(e.Text);
                return;
            case UiKey.Backspace:
                if (ReadOnly) return;
                if (!HasSelection && _caret > 0) _anchor = _caret - CharLengthBefore(_caret);
                Replace("");
                return;
            case UiKey.Delete:
                if (ReadOnly) return;
                if (!HasSelection && _caret < _text.Length) _anchor = _caret + CharLengthAfter(_caret);
                Replace("");
                return;
            case UiKey.Left: Move(HasSelection && !e.Shift ? SelectionStart : _caret - CharLengthBefore(_caret), e.Shift); return;
            case UiKey.Right: Move(HasSelection && !e.Shift ? SelectionEnd : _caret + CharLengthAfter(_caret), e.Shift); return;
            case UiKey.Home: case UiKey.Up: Move(0, e.Shift); return;
            case UiKey.End: case UiKey.Down: Move(_text.Length, e.Shift); return;
            case UiKey.Return:
                OnSubmit.Invoke(_text);
                OnEndEdit.Invoke(_text);
                return;
            case UiKey.Escape:
                Engine.EventSystem.SetSelected(null);
                return;
            case UiKey.Tab:
                var next = NextInReadingOrder(!e.Shift);
                if (next != null && next != this) Engine.EventSystem.SetSelected(next.GameObject);
                return;
        }
    }

    private bool IsMasked => ContentType is InputContentType.Password or InputContentType.Pin;

    private void Copy()
    {
        // Passwords never leave the field.
        if (HasSelection && !IsMasked) Engine.EventSystem.Clipboard.Text = SelectedText;
    }

    private void Move(int to, bool extend)
    {
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _caret;
        Refresh();
    }

    /// <summary>Replaces the selection (or inserts at the caret) with <paramref name="s"/>, keeping to the limit.</summary>
    private void Replace(string s)
    {
        s = Filter(s.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' '), SelectionStart);
        var start = SelectionStart;
        var rest = _text.Length - (SelectionEnd - start);
        if (CharacterLimit > 0)
        {
            var room = Math.Max(0, CharacterLimit - rest);
            if (s.Length > room) s = s[..room];
            if (room > 0 && s.Length > 0 && char.IsHighSurrogate(s[^1])) s = s[..^1];
        }
        var v = _text[..start] + s + _text[SelectionEnd..];
        _caret = _anchor = start + s.Length;
        if (v != _text)
        {
            _text = v;
            Refresh();
            OnValueChanged.Invoke(v);
        }
        else Refresh();
    }

    private string Filter(string s, int at = 0)
    {
        if (ContentType is InputContentType.Standard or InputContentType.Password) return s;
        var sb = new StringBuilder(s.Length);
        foreach (var c in s)
        {
            var ok = ContentType switch
            {
                InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && at + sb.Length == 0),
                InputContentType.DecimalNumber => char.IsAsciiDigit(c) || c == '.' || (c == '-' && at + sb.Length == 0),
                InputContentType.Pin => char.IsAsciiDigit(c),
                InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
                _ => true,
            };
            if (ok) sb.Append(c);
        }
        return sb.ToString();
    }

    private int CharLengthBefore(int i) => i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? 2 : 1;
    private int CharLengthAfter(int i) => i + 1 < _text.Length && char.IsHighSurrogate(_text[i]) && char.IsLowSurrogate(_text[i + 1]) ? 2 : 1;

    /// <summary>Horizontal offset of a caret index from the start of the text, in canvas units.</summary>
    public float CaretX(int index)
    {
        if (TextComponent == null) return 0;
        var t = TextComponent;
        var m = TextLayout.Measurer;
        var shown = DisplayText;
        float x = 0;
        for (var i = 0; i < Math.Min(index, shown.Length); i++)
        {
            if (char.IsLowSurrogate(shown[i])) continue;
            x += m.Advance(char.ConvertToUtf32(shown, i), t.Font, t.Bold, t.FontSize);
        }
        return x;
    }

    /// <summary>The caret index nearest to <paramref name="x"/> canvas units from the start of the text.</summary>
    public int IndexAt(float x)
    {
        var best = 0;
        var bestD = float.MaxValue;
        for (var i = 0; i <= _text.Length; i++)
        {
            if (i > 0 && i < _text.Length && char.IsLowSurrogate(_text[i])) continue;
            var d = Math.Abs(CaretX(i) - x);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    private void Refresh()
    {
        if (TextComponent != null)
        {
            TextComponent.Value = DisplayText;
            TextComponent.RichText = false;
            TextComponent.Wrap = false;
        }
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0;
        LayoutSelf();
    }

    protected override void Start() => Refresh();

    protected override void LateUpdate()
    {
        if (Caret == null) return;
        var focused = IsFocused;
        // The caret blinks half a second on, half off, and shows steadily right after an edit.
        var on = focused && !HasSelection && ((Time.UnscaledTimeExact - _lastEdit) % 1.0) < 0.5;
        Caret.Enabled = on;
    }

    /// <summary>Keeps the caret in view and places the caret and selection graphics.</summary>
    public void LayoutSelf()
    {
        if (TextComponent == null) return;
        var area = TextComponent.Rect.Parent as RectTransform;
        var width = area?.Size.X ?? Rect.Size.X;
        var cx = CaretX(_caret);
        if (cx - _scroll > width - 2) _scroll = cx - width + 2;
        if (cx - _scroll < 0) _scroll = cx;
        var full = CaretX(_text.Length);
        if (full - _scroll < width - 2) _scroll = Math.Max(0, full - width + 2);
        var tr = TextComponent.Rect;
        tr.AnchorMin = new Vector2(0, 0);
        tr.AnchorMax = new Vector2(0, 1);
        tr.Pivot = new Vector2(0, 0.5f);
        tr.SizeDelta = new Vector2(Math.Max(width, full + 4), 0);
        tr.AnchoredPosition = new Vector2(-_scroll, 0);
        var height = tr.Size.Y;
        var lineH = TextComponent.FontSize * 1.25f;
        if (Caret != null)
        {
            var cr = Caret.Rect;
            cr.AnchorMin = cr.AnchorMax = new Vector2(0, 0.5f);
            cr.Pivot = new Vector2(0, 0.5f);
            cr.SizeDelta = new Vector2(2, Math.Min(lineH, height));
            cr.AnchoredPosition = new Vector2(cx - _scroll, 0);
        }
        if (SelectionHighlight != null)
        {
            var x0 = CaretX(SelectionStart) - _scroll; var x1 = CaretX(SelectionEnd) - _scroll;
            SelectionHighlight.Enabled = HasSelection && IsFocused;
            var sr = SelectionHighlight.Rect;
            sr.AnchorMin = sr.AnchorMax = new Vector2(0, 0.5f);
            sr.Pivot = new Vector2(0, 0.5f);
            sr.SizeDelta = new Vector2(Math.Max(0, x1 - x0), Math.Min(lineH, height));
            sr.AnchoredPosition = new Vector2(x0, 0);
        }
    }
}
