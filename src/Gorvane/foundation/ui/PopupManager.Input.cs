using Gorvane.Platform.Ui;

namespace Gorvane.foundation;

/// <summary>The input popups: a message with a text field and one or two buttons.</summary>
public partial class PopupManager
{
    public InputField? inputWidget;

    public void ShowInputPopup(string mainText, string placeholderPrompt, string defaultInputText, string buttonText,
        Action<string, int>? callbackMethod, bool masked = false)
    {
        PreparePopup(mainText, callbackMethod);
        AddButton(0, buttonText);
        showInput(placeholderPrompt, defaultInputText, masked);
    }

    public void ShowInputPopup2(string mainText, string placeholderPrompt, string defaultInputText, string buttonText1,
        string buttonText2, Action<string, int>? callbackMethod, bool autoFocusInput, bool masked = false)
    {
        PreparePopup(mainText, callbackMethod);
        AddButton(0, buttonText1);
        AddButton(1, buttonText2);
        showInput(placeholderPrompt, defaultInputText, masked);
        if (autoFocusInput) inputWidget?.Select();
    }

    /// <summary>A masked field (secrets such as a new password) shows dots and never copies its text out.</summary>
    private void showInput(string placeholderPrompt, string defaultInputText, bool masked)
    {
        if (inputWidget == null) return;
        inputWidget.ContentType = masked ? InputContentType.Password : InputContentType.Standard;
        inputWidget.GameObject.SetActive(true);
        inputWidget.Text = defaultInputText ?? "";
        if (inputWidget.Placeholder != null) inputWidget.Placeholder.Value = placeholderPrompt ?? "";
    }

    partial void hideInput() => inputWidget?.GameObject.SetActive(false);

    partial void readInput(ref string text)
    {
        text = inputWidget?.Text ?? "";
        // A secret is handed to the callback once and not left in the hidden field.
        if (inputWidget is { ContentType: InputContentType.Password }) inputWidget.Text = "";
    }

    partial void isInputShown(ref bool shown) => shown = inputWidget != null && inputWidget.GameObject.ActiveSelf;
}
