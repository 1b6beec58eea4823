using System.Collections;
using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.screen;

/// <summary>Shuts and opens the two jaws of the trap a strategy card puts on a square.</summary>
public class TrapMono : Behaviour
{
    public const float SnapTime = 0.25f;

    public bool isClosed;

    public void close()
    {
        if (isClosed) return;
        isClosed = true;
        Turn("Hinge1", 270);
        Turn("Hinge2", 90);
    }

    public void open()
    {
        if (!isClosed) return;
        isClosed = false;
        Turn("Hinge1", 0);
        Turn("Hinge2", 0);
        if (IsActiveAndEnabled) StartRoutine(Rest());
    }

    // The opened trap stays on its square a moment before the board takes it away.
    private static IEnumerator Rest()
    {
        yield return new WaitForSeconds(1);
    }

    private void Turn(string hinge, float z)
    {
        var h = Transform.Find(hinge);
        if (h == null) return;
        Tweens.RotateTo(h.GameObject, new Vector3(0, 0, z), new TweenOptions { Time = SnapTime, Ease = EaseType.Linear, Local = true });
    }
}

/// <summary>Drops the jail cell over the jail square with a dust burst, and lifts it away again.</summary>
public class JailDownMono : Behaviour
{
    public const float UpHeight = 60f;

    public GameObject? dustParticles;

    /// <summary>Whether the cell waits up high, out of the way: its parts are hidden then.</summary>
    public bool waitsUp => Transform.LocalPosition.Y >= UpHeight - 0.01f;

    protected override void Start() => showParts();

    protected override void LateUpdate() => showParts();

    // Waiting up high the cell is out of the slanted views, but the top-down one sees it hang over the screen's corner.
    private void showParts()
    {
        var shown = !waitsUp;
        foreach (var part in Transform.Children)
            if (part.GameObject.ActiveSelf != shown) part.GameObject.SetActive(shown);
    }

    public void playDown(GameObject? dushParticles)
    {
        dustParticles = dushParticles;
        DulmaBehaviour.presenter.PlaySound(SoundUtils.JAIL_DOWN, 0.5f);
        var p = Transform.LocalPosition;
        Tweens.MoveTo(GameObject, new Vector3(p.X, 0, p.Z), new TweenOptions { Time = 1, Ease = EaseType.EaseOutBounce, Local = true });
        foreach (var part in Transform.Children) part.GameObject.SetActive(true);
        if (dustParticles == null) return;
        dustParticles.SetActive(true);
        foreach (var c in dustParticles.Transform.Children)
            if (c.GameObject.GetComponent<ParticleSystem>() is { } ps)
            {
                ps.Stop(true);
                ps.Play();
            }
    }

    public void playUp()
    {
        DulmaBehaviour.presenter.PlaySound(SoundUtils.JAIL_UP, 0.5f);
        var p = Transform.LocalPosition;
        Tweens.MoveTo(GameObject, new Vector3(p.X, UpHeight, p.Z), new TweenOptions { Time = 0.6f, Ease = EaseType.EaseInQuart, Local = true });
    }
}
