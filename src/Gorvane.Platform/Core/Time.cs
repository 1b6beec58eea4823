namespace Gorvane.Platform.Core;

/// <summary>Frame timing, updated by the engine at the start of every frame from its <see cref="IClock"/>.</summary>
public static class Time
{
    /// <summary>Seconds of game time the current frame covers (scaled, capped at <see cref="MaxDeltaTime"/>).</summary>
    public static float DeltaTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Game time in seconds since the engine started; stands still while <see cref="TimeScale"/> is 0.</summary>
    public static float GameTime => (float)GameTimeExact;
    public static double GameTimeExact { get; internal set; }
    /// <summary>Real seconds since the engine started, as of the current frame.</summary>
    public static float UnscaledTime => (float)UnscaledTimeExact;
    public static double UnscaledTimeExact { get; internal set; }
    /// <summary>Real seconds since the engine started, read now from the clock.</summary>
    public static float RealtimeSinceStartup => Engine.Current.RealtimeSinceStart;
    public static int FrameCount { get; internal set; }
    public static float TimeScale { get; set; } = 1f;
    public static float MaxDeltaTime { get; set; } = 1f / 3f;

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0;
        GameTimeExact = UnscaledTimeExact = 0;
        FrameCount = 0;
        TimeScale = 1f;
        MaxDeltaTime = 1f / 3f;
    }
}
