/*
 * Exercises the conversions and small rules of the value objects: property records turned into
 * cards, land ids into square numbers, strategy card messages into strategy cards, and the
 * defaults and state changes of a player. Conversions are checked for their values and, where
 * lists are involved, by changing one side to show that the other holds its own list.
 */
using Gorvane.foundation;
using Gorvane.protocol;

namespace Gorvane.Tests.Protocol;

public class ValueObjectTests
{
    [Fact]
    public void LandRecordBecomesALandCard()
    {
        // House and hotel costs differ (100 and 110), so a conversion that swaps them fails.
        var record = new PropertyCmd("land16", "land", "orange", [14, 70, 200, 550, 750, 950], 90, 100, 110, 3, false,
            true, 9, "") { name = "orange2" };
        var card = Assert.IsType<LandVO>(record.toCardVO());
        Assert.Equal(("land16", "orange2", "land", 90, true, 9), (card.id, card.name, card.type, card.mortage, card.isMortaged, card.ownerID));
        Assert.Equal(("orange", 100, 110, 3, false), (card.colorID, card.houseCost, card.hotelCost, card.numHouses, card.hasHotel));
        Assert.Equal([14, 70, 200, 550, 750, 950], card.rents!);
        // Changes the card and reads the record, which must keep its 14; the rents are duplicated,
        // not handed over.
        card.rents![0] = 0;
        Assert.Equal(14, record.rents![0]);
    }

    [Fact]
    public void StationAndCompanyRecordsBecomeTheirCards()
    {
        // The record's type text alone picks the card class: "station" gives a StationVO and
        // "company" a CompanyVO, which also takes over companyType.
        var station = Assert.IsType<StationVO>(
            new PropertyCmd("land15", "station", "", [25, 50, 100, 200], 100, 0, 0, 0, false, true, -2, "") { name = "train2" }
                .toCardVO());
        Assert.Equal(("land15", "train2", "station", 100, true, -2),
            (station.id, station.name, station.type, station.mortage, station.isMortaged, station.ownerID));

        var company = Assert.IsType<CompanyVO>(
            new PropertyCmd("land28", "company", "", [], 75, 0, 0, 0, false, false, 9, "water") { name = "water" }.toCardVO());
        Assert.Equal(("land28", "water", "company", "water", 75, false, 9),
            (company.id, company.name, company.type, company.companyType, company.mortage, company.isMortaged, company.ownerID));
    }

    /// <summary>
    /// A type that is not known gives null and no exception, so callers have to test for it. The
    /// match is case-sensitive: "land" makes a card, "Land" does not.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("tax")]
    [InlineData("Land")]
    [InlineData(null)]
    public void OtherRecordTypesGiveNoCard(string? type) =>
        Assert.Null(new PropertyCmd("land4", type, "", null, 100, 0, 0, 0, false, false, 9, "").toCardVO());

    [Fact]
    public void RecordNameStartsAsItsId() =>
        Assert.Equal("land7", new PropertyCmd("land7", "land", "pink", null, 50, 0, 0, 0, false, false, 0, "").name);

    /// <summary>
    /// The number after "land" is the square, so "land12" gives 12. A missing or non-numeric ending
    /// and a null id give -1, which cannot be confused with square 0.
    /// </summary>
    [Theory]
    [InlineData("land0", 0)]
    [InlineData("land12", 12)]
    [InlineData("land63", 63)]
    [InlineData("land", -1)]
    [InlineData("landX", -1)]
    [InlineData(null, -1)]
    public void LandIdIsTheSquareIndex(string? id, int expected) =>
        Assert.Equal(expected, new CardVO(id, "x", 0, false, "land").getLandID());

    [Fact]
    public void NewPlayerHasItsDefaults()
    {
        var p = new PlayerVO();
        Assert.Equal(("hdefault", "0:00", 0, "", false), (p.houseID, p.timeString, p.money, p.username, p.hasTurn));
        Assert.NotNull(p.strategyCards);
        Assert.Empty(p.strategyCards);
        // Each player needs a list of its own, or cards given to one would appear with all.
        Assert.NotSame(p.strategyCards, new PlayerVO().strategyCards);
        // Covers every public string member, inherited or own, so a new one without a default
        // fails here.
        Assert.All(MemberReader.All(p).Where(m => m.Value is string), m => Assert.NotNull(m.Value));
    }

    [Fact]
    public void ResetClearsOnlyTheIdentity()
    {
        // Every member gets a value other than its default, so that both a missed reset and an
        // unwanted one show.
        var p = new PlayerVO
        {
            playerID = 9, rank = 4, vorPoints = 7, vip = true, informationCollected = true, avatar = "a.png",
            username = "me", externalID = "ext", money = 1500, placeIndex = 12, pawnID = "cat", diceID = "gold",
            houseID = "hred", teamID = 2, colorID = "blue",
        };
        p.reset();
        Assert.Equal((0, 0, 0, false, false, "", "", ""),
            (p.playerID, p.rank, p.vorPoints, p.vip, p.informationCollected, p.avatar, p.username, p.externalID));
        // The state of play and the chosen pieces survive: reset touches the identity and leaves
        // money, place, pawn, dice, house, team and colour as they were.
        Assert.Equal((1500, 12, "cat", "gold", "hred", 2, "blue"),
            (p.money, p.placeIndex, p.pawnID, p.diceID, p.houseID, p.teamID, p.colorID));
    }

    [Fact]
    public void TurnAndMoneySetters()
    {
        var p = new PlayerVO();
        p.setTurn(30, true, false);
        Assert.True(p.hasTurn);
        p.clearTurn();
        Assert.False(p.hasTurn);
        // A negative balance is stored as given and not raised to zero.
        p.setMoney(-120);
        Assert.Equal(-120, p.money);
    }

    /// <summary>
    /// Teams 1 to 4 have letters A to D and a colour each; any number outside that range gives an
    /// empty letter and white, with no exception. Alpha is 255 throughout.
    /// </summary>
    [Theory]
    [InlineData(1, "A", 255, 0, 96)]
    [InlineData(2, "B", 12, 255, 0)]
    [InlineData(3, "C", 0, 150, 255)]
    [InlineData(4, "D", 229, 123, 71)]
    [InlineData(0, "", 255, 255, 255)]
    [InlineData(5, "", 255, 255, 255)]
    [InlineData(-1, "", 255, 255, 255)]
    public void TeamLetterAndColour(int team, string letter, int r, int g, int b)
    {
        Assert.Equal(letter, new PlayerVO { teamID = team }.getTeamText());
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)255), PlayerVO.getTeamColor(team).ToBytes());
    }

    [Fact]
    public void StrategyCardFromTheWireOwnsItsOptions()
    {
        var cmd = new StrategyCardCmd("red_move", [12, 14], true, 2);
        var card = cmd.toStrategyCard();
        Assert.Equal(("red_move", true, 2), (card.id, card.canUse, card.selType));
        Assert.Equal([12, 14], card.options!);
        // Here the message is changed after the conversion; the card must still read 12, so later
        // edits to the message cannot reach it.
        cmd.options![0] = 3;
        Assert.Equal(12, card.options![0]);
    }
}
