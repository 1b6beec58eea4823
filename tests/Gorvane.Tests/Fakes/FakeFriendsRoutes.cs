using System.Text.Json.Nodes;

namespace Gorvane.Tests.Fakes;

/// <summary>
/// The web service's friends routes on the loopback fake: the friends list of the signed-in player and
/// the friends actions. Each answer is a script a test sets; the defaults list nobody and accept every action.
/// </summary>
internal sealed class FakeFriendsRoutes
{
    public const string LIST = "/Friends/friendsongame/getall/1/id/";
    public const string MANAGE = "/Friends/managefriends";

    /// <summary>The friends-list answer.</summary>
    public volatile string list = "[]";
    /// <summary>The answer to every friends action.</summary>
    public volatile string action = "ok";

    public FakeFriendsRoutes(FakeWebService web)
    {
        web.Route(LIST, _ => new FakeWebAnswer(200, list));
        web.Route(MANAGE, _ => new FakeWebAnswer(200, action));
    }

    /// <summary>A friends-list element.</summary>
    public static JsonObject friend(long id, string nickname, bool blocked = false, bool request = false, string avatar = "")
        => new() { ["nickname"] = nickname, ["id"] = id, ["isBlckd"] = blocked, ["isFrReq"] = request, ["avatar_thumb"] = avatar };

    public void answerList(params JsonObject[] friends) => list = new JsonArray(friends.Select(f => (JsonNode?)f).ToArray()).ToJsonString();
}
