using System.Globalization;
using System.Text.Json.Nodes;
using Gorvane.foundation;
using Gorvane.screen;

namespace Gorvane.online;

/// <summary>The web friends list as the friends screen reads it: its address, its answer and the avatar addresses.</summary>
public static class FriendsWeb
{
    /// <summary>What one friends-list answer gives: every row of the friends page, the friends of the players page, and whether anyone asks to be a friend.</summary>
    public sealed record FriendsList(List<FriendPlayerItemData> all, List<GameFriend> players, bool pendingRequest);

    public static string listUrl(int myID)
        => Config.WEB_URL + Config.GET_FRIENDS_URL + "/getall/1/id/" + myID.ToString(CultureInfo.InvariantCulture);

    /// <summary>"" for none; a whole web address as it is; any other path under the web service.</summary>
    public static string avatarAddress(string? a)
    {
        return LoadImage.serviceAddress(a);
    }

    /// <summary>
    /// Reads a friends-list answer; null when it is not a list (an error word is shown as its text key,
    /// an unreadable answer is told and traced). Entries without a nickname or a positive id are dropped;
    /// blocked players and requests are listed on the friends page only.
    /// </summary>
    public static FriendsList? read(string answer)
    {
        if (PlayerOptionsMono.readList(answer) is not { } list) return null;
        var all = new List<FriendPlayerItemData>();
        var players = new List<GameFriend>();
        var pending = false;
        foreach (var e in list)
        {
            var nick = PlayerOptionsMono.text(e, "nickname");
            var id = PlayerOptionsMono.number(e, "id");
            var blocked = flag(e, "isBlckd");
            var request = flag(e, "isFrReq");
            var avatar = PlayerOptionsMono.avatarThumb(e, id, answer);
            pending |= request;
            if (nick == "" || id <= 0) continue;
            all.Add(new FriendPlayerItemData(id, nick, avatar, request, blocked));
            if (!blocked && !request) players.Add(new GameFriend(id, nick, avatar, GameFriend.OFFLINE, false));
        }
        return new FriendsList(all, players, pending);
    }

    /// <summary>A JSON true, or the texts "true" and "1" and the number 1 that some answers carry.</summary>
    private static bool flag(JsonNode? e, string key)
    {
        if (e is not JsonObject o || o[key] is not JsonValue v) return false;
        if (v.TryGetValue<bool>(out var b)) return b;
        if (v.TryGetValue<string>(out var s)) return s is "true" or "1";
        return PlayerOptionsMono.numberOf(v) == 1;
    }
}
