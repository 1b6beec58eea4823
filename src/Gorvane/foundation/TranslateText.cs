using Gorvane.Platform.Core;

namespace Gorvane.foundation;

/// <summary>
/// Translates its label's text once, when the label starts. A screen that switches the language while it
/// is shown translates its labels again with <see cref="translateAll"/>.
/// </summary>
public class TranslateText : Behaviour
{
    public string keyText = "";
    public bool makeUppercase;

    protected override void Start() => apply();

    /// <summary>Translates every such label under <paramref name="root"/> (hidden ones too) in the current language.</summary>
    public static void translateAll(GameObject? root)
    {
        if (root == null) return;
        foreach (var t in root.GetComponentsInChildren<TranslateText>(true)) t.apply();
    }

    private void apply()
    {
        if (keyText.Length == 0) return;
        var label = GetComponent<Platform.Ui.Text>();
        if (label == null) return;
        var text = Texts.inst.get(keyText);
        label.Value = makeUppercase ? text.ToUpperInvariant() : text;
    }
}
