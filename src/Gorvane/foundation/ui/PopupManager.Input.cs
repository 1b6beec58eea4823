using Gorvane.Platform.Ui;

namespace Gorvane.foundation;

/// <summary>The input popups: a message with a text field and one or two buttons.</summary>
public partial class PopupManager
{
    public InputField? inputWidget;

    public void ShowInputPopup(string mainText, string placeholderPrompt, string defaultInputText, string buttonText,
        Action<string, int>? callbackMethod)
    {
        PreparePopup(mainText, callbackMethod);
        AddButton(0, buttonText);
        showInput(placeholderPrompt, defaultInputText);
    }

    public void ShowInputPopup2(string mainText, string placeholderPrompt, string defaultInputText, string buttonText1,
        string buttonText2, Action<string, int>? callbackMethod, bool autoFocusInput)
    {
        PreparePopup(mainText, callbackMethod);
        AddButton(0, buttonText1);
        AddButton(1, buttonText2);
        showInput(placeholderPrompt, defaultInputText);
        if (autoFocusInput) inputWidget?.Select();
    }

    private void showInput(string placeholderPrompt, string defaultInputText)
    {
        if (inputWidget == null) return;
        inputWidget.GameObject.SetActive(true);
        inputWidget.Text = defaultInputText ?? "";
        if (inputWidget.Placeholder != null) inputWidget.Placeholder.Value = placeholderPrompt ?? "";
    }

    partial void hideInput() => inputWidget?.GameObject.SetActive(false);

    partial void readInput(ref string text) => text = inputWidget?.Text ?? "";

    partial void isInputShown(ref bool shown) => shown = inputWidget != null && inputWidget.GameObject.ActiveSelf;
}
