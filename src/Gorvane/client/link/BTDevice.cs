using Gorvane.engine;

namespace Gorvane.client;

/// <summary>One linked phone: its transport ids, and the player and skins chosen on it.</summary>
public class BTDevice : IBTDeviceInfo
{
    public int hostID { get; set; }
    public int connectionID { get; set; }
    public int channelID { get; set; }
    /// <summary>The player's nickname; "server" for the host's own entry.</summary>
    public string name { get; set; } = "";
    public string pawnID { get; set; } = "";
    public string diceID { get; set; } = "";
    /// <summary>Set by the screens once that phone reported it is ready.</summary>
    public bool ready { get; set; }

    public BTDevice()
    {
    }

    public BTDevice(int hostID, int connectionID, int channelID, string? name, string? pawnID, string? diceID)
    {
        this.hostID = hostID;
        this.connectionID = connectionID;
        this.channelID = channelID;
        this.name = name ?? "";
        this.pawnID = pawnID ?? "";
        this.diceID = diceID ?? "";
    }
}

/// <summary>One message waiting for its frame: the bytes already end with the 0 byte.</summary>
public class SendQueueItem
{
    public BTDevice device;
    public byte[] data;

    public SendQueueItem(BTDevice device, byte[] data)
    {
        this.device = device;
        this.data = data;
    }
}
