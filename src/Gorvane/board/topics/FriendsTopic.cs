/*
 * Answers taps on the players' side panels and runs the friend request popup. GorvaneScene creates
 * one FriendsTopic on first use and forwards its calls to it, so they all share the same panels
 * and pending invite. wire has to run first: it stores the lookup for named UI objects and
 * attaches the tap handlers. A side panel's object name is the player's view ID, which is how a
 * tap finds its player. An invite is kept in _currentFriendshipInviteCmd until it is answered, and
 * an accepted one leads to a reload of the friends list.
 */
using System.Collections;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Gorvane.screen;
using static Gorvane.board.BoardUi;

namespace Gorvane.board;

public partial class GorvaneScene
{
    private FriendsTopic? _friends;

    public FriendsTopic friends => _friends ??= new FriendsTopic(this);

    public GameObject? inventoryPanel => friends.inventoryPanel;
    public GameObject? friendRequestMenu => friends.friendRequestMenu;
    public PlayerVO? getPlayerByViewID(string viewID) => friends.getPlayerByViewID(viewID);
    public CardVO[] getPlayerProperties(int playerID) => friends.getPlayerProperties(playerID);
    public void onPlayerPanelClick(Image target) => friends.onPlayerPanelClick(target);
    public void onPlayerOptionsClick(Image target) => friends.onPlayerOptionsClick(target);
    public static string avatarAddress(string avatar) => FriendsTopic.avatarAddress(avatar);
    public void onAcceptFriendRequest(bool accept) => friends.onAcceptFriendRequest(accept);
}

/// <summary>
/// The players' side panel taps (a player's cards, or his options popup online) and the friend requests
/// another player sends during an online game.
/// </summary>
public sealed class FriendsTopic
{
    public const float AVATAR_TIMEOUT = 8f;

    private readonly GorvaneScene scene;
    /// <summary>
    /// Finds nothing until wire replaces it, so an earlier panel tap opens no inventory instead of
    /// failing.
    /// </summary>
    private Func<string, GameObject?> ui = _ => null;

    /// <summary>
    /// friendRequestMenu is set by wire, inventoryPanel only when the inventory is first needed;
    /// both stay null if the lookup finds no such object.
    /// </summary>
    public GameObject? inventoryPanel, friendRequestMenu;
    /// <summary>
    /// The invite waiting for an answer. There is one slot: a newer invite replaces an unanswered
    /// one, and null means there is nothing to answer.
    /// </summary>
    public FriendshipInviteCmd? _currentFriendshipInviteCmd;

    public FriendsTopic(GorvaneScene scene) => this.scene = scene;

    private ModelLocator model => scene._model;

    public void wire(Func<string, GameObject?> ui, Transform playersCanvas)
    {
        this.ui = ui;
        friendRequestMenu = ui("FriendRequest");
        bindClick(friendRequestMenu, "Yes", () => onAcceptFriendRequest(true));
        bindClick(friendRequestMenu, "No", () => onAcceptFriendRequest(false));
        // Only panels that are already children of the canvas get handlers; one added later needs
        // its own wirePlayerPanel call.
        foreach (var p in playersCanvas.Children) wirePlayerPanel(p.GameObject);
    }

    /// <summary>
    /// Gives a panel two tap areas: its own image opens the cards, the avatar background opens the
    /// options. Either is skipped when its image is missing.
    /// </summary>
    private void wirePlayerPanel(GameObject panel)
    {
        if (panel.GetComponent<Image>() is { } image)
        {
            image.GameObject.GetOrAddComponent<EventTrigger>();
            Utils.addEventListener(image, onPlayerPanelClick, EventTriggerType.PointerDown);
        }
        if (panel.Transform.Find("AvatarBGImage")?.GameObject.GetComponent<Image>() is { } avatar)
        {
            avatar.GameObject.GetOrAddComponent<EventTrigger>();
            Utils.addEventListener(avatar, onPlayerOptionsClick, EventTriggerType.PointerDown);
        }
    }

    // The inventory frame is filled on its first use.
    private InventoryMono? inventory
    {
        get
        {
            // Once the frame is found the field is set and the build is not repeated; while the
            // lookup returns null, each access tries again.
            if (inventoryPanel == null && ui("InventoryPanel") is { } frame)
            {
                inventoryPanel = frame;
                InventoryMono.build(frame);
                bindClick(frame, "CloseImage", () => frame.SetActive(false));
            }
            // The component is read from the "Card" child, not from the frame itself; null here
            // makes the caller open nothing.
            return inventoryPanel?.Transform.Find("Card")?.GameObject.GetComponent<InventoryMono>();
        }
    }

    /// <summary>
    /// Returns the first player with this view ID. A miss is traced and gives null, which both tap
    /// handlers take as "do nothing".
    /// </summary>
    public PlayerVO? getPlayerByViewID(string viewID)
    {
        foreach (var p in scene.players)
            if (p.viewID == viewID) return p;
        Utils.trace("[ERROR] PLAYER NOT FOUND WITH VIEW " + viewID);
        return null;
    }

    /// <summary>The deeds a player owns, or his team owns in a team game, in list order.</summary>
    public CardVO[] getPlayerProperties(int playerID)
        => scene.propertyCards.Where(c => c.ownerID != 0 && (c.ownerID == playerID || (scene.isTeams && scene.isSameTeam(c.ownerID, playerID)))).ToArray();

    /// <summary>
    /// Closes the trade buttons and the options menu first, even when no cards follow. If this
    /// panel's options popup is open, the tap only closes it; a second tap is needed to see the
    /// cards.
    /// </summary>
    public void onPlayerPanelClick(Image target)
    {
        scene.dialogs.tradeButtons.SetActive(false);
        scene.closeOptionsMenu();
        var options = target.Transform.Find("Options")?.GameObject;
        if (options is { ActiveSelf: true })
        {
            options.SetActive(false);
            return;
        }
        var player = getPlayerByViewID(target.GameObject.Name);
        if (player == null) return;
        var cards = getPlayerProperties(player.playerID);
        // The card count is tested first, so a player without deeds does not cause the inventory
        // to be built. A non-null list also proves that inventoryPanel is set, which the "!" below
        // relies on.
        if (cards.Length == 0 || inventory is not { } list) return;
        inventoryPanel!.SetActive(true);
        list.invalidate(cards, player);
    }

    /// <summary>
    /// The target is the avatar background, so the panel that carries the view ID is its parent.
    /// Outside MULTIPLAYER mode there are no friend options and the tap is passed on as a tap on
    /// the panel.
    /// </summary>
    public void onPlayerOptionsClick(Image target)
    {
        var panel = target.Transform.Parent?.GameObject;
        if (panel == null) return;
        if (model.mode != ModelLocator.MULTIPLAYER)
        {
            if (panel.GetComponent<Image>() is { } image) onPlayerPanelClick(image);
            return;
        }
        Utils.trace("Options click " + panel.Name);
        var player = getPlayerByViewID(panel.Name);
        if (player == null) return;
        Utils.trace("Clicked player " + player.username + " id: " + player.playerID);
        var options = panel.Transform.Find("Options")?.GameObject;
        if (options == null) return;
        // A tap on the avatar toggles the popup.
        if (options.ActiveSelf)
        {
            options.SetActive(false);
            return;
        }
        if (options.GetComponent<PlayerOptionsMono>() is not { } popup) return;
        popup.Enabled = true;
        // Set before show(), so that it runs with this player and not the one from an earlier tap.
        popup.targetPlayer = player;
        popup.show();
    }

    // ---- friend requests ----

    /// <summary>Where an avatar of the web service is: a full address as it is, a path below the service's base.</summary>
    public static string avatarAddress(string avatar) => LoadImage.serviceAddress(avatar);

    /// <summary>
    /// Stores the invite before looking at the menu, so onAcceptFriendRequest can still answer it
    /// when there is no popup. A missing nickname becomes an empty name in the question.
    /// </summary>
    public void onFriendInvite(FriendshipInviteCmd cmd)
    {
        _currentFriendshipInviteCmd = cmd;
        var menu = friendRequestMenu;
        if (menu == null) return;
        setText(menu, "Text", Texts.inst.get("You have a friend request from [username]. Do you accept it?",
            new Dictionary<string, string> { ["username"] = cmd.fromPlayerNickname ?? "" }));
        var avatar = menu.Transform.Find("Avatar")?.GameObject.GetComponent<LoadImage>();
        if (avatar != null)
        {
            // Reset first, or a sender without an avatar would appear with the previous sender's
            // picture.
            avatar.Sprite = TableArt.defaultAvatar;
            if (!string.IsNullOrEmpty(cmd.fromPlayerAvatar)) avatar.load(avatarAddress(cmd.fromPlayerAvatar));
        }
        menu.SetActive(true);
    }

    /// <summary>
    /// Sends the answer, yes or no, then hides the popup and empties the slot, so a second tap
    /// sends nothing. Without a connection it returns before any of this: the popup stays open and
    /// the invite can still be answered later.
    /// </summary>
    public void onAcceptFriendRequest(bool accept)
    {
        var c = model.connection;
        var request = _currentFriendshipInviteCmd;
        if (c == null || request == null) return;
        c.Send("reply_friendship", new ReplyFriendship(request.fromPlayerID, accept), 0);
        PlayerOptionsMono.acceptFriendRequest(accept, request.fromPlayerID);
        friendRequestMenu?.SetActive(false);
        _currentFriendshipInviteCmd = null;
        if (accept) scene.StartRoutine(RefreshFriendsAfter(2));
    }

    /// <summary>
    /// The player and the current scene are checked in reloadFriends after the wait, so they are
    /// the ones valid then, not those at the time of the answer.
    /// </summary>
    public IEnumerator RefreshFriendsAfter(int secs)
    {
        yield return new WaitForSeconds(secs);
        reloadFriends();
    }

    /// <summary>
    /// The opposite direction: another player accepted a request, so the status line names him and
    /// the list is reloaded at once.
    /// </summary>
    public void onFriendAccepted(FriendshipAnswerCmd cmd)
    {
        scene.SetStatus(Texts.inst.get("[username] accepted your friend request",
            new Dictionary<string, string> { ["username"] = cmd.fromPlayerNickname ?? "" }));
        reloadFriends();
    }

    private void reloadFriends()
    {
        // Without the player's own info or a current scene the reload is skipped silently.
        if (model.selfPlayerInfo != null && model.currentMonoScene is { } s) PlayerOptionsMono.loadFriends(s, model.selfPlayerInfo.id);
    }
}
