/*
 * Takes the daily gift from the menu click to the end of the chest's show. onDailyGifts settles on
 * an account id and asks the web service, whose answer comes back to onDailyGiftAnswer; there the
 * fixed refusal words are tested first, and only other text is read as JSON. A readable gift
 * starts GiveGifts as a routine on the scene, which stores the board and pawn won while it plays
 * the show; the other outcomes end in a popup. The scene creates the topic on first use and
 * forwards its own members to it.
 */
using Gorvane.protocol;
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

public partial class GorvaneScene
{
    private DailyGiftsTopic? _gifts;

    public DailyGiftsTopic gifts => _gifts ??= new DailyGiftsTopic(this);

    public const string GIFT_LOGIN_TEXT = DailyGiftsTopic.GIFT_LOGIN_TEXT, GIFT_OFFLINE_TEXT = DailyGiftsTopic.GIFT_OFFLINE_TEXT,
        GIFT_MISSED_TEXT = DailyGiftsTopic.GIFT_MISSED_TEXT, GIFT_DONE_TEXT = DailyGiftsTopic.GIFT_DONE_TEXT, GIFT_TAKEN_TEXT = DailyGiftsTopic.GIFT_TAKEN_TEXT;
    public int dailyGiftAccountID() => gifts.dailyGiftAccountID();
    public void onDailyGifts() => gifts.onDailyGifts();
    public void onDailyGiftAnswer(string answer) => gifts.onDailyGiftAnswer(answer);
    public IEnumerator GiveGifts(int chestID, string boardID, string pawnID, int numCoins) => gifts.GiveGifts(chestID, boardID, pawnID, numCoins);
}

/// <summary>
/// The daily gift of an online account, from the options menu's gift button: the web service says which
/// day of the series it is and what the chest holds, or why there is nothing today.
/// </summary>
public sealed class DailyGiftsTopic
{
    private readonly GorvaneScene scene;

    public DailyGiftsTopic(GorvaneScene scene) => this.scene = scene;

    private ModelLocator _model => scene._model;

    public const float DAILY_GIFT_TIMEOUT = 8f;
    /// <summary>
    /// A show's length follows from these two: a gift with a board, a pawn and 4 coins waits 1.5
    /// for the chest, 1.5 + 1.5 for the items, 4 * 0.75 = 3 for the coins and 1.5 at the end, 9
    /// seconds in all.
    /// </summary>
    public const float CHEST_STEP_SECONDS = 1.5f, COIN_SECONDS = 0.75f;
    public const string GIFT_LOGIN_TEXT = "You need to be logged in the online menu to get gifts. Please play a multiplayer game Today and try again";
    public const string GIFT_OFFLINE_TEXT = "Cannot get daily gifts. Do you have internet connection? Please try again today when you are online";
    public const string GIFT_MISSED_TEXT = "I'm sorry but you missed [days] days to check for a daily gifts. Now you start over, but don't worry. You will get more rewards in total";
    public const string GIFT_DONE_TEXT = "Congratulations. You completed this gift campaign. There are no more rewards for now, but make sure to check here from time to time for upcoming rewards";
    public const string GIFT_TAKEN_TEXT = "You were already rewarded today. Check your next reward tomorrow";
    public const string MISSED_PREFIX = "sorry_you_missed_days_";

    /// <summary>
    /// "and" binds tighter than "or", so this matches 0 and the range 9 to 18; 8 and 19 both count
    /// as account ids.
    /// </summary>
    private static bool isLocalSeat(int id) => id is 0 or >= 9 and <= 18;

    /// <summary>The account the gift is asked for: the profile's, else the one of the last online log-in; 0 when none.</summary>
    public int dailyGiftAccountID()
    {
        // Without a profile the id becomes 0, which counts as a local seat and so leads on to the
        // stored id.
        var id = _model.selfPlayerInfo?.id ?? 0;
        if (isLocalSeat(id)) id = _model.GetInt(PreferenceKeys.online_player_id);
        // The stored id passes the same test, as it may be unset or a seat number too: profile 12
        // with 4711 stored gives 4711, profile 12 with 0 stored gives 0.
        return isLocalSeat(id) ? 0 : id;
    }

    public void onDailyGifts()
    {
        scene.closeOptionsMenu();
        scene.gameOverTable.hidePanel();
        var id = dailyGiftAccountID();
        if (id == 0)
        {
            DulmaBehaviour.presenter.ShowPopup(Texts.inst.get(GIFT_LOGIN_TEXT));
            return;
        }
        var url = Config.WEB_URL + Config.GET_DAILY_GIFTS + "/player_id/" + id.ToString(CultureInfo.InvariantCulture);
        // Both failure callbacks end in the same offline popup; the argument of the first is
        // dropped.
        WWWClient.get(scene, url, DAILY_GIFT_TIMEOUT, onDailyGiftAnswer, _ => giftUnreachable(), giftUnreachable);
    }

    private void giftUnreachable() => DulmaBehaviour.presenter.ShowPopup(Texts.inst.get(GIFT_OFFLINE_TEXT));

    public void onDailyGiftAnswer(string answer)
    {
        // What follows the prefix goes into the text as it came, not parsed as a number:
        // "sorry_you_missed_days_3" passes "3" as days.
        if (answer.StartsWith(MISSED_PREFIX, StringComparison.Ordinal))
        {
            DulmaBehaviour.presenter.ShowPopup(Texts.inst.get(GIFT_MISSED_TEXT, new Dictionary<string, string> { ["days"] = answer[MISSED_PREFIX.Length..] }));
            return;
        }
        if (answer == "no_more_rewards")
        {
            DulmaBehaviour.presenter.ShowPopup(Texts.inst.get(GIFT_DONE_TEXT));
            return;
        }
        if (answer == "already_rewarded_today")
        {
            DulmaBehaviour.presenter.ShowPopup(Texts.inst.get(GIFT_TAKEN_TEXT));
            return;
        }
        // Null means the answer was no JSON object. An empty object still counts as a gift: chest
        // 1, no items, no coins.
        if (readGift(answer) is not { } gift)
        {
            // Neither a reason nor a gift: the service is not answering as it should; say so as for no connection.
            Utils.trace("[ERROR] daily gift answer not understood: " + Utils.truncateText(answer, 200));
            giftUnreachable();
            return;
        }
        scene.StartRoutine(GiveGifts(gift.chestID, gift.boardID, gift.pawnID, gift.numCoins));
    }

    /// <summary>The chest (the day, 1 to 6), a board and a pawn named in the items (a later id wins), and the coins.</summary>
    public (int chestID, string boardID, string pawnID, int numCoins)? readGift(string answer)
    {
        JsonObject? json;
        // Valid JSON of another kind, such as an array or a bare number, also ends as null through
        // the cast.
        try { json = JsonNode.Parse(answer) as JsonObject; }
        catch (JsonException) { json = null; }
        if (json == null) return null;
        // Accepts 3 as well as "3", since either form may arrive; a missing field, a fraction or a
        // nested value gives 0.
        static int number(JsonNode? n) => n is JsonValue v
            ? v.TryGetValue<int>(out var i) ? i : v.TryGetValue<string>(out var s) ? Utils.parseInt(s) : 0
            : 0;
        string items;
        try { items = json["items"]?.ToString() ?? ""; }
        catch (InvalidOperationException) { items = ""; }
        string board = "", pawn = "";
        foreach (var part in items.Split(','))
        {
            // Parts are looked up exactly as split, spaces included, and an id found in neither
            // table is passed over without an error.
            if (_model.boardPrices.ContainsKey(part)) board = part;
            if (_model.pawnsPrices.ContainsKey(part)) pawn = part;
        }
        // The clamp keeps the chest number in range whatever arrives: a missing day reads as 0 and
        // opens chest 1, day 9 opens chest 6. Negative coins become 0, which skips the coin step.
        return (Math.Clamp(number(json["day"]), 1, 6), board, pawn, Math.Max(0, number(json["coins"])));
    }

    /// <summary>
    /// Built at the first gift and used again for later ones; a show ends by hiding the container,
    /// not by destroying it.
    /// </summary>
    private GiftChestView? chestView;

    /// <summary>The chest's show; each wait is game time. Board and pawn won are stored as owned.</summary>
    public IEnumerator GiveGifts(int chestID, string boardID, string pawnID, int numCoins)
    {
        var view = chestView ??= GiftChestView.build(scene.root!.Transform);
        view.show(chestID);
        yield return new WaitForSeconds(CHEST_STEP_SECONDS);
        view.open(chestID);
        view.coins.SetActive(false);
        view.board.SetActive(boardID != "");
        if (boardID != "")
        {
            // Stored before the wait below, so the board stays owned even if the routine is
            // stopped while it is on display. The pawn follows the same order.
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
            // The wait grows with the amount, 0.75 seconds a coin, so 10 coins hold the show for
            // 7.5 seconds.
            yield return new WaitForSeconds(numCoins * COIN_SECONDS);
            view.coins.SetActive(false);
        }
        view.giftsGiven = true;
        yield return new WaitForSeconds(CHEST_STEP_SECONDS);
        view.container.SetActive(false);
    }
}

