/*
 * Runs a player panel's friend and block popup and keeps the client's copy of both lists in static
 * fields. show needs both lists loaded before it offers buttons; if one is missing it closes the
 * popup and starts that load. A button handler goes through begin, checks the lists, asks for
 * confirmation where needed and calls requestAction. The answer reaches onActionAnswer, which
 * shows a refusal or lets succeeded reload both lists and announce the result. loadFriends and
 * loadBlocks read their answers through readList and the tolerant JSON helpers at the end.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.screen;

/// <summary>A friend of the local player as the web service lists him.</summary>
public sealed record IngameFriend(int id, string name, string avatarURL);

/// <summary>
/// The small popup "Options" of a player panel (online games): add or remove the player as a friend, block
/// or unblock him. The web service keeps both lists; the class keeps the client's copy for the whole app.
/// Each action carries its own action name and target into its answer, so a quick second tap on another
/// panel cannot make the first answer speak about (or announce a friendship to) the wrong player.
/// </summary>
public class PlayerOptionsMono : Behaviour
{
    public const float TIMEOUT = 8f;
    /// <summary>
    /// Seconds to wait after a friend request before the list is read again, which gives the other
    /// player time to approve.
    /// </summary>
    public const float FRIENDS_RELOAD_AFTER_REQUEST = 30f;
    /// <summary>
    /// The [email] mark is filled by supportFailure from the "email" entry of its dictionary, so
    /// the two names must match.
    /// </summary>
    public const string SUPPORT_FAILURE = "Something went wrong. Please try again, or write to [email] and mention the error";

    /// <summary>
    /// Each load replaces these lists as a whole; the answers never edit a list in place.
    /// </summary>
    public static List<IngameFriend> friends = new();
    public static List<int> blocks = new();
    /// <summary>
    /// An empty list alone does not tell "no friends" from "not read yet"; these flags do. They
    /// turn true only after a readable answer, so a failed load is tried again at the next show.
    /// </summary>
    public static bool friendsLoaded, blocksLoaded;

    public bool inited;
    public PlayerVO? targetPlayer;
    public string _requestingAction = "";
    public GameObject? addFriend, removeFriend, blockPlayer, unblockPlayer;

    private static ModelLocator _model => ModelLocator.getInstance();

    [SingletonReset]
    internal static void resetForTest()
    {
        // Lists and flags go back together: a flag left true over an emptied list would make show
        // offer "add" for someone who is already a friend.
        friends = new List<IngameFriend>();
        blocks = new List<int>();
        friendsLoaded = blocksLoaded = false;
    }

    public static bool containsFriend(int playerID) => friends.Any(f => f.id == playerID);

    private static bool isBlocked(int playerID) => blocks.Contains(playerID);

    private static bool online => _model.mode == ModelLocator.MULTIPLAYER;

    public static string supportFailure => Texts.inst.get(SUPPORT_FAILURE, new Dictionary<string, string> { ["email"] = Config.SUPPORT_EMAIL });

    /// <summary>
    /// Culture-independent digits, since these numbers become part of web addresses.
    /// </summary>
    private static string id(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows the popup for <see cref="targetPlayer"/>, or closes it when it has nothing to offer.</summary>
    public void show()
    {
        GameObject.SetActive(true);
        // Handlers are bound once only; binding on every show would make one tap send its request
        // several times.
        if (!inited)
        {
            inited = true;
            addFriend = bind("AddFriend", onAddFriendClick);
            removeFriend = bind("RemoveFriend", onRemoveFriendClick);
            blockPlayer = bind("BlockPlayer", onBlockPlayerClick);
            unblockPlayer = bind("UnblockPlayer", onUnblockPlayerClick);
            bind("CloseImage", onClose);
        }
        var me = _model.selfPlayerInfo;
        var target = targetPlayer;
        // Nothing is offered without a target, off-line, on one's own panel or for a negative
        // player id.
        if (target == null || me == null || !online || target.playerID == me.id || target.playerID < 0)
        {
            onClose();
            return;
        }
        var host = _model.view;
        // One list is fetched per opening, friends before blocks, and the load does not reopen the
        // popup. From a fresh start the first show loads friends, a later one loads blocks, and
        // the one after that can show buttons.
        if (!friendsLoaded)
        {
            onClose();
            if (host != null) loadFriends(host, me.id);
            return;
        }
        if (!blocksLoaded)
        {
            onClose();
            if (host != null) loadBlocks(host, me.id);
            return;
        }
        var f = containsFriend(target.playerID);
        var b = isBlocked(target.playerID);
        var (add, remove, block, unblock) = buttonsFor(f, b);
        addFriend?.SetActive(add);
        removeFriend?.SetActive(remove);
        blockPlayer?.SetActive(block);
        unblockPlayer?.SetActive(unblock);
        if (!(add || remove || block || unblock)) onClose();
    }

    /// <summary>The buttons offered for a friend (f) or a blocked player (b): a friend is never blocked directly.</summary>
    public static (bool add, bool remove, bool block, bool unblock) buttonsFor(bool f, bool b) => (!f && !b, f, !f && !b, b && !f);

    private GameObject? bind(string name, Action handler)
    {
        // A missing child gives null and binds nothing; show then skips that button through its
        // null checks.
        var go = Transform.Find(name)?.GameObject;
        go?.GetComponent<Button>()?.OnClick.AddListener(handler);
        return go;
    }

    public void onClose() => GameObject.SetActive(false);

    // ---- the buttons ----

    /// <summary>The target and whether a button may act: the popup closes first, and nothing happens off-line.</summary>
    private PlayerVO? begin()
    {
        onClose();
        return online ? targetPlayer : null;
    }

    public void onAddFriendClick()
    {
        // The local target keeps the player chosen at the tap, even if targetPlayer is changed
        // later.
        if (begin() is not { } target) return;
        if (!containsFriend(target.playerID) && !isBlocked(target.playerID)) requestAction("add", target.playerID);
        else Utils.trace("[ERROR] trying to add a friend that is either already friend, or blocked");
    }

    public void onRemoveFriendClick()
    {
        if (begin() is not { } target) return;
        confirm(() =>
        {
            // Checked after the player says yes, because the list may have been reloaded while the
            // question was open.
            if (containsFriend(target.playerID)) requestAction("remove", target.playerID);
            else Utils.trace("[ERROR] trying to remove a friend that is not a friend");
        });
    }

    public void onBlockPlayerClick()
    {
        if (begin() is not { } target) return;
        confirm(() =>
        {
            // Only the block list is checked here; that a friend gets no block button is decided
            // in buttonsFor.
            if (!isBlocked(target.playerID)) requestAction("block", target.playerID);
            else Utils.trace("[ERROR] trying to block a player that is already blocked");
        });
    }

    public void onUnblockPlayerClick()
    {
        if (begin() is not { } target) return;
        if (isBlocked(target.playerID)) requestAction("unblock", target.playerID);
        else Utils.trace("[ERROR] trying to unblock a player that is not blocked");
    }

    /// <summary>
    /// Button 0 is the first label, "Yes"; any other result does nothing.
    /// </summary>
    internal static void confirm(Action onYes)
        => DulmaBehaviour.presenter.ShowPopup(Texts.inst.get("Are you sure ?"), Texts.inst.get("Yes"), Texts.inst.get("No"),
            button => { if (button == 0) onYes(); });

    // ---- web requests ----

    public static string actionUrl(int targetID, int myID, string action)
        => Config.WEB_URL + Config.MANAGE_FRIENDS_URL + "/userID/" + id(targetID) + "/myID/" + id(myID) + "/do/" + action
           + "/token/" + Uri.EscapeDataString(_model.getPHPToken(id(myID), targetID));

    private void requestAction(string action, int targetID)
    {
        var host = _model.view;
        // The request runs on the current view, so without one nothing is sent.
        if (host == null) return;
        _requestingAction = action;
        var myID = _model.selfPlayerInfo.id;
        WWWClient.get(host, actionUrl(targetID, myID, action), TIMEOUT,
            answer => onActionAnswer(action, targetID, answer),
            error =>
            {
                _requestingAction = "";
                DulmaBehaviour.presenter.ShowPopup(supportFailure + " " + error);
            },
            () =>
            {
                _requestingAction = "";
                DulmaBehaviour.presenter.ShowPopup(supportFailure + " Timeout");
            });
    }

    /// <summary>The answer to an action, for the action and the target it was sent for.</summary>
    public void onActionAnswer(string action, int targetID, string answer)
    {
        // Refusals are tested first; an answer that is neither a refusal nor one of the two ok
        // texts shows no popup.
        if (refusal(answer) is { } refused) DulmaBehaviour.presenter.ShowPopup(refused);
        else if (answer is "ok" or "ok_hmm") succeeded(action, targetID);
    }

    /// <summary>What to tell the player when the web service refused a friends action; null for any other answer.</summary>
    internal static string? refusal(string answer)
    {
        // The order and kind of test matter: two cases match by prefix because the service may add
        // detail, the others must match exactly. For example "fail_x" ends up as the support text
        // plus ": [#fail_x]".
        if (answer.StartsWith("invalid_auth_token", StringComparison.Ordinal)) return supportFailure + ": [INVALID TOKEN #2]" + answer;
        if (answer == "cant_friend_yourself") return supportFailure + ": [CANT FRIEND YOURSELF #3]";
        if (answer == "no_post") return supportFailure + ": [NO POST #4]";
        if (answer == "cant_add_you_blocked") return Texts.inst.get("Failed. You cannot add this person because he blocked you");
        if (answer.StartsWith("fail", StringComparison.Ordinal)) return supportFailure + ": [#" + answer + "]";
        return null;
    }

    /// <summary>
    /// Keys must equal the action names given to requestAction; an action without an entry succeeds
    /// without a popup.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> ActionDone = new Dictionary<string, string>
    {
        ["add"] = "Friend request is sent. When the player approves it, you will see your new friend in the 'play with friends' menu",
        ["remove"] = "Player is removed from your friends list",
        ["block"] = "The player was blocked. He will not be able to join your games anymore, nor chat with you",
        ["unblock"] = "You unblocked this player. You can add him as friend now, if you want",
    };

    private void succeeded(string action, int targetID)
    {
        var host = _model.view;
        var myID = _model.selfPlayerInfo.id;
        try
        {
            if (host != null)
            {
                // Both lists are read anew instead of being patched here. They are emptied at
                // once, so until the answers arrive show finds them unloaded.
                loadFriends(host, myID);
                loadBlocks(host, myID);
            }
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR] Cannot request friends/blocks after an action: " + e.Message);
        }
        // The web service has only stored the request, so the target is told over the game
        // connection as well. He becomes a friend when he approves, hence the second, delayed
        // reload.
        if (action == "add" && _model.connection is { } c)
        {
            c.Send("request_friendship", new RequestFriendship(targetID), 0);
            // Started on the view because begin has already deactivated this popup.
            host?.StartRoutine(reloadFriendsAfter(FRIENDS_RELOAD_AFTER_REQUEST, host, myID));
        }
        if (ActionDone.TryGetValue(action, out var text)) DulmaBehaviour.presenter.ShowPopup(Texts.inst.get(text));
        _requestingAction = "";
    }

    private static System.Collections.IEnumerator reloadFriendsAfter(float seconds, Behaviour host, int myID)
    {
        yield return new WaitForSeconds(seconds);
        loadFriends(host, myID);
    }

    /// <summary>Answers a friend request over the web service ("approve" or "disapprove"); the answer is not read.</summary>
    public static void acceptFriendRequest(bool accept, int targetPlayerID)
    {
        // Uses the same address form as the buttons but skips onActionAnswer, so neither list is
        // reloaded and no popup follows.
        if (_model.view is not { } host) return;
        WWWClient.get(host, actionUrl(targetPlayerID, _model.selfPlayerInfo.id, accept ? "approve" : "disapprove"), TIMEOUT, _ => { });
    }

    public static void loadFriends(Behaviour scene, int myID)
    {
        // Cleared before the request goes out, so old entries are not used while it is under way
        // or after it fails.
        friendsLoaded = false;
        friends = new List<IngameFriend>();
        WWWClient.get(scene, Config.WEB_URL + Config.GET_FRIENDS_URL + "/id/" + id(myID), TIMEOUT, answer =>
        {
            if (readList(answer) is not { } list) return;
            var read = new List<IngameFriend>();
            foreach (var e in list)
            {
                var nick = text(e, "nickname");
                var fid = number(e, "id");
                // Entries without a nickname or a positive id are skipped; a missing picture does
                // not cost the friend his place.
                if (nick != "" && fid > 0) read.Add(new IngameFriend(fid, nick, avatarThumb(e, fid, answer)));
            }
            // The list is set before its flag, and only once it is complete.
            friends = read;
            friendsLoaded = true;
        });
    }

    public static void loadBlocks(Behaviour scene, int myID)
    {
        blocksLoaded = false;
        blocks = new List<int>();
        WWWClient.get(scene, Config.WEB_URL + Config.GET_BLOCKS_URL + "/id/" + id(myID), TIMEOUT, answer =>
        {
            if (readList(answer) is not { } list) return;
            var read = new List<int>();
            foreach (var e in list)
            {
                // Block entries are bare ids, as numbers or as texts, unlike the objects in the
                // friends list; anything that yields 0 or less is dropped.
                var v = numberOf(e);
                if (v > 0) read.Add(v);
            }
            blocks = read;
            blocksLoaded = true;
        });
    }

    /// <summary>The JSON array of a list answer, or null (said or traced) when the answer is not one.</summary>
    internal static JsonArray? readList(string answer)
    {
        // Null means "not loaded" to both callers, whereas an empty array "[]" is a valid answer
        // and counts as loaded with no entries.
        if (string.IsNullOrEmpty(answer)) return null;
        if (answer.StartsWith("error_", StringComparison.Ordinal) || answer == "no_id")
        {
            // The error code itself is the key of the text to show.
            DulmaBehaviour.presenter.ShowPopup(Texts.inst.get(answer));
            return null;
        }
        JsonNode? node;
        try { node = JsonNode.Parse(answer); }
        catch (JsonException)
        {
            Utils.trace("Facebook friends load problem. Please try again");
            DulmaBehaviour.presenter.ShowPopup("Friends load problem. Please try again");
            return null;
        }
        // Valid JSON of another kind, such as an object, is only traced, without a popup.
        if (node is JsonArray array) return array;
        Utils.trace("[ERROR] fb no friends data: " + answer);
        return null;
    }

    /// <summary>A list entry's "avatar_thumb"; "" (traced with the whole answer) when it is not a text.</summary>
    internal static string avatarThumb(JsonNode? e, int id, string answer)
    {
        // GetValue accepts only a JSON text, so a number here throws and ends as ""; an absent key
        // gives "" without a trace.
        try { return e?["avatar_thumb"]?.GetValue<string>() ?? ""; }
        catch (Exception)
        {
            Utils.trace("[ERROR] fb friend pic problem: id:" + id + " [JSON]: " + answer);
            return "";
        }
    }

    internal static string text(JsonNode? e, string key)
    {
        // ToString also accepts a numeric nickname, so 123 becomes "123". Indexing an entry that
        // is not an object throws, and the "" returned then makes loadFriends skip that entry.
        try { return e?[key]?.ToString() ?? ""; }
        catch (InvalidOperationException) { return ""; }
    }

    internal static int number(JsonNode? e, string key)
    {
        // As in text, an entry that is not an object counts as having no value.
        try { return numberOf(e?[key]); }
        catch (InvalidOperationException) { return 0; }
    }

    /// <summary>A whole number from a JSON number or a decimal text; 0 otherwise.</summary>
    internal static int numberOf(JsonNode? v)
    {
        if (v is not JsonValue value) return 0;
        // 12 and "12" both give 12, while 12.5, "1,000" and values beyond the int range give 0.
        // Callers treat 0 as invalid, so a real id must be above it.
        if (value.TryGetValue<int>(out var i)) return i;
        if (value.TryGetValue<string>(out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p)) return p;
        return 0;
    }
}
