using System.Net;
using System.Net.Sockets;

namespace Gorvane.Desktop.Tests;

[Collection(Window.Link)]
public class LinkGameTests
{
    private static readonly Dictionary<string, string> Traces = new() { ["GORVANE_LOGS_ENABLED"] = "true" };

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>The rows under the results header.</summary>
    private static List<string> Table(string output)
    {
        var at = output.IndexOf("PLACE  NAME", StringComparison.Ordinal);
        Assert.True(at >= 0, "no results table: " + output[^Math.Min(3000, output.Length)..]);
        return output[at..].Split('\n').Skip(1).Select(l => l.TrimEnd()).TakeWhile(l => l.Length > 5 && char.IsDigit(l.TrimStart()[0])).ToList();
    }

    [DisplayFact]
    public void A_hosted_link_game_with_one_guest_ends_with_the_same_results_on_both()
    {
        var port = FreePort().ToString();
        // Lands dealt out at the start and a low rent target keep the driven game short (a few turns on this
        // seed); the guest plays its own seat through the host.
        // The host sends one message a frame: small windows keep the frames quick where drawing is slow.
        using var host = DesktopRun.Start(null, Traces, "--link-host", port, "--drive", "--seed", "7", "--size", "320x180",
            "--param", "startMoney=1000", "preboughtLands=true", "rentalWin=40");
        using var guest = DesktopRun.Start(null, Traces, "--link-join", "127.0.0.1:" + port, "--drive", "--size", "320x180");
        var (guestExit, guestOut) = guest.Finish(300);
        var (hostExit, hostOut) = host.Finish(120);
        Assert.True(hostExit == 0, $"host exit {hostExit}: {hostOut[^Math.Min(3000, hostOut.Length)..]}");
        Assert.True(guestExit == 0, $"guest exit {guestExit}: {guestOut[^Math.Min(3000, guestOut.Length)..]}");

        var table = Table(hostOut);
        Assert.Equal(2, table.Count);
        Assert.Contains(table, r => r.Contains("Host"));
        Assert.Contains(table, r => r.Contains("Guest"));
        Assert.Equal(table, Table(guestOut));

        // The host announces the board, then sends nothing more until the guest's board is ready.
        var lines = hostOut.Split('\n');
        var ready = Array.FindIndex(lines, l => l.StartsWith("[BT] Receiving bt_game_ready", StringComparison.Ordinal));
        var queued = lines.Select((l, i) => (l, i)).Where(x => x.l.StartsWith("QUEUEing:", StringComparison.Ordinal)).Select(x => x.i).ToList();
        Assert.True(ready > 0, "the host never heard bt_game_ready");
        Assert.Single(queued, i => i < ready);
        Assert.True(queued.Count > 1);
        Assert.StartsWith("[BT] Receiving bt_game_starting", guestOut.Split('\n').First(l => l.StartsWith("[BT] Receiving", StringComparison.Ordinal)));
        Assert.Contains("[BT] Receiving roll_dices_request", hostOut);
        Assert.DoesNotContain("Exception", hostOut + guestOut);
    }
}
