/*
 * Builds the object tree that CastScene drives, and holds no state of its own. The view, the
 * popups and then the behaviour are created in that order, because CastScene looks its objects up
 * by name when it starts. Object names are therefore a contract: renaming one here silently
 * disconnects its text, button or field there.
 */
using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.online;

/// <summary>
/// The watch screen's view: the title and Back, the code card "WatchPanel/YellowPanel" (a television,
/// the hint, the code field and the join button) and the "ConnectCanvas" cover shown while the watch
/// connection opens. Captions are the layout's own texts; the behaviour translates them.
/// </summary>
public static class CastScenePanel
{
    private static readonly Vector2 CardSize = new(860, 520);

    public static void build(Scene scene)
    {
        // CastScene switches the popups on in setupUI, once its Start runs.
        buildView();
        OnlineLayout.popups().GameObject.SetActive(false);
        new GameObject("Scripts").AddComponent<CastScene>();
    }

    /// <summary>The whole view without its behaviour (the gallery shows it in either state).</summary>
    public static Transform buildView()
    {
        // "CAST" also serves as the translation key: CastScene reads it back from the title, looks
        // it up and upper-cases the result.
        var root = OnlineLayout.screen("TitleText", "CAST");
        var watch = GameUi.Node(root, "WatchPanel");
        watch.RectTransform!.Stretch();
        codeCard(watch.Transform);
        var cover = OnlineLayout.waitingCover(root, "ConnectCanvas");
        // waitingCover returns its object inactive, but this screen opens while still connecting,
        // so the cover must start visible. CastScene hides it in onConnect.
        cover.SetActive(true);
        // Back leaves in every state, the cover's too.
        root.Find("BackButton")?.SetAsLastSibling();
        return root;
    }

    private static void codeCard(Transform parent)
    {
        // With a top of 126 and a height of 520, the card's centre lands 26 units below the
        // window's middle (126 + 260 - 360).
        var card = OnlineLayout.card(parent, "YellowPanel", CardSize, 126);
        var c = card.Transform;
        var title = GameUi.Title(c, "TitleText", "WATCH ON TV");
        title.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(CardSize.X - 80, 50), new Vector2(0.5f, 0));
        television(c, 82);
        // Left empty because CastScene.setupUI writes the hint.
        var message = GameUi.Label(c, "MessageText", "", TextSize.Body);
        message.Wrap = true;
        message.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 214), new Vector2(CardSize.X - 100, 84), new Vector2(0.5f, 0));
        var caption = GameUi.Label(c, "CodeText", "Enter code below", TextSize.Small, Role.MutedText);
        caption.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 306), new Vector2(400, 28), new Vector2(0.5f, 0));
        var input = GameUi.InputField(c, "CodeInputField", "");
        // The first digit selects the game type, which leaves up to 11 characters for the room id.
        input.CharacterLimit = 12;
        input.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 338), new Vector2(340, 68), new Vector2(0.5f, 0));
        if (input.TextComponent is { } typed)
        {
            typed.FontSize = GameUi.Theme.Size(TextSize.Title);
            typed.Bold = true;
        }
        var join = GameUi.Button(c, "WatchButton", "JOIN GAME", Role.Primary, ButtonSize.Medium, 300);
        join.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -28), join.Rect.SizeDelta, new Vector2(0.5f, 1));
    }

    /// <summary>A small television showing a board, so the card reads at a glance.</summary>
    private static void television(Transform card, float top)
    {
        var tv = GameUi.Node(card, "Television");
        tv.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(190, 124), new Vector2(0.5f, 0));
        var bezel = GameUi.Panel(tv.Transform, "Bezel", Role.Secondary, 12, outline: true);
        bezel.Rect.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(190, 112), new Vector2(0.5f, 0));
        var screen = GameUi.Panel(bezel.Transform, "Screen", Role.Night, 6);
        screen.Rect.Stretch(9);
        var board = GameUi.Panel(screen.Transform, "Board", Role.Paper, 3);
        board.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(62, 62));
        var middle = GameUi.Panel(board.Transform, "Middle", Role.Positive, 2);
        middle.Rect.Stretch(12);
        Role[] bands = { Role.Danger, Role.Info, Role.Warm, Role.Special };
        // Each point serves as both anchor and pivot, so a band lies flush inside its edge: top,
        // right, bottom, left.
        Vector2[] at = { new(0.5f, 0), new(1, 0.5f), new(0.5f, 1), new(0, 0.5f) };
        for (var i = 0; i < bands.Length; i++)
        {
            var band = GameUi.Panel(board.Transform, "Band" + i, bands[i], 1);
            // Even indexes are the top and bottom edges, so those bands are 30 wide and 6 deep;
            // odd ones are turned upright.
            var across = i % 2 == 0;
            band.Rect.Place(at[i], Vector2.Zero, across ? new Vector2(30, 6) : new Vector2(6, 30), at[i]);
        }
        var stand = GameUi.Panel(tv.Transform, "Stand", Role.Secondary, 3);
        stand.Rect.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(84, 10), new Vector2(0.5f, 1));
        // Runs after all the panels exist, so that the whole drawing, inactive images included,
        // ignores the pointer.
        foreach (var g in tv.GetComponentsInChildren<Image>(true)) g.RaycastTarget = false;
    }
}
