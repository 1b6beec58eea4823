using Gorvane.board;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.screen;
using Gorvane.Platform.Core;
using Gorvane.Platform.Storage;
using Gorvane.Platform.Ui;
using Gorvane.Tests.Client;
using Gorvane.Tests.Fakes;

namespace Gorvane.Tests.Board;

/// <summary>
/// A loaded board with a small table (Ana, 9, and robots; or online, own id 9 on a fake connection) for the
/// table's own panels, speaking English, with sounds stored through the client. With <c>web</c> the web
/// service is a loopback fake that the configuration points at.
/// </summary>
public sealed class TableRig : IDisposable
{
    public readonly DialogTable t;
    public readonly FakeWebService? web;

    public TableRig(bool online = false, int seats = 4, bool web = false)
    {
        if (web)
        {
            this.web = new FakeWebService();
            AppSettings.SetOverride("WEB_URL", this.web.BaseUrl);
            Config.reload();
        }
        PlayerOptionsMono.resetForTest();
        t = new DialogTable(online, seats: seats);
        Texts.inst.loadLanguage("EN", Platform.Assets.Resources.LoadText);
        ClientSound.install();
        h.model.selfPlayerInfo.id = 9;
        h.model.selfPlayerInfo.nickname = "Ana";
        PlayerPanels.show(s.root!.Transform, s.players);
    }

    public BoardHarness h => t.h;
    public GorvaneScene s => t.s;
    public FakeGameConnection connection => t.connection!;

    public static GameObject find(string path) => GameObject.FindIncludingInactive(path) ?? throw new InvalidOperationException("no " + path);
    public static string text(string path) => find(path).GetComponent<Text>()!.Value;
    public static bool shown(string path) => GameObject.Find(path) != null;

    public string? lastFrame(string name) => connection.sent.LastOrDefault(x => x.cmdName == name)?.frame;

    /// <summary>Steps frames until the condition holds, paced by the web service's arrivals so virtual time
    /// does not run out the requests' time-outs before the loopback answers.</summary>
    public bool pump(Func<bool> condition)
    {
        var end = DateTime.UtcNow + Waits.Long;
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            web?.WaitForRequests(web.Requests.Count + 1, TimeSpan.FromMilliseconds(5));
            h.frames();
        }
        return true;
    }

    public void Dispose()
    {
        t.Dispose();
        PlayerOptionsMono.resetForTest();
        if (web == null) return;
        AppSettings.Reset();
        Config.reload();
        web.Dispose();
    }
}
