/*
 * Builds JSON text by hand from fixed loops and index arithmetic, so repeated calls give the same
 * characters. PlayersInfo, UpdateProperties and Start each hand a body object to Game, which adds
 * a room number and wraps it in two nested envelopes, while Tables writes its single envelope
 * itself. Land writes one ordinary property entry into the builder that UpdateProperties owns. No
 * state is kept between calls.
 */
using System.Globalization;
using System.Text;

namespace Gorvane.Tests.Serialization;

/// <summary>Frames shaped like what the game server sends: a seat list, a compressed property table, a game start and a room list.</summary>
public static class SampleFrames
{
    /// <summary>
    /// Cuts the body's last character, its closing brace, to append targetRoomID as one more
    /// member, then closes it again. The body must therefore end exactly in "}", with no trailing
    /// space, and hold at least one member, or the added comma breaks the JSON. Here to_room_id
    /// lands in the middle object, beside the inner message.
    /// </summary>
    private static string Game(string name, string body) =>
        "{\"name\":\"game\",\"message\":{\"name\":\"" + name + "\",\"message\":" + body[..^1] + ",\"targetRoomID\":345},\"to_room_id\":0}}";

    public static string PlayersInfo()
    {
        // Ids run from 1000 to 1003 and vip alternates, starting with true. The accented nickname
        // puts non-ASCII characters in the frame.
        var seats = string.Join(",", Enumerable.Range(0, 4).Select(i =>
            "{\"id\":" + (1000 + i) + ",\"nickname\":\"Player " + i + " ünï\",\"externalID\":\"" + (9000 + i) + "\",\"gender\":\"female\",\"vip\":" +
            (i % 2 == 0 ? "true" : "false") + ",\"client\":\"android\",\"avatar\":\"a" + i + ".png\",\"extras\":{\"pawn\":\"pawn" + i +
            "\",\"dice\":\"dice2\",\"PS4_OnlineID\":\"\",\"house\":\"hdefault\"},\"rank\":" + (i + 3) + ",\"language\":\"EN\"}"));
        return Game("players_info", "{\"errorCode\":0,\"timeout\":0,\"playersInfo\":[" + seats + "],\"gameType\":\"regular\"}");
    }

    public static string UpdateProperties()
    {
        var sb = new StringBuilder("{\"timeout\":0,\"compressed\":true,\"players\":[");
        for (var p = 0; p < 4; p++)
        {
            if (p > 0) sb.Append(',');
            sb.Append("{\"playerID\":").Append(1000 + p).Append(",\"properties\":[");
            for (var i = 0; i < 5; i++)
            {
                if (i > 0) sb.Append(',');
                // Numbers run on across players: player 2, entry 3 gives 2 * 5 + 3 = 13, owned by
                // 1002.
                Land(sb, p * 5 + i, 1000 + p);
            }
            sb.Append("]}");
        }
        sb.Append("],\"bankProperties\":[");
        for (var i = 0; i < 8; i++)
        {
            if (i > 0) sb.Append(',');
            // The remainder picks the shape: 0 and 4 become stations (land5 train1, land9 train2),
            // 1 and 5 companies (land13, land17), and the rest ordinary lands 22, 23, 26 and 27
            // with owner 0.
            if (i % 4 == 0) sb.Append("{\"t\":\"station\",\"i\":\"land").Append(5 + i).Append("\",\"n\":\"train").Append(i / 4 + 1).Append("\",\"m\":100,\"iM\":false,\"o\":0}");
            else if (i % 4 == 1) sb.Append("{\"t\":\"company\",\"i\":\"land").Append(12 + i).Append("\",\"n\":\"water\",\"m\":75,\"iM\":false,\"o\":0,\"iL\":\"water\"}");
            else Land(sb, 20 + i, 0);
        }
        sb.Append("]}");
        return Game("update_properties", sb.ToString());
    }

    private static void Land(StringBuilder sb, int n, int owner)
    {
        // Doubled braces stand for literal ones. For n = 7 this gives land7, green2, m 67, iM true
        // and nH 2.
        sb.Append(CultureInfo.InvariantCulture,
            $"{{\"t\":\"land\",\"i\":\"land{n}\",\"n\":\"green{n % 3 + 1}\",\"m\":{60 + n},\"iM\":{(n % 7 == 0 ? "true" : "false")},\"o\":{owner},\"c\":\"green\",\"hC\":150,\"htC\":750,\"nH\":{n % 5},\"hH\":false,\"r\":[26,130,390,900,1100,1275]}}");
    }

    public static string Start()
    {
        var pawns = string.Join(",", Enumerable.Range(0, 4).Select(i => "{\"playerID\":" + (1000 + i) + ",\"pawnIndex\":" + i + "}"));
        var colors = string.Join(",", Enumerable.Range(0, 4).Select(i => "{\"playerID\":" + (1000 + i) + ",\"color\":\"c" + i + "\"}"));
        return Game("start", "{\"errorCode\":0,\"timeout\":1500,\"timeToThink\":30,\"places\":[1003,1002,1001,1000],\"startMoney\":1500,\"pawns\":[" + pawns +
                             "],\"teams\":null,\"playerColors\":[" + colors + "],\"speedMoveAfter\":0,\"jailRent\":true,\"preboughtLands\":false,\"isFastGame\":false," +
                             "\"speedDice\":true,\"auctionMode\":true,\"strategyCards\":false,\"capitalWin\":0,\"rentalWin\":0,\"isTeams\":false}");
    }

    public static string Tables()
    {
        // Room 5 gets id 505, numPlayers 2 and gameStarted false. The dateCreated values exceed
        // the int range, so a reader needs 64 bits for them.
        var rooms = string.Join(",", Enumerable.Range(0, 20).Select(i =>
            "{\"numPlayers\":" + (i % 4 + 1) + ",\"maxPlayers\":4,\"creatorUsername\":\"host" + i + "\",\"credits\":0,\"dateCreated\":" + (1766800000000L + i) +
            ",\"gameStarted\":" + (i % 3 == 0 ? "true" : "false") + ",\"hasPassword\":false,\"id\":" + (500 + i) + ",\"isFastGame\":false,\"isTournament\":false," +
            "\"isTeam\":false,\"joined\":false,\"participantUsernames\":[\"host" + i + "\",\"guest\"],\"participantIds\":[" + (7000 + i) + ",8000],\"preboughtLands\":false," +
            "\"speedDice\":true,\"profitFreeParking\":true,\"rentInJail\":false,\"auctionMode\":true,\"strategyCards\":false,\"capitalWin\":0,\"rentalWin\":0," +
            "\"roomGameTypeID\":\"regular\",\"roomStatus\":\"waiting\",\"startMoney\":1500,\"vip\":false,\"thinkTime\":30,\"XboxLobbyID\":null}"));
        // Unlike in Game's frames, to_room_id sits on the outermost object.
        return "{\"name\":\"tables\",\"message\":{\"errorCode\":0,\"timeout\":0,\"tables\":[" + rooms + "]},\"to_room_id\":0}";
    }

    public static string[] All() => new[] { PlayersInfo(), UpdateProperties(), Start(), Tables() };
}
