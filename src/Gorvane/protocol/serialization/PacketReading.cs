using Gorvane.foundation;

namespace Gorvane.protocol;

public static partial class PacketCodec
{
    /// <summary>
    /// One received socket frame as a packet: a <see cref="GamePacket"/> for "game" (room from the body's
    /// "targetRoomID", 0 when absent), a <see cref="Packet"/> with room 0 for any other name. Any failure (no
    /// JSON, a name without a class, a body that does not fit, a game command without a body object, a frame
    /// over <see cref="MaxFrameChars"/>) is traced as "[ERROR]ToPacket Exception ..." and gives null; the
    /// caller then drops the frame (and clears the client's waiting-for-a-friend-game flag). Never throws.
    /// </summary>
    public static Packet? ToPacket(string? frame)
    {
        try
        {
            // the token reader gives the same packet without the tree; what it leaves, the tree reader reads
            if (frame != null && FrameReader.TryRead(frame, out var packet)) return packet;
            return ReadPacket(frame ?? "");
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR]ToPacket Exception " + e.Message + " | " + Quote(frame));
            return null;
        }
    }

    /// <summary>The frame read through the tree only; <see cref="ToPacket"/> gives the same packet. Throws.</summary>
    internal static Packet ReadPacketThroughTree(string frame) => ReadPacket(frame);

    private static Packet ReadPacket(string frame)
    {
        if (frame.Length > MaxFrameChars)
            throw new JsonReadException($"frame too long ({frame.Length} characters, at most {MaxFrameChars})");
        var root = JsonTree.Parse(frame, MaxFrameChars);
        var name = root["name"].Value;
        if (name == Commands.GAME)
        {
            var inner = root["message"];
            var gameName = inner["name"].Value;
            if (!Commands.OpCodeToPacketType.TryGetValue(gameName, out var gameType))
            {
                Utils.trace("[ERROR] CMD NOT FOUND : " + gameName);
                throw new JsonReadException("no class for the game command \"" + gameName + "\"");
            }
            var body = inner["message"];
            // Without a body object there is no room to file the command under.
            var gameMsg = WrapSerializer.DeserializeCommand(gameName, true, gameType, body)
                          ?? throw new JsonReadException("the game command \"" + gameName + "\" has no body");
            return new GamePacket(Commands.GAME, gameName, gameMsg, body["targetRoomID"].AsInt);
        }
        if (!Commands.OpCodeToPacketType.TryGetValue(name, out var type))
            throw new JsonReadException("no class for the command \"" + name + "\"");
        return new Packet(name, WrapSerializer.DeserializeCommand(name, false, type, root["message"]));
    }

    /// <summary>
    /// A local-link message taken apart: its "name" (as text) and its "message" in tree form
    /// (<see cref="JNode.Missing"/> when absent). Throws <see cref="JsonReadException"/> when the text is no
    /// JSON or longer than <see cref="MaxFrameChars"/>.
    /// </summary>
    public static (string name, JNode message) ReadLinkEnvelope(string text)
    {
        var root = JsonTree.Parse(text, MaxFrameChars);
        return (root["name"].Value, root["message"]);
    }

    /// <summary>
    /// A local-link body read into a class of the command or request table. Read as the tree reader writes it
    /// again, so a null text member arrives as "" and a null body gives null. Throws <see cref="JsonReadException"/>.
    /// </summary>
    public static object? ReadLinkBody(JNode message, Type type) => WrapSerializer.DeserializeTree(message, type);
}
