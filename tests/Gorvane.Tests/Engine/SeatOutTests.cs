/*
 * Checks that once handleSuicide has put a seat out, or ended a two-seat game, the engine drops
 * its timed steps and refuses its rolls, buys and spins, while chat still works. Tests start from
 * ScriptedDrawsController.table, where seat 9 is current, and then bankrupt a seat. With two seats
 * that ends the game; with three it goes on, which decides the trace or error code expected.
 */
using Gorvane.engine;
using Gorvane.protocol;

namespace Gorvane.Tests.Engine;

/// <summary>A seat that went bankrupt, and a game that is over, are never acted for again.</summary>
public class SeatOutTests
{
    private const int Plus500 = 7;

    /// <summary>
    /// Leaves seat 9 with an accepted spin whose outcome is still pending. The draw is queued only
    /// after the table is built, so the wheel is what takes it.
    /// </summary>
    private static EngineHarness spinning(int seats)
    {
        var (h, draws) = ScriptedDrawsController.table(new GameOptions { players = seats });
        draws.draws.Enqueue(Plus500);
        Assert.Equal(0, h.engine.handleCommand(9, "wheel", new WheelRequest(42)));
        return h;
    }

    /// <summary>
    /// With three seats the spinner itself goes bankrupt and holds 0; with two, seat 10 does, and
    /// the winner keeps an untouched 1500.
    /// </summary>
    [Theory]
    [InlineData(3, 9, 0, "[WARNING] timed step of 9 dropped: the seat is out of the game")]
    [InlineData(2, 10, 1500, "[WARNING] timed step dropped: the game is over")]
    public void A_pending_wheel_outcome_is_dropped_when_its_seat_or_the_game_ended_meanwhile(int seats, int bankrupt, int money, string trace)
    {
        var h = spinning(seats);
        h.engine.handleSuicide(bankrupt);
        Assert.Equal(seats == 2, h.engine.isGameOver);
        h.clear();
        // Goes past the spin time so the pending step really comes due; otherwise the missing
        // update_money would prove nothing.
        h.advance(SinglePlayerController.WHEEL_SPIN_MS + 1000);

        Assert.Equal(money, h.data(9).money);
        Assert.DoesNotContain(h.transcript, s => s.name == "update_money");
        Assert.Contains(trace, h.traces);
    }

    public static TheoryData<string, int, string> Refused => new()
    {
        // (what, seats, the seat that asks) after the last other seat went bankrupt, or from the bankrupt seat
        { "the winner's roll after game over", 2, "9 roll_dices_request" },
        { "the bankrupt seat's roll after game over", 2, "10 roll_dices_request" },
        { "a buy after game over", 2, "9 buy_land" },
        { "the bankrupt seat's roll while the game goes on", 3, "10 roll_dices_request" },
        { "the bankrupt seat's wheel while the game goes on", 3, "10 wheel" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Requests_after_game_over_or_from_a_bankrupt_seat_are_refused_with_a_code(string what, int seats, string request)
    {
        var (h, _) = ScriptedDrawsController.table(new GameOptions { players = seats });
        h.engine.handleSuicide(10);
        // Makes the bankrupt seat current, so its refusal cannot come from a turn check.
        h.engine.currentPlayerID = 10;
        h.clear();
        var seat = int.Parse(request.Split(' ')[0]);
        var name = request.Split(' ')[1];
        var money = (h.data(9).money, h.data(10).money);
        var places = (h.data(9).placeIndex, h.data(10).placeIndex);

        var code = h.engine.handleCommand(seat, name, name == "wheel" ? new WheelRequest(1) : null);

        // Game over takes precedence: with two seats even the bankrupt seat gets that code, not
        // the seat-out one.
        Assert.Equal(seats == 2 ? SinglePlayerController.ERRCODE_GAME_OVER : SinglePlayerController.ERRCODE_SEAT_OUT, code);
        Assert.True(h.transcript.Count == 0, what);
        Assert.Equal(money, (h.data(9).money, h.data(10).money));
        Assert.Equal(places, (h.data(9).placeIndex, h.data(10).placeIndex));
        Assert.Contains(h.traces, t => t.Contains("request " + name + " from " + seat + " refused: code " + code));
    }

    [Fact]
    public void A_bankrupt_seat_still_chats()
    {
        var (h, _) = ScriptedDrawsController.table(new GameOptions { players = 3 });
        h.engine.handleSuicide(10);
        h.clear();
        Assert.Equal(0, h.engine.handleCommand(10, "room_message", new ChatRoomRequestCmd("gg")));
        Assert.Equal("gg", ((ChatRoomCmd)h.named("chat room msg").First().message).message);
    }

    [Fact]
    public void An_auction_whose_last_bidder_went_bankrupt_leaves_the_land_to_the_bank()
    {
        var (h, _) = ScriptedDrawsController.table(new GameOptions { players = 3 });
        var square = Enumerable.Range(1, 39).First(i => h.engine.propertyAt(i)?.type == "land");
        var land = h.engine.propertyAt(square)!;
        h.engine.openAuction(square, 9);
        h.engine.handleSuicide(9);
        // The two remaining seats decline in turn; currentBidderID is read afresh each time
        // because the engine advances it.
        for (var i = 0; i < 2; i++) h.engine.handleCommand(h.engine.currentBidderID, "give_land", new GiveLandRequestCmd { landID = square });

        Assert.Equal(0, land.ownerID);
        Assert.Equal(0, h.engine.currentBidderID);
        Assert.Equal(0, h.engine.bids["land" + square]);
        Assert.Contains(h.traces, t => t.Contains("ends unsold: its last bidder 9 is out of the game"));
    }
}
