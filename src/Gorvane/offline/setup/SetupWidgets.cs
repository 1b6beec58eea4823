using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.offline;

/// <summary>A slider with its caption and its value label on one row.</summary>
public sealed record SliderRow(GameObject row, Slider slider, Text caption, Text value);

/// <summary>A two-position switch (a slider from 0 to 1) with its caption.</summary>
public sealed record SwitchRow(GameObject row, Slider slider, Text caption);

/// <summary>A drop-down list with its caption.</summary>
public sealed record ComboRow(GameObject row, ComboBox combo, Text caption);

/// <summary>
/// The rows and frame the offline screens are composed of, made from the game's widget factory: a
/// caption with a slider and its value, a rule switch, a caption with a drop-down list, and the frame of
/// title bar, cards and bottom row.
/// </summary>
public static class SetupWidgets
{
    public const float ROW_HEIGHT = 48;
    public const float CAPTION_WIDTH = 118;

    private static GameTheme theme => GameUi.Theme;

    /// <summary>The frame of a set-up screen: title bar with the back button, a body of side-by-side cards
    /// (one under another in a portrait window), a bottom row of buttons.</summary>
    public static ScreenFrame frame(string rootName, string titleText)
    {
        var f = ScreenFrame.build(new FrameShape(rootName, "\u2190  " + Texts.inst.get("BACK"), 170), "TitleText", titleText);
        f.body.GetComponent<HorizontalLayoutGroup>()!.StackWhenTall = true;
        return f;
    }

    /// <summary>A card of the body: a column of rows.</summary>
    public static Image bodyCard(string name, Transform body)
    {
        var c = GameUi.Card(body, name);
        column(c.GameObject, 8, new Padding(24, 18, 24, 18));
        flexible(c.GameObject);
        return c;
    }

    /// <summary>A button of the bottom row.</summary>
    public static Button bottomButton(Transform row, string name, string text, Role role, float width)
        => GameUi.Button(row, name, text, role, ButtonSize.Medium, width);

    /// <summary>Space that pushes the buttons after it to the end of the row.</summary>
    public static void gap(Transform row) => flexible(GameUi.Node(row, "Gap"), 10);

    /// <summary>A hidden full-screen host of a menu.</summary>
    public static GameObject menuHost(string name, Transform root) => GameUi.MenuHost(name, root);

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

    /// <summary>A heading at the top of a card.</summary>
    public static Text cardHeading(Transform card, string name, string text)
    {
        var t = GameUi.Title(card, name, text, TextSize.Large, TextAnchor.MiddleLeft);
        fixedSize(t.GameObject, -1, 34);
        return t;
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
        // Only the share of the room left counts, not what the contents would like (a long placeholder, say).
        le.PreferredWidth = 0;
        le.FlexibleWidth = 1;
        return le;
    }

    /// <summary>Children one under another, each as wide as the column, each as tall as it asks.</summary>
    public static VerticalLayoutGroup column(GameObject go, float spacing, Padding padding)
    {
        var v = GameUi.Column(go, TextAnchor.UpperCenter, spacing);
        v.Padding = padding;
        v.ControlChildHeight = true;
        return v;
    }

    /// <summary>Children side by side, filling the row's height; flexible ones share the width left.</summary>
    public static HorizontalLayoutGroup row(GameObject go, float spacing = 12)
    {
        var h = GameUi.Row(go, TextAnchor.MiddleLeft, spacing);
        h.ControlChildWidth = true;
        h.ControlChildHeight = true;
        h.ExpandChildHeight = true;
        return h;
    }

    private static GameObject lineRow(Transform parent, string name)
    {
        var r = GameUi.Node(parent, name);
        row(r);
        fixedSize(r, -1, ROW_HEIGHT);
        return r;
    }

    /// <summary>A caption at the start of a row.</summary>
    public static Text rowCaption(Transform row, string name, string text, float width = CAPTION_WIDTH)
    {
        var t = GameUi.Label(row, name, text, TextSize.Body, Role.Text, TextAnchor.MiddleLeft);
        if (width > 0) fixedSize(t.GameObject, width, ROW_HEIGHT);
        else flexible(t.GameObject, ROW_HEIGHT);
        return t;
    }

    /// <summary>Caption, slider and value label on one row; the slider object carries <paramref name="name"/>.</summary>
    public static SliderRow slider(Transform parent, string name, string caption, float min, float max, float value)
    {
        var r = lineRow(parent, name + "Row");
        var cap = rowCaption(r.Transform, "CaptionText", caption);
        var s = GameUi.Slider(r.Transform, name, min, max, value, true);
        flexible(s.GameObject, ROW_HEIGHT);
        var track = s.TrackRect!.GetComponent<Image>()!;
        track.Rect.SizeDelta = new Vector2(0, 14);
        track.OutlineWidth = 1;
        track.OutlineColor = theme[Role.Outline];
        var handle = s.HandleRect!.GetComponent<Image>()!;
        handle.Rect.SizeDelta = new Vector2(30, -14);
        handle.CornerRadius = 15;
        s.FillRect!.GetComponent<Image>()!.Color = theme[Role.Primary];
        var val = GameUi.Label(r.Transform, "ValueText", "", TextSize.Large, Role.Accent, TextAnchor.MiddleRight);
        val.Bold = true;
        fixedSize(val.GameObject, 104, ROW_HEIGHT);
        return new SliderRow(r, s, cap, val);
    }

    /// <summary>A rule switch: caption, then a short track from NO (0) to YES (1).</summary>
    public static SwitchRow @switch(Transform parent, string name, string caption, string captionName = "CaptionText")
    {
        var r = lineRow(parent, name + "Row");
        var cap = rowCaption(r.Transform, captionName, caption, 0);
        var s = GameUi.Slider(r.Transform, name, 0, 1, 0, true);
        fixedSize(s.GameObject, 104, ROW_HEIGHT);
        var track = s.TrackRect!.GetComponent<Image>()!;
        track.Rect.SizeDelta = new Vector2(0, 34);
        track.CornerRadius = 17;
        track.OutlineWidth = 1;
        track.OutlineColor = theme[Role.Outline];
        var fill = s.FillRect!.GetComponent<Image>()!;
        fill.CornerRadius = 17;
        fill.Color = theme[Role.Positive];
        s.Toggles = true;
        var handle = s.HandleRect!.GetComponent<Image>()!;
        handle.Rect.SizeDelta = new Vector2(34, -10);
        // The knob's centre travels between the rounded ends, so the whole knob stays on the track.
        if (handle.Rect.Parent is RectTransform area)
        {
            area.OffsetMin = new Vector2(17, area.OffsetMin.Y);
            area.OffsetMax = new Vector2(-17, area.OffsetMax.Y);
        }
        handle.CornerRadius = 17;
        handle.OutlineColor = theme[Role.Positive];
        var yes = GameUi.Label(track.Transform, "YesText", Texts.inst.get("Yes").ToUpperInvariant(), TextSize.Tiny, Role.Text, TextAnchor.MiddleLeft);
        yes.Rect.Stretch();
        yes.Rect.OffsetMin = new Vector2(10, 0);
        yes.Bold = true;
        var no = GameUi.Label(track.Transform, "NoText", Texts.inst.get("No").ToUpperInvariant(), TextSize.Tiny, Role.MutedText, TextAnchor.MiddleRight);
        no.Rect.Stretch();
        no.Rect.OffsetMax = new Vector2(-10, 0);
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
    public static ComboRow combo(Transform parent, string name, string caption)
    {
        var r = lineRow(parent, name + "Row");
        var cap = rowCaption(r.Transform, "CaptionText", caption, 170);
        var c = GameUi.ComboBox(r.Transform, name, Array.Empty<string>());
        flexible(c.GameObject, ROW_HEIGHT);
        var bg = c.GetComponent<Image>()!;
        bg.OutlineWidth = 1;
        bg.OutlineColor = theme[Role.Outline];
        return new ComboRow(r, c, cap);
    }

    /// <summary>A name field of a row or grid.</summary>
    public static InputField nameField(Transform parent, string name, string placeholder, int limit = 20)
    {
        var f = GameUi.InputField(parent, name, placeholder);
        f.CharacterLimit = limit;
        fixedSize(f.GameObject, -1, ROW_HEIGHT);
        return f;
    }

    /// <summary>The cover a start or resume shows while the board loads; it is also the guard against a second start.</summary>
    public static GameObject loadingImage(Transform parent)
    {
        var loading = GameUi.Backdrop(parent, "LoadingImage").GameObject;
        loading.GetComponent<Image>()!.Color = theme.BackdropColor with { A = 0.9f };
        GameUi.Title(loading.Transform, "Text", Texts.inst.get("Loading..."), TextSize.Banner).Rect.Stretch();
        loading.SetActive(false);
        return loading;
    }

    /// <summary>The scene's popups over everything, and the event system; buttons that cannot be pressed grey their labels.</summary>
    public static void finish(GameObject root)
    {
        foreach (var b in root.GetComponentsInChildren<Button>(true))
        {
            b.GameObject.GetOrAddComponent<EventTrigger>();
            b.GameObject.GetOrAddComponent<ButtonPressTextDown>();
        }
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
