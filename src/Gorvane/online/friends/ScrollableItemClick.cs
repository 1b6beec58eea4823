using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.online;

/// <summary>
/// A players-page row of the friends screen: a tap ticks an online friend for the next game, or picks
/// (or drops) a playing friend's room for watching, one room at a time. A release that ends a scroll
/// of the list is not a tap.
/// </summary>
public class ScrollableItemClick : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const string CHECKMARK = "CheckmarkImage";
    public const string WATCH_MARK = "WatchImage";
    /// <summary>Vertical movement, in screen pixels, above which a release is the end of a scroll.</summary>
    public const float SCROLL_PIXELS = 2f;

    public GameFriend? gameFriend;
    public InvitableFriend? invitableFriend;

    /// <summary>
    /// The pointer moved more than <see cref="SCROLL_PIXELS"/> vertically since its last event, or since the
    /// press: a slow drag moves little per frame, and must not tick the row it ends on either.
    /// </summary>
    public static bool isScroll(PointerEventData e)
        => MathF.Abs(e.Delta.Y) > SCROLL_PIXELS || MathF.Abs(e.Position.Y - e.PressPosition.Y) > SCROLL_PIXELS;

    /// <summary>Shows or hides the row's child <paramref name="name"/> in turn; its new state, or null when the row has none.</summary>
    public static bool? toggle(Transform row, string name)
    {
        var mark = row.Find(name)?.GameObject;
        if (mark == null) return null;
        mark.SetActive(!mark.ActiveSelf);
        return mark.ActiveSelf;
    }

    public void OnPointerDown(PointerEventData e)
    {
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (isScroll(e)) return;
        tap();
    }

    /// <summary>The tap itself, after the scroll test.</summary>
    public void tap()
    {
        var friend = gameFriend;
        if (friend == null) return;
        if (friend.online == GameFriend.ONLINE)
        {
            if (toggle(Transform, CHECKMARK) is not { } ticked) return;
            friend.selected = ticked;
            if (invitableFriend != null) invitableFriend.selected = ticked;
        }
        else if (friend.online == GameFriend.PLAYING && Transform.Find(WATCH_MARK) != null) pickWatch(friend);
    }

    private void pickWatch(GameFriend friend)
    {
        foreach (var sibling in Transform.Parent?.Children ?? Enumerable.Empty<Transform>())
        {
            if (sibling == Transform) continue;
            var other = sibling.GameObject.GetComponent<ScrollableItemClick>()?.gameFriend;
            var mark = sibling.Find(WATCH_MARK);
            if (other == null || mark == null || other.id == friend.id) continue;
            mark.GameObject.SetActive(false);
            other.watchSelected = false;
        }
        var picked = toggle(Transform, WATCH_MARK) == true;
        friend.watchSelected = picked;
        FriendsGameScene.pickWatch(picked ? friend.roomID : 0, picked ? friend.roomGameTypeID : null);
    }
}

/// <summary>A row of the desktop store's friend list: only friends who are online can be ticked.</summary>
public class SteamScrollableItemClick : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public GameFriend? gameFriend;
    public SteamInvitableFriend? invitableFriend;

    public void OnPointerDown(PointerEventData e)
    {
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (ScrollableItemClick.isScroll(e)) return;
        if (gameFriend != null && gameFriend.online != GameFriend.ONLINE) return;
        if (ScrollableItemClick.toggle(Transform, ScrollableItemClick.CHECKMARK) is not { } ticked) return;
        if (gameFriend != null) gameFriend.selected = ticked;
        if (invitableFriend != null) invitableFriend.selected = ticked;
    }
}

/// <summary>A row of the console's friend list, chosen with the controller.</summary>
public class XBoxScrollableItemClick : Behaviour
{
    private bool selectedValue;

    public XBoxFriend? gameFriend;
    public XBoxInvitableFriend? invitableFriend;

    /// <summary>The controller's focus on the row; shows its "SelectedImage".</summary>
    public bool selected
    {
        get => selectedValue;
        set
        {
            selectedValue = value;
            Transform.Find("SelectedImage")?.GameObject.SetActive(value);
        }
    }

    public void OnPress()
    {
        if (gameFriend != null && gameFriend.online != GameFriend.ONLINE) return;
        if (ScrollableItemClick.toggle(Transform, ScrollableItemClick.CHECKMARK) is not { } ticked) return;
        if (gameFriend != null) gameFriend.selected = ticked;
        if (invitableFriend != null) invitableFriend.selected = ticked;
    }
}
