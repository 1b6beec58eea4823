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

    public static readonly Vector2 CardSize = new(700, 390);
    private const float ButtonWidth = 196;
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
        innerImage.Color = GameUi.Theme[Role.CardInner];
        innerImage.CornerRadius = GameUi.Theme.InnerCorner;
        innerImage.RaycastTarget = false;

        var text = label("Text", card, TextSize.Heading);
        text.Rect.Stretch();
        text.Rect.OffsetMin = new Vector2(44, 34);
        text.Rect.OffsetMax = new Vector2(-44, -124);

        var row = ui("Buttons", card).RectTransform!;
        row.Place(new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(CardSize.X - 40, GameUi.Theme.Height(ButtonSize.Medium)), new Vector2(0.5f, 1f));
        buttonRow(row);
        row.GameObject.SetActive(false);

        var input = GameUi.InputField(card, "Input", "");
        input.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(CardSize.X - 120, 58), new Vector2(0.5f, 1f));
        input.CharacterLimit = 200;
        if (input.TextComponent != null) input.TextComponent.FontSize = GameUi.Theme.Size(TextSize.Large);
        if (input.Placeholder != null) input.Placeholder.FontSize = GameUi.Theme.Size(TextSize.Large);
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
    public static AnimatorController panelController(string dialogPath, string? backdropPath, float? backdropAlpha = null)
    {
        var alpha = backdropAlpha ?? GameUi.Theme.BackdropAlpha;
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
            new Keyframe(0, 0), new Keyframe(0.18f, alpha)));
        var closing = new AnimationClip("Closing", false, with(
            scale(new Keyframe(0, 1f), new Keyframe(0.05f, 1.03f), new Keyframe(0.16f, 0.84f)),
            new Keyframe(0, alpha), new Keyframe(0.16f, 0)));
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

    private static GameObject ui(string name, Transform parent) => GameUi.Node(parent, name);

    private static Text label(string name, Transform parent, TextSize size) => GameUi.Label(parent, name, "", size);

    /// <summary>A full-screen panel with a dimmed backdrop that blocks the scene, and a centred dialog with a card.</summary>
    private static (GameObject panel, GameObject dialog) dimmedPanel(string name, Transform parent, Vector2 size)
    {
        var panel = ui(name, parent);
        panel.RectTransform!.Stretch();
        GameUi.Backdrop(panel.Transform, "Backdrop");

        var dialog = ui("Dialog", panel.Transform);
        dialog.RectTransform!.Place(Centre, Vector2.Zero, size);
        GameUi.Shadow(dialog.Transform);
        GameUi.Card(dialog.Transform, "Card");

        panel.AddComponent<Animator>().Controller = panelController("Dialog", "Backdrop");
        panel.SetActive(false);
        return (panel, dialog);
    }

    private static GameObject buildModalMessage(Transform root)
    {
        var (modal, dialog) = dimmedPanel("ModalMessage", root, new Vector2(560, 150));
        // Shown and hidden directly, without the opening animation.
        GameObject.DestroyImmediate(modal.GetComponent<Animator>()!);
        var text = label("Text", dialog.Transform.Find("Card")!, TextSize.Heading);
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
        // Only a hint of shade: the spot the bubble points at must stay readable.
        blocker.Color = GameUi.Theme.BackdropColor with { A = 0.18f };
        panel.AddComponent<Button>().Colors = new ColorBlock(Color.White, Color.White, Color.White, Color.White, Color.White);

        var dialog = ui("Dialog", anchor.Transform);
        dialog.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -18), new Vector2(ContextButtonSize + 28, ContextButtonSize + 28),
            new Vector2(0.5f, 1f));
        GameUi.Shadow(dialog.Transform, 6);
        var bubble = GameUi.Card(dialog.Transform, "Bubble");
        var row = ui("Buttons", bubble.Transform).RectTransform!;
        row.Stretch(14);
        buttonRow(row);

        panel.AddComponent<Animator>().Controller = panelController("Anchor/Dialog", null);
        panel.SetActive(false);
        return (panel, dialog.RectTransform, row);
    }

    public const float ButtonSpacing = 18f;

    /// <summary>Children side by side in the middle of the row, each keeping its own size.</summary>
    private static void buttonRow(RectTransform row) => GameUi.Row(row.GameObject, spacing: ButtonSpacing);

    private static void buildButton(GameObject go) => GameUi.DressButton(go, "", Role.Primary, ButtonSize.Medium, ButtonWidth);

    private static void buildContextButton(GameObject go)
    {
        var img = GameUi.Paint(go, Role.CardInner, GameUi.Theme.InnerCorner);
        img.Rect.SizeDelta = new Vector2(ContextButtonSize, ContextButtonSize);
        img.OutlineWidth = 2;
        img.OutlineColor = GameUi.Theme[Role.Outline];
        GameUi.MakeButton(img);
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
