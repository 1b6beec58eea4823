using System.Numerics;
using Gorvane.Platform.Ui;

namespace Gorvane.Platform.Core;

/// <summary>
/// Runs the frame loop without a window, on virtual time: a test builds or loads a scene, steps
/// frames, clicks objects by path and reads the texts shown.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int width = 1280, int height = 720, double fps = 60)
    {
        Scheduler = new VirtualScheduler();
        Screen.Width = width;
        Screen.Height = height;
        FrameSeconds = 1.0 / fps;
        Engine = new Engine(Scheduler.Clock, Scheduler);
        Engine.Error += e => Errors.Add(e);
        Events = Engine.EventSystem;
    }

    public VirtualScheduler Scheduler { get; }
    public Engine Engine { get; }
    public EventSystem Events { get; }
    public double FrameSeconds { get; set; }
    /// <summary>Exceptions behaviours and systems threw; a test usually expects none.</summary>
    public List<Exception> Errors { get; } = new();

    public Scene LoadScene(string name) => Engine.LoadSceneNow(name);

    /// <summary>Builds a scene from a builder that is not registered.</summary>
    public Scene BuildScene(string name, Action<Scene> builder)
    {
        SceneManager.Register(name, builder);
        return Engine.LoadSceneNow(name);
    }

    /// <summary>Runs <paramref name="frames"/> frames, moving virtual time one frame length before each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.MakeCurrent();
            Scheduler.AdvanceBy(TimeSpan.FromSeconds(FrameSeconds));
            Engine.RunFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of virtual time have passed.</summary>
    public void Advance(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameSeconds - 1e-9);
        Step(Math.Max(1, frames));
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Resize(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        Ui.RectTransform.Touch();
    }

    // ---- pointer ----

    public void MovePointer(Vector2 screen)
    {
        Events.Input.PointerPresent = true;
        Events.Input.PointerPosition = screen;
        Step();
    }

    public void PointerDown() { Events.Input.LeftDown = true; Step(); }
    public void PointerUp() { Events.Input.LeftDown = false; Step(); }

    /// <summary>Moves to a point, presses and releases, a frame each.</summary>
    public void ClickAt(Vector2 screen)
    {
        MovePointer(screen);
        PointerDown();
        PointerUp();
    }

    /// <summary>Moves to a point, then presses and releases <paramref name="clicks"/> times within one frame, as a touchpad tap does.</summary>
    public void QuickClickAt(Vector2 screen, int clicks = 1)
    {
        MovePointer(screen);
        for (var i = 0; i < clicks; i++)
        {
            Events.Input.LeftEdges.Enqueue(true);
            Events.Input.LeftEdges.Enqueue(false);
        }
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases.</summary>
    public void DragFromTo(Vector2 from, Vector2 to, int steps = 5)
    {
        MovePointer(from);
        PointerDown();
        for (var i = 1; i <= steps; i++) MovePointer(Vector2.Lerp(from, to, i / (float)steps));
        PointerUp();
    }

    /// <summary>The screen point at the centre of a UI object found by path.</summary>
    public Vector2 CenterOf(string path)
    {
        var go = Engine.Find(path) ?? throw new InvalidOperationException("nothing active at " + path);
        var rt = go.RectTransform ?? throw new InvalidOperationException(path + " is not a UI object");
        return rt.ScreenRect.Center;
    }

    /// <summary>Clicks the UI object at <paramref name="path"/> through the pointer, as a player would.</summary>
    public void Click(string path)
    {
        var p = CenterOf(path);
        var top = EventSystem.Raycast(p)?.GameObject;
        var target = Engine.Find(path)!;
        if (top == null || !top.Transform.IsChildOf(target.Transform) && !target.Transform.IsChildOf(top.Transform))
            throw new InvalidOperationException($"{path} is covered by {top?.ToString() ?? "nothing"} at its centre");
        ClickAt(p);
    }

    // ---- keys ----

    public void Type(string text) { Events.Input.Keys.Enqueue(TextInputEvent.Typed(text)); Step(); }
    public void Key(UiKey key, bool shift = false, bool control = false) { Events.Input.Keys.Enqueue(TextInputEvent.Press(key, shift, control)); Step(); }
    public void Navigate(MoveDirection d) { Events.Input.Moves.Enqueue(d); Step(); }
    public void Submit() { Events.Input.Submits++; Step(); }
    public void Tab(bool forward = true) { Events.Input.Tabs.Enqueue(forward ? 1 : -1); Step(); }

    // ---- reading ----

    /// <summary>The text shown by the object at <paramref name="path"/> (or its first text child), or null.</summary>
    public string? ReadText(string path)
    {
        var go = Engine.FindIncludingInactive(path);
        return go?.GetComponentInChildren<Ui.Text>(true)?.Value;
    }

    /// <summary>Every text visible now, in drawing order.</summary>
    public List<string> VisibleTexts()
    {
        var list = new List<string>();
        foreach (var c in Canvas.InDrawOrder())
            foreach (var t in c.GetComponentsInChildren<Ui.Text>())
                if (t.IsActiveAndEnabled && t.Value.Length > 0 && t.EffectiveColor.A > 0) list.Add(t.Value);
        return list;
    }

    /// <summary>Destroys the scene's objects (their OnDisable and OnDestroy run) and drops pending timed work.</summary>
    public void Dispose()
    {
        Engine.MakeCurrent();
        foreach (var root in Engine.ActiveScene.Roots.ToArray()) GameObject.DestroyImmediate(root);
        foreach (var root in Engine.PersistentScene.Roots.ToArray()) GameObject.DestroyImmediate(root);
    }
}
