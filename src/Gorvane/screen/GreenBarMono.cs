using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Core;

namespace Gorvane.screen;

/// <summary>The countdown bar of a timed panel: it shrinks to nothing over the time, then calls its owner.</summary>
public class GreenBarMono : Behaviour
{
    public Action? onComplete;

    public void start(float timeSecs)
    {
        GameObject.SetActive(true);
        Tweens.Stop(GameObject);
        Transform.LocalScale = Vector3.One;
        Tweens.ScaleTo(GameObject, new Vector3(0, 1, 1), new TweenOptions
        {
            Time = timeSecs,
            Ease = EaseType.Linear,
            OnComplete = () => onComplete?.Invoke(),
        });
    }

    /// <summary>Stops and hides the bar without calling the owner.</summary>
    public void clear()
    {
        Tweens.Stop(GameObject);
        GameObject.SetActive(false);
    }

    /// <summary>A bar across the bottom of a panel, anchored at its left so it shrinks towards it; hidden.</summary>
    public static GreenBarMono build(Platform.Core.Transform parent, string name, float inset = 24, float height = 10)
    {
        var img = GameUi.Panel(parent, name, Role.Positive, height / 2);
        img.Rect.AnchorMin = new Vector2(0, 1);
        img.Rect.AnchorMax = new Vector2(1, 1);
        img.Rect.Pivot = new Vector2(0, 1);
        img.Rect.SizeDelta = new Vector2(-2 * inset, height);
        img.Rect.AnchoredPosition = new Vector2(inset, -14);
        img.RaycastTarget = false;
        var bar = img.GameObject.AddComponent<GreenBarMono>();
        img.GameObject.SetActive(false);
        return bar;
    }
}
