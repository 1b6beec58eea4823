using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.Platform.Anim;

/// <summary>How a shake moves the camera: amplitude in world units and degrees, fading out over its duration.</summary>
public sealed record ShakePreset(float Duration = 0.5f, float Amplitude = 0.15f, float AngleAmplitude = 1.5f, float Frequency = 18f);

/// <summary>
/// Plays named shake presets ("Camera Shakes/Shake") on the main camera. The shake is an offset laid over
/// wherever the camera is put each frame, so moves and tweens of the camera go on underneath it.
/// </summary>
public sealed class CameraShake : IFrameSystem
{
    private static readonly Dictionary<string, ShakePreset> Presets = new(StringComparer.Ordinal)
    {
        ["Camera Shakes/Shake"] = new ShakePreset(),
    };

    private readonly List<(ShakePreset Preset, float Age, int Seed)> _running = new();
    private Transform? _shaken;
    private Vector3 _offset;
    private Vector3 _angles;
    private Vector3 _leftAt;
    private Vector3 _leftAngles;
    private int _seeds;

    public FramePhase Phase => FramePhase.Late;
    /// <summary>After the tweens, so the offset goes on top of this frame's camera move.</summary>
    public int Order => 10;
    public int Running => _running.Count;

    public static CameraShake Current => Engine.Current.Systems.GetOrAdd<CameraShake>();

    public static void Register(string name, ShakePreset preset) { lock (Presets) Presets[name] = preset; }

    /// <summary>Starts a preset; false (and a warning) for an unknown name.</summary>
    public static bool Play(string name)
    {
        ShakePreset? preset;
        lock (Presets) Presets.TryGetValue(name, out preset);
        if (preset == null)
        {
            PlatformLog.Warning($"no camera shake named \"{name}\"");
            return false;
        }
        Current.Play(preset);
        return true;
    }

    public void Play(ShakePreset preset) => _running.Add((preset, 0f, ++_seeds));

    public void Run(Engine engine) => Step(engine.Time.DeltaTime, Camera.Main?.Transform);

    /// <summary>Takes last frame's offset off, ages the shakes and puts this frame's offset on.</summary>
    public void Step(float dt, Transform? camera)
    {
        // Something that put the camera somewhere since then has already replaced the offset.
        if (_shaken != null && !_shaken.IsDestroyed)
        {
            if (_shaken.LocalPosition == _leftAt) _shaken.LocalPosition -= _offset;
            if (_shaken.LocalEulerAngles == _leftAngles) _shaken.LocalEulerAngles -= _angles;
        }
        _offset = _angles = Vector3.Zero;
        _shaken = null;
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            var (p, age, seed) = _running[i];
            age += dt;
            if (age >= p.Duration) { _running.RemoveAt(i); continue; }
            _running[i] = (p, age, seed);
            var fade = 1f - age / p.Duration;
            var t = age * p.Frequency;
            _offset += Wave(t, seed) * p.Amplitude * fade;
            _angles += Wave(t + 7.3f, seed + 11) * p.AngleAmplitude * fade;
        }
        if (camera == null || _running.Count == 0) return;
        _shaken = camera;
        camera.LocalPosition += _offset;
        camera.LocalEulerAngles += _angles;
        _leftAt = camera.LocalPosition;
        _leftAngles = camera.LocalEulerAngles;
    }

    // Smooth, different on each axis, between -1 and 1.
    private static Vector3 Wave(float t, int seed)
        => new(MathF.Sin(t * 1.00f + seed), MathF.Sin(t * 1.31f + seed * 2.1f), MathF.Sin(t * 0.87f + seed * 3.7f));
}
