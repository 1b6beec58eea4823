/*
 * Checks the table shown at game over, and the notice for a played strategy card, by reading
 * texts, colours and images from the loaded scene. Most tests go through applyGameOver with a
 * command like the one the server sends; others call showGameOverPanel with exact columns. The two
 * use opposite orders: the command lists the winner last, the panel takes the winner first.
 * TableRig supplies the scene, in which seat 9 is the player's own and is called Ana, and finds
 * objects by path.
 */
using Gorvane.board;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.Tests.Board;

public class GameOverTableTests
{
    private const string P = "GameOverPanel/Panel/";
    private static readonly string S = Config.DOLLAR;

    /// <summary>A game over for the table's seats as the authority sends it: the first out first, the winner (9) last.</summary>
    private static GameOverCmd over(TableRig r, int playTime = 3725, bool capital = false, bool rental = false)
    {
        // The seats are reversed so that 9 comes last. Each column is parallel to this list: index
        // i belongs to the i-th player out, so with four seats the winner has index 3 and money
        // 300.
        var ids = r.s.players.Select(p => p.playerID).Reverse().ToList();
        var n = ids.Count;
        List<int> col(Func<int, int> f) => Enumerable.Range(0, n).Select(f).ToList();
        return new GameOverCmd(ids, col(i => i * 100), col(i => i * 200), col(i => i % 3), col(i => n - i), col(i => 50), col(i => i * 10),
            playTime, capital, rental);
    }

    /// <summary>
    /// Rows count from 1, with the winner in row 1.
    /// </summary>
    private static Text cell(int row, string child) => TableRig.find(P + "Player" + row + "Values/" + child).GetComponent<Text>()!;

    /// <summary>
    /// Eight seats check the limit: the two players who went out first get no row.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(4, 4)]
    [InlineData(8, 6)]
    public void The_table_ranks_the_winner_first_and_shows_at_most_six_rows(int seats, int rows)
    {
        using var r = new TableRig(seats: seats);
        r.s.applyGameOver(over(r));

        Assert.True(r.s.gameOver);
        Assert.True(TableRig.shown("GameOverPanel"));
        Assert.Equal("Ana", TableRig.text(P + "Player1/UsernameText"));
        for (var n = 1; n <= 6; n++)
        {
            Assert.Equal(n <= Math.Max(2, rows), TableRig.shown(P + "Player" + n));
            Assert.Equal(n <= Math.Max(2, rows), TableRig.shown(P + "Player" + n + "Values"));
        }
        var medals = new[] { "gold", "silver", "bronze", "cup", "cup", "cup" };
        for (var n = 1; n <= rows; n++)
            Assert.Equal("Images/player/" + medals[n - 1], TableRig.find(P + "Player" + n + "/RankIcon").GetComponent<Image>()!.Sprite!.Name);
        // 3725 seconds are 1 hour, 2 minutes and 5 seconds; the seconds are not shown.
        Assert.Equal("PLAY TIME: 01:02", TableRig.text(P + "PlayTimeText"));
        Assert.Equal(SoundUtils.GAME_OVER, r.h.shown.sounds.Last());
        // The winner's money is the largest: green; the others' red. Rents paid are all equal: all red.
        Assert.Equal(S + " " + (seats - 1) * 100, cell(1, "MoneyValue").Value);
        Assert.Equal(new Color(0, 1, 0), cell(1, "MoneyValue").Color);
        Assert.Equal(new Color(1, 0, 0), cell(2, "MoneyValue").Color);
        Assert.Equal(new Color(1, 0, 0), cell(2, "RentsPaid").Color);
        Assert.Equal(new Color(1, 0, 0), cell(1, "RentsPaid").Color);
    }

    [Fact]
    public void The_table_has_one_title()
    {
        using var r = new TableRig();
        r.s.applyGameOver(over(r));
        r.h.frames();
        // Searches all visible texts of the screen, not just the panel, so a second title drawn
        // elsewhere fails too.
        Assert.Single(r.h.host.VisibleTexts(), t => t == "GAME OVER");
    }

    /// <summary>
    /// Row 2 stays visible although the order has no player for it; only the rows from the third on
    /// are hidden.
    /// </summary>
    [Fact]
    public void A_one_entry_order_still_shows_the_table_with_its_two_first_rows()
    {
        using var r = new TableRig();
        r.s.applyGameOver(new GameOverCmd(new() { 9 }, new() { 900 }, new() { 900 }, new() { 1 }, new() { 0 }, new() { 0 }, new() { 0 }, 60, false, false));

        Assert.True(TableRig.shown(P + "Player1"));
        Assert.True(TableRig.shown(P + "Player2"));
        Assert.False(TableRig.shown(P + "Player3"));
        Assert.Equal("Ana", TableRig.text(P + "Player1/UsernameText"));
    }

    [Fact]
    public void Equal_best_values_are_both_highlighted_and_jail_visits_use_yellow()
    {
        using var r = new TableRig(seats: 3);
        // The columns are chosen for ties: money 500, 500, 100 makes rows 1 and 2 green and row 3
        // red, and rents received 7, 0, 7 make row 3 as green as the first. Jail visits 0, 2, 2
        // leave row 1 white and turn the highest count yellow.
        r.s.showGameOverPanel(new[] { 9, -1, -2 }, new[] { 500, 500, 100 }, new[] { 1, 2, 3 }, new[] { 4, 4, 4 }, new[] { 0, 2, 2 },
            new[] { 0, 0, 0 }, new[] { 7, 0, 7 }, 90000, false, false);

        Assert.Equal(new Color(0, 1, 0), cell(1, "MoneyValue").Color);
        Assert.Equal(new Color(0, 1, 0), cell(2, "MoneyValue").Color);
        Assert.Equal(new Color(1, 0, 0), cell(3, "MoneyValue").Color);
        Assert.Equal(new Color(1, 1, 1), cell(1, "JailsValue").Color);
        Assert.Equal(new Color(1, 0.9216f, 0.0157f), cell(2, "JailsValue").Color);
        Assert.Equal("4", cell(3, "DoublesValue").Value);
        Assert.Equal(new Color(0, 1, 0), cell(3, "RentsReceived").Color);
        // A day and more: the days are dropped.
        Assert.Equal("PLAY TIME: 01:00", TableRig.text(P + "PlayTimeText"));
    }

    /// <summary>
    /// Places count from 0, and whole division by the team size picks the medal: in teams of two,
    /// place 3 gives 3 / 2 = 1, silver. From the fourth group on it is the cup, which only the row
    /// for single players reaches.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { "gold", "gold", "silver", "silver", "bronze", "bronze" })]
    [InlineData(3, new[] { "gold", "gold", "gold", "silver", "silver", "silver" })]
    [InlineData(4, new[] { "gold", "gold", "gold", "gold", "silver", "silver" })]
    [InlineData(1, new[] { "gold", "silver", "bronze", "cup", "cup", "cup" })]
    public void Medals_follow_the_team_size(int perTeam, string[] medals)
    {
        for (var place = 0; place < 6; place++) Assert.Equal(medals[place], GorvaneScene.medalFor(perTeam, place));
    }

    [Fact]
    public void A_capital_win_shows_only_the_capital_target()
    {
        using var r = new TableRig();
        // Both targets are set, so the rental line is hidden because of the kind of win and not
        // for want of a value.
        r.s.capitalWin = 4000;
        r.s.rentalWin = 900;
        r.s.applyGameOver(over(r, capital: true));

        Assert.True(TableRig.shown(P + "RentCapitalWin/capitalWin"));
        Assert.False(TableRig.shown(P + "RentCapitalWin/rentalWin"));
        // Here the sign stands directly before the number, while the money cells put a space
        // between them.
        Assert.Equal(S + "4000", TableRig.text(P + "RentCapitalWin/capitalWin/Text"));
    }

    [Fact]
    public void An_unknown_seat_leaves_its_row_as_it_was()
    {
        using var r = new TableRig();
        // No seat has the id 77. The columns do hold values for it, yet neither its name nor its
        // money may be written to row 2.
        r.s.showGameOverPanel(new[] { 9, 77 }, new[] { 1, 2 }, new[] { 1, 2 }, new[] { 1, 2 }, new[] { 1, 2 }, new[] { 1, 2 }, new[] { 1, 2 }, 0, false, false);
        Assert.Equal("", TableRig.text(P + "Player2/UsernameText"));
        Assert.Equal("", cell(2, "MoneyValue").Value);
    }

    [Fact]
    public void The_strategy_card_notice_closes_after_its_time_and_hides_only_the_own_card_row()
    {
        using var r = new TableRig();
        var row = r.s.strategyCardsHolder!;
        // Switched on first, so that hiding it can be observed.
        row.SetActive(true);
        // Seat -1 is a robot, so the notice names it and the player's own cards stay in view. The
        // same card played by seat 9 below hides them.
        r.s.applyStrategyCardPlayed(new StrategyCardPlayedCmd(-1, "strategy_card_3", 0));
        Assert.True(TableRig.shown("StrategyPanel"));
        Assert.Equal("Robot 1", TableRig.text("StrategyPanel/Panel/OwnerText/Text"));
        Assert.True(row.ActiveSelf);
        Assert.Equal(SoundUtils.STRATEGY_CARD_PLAYED, r.h.shown.sounds.Last());
        r.h.advance(2.6);
        Assert.False(TableRig.shown("StrategyPanel"));

        r.s.applyStrategyCardPlayed(new StrategyCardPlayedCmd(9, "strategy_card_3", 0));
        Assert.False(row.ActiveSelf);
    }
}
