/*
 * Checks in three camera views that the roll cue is big enough on screen and that a click between
 * its dice rolls. The test waits for the player's turn, switches the view, measures the cue with
 * extent, then clicks the midpoint and waits for player_rolled to be applied.
 */
using System.Numerics;
using Gorvane.board;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Input;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;

namespace Gorvane.Tests.Board;

/// <summary>The dice in the centre that the player clicks to roll, at 1280x720.</summary>
public class RollCueTests
{
    // The screen rectangle the cue's collider covers in the current view.
    private static (float w, float h) extent(GameObject roll)
    {
        var box = roll.GetComponent<BoxCollider>()!;
        var cam = Camera.Main!;
        var xs = new List<float>();
        var ys = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            // The three bits of i pick the side on x, y and z, so 0 to 7 visit all eight corners:
            // i = 5 is binary 101 and gives +x, -y, +z.
            var corner = box.Center + box.Size / 2 * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var p = cam.WorldToScreenPoint(Vector3.Transform(corner, roll.Transform.LocalToWorld));
            xs.Add(p.X);
            ys.Add(p.Y);
        }
        // The upright rectangle around the projected corners; for a tilted box it is larger than
        // the visible outline.
        return (xs.Max() - xs.Min(), ys.Max() - ys.Min());
    }

    [Theory]
    [InlineData("3d")]
    [InlineData("main")]
    [InlineData("2d")]
    public void The_whole_cue_is_one_generous_target_and_says_whose_turn_it_is(string view)
    {
        using var h = new BoardHarness(3);
        h.host.FrameSeconds = 0.1;
        var s = h.load(BoardHarness.solo());
        Assert.True(h.stepUntil(() => s.rollButtonGO is { ActiveInHierarchy: true }, 3000));
        Assert.Equal(Texts.inst.get(TurnTopic.YOUR_TURN), s.root!.Transform.Find("2DCanvas/StatusImage")!.GameObject.GetComponentInChildren<Text>(true)!.Value);
        s.viewMode = view;
        // The view is applied by this call after viewMode is set, and the two seconds that follow
        // give the camera time to arrive before anything is measured.
        s.setCameraView();
        h.advance(2);
        var (w, ht) = extent(s.rollButtonGO!);
        Assert.True(ht >= 48 && w >= 80, $"the cue covers {w:0}x{ht:0} px in the {view} view");

        // Between the two dice, where a click used to miss.
        var between = (BoardHarness.screenPointOf("DiceR") + BoardHarness.screenPointOf("DiceL")) / 2;
        var input = InputSystem.Current;
        // Position and button go to both the input system and the host, and on each the move comes
        // before the press so that the press lands at the midpoint.
        input.ReportPointer(between);
        h.host.MovePointer(between);
        input.ReportButton(MouseButton.Left, true);
        h.host.PointerDown();
        input.ReportButton(MouseButton.Left, false);
        h.host.PointerUp();
        Assert.True(h.stepUntil(() => h.appliedNames.Contains("player_rolled"), 100));
    }
}
