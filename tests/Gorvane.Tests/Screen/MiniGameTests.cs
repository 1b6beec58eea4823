/*
 * Drives the two mini games, the revolver and the wheel of fortune, from incoming command to
 * closed panel. Scene tests build a SelectionRig, feed it a command, then click or move the
 * headless clock with r.h.advance and read the controller, the sounds or the requests the rig
 * caught. The tests of power, turns and end angle call the rotor's static arithmetic with no scene
 * at all. A rig is disposed by the test that made it, and its request list is emptied before a
 * second send is checked.
 */
using Gorvane.board;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.protocol;
using Gorvane.screen;
using Gorvane.Tests.Board;

namespace Gorvane.Tests.GameScreen;

public class RevolverTests
{
    /// <summary>
    /// The command has to run first, because it is what puts the revolver on screen. The caller
    /// owns the returned rig and disposes it through using var _ = r.
    /// </summary>
    private static (SelectionRig rig, RussianRoulette gun) shown()
    {
        var r = new SelectionRig();
        r.command("shoot_please", new ShootPleaseCmd());
        return (r, r.scene.russianRouletteController!);
    }

    [Fact]
    public void Four_chambers_beside_the_first_can_be_loaded_and_the_first_never_unloads()
    {
        var (r, gun) = shown();
        using var _ = r;
        Assert.EndsWith(": " + Config.DOLLAR + "100", gun.winText!.Value);
        // Chambers count from 0 and chamber 0 starts loaded. Clicks on 1 to 4 load them, while the
        // click on 5 is ignored, which gives "111110" and the top win of 1000.
        for (var k = 1; k <= 5; k++) gun.barrelClicked(k);
        Assert.Equal("111110", gun.getEnabled());
        Assert.EndsWith("1000", gun.winText.Value);
        for (var k = 4; k >= 1; k--) gun.barrelClicked(k);
        // By now only chamber 0 is loaded, so neither another removal nor a click on it may take
        // the last bullet out.
        gun.removeBullet();
        gun.barrelClicked(0);
        Assert.Equal("100000", gun.getEnabled());
        Assert.EndsWith("100", gun.winText.Value);
    }

    [Fact]
    public void Shooting_sends_the_loaded_chambers_and_declining_sends_none_and_closes()
    {
        var (r, gun) = shown();
        using var _ = r;
        // Barrel2 is chamber index 2, so with the fixed first one the loaded set reads "101000".
        r.h.click("/Root/MiniGamesCanvas/RussianRoulettePanel/Panel/Barrel/Barrel2/HitArea");
        r.h.click("/Root/MiniGamesCanvas/RussianRoulettePanel/Panel/ShootButton");
        var shot = Assert.Single(r.requests);
        Assert.Equal("shoot", shot.name);
        Assert.Contains("\"isShoot\":true", shot.frame);
        Assert.Contains("\"numBullets\":\"101000\"", shot.frame);
        // Once the shot is sent the chambers are locked, and a late click must not make the screen
        // differ from the request.
        gun.barrelClicked(3);
        Assert.Equal("101000", gun.getEnabled());

        // Without clearing, the earlier shoot request would still be in the list and Assert.Single
        // would fail on the skip.
        r.clearRequests();
        r.scene.showShoot();
        r.h.click("/Root/MiniGamesCanvas/RussianRoulettePanel/Panel/SkipButton");
        Assert.Contains("\"numBullets\":\"000000\"", Assert.Single(r.requests).frame);
        Assert.False(r.scene.russianRoulettePanel!.ActiveSelf);
    }

    // The verdict's chambers, the chambers shown loaded, the win shown.
    [Theory]
    [InlineData("111110", "111110", 1000)]
    [InlineData("100000", "100000", 100)]
    [InlineData("111111", "111111", 1000)]
    [InlineData("1111111111", "111111", 1000)]
    [InlineData("", "100000", 100)]
    public void A_verdict_shows_its_chambers_and_a_win_within_the_table(string verdict, string chambers, int win)
    {
        var (r, gun) = shown();
        using var _ = r;
        // The verdict is fitted to six chambers: ten ones are cut to six, and an empty verdict
        // falls back to the first chamber alone. Six loaded chambers still show 1000, the last win
        // in the table.
        r.command("player_shooted", new PlayerShooted { isAlive = true, numBullets = verdict });
        Assert.Equal(chambers, gun.getEnabled());
        Assert.EndsWith(" " + Config.DOLLAR + win, gun.winText!.Value);
        Assert.True(gun.shootingNow);
        Assert.False(gun.shootButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 4.3)]
    [InlineData(true, 7.1)]
    public void The_verdict_stays_on_screen_for_its_show(bool alive, double seconds)
    {
        var (r, gun) = shown();
        using var _ = r;
        r.scene.playerShooted(alive, "110000");
        // Looks 0.1 s before the end and 0.1 s after it: a fatal verdict is still shown at 4.2 s
        // and gone at 4.4 s, a lucky one at 7.0 s and 7.2 s.
        r.h.advance(seconds - 0.1);
        Assert.True(r.scene.russianRoulettePanel!.ActiveSelf);
        Assert.Equal(alive ? "luck" : "fire", gun.result);
        r.h.advance(0.2);
        Assert.False(r.scene.russianRoulettePanel.ActiveSelf);
    }
}

public class WheelTests
{
    /// <summary>
    /// The power climbs by about 29 points for each second held, from 1 at a brief tap to 99 at 3.4
    /// s.
    /// </summary>
    [Theory]
    [InlineData(0.02, 1)]
    [InlineData(1.715, 50)]
    [InlineData(3.4, 99)]
    public void The_power_rises_with_the_hold(double held, int power)
        => Assert.Equal(power, WheelOfFortuneRotor.powerFor((float)held));

    /// <summary>
    /// Two turns at the least and one more from 25, 50 and 75 on. Power 100 stays at five turns
    /// instead of starting a sixth.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(24, 2)]
    [InlineData(25, 3)]
    [InlineData(49, 3)]
    [InlineData(50, 4)]
    [InlineData(74, 4)]
    [InlineData(75, 5)]
    [InlineData(100, 5)]
    public void Whole_turns_follow_the_power(int power, int turns) => Assert.Equal(turns, WheelOfFortuneRotor.turnsFor(power));

    /// <summary>
    /// The angle is the whole turns plus the way back to the segment, at 22.5 degrees for each of
    /// 16 segments. Power 10 gives 720, and index 4 adds (16 - 4) * 22.5 = 270, so -990; an edge
    /// stop goes 18 degrees further, to -1008.
    /// </summary>
    [Theory]
    [InlineData(10, 0, false, -720f)]
    [InlineData(10, 4, false, -990f)]
    [InlineData(10, 4, true, -1008f)]
    [InlineData(80, 15, false, -1822.5f)]
    public void A_spin_ends_on_its_segment(int power, int index, bool edge, float degree)
        => Assert.Equal(degree, WheelOfFortuneRotor.endDegree(power, index, edge));

    [Fact]
    public void Holding_spin_sends_the_charged_power()
    {
        using var r = new SelectionRig();
        r.command("wheel_please", new WheelPleaseCmd());
        var rotor = r.scene.wheelOfFortuneController!;
        Assert.True(r.scene.wheelOfFortunePanel!.ActiveSelf);
        Assert.True(rotor.spinButton!.GameObject.ActiveSelf);
        r.h.host.MovePointer(r.h.host.CenterOf("/Root/MiniGamesCanvas/WheelOfFortunePanel/WheelCard/SpinButton"));
        r.h.host.PointerDown();
        r.h.advance(1.0);
        r.h.host.PointerUp();
        var spin = Assert.Single(r.requests);
        Assert.Equal("wheel", spin.name);
        var percents = int.Parse(System.Text.RegularExpressions.Regex.Match(spin.frame, "\"percents\":(\\d+)").Groups[1].Value);
        // One second of holding is worth about 29 points; the range leaves room for the frame
        // steps.
        Assert.InRange(percents, 28, 31);
        Assert.False(rotor.spinButton.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(4, 0, -990f, 44)]
    [InlineData(4, 1, -1008f, 45)]
    [InlineData(0, 0, -720f, 32)]
    public void The_pointer_ticks_once_per_segment_and_the_win_shows(int index, int edgeDraw, float degree, int ticks)
    {
        using var r = new SelectionRig();
        var rotor = r.scene.wheelOfFortuneController!;
        // The draw from 0 to 1 picks between centre and edge, so it is fixed by the row; other
        // draws get 90. It must be replaced before the verdict arrives, as the spin is worked out
        // from then on.
        rotor.random = (min, max) => min == 0 && max == 1 ? edgeDraw : 90;
        r.h.shown.sounds.Clear();
        r.command("player_wheeled", new PlayerWheeled { index = index, percentage = 10 });
        Assert.True(rotor.spinning);
        r.h.advance(rotor.finalTime + 0.1);
        Assert.Equal(degree, rotor.rotation, 3);
        // One tick per 22.5 degrees: 990 / 22.5 = 44 and 720 / 22.5 = 32. The extra 18 degrees of
        // an edge stop bring the 45th.
        Assert.Equal(ticks, r.h.shown.sounds.Count(s => s == SoundUtils.TRAC_WHEEL));
        Assert.Equal(edgeDraw == 1, rotor.edgeWinGO!.ActiveSelf);
        Assert.Equal(edgeDraw == 0, rotor.centerWinGO!.ActiveSelf);
        Assert.Contains(SoundUtils.WHEEL_RESULT, r.h.shown.sounds);
        r.h.advance(3.1);
        Assert.False(r.scene.wheelOfFortunePanel!.ActiveSelf);
    }

    [Fact]
    public void A_refused_spin_changes_nothing_on_screen()
    {
        using var r = new SelectionRig();
        r.command("wheel_response", new WheelResponseCmd { errorCode = 3 });
        Assert.Contains("[INFO] wheel resp: 3", BoardHarness.trace);
        // The refusal leaves only a trace line; not even the canvas for the mini games is created.
        Assert.Null(r.scene.root!.Transform.Find(GorvaneScene.MINI_GAMES_CANVAS));
    }
}
