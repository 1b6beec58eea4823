using System.Numerics;
using System.Text;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Ui;

public enum InputContentType { Standard, Password, IntegerNumber, DecimalNumber, Alphanumeric, Pin }

/// <summary>
/// A text field: typing at the caret, a selection that typing replaces, copy/cut/paste, a length limit,
/// password masking, a placeholder shown while empty, and submit on Return. With <see cref="MultiLine"/>
/// the text wraps at the field's width, Return starts a new line, Up and Down move between lines, and the
/// text scrolls to keep the caret's line in view. It takes every key while selected; Tab moves on.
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
    /// <summary>Several lines that wrap, Return for a new line (the field never submits).</summary>
    public bool MultiLine { get; set; }
    private float _scrollY;
    private float _breakWidth = -1;
    /// <summary>Where each shown line starts in the text (multi-line fields), rebuilt with the layout.</summary>
    private readonly List<int> _lineStarts = new() { 0 };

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
        _caret = _anchor = IndexAtPointer(e.Position / k);
        Refresh();
    }

    private int IndexAtPointer(Vector2 canvasPoint)
    {
        var r = TextComponent!.Rect.CanvasRect;
        if (!MultiLine) return IndexAt(canvasPoint.X - r.X);
        var line = Math.Clamp((int)((canvasPoint.Y - r.Y) / LineHeight), 0, _lineStarts.Count - 1);
        return IndexInLine(line, canvasPoint.X - r.X);
    }

    /// <summary>Dragging across the text selects from where the press was.</summary>
    public void OnDrag(PointerEventData e)
    {
        if (!IsInteractable || TextComponent == null) return;
        var k = Rect.Canvas?.ScaleFactor ?? 1f;
        _caret = IndexAtPointer(e.Position / k);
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
            case UiKey.Left: Move(HasSelection && !e.Shift ? SelectionEdge(-1) : StepSeen(-1), e.Shift); return;
            case UiKey.Right: Move(HasSelection && !e.Shift ? SelectionEdge(1) : StepSeen(1), e.Shift); return;
            case UiKey.Home: Move(MultiLine ? LineStart(LineOf(_caret)) : 0, e.Shift); return;
            case UiKey.End: Move(MultiLine ? LineEnd(LineOf(_caret)) : _text.Length, e.Shift); return;
            case UiKey.Up: Move(MultiLine ? StepLine(-1) : 0, e.Shift); return;
            case UiKey.Down: Move(MultiLine ? StepLine(1) : _text.Length, e.Shift); return;
            case UiKey.Return when MultiLine:
                if (!ReadOnly) Replace("\n");
                return;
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
        s = MultiLine
            ? Filter(s.Replace("\r\n", "\n").Replace('\r', '\n'), SelectionStart)
            : Filter(s.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' '), SelectionStart);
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

    // Caret places of the shown text as drawn, per line of a multi-line field; redone when the text or style changes.
    private readonly Dictionary<(int Start, int End), CaretMap> _maps = new();
    private (string, TextStyle, int) _mapsKey;

    private CaretMap MapOf(int start, int end)
    {
        var t = TextComponent!;
        var shown = DisplayText;
        var key = (shown, t.Style, TextLayout.Version);
        if (key != _mapsKey) { _maps.Clear(); _mapsKey = key; }
        start = Math.Clamp(start, 0, shown.Length);
        end = Math.Clamp(end, start, shown.Length);
        if (!_maps.TryGetValue((start, end), out var map))
            _maps[(start, end)] = map = CaretMap.For(shown[start..end], t.Style);
        return map;
    }

    private CaretMap FullMap => MapOf(0, DisplayText.Length);

    /// <summary>Horizontal offset of a caret index from the text's left edge as drawn, in canvas units.</summary>
    public float CaretX(int index) => TextComponent == null ? 0 : FullMap.XOf(index);

    /// <summary>The caret index nearest to <paramref name="x"/> canvas units from the text's left edge.</summary>
    public int IndexAt(float x) => TextComponent == null ? 0 : FullMap.IndexAt(x);

    /// <summary>The caret one character further left (-1) or right (+1) as the player sees the text.</summary>
    private int StepSeen(int direction)
    {
        if (TextComponent == null) return direction < 0 ? _caret - CharLengthBefore(_caret) : _caret + CharLengthAfter(_caret);
        if (MultiLine)
        {
            var line = LineOf(_caret);
            var start = LineStart(line);
            var to = MapOf(start, LineEnd(line)).Step(_caret - start, direction) + start;
            // At a line's edge the caret goes on to the neighbouring line.
            if (to != _caret) return to;
            return direction < 0 ? _caret - (_caret > 0 ? CharLengthBefore(_caret) : 0) : _caret + (_caret < _text.Length ? CharLengthAfter(_caret) : 0);
        }
        return FullMap.Step(_caret, direction);
    }

    /// <summary>The end of the selection that lies further left (-1) or right (+1) on screen.</summary>
    private int SelectionEdge(int direction)
    {
        if (TextComponent == null || MultiLine) return direction < 0 ? SelectionStart : SelectionEnd;
        var a = CaretX(SelectionStart); var b = CaretX(SelectionEnd);
        return (direction < 0) == (a <= b) ? SelectionStart : SelectionEnd;
    }

    // ---- lines of a multi-line field ----

    private float LineHeight
    {
        get
        {
            var t = TextComponent!;
            return TextLayout.Measurer.Line(t.Font, t.Bold, t.FontSize).LineHeight * t.LineSpacing;
        }
    }

    private float Advance(string s, int i) => FullMap.AdvanceAt(i);

    /// <summary>Breaks the text into lines no wider than <paramref name="width"/>: at new lines, after spaces, or inside a long word.</summary>
    private void BreakLines(float width)
    {
        _breakWidth = width;
        _lineStarts.Clear();
        _lineStarts.Add(0);
        var s = DisplayText;
        float x = 0;
        var lastSpace = -1;
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] == '\n')
            {
                _lineStarts.Add(i + 1);
                x = 0;
                lastSpace = -1;
                continue;
            }
            var a = Advance(s, i);
            // A space may hang past the edge; the word after it starts the next line.
            if (x + a > width && i > _lineStarts[^1] && s[i] != ' ' && !char.IsLowSurrogate(s[i]))
            {
                var start = lastSpace >= _lineStarts[^1] ? lastSpace + 1 : i;
                _lineStarts.Add(start);
                x = 0;
                for (var j = start; j < i; j++) x += Advance(s, j);
                lastSpace = -1;
            }
            if (s[i] == ' ') lastSpace = i;
            x += a;
        }
    }

    private int LineStart(int line) => _lineStarts[line];

    /// <summary>The last caret index of a line: before its new line, or before the wrap.</summary>
    private int LineEnd(int line)
    {
        if (line + 1 >= _lineStarts.Count) return _text.Length;
        var next = _lineStarts[line + 1];
        return next > 0 && _text[next - 1] == '\n' ? next - 1 : next;
    }

    /// <summary>The line a caret index is on; at a wrap the caret belongs to the line the wrap starts.</summary>
    private int LineOf(int index)
    {
        var line = 0;
        while (line + 1 < _lineStarts.Count && _lineStarts[line + 1] <= index) line++;
        return line;
    }

    private float XInLine(int index)
    {
        var line = LineOf(index);
        var start = LineStart(line);
        return MapOf(start, LineEnd(line)).XOf(index - start);
    }

    private int IndexInLine(int line, float x)
    {
        var start = LineStart(line);
        return start + MapOf(start, LineEnd(line)).IndexAt(x);
    }

    /// <summary>The index one line up or down from the caret, as near its horizontal place as the line allows.</summary>
    private int StepLine(int by)
    {
        var line = LineOf(_caret) + by;
        if (line < 0) return 0;
        if (line >= _lineStarts.Count) return _text.Length;
        return IndexInLine(line, XInLine(_caret));
    }

    private void Refresh()
    {
        if (TextComponent != null)
        {
            TextComponent.RichText = false;
            TextComponent.Wrap = false;
            // What a person types keeps its own direction, whatever the interface's.
            TextComponent.Direction = TextDirection.FirstStrong;
            if (MultiLine)
            {
                // The field breaks the lines itself, so the caret and the drawn text agree on every break.
                BreakLines(LineWidth);
                var s = DisplayText;
                var shown = new StringBuilder(s.Length + _lineStarts.Count);
                for (var l = 0; l < _lineStarts.Count; l++)
                {
                    if (l > 0) shown.Append('\n');
                    shown.Append(s, LineStart(l), LineEnd(l) - LineStart(l));
                }
                TextComponent.Value = shown.ToString();
            }
            else TextComponent.Value = DisplayText;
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
        if (MultiLine)
        {
            LayoutLines();
            return;
        }
        var area = TextComponent.Rect.Parent as RectTransform;
        var width = area?.Size.X ?? Rect.Size.X;
        var cx = CaretX(_caret);
        if (cx - _scroll > width - 2) _scroll = cx - width + 2;
        if (cx - _scroll < 0) _scroll = cx;
        var full = FullMap.Width;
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
            var (x0, x1) = FullMap.Extent(SelectionStart, SelectionEnd);
            x0 -= _scroll; x1 -= _scroll;
            SelectionHighlight.Enabled = HasSelection && IsFocused;
            var sr = SelectionHighlight.Rect;
            sr.AnchorMin = sr.AnchorMax = new Vector2(0, 0.5f);
            sr.Pivot = new Vector2(0, 0.5f);
            sr.SizeDelta = new Vector2(Math.Max(0, x1 - x0), Math.Min(lineH, height));
            sr.AnchoredPosition = new Vector2(x0, 0);
        }
    }

    /// <summary>The caret line's index, for tests and for keeping it in view.</summary>
    public int CaretLine => MultiLine ? LineOf(_caret) : 0;

    /// <summary>How far the text is scrolled up, in canvas units.</summary>
    public float ScrollY => _scrollY;

    private float LineWidth => Math.Max(1, ((TextComponent!.Rect.Parent as RectTransform)?.Size.X ?? Rect.Size.X) - 2);

    private void LayoutLines()
    {
        // The field has its real width only once laid out: the lines are broken again for it.
        if (LineWidth != _breakWidth)
        {
            Refresh();
            return;
        }
        var t = TextComponent!;
        var area = t.Rect.Parent as RectTransform;
        var view = area?.Size ?? Rect.Size;
        var lh = LineHeight;
        var line = LineOf(_caret);
        // Scrolled so that the caret's whole line shows; no further than the text goes.
        if (line * lh - _scrollY > view.Y - lh) _scrollY = line * lh - view.Y + lh;
        if (line * lh < _scrollY) _scrollY = line * lh;
        _scrollY = Math.Clamp(_scrollY, 0, Math.Max(0, _lineStarts.Count * lh - view.Y));
        t.Alignment = TextAnchor.UpperLeft;
        var tr = t.Rect;
        tr.AnchorMin = Vector2.Zero;
        tr.AnchorMax = new Vector2(1, 0);
        tr.Pivot = Vector2.Zero;
        tr.SizeDelta = new Vector2(0, Math.Max(view.Y, _lineStarts.Count * lh));
        tr.AnchoredPosition = new Vector2(0, -_scrollY);
        if (Placeholder != null) Placeholder.Alignment = TextAnchor.UpperLeft;
        if (Caret != null)
        {
            var cr = Caret.Rect;
            cr.AnchorMin = cr.AnchorMax = Vector2.Zero;
            cr.Pivot = Vector2.Zero;
            cr.SizeDelta = new Vector2(2, lh);
            cr.AnchoredPosition = new Vector2(XInLine(_caret), line * lh - _scrollY);
        }
        if (SelectionHighlight != null)
        {
            SelectionHighlight.Enabled = HasSelection && IsFocused;
            int l0 = LineOf(SelectionStart), l1 = LineOf(SelectionEnd);
            // One band: exact on a single line, the full width of the lines it spans otherwise.
            var (x0, x1) = l0 == l1
                ? MapOf(LineStart(l0), LineEnd(l0)).Extent(SelectionStart - LineStart(l0), SelectionEnd - LineStart(l0))
                : (0f, view.X);
            var sr = SelectionHighlight.Rect;
            sr.AnchorMin = sr.AnchorMax = Vector2.Zero;
            sr.Pivot = Vector2.Zero;
            sr.SizeDelta = new Vector2(Math.Max(0, x1 - x0), (l1 - l0 + 1) * lh);
            sr.AnchoredPosition = new Vector2(x0, l0 * lh - _scrollY);
        }
    }
}
