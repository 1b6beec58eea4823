using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.offline;

/// <summary>A slider with its caption and its value label on one row.</summary>
public sealed record SliderRow(GameObject row, Slider slider, Text caption, Text value);

/// <summary>A two-position switch (a slider from 0 to 1) with its caption.</summary>
public sealed record SwitchRow(GameObject row, Slider slider, Text caption);

/// <summary>A drop-down list with its caption.</summary>
public sealed record ComboRow(GameObject row, ComboBox combo, Text caption);

/// <summary>
/// The pieces the offline screens are composed of, made with the engine layer's widgets in the look
/// of the game's popups (navy cards, gold titles, orange buttons). Every screen of this folder builds
/// from here, so a change of look is a change in one place.
/// </summary>
public static class SetupWidgets
{
    public static readonly UiTheme theme = UiTheme.Default with
    {
        Panel = PopupSetup.CardColor,
        PanelDark = Color.Hex("#101A2B"),
        Button = PopupSetup.CardInnerColor,
        Accent = PopupSetup.ButtonColor,
        Field = Color.Hex("#0E1626"),
        Outline = Color.Hex("#3C5280"),
        FontSize = 22,
        Corner = 12,
    };

    public const float ROW_HEIGHT = 48;

    public static GameObject ui(string name, Transform parent) => GameObject.CreateUi(name, parent);

    /// <summary>The screen's canvas: a fixed height of 720 units, so wide windows get more room at the sides.</summary>
    public static Canvas canvas(string name)
    {
        var c = Canvas.Create(name, 10);
        c.MatchWidthOrHeight = 1f;
        var bg = ui("Background", c.Transform);
        bg.RectTransform!.Stretch();
        bg.AddComponent<Image>().Color = theme.PanelDark;
        var glow = ui("Glow", c.Transform);
        glow.RectTransform!.Stretch();
        var g = glow.AddComponent<Image>();
        g.Color = Color.Hex("#1C2C4C").WithAlpha(0.55f);
        g.CornerRadius = 0;
        g.RaycastTarget = false;
        return c;
    }

    /// <summary>The frame of a set-up screen: title bar with the back button, a body of side-by-side cards, a bottom row of buttons.</summary>
    public static (Button back, Text title, GameObject body, GameObject bottom) frame(Transform root, string titleText)
    {
        var top = ui("TopBar", root);
        top.RectTransform!.AnchorMin = new Vector2(0, 0);
        top.RectTransform.AnchorMax = new Vector2(1, 0);
        top.RectTransform.Pivot = new Vector2(0.5f, 0);
        top.RectTransform.SizeDelta = new Vector2(0, 88);
        var back = button(top.Transform, "BackButton", "\u2190  " + Texts.inst.get("BACK"), width: 170, height: 54);
        back.Rect.Place(new Vector2(0, 0.5f), new Vector2(28, 6), new Vector2(170, 54), new Vector2(0, 0.5f));
        var heading = title(top.Transform, "TitleText", titleText, 42);
        heading.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(560, 60));

        var body = ui("Body", root);
        body.RectTransform!.Stretch();
        body.RectTransform.OffsetMin = new Vector2(28, 96);
        body.RectTransform.OffsetMax = new Vector2(-28, -104);
        row(body, 22, TextAnchor.UpperCenter).ExpandChildWidth = true;

        var bottom = ui("BottomBar", root);
        bottom.RectTransform!.AnchorMin = new Vector2(0, 1);
        bottom.RectTransform.AnchorMax = new Vector2(1, 1);
        bottom.RectTransform.Pivot = new Vector2(0.5f, 1);
        bottom.RectTransform.SizeDelta = new Vector2(-56, 64);
        bottom.RectTransform.AnchoredPosition = new Vector2(0, -22);
        row(bottom, 14).ExpandChildHeight = false;
        return (back, heading, body, bottom);
    }

    /// <summary>A card of the body: a column of rows.</summary>
    public static Image bodyCard(string name, Transform body)
    {
        var c = card(name, body);
        column(c.GameObject, 8, new Padding(24, 18, 24, 18));
        flexible(c.GameObject);
        return c;
    }

    /// <summary>Space that pushes the buttons after it to the end of the row.</summary>
    public static void gap(Transform row)
    {
        var g = ui("Gap", row);
        flexible(g, 10);
    }

    /// <summary>A hidden full-screen host of a menu.</summary>
    public static GameObject menuHost(string name, Transform root)
    {
        var go = ui(name, root);
        go.RectTransform!.Stretch();
        go.SetActive(false);
        return go;
    }

    /// <summary>Makes an object the growing content of a vertical scroll view: full width, as tall as its rows.</summary>
    public static VerticalLayoutGroup scrollContent(GameObject content, float spacing, Padding padding)
    {
        var rt = content.RectTransform!;
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = Vector2.Zero;
        var v = column(content, spacing, padding);
        content.AddComponent<ContentSizeFitter>();
        return v;
    }

    /// <summary>A rounded card with the popups' gold outline.</summary>
    public static Image card(string name, Transform parent, bool outline = true)
    {
        var img = Widgets.Panel(parent, name, PopupSetup.CardColor, 22);
        if (outline)
        {
            img.OutlineWidth = 2;
            img.OutlineColor = PopupSetup.GoldColor.WithAlpha(0.8f);
        }
        return img;
    }

    public static Text label(Transform parent, string name, string text, float size = 22, TextAnchor align = TextAnchor.MiddleLeft, bool gold = false)
    {
        var t = Widgets.Label(parent, name, text, size, align, gold ? PopupSetup.GoldColor : theme.Text);
        t.BestFit = true;
        t.MinSize = 14;
        t.MaxSize = size;
        t.Shadow = true;
        return t;
    }

    public static Text title(Transform parent, string name, string text, float size = 40)
    {
        var t = label(parent, name, text, size, TextAnchor.MiddleCenter, gold: true);
        t.Bold = true;
        return t;
    }

    /// <summary>A button of the bottom rows; <paramref name="accent"/> for the one that goes on.</summary>
    public static Button button(Transform parent, string name, string text, bool accent = false, float width = 200, float height = 58)
    {
        var b = Widgets.Button(parent, name, text, theme, accent);
        var img = b.GetComponent<Image>()!;
        img.CornerRadius = height / 2;
        img.OutlineWidth = 2;
        img.OutlineColor = accent ? Color.Hex("#FFDB8C") : theme.Outline;
        b.Rect.SizeDelta = new Vector2(width, height);
        var t = b.GetComponentInChildren<Text>()!;
        t.Color = theme.Text;
        t.Shadow = true;
        t.BestFit = true;
        t.MinSize = 14;
        t.MaxSize = 24;
        t.Rect.Stretch(10);
        fixedSize(b.GameObject, width, height);
        // Pressed buttons give a little; ones that cannot be pressed grey their label.
        b.GameObject.AddComponent<EventTrigger>();
        b.GameObject.AddComponent<ButtonPressTextDown>();
        return b;
    }

    public static LayoutElement fixedSize(GameObject go, float width, float height)
    {
        var le = go.GetOrAddComponent<LayoutElement>();
        if (width >= 0) le.PreferredWidth = width;
        if (height >= 0)
        {
            le.PreferredHeight = height;
            le.MinHeight = height;
        }
        return le;
    }

    public static LayoutElement flexible(GameObject go, float height = -1)
    {
        var le = fixedSize(go, -1, height);
        le.FlexibleWidth = 1;
        return le;
    }

    /// <summary>Children one under another, each as wide as the column.</summary>
    public static VerticalLayoutGroup column(GameObject go, float spacing = 10, Padding? padding = null)
    {
        var v = go.AddComponent<VerticalLayoutGroup>();
        v.Spacing = spacing;
        v.Padding = padding ?? new Padding(0, 0, 0, 0);
        v.ControlChildWidth = true;
        v.ExpandChildWidth = true;
        v.ControlChildHeight = true;
        v.ChildAlignment = TextAnchor.UpperCenter;
        return v;
    }

    /// <summary>Children side by side, each keeping its preferred width unless it is flexible.</summary>
    public static HorizontalLayoutGroup row(GameObject go, float spacing = 12, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var h = go.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = spacing;
        h.ControlChildWidth = true;
        h.ControlChildHeight = true;
        h.ExpandChildHeight = true;
        h.ChildAlignment = align;
        return h;
    }

    private static GameObject lineRow(Transform parent, string name)
    {
        var r = ui(name, parent);
        row(r, 12);
        fixedSize(r, -1, ROW_HEIGHT);
        return r;
    }

    private static Text rowCaption(Transform parent, string text, float width)
    {
        var t = label(parent, "CaptionText", text, 22);
        fixedSize(t.GameObject, width, ROW_HEIGHT);
        return t;
    }

    /// <summary>Caption, slider and value label on one row; the slider object carries <paramref name="name"/>.</summary>
    public static SliderRow slider(Transform parent, string name, string caption, float min, float max, float value, float captionWidth = 118)
    {
        var r = lineRow(parent, name + "Row");
        var cap = rowCaption(r.Transform, caption, captionWidth);
        var s = Widgets.Slider(r.Transform, name, min, max, value, true, theme);
        flexible(s.GameObject, ROW_HEIGHT);
        var track = s.TrackRect!.GetComponent<Image>()!;
        track.Rect.SizeDelta = new Vector2(0, 14);
        track.Color = theme.Field;
        track.OutlineWidth = 1;
        track.OutlineColor = theme.Outline;
        var handle = s.HandleRect!.GetComponent<Image>()!;
        handle.Rect.SizeDelta = new Vector2(30, -14);
        handle.CornerRadius = 15;
        var val = label(r.Transform, "ValueText", "", 24, TextAnchor.MiddleRight, gold: true);
        val.Bold = true;
        fixedSize(val.GameObject, 104, ROW_HEIGHT);
        return new SliderRow(r, s, cap, val);
    }

    /// <summary>A rule switch: caption, then a short track from NO (0) to YES (1) that snaps to its ends.</summary>
    public static SwitchRow @switch(Transform parent, string name, string caption)
    {
        var r = lineRow(parent, name + "Row");
        var cap = label(r.Transform, "CaptionText", caption, 21);
        flexible(cap.GameObject, ROW_HEIGHT);
        var s = Widgets.Slider(r.Transform, name, 0, 1, 0, true, theme);
        fixedSize(s.GameObject, 104, ROW_HEIGHT);
        var track = s.TrackRect!.GetComponent<Image>()!;
        track.Rect.SizeDelta = new Vector2(0, 34);
        track.CornerRadius = 17;
        track.Color = theme.Field;
        track.OutlineWidth = 1;
        track.OutlineColor = theme.Outline;
        var fill = s.FillRect!.GetComponent<Image>()!;
        fill.CornerRadius = 17;
        fill.Color = Color.Hex("#27AE60");
        var handle = s.HandleRect!.GetComponent<Image>()!;
        handle.Rect.SizeDelta = new Vector2(34, -10);
        handle.CornerRadius = 17;
        handle.OutlineColor = Color.Hex("#27AE60");
        var yes = label(track.Transform, "YesText", Texts.inst.get("Yes").ToUpperInvariant(), 15, TextAnchor.MiddleLeft);
        yes.Rect.Stretch();
        yes.Rect.OffsetMin = new Vector2(10, 0);
        yes.Bold = true;
        var no = label(track.Transform, "NoText", Texts.inst.get("No").ToUpperInvariant(), 15, TextAnchor.MiddleRight);
        no.Rect.Stretch();
        no.Rect.OffsetMax = new Vector2(-10, 0);
        no.Color = theme.MutedText;
        no.Bold = true;
        var flip = s.GameObject.AddComponent<SwitchFlip>();
        flip.slider = s;
        flip.yes = yes;
        flip.no = no;
        flip.refresh();
        s.OnValueChanged.AddListener(_ => flip.refresh());
        return new SwitchRow(r, s, cap);
    }

    /// <summary>Caption and a drop-down list on one row.</summary>
    public static ComboRow combo(Transform parent, string name, string caption, float captionWidth = 170)
    {
        var r = lineRow(parent, name + "Row");
        var cap = rowCaption(r.Transform, caption, captionWidth);
        var c = Widgets.ComboBox(r.Transform, name, Array.Empty<string>(), theme);
        flexible(c.GameObject, ROW_HEIGHT);
        var bg = c.GetComponent<Image>()!;
        bg.OutlineWidth = 1;
        bg.OutlineColor = theme.Outline;
        return new ComboRow(r, c, cap);
    }

    /// <summary>A name field with the screen's look.</summary>
    public static InputField nameField(Transform parent, string name, string placeholder)
    {
        var f = Widgets.InputField(parent, name, placeholder, theme);
        f.CharacterLimit = 20;
        fixedSize(f.GameObject, -1, ROW_HEIGHT);
        return f;
    }

    /// <summary>The cover a start or resume shows while the board loads; it is also the guard against a second start.</summary>
    public static GameObject loadingImage(Transform parent)
    {
        var loading = ui("LoadingImage", parent);
        loading.RectTransform!.Stretch();
        loading.AddComponent<Image>().Color = new Color(0.02f, 0.03f, 0.08f, 0.9f);
        var wait = label(loading.Transform, "Text", Texts.inst.get("Loading..."), 40, TextAnchor.MiddleCenter, gold: true);
        wait.Rect.Stretch();
        loading.SetActive(false);
        return loading;
    }

    /// <summary>The scene's popups, drawn over everything, named as the screens look them up.</summary>
    public static void popups()
    {
        var popups = PopupSetup.build(100);
        popups.GameObject.Name = "PopupManager";
        new GameObject("EventSystem");
    }
}

/// <summary>Shows YES or NO on a switch's track as its value says.</summary>
public class SwitchFlip : Behaviour
{
    public Slider? slider;
    public Text? yes;
    public Text? no;

    public void refresh()
    {
        if (slider == null) return;
        var on = slider.Value == 1f;
        yes?.GameObject.SetActive(on);
        no?.GameObject.SetActive(!on);
    }
}
