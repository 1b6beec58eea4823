using System.Collections;
using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.board;

/// <summary>
/// The board's particle effects played over and over, to judge them: "BoardEffects" (parameters effect =
/// cash, tornado or dust; view = main, 3d or close, the last a camera a few steps from the effect; at =
/// seconds after which the first play stands still, for a picture of that moment).
/// </summary>
public static class BoardEffectsPreview
{
    public const string SceneName = "BoardEffects";
    /// <summary>Seconds between two plays of the effect.</summary>
    public const float Every = 3f;

    public static void Register() => SceneManager.Register(SceneName, _ => Build());

    public static void Build()
    {
        var view = Scenes.getParam("view") is { Length: > 0 } v ? v : "main";
        var board = BoardPreview.Build("regular", view == "close" ? "main" : view, 2);
        var script = board.root.AddComponent<EffectsScript>();
        script.board = board;
        script.effect = Scenes.getParam("effect") is { Length: > 0 } e ? e : "cash";
        script.close = view == "close";
        script.freezeAt = float.TryParse(Scenes.getParam("at"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var t) ? t : 0f;
    }
}

/// <summary>Restarts the chosen effect every few seconds.</summary>
public class EffectsScript : Behaviour
{
    public BoardView? board;
    public string effect = "cash";
    public bool close;
    public float freezeAt;
    /// <summary>The square the whirlwind plays on.</summary>
    public const int TornadoSquare = 24;

    private Vector3? closeAt;

    // The board's cameras place themselves each frame; the close camera goes after them.
    protected override void LateUpdate()
    {
        if (closeAt is not { } at || Camera.Main is not { } cam) return;
        cam.Transform.Position = at + new Vector3(0, 8f, -13f);
        cam.Transform.LookAt(at + new Vector3(0, 1f, 0));
    }

    protected override void Start()
    {
        if (board == null) return;
        if (board.root.Transform.Find(SoundUtils.EFFECT_POOL_NAME) == null) SoundUtils.addEffectPool(board.root);
        StartRoutine(Loop());
    }

    private IEnumerator Loop()
    {
        var b = board!;
        var players = BoardPreview.SamplePlayers(2);
        var motion = new BoardMotion(b, this);
        foreach (var p in players) motion.placePawn(p, p.placeIndex);
        yield return null;
        var at = effect switch
        {
            "tornado" => b.cells[TornadoSquare].Transform.Position,
            "dust" => b.jailMesh.Transform.Position with { Y = 0 },
            _ => motion.pawnOf(players[0])!.Transform.Position,
        };
        if (close) closeAt = at;
        while (true)
        {
            switch (effect)
            {
                case "tornado":
                    b.tornadoParticle.Transform.Position = at;
                    b.tornadoParticle.SetActive(true);
                    BoardMotion.restart(b.tornadoParticle);
                    break;
                case "dust":
                    motion.playJailCellDown();
                    break;
                default:
                    motion.playParticle(players[0]);
                    break;
            }
            if (freezeAt > 0f)
            {
                yield return new WaitForSeconds(freezeAt);
                Time.TimeScale = 0f;
                yield break;
            }
            yield return new WaitForSeconds(effect == "dust" ? BoardEffectsPreview.Every - 0.8f : BoardEffectsPreview.Every);
            if (effect == "dust")
            {
                motion.playJailCellUp();
                yield return new WaitForSeconds(0.8f);
            }
        }
    }
}
