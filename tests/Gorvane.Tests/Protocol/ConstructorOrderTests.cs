/*
 * Builds protocol objects through their constructors and reads the values back by member name, so
 * that two swapped arguments of one type, which the compiler accepts, fail a test. Each row of
 * Cases holds a class name, a factory and the expected members; the one test method runs the
 * factory, checks the class and hands each pair to MemberReader. Members are found by reflection,
 * so renaming one breaks its row at run time, not at compile time. A new row should give
 * neighbouring arguments of one type different values.
 */
using Gorvane.protocol;

namespace Gorvane.Tests.Protocol;

/// <summary>Constructors that take several values of one type must keep the wire's argument order.</summary>
public class ConstructorOrderTests
{
    /// <summary>
    /// Arguments stand in constructor order, and each pair names the member a value must reach,
    /// which need not follow the declaration order: BidLandRequestCmd(250, 12) has to give bidPrice
    /// 250 and landID 12. Runs of flags alternate between true and false, so a swap of two
    /// neighbours shows. Some rows also pin members the arguments do not set: Ready(345, ...) puts
    /// 345 into to_room_id while roomID stays 0.
    /// </summary>
    public static TheoryData<string, Func<object>, (string, object?)[]> Cases() => new()
    {
        { "BidLandRequestCmd", () => new BidLandRequestCmd(250, 12), [("landID", 12), ("bidPrice", 250)] },
        { "MortageRequestCmd", () => new MortageRequestCmd(7, true), [("landID", 7), ("mortaging", true)] },
        { "TrapBedRequestCmd", () => new TrapBedRequestCmd(20, true), [("landID", 20), ("isTrap", true)] },
        { "TradeOfferRequestCmd", () => new TradeOfferRequestCmd(-1, 100, 200, [3], [15]),
            [("playerID", -1), ("pay", 100), ("receive", 200), ("give", new List<int> { 3 }), ("get", new List<int> { 15 })] },
        { "JokeRequestCmd", () => new JokeRequestCmd(30, "laugh"), [("cost", 30), ("soundID", "laugh")] },
        { "PlayStrategyCardRequestCmd", () => new PlayStrategyCardRequestCmd("grey_auction", 12), [("cardID", "grey_auction"), ("selectionID", 12)] },
        { "ShootRequest", () => new ShootRequest(false, "000000"), [("isShoot", false), ("numBullets", "000000")] },
        { "NewPlayer", () => new NewPlayer("tok", "nick", 42, "av.png", 1500, "ext", "male", "665", 300, "linux", "EN", true, 70),
            [("oauth_token", "tok"), ("nickname", "nick"), ("id", 42), ("avatar", "av.png"), ("elo", 1500), ("externalID", "ext"),
             ("gender", "male"), ("version", "665"), ("credits", 300), ("client", "linux"), ("lang", "EN"), ("vip", true), ("xp", 70)] },
        { "JoinTable", () => new JoinTable(345, "join", "pw"), [("roomID", 345), ("action", "join"), ("password", "pw")] },
        { "NewTable", () => new NewTable("DeepBoard", 4, "pw", true, null),
            [("gameType", "DeepBoard"), ("numPlayers", 4), ("password", "pw"), ("isTeam", true), ("customData", null)] },
        { "NewTableCustomData", () => new NewTableCustomData(1500, true, false, true, false, true, false, true, 5000, 900, 60),
            [("startMoney", 1500), ("receiveRentInJail", true), ("isFastGame", false), ("preboughtLands", true),
             ("profitFreeParking", false), ("speedDice", true), ("auctionMode", false), ("strategyCards", true),
             ("capitalWin", 5000), ("rentalWin", 900), ("thinkTime", 60)] },
        { "NewFBTableCustomData", () => new NewFBTableCustomData(1500, true, false, true, false, true, false, 5000, 900),
            [("startMoney", 1500), ("receiveRentInJail", true), ("isFastGame", false), ("preboughtLands", true),
             ("speedDice", false), ("auctionMode", true), ("strategyCards", false), ("capitalWin", 5000), ("rentalWin", 900),
             ("getPaidOnParking", false), ("profitFreeParking", false), ("XboxLobbyID", null)] },
        { "ReplyFriendship", () => new ReplyFriendship(5, true), [("playerID", 5), ("answer", true)] },
        { "FRInviteGameResponse", () => new FRInviteGameResponse(true, 77), [("accept", true), ("creatorID", 77)] },
        { "UpdateTeamsRequest", () => new UpdateTeamsRequest(3, [10, 11], [1, 2]),
            [("roomID", 3), ("playerIDs", new List<int> { 10, 11 }), ("teams", new List<int> { 1, 2 })] },
        { "OutPacket", () => new OutPacket("build", new BuildRequestCmd(12), 345), [("name", "build"), ("to_room_id", 345)] },
        { "OutPacketBluetooth", () => new OutPacketBluetooth("wheel", null, 1), [("name", "wheel"), ("message", null), ("to_room_id", 1)] },
        { "GamePacket", () => new GamePacket("game", "player_rolled", null, 345),
            [("name", "game"), ("gamename", "player_rolled"), ("message", null), ("toRoomID", 345)] },
        { "Ready", () => new Ready(345, new Extras()), [("roomID", 0), ("to_room_id", 345)] },
        { "PlayerInfo", () => new PlayerInfo(9, "me", "av", "male", true, "0", "linux", null, 1),
            [("id", 9), ("nickname", "me"), ("avatar", "av"), ("gender", "male"), ("vip", true), ("externalID", "0"),
             ("client", "linux"), ("extras", null), ("rank", 1), ("language", null)] },
        { "JoinBluetoothGame", () => new JoinBluetoothGame("guest", 12345, "pawn2", "dice3"),
            [("nick", "guest"), ("playerID", 12345), ("pawnID", "pawn2"), ("diceID", "dice3")] },
        { "ChunkCmd", () => new ChunkCmd(4, 2, 1, "QUJD"), [("uniqueID", 4), ("totalParts", 2), ("currentPart", 1), ("chunk", "QUJD")] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ArgumentsLandInTheirMembers(string label, Func<object> build, (string, object?)[] expected)
    {
        // The factory runs inside the test and not while the rows are gathered, so a constructor
        // that throws fails only its own row.
        var built = build();
        // Ties the label to the runtime class, so a row whose factory builds another class fails
        // here, before the member lookups.
        Assert.Equal(label, built.GetType().Name);
        // Values must match in runtime type too: a List<int> member needs an expected List<int>,
        // and an int does not equal a long of the same value. Members a row leaves out, such as
        // message in the OutPacket row, are not checked.
        foreach (var (member, value) in expected)
            MemberReader.AssertDeepEqual(value, MemberReader.Get(built, member), $"{label}.{member}");
    }
}
