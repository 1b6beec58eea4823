using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.online;

/// <summary>
/// The frame the online screens share, built from the game's widget factory: the "UI Canvas" with
/// its backdrop, the title, the back button, a centred card with a column body, labelled form
/// fields and the waiting cover.
/// </summary>
public static class OnlineLayout
{
    private const float FieldHeight = 48;
    public const float CaptionWidth = 210;

    /// <summary>The frame of an online screen laid out by rows: "UI Canvas", the title band, back, a body row and a centred bottom row.</summary>
    public static ScreenFrame frame(string titleName, string title)
        => ScreenFrame.build(new FrameShape("UI Canvas", Texts.inst.get("Back"), band: true, bottomAlign: TextAnchor.MiddleCenter, bottomSpacing: 18), titleName, title);

    /// <summary>
    /// The canvas every panel of a screen still placed on the 1280x720 grid goes under (see <see cref="place"/>):
    /// the whole grid shows in every window shape.
    /// </summary>
    public static Transform screen(string titleName, string title)
    {
        var f = ScreenFrame.build(new FrameShape("UI Canvas", Texts.inst.get("Back"), band: true, bottomBar: false, keepWidth: true), titleName, title);
        new GameObject("EventSystem");
        return f.root;
    }

    /// <summary>
    /// Places a block by its spot in the 1280x720 layout (<paramref name="top"/> from the top), kept
    /// around the window's middle: a taller window adds room above and below the whole layout.
    /// </summary>
    public static void place(RectTransform rect, float x, float top, Vector2 size)
        => rect.Place(new Vector2(0.5f, 0.5f), new Vector2(x, top + size.Y / 2 - 360), size, new Vector2(0.5f, 0.5f));

    /// <summary>A card at its spot in the layout (see <see cref="place"/>).</summary>
    public static Image card(Transform parent, string name, Vector2 size, float top, float x = 0)
    {
        var card = GameUi.Card(parent, name);
        card.RaycastTarget = false;
        place(card.Rect, x, top, size);
        return card;
    }

    /// <summary>A card whose children go in the returned column.</summary>
    public static Transform form(Transform parent, string name, Vector2 size, float top = 120, float x = 0)
    {
        var body = GameUi.Node(card(parent, name, size, top, x).Transform, "Body");
        body.RectTransform!.Stretch(28);
        // Rows take the heights given with GameUi.Sized.
        GameUi.Column(body, TextAnchor.UpperCenter, 4).ControlChildHeight = true;
        return body.Transform;
    }

    /// <summary>An error line of its own: wrapped, in the highlight colour of the popups, empty until a check fails.</summary>
    public static Text errorLine(Transform parent, string name)
    {
        var t = GameUi.Label(parent, name, "", TextSize.Small, Role.Accent, TextAnchor.UpperLeft);
        t.Wrap = true;
        t.BestFit = false;
        t.Shadow = false;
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
            var line = GameUi.Node(column, inputName + "Row");
            GameUi.Sized(line.RectTransform!, -1, FieldHeight);
            c = GameUi.Label(line.Transform, captionName, captionText, TextSize.Body, Role.Text, TextAnchor.MiddleRight);
            c.Rect.AnchorMin = Vector2.Zero;
            c.Rect.AnchorMax = new Vector2(0, 1);
            c.Rect.Pivot = Vector2.Zero;
            c.Rect.SizeDelta = new Vector2(CaptionWidth - 16, 0);
            input = GameUi.InputField(line.Transform, inputName, "");
            input.Rect.Stretch();
            input.Rect.OffsetMin = new Vector2(CaptionWidth, 0);
        }
        else
        {
            c = GameUi.Sized(GameUi.Label(column, captionName, captionText, TextSize.Body, Role.Text, TextAnchor.MiddleLeft), -1, 30);
            input = GameUi.Sized(GameUi.InputField(column, inputName, ""), -1, FieldHeight);
        }
        if (masked) input.ContentType = InputContentType.Password;
        input.CharacterLimit = 64;
        // Inline, the error line starts under the field rather than under its caption.
        var holder = GameUi.Node(column, errorName + "Line");
        GameUi.Sized(holder.RectTransform!, -1, errorHeight);
        var e = errorLine(holder.Transform, errorName);
        e.Rect.Stretch();
        e.Rect.OffsetMin = new Vector2(inline ? CaptionWidth : 0, 0);
        return (c, input, e);
    }

    /// <summary>
    /// The own picture ("AvatarImage", the stand-in silhouette until one loads) in a framed square at
    /// <paramref name="top"/> of a card, with "NicknameText" under it.
    /// </summary>
    public static void avatar(Transform card, string frameName, float top, float size, TextSize nickSize)
    {
        ProfilePictures.register();
        var frame = GameUi.Panel(card, frameName, Role.Night, GameUi.Theme.InnerCorner, outline: true);
        frame.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(size, size), new Vector2(0.5f, 0));
        var avatar = GameUi.Node(frame.Transform, "AvatarImage").AddComponent<LoadImage>();
        avatar.Rect.Stretch(size / 25);
        avatar.CornerRadius = 12;
        avatar.Sprite = Platform.Assets.Sprite.Load(ProfilePictures.AVATAR);
        avatar.PreserveAspect = true;
        var nick = GameUi.Label(card, "NicknameText", "", nickSize);
        nick.Bold = true;
        nick.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, top + size + 14), new Vector2(size + 90, 42), new Vector2(0.5f, 0));
    }

    /// <summary>A centred card titled at its top ("Text") with a close cross at its top right ("CloseImage").</summary>
    public static Transform closableCard(Transform parent, string name, Vector2 size, string title)
    {
        var card = GameUi.Card(parent, name);
        card.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        // A screen laid out by rows is 960 units wide in a 4:3 window; the card shrinks to stay whole there.
        card.GameObject.AddComponent<FitInParent>().Margin = 16;
        var c = card.Transform;
        GameUi.Title(c, "Text", title, TextSize.Heading).Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(600, 44), new Vector2(0.5f, 0));
        var close = GameUi.Button(c, "CloseImage", "X", Role.Danger, ButtonSize.Small, 56);
        close.Rect.Place(new Vector2(1, 0), new Vector2(-14, 14), new Vector2(56, 48), new Vector2(1, 0));
        return c;
    }

    /// <summary>The dim cover shown while a request is outstanding.</summary>
    public static GameObject waitingCover(Transform parent, string name = "WaitingCanvas")
    {
        var cover = GameUi.Backdrop(parent, name);
        var box = GameUi.Card(cover.Transform, "Box");
        box.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 90));
        GameUi.Label(box.Transform, "Text", Texts.inst.get("Loading"), TextSize.Large).Rect.Stretch();
        cover.GameObject.SetActive(false);
        return cover.GameObject;
    }

    /// <summary>The invitation dialog ("InvitePanel"), hidden until a share button opens it.</summary>
    public static GameObject invitePanel(Transform root)
    {
        var invite = SharePanel.Build(root);
        invite.Name = "InvitePanel";
        invite.SetActive(false);
        return invite;
    }

    /// <summary>What every online screen ends with: its popups (off until the scene starts them) and the event system.</summary>
    public static GameObject finish()
    {
        var p = popups().GameObject;
        p.SetActive(false);
        new GameObject("EventSystem");
        return p;
    }

    /// <summary>The scene's popups, drawn over its canvases.</summary>
    public static PopupManager popups()
    {
        var p = PopupSetup.build(100);
        p.GameObject.Name = "PopupManager";
        return p;
    }
}
