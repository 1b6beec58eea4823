/*
 * Checks the requests in which a player picks a square or spends a right: hit, olympics, lighting,
 * trap, bed, immunity, travel and jail escape. table sets up a pass-and-play game with seat 9 to
 * move, own and browns write ownership and buildings straight into the properties, and each test
 * sends requests and reads the transcript and player data. Refusals are driven by the Cases table,
 * which compares a snapshot before and after; the accepted requests have their own tests.
 */
using Gorvane.engine;
using Gorvane.protocol;

namespace Gorvane.Tests.Engine;

public class SelectionTests
{
    /// <summary>
    /// setup runs on a fresh table before the snapshot. reply lists what must be sent as
    /// "name:code", joined by commas, and is empty when the request is ignored without an answer.
    /// </summary>
    private sealed record Case(string name, int sender, OutPacketMessage? body, Action<EngineHarness> setup, string reply);

    /// <summary>Pass-and-play humans 9 and 10; seat 9 is current on square 5 and has not rolled.</summary>
    private static EngineHarness table(string map = "regular", int players = 2, bool teams = false)
    {
        var h = new EngineHarness(new GameOptions { players = players, passAndPlay = true, map = map, teams = teams });
        h.start();
        // The start shuffles the turn order, so seat 9 is made current by hand, and passToPlayer
        // makes it self as well.
        h.engine.currentPlayerID = 9;
        h.engine.passToPlayer(9);
        // Square 5 is a station, which lets the travel tests set out from here once the seat owns
        // it.
        h.data(9).placeIndex = 5;
        h.clear();
        return h;
    }

    /// <summary>
    /// Only for squares that hold a property; on one such as 4 the lookup gives null and callers
    /// would fail on it.
    /// </summary>
    private static ServerProperty card(EngineHarness h, int square) => h.engine.propertyAt(square)!;

    /// <summary>
    /// Sets all four fields at once, so a second call on a square also resets its houses, hotel and
    /// mortgage to what that call passes. No money moves and no building rule is applied.
    /// </summary>
    private static void own(EngineHarness h, int square, int seat, int houses = 0, bool hotel = false, bool mortgaged = false)
    {
        var c = card(h, square);
        (c.ownerID, c.numHouses, c.hasHotel, c.isMortaged) = (seat, houses, hotel, mortgaged);
    }

    /// <summary>Browns on 7, 8 and 9 of seat 10 with 3, 3 and 2 houses; seat 9 may hit.</summary>
    private static void browns(EngineHarness h)
    {
        own(h, 7, 10, 3);
        own(h, 8, 10, 3);
        own(h, 9, 10, 2);
        h.data(9).hitEnabled = true;
    }

    private static readonly Action<EngineHarness> none = _ => { };

    /// <summary>
    /// Each case breaks one condition and grants the rest where it matters, so the expected code
    /// can only come from that condition. In "hit: not current", for example, seat 10 also gets
    /// hitEnabled, leaving the turn as the only reason for code 1. Code 17 answers a missing
    /// selection and also a station picked for the olympics; 18 answers a target that cannot be
    /// chosen. Travel, jail escape and squares without a property expect no reply at all. Paying
    /// with 99 is one short of the price of 100.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["hit: not current"] = new("hit", 10, new HitRequestCmd(7), h => { browns(h); h.data(10).hitEnabled = true; }, "hit_response:1"),
        ["hit: no hit granted"] = new("hit", 9, new HitRequestCmd(7), h => { browns(h); h.data(9).hitEnabled = false; }, "hit_response:13"),
        ["hit: a station"] = new("hit", 9, new HitRequestCmd(5), h => { browns(h); own(h, 5, 10); }, "hit_response:13"),
        ["hit: lower than its group's highest"] = new("hit", 9, new HitRequestCmd(9), browns, "hit_response:14"),
        ["hit: mortgaged with houses is no hit land"] = new("hit", 9, new HitRequestCmd(12), h => { browns(h); own(h, 12, 10, 1, mortgaged: true); }, "hit_response:14"),
        ["hit: nothing built"] = new("hit", 9, new HitRequestCmd(37), h => { browns(h); own(h, 37, 10); }, "hit_response:14"),
        ["hit: square of no property"] = new("hit", 9, new HitRequestCmd(4), browns, ""),
        ["olympics: not current"] = new("olympics_request", 10, new OlympicsRequestCmd(12), h => { own(h, 12, 9); h.data(10).olympicSelection = true; }, "olympics_response:1"),
        ["olympics: no selection"] = new("olympics_request", 9, new OlympicsRequestCmd(12), h => own(h, 12, 9), "olympics_response:17"),
        ["olympics: a station"] = new("olympics_request", 9, new OlympicsRequestCmd(5), h => { own(h, 5, 9); h.data(9).olympicSelection = true; }, "olympics_response:17"),
        ["olympics: mortgaged"] = new("olympics_request", 9, new OlympicsRequestCmd(12), h => { own(h, 12, 9, mortgaged: true); h.data(9).olympicSelection = true; }, "olympics_response:18"),
        ["olympics: bank land"] = new("olympics_request", 9, new OlympicsRequestCmd(12), h => h.data(9).olympicSelection = true, "olympics_response:18"),
        ["olympics: square of no property"] = new("olympics_request", 9, new OlympicsRequestCmd(4), h => h.data(9).olympicSelection = true, ""),
        ["lighting: not current"] = new("lighting_request", 10, new LightingRequestCmd(12), h => { own(h, 12, 9); h.data(10).lightingSelection = true; }, "lighting_response:1"),
        ["lighting: the olympics flag is not the lighting one"] = new("lighting_request", 9, new LightingRequestCmd(12), h => { own(h, 12, 9); h.data(9).olympicSelection = true; }, "lighting_response:17"),
        ["lighting: mortgaged"] = new("lighting_request", 9, new LightingRequestCmd(12), h => { own(h, 12, 10, mortgaged: true); h.data(9).lightingSelection = true; }, "lighting_response:18"),
        ["lighting: square of no property"] = new("lighting_request", 9, new LightingRequestCmd(4), h => h.data(9).lightingSelection = true, ""),
        ["trap: not current"] = new("trap_bed_request", 10, new TrapBedRequestCmd(12, true), h => h.data(10).trapSelection = true, "trap_bed_response:1"),
        ["trap: only a bed granted"] = new("trap_bed_request", 9, new TrapBedRequestCmd(12, true), h => h.data(9).bedSelection = true, "trap_bed_response:17"),
        ["bed: only a trap granted"] = new("trap_bed_request", 9, new TrapBedRequestCmd(12, false), h => h.data(9).trapSelection = true, "trap_bed_response:17"),
        ["trap: a wheel square"] = new("trap_bed_request", 9, new TrapBedRequestCmd(4, true), h => h.data(9).trapSelection = true, "trap_bed_response:18"),
        ["trap: off the board"] = new("trap_bed_request", 9, new TrapBedRequestCmd(99, true), h => h.data(9).trapSelection = true, "trap_bed_response:18"),
        ["immune: not current"] = new("immune_request", 10, null, h => h.data(10).hasImmunity = true, "immune_response:1"),
        ["immune: none held"] = new("immune_request", 9, null, none, "immune_response:15"),
        ["immune: after the roll"] = new("immune_request", 9, null, h => { h.data(9).hasImmunity = true; h.data(9).rolled = true; }, "immune_response:16"),
        ["travel: not current"] = new("travel", 10, new TravelRequestCmd(25), h => { own(h, 5, 10); own(h, 25, 10); }, ""),
        ["travel: another's station"] = new("travel", 9, new TravelRequestCmd(25), h => { own(h, 5, 9); own(h, 25, 10); }, ""),
        ["travel: a land"] = new("travel", 9, new TravelRequestCmd(12), h => { own(h, 5, 9); own(h, 12, 9); }, ""),
        ["travel: travelled already"] = new("travel", 9, new TravelRequestCmd(25), h => { own(h, 5, 9); own(h, 25, 9); h.data(9).traveled = true; }, ""),
        ["travel: square of no property"] = new("travel", 9, new TravelRequestCmd(4), h => own(h, 5, 9), ""),
        ["escape: pay with 99"] = new("escape_jail", 9, new JailEscapeRequestCmd { type = "pay" }, h => { h.data(9).jailNumTurnsSkip = 2; h.data(9).money = 99; }, ""),
        ["escape: not current"] = new("escape_jail", 10, new JailEscapeRequestCmd { type = "card" }, h => { h.data(10).jailNumTurnsSkip = 2; h.data(10).hasJailCard = true; }, ""),
    };

    /// <summary>
    /// Only the label is passed to the theory, since Case is private and cannot appear in a public
    /// test's signature; the test looks the case up again.
    /// </summary>
    public static IEnumerable<object[]> Names => Cases.Keys.Select(k => new object[] { k });

    /// <summary>
    /// Flattens the state a refused request must leave alone into one comparable string: each
    /// player's money, position and rights, each property, and the four marked squares. A field not
    /// listed here, such as rolled, is not compared, so a new right has to be added to be covered.
    /// </summary>
    private static string snapshot(EngineHarness h)
        => string.Join(";", h.engine.players.Select(p =>
               $"{p!.id}:{p.customData!.money}:{p.customData.placeIndex}:{p.customData.jailNumTurnsSkip}:{p.customData.hitEnabled}{p.customData.olympicSelection}"
               + $"{p.customData.lightingSelection}{p.customData.trapSelection}{p.customData.bedSelection}{p.customData.hasImmunity}{p.customData.immunityActive}{p.customData.traveled}{p.customData.hasJailCard}"))
           + "|" + string.Join(";", h.engine.properties.Select(p => $"{p.ownerID}{p.numHouses}{p.hasHotel}{p.isMortaged}"))
           + $"|{h.engine.olympicsLandID} {h.engine.lightingLandID} {h.engine.trapLandID} {h.engine.bedLandID}";

    [Theory]
    [MemberData(nameof(Names))]
    public void Refused_and_ignored_requests_change_nothing(string label)
    {
        var c = Cases[label];
        var h = table();
        c.setup(h);
        h.clear();
        // Taken after the setup, so only changes made by the request itself can show.
        var before = snapshot(h);
        h.request(c.sender, c.name, c.body);
        // The whole transcript is joined, so any extra message fails the case, not just a wrong
        // code.
        Assert.Equal(c.reply, string.Join(",", h.transcript.Select(s => s.name + ":" + s.message.errorCode)));
        Assert.Equal(before, snapshot(h));
    }

    /// <summary>
    /// No selection is granted here and the trace still appears, although an ungranted olympics
    /// pick of a real land is answered with 17: the property lookup comes before the check of the
    /// right. The trace ends with the kind of square.
    /// </summary>
    [Theory]
    [InlineData("hit", 4, "[ERROR] LAND IS NULL. UNABLE TO HIT 4 | wheel")]
    [InlineData("olympics_request", 0, "[ERROR] LAND IS NULL. UNABLE TO OLYMPICS 0 | start")]
    [InlineData("lighting_request", 20, "[ERROR] LAND IS NULL. UNABLE TO LIGHTING 20 | parking")]
    [InlineData("travel", 30, "[ERROR] LAND IS NULL. UNABLE TO TRAVEL 30 | prison")]
    public void A_square_of_no_property_is_traced(string request, int square, string trace)
    {
        var h = table();
        OutPacketMessage body = request switch
        {
            "hit" => new HitRequestCmd(square),
            "olympics_request" => new OlympicsRequestCmd(square),
            "lighting_request" => new LightingRequestCmd(square),
            _ => new TravelRequestCmd(square),
        };
        h.request(9, request, body);
        Assert.Contains(trace, h.traces);
    }

    /// <summary>
    /// Squares 7 and 8 tie at 3 houses and both count, while 9 with 2 does not. On 37 a hotel
    /// outranks the 4 houses of 38, and the mortgaged 12 is left out despite its house. Seat 9's
    /// own land is listed too. The result is sorted because its order is not part of the rule.
    /// </summary>
    [Fact]
    public void The_hit_lands_are_the_highest_built_of_each_group_of_every_seat()
    {
        var h = table();
        browns(h);
        own(h, 37, 9, hotel: true);
        own(h, 38, 9, 4);
        own(h, 12, 10, 1, mortgaged: true);
        Assert.Equal(new[] { 7, 8, 37 }, h.engine.getHitLands().Order());
    }

    /// <summary>
    /// One step down turns 3 houses into 2, and a hotel into 4 houses without a hotel.
    /// </summary>
    [Theory]
    [InlineData(7, 3, false, 2, false)]
    [InlineData(37, 0, true, 4, false)]
    public void A_tornado_takes_one_building_step_and_pays_nobody(int square, int houses, bool hotel, int housesAfter, bool hotelAfter)
    {
        var h = table();
        browns(h);
        own(h, 37, 10, houses, hotel);
        own(h, square, 10, houses, hotel);
        h.clear();
        h.request(9, "hit", new HitRequestCmd(square));
        Assert.Equal((housesAfter, hotelAfter), (card(h, square).numHouses, card(h, square).hasHotel));
        Assert.False(h.data(9).hitEnabled);
        Assert.Equal((1500, 1500), (h.data(9).money, h.data(10).money));
        // Pins order and timing together: responses are written with their error code, other
        // messages with their timeout, so update_properties must carry 1000 and come first, and
        // the tornado must come last with 0.
        Assert.Equal("update_properties@1000 play_options@0 hit_response:0 tornado@0",
            string.Join(" ", h.transcript.Select(s => s.name + (s.name.EndsWith("_response") ? ":" + s.message.errorCode : "@" + s.timeout))));
        Assert.Equal(square, ((Tornado)h.named("tornado").Single().message).landID);
    }

    /// <summary>
    /// The marked land belongs to seat 10, so a seat may pick another player's land for either
    /// request.
    /// </summary>
    [Theory]
    [InlineData("olympics_request", false)]
    [InlineData("lighting_request", true)]
    public void Olympics_and_lighting_mark_one_land_without_a_reply(string request, bool lighting)
    {
        var h = table();
        own(h, 12, 10);
        own(h, 37, 9);
        OutPacketMessage body(int sq) => lighting ? new LightingRequestCmd(sq) : new OlympicsRequestCmd(sq);
        if (lighting) h.data(9).lightingSelection = true;
        else h.data(9).olympicSelection = true;
        h.request(9, request, body(12));
        Assert.Equal(12, lighting ? h.engine.lightingLandID : h.engine.olympicsLandID);
        Assert.False(lighting ? h.data(9).lightingSelection : h.data(9).olympicSelection);
        // Single also proves that an accepted choice sends no response message; only refusals do.
        var sent = h.transcript.Single();
        Assert.Equal((lighting ? "lighting" : "olympics", 0), (sent.name, sent.timeout));
        Assert.Equal(12, lighting ? ((LightingCmd)sent.message).landID : ((OlympicsCmd)sent.message).landID);

        // the choice is spent: a second one is refused
        h.request(9, request, body(37));
        // Square 37 is unmortgaged and owned, so it would be a valid target; code 17 can only come
        // from the spent selection.
        Assert.Equal(17, h.transcript.Last().message.errorCode);
    }

    [Fact]
    public void The_trap_selection_stays_so_the_trap_can_be_moved()
    {
        var h = table();
        h.data(9).trapSelection = true;
        h.request(9, "trap_bed_request", new TrapBedRequestCmd(12, true));
        h.request(9, "trap_bed_request", new TrapBedRequestCmd(20, true));
        // The second request replaces the first, leaving the trap on 20 only, and -1 means that no
        // bed is laid. Square 20 holds no property, so a trap does not need one.
        Assert.Equal((20, -1), (h.engine.trapLandID, h.engine.bedLandID));
        Assert.True(h.data(9).trapSelection);
        Assert.Equal(new[] { (12, true), (20, true) }, h.named("trap_bed").Select(s => (((TrapBedCmd)s.message).landID, ((TrapBedCmd)s.message).isTrap)));
        Assert.Empty(h.named("trap_bed_response"));

        h.data(9).bedSelection = true;
        h.request(9, "trap_bed_request", new TrapBedRequestCmd(0, false));
        // Square 0 is a real position, which is why "none" has to be -1 and not 0. Laying the bed
        // leaves the trap where it was.
        Assert.Equal((20, 0), (h.engine.trapLandID, h.engine.bedLandID));
    }

    [Fact]
    public void Immunity_before_the_roll_spares_the_next_rent()
    {
        var h = table();
        h.data(9).hasImmunity = true;
        h.request(9, "immune_request");
        // The request turns the held immunity into an active one, so it cannot be used twice.
        Assert.Equal((false, true), (h.data(9).hasImmunity, h.data(9).immunityActive));
        var sent = h.transcript.Single();
        Assert.Equal(("immunity", 9), (sent.name, ((ImmunityCmd)sent.message).playerID));

        // the next rent on another's land costs nothing
        own(h, 12, 10);
        h.engine.gotoPlace(9, 5, 12, true, false);
        // The rent message is still sent, with 0 in it, so the landing is handled as usual and
        // only the amount is waived.
        Assert.Equal(0, ((PayRentCmd)h.named("pay_rent").Single().message).rent);
        Assert.Equal(1500, h.data(9).money);
    }

    [Fact]
    public void Travel_moves_to_an_own_station_without_landing_rules()
    {
        var h = table();
        own(h, 5, 9);
        own(h, 25, 9);
        h.engine.freeParkingMoney = 0;
        h.request(9, "travel", new TravelRequestCmd(25));
        Assert.Equal(new[] { "goto_land", "play_options" }, h.transcript.Select(s => s.name));
        var go = (GoToLandCmd)h.transcript[0].message;
        Assert.Equal((9, 25, false, 0), (go.playerID, go.landID, go.isJail, go.timeout));
        Assert.Equal((25, true), (h.data(9).placeIndex, h.data(9).traveled));
        // Waits long enough for delayed steps to come due; the count staying at 2 shows that
        // arriving by travel schedules no landing.
        h.advance(20000);
        Assert.Equal(2, h.transcript.Count);

        // once a turn
        h.request(9, "travel", new TravelRequestCmd(5));
        // Station 5 is still the seat's own, so traveled is what stops the way back.
        Assert.Equal(25, h.data(9).placeIndex);
    }

    /// <summary>
    /// Same stations and request as in the successful trip on the regular board; only the map
    /// differs, and the request is ignored without a reply.
    /// </summary>
    [Fact]
    public void Travel_is_never_carried_out_on_the_two_ring_board()
    {
        var h = table(RulesTables.DEEP_BOARD);
        own(h, 5, 9);
        own(h, 25, 9);
        h.request(9, "travel", new TravelRequestCmd(25));
        Assert.Empty(h.transcript);
        Assert.Equal((5, false), (h.data(9).placeIndex, h.data(9).traveled));
    }

    [Fact]
    public void In_a_team_game_a_team_mates_station_is_a_travel_target()
    {
        var h = table(players: 4, teams: true);
        // The mate is found by team id, so the test does not depend on how the start shuffled the
        // seats.
        var mate = h.engine.players.First(p => p!.id != 9 && p.customData!.teamID == h.data(9).teamID)!.id;
        own(h, 5, 9);
        own(h, 25, mate);
        h.request(9, "travel", new TravelRequestCmd(25));
        Assert.Equal(25, h.data(9).placeIndex);
    }

    /// <summary>
    /// Paying takes exactly 100, so a seat with 100 ends at 0, while the card is used up and leaves
    /// the money alone. The second row pays with no turns left to skip, and the 100 is taken there
    /// as well.
    /// </summary>
    [Theory]
    [InlineData("pay", 100, false, 3, 0, false)]
    [InlineData("pay", 100, false, 0, 0, false)]
    [InlineData("card", 100, true, 3, 100, false)]
    public void Escape_from_jail_by_paying_or_by_card(string type, int money, bool jailCard, int turnsLeft, int moneyAfter, bool cardAfter)
    {
        var h = table();
        // d is the engine's live data for the seat, so the checks below see what the requests
        // change. A jailed seat starts on square 10, the other on 12.
        var d = h.data(9);
        (d.money, d.hasJailCard, d.jailNumTurnsSkip, d.placeIndex) = (money, jailCard, turnsLeft, turnsLeft > 0 ? 10 : 12);
        h.request(9, "escape_jail", new JailEscapeRequestCmd { type = type });
        Assert.Equal((moneyAfter, cardAfter, 0), (d.money, d.hasJailCard, d.jailNumTurnsSkip));
        // Paying announces the new balance; using the card sends nothing.
        Assert.Equal(type == "pay" ? new[] { "update_money" } : new string[0], h.transcript.Select(s => s.name));

        // free: the next roll moves the pawn
        h.engine.fixedRolls = new Queue<DicePair>(new[] { new DicePair(1, 2, 0) });
        h.request(9, "roll_dices_request");
        // The fixed dice add up to 3, which takes the pawn from 10 to 13, or from 12 to 15. A seat
        // still held in jail would not have moved.
        Assert.Equal(d.placeIndex, turnsLeft > 0 ? 13 : 15);
    }
}
