using System.Text.Json.Nodes;
using Gorvane.foundation;

namespace Gorvane.online;

/// <summary>One past game as the profile lists it.</summary>
public sealed record ProfileGameRow(string date, string duration, string opponents, bool finished, bool won);

/// <summary>The statistics answer read for this game: the first "stats" entry of the game and its "history".</summary>
public sealed record ProfileStats(int wins, int losses, int elo, int rank, IReadOnlyList<ProfileGameRow> games)
{
    /// <summary>What the profile shows without an entry of this game.</summary>
    public static readonly ProfileStats None = new(0, 0, 1000, 2, Array.Empty<ProfileGameRow>());

    /// <summary>The rank picture's number, 1 to 6.</summary>
    public int rankPicture => Math.Clamp(rank, 1, 6);

    /// <summary>Reads the answer; throws <see cref="FormatException"/> when it is not a JSON object.</summary>
    public static ProfileStats parse(string answer)
    {
        var json = LoginAnswer.readObject(answer);
        var game = Config.GAME_ID;
        var mine = objects(json, "stats").FirstOrDefault(s => LoginAnswer.text(s, "game_id") == game);
        var rows = objects(json, "history").Where(h => LoginAnswer.text(h, "game_id") == game).Select(row).ToList();
        if (mine == null) return None with { games = rows };
        var won = Utils.parseInt(LoginAnswer.text(mine, "num_games_won"));
        var played = Utils.parseInt(LoginAnswer.text(mine, "num_games"));
        return new ProfileStats(won, played - won, Utils.parseInt(LoginAnswer.text(mine, "elo_points")),
            Utils.parseInt(LoginAnswer.text(mine, "rank")), rows);
    }

    private static IEnumerable<JsonObject> objects(JsonObject json, string key)
        => json[key] is JsonArray a ? a.OfType<JsonObject>() : Enumerable.Empty<JsonObject>();

    private static ProfileGameRow row(JsonObject h)
    {
        var minutes = LoginAnswer.text(h, "duration");
        var broken = LoginAnswer.text(h, "is_broken_game") == "1";
        return new ProfileGameRow(
            LoginAnswer.text(h, "date_end"),
            minutes == "0" ? Texts.inst.get("Under 1min") : minutes + Texts.inst.get("min"),
            LoginAnswer.text(h, "participants").Replace(",", "\n", StringComparison.Ordinal),
            broken,
            broken && LoginAnswer.text(h, "iWon") == "true");
    }

    /// <summary>
    /// The avatar's address: the web service's base unless it is a whole address, then "?" or "&amp;"
    /// and a fresh "r=" so a changed picture is not served from a cache. "" loads nothing.
    /// </summary>
    public static string avatarUrl(string? avatar, int random)
    {
        if (string.IsNullOrEmpty(avatar)) return "";
        return (avatar.Contains("http", StringComparison.Ordinal) ? "" : Config.WEB_URL) + avatar
               + (avatar.Contains('?') ? "&" : "?") + "r=" + random;
    }
}
