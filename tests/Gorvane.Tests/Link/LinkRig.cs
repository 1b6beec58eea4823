using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.protocol;

namespace Gorvane.Tests.Link;

/// <summary>A host and its guests on the in-memory network, each pumped one frame at a time.</summary>
public sealed class LinkRig
{
    public const string UUID = "6f2c1d7e-0000-4000-8000-00000000b7b7";

    /// <summary>The network's clock, which also times the host's join deadline.</summary>
    public readonly VirtualClock Clock = new();
    public readonly MemoryLinkNetwork Net = new();
    public readonly MemoryLinkNode HostNode;
    public readonly BluetoothManager Host;
    public readonly List<Dictionary<int, BTDevice>> DeviceLists = new();
    public readonly List<(string name, object? body, int from)> HostGot = new();
    public int HostDisconnects;
    public readonly List<Guest> Guests = new();
    public readonly RecordingPresenter Shown = new();

    public sealed class Guest
    {
        public MemoryLinkNode Node = null!;
        public BluetoothManager Link = null!;
        public readonly List<(string name, object? body, int from)> Got = new();
        public readonly List<string> Starts = new();
        public int Disconnects;
    }

    public LinkRig(bool startHost = true)
    {
        // A rig is also made inside a running board test, so it resets only what it owns.
        Utils.resetTraceForTest();
        ModelLocator.resetForTest();
        DulmaBehaviour.presenter = Shown;
        Net.Clock = Clock;
        HostNode = Net.AddNode("host-phone", "Host phone");
        Host = new BluetoothManager(HostNode.Pair, Clock);
        if (!startHost) return;
        Host.init(true, UUID, d => DeviceLists.Add(d), null);
        Frame();
        Assert.True(Host.isStarted);
        ListenOnHost();
    }

    public void ListenOnHost()
    {
        Host.onGameCommand = (n, b, from) => HostGot.Add((n, b, from));
        Host.onDisconnect = () => HostDisconnects++;
    }

    /// <summary>A guest that picked the host and is connected (not yet joined).</summary>
    public Guest AddGuest(string address)
    {
        var g = new Guest { Node = Net.AddNode(address) };
        g.Link = new BluetoothManager(g.Node.Pair);
        g.Link.init(false, UUID, null, (_, board) => g.Starts.Add(board));
        g.Node.Plugin.Pick(new LinkDevice("Host phone", HostNode.Address));
        Guests.Add(g);
        Frames(3);
        Assert.NotNull(g.Link.server);
        g.Link.onGameCommand = (n, b, from) => g.Got.Add((n, b, from));
        g.Link.onDisconnect = () => g.Disconnects++;
        return g;
    }

    public Guest AddJoinedGuest(string address, int id, string nick)
    {
        var g = AddGuest(address);
        g.Link.sendToServer(JoinBluetoothGame.name, new JoinBluetoothGame(nick, id, "pawn-" + nick, "dice-" + nick));
        Frames(2);
        Assert.True(Host.getAllDevices(true).ContainsKey(id), "join of " + id + " not accepted");
        return g;
    }

    public void Frame()
    {
        Host.update();
        foreach (var g in Guests) g.Link.update();
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    /// <summary>Lets virtual time pass, then runs two frames.</summary>
    public void Advance(TimeSpan by)
    {
        Clock.Advance(by);
        Frames(2);
    }

    /// <summary>The host transport's connection id for a guest.</summary>
    public int HostConnectionOf(int playerId) => Host.getAllDevices(true)[playerId].connectionID;

    public static string Trace => Utils.traceTexts;

    /// <summary>A "players_info" command whose link envelope is exactly <paramref name="length"/> characters.</summary>
    public static PlayersInfoCmd PlayersInfoOfLength(int length)
    {
        var cmd = new PlayersInfoCmd(new List<PlayerInfo>(), "");
        var bare = WrapSerializer.Serialize(new OutPacketBluetooth("players_info", cmd, 1)).Length;
        cmd.gameType = "DeepBoard" + new string('x', length - bare - "DeepBoard".Length);
        Assert.Equal(length, WrapSerializer.Serialize(new OutPacketBluetooth("players_info", cmd, 1)).Length);
        return cmd;
    }
}

/// <summary>Keeps every popup text the link shows.</summary>
public sealed class RecordingPresenter : IClientPresenter
{
    public readonly List<string> Popups = new();
    public void ShowPopup(string text) => Popups.Add(text);
    public void ShowPopup(string text, string button1Text, string button2Text, Action<int> callback) => Popups.Add(text);
    public void ShowModalMessage(string text) { }
    public void hideModalPopup() { }
    public void ShowTournamentOver(TourPlayerCmd[] allPlayers) { }
    public void PlaySound(string soundID) { }
    public void EnableButton(string objectName) { }
}
