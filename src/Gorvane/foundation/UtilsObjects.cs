using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.foundation;

public static partial class Utils
{
    /// <summary>
    /// The first object named exactly <paramref name="name"/> among <paramref name="parent"/> and all its
    /// descendants, inactive ones included, depth first with the parent first; null when none.
    /// </summary>
    public static GameObject? FindInactiveGameObject(GameObject? parent, string name)
    {
        if (parent == null) return null;
        if (parent.Name == name) return parent;
        foreach (var child in parent.Transform.Children)
        {
            var hit = FindInactiveGameObject(child.GameObject, name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Sets the alpha of the button's image colour, keeping red, green and blue.</summary>
    public static void setButtonAlpha(Button button, float alpha)
    {
        var image = button.TargetGraphic ?? button.GetComponent<Image>();
        if (image == null) return;
        image.Color = image.Color with { A = alpha };
    }

    /// <summary>
    /// A separate copy of a command for one receiver, made through its JSON text and read back into the
    /// class the command table gives for <paramref name="cmdName"/>. An unknown name hands back the source.
    /// </summary>
    public static Message? CloneServerMessage(Message? source, string cmdName)
    {
        if (source == null) return null;
        if (!Commands.OpCodeToPacketType.TryGetValue(cmdName, out var type))
        {
            trace("[ERROR] CMD NOT FOUND #2: " + cmdName);
            return source;
        }
        var text = WrapSerializer.Serialize(source);
        try
        {
            return WrapSerializer.DeserializeObject(text, type, true) as Message ?? source;
        }
        catch (Exception e)
        {
            // A copy that cannot be read back must not lose the command: the receiver gets the original.
            trace("[ERROR] CloneServerMessage " + cmdName + ": " + e.Message);
            return source;
        }
    }
}
