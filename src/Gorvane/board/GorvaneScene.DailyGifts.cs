/*
 * Asks the web service for the day's gift and plays the answer as a timed show. onDailyGifts picks
 * the account and sends the request; onDailyGiftAnswer turns the reply into a popup or hands it to
 * readGift, whose result starts the GiveGifts routine. That routine stores a won board or pawn as
 * it reaches each one and drives a GiftChestView, built once and then reused. The view needs build
 * first, then show, then open and the prize calls, since show clears what an earlier gift left
 * behind.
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
/// The daily gift of an online account, from the options menu's gift button: the web service says which
/// day of the series it is and what the chest holds, or why there is nothing today.
/// </summary>
public partial class GorvaneScene
{
    public const float DAILY_GIFT_TIMEOUT = 8f;
    /// <summary>
    /// Pacing of GiveGifts: one step for the closed chest, one for a board, one for a pawn, one at
    /// the end, and COIN_SECONDS per coin. A board, no pawn and 4 coins take 1.5 + 1.5 + 3 + 1.5 =
    /// 7.5 seconds.
    /// </summary>
    public const float CHEST_STEP_SECONDS = 1.5f, COIN_SECONDS = 0.75f;
    /// <summary>
    /// These sentences are themselves the arguments of Texts.inst.get, so rewording one changes
    /// what is looked up. The [days] mark in the missed text has to match the "days" entry passed
    /// by onDailyGiftAnswer.
    /// </summary>
    public const string GIFT_LOGIN_TEXT = "You need to be logged in the online menu to get gifts. Please play a multiplayer game Today and try again";
    public const string GIFT_OFFLINE_TEXT = "Cannot get daily gifts. Do you have internet connection? Please try again today when you are online";
    public const string GIFT_MISSED_TEXT = "I'm sorry but you missed [days] days to check for a daily gifts. Now you start over, but don't worry. You will get more rewards in total";
    public const string GIFT_DONE_TEXT = "Congratulations. You completed this gift campaign. There are no more rewards for now, but make sure to check here from time to time for upcoming rewards";
    public const string GIFT_TAKEN_TEXT = "You were already rewarded today. Check your next reward tomorrow";
    public const string MISSED_PREFIX = "sorry_you_missed_days_";

    /// <summary>
    /// Ids that do not count as an online account. The "and" binds tighter than the "or", so this
    /// is 0, or 9 through 18; 8 and 19 are accounts.
    /// </summary>
    private static bool isLocalSeat(int id) => id is 0 or >= 9 and <= 18;

    /// <summary>The account the gift is asked for: the profile's, else the one of the last online log-in; 0 when none.</summary>
    public int dailyGiftAccountID()
    {
        var id = _model.selfPlayerInfo?.id ?? 0;
        // The stored id must pass the same test: profile id 12 with a stored 4000 gives 4000, with
        // a stored 15 it gives 0. A missing profile counts as id 0 and also falls back to the
        // stored one.
        if (isLocalSeat(id)) id = _model.GetInt(PreferenceKeys.online_player_id);
        return isLocalSeat(id) ? 0 : id;
    }

    public void onDailyGifts()
    {
        closeOptionsMenu();
        gameOverPanel?.SetActive(false);
        var id = dailyGiftAccountID();
        if (id == 0)
        {
            presenter.ShowPopup(Texts.inst.get(GIFT_LOGIN_TEXT));
            return;
        }
        var url = Config.WEB_URL + Config.GET_DAILY_GIFTS + "/player_id/" + id.ToString(CultureInfo.InvariantCulture);
        // Both callbacks after the answer handler end in the same offline popup, so the player is
        // told the same whichever of them runs.
        WWWClient.get(this, url, DAILY_GIFT_TIMEOUT, onDailyGiftAnswer, _ => giftUnreachable(), giftUnreachable);
    }

    private void giftUnreachable() => presenter.ShowPopup(Texts.inst.get(GIFT_OFFLINE_TEXT));

    /// <summary>
    /// The fixed replies are compared case-sensitively before JSON is tried, and each ends in one
    /// popup without a gift. Only text matching none of them reaches readGift.
    /// </summary>
    public void onDailyGiftAnswer(string answer)
    {
        if (answer.StartsWith(MISSED_PREFIX, StringComparison.Ordinal))
        {
            // What follows the prefix is passed on as text: "sorry_you_missed_days_3" gives "3"
            // for days.
            presenter.ShowPopup(Texts.inst.get(GIFT_MISSED_TEXT, new Dictionary<string, string> { ["days"] = answer[MISSED_PREFIX.Length..] }));
            return;
        }
        if (answer == "no_more_rewards")
        {
            presenter.ShowPopup(Texts.inst.get(GIFT_DONE_TEXT));
            return;
        }
        if (answer == "already_rewarded_today")
        {
            presenter.ShowPopup(Texts.inst.get(GIFT_TAKEN_TEXT));
            return;
        }
        if (readGift(answer) is not { } gift)
        {
            // Neither a reason nor a gift: the service is not answering as it should; say so as for no connection.
            Utils.trace("[ERROR] daily gift answer not understood: " + Utils.truncateText(answer, 200));
            giftUnreachable();
            return;
        }
        StartRoutine(GiveGifts(gift.chestID, gift.boardID, gift.pawnID, gift.numCoins));
    }

    /// <summary>The chest (the day, 1 to 6), a board and a pawn named in the items (a later id wins), and the coins.</summary>
    public (int chestID, string boardID, string pawnID, int numCoins)? readGift(string answer)
    {
        JsonObject? json;
        try { json = JsonNode.Parse(answer) as JsonObject; }
        catch (JsonException) { json = null; }
        // Malformed text, or JSON whose root is not an object, gives null, which the caller treats
        // as unreachable. An object with fields missing still counts as a gift.
        if (json == null) return null;
        // Takes 5 as well as "5"; a missing field, a nested object or a number that is no int,
        // such as 2.5, counts as 0.
        static int number(JsonNode? n) => n is JsonValue v
            ? v.TryGetValue<int>(out var i) ? i : v.TryGetValue<string>(out var s) ? Utils.parseInt(s) : 0
            : 0;
        string items;
        try { items = json["items"]?.ToString() ?? ""; }
        catch (InvalidOperationException) { items = ""; }
        string board = "", pawn = "";
        foreach (var part in items.Split(','))
        {
            // Parts are matched whole and untrimmed against the price tables, and unknown ones are
            // skipped. If nothing matches, the id stays empty, which GiveGifts reads as no such
            // prize.
            if (_model.boardPrices.ContainsKey(part)) board = part;
            if (_model.pawnsPrices.ContainsKey(part)) pawn = part;
        }
        // A missing day becomes 1, day 9 becomes 6, and coins of -5 become 0.
        return (Math.Clamp(number(json["day"]), 1, 6), board, pawn, Math.Max(0, number(json["coins"])));
    }

    private GiftChestView? chestView;

    /// <summary>The chest's show; each wait is game time. Board and pawn won are stored as owned.</summary>
    public IEnumerator GiveGifts(int chestID, string boardID, string pawnID, int numCoins)
    {
        // Created at the first gift and kept for later ones, so root must exist by then.
        var view = chestView ??= GiftChestView.build(root!.Transform);
        view.show(chestID);
        yield return new WaitForSeconds(CHEST_STEP_SECONDS);
        view.open(chestID);
        view.coins.SetActive(false);
        // showBoard does not switch its node on, so that happens here; showPawn and showCoins
        // activate their own.
        view.board.SetActive(boardID != "");
        if (boardID != "")
        {
            // Ownership is written when the show reaches this prize, before its animation and
            // wait, not when the answer arrives.
            _model.SetInt(boardID, 1);
            view.showBoard(boardID);
            yield return new WaitForSeconds(CHEST_STEP_SECONDS);
        }
        if (pawnID != "")
        {
            _model.SetInt(pawnID, 1);
            view.showPawn(pawnID);
            yield return new WaitForSeconds(CHEST_STEP_SECONDS);
        }
        if (numCoins > 0)
        {
            view.showCoins(numCoins);
            yield return new WaitForSeconds(numCoins * COIN_SECONDS);
            view.coins.SetActive(false);
        }
        // True from here on, while the container stays visible for one last step; the next show
        // sets it back to false.
        view.giftsGiven = true;
        yield return new WaitForSeconds(CHEST_STEP_SECONDS);
        view.container.SetActive(false);
    }
}

/// <summary>
/// The gift chest over the board ("ChestContainer" under the root): the chest, the coin, pawn and board
/// animations. The chest's state (its day, the coin count, whether the gifts were given) is kept here.
/// </summary>
public sealed class GiftChestView
{
    /// <summary>
    /// The constructor leaves these null and build fills them, so a view has to come from build.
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
        // Keeps the theme's backdrop colour and replaces only its alpha, so the board stays
        // faintly visible behind the chest.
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
        // White replaces the Paper colour given by the role, so the board picture is not tinted by
        // it.
        v.boardImage.Color = Color.White;
        v.boardImage.Rect.Stretch();
        // Handed over hidden; show makes the container visible and GiveGifts hides it at the end.
        canvas.SetActive(false);
        return v;
    }

    /// <summary>
    /// The small scale is set anew each time because the nodes are reused and end the previous
    /// tween at full size. The half second fits inside the 1.5 second step.
    /// </summary>
    private static void popIn(GameObject go)
    {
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
        // Removes the pawn of an earlier gift, as showPawn adds an image per call. ToArray takes a
        // copy first, because destroying a child changes the list being walked.
        foreach (var c in pawnHolder.Transform.Children.ToArray()) GameObject.DestroyImmediate(c.GameObject);
        chestImage.Sprite = TableArt.chest(chestID, false);
        popIn(chest);
    }

    /// <summary>
    /// Only swaps the picture, so show must have made the chest visible before.
    /// </summary>
    public void open(int chestID) => chestImage.Sprite = TableArt.chest(chestID, true);

    public void showBoard(string boardID)
    {
        boardImage.Sprite = TableArt.board(boardID);
        popIn(board);
    }

    /// <summary>
    /// Makes a fresh image under pawnHolder, unlike showBoard, which reuses a single one; show
    /// clears the holder for the next gift.
    /// </summary>
    public void showPawn(string pawnID)
    {
        pawn.SetActive(true);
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
