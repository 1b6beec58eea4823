/*
 * Turns a parsed JSON tree into a command object for the few commands whose bodies are read key by
 * key. DeserializeCustom picks the reader by command name, and each reader builds its command from
 * JNode lookups without keeping any state. FrameReader also consults HasCustomReader: it leaves
 * two of these names to the tree reader and reads property updates itself in PropertyTableReader,
 * which has to give the same result as UpdatePropertiesCmd.Deserialize here.
 */
using Gorvane.foundation;

namespace Gorvane.protocol;

public static partial class Commands
{
    /// <summary>
    /// The hand-written readers of bodies the general mapping cannot read. They never fail on missing or
    /// mistyped keys: integers read 0, booleans false, texts "", lists empty.
    /// </summary>
    public static Message DeserializeCustom(string cmdName, JNode node)
    {
        // These cases and the names in HasCustomReader must list the same commands: a name added
        // only there ends in the default branch, which returns a bare Message and loses the body.
        switch (cmdName)
        {
            case UPDATE_PROPERTIES_RESPONSE: return UpdatePropertiesCmd.Deserialize(node);
            case ACCEPT_FR_GAME_RESPONSE: return FRGameResponseCmd.Deserialize(node);
            case FR_GAME_ABORTED_RESPONSE: return FBGameAbortedCmd.Deserialize(node);
            default:
                Utils.trace("[ERROR]Unhandled custom parsing for " + cmdName);
                return new Message();
        }
    }

    /// <summary>Names whose bodies go to <see cref="DeserializeCustom"/>.</summary>
    internal static bool HasCustomReader(string cmdName)
        => cmdName is UPDATE_PROPERTIES_RESPONSE or ACCEPT_FR_GAME_RESPONSE or FR_GAME_ABORTED_RESPONSE;
}

public partial class UpdatePropertiesCmd
{
    /// <summary>
    /// Reads the body in either form: with "compressed" true the properties use short keys. "errorCode"
    /// is not read.
    /// </summary>
    public static UpdatePropertiesCmd Deserialize(JNode N)
    {
        var cmd = new UpdatePropertiesCmd { timeout = N["timeout"].AsInt };
        // Must be set before the lists are read, because it decides which key names parseProperty
        // looks up.
        cmd.compressed = N.Has("compressed") && N["compressed"].AsBool;
        cmd.players = new List<PlayerPropertiesCmd>();
        foreach (var p in N["players"].Items)
        {
            var properties = new List<PropertyCmd>();
            foreach (var pr in p["properties"].Items) properties.Add(parseProperty(pr, cmd.compressed));
            cmd.players.Add(new PlayerPropertiesCmd(p["playerID"].AsInt, properties));
        }
        cmd.bankProperties = new List<PropertyCmd>();
        foreach (var pr in N["bankProperties"].Items) cmd.bankProperties.Add(parseProperty(pr, cmd.compressed));
        return cmd;
    }

    /// <summary>
    /// The key pairs and the type rules are repeated in PropertyTableReader, so a change here needs
    /// the same change there.
    /// </summary>
    private static PropertyCmd parseProperty(JNode pr, bool compressed)
    {
        // Only one form is tried, with no fallback: in a compressed body {"type":"land"} gives
        // type "", since just "t" is looked up.
        string key(string shortKey, string fullKey) => compressed ? shortKey : fullKey;

        var p = new PropertyCmd();
        p.type = pr[key("t", "type")].Value;
        p.id = pr[key("i", "id")].Value;
        p.name = pr[key("n", "name")].Value;
        p.mortage = pr[key("m", "mortage")].AsInt;
        p.isMortaged = pr[key("iM", "isMortaged")].AsBool;
        p.ownerID = pr[key("o", "ownerID")].AsInt;
        // The type decides which further keys are read; for other types the land and company
        // members keep the defaults of PropertyCmd.
        if (p.type == "land")
        {
            p.colorID = pr[key("c", "colorID")].Value;
            p.houseCost = pr[key("hC", "houseCost")].AsInt;
            p.hotelCost = pr[key("htC", "hotelCost")].AsInt;
            p.numHouses = pr[key("nH", "numHouses")].AsInt;
            p.hasHotel = pr[key("hH", "hasHotel")].AsBool;
            var rents = new List<int>();
            // An unreadable entry is added as 0 instead of being skipped, so later rents keep
            // their index: [10,"x",30] gives 10, 0, 30.
            foreach (var r in pr[key("r", "rents")].Items) rents.Add(r.AsInt);
            p.rents = rents;
        }
        else if (p.type == "company")
        {
            p.companyType = pr[key("iL", "companyType")].Value;
        }
        return p;
    }
}

public partial class FRGameResponseCmd
{
    /// <summary>Keeps "customData" as the JSON value it is (a <see cref="JNode"/>), null when absent.</summary>
    public static FRGameResponseCmd Deserialize(JNode node)
    {
        // An absent key still yields a node, so absence is tested with IsMissing, not against
        // null.
        var data = node["customData"];
        return new FRGameResponseCmd
        {
            timeout = node["timeout"].AsInt,
            errorCode = node["errorCode"].AsInt,
            creatorNickname = node["creatorNickname"].Value,
            creatorID = node["creatorID"].AsInt,
            customData = data.IsMissing ? null : data,
        };
    }
}

public partial class FBGameAbortedCmd
{
    /// <summary>
    /// abandonerID is kept as text, unlike the integer creatorID above: a JSON number 42 becomes
    /// "42".
    /// </summary>
    public static FBGameAbortedCmd Deserialize(JNode node) => new()
    {
        timeout = node["timeout"].AsInt,
        errorCode = node["errorCode"].AsInt,
        abandonerID = node["abandonerID"].Value,
        abandonerNickname = node["abandonerNickname"].Value,
    };
}
