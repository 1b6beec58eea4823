using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.board;

/// <summary>The small look-ups every board topic does on its frames: a text, a label, a picture, a click by path.</summary>
public static class BoardUi
{
    public static void setText(GameObject? holder, string path, string value)
    {
        var t = holder?.Transform.Find(path)?.GameObject.GetComponent<Text>();
        if (t != null) t.Value = value;
    }

    /// <summary>A text that shows what a player wrote (a name): its direction comes from its first letter, not the interface.</summary>
    public static void setName(GameObject? holder, string path, string value)
    {
        var t = holder?.Transform.Find(path)?.GameObject.GetComponent<Text>();
        if (t == null) return;
        t.Direction = TextDirection.FirstStrong;
        t.Value = value;
    }

    /// <summary>The text of a button's own label "Text".</summary>
    public static void setLabel(GameObject? go, string text) => setText(go, "Text", text);

    public static void setImage(GameObject? holder, string path, Sprite sprite)
    {
        var i = holder?.Transform.Find(path)?.GameObject.GetComponent<Image>();
        if (i != null) i.Sprite = sprite;
    }

    public static Button? bindClick(GameObject? parent, string path, Action handler)
    {
        var b = parent?.Transform.Find(path)?.GameObject.GetComponent<Button>();
        b?.OnClick.AddListener(handler);
        return b;
    }
}
