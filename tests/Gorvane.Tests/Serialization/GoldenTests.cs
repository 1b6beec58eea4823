/*
 * Pins the text the serializer writes, character by character, so that any change to what goes
 * over the wire shows up as a failed row. Each row of Cases holds a label, a value and the
 * expected JSON, and WritesTheExactText serializes the value by its run-time class and compares.
 * Rows that are already text, such as finished frames, are compared as they stand. A separate test
 * pins the step from text to wire bytes.
 */
using Gorvane.protocol;

namespace Gorvane.Tests.Serialization;

/// <summary>Exact texts of real messages and envelopes: member order, base classes, floats, nulls, nesting.</summary>
public class GoldenTests
{
    /// <summary>
    /// The text of an Extras with nothing set: its members are written as empty strings, not as
    /// null and not left out.
    /// </summary>
    private const string NoExtras = "{\"pawn\":\"\",\"dice\":\"\",\"PS4_OnlineID\":\"\",\"house\":\"\"}";

    /// <summary>
    /// No name is passed, yet the row that uses this expects "name":"land6", the same as the id.
    /// The two flags differ (hasHotel false, isMortaged true), so swapping them would show.
    /// </summary>
    private static PropertyCmd Land() => new("land6", "land", "lightblue", new List<int> { 6, 30, 90 }, 50, 50, 250, 2, false, true, 9, null);

    /// <summary>
    /// Order is part of each expectation: a class's own fields come first, then base fields, then
    /// properties. So gameType, a field, precedes errorCode, while playerID, a property, follows
    /// timeout. Floats are written in their own short form: 0.1f gives 0.1, not the widened
    /// 0.10000000149011612, and 1500f gives 1500.0. Null members are written as null, except
    /// nameType, which is left out until set. Game frames carry the room in the inner envelope
    /// (345) and 0 in the outer one, while link frames carry 1.
    /// </summary>
    public static TheoryData<string, object?, string> Cases => new()
    {
        { "bare request body", new OutPacketMessage(), "{}" },
        { "static name stays out", new BuildRequestCmd(12), "{\"landID\":12}" },
        { "static name of chat stays out", new ChatRoomRequestCmd("hi"), "{\"message\":\"hi\"}" },
        { "plain command", new Message { errorCode = 5, timeout = 1500 }, "{\"errorCode\":5,\"timeout\":1500}" },
        { "base fields before own properties", new PlayerRolledCmd(9, 3, 4, 0, 17, false, true),
            "{\"errorCode\":0,\"timeout\":0,\"playerID\":9,\"dice1Value\":3,\"dice2Value\":4,\"dice3Value\":0,\"moveTo\":17,\"moveAlso\":false,\"hasSomebodyInJail\":true}" },
        { "own field before base fields", new BluetoothGameStarting(), "{\"gameType\":\"regular\",\"errorCode\":0,\"timeout\":0}" },
        { "a field left out while null is written once set", new BluetoothGameStarting("regular", "europe"),
            "{\"gameType\":\"regular\",\"nameType\":\"europe\",\"errorCode\":0,\"timeout\":0}" },
        { "field before property", new Ready(345, new Extras()), "{\"roomID\":0,\"to_room_id\":345,\"extras\":" + NoExtras + "}" },
        { "null property", new BluetoothGameReady(), "{\"gameType\":null}" },
        { "join", new JoinBluetoothGame("Nick", 12345, "pawn3", ""),
            "{\"errorCode\":0,\"timeout\":0,\"playerID\":12345,\"nick\":\"Nick\",\"pawnID\":\"pawn3\",\"diceID\":\"\"}" },
        { "whole float keeps .0", new PlayerMoneyCmd(9, 1500f, false, 40),
            "{\"playerID\":9,\"money\":1500.0,\"bancrpted\":false,\"rents\":40}" },
        { "negative fractional float", new PlayerMoneyCmd(-1, -250.5f, true, 0),
            "{\"playerID\":-1,\"money\":-250.5,\"bancrpted\":true,\"rents\":0}" },
        { "list of records", new UpdateMoneyCmd(new List<PlayerMoneyCmd> { new(9, 0.1f, false, 0) }, 200) { timeout = 300 },
            "{\"errorCode\":0,\"timeout\":300,\"players\":[{\"playerID\":9,\"money\":0.1,\"bancrpted\":false,\"rents\":0}],\"freeParkingMoney\":200}" },
        { "null list", new TablesCmd(), "{\"errorCode\":0,\"timeout\":0,\"tables\":null}" },
        { "list and null list", new TradeOfferRequestCmd { playerID = 2, pay = 100, give = new List<int> { 1, 3 } },
            "{\"playerID\":2,\"pay\":100,\"receive\":0,\"give\":[1,3],\"get\":null}" },
        { "non-ASCII text stays raw", new ChatRoomCmd(9, "مرحبا 你好 ünï 😀 \"q\" a\\b\n"),
            "{\"errorCode\":0,\"timeout\":0,\"sender\":9,\"message\":\"مرحبا 你好 ünï 😀 \\\"q\\\" a\\\\b\\n\"}" },
        { "chunk piece", new ChunkCmd(1, 2, 0, "QUJD"),
            "{\"errorCode\":0,\"timeout\":0,\"uniqueID\":1,\"totalParts\":2,\"currentPart\":0,\"chunk\":\"QUJD\"}" },
        { "seat with null language", new PlayersInfoCmd(new List<PlayerInfo> { new(9, "Ana", "", "male", false, "0", "windows", new Extras { pawn = "p2" }, 1) }, "regular"),
            "{\"errorCode\":0,\"timeout\":0,\"playersInfo\":[{\"id\":9,\"nickname\":\"Ana\",\"externalID\":\"0\",\"gender\":\"male\",\"vip\":false,\"client\":\"windows\",\"avatar\":\"\",\"extras\":{\"pawn\":\"p2\",\"dice\":\"\",\"PS4_OnlineID\":\"\",\"house\":\"\"},\"rank\":1,\"language\":null}],\"gameType\":\"regular\"}" },
        { "properties", new UpdatePropertiesCmd(new List<PlayerPropertiesCmd> { new(9, new List<PropertyCmd> { Land() }) }, new List<PropertyCmd>(), false),
            "{\"errorCode\":0,\"timeout\":0,\"players\":[{\"playerID\":9,\"properties\":[{\"id\":\"land6\",\"name\":\"land6\",\"type\":\"land\",\"colorID\":\"lightblue\",\"rents\":[6,30,90],\"mortage\":50,\"houseCost\":50,\"hotelCost\":250,\"numHouses\":2,\"hasHotel\":false,\"isMortaged\":true,\"ownerID\":9,\"isLamp\":false,\"companyType\":null}]}],\"bankProperties\":[],\"compressed\":false}" },
        { "raw JSON member", new FRGameResponseCmd { creatorID = 4, creatorNickname = "Bo", customData = JsonTree.Parse("{\"startMoney\":1500,\"x\":[true,null,1.5]}") },
            "{\"errorCode\":0,\"timeout\":0,\"creatorID\":4,\"creatorNickname\":\"Bo\",\"customData\":{\"startMoney\":1500,\"x\":[true,null,1.5]}}" },
        { "lobby envelope, empty body", PacketCodec.LobbyFrame("get tables"), "{\"name\":\"get tables\",\"message\":{},\"to_room_id\":0}" },
        { "lobby envelope, null body", new OutPacket("ping", null, 0), "{\"name\":\"ping\",\"message\":null,\"to_room_id\":0}" },
        { "game envelope carries the room inside", PacketCodec.GameFrame("build", 345, new BuildRequestCmd(12)),
            "{\"name\":\"game\",\"message\":{\"name\":\"build\",\"message\":{\"landID\":12},\"to_room_id\":345},\"to_room_id\":0}" },
        { "game envelope, null body", PacketCodec.GameFrame("roll_dices_request", 345, null),
            "{\"name\":\"game\",\"message\":{\"name\":\"roll_dices_request\",\"message\":null,\"to_room_id\":345},\"to_room_id\":0}" },
        { "game envelope, no body argument", PacketCodec.GameFrame("seat_in", 8),
            "{\"name\":\"game\",\"message\":{\"name\":\"seat_in\",\"message\":{},\"to_room_id\":8},\"to_room_id\":0}" },
        { "envelopes nested deeper", new OutPacket("a", new OutPacket("b", new OutPacket("c", new BuildRequestCmd(1), 3), 2), 1),
            "{\"name\":\"a\",\"message\":{\"name\":\"b\",\"message\":{\"name\":\"c\",\"message\":{\"landID\":1},\"to_room_id\":3},\"to_room_id\":2},\"to_room_id\":1}" },
        { "link envelope, body typed as object", PacketCodec.LinkFrame("goto_land", new GoToLandCmd(9, 10, true, 0)),
            "{\"name\":\"goto_land\",\"message\":{\"errorCode\":0,\"timeout\":0,\"playerID\":9,\"landID\":10,\"isJail\":true},\"to_room_id\":1}" },
        { "link envelope, null body", PacketCodec.LinkFrame("buy_land", null), "{\"name\":\"buy_land\",\"message\":null,\"to_room_id\":1}" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void WritesTheExactText(string what, object? value, string json)
    {
        // Text values skip the serializer, which would otherwise quote and escape a finished frame
        // a second time. For the rest, the run-time class is passed because the row only knows the
        // value as object.
        var text = value as string ?? WrapSerializer.Serialize(value?.GetType(), value);
        // Both texts are put in the message in full, since Assert.Equal shortens long strings
        // around the first difference, and the label says which row failed.
        Assert.True(json == text, what + "\nexpected " + json + "\nwritten  " + text);
    }

    [Fact]
    public void WireBytesAreUtf8EndedByOneZero()
    {
        // The ü makes the byte count differ from the character count: nine characters become ten
        // UTF-8 bytes, because ü takes two (0xC3 0xBC), and the closing zero makes eleven.
        // Counting characters instead would cut the frame short.
        var bytes = PacketCodec.ToWire("{\"a\":\"ü\"}");
        Assert.Equal(new byte[] { (byte)'{', (byte)'"', (byte)'a', (byte)'"', (byte)':', (byte)'"', 0xC3, 0xBC, (byte)'"', (byte)'}', 0 }, bytes);
    }
}
