using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;

namespace Gorvane.Platform.Anim;

/// <summary>
/// Tweens on game objects, run by the current engine's <see cref="AnimationSystem"/>. Each is started and
/// forgotten; a tween ends by itself, with <see cref="Stop"/> on its object, or when its object is destroyed.
/// Defaults: 1 s, no delay, easeOutExpo, world space.
/// </summary>
public static class Tweens
{
    public static TweenRunner Runner => AnimationSystem.Current.Tweens;

    private static Func<bool> Alive(GameObject go) => () => !go.IsDestroyed;

    /// <summary>Moves to a position (world, or local with <see cref="TweenOptions.Local"/>).</summary>
    public static Tween MoveTo(GameObject go, Vector3 target, TweenOptions? o = null)
    {
        var t = go.Transform;
        var local = o?.Local ?? false;
        return Runner.To(go, TweenKind.Move, () => local ? t.LocalPosition : t.Position,
            p => { if (local) t.LocalPosition = p; else t.Position = p; }, target, o, Alive(go));
    }

    public static Tween MoveBy(GameObject go, Vector3 offset, TweenOptions? o = null)
    {
        var t = go.Transform;
        var local = o?.Local ?? false;
        return Runner.Start(go, TweenKind.Move, o, () =>
        {
            var from = local ? t.LocalPosition : t.Position;
            return p =>
            {
                var v = TweenRunner.Lerp(from, from + offset, p);
                if (local) t.LocalPosition = v; else t.Position = v;
            };
        }, Alive(go));
    }

    /// <summary>Moves along a smooth curve through the points, from the first to the last.</summary>
    public static Tween MovePath(GameObject go, IReadOnlyList<Vector3> path, TweenOptions? o = null)
    {
        var t = go.Transform;
        var local = o?.Local ?? false;
        return Runner.MovePath(go, () => local ? t.LocalPosition : t.Position,
            p => { if (local) t.LocalPosition = p; else t.Position = p; }, path, o, Alive(go));
    }

    /// <summary>Turns to Euler angles (degrees; world, or local with <see cref="TweenOptions.Local"/>), each angle the shorter way.</summary>
    public static Tween RotateTo(GameObject go, Vector3 euler, TweenOptions? o = null)
    {
        var t = go.Transform;
        var local = o?.Local ?? false;
        return Runner.RotateTo(go, () => local ? t.LocalEulerAngles : t.EulerAngles,
            e => { if (local) t.LocalEulerAngles = e; else t.EulerAngles = e; }, euler, o, Alive(go));
    }

    /// <summary>Turns by whole turns per axis (3 on y spins three times about the vertical), in local angles.</summary>
    public static Tween RotateBy(GameObject go, Vector3 turns, TweenOptions? o = null)
    {
        var t = go.Transform;
        return Runner.RotateBy(go, () => t.LocalEulerAngles, e => t.LocalEulerAngles = e, turns, o, Alive(go));
    }

    public static Tween ScaleTo(GameObject go, Vector3 scale, TweenOptions? o = null)
    {
        var t = go.Transform;
        return Runner.To(go, TweenKind.Scale, () => t.LocalScale, s => t.LocalScale = s, scale, o, Alive(go));
    }

    /// <summary>A number from one value to another, handed to <paramref name="onUpdate"/> each step.</summary>
    public static Tween Value(GameObject? owner, float from, float to, Action<float> onUpdate, TweenOptions? o = null)
        => Runner.Value(owner, from, to, onUpdate, o, owner == null ? null : Alive(owner));

    public static Tween Value(GameObject? owner, Vector3 from, Vector3 to, Action<Vector3> onUpdate, TweenOptions? o = null)
        => Runner.Value(owner, from, to, onUpdate, o, owner == null ? null : Alive(owner));

    /// <summary>The colour of the object's images and texts, else of its renderer's material or 3D text.</summary>
    public static Tween ColorTo(GameObject go, Color target, TweenOptions? o = null)
    {
        var graphics = go.GetComponents<Graphic>();
        var renderer = go.GetComponent<Renderer>();
        var text = go.GetComponent<TextMesh>();
        return Runner.Start(go, TweenKind.Colour, o, () =>
        {
            var fromG = graphics.Select(g => g.Color).ToArray();
            var fromR = renderer?.Material.Color ?? Color.White;
            var fromT = text?.Color ?? Color.White;
            return p =>
            {
                for (var i = 0; i < graphics.Count; i++) graphics[i].Color = Mix(fromG[i], target, p);
                if (graphics.Count == 0 && renderer != null) renderer.Material.Color = Mix(fromR, target, p);
                if (graphics.Count == 0 && text != null) text.Color = Mix(fromT, target, p);
            };
        }, Alive(go));
    }

    /// <summary>The alpha of the object's images and texts, their colours kept.</summary>
    public static Tween AlphaTo(GameObject go, float alpha, TweenOptions? o = null)
        => Runner.Start(go, TweenKind.Alpha, o, () =>
        {
            var from = Fades.GetAlpha(go);
            return p => Fades.SetAlpha(go, TweenRunner.Lerp(from, alpha, p));
        }, Alive(go));

    /// <summary>Stops every tween on the object, those waiting for their delay included.</summary>
    public static int Stop(GameObject go) => Runner.StopAll(go);

    public static int Count(GameObject go) => Runner.CountOf(go);
    public static bool IsTweening(GameObject go) => Runner.IsTweening(go);

    // Unclamped so that overshooting curves overshoot in colour as well, then clamped per channel.
    private static Color Mix(Color a, Color b, float t)
        => t == 1f ? b : new Color(Clamp(a.R + (b.R - a.R) * t), Clamp(a.G + (b.G - a.G) * t), Clamp(a.B + (b.B - a.B) * t), Clamp(a.A + (b.A - a.A) * t));

    private static float Clamp(float v) => Math.Clamp(v, 0f, 1f);
}
