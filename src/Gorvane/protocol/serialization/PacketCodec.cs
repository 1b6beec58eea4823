using System.Text;

namespace Gorvane.protocol;

/// <summary>
/// The texts the transports write and the reading of what they receive, as pure functions: the socket
/// client and the local link only frame, send and dispatch.
/// </summary>
public static partial class PacketCodec
{
    /// <summary>Longest received frame read (characters); a longer one is traced and dropped.</summary>
    public const int MaxFrameChars = 1024 * 1024;

    /// <summary>Longest part of a frame quoted in a trace line.</summary>
    internal const int MaxQuotedChars = 2000;

    /// <summary>A lobby request: {"name":cmdName,"message":body,"to_room_id":room}. A null body is written as null.</summary>
    public static string LobbyFrame(string cmdName, OutPacketMessage? packet, int toRoomID)
        => WrapSerializer.Serialize(new OutPacket(cmdName, packet, toRoomID));

    /// <summary>A lobby request without parameters: the empty body {} and room 0.</summary>
    public static string LobbyFrame(string cmdName) => LobbyFrame(cmdName, new OutPacketMessage(), 0);

    /// <summary>
    /// A game request: an outer envelope "game" for room 0 holding the inner envelope (cmdName, body, room),
    /// so the room travels inside only. A null body is written as null.
    /// </summary>
    public static string GameFrame(string cmdName, int toRoomID, OutPacketMessage? gamepacket)
        => WrapSerializer.Serialize(new OutPacket(Commands.GAME, new OutPacket(cmdName, gamepacket, toRoomID), 0));

    /// <summary>A game request without parameters: the inner body is the empty body {}.</summary>
    public static string GameFrame(string cmdName, int toRoomID) => GameFrame(cmdName, toRoomID, new OutPacketMessage());

    /// <summary>A local-link message in either direction: {"name":cmdName,"message":msg,"to_room_id":1}.</summary>
    public static string LinkFrame(string cmdName, object? msg)
        => WrapSerializer.Serialize(new OutPacketBluetooth(cmdName, msg, 1));

    /// <summary>The bytes of one frame on the wire: the UTF-8 text followed by one 0 byte.</summary>
    public static byte[] ToWire(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        return bytes;
    }

    /// <summary>A frame shortened for a trace line.</summary>
    internal static string Quote(string? frame)
    {
        if (frame == null) return "";
        return frame.Length <= MaxQuotedChars ? frame : frame[..MaxQuotedChars] + "... (" + frame.Length + " characters)";
    }
}
