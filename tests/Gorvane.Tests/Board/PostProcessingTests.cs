/*
 * Checks when the board cameras use post-processing: first the bare decision from platform, stored
 * setting and quality level, then a loaded scene that starts from a stored setting and is switched
 * live.
 */
using Gorvane.board;
using Gorvane.client;
using Gorvane.Platform.Render;

namespace Gorvane.Tests.Board;

public class PostProcessingTests
{
    /// <summary>
    /// With -1 stored, the level decides on windows: 3 is on, 1 is off. On android a stored 2 beats
    /// level 0. The ps4 and xbox rows are on despite low values, and switch is off despite high
    /// ones.
    /// </summary>
    [Theory]
    [InlineData("windows", -1, 3, true)]
    [InlineData("windows", -1, 1, false)]
    [InlineData("android", 2, 0, true)]
    [InlineData("android", 1, 1, false)]
    [InlineData("ps4", 0, 0, true)]
    [InlineData("xbox", -1, 1, true)]
    [InlineData("switch", 4, 3, false)]
    public void The_board_cameras_effect_follows_stored_quality_level_and_edition(string os, int stored, int level, bool on)
        => Assert.Equal(on, BoardLook.postProcessingEnabled(os, stored, level));

    [Fact]
    public void A_stored_low_quality_starts_both_board_cameras_without_the_effect_and_the_settings_switch_turns_it_on()
    {
        using var h = new BoardHarness();
        h.model.SetInt(PreferenceKeys.quality_settings, 1);
        var scene = h.load(BoardHarness.solo());
        var cameras = BoardLook.boardCameras(scene.root!.Transform).ToList();
        Assert.Equal(2, cameras.Count);
        Assert.All(cameras, c => Assert.False(c.GetComponent<PostProcessing>()!.Enabled));

        ((IBoardCameras)scene).setPostProcessing(true);
        Assert.All(cameras, c => Assert.True(c.GetComponent<PostProcessing>()!.Enabled));
    }
}
