using System.Collections;
using Gorvane.board.art;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.screen;

namespace Gorvane.board;

/// <summary>
/// A scripted turn on the board without a game, to watch the board in motion: "BoardMotionDemo" (parameters
/// view = main, 2d or 3d; shots = a folder to save a picture into every 0.25 s, the scene then quits after
/// 30 s). A roll and walk, a purchase, houses built, a rent paid, a card drawn, a move into jail and two
/// bankruptcies.
/// </summary>
public static class BoardMotionDemo
{
    public const string SceneName = "BoardMotionDemo";
    public const float Length = 30f;

    public static void Register() => SceneManager.Register(SceneName, _ => Build());

    public static void Build()
    {
        var board = BoardPreview.Build("regular", "main", 5);
        var script = board.root.AddComponent<MotionScript>();
        script.board = board;
        script.view = Scenes.getParam("view") is { Length: > 0 } v ? v : "main";
        script.shots = Scenes.getParam("shots") ?? "";
    }
}

/// <summary>Plays the demo's timeline and, when asked, saves its pictures.</summary>
public class MotionScript : Behaviour
{
    public BoardView? board;
    public string view = "main";
    public string shots = "";
    private BoardMotion? _motion;
    private List<PlayerVO> _players = new();

    protected override void Start()
    {
        if (board == null) return;
        SoundUtils.install(new SoundServices { effectPool = () => board.root.Transform.Find(SoundUtils.EFFECT_POOL_NAME)?.GameObject });
        if (board.root.Transform.Find(SoundUtils.EFFECT_POOL_NAME) == null) SoundUtils.addEffectPool(board.root);
        _players = BoardPreview.SamplePlayers(5);
        for (var i = 0; i < _players.Count; i++) _players[i].viewID = PlayerPanels.ViewIds[i];
        _motion = new BoardMotion(board, this) { viewModeOf = () => view };
        foreach (var p in _players)
        {
            _motion.placePawn(p, p.placeIndex);
            _motion.pawnOf(p)?.GetComponent<PawnAnimatorScript>()?.Stop(0);
        }
        // The preview's own buildings make way for the ones this turn builds.
        foreach (var holder in board.housePlaceholders)
            foreach (var c in holder.Transform.Children.ToArray()) GameObject.DestroyImmediate(c.GameObject);
        switch (view)
        {
            case "2d": board.positionCamera2DView(); break;
            case "3d": board.positionCamera3DView(); break;
            default: board.positionCameraMainView(); break;
        }
        StartRoutine(Timeline());
        if (shots.Length > 0) StartRoutine(Shots());
    }

    private PlayerVO P(int i) => _players[i];

    private IEnumerator Timeline()
    {
        var m = _motion!;
        var card = board!.getPropertyCardByID("land8", false, false)!;
        m.pawnOf(P(0))?.GetComponent<PawnAnimatorScript>()?.Idle(0);
        yield return new WaitForSeconds(0.5f);
        // Mira rolls 3 and 5 and walks to brown2.
        DulmaBehaviour.presenter.PlaySound(SoundUtils.ROLLING_DICES);
        m.playDices(3, 5, "", 0, false);
        m.StartPawnMovement(P(0), 0, 8, false, false, 3);
        yield return new WaitForSeconds(5.2f);
        // She buys it.
        m.ownLand(false, 0, P(0).pawnID, P(0).colorID, card);
        m.animateMoney(P(0), -card.mortage * 2);
        DulmaBehaviour.presenter.PlaySound(SoundUtils.CASH_IN);
        yield return new WaitForSeconds(1.5f);
        // And builds: one house, then three.
        m.setHouses(8, 1, false, 0, "hdefault");
        DulmaBehaviour.presenter.PlaySound(SoundUtils.BUILD);
        yield return new WaitForSeconds(1.5f);
        m.setHouses(8, 3, false, 0, "hdefault");
        DulmaBehaviour.presenter.PlaySound(SoundUtils.BUILD);
        yield return new WaitForSeconds(1.3f);
        // Tobias rolls 4 and 4 and lands on her land.
        m.pawnOf(P(0))?.GetComponent<PawnAnimatorScript>()?.Stop(0);
        m.pawnOf(P(1))?.GetComponent<PawnAnimatorScript>()?.Idle(0);
        DulmaBehaviour.presenter.PlaySound(SoundUtils.ROLLING_DICES);
        m.playDices(4, 4, "DiceBlue", 0, false);
        m.StartPawnMovement(P(1), 0, 8, false, false, 3);
        yield return new WaitForSeconds(5.1f);
        // He pays the rent.
        m.rentEffect(P(1), P(0), 450);
        m.animateMoney(P(1), -450);
        m.animateMoney(P(0), 450);
        yield return new WaitForSeconds(3.5f);
        // Anouk draws a chance card.
        m.playCard(true, Texts.inst.get("Advance to the nearest station. If it is owned, pay the owner twice the rent."));
        yield return new WaitForSeconds(4.6f);
        // Anouk goes to jail.
        m.StartPawnMovement(P(2), 3, 10, false, true, 0);
        yield return new WaitForSeconds(2.6f);
        m.setParkingMoney(150);
        // Kenji (the palm) and Lucia (the skull) go bankrupt.
        m.bankruptPlayer(P(3));
        yield return new WaitForSeconds(1.2f);
        m.bankruptPlayer(P(4));
        m.ownBankLand(card);
    }

    private IEnumerator Shots()
    {
        var n = 0;
        var start = (float)Time.GameTimeExact;
        Directory.CreateDirectory(shots);
        while ((float)Time.GameTimeExact - start < BoardMotionDemo.Length)
        {
            // On the quarter-second marks of the demo's own time, however slowly the frames come.
            var next = start + 0.25f * (n + 1);
            yield return new WaitUntil(() => Time.GameTimeExact >= next);
            var png = InitServices.display.captureScreenPng(1280);
            if (png != null) File.WriteAllBytes(Path.Combine(shots, $"shot_{n:000}.png"), png);
            n++;
        }
        Application.Quit();
    }
}
