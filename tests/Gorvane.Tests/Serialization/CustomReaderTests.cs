/*
 * Pins two ways a message object is built: reading a command body key by key into its class, and
 * copying a server message under a command name. The first class sends JSON text through
 * JsonTree.Parse into WrapSerializer.DeserializeCommand, or straight into
 * Commands.DeserializeCustom, and checks the resulting members. The second calls
 * Utils.CloneServerMessage and compares source and copy by their serialized text and by reference.
 * Both classes share the static trace text in Utils, which some tests search for an expected line.
 */
using Gorvane.foundation;
using Gorvane.protocol;

namespace Gorvane.Tests.Serialization;

public class CustomReaderTests
{
    /// <summary>
    /// xunit builds a new instance for each test case, so this runs before each one; without it a
    /// trace line left by an earlier test could satisfy a later Contains check.
    /// </summary>
    public CustomReaderTests() => Utils.resetTraceForTest();

    /// <summary>
    /// Mixes the forms a reader has to accept: numbers as text, booleans as text in several letter
    /// cases, and an empty text for a boolean. The land record also carries the full keys type and
    /// colorID with wrong values, which must lose to the short t and c.
    /// </summary>
    private const string Compressed =
        "{\"errorCode\":5,\"timeout\":\"250\",\"compressed\":\"TRUE\",\"players\":[{\"playerID\":\"9\",\"properties\":[" +
        "{\"t\":\"land\",\"i\":\"land1\",\"n\":\"brown1\",\"m\":30,\"iM\":\"false\",\"o\":9,\"c\":\"brown\",\"hC\":50,\"htC\":250,\"nH\":3,\"hH\":\"True\",\"r\":[2,10,\"30\"]," +
        "\"type\":\"station\",\"colorID\":\"wrong\"}," +
        "{\"t\":\"company\",\"i\":\"land12\",\"n\":\"water\",\"m\":75,\"iM\":true,\"o\":9,\"iL\":\"water\",\"c\":\"x\",\"r\":[1]}]}]," +
        "\"bankProperties\":[{\"t\":\"station\",\"i\":\"land5\",\"n\":\"train1\",\"m\":100,\"iM\":\"\",\"o\":0,\"c\":\"x\",\"r\":[1],\"iL\":\"lamp\"}]}";

    /// <summary>
    /// IsType demands the exact class, so a reader that fell back to a plain Message fails here
    /// before any member is looked at.
    /// </summary>
    private static UpdatePropertiesCmd Read(string body)
        => Assert.IsType<UpdatePropertiesCmd>(WrapSerializer.DeserializeCommand("update_properties", true, typeof(UpdatePropertiesCmd), JsonTree.Parse(body)));

    [Fact]
    public void CompressedKeysAreReadByType()
    {
        var cmd = Read(Compressed);
        // The body holds errorCode 5, yet 0 is expected: for this command the code is not taken
        // from the body, while timeout is.
        Assert.Equal(0, cmd.errorCode);
        Assert.Equal(250, cmd.timeout);
        Assert.True(cmd.compressed);

        var player = Assert.Single(cmd.players!);
        Assert.Equal(9, player.playerID);
        var land = player.properties![0];
        // The short keys checked here are t, i, n, m, iM and o, in that order; the text "false"
        // must read as false, not as a non-empty text.
        Assert.Equal(("land", "land1", "brown1", 30, false, 9), (land.type, land.id, land.name, land.mortage, land.isMortaged, land.ownerID));
        Assert.Equal(("brown", 50, 250, 3, true), (land.colorID, land.houseCost, land.hotelCost, land.numHouses, land.hasHotel));
        // The last rent is the text "30", so list items are converted one by one like single
        // values.
        Assert.Equal(new[] { 2, 10, 30 }, land.rents);
        Assert.Null(land.companyType);

        var company = player.properties[1];
        Assert.Equal("water", company.companyType);
        Assert.True(company.isMortaged);
        // The record does hold c and r, but a company takes neither; it takes iL as its
        // companyType instead.
        Assert.Null(company.colorID);
        Assert.Null(company.rents);

        var station = Assert.Single(cmd.bankProperties!);
        Assert.Equal(("station", "train1", 100, false, 0), (station.type, station.name, station.mortage, station.isMortaged, station.ownerID));
        Assert.Null(station.colorID);
        Assert.Null(station.rents);
        // The station record has c, r and iL as well, and all three are left out because of its
        // type.
        Assert.Null(station.companyType);
        Assert.False(station.isLamp);
    }

    [Fact]
    public void WithoutCompressedTheFullKeysAreReadEvenIfShortOnesArePresent()
    {
        var cmd = Read("{\"players\":[{\"playerID\":3,\"properties\":[{\"t\":\"land\",\"i\":\"x\",\"type\":\"land\",\"id\":\"land3\",\"name\":\"brown2\",\"colorID\":\"brown\",\"c\":\"no\",\"rents\":[4],\"hasHotel\":\"yes\",\"numHouses\":\"1.5\"}]}]}");
        Assert.False(cmd.compressed);
        var p = cmd.players![0].properties![0];
        Assert.Equal(("land3", "brown2", "brown"), (p.id, p.name, p.colorID));
        Assert.Equal(new[] { 4 }, p.rents);
        Assert.True(p.hasHotel);        // any other non-empty text reads true
        Assert.Equal(0, p.numHouses);   // not an integer reads 0
        // An absent list comes back empty rather than null, so callers can loop over it.
        Assert.Empty(cmd.bankProperties!);
    }

    /// <summary>
    /// The rows cover absent keys, keys of the wrong kind, and list items that are not objects (3
    /// and "s"); none of them may throw.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"players\":\"x\",\"bankProperties\":7,\"compressed\":[]}")]
    [InlineData("{\"players\":[{\"properties\":[{\"t\":5,\"r\":\"z\"}]},3,\"s\"]}")]
    public void MissingOrMistypedKeysReadDefaults(string body)
    {
        var cmd = Read(body);
        Assert.NotNull(cmd.players);
        Assert.NotNull(cmd.bankProperties);
        Assert.False(cmd.compressed);
    }

    [Fact]
    public void FriendGameInvitationKeepsCustomDataRaw()
    {
        var body = JsonTree.Parse("{\"creatorID\":\"12\",\"creatorNickname\":\"Kai\",\"timeout\":3,\"errorCode\":\"2\",\"customData\":{\"startMoney\":1500,\"flags\":[true,null]}}");
        var cmd = Assert.IsType<FRGameResponseCmd>(WrapSerializer.DeserializeCommand("accept_new_fr_game", false, typeof(FRGameResponseCmd), body));
        Assert.Equal((12, "Kai", 3, 2), (cmd.creatorID, cmd.creatorNickname, cmd.timeout, cmd.errorCode));
        // The free-form part stays a tree node, and ToJson writes it back with its null and
        // nesting unchanged.
        Assert.Equal("{\"startMoney\":1500,\"flags\":[true,null]}", Assert.IsType<JNode>(cmd.customData).ToJson());
    }

    [Theory]
    [InlineData("fr_game_aborted", "{\"abandonerID\":0,\"abandonerNickname\":null}", "0", "")]
    [InlineData("fr_game_aborted", "{}", "", "")]
    [InlineData("fb_game_aborted", "{\"abandonerID\":\"77\",\"abandonerNickname\":\"Lu\"}", "77", "Lu")]
    public void AbortedGameReadsTexts(string name, string body, string id, string nick)
    {
        var cmd = Assert.IsType<FBGameAbortedCmd>(WrapSerializer.DeserializeCommand(name, false, typeof(FBGameAbortedCmd), JsonTree.Parse(body)));
        // The ?? folds null into an empty text, so a row with "" accepts either from the reader.
        Assert.Equal((id, nick), (cmd.abandonerID ?? "", cmd.abandonerNickname ?? ""));
    }

    [Fact]
    public void UnknownCustomNameGivesPlainMessageAndTrace()
    {
        var msg = Commands.DeserializeCustom("player_rolled", JsonTree.Parse("{}"));
        // Comparing GetType demands Message itself; a derived command class would not pass.
        Assert.Equal(typeof(Message), msg.GetType());
        Assert.Contains("[ERROR]Unhandled custom parsing for player_rolled", Utils.traceTexts);
    }
}

public class CloneServerMessageTests
{
    public CloneServerMessageTests() => Utils.resetTraceForTest();

    [Fact]
    public void CopyIsSeparateAndEqual()
    {
        var source = new PlayersInfoCmd(new List<PlayerInfo>
        {
            new(9, "Ana", "", "male", false, "0", "windows", new Extras { pawn = "p1" }, 1),
            new(-1, "Robot", "", "male", false, "0", "windows", new Extras(), 1) { language = "EN" },
        }, "DeepBoard") { timeout = 20 };
        // The name passed in, not the class of the source, selects the class of the copy.
        var copy = Assert.IsType<PlayersInfoCmd>(Utils.CloneServerMessage(source, "players_info"));
        Assert.NotSame(source, copy);
        Assert.Equal(WrapSerializer.Serialize(source), WrapSerializer.Serialize(copy));
        Assert.NotSame(source.playersInfo, copy.playersInfo);
        Assert.NotSame(source.playersInfo![0], copy.playersInfo![0]);
        // Reference checks at the list, the seat and its extras show that the copy is deep, not
        // just a new outer object.
        Assert.NotSame(source.playersInfo[0].extras, copy.playersInfo[0].extras);

        copy.playersInfo[0].nickname = "changed";
        copy.playersInfo[0].extras!.pawn = "changed";
        // Clear comes after the edits to seat 0, since that index would throw on an emptied list.
        copy.playersInfo.Clear();
        Assert.Equal("Ana", source.playersInfo[0].nickname);
        Assert.Equal("p1", source.playersInfo[0].extras!.pawn);
        Assert.Equal(2, source.playersInfo.Count);
    }

    [Fact]
    public void CopyIsOfTheTablesClass()
    {
        var copy = Utils.CloneServerMessage(new Message { errorCode = 4 }, "roll_dices_response");
        Assert.Equal(4, Assert.IsType<RollDicesResponseCmd>(copy).errorCode);
        // Under this name the rolled command shrinks to a plain Message: the dice values are
        // dropped and only base members such as timeout 7 survive.
        var reduced = Utils.CloneServerMessage(new PlayerRolledCmd(9, 1, 2, 0, 3, false, false) { timeout = 7 }, "choose_dice_response");
        Assert.Equal(typeof(Message), reduced!.GetType());
        Assert.Equal(7, reduced.timeout);
    }

    [Fact]
    public void NullAndUnknownNames()
    {
        Assert.Null(Utils.CloneServerMessage(null, "players_info"));
        var m = new Message();
        // An unknown name hands back the same instance, not a copy, so the caller then shares it
        // with the source.
        Assert.Same(m, Utils.CloneServerMessage(m, "custom_map"));
        Assert.Contains("[ERROR] CMD NOT FOUND #2: custom_map", Utils.traceTexts);
    }

    [Fact]
    public void PropertiesCopyMatchesItsOwnClone()
    {
        var land = new PropertyCmd("land6", "land", "lightblue", new List<int> { 6, 30 }, 50, 50, 250, 2, false, false, 9, null);
        var cmd = new UpdatePropertiesCmd(new List<PlayerPropertiesCmd> { new(9, new List<PropertyCmd> { land }) }, new List<PropertyCmd>(), false);
        var viaJson = Assert.IsType<UpdatePropertiesCmd>(Utils.CloneServerMessage(cmd, "update_properties"));
        // Two separate ways of copying, clone() and the trip through JSON, must agree on every
        // serialized value.
        Assert.Equal(WrapSerializer.Serialize(cmd.clone()), WrapSerializer.Serialize(viaJson));
        Assert.NotSame(land.rents, viaJson.players![0].properties![0].rents);
    }
}
