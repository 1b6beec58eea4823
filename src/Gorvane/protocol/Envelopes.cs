namespace Gorvane.protocol;

/// <summary>Envelope written to the game-server socket. Being a body itself, it can wrap another envelope (game requests).</summary>
public class OutPacket : OutPacketMessage
{
    public string? name;

    public OutPacketMessage? message { get; set; }

    public int to_room_id { get; set; }

    public OutPacket()
    {
    }

    public OutPacket(string? name, OutPacketMessage? message, int toRoomID)
    {
        this.name = name;
        this.message = message;
        to_room_id = toRoomID;
    }
}

/// <summary>Envelope written to the local link between host and guests.</summary>
public class OutPacketBluetooth
{
    public string? name;

    /// <summary>A request body, a command, or one piece of a cut message.</summary>
    public object? message { get; set; }

    public int to_room_id { get; set; }

    public OutPacketBluetooth()
    {
    }

    public OutPacketBluetooth(string? name, object? message, int toRoomID)
    {
        this.name = name;
        this.message = message;
        to_room_id = toRoomID;
    }
}

/// <summary>A received packet as it waits in a queue for the main loop.</summary>
public class Packet
{
    public string? name { get; set; }

    public Message? message { get; set; }

    /// <summary>Room a game command belongs to; 0 for every other packet.</summary>
    public int toRoomID;

    public Packet()
    {
    }

    public Packet(string? name, Message? msg)
    {
        this.name = name;
        message = msg;
    }
}

/// <summary>A received game command: <see cref="Packet.name"/> is "game", <see cref="gamename"/> the command itself.</summary>
public class GamePacket : Packet
{
    public string? gamename { get; set; }

    public GamePacket(string? name, string? gamename, Message? msg, int toRoomID)
        : base(name, msg)
    {
        this.gamename = gamename;
        this.toRoomID = toRoomID;
    }
}
