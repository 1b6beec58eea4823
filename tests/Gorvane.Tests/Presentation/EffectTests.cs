/*
 * Checks timed visual effects by stepping a headless host at 100 frames per second and comparing
 * the scene with values worked out for given moments. runTo brings the game clock to a chosen
 * time, and changes records when a condition flips. Each test creates its own objects in an
 * otherwise empty scene, so effects start from the clock time at which they are added or told to
 * start.
 */
using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.Tests.Presentation;

public class EffectTests : IDisposable
{
    private readonly HeadlessHost host = new(fps: 100);

    public EffectTests() => host.BuildScene("Effects", _ => { });

    public void Dispose() => host.Dispose();

    /// <summary>Runs frames until the game clock reaches <paramref name="seconds"/>.</summary>
    private void runTo(double seconds) => host.StepUntil(() => host.Engine.Time.GameTimeExact >= seconds - 1e-6, 100000);

    /// <summary>The game times at which <paramref name="read"/> changed, while running to <paramref name="until"/>.</summary>
    private List<double> changes(Func<bool> read, double until)
    {
        // Looks once per frame, so a change is dated to the frame that shows it, up to 10 ms late.
        // Two flips within one frame would cancel out and go unseen. The first reading is the
        // baseline and is not listed.
        var list = new List<double>();
        var last = read();
        while (host.Engine.Time.GameTimeExact < until - 1e-6)
        {
            host.Step();
            if (read() == last) continue;
            last = read();
            list.Add(Math.Round(host.Engine.Time.GameTimeExact, 2));
        }
        return list;
    }

    /// <summary>
    /// Gives the object both an Image and a Button, so a test can check that one mode leaves the
    /// other component alone. StartBlink is left to the caller.
    /// </summary>
    private (GameObject go, Blink blink) blinker(float duration, bool interactableMode)
    {
        var canvas = Canvas.Create();
        var go = GameObject.CreateUi("Result", canvas.Transform);
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        var blink = go.AddComponent<Blink>();
        blink.duration = duration;
        blink.interactableMode = interactableMode;
        return (go, blink);
    }

    [Fact]
    public void TheTestKeyOneShakesTheMainCameraAndItSettlesBackWhereItWas()
    {
        var cam = new GameObject("Cam") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.LocalPosition = new Vector3(1, 2, 3);
        new GameObject("Tester").AddComponent<Test>();
        host.Step();
        var input = Platform.Input.InputSystem.Current;
        input.ReportKey(Platform.Input.Key.Digit1, true);
        host.Step();
        input.ReportKey(Platform.Input.Key.Digit1, false);
        host.Step(3);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), cam.Transform.LocalPosition) > 0.01f);
        // A hundred frames are one second, enough for the shake to end and the camera to return to
        // its own position rather than to zero.
        host.Step(100);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), cam.Transform.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void BlinkTogglesAfterItsDelayAtItsIntervalAndStopsHiddenAfterItsDuration()
    {
        // Starting at 10 seconds shows that delay and duration count from StartBlink and not from
        // the start of the clock.
        runTo(10);
        var (go, blink) = blinker(3, false);
        var image = go.GetComponent<Image>()!;
        blink.StartBlink();
        var toggles = changes(() => image.Enabled, 14);

        // Within a frame (10 ms) of the planned times.
        var planned = new[] { 10.2, 10.7, 11.2, 11.7, 12.2, 12.7, 13.0 };
        // The first change comes after 0.2 seconds and the rest every 0.5, so six changes by 12.7
        // leave the image visible. The seventh, at 13.0, is the end of the duration, which hides
        // it.
        Assert.Equal(planned.Length, toggles.Count);
        Assert.All(planned.Zip(toggles), p => Assert.InRange(p.Second, p.First, p.First + 0.011));
        Assert.False(image.Enabled);
    }

    /// <summary>
    /// The same timing drives the button instead of the image: it ends usable, and the image is
    /// never switched off.
    /// </summary>
    [Fact]
    public void BlinkInInteractableModeEndsInteractable()
    {
        runTo(10);
        var (go, blink) = blinker(3, true);
        var button = go.GetComponent<Button>()!;
        blink.StartBlink();
        var toggles = changes(() => button.Interactable, 14);

        Assert.InRange(toggles[0], 10.2, 10.211);
        Assert.True(button.Interactable);
        Assert.True(go.GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void BlinkWithoutADurationKeepsGoing()
    {
        var (go, blink) = blinker(0, false);
        blink.StartBlink();
        var toggles = changes(() => go.GetComponent<Image>()!.Enabled, 30);
        // Changes at 0.2, 0.7 and so on up to 29.7 make 60. Each one may come a frame late, so a
        // long run can lose one or two.
        Assert.InRange(toggles.Count, 58, 60);
    }

    /// <summary>
    /// One swing lasts a second: blue at 0, an even mix at 0.25, red at 0.5, and back the same way.
    /// </summary>
    [Theory]
    [InlineData(0.25, 0.5f, 0f, 0.5f)]
    [InlineData(0.5, 1f, 0f, 0f)]
    [InlineData(0.75, 0.5f, 0f, 0.5f)]
    [InlineData(1.0, 0f, 0f, 1f)]
    public void GlowColourSwingsFromBlueToRedAndBack(double at, float r, float g, float b)
    {
        var cube = MeshRenderer.Create(PrimitiveType.Cube, "Glow", null, Color.White);
        var glow = cube.GameObject.AddComponent<AnimateGlowColor>();
        runTo(at);
        var c = glow.glowMat!.GetColor(Material.GlowColorProperty);
        Assert.Equal(r, c.R, 2);
        Assert.Equal(g, c.G, 2);
        Assert.Equal(b, c.B, 2);
        Assert.Equal(1f, c.A, 3);
    }

    [Fact]
    public void BounceRestsOnItsStartWithHalfHeightWhenTheSineIsZero()
    {
        // With this frame length 100 frames end at half of pi. The sine of twice the time is zero
        // there and -1 after another 50 frames, where the expected height is still +1.
        host.FrameSeconds = Math.PI / 200;
        var go = new GameObject("Pawn");
        go.Transform.LocalPosition = new Vector3(2, 0, 3);
        go.AddComponent<AnimateBounce>();
        host.Step(100);

        Assert.Equal(Math.PI / 2, host.Engine.Time.GameTimeExact, 4);
        Assert.Equal(new Vector3(2, 0, 3), go.Transform.LocalPosition, new Vec3Near(0.01f));
        Assert.Equal(0.5f, go.Transform.LocalScale.Y, 2);

        host.Step(50);
        Assert.Equal(1f, go.Transform.LocalPosition.Y, 2);
        Assert.Equal(1f, go.Transform.LocalScale.Y, 3);
    }

    [Fact]
    public void PulseGrowsAndMovesThenComesBack()
    {
        var go = new GameObject("Star");
        go.Transform.Position = new Vector3(1, 1, 1);
        var pulse = go.AddComponent<PulseEffect>();
        pulse.time = 1f;
        pulse.moveTo = new Vector3(0, 2, 0);
        runTo(1.0);
        Assert.Equal(1.5f, go.Transform.LocalScale.X, 2);
        // The target is an offset: starting at height 1 and moving by 2 gives 3.
        Assert.Equal(3f, go.Transform.Position.Y, 1);
        runTo(2.0);
        Assert.Equal(1f, go.Transform.LocalScale.X, 2);
        Assert.Equal(new Vector3(1, 1, 1), go.Transform.Position, new Vec3Near(0.05f));
        // Halfway into the second growth the scale is near 1.25, which shows that the pulse
        // repeats.
        runTo(2.5);
        Assert.InRange(go.Transform.LocalScale.X, 1.2f, 1.3f);
    }

    /// <summary>
    /// The digits 1 and 2 come out as the Arabic-Indic U+0661 and U+0662, while the letters keep
    /// their order.
    /// </summary>
    [Fact]
    public void RightToLeftLabelTakesItsDigitOption()
    {
        var canvas = Canvas.Create();
        var go = GameObject.CreateUi("Arabic", canvas.Transform);
        var text = go.AddComponent<Text>();
        var fix = go.AddComponent<FixGUITextCS>();
        fix.text = "سلام 12";
        host.Step();
        Assert.Equal("سلام \u0661\u0662", text.Value);
    }
}

/// <summary>
/// Lets xUnit compare vectors by distance, for positions that depend on where a frame falls.
/// </summary>
internal sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Nearness is not transitive, so no finer hash could agree with Equals; a constant keeps equal
    /// vectors on equal hashes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
