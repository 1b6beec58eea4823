using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.client;

/// <summary>
/// The language chooser over the menu: a card with a grid of painted flags, one button per language
/// file, each named by its language code.
/// </summary>
public static class LanguageChooser
{
    private static readonly Vector2 Cell = new(160, 150);
    private const int MaxColumns = 6;

    /// <summary>Languages the chooser offers; null means every language file the game ships.</summary>
    public static IReadOnlyList<string>? languagesOverride;

    [SingletonReset]
    internal static void resetForTest() => languagesOverride = null;

    /// <summary>The language files beside the program ("Langs/EN.txt" ...), COMMON and word lists left out.</summary>
    public static IReadOnlyList<string> availableLanguages()
    {
        if (languagesOverride != null) return languagesOverride;
        try
        {
            var dir = Path.Combine(Resources.Root, "Langs");
            return Directory.EnumerateFiles(dir, "*.txt").Select(Path.GetFileNameWithoutExtension).OfType<string>()
                .Where(n => n != "COMMON" && !n.Contains('_')).Order(StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new[] { "EN" };
        }
    }

    public static GameObject Build(Transform root, IReadOnlyList<string> codes)
    {
        var chooser = GameUi.Backdrop(root, "LanguageSelectorCanvas").GameObject;
        var columns = Math.Clamp(codes.Count, 1, MaxColumns);
        var rows = (codes.Count + columns - 1) / columns;
        var card = GameUi.Panel(chooser.Transform, "Card", Role.Card, GameUi.Theme.CardCorner, outline: true);
        card.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Math.Max(560, columns * (Cell.X + 20) + 80), 130 + rows * (Cell.Y + 20)));
        card.GameObject.AddComponent<FitInParent>().Margin = 16;
        var column = GameUi.Column(card.GameObject, TextAnchor.UpperCenter, 20);
        column.Padding = new Padding(40, 30, 40, 40);
        GameUi.Sized(GameUi.Title(card.Transform, "TitleText", "Choose your language", TextSize.Title), -1, 50);
        var holder = GameUi.Node(card.Transform, "HolderCanvas");
        GameUi.Fill(holder.RectTransform!, 0);
        GameUi.Grid(holder, Cell, columns, TextAnchor.UpperCenter).CellSpacing = new Vector2(20, 20);
        var flags = new List<(Image Image, string Code)>();
        foreach (var code in codes)
        {
            var b = GameUi.Button(holder.Transform, code, Flags.languageNames.GetValueOrDefault(code, code), Role.CardInner, ButtonSize.Large, Cell.X);
            var text = b.GetComponentInChildren<Text>()!;
            text.FontSize = text.MaxSize = GameUi.Theme.Size(TextSize.Body);
            text.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(Cell.X - 10, 34), new Vector2(0.5f, 1));
            var flag = GameUi.Node(b.Transform, "Flag").AddComponent<Image>();
            flags.Add((flag, code));
            flag.RaycastTarget = false;
            flag.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(Flags.WIDTH, Flags.HEIGHT), new Vector2(0.5f, 0));
            flag.OutlineWidth = 2;
        }
        chooser.SetActive(false);
        // Painted when the chooser first shows (added to the hidden chooser, so not before): the menu's first
        // frame does not wait for every flag.
        foreach (var (image, code) in flags) image.GameObject.AddComponent<LazyFlag>().code = code;
        return chooser;
    }
}

/// <summary>Gives its image the flag of a language the first time it is shown.</summary>
internal sealed class LazyFlag : Behaviour
{
    public string code = "";

    protected override void OnEnable()
    {
        var image = GetComponent<Image>();
        if (image != null && image.Sprite == null) image.Sprite = new Sprite(Flags.texture(code));
    }
}
