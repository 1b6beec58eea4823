/*
 * Plays one online turn against a fake connection and checks which buttons a self-managing driver
 * presses. Table takes the server's part: its constructor brings seat 9 to the point after its
 * roll, with the money and options the test passes in, and only then attaches the driver. A test
 * then advances the harness clock and compares two records, the commands collected by the
 * connection and the driver's own list of presses. The table answers a request only when the test
 * sends that answer itself.
 */
using Gorvane.board;
using Gorvane.protocol;

namespace Gorvane.Tests.Board;

/// <summary>The driver that manages its seat: it builds on a full set after the roll and mortgages out of debt, through the screen.</summary>
public class DriverManageTests
{
    private const int Room = 34;
    private const int Me = 9;

    private sealed class Table : IDisposable
    {
        public readonly BoardHarness h = new();
        public readonly FakeGameConnection c;
        public readonly GorvaneScene scene;
        public readonly GameDriver driver;

        /// <summary>
        /// Players and start go first, because the later commands refer to seat 9 and its turn. The
        /// build and mortgage flags are derived from the lists, so passing an empty list also
        /// switches that option off.
        /// </summary>
        public Table(int money, bool canEnd, List<string> build, List<string> mortgage)
        {
            c = h.connect();
            scene = h.load(BoardHarness.online(Room));
            h.model.selfPlayerInfo.id = Me;
            var ids = new[] { Me, 12 };
            send("players_info", new PlayersInfoCmd(ids.Select(id => new PlayerInfo { id = id, nickname = "P" + id, extras = new Extras() }).ToList(), "regular"));
            send("start", new StartCmd
            {
                timeToThink = 600, startMoney = 1500, places = ids.ToList(),
                playerColors = new List<PlayerColorCmd> { new(Me, "pink"), new(12, "blue") },
            });
            send("current_player_turn", new CurrentPlayerCmd(Me, true, false, false));
            send("player_rolled", new PlayerRolledCmd(Me, 2, 3, 0, 5, true, false));
            h.advance(10);
            send("update_money", new UpdateMoneyCmd(new List<PlayerMoneyCmd> { new(Me, money, false, 0) }, 0));
            send("play_options", new PlayOptionsCmd(false, build.Count > 0, mortgage.Count > 0, false, build, new(), mortgage, new(), false, null));
            send("finish_round_please", new FinishTurnCmd { canEnd = canEnd });
            h.advance(1.2); // the action bar follows the permissions each second
            // The driver is attached last, so that none of its presses can come before the money,
            // the options and the finish command are in place.
            driver = scene.drive((_, _) => { });
            driver.manages = true;
        }

        /// <summary>
        /// Hands the command straight to the handler, past the fake connection, then runs two
        /// frames so that the board can act on it.
        /// </summary>
        public void send(string name, Message message)
        {
            h.handler.handleCommand(name, message, Room);
            h.frames(2);
        }

        /// <summary>
        /// Reads the square out of each frame's text, in sending order. A frame without a landID
        /// makes int.Parse throw, which fails the test. ToList runs inside the lock because the
        /// query is lazy and would otherwise walk the list after the lock is released.
        /// </summary>
        public List<int> squares(string name)
        {
            lock (c.sent)
                return c.sent.Where(s => s.cmdName == name)
                    .Select(s => int.Parse(System.Text.RegularExpressions.Regex.Match(s.frame, "\"landID\":(\\d+)").Groups[1].Value)).ToList();
        }

        public int sent(string name) { lock (c.sent) return c.sent.Count(s => s.cmdName == name); }

        public void Dispose() => h.Dispose();
    }

    [Fact]
    public void After_the_roll_it_builds_until_its_turn_limit_closes_the_selection_and_ends_the_turn()
    {
        // No answer comes from this table, so the houses never rise: the limit per turn ends the building.
        using var t = new Table(1500, true, new() { "land2", "land3" }, new());
        t.h.advance(30);
        Assert.Equal(Enumerable.Repeat(2, GameDriver.MAX_SQUARES_PER_TURN), t.squares(BuildRequestCmd.name));
        Assert.Equal(new[] { "build" }.Concat(Enumerable.Repeat("build on 2", GameDriver.MAX_SQUARES_PER_TURN)).Concat(new[] { "close selection", "done" }),
            t.driver.presses);
        Assert.Equal(1, t.sent("complete_round"));
    }

    [Fact]
    public void Without_money_for_a_house_it_leaves_the_set_and_ends_the_turn()
    {
        // Both squares are on offer, but 20 does not pay for a house, so the driver must not even
        // open the selection.
        using var t = new Table(20, true, new() { "land2", "land3" }, new());
        t.h.advance(10);
        Assert.Equal(0, t.sent(BuildRequestCmd.name));
        Assert.Equal(new[] { "done" }, t.driver.presses);
    }

    [Fact]
    public void In_debt_it_mortgages_until_the_turn_may_end_then_closes_the_selection_and_ends_it()
    {
        using var t = new Table(-40, false, new(), new() { "land2", "land3" });
        // Steps of 0.2 seconds, 20 seconds at most, stop right after the first request, so that
        // the answer below arrives before the driver moves on.
        for (var i = 0; i < 100 && t.sent(MortageRequestCmd.name) == 0; i++) t.h.advance(0.2);
        Assert.Equal(new[] { 2 }, t.squares(MortageRequestCmd.name));
        // The table answers: the land is mortgaged and the money is back above zero.
        t.send("update_money", new UpdateMoneyCmd(new List<PlayerMoneyCmd> { new(Me, 20, false, 0) }, 0));
        t.send("mortage_response", new MortageResponseCmd { mortaging = true });
        t.h.advance(10);
        Assert.Equal(new[] { 2 }, t.squares(MortageRequestCmd.name));
        Assert.Equal(new[] { "mortgage in debt", "mortgage 2", "close selection", "done" }, t.driver.presses);
        // The finish command said canEnd = false and is not repeated, so the turn ends on the new
        // money and the mortgage answer alone.
        Assert.Equal(1, t.sent("complete_round"));
        Assert.Equal(0, t.sent("bankrupt"));
    }

    [Fact]
    public void In_debt_with_nothing_left_to_mortgage_it_declares_bankruptcy()
    {
        using var t = new Table(-40, false, new(), new());
        t.h.advance(10);
        Assert.Equal(0, t.sent(MortageRequestCmd.name));
        // Only the first press is pinned down; what the driver presses afterwards is left open.
        Assert.Equal("bankrupt", t.driver.presses.FirstOrDefault());
    }
}
