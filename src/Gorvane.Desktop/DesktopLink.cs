using System.Diagnostics;
using System.Globalization;
using System.Net;
using Gorvane.client;
using Gorvane.offline;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.Desktop;

/// <summary>
/// <c>--link-host PORT</c> and <c>--link-join HOST:PORT</c>: a local-link game between two programs. The
/// set-up screen is played as a player would (host or join, pick the typed host, JOIN, START); once the
/// board is up <c>--drive</c> plays the local seats. The host listens on the loopback address only and
/// looks for no other machines, so such a game stays on this machine.
/// </summary>
public sealed class DesktopLink
{
    /// <summary>Real seconds the set-up may take before the run counts as failed (the other side never came).</summary>
    public const double SETUP_SECONDS = 90;
    /// <summary>Real seconds a finished host waits for its queued messages to leave and the guest to go.</summary>
    public const double FLUSH_SECONDS = 30;

    private readonly bool _host;
    private readonly IReadOnlyDictionary<string, string> _params;
    private readonly Stopwatch _since = Stopwatch.StartNew();
    private Stopwatch? _finishing;
    private bool _shaped, _pressed;
    private Button? _pickedRow;

    /// <summary>The host's yes/no rules: board parameter and the set-up screen's control that gives it.</summary>
    private static readonly (string param, string control)[] Switches =
    {
        ("rentInJail", "RentImprovedToggle"), ("preboughtLands", "PreboughtImprovedToggle"),
        ("fastMode", "FastToggle"), ("speedDice", "SpeedDiceToggle"),
    };

    private DesktopLink(bool host, IReadOnlyDictionary<string, string> parameters)
    {
        _host = host;
        _params = parameters;
    }

    /// <summary>Makes every new link of this program a loopback TCP one for the options given; null without a link option.</summary>
    public static DesktopLink? Install(DesktopOptions options)
    {
        if (options.LinkHostPort == null && options.LinkJoin == null) return null;
        var o = new TcpLinkOptions { BindAddress = IPAddress.Loopback, DiscoveryPort = 0 };
        if (options.LinkHostPort is { } p) o.ListenPort = p;
        else
        {
            TcpLink.TryParseAddress(options.LinkJoin, TcpLinkOptions.LINK_PORT, out var host, out var remote);
            o.TypedAddress = host + ":" + remote.ToString(CultureInfo.InvariantCulture);
            o.RemotePort = remote;
            // The typed host is the only one offered: the search ends at once, and what might go out stays here.
            o.DiscoveryDuration = TimeSpan.FromTicks(1);
            o.DiscoveryTargets.Add(new IPEndPoint(IPAddress.Loopback, o.DiscoveryPort));
        }
        LinkPlatform.Factory = () => TcpLink.Create(o);
        return new DesktopLink(options.LinkHostPort != null, options.Params);
    }

    /// <summary>
    /// One look at the set-up screen while the board is not up; presses what the next step needs.
    /// A message when the set-up failed or took too long.
    /// </summary>
    public string? Step()
    {
        if (_since.Elapsed.TotalSeconds > SETUP_SECONDS) return "--link: no game started within " + SETUP_SECONDS + " s";
        if (GameObject.Find("/Scripts")?.GetComponent<BluetoothScene>() is not { } scene) return null;
        if (!scene.roleChosen)
        {
            var buttons = foundation.PopupManager.instance is { } popups && popups.hasPopupShown()
                ? popups.popupButtonParent!.GameObject.GetComponentsInChildren<Button>().ToList()
                : new List<Button>();
            // The question's buttons: HOST GAME, then JOIN GAME.
            if (buttons.Count == 2) buttons[_host ? 0 : 1].Press();
            return null;
        }
        var panel = scene.panel;
        if (!_shaped)
        {
            _shaped = true;
            if (panel.nameInput.Text.Length == 0) panel.nameInput.Text = _host ? "Host" : "Guest";
            if (_host && _params.TryGetValue("startMoney", out var money) && int.TryParse(money, out var m)) panel.money.slider.Value = m;
            if (_host && _params.TryGetValue("btAddRobots", out var robots) && int.TryParse(robots, out var r)) panel.robotsSlider.Value = r;
            foreach (var (param, control) in Switches)
                if (_host && _params.TryGetValue(param, out var on)) panel.switches[control].slider.Value = on == "true" ? 1 : 0;
        }
        if (_host)
        {
            if (!_pressed && scene.devices.Count > 0 && panel.startBtn.IsInteractable)
            {
                _pressed = true;
                panel.startBtn.Press();
                passOnParams();
            }
            return null;
        }
        // A failed try (the host not listening yet) lists the host again as a new row: it is picked again.
        if (scene.link.server == null && panel.hostsHolder.Transform.Find("host_0")?.GameObject.GetComponent<Button>() is { } row
            && row != _pickedRow)
        {
            _pickedRow = row;
            row.Press();
            return null;
        }
        if (!_pressed && scene.link.server != null && panel.joinBtn.IsInteractable)
        {
            _pressed = true;
            panel.joinBtn.Press();
        }
        return null;
    }

    // The board gets the screen's own parameters; those the screen has no control for (a win target, say)
    // come from the command line.
    private void passOnParams()
    {
        foreach (var (key, value) in _params)
            if (!foundation.Scenes.isParamSet(key)) foundation.Scenes.setParam(key, value);
    }

    /// <summary>
    /// True while a host that finished its game still has messages for the guest or the guest is still
    /// linked: leaving at once would cut the guest off before its game over.
    /// </summary>
    public bool HoldExit()
    {
        if (!_host) return false;
        _finishing ??= Stopwatch.StartNew();
        if (_finishing.Elapsed.TotalSeconds > FLUSH_SECONDS) return false;
        var link = ModelLocator.getInstance().bluetoothManager;
        return link.isStarted && (link.queuedSends > 0 || link.getAllDevices(true).Count > 0);
    }
}
