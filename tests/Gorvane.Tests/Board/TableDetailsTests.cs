/*
 * Checks table behaviour that depends on passing time or frames: the delayed sound of a built or
 * sold house, and when the orbit camera of the free view may turn. Each test builds a DialogTable,
 * changes its state directly and then steps virtual time or frames before reading the result,
 * since the effects are not expected at once.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Audio;
using Gorvane.Platform.Core;
using Gorvane.protocol;

namespace Gorvane.Tests.Board;

/// <summary>Small things a player meets at the table: when a house is heard, how the sliders and the menus behave.</summary>
public class TableDetailsTests
{
    [Theory]
    [InlineData(true, "Sounds/" + SoundUtils.BUILD)]
    [InlineData(false, "Sounds/" + SoundUtils.SELL)]
    public void A_built_or_sold_house_is_heard_half_a_second_later(bool built, string clip)
    {
        using var t = new DialogTable(online: true);
        ClientSound.install();
        // Counts only sources that are playing right now, so a clip that is loaded but not yet
        // started does not show up.
        List<string> playing() => GameObject.FindObjectsOfType<AudioSource>().Where(s => s.IsPlaying && s.Clip != null).Select(s => s.Clip!.Name).ToList();
        var owner = t.s.players[1].playerID;

        if (built) t.s.property.onPlayerBuilt(new PlayerBuiltCmd { playerID = owner, landID = "land1" });
        else t.s.property.onPlayerSold(new PlayerSoldCmd { playerID = owner, landID = "land1" });
        // The two steps bracket the delay: silence at 0.3 seconds, the clip playing at 0.7.
        t.h.advance(0.3);
        Assert.DoesNotContain(clip, playing());
        t.h.advance(0.4);
        Assert.Contains(clip, playing());
    }
}

public class FreeViewCameraTests
{
    /// <summary>
    /// The trade, auction and chat panels stop the camera, while the build, mortgage and travel
    /// panels let it go on turning. Closing the panel must bring the camera back in every case.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("TradePanel", false)]
    [InlineData("AuctionPanel", false)]
    [InlineData("ChatPanel", false)]
    [InlineData("BuildSellPanel", true)]
    [InlineData("MortgageRedeemPanel", true)]
    [InlineData("TravelPanel", true)]
    public void The_free_view_turns_only_while_no_dialog_or_a_board_picking_one_is_open(string panel, bool turns)
    {
        using var t = new DialogTable(online: false);
        t.s.viewMode = "free";
        t.s.boardView!.positionCameraFreeView();
        var orbit = t.s.boardView.cameraManager!;
        t.h.frames();
        Assert.True(orbit.Enabled);
        // The panel is activated directly, without its opening code, so the camera has to notice
        // it by itself on the next frame.
        if (panel != "") TableRig.find(panel).SetActive(true);
        t.h.frames();
        Assert.Equal(turns, orbit.Enabled);
        if (panel != "") TableRig.find(panel).SetActive(false);
        t.h.frames();
        Assert.True(orbit.Enabled);
    }

    [Fact]
    public void Outside_the_free_view_the_orbit_camera_stays_off()
    {
        using var t = new DialogTable(online: false);
        t.s.viewMode = "3d";
        t.h.frames(2);
        Assert.False(t.s.boardView!.cameraManager!.Enabled);
    }
}
