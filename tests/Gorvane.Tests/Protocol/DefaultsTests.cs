/*
 * Pins the values objects hold when they are built with few or no arguments, together with the
 * conversions and the shared counter that some protocol classes contain. The theory works from
 * rows of expected members read through MemberReader. The facts cover the turning of friend ids
 * into text and the static numbering of ChunkCmd, which they set back to 1 before use because the
 * count lives as long as the process.
 */
using Gorvane.protocol;

namespace Gorvane.Tests.Protocol;

public class DefaultsTests
{
    /// <summary>
    /// A class may have several rows, one per constructor or input. StartTeamGameRequest splits its
    /// dictionary into two parallel lists: {12: 2, 5: 1, 9: 2} gives playerIDs [12, 5, 9] and teams
    /// [2, 1, 2], unsorted, so index i in both belongs to one player. The 0L for dateCreated is
    /// needed because a plain 0 would differ in type.
    /// </summary>
    public static TheoryData<string, Func<object>, (string, object?)[]> Cases() => new()
    {
        { "Message", () => new Message(), [("errorCode", 0), ("timeout", 0)] },
        { "OutPacket", () => new OutPacket(), [("name", null), ("message", null), ("to_room_id", 0)] },
        { "Packet", () => new Packet("tables", new TablesCmd()), [("name", "tables"), ("toRoomID", 0)] },
        { "Extras", () => new Extras(), [("pawn", ""), ("dice", ""), ("PS4_OnlineID", ""), ("house", "")] },
        { "BluetoothGameReady", () => new BluetoothGameReady(), [("gameType", null)] },
        { "BluetoothGameStarting", () => new BluetoothGameStarting(), [("gameType", "regular")] },
        { "BluetoothGameStarting", () => new BluetoothGameStarting("DeepBoard"), [("gameType", "DeepBoard")] },
        { "PlayerShooted", () => new PlayerShooted(), [("isAlive", true), ("numBullets", "000001")] },
        { "StrategyCardPlayedCmd", () => new StrategyCardPlayedCmd(), [("playerID", 0), ("cardID", "")] },
        { "CurrentPlayerCmd", () => new CurrentPlayerCmd(), [("enableRoll", false), ("currentPlayerID", 0)] },
        { "TradeOfferRequestCmd", () => new TradeOfferRequestCmd(), [("give", null), ("get", null)] },
        { "TrapBedSelectCmd", () => new TrapBedSelectCmd([0, 20]), [("lands", new List<int> { 0, 20 }), ("isTrap", false)] },
        { "PlayerInfo", () => new PlayerInfo(), [("language", null), ("extras", null)] },
        { "UpdatePropertiesCmd", () => new UpdatePropertiesCmd(), [("players", null), ("bankProperties", null), ("compressed", false)] },
        { "Leave", () => new Leave(77), [("to_room_id", 77)] },
        { "StartTeamGameRequest", () => new StartTeamGameRequest(3, new Dictionary<int, int>()),
            [("roomID", 3), ("playerIDs", new List<int>()), ("teams", new List<int>())] },
        { "StartTeamGameRequest", () => new StartTeamGameRequest(3, new Dictionary<int, int> { [12] = 2, [5] = 1, [9] = 2 }),
            [("playerIDs", new List<int> { 12, 5, 9 }), ("teams", new List<int> { 2, 1, 2 })] },
        { "Table", () => new Table(), [("participantUsernames", null), ("dateCreated", 0L), ("XboxLobbyID", null)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BuiltValues(string label, Func<object> build, (string, object?)[] expected)
    {
        var built = build();
        Assert.Equal(label, built.GetType().Name);
        foreach (var (member, value) in expected)
            MemberReader.AssertDeepEqual(value, MemberReader.Get(built, member), $"{label}.{member}");
    }

    [Fact]
    public void FriendIdsBecomeDecimalTextsInOrder()
    {
        // The second id does not fit in 32 bits, so this also shows that ids are not cut to int on
        // their way to text.
        var request = new GetOnlineFacebookFriends([10, 5_000_000_000]);
        Assert.Equal(["10", "5000000000"], request.ids!.Select(i => i.id));
        Assert.All(request.ids!, i => Assert.Equal((0, null), (i.online, i.client)));
    }

    [Fact]
    public void CutMessagesAreNumberedFromOne()
    {
        // A fresh load of the assembly shows the count as the app starts with it.
        var context = new System.Runtime.Loader.AssemblyLoadContext("fresh", isCollectible: true);
        try
        {
            // Statics belong to the loaded assembly, so a second load has its own untouched id.
            // The type must be looked up by name there, because typeof(ChunkCmd) refers to the
            // copy already in use.
            var fresh = context.LoadFromAssemblyPath(typeof(ChunkCmd).Assembly.Location).GetType(typeof(ChunkCmd).FullName!)!;
            Assert.Equal(1, fresh.GetField(nameof(ChunkCmd.id))!.GetValue(null));
        }
        finally
        {
            context.Unload();
        }
        // takeID returns the current count and then advances it, so after 1 and 2 the field holds
        // 3.
        ChunkCmd.id = 1;
        Assert.Equal(1, ChunkCmd.takeID());
        Assert.Equal(2, ChunkCmd.takeID());
        Assert.Equal(3, ChunkCmd.id);
    }

    [Fact]
    public void NumbersTakenFromManyThreadsAreDistinct()
    {
        ChunkCmd.id = 1;
        var taken = new System.Collections.Concurrent.ConcurrentBag<int>();
        // Parallel.For returns once its 1000 calls are done. Sorted, the numbers must be exactly 1
        // to 1000; an increment that is not atomic could repeat some and leave others out.
        Parallel.For(0, 1000, _ => taken.Add(ChunkCmd.takeID()));
        Assert.Equal(Enumerable.Range(1, 1000), taken.Order());
    }
}
