using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.online;

/// <summary>
/// The frame the online screens share: the "UI Canvas" with its backdrop, the title, the back button,
/// a centred card with a column body, labelled form fields and the waiting cover. Colours come from
/// the UI kit's theme and the popups' card and highlight colours, so the screens match the dialogs.
/// </summary>
public static class OnlineLayout
{
    private static UiTheme Theme => UiTheme.Default;
    private const float FieldHeight = 48;

    /// <summary>The canvas every panel of the scene goes under; the whole 1280x720 layout shows in every window shape.</summary>
    public static Transform screen(string titleName, string title)
    {
        var canvas = Canvas.Create("UI Canvas", 10);
        canvas.MatchMode = ScreenMatchMode.Expand;
        var root = canvas.Transform;
        var back = Widgets.Panel(root, "Backdrop", Theme.PanelDark);
        back.Rect.Stretch();
        var band = Widgets.Panel(root, "TopBand", PopupSetup.CardColor);
        band.Rect.AnchorMin = Vector2.Zero;
        band.Rect.AnchorMax = new Vector2(1, 0);
        band.Rect.Pivot = new Vector2(0.5f, 0);
        band.Rect.SizeDelta = new Vector2(0, 92);
        band.RaycastTarget = false;
        var heading = Widgets.Label(root, titleName, title, 44, TextAnchor.MiddleCenter, PopupSetup.GoldColor);
        heading.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(760, 60), new Vector2(0.5f, 0));
        heading.Bold = true;
        heading.Shadow = true;
        var backButton = Widgets.Button(root, "BackButton", Texts.inst.get("Back"));
        backButton.Rect.Place(Vector2.Zero, new Vector2(24, 20), new Vector2(150, 52), Vector2.Zero);
        new GameObject("EventSystem");
        return root;
    }

    /// <summary>A rounded card centred under the top band; its children go in the returned column.</summary>
    public static Transform card(Transform parent, string name, Vector2 size, float top = 120)
    {
        var card = Widgets.Panel(parent, name, PopupSetup.CardColor, 22);
        card.OutlineWidth = 3;
        card.OutlineColor = PopupSetup.GoldColor;
        card.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, top), size, new Vector2(0.5f, 0));
        var body = GameObject.CreateUi("Body", card.Transform);
        body.RectTransform!.Stretch(28);
        var column = body.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 4;
        column.ExpandChildWidth = true;
        return body.Transform;
    }

    /// <summary>Gives a child of a layout group its height.</summary>
    public static T tall<T>(T c, float height) where T : Component
    {
        c.GameObject.GetOrAddComponent<LayoutElement>().PreferredHeight = height;
        return c;
    }

    public static Text caption(Transform column, string name, string text)
        => tall(Widgets.Label(column, name, text, 22, TextAnchor.MiddleLeft, Theme.Text), 30);

    /// <summary>An error line under a field, in the popups' highlight colour; empty until a check fails.</summary>
    public static Text error(Transform column, string name, float height = 26, float indentBy = 0)
    {
        if (indentBy <= 0)
        {
            var plain = tall(Widgets.Label(column, name, "", 18, TextAnchor.UpperLeft, PopupSetup.GoldColor), height);
            plain.Wrap = true;
            return plain;
        }
        // Under the field rather than under its caption.
        var line = GameObject.CreateUi(name + "Line", column);
        tall(line.RectTransform!, height);
        var t = Widgets.Label(line.Transform, name, "", 18, TextAnchor.UpperLeft, PopupSetup.GoldColor);
        t.Rect.Stretch();
        t.Rect.OffsetMin = new Vector2(indentBy, 0);
        t.Wrap = true;
        return t;
    }

    /// <summary>
    /// A caption, an input field and its error line; <paramref name="inline"/> puts the caption beside
    /// the field (tall forms), otherwise above it.
    /// </summary>
    public static (Text caption, InputField input, Text error) field(Transform column, string captionName, string captionText,
        string inputName, string errorName, bool masked = false, float errorHeight = 26, bool inline = false)
    {
        Text c;
        InputField input;
        if (inline)
        {
            var line = GameObject.CreateUi(inputName + "Row", column);
            tall(line.RectTransform!, FieldHeight);
            c = Widgets.Label(line.Transform, captionName, captionText, 22, TextAnchor.MiddleRight, Theme.Text);
            c.Rect.AnchorMin = Vector2.Zero;
            c.Rect.AnchorMax = new Vector2(0, 1);
            c.Rect.Pivot = Vector2.Zero;
            c.Rect.SizeDelta = new Vector2(CaptionWidth - 16, 0);
            input = Widgets.InputField(line.Transform, inputName, "");
            input.Rect.Stretch();
            input.Rect.OffsetMin = new Vector2(CaptionWidth, 0);
        }
        else
        {
            c = caption(column, captionName, captionText);
            input = tall(Widgets.InputField(column, inputName, ""), FieldHeight);
        }
        if (masked) input.ContentType = InputContentType.Password;
        input.CharacterLimit = 64;
        var e = error(column, errorName, errorHeight, inline ? CaptionWidth : 0);
        return (c, input, e);
    }

    public const float CaptionWidth = 210;

    /// <summary>A row of buttons centred in the column.</summary>
    public static Transform row(Transform column, string name, float height, float spacing = 16)
    {
        var go = GameObject.CreateUi(name, column);
        tall(go.RectTransform!, height);
        var h = go.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = spacing;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        h.ControlChildWidth = false;
        h.ControlChildHeight = true;
        h.ExpandChildHeight = true;
        return go.Transform;
    }

    public static Button button(Transform parent, string name, string label, float width, bool accent = false)
    {
        var b = Widgets.Button(parent, name, label, accent: accent);
        b.Rect.SizeDelta = new Vector2(width, 54);
        b.GameObject.AddComponent<EventTrigger>();
        return b;
    }

    /// <summary>The dim cover shown while a request is outstanding.</summary>
    public static GameObject waitingCover(Transform parent, string name = "WaitingCanvas")
    {
        var cover = Widgets.Panel(parent, name, PopupSetup.BackdropColor);
        cover.Rect.Stretch();
        var box = Widgets.Panel(cover.Transform, "Box", PopupSetup.CardColor, 18);
        box.OutlineWidth = 2;
        box.OutlineColor = PopupSetup.GoldColor;
        box.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 90));
        var t = Widgets.Label(box.Transform, "Text", Texts.inst.get("Loading"), 28, TextAnchor.MiddleCenter, Theme.Text);
        t.Rect.Stretch();
        cover.GameObject.SetActive(false);
        return cover.GameObject;
    }

    /// <summary>The scene's popups, drawn over its canvases.</summary>
    public static PopupManager popups()
    {
        var p = PopupSetup.build(100);
        p.GameObject.Name = "PopupManager";
        return p;
    }
}
