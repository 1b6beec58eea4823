/*
 * Builds ready-made UI controls as trees of objects in code, styled from one set of colours and
 * sizes. The theme-taking builders that have an optional theme fall back to the standard one when
 * given none. Composite controls are assembled from plain panels and labels; the control component
 * then goes on the root object and receives references to its parts, since it does not look them
 * up by name. Starting values are applied once those references are set. Scroll views also get an
 * indicator component, which recomputes its thumb from the scroll state at each layout call.
 */
using System.Numerics;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Ui;

/// <summary>Colours and sizes the ready-made widgets use; the game passes its own, built from its theme.</summary>
public sealed record UiTheme
{
    /// <summary>The engine layer's neutral look, for widgets built without a theme (tests, tools).</summary>
    public static UiTheme Standard { get; } = new();

    public Color Panel { get; init; } = Color.Hex("#243244");
    public Color PanelDark { get; init; } = Color.Hex("#18222F");
    public Color Button { get; init; } = Color.Hex("#33475E");
    public Color Accent { get; init; } = Color.Hex("#E8A33A");
    public Color AccentText { get; init; } = Color.Hex("#2A1A08");
    public Color Text { get; init; } = Color.Hex("#EEF2F6");
    public Color MutedText { get; init; } = Color.Hex("#8FA1B5");
    public Color Field { get; init; } = Color.Hex("#0F1721");
    public Color Outline { get; init; } = Color.Hex("#4A6380");
    /// <summary>
    /// The same red, green and blue as the default Accent (#E8A33A is about 0.91, 0.64, 0.23) at
    /// 45% alpha. It is not derived from Accent, so a theme that changes Accent must set this as
    /// well.
    /// </summary>
    public Color Selection { get; init; } = new(0.91f, 0.64f, 0.23f, 0.45f);
    public float FontSize { get; init; } = 22;
    public float Corner { get; init; } = 8;

    /// <summary>
    /// Buttons, toggles, sliders and combo boxes take this set as it is; the input field replaces
    /// two of its states.
    /// </summary>
    public ColorBlock ButtonColors { get; init; } = new(
        Color.White, new Color(1.18f, 1.18f, 1.18f), new Color(0.75f, 0.75f, 0.75f),
        new Color(1.1f, 1.1f, 1.1f), new Color(0.55f, 0.55f, 0.55f, 0.6f));
}

/// <summary>Builds the standard widgets from their parts, ready to place with their rect transform.</summary>
public static class Widgets
{
    /// <summary>
    /// Takes no theme: a call that leaves out size or colour gets 22 and the standard theme's text
    /// colour, so the themed builders pass both.
    /// </summary>
    public static Text Label(Transform parent, string name, string text, float size = 22, TextAnchor align = TextAnchor.MiddleLeft, Color? color = null)
    {
        var go = GameObject.CreateUi(name, parent);
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Alignment = align;
        t.Color = color ?? UiTheme.Standard.Text;
        // One line of text with room to spare: size 22 gives a height of 33. A caller that
        // stretches the label replaces this size.
        go.RectTransform!.SizeDelta = new Vector2(200, size * 1.5f);
        return t;
    }

    /// <summary>
    /// The object made here often becomes the root of a larger control: callers add their component
    /// to the returned image's GameObject.
    /// </summary>
    public static Image Panel(Transform parent, string name, Color color, float corner = 0)
    {
        var go = GameObject.CreateUi(name, parent);
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = corner;
        return img;
    }

    public static Button Button(Transform parent, string name, string label, UiTheme? theme = null, bool accent = false)
    {
        var th = theme ?? UiTheme.Standard;
        // Accent switches the fill here and the text colour below together, so the label keeps the
        // colour meant for its background.
        var img = Panel(parent, name, accent ? th.Accent : th.Button, th.Corner);
        img.Rect.SizeDelta = new Vector2(200, 48);
        var b = img.GameObject.AddComponent<Button>();
        b.Colors = th.ButtonColors;
        var t = Label(img.Transform, "Label", label, th.FontSize, TextAnchor.MiddleCenter, accent ? th.AccentText : th.Text);
        t.Rect.Stretch();
        t.Bold = true;
        return b;
    }

    public static Toggle Toggle(Transform parent, string name, string label, bool on = false, UiTheme? theme = null)
    {
        var th = theme ?? UiTheme.Standard;
        var go = GameObject.CreateUi(name, parent);
        go.RectTransform!.SizeDelta = new Vector2(220, 36);
        // An invisible image over the whole 220 by 36 area lets the pointer hit the toggle beside
        // the small box too.
        var hit = go.AddComponent<Image>();
        hit.Color = Color.Clear;
        var box = Panel(go.Transform, "Box", th.Field, 6);
        box.Rect.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(30, 30), new Vector2(0, 0.5f));
        box.OutlineWidth = 2;
        box.OutlineColor = th.Outline;
        var check = Panel(box.Transform, "Checkmark", th.Accent, 4);
        check.Rect.Stretch(6);
        // The mark lies over the box, so it is kept out of pointer hits.
        check.RaycastTarget = false;
        var t = Label(go.Transform, "Label", label, th.FontSize, TextAnchor.MiddleLeft, th.Text);
        t.Rect.Stretch();
        // The box takes the first 30 units, so the label starts 12 units to its right.
        t.Rect.OffsetMin = new Vector2(42, 0);
        var toggle = go.AddComponent<Toggle>();
        toggle.Colors = th.ButtonColors;
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        // Must follow the Graphic assignment. Even when on is false and the state does not change,
        // the setter refreshes the check mark, which hides it. No change event is raised.
        toggle.SetIsOnWithoutNotify(on);
        return toggle;
    }

    public static Slider Slider(Transform parent, string name, float min, float max, float value, bool wholeNumbers = false, UiTheme? theme = null)
    {
        var th = theme ?? UiTheme.Standard;
        var go = GameObject.CreateUi(name, parent);
        go.RectTransform!.SizeDelta = new Vector2(260, 32);
        var hit = go.AddComponent<Image>();
        hit.Color = Color.Clear;
        var track = Panel(go.Transform, "Background", th.Field, 6);
        // Anchored to both sides at mid-height, so the track follows the slider's width while
        // SizeDelta keeps it 12 high.
        track.Rect.AnchorMin = new Vector2(0, 0.5f);
        track.Rect.AnchorMax = new Vector2(1, 0.5f);
        track.Rect.SizeDelta = new Vector2(0, 12);
        track.RaycastTarget = false;
        var fillArea = GameObject.CreateUi("Fill Area", track.Transform);
        fillArea.RectTransform!.Stretch();
        var fill = Panel(fillArea.Transform, "Fill", th.Accent, 6);
        fill.RaycastTarget = false;
        var handleArea = GameObject.CreateUi("Handle Area", go.Transform);
        handleArea.RectTransform!.Stretch();
        handleArea.RectTransform.OffsetMin = new Vector2(0, 0);
        var handle = Panel(handleArea.Transform, "Handle", Color.Hex("#F6F1E6"), 13);
        handle.Rect.SizeDelta = new Vector2(26, 0);
        handle.OutlineWidth = 2;
        handle.OutlineColor = th.Accent;
        var s = go.AddComponent<Slider>();
        s.Colors = th.ButtonColors;
        s.TargetGraphic = handle;
        s.FillRect = fill.Rect;
        s.HandleRect = handle.Rect;
        s.TrackRect = track.Rect;
        // Rounding and limits go in before the value, so the starting value meets the slider's own
        // range and not the default one.
        s.WholeNumbers = wholeNumbers;
        s.MinValue = min;
        s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        // Lays the slider out at once, now that the part references, range and value are all set.
        s.LayoutSelf();
        return s;
    }

    /// <summary>A text field; a <paramref name="multiLine"/> one wraps its text from the top left and scrolls with the caret.</summary>
    public static InputField InputField(Transform parent, string name, string placeholder, UiTheme? theme = null, bool multiLine = false)
    {
        var th = theme ?? UiTheme.Standard;
        var bg = Panel(parent, name, th.Field, th.Corner);
        bg.Rect.SizeDelta = new Vector2(300, 44);
        bg.OutlineWidth = 2;
        bg.OutlineColor = th.Outline;
        var area = GameObject.CreateUi("Text Area", bg.Transform);
        area.RectTransform!.Stretch();
        // Insets of 12 at the sides and 4 above and below leave 276 by 36 of the default 300 by 44
        // for text.
        area.RectTransform.OffsetMin = new Vector2(12, 4);
        area.RectTransform.OffsetMax = new Vector2(-12, -4);
        area.AddComponent<Mask>().ShowMaskGraphic = false;
        // Sibling order matters: the selection is made before the texts so that it draws behind
        // them, and the caret last so that it draws on top.
        var selection = Panel(area.Transform, "Selection", th.Selection);
        selection.RaycastTarget = false;
        var ph = Label(area.Transform, "Placeholder", placeholder, th.FontSize, TextAnchor.MiddleLeft, th.MutedText);
        ph.Rect.Stretch();
        ph.Wrap = false;
        var text = Label(area.Transform, "Text", "", th.FontSize, TextAnchor.MiddleLeft, th.Text);
        text.Rect.Stretch();
        var caret = Panel(area.Transform, "Caret", th.Accent);
        caret.RaycastTarget = false;
        var f = bg.GameObject.AddComponent<InputField>();
        // The copy leaves the theme's own set unchanged. White while pressed keeps the field from
        // darkening when it is clicked.
        f.Colors = th.ButtonColors with { Highlighted = new Color(1.1f, 1.1f, 1.1f), Pressed = Color.White };
        f.TextComponent = text;
        f.Placeholder = ph;
        f.Caret = caret;
        f.SelectionHighlight = selection;
        f.MultiLine = multiLine;
        // Placeholder and text change together, so typing starts where the hint stood.
        if (multiLine) ph.Alignment = text.Alignment = TextAnchor.UpperLeft;
        caret.Enabled = false;
        selection.Enabled = false;
        return f;
    }

    /// <summary>A scroll view: a clipping viewport with a content object inside (add children to <see cref="ScrollRect.Content"/>).</summary>
    public static ScrollRect ScrollView(Transform parent, string name, UiTheme? theme = null)
    {
        var th = theme ?? UiTheme.Standard;
        var bg = Panel(parent, name, th.PanelDark, th.Corner);
        bg.Rect.SizeDelta = new Vector2(320, 240);
        // With these insets the default 320 by 240 leaves a viewport of 300 by 228.
        return AttachScrollView(bg.GameObject, th, new Padding(6, 6, 6, 6));
    }

    /// <summary>Turns an object into a scroll view with a viewport, a content object and a thin scroll indicator.</summary>
    public static ScrollRect AttachScrollView(GameObject go, UiTheme theme, Padding inset)
    {
        var viewport = GameObject.CreateUi("Viewport", go.Transform);
        var vr = viewport.RectTransform!;
        vr.Stretch();
        vr.OffsetMin = new Vector2(inset.Left, inset.Top);
        // The extra 8 on the right keeps the content clear of the scroll bar.
        vr.OffsetMax = new Vector2(-inset.Right - 8, -inset.Bottom);
        var vimg = viewport.AddComponent<Image>();
        vimg.Color = Color.Clear;
        viewport.AddComponent<Mask>().ShowMaskGraphic = false;
        var content = GameObject.CreateUi("Content", viewport.Transform);
        var sr = go.AddComponent<ScrollRect>();
        sr.Viewport = vr;
        sr.Content = content.RectTransform!;
        content.RectTransform!.SizeDelta = new Vector2(0, 0);
        // A child of the outer object and not of the viewport, so the bar neither scrolls nor is
        // clipped with the content.
        var bar = Panel(go.Transform, "Scrollbar", theme.Outline.WithAlpha(0.35f), 3);
        bar.RaycastTarget = false;
        bar.Rect.AnchorMin = new Vector2(1, 0);
        bar.Rect.AnchorMax = new Vector2(1, 1);
        bar.Rect.Pivot = new Vector2(1, 0.5f);
        // Shortened by the top inset at both ends. With insets of 6 the bar covers 3 to 9 units
        // from the right edge, and the viewport ends at 14.
        bar.Rect.SizeDelta = new Vector2(6, -2 * inset.Top);
        bar.Rect.AnchoredPosition = new Vector2(-inset.Right / 2, 0);
        var thumb = Panel(bar.Transform, "Thumb", theme.Accent.WithAlpha(0.8f), 3);
        thumb.RaycastTarget = false;
        // Has to sit on the same object as the ScrollRect, because the indicator finds it with
        // GetComponent.
        var ind = go.AddComponent<ScrollIndicator>();
        ind.Bar = bar;
        ind.Thumb = thumb.Rect;
        return sr;
    }

    public static ComboBox ComboBox(Transform parent, string name, IEnumerable<string> options, UiTheme? theme = null)
    {
        var th = theme ?? UiTheme.Standard;
        var bg = Panel(parent, name, th.Button, th.Corner);
        bg.Rect.SizeDelta = new Vector2(260, 44);
        var caption = Label(bg.Transform, "Caption", "", th.FontSize, TextAnchor.MiddleLeft, th.Text);
        caption.Rect.Stretch();
        caption.Rect.OffsetMin = new Vector2(14, 0);
        // The arrow covers 8 to 36 units from the right edge, so stopping at 40 leaves a gap of 4.
        caption.Rect.OffsetMax = new Vector2(-40, 0);
        caption.Wrap = false;
        var arrow = Label(bg.Transform, "Arrow", "\u25BE", th.FontSize + 4, TextAnchor.MiddleCenter, th.Accent);
        arrow.Rect.Place(new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(28, 40), new Vector2(1, 0.5f));
        var c = bg.GameObject.AddComponent<ComboBox>();
        c.Colors = th.ButtonColors;
        c.Caption = caption;
        c.Theme = th;
        // Comes after Caption and Theme, so both are in place when the options arrive.
        c.SetOptions(options);
        return c;
    }

    public static TabBar TabBar(Transform parent, string name, UiTheme? theme = null)
    {
        var go = GameObject.CreateUi(name, parent);
        go.RectTransform!.SizeDelta = new Vector2(420, 44);
        var t = go.AddComponent<TabBar>();
        // The bar starts without tabs; the theme is handed over for the ones added later.
        t.Theme = theme ?? UiTheme.Standard;
        return t;
    }
}

/// <summary>Sizes and places a scroll view's thumb to show how much of the content is in view.</summary>
public class ScrollIndicator : Behaviour, ILayoutSelf
{
    public Image? Bar { get; set; }
    public RectTransform? Thumb { get; set; }

    /// <summary>
    /// Reads sizes and scroll position afresh on each call and keeps no state of its own. If the
    /// scroll view, its content or either part is missing, it changes nothing.
    /// </summary>
    public void LayoutSelf()
    {
        var sr = GetComponent<ScrollRect>();
        if (sr?.Content == null || Bar == null || Thumb == null) return;
        var view = (sr.Viewport ?? sr.Rect).Size.Y;
        var content = sr.Content.Size.Y;
        // Half a unit of slack keeps the bar from appearing when content and view differ only by
        // rounding.
        var show = content > view + 0.5f;
        // Disabling the bar's image does not hide its child, so the thumb is switched off
        // separately.
        Bar.Enabled = show;
        Thumb.GameObject.SetActive(show);
        if (!show) return;
        // The visible share of the content: 228 of 912 gives 0.25. Very long content stops at 0.08
        // so the thumb stays visible; 228 of 5700 would be 0.04.
        var frac = Math.Clamp(view / content, 0.08f, 1f);
        // Only the track left over by the thumb is used for travel. With a share of 0.25, position
        // 0.5 puts the thumb from 0.375 to 0.625, and position 1 ends it exactly at 1.
        var pos = sr.VerticalNormalizedPosition * (1 - frac);
        Thumb.AnchorMin = new Vector2(0, pos);
        Thumb.AnchorMax = new Vector2(1, pos + frac);
        // With zero size and offset the anchors alone decide the thumb's rectangle, so it scales
        // with the bar.
        Thumb.SizeDelta = Vector2.Zero;
        Thumb.AnchoredPosition = Vector2.Zero;
    }
}
