/*
 * Tests the Bluetooth link between one host and its guests over a simulated plugin and network.
 * LinkRig joins BluetoothManager instances in one process; a test makes them send, or injects raw
 * bytes at a transport, then runs frames, since queued messages leave and events are read in
 * update(). Results are read from the commands received, the device lists, the disconnect counts,
 * the popups and the trace. A message is JSON closed by a zero byte, and a long one travels as
 * base64 pieces. The tests cover joining, message transport, limits on what a guest may send, and
 * starting and closing the link.
 */
using System.Text;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.protocol;
using Gorvane.Tests.Client;

namespace Gorvane.Tests.Link;

public sealed class BluetoothManagerTests : IDisposable
{
    // The stored link id must not reach the player's own preferences.
    private readonly TempPreferences prefs = new();

    /// <summary>
    /// The presenter is static and outlives the test, so it is put back here before the temporary
    /// preferences are released.
    /// </summary>
    public void Dispose()
    {
        DulmaBehaviour.presenter = new TracePresenter();
        prefs.Dispose();
    }

    /// <summary>
    /// Builds the bytes of one message as they travel, closing zero included, so that a test can
    /// inject what a BluetoothManager would not send by itself.
    /// </summary>
    private static byte[] Frame(string cmdName, object? body)
        => Encoding.UTF8.GetBytes(WrapSerializer.Serialize(new OutPacketBluetooth(cmdName, body, 1)) + "\0");

    [Fact]
    public void HostStartsListeningAndGuestConnectsThroughThePlugin()
    {
        var rig = new LinkRig();
        Assert.Equal(new[] { "init " + LinkRig.UUID, "discoverable 120", "server 28000" }, rig.HostNode.Plugin.Calls);
        // The host opens more connections than there are seats: the extra ones hold peers that are
        // connected but have not joined yet.
        Assert.Equal(new[] { (28000, BluetoothManager.MAX_CONNECTIONS + BluetoothManager.MAX_WAITING_TO_JOIN) }, rig.HostNode.Transport.AddedHosts);

        var g = rig.AddGuest("guest-1");
        Assert.Equal(new[] { "init " + LinkRig.UUID, "device list", "connect host-phone 28000" }, g.Node.Plugin.Calls);
        Assert.Equal(new[] { (0, 3) }, g.Node.Transport.AddedHosts);
        // The guest's transport connects to this machine's own address; the plugin was asked just
        // before to reach host-phone on the same port.
        Assert.Equal(new[] { ("127.0.0.1", 28000) }, g.Node.Transport.Connects);
        Assert.Equal("server", g.Link.server!.name);
    }

    [Fact]
    public void HostListsGuestsInJoinOrderAfterItsOwnSeat()
    {
        var rig = new LinkRig();
        // The second guest has the lower id on purpose: 20001 before 10000 shows that the list
        // follows the order of joining and not the numbers.
        rig.AddJoinedGuest("guest-1", 20001, "Ann");
        rig.AddJoinedGuest("guest-2", 10000, "Bob");

        var all = rig.Host.getAllDevices(false);
        // With false the list starts with the host's own seat, id 9 on connection 0; with true
        // that seat is left out. Each join announces a new list, hence two lists.
        Assert.Equal(new[] { 9, 20001, 10000 }, all.Keys);
        Assert.Equal(("Ann", "pawn-Ann", "dice-Ann"), (all[20001].name, all[20001].pawnID, all[20001].diceID));
        Assert.Equal(0, all[9].connectionID);
        Assert.Equal(new[] { 20001, 10000 }, rig.Host.getAllDevices(true).Keys);
        Assert.Equal(2, rig.DeviceLists.Count);
        Assert.Equal(new[] { 20001, 10000 }, rig.DeviceLists[^1].Keys);
    }

    /// <summary>
    /// Accepted ids run from 10000 to 99999, so 9999 and 100000 lie just outside. The other rows
    /// ask for a seat already held, by a guest, the host or a robot, or come from a connection that
    /// has joined before.
    /// </summary>
    public static TheoryData<string, bool, int> RefusedJoins => new()
    {
        // (case, sent again by the guest that already joined, player id)
        { "second join on one connection", true, 30000 },
        { "the same connection with its own id", true, 20001 },
        { "another guest's id", false, 20001 },
        { "the host's seat", false, 9 },
        { "a robot's seat", false, -1 },
        { "no id", false, 0 },
        { "just below the range", false, 9999 },
        { "just above the range", false, 100000 },
    };

    [Theory]
    [MemberData(nameof(RefusedJoins))]
    public void JoinsThatWouldTakeAForeignSeatAreRefused(string what, bool again, int id)
    {
        var rig = new LinkRig();
        var first = rig.AddJoinedGuest("guest-1", 20001, "Ann");
        // With again set, the join comes from Ann's own connection; otherwise a fresh connection
        // tries, so that the id is the one reason to refuse it.
        var sender = again ? first : rig.AddGuest("guest-2");
        var listsBefore = rig.DeviceLists.Count;

        sender.Link.sendToServer(JoinBluetoothGame.name, new JoinBluetoothGame("Mallory", id, "", ""));
        rig.Frames(3);

        var devices = rig.Host.getAllDevices(true);
        // A refusal must leave no mark: the same single guest, still called Ann, and no new device
        // list announced.
        Assert.True(new[] { 20001 }.SequenceEqual(devices.Keys), what);
        Assert.Equal("Ann", devices[20001].name);
        Assert.Equal(listsBefore, rig.DeviceLists.Count);
        Assert.Contains("refused", LinkRig.Trace);
    }

    [Fact]
    public void RequestsOfAConnectionThatHasNotJoinedAreDropped()
    {
        var rig = new LinkRig();
        var g = rig.AddGuest("guest-1");
        // The same request is sent twice, before and after joining. The first is dropped with a
        // trace; the second reaches the host under the player's id, 20001, which the host knows
        // from the join.
        g.Link.sendToServer("bt_game_ready", new BluetoothGameReady());
        rig.Frames(2);
        Assert.Empty(rig.HostGot);
        Assert.Contains("has not joined", LinkRig.Trace);

        g.Link.sendToServer(JoinBluetoothGame.name, new JoinBluetoothGame("Ann", 20001, "", ""));
        g.Link.sendToServer("bt_game_ready", new BluetoothGameReady());
        rig.Frames(3);
        var got = Assert.Single(rig.HostGot);
        Assert.Equal(("bt_game_ready", 20001), (got.name, got.from));
        Assert.IsType<BluetoothGameReady>(got.body);
    }

    [Fact]
    public void AGuestThatLeavesIsRemovedAndOnlyJoinedGuestsEndTheGame()
    {
        var rig = new LinkRig();
        var ann = rig.AddJoinedGuest("guest-1", 20001, "Ann");
        rig.AddJoinedGuest("guest-2", 20002, "Bob");
        var lurker = rig.AddGuest("guest-3");

        // This peer is connected but holds no seat, so its leaving must not be reported as a lost
        // player. Ann's leaving is, and the count goes from 0 to 1.
        lurker.Link.destroy();
        rig.Frames(2);
        Assert.Equal(0, rig.HostDisconnects);

        ann.Link.destroy();
        rig.Frames(2);
        Assert.Equal(new[] { 20002 }, rig.Host.getAllDevices(true).Keys);
        Assert.Equal(new[] { 20002 }, rig.DeviceLists[^1].Keys);
        Assert.Equal(1, rig.HostDisconnects);
        Assert.Contains("[BT] NetworkEventType.DisconnectEvent  host 0 connection", LinkRig.Trace);
    }

    /// <summary>
    /// Neither a refused join nor requests sent without joining may buy a peer more time than
    /// silence does.
    /// </summary>
    public static TheoryData<string, string> Lurkers => new()
    {
        { "sends nothing", "" },
        { "sends a refused join", "join" },
        { "sends only requests", "ready" },
    };

    [Theory]
    [MemberData(nameof(Lurkers))]
    public void AConnectionThatDoesNotJoinInTimeIsClosedAndItsSlotFreed(string what, string sends)
    {
        var rig = new LinkRig();
        var ann = rig.AddJoinedGuest("guest-1", 20001, "Ann");
        var lurker = rig.AddGuest("guest-2");
        var late = rig.AddGuest("guest-3");
        // Id 9 is the host's own seat, so this join is refused and the peer goes on waiting.
        if (sends == "join") lurker.Link.sendToServer(JoinBluetoothGame.name, new JoinBluetoothGame("Mallory", 9, "", ""));
        if (sends == "ready") lurker.Link.sendToServer(BluetoothGameReady.name, new BluetoothGameReady());

        // The limit is 15 seconds. At 14 the third peer joins and all three connections are still
        // open; one second later the lurker is closed and two remain, because a completed join
        // ends the wait.
        rig.Advance(TimeSpan.FromSeconds(BluetoothManager.JOIN_TIMEOUT_SECONDS - 1));
        late.Link.sendToServer(JoinBluetoothGame.name, new JoinBluetoothGame("Cy", 20003, "", ""));
        rig.Frames(2);
        Assert.Equal(3, rig.HostNode.Transport.ConnectionCount);
        Assert.Equal(0, lurker.Disconnects);

        rig.Advance(TimeSpan.FromSeconds(1));
        Assert.Contains("did not join within 15 s; disconnected", LinkRig.Trace);
        Assert.True(1 == lurker.Disconnects, what);
        Assert.Equal(2, rig.HostNode.Transport.ConnectionCount);

        // Joined guests keep their seats however long the game lasts, and the freed slot takes a new guest.
        rig.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal((0, 0, 0), (ann.Disconnects, late.Disconnects, rig.HostDisconnects));
        rig.AddJoinedGuest("guest-4", 20004, "Dee");
        Assert.Equal(new[] { 20001, 20003, 20004 }, rig.Host.getAllDevices(true).Keys);
    }

    [Fact]
    public void AGuestLearnsWhenTheHostGoes()
    {
        var rig = new LinkRig();
        var g = rig.AddJoinedGuest("guest-1", 20001, "Ann");
        // The connection is cut at the host's transport, so the guest has to learn of it from the
        // disconnect event alone.
        rig.HostNode.Transport.Drop(rig.HostConnectionOf(20001));
        rig.Frames(2);
        Assert.Equal(1, g.Disconnects);
        Assert.Contains(", iHost: False", LinkRig.Trace);
    }

    // A host from before the street names travelled sends none: the guest keeps its own.
    [Theory]
    [InlineData("europe", "europe")]
    [InlineData(null, "world")]
    public void TheGuestTakesTheHostsStreetNamesWithTheGameStart(string? hosts, string guestPlays)
    {
        var rig = new LinkRig();
        var ann = rig.AddJoinedGuest("guest-1", 20001, "Ann");
        Gorvane.client.ModelLocator.getInstance().nameType = "world";
        rig.Host.sendToParticipants(BluetoothGameStarting.name, new BluetoothGameStarting("regular", hosts));
        rig.Frames(2);
        Assert.Equal(new[] { "regular" }, ann.Starts);
        Assert.Equal(guestPlays, Gorvane.client.ModelLocator.getInstance().nameType);
    }

    [Fact]
    public void GameStartReachesGuestsAndClosesJoining()
    {
        var rig = new LinkRig();
        var ann = rig.AddJoinedGuest("guest-1", 20001, "Ann");

        rig.Host.sendToParticipants(BluetoothGameStarting.name, new BluetoothGameStarting("DeepBoard"));
        rig.Frames(2);
        Assert.Equal(new[] { "DeepBoard" }, ann.Starts);
        Assert.True(rig.Host.isGameStarted);

        // A late peer's joins are its own doing: traced, never a popup for the host player.
        var late = rig.AddGuest("guest-2");
        var join = Frame(JoinBluetoothGame.name, new JoinBluetoothGame("Bob", 20002, "", ""));
        // The highest connection id belongs to the newest peer. Its join arrives 3000 times, to
        // show that repetition raises no popup either.
        for (var i = 0; i < 3000; i++) rig.HostNode.Transport.Inject(rig.HostNode.Transport.ConnectionIds.Max(), join);
        rig.Frames(3000);
        Assert.Equal(new[] { 20001 }, rig.Host.getAllDevices(true).Keys);
        Assert.Contains("join_bt_game from connection", LinkRig.Trace);
        Assert.Empty(rig.Shown.Popups);

        // Only a guest starts on this message.
        ann.Link.sendToServer(BluetoothGameStarting.name, new BluetoothGameStarting("regular"));
        rig.Frames(2);
        Assert.Empty(rig.HostGot);
        Assert.Contains("bt_game_starting from guest", LinkRig.Trace);
    }

    [Fact]
    public void AJoinSentToAGuestIsRejected()
    {
        var rig = new LinkRig();
        var g = rig.AddJoinedGuest("guest-1", 20001, "Ann");
        // Injected at the guest's transport on the connection to its host, so it looks as if the
        // host had sent it. Guests do not take joins, and the player is told.
        g.Node.Transport.Inject(g.Link.server!.connectionID, Frame(JoinBluetoothGame.name, new JoinBluetoothGame("x", 20005, "", "")));
        rig.Frames(1);
        Assert.Contains("Error. join_bt_game sent to client", rig.Shown.Popups);
    }

    /// <summary>
    /// Up to 1024 characters a command goes out whole. Beyond that its JSON is turned into base64,
    /// 4 characters for each 3 bytes begun, and cut every 1024: 4000 gives 1334 x 4 = 5336
    /// characters, so five full pieces and a sixth of 216.
    /// </summary>
    [Theory]
    [InlineData(1024, 1)]
    [InlineData(1025, 2)]
    [InlineData(4000, 6)]
    public void LongCommandsTravelInPiecesAndArriveWhole(int length, int pieces)
    {
        var rig = new LinkRig();
        var g = rig.AddJoinedGuest("guest-1", 20001, "Ann");
        var cmd = LinkRig.PlayersInfoOfLength(length);

        rig.Host.sendTo(20001, "players_info", cmd);
        // Each piece is a queued send of its own and one leaves per frame, so the frames run are
        // the pieces plus two to spare for delivery.
        Assert.Equal(pieces, rig.Host.queuedSends);
        rig.Frames(pieces + 2);

        var got = Assert.Single(g.Got);
        Assert.Equal(("players_info", 9), (got.name, got.from));
        Assert.Equal(cmd.gameType, Assert.IsType<PlayersInfoCmd>(got.body).gameType);
        var sent = rig.HostNode.Transport.Sent.Select(s => Encoding.UTF8.GetString(s.data)).ToList();
        Assert.Equal(pieces, sent.Count);
        Assert.All(sent, s => Assert.EndsWith("\0", s));
        if (pieces == 1) Assert.StartsWith("{\"name\":\"players_info\"", sent[0]);
        else Assert.All(sent, s => Assert.StartsWith("{\"name\":\"chunk_cmd\"", s));
    }

    /// <summary>
    /// One character over the limit: 1025 bytes make 342 groups of three, 342 x 4 = 1368
    /// characters, and 1368 - 1024 leaves 344 for the second piece.
    /// </summary>
    [Fact]
    public void A1025CharacterCommandIsCutInto1024And344()
    {
        var rig = new LinkRig();
        rig.AddJoinedGuest("guest-1", 20001, "Ann");
        rig.Host.sendTo(20001, "players_info", LinkRig.PlayersInfoOfLength(1025));
        rig.Frames(2);
        // Undoes the packing by hand: drops the closing zero, parses the JSON and reads the inner
        // message as a ChunkCmd.
        var chunks = rig.HostNode.Transport.Sent
            .Select(s => WrapSerializer.DeserializeTree(JsonTree.Parse(Encoding.UTF8.GetString(s.data).TrimEnd('\0'))["message"], typeof(ChunkCmd)))
            .Cast<ChunkCmd>().ToList();
        Assert.Equal(new[] { 1024, 344 }, chunks.Select(c => c.chunk!.Length));
        Assert.Equal(new[] { 0, 1 }, chunks.Select(c => c.currentPart));
        // Pieces of one message share a uniqueID and state the total, while currentPart counts
        // from 0; the receiver needs all three to join them.
        Assert.All(chunks, c => Assert.Equal((chunks[0].uniqueID, 2), (c.uniqueID, c.totalParts)));
    }

    [Fact]
    public void AJoinedMessageIsTracedByItsStartAndLength()
    {
        var rig = new LinkRig();
        var g = rig.AddJoinedGuest("guest-1", 20001, "Ann");
        var cmd = LinkRig.PlayersInfoOfLength(30000);
        var base64 = Convert.ToBase64String(Encoding.UTF8.GetBytes(WrapSerializer.Serialize(new OutPacketBluetooth("players_info", cmd, 1))));

        rig.Host.sendTo(20001, "players_info", cmd);
        // queuedSends is read before the frames start, so it still counts every piece.
        rig.Frames(rig.Host.queuedSends + 2);

        Assert.Equal(cmd.gameType, Assert.IsType<PlayersInfoCmd>(Assert.Single(g.Got).body).gameType);
        var line = Assert.Single(LinkRig.Trace.Split('\n'), l => l.Contains("[BT] chunk base64: "));
        // The trace quotes the start up to TRACE_QUOTE_LIMIT and then the full length, so a
        // message of 30000 characters, 40000 in base64, does not fill the log.
        Assert.EndsWith("[BT] chunk base64: " + base64[..BluetoothManager.TRACE_QUOTE_LIMIT] + "... (" + base64.Length + " characters)", line);
    }

    [Fact]
    public void PiecesArrivingOutOfOrderAreJoinedByPosition()
    {
        var rig = new LinkRig();
        var g = rig.AddJoinedGuest("guest-1", 20001, "Ann");
        var cmd = LinkRig.PlayersInfoOfLength(2000);
        var base64 = Convert.ToBase64String(Encoding.UTF8.GetBytes(WrapSerializer.Serialize(new OutPacketBluetooth("players_info", cmd, 1))));
        // 2000 bytes give 2668 base64 characters, hence three pieces of 1024, 1024 and 620. They
        // are injected last piece first, and the text must still come out right.
        var parts = Enumerable.Range(0, 3).Select(i => base64.Substring(i * 1024, Math.Min(1024, base64.Length - i * 1024))).ToList();
        var conn = g.Link.server!.connectionID;
        foreach (var i in new[] { 2, 0, 1 })
            g.Node.Transport.Inject(conn, Frame("chunk_cmd", new ChunkCmd(777, 3, i, parts[i])));
        rig.Frames(4);

        var got = Assert.Single(g.Got);
        Assert.Equal(cmd.gameType, Assert.IsType<PlayersInfoCmd>(got.body).gameType);
    }

    [Fact]
    public void EachFrameSendsOneQueuedMessageToEveryGuest()
    {
        var rig = new LinkRig();
        rig.AddJoinedGuest("guest-1", 20001, "Ann");
        rig.AddJoinedGuest("guest-2", 20002, "Bob");
        // The first call queues one message for each guest and the second adds one for Bob, three
        // in all. The first frame sends one to each guest, the second sends Bob's other one, and
        // the third finds nothing: 2, 3, 3.
        rig.Host.sendToParticipants("players_info", LinkRig.PlayersInfoOfLength(300));
        rig.Host.sendToOtherParticipants(20001, "players_info", LinkRig.PlayersInfoOfLength(300));
        Assert.Equal(3, rig.Host.queuedSends);

        var sent = new List<int>();
        for (var frame = 1; frame <= 3; frame++)
        {
            rig.Host.update();
            sent.Add(rig.HostNode.Transport.Sent.Count);
        }
        Assert.Equal(new[] { 2, 3, 3 }, sent);
        Assert.Equal(new[] { 20001, 20002, 20002 },
            rig.HostNode.Transport.Sent.Select(s => s.connectionId == rig.HostConnectionOf(20001) ? 20001 : 20002));
    }

    /// <summary>
    /// Four threads send while this one runs the frames, so the queue is filled and emptied at the
    /// same time. The test fails if a message is lost or if one thread's messages overtake each
    /// other.
    /// </summary>
    [Fact]
    public void SendsFromTimerThreadsAllArriveInTheirOwnOrder()
    {
        var rig = new LinkRig();
        var ann = rig.AddJoinedGuest("guest-1", 20001, "Ann");
        var bob = rig.AddJoinedGuest("guest-2", 20002, "Bob");
        const int perThread = 100;
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 0; i < perThread; i++)
            {
                // Even numbers go out as a broadcast, odd ones as a send to Ann plus one to the
                // others. Both routes reach both guests, so each must receive 4 x 100 = 400
                // messages.
                if (i % 2 == 0) rig.Host.sendToParticipants("players_info", new PlayersInfoCmd(null, t + "-" + i));
                else
                {
                    rig.Host.sendTo(20001, "players_info", new PlayersInfoCmd(null, t + "-" + i));
                    rig.Host.sendToOtherParticipants(20001, "players_info", new PlayersInfoCmd(null, t + "-" + i));
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        // The condition runs a frame at each poll, which is what moves the messages. It holds once
        // the threads have ended, the queue is empty and both guests have everything.
        var done = SpinWait.SpinUntil(() =>
        {
            rig.Frame();
            return threads.All(t => !t.IsAlive) && rig.Host.queuedSends == 0 && ann.Got.Count == 4 * perThread && bob.Got.Count == 4 * perThread;
        }, TimeSpan.FromSeconds(10));

        Assert.True(done, "not everything arrived: " + ann.Got.Count + " and " + bob.Got.Count);
        foreach (var g in new[] { ann, bob })
        {
            var seen = g.Got.Select(x => ((PlayersInfoCmd)x.body!).gameType!.Split('-')).ToList();
            // How the threads interleave is left open. Picking out one thread's messages must give
            // 0 to 99 in order.
            for (var t = 0; t < 4; t++)
                Assert.Equal(Enumerable.Range(0, perThread), seen.Where(x => x[0] == t.ToString()).Select(x => int.Parse(x[1])));
        }
    }

    [Fact]
    public void SendToAPlayerWhoHasNotJoinedSendsNothing()
    {
        var rig = new LinkRig();
        rig.AddJoinedGuest("guest-1", 20001, "Ann");
        // Neither id has a connection to send on: 20002 has not joined, and 9 is the host itself.
        // Nothing may stay in the queue for them.
        rig.Host.sendTo(20002, "players_info", new PlayersInfoCmd());
        rig.Host.sendToClient(9, "players_info", new PlayersInfoCmd());
        Assert.Equal(0, rig.Host.queuedSends);
    }

    [Theory]
    [InlineData("split into small events", 5, false)]
    [InlineData("merged into one event", 0, true)]
    public void MessagesAreCutAtTheirZeroByteHoweverTheyArrive(string what, int splitSize, bool merge)
    {
        var rig = new LinkRig();
        var g = rig.AddJoinedGuest("guest-1", 20001, "Ann");
        rig.Net.SplitSize = splitSize;
        rig.Net.Merge = merge;
        // Delivery is held until both messages are sent, so that the network can merge them into
        // one event.
        rig.Net.Paused = merge;
        g.Link.sendToServer("room_message", new ChatRoomRequestCmd { message = "first" });
        g.Link.sendToServer("room_message", new ChatRoomRequestCmd { message = "second" });
        rig.Net.Paused = false;

        rig.Host.update();
        // After one update the merged event has yielded both messages, while the split case has
        // read too little for two. The 200 frames below bring in the remaining pieces of 5 bytes.
        Assert.True(merge == (rig.HostGot.Count == 2), what);
        rig.Frames(200);
        Assert.Equal(new[] { "first", "second" }, rig.HostGot.Select(x => ((ChatRoomRequestCmd)x.body!).message));
    }

    [Fact]
    public void TwoGuestsSplitMessagesDoNotMix()
    {
        var rig = new LinkRig();
        rig.AddJoinedGuest("guest-1", 20001, "Ann");
        rig.AddJoinedGuest("guest-2", 20002, "Bob");
        var a = Frame("room_message", new ChatRoomRequestCmd { message = "from Ann" });
        var b = Frame("room_message", new ChatRoomRequestCmd { message = "from Bob" });
        var t = rig.HostNode.Transport;
        // The two messages arrive in alternating halves, cut after 10 and 17 bytes. Unfinished
        // bytes must be kept per connection, or Ann's start would be joined to Bob's.
        t.Inject(rig.HostConnectionOf(20001), a[..10]);
        t.Inject(rig.HostConnectionOf(20002), b[..17]);
        t.Inject(rig.HostConnectionOf(20001), a[10..]);
        t.Inject(rig.HostConnectionOf(20002), b[17..]);
        rig.Frames(4);

        Assert.Equal(new[] { ("from Ann", 20001), ("from Bob", 20002) },
            rig.HostGot.Select(x => (((ChatRoomRequestCmd)x.body!).message ?? "", x.from)));
    }

    [Fact]
    public void UnreadableBytesCostOnlyTheirOwnMessage()
    {
        var rig = new LinkRig();
        rig.AddJoinedGuest("guest-1", 20001, "Ann");
        var conn = rig.HostConnectionOf(20001);
        var t = rig.HostNode.Transport;
        // Three messages follow each other: text that is no JSON, a run longer than the limit for
        // an unfinished message, and a proper one. The zero byte marks where reading can start
        // afresh, so the third must arrive.
        t.Inject(conn, Encoding.UTF8.GetBytes("not json at all\0"));
        t.Inject(conn, Enumerable.Repeat((byte)'a', BluetoothManager.MAX_PENDING_BYTES + 10).Append((byte)0).ToArray());
        t.Inject(conn, Frame("room_message", new ChatRoomRequestCmd { message = "still here" }));
        // One event holds at most 8192 bytes, so the long run takes a few dozen frames.
        rig.Frames(BluetoothManager.MAX_PENDING_BYTES / BluetoothManager.RECEIVE_BUFFER_SIZE + 5);

        Assert.Contains("[ERROR][BT] Exception ", LinkRig.Trace);
        Assert.Contains("too long; dropped", LinkRig.Trace);
        Assert.Equal("still here", ((ChatRoomRequestCmd)Assert.Single(rig.HostGot).body!).message);
    }

    [Fact]
    public void ACommandBeforeTheBoardListensIsDroppedAndTheNextIsRead()
    {
        var rig = new LinkRig();
        var g = rig.AddJoinedGuest("guest-1", 20001, "Ann");
        // Taking the receiver away puts the guest in the state before its board listens. The
        // command that comes then is dropped and not saved up, so "later" is the single one
        // received.
        var receiver = g.Link.onGameCommand;
        g.Link.onGameCommand = null;
        rig.Host.sendTo(20001, "players_info", new PlayersInfoCmd(null, "early"));
        rig.Frames(2);
        g.Link.onGameCommand = receiver;
        rig.Host.sendTo(20001, "players_info", new PlayersInfoCmd(null, "later"));
        rig.Frames(2);

        Assert.Equal("later", Assert.IsType<PlayersInfoCmd>(Assert.Single(g.Got).body).gameType);
    }

    [Fact]
    public void JoiningUsesTheStoredIdAndTheChosenSkins()
    {
        var rig = new LinkRig();
        var ml = ModelLocator.getInstance();
        // Skins are chosen before joining because joinGame() sends them along with the name and
        // the stored id.
        ml.selectedPawn = "pawn7";
        ml.selectedDice = "dice2";
        var g = rig.AddGuest("guest-1");
        g.Link.joinGame("Zoe");
        rig.Frames(2);

        var id = ml.getBluetoothID();
        Assert.InRange(id, 10000, 99999);
        // Joining also writes the id and the name into the player's own record, so the guest knows
        // itself by the id the host lists.
        Assert.Equal((id, "Zoe"), (ml.selfPlayerInfo.id, ml.selfPlayerInfo.nickname));
        var device = Assert.Single(rig.Host.getAllDevices(true));
        Assert.Equal((id, "Zoe", "pawn7", "dice2"), (device.Key, device.Value.name, device.Value.pawnID, device.Value.diceID));
    }

    /// <summary>
    /// Makes a piece from text that need not be a valid command, so that a failure after joining
    /// can be provoked.
    /// </summary>
    private static byte[] Piece(int uniqueID, int total, int part, string json)
        => Frame("chunk_cmd", new ChunkCmd(uniqueID, total, part, Convert.ToBase64String(Encoding.UTF8.GetBytes(json))));

    /// <summary>The frames of every piece of one message, back to back.</summary>
    private static byte[] Pieces(int uniqueID, string json)
    {
        // Cuts the way a sender does, every CHUNK_SIZE characters of base64. 3000 bytes become
        // 4000 characters and so four pieces.
        var parts = Utils.SplitByLength(Convert.ToBase64String(Encoding.UTF8.GetBytes(json)), ChunkCodec.CHUNK_SIZE).ToList();
        return parts.SelectMany((p, i) => Frame("chunk_cmd", new ChunkCmd(uniqueID, parts.Count, i, p))).ToArray();
    }

    /// <summary>
    /// Each row fails at a different stage: looking up the name, looking up the name inside a
    /// joined message, parsing the joined text, and checking the piece's position. The quoted text
    /// is cut after 2000 characters, with the full length behind it.
    /// </summary>
    public static TheoryData<string, byte[], string> GuestCannotRead => new()
    {
        { "a name the command table lacks", Frame("nope", new Message()), "[ERROR] BLUETOOTH DO NOT CONTAIN nope" },
        { "a joined message of an unknown name", Piece(41, 1, 0, "{\"name\":\"nope\",\"message\":{\"a\":1}}"),
            "[ERROR] BLUETOOTH CHUNK CMD NOT FOUND total parts: 1 | chunkedCmdName: nope \n | {\"a\":\"1\"}" },
        { "a joined text that is no JSON", Piece(42, 1, 0, "garbage{"), "[BT][ERROR] PARSE CHUNK FAILED:  | garbage{" },
        { "a long joined text that is no JSON", Pieces(44, new string('g', 3000)),
            "[BT][ERROR] PARSE CHUNK FAILED:  | " + new string('g', 2000) + "... (3000 characters)\n" },
        { "a piece past its own end", Frame("chunk_cmd", new ChunkCmd(43, 2, 5, "eA==")), "[BT][ERROR] chunk piece dropped: uniqueID 43 part 5 of 2: currentPart outside the set" },
    };

    [Theory]
    [MemberData(nameof(GuestCannotRead))]
    public void WhatAGuestCannotReadIsReportedAndTheLinkGoesOn(string what, byte[] data, string expected)
    {
        var rig = new LinkRig();
        var g = rig.AddJoinedGuest("guest-1", 20001, "Ann");
        g.Node.Transport.Inject(g.Link.server!.connectionID, data);
        // A good command follows the bad data on the same connection; its arrival shows that the
        // link survived.
        rig.Host.sendTo(20001, "players_info", new PlayersInfoCmd(null, "after"));
        rig.Frames(3);

        Assert.True(LinkRig.Trace.Contains(expected), what);
        Assert.Equal("after", Assert.IsType<PlayersInfoCmd>(Assert.Single(g.Got).body).gameType);
    }

    [Fact]
    public void AnUnknownRequestOnTheHostIsShown()
    {
        var rig = new LinkRig();
        rig.AddJoinedGuest("guest-1", 20001, "Ann");
        // The host shows a popup for an unknown request, and the request is not passed on.
        rig.HostNode.Transport.Inject(rig.HostConnectionOf(20001), Frame("no_such_request", new Message()));
        rig.Frames(1);
        Assert.Contains("Request cmd does not exist: no_such_request", rig.Shown.Popups);
        Assert.Empty(rig.HostGot);
    }

    [Fact]
    public void AFailedSendIsShownAndNotRepeated()
    {
        var rig = new LinkRig();
        rig.AddJoinedGuest("guest-1", 20001, "Ann");
        // The failure stays set for all three frames. The message leaves the queue although the
        // send failed, so it is not tried again.
        rig.HostNode.Transport.FailSendsWith = NetworkError.NoResources;
        rig.Host.sendTo(20001, "players_info", new PlayersInfoCmd());
        rig.Frames(3);
        Assert.Contains("[BT][ERROR] unable to send some cmd. Err: NoResources", rig.Shown.Popups);
        Assert.Equal(0, rig.Host.queuedSends);
    }

    [Fact]
    public void RequestsPackedIntoOneMessageAreCountedOneByOneAndTheFlooderIsDroppedOnce()
    {
        var rig = new LinkRig();
        var mallory = rig.AddJoinedGuest("guest-1", 20001, "Mallory");
        var ann = rig.AddJoinedGuest("guest-2", 20002, "Ann");
        var one = Frame("bt_game_ready", new BluetoothGameReady());
        // All 18000 requests lie back to back in one injected block. Counting events instead of
        // messages would let them through.
        rig.HostNode.Transport.Inject(rig.HostConnectionOf(20001), Enumerable.Repeat(one, 18_000).SelectMany(b => b).ToArray());
        rig.Frames(20);
        ann.Link.sendToServer("bt_game_ready", new BluetoothGameReady());
        rig.Frames(3);

        // Some requests pass before the budget is used up, at most REQUEST_BURST. Then Mallory is
        // removed once, with one popup and one trace line for all the rest, and Ann's request
        // still gets through.
        Assert.InRange(rig.HostGot.Count(g => g.from == 20001), 1, BluetoothManager.REQUEST_BURST);
        Assert.Single(rig.HostGot, g => g.from == 20002);
        Assert.Equal(new[] { 20002 }, rig.Host.getAllDevices(true).Keys);
        Assert.Equal(1, rig.HostDisconnects);
        Assert.Single(rig.Shown.Popups);
        Assert.Single(LinkRig.Trace.Split('\n'), l => l.Contains("of Mallory (20001) dropped"));
    }

    /// <summary>
    /// NoResources means here that the guest sent faster than the game could read, which the player
    /// is told. A timeout removes the guest as well, but without a popup.
    /// </summary>
    [Theory]
    [InlineData(NetworkError.NoResources, true)]
    [InlineData(NetworkError.Timeout, false)]
    public void AGuestTheTransportDropsForFloodingIsShownOnce(NetworkError error, bool shown)
    {
        var rig = new LinkRig();
        rig.AddJoinedGuest("guest-1", 20001, "Ann");
        rig.HostNode.Transport.Drop(rig.HostConnectionOf(20001), error);
        rig.Frames(3);
        Assert.Empty(rig.Host.getAllDevices(true));
        Assert.Equal(1, rig.HostDisconnects);
        Assert.Equal(shown ? new[] { "[BT][ERROR] Ann (20001) disconnected: it sent more than the game could read" } : Array.Empty<string>(),
            rig.Shown.Popups);
    }

    [Fact]
    public void AnHonestPaceIsNeverOverTheBudget()
    {
        var rig = new LinkRig();
        var ann = rig.AddJoinedGuest("guest-1", 20001, "Ann");
        for (var i = 0; i < 300; i++)
        {
            ann.Link.sendToServer("bt_game_ready", new BluetoothGameReady());
            // The clock moves by exactly one request's share of the budget after each send, so the
            // budget refills as fast as it is used and all 300 arrive.
            rig.Advance(TimeSpan.FromSeconds(1.0 / BluetoothManager.REQUESTS_PER_SECOND));
        }
        Assert.Equal(300, rig.HostGot.Count);
        Assert.Equal(0, rig.HostDisconnects);
    }

    /// <summary>
    /// The limit itself is still allowed, and one character more is refused. A refusal is traced
    /// but shows no popup.
    /// </summary>
    [Theory]
    [InlineData(BluetoothManager.MAX_CHAT_CHARACTERS, true)]
    [InlineData(BluetoothManager.MAX_CHAT_CHARACTERS + 1, false)]
    [InlineData(200_000, false)]
    public void ChatLinesOverTheChatLimitAreRefused(int length, bool delivered)
    {
        var rig = new LinkRig();
        var ann = rig.AddJoinedGuest("guest-1", 20001, "Ann");
        rig.HostNode.Transport.Inject(rig.HostConnectionOf(20001), Frame("room_message", new ChatRoomRequestCmd(new string('c', length))));
        // A long line arrives in several events, so the frames grow with its length: 200000
        // characters at 8192 bytes an event need 25 events, and 27 frames are run.
        rig.Frames(length / BluetoothManager.RECEIVE_BUFFER_SIZE + 3);
        Assert.Equal(delivered, rig.HostGot.Count == 1);
        if (!delivered) Assert.Contains("chat line of " + length + " characters from 20001 refused", LinkRig.Trace);
        Assert.Empty(rig.Shown.Popups);
    }

    [Fact]
    public void AGuestWhoseQueueOverflowsIsDroppedWithOnePopupAndTheOthersKeepReceiving()
    {
        var rig = new LinkRig();
        rig.AddJoinedGuest("guest-1", 20001, "Ann");
        var bob = rig.AddJoinedGuest("guest-2", 20002, "Bob");
        // No frame runs during the loop, so nothing leaves the queue and it passes its limit. Ann
        // is dropped and her waiting messages go with her, which is why the queue ends empty after
        // Bob's message is sent.
        for (var i = 0; i < BluetoothManager.MAX_QUEUED_PER_GUEST + 500; i++) rig.Host.sendTo(20001, "players_info", new PlayersInfoCmd(null, "x"));
        rig.Host.sendTo(20002, "players_info", new PlayersInfoCmd(null, "for Bob"));
        rig.Frames(3);

        Assert.Equal("for Bob", Assert.IsType<PlayersInfoCmd>(Assert.Single(bob.Got).body).gameType);
        Assert.Equal(new[] { 20002 }, rig.Host.getAllDevices(true).Keys);
        Assert.Equal(0, rig.Host.queuedSends);
        Assert.Equal("[BT][ERROR] Ann (20001) disconnected: over " + BluetoothManager.MAX_QUEUED_PER_GUEST + " messages or "
            + BluetoothManager.MAX_QUEUED_BYTES_PER_GUEST + " bytes wait to be sent to it", Assert.Single(rig.Shown.Popups));
    }

    [Fact]
    public void UnknownRequestsAreTracedCutShortAndShownOncePerPeer()
    {
        var rig = new LinkRig();
        rig.AddJoinedGuest("guest-1", 20001, "Ann");
        rig.AddJoinedGuest("guest-2", 20002, "Bob");
        // Twenty different unknown names from one peer give one popup, and one from another peer
        // gives the second.
        for (var i = 0; i < 20; i++)
            rig.HostNode.Transport.Inject(rig.HostConnectionOf(20001), Frame("no_such_" + i + new string('z', 5000), new Message()));
        rig.HostNode.Transport.Inject(rig.HostConnectionOf(20002), Frame("nope", new Message()));
        rig.Frames(60);

        Assert.Equal(2, rig.Shown.Popups.Count);
        // The name is cut to the quote limit; the 40 characters on top leave room for the fixed
        // words of the message.
        Assert.All(rig.Shown.Popups, p => Assert.True(p.Length < BluetoothManager.UNEXPECTED_QUOTE_LIMIT + 40, p));
        Assert.Contains("Request cmd does not exist: nope", rig.Shown.Popups);
        Assert.DoesNotContain(new string('z', BluetoothManager.UNEXPECTED_QUOTE_LIMIT), LinkRig.Trace);
        Assert.Empty(rig.HostGot);
    }

    [Fact]
    public void PeersThatNeverJoinDoNotKeepANewcomerOut()
    {
        var rig = new LinkRig();
        rig.AddJoinedGuest("guest-1", 20001, "Ann");
        // Two more peers connect than may wait. Room for Bob is made by disconnecting a waiting
        // peer, and since none of those held a seat, no lost player is reported.
        for (var i = 0; i < BluetoothManager.MAX_WAITING_TO_JOIN + 2; i++) rig.AddGuest("squatter-" + i);
        var bob = rig.AddGuest("guest-2");
        bob.Link.sendToServer(JoinBluetoothGame.name, new JoinBluetoothGame("Bob", 20002, "", ""));
        rig.Frames(3);
        Assert.Equal(new[] { 20001, 20002 }, rig.Host.getAllDevices(true).Keys);
        Assert.Contains("it had not joined when another peer came", LinkRig.Trace);
        Assert.Equal(0, rig.HostDisconnects);
    }

    [Fact]
    public void AFourthJoinIsRefusedWhenTheSeatsAreTaken()
    {
        var rig = new LinkRig();
        // Fills every seat with ids from 20001 upwards. The late peer can still connect, because
        // waiting connections are counted apart from the seats, but its join is refused.
        for (var i = 1; i <= BluetoothManager.MAX_CONNECTIONS; i++) rig.AddJoinedGuest("guest-" + i, 20000 + i, "P" + i);
        var late = rig.AddGuest("guest-4");
        late.Link.sendToServer(JoinBluetoothGame.name, new JoinBluetoothGame("Late", 20009, "", ""));
        rig.Frames(3);
        Assert.Equal(BluetoothManager.MAX_CONNECTIONS, rig.Host.getAllDevices(true).Count);
        Assert.Contains("refused: game full", LinkRig.Trace);
    }

    [Fact]
    public void WithoutAPluginTheLinkStaysIdle()
    {
        // The rig is made without starting the host, so that the plugin can be told to fail before
        // init() runs.
        var rig = new LinkRig(startHost: false);
        rig.HostNode.Plugin.InitResult = false;
        rig.Host.init(true, LinkRig.UUID, null, null);
        rig.Frames(3);
        Assert.Contains("Bluetooth not available. Please make sure you are running this on Bluetooth-capable Android device", rig.Shown.Popups);
        Assert.False(rig.Host.isStarted);
        // After the failure neither the transport nor an event subscription may remain, or the
        // idle link would still react to the plugin.
        Assert.Equal(0, rig.HostNode.Transport.InitCount);
        Assert.Equal(0, rig.HostNode.Plugin.SubscriberCount);
    }

    /// <summary>
    /// The host asks to be discoverable and the guest asks for the adapter; each then waits. Once
    /// the adapter is on, the host opens its server and counts as started, while the guest has got
    /// no further than the device list and does not.
    /// </summary>
    [Theory]
    [InlineData(true, "discoverable 120", "server 28000")]
    [InlineData(false, "enable adapter", "device list")]
    public void WithTheAdapterOffTheRoleWaitsForTheUser(bool host, string asked, string afterwards)
    {
        var rig = new LinkRig(startHost: false);
        var plugin = rig.HostNode.Plugin;
        plugin.AdapterOn = false;
        rig.Host.init(host, LinkRig.UUID, null, null);
        rig.Frames(2);
        Assert.Equal(new[] { "init " + LinkRig.UUID, asked }, plugin.Calls);

        plugin.TurnAdapterOn();
        rig.Frames(2);
        Assert.Equal(afterwards, plugin.Calls[^1]);
        Assert.Equal(host, rig.Host.isStarted);
    }

    [Fact]
    public void AHostThatCannotBeReachedIsNamed()
    {
        var rig = new LinkRig();
        // The guest is put together by hand because it must pick a phone that does not exist.
        // Adding it to Guests makes the rig's frames drive it too.
        var g = new LinkRig.Guest { Node = rig.Net.AddNode("guest-1") };
        g.Link = new BluetoothManager(g.Node.Pair);
        rig.Guests.Add(g);
        g.Link.init(false, LinkRig.UUID, null, null);
        g.Node.Plugin.Pick(new LinkDevice("Nowhere", "nowhere-phone"));
        rig.Frames(3);
        Assert.Contains("Can not connect to Nowhere", rig.Shown.Popups);
        Assert.False(g.Link.isStarted);
    }

    [Fact]
    public void DestroyLetsEverythingGo()
    {
        var rig = new LinkRig();
        rig.AddJoinedGuest("guest-1", 20001, "Ann");
        // This message is still queued when the link is destroyed. The frames at the end show that
        // it is thrown away and not sent afterwards.
        rig.Host.sendTo(20001, "players_info", new PlayersInfoCmd());
        rig.Host.destroy();

        Assert.Equal(0, rig.HostNode.Plugin.SubscriberCount);
        // Discovery is stopped before the plugin itself. The callbacks are cleared as well, so
        // nothing can call into a game that has let the link go.
        Assert.Equal(new[] { "stop discovery", "stop" }, rig.HostNode.Plugin.Calls.TakeLast(2));
        Assert.False(rig.HostNode.Transport.IsStarted);
        Assert.Null(rig.Host.onGameCommand);
        Assert.Null(rig.Host.onDisconnect);
        rig.Frames(2);
        Assert.Empty(rig.HostNode.Transport.Sent);
    }
}
