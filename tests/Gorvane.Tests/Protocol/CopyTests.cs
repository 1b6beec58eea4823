/*
 * Checks the clone methods of messages, their nested records and the card objects. The theory
 * builds one source per row, clones it and lets MemberReader compare the two member by member and
 * then search them for shared references. The facts after it pin what the theory cannot show:
 * independence after a real change, and the places where a clone deliberately differs from its
 * source or treats a missing list in its own way. Sources are built anew for each test, so
 * changing one does not affect another.
 */
using Gorvane.foundation;
using Gorvane.protocol;

namespace Gorvane.Tests.Protocol;

/// <summary>A copy equals its source and shares no list or nested record with it.</summary>
public class CopyTests
{
    /// <summary>
    /// The constructor sets name to the id, so giving it another value here makes a clone that only
    /// reruns the constructor fail: its name would be "land16" instead of "orange2".
    /// </summary>
    private static PropertyCmd Land(int square, int owner) =>
        new($"land{square}", "land", "orange", [14, 70, 200, 550, 750, 950], 90, 100, 100, 3, false, true, owner, "")
        {
            name = "orange2",
        };

    /// <summary>
    /// Sets members that the constructor does not take (owner, trade mark, houses, hotel), so that
    /// a clone has to carry them over separately. The six rents make the card hold a list that must
    /// be duplicated.
    /// </summary>
    private static LandVO LandCard()
    {
        var card = new LandVO("land16", "orange2", 90, "orange", [14, 70, 200, 550, 750, 950], 100, 110, true)
        {
            ownerID = -2,
            tradeSelected = true,
            numHouses = 0,
            hasHotel = true,
        };
        return card;
    }

    /// <summary>
    /// Rows fill errorCode, timeout and other members outside the constructor wherever a clone
    /// could lose them. The land, station and company cards are cloned through a CardVO reference,
    /// yet must come back as their own class. Rows avoid states that clone changes on purpose: the
    /// PropertyCmd sources leave isLamp unset, and the StartCmd row is a team game, since its teams
    /// would otherwise be dropped.
    /// </summary>
    public static TheoryData<string, Func<object>, Func<object, object>> Cases() => new()
    {
        { "CurrentPlayerCmd", () => new CurrentPlayerCmd(-1, true, true, false) { errorCode = 3, timeout = 500 },
            s => ((CurrentPlayerCmd)s).clone() },
        { "PropertyCmd", () => Land(16, 9), s => ((PropertyCmd)s).clone() },
        { "PlayerPropertiesCmd", () => new PlayerPropertiesCmd(9, [Land(16, 9), Land(18, 9)]),
            s => ((PlayerPropertiesCmd)s).clone() },
        { "UpdatePropertiesCmd", () => new UpdatePropertiesCmd([new PlayerPropertiesCmd(9, [Land(16, 9)])],
                [new PropertyCmd("land5", "station", "", [25, 50, 100, 200], 100, 0, 0, 0, false, false, 0, "")], false)
            { timeout = 700 },
            s => ((UpdatePropertiesCmd)s).clone() },
        { "OfferCmd", () => new OfferCmd(9, -1, 0, 200, [3], [15]) { timeout = 100 }, s => ((OfferCmd)s).clone() },
        { "TradeOverCmd", () => new TradeOverCmd(9, -1, 200, 0, [3], [15]) { errorCode = 1 }, s => ((TradeOverCmd)s).clone() },
        { "StrategyCardCmd", () => new StrategyCardCmd("grey_auction", [-1, -3], true, 1), s => ((StrategyCardCmd)s).clone() },
        { "StrategyPlayOptions", () => new StrategyPlayOptions([new StrategyCardCmd("yellow_immunity", [], true, 0),
                new StrategyCardCmd("red_move", [12, 14], true, 2)], 900) { errorCode = 2 },
            s => ((StrategyPlayOptions)s).clone() },
        { "StartCmd", () => new StartCmd(30, [new PawnCmd(9, 4), new PawnCmd(-1, -1)],
                [new PlayerColorCmd(9, "blue"), new PlayerColorCmd(-1, "pink")], [new TeamCmd(9, 1), new TeamCmd(-1, 2)],
                [-1, 9], 1500, 7, true, true, true, true, true, true, 5000, 900, true) { timeout = 40 },
            s => ((StartCmd)s).clone() },
        { "PawnCmd", () => new PawnCmd(9, 12), s => ((PawnCmd)s).clone() },
        { "PlayerColorCmd", () => new PlayerColorCmd(9, "green"), s => ((PlayerColorCmd)s).clone() },
        { "TeamCmd", () => new TeamCmd(9, 3), s => ((TeamCmd)s).clone() },
        { "GameOverCmd", () => new GameOverCmd([-1, -2, 9], [0, 10, 900], [0, 120, 2400], [1, 2, 3], [0, 1, 0],
                [300, 20, 5], [5, 20, 300], 1234, true, false) { timeout = 9 },
            s => ((GameOverCmd)s).clone() },
        { "CardVO", () => new CardVO("land3", "brown2", 30, true, "land") { ownerID = 9, tradeSelected = true },
            s => ((CardVO)s).clone() },
        { "LandVO", () => LandCard(), s => ((CardVO)s).clone() },
        { "StationVO", () => new StationVO("land15", "train2", 100, true) { ownerID = -2 }, s => ((CardVO)s).clone() },
        { "CompanyVO", () => new CompanyVO("land12", "lamp", 75, "lamp", false) { ownerID = 9, tradeSelected = true },
            s => ((CardVO)s).clone() },
        { "StrategyCard", () => new StrategyCard("red_move", true, [12, 14], 2), s => ((StrategyCard)s).clone() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CopyIsEqualAndIndependent(string label, Func<object> build, Func<object, object> copy)
    {
        var source = build();
        var copied = copy(source);
        // Catches a clone that returns the base class, for example a CardVO for a LandVO.
        Assert.Equal(label, copied.GetType().Name);
        MemberReader.AssertDeepEqual(source, copied);
        // Equality alone would also hold if clone returned the source itself or reused its lists,
        // so references are checked separately.
        MemberReader.AssertSharesNothing(source, copied);
    }

    [Fact]
    public void ChangingACopiedListLeavesTheSource()
    {
        var land = LandCard();
        var landCopy = land.clone();
        // Overwrites an element in place, which would show through if both cards held one list.
        landCopy.rents![0] = 1;
        Assert.Equal(14, land.rents![0]);

        // OfferCmd takes the get list before the give list, the reverse of TradeOfferRequestCmd,
        // so give is [15] here. Adding 16 makes the copy's list [15, 16] while the source must
        // keep [15].
        var offer = new OfferCmd(9, -1, 0, 200, [3], [15]);
        var offerCopy = offer.clone();
        offerCopy.give!.Add(16);
        Assert.Equal([15], offer.give);
    }

    [Fact]
    public void LandCopyKeepsItsBuildings()
    {
        var land = LandCard();
        // The theory row covers a hotel with no houses; this covers the other state, three houses
        // and no hotel.
        land.hasHotel = false;
        land.numHouses = 3;
        var copy = land.clone();
        Assert.Equal(3, copy.numHouses);
        Assert.False(copy.hasHotel);
        Assert.Equal("land", copy.type);
    }

    [Fact]
    public void PropertyCopyDropsTheLampFlagAndAlwaysHasRents()
    {
        // A clone is not an exact copy here: isLamp goes from true to false, and a null rents list
        // becomes an empty one, so readers of a clone can enumerate rents without a null check.
        // The name was never set and so equals the id.
        var source = new PropertyCmd("land12", "company", "", null, 75, 0, 0, 0, false, false, 9, "lamp") { isLamp = true };
        var copy = source.clone();
        Assert.False(copy.isLamp);
        Assert.NotNull(copy.rents);
        Assert.Empty(copy.rents);
        Assert.Equal("land12", copy.name);
    }

    [Fact]
    public void StartCopyCarriesTeamsOnlyInATeamGame()
    {
        // The source does hold a team entry, but isTeams is false, so the clone must have null
        // teams.
        var start = new StartCmd(0, [], [new PlayerColorCmd(9, "blue")], [new TeamCmd(9, 1)], [9], 1500, 0,
            false, false, false, false, false, false, 0, 0, isTeams: false);
        Assert.Null(start.clone().teams);
        // Absent pawns must stay null and must not make clone throw.
        start.pawns = null;
        Assert.Null(start.clone().pawns);
    }

    [Fact]
    public void AbsentListsStayAbsent()
    {
        // Unlike PropertyCmd.rents, these lists stay null when cloned, so null and empty remain
        // distinct. The first list argument of OfferCmd is get, and the second of TradeOverCmd is
        // offeredGive.
        Assert.Null(new OfferCmd(9, -1, 0, 0, null, [1]).clone().get);
        Assert.Null(new TradeOverCmd(9, -1, 0, 0, [1], null).clone().offeredGive);
        Assert.Null(new StrategyCard("x", false, null, 0).clone().options);
        Assert.Null(new StrategyPlayOptions(null, 0).clone().cards);
        var empty = new UpdatePropertiesCmd().clone();
        Assert.Null(empty.players);
        Assert.Null(empty.bankProperties);
    }

    [Fact]
    public void GameOverCopyHasOneEntryPerPlayer()
    {
        // The money list has four entries for three players. The clone keeps the first three, [0,
        // 10, 900], and drops 55, so that its lists line up by index.
        var over = new GameOverCmd([-1, -2, 9], [0, 10, 900, 55], [0, 120, 2400], [1, 2, 3], [0, 1, 0], [300, 20, 5],
            [5, 20, 300], 60, false, true);
        var copy = over.clone();
        foreach (var list in new[] { copy.gameOverOrder, copy.moneys, copy.worths, copy.doublesrolled, copy.jailvisits,
                     copy.rentspaid, copy.rentsreceived })
            Assert.Equal(3, list!.Count);
        Assert.Equal([0, 10, 900], copy.moneys);
    }
}
