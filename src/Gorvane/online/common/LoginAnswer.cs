using System.Text.Json;
using System.Text.Json.Nodes;
using Gorvane.client;
using Gorvane.foundation;

namespace Gorvane.online;

/// <summary>The two answer forms of the sign-in routes and what they fill in the own profile.</summary>
public static class LoginAnswer
{
    /// <summary>
    /// Reads the JSON log-in answer into the profile and the coin count, key by key; a missing key
    /// reads as "". Throws <see cref="FormatException"/> when the text is not a JSON object.
    /// </summary>
    public static JsonObject fill(ModelLocator model, string answer)
    {
        var json = readObject(answer);
        var p = model.selfPlayerInfo;
        p.nickname = text(json, "nickname");
        p.password = text(json, "password");
        p.id = Utils.parseInt(text(json, "id"));
        p.firstName = text(json, "first_name");
        p.lastName = text(json, "last_name");
        p.avatar = text(json, "avatar_thumb");
        model.numCoins = Utils.parseInt(text(json, "coins"));
        p.age = Utils.parseInt(text(json, "age"));
        p.gender = text(json, "gender");
        p.eloPoints = Utils.parseInt(text(json, "elo_points"));
        var external = text(json, "external_id");
        p.externalID = external is "" or "0" ? "" : external;
        p.role = Utils.parseInt(text(json, "role"));
        p.vip = false;
        return json;
    }

    /// <summary>The answer as a JSON object; <see cref="FormatException"/> for anything else.</summary>
    public static JsonObject readObject(string answer)
    {
        try
        {
            return JsonNode.Parse(answer) as JsonObject ?? throw new FormatException("the answer is not a JSON object");
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
    }

    /// <summary>A value read as text: strings as they are, numbers and others as written, missing as "".</summary>
    public static string text(JsonObject json, string key)
    {
        var node = json[key];
        if (node == null) return "";
        return node is JsonValue v && v.TryGetValue<string>(out var s) ? s : node.ToJsonString();
    }

    /// <summary>
    /// The comma-separated answer of the platform routes: "9", nickname, id, external id, coins, ELO
    /// and (optional unless <paramref name="passwordRequired"/>) the password. False, and nothing
    /// stored, when it has too few fields or the first is not 9.
    /// </summary>
    public static bool fillPlatform(ModelLocator model, string answer, bool passwordRequired)
    {
        var f = (answer ?? "").Split(',');
        if (f.Length < (passwordRequired ? 7 : 6) || Utils.parseInt(f[0]) != 9) return false;
        var p = model.selfPlayerInfo;
        p.nickname = f[1];
        p.id = Utils.parseInt(f[2]);
        var external = Utils.parseInt(f[3]);
        p.externalID = external == 0 ? "" : external.ToString(System.Globalization.CultureInfo.InvariantCulture);
        model.numCoins = Utils.parseInt(f[4]);
        p.eloPoints = Utils.parseInt(f[5]);
        p.password = f.Length >= 7 ? f[6] : "";
        p.vip = false;
        return true;
    }
}
