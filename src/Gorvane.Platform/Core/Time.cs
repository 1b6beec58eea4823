namespace Gorvane.Platform.Core;

/// <summary>
/// Frame timing of one engine, updated at the start of every frame from its <see cref="IClock"/>.
/// Components read their engine's through <see cref="Component.Time"/>; other code through <see cref="Engine.Time"/>.
/// </summary>
public sealed class Time
{
    private readonly Engine _engine;

    internal Time(Engine engine) { _engine = engine; }

    /// <summary>Seconds of game time the current frame covers (scaled, capped at <see cref="MaxDeltaTime"/>).</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Game time in seconds since the engine started; stands still while <see cref="TimeScale"/> is 0.</summary>
    public float GameTime => (float)GameTimeExact;
    public double GameTimeExact { get; internal set; }
    /// <summary>Real seconds since the engine started, as of the current frame.</summary>
    public float UnscaledTime => (float)UnscaledTimeExact;
    public double UnscaledTimeExact { get; internal set; }
    /// <summary>Real seconds since the engine started, read now from the clock.</summary>
    public float RealtimeSinceStartup => _engine.RealtimeSinceStart;
    public int FrameCount { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    public float MaxDeltaTime { get; set; } = 1f / 3f;
}
