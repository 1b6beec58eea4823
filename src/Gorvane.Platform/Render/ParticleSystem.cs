using System.Numerics;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Render;

public enum ParticleShape { Point, Sphere, Cone }

public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
    public float Remaining => Lifetime - Age;
}

/// <summary>
/// Sprays short-lived particles from its object, simulated in the platform (world space) and drawn by the
/// backend as camera-facing squares that shrink and fade at the end of their life. Effects are restarted by
/// <see cref="Stop"/> then <see cref="Play"/>.
/// </summary>
public class ParticleSystem : Behaviour
{
    private Particle[] _particles = new Particle[64];
    private Random _random = new(1);
    private float _time;
    private float _emitDebt;
    private bool _burstDone;

    /// <summary>Seconds one cycle lasts; a non-looping system stops emitting after it.</summary>
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Particles a second while emitting.</summary>
    public float EmissionRate { get; set; } = 20f;
    /// <summary>Particles emitted at once when a cycle starts.</summary>
    public int Burst { get; set; }
    public float StartLifetime { get; set; } = 1f;
    public float StartSpeed { get; set; } = 2f;
    public float StartSize { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Acceleration, world units per second squared (-9.81 on y falls).</summary>
    public Vector3 Gravity { get; set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Cone half-angle in degrees (around the object's up axis) or sphere radius in world units.</summary>
    public float ShapeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; } = 0.1f;
    public int MaxParticles { get; set; } = 500;
    /// <summary>Seed of the random spread (tests fix it).</summary>
    public int Seed { set => _random = new Random(value); }

    public bool IsPlaying { get; private set; }
    public bool IsEmitting => IsPlaying && (Loop || _time < Duration);
    public int ParticleCount { get; private set; }
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, ParticleCount);

    protected override void OnEnable()
    {
        if (PlayOnAwake && !IsPlaying) Play();
    }

    public void Play()
    {
        if (!IsPlaying) { _time = 0f; _burstDone = false; _emitDebt = 0f; }
        IsPlaying = true;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the particles in the air go too.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) Clear();
    }

    public void Clear() => ParticleCount = 0;

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++) Spawn();
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the particles and the emitter by dt seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        for (var i = 0; i < ParticleCount;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--ParticleCount];
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Color = Color.Lerp(StartColor, EndColor, t);
            i++;
        }
        if (!IsPlaying) return;
        if (!_burstDone) { Emit(Burst); _burstDone = true; }
        if (IsEmitting)
        {
            _emitDebt += EmissionRate * dt;
            var n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
        }
        _time += dt;
        if (Loop && _time >= Duration && Duration > 0f)
        {
            _time %= Duration;
            _burstDone = false;
        }
        else if (!Loop && _time >= Duration && ParticleCount == 0) IsPlaying = false;
    }

    private void Spawn()
    {
        if (ParticleCount >= MaxParticles) return;
        if (ParticleCount == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
        var dir = Shape switch
        {
            ParticleShape.Sphere => RandomUnit(),
            ParticleShape.Cone => ConeDirection(),
            _ => Transform.Up,
        };
        var pos = Transform.Position + (Shape == ParticleShape.Point ? Vector3.Zero : RandomUnit() * ShapeRadius * (float)_random.NextDouble());
        _particles[ParticleCount++] = new Particle
        {
            Position = pos,
            Velocity = dir * StartSpeed,
            Lifetime = Math.Max(0.01f, StartLifetime),
            Size = StartSize,
            Color = StartColor,
        };
    }

    private Vector3 ConeDirection()
    {
        var angle = ShapeAngle * MathF.PI / 180f * (float)_random.NextDouble();
        var around = (float)_random.NextDouble() * MathF.Tau;
        var local = new Vector3(MathF.Sin(angle) * MathF.Cos(around), MathF.Cos(angle), MathF.Sin(angle) * MathF.Sin(around));
        return Transform.TransformDirection(local);
    }

    private Vector3 RandomUnit()
    {
        var z = (float)_random.NextDouble() * 2f - 1f;
        var a = (float)_random.NextDouble() * MathF.Tau;
        var r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}

public enum TextAnchor3D { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Text in 3D space (labels on board squares): drawn on its object's X-Y plane, facing -Z like a quad, so a
/// label lying on the board is turned 90° about x. <see cref="CharacterSize"/> is the world height of a line.
/// </summary>
public class TextMesh : Behaviour
{
    private string _text = "";

    public string Text { get => _text; set { _text = value ?? ""; Version++; } }
    public Color Color { get; set; } = Color.White;
    /// <summary>World units per line of text.</summary>
    public float CharacterSize { get; set; } = 0.25f;
    /// <summary>Pixels per line the backend renders the text at before scaling it into the world.</summary>
    public int FontSize { get; set; } = 48;
    public TextAnchor3D Anchor { get; set; } = TextAnchor3D.MiddleCenter;
    /// <summary>Turns to face the camera each frame instead of keeping its object's rotation.</summary>
    public bool Billboard { get; set; }
    /// <summary>Bumped when the text changes, so the backend renders it again.</summary>
    public int Version { get; private set; }
}
