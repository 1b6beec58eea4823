using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.screen;

namespace Gorvane.online;

/// <summary>
/// A friends-page row: approves or rejects a friend request, removes a friend or unblocks a player
/// through the web service. The request belongs to the row: rebuilding the page drops it unanswered.
/// A success reloads the friends screen's lists.
/// </summary>
public class FriendPlayerItemMono : Behaviour
{
    public FriendPlayerItemData? friendPlayerItemData;
    /// <summary>The action under way; "" when idle.</summary>
    public string requestingAction = "";
    /// <summary>The request under way or last sent (tests wait on it).</summary>
    internal WWWClient? request;

    private static ModelLocator model => ModelLocator.getInstance();

    public void Init(FriendPlayerItemData data)
        => friendPlayerItemData = new FriendPlayerItemData(data.id, data.name, data.avatarURL, data.isFriendRequest, data.isBlocked);

    private void traceClick(string button)
        => Utils.trace(button + (friendPlayerItemData?.id ?? 0) + " | " + GameObject.Name);

    public void onAcceptClick()
    {
        traceClick("onAcceptClick");
        doAction("approve");
    }

    public void onRejectClick()
    {
        traceClick("onRejectClick");
        PlayerOptionsMono.confirm(() => doAction("disapprove"));
    }

    public void onDeleteClick()
    {
        traceClick("onDeleteClick");
        PlayerOptionsMono.confirm(() => doAction("remove"));
    }

    public void onUnlockClick()
    {
        traceClick("onUnlock");
        doAction("unblock");
    }

    /// <summary>Sends the friends action for the row's player; the answer comes back to this row only.</summary>
    public void doAction(string action)
    {
        if (friendPlayerItemData == null || IsDestroyed) return;
        requestingAction = action;
        var url = PlayerOptionsMono.actionUrl(friendPlayerItemData.id, model.selfPlayerInfo.id, action);
        request = OnlineWeb.get(this, url, OnlineWeb.TIMEOUT, answer => onRequestComplete(action, answer), onRequestFailed, onRequestFailed);
    }

    /// <summary>The answer to <paramref name="action"/>; a refusal leaves <see cref="requestingAction"/> set.</summary>
    public void onRequestComplete(string action, string answer)
    {
        if (PlayerOptionsMono.refusal(answer) is { } refused)
        {
            DulmaBehaviour.presenter.ShowPopup(refused);
            return;
        }
        if (answer is not ("ok" or "ok_hmm")) return;
        if (action is "remove" or "unblock") DulmaBehaviour.presenter.ShowPopup(Texts.inst.get(PlayerOptionsMono.ActionDone[action]));
        requestingAction = "";
        FriendsGameScene.REFRESH_FRIENDS = true;
    }

    public void onRequestFailed(string error)
    {
        requestingAction = "";
        DulmaBehaviour.presenter.ShowPopup(PlayerOptionsMono.supportFailure + " " + error);
    }

    /// <summary>The time-out.</summary>
    public void onRequestFailed()
    {
        requestingAction = "";
        DulmaBehaviour.presenter.ShowPopup(PlayerOptionsMono.supportFailure + " Timeout");
    }
}
