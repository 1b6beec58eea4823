/*
 * Projects board objects through the main camera and checks that the resulting screen points land
 * on them again. The square test sends the point straight to a raycast, while the button test
 * feeds it to the input system and waits for the listener. Both step the host after changing the
 * view or the input, before they read a result.
 */
using System.Numerics;
using Gorvane.client;
using Gorvane.Platform.Core;
using Gorvane.Platform.Input;
using Gorvane.Platform.Render;
using Gorvane.screen;
using Gorvane.Tests.GameScreen;

namespace Gorvane.Tests.Board;

/// <summary>Clicks on the board as a player makes them: at the projected centre of a square or a 3D button.</summary>
public class BoardPickingTests
{
    private static Vector2 Projected(Vector3 world)
    {
        // Needs a main camera and uses its present pose, so a point goes stale once the view
        // changes. The depth in Z is dropped.
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    [InlineData("regular", 1280, 720, 12)]
    [InlineData("regular", 1024, 768, 27)]
    [InlineData("DeepBoard", 1280, 800, 50)]
    public void the_projected_centre_of_a_square_picks_that_square(string layout, int w, int h, int square)
    {
        using var f = new BoardFixture(layout, w, h);
        foreach (var view in new Action[] { f.view.positionCameraMainView, f.view.positionCamera2DView, f.view.positionCamera3DView })
        {
            view();
            f.host.Step();
            var at = Projected(f.view.boxes[square].Transform.Position);
            Assert.True(Physics.RaycastFromScreen(at, out var hit));
            Assert.Equal("Box" + square.ToString("00"), hit.GameObject.Name);
        }
    }

    [Fact]
    public void a_click_on_the_done_button_reaches_its_listeners()
    {
        // The locator is shared state, so it is reset before the fixture is built and again at the
        // end.
        ModelLocator.resetForTest();
        using var f = new BoardFixture();
        var scene = f.view.root.AddComponent<FakeBoardScene>();
        ModelLocator.getInstance().view = scene;
        var done = f.view.root.Transform.Find("DoneButton")!.GameObject;
        done.SetActive(true);
        var clicks = 0;
        done.GetComponent<ButtonLogic>()!.MethodsToCallMouseUp.AddListener(() => clicks++);
        f.host.Step();
        var input = InputSystem.Current;
        input.ReportPointer(Projected(done.Transform.Position + new Vector3(0, 0.35f, 0)));
        f.host.Step();
        // Press and release fall in different steps, and the button is held for three; the count
        // must still be 1, not one per step.
        input.ReportButton(MouseButton.Left, true);
        f.host.Step(3);
        input.ReportButton(MouseButton.Left, false);
        f.host.Step();
        Assert.Equal(1, clicks);
        ModelLocator.resetForTest();
    }
}
