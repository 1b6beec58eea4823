/*
 * Covers the Utils helpers that work on scene objects, messages and UI events, along with
 * TranslateText. Each test gets a HeadlessHost with an empty scene, builds the objects it needs
 * and, where a component must start or receive input, drives the host with Step or Click. Trace
 * output is read from Utils.traceTexts. The log and console sinks are static, so the tests that
 * replace them restore them in a finally block.
 */
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using System.Numerics;
using Gorvane.protocol;
using UiText = Gorvane.Platform.Ui.Text;

namespace Gorvane.Tests.Foundation;

public class UtilsObjectsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The field initializer has already made the host when this body runs, so the singletons are
    /// reset with it in place and before any scene is built.
    /// </summary>
    public UtilsObjectsTests()
    {
        Singletons.resetAll();
        host.BuildScene("UtilsTest", _ => { });
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void FindInactiveGameObjectSearchesDepthFirstFromTheParent()
    {
        var canvas = new GameObject("Init Canvas");
        var panel = new GameObject("Panel", canvas.Transform);
        var hidden = new GameObject("Chooser", panel.Transform);
        // Has the same name as the hidden one but sits closer to the root. A search by level would
        // find this one first; depth first finds the one below the panel.
        var later = new GameObject("Chooser", canvas.Transform);
        panel.SetActive(false);

        // The search begins with the given object itself, and a null parent gives null instead of
        // throwing.
        Assert.Same(canvas, Utils.FindInactiveGameObject(canvas, "Init Canvas"));
        Assert.Same(hidden, Utils.FindInactiveGameObject(canvas, "Chooser"));
        Assert.Same(later, Utils.FindInactiveGameObject(later, "Chooser"));
        Assert.Null(Utils.FindInactiveGameObject(canvas, "Missing"));
        Assert.Null(Utils.FindInactiveGameObject(null, "Panel"));
    }

    [Fact]
    public void ButtonAlphaKeepsTheColour()
    {
        var go = GameObject.CreateUi("Play", null);
        var image = go.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var button = go.AddComponent<Button>();
        // The image is found through the button's own game object; only the fourth component
        // changes.
        Utils.setButtonAlpha(button, 0.5f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), image.Color);
    }

    /// <summary>
    /// The command name picks the class of the copy and the source's field values are carried over,
    /// so a plain Message becomes a RollDicesResponseCmd. A null source gives null.
    /// </summary>
    [Fact]
    public void CloneGivesASeparateObjectOfTheTableClass()
    {
        var source = new Message { errorCode = 3, timeout = 250 };
        var copy = Utils.CloneServerMessage(source, Commands.ROLL_DICES_RESPONSE);
        var typed = Assert.IsType<RollDicesResponseCmd>(copy);
        Assert.NotSame(source, typed);
        Assert.Equal((3, 250), (typed.errorCode, typed.timeout));
        Assert.Null(Utils.CloneServerMessage(null, Commands.ROLL_DICES_RESPONSE));
    }

    /// <summary>
    /// With an unknown name no copy is made: the caller gets the source object itself, so changes
    /// to the result also change the source. Only the trace tells the two cases apart.
    /// </summary>
    [Fact]
    public void CloneWithAnUnknownNameHandsBackTheSource()
    {
        var source = new Message();
        Assert.Same(source, Utils.CloneServerMessage(source, "no_such_cmd"));
        Assert.Contains("[ERROR] CMD NOT FOUND #2: no_such_cmd", Utils.traceTexts);
    }

    /// <summary>
    /// An empty key leaves the label's text as it was; otherwise the translation replaces it, in
    /// capitals if asked.
    /// </summary>
    [Theory]
    [InlineData("Yes", false, "Oui")]
    [InlineData("Yes", true, "OUI")]
    [InlineData("", false, "unchanged")]
    public void TranslateTextOnStart(string key, bool upper, string shown)
    {
        Texts.inst.Load("Yes=Oui", "FR", true);
        var go = GameObject.CreateUi("Label", null);
        go.AddComponent<UiText>().Value = "unchanged";
        var t = go.AddComponent<TranslateText>();
        // Both fields are set after AddComponent but before Step, because the text is translated
        // when the component starts during that step.
        t.keyText = key;
        t.makeUppercase = upper;
        host.Step();
        Assert.Equal(shown, go.GetComponent<UiText>()!.Value);
    }

    [Fact]
    public void PlatformTracesLandInTheTraceLog()
    {
        var previous = PlatformLog.Sink;
        try
        {
            Utils.installPlatformLog();
            PlatformLog.Warning("engine says");
            Assert.Contains("[WARNING] engine says", Utils.traceTexts);
        }
        finally { PlatformLog.Sink = previous; }
    }

    [Fact]
    public void EventListenersAddEntriesToTheTriggerAndRunOnThePointerEvent()
    {
        var console = new List<string>();
        var previous = Utils.consoleSink;
        // Captures the complaints about missing triggers, which go to the console and are not
        // thrown.
        Utils.consoleSink = (t, _) => console.Add(t);
        try
        {
            var calls = new List<string>();
            host.BuildScene("Pointer", _ =>
            {
                var canvas = Canvas.Create();
                var img = GameObject.CreateUi("Pawn", canvas.Transform);
                img.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
                var image = img.AddComponent<Image>();
                img.AddComponent<EventTrigger>();
                Utils.addEventListener(image, i => calls.Add("click " + i.Name), EventTriggerType.PointerClick);
                Utils.addEventListener(image, (i, d) => calls.Add("click " + d), "horse", EventTriggerType.PointerClick);
                Utils.addEventListener(image, i => calls.Add("down"), EventTriggerType.PointerDown);

                var bareObject = GameObject.CreateUi("Bare", canvas.Transform);
                bareObject.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 0), new Vector2(50, 50));
                var bare = bareObject.AddComponent<Image>();
                // Without an EventTrigger on the object the listener is not added and a message is
                // written instead. The button below takes the same path with its own wording.
                Utils.addEventListener(bare, i => calls.Add("never"), EventTriggerType.PointerClick);
                var buttonObject = GameObject.CreateUi("Btn", canvas.Transform);
                buttonObject.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(-300, 0), new Vector2(50, 50));
                var button = buttonObject.AddComponent<Button>();
                Utils.addEventListener(button, b => calls.Add("never"), EventTriggerType.PointerClick);
            });
            host.Step();
            host.Click("Canvas/Pawn");
            // One click sends pointer down before pointer click, so "down" comes first although it
            // was added last. The two click listeners then run in the order they were added, the
            // second with its extra argument.
            Assert.Equal(new[] { "down", "click Pawn", "click horse" }, calls);
            Assert.Equal(new[] { "Please add EventTrigger to the Image component", "Please add EventTrigger to the Button component" }, console);
            Assert.Empty(host.Errors);
        }
        finally { Utils.consoleSink = previous; }
    }
}
