using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.board;

/// <summary>
/// The instruction card of a square selection ("SelectionInfoCard" on the board's interface): what the lit
/// squares mean, under the selection's title, at the top of the screen where it hides none of the board.
/// </summary>
public sealed class SelectionCard
{
    public const string NAME = "SelectionInfoCard";

    public GameObject GameObject { get; private init; } = null!;
    public Text title { get; private init; } = null!;
    public Text text { get; private init; } = null!;

    public static SelectionCard build(GameObject canvas)
    {
        var card = GameUi.Panel(canvas.Transform, NAME, Role.Card, GameUi.Theme.CardCorner, outline: true);
        card.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 14), Size, new Vector2(0.5f, 0));
        card.RaycastTarget = false;
        var band = GameUi.Panel(card.Transform, "Band", Role.Accent, GameUi.Theme.InnerCorner);
        band.Rect.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(8, 56), new Vector2(0, 0.5f));
        var t = GameUi.Title(card.Transform, "Title", "", TextSize.Large);
        t.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(500, 34), new Vector2(0.5f, 0));
        var body = GameUi.Label(card.Transform, "Text", "", TextSize.Body);
        body.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 42), new Vector2(500, 34), new Vector2(0.5f, 0));
        card.GameObject.SetActive(false);
        return new SelectionCard { GameObject = card.GameObject, title = t, text = body };
    }

    private static readonly Vector2 Size = new(560, 84);

    public void show(string heading, string instruction)
    {
        title.Value = heading;
        text.Value = instruction;
        // On a narrow screen the round buttons at the top left reach the middle: the card goes below them.
        var width = (GameObject.Transform.Parent as RectTransform)?.Size.X ?? 1280;
        GameObject.RectTransform!.AnchoredPosition = new Vector2(0, width < Size.X + 2 * 330 ? 96 : 14);
        GameObject.SetActive(true);
    }

    public void hide() => GameObject.SetActive(false);

    public bool shown => GameObject.ActiveSelf;
}

/// <summary>
/// A drawn chance or treasure card shown as a readable card over the board ("LuckCardNotice", "ChestCardNotice"):
/// the deck's band and name, the card's text on paper. It closes itself after <see cref="SECONDS"/>.
/// </summary>
public sealed class CardNotice
{
    public const float SECONDS = 4.5f;

    /// <summary>How long a card's text stays: at least <see cref="SECONDS"/>, longer for a long text (a slow reader's pace).</summary>
    public static float readingSeconds(string text)
        => MathF.Max(SECONDS, 2f + MathF.Max(text.Split(" ", StringSplitOptions.RemoveEmptyEntries).Length * 0.4f, text.Length / 18f));

    public GameObject GameObject { get; private init; } = null!;
    public Text text { get; private init; } = null!;

    public static CardNotice build(GameObject canvas, bool chance)
    {
        var holder = GameUi.Node(canvas.Transform, chance ? "LuckCardNotice" : "ChestCardNotice");
        holder.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(460, 290));
        var shadow = GameUi.Shadow(holder.Transform);
        shadow.RaycastTarget = false;
        var paper = GameUi.Panel(holder.Transform, "Card", Role.Paper, GameUi.Theme.CardCorner, outline: true);
        paper.Rect.Stretch();
        paper.RaycastTarget = false;
        // The band takes the deck's colour: orange chance, blue chest.
        var band = GameUi.Panel(paper.Transform, "Band", chance ? Role.Primary : Role.Info, GameUi.Theme.InnerCorner);
        band.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(436, 64), new Vector2(0.5f, 0));
        var name = GameUi.Title(band.Transform, "Title", Texts.inst.get(chance ? "chance" : "chest"), TextSize.Heading);
        name.Color = Color.White;
        name.Rect.Stretch(6);
        var body = GameUi.Label(paper.Transform, "Text", "", TextSize.Large, Role.Ink);
        body.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 92), new Vector2(400, 176), new Vector2(0.5f, 0));
        holder.SetActive(false);
        return new CardNotice { GameObject = holder, text = body };
    }
}
