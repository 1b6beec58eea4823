using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;

namespace Gorvane.screen;

/// <summary>
/// The "+" or "-" amount on a player's panel: fades in while drifting, then fades out while growing, and
/// removes itself (about 1.95 s in all).
/// </summary>
public class FadeMono : Behaviour
{
    public void FadeIn()
    {
        setAlpha(0);
        Tweens.Value(GameObject, 0f, 1f, setAlpha, new TweenOptions { Time = 1, OnComplete = FadeOut });
        var p = Transform.Position;
        Tweens.MoveTo(GameObject, new Vector3(p.X - p.X / 10, p.Y, 0), new TweenOptions { Time = 1 });
    }

    public void FadeOut()
    {
        Tweens.Value(GameObject, 1f, 0f, setAlpha, new TweenOptions
        {
            Delay = 0.6f, Time = 0.35f, Ease = EaseType.Linear, OnComplete = () => GameObject.Destroy(GameObject),
        });
        var p = Transform.Position;
        Tweens.MoveTo(GameObject, new Vector3(p.X - p.X / 7, p.Y, 0), new TweenOptions { Delay = 0.6f, Time = 1 });
        Tweens.ScaleTo(GameObject, new Vector3(2, 2, 0), new TweenOptions { Delay = 0.6f, Time = 0.5f, Ease = EaseType.Linear });
    }

    /// <summary>The alpha of the label's first picture and first text, their colours kept.</summary>
    public void setAlpha(float newAlpha)
    {
        if (GetComponentInChildren<Image>(true) is { } img) img.Color = img.Color.WithAlpha(newAlpha);
        if (GetComponentInChildren<Text>(true) is { } t) t.Color = t.Color.WithAlpha(newAlpha);
    }
}

/// <summary>A stack of notes flying from the payer's pawn to the receiver's, thicker for larger sums.</summary>
public class MoneyAnimateMono : Behaviour
{
    public const float FlightTime = 3f;

    /// <summary>How thick the stack grows for a sum.</summary>
    public static float thickness(int rent) => rent switch
    {
        0 => 1,
        < 100 => 10,
        < 500 => 30,
        < 1000 => 60,
        _ => 90,
    };

    /// <summary>The amount written on the stack: large sums lose the money sign to fit.</summary>
    public static string label(int rent) => rent > 999 ? rent.ToString() : Config.DOLLAR + rent;

    public void play(Vector3 start, Vector3 end, int rent)
    {
        var text = Transform.Find("Canvas/Text");
        if (text?.GameObject.GetComponent<TextMesh>() is { } tm) tm.Text = label(rent);
        else if (text?.GameObject.GetComponent<Text>() is { } t) t.Value = label(rent);
        Transform.Position = start;
        var mid = (start + end) / 2 + new Vector3(0, 4, 0);
        Tweens.MovePath(GameObject, new[] { start, mid, end }, new TweenOptions
        {
            Time = FlightTime, Ease = EaseType.Linear, OnComplete = () => GameObject.Destroy(GameObject),
        });
        Tweens.ScaleTo(GameObject, new Vector3(40, 40, thickness(rent)), new TweenOptions
        {
            Time = 1.5f, Ease = EaseType.Linear,
            OnComplete = () => Tweens.ScaleTo(GameObject, Vector3.One, new TweenOptions { Delay = 1.5f, Time = 1.5f, Ease = EaseType.Linear }),
        });
    }
}
