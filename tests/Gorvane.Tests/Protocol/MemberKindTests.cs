/*
 * Guards the member order and member kinds of the protocol classes by reflection, without
 * serializing anything. WireOrder computes the expected body order of a type, and the Orders rows
 * fix it as text. MessageTypes gathers the message classes for two further rules: which of them
 * may declare public fields, and that a static name never enters the body. Turning a field into a
 * property, moving a member or renaming it changes the wire form and fails here.
 */
using System.Reflection;
using Gorvane.foundation;
using Gorvane.protocol;

namespace Gorvane.Tests.Protocol;

/// <summary>Public fields versus properties decide the order in which a body is written:
/// fields of the own class, then of each base going up, then properties the same way.</summary>
public class MemberKindTests
{
    /// <summary>
    /// DeclaredOnly keeps inherited members out, so each class in the chain yields just its own;
    /// without it, base members would be listed once per level.
    /// </summary>
    private const BindingFlags Own = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Example: GamePacket gives "toRoomID gamename name message". The field toRoomID comes first
    /// although the base class Packet declares it, then the own property gamename, then Packet's
    /// properties name and message.
    /// </summary>
    private static string[] WireOrder(Type type)
    {
        // Runs from the type itself up to, but not including, object, which fixes the order of own
        // members before base members.
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Add(t);
        // Reflection promises no order for the members it returns, so they are sorted by metadata
        // token, which follows the order of declaration within a class.
        var fields = chain.SelectMany(t => t.GetFields(Own).OrderBy(f => f.MetadataToken).Select(f => f.Name));
        var props = chain.SelectMany(t => t.GetProperties(Own).OrderBy(p => p.MetadataToken).Select(p => p.Name));
        // Fields of the whole chain go before any property. That is why FinishTurnCmd starts with
        // the inherited errorCode and timeout while UpdateTimer, whose time is a field, starts
        // with time.
        return fields.Concat(props).ToArray();
    }

    /// <summary>
    /// Names are separated by single spaces and must list every public instance member, inherited
    /// ones included. An empty text stands for a type without any, such as RollDicesRequestCmd.
    /// Adding a member to one of these classes means adding it here at the place where WireOrder
    /// puts it.
    /// </summary>
    public static TheoryData<Type, string> Orders() => new()
    {
        { typeof(Message), "errorCode timeout" },
        { typeof(OutPacketMessage), "" },
        { typeof(OutPacket), "name message to_room_id" },
        { typeof(OutPacketBluetooth), "name message to_room_id" },
        { typeof(Packet), "toRoomID name message" },
        { typeof(GamePacket), "toRoomID gamename name message" },
        { typeof(Extras), "pawn dice PS4_OnlineID house" },
        { typeof(Ready), "roomID to_room_id extras" },
        { typeof(GetTable), "roomID" },
        { typeof(BidLandRequestCmd), "landID bidPrice" },
        { typeof(TradeOfferRequestCmd), "playerID pay receive give get" },
        { typeof(ChatRoomRequestCmd), "message" },
        { typeof(RollDicesRequestCmd), "" },
        { typeof(NewPlayer), "nickname id avatar elo externalID gender version credits client lang vip xp oauth_token" },
        { typeof(NewFBTableCustomData), "startMoney receiveRentInJail isFastGame preboughtLands getPaidOnParking " +
                                        "profitFreeParking speedDice XboxLobbyID auctionMode strategyCards capitalWin rentalWin" },
        { typeof(OnlineFriendRequest), "online client id" },
        { typeof(PlayerInfo), "id nickname externalID gender vip client avatar extras rank language" },
        { typeof(PlayersInfoCmd), "errorCode timeout playersInfo gameType" },
        { typeof(JoinBluetoothGame), "errorCode timeout playerID nick pawnID diceID" },
        { typeof(BluetoothGameReady), "gameType" },
        { typeof(BluetoothGameStarting), "gameType nameType errorCode timeout" },
        { typeof(ChunkCmd), "errorCode timeout uniqueID totalParts currentPart chunk" },
        { typeof(FinishTurnCmd), "errorCode timeout canEnd" },
        { typeof(UpdateTimer), "time errorCode timeout" },
        { typeof(PlayerWheeled), "index percentage errorCode timeout" },
        { typeof(PlayerShooted), "isAlive numBullets errorCode timeout" },
        { typeof(StrategyCardPlayedCmd), "playerID cardID errorCode timeout" },
        { typeof(UpdatePropertiesCmd), "errorCode timeout players bankProperties compressed" },
        { typeof(PropertyCmd), "id name type colorID rents mortage houseCost hotelCost numHouses hasHotel isMortaged " +
                               "ownerID isLamp companyType" },
        { typeof(PlayerMoneyCmd), "playerID money bancrpted rents" },
        { typeof(OfferCmd), "errorCode timeout fromPlayer toPlayer pay receive get give" },
        { typeof(StrategyCardCmd), "id options canUse selType" },
        { typeof(StartCmd), "errorCode timeout timeToThink places startMoney pawns teams playerColors speedMoveAfter " +
                            "jailRent preboughtLands isFastGame speedDice auctionMode strategyCards capitalWin rentalWin isTeams" },
        { typeof(GameOverCmd), "errorCode timeout gameOverOrder moneys worths doublesrolled jailvisits rentspaid " +
                               "rentsreceived playTimeSecs isCapitalWin isRentalWin" },
        { typeof(BuildResponseCmd), "errorCode timeout" },
        { typeof(Table), "numPlayers maxPlayers creatorUsername credits dateCreated gameStarted hasPassword id " +
                         "isFastGame isTournament isTeam joined participantUsernames participantIds preboughtLands " +
                         "speedDice profitFreeParking rentInJail auctionMode strategyCards capitalWin rentalWin " +
                         "roomGameTypeID roomStatus startMoney vip thinkTime XboxLobbyID needed" },
        { typeof(GameStartingCmd), "errorCode timeout roomID gameType isTournament isRestoring tourStartsIn" },
        { typeof(TourPlayerCmd), "playerID vip_days elo_reward credits username avatar place" },
        { typeof(FRGameResponseCmd), "errorCode timeout creatorID creatorNickname customData" },
        { typeof(LandVO), "colorID rents houseCost hotelCost numHouses hasHotel id name mortage type isMortaged " +
                          "ownerID tradeSelected" },
        { typeof(CompanyVO), "companyType id name mortage type isMortaged ownerID tradeSelected" },
        { typeof(StrategyCard), "id canUse options selType" },
        { typeof(BidItem), "username bid isLast bidTime" },
        { typeof(PlayerVO), "playerID avatar rank username vorPoints gender vip externalID clientType teamID viewID " +
                            "informationCollected pawnID diceID houseID colorID PS4_OnlineID hasJailCard money hasTurn " +
                            "timeString remainingSecs placeIndex isOnline language tradeMoney bancrpted hasImmunity " +
                            "immunityActive replacedByRobot trapped inbed strategyCards" },
    };

    /// <summary>
    /// Splitting an empty text would give one empty entry, so empty entries are removed to match
    /// the empty array of a type without members.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void MembersAreWrittenInTheirOrder(Type type, string expected) =>
        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries), WireOrder(type));

    // Bodies hold properties; these few classes hold public fields instead.
    private static readonly HashSet<Type> FieldClasses =
    [
        typeof(Message), typeof(OutPacket), typeof(OutPacketBluetooth), typeof(Packet), typeof(GetTable), typeof(Ready),
        typeof(Extras), typeof(BluetoothGameStarting), typeof(UpdateTimer), typeof(PlayerWheeled), typeof(PlayerShooted),
        typeof(StrategyCardPlayedCmd),
    ];

    // Bodies, envelopes and the records they carry.
    private static IEnumerable<Type> MessageTypes()
    {
        // The scan below finds classes by their base type. These are named by hand so that they
        // are checked whatever they derive from; a new record that derives from none of the three
        // bases has to be added here to be covered.
        Type[] records =
        [
            typeof(OutPacketBluetooth), typeof(Extras), typeof(PlayerInfo), typeof(PropertyCmd), typeof(PlayerPropertiesCmd),
            typeof(PlayerMoneyCmd), typeof(StrategyCardCmd), typeof(PawnCmd), typeof(PlayerColorCmd), typeof(TeamCmd),
            typeof(Table), typeof(FriendObjectCmd), typeof(TourPlayerCmd), typeof(TourInfo), typeof(NewTableCustomData),
            typeof(NewFBTableCustomData), typeof(FBParticipant), typeof(OnlineFriendRequest),
        ];
        // IsAssignableFrom also accepts the base types themselves, so Message, OutPacketMessage
        // and Packet are included. A new public message class is picked up without any change
        // here. IsPublic leaves out internal and nested types.
        return typeof(Message).Assembly.GetTypes()
            .Where(t => t.IsPublic && (typeof(Message).IsAssignableFrom(t) || typeof(OutPacketMessage).IsAssignableFrom(t) ||
                                       typeof(Packet).IsAssignableFrom(t)))
            .Concat(records);
    }

    [Fact]
    public void OnlyTheNamedClassesDeclarePublicFields()
    {
        // Looks at own fields only, so a class that merely inherits errorCode and timeout from
        // Message does not count. The set also removes a type that both the scan and the record
        // list supply.
        var declaring = MessageTypes().Where(t => t.GetFields(Own).Length > 0).ToHashSet();
        // Compares in both directions: a class that gains a public field fails, and so does a
        // listed class that no longer has one. Sets have no fixed order, so both sides are sorted
        // by name.
        Assert.Equal(FieldClasses.OrderBy(t => t.Name), declaring.OrderBy(t => t.Name));
    }

    [Fact]
    public void StaticNamesStayOutOfTheBody()
    {
        // Constants are static fields to reflection, so they are found as well. Without
        // FlattenHierarchy a static name in a base class is not seen, only one the type declares
        // itself.
        var named = MessageTypes().Where(t => t.GetField("name", BindingFlags.Public | BindingFlags.Static) != null).ToList();
        // Assert.All passes on an empty list, so a known member is required first, and a class
        // without a static name shows that the filter does exclude.
        Assert.Contains(typeof(ChatRoomRequestCmd), named);
        Assert.DoesNotContain(typeof(ChooseDiceRequestCmd), named);
        Assert.All(named, t => Assert.DoesNotContain("name", WireOrder(t)));
        // These texts are the command names themselves, so a changed constant fails even though
        // the member order stays the same.
        Assert.Equal("chat room msg", ChatRoomRequestCmd.name);
        Assert.Equal("choose_dice_please", ChooseDicePleaseCmd.name);
    }
}
