/*
 * Handles the player's own turn buttons and draws the dice choice dialog. In a fast multiplayer
 * game initFastGameTimer starts a routine and a shrinking bar; when the routine's wait ends it
 * goes through onRollClick, the same path as a click, and a roll cancels the countdown before it
 * sends its request. ChooseDiceView.show builds the dialog into the scene's frame when needed, and
 * a pick returns through the scene to onPlayDice, which stops the bar, hides the dialog and sends
 * the index. DieFace creates its pips once and afterwards only switches them on and off.
 */
using System.Collections;
using System.Numerics;
using Gorvane.board.art;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.board;

public partial class GorvaneScene
{
    private DiceTopic? _dice;

    public DiceTopic dice => _dice ??= new DiceTopic(this);
    public IEnumerator ShowShieldAfter(float delaySeconds) => dice.ShowShieldAfter(delaySeconds);
    public void cancelFastPlay() => dice.cancelFastPlay();
    public void hideDices() => dice.hideDices();
    public void initFastGameTimer() => dice.initFastGameTimer();
    public void onBankruptClick() => dice.onBankruptClick();
    public void onEndTurnClick() => dice.onEndTurnClick();
    public void onImmunityClick() => dice.onImmunityClick();
    public void onPlayDice(int which) => dice.onPlayDice(which);
    public const string ARE_YOU_SURE = DiceTopic.ARE_YOU_SURE;
    public const string RollDicesRequest = DiceTopic.RollDicesRequest;
}

/// <summary>The own turn's actions that are not square choices: roll, choose a die, immunity, end the turn, give up.</summary>
public sealed class DiceTopic
{
    private readonly GorvaneScene scene;

    public DiceTopic(GorvaneScene scene) => this.scene = scene;

    /// <summary>
    /// The countdown now waiting, or null when there is none. Whoever ends the countdown must clear
    /// it, or a later cancel would stop a routine that is already over.
    /// </summary>
    private Routine? fastRollRoutine;

    /// <summary>The fast-game countdown bar under the board.</summary>
    public GameObject? actFastGreenBar => scene.uiObject("GreenBarImage");

    /// <summary>In a fast online game the dice roll by themselves when the player waits too long.</summary>
    public void initFastGameTimer()
    {
        if (!scene.isFastGame || scene._model.mode != ModelLocator.MULTIPLAYER) return;
        // A second call restarts the countdown; without this, two routines would wait and each
        // would roll.
        cancelFastPlay();
        // This routine does the rolling. The bar only mirrors it over the same time, so a missing
        // bar does not prevent the roll.
        fastRollRoutine = scene.StartRoutine(FastRollAfter(Config.ROLLL_TIMEOUT));
        if (actFastGreenBar is { } bar)
        {
            bar.SetActive(true);
            // An earlier countdown may have left the bar partly shrunk, so it starts again from
            // full width.
            bar.Transform.LocalScale = Vector3.One;
            // Only x shrinks, and linearly, so the width shows the share of time left: 0.5 at half
            // time.
            Tweens.ScaleTo(bar, new Vector3(0, 1, 1), new TweenOptions { Time = Config.ROLLL_TIMEOUT, Ease = EaseType.Linear });
        }
    }

    private IEnumerator FastRollAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        // Cleared before going on, because the roll calls cancelFastPlay, which would otherwise
        // stop the very routine it is running in.
        fastRollRoutine = null;
        onGreenBarComplete();
    }

    public void onGreenBarComplete()
    {
        Utils.trace("[INFO]#onGreenBarComplete");
        cancelFastPlay();
        onRollClick();
    }

    /// <summary>Stops the roll countdown without rolling.</summary>
    public void cancelFastPlay()
    {
        if (fastRollRoutine != null) scene.StopRoutine(fastRollRoutine);
        fastRollRoutine = null;
        if (actFastGreenBar is { } bar)
        {
            Tweens.Stop(bar);
            bar.SetActive(false);
        }
    }

    /// <summary>
    /// Clears away what belongs to the time before the roll, then asks for the dice; no numbers are
    /// drawn here. The tidying runs whoever's turn it is, and only the request at the end depends
    /// on the turn.
    /// </summary>
    public void onRollClick()
    {
        var me = scene._model.player;
        Utils.trace("ROLL curPlr:" + scene.currentPlayerID + " me:" + (me?.playerID ?? 0));
        scene.tutor?.onRoll();
        cancelFastPlay();
        if (scene.strategyCards)
        {
            // Rolling also closes the strategy card choice: its routine is stopped and forgotten
            // before the holder is hidden, and the selection timer is dropped.
            if (scene.showStrategyCardsCoroutine != null) scene.StopRoutine(scene.showStrategyCardsCoroutine);
            scene.showStrategyCardsCoroutine = null;
            scene.strategyCardsHolder?.SetActive(false);
            scene.timer.dropStrategySelection(false);
        }
        scene.rollButtonGO?.SetActive(false);
        scene.closeButtonSelections();
        hideDices();
        // An immunity still held stays visible after the roll, but its button cannot be pressed.
        if (me is { hasImmunity: true } && scene.immunityButton is { } immunity)
        {
            immunity.SetActive(true);
            if (immunity.GetComponent<Button>() is { } b) b.Interactable = false;
        }
        // Guards against rolling for someone else: nothing is sent without a local player or when
        // another player is current.
        if (me != null && scene.currentPlayerID == me.playerID) scene.sendGame(RollDicesRequest, null);
    }

    public const string RollDicesRequest = "roll_dices_request";

    /// <summary>Hides the three rolling dice.</summary>
    public void hideDices()
    {
        var v = scene.boardView;
        if (v == null) return;
        foreach (var d in new[] { v.dice1, v.dice2, v.dice3 })
        {
            d.SetActive(false);
            // Hiding alone would leave the controller assigned; without one, a die has no
            // animation to play until a new one is set.
            if (d.GetComponent<Animator>() is { } a) a.Controller = null;
        }
    }

    /// <summary>The player's choice after the speed die: 1 the first die, 2 the second, 3 their sum.</summary>
    public void onPlayDice(int which)
    {
        // Hiding the dialog does not change the bar's own active flag, which barRunning reads, so
        // the bar has to be switched off itself.
        ChooseDiceView.stopBar(scene);
        scene.chooseDicePanel?.SetActive(false);
        scene.sendGame(ChooseDiceRequestName, new ChooseDiceRequestCmd { diceIndex = which });
    }

    public const string ChooseDiceRequestName = "choose_dice";

    public void onImmunityClick()
    {
        var me = scene._model.player;
        if (me == null || !me.hasImmunity || scene.currentPlayerID != me.playerID) return;
        scene.immunityButton?.SetActive(false);
        // Cleared before the request goes out, so a second click fails the check above and the
        // immunity is sent once.
        me.hasImmunity = false;
        scene.sendGame("immune_request", null);
    }

    /// <summary>The immunity won by a card shows after the card's own display.</summary>
    public IEnumerator ShowShieldAfter(float delaySeconds)
    {
        yield return new WaitForSeconds(delaySeconds);
        // The flag is set only after the delay, so an immunity click during the card's display is
        // refused. It is set even where there is no button to show.
        if (scene._model.player is { } me) me.hasImmunity = true;
        if (scene.immunityButton is not { } b) yield break;
        b.SetActive(true);
        if (b.GetComponent<Button>() is { } button) button.Interactable = false;
        Tweens.RotateBy(b, new Vector3(0, 3, 0));
    }

    public void onEndTurnClick()
    {
        if (scene.isShown("TradePanel")) return;
        scene.setEndButton(false, false);
        scene.tutor?.onDoneClick();
        // Ending the turn and giving up send the same command: true here completes the round,
        // false in bankrupt gives up.
        scene.sendGame(CompleteRoundRequestCmd.name, new CompleteRoundRequestCmd(true));
    }

    public const string ARE_YOU_SURE = "Are you sure ?";

    public void onBankruptClick()
    {
        if (scene.isShown("TradePanel")) return;
        DulmaBehaviour.presenter.ShowPopup(Texts.inst.get(ARE_YOU_SURE), Texts.inst.get("Yes"), Texts.inst.get("No"), answer =>
        {
            // Answer 0 is the first button, "Yes"; any other answer leaves the game as it was.
            if (answer == 0) bankrupt();
        });
    }

    public void bankrupt()
    {
        scene.setEndButton(false, false);
        scene.sendGame(CompleteRoundRequestCmd.name, new CompleteRoundRequestCmd(false));
    }

    /// <summary>
    /// Only takes the end button away; unlike bankrupt it sends nothing.
    /// </summary>
    public void onSeatOut()
    {
        scene.setEndButton(false, false);
    }
}

/// <summary>
/// The dice choice dialog: the two dice and their sum to pick from, with its countdown bar online.
/// Built into the scene's "ChooseDicePanel" frame.
/// </summary>
public static class ChooseDiceView
{
    public static readonly Vector2 CardSize = new(640, 250);

    public static void build(GorvaneScene scene)
    {
        var frame = scene.chooseDicePanel;
        // The backdrop doubles as the mark that the dialog is built. Without this check each show
        // would add another click listener to the picks, and one click would send several choices.
        if (frame == null || frame.Transform.Find("Backdrop") != null) return;
        var backdrop = GameUi.Backdrop(frame.Transform, "Backdrop");
        // Siblings are drawn in order, so the first place puts the backdrop behind the panel.
        backdrop.Transform.SetSiblingIndex(0);
        var panel = frame.Transform.Find("Panel")!.GameObject;
        var card = GameUi.Paint(panel, Role.Card, GameUi.Theme.CardCorner, outline: true);
        card.RaycastTarget = true;
        card.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize);
        var title = panel.Transform.Find("TitleText")!.GameObject.GetComponent<Text>()!;
        GameUi.Title(panel.Transform, "Title", "", TextSize.Heading); // the theme's title look, copied onto the frame's text
        var look = panel.Transform.Find("Title")!.GameObject;
        var lookText = look.GetComponent<Text>()!;
        title.Font = lookText.Font;
        title.FontSize = lookText.FontSize;
        title.Color = lookText.Color;
        title.Bold = true;
        title.Alignment = TextAnchor.MiddleCenter;
        GameObject.DestroyImmediate(look);
        title.Value = Texts.inst.get("CHOOSE DICE");
        // The interface's y runs downwards: anchor y 0 is the card's top.
        title.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(CardSize.X - 40, 44), new Vector2(0.5f, 0));

        // A single pick is 92 + 24 = 116 wide and the first two stand 136 apart, which leaves a
        // gap of 20.
        choice(scene, panel, "Dice1", 1, new Vector2(-222, 18), 1);
        choice(scene, panel, "Dice2", 2, new Vector2(-86, 18), 1);
        choice(scene, panel, "DiceSum", 3, new Vector2(150, 18), 2);

        var bar = panel.Transform.Find("GreenBarImage")!.GameObject;
        var barImage = GameUi.Paint(bar, Role.Positive, 5);
        barImage.Rect.AnchorMin = new Vector2(0, 1);
        barImage.Rect.AnchorMax = new Vector2(1, 1);
        // The pivot on the left edge makes the bar shrink towards the left when its x scale runs
        // to 0.
        barImage.Rect.Pivot = new Vector2(0, 1);
        // With anchors at both sides the size is relative to the panel: 640 - 48 = 592 wide, and
        // the offset of 24 below gives equal margins left and right.
        barImage.Rect.SizeDelta = new Vector2(-48, 10);
        barImage.Rect.AnchoredPosition = new Vector2(24, -24);
        bar.SetActive(false);
    }

    // A pick: one die, or the sum as two dice side by side ("Left" and "Right").
    private static void choice(GorvaneScene scene, GameObject panel, string name, int which, Vector2 at, int dice)
    {
        var go = panel.Transform.Find(name)!.GameObject;
        // One die gives 92 + 24 = 116; two give 184 + 28 + 24 = 236, where 28 is the space between
        // the dice that holds the plus.
        var w = dice * DieFace.Size + (dice - 1) * 28 + 24;
        var bg = GameUi.Paint(go, Role.CardInner, GameUi.Theme.InnerCorner, outline: true);
        bg.Rect.Place(new Vector2(0.5f, 0.5f), at, new Vector2(w, DieFace.Size + 24));
        var button = GameUi.MakeButton(bg);
        button.OnClick.AddListener(() => scene.onPlayDice(which));
        if (dice == 1) DieFace.build(go.Transform, "Image", Vector2.Zero);
        else
        {
            // Half the distance between the two dice: (92 + 28) / 2 = 60, so they sit at -60 and
            // 60 around the plus.
            var half = (DieFace.Size + 28) / 2;
            DieFace.build(go.Transform, "Left", new Vector2(-half, 0));
            DieFace.build(go.Transform, "Right", new Vector2(half, 0));
        }
        var plus = which == 3 ? GameUi.Title(go.Transform, "Plus", "+", TextSize.Heading) : null;
        if (plus != null) plus.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 40));
    }

    /// <summary>Shows the dice of the choice: the second die only when the two differ.</summary>
    public static void show(GorvaneScene scene, int dice1, int dice2, bool withBar)
    {
        var frame = scene.chooseDicePanel;
        if (frame == null) return;
        build(scene);
        var panel = frame.Transform.Find("Panel")!;
        // With equal dice both single picks would mean the same number: 4 and 4 offers 4 or the
        // sum 8, while 4 and 5 offers 4, 5 or 9.
        panel.Find("Dice2")!.GameObject.SetActive(dice1 != dice2);
        DieFace.set(panel.Find("Dice1/Image"), dice1);
        DieFace.set(panel.Find("Dice2/Image"), dice2);
        DieFace.set(panel.Find("DiceSum/Left"), dice2);
        DieFace.set(panel.Find("DiceSum/Right"), dice1);
        frame.SetActive(true);
        var bar = panel.Find("GreenBarImage")!.GameObject;
        // A tween left from an earlier choice would go on shrinking the bar after its scale is
        // reset below.
        Tweens.Stop(bar);
        bar.SetActive(withBar);
        if (!withBar) return;
        bar.Transform.LocalScale = Vector3.One;
        // Nothing is attached to the tween's end: no die is picked here when the bar runs out, and
        // the bar stays active, so barRunning stays true until stopBar or the next show.
        Tweens.ScaleTo(bar, new Vector3(0, 1, 1), new TweenOptions { Time = 11.5f, Ease = EaseType.Linear });
    }

    /// <summary>Whether the dialog's countdown bar runs.</summary>
    public static bool barRunning(GorvaneScene scene)
        => scene.chooseDicePanel?.Transform.Find("Panel/GreenBarImage")?.GameObject is { ActiveSelf: true };

    public static void stopBar(GorvaneScene scene)
    {
        if (scene.chooseDicePanel?.Transform.Find("Panel/GreenBarImage")?.GameObject is not { } bar) return;
        Tweens.Stop(bar);
        bar.SetActive(false);
    }
}

/// <summary>A die face drawn with pips; <see cref="value"/> tells which face it shows.</summary>
public class DieFace : Behaviour
{
    public const float Size = 92;
    /// <summary>
    /// Holds the last number given to set, even one that has no face.
    /// </summary>
    public int value { get; private set; }

    // Pip spots on a 3x3 grid (column, row), and which spots each face uses.
    private static readonly (int c, int r)[] Spots = { (0, 0), (2, 0), (0, 1), (1, 1), (2, 1), (0, 2), (2, 2) };
    /// <summary>
    /// Indexed by face - 1, with numbers that point into Spots. Face 2 is { 1, 5 }: the spots (2,
    /// 0) and (0, 2), top right and bottom left. The middle column's top and bottom are missing
    /// from Spots because no face uses them.
    /// </summary>
    private static readonly int[][] Faces =
    {
        new[] { 3 }, new[] { 1, 5 }, new[] { 1, 3, 5 }, new[] { 0, 1, 5, 6 }, new[] { 0, 1, 3, 5, 6 }, new[] { 0, 1, 2, 4, 5, 6 },
    };

    public static void build(Transform parent, string name, Vector2 at)
    {
        var face = GameUi.Panel(parent, name, Role.Paper, 18, outline: true);
        face.OutlineColor = GameUi.Theme[Role.Outline];
        face.RaycastTarget = false;
        face.Rect.Place(new Vector2(0.5f, 0.5f), at, new Vector2(Size, Size));
        var pip = Size * 0.18f;
        for (var i = 0; i < Spots.Length; i++)
        {
            // set finds the pips by this name, so the two must change together; a corner of half
            // the size makes the dot round.
            var dot = GameUi.Panel(face.Transform, "Pip" + i, Role.Ink, pip / 2);
            dot.RaycastTarget = false;
            var (c, r) = Spots[i];
            // Column and row 1 are the middle, so subtracting 1 gives -1, 0 or 1 steps of 92 *
            // 0.28 = 25.76 from the centre.
            dot.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2((c - 1) * Size * 0.28f, (r - 1) * Size * 0.28f), new Vector2(pip, pip));
        }
        face.GameObject.AddComponent<DieFace>();
    }

    public static void set(Transform? face, int n)
    {
        // A missing object, or one that build did not make into a die, is passed over.
        if (face?.GameObject.GetComponent<DieFace>() is not { } d) return;
        d.value = n;
        // A number outside 1 to 6 leaves the face blank instead of failing on the index; 5 takes
        // Faces[4] and lights five pips.
        var on = n is >= 1 and <= 6 ? Faces[n - 1] : Array.Empty<int>();
        for (var i = 0; i < Spots.Length; i++) face.Find("Pip" + i)?.GameObject.SetActive(Array.IndexOf(on, i) >= 0);
    }
}
