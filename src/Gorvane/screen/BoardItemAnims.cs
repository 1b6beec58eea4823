using System.Numerics;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;

namespace Gorvane.screen;

/// <summary>Raises a house or hotel model out of the board and sinks it back into it.</summary>
public class HouseAnimMono : Behaviour
{
    /// <summary>How deep under its holder a model of each level (1 to 5) hides.</summary>
    public static readonly float[] DEPTH_LEVELS = { -2.3f, -3.0f, -3.4f, -4.4f, -6.8f };

    public const float RiseTime = 0.3f;

    public int level = 1;
    public bool playing;
    /// <summary>Set once the model sinks for good: it no longer counts as standing on its square.</summary>
    public bool sinking;

    public static float depthOf(int level) => DEPTH_LEVELS[Math.Clamp(level, 1, 5) - 1];

    public void show(float delay)
    {
        if (playing) Tweens.Stop(GameObject);
        var depth = depthOf(level);
        Transform.LocalPosition = Transform.LocalPosition with { Y = depth };
        playing = true;
        Tweens.Value(GameObject, depth, 0f, SetY, new TweenOptions { Delay = delay, Time = RiseTime, OnComplete = () => playing = false });
    }

    public void hide(float delay)
    {
        if (playing) Tweens.Stop(GameObject);
        playing = true;
        sinking = true;
        Tweens.Value(GameObject, 0f, depthOf(level), SetY, new TweenOptions
        {
            Delay = delay, Time = RiseTime,
            OnComplete = () => { playing = false; GameObject.Destroy(GameObject); },
        });
    }

    private void SetY(float y) => Transform.LocalPosition = Transform.LocalPosition with { Y = y };
}

/// <summary>A square tile's marks: mortgaged (tinted) and disabled (greyed out by a selection).</summary>
public class BoxMono : Behaviour
{
    public bool mortgaged;
    public bool disabled;
}

/// <summary>Swings the parking-money sign in and out.</summary>
public class RotateTabelaMono : Behaviour
{
    public const float OutAngle = -163f;

    public void show() => Swing(0);
    public void hide() => Swing(OutAngle);

    private void Swing(float z)
    {
        var e = Transform.EulerAngles;
        Tweens.RotateTo(GameObject, new Vector3(e.X, e.Y, z), new TweenOptions { Time = 1 });
    }

    /// <summary>The alpha of the sign's picture and text, their colours kept.</summary>
    public void setAlpha(float newAlpha)
    {
        if (GetComponentInChildren<Image>(true) is { } img) img.Color = img.Color.WithAlpha(newAlpha);
        if (GetComponentInChildren<TextMesh>(true) is { } tm) tm.Color = tm.Color.WithAlpha(newAlpha);
        if (GetComponentInChildren<Text>(true) is { } t) t.Color = t.Color.WithAlpha(newAlpha);
    }
}

/// <summary>Drops an object off the board and switches it off.</summary>
public class BankruptMono : Behaviour
{
    public void Bankrupt()
    {
        var p = Transform.Position;
        Tweens.MoveTo(GameObject, new Vector3(p.X, -8, p.Z), new TweenOptions
        {
            Delay = 2, Time = 2.2f, Ease = EaseType.EaseInElastic, OnComplete = () => GameObject.SetActive(false),
        });
    }
}
