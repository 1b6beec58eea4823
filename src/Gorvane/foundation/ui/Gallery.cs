using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.foundation;

/// <summary>
/// Panels and dialogs seen alone with sample data. Each subsystem adds its entries from its own files
/// with <see cref="Add"/>; an entry opens as the scene "Gallery.NAME" (<c>--scene Gallery.NAME</c>), over
/// the night backdrop with a small caption, and <see cref="INDEX"/> lists every entry as a button.
/// </summary>
public static class Gallery
{
    public const string PREFIX = "Gallery.";
    public const string INDEX = "GalleryIndex";

    private static readonly SortedDictionary<string, Action<Transform>> entries = new(StringComparer.Ordinal);

    public static IReadOnlyCollection<string> Entries => entries.Keys;

    public static string SceneName(string entry) => PREFIX + entry;

    /// <summary>Adds (or replaces) an entry: <paramref name="build"/> puts the panel, shown, under the canvas it is given.</summary>
    public static void Add(string name, Action<Transform> build)
    {
        entries[name] = build;
        SceneManager.Register(SceneName(name), _ => open(name, build));
        SceneManager.Register(INDEX, _ => buildIndex());
    }

    /// <summary>
    /// Puts a review scene's sample data in once its screen has started: <paramref name="step"/> runs in
    /// the scene's <paramref name="frame"/>th frame (the second by default, after every behaviour's start).
    /// </summary>
    public static void Sample(Action step, int frame = 2)
        => new GameObject("GallerySample").AddComponent(new SampleStep { step = step, frame = frame });

    private sealed class SampleStep : Behaviour
    {
        public Action? step;
        public int frame;
        private int frames;

        protected override void Update()
        {
            if (++frames == frame) step?.Invoke();
        }
    }

    private static void open(string name, Action<Transform> build)
    {
        var canvas = GameUi.Canvas("Gallery", 10);
        GameUi.Panel(canvas.Transform, "Backdrop", Role.Night).Rect.Stretch();
        var caption = GameUi.Label(canvas.Transform, "Caption", name, TextSize.Small, Role.MutedText, TextAnchor.LowerLeft);
        caption.Rect.Place(new Vector2(0, 1), new Vector2(16, -8), new Vector2(600, 28), new Vector2(0, 1));
        build(canvas.Transform);
    }

    private static void buildIndex()
    {
        var canvas = GameUi.Canvas("Gallery", 10);
        GameUi.Panel(canvas.Transform, "Backdrop", Role.Night).Rect.Stretch();
        var title = GameUi.Title(canvas.Transform, "Title", "Gallery");
        title.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(600, 50), new Vector2(0.5f, 0));
        var list = GameUi.Node(canvas.Transform, "Entries");
        list.RectTransform!.Stretch();
        list.RectTransform.OffsetMin = new Vector2(40, 90);
        list.RectTransform.OffsetMax = new Vector2(-40, -20);
        GameUi.Grid(list, new Vector2(280, GameUi.Theme.Height(ButtonSize.Small)), align: TextAnchor.UpperCenter);
        foreach (var name in entries.Keys)
        {
            var b = GameUi.Button(list.Transform, name, name, Role.Secondary, ButtonSize.Small, 280);
            b.OnClick.AddListener(() => SceneManager.Load(SceneName(name)));
        }
    }
}
