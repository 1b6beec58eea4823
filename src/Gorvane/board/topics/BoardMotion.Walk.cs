using System.Collections;
using System.Numerics;
using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Core;
using Gorvane.screen;

namespace Gorvane.board;

public partial class GorvaneScene
{
    private BoardMotion? _motion;

    /// <summary>The board in motion: walks, houses, money, marks, dice, cards and bankrupt pawns.</summary>
    public BoardMotion? motion
    {
        get
        {
            if (_motion != null && ReferenceEquals(_motion.view, boardView)) return _motion;
            if (boardView == null) return null;
            _motion = new BoardMotion(boardView, this)
            {
                viewModeOf = () => viewMode,
                localPlayer = () => _model.player,
                speedMoveAfter = () => _model.SPEED_MOVE_AFTER_X,
            };
            return _motion;
        }
    }

    /// <summary>True while a square-by-square walk runs.</summary>
    public bool pawnMoving => _motion?.pawnMoving ?? false;

    /// <summary>True while the jail cell is down.</summary>
    public bool jailDown => _motion?.jailDown ?? false;

    public void StartPawnMovement(PlayerVO rolledPlayer, int currentIndex, int moveToIndex, bool isBackward, bool isJail, float delaySecs)
        => motion?.StartPawnMovement(rolledPlayer, currentIndex, moveToIndex, isBackward, isJail, delaySecs);

    /// <summary>Drops the jail cell over the jail square unless it is down already.</summary>
    public void playJailCellDown() => motion?.playJailCellDown();

    /// <summary>Lifts the jail cell unless it is up already.</summary>
    public void playJailCellUp() => motion?.playJailCellUp();
}

/// <summary>
/// What the board shows of the game's changes, on one board view: pawn walks and the jail cell, owner marks,
/// houses and mortgages, money and special-square effects, dice and cards, bankrupt pawns. It only animates;
/// the client state is the caller's. Routines run on the host behaviour (the board scene).
/// </summary>
public sealed partial class BoardMotion
{
    public const float HopTime = 0.22f, FastHopTime = 0.15f, HopLift = 0.7f, JumpTime = 0.3f, CameraFlight = 0.41f;
    public const int MaxHops = 65, JailSquare = 10;

    public readonly BoardView view;
    private readonly Behaviour host;

    public BoardMotion(BoardView view, Behaviour host)
    {
        this.view = view;
        this.host = host;
        if (view.jailMesh.GetComponent<JailDownMono>() == null) view.jailMesh.AddComponent<JailDownMono>();
    }

    public Func<string> viewModeOf { get; init; } = () => "main";
    public Func<PlayerVO?> localPlayer { get; init; } = () => null;
    public Func<int> speedMoveAfter { get; init; } = () => 7;

    /// <summary>A move into jail by the local player (the jail achievement listens).</summary>
    public event Action? localPlayerJailed;

    public bool deep => view.options.layout == RulesTables.DEEP_BOARD;
    private bool in3D => viewModeOf() == "3d";

    /// <summary>True while any square-by-square walk runs (a jump is no walk).</summary>
    public bool pawnMoving => walks.Values.Any(w => w.moving);
    public bool jailDown;

    private sealed class Walk
    {
        public int position;
        public bool moving;
        public Routine? routine;
    }

    private readonly Dictionary<string, Walk> walks = new(StringComparer.Ordinal);

    /// <summary>The pawn key of a player: the pawn id when the board has that pawn, else the colour.</summary>
    public string pawnKey(PlayerVO p) => p.pawnID.Length > 0 && view.playerPawns.ContainsKey(p.pawnID) ? p.pawnID : p.colorID;

    public GameObject? pawnOf(PlayerVO p) => view.playerPawns.GetValueOrDefault(pawnKey(p));

    private Vector3 standOn(int square, PlayerVO p)
    {
        if (!view.pawnOffsets.ContainsKey(p.colorID)) Utils.trace("pawnOffsets does not have key " + p.colorID);
        var key = pawnKey(p);
        return view.pawnPosition(square, p.colorID, key == p.colorID ? "" : key);
    }

    private static void sound(string id) => DulmaBehaviour.presenter.PlaySound(id);

    // ---- pawn walk ----

    public void StartPawnMovement(PlayerVO rolledPlayer, int currentIndex, int moveToIndex, bool isBackward, bool isJail, float delaySecs)
    {
        Utils.trace("StartPawnMovement " + currentIndex + " | " + moveToIndex);
        var key = pawnKey(rolledPlayer);
        var pawn = view.playerPawns.GetValueOrDefault(key);
        // A newer walk of the same pawn ends the older one and starts where the pawn has got to, so the pawn
        // always ends on the newest target.
        if (walks.Remove(key, out var older))
        {
            host.StopRoutine(older.routine);
            if (pawn != null) Tweens.Runner.Stop(pawn, TweenKind.Move);
            currentIndex = older.position;
        }
        if (in3D && pawn != null)
        {
            view.cameraAnimator?.gotoPawn(pawn, 0.4f, 60, delaySecs);
            delaySecs += CameraFlight;
        }
        var walk = new Walk { position = currentIndex < 0 ? moveToIndex : currentIndex };
        walks[key] = walk;
        walk.routine = host.StartRoutine(PawnMovement(walk, key, rolledPlayer, currentIndex, moveToIndex, isBackward, isJail, delaySecs));
    }

    /// <summary>The next square of a hop; a pawn never leaves its ring by stepping.</summary>
    public static int nextSquare(int p, bool backward, bool deep)
    {
        if (backward)
        {
            if (!deep || p < 40) return p == 0 ? 39 : p - 1;
            return p == 40 ? 63 : p - 1;
        }
        if (!deep || p < 39) return (p + 1) % 40;
        if (p == 39) return 0;
        return p == 63 ? 40 : p + 1;
    }

    /// <summary>Squares a move counts from its start to its target on the start's ring.</summary>
    public int stepsOf(int currentIndex, int landTo)
    {
        if (!deep || currentIndex < 40)
        {
            var s = landTo - currentIndex;
            return s < 0 ? s + 40 : s;
        }
        return GorvaneScene.getDeepLandsDifference(currentIndex, landTo);
    }

    private IEnumerator PawnMovement(Walk walk, string key, PlayerVO player, int currentIndex, int moveToIndex, bool isBackward, bool isJail, float delaySecs)
    {
        if (delaySecs > 0) yield return new WaitForSeconds(delaySecs);
        try
        {
            var steps = Move(walk, key, player, currentIndex, moveToIndex, isBackward, isJail);
            while (steps.MoveNext()) yield return steps.Current;
        }
        finally
        {
            if (walks.TryGetValue(key, out var w) && ReferenceEquals(w, walk)) walks.Remove(key);
        }
    }

    private IEnumerator Move(Walk walk, string key, PlayerVO player, int currentIndex, int moveToIndex, bool isBackward, bool isJail)
    {
        if (currentIndex == -1) currentIndex = moveToIndex;
        var landTo = currentIndex > 39 ? SinglePlayerController.castTrainIndexToInner(moveToIndex) : SinglePlayerController.castTrainIndexToOuter(moveToIndex);
        var steps = stepsOf(currentIndex, landTo);
        Utils.trace("NUM SQUARES " + steps);
        var fast = isBackward ? landTo == JailSquare : steps > speedMoveAfter();
        var hop = fast ? FastHopTime : HopTime;
        if (!view.playerPawns.TryGetValue(key, out var pawn))
        {
            Utils.trace("[ERROR] PLAYER PAWN NOT FOUND #3 pawnID::" + key);
            yield break;
        }
        var jailing = moveToIndex == JailSquare && isJail;
        var crossRing = deep && ((currentIndex < 40 && moveToIndex is >= 40 and <= 63) || (currentIndex >= 40 && moveToIndex < 40))
            && !SinglePlayerController.isTrainIndex(moveToIndex);
        if (crossRing)
        {
            if (moveToIndex < 0 || moveToIndex >= view.cells.Length)
            {
                Utils.trace("cells.Length <=  moveToIndex " + moveToIndex);
                yield break;
            }
            var from = pawn.Transform.Position;
            var to = standOn(moveToIndex, player);
            Tweens.MovePath(pawn, new[] { from, (from + to) / 2 + new Vector3(0, HopLift, 0), to }, new TweenOptions { Time = JumpTime, Ease = EaseType.Linear });
            walk.position = moveToIndex;
            if (jailing) jailed(player);
        }
        else
        {
            if (currentIndex < 0 || currentIndex >= view.cells.Length || moveToIndex < 0 || moveToIndex >= view.cells.Length)
            {
                Utils.trace("Cells does not have index " + currentIndex);
                yield break;
            }
            if (jailing) jailed(player);
            pawn.Transform.Position = standOn(currentIndex, player);
            if (in3D) view.cameraAnimator?.setFollowPawn(pawn);
            var position = walk.position = currentIndex;
            var iterations = 0;
            walk.moving = true;
            var animator = pawn.GetComponent<PawnAnimatorScript>();
            var before = animator?.lastState ?? "None";
            animator?.Apply("Walking", false);
            var innerChange = deep && currentIndex < 40 && SinglePlayerController.isInnerTrainIndex(moveToIndex);
            var outerChange = deep && position > 39 && SinglePlayerController.isOuterTrainIndex(moveToIndex);
            var walkTarget = innerChange ? SinglePlayerController.castTrainIndexToOuter(moveToIndex)
                : outerChange ? SinglePlayerController.castTrainIndexToInner(moveToIndex) : moveToIndex;
            var frozen = false;
            while (position != walkTarget)
            {
                position = walk.position = nextSquare(position, isBackward, deep);
                hopTo(pawn, standOn(position, player), hop, fast);
                if (!fast) sound(SoundUtils.MOVE);
                yield return new WaitForSeconds(hop);
                iterations++;
                if (iterations > MaxHops)
                {
                    Utils.trace("[ERROR] PAWN ANIMATION FREEZES!!! " + iterations + " currInx:" + position + " currentIndex:" + currentIndex + " moveToIndex:" + moveToIndex);
                    if (position != walkTarget) { frozen = true; break; }
                }
            }
            if (!frozen && walkTarget != moveToIndex && (innerChange || outerChange))
            {
                walk.position = moveToIndex;
                hopTo(pawn, standOn(moveToIndex, player), hop, fast);
                if (!fast) sound(key == "horse" ? SoundUtils.HORSE_MOVE : SoundUtils.MOVE);
            }
            animator?.Apply(before == "Walking" ? "None" : before, false);
            walk.moving = false;
            if (in3D) view.cameraAnimator?.clearFollowPawn();
        }
        if (!jailDown && jailing) playJailCellDown();
    }

    // One hop: up through the raised midpoint, or a flat slide when fast.
    private static void hopTo(GameObject pawn, Vector3 to, float time, bool flat)
    {
        var from = pawn.Transform.Position;
        var mid = (from + to) / 2 + (flat ? Vector3.Zero : new Vector3(0, HopLift, 0));
        Tweens.MovePath(pawn, new[] { from, mid, to }, new TweenOptions { Time = time, Ease = EaseType.Linear });
    }

    private void jailed(PlayerVO player)
    {
        sound(SoundUtils.SIRENE);
        var me = localPlayer();
        if (me != null && me.playerID == player.playerID) localPlayerJailed?.Invoke();
    }

    /// <summary>Stands a pawn on a square at once (a placement, not a walk); a running walk of it ends.</summary>
    public void placePawn(PlayerVO player, int square)
    {
        var key = pawnKey(player);
        if (!view.playerPawns.TryGetValue(key, out var pawn))
        {
            Utils.trace("[ERROR] PLAYER PAWN NOT FOUND #3 pawnID::" + key);
            return;
        }
        if (square < 0 || square >= view.cells.Length)
        {
            Utils.trace("Cells does not have index " + square);
            return;
        }
        if (walks.Remove(key, out var older))
        {
            host.StopRoutine(older.routine);
            Tweens.Runner.Stop(pawn, TweenKind.Move);
        }
        pawn.Transform.Position = standOn(square, player);
    }

    // ---- jail cell ----

    public void playJailCellDown()
    {
        if (jailDown) return;
        view.jailMesh.GetComponent<JailDownMono>()!.playDown(view.jailDustParticles);
        jailDown = true;
    }

    public void playJailCellUp()
    {
        if (!jailDown) return;
        view.jailMesh.GetComponent<JailDownMono>()!.playUp();
        jailDown = false;
    }
}
