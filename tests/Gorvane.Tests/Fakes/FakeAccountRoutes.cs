namespace Gorvane.Tests.Fakes;

/// <summary>
/// The web service's account routes on the loopback fake: log-in, guest, lost password, registration,
/// the platform sign-ins and the statistics. Each answer is a script a test sets; the defaults are a
/// service that knows one registered account.
/// </summary>
internal sealed class FakeAccountRoutes
{
    public const string LOGIN = "/Auth/loginmobile";
    public const string GUEST = "/Auth/guestmobilelogin";
    public const string FORGOT = "/Auth/mobileforgot";
    public const string REGISTER = "/Auth/registermobile/aff/";
    public const string GOOGLE = "/Auth/registergoogle/gameID/gorvani";
    public const string APPLE = "/Auth/registerapple/gameID/gorvani";
    public const string HUAWEI = "/Auth/registerhuawei/gameID/gorvani";
    public const string PUBLISHER = "/Auth/registerorvanta/gameID/gorvani";
    public const string STATS = "/Users/user/mobile/true/nickname/";

    /// <summary>Registered accounts: user name → password.</summary>
    public readonly Dictionary<string, string> accounts = new(StringComparer.Ordinal);

    public FakeAccountRoutes(FakeWebService web)
    {
        web.Route(LOGIN, r =>
        {
            var v = r.PathValues(LOGIN);
            var user = v.GetValueOrDefault("username") ?? "";
            return accounts.TryGetValue(user, out var pass) && pass == v.GetValueOrDefault("password")
                ? new FakeWebAnswer(200, accountJson(user, pass))
                : new FakeWebAnswer(200, "1");
        });
        web.Route(GUEST, 200, """{"nickname":"Guest4411","id":"4411","role":"1","coins":"5","external_id":"0"}""");
        web.Route(FORGOT, 200, "9");
        web.Route(REGISTER, r =>
        {
            var v = r.PathValues(REGISTER + r.Path[REGISTER.Length..].Split('/')[0]);
            accounts[v.GetValueOrDefault("username") ?? ""] = v.GetValueOrDefault("password") ?? "";
            return new FakeWebAnswer(200, "9");
        });
        web.Route(STATS, 200, """{"stats":[],"history":[]}""");
        // The platform routes ask for a nickname first, then sign in with it.
        foreach (var route in new[] { GOOGLE, APPLE })
            web.Route(route, r => new FakeWebAnswer(200, r.Path.Contains("/nickname/") ? "9,Rook,51,0,120,1000" : "choose_nickname"));
        foreach (var route in new[] { HUAWEI, PUBLISHER })
            web.Route(route, r => new FakeWebAnswer(200, r.Path.Contains("/name/") ? "9,Rook,51,0,120,1000,pw" : "nickname_empty"));
    }

    public static string accountJson(string user, string pass) => new System.Text.Json.Nodes.JsonObject
    {
        ["nickname"] = user, ["password"] = pass, ["id"] = "51", ["first_name"] = "Ana", ["last_name"] = "Lis",
        ["avatar_thumb"] = "/img/a.png", ["coins"] = "120", ["age"] = "30", ["gender"] = "f", ["elo_points"] = "1100",
        ["external_id"] = "0", ["role"] = "2",
    }.ToJsonString();
}
