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

    // Pointer-event wiring: each call adds one more entry to the event-trigger component of the
    // target's own object; without one, the console says so and nothing is attached.

    public static void addEventListener(Button target, Action<Button> listener, EventTriggerType eventType)
        => addTriggerEntry(target, "Button", eventType, () => listener(target));

    public static void addEventListener(Platform.Ui.Text target, Action<Platform.Ui.Text> listener, EventTriggerType eventType)
        => addTriggerEntry(target, "Text", eventType, () => listener(target));

    public static void addEventListener(Image target, Action<Image> listener, EventTriggerType eventType)
        => addTriggerEntry(target, "Image", eventType, () => listener(target));

    public static void addEventListener(Image target, Action<Image, string> listener, string data, EventTriggerType eventType)
        => addTriggerEntry(target, "Image", eventType, () => listener(target, data));

    public static void addEventListener(Canvas target, Action<Canvas> listener, EventTriggerType eventType)
        => addTriggerEntry(target, "Canvas", eventType, () => listener(target));

    private static void addTriggerEntry(Component target, string kind, EventTriggerType eventType, Action call)
    {
        var trigger = target.GameObject.GetComponent<EventTrigger>();
        if (trigger == null)
        {
            writeConsole("Please add EventTrigger to the " + kind + " component", true);
            return;
        }
        var entry = new EventTrigger.Entry { EventId = eventType };
        entry.Callback.AddListener(_ => call());
        trigger.Triggers.Add(entry);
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
