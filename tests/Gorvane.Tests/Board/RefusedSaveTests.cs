/*
 * Gives the board saves with one impossible value each and checks how the restore gives up.
 * SoloSceneTests.damagedSave makes each text by applying a single change to a game state. The test
 * stores that text in the saved-game slot and also passes it as restoreGame, then looks at the
 * notice, both storage slots, the model and the trace.
 */
using Gorvane.board;
using Gorvane.engine;
using Gorvane.Tests.Offline;

namespace Gorvane.Tests.Board;

/// <summary>A saved game that reads but that the engine refuses, given to the board anyway (damaged after it was offered).</summary>
public class RefusedSaveTests
{
    public static TheoryData<string, string> Damages => new()
    {
        { "currentPlayerID 12345", SoloSceneTests.damagedSave(g => g.currentPlayerID = 12345) },
        { "ownerID 777", SoloSceneTests.damagedSave(g => g.properties![1].ownerID = 777) },
        { "numHouses 99", SoloSceneTests.damagedSave(g => g.properties![1].numHouses = 99) },
        { "mapName", SoloSceneTests.damagedSave(g => g.mapName = "NoSuchBoard") },
        { "selfID", SoloSceneTests.damagedSave(g => g.selfID = 5) },
        { "money int.MinValue", SoloSceneTests.damagedSave(g => g.players![1]!.customData!.money = int.MinValue) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_board_says_the_save_is_corrupt_keeps_it_aside_and_goes_back_to_the_set_up_screen(string what, string saved)
    {
        using var h = new BoardHarness();
        // Taken before the load, because a refused save must leave the model's game type as it
        // was.
        var layout = h.model.gameType;
        h.model.saveGameData(GorvaneScene.SAVED_GAME, saved);
        var parameters = BoardHarness.solo("2");
        parameters["restoreGame"] = saved;
        h.load(parameters);
        h.advance(2);

        Assert.Equal(GorvaneScene.CORRUPT_SAVE_TEXT, h.shown.last);
        // The slot is emptied so the bad save does not stay there, while its exact text is kept
        // under the aside key.
        Assert.Equal("", h.stored(GorvaneScene.SAVED_GAME));
        Assert.Equal(saved, h.stored(GameState.asideKey(GorvaneScene.SAVED_GAME)));
        Assert.Equal(layout, h.model.gameType);
        Assert.Contains("[ERROR] restoreGame: ", BoardHarness.trace);
        h.shown.answer(0);
        Assert.NotNull(h.sceneRequested());
        // The label only names the row in test results; the discard counts as its use.
        _ = what;
    }
}
