using Gorvane.board;
using Gorvane.client;
using Gorvane.offline;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.Tests.EndToEnd;

/// <summary>Two people and a robot on one device, set up on the pass-and-play screen and played to the results.</summary>
public sealed class PassAndPlayEndToEndTests : IDisposable
{
    private readonly PlayRig rig = new(seed: 2);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void The_device_is_passed_to_the_two_people_only_and_the_game_plays_to_its_end()
    {
        rig.fromMenu<PassToPlayScene>("PassNPlayButton");
        rig.slide("PlayersSlider", 3);
        rig.slide("RobotsNumSlider", 1);
        // Every land goes to auction, so the bids go round all three seats.
        rig.slide(SetupPanel.AUCTION, 1);
        rig.slide("MoneySlider", 1);
        rig.host.Click("StartButton");
        var scene = rig.board();
        Assert.Equal(new[] { "Player 1", "Player 2", "Robot 1" }, scene.players.Select(p => p.username).Order());

        // Who the pass dialog names right after each bid and offer, and how often a robot was the one to answer.
        var passedTo = new List<string>();
        var robotTurns = 0;
        var panel = scene.dialogs.passToPlayerPanel;
        var name = panel.Transform.Find("Panel/RightUsernameImage/Text")!.GameObject.GetComponent<Text>()!;
        CommandHandler.getInstance().applied += (_, message) =>
        {
            if (message is not (PlayerBidCmd or OfferCmd)) return;
            if (message is PlayerBidCmd { currentBidderID: < 0 }) robotTurns++;
            if (panel.ActiveInHierarchy) passedTo.Add(name.Value);
        };
        rig.play(scene);

        Assert.Equal(new[] { "Player 1", "Player 2" }, passedTo.Distinct().Order());
        Assert.True(robotTurns > 0);
        Assert.Equal(new[] { "Player 1", "Player 2", "Robot 1" }, PlayRig.resultNames(scene).Order());
    }
}
