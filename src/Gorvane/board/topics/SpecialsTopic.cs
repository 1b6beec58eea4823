/*
 * Carries out the special squares' effects: it shows drawn cards, places marks on the board, lets
 * the player choose target squares and runs the wheel and revolver mini-games. A select command
 * goes through enterSpecialSelection, which dims the board, sets one mode flag and lights the
 * offered squares. The scene then hands square clicks to onBoxClick, and the method for the open
 * mode sends one request and ends the selection. The mini-games' controllers are built on the
 * first read; their callbacks send the player's action, and a later command plays the result.
 * BoardSides works out from a square's index where marks stand.
 */
using System.Collections;
using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.protocol;
using Gorvane.screen;

namespace Gorvane.board;

public partial class GorvaneScene
{
    private SpecialsTopic? _specials;

    public SpecialsTopic specials => _specials ??= new SpecialsTopic(this);
    public static Dictionary<string, string> cardPlaceholders(string? nameType, Func<string, string> localise) => SpecialsTopic.cardPlaceholders(nameType, localise);
    public void clearLighting() => specials.clearLighting();
    public void clearOlympics() => specials.clearOlympics();
    public void clearTrapBed(bool isTrap) => specials.clearTrapBed(isTrap);
    public void hitOn(int n) => specials.hitOn(n);
    public void lightingOn(int n) => specials.lightingOn(n);
    public void olympicsOn(int n) => specials.olympicsOn(n);
    public void openRemoveTrap() => specials.openRemoveTrap();
    public void playerWheeled(int index, int percents) => specials.playerWheeled(index, percents);
    public GameObject? russianRoulettePanel => specials.russianRoulettePanel;
    public IEnumerator showLuckCardNotice(string text) => specials.showLuckCardNotice(text);
    public void showShoot() => specials.showShoot();
    public void showWheel() => specials.showWheel();
    public void trapBedOn(int n, bool isTrap) => specials.trapBedOn(n, isTrap);
    public GameObject? wheelOfFortunePanel => specials.wheelOfFortunePanel;
    public WheelOfFortuneRotor? wheelOfFortuneController => specials.wheelOfFortuneController;
    public RussianRoulette? russianRouletteController => specials.russianRouletteController;
    public const string MINI_GAMES_CANVAS = SpecialsTopic.MINI_GAMES_CANVAS;
    public static bool isPawnMaterialOnRoot(PlayerVO player) => SpecialsTopic.isPawnMaterialOnRoot(player);
    public void playerShooted(bool isAlive, string? numBullets) => specials.playerShooted(isAlive, numBullets);
    public void selectOlympics(int[] lands) => specials.selectOlympics(lands);
    public void selectTornadoHit(int[] lands) => specials.selectTornadoHit(lands);
    public void selectTrapBed(int[] lands, bool isTrap) => specials.selectTrapBed(lands, isTrap);
    public bool bedSelectionEnabled { get => specials.bedSelectionEnabled; set => specials.bedSelectionEnabled = value; }
    public bool hitEnabled { get => specials.hitEnabled; set => specials.hitEnabled = value; }
    public bool olympicsSelectionEnabled { get => specials.olympicsSelectionEnabled; set => specials.olympicsSelectionEnabled = value; }
    public bool trapSelectionEnabled { get => specials.trapSelectionEnabled; set => specials.trapSelectionEnabled = value; }
}

/// <summary>The special squares and their mini-games: chance and chest cards, olympics, lighting, trap and bed, tornado, immunity, the wheel and the revolver.</summary>
public sealed class SpecialsTopic
{
    private readonly GorvaneScene scene;

    public SpecialsTopic(GorvaneScene scene) => this.scene = scene;

    /// <summary>
    /// Set when a result has been handed to the revolver or the wheel, not when the player presses
    /// a button.
    /// </summary>
    public bool shooted, wheeled;
    /// <summary>Which special selection is open; the modes exclude each other.</summary>
    public bool hitEnabled, olympicsSelectionEnabled, lightingSelectionEnabled, trapSelectionEnabled, bedSelectionEnabled;
    /// <summary>The squares each special selection offers ("land" + index).</summary>
    public string[] hitOnLands = Array.Empty<string>(), olympicsOnLands = Array.Empty<string>(),
        lightingOnLands = Array.Empty<string>(), trapBedOnLands = Array.Empty<string>();

    // ---- cards ----

    /// <summary>
    /// The street names a card text may name, in the game's street-name set: a card moving the pawn to the
    /// third pink street names the square the rules move it to (the third yellow), likewise green to the first blue.
    /// </summary>
    public static Dictionary<string, string> cardPlaceholders(string? nameType, Func<string, string> localise)
    {
        // The "world" set and a missing set use the bare names; any other set puts its name in
        // front. With nameType "city", for example, "red2" is looked up as "city_red2".
        var prefix = nameType is null or "" or "world" ? "" : nameType + "_";
        return new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["red2"] = localise(prefix + "red2"),
            ["pink3"] = localise(prefix + "yellow3"),
            ["green3"] = localise(prefix + "blue1"),
            ["train1"] = localise(prefix + "train1"),
        };
    }

    /// <summary>
    /// A null card id is looked up as an empty key. The dollar sign is replaced last, in the
    /// finished text, so one that came in with a street name is replaced too.
    /// </summary>
    private string cardText(string? cardID)
        => Texts.inst.get(cardID ?? "", cardPlaceholders(scene._model.nameType, k => Texts.inst.get(k))).Replace("$", Config.DOLLAR);

    public void onPlayerChanceCard(PlayerChanceCardCmd cmd)
    {
        SoundUtils.instance.playSound(SoundUtils.FLIP_CARD, 0.68f, -1);
        var text = cardText(cmd.cardID);
        var me = scene._model.player;
        // The shield follows only when the card is drawn in the own player's turn. It runs as a
        // separate routine, so the card is shown without waiting for it.
        if (cmd.cardID == "chance_immunity" && me != null && scene.currentPlayerID == me.playerID) scene.StartRoutine(scene.ShowShieldAfter(2));
        showCard(true, text);
    }

    public void onPlayerChestCard(PlayerChestCardCmd cmd)
    {
        SoundUtils.instance.playSound(SoundUtils.FLIP_CARD, 0.498f, -1);
        showCard(false, cardText(cmd.cardID));
    }

    private CardNotice? luckNotice, chestNotice;
    /// <summary>
    /// Each kind of card has its own timer, so a chest card does not stop the hiding of a chance
    /// card still on view.
    /// </summary>
    private Routine? luckHide, chestHide;

    /// <summary>
    /// Null while the root or "2DCanvas" is missing, and tried again on the next read;
    /// showCardNotice then ends without showing anything.
    /// </summary>
    public CardNotice? luckCardNotice => luckNotice ??= scene.root?.Transform.Find("2DCanvas") is { } ui ? CardNotice.build(ui.GameObject, true) : null;
    public CardNotice? chestCardNotice => chestNotice ??= scene.root?.Transform.Find("2DCanvas") is { } ui ? CardNotice.build(ui.GameObject, false) : null;

    /// <summary>
    /// The drawn card turns over on the board, and its text shows as a notice too: the card's own print is too
    /// small to read from the usual views (without the board's card deck the notice is all there is).
    /// </summary>
    private void showCard(bool chance, string text)
    {
        if (scene.motion != null)
        {
            if (chance) scene.playLuckCard(text);
            else scene.playChestCard(text);
        }
        scene.StartRoutine(chance ? showLuckCardNotice(text) : showChestCardNotice(text));
    }

    public IEnumerator showLuckCardNotice(string text) => showCardNotice(luckCardNotice, text, true);

    public IEnumerator showChestCardNotice(string text) => showCardNotice(chestCardNotice, text, false);

    /// <summary>
    /// A routine: it must be started with StartRoutine, as a plain call runs none of its steps.
    /// </summary>
    private IEnumerator showCardNotice(CardNotice? notice, string text, bool chance)
    {
        if (notice == null) yield break;
        notice.text.BestFit = Texts.inst.lang is not ("ZH" or "JA");
        notice.text.Value = text;
        // Takes down a notice left from an earlier card for a tenth of a second, so that the new
        // text visibly appears instead of just replacing the old one.
        notice.GameObject.SetActive(false);
        yield return new WaitForSeconds(0.1f);
        notice.GameObject.SetActive(true);
        if (scene.viewMode == "3d") scene.boardView?.cameraAnimator?.gotoTop(0.5f, 0);
        // Refers to the field itself, so the assignment below stores the new timer in luckHide or
        // chestHide. It is declared after the last yield because a ref local cannot be kept across
        // one.
        ref var hide = ref chance ? ref luckHide : ref chestHide;
        // Stops the timer of the previous card of this kind, which would otherwise hide the new
        // notice before its reading time is over.
        scene.StopRoutine(hide);
        hide = scene.Invoke(() => notice.GameObject.SetActive(false), CardNotice.readingSeconds(text));
    }

    // ---- marks on the board ----

    public void onOlympics(OlympicsCmd cmd)
    {
        // The old mark goes first. setOlympics returns early for a square off the board, and the
        // mark would then stay on its old place.
        clearOlympics();
        setOlympics(cmd.landID);
    }

    public void onLighting(LightingCmd cmd)
    {
        clearLighting();
        setLighting(cmd.landID);
    }

    public void onTrapBed(TrapBedCmd cmd)
    {
        // Only the item of the same kind is cleared, so a trap and a bed can stand on the board
        // together.
        clearTrapBed(cmd.isTrap);
        setTrapBed(cmd.landID, cmd.isTrap);
    }

    public void onActivateTrapBed(ActivateTrapBedCmd cmd)
    {
        Utils.trace("RECEIVING CLEAR");
        // The trap or bed reacts even when the player is not found; only the player's trapped or
        // inbed state is then left unset.
        closeTrapBed(cmd.isTrap);
        var p = scene.getPlayerByID(cmd.playerID);
        if (p == null) return;
        if (cmd.isTrap) p.trapped = true;
        else p.inbed = true;
    }

    public void onTornado(Tornado cmd)
    {
        SoundUtils.instance.playSound(SoundUtils.TORNADO, 0, -1);
        playTornado(cmd.landID);
    }

    /// <summary>
    /// Null stands for no position: no board view, no cells yet, or an index outside them. The
    /// callers stop on it before they move a mark or play its effect.
    /// </summary>
    private Vector3? cellPosition(int landID)
    {
        var cells = scene.boardView?.cells;
        return cells != null && landID >= 0 && landID < cells.Length ? cells[landID].Transform.Position : null;
    }

    // In the 3D view the camera glances at a new mark, then goes back over the board.
    private void glance(Vector3 at)
    {
        if (scene.viewMode != "3d" || scene.boardView?.cameraAnimator is not { } cam) return;
        cam.gotoCell(at, 0.5f);
        cam.gotoTop(0.5f, 3);
    }

    private static void spinMark(GameObject mark)
        => Tweens.RotateBy(mark, new Vector3(0, 3, 0), new TweenOptions { Time = 1, Ease = EaseType.EaseOutExpo });

    public void setOlympics(int landID)
    {
        // Both the square and the sign object are needed; without either there is no sound and no
        // camera glance.
        if (cellPosition(landID) is not { } at || scene.boardView?.olympics is not { } sign) return;
        sign.Transform.Position = at;
        sign.SetActive(true);
        SoundUtils.instance.playSound(SoundUtils.OLYMPICS, 0, -1);
        spinMark(sign);
        glance(at);
    }

    public void clearOlympics() => scene.boardView?.olympics?.SetActive(false);

    public void setLighting(int landID)
    {
        if (cellPosition(landID) is not { } at || scene.boardView?.lighting is not { } mark) return;
        // Each side the square lies on adds its own shift, so a corner gets two. Square 10 lies on
        // A and B: (0, 0, -1) and (-2, 0, 0) add up to (-2, 0, -1), and the mark is then raised by
        // 0.5.
        var p = at;
        foreach (var side in BoardSides.of(landID, scene.isDeepBoard))
            p += side switch { 'A' => new Vector3(0, 0, -1), 'B' => new Vector3(-2, 0, 0), 'C' => new Vector3(0, 0, 2), _ => new Vector3(1, 0, 0) };
        p.Y += 0.5f;
        mark.Transform.Position = p;
        mark.SetActive(true);
        SoundUtils.instance.playSound(SoundUtils.LIGHTING, 0, -1);
        spinMark(mark);
        glance(at);
    }

    public void clearLighting() => scene.boardView?.lighting?.SetActive(false);

    public void setTrapBed(int landID, bool isTrap)
    {
        if (cellPosition(landID) is not { } at) return;
        var (p, yaw) = BoardSides.trapBedPlace(at, landID, scene.isDeepBoard, isTrap);
        SoundUtils.instance.playSound(isTrap ? SoundUtils.TRAP_SET : SoundUtils.BED_SET, 0, -1);
        // A missing trap or bed object skips only the placing; the sound and the glance still
        // happen, unlike with the olympics sign.
        var item = isTrap ? scene.boardView?.trap : scene.boardView?.bed;
        if (item != null)
        {
            item.Transform.Position = p;
            item.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
            item.SetActive(true);
        }
        Utils.trace("Setting trap/bed. IsTrap:" + (isTrap ? "True" : "False"));
        glance(at);
    }

    public void clearTrapBed(bool isTrap)
    {
        Utils.trace("Clearing trap/bed. IsTrap: " + (isTrap ? "True" : "False"));
        (isTrap ? scene.boardView?.trap : scene.boardView?.bed)?.SetActive(false);
    }

    /// <summary>
    /// Closing does not take the item off the board. The trap stays with its jaws shut until
    /// openRemoveTrap or clearTrapBed, and for the bed only a sound is played.
    /// </summary>
    public void closeTrapBed(bool isTrap)
    {
        Utils.trace("Closing trap/bed. IsTrap: " + (isTrap ? "True" : "False"));
        if (isTrap)
        {
            // The jaws snap shut on the pawn.
            scene.boardView?.trap?.GetComponent<TrapMono>()?.close();
            SoundUtils.instance.playSound(SoundUtils.TRAP_CLOSE, 0, -1);
        }
        else SoundUtils.instance.playSound(SoundUtils.BED_SET, 0, -1);
    }

    public void openRemoveTrap()
    {
        // The jaws open; the trap stays a moment, then leaves the board until the next one is set.
        if (scene.boardView?.trap is { } trap && trap.GetComponent<TrapMono>() is { } jaws)
        {
            jaws.open();
            // The state is read when the delay is over, not now: if the jaws have shut again by
            // then, the trap stays on the board. The extra second leaves the open trap in view
            // after the snap time.
            scene.Invoke(() => { if (!jaws.isClosed) trap.SetActive(false); }, TrapMono.SnapTime + 1);
        }
        SoundUtils.instance.playSound(SoundUtils.TRAP_OPEN, 0, -1);
    }

    public void playTornado(int landID)
    {
        if (cellPosition(landID) is not { } at || scene.boardView?.tornadoParticle is not { } fx) return;
        fx.Transform.Position = at;
        fx.SetActive(true);
        // SetActive changes nothing on an effect still active from an earlier tornado, so it is
        // restarted explicitly after being moved.
        BoardMotion.restart(fx);
        glance(at);
    }

    // ---- immunity ----

    public void onImmunity(ImmunityCmd cmd)
    {
        var p = scene.getPlayerByID(cmd.playerID);
        var shield = scene.boardView?.shieldMaterial;
        if (p == null || shield == null) return;
        // Pawns are stored under their pawn id, or under the player's colour when there is none,
        // so the lookup must follow the same rule.
        var key = string.IsNullOrEmpty(p.pawnID) ? p.colorID : p.pawnID;
        if (!scene.playerPawns.TryGetValue(key, out var pawn))
        {
            // Leaves before immunityActive is set, so a player without a pawn on the board is not
            // marked as immune here.
            Utils.trace(string.IsNullOrEmpty(p.pawnID) ? "[ERROR] playerPawns does not contain color:" + key : "[ERROR] playerPawns does not contain PawnID:" + key);
            return;
        }
        PawnMaterials.add(pawn, shield);
        p.immunityActive = true;
        if (scene.viewMode == "3d") scene.boardView?.cameraAnimator?.gotoPawn(pawn, 0.5f, 60, 0);
        SoundUtils.instance.playSound(SoundUtils.IMMUNITY, 0, -1);
    }

    // ---- the special squares' selections ----

    public void onTornadoPlease(TornadoPlease cmd) => selectTornadoHit(cmd.lands?.ToArray() ?? Array.Empty<int>());
    /// <summary>
    /// A null land list becomes an empty one: the selection opens with the board dimmed and no
    /// square lit, and each click on it is dropped.
    /// </summary>
    public void onOlympicsSelect(OlympicSelectCmd cmd) => selectOlympics(cmd.lands?.ToArray() ?? Array.Empty<int>());
    public void onLightingSelect(LightingSelectCmd cmd) => selectLighting(cmd.lands?.ToArray() ?? Array.Empty<int>());
    public void onTrapBedSelect(TrapBedSelectCmd cmd) => selectTrapBed(cmd.lands?.ToArray() ?? Array.Empty<int>(), cmd.isTrap);

    /// <summary>
    /// Builds the names that offered compares with: 3 and 12 become "land3" and "land12".
    /// </summary>
    private static string[] landIDs(int[] lands) => lands.Select(i => "land" + i).ToArray();

    /// <summary>
    /// Common opening of the special selections. It returns the offered names, which the caller
    /// stores as the list that later clicks are tested against.
    /// </summary>
    private string[] enterSpecialSelection(int[] lands, Action setFlag)
    {
        scene.uiObject("TradeButtons")?.SetActive(false);
        scene.disableLands();
        // The scene's method clears the button modes and the strategy selection and also calls
        // this class for its own flags. setFlag must come after it, or the new mode would be
        // switched off again.
        scene.clearSelectionFlags();
        var list = landIDs(lands);
        setFlag();
        scene.enableSomeLands(list);
        if (scene.viewMode == "3d") scene.boardView?.cameraAnimator?.gotoTop(0.5f, 0);
        return list;
    }

    /// <summary>Every special selection off.</summary>
    public void clearSelectionFlags()
        => hitEnabled = olympicsSelectionEnabled = lightingSelectionEnabled = trapSelectionEnabled = bedSelectionEnabled = false;

    /// <summary>A new turn offers no tornado target and ends an open tornado, olympics or lighting selection; true when one was open.</summary>
    public bool endTurnSelections()
    {
        // Emptied even when no selection is open. The trap and bed modes are not ended here, and
        // the board is not relit: the result tells the caller that a selection was cut off.
        hitOnLands = Array.Empty<string>();
        if (!hitEnabled && !olympicsSelectionEnabled && !lightingSelectionEnabled) return false;
        hitEnabled = olympicsSelectionEnabled = lightingSelectionEnabled = false;
        return true;
    }

    /// <summary>A square clicked while a special selection is open goes to it; false when none is open.</summary>
    public bool onBoxClick(int boxID)
    {
        // The scene asks here only when none of its button modes is set. True means that a mode
        // took the click, not that a request went out, since a square that is not offered is
        // dropped further on.
        if (hitEnabled) hitOn(boxID);
        else if (olympicsSelectionEnabled) olympicsOn(boxID);
        else if (lightingSelectionEnabled) lightingOn(boxID);
        else if (trapSelectionEnabled) trapBedOn(boxID, true);
        else if (bedSelectionEnabled) trapBedOn(boxID, false);
        else return false;
        return true;
    }

    /// <summary>
    /// The flag is given as an action because it has to be set inside enterSpecialSelection, after
    /// the old modes are cleared.
    /// </summary>
    public void selectTornadoHit(int[] lands) => hitOnLands = enterSpecialSelection(lands, () => hitEnabled = true);
    public void selectOlympics(int[] lands) => olympicsOnLands = enterSpecialSelection(lands, () => olympicsSelectionEnabled = true);
    public void selectLighting(int[] lands) => lightingOnLands = enterSpecialSelection(lands, () => lightingSelectionEnabled = true);

    /// <summary>
    /// Trap and bed share one offer list and differ only in the flag; exactly one of the two
    /// becomes true, as isTrap and its opposite.
    /// </summary>
    public void selectTrapBed(int[] lands, bool isTrap)
        => trapBedOnLands = enterSpecialSelection(lands, () => { trapSelectionEnabled = isTrap; bedSelectionEnabled = !isTrap; });

    // After its one request a special selection is over.
    private void endSpecialSelection()
    {
        // The caller has already dropped its flag and offer list, so only the look of the board is
        // left to reset.
        scene.enableLands();
        scene.hideCellFrame();
    }

    public void hitOn(int n)
    {
        // The list is tested even though the flag was, because the scene also exposes this method
        // directly.
        if (!GorvaneScene.offered(hitOnLands, n)) return;
        scene.sendGame(HitRequestCmd.name, new HitRequestCmd(n));
        hitEnabled = false;
        // With the flag off and the list empty, a second click cannot send the request again.
        hitOnLands = Array.Empty<string>();
        endSpecialSelection();
    }

    public void olympicsOn(int n)
    {
        if (!GorvaneScene.offered(olympicsOnLands, n)) return;
        scene.sendGame(OlympicsRequestCmd.name, new OlympicsRequestCmd(n));
        olympicsSelectionEnabled = false;
        olympicsOnLands = Array.Empty<string>();
        endSpecialSelection();
    }

    public void lightingOn(int n)
    {
        if (!GorvaneScene.offered(lightingOnLands, n)) return;
        scene.sendGame(LightingRequestCmd.name, new LightingRequestCmd(n));
        lightingSelectionEnabled = false;
        lightingOnLands = Array.Empty<string>();
        endSpecialSelection();
    }

    public void trapBedOn(int n, bool isTrap)
    {
        if (!GorvaneScene.offered(trapBedOnLands, n)) return;
        Utils.trace("Trapping/Bed on " + n + " isTrap: " + (isTrap ? "True" : "False"));
        // One request serves both items. In a square click isTrap comes from the flag that
        // onBoxClick found set.
        scene.sendGame(TrapBedRequestCmd.name, new TrapBedRequestCmd(n, isTrap));
        if (isTrap) trapSelectionEnabled = false;
        else bedSelectionEnabled = false;
        trapBedOnLands = Array.Empty<string>();
        endSpecialSelection();
    }

    // ---- pawn materials (the team queries live with the trade) ----

    private static readonly string[] rootMaterialPawns = { "smile", "palm", "heels", "football", "eifell", "devil", "chip", "beer" };

    /// <summary>Whether the pawn model carries its material on its root renderer (else on its first child's).</summary>
    public static bool isPawnMaterialOnRoot(PlayerVO player)
        => string.IsNullOrEmpty(player.pawnID) || Array.IndexOf(rootMaterialPawns, player.pawnID) >= 0;

    // ---- the wheel of fortune ----

    private WheelOfFortuneRotor? wheelValue;
    private RussianRoulette? revolverValue;

    public WheelOfFortuneRotor? wheelOfFortuneController
    {
        get
        {
            // Returns the wheel already built, or null while the scene has no root. The build
            // below therefore happens once, and the callback is attached to that single instance.
            if (wheelValue != null || miniGamesCanvas is not { } ui) return wheelValue;
            wheelValue = WheelOfFortunePanel.build(ui, takeHolder(ui, WheelOfFortunePanel.HOLDER));
            wheelValue.spinRequest = onWheelSpin;
            return wheelValue;
        }
    }

    /// <summary>The mini-games' own canvas, over the players' panels and the dialogs (a turn waits on them).</summary>
    private Transform? miniGamesCanvas
    {
        get
        {
            if (scene.root == null) return null;
            // Looked up by name before it is created, so the wheel and the revolver share one
            // canvas whichever is needed first.
            return scene.root.Transform.Find(MINI_GAMES_CANVAS) ?? BoardCanvases.Canvas(scene.root.Transform, MINI_GAMES_CANVAS, 30).Transform;
        }
    }

    public const string MINI_GAMES_CANVAS = "MiniGamesCanvas";

    // The interface's named frame of a mini-game moves onto the mini-games' canvas.
    private GameObject? takeHolder(Transform canvas, string name)
    {
        // The move takes the frame out of "2DCanvas", so a second call with the same name would no
        // longer find it there. Both callers keep what they build and call this once per
        // successful build. A missing frame gives null, which is passed on to the build.
        var holder = scene.root?.Transform.Find("2DCanvas/" + name)?.GameObject;
        holder?.Transform.SetParent(canvas, false);
        return holder;
    }

    /// <summary>
    /// The panel is reached from the rotor, two levels up, so this depends on how
    /// WheelOfFortunePanel nests its objects. Reading it also builds the wheel if it does not exist
    /// yet.
    /// </summary>
    public GameObject? wheelOfFortunePanel => wheelOfFortuneController?.Transform.Parent?.Parent?.GameObject;

    public RussianRoulette? russianRouletteController
    {
        get
        {
            if (revolverValue != null || miniGamesCanvas is not { } ui) return revolverValue;
            revolverValue = RussianRoulettePanel.build(ui, takeHolder(ui, RussianRoulettePanel.HOLDER));
            revolverValue.onAction = onRevolverAction;
            return revolverValue;
        }
    }

    /// <summary>
    /// Only one level up, against two for the wheel; a change in the nesting of
    /// RussianRoulettePanel must be followed here.
    /// </summary>
    public GameObject? russianRoulettePanel => russianRouletteController?.Transform.Parent?.GameObject;

    public void onWheelPlease(WheelPleaseCmd cmd) => showWheel();

    /// <summary>The authority asks the own player to spin: the wheel with its SPIN button.</summary>
    public void showWheel()
    {
        var rotor = wheelOfFortuneController;
        // Null only while there is no root to build on; the request to spin is then passed over.
        if (rotor == null) return;
        wheelOfFortunePanel?.SetActive(true);
        rotor.reset(true);
    }

    public void onWheelSpin(int percents)
    {
        // Hidden before the request goes out, so the player cannot press SPIN again while waiting
        // for the result.
        wheelOfFortuneController?.spinButton?.GameObject.SetActive(false);
        // The value sent is at least 1: a spin of 0 goes out as 1, one of 40 stays 40.
        scene.sendGame(WheelRequest.name, new WheelRequest(Math.Max(1, percents)));
    }

    public void onPlayerWheeled(PlayerWheeled cmd)
    {
        Utils.trace("[INFO] player wheeled: " + cmd.index);
        playerWheeled(cmd.index, cmd.percentage);
    }

    public void playerWheeled(int index, int percents)
    {
        var rotor = wheelOfFortuneController;
        if (rotor == null) return;
        // The panel is opened here as well, so a result is shown even if showWheel was not called
        // before it.
        wheelOfFortunePanel?.SetActive(true);
        // The spin takes the index and percentage from the command, so the wheel plays a result
        // already decided. Note that the order of the arguments is turned round.
        rotor.spin(percents, index);
        wheeled = true;
    }

    public void onWheelResponse(WheelResponseCmd cmd) => Utils.trace("[INFO] wheel resp: " + cmd.errorCode);

    // ---- the revolver ----

    public void onShootPlease(ShootPleaseCmd cmd) => showShoot();

    public void showShoot()
    {
        Utils.trace("[INFO]shoot shown");
        var gun = russianRouletteController;
        if (gun == null) return;
        russianRoulettePanel?.SetActive(true);
        // Clears what an earlier round left, since the same controller is used again for each one.
        gun.clear();
    }

    public void onPlayerShooted(PlayerShooted cmd) => playerShooted(cmd.isAlive, cmd.numBullets);

    public void playerShooted(bool isAlive, string? numBullets)
    {
        var gun = russianRouletteController;
        if (gun == null) return;
        russianRoulettePanel?.SetActive(true);
        gun.clear();
        // showShoot stops after clear because the player still has to choose. Here the outcome is
        // known, so the buttons are taken away before the shot plays.
        gun.hideButtons();
        // The controller wants the opposite of isAlive: a player who survived passes false.
        gun.serverShoot(!isAlive, numBullets);
        shooted = true;
    }

    /// <summary>
    /// Attached as onAction when the revolver is built. It only sends the choice; the outcome comes
    /// back through onPlayerShooted.
    /// </summary>
    public void onRevolverAction(bool isShoot, string shootRisk) => scene.sendGame(ShootRequest.name, new ShootRequest(isShoot, shootRisk));
}

/// <summary>The sides of the board a square lies on, and where the trap and the bed stand on it.</summary>
public static class BoardSides
{
    /// <summary>Sides A to D by square index: 10, 20 and 30 lie on two; the two-ring board's last square on none.</summary>
    public static IEnumerable<char> of(int square, bool deep)
    {
        // The four tests are separate, not else branches, so a corner yields two sides in the
        // order A to D: 20 gives B, then C. Square 0 gives only A, because D ends at 39. On the
        // inner ring 47 gives B, and 63 matches none.
        if (square is >= 0 and <= 10 or >= 40 and <= 46) yield return 'A';
        if (square is >= 10 and <= 20 or >= 47 and <= 52) yield return 'B';
        if (square is >= 20 and <= 30 or >= 53 and <= 58) yield return 'C';
        if (square is >= 30 and <= 39 or >= 59 and <= 62) yield return 'D';
    }

    /// <summary>
    /// Adds the shift of each side to the cell's position. A trap on square 10 gets (-0.53, 0,
    /// 0.88) for A and (0, 0, 0.55) for B, together (-0.53, 0, 1.43), and B turns it to yaw 0.
    /// </summary>
    public static (Vector3 position, float yaw) trapBedPlace(Vector3 cell, int square, bool deep, bool isTrap)
    {
        var p = cell;
        // Holds for sides A and C and for a square on no side; B and D replace it.
        var yaw = isTrap ? 90f : 180f;
        // Shifts add up, but the yaw is overwritten, so the last side that sets one wins. A bed on
        // square 30 moves by (-1.31, 0, 0.91) in all, keeps 180 through C and ends at 90 from D.
        foreach (var side in of(square, deep))
        {
            switch (side, isTrap)
            {
                case ('A', true): p += new Vector3(-0.53f, 0, 0.88f); break;
                case ('A', false): p += new Vector3(-0.5f, 0, 0.53f); break;
                case ('B', true): p += new Vector3(0, 0, 0.55f); yaw = 0; break;
                case ('B', false): p += new Vector3(0, 0, 0.4f); yaw = 270; break;
                case ('C', true): p += new Vector3(-0.38f, 0, 0.11f); break;
                case ('C', false): p += new Vector3(-0.41f, 0, 0.47f); break;
                case ('D', true): p += new Vector3(-0.8f, 0, 0.6f); yaw = 0; break;
                case ('D', false): p += new Vector3(-0.9f, 0, 0.44f); yaw = 90; break;
            }
        }
        return (p, yaw);
    }
}
