/*
 * Starts an online game between two clients of one local room server and follows both until the
 * game begins. The first player acts through the scenes of LobbyRig, while the second is a bare
 * socket client whose handlers put packets in a queue that next reads. The room id from the first
 * player's waiting scene ties the two together. The steps depend on each other: the room must be
 * listed before it is joined, and the join sets off the game start.
 */
using System.Collections.Concurrent;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.online;
using Gorvane.Platform.Core;
using Gorvane.protocol;
using Gorvane.Tests.Client;

namespace Gorvane.Tests.Online;

/// <summary>A whole online game start: a player signs in and creates a room, a second player joins it, both are sent to the game.</summary>
public class OnlineGameFlowTests : IDisposable
{
    /// <summary>
    /// The rig begins with no nickname and id 0, so the name asserted later can only come from
    /// signing in.
    /// </summary>
    private readonly LobbyRig rig = new(nickname: "", id: 0);

    /// <summary>
    /// The board scene must be registered before the game starts, or the move to it would have no
    /// scene to load.
    /// </summary>
    public OnlineGameFlowTests() => Gorvane.board.GorvaneSceneLayout.Register();

    public void Dispose() => rig.Dispose();

    /// <summary>The second player: a socket client of its own that speaks the protocol, as another program would.</summary>
    private sealed class SecondPlayer : IDisposable
    {
        public readonly GameSocketClient socket;
        public readonly BlockingCollection<Packet> received = new();

        public SecondPlayer(int port)
        {
            socket = new GameSocketClient("127.0.0.1", port, new VirtualScheduler()) { ConnectTimeout = Gorvane.Tests.Client.Waits.Long };
            // Handlers are registered before connecting so that no early packet is missed. Only
            // these three names reach the queue.
            foreach (var name in new[] { "tables", "join table response", "game starting" }) socket.RegisterPacketHandler(name, received.Add);
            Assert.True(socket.Connect());
            socket.Send("new player", new NewPlayer("", "Rook", 77, "", 1000, "", "", "665", 0, "windows", "EN", false, 0), 0);
        }

        /// <summary>
        /// Takes packets in order of arrival and drops those that do not match, so calls must
        /// follow the order in which the server sends. The time limit covers the whole call, not
        /// each packet; when it runs out, the exception names the packet that was missing.
        /// </summary>
        public T next<T>(string name, Func<T, bool>? match = null) where T : Message
        {
            var end = DateTime.UtcNow + Waits.Long;
            while (received.TryTake(out var p, end - DateTime.UtcNow))
                if (p.name == name && p.message is T m && (match == null || match(m))) return m;
            throw new TimeoutException("no " + name);
        }

        public void Dispose() => socket.Disconnect(false, false);
    }

    [Fact]
    public void Sign_in_create_a_room_a_second_player_joins_and_both_are_sent_to_the_board()
    {
        var waiting = rig.signInAndCreateRoom("ana_lis", "Hunter two!", 2);
        Assert.Equal("ana_lis", OnlineRig.text("Player1Text"));
        var roomID = waiting.roomID;

        using var rook = new SecondPlayer(rig.rooms.Port);
        rook.socket.Send("get tables", 0);
        // A list sent before the room appeared in it, or one whose tables are null, is passed over
        // until one contains the room.
        var listed = rook.next<TablesCmd>("tables", t => t.tables?.Any(x => x.id == roomID) == true);
        Assert.Equal("ana_lis", listed.tables!.Single(x => x.id == roomID).creatorUsername);
        rook.socket.Send("join table", new JoinTable(roomID, "join", ""), 0);
        Assert.Equal("waiting", rook.next<JoinTableResponseCmd>("join table response").joined);
        Assert.Equal(roomID, rook.next<GameStartingCmd>("game starting").roomID);

        Assert.True(rig.reach(ModelLocator.BOARD_SCENE));
        Assert.NotNull(rig.script<Gorvane.board.GorvaneScene>());
        Assert.Equal(roomID.ToString(), Scenes.getParam("roomID"));
        Assert.Equal(roomID, rig.model.roomID);
        Assert.True(rig.model.connection!.isConnected);
        // One socket in total shows that the connection made at sign-in is kept when the board
        // opens, not replaced by a new one.
        Assert.Equal(1, rig.socketsMade);
    }
}
