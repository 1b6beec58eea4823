using System.Numerics;

namespace Gorvane.Platform.Anim;

/// <summary>One key of a curve.</summary>
public readonly record struct Keyframe(float Time, float Value);

/// <summary>A number over time through its keys: straight lines (<see cref="Smooth"/> false) or smooth
/// curves with tangents made from the neighbouring keys. Before the first and after the last key it holds.</summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys) : this(true, keys) { }

    public AnimationCurve(bool smooth, params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A curve needs a key.", nameof(keys));
        _keys = keys.OrderBy(k => k.Time).ToArray();
        Smooth = smooth;
    }

    public static AnimationCurve Constant(float value) => new(new Keyframe(0, value));
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
        => new(false, new Keyframe(t0, v0), new Keyframe(t1, v1));

    public bool Smooth { get; }
    public IReadOnlyList<Keyframe> Keys => _keys;
    public float Length => _keys[^1].Time;

    public float Evaluate(float time)
    {
        var k = _keys;
        if (time <= k[0].Time) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;
        var i = 1;
        while (k[i].Time < time) i++;
        Keyframe a = k[i - 1], b = k[i];
        var span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        var u = (time - a.Time) / span;
        if (!Smooth) return a.Value + (b.Value - a.Value) * u;
        var m0 = Tangent(i - 1) * span;
        var m1 = Tangent(i) * span;
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * a.Value + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * b.Value + (u3 - u2) * m1;
    }

    // Flat at the ends; through the neighbours elsewhere.
    private float Tangent(int i)
    {
        if (i <= 0 || i >= _keys.Length - 1) return 0f;
        var dt = _keys[i + 1].Time - _keys[i - 1].Time;
        return dt <= 0f ? 0f : (_keys[i + 1].Value - _keys[i - 1].Value) / dt;
    }
}

/// <summary>What a clip curve drives on its object.</summary>
public enum AnimatedProperty
{
    LocalPosition, LocalEulerAngles, LocalScale,
    /// <summary>Shown when the value is above 0.5.</summary>
    Active,
    /// <summary>A named float of the object's material ("_Health").</summary>
    MaterialFloat,
    /// <summary>A named colour of the object's material ("_GlowColor"), RGBA in X..W.</summary>
    MaterialColour,
    /// <summary>The alpha of the object's images and texts.</summary>
    Alpha,
}

/// <summary>A curve set for one property of one object: <see cref="Path"/> is the child path below the animated
/// object ("" for the object itself); up to four curves, one per component.</summary>
public sealed class ClipBinding
{
    public ClipBinding(string path, AnimatedProperty property, string? name, params AnimationCurve?[] curves)
    {
        Path = path ?? "";
        Property = property;
        Name = name;
        if (curves.Length is 0 or > 4) throw new ArgumentException("One to four curves.", nameof(curves));
        Curves = curves;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    /// <summary>The material property name for <see cref="AnimatedProperty.MaterialFloat"/> and colours.</summary>
    public string? Name { get; }
    /// <summary>One curve per component (x, y, z, w); a missing curve leaves that component as it is.</summary>
    public IReadOnlyList<AnimationCurve?> Curves { get; }

    public float Length => Curves.Max(c => c?.Length ?? 0f);

    public Vector4 Sample(float time, Vector4 current)
    {
        var v = current;
        if (Curves.Count > 0 && Curves[0] != null) v.X = Curves[0]!.Evaluate(time);
        if (Curves.Count > 1 && Curves[1] != null) v.Y = Curves[1]!.Evaluate(time);
        if (Curves.Count > 2 && Curves[2] != null) v.Z = Curves[2]!.Evaluate(time);
        if (Curves.Count > 3 && Curves[3] != null) v.W = Curves[3]!.Evaluate(time);
        return v;
    }
}

/// <summary>Where an animator writes the values its clips sample; the platform binds it to an object tree.</summary>
public interface IAnimationTarget
{
    /// <summary>The current value (for blending and for components a binding leaves alone).</summary>
    Vector4 Read(string path, AnimatedProperty property, string? name);
    void Write(string path, AnimatedProperty property, string? name, Vector4 value);
}

/// <summary>A named motion: curves over time, played once or looped.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, bool loop, params ClipBinding[] bindings)
    {
        Name = name;
        Loop = loop;
        Bindings = bindings;
        Length = bindings.Length == 0 ? 0f : bindings.Max(b => b.Length);
    }

    public string Name { get; }
    public bool Loop { get; }
    public IReadOnlyList<ClipBinding> Bindings { get; }
    /// <summary>Seconds; the time of the last key.</summary>
    public float Length { get; set; }

    /// <summary>The clip time for a state time: wrapped when looping, held at the end otherwise.</summary>
    public float ClipTime(float stateTime)
    {
        if (Length <= 0f) return 0f;
        if (Loop) return stateTime % Length;
        return Math.Min(stateTime, Length);
    }
}
