using Gorvane.foundation;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.screen;

/// <summary>
/// The board's one-line notice: it fades in over 0.5 s, stays 2 s and fades out over 0.5 s, staying active
/// and transparent. A new notice starts a new fade-in without stopping the running fades.
/// </summary>
public class StatusMono : Behaviour
{
    public const float FADE_IN = 0.5f, HOLD = 2f, FADE_OUT = 0.5f;

    protected override void Start() => setAlpha(0);

    public void FadeIn()
    {
        GameObject.SetActive(true);
        setAlpha(0);
        Tweens.Value(GameObject, 0, 1, setAlpha, new TweenOptions { Time = FADE_IN, OnComplete = FadeOut });
    }

    public void FadeOut()
        => Tweens.Value(GameObject, 1, 0, setAlpha, new TweenOptions { Time = FADE_OUT, Delay = HOLD, Ease = EaseType.Linear });

    /// <summary>The first image and the first text of the line keep their colours with this alpha.</summary>
    public void setAlpha(float alpha) => Fade.setAlpha(GameObject, alpha);
}

/// <summary>
/// The balloon over a player's panel with his last chat line: 0.5 s in, 2 s shown, 0.5 s out, then hidden.
/// A new line while it shows restarts the fade-in and the hold.
/// </summary>
public class ChatBaloonMono : Behaviour
{
    public const int MAX_CHARS = 40;

    public void FadeIn(string text)
    {
        if (GameObject.ActiveSelf) Tweens.Stop(GameObject);
        var label = GameObject.GetComponentInChildren<Text>(true);
        if (label != null) label.Value = Utils.truncateText(text, MAX_CHARS);
        GameObject.SetActive(true);
        setAlpha(0);
        Tweens.Value(GameObject, 0, 1, setAlpha, new TweenOptions { Time = StatusMono.FADE_IN, OnComplete = FadeOut });
    }

    public void FadeOut()
        => Tweens.Value(GameObject, 1, 0, setAlpha, new TweenOptions
        {
            Time = StatusMono.FADE_OUT, Delay = StatusMono.HOLD, Ease = EaseType.Linear,
            OnComplete = () => GameObject.SetActive(false),
        });

    public void setAlpha(float alpha) => Fade.setAlpha(GameObject, alpha);
}

internal static class Fade
{
    /// <summary>The first image and the first text at or below the object take the alpha.</summary>
    public static void setAlpha(GameObject go, float alpha)
    {
        if (go.GetComponentInChildren<Image>(true) is { } img)
        {
            img.Color = img.Color with { A = alpha };
            img.OutlineColor = img.OutlineColor with { A = alpha };
        }
        if (go.GetComponentInChildren<Text>(true) is { } text) text.Color = text.Color with { A = alpha };
    }
}
