/*
 * Gives UI tests a ready canvas on a headless host, with the caller's build callback filling it
 * inside BuildScene. The constructor runs one frame before it returns, so tests start from a scene
 * that has already stepped once. Find and Box are helpers for reading and filling it, and
 * disposing the scene disposes its host.
 */
using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.Platform.Tests.Ui;

/// <summary>A headless host with one canvas at 1280x720 and fixed text metrics, for UI tests.</summary>
internal sealed class UiTestScene : IDisposable
{
    public readonly HeadlessHost Host;
    public Canvas Canvas = null!;

    public UiTestScene(Action<Transform> build, int width = 1280, int height = 720)
    {
        // The measurer is a static, so it is set before anything is built and text gets its fixed
        // metrics from the first frame on.
        TextLayout.Measurer = FixedMetrics.Instance;
        Host = new HeadlessHost(width, height);
        Host.BuildScene("ui-test", _ =>
        {
            Canvas = Canvas.Create();
            Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            build(Canvas.Transform);
        });
        Host.Step();
    }

    public T Find<T>(string path) where T : class
        => GameObject.FindIncludingInactive(path)?.GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " at " + path);

    public static RectTransform Box(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var img = Widgets.Panel(parent, name, Color.White);
        img.Rect.Place(Vector2.Zero, pos, size, Vector2.Zero);
        return img.Rect;
    }

    public void Dispose() => Host.Dispose();
}
