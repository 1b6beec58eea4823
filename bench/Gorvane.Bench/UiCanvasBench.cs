using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.Bench;

/// <summary>
/// One frame (events, update, layout) of a canvas with 2,000 widgets: 500 rows in a vertical
/// column, each a panel with a horizontal row of a label, a button and a toggle inside it.
/// </summary>
[MemoryDiagnoser]
public class UiCanvasBench
{
    private HeadlessHost _host = null!;
    private Text _first = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        TextLayout.Measurer = FixedMetrics.Instance;
        _host = new HeadlessHost();
        _host.BuildScene("bench-ui", _ =>
        {
            var canvas = Canvas.Create();
            var col = GameObject.CreateUi("Column", canvas.Transform);
            col.RectTransform!.Stretch();
            var v = col.AddComponent<VerticalLayoutGroup>();
            v.ExpandChildWidth = true;
            v.Spacing = 2;
            for (var i = 0; i < 500; i++)
            {
                var row = Widgets.Panel(col.Transform, "Row" + i, Color.Gray);
                row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 30;
                var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
                h.ExpandChildWidth = true; h.ExpandChildHeight = true; h.Spacing = 4;
                var label = Widgets.Label(row.Transform, "Label", "Player " + i);
                Widgets.Button(row.Transform, "Kick", "Kick");
                Widgets.Toggle(row.Transform, "Ready", "Ready");
                if (i == 0) _first = label;
            }
        });
        _host.Events.Input.PointerPresent = true;
        _host.Events.Input.PointerPosition = new Vector2(600, 300);
        _host.Step(2);
    }

    /// <summary>Changes one text and moves the pointer so layout, hover and raycasts all do real work.</summary>
    [Benchmark]
    public void FrameOf2000Widgets()
    {
        _n++;
        _first.Value = "Player " + _n;
        _host.Events.Input.PointerPosition = new Vector2(600, 300 + (_n & 15));
        RectTransform.Touch();
        _host.Step();
    }
}
