/*
 * Collects a player's complaint, adds device and trace details and posts it, with small helpers
 * that look up the panel's parts by path. Build makes the card, Start wires the buttons and
 * inputs, and onShow resets the panel for each opening. Sending runs from onSend into sendRoutine,
 * which waits a frame, takes the optional picture and starts the request; its callbacks all end in
 * finished, which closes the panel and shows the outcome. The flags closeDisabled and reported
 * carry the state of a running upload between these steps.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.client;

/// <summary>Finding a panel's parts by name.</summary>
internal static class PanelParts
{
    /// <summary>
    /// Null covers both a missing object and an object without a T, so callers use ?. on the
    /// result.
    /// </summary>
    public static T? part<T>(Behaviour owner, string path) where T : class
        => owner.Transform.Find(path)?.GameObject.GetComponent<T>();

    /// <summary>
    /// The text may sit on the object itself or below it, as with a button's label; a missing path
    /// is silently skipped.
    /// </summary>
    public static void setText(Behaviour owner, string path, string value)
    {
        var t = owner.Transform.Find(path)?.GameObject.GetComponentInChildren<Text>(true);
        if (t != null) t.Value = value;
    }

    /// <summary>Runs <paramref name="action"/> when the object at <paramref name="path"/> is clicked.</summary>
    public static void onClick(Behaviour owner, string path, Action action)
    {
        var go = owner.Transform.Find(path)?.GameObject;
        if (go == null) return;
        var button = go.GetComponent<Button>();
        if (button != null)
        {
            // Listeners add up, so wiring the same path twice runs the action twice per click.
            button.OnClick.AddListener(action);
            return;
        }
        // A plain picture has no click event of its own, so a pointer-click entry is added beside
        // any entries the trigger already holds.
        var trigger = go.GetOrAddComponent<EventTrigger>();
        var entry = new EventTrigger.Entry { EventId = EventTriggerType.PointerClick };
        entry.Callback.AddListener(_ => action());
        trigger.Triggers.Add(entry);
    }
}

/// <summary>
/// The problem-report panel: the player's words, optionally a screenshot, the device and the end of
/// the trace log, posted to the report path. Sits on "YellowPanel"; its parent is shown and hidden.
/// </summary>
public class BugReportPanelMono : Behaviour
{
    /// <summary>
    /// Governs the button only: onSend itself refuses nothing but an empty message.
    /// </summary>
    public const int MIN_MESSAGE_LENGTH = 15;
    public const int SCREENSHOT_MAX_WIDTH = 1024;

    /// <summary>The panel's horizontal place, recorded by the board scene.</summary>
    public static float panelX;

    [SingletonReset]
    internal static void resetForTest() => panelX = 0;

    public bool sendScreenshot = true;
    /// <summary>
    /// True while an upload runs; onClose then does nothing, so the panel stays until finished
    /// clears it.
    /// </summary>
    public bool closeDisabled;
    public Button? sendBtn;
    public InputField? inputField;
    private ModelLocator? model;
    private bool started;

    /// <summary>
    /// The panel's view: a dimmed container with the card "YellowPanel" that carries this behaviour: the
    /// prompt, the message box (several lines, it wraps and scrolls), the email line and the send button.
    /// </summary>
    public static GameObject Build(Transform root)
    {
        // The object names given here are the paths that Start, findParts and sendRoutine look up,
        // so a rename must be made in both places.
        var d = GameUi.Dialog(root, "BugReportPanel", new Vector2(760, 520), "REPORT BUG", column: false);
        var card = d.Card.Transform;
        // The behaviour goes on the card, not the container, because lookups start from its own
        // transform and onClose hides its parent.
        card.GameObject.AddComponent<BugReportPanelMono>();
        var message = GameUi.Label(card, "MessageText", "", TextSize.Body);
        message.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(680, 60), new Vector2(0.5f, 0));
        var input = GameUi.InputField(card, "InputField", "...", multiLine: true);
        input.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(680, 150), new Vector2(0.5f, 0));
        input.CharacterLimit = 2000;
        var email = GameUi.Label(card, "EmailText", "Email:", TextSize.Body, Role.Text, TextAnchor.MiddleLeft);
        email.Rect.Place(Vector2.Zero, new Vector2(40, 318), new Vector2(120, 50), Vector2.Zero);
        var emailInput = GameUi.InputField(card, "EmailInputField", "name@example.com");
        emailInput.Rect.Place(Vector2.Zero, new Vector2(170, 318), new Vector2(550, 50), Vector2.Zero);
        emailInput.CharacterLimit = 120;
        var send = GameUi.Button(card, "SendButton", "SEND", Role.Primary, ButtonSize.Medium, 220);
        send.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(220, 64), new Vector2(0.5f, 1));
        return d.Container;
    }

    protected override void Start()
    {
        started = true;
        model = ModelLocator.getInstance();
        PanelParts.onClick(this, "CloseImage", () => onClose(null));
        PanelParts.setText(this, "TitleText", Texts.inst.get("REPORT BUG"));
        PanelParts.setText(this, "MessageText", Texts.inst.get("Please let us know what you did not like in the game") + " (ENGLISH !!!)");
        try
        {
            PanelParts.setText(this, "EmailText", Texts.inst.get("Email") + ":");
            findParts();
            if (sendBtn != null)
            {
                // The empty override makes onSend take the text of the input box.
                sendBtn.OnClick.AddListener(() => onSend(""));
                sendBtn.Interactable = false;
            }
            inputField?.OnValueChanged.AddListener(_ => onInputChange());
            PanelParts.part<InputField>(this, "EmailInputField")?.OnValueChanged.AddListener(_ => onEmailChange());
            // Clearing without notification skips onInputChange, which is why the button is
            // disabled separately above.
            inputField?.SetTextWithoutNotify("");
        }
        catch (Exception)
        {
            // A panel without some of its parts still shows.
        }
    }

    private void findParts()
    {
        // Parts already set are kept, so both Start and onShow can call this, whichever runs
        // first.
        sendBtn ??= PanelParts.part<Button>(this, "SendButton");
        inputField ??= PanelParts.part<InputField>(this, "InputField");
    }

    /// <summary>Prepares the panel each time it is opened; the caller shows its container first.</summary>
    public void onShow(bool sendScreenshot)
    {
        findParts();
        if (sendBtn != null) sendBtn.Interactable = false;
        inputField?.SetTextWithoutNotify("");
        this.sendScreenshot = sendScreenshot;
        // The delayed selection needs an active object to run on, hence the check and the rule
        // that the container is shown first.
        if (Config.OS == "switch" && IsActiveAndEnabled) StartRoutine(selectInputLater());
        var m = model ?? ModelLocator.getInstance();
        m.roomLog = "";
        if (m.connection != null && m.mode == ModelLocator.MULTIPLAYER)
            m.connection.SendGame("get_log", m.roomID);
    }

    private IEnumerator selectInputLater()
    {
        yield return new WaitForSeconds(1);
        inputField?.Select();
    }

    public void onInputChange()
    {
        // Spaces count too: 14 characters leave the button off, 15 turn it on, and a missing input
        // box counts as 0.
        if (sendBtn != null) sendBtn.Interactable = (inputField?.Text.Length ?? 0) >= MIN_MESSAGE_LENGTH;
    }

    /// <summary>The e-mail is read when the report is sent.</summary>
    public void onEmailChange() { }

    public void onSend(string overrideText)
    {
        // A non-empty override wins over the typed text and is not held to the minimum length.
        var message = overrideText != "" ? overrideText : inputField?.Text ?? "";
        if (message == "") return;
        var withShot = sendScreenshot;
        var rt = Transform as RectTransform;
        // Remembered before the move and handed to the routine, which puts the panel back after
        // the capture.
        var placeBefore = rt?.AnchoredPosition ?? Vector2.Zero;
        // Out of the picture, so the next frame is drawn without the panel.
        if (withShot && rt != null) rt.AnchoredPosition = new Vector2(-9999, placeBefore.Y);
        StartRoutine(sendRoutine(message, withShot, placeBefore));
    }

    private IEnumerator sendRoutine(string message, bool withShot, Vector2 placeBefore)
    {
        // Blocks a second send during the upload; the button comes back through onInputChange once
        // the text is edited to a sufficient length.
        if (sendBtn != null) sendBtn.Interactable = false;
        // Gives the moved panel one frame to leave the screen before the capture.
        yield return null;
        // The floor avoids a division by zero below and caps the reported rate near 10000; a frame
        // of 0.016 s gives 62.
        var frameTime = Math.Max(Time.UnscaledDeltaTime, 1e-4f);
        byte[]? png = null;
        if (withShot)
        {
            // A failed capture leaves png null, so the report still goes out without an image and
            // the panel still returns to its place.
            try { png = InitServices.display.captureScreenPng(SCREENSHOT_MAX_WIDTH); }
            catch (Exception e) { Utils.trace("Resize exception:" + e.Message); }
            if (Transform is RectTransform rt) rt.AnchoredPosition = placeBefore;
        }
        var m = model ?? ModelLocator.getInstance();
        var version = ModelLocator.getAppVersion();
        var email = PanelParts.part<InputField>(this, "EmailInputField")?.Text ?? "";
        var nick = m.selfPlayerInfo.nickname ?? "";
        var www = new WWWClient(this, Config.SUGGEST_URL) { Timeout = WWWClient.SERVICE_TIMEOUT };
        www.AddData("subject", message);
        www.AddData("msg", message + " | " + informationText(version, (int)(1f / frameTime), m.roomID));
        www.AddData("version", version);
        // With a nickname the field reads "nick | email", without one "Guest email"; the email may
        // be empty in either.
        www.AddData("username", nick != "" ? nick + " | " + email : "Guest " + email);
        if (png != null) www.AddData("image", Convert.ToBase64String(png));
        www.OnDone = r => finished("Upload complete: " + (r?.Text ?? ""), SENT);
        www.OnFail = r => finished("Upload FAILED: " + (r?.Error ?? ""), NOT_SENT);
        // Covers a request that is dropped without an answer; after a done or failed call, the
        // reported flag keeps it from showing a second popup.
        www.OnDisposed = () => finished(null, NOT_SENT);
        // Both flags are set before Request, so a callback that comes at once is not overwritten.
        closeDisabled = true;
        reported = false;
        www.Request();
    }

    /// <summary>
    /// Numbers use the invariant culture so reports read the same whatever the player's locale.
    /// </summary>
    private static string informationText(string version, int fps, int roomID)
    {
        var c = CultureInfo.InvariantCulture;
        return "[VERSION: " + version + " FPS: " + fps.ToString(c) + " SCREEN: " + Screen.Width.ToString(c) + "x"
            + Screen.Height.ToString(c) + " RoomID: " + roomID.ToString(c) + " DEVICE [" + InitServices.device.deviceModel
            + "] OS [" + InitServices.device.operatingSystem + "] TRACES: [" + Utils.getTraceTail(InitScene.CRASH_TRACE_TAIL) + "]";
    }

    /// <summary>
    /// Both outcome texts are also the keys that finished passes to Texts for translation.
    /// </summary>
    public const string SENT = "The report was sent. Thank you!";
    public const string NOT_SENT = "Sending failed. Please try again";

    private bool reported;

    // The player is told whether the report went out: a failed one must not look sent.
    private void finished(string? consoleLine, string outcome)
    {
        if (consoleLine != null) Utils.trace(consoleLine);
        // Must be cleared before onClose, which would otherwise return without hiding anything.
        closeDisabled = false;
        onClose(null);
        if (reported) return;
        reported = true;
        DulmaBehaviour.presenter.ShowPopup(Texts.inst.get(outcome));
    }

    public void onClose(Image? image)
    {
        if (closeDisabled) return;
        Transform.Parent?.GameObject.SetActive(false);
    }

    /// <summary>Whether the panel has run its start.</summary>
    public bool isStarted => started;
}
