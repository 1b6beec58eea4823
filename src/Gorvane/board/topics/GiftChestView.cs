/*
 * Builds the gift chest on a canvas of its own over the board and runs its animations.
 * GiftChestView.build creates the whole tree once, fills every object field and leaves the canvas
 * hidden. show starts a round: it resets the gifts, brings up the closed chest and clears
 * giftsGiven. After that open swaps in the open picture, while showCoins, showPawn and showBoard
 * set a gift's picture and run the shared pop-in. The order and timing of these steps, and closing
 * the canvas, are left to the caller.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.screen.art;

namespace Gorvane.board;

/// <summary>
/// The gift chest over the board ("ChestContainer" under the root): the chest, the coin, pawn and board
/// animations. The chest's state (its day, the coin count, whether the gifts were given) is kept here.
/// </summary>
public sealed class GiftChestView
{
    /// <summary>
    /// These start as null and are filled by build, so an instance made with the plain constructor
    /// cannot be used.
    /// </summary>
    public GameObject container = null!, chest = null!, coins = null!, pawn = null!, pawnHolder = null!, board = null!;
    public Image chestImage = null!, boardImage = null!, coinImage = null!;
    public Text coinsText = null!;
    public int playChestID, numCoins;
    public bool giftsGiven;

    public static GiftChestView build(Transform root)
    {
        var v = new GiftChestView();
        var canvas = BoardCanvases.Canvas(root, "ChestContainer", 60);
        v.container = canvas;
        var dim = GameUi.Backdrop(canvas.Transform, "Backdrop");
        // Only the alpha is replaced; the tint stays the theme's, and the board remains visible
        // through it.
        dim.Color = GameUi.Theme[Role.Backdrop] with { A = 0.6f };
        var chest = GameObject.CreateUi("GiftChest", canvas.Transform).AddComponent<Image>();
        chest.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(320, 280));
        v.chest = chest.GameObject;
        v.chestImage = chest;
        v.coins = GameUi.Node(canvas.Transform, "CoinAnimation");
        v.coins.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 170), new Vector2(300, 90));
        v.coinImage = GameObject.CreateUi("Coin", v.coins.Transform).AddComponent<Image>();
        v.coinImage.Rect.Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(80, 80), new Vector2(0, 0.5f));
        v.coinsText = GameUi.Title(v.coins.Transform, "Text", "", TextSize.Display, TextAnchor.MiddleLeft);
        v.coinsText.Rect.Place(new Vector2(0, 0.5f), new Vector2(136, 0), new Vector2(160, 80), new Vector2(0, 0.5f));
        v.pawn = GameUi.Node(canvas.Transform, "PawnAnimation");
        v.pawn.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(-280, 110), new Vector2(150, 150));
        v.pawnHolder = GameUi.Node(v.pawn.Transform, "PawnHolder");
        v.pawnHolder.RectTransform!.Stretch();
        v.board = GameUi.Node(canvas.Transform, "BoardAnimation");
        v.board.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(280, 110), new Vector2(180, 180));
        var holder = GameUi.Node(v.board.Transform, "BoardHolder");
        holder.RectTransform!.Stretch();
        v.boardImage = GameUi.Panel(holder.Transform, "BoardImage", Role.Paper, 12, outline: true);
        // White replaces the paper tint so that the board picture keeps its own colours.
        v.boardImage.Color = Color.White;
        v.boardImage.Rect.Stretch();
        canvas.SetActive(false);
        return v;
    }

    private static void popIn(GameObject go)
    {
        // The scale is set back to a fifth on each call, so the half-second bounce to full size
        // also plays on an object that has popped in before.
        go.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
        Tweens.ScaleTo(go, Vector3.One, new TweenOptions { Time = 0.5f, Ease = EaseType.EaseOutBounce });
    }

    public void show(int chestID)
    {
        container.SetActive(true);
        playChestID = chestID;
        giftsGiven = false;
        coins.SetActive(false);
        pawn.SetActive(false);
        board.SetActive(false);
        // showPawn adds a new image each time, so the last round's pawn has to go here or two
        // would overlap. ToArray takes a snapshot first, because destroying a child changes the
        // list being walked.
        foreach (var c in pawnHolder.Transform.Children.ToArray()) GameObject.DestroyImmediate(c.GameObject);
        chestImage.Sprite = TableArt.chest(chestID, false);
        popIn(chest);
    }

    public void open(int chestID) => chestImage.Sprite = TableArt.chest(chestID, true);

    public void showBoard(string boardID)
    {
        boardImage.Sprite = TableArt.board(boardID);
        popIn(board);
    }

    public void showPawn(string pawnID)
    {
        pawn.SetActive(true);
        // The image is created per call and stretched over the holder; show clears it at the start
        // of the next round.
        var img = GameObject.CreateUi(pawnID, pawnHolder.Transform).AddComponent<Image>();
        img.Sprite = Pictures.get("Images/pawns/" + pawnID);
        img.Rect.Stretch();
        popIn(pawn);
    }

    public void showCoins(int count)
    {
        numCoins = count;
        coins.SetActive(true);
        coinImage.Sprite = TableArt.coin;
        coinsText.Value = "+" + count;
        popIn(coins);
    }
}
