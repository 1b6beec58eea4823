/*
 * Keeps a seat's identity together with its game state in customData, where the money is. The
 * identity part can be handed out alone as a PlayerInfo, and seats can be sorted by their money.
 */
using Gorvane.protocol;

namespace Gorvane.engine;

/// <summary>One seat of a local game. Members are saved-game keys.</summary>
public class ServerPlayer : IComparable
{
    public int id { get; set; }
    public string? nickname { get; set; }
    public string? avatar { get; set; }
    public string? gender { get; set; }
    public bool vip { get; set; }
    public string? externalID { get; set; }
    public string? client { get; set; }
    public Extras? extras { get; set; }
    public int rank { get; set; }
    public PlrData? customData { get; set; }

    public ServerPlayer()
    {
    }

    public ServerPlayer(int id, string? nickname, string? avatar, string? gender, bool vip, string? externalID,
        string? client, Extras? extras, int rank, PlrData? customData)
    {
        this.id = id;
        this.nickname = nickname;
        this.avatar = avatar;
        this.gender = gender;
        this.vip = vip;
        this.externalID = externalID;
        this.client = client;
        this.extras = extras;
        this.rank = rank;
        this.customData = customData;
    }

    /// <summary>
    /// Leaves out customData, so the seat's money and position do not travel with it.
    /// </summary>
    public PlayerInfo toPlayerInfo()
        => new(id, nickname, avatar, gender, vip, externalID, client, extras, rank);

    /// <summary>Orders seats by money, poorest first.</summary>
    public int CompareTo(object? obj)
    {
        var other = (ServerPlayer)obj!;
        // A seat without game data counts as equal to any other, so sorting is only meaningful
        // once all seats have theirs.
        if (customData == null || other.customData == null) return 0;
        return customData.money - other.customData.money;
    }

    /// <summary>
    /// Shows -1 as the money of a seat without game data.
    /// </summary>
    public string print() => "[" + id + "|" + nickname + "|" + (customData?.money ?? -1) + "]";
}
