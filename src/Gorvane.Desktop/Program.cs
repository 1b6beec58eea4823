using Gorvane.client;
using Gorvane.Platform.Core;

namespace Gorvane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        DesktopJitProfile.Start();
        NativeHeap.KeepLargeBlocksMapped();
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        // The game's set-up touches no window: it runs on another thread while the main one asks the X server
        // and the driver for the window (a third of a second and more on a software renderer).
        var setup = Task.Run(() => Prepare(options, args));
        using var host = new DesktopHost(options);
        return host.Run(setup);
    }

    /// <summary>Everything before the first scene that needs no window: the scene to open, or a message and an exit code.</summary>
    private static DesktopSetup Prepare(DesktopOptions options, string[] args)
    {
        DesktopFonts.WarmUp(ModelLocator.getInstance().GetString(PreferenceKeys.selLang));
        // Engine-layer traces go into the game's trace log, so crash and problem reports carry them.
        foundation.Utils.installPlatformLog();
        ClientSound.install();
        foundation.GameUi.Use(foundation.GameTheme.Standard);
        DesktopScenes.Register();
        InitServices.display = new DesktopDisplay(args.Contains("--size"));
        // A local-link run starts on the link's set-up screen.
        var link = DesktopLink.Install(options);
        var scene = options.Scene ?? (link != null ? offline.BluetoothScene.SCENE_NAME : InitScene.SCENE_NAME);
        if (!SceneManager.IsRegistered(scene))
            return new DesktopSetup(scene, $"no scene named {scene}; known: {string.Join(", ", SceneManager.RegisteredNames.Order())}");
        // The opened scene reads its parameters as if a set-up screen had loaded it.
        foreach (var (key, value) in options.Params) foundation.Scenes.setParam(key, value);
        foundation.Scenes.currentSceneName = scene;
        // A scene opened directly speaks the stored language, as it would after the menu.
        if (scene != InitScene.SCENE_NAME)
        {
            var lang = ModelLocator.getInstance().GetString(PreferenceKeys.selLang);
            if (!foundation.Texts.inst.loadLanguage(lang is { Length: > 0 } ? lang : "EN", Platform.Assets.Resources.LoadText))
                foundation.Texts.inst.loadLanguage("EN", Platform.Assets.Resources.LoadText);
            // ... and plays the stored street-name set (a link host hands it to its guests).
            var names = ModelLocator.getInstance().GetString(PreferenceKeys.current_name_type);
            if (names != "") ModelLocator.getInstance().nameType = names;
        }
        if (options.Drive) DesktopDrive.SpeedUpTimers(options.Pointer);
        DesktopDrive.Link = link;
        if (options.Seed is { } seed) board.GorvaneScene.engineRandom = new engine.SeededEngineRandom(seed);
        // The sound device is the window library's too, but apart from its window.
        Platform.Audio.AudioSystem.Open(RaylibAudio.TryOpen);
        return new DesktopSetup(scene, null) { FocusRingColor = foundation.GameUi.Theme.FocusRing };
    }
}

/// <summary>What the set-up gives the window: the scene to open, or why there is none.</summary>
public sealed record DesktopSetup(string Scene, string? Error)
{
    public Gorvane.Platform.Core.Color FocusRingColor { get; init; } = Gorvane.Platform.Ui.UiTheme.Standard.Accent;
}

/// <summary>
/// Command line: <c>--scene NAME</c>, <c>--param key=value ...</c> (the scene's parameters),
/// <c>--screenshot FILE --frames N</c>, <c>--size WxH</c>, <c>--drive</c>.
/// </summary>
public sealed record DesktopOptions(string? Scene, string? Screenshot, int Frames, int Width, int Height)
{
    /// <summary>Plays the board's local seats to the end (<c>--drive</c>).</summary>
    public bool Drive { get; init; }

    /// <summary><c>--pointer</c> (with <c>--drive</c>): the X server's pointer makes the driver's presses.</summary>
    public bool Pointer { get; init; }
    /// <summary><c>--until build,debt,offer</c> (with <c>--pointer</c>): the run ends once each was done.</summary>
    public IReadOnlyList<string> Until { get; init; } = Array.Empty<string>();

    /// <summary><c>--link-host PORT</c>: hosts a local-link game on 127.0.0.1:PORT.</summary>
    public int? LinkHostPort { get; init; }
    /// <summary><c>--link-join HOST:PORT</c>: joins the local-link game hosted there.</summary>
    public string? LinkJoin { get; init; }

    /// <summary><c>--seed N</c>: the rules engine draws its dice and cards from this seed, so a game can be played again.</summary>
    public int? Seed { get; init; }

    /// <summary>Board targets clicked through the X server's pointer, in order (<c>--click box:N|done|roll|button:PATH|board:NAME</c>).</summary>
    public IReadOnlyList<string> Clicks { get; init; } = Array.Empty<string>();

    /// <summary>File for each frame's time in milliseconds (<c>--frame-times FILE</c>); then --frames ends the run.</summary>
    public string? FrameTimes { get; init; }

    public const string Usage = "usage: Gorvane.Desktop [--scene NAME [--param KEY=VALUE ...]] [--screenshot FILE.png [--frames N]] [--size WIDTHxHEIGHT] [--drive [--pointer [--until build,debt,offer]]] [--link-host PORT | --link-join HOST:PORT] [--seed N] [--click box:N|done|roll|button:PATH|board:NAME ...] [--frame-times FILE]";

    /// <summary>Scene parameters in the order given; a key given twice keeps its last value.</summary>
    public IReadOnlyDictionary<string, string> Params { get; init; } = new Dictionary<string, string>();

    public static DesktopOptions? Parse(string[] args, out string error)
    {
        string? scene = null, shot = null;
        bool drive = false, pointer = false;
        var until = new List<string>();
        int? linkHost = null;
        string? linkJoin = null;
        int? seed = null;
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
        var clicks = new List<string>();
        string? frameTimes = null;
        int frames = 30, w = 1280, h = 720;
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            try
            {
                switch (args[i])
                {
                    case "--scene": scene = Next(); break;
                    case "--screenshot": shot = Next(); break;
                    case "--drive": drive = true; break;
                    case "--pointer": pointer = true; break;
                    case "--until":
                        foreach (var goal in Next().Split(','))
                        {
                            if (!DesktopDrive.GOALS.Contains(goal)) throw new ArgumentException("--until needs some of " + string.Join(",", DesktopDrive.GOALS) + ", got " + goal);
                            if (!until.Contains(goal)) until.Add(goal);
                        }
                        break;
                    case "--link-host":
                        if (!int.TryParse(Next(), out var lp) || lp is < 1 or > 65535) throw new ArgumentException("--link-host needs a port from 1 to 65535");
                        linkHost = lp;
                        break;
                    case "--seed":
                        if (!int.TryParse(Next(), out var sd)) throw new ArgumentException("--seed needs a whole number");
                        seed = sd;
                        break;
                    case "--link-join":
                        linkJoin = Next();
                        if (!Gorvane.client.TcpLink.TryParseAddress(linkJoin, Gorvane.client.TcpLinkOptions.LINK_PORT, out _, out _))
                            throw new ArgumentException("--link-join needs HOST:PORT");
                        break;
                    case "--frame-times": frameTimes = Next(); break;
                    case "--click":
                        var target = Next();
                        if (!DesktopClicks.IsTarget(target)) throw new ArgumentException("--click needs box:N, done, roll, button:PATH or board:NAME, got " + target);
                        clicks.Add(target);
                        break;
                    case "--param":
                        // Every following key=value word belongs to --param, up to the next option.
                        var any = false;
                        while (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        {
                            var pair = args[++i];
                            var eq = pair.IndexOf('=');
                            if (eq < 1) throw new ArgumentException("--param needs KEY=VALUE, got " + pair);
                            parameters[pair[..eq]] = pair[(eq + 1)..];
                            any = true;
                        }
                        if (!any) throw new ArgumentException("--param needs KEY=VALUE");
                        break;
                    case "--frames":
                        if (!int.TryParse(Next(), out frames) || frames < 1) throw new ArgumentException("--frames needs a whole number above 0");
                        break;
                    case "--size":
                        var parts = Next().Split('x');
                        if (parts.Length != 2 || !int.TryParse(parts[0], out w) || !int.TryParse(parts[1], out h) || w < 64 || h < 64)
                            throw new ArgumentException("--size needs WIDTHxHEIGHT");
                        break;
                    default: throw new ArgumentException("unknown option " + args[i]);
                }
            }
            catch (ArgumentException e) { error = e.Message; return null; }
        }
        if (linkHost != null && linkJoin != null) { error = "--link-host and --link-join exclude each other"; return null; }
        if (pointer && !drive) { error = "--pointer needs --drive"; return null; }
        if (until.Count > 0 && !pointer) { error = "--until needs --pointer"; return null; }
        return new DesktopOptions(scene, shot, frames, w, h)
        {
            Params = parameters, Drive = drive, Pointer = pointer, Until = until, LinkHostPort = linkHost, LinkJoin = linkJoin, Seed = seed, Clicks = clicks, FrameTimes = frameTimes,
        };
    }
}
