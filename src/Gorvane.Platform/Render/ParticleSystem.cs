using System.Numerics;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Render;

/// <summary>Where particles start: at the object, in a ball, in a cone round its up axis, or on a ring
/// round it heading outwards.</summary>
public enum ParticleShape { Point, Sphere, Cone, Ring }

/// <summary>How the backend draws a particle: a flat square, a soft puff, a spinning coin or a glint.</summary>
public enum ParticleLook { Square, Soft, Coin, Spark }

public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Where the emitter stood at its birth: the axis of its swirl and the height of its floor.</summary>
    public Vector3 Origin;
    public float Age;
    public float Lifetime;
    /// <summary>Size now; <see cref="BirthSize"/> at birth.</summary>
    public float Size;
    public float BirthSize;
    /// <summary>Turn in radians (a coin's flip, a puff's roll) and its speed.</summary>
    public float Rotation;
    public float Spin;
    /// <summary>0 to 1, fixed for the particle's life: varies the look of particles of one system.</summary>
    public float Variant;
    public Color Color;
    public float Remaining => Lifetime - Age;
}

/// <summary>
/// Sprays short-lived particles from its object, simulated in the platform in world space on the engine's
/// game time (the same seed and frame times give the same particles) and drawn by the backend as
/// camera-facing sprites. Effects are restarted by <see cref="Stop"/> then <see cref="Play"/>: a fresh
/// cycle with its burst again; particles in the air stay unless cleared.
/// </summary>
public class ParticleSystem : Behaviour
{
    /// <summary>Longest step of the simulation: a long frame is cut into steps, so bounces and swirls hold.</summary>
    public const float MaxStep = 1f / 30f;
    private const int MaxSteps = 8;

    private Particle[] _particles = new Particle[64];
    private Random _random = new(1);
    private float _time;
    private float _emitDebt;
    private bool _burstDone;

    /// <summary>Seconds one cycle lasts; a non-looping system stops emitting after it.</summary>
    public float Duration { get; set; } = 1f;
    /// <summary>Seconds from <see cref="Play"/> to the first particle (dust waits for the landing).</summary>
    public float StartDelay { get; set; }
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Particles a second while emitting.</summary>
    public float EmissionRate { get; set; } = 20f;
    /// <summary>Particles emitted at once when a cycle starts.</summary>
    public int Burst { get; set; }
    public float StartLifetime { get; set; } = 1f;
    public float StartSpeed { get; set; } = 2f;
    public float StartSize { get; set; } = 0.2f;
    /// <summary>Random spread of lifetime, speed and size, as a fraction either way (0.3 = 70% to 130%).</summary>
    public float LifetimeSpread { get; set; }
    public float SpeedSpread { get; set; }
    public float SizeSpread { get; set; }
    /// <summary>Size at the end of life as a multiple of the size at birth (puffs grow, glints shrink).</summary>
    public float EndSizeScale { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Fractions of life over which a particle fades in (puffs do not pop up) and out (coins keep
    /// their colour until then).</summary>
    public float FadeIn { get; set; }
    public float FadeOut { get; set; }
    /// <summary>Acceleration, world units per second squared (-9.81 on y falls).</summary>
    public Vector3 Gravity { get; set; }
    /// <summary>Loss of speed: the fraction of its speed a particle keeps after a second is e^-Drag.</summary>
    public float Drag { get; set; }
    /// <summary>Turning speed in radians a second round the emitter's up axis (a whirlwind).</summary>
    public float Swirl { get; set; }
    /// <summary>How much further from the swirl's axis a particle is for each unit it has risen (a funnel).</summary>
    public float SwirlWiden { get; set; }
    /// <summary>Largest turning speed of a particle's own rotation, radians a second, either way.</summary>
    public float StartSpin { get; set; }
    /// <summary>Particles bounce on a level <see cref="FloorDepth"/> below where they were born, keeping
    /// <see cref="Bounciness"/> of their speed.</summary>
    public bool Floor { get; set; }
    public float FloorDepth { get; set; }
    public float Bounciness { get; set; } = 0.4f;
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Cone: half-angle in degrees round the object's up axis. Ring: how far above the outward
    /// direction particles head (90 = straight up).</summary>
    public float ShapeAngle { get; set; } = 25f;
    /// <summary>Radius of the sphere or ring, world units.</summary>
    public float ShapeRadius { get; set; } = 0.1f;
    public int MaxParticles { get; set; } = 500;
    public ParticleLook Look { get; set; } = ParticleLook.Square;
    /// <summary>Light adds up where particles overlap (glints, sparks) instead of covering what is behind.</summary>
    public bool Additive { get; set; }
    /// <summary>Seed of the random spread (tests fix it).</summary>
    public int Seed { set => _random = new Random(value); }

    public bool IsPlaying { get; private set; }
    public bool IsEmitting => IsPlaying && _time >= StartDelay && (Loop || _time < StartDelay + Duration);
    public bool IsAlive => IsPlaying || ParticleCount > 0;
    public int ParticleCount { get; private set; }
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, ParticleCount);

    protected override void OnEnable()
    {
        if (PlayOnAwake && !IsPlaying) Play();
    }

    /// <summary>Starts a cycle from its beginning; nothing when already playing.</summary>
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
        if (dt <= 0f || float.IsNaN(dt)) return;
        if (!IsPlaying && ParticleCount == 0) return;
        var steps = Math.Clamp((int)MathF.Ceiling(dt / MaxStep), 1, MaxSteps);
        var step = dt / steps;
        for (var i = 0; i < steps; i++) Step(step);
    }

    private void Step(float dt)
    {
        var keep = Drag > 0f ? MathF.Exp(-Drag * dt) : 1f;
        var up = Transform.Up;
        for (var i = 0; i < ParticleCount;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--ParticleCount];
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            if (Swirl != 0f) SwirlAround(ref p, up, dt);
            if (Floor && p.Position.Y < p.Origin.Y - FloorDepth)
            {
                p.Position.Y = p.Origin.Y - FloorDepth;
                if (p.Velocity.Y < 0f) p.Velocity = new Vector3(p.Velocity.X * 0.7f, -p.Velocity.Y * Bounciness, p.Velocity.Z * 0.7f);
                // A coin at rest on the board stops turning.
                p.Spin *= 0.6f;
            }
            p.Rotation += p.Spin * dt;
            var t = p.Age / p.Lifetime;
            p.Size = p.BirthSize * (1f + (EndSizeScale - 1f) * t);
            var c = Color.Lerp(StartColor, EndColor, t);
            if (FadeIn > 0f && t < FadeIn) c = c.WithAlpha(c.A * t / FadeIn);
            if (FadeOut > 0f && t > 1f - FadeOut) c = c.WithAlpha(c.A * (1f - t) / FadeOut);
            p.Color = c;
            i++;
        }
        if (!IsPlaying) return;
        if (_time < StartDelay)
        {
            _time += dt;
            return;
        }
        if (!_burstDone) { Emit(Burst); _burstDone = true; }
        if (IsEmitting)
        {
            _emitDebt += EmissionRate * dt;
            var n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
        }
        _time += dt;
        var cycle = _time - StartDelay;
        if (Loop && cycle >= Duration && Duration > 0f)
        {
            _time = StartDelay + cycle % Duration;
            _burstDone = false;
        }
        else if (!Loop && cycle >= Duration && ParticleCount == 0) IsPlaying = false;
    }

    // Turns the particle and its heading round the axis through its origin; rising takes it further out.
    private void SwirlAround(ref Particle p, Vector3 up, float dt)
    {
        var rel = p.Position - p.Origin;
        var h = Vector3.Dot(rel, up);
        var flat = rel - up * h;
        var r = flat.Length();
        if (r < 1e-5f) return;
        var turn = Quaternion.CreateFromAxisAngle(up, Swirl * dt);
        var rise = Math.Max(0f, Vector3.Dot(p.Velocity, up) * dt);
        flat = Vector3.Transform(flat, turn) * ((r + SwirlWiden * rise) / r);
        p.Position = p.Origin + up * h + flat;
        p.Velocity = Vector3.Transform(p.Velocity, turn);
    }

    private float Spread(float value, float spread) => spread <= 0f ? value : value * (1f + spread * ((float)_random.NextDouble() * 2f - 1f));

    private void Spawn()
    {
        if (ParticleCount >= MaxParticles) return;
        if (ParticleCount == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
        var origin = Transform.Position;
        Vector3 dir, offset;
        switch (Shape)
        {
            case ParticleShape.Ring:
                var around = (float)_random.NextDouble() * MathF.Tau;
                var outward = Transform.TransformDirection(new Vector3(MathF.Cos(around), 0f, MathF.Sin(around)));
                var lift = ShapeAngle * MathF.PI / 180f;
                offset = outward * ShapeRadius;
                dir = outward * MathF.Cos(lift) + Transform.Up * MathF.Sin(lift);
                break;
            case ParticleShape.Sphere:
                dir = RandomUnit();
                offset = RandomUnit() * ShapeRadius * (float)_random.NextDouble();
                break;
            case ParticleShape.Cone:
                dir = ConeDirection();
                offset = RandomUnit() * ShapeRadius * (float)_random.NextDouble();
                break;
            default:
                dir = Transform.Up;
                offset = Vector3.Zero;
                break;
        }
        if (Floor && offset.Y < -FloorDepth) offset.Y = -offset.Y;
        var size = Spread(StartSize, SizeSpread);
        _particles[ParticleCount++] = new Particle
        {
            Position = origin + offset,
            Origin = origin,
            Velocity = dir * Spread(StartSpeed, SpeedSpread),
            Lifetime = Math.Max(0.01f, Spread(StartLifetime, LifetimeSpread)),
            Size = size,
            BirthSize = size,
            Rotation = (float)_random.NextDouble() * MathF.Tau,
            Spin = StartSpin * ((float)_random.NextDouble() * 2f - 1f),
            Variant = (float)_random.NextDouble(),
            Color = FadeIn > 0f ? StartColor.WithAlpha(0f) : StartColor,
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
