/*
 * Checks what GameState text looks like, that it survives a restore unchanged, and that a restored
 * engine takes up whatever was pending when the game was saved. Most tests play or hand-set a
 * state through started(), save it, and pass the text to restored(), which builds a second engine.
 * They then read that engine's transcript of sent commands and its traces. Time moves only through
 * advance(), so delays can be tested exactly. The last groups feed in unreadable or damaged saves
 * and require the engine to refuse them with its seats untouched and nothing sent.
 */
using System.Text.Json;
using Gorvane.engine;
using Gorvane.protocol;

namespace Gorvane.Tests.Engine;

public class SaveGameTests
{
    /// <summary>
    /// Seat 9 is the human on this device, while the two robots have the negative ids -1 and -2.
    /// </summary>
    private static readonly GameOptions Solo = new() { players = 3, robotLevels = new[] { 2, 2 }, seed = 5 };

    /// <summary>
    /// Attaches the buying script before start(), so that it is already in place when the first
    /// turn is announced.
    /// </summary>
    private static EngineHarness started(GameOptions o)
    {
        var h = RobotHarness.create(o);
        // the humans' seats play by a script; the robots by the robot player
        _ = new AlwaysBuyScript(h);
        h.start();
        return h;
    }

    /// <summary>A new engine, built as the board scene builds one to continue a game, given the text.</summary>
    private static EngineHarness restored(GameOptions o, string text)
    {
        // Strategy, speed dice, map and teams are deliberately not passed on, so a restored game
        // can only get them from the text. The shifted seed keeps the new engine from reproducing
        // the old one's random draws by itself.
        var h = RobotHarness.create(new GameOptions
        {
            passAndPlay = o.passAndPlay, players = o.players, robots = o.robots, robotLevels = o.robotLevels, seed = o.seed + 100,
        });
        // Joins the restoreGame traces into the failure message, so a refused save reports its
        // reason.
        Assert.True(h.engine.restoreGame(GameState.read(text, h.traces.Add)!), string.Join(" | ", h.traces.Where(t => t.Contains("restoreGame"))));
        return h;
    }

    /// <summary>
    /// EnumerateObject yields members in the order of the text, so comparing these arrays checks
    /// the order as well as the names.
    /// </summary>
    private static string[] memberNames(JsonElement e) => e.EnumerateObject().Select(p => p.Name).ToArray();

    [Fact]
    public void Nothing_can_be_saved_before_the_start()
    {
        var h = RobotHarness.create(Solo);
        // Saving too early yields an empty text and an error trace instead of an exception.
        Assert.Equal("", h.engine.save());
        Assert.Contains("[ERROR] Unable to save game. No places", h.traces);
    }

    [Fact]
    public void The_saved_records_have_their_members_in_the_golden_order()
    {
        var h = started(Solo with { strategy = true });
        // Both records are filled by hand because their own members are listed below, which needs
        // an object in the text and not null.
        h.engine.robotFinishTurnPending = new RobotFinishTurn(-1, true, "brown3");
        h.engine.currentPlayerOffer = new CurrentPlayerOffer(-1, 9, 0, 240, new int[0], new[] { 9 });
        var root = JsonDocument.Parse(h.engine.save()).RootElement;
        Assert.Equal(new[]
        {
            "players", "selfID", "mapName", "properties", "robotFinishTurnPending", "places", "currentPlayerID",
            "currentTurnSecs", "communityCards", "chanceCards", "dice1Value", "dice2Value", "dice3Value",
            "currentPlayerOffer", "gameOverOrder", "startMoney", "currentBidderID", "highestBidderID",
            "biddingForLandID", "bidOrder", "bids", "isPassToPlayer", "receiveRentInJail", "profitFreeParking",
            "freeParkingMoney", "fastMode", "speedDice", "auctionMode", "strategyCards", "capitalWin", "rentalWin",
            "numRobots", "startTime", "isTeams", "teamsMoney",
        }, memberNames(root));
        var seat = root.GetProperty("players")[0];
        Assert.Equal(new[] { "id", "nickname", "avatar", "gender", "vip", "externalID", "client", "extras", "rank", "customData" },
            memberNames(seat));
        Assert.Equal(new[] { "pawn", "dice", "PS4_OnlineID", "house" }, memberNames(seat.GetProperty("extras")));
        Assert.Equal(new[]
        {
            "_money", "isFirstRoll", "jailEntrances", "strategyCards", "numDoublesRolledStats", "numJailVisitsStats",
            "rentsPaidStats", "rentsReceivedStats", "netWorthStats", "hitEnabled", "hasImmunity", "immunityActive",
            "olympicSelection", "lightingSelection", "bedSelection", "trapSelection", "teamID", "robotLevel", "money",
            "colorID", "hasJailCard", "placeIndex", "rolled", "canFinish", "traveled", "finishSuccess",
            "numSequencedDoubles", "jailNumTurnsSkip", "numTurnsSkip", "timedOut", "bancrpted", "robotNotOfferAgain",
        }, memberNames(seat.GetProperty("customData")));
        Assert.Equal(new[]
        {
            "type", "id", "colorID", "rents", "mortage", "houseCost", "hotelCost", "numHouses", "hasHotel", "isMortaged",
            "ownerID", "isLamp", "companyType",
        }, memberNames(root.GetProperty("properties")[0]));
        Assert.Equal(new[] { "id", "success", "landID" }, memberNames(root.GetProperty("robotFinishTurnPending")));
        Assert.Equal(new[] { "fromPlayer", "toPlayer", "pay", "receive", "get", "give" }, memberNames(root.GetProperty("currentPlayerOffer")));
        // The bids table has a key for squares 1 to 63, enough for the 64 squares of the largest
        // layout, even though this game is played on a smaller one. Square 0 has no key.
        Assert.Equal(Enumerable.Range(1, 63).Select(i => "land" + i), memberNames(root.GetProperty("bids")));
        // Also fixes the compact form: no white space, and the players first.
        Assert.StartsWith("{\"players\":[{\"id\":", h.engine.save());
    }

    /// <summary>
    /// Each row is a set of options and the time to play before saving. The pass-and-play row plays
    /// for 0, so its save is taken at the first quiet moment after the start.
    /// </summary>
    public static IEnumerable<object[]> SavedGames()
    {
        yield return new object[] { Solo, 40_000 };
        yield return new object[] { Solo with { strategy = true, speedDice = true, seed = 8, map = "GorvaneBoard" }, 75_000 };
        yield return new object[] { new GameOptions { passAndPlay = true, players = 3, robots = 1, seed = 3 }, 0 };
        yield return new object[] { new GameOptions { players = 4, teams = true, robotLevels = new[] { 2, 1, 0 }, seed = 4 }, 20_000 };
    }

    [Theory]
    [MemberData(nameof(SavedGames))]
    public void Save_restore_save_gives_the_same_text(GameOptions o, int playFor)
    {
        var h = started(o);
        h.advance(playFor);
        // a moment when nothing is under way that the restore asks again differently: a pawn walking, an
        // auction, a pass-and-play device held for a robot
        for (var i = 0; i < 600 && !quiet(h.engine); i++) h.advance(100);
        // The loop gives up after 600 steps of 100, so this tells a quiet moment from a wait that
        // ran out.
        Assert.True(quiet(h.engine));
        var text = h.engine.save();
        Assert.NotEqual("", text);
        // Equal texts cover values, member order and list order at once. A member missing from
        // both saves would go unnoticed here, which is why SaveGameCoverageTests changes the
        // members one at a time.
        Assert.Equal(text, restored(o, text).engine.save());
    }

    /// <summary>
    /// True when the turn stands either before its roll or at its end: rolled and canFinish are
    /// then both false or both true. Rolled without canFinish means that a move or decision is
    /// still open. A current seat without data counts as not quiet, and in pass and play the
    /// current seat must also be a human, whose id is positive.
    /// </summary>
    private static bool quiet(SinglePlayerController e)
    {
        var d = e.getPlrData(e.currentPlayerID);
        return d != null && d.rolled == d.canFinish && e.currentBidderID == 0 && e.currentPlayerOffer == null
               && (!e.isPassToPlayer || e.currentPlayerID > 0);
    }

    [Fact]
    public void Team_money_is_saved_as_its_table_and_decides_the_money_of_team_seats()
    {
        var o = new GameOptions { players = 4, teams = true, robotLevels = new[] { 2, 2, 2 } };
        var h = started(o);
        h.engine.teamsMoney[1] = 1200;
        h.engine.teamsMoney[2] = 900;
        var text = h.engine.save();
        Assert.Contains("\"teamsMoney\":{\"0\":0,\"1\":1200,\"2\":900,\"3\":", text);
        // Only the seats' own money is changed to 7. The team table keeps its 1200, since its
        // entry is keyed by the team number. Seats of team 1 showing 1200 afterwards must
        // therefore have taken it from the table.
        var r = restored(o, text.Replace("\"money\":1200", "\"money\":7"));
        var team1 = r.engine.players.Where(p => p!.customData!.teamID == 1).ToArray();
        // Assert.All passes on an empty sequence, so the number of seats is checked first.
        Assert.Equal(2, team1.Length);
        Assert.All(team1, p => Assert.Equal(1200, p!.customData!.money));
        Assert.All(r.engine.players.Where(p => p!.customData!.teamID == 2), p => Assert.Equal(900, p!.customData!.money));
    }

    [Fact]
    public void An_auction_waiting_on_a_robot_asks_that_robot_again()
    {
        var h = started(Solo);
        var e = h.engine;
        // Sets up an auction in progress: seat 9 leads with 50 on green1, and robot -2 is the one
        // who has to answer.
        var sq = e.getPropertyIndexByName("green1");
        (e.currentBidderID, e.highestBidderID, e.biddingForLandID) = (-2, 9, sq);
        e.bidOrder = new List<int> { 9, -1, -2 };
        e.bids["land" + sq] = 50;
        // Single fails if the bid request is sent twice or also reaches another seat, so only the
        // waiting robot may be asked.
        var r = restored(Solo, e.save());
        var bid = (PlayerBidCmd)r.transcript.Single(s => s.name == "player_bid").message;
        Assert.Equal("robot:-2", r.transcript.Single(s => s.name == "player_bid").to);
        // The request repeats the standing bid of 50 and its bidder 9. It is not a first bid,
        // because somebody already leads.
        Assert.Equal((sq, 50, 9, -2, false), (bid.landID, bid.bid, bid.playerID, bid.currentBidderID, bid.isFirstBid));
        r.advance(500);
        // The robot may raise or drop out. Either answer shows that the auction goes on.
        Assert.Contains(r.robot().sent, s => s.id == -2 && s.name is "bid_land" or "give_land");
    }

    [Fact]
    public void A_buy_offer_is_made_again()
    {
        var h = started(Solo);
        var e = h.engine;
        // Puts seat 9 on an unowned land after its roll, without setting canFinish, so buying or
        // auctioning is the decision still open.
        e.currentPlayerID = 9;
        e.getPlrData(9)!.rolled = true;
        e.getPlrData(9)!.placeIndex = e.getPropertyIndexByName("green1");
        var r = restored(Solo, e.save());
        var buy = (BuyAuctionCmd)r.local("buy_auction_please").Single().message;
        Assert.Equal((e.getPropertyIndexByName("green1"), 0), (buy.landID, buy.timeout));
        // The turn must not be offered for ending while the purchase is undecided.
        Assert.Empty(r.named("finish_round_please"));
    }

    [Fact]
    public void A_robots_offer_is_made_again_and_the_answer_ends_the_robots_turn()
    {
        var h = started(Solo);
        var e = h.engine;
        e.currentPlayerID = -1;
        // The robot's move is complete, and only its trade offer to seat 9 holds up the end of its
        // turn. The pending record keeps what is needed to finish once the answer arrives.
        e.getPlrData(-1)!.rolled = true;
        e.getPlrData(-1)!.canFinish = true;
        e.getPlrData(-1)!.placeIndex = 0;
        var brown3 = e.getPropertyIndexByName("brown3");
        // The land named in the offer's give list belongs to seat 9, the seat being asked.
        e.getLandByID("brown3")!.ownerID = 9;
        e.currentPlayerOffer = new CurrentPlayerOffer(-1, 9, 0, 240, new int[0], new[] { brown3 });
        e.robotFinishTurnPending = new RobotFinishTurn(-1, true, "brown3");
        var r = restored(Solo, e.save());
        var offer = (OfferCmd)r.local("offer").Single().message;
        Assert.Equal((-1, 9, 0, 240), (offer.fromPlayer, offer.toPlayer, offer.pay, offer.receive));
        Assert.Equal(new[] { brown3 }, offer.give);
        Assert.Single(r.named("current_player_turn"), s => s.to == "robot:-1");
        // Waiting before the answer shows that the pause of 2500 runs from the answer: counted
        // from the restore, it would end during the next advance.
        r.advance(1000);
        r.request(9, "trade_response", new TradeAnswerRequestCmd(false));
        // Stops one step short of the pause, so the two checks around the last advance(1) pin it
        // to exactly 2500.
        r.advance(2499);
        Assert.DoesNotContain(r.transcript, s => s.name == "complete_round_response");
        r.advance(1);
        Assert.Single(r.transcript, s => s.name == "complete_round_response" && s.to == "robot:-1");
        // The refused land is noted with the robot under its id, and this has to work from
        // restored data alone.
        Assert.Contains("brown3", r.engine.getPlrData(-1)!.robotNotOfferAgain!);
    }

    [Fact]
    public void The_end_of_the_turn_is_offered_again()
    {
        var h = started(Solo);
        var e = h.engine;
        e.currentPlayerID = 9;
        e.getPlrData(9)!.rolled = true;
        // Square 20 is the parking corner, where there is nothing to buy, so ending the turn is
        // the only thing left to offer.
        e.getPlrData(9)!.placeIndex = 20;
        var r = restored(Solo, e.save());
        Assert.True(((FinishTurnCmd)r.local("finish_round_please").Single().message).canEnd);
        // The order is part of the check: the table is sent before the turn is announced, and
        // restore_player comes last. Messages named strategy_play_options are filtered out, so
        // their number and place are free.
        Assert.Equal(new[] { "players_info", "start", "update_money", "update_properties", "play_options", "current_player_turn", "play_options", "finish_round_please", "restore_player" },
            r.transcript.Where(s => s.to == "local").Select(s => s.name).Where(n => n != "strategy_play_options"));
    }

    [Fact]
    public void A_pass_and_play_game_saved_in_a_robots_turn_goes_on_with_the_robot()
    {
        var o = new GameOptions { passAndPlay = true, players = 3, robots = 1, seed = 3 };
        var h = started(o);
        var robot = h.engine.players.Single(p => p!.id < 0)!.id;
        // Makes it the robot's turn by hand, without playing up to it.
        h.engine.currentPlayerID = robot;
        var r = restored(o, h.engine.save());
        // A robot cannot hold the device, so it is handed to human seat 9, while the turn itself
        // stays with the robot.
        Assert.Equal(9, r.handOvers.Last());
        Assert.Equal(9, r.engine.self!.id);
        Assert.True(((CurrentPlayerCmd)r.transcript.Single(s => s.to == "robot:" + robot && s.name == "current_player_turn").message).enableRoll);
        r.advance(500);
        // The robot must act by itself after the restore, with no request from the human's side.
        Assert.Contains(r.robot().sent, s => s.id == robot && s.name == "roll_dices_request");
    }

    [Fact]
    public void A_link_host_sends_the_table_to_every_seat_and_announces_the_turn_again()
    {
        KeyValuePair<int, IBTDeviceInfo>[] devices = { new(9, new TestDevice("Host")), new(12345, new TestDevice("Guest")) };
        var o = new GameOptions { bluetooth = true, players = 2, robots = 1, seed = 6 };
        var h = RobotHarness.create(o, devices);
        h.start();
        var text = h.engine.save();
        var r = RobotHarness.create(o);
        // This engine is built without a device list, so the connected guest has to be on the link
        // before restoreGame sends anything.
        r.link!.guests = new[] { 12345 };
        Assert.True(r.engine.restoreGame(GameState.read(text, r.traces.Add)!));
        // Sorted by id because the seating order does not matter here.
        Assert.Equal(new[] { -1, 9, 12345 }, r.engine.players.Select(p => p!.id).Order());
        // The guest gets the whole table in this order. Messages named play_options are left out
        // because their receiver depends on whose turn it is, which is checked next.
        Assert.Equal(new[] { "players_info", "start", "update_money", "update_properties", "current_player_turn" },
            r.link.sent.Where(s => s.to == 12345 && s.name is not ("strategy_play_options" or "play_options")).Select(s => s.name));
        var current = r.engine.currentPlayerID;
        // Rebuilds the transcript's address from the seat id: 9 is "local", -1 is "robot:-1" and
        // 12345 is "bt:12345".
        var to = current == 9 ? "local" : current < 0 ? "robot:" + current : "bt:" + current;
        Assert.Equal(to, r.transcript.First(s => s.name == "play_options").to);
        var start = (StartCmd)r.local("start").Single().message;
        Assert.Equal((0, 7, false), (start.startMoney, start.speedMoveAfter, start.isTeams));
        // A solo restore ends with restore_player, but a link host must not send it to its own
        // seat.
        Assert.Empty(r.local("restore_player"));
        Assert.Single(r.transcript, s => s.name == "current_player_turn" && s.to == "robot:-1");
    }

    [Fact]
    public void What_is_not_saved_starts_afresh()
    {
        var h = started(Solo with { strategy = true, prebought = true });
        // The values set next all differ from the ones expected after the restore, so a value that
        // leaked into the save would be seen.
        var e = h.engine;
        (e.housePriceMultiplier, e.olympicsLandID, e.lightingLandID, e.trapLandID, e.bedLandID) = (0.5f, 11, 12, 13, 14);
        var r = restored(Solo, e.save()).engine;
        Assert.Equal((1.0f, 0, 0, -1, -1), (r.housePriceMultiplier, r.olympicsLandID, r.lightingLandID, r.trapLandID, r.bedLandID));
        // Prebought lands are neither passed on by restored() nor a member of the saved record, so
        // the flag falls back to false. The strategy flag is saved and comes back true.
        Assert.False(r.preboughtLands);
        Assert.True(r.strategyCards);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"players\":5}")]
    public void Unreadable_texts_are_no_saved_game(string text)
    {
        var traces = new List<string>();
        // Reading reports bad text by returning null, not by throwing.
        Assert.Null(GameState.read(text, traces.Add));
        Assert.False(GameState.isSavedGame(text));
        // Blank text counts as no save at all, so an error trace is required only for the rows
        // with content.
        if (text.Trim().Length > 0) Assert.Contains(traces, t => t.StartsWith("[ERROR] saved game does not read"));
    }

    [Theory]
    [InlineData("NoSuchBoard")]
    [InlineData("regular\"")]
    [InlineData(null)]
    public void A_save_of_an_unknown_layout_is_not_restored(string? map)
    {
        var h = started(Solo);
        var game = GameState.read(h.engine.save(), _ => { })!;
        // The name is changed on the record after reading, so the refusal has to come from
        // restoreGame itself and not from the reader.
        game.mapName = map;
        var r = RobotHarness.create(Solo);
        var seats = r.engine.players;
        Assert.False(r.engine.restoreGame(game));
        // The same list object shows that the layout is checked before the engine's seats are
        // replaced, so a refused save leaves the engine as it was.
        Assert.Same(seats, r.engine.players);
        Assert.Empty(r.transcript);
        Assert.Contains(r.traces, t => t.StartsWith("[ERROR] restoreGame: unknown layout"));
    }

    /// <summary>
    /// Each row gives a piece of the saved text, its replacement and the start of the expected
    /// reason. Where the old value is not known beforehand, the replacement adds a new one and
    /// moves the old one to an unknown member "x". Replace changes each occurrence, so an edit to
    /// ownerID or numHouses hits the whole table, and the reason names darkblue1, its first card.
    /// </summary>
    [Theory]
    [InlineData("\"properties\":[", "\"properties\":[null,", "a property of the saved game is damaged")]
    [InlineData("\"colorID\":\"brown\"", "\"colorID\":null", "a property of the saved game is damaged")]
    [InlineData("\"id\":\"brown1\"", "\"id\":null", "a property of the saved game is damaged")]
    [InlineData("\"places\":[", "\"places\":[77,", "the turn order names a seat")]
    [InlineData("\"currentPlayerID\":", "\"currentPlayerID\":77,\"x\":", "the current player is not in the turn order")]
    [InlineData("\"ownerID\":0", "\"ownerID\":77", "property darkblue1 has an owner who is not playing")]
    [InlineData("\"rents\":[5,18,30,90,160,250]", "\"rents\":[]", "property darkblue1 is not the layout's")]
    [InlineData("\"numHouses\":0", "\"numHouses\":99", "property darkblue1 has impossible buildings")]
    [InlineData("\"placeIndex\":", "\"placeIndex\":4000,\"x\":", "seat -1 stands off the board")]
    [InlineData("\"selfID\":9", "\"selfID\":5", "the device's seat is no seat of the game")]
    public void A_damaged_save_is_not_restored(string part, string damaged, string reason)
    {
        var text = started(Solo).engine.save();
        // Guards the row itself: if the format changed and the piece were absent, Replace would do
        // nothing and an intact save would be tested.
        Assert.Contains(part, text);
        var r = RobotHarness.create(Solo);
        var seats = r.engine.players;
        Assert.False(r.engine.restoreGame(GameState.read(text.Replace(part, damaged), _ => { })!));
        Assert.Same(seats, r.engine.players);
        Assert.Empty(r.transcript);
        // Compares only the start of the trace, so details may follow the reason.
        Assert.Contains(r.traces, t => t.StartsWith("[ERROR] restoreGame: " + reason));
    }

    [Fact]
    public void Trace_texts_of_seats_and_places()
    {
        var e = RobotHarness.create(Solo).engine;
        // A comma follows each id, including the last.
        Assert.Equal("[9,-1,]", e.printPlaces(new[] { 9, -1 }));
        var ann = new ServerPlayer(9, "Ann", "", "male", false, "0", "", new Extras(), 1, new PlrData { money = 1500 });
        // This seat has no custom data, so the last -1 in its printed text stands for missing
        // money, while the one before it is the id.
        var robot = new ServerPlayer(-1, "Robot 1", "", "male", false, "0", "", new Extras(), 1, null);
        Assert.Equal("[Ann|9|1500][Robot 1|-1|-1]", e.printPlayers(new[] { ann, robot }));
        Assert.Equal("", e.printPlayers(Array.Empty<ServerPlayer>()));
    }
}
