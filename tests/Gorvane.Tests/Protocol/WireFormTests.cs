/*
 * Pins the JSON text the protocol objects serialise to and checks that objects survive a round
 * trip. The Forms table pairs a factory with the literal it must produce, and WrittenForm compares
 * the two as whole strings, so member order, null members and number formatting count. The other
 * two tests serialise an object, read it back as its class and leave a deep comparison to
 * MemberReader. One of them walks the opcode tables in Commands, the other borrows its objects
 * from CopyTests.Cases.
 */
using Gorvane.protocol;

namespace Gorvane.Tests.Protocol;

/// <summary>The JSON forms the envelopes and bodies take on the wire.</summary>
public class WireFormTests
{
    /// <summary>
    /// Rows hold a label for the failure text, a factory and the expected JSON. Constructor order
    /// need not match wire order: BidLandRequestCmd(250, 12) writes landID 12 before bidPrice 250.
    /// An absent list is written as null and an empty one as [], and the float 1500f keeps its
    /// decimal point as 1500.0.
    /// </summary>
    public static TheoryData<string, Func<object>, string> Forms() => new()
    {
        { "lobby request with the empty body", () => new OutPacket("get tables", new OutPacketMessage(), 0),
            """{"name":"get tables","message":{},"to_room_id":0}""" },
        { "game request carries its room inside", () => new OutPacket("game", new OutPacket("build", new BuildRequestCmd(12), 345), 0),
            """{"name":"game","message":{"name":"build","message":{"landID":12},"to_room_id":345},"to_room_id":0}""" },
        { "game request without a body", () => new OutPacket("game", new OutPacket("roll_dices_request", null, 345), 0),
            """{"name":"game","message":{"name":"roll_dices_request","message":null,"to_room_id":345},"to_room_id":0}""" },
        { "link envelope with a command", () => new OutPacketBluetooth("chunk_cmd", new ChunkCmd(1, 2, 0, "QUJD"), 1),
            """{"name":"chunk_cmd","message":{"errorCode":0,"timeout":0,"uniqueID":1,"totalParts":2,"currentPart":0,"chunk":"QUJD"},"to_room_id":1}""" },
        { "ready", () => new Ready(345, new Extras { pawn = "cat" }),
            """{"roomID":0,"to_room_id":345,"extras":{"pawn":"cat","dice":"","PS4_OnlineID":"","house":""}}""" },
        { "leave", () => new Leave(77), """{"to_room_id":77}""" },
        { "chat line without its static name", () => new ChatRoomRequestCmd("hi"), """{"message":"hi"}""" },
        { "choose dice", () => new ChooseDiceRequestCmd(2), """{"diceIndex":2}""" },
        { "bid, price first", () => new BidLandRequestCmd(250, 12), """{"landID":12,"bidPrice":250}""" },
        { "trade with an empty and an absent list", () => new TradeOfferRequestCmd(-1, 0, 200, [], null),
            """{"playerID":-1,"pay":0,"receive":200,"give":[],"get":null}""" },
        { "declined shot", () => new ShootRequest(false, "000000"), """{"isShoot":false,"numBullets":"000000"}""" },
        { "end of turn", () => new FinishTurnCmd(false) { timeout = 2800 }, """{"errorCode":0,"timeout":2800,"canEnd":false}""" },
        { "response", () => new BuildResponseCmd { errorCode = 8 }, """{"errorCode":8,"timeout":0}""" },
        { "game start on the link", () => new BluetoothGameStarting(), """{"gameType":"regular","errorCode":0,"timeout":0}""" },
        { "guest ready", () => new BluetoothGameReady(), """{"gameType":null}""" },
        { "friends' rules", () => new NewFBTableCustomData(1500, true, false, false, true, false, false, 0, 0),
            """{"startMoney":1500,"receiveRentInJail":true,"isFastGame":false,"preboughtLands":false,"getPaidOnParking":false,"profitFreeParking":false,"speedDice":true,"XboxLobbyID":null,"auctionMode":false,"strategyCards":false,"capitalWin":0,"rentalWin":0}""" },
        { "friends online", () => new GetOnlineFacebookFriends([10, 7]),
            """{"ids":[{"online":0,"client":null,"id":"10"},{"online":0,"client":null,"id":"7"}]}""" },
        { "team start from an empty map", () => new StartTeamGameRequest(3, new Dictionary<int, int>()),
            """{"roomID":3,"playerIDs":[],"teams":[]}""" },
        { "shot defaults", () => new PlayerShooted(), """{"isAlive":true,"numBullets":"000001","errorCode":0,"timeout":0}""" },
        { "cash as a float", () => new PlayerMoneyCmd(9, 1500f, false, 0), """{"playerID":9,"money":1500.0,"bancrpted":false,"rents":0}""" },
    };

    /// <summary>
    /// Plain equality with a message prints the label and the full actual JSON on failure. The
    /// message is built on a pass too, so the factory runs twice per row and has to be repeatable.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forms))]
    public void WrittenForm(string label, Func<object> build, string json) =>
        Assert.True(json == WrapSerializer.Serialize(build()), $"{label}: {WrapSerializer.Serialize(build())}");

    /// <summary>
    /// Joins the two tables, so a class registered under several names is checked once per name and
    /// the failing name is reported.
    /// </summary>
    [Fact]
    public void EveryTableClassReadsBackWhatItWrote()
    {
        foreach (var (name, cls) in Commands.OpCodeToPacketType.Concat(Commands.OpRequestCodeToPacketType))
        {
            // Entries mapped to the base Packet itself are skipped; the comparison is exact, so
            // subclasses are still checked.
            if (cls == typeof(Packet)) continue;
            // Classes with a public parameterless constructor are tested with their default
            // values. The fallback builds a ChangeNickRequestCmd whatever cls is, so another table
            // class without such a constructor needs a branch of its own.
            var source = cls.GetConstructor(Type.EmptyTypes) != null
                ? Activator.CreateInstance(cls)!
                : new ChangeNickRequestCmd("nick");
            // Reads back as the class registered in the table, which is the type under test here.
            var copy = WrapSerializer.DeserializeObject(WrapSerializer.Serialize(source), cls, true);
            MemberReader.AssertDeepEqual(source, copy, name);
        }
    }

    /// <summary>
    /// The third column of the shared cases is not needed for a round trip, but xUnit matches row
    /// values to parameters, so it has to be accepted.
    /// </summary>
    [Theory]
    [MemberData(nameof(CopyTests.Cases), MemberType = typeof(CopyTests))]
    public void FilledRecordsReadBackEqual(string label, Func<object> build, Func<object, object> _)
    {
        var source = build();
        // The factory returns object, so the runtime type is passed to rebuild the concrete class.
        var copy = WrapSerializer.DeserializeObject(WrapSerializer.Serialize(source), source.GetType(), true);
        MemberReader.AssertDeepEqual(source, copy, label);
    }
}
