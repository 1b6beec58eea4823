/*
 * Checks the way from a received frame to a typed packet, and what happens when a frame cannot be
 * read. PacketCodec.ToPacket answers a bad frame with null and a trace line, while the link
 * readers throw JsonReadException. The Frames table drives the main test, and smaller tests cover
 * null handling, the size and nesting caps, and DeserializeCommand on its own. The trace is static
 * text in Utils, so each case depends on starting with it empty.
 */
using Gorvane.foundation;
using Gorvane.protocol;

namespace Gorvane.Tests.Serialization;

public class PacketReadingTests
{
    /// <summary>
    /// Runs before each case, as xunit makes a new instance every time. Frames that read well are
    /// checked against an entirely empty trace, so any leftover would fail them.
    /// </summary>
    public PacketReadingTests() => Utils.resetTraceForTest();

    // frame, expected packet type (null: dropped), name, game name, room, body type, trace expected
    public static TheoryData<string, Type?, string?, string?, int, Type?, string?> Frames => new()
    {
        { "{\"name\":\"user_left\",\"message\":{\"playerID\":\"7\",\"reason\":\"left\"}}",
            typeof(Packet), "user_left", null, 0, typeof(UserLeftCmd), null },
        { "{\"name\":\"game\",\"message\":{\"name\":\"player_rolled\",\"message\":{\"playerID\":9,\"dice1Value\":3,\"targetRoomID\":345},\"to_room_id\":1}}",
            typeof(GamePacket), "game", "player_rolled", 345, typeof(PlayerRolledCmd), null },
        { "{\"name\":\"game\",\"message\":{\"name\":\"player_rolled\",\"message\":{\"playerID\":9}}}",
            typeof(GamePacket), "game", "player_rolled", 0, typeof(PlayerRolledCmd), null },
        { "{\"name\":\"game\",\"message\":{\"name\":\"roll_dices_response\"}}",
            typeof(GamePacket), "game", "roll_dices_response", 0, typeof(Message), null },
        { "{\"name\":\"game\",\"message\":{\"name\":\"player_rolled\",\"message\":null}}",
            null, null, null, 0, null, "[ERROR]ToPacket Exception " },
        { "{\"name\":\"game\",\"message\":{\"name\":\"player_rolled\",\"message\":\"text\"}}",
            null, null, null, 0, null, "[ERROR]ToPacket Exception " },
        { "{\"name\":\"user_left\",\"message\":null}", typeof(Packet), "user_left", null, 0, null, null },
        { "{\"name\":\"user_left\"}", typeof(Packet), "user_left", null, 0, typeof(Message), null },
        { "{\"name\":\"pong\"}", typeof(Packet), "pong", null, 0, typeof(Message), null },
        { "{\"name\":\"no such command\",\"message\":{}}", null, null, null, 0, null, "[ERROR]ToPacket Exception " },
        { "{\"name\":\"game\",\"message\":{\"name\":\"custom_map\",\"message\":{}}}", null, null, null, 0, null, "[ERROR] CMD NOT FOUND : custom_map" },
        { "{\"name\":\"game\",\"message\":{\"name\":\"game\",\"message\":{}}}", null, null, null, 0, null, "[ERROR]ToPacket Exception " },
        { "{\"name\":\"user_left\",\"message\":{\"playerID\":", null, null, null, 0, null, "[ERROR]ToPacket Exception " },
        { "not json at all", null, null, null, 0, null, "[ERROR]ToPacket Exception " },
        { "", null, null, null, 0, null, "[ERROR]ToPacket Exception " },
        { "{\"name\":\"user_left\",\"message\":{\"playerID\":99999999999}}", null, null, null, 0, null, "[ERROR]ToPacket Exception " },
        { "{\"name\":\"user_left\",\"message\":{\"playerID\":[1]}}", null, null, null, 0, null, "[ERROR]ToPacket Exception " },
        { "{\"name\":\"tables\",\"message\":{\"tables\":[{\"id\":\"3\",\"participantUsernames\":[\"a\",null],\"unknown\":1}]}}",
            typeof(Packet), "tables", null, 0, typeof(TablesCmd), null },
    };

    /// <summary>
    /// The rows differ in small ways that matter. The room comes from targetRoomID in the body: 345
    /// wins over the envelope's to_room_id 1, and without it the room is 0. An absent body gives a
    /// plain Message, but a null body gives a null message in a lobby packet and drops a game
    /// packet. Text that spells a number is read as one, while 99999999999 is past the int range
    /// and drops the whole frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(Frames))]
    public void FrameBecomesPacketOrIsDroppedWithATrace(string frame, Type? packetType, string? name, string? gameName, int room, Type? bodyType, string? trace)
    {
        var p = PacketCodec.ToPacket(frame);
        // A dropped frame has no packet to inspect, so the trace is the evidence: it must hold
        // both the reason and the frame itself after " | ".
        if (packetType == null)
        {
            Assert.Null(p);
            Assert.Contains(trace!, Utils.traceTexts);
            Assert.Contains(" | " + frame, Utils.traceTexts);
            return;
        }
        Assert.NotNull(p);
        // The match is exact, so a GamePacket is not accepted where a plain Packet is expected.
        Assert.IsType(packetType, p);
        Assert.Equal(name, p!.name);
        Assert.Equal(room, p.toRoomID);
        if (gameName != null) Assert.Equal(gameName, ((GamePacket)p).gamename);
        if (bodyType == null) Assert.Null(p.message);
        else Assert.IsType(bodyType, p.message);
        // A frame that was read must leave no trace at all, not merely no error.
        Assert.Equal("", Utils.traceTexts);
    }

    [Fact]
    public void BodiesReadAsTheTreeReaderPassesThem()
    {
        // Numbers and the boolean are sent as text on purpose, and the nulls stand in three
        // places, a text, a list item and a list, because they do not all read alike.
        var p = PacketCodec.ToPacket("{\"name\":\"tables\",\"message\":{\"errorCode\":\"3\",\"tables\":[{\"id\":\"3\",\"creatorUsername\":null,\"participantUsernames\":[\"a\",null],\"participantIds\":null,\"isTeam\":\"true\"}]}}")!;
        var t = Assert.IsType<TablesCmd>(p.message);
        Assert.Equal(3, t.errorCode);
        var table = Assert.Single(t.tables!);
        Assert.Equal(3, table.id);
        Assert.True(table.isTeam);
        Assert.Equal("", table.creatorUsername);           // a null text arrives as ""
        Assert.Equal(new[] { "a", "" }, table.participantUsernames);
        Assert.Null(table.participantIds);                  // a null list stays null
    }

    [Fact]
    public void AChatLineSpellingNullKeepsItsLetters()
    {
        // The quoted word null is ordinary text and must not be taken for the JSON null, which
        // would arrive as an empty text.
        var p = PacketCodec.ToPacket("{\"name\":\"game\",\"message\":{\"name\":\"chat room msg\",\"message\":{\"sender\":2,\"message\":\"null\",\"targetRoomID\":5}}}")!;
        Assert.Equal("null", Assert.IsType<ChatRoomCmd>(p.message).message);
    }

    [Fact]
    public void OverlongFrameIsRefusedAndQuotedShort()
    {
        // The filler alone uses up the whole allowance, so the surrounding envelope pushes the
        // frame over the limit.
        var frame = "{\"name\":\"room_log\",\"message\":{\"log\":\"" + new string('x', PacketCodec.MaxFrameChars) + "\"}}";
        Assert.Null(PacketCodec.ToPacket(frame));
        Assert.Contains("too long", Utils.traceTexts);
        // The refused frame is quoted in the trace, so the quote has to be cut; otherwise every
        // oversized frame would be copied into the log whole.
        Assert.True(Utils.traceTexts.Length < 10_000);
    }

    [Fact]
    public void NestingBeyondTheCapIsRefused()
    {
        var deep = new string('[', 5000) + new string(']', 5000);
        Assert.Null(PacketCodec.ToPacket("{\"name\":\"room_log\",\"message\":{\"log\":" + deep + "}}"));
        Assert.Contains("nested deeper", Utils.traceTexts);
    }

    [Theory]
    [InlineData("user_left", "{\"playerID\":1}", typeof(UserLeftCmd))]
    [InlineData("user_left", null, typeof(Message))]   // body member absent
    [InlineData("user_left", "null", null)]             // body null
    [InlineData("roll_dices_response", null, typeof(Message))]
    [InlineData("update_properties", "{\"errorCode\":5}", typeof(UpdatePropertiesCmd))]
    public void DeserializeCommandSteps(string name, string? body, Type? expected)
    {
        // Indexing an empty object with a key it lacks yields the missing node, which is how an
        // absent body is told from the JSON null parsed in the other branch.
        var node = body == null ? JsonTree.Parse("{}")["message"] : JsonTree.Parse(body);
        var msg = WrapSerializer.DeserializeCommand(name, false, Commands.OpCodeToPacketType[name], node);
        if (expected == null) Assert.Null(msg);
        else Assert.IsType(expected, msg);
        // Guards the update_properties row, whose body says errorCode 5 but must come out as 0; a
        // null message counts as 0 as well.
        Assert.Equal(0, msg?.errorCode ?? 0);
    }

    [Fact]
    public void LinkEnvelopeAndBody()
    {
        var (name, message) = PacketCodec.ReadLinkEnvelope(PacketCodec.LinkFrame("join_bt_game", new JoinBluetoothGame("Eve", 45678, null, "d1")));
        Assert.Equal("join_bt_game", name);
        var join = Assert.IsType<JoinBluetoothGame>(PacketCodec.ReadLinkBody(message, Commands.OpRequestCodeToPacketType[name]));
        // The pawn was sent as null and comes back as an empty text, so null and empty cannot be
        // told apart after a trip over the link.
        Assert.Equal((45678, "Eve", "", "d1"), (join.playerID, join.nick, join.pawnID, join.diceID));

        var (rollName, rollBody) = PacketCodec.ReadLinkEnvelope(PacketCodec.LinkFrame("roll_dices_request", null));
        Assert.Null(PacketCodec.ReadLinkBody(rollBody, Commands.OpRequestCodeToPacketType[rollName]));
        var (_, absent) = PacketCodec.ReadLinkEnvelope("{\"name\":\"bt_game_ready\"}");
        // Here an absent body gives null just as a null one does, unlike ToPacket, which makes a
        // plain Message of an absent body.
        Assert.Null(PacketCodec.ReadLinkBody(absent, typeof(BluetoothGameReady)));
        // The link readers do not swallow broken JSON, so their callers have to catch this
        // exception.
        Assert.Throws<JsonReadException>(() => PacketCodec.ReadLinkEnvelope("{\"name\":"));
    }
}
