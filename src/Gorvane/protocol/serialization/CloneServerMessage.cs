using Gorvane.protocol;

namespace Gorvane.foundation;

public static partial class Utils
{
    /// <summary>
    /// A separate copy of a command for one receiver, through JSON, of the class the command table gives
    /// for <paramref name="cmdName"/> (so members the table's class lacks are lost). A name that is not a
    /// key gives <paramref name="source"/> itself, traced.
    /// </summary>
    public static Message? CloneServerMessage(Message? source, string cmdName)
    {
        if (source == null) return null;
        if (!Commands.OpCodeToPacketType.TryGetValue(cmdName, out var type))
        {
            trace("[ERROR] CMD NOT FOUND #2: " + cmdName);
            return source;
        }
        try
        {
            var json = WrapSerializer.Serialize(source);
            if (WrapSerializer.DeserializeObject(json, type, true) is Message copy) return copy;
            trace("[ERROR] CloneServerMessage: " + cmdName + " does not read back as a command");
        }
        catch (Exception e)
        {
            // The engine copies on its timer threads: a copy that fails must not end the step.
            trace("[ERROR] CloneServerMessage " + cmdName + ": " + e.Message);
        }
        return source;
    }
}
