/*
 * Plays whole games through RobotHarness, with robots in every seat or a scripted human in one of
 * them, then inspects the recorded messages, traces and requests. Each game is started once and
 * its scheduler then runs the delayed work under a cap of two days of game time.
 */
using Gorvane.engine;
using Gorvane.protocol;

namespace Gorvane.Tests.Engine;

public class RobotGameTests
{
    private static readonly TimeSpan Cap = TimeSpan.FromDays(2);

    public static IEnumerable<object[]> Layouts() => RulesTables.maps.Keys.Select(m => new object[] { m });

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Robots_alone_play_a_game_to_the_end_on_every_layout(string map)
    {
        var h = RobotHarness.playToEnd(RobotHarness.robotsOnly(4, map, 17), Cap);
        var over = (GameOverCmd)h.local("game_over").Single().message;
        // Sorting both sides checks that each seat appears once in the final ranking, whatever its
        // place.
        Assert.Equal(h.engine.players.Select(p => p!.id).OrderBy(x => x), over.gameOverOrder!.OrderBy(x => x));
        Assert.Equal(0, h.scheduler.PendingCount);
        Assert.DoesNotContain(h.traces, t => t.Contains(" failed: "));
    }

    [Theory]
    [InlineData("regular", 2)]
    [InlineData("DeepBoard", 3)]
    public void The_same_seed_gives_a_byte_identical_transcript(string map, int seats)
    {
        string play(int seed) => string.Join("\n", RobotHarness.playToEnd(RobotHarness.robotsOnly(seats, map, seed), Cap).lines());
        var a = play(23);
        Assert.Contains("game_over", a);
        Assert.Equal(a, play(23));
        Assert.NotEqual(a, play(24));
    }

    [Fact]
    public void A_solo_game_with_robots_of_every_level_runs_by_itself()
    {
        var h = RobotHarness.create(new GameOptions { players = 4, robotLevels = new[] { 0, 1, 2 }, seed = 2, strategy = true, speedDice = true });
        _ = new ScriptedHuman(h);
        h.start();
        h.scheduler.RunUntilIdle(Cap);
        Assert.Single(h.local("game_over"));
        // Three robot levels fill seats -1, -2 and -3, and each must have sent at least one
        // request.
        Assert.Equal(new[] { -3, -2, -1 }, h.robot().sent.Select(s => s.id).Distinct().OrderBy(x => x));
    }
}
