using System.Collections;
using System.Globalization;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Input;
using Gorvane.Platform.Ui;

namespace Gorvane.foundation;

/// <summary>
/// The one popup of a scene: a message with up to three buttons, the same with an input field, a loading
/// message, a modal message, a modal panel from a template, and the context popup of picture buttons.
/// Showing one replaces whatever is open, and the replaced popup's callback is never called.
/// </summary>
public partial class PopupManager : KelmorSingleton<PopupManager>
{
    public const string OPEN_PARAM = "open";
    public const string CLOSED_STATE = "Closed";
    private const string HIGHLIGHT_TAG = "<color=highlight>";

    public GameObject? popupPanel;
    public RectTransform? popupButtonParent;
    public Template? popupButtonPrefab;
    public GameObject? modalMessageGameObject;
    public GameObject? modalPrefabGameObject;
    public Text? textWidget;
    public Color textHighlightColor = new(1f, 0.8f, 0.2f);
    public GameObject? contextPopupPanel;
    public RectTransform? contextButtonParent;
    public Template? contextButtonPrefab;
    public string openParamID = "";
    public RectTransform? contextPopupAnchor;
    /// <summary>The spot the context popup points at; its bubble is laid out clear of it.</summary>
    public RectTransform? contextTarget;
    public Action<int>? callbackMethod;
    public Action<string, int>? inputCallbackMethod;

    protected override void Awake()
    {
        base.Awake();
        openParamID = OPEN_PARAM;
        if (contextPopupPanel != null && contextPopupPanel.Transform.ChildCount > 0)
            contextPopupAnchor = contextPopupPanel.Transform.GetChild(0) as RectTransform;
    }

    // ---- message popups ----

    public void ShowPopup(string text) => ShowPopup(text, "OK", null);

    public void ShowPopup(string text, Action<int>? callbackMethod) => ShowPopup(text, "OK", callbackMethod);

    public void ShowPopup(string text, string buttonText, Action<int>? callbackMethod)
    {
        PreparePopup(text, callbackMethod);
        AddButton(0, buttonText);
    }

    public void ShowPopup(string text, string button1Text, string button2Text, Action<int>? callbackMethod)
    {
        PreparePopup(text, callbackMethod);
        AddButton(0, button1Text);
        AddButton(1, button2Text);
    }

    public void ShowPopup(string text, string button1Text, string button2Text, string button3Text, Action<int>? callbackMethod)
    {
        PreparePopup(text, callbackMethod);
        AddButton(0, button1Text);
        AddButton(1, button2Text);
        AddButton(2, button3Text);
    }

    public void ShowLoadingScreen(string loadingText) => PreparePopup(loadingText, null);

    public void HidePopup()
    {
        clearButtons(popupButtonParent);
        ClosePanel(popupPanel);
    }

    public bool hasPopupShown()
        => popupButtonParent != null && !popupButtonParent.IsDestroyed && popupButtonParent.GameObject.ActiveInHierarchy
           && popupButtonParent.ChildCount > 0;

    // ---- modal message and modal template ----

    public void ShowModalMessage(string text)
    {
        clearButtons(popupButtonParent);
        popupButtonParent?.GameObject.SetActive(false);
        hideInput();
        if (modalMessageGameObject == null) return;
        modalMessageGameObject.SetActive(true);
        var label = modalMessageGameObject.GetComponentInChildren<Text>(true);
        if (label != null) label.Value = text ?? "";
    }

    public void hideModalPopup()
    {
        modalMessageGameObject?.SetActive(false);
        ClosePanel(popupPanel);
    }

    /// <summary>Shows the template "Prefabs/" + <paramref name="prefabName"/> alone in the modal holder.</summary>
    public GameObject? ShowModalPrefab(string prefabName)
    {
        if (modalPrefabGameObject == null) return null;
        foreach (var child in modalPrefabGameObject.Transform.Children.ToArray()) removeNow(child.GameObject);
        modalPrefabGameObject.SetActive(true);
        var template = Resources.LoadTemplate("Prefabs/" + prefabName);
        if (template == null)
        {
            Utils.trace("[ERROR] ShowModalPrefab: no template Prefabs/" + prefabName);
            return null;
        }
        return template.Instantiate(modalPrefabGameObject.Transform);
    }

    // ---- context popup ----

    /// <summary>A row of picture buttons beside <paramref name="rt"/>; a press reports the sprite's index.</summary>
    public void ShowContextPopup(RectTransform rt, Sprite[] buttonSprites, Action<int>? callbackMethod)
    {
        this.callbackMethod = callbackMethod;
        contextTarget = rt;
        if (contextButtonParent != null && contextButtonPrefab != null)
        {
            for (var i = 0; i < buttonSprites.Length; i++)
            {
                var index = i;
                var go = contextButtonPrefab.Instantiate(contextButtonParent);
                var picture = go.Transform.Find("ButtonSprite")?.GameObject.GetComponent<Image>();
                if (picture != null) picture.Sprite = buttonSprites[i];
                go.GetComponent<Button>()?.OnClick.AddListener(() => onContextButton(index));
            }
        }
        if (contextPopupAnchor != null && rt != null) contextPopupAnchor.CanvasPosition = rt.CanvasPosition;
        OpenPanel(contextPopupPanel);
    }

    public void HideContextPopup()
    {
        clearButtons(contextButtonParent);
        ClosePanel(contextPopupPanel);
    }

    private void onContextButton(int index)
    {
        HideContextPopup();
        callbackMethod?.Invoke(index);
    }

    // ---- building a popup ----

    /// <summary>"&lt;color=#RRGGBB&gt;" for a colour; alpha is left out.</summary>
    public static string ColorToRichTextTag(Color c)
        => "<color=#" + hex2(c.R) + hex2(c.G) + hex2(c.B) + ">";

    private static string hex2(float component)
    {
        var v = (int)Math.Round(Math.Clamp(component, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);
        return v.ToString("X2", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Empties and opens the popup with <paramref name="text"/>, no buttons yet. The callback is an index
    /// callback, an input callback or null.
    /// </summary>
    public void PreparePopup(string text, Delegate? callbackMethod)
    {
        clearButtons(popupButtonParent);
        modalMessageGameObject?.SetActive(false);
        popupButtonParent?.GameObject.SetActive(false);
        hideInput();
        if (textWidget != null)
            textWidget.Value = (text ?? "").Replace(HIGHLIGHT_TAG, ColorToRichTextTag(textHighlightColor), StringComparison.Ordinal);
        OpenPanel(popupPanel);
        this.callbackMethod = null;
        inputCallbackMethod = null;
        switch (callbackMethod)
        {
            case Action<int> index: this.callbackMethod = index; break;
            case Action<string, int> input: inputCallbackMethod = input; break;
        }
    }

    /// <summary>Adds one button to the popup's row, labelled and reporting <paramref name="buttonIndex"/>.</summary>
    public GameObject? AddButton(int buttonIndex, string buttonText)
    {
        if (popupButtonParent == null || popupButtonPrefab == null) return null;
        popupButtonParent.GameObject.SetActive(true);
        var go = popupButtonPrefab.Instantiate(popupButtonParent);
        var label = go.GetComponentInChildren<Text>(true);
        if (label != null) label.Value = buttonText ?? "";
        go.GetComponent<Button>()?.OnClick.AddListener(() => onButton(buttonIndex));
        // The first button is the default: Enter presses it.
        if (popupButtonParent.ChildCount == 1) go.Engine.EventSystem.MoveSelection(go);
        return go;
    }

    /// <summary>The frame in which the back key closed a popup, so that no one else also acts on that press.</summary>
    private int backKeyFrame = -1;

    public bool tookBackKeyThisFrame => backKeyFrame == Time.FrameCount;

    protected override void Update()
    {
        // The back key closes a popup that only informs (one button); a question waits for its answer.
        if (!InputSystem.Current.GetKeyDown(Key.Escape) || !hasPopupShown() || popupButtonParent!.ChildCount != 1) return;
        backKeyFrame = Time.FrameCount;
        onButton(0);
    }

    private void onButton(int index)
    {
        HidePopup();
        var text = "";
        readInput(ref text);
        if (inputCallbackMethod != null) inputCallbackMethod(text, index);
        else callbackMethod?.Invoke(index);
    }

    partial void hideInput();
    partial void readInput(ref string text);
    partial void isInputShown(ref bool shown);

    /// <summary>Whether the popup shows its input field now.</summary>
    public bool inputShown
    {
        get
        {
            var shown = false;
            isInputShown(ref shown);
            return shown;
        }
    }

    private static void clearButtons(RectTransform? row)
    {
        if (row == null) return;
        foreach (var child in row.Children.ToArray()) removeNow(child.GameObject);
    }

    // Gone from the row at once (so the popup counts as empty), destroyed at the end of the frame: a button
    // may be removed from inside its own click.
    private static void removeNow(GameObject go)
    {
        go.SetActive(false);
        go.Transform.SetParent(null);
        GameObject.Destroy(go);
    }

    // ---- panels ----

    /// <summary>Shows the panel; one with an animator plays its opening.</summary>
    public void OpenPanel(GameObject? panel)
    {
        if (panel == null) return;
        panel.SetActive(true);
        var animator = panel.GetComponent<Animator>();
        animator?.SetBool(openParamID.Length > 0 ? openParamID : OPEN_PARAM, true);
    }

    /// <summary>
    /// Hides the panel: at once without an animator, otherwise once its animator has reached "Closed"
    /// (a panel opened again meanwhile stays open).
    /// </summary>
    public void ClosePanel(GameObject? panel)
    {
        if (panel == null || !panel.ActiveInHierarchy) return;
        var animator = panel.GetComponent<Animator>();
        if (animator == null)
        {
            panel.SetActive(false);
            return;
        }
        var param = openParamID.Length > 0 ? openParamID : OPEN_PARAM;
        animator.SetBool(param, false);
        if (IsActiveAndEnabled) StartRoutine(closeWhenClosed(panel, animator, param));
        else panel.SetActive(false);
    }

    private static IEnumerator closeWhenClosed(GameObject panel, Animator animator, string param)
    {
        while (!panel.IsDestroyed)
        {
            var closed = false;
            if (!animator.IsInTransition) closed = animator.IsInState(CLOSED_STATE);
            var stillClosing = !animator.GetBool(param);
            if (!stillClosing) yield break;
            if (closed)
            {
                panel.SetActive(false);
                yield break;
            }
            yield return null;
        }
    }
}
