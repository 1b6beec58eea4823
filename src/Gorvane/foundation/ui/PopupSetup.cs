using System.Numerics;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.foundation;

/// <summary>
/// Builds the popup objects of a scene and the <see cref="PopupManager"/> that drives them: a dimmed
/// backdrop with a rounded card that springs open and shrinks away, a modal message, a holder for modal
/// templates and the context popup's bubble of picture buttons.
/// </summary>
public static class PopupSetup
{
    public const string BUTTON_TEMPLATE = "Prefabs/PopupButton";
    public const string CONTEXT_BUTTON_TEMPLATE = "Prefabs/ContextButton";

    public static readonly Color CardColor = new(0.13f, 0.18f, 0.32f);
    public static readonly Color CardInnerColor = new(0.18f, 0.24f, 0.40f);
    public static readonly Color GoldColor = new(0.98f, 0.78f, 0.32f);
    public static readonly Color ButtonColor = new(0.97f, 0.56f, 0.16f);
    public static readonly Color BackdropColor = new(0.02f, 0.03f, 0.08f, BACKDROP_ALPHA);
    private const float BACKDROP_ALPHA = 0.62f;

    /// <summary>Buttons brighten under the pointer and darken while pressed.</summary>
    public static readonly ColorBlock ButtonColors = new(Color.White, new Color(1.12f, 1.12f, 1.12f), new Color(0.82f, 0.82f, 0.82f),
        new Color(1.06f, 1.06f, 1.06f), new Color(0.7f, 0.7f, 0.7f, 0.6f));

    public static readonly Vector2 CardSize = new(700, 390);
    public static readonly Vector2 ButtonSize = new(196, 62);
    public const float ContextButtonSize = 76f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Registers the two button templates (the same for every scene).</summary>
    public static void registerTemplates()
    {
        Resources.RegisterTemplate(BUTTON_TEMPLATE, buildButton);
        Resources.RegisterTemplate(CONTEXT_BUTTON_TEMPLATE, buildContextButton);
    }

    /// <summary>Makes the popup canvas of the current scene, drawn over the scene's own canvases.</summary>
    public static PopupManager build(int sortOrder = 100)
    {
        registerTemplates();
        var canvas = Canvas.Create("Popups", sortOrder);
        var root = canvas.Transform;

        var holder = ui("ModalPrefab", root);
        holder.RectTransform!.Stretch();
        holder.SetActive(false);

        var (panel, dialog) = dimmedPanel("PopupPanel", root, CardSize);
        var card = dialog.Transform.Find("Card")!;
        var inner = ui("Inner", card);
        inner.RectTransform!.Stretch(12);
        inner.RectTransform.OffsetMax = new Vector2(-12, -98);
        var innerImage = inner.AddComponent<Image>();
        innerImage.Color = CardInnerColor;
        innerImage.CornerRadius = 16;
        innerImage.RaycastTarget = false;

        var text = label("Text", card, 30);
        text.Rect.Stretch();
        text.Rect.OffsetMin = new Vector2(44, 34);
        text.Rect.OffsetMax = new Vector2(-44, -124);

        var row = ui("Buttons", card).RectTransform!;
        row.Place(new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(CardSize.X - 40, ButtonSize.Y), new Vector2(0.5f, 1f));
        buttonRow(row);
        row.GameObject.SetActive(false);

        var input = Widgets.InputField(card, "Input", "");
        input.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(CardSize.X - 120, 58), new Vector2(0.5f, 1f));
        input.CharacterLimit = 200;
        if (input.TextComponent != null) input.TextComponent.FontSize = 26;
        if (input.Placeholder != null) input.Placeholder.FontSize = 26;
        input.GameObject.SetActive(false);

        var modal = buildModalMessage(root);
        var (context, bubble, contextRow) = buildContextPopup(root);

        var manager = new PopupManager
        {
            popupPanel = panel,
            popupButtonParent = row,
            popupButtonPrefab = Resources.LoadTemplate(BUTTON_TEMPLATE),
            modalMessageGameObject = modal,
            modalPrefabGameObject = holder,
            textWidget = text,
            inputWidget = input,
            contextPopupPanel = context,
            contextButtonParent = contextRow,
            contextButtonPrefab = Resources.LoadTemplate(CONTEXT_BUTTON_TEMPLATE),
        };
        canvas.GameObject.AddComponent(manager);
        var layout = new PopupLayout { manager = manager, messageText = text, inner = inner.RectTransform, bubble = bubble, dialog = dialog.RectTransform };
        canvas.GameObject.AddComponent(layout);
        context.GetComponent<Button>()?.OnClick.AddListener(manager.HideContextPopup);
        return manager;
    }

    /// <summary>
    /// The animator of a panel: "open" switches it between "Open" and "Closed" through a short spring
    /// open and a shrink away; the dialog at <paramref name="dialogPath"/> scales, the backdrop fades.
    /// </summary>
    public static AnimatorController panelController(string dialogPath, string? backdropPath, float backdropAlpha = BACKDROP_ALPHA)
    {
        ClipBinding scale(params Keyframe[] keys)
        {
            var c = new AnimationCurve(true, keys);
            return new ClipBinding(dialogPath, AnimatedProperty.LocalScale, null, c, c);
        }
        ClipBinding[] with(ClipBinding dialog, params Keyframe[] backdrop)
            => backdropPath == null
                ? new[] { dialog }
                : new[] { dialog, new ClipBinding(backdropPath, AnimatedProperty.Alpha, null, new AnimationCurve(false, backdrop)) };

        var open = new AnimationClip("Open", false, with(
            scale(new Keyframe(0, 0.8f), new Keyframe(0.15f, 1.045f), new Keyframe(0.26f, 1f)),
            new Keyframe(0, 0), new Keyframe(0.18f, backdropAlpha)));
        var closing = new AnimationClip("Closing", false, with(
            scale(new Keyframe(0, 1f), new Keyframe(0.05f, 1.03f), new Keyframe(0.16f, 0.84f)),
            new Keyframe(0, backdropAlpha), new Keyframe(0.16f, 0)));
        var closed = new AnimationClip("Closed", false, with(
            scale(new Keyframe(0, 0.84f)), new Keyframe(0, 0)));

        return new AnimatorController("PopupPanel")
            .Bool(PopupManager.OPEN_PARAM)
            .State(PopupManager.CLOSED_STATE, closed, isDefault: true)
            .State("Open", open)
            .State("Closing", closing)
            .Transition(PopupManager.CLOSED_STATE, "Open", 0f, AnimatorCondition.IsTrue(PopupManager.OPEN_PARAM))
            .Transition("Open", "Closing", 0f, AnimatorCondition.IsFalse(PopupManager.OPEN_PARAM))
            .Transition("Closing", "Open", 0f, AnimatorCondition.IsTrue(PopupManager.OPEN_PARAM))
            .Transition(new AnimatorTransition("Closing", PopupManager.CLOSED_STATE, 0f) { HasExitTime = true, ExitTime = 1f });
    }

    // ---- pieces ----

    private static GameObject ui(string name, Transform parent) => GameObject.CreateUi(name, parent);

    private static Text label(string name, Transform parent, float size)
    {
        var t = ui(name, parent).AddComponent<Text>();
        t.FontSize = size;
        t.BestFit = true;
        t.MinSize = 16;
        t.MaxSize = size;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = Color.White;
        t.Shadow = true;
        return t;
    }

    private static Image rounded(GameObject go, Color color, float radius, float outline = 0)
    {
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        if (outline > 0)
        {
            img.OutlineWidth = outline;
            img.OutlineColor = GoldColor;
        }
        return img;
    }

    /// <summary>A full-screen panel with a dimmed backdrop that blocks the scene, and a centred dialog with a card.</summary>
    private static (GameObject panel, GameObject dialog) dimmedPanel(string name, Transform parent, Vector2 size)
    {
        var panel = ui(name, parent);
        panel.RectTransform!.Stretch();
        var backdrop = ui("Backdrop", panel.Transform);
        backdrop.RectTransform!.Stretch();
        backdrop.AddComponent<Image>().Color = BackdropColor;

        var dialog = ui("Dialog", panel.Transform);
        dialog.RectTransform!.Place(Centre, Vector2.Zero, size);
        var shadow = ui("Shadow", dialog.Transform);
        shadow.RectTransform!.Stretch(-8);
        shadow.RectTransform.AnchoredPosition = new Vector2(0, 10);
        rounded(shadow, new Color(0, 0, 0, 0.45f), 30).RaycastTarget = false;
        var card = ui("Card", dialog.Transform);
        card.RectTransform!.Stretch();
        rounded(card, CardColor, 24, 3);

        panel.AddComponent<Animator>().Controller = panelController("Dialog", "Backdrop");
        panel.SetActive(false);
        return (panel, dialog);
    }

    private static GameObject buildModalMessage(Transform root)
    {
        var (modal, dialog) = dimmedPanel("ModalMessage", root, new Vector2(560, 150));
        // Shown and hidden directly, without the opening animation.
        GameObject.DestroyImmediate(modal.GetComponent<Animator>()!);
        var text = label("Text", dialog.Transform.Find("Card")!, 30);
        text.Rect.Stretch(24);
        return modal;
    }

    private static (GameObject panel, RectTransform bubble, RectTransform row) buildContextPopup(Transform root)
    {
        var panel = ui("ContextPopup", root);
        panel.RectTransform!.Stretch();
        // Its first child is the anchor that the popup moves to the spot it points at.
        var anchor = ui("Anchor", panel.Transform);
        anchor.RectTransform!.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var blocker = panel.AddComponent<Image>();
        blocker.Color = new Color(0, 0, 0, 0.18f);
        panel.AddComponent<Button>().Colors = new ColorBlock(Color.White, Color.White, Color.White, Color.White, Color.White);

        var dialog = ui("Dialog", anchor.Transform);
        dialog.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -18), new Vector2(ContextButtonSize + 28, ContextButtonSize + 28),
            new Vector2(0.5f, 1f));
        var shadow = ui("Shadow", dialog.Transform);
        shadow.RectTransform!.Stretch(-6);
        shadow.RectTransform.AnchoredPosition = new Vector2(0, 8);
        rounded(shadow, new Color(0, 0, 0, 0.4f), 24).RaycastTarget = false;
        var bubble = ui("Bubble", dialog.Transform);
        bubble.RectTransform!.Stretch();
        rounded(bubble, CardColor, 20, 3);
        var row = ui("Buttons", bubble.Transform).RectTransform!;
        row.Stretch(14);
        buttonRow(row);

        panel.AddComponent<Animator>().Controller = panelController("Anchor/Dialog", null);
        panel.SetActive(false);
        return (panel, dialog.RectTransform, row);
    }

    public const float ButtonSpacing = 18f;

    /// <summary>Children side by side in the middle of the row, each keeping its own size.</summary>
    private static void buttonRow(RectTransform row)
    {
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = ButtonSpacing;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        group.ControlChildWidth = false;
        group.ControlChildHeight = false;
    }

    private static void buildButton(GameObject go)
    {
        var rt = go.AddComponent(new RectTransform()) as RectTransform;
        rt!.SizeDelta = ButtonSize;
        var img = go.AddComponent<Image>();
        img.Color = ButtonColor;
        img.CornerRadius = ButtonSize.Y / 2;
        img.OutlineWidth = 2;
        img.OutlineColor = new Color(1f, 0.86f, 0.55f);
        go.AddComponent<Button>().Colors = ButtonColors;
        var text = label("Label", go.Transform, 26);
        text.Bold = true;
        text.Rect.Stretch(8);
    }

    private static void buildContextButton(GameObject go)
    {
        var rt = go.AddComponent(new RectTransform()) as RectTransform;
        rt!.SizeDelta = new Vector2(ContextButtonSize, ContextButtonSize);
        var img = go.AddComponent<Image>();
        img.Color = new Color(0.24f, 0.32f, 0.52f);
        img.CornerRadius = 16;
        img.OutlineWidth = 2;
        img.OutlineColor = new Color(0.45f, 0.55f, 0.78f);
        go.AddComponent<Button>().Colors = ButtonColors;
        var sprite = ui("ButtonSprite", go.Transform);
        sprite.RectTransform!.Stretch(10);
        var picture = sprite.AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
    }
}

/// <summary>
/// Keeps the popup card's text clear of the input field, fits the context bubble to its buttons and keeps
/// it inside the screen (above the spot it points at, below it when there is no room above).
/// </summary>
public class PopupLayout : Behaviour
{
    public PopupManager? manager;
    public Text? messageText;
    public RectTransform? inner;
    public RectTransform? bubble;
    public RectTransform? dialog;

    private const float Margin = 12f;
    private const float Gap = 18f;

    private static void keepOnScreen(RectTransform bubble, RectTransform? target)
    {
        var canvas = bubble.Canvas;
        if (canvas == null) return;
        var screen = canvas.Size;
        var anchor = bubble.Parent is RectTransform a ? a.CanvasPosition : Vector2.Zero;
        // clear of the whole spot, not only of its pivot, so the bubble never hides what it is about
        float top = anchor.Y, bottom = anchor.Y;
        if (target is { IsDestroyed: false })
        {
            var r = target.CanvasRect;
            top = Math.Min(r.Y, anchor.Y);
            bottom = Math.Max(r.Y + r.Height, anchor.Y);
        }
        var size = bubble.Size;
        var below = top - Gap - size.Y < Margin;
        var pivot = new Vector2(0.5f, below ? 0f : 1f);
        var x = Math.Clamp(anchor.X, Margin + size.X / 2, Math.Max(Margin + size.X / 2, screen.X - Margin - size.X / 2)) - anchor.X;
        var position = new Vector2(x, below ? Gap + bottom - anchor.Y : top - anchor.Y - Gap);
        if (bubble.Pivot != pivot) bubble.Pivot = pivot;
        if (bubble.AnchoredPosition != position) bubble.AnchoredPosition = position;
    }

    protected override void LateUpdate()
    {
        if (manager == null) return;
        var withInput = manager.inputShown;
        var withButtons = manager.popupButtonParent is { } row && row.GameObject.ActiveSelf;
        if (messageText != null)
        {
            // A loading message without buttons sits in the middle of the whole card.
            var bottom = withInput ? -184f : withButtons ? -124f : -40f;
            if (messageText.Rect.OffsetMax.Y != bottom) messageText.Rect.OffsetMax = new Vector2(-44, bottom);
        }
        if (inner != null)
        {
            var bottom = withButtons || withInput ? -98f : -12f;
            if (inner.OffsetMax.Y != bottom) inner.OffsetMax = new Vector2(-12, bottom);
        }
        if (dialog != null)
        {
            var height = withButtons || withInput ? PopupSetup.CardSize.Y : PopupSetup.CardSize.Y * 0.55f;
            if (dialog.SizeDelta.Y != height) dialog.SizeDelta = new Vector2(PopupSetup.CardSize.X, height);
        }
        if (bubble != null && manager.contextButtonParent != null)
        {
            var n = Math.Max(1, manager.contextButtonParent.ChildCount);
            var width = n * PopupSetup.ContextButtonSize + (n - 1) * PopupSetup.ButtonSpacing + 28;
            if (bubble.Size.X != width) bubble.SizeDelta = new Vector2(width, bubble.SizeDelta.Y);
            keepOnScreen(bubble, manager.contextTarget);
        }
    }
}
