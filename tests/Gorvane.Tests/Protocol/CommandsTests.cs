/*
 * Checks the two tables in Commands that map a name on the wire to the class that carries it. Some
 * tests try names that must be missing, one tries to write to the command table, and the last two
 * walk through the entries by reflection to see that a reader could create each class.
 */
using Gorvane.protocol;

namespace Gorvane.Tests.Protocol;

public class CommandsTests
{
    /// <summary>
    /// Keys are matched exactly, so a leading space or a different letter case makes another name,
    /// and the indexer throws for it instead of returning null.
    /// </summary>
    [Theory]
    [InlineData("custom_map")]
    [InlineData("strategy_cards")]
    [InlineData("join_bt_game")]
    [InlineData("bt_game_starting")]
    [InlineData("bt_game_ready")]
    [InlineData("change_nick")]
    [InlineData("Game")]
    [InlineData("player processed")]
    [InlineData("join_table_response")]
    [InlineData(" pong")]
    [InlineData("")]
    public void A_name_outside_the_command_table_is_not_found(string name)
    {
        Assert.False(Commands.OpCodeToPacketType.ContainsKey(name));
        Assert.Throws<KeyNotFoundException>(() => Commands.OpCodeToPacketType[name]);
    }

    [Theory]
    [InlineData("chat room msg")]
    [InlineData("change_nick")]
    [InlineData("get_log")]
    [InlineData("seat_in")]
    [InlineData("ready")]
    [InlineData("Build")]
    public void A_name_outside_the_request_table_is_not_found(string name) =>
        Assert.False(Commands.OpRequestCodeToPacketType.ContainsKey(name));

    [Fact]
    public void The_command_table_cannot_be_changed()
    {
        // The setter is reached through IDictionary, where a read-only table throws
        // NotSupportedException at run time.
        var table = Assert.IsAssignableFrom<IDictionary<string, Type>>(Commands.OpCodeToPacketType);
        Assert.True(table.IsReadOnly);
        Assert.Throws<NotSupportedException>(() => table["custom_map"] = typeof(Message));
    }

    [Fact]
    public void Every_command_class_is_a_message_a_reader_can_create()
    {
        foreach (var (name, cls) in Commands.OpCodeToPacketType)
        {
            // GAME is the one entry whose class is not a Message, which the last assertion
            // confirms.
            if (name == Commands.GAME) continue;
            Assert.True(typeof(Message).IsAssignableFrom(cls), name);
            Assert.NotNull(cls.GetConstructor(Type.EmptyTypes));
        }
        Assert.False(typeof(Message).IsAssignableFrom(Commands.OpCodeToPacketType[Commands.GAME]));
    }

    [Fact]
    public void Every_request_class_can_be_created_from_its_body()
    {
        foreach (var (name, cls) in Commands.OpRequestCodeToPacketType)
        {
            // These two names map to classes derived from Message, where the other requests use
            // OutPacketMessage.
            bool isLinkMessage = name is "join_bt_game" or "bt_game_starting";
            Assert.True((isLinkMessage ? typeof(Message) : typeof(OutPacketMessage)).IsAssignableFrom(cls), name);
            if (cls.GetConstructor(Type.EmptyTypes) != null) continue;
            // Without a constructor taking nothing, a reader fills the one public constructor by member names.
            var ctor = Assert.Single(cls.GetConstructors());
            // GetProperty and GetField match public members by exact case, so a parameter whose
            // name differs only in case from its member fails here.
            foreach (var p in ctor.GetParameters())
                Assert.True(cls.GetProperty(p.Name!) != null || cls.GetField(p.Name!) != null, $"{name}: {p.Name}");
        }
    }
}
