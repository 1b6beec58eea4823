/*
 * Lets the player choose graphics quality and chat with two sliders, and applies the choice on
 * Save. Start finds and wires the controls, while show reloads both sliders from the display and
 * the stored preference. Moving the video slider changes only its label. Saving applies the level
 * and stores the chat choice at once, closes the panel, and leaves SaveAfter to store the level
 * three seconds later.
 */
using System.Collections;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.client;

/// <summary>
/// The board scene's settings: graphics quality in four levels and the in-game chat. Sits on
/// "YellowPanel"; its parent is shown and hidden.
/// </summary>
public class SettingsPanelMono : Behaviour
{
    public static readonly string[] qualityLabels = { "Fastest", "Fast", "Good", "Best" };

    public Slider? videoSlider;
    public Slider? chatToggle;

    protected override void Start()
    {
        findParts();
        PanelParts.onClick(this, "CloseImage", () => onClose(null));
        PanelParts.setText(this, "TitleText", Texts.inst.get("SETTINGS"));
        if (videoSlider != null)
        {
            var texts = videoSlider.GetComponentsInChildren<Text>(true);
            if (texts.Count > 0) texts[0].Value = Texts.inst.get("Video");
            videoSlider.OnValueChanged.AddListener(_ => onVideoSliderChange());
            videoSlider.Value = currentLevel();
        }
        chatToggle?.OnValueChanged.AddListener(v => onChatChange(v));
        PanelParts.setText(this, "ChatText", Texts.inst.get("Chat"));
        PanelParts.onClick(this, "SaveButton", save);
        PanelParts.setText(this, "SaveButton", Texts.inst.get("Save"));
    }

    /// <summary>
    /// Called from both Start and show, so either may run first; parts already set are kept.
    /// </summary>
    private void findParts()
    {
        videoSlider ??= Transform.Find("VideoSlider")?.GameObject.GetComponent<Slider>();
        chatToggle ??= Transform.Find("ChatOnOffToggle")?.GameObject.GetComponent<Slider>();
    }

    /// <summary>
    /// Keeps the level within the four entries of qualityLabels, so a display level of 5 is shown
    /// as 3, "Best".
    /// </summary>
    private static int currentLevel() => Math.Clamp(InitServices.display.qualityLevel, 0, 3);

    public void show()
    {
        findParts();
        if (videoSlider != null) videoSlider.Value = currentLevel();
        if (chatToggle != null) chatToggle.Value = ModelLocator.getInstance().GetInt(PreferenceKeys.chatEnabled);
    }

    public void onVideoSliderChange()
    {
        if (videoSlider == null) return;
        var texts = videoSlider.GetComponentsInChildren<Text>(true);
        // The slider's first text is its caption, set in Start; the second names the chosen level.
        if (texts.Count > 1) texts[1].Value = Texts.inst.get(qualityLabels[Math.Clamp((int)videoSlider.Value, 0, 3)]);
    }

    public void onChatChange(float newValue) { }

    public void save()
    {
        var level = (int)(videoSlider?.Value ?? currentLevel());
        // A height of zero gives ratio 0 instead of a division by zero. A 1024 by 768 screen gives
        // 1.333, so level 1 there passes false for expensive; 1920 by 1080 gives 1.778 and passes
        // true.
        var ratio = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 0f;
        // On 4:3 screens the cheap level keeps its anti-aliasing as it is.
        var expensive = !(ratio > 1.32f && ratio < 1.34f && level == 1);
        InitServices.display.setQualityLevel(level, expensive);
        var model = ModelLocator.getInstance();
        // Post-processing is on for "Good" and "Best" only, and only if the current view has board
        // cameras.
        if (model.view is IBoardCameras cameras) cameras.setPostProcessing(level >= 2);
        model.SetInt(PreferenceKeys.chatEnabled, chatToggle != null && (int)chatToggle.Value == 1 ? 1 : 0);
        onClose(null);
        // The board outlives the closed panel, so the delayed store runs there.
        var host = model.view is { IsDestroyed: false, IsActiveAndEnabled: true } board ? (Behaviour)board : this;
        // If neither the board nor this panel is active, the level applies now but is not stored.
        if (host.IsActiveAndEnabled) host.StartRoutine(SaveAfter(3, level));
    }

    public IEnumerator SaveAfter(float secs, int value)
    {
        yield return new WaitForSeconds(secs);
        Utils.trace("SAVING QUALITY: " + value);
        ModelLocator.getInstance().SetInt(PreferenceKeys.quality_settings, value);
    }

    public void onClose(Image? image) => Transform.Parent?.GameObject.SetActive(false);
}
