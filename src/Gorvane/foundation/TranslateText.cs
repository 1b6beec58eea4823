using Gorvane.Platform.Core;

namespace Gorvane.foundation;

/// <summary>Translates its label's text once, when the label starts.</summary>
public class TranslateText : Behaviour
{
    public string keyText = "";
    public bool makeUppercase;

    protected override void Start()
    {
        if (keyText.Length == 0) return;
        var label = GetComponent<Platform.Ui.Text>();
        if (label == null) return;
        var text = Texts.inst.get(keyText);
        label.Value = makeUppercase ? text.ToUpperInvariant() : text;
    }
}
