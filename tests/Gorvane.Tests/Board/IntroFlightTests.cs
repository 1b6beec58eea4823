/*
 * Drives the intro camera flight of an online table through the board harness and checks where the
 * camera stands before, during and after it. A game opens when the connection delivers
 * `players_info` and then `start`; the flight begins only with the second. The helper `started`
 * plays both messages for a chosen saved view, while the first test sends them itself to look at
 * the table in between. Camera poses are compared with `CameraPresets`, two of which depend on the
 * screen's aspect ratio.
 */
using System.Numerics;
using Gorvane.board;
using Gorvane.board.art;
using Gorvane.foundation;
using Gorvane.protocol;
using Gorvane.screen;

namespace Gorvane.Tests.Board;

public class IntroFlightTests
{
    private const int Room = 7;

    /// <summary>
    /// The saved view goes into the model before the scene loads, and two frames run after `start`
    /// so that the flight is already under way. The harness is handed back undisposed, so the
    /// caller must dispose it.
    /// </summary>
    private static (BoardHarness h, GorvaneScene s, IntroCameraFlight flight) started(string savedView)
    {
        var h = new BoardHarness();
        var c = h.connect();
        h.model.SetString(GorvaneScene.SAVED_VIEW, savedView);
        var s = h.load(BoardHarness.online(Room));
        c.receiveGame("players_info", new PlayersInfoCmd(new[] { 9, 12 }.Select(id => new PlayerInfo { id = id, nickname = "P" + id }).ToList(), "regular"), Room);
        c.receiveGame("start", new StartCmd(), Room);
        h.frames(2);
        var flight = Utils.FindInactiveGameObject(s.root!, "IntroCameraPath")!.GetComponent<IntroCameraFlight>()!;
        return (h, s, flight);
    }

    /// <summary>
    /// The cast of the height makes this a float division; two integers would drop the fraction and
    /// give poses for another screen shape.
    /// </summary>
    private static float aspect => Gorvane.Platform.Core.Screen.Width / (float)Gorvane.Platform.Core.Screen.Height;

    [Fact]
    public void Before_the_game_starts_the_board_is_seen_from_the_flights_first_pose_without_the_action_bar()
    {
        using var h = new BoardHarness();
        var c = h.connect();
        var s = h.load(BoardHarness.online(Room));
        c.receiveGame("players_info", new PlayersInfoCmd(new[] { 9, 12 }.Select(id => new PlayerInfo { id = id, nickname = "P" + id }).ToList(), "regular"), Room);
        h.frames(3);
        var cam = s.boardView!.cameraAll.Transform;
        // Kept as the reference for both halves: it must lie more than 10 units from the main
        // view, and the first frame after `start` may move the camera by less than 1.
        var before = cam.LocalPosition;
        Assert.True(Vector3.Distance(before, CameraPresets.main(aspect).Position) > 10, "waits at " + before);
        Assert.False(s.buttonsCanvas3D!.ActiveSelf || s.buttonsCanvas2D!.ActiveSelf, "the action bar shows before the flight");

        c.receiveGame("start", new StartCmd(), Room);
        h.frames(1);
        // The flight leaves from where the board was seen: no jump on its first frame.
        Assert.True(Vector3.Distance(before, cam.LocalPosition) < 1, "jumps from " + before + " to " + cam.LocalPosition);
    }

    /// <summary>
    /// A watcher receives no `start` here, so a table that waited for one would keep its action bar
    /// hidden for good.
    /// </summary>
    [Fact]
    public void A_watcher_is_not_held_on_the_first_pose_waiting_for_a_start()
    {
        using var h = new BoardHarness();
        h.watch(55);
        var s = h.load(BoardHarness.online(0, watch: true));
        h.frames(3);
        Assert.False(s.introFlight!.waiting);
        Assert.True(s.buttonsCanvas3D!.ActiveSelf);
    }

    /// <summary>
    /// The click row uses the main view only; the other rows let the flight run out.
    /// </summary>
    public static TheoryData<string, bool> Views => new() { { "main", false }, { "2d", false }, { "3d", false }, { "main", true } };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_game_opens_with_a_flight_that_ends_on_the_saved_view_or_at_a_click(string view, bool click)
    {
        var (h, s, flight) = started(view);
        using var _h = h;
        var cam = s.boardView!.cameraAll.Transform;
        // An unknown or "main" view falls to the last arm, the same pose the first test measures
        // against.
        var end = view switch { "2d" => CameraPresets.view2D(aspect), "3d" => CameraPresets.view3D, _ => CameraPresets.main(aspect) };
        Assert.True(flight.playing);
        Assert.True(s.menus.cameraBusy);
        Assert.False(s.buttonsCanvas3D!.ActiveSelf || s.buttonsCanvas2D!.ActiveSelf, "the action bar shows during the flight");
        // Far from the end at first: the flight comes round the board.
        Assert.True(Vector3.Distance(cam.LocalPosition, end.Position) > 10, "starts at " + cam.LocalPosition);

        if (click)
        {
            h.host.PointerDown();
            h.host.PointerUp();
        }
        else h.advance(IntroCameraFlight.Seconds + 0.2);
        // No frames are advanced after the click, so the click itself has to end the flight.
        // Without a click, 0.2 seconds beyond its length are allowed.
        Assert.False(flight.playing);
        Assert.True(Vector3.Distance(cam.LocalPosition, end.Position) < 0.01f, "ends at " + cam.LocalPosition);
        // Back with the flight's end: the column in the 2D view of a wide screen, the row otherwise.
        Assert.Equal((view != "2d", view == "2d"), (s.buttonsCanvas3D!.ActiveSelf, s.buttonsCanvas2D!.ActiveSelf));
        // The camera's own rotation is kept, then overwritten with the preset's Euler angles so
        // that the camera converts them itself. A quaternion and its negative are the same
        // rotation, hence the absolute value; 0.9999 allows about 1.6 degrees.
        var ends = cam.LocalRotation;
        cam.LocalEulerAngles = end.Rotation;
        Assert.True(MathF.Abs(Quaternion.Dot(ends, cam.LocalRotation)) > 0.9999f);

        // The saved view, applied after the intro, finds the camera where the flight left it.
        h.advance(6);
        Assert.Equal(view, s.viewMode);
        Assert.True(Vector3.Distance(cam.LocalPosition, end.Position) < 0.01f);
    }
}
