using System.Globalization;
using System.Numerics;
using Gorvane.offline;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Raylib_cs;

namespace Gorvane.Desktop;

/// <summary>
/// The solo set-up screen played by the X pointer before a driven game: it sets the players, the robots' level,
/// the start money and the rule switches the command line asks for (<c>--param numPlayers=4 robotLevels=2|2|2
/// startMoney=1000 preboughtLands=true</c>), each by a click where a player would click, then presses START.
/// What is not asked for stays as the screen has it; start money below the screen's least goes to the board as a parameter.
/// </summary>
internal sealed class SetupPointer
{
    // The screen rests this long before a click; a click not taken is tried again, then it is a fault.
    private const double SettleSeconds = 0.4, TakeSeconds = 3;
    private const int PressAt = 2, ReleaseAt = 5, Tries = 3;

    /// <summary>One click: where on the screen, and whether the screen shows what it was for.</summary>
    private sealed record Step(string what, Func<Vector2?> at, Func<bool> done);

    private readonly Engine _engine;
    private readonly X11Pointer _pointer;
    private readonly IReadOnlyDictionary<string, string> _params;
    private readonly string? _shotsLike;
    private readonly Dictionary<string, string> _past = new(StringComparer.Ordinal);
    private Queue<Step>? _steps;
    private SoloScene? _scene;
    private double _since;
    private Vector2? _lastAim;
    private int _frame = -1, _try, _shots;

    public SetupPointer(Engine engine, X11Pointer pointer, IReadOnlyDictionary<string, string> parameters, string? shotsLike)
    {
        _engine = engine;
        _pointer = pointer;
        _params = parameters;
        _shotsLike = shotsLike;
    }

    /// <summary>Why the set-up could not be played; null while all went well.</summary>
    public string? Fault { get; private set; }

    /// <summary>True once START was taken.</summary>
    public bool Started { get; private set; }

    /// <summary>The switches a parameter turns on or off, by the screen's control.</summary>
    private static readonly (string param, string control)[] Switches =
    {
        ("rentInJail", SetupPanel.RENT), ("preboughtLands", SetupPanel.PREBOUGHT), ("fastMode", SetupPanel.FAST),
        ("speedDice", SetupPanel.SPEED_DICE), ("auctionMode", SetupPanel.AUCTION), ("strategyCards", SetupPanel.STRATEGY),
    };

    /// <summary>What the command line asks of the screen, or why the screen cannot give it.</summary>
    private Queue<Step> Plan(SoloScene s)
    {
        var steps = new Queue<Step>();
        var p = s.panel;
        int? number(string key)
            => _params.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
        void slide(string what, Slider slider, float value, int shown)
        {
            if (value < slider.MinValue || value > slider.MaxValue) throw new ArgumentException($"the set-up screen cannot set {what} {shown}");
            if (slider.Value != value) steps.Enqueue(new Step(what + " " + shown, () => OnTrack(slider, value), () => slider.Value == value));
        }
        if (number("numPlayers") is { } players) slide("players", p.players.slider, players, players);
        if (_params.TryGetValue("robotLevels", out var levels))
        {
            var distinct = levels.Split('|').Distinct().ToList();
            // The screen gives every robot one level.
            if (distinct.Count != 1 || !int.TryParse(distinct[0], out var level))
                throw new ArgumentException("the set-up screen gives all robots one level, not " + levels);
            slide("robots", s.robotsSlider, level, level);
        }
        if (number("startMoney") is { } money)
        {
            // Positions of 500 from 1,000. Less than the screen offers is set to its least there and given to the board past it.
            if (money % 500 != 0) throw new ArgumentException("the set-up screen's money goes in steps of 500, not " + money);
            var at = (money - 500) / 500;
            if (at < p.money.slider.MinValue)
            {
                at = (int)p.money.slider.MinValue;
                _past["startMoney"] = _params["startMoney"];
            }
            slide("money", p.money.slider, at, at * 500 + 500);
        }
        foreach (var (param, control) in Switches)
        {
            if (!_params.TryGetValue(param, out var on) || p.switchOf(control) is not { } sw) continue;
            var want = on == "true" ? 1f : 0f;
            if (sw.Value != want) steps.Enqueue(new Step(control, () => Centre(sw), () => sw.Value == want));
        }
        steps.Enqueue(new Step("start", () => Centre(p.startBtn), () => s.loadingShown));
        // After the screen's own START handler, which names the board's parameters.
        if (_past.Count > 0) p.startBtn.OnClick.AddListener(() =>
        {
            foreach (var (key, value) in _past)
            {
                Console.WriteLine($"pointer: {key}={value} given past the set-up screen");
                foundation.Scenes.setParam(key, value);
            }
        });
        return steps;
    }

    private static Vector2? Centre(Selectable c) => c.GameObject.ActiveInHierarchy ? c.Rect.ScreenRect.Center : null;

    // A press on a slider's track jumps to the value under it: the middle of that value's stretch.
    private static Vector2? OnTrack(Slider slider, float value)
    {
        if (!slider.GameObject.ActiveInHierarchy) return null;
        var r = (slider.TrackRect ?? slider.Rect).ScreenRect;
        var k = Math.Clamp((value - slider.MinValue) / (slider.MaxValue - slider.MinValue), 0.02f, 0.98f);
        return new Vector2(r.X + k * r.Width, r.Y + r.Height / 2);
    }

    /// <summary>One frame while the set-up screen is up.</summary>
    public void Update()
    {
        if (Started || Fault != null) return;
        if (GameObject.Find("/Scripts")?.GetComponent<SoloScene>() is not { } scene) return;
        if (_scene != scene)
        {
            _scene = scene;
            _since = _engine.Time.UnscaledTimeExact;
            try { _steps = Plan(scene); }
            catch (ArgumentException e) { Fault = e.Message; return; }
        }
        if (_steps!.Count == 0) return;
        var step = _steps.Peek();
        var now = _engine.Time.UnscaledTimeExact;
        if (_frame < 0)
        {
            // The aim must stand still for a while: the screen may still be laying out or sliding in.
            var aim = step.at();
            if (aim != _lastAim) _since = now;
            _lastAim = aim;
            if (now - _since < SettleSeconds) return;
            if (aim is not { } at)
            {
                Fault = step.what + " is not on the screen";
                return;
            }
            Console.WriteLine($"pointer: {step.what} at {at.X:0},{at.Y:0}");
            _pointer.MoveToWindow(at.X, at.Y);
            _frame = 0;
            return;
        }
        _frame++;
        if (_frame == PressAt)
        {
            if (_shotsLike != null && _try == 0)
                DesktopHost.Capture(Path.ChangeExtension(_shotsLike, null) + $"-setup-{++_shots:000}-{step.what.Replace(' ', '-')}.png");
            _pointer.Left(true);
        }
        else if (_frame == ReleaseAt)
        {
            _pointer.Left(false);
            _since = now;
        }
        else if (_frame > ReleaseAt && step.done())
        {
            Console.WriteLine("pointer: " + step.what + " taken");
            _steps.Dequeue();
            Started = step.what == "start";
            _frame = -1;
            _try = 0;
            _lastAim = null;
            _since = now;
        }
        else if (_frame > ReleaseAt && now - _since > TakeSeconds)
        {
            _frame = -1;
            if (++_try >= Tries) Fault = $"the set-up screen did not take the press on {step.what} ({Tries} tries)";
        }
    }
}
