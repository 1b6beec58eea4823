/*
 * Lets the player choose a board square for building, selling, mortgaging, redeeming or
 * travelling, and sends the choice as a game request. The scene forwards its calls to one
 * SelectionsTopic, which holds the mode flags and the set of dimmed squares. A button handler ends
 * in showSelection, which dims the board, sets a mode flag and lights the offered squares.
 * onBoxClick then routes a clicked square by that flag, and the method for the mode tests the
 * offer list and the card before it sends. Closing hides the panel first, then relights the board
 * and drops the flags; SelectionPulse animates the lit squares in between.
 */
using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Gorvane.screen;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.board;

public partial class GorvaneScene
{
    /// <summary>
    /// Created on the first read of selections, because it needs the finished scene as its
    /// argument. The flags and dimmed squares live in this one instance, so a second one would not
    /// know what is lit.
    /// </summary>
    private SelectionsTopic? _selections;

    public SelectionsTopic selections => _selections ??= new SelectionsTopic(this);
    public bool canBuildOn(LandVO? land) => selections.canBuildOn(land);
    public void clearSelectionFlags() => selections.clearSelectionFlags();
    public void closeButtonSelections() => selections.closeButtonSelections();
    public void disableLands() => selections.disableLands();
    public GameObject? dismissButton => selections.dismissButton;
    public void enableLands() => selections.enableLands();
    public void enableSomeLands(string[] lands) => selections.enableSomeLands(lands);
    internal void hideCellFrame() => selections.hideCellFrame();
    public bool isDeepBoard => selections.isDeepBoard;
    internal static bool offered(string[] lands, int landNum) => SelectionsTopic.offered(lands, landNum);
    public void onBuildClick(Button? target) => selections.onBuildClick(target);
    public bool selectionOpen => selections.selectionOpen;
    internal void wireSelectionControls() => selections.wireSelectionControls();
    public const string BUILD_PERMISSION_TEXT = SelectionsTopic.BUILD_PERMISSION_TEXT;
    public static Color DimTint => SelectionsTopic.DimTint;
    public bool buildEnabled { get => selections.buildEnabled; set => selections.buildEnabled = value; }
    public SelectionCard? infoCard => selections.infoCard;
    public void onDismissClick() => selections.onDismissClick();
    public void onMortgageClick() => selections.onMortgageClick();
    public void onRedeemClick() => selections.onRedeemClick();
    public void onSellClick() => selections.onSellClick();
    public bool sellEnabled { get => selections.sellEnabled; set => selections.sellEnabled = value; }
    public void showBuildOrSellPanel(bool isBuild, string[] lands) => selections.showBuildOrSellPanel(isBuild, lands);
}

/// <summary>The square choices of the own turn: build, sell, mortgage, redeem and travel selections, the special-square targets and the lit and dimmed squares.</summary>
public sealed class SelectionsTopic
{
    private readonly GorvaneScene scene;

    public SelectionsTopic(GorvaneScene scene) => this.scene = scene;

    // The special-square selections live with the specials, the strategy-card selection with the card row.
    public bool buildEnabled, sellEnabled, mortageEnabled, unmortageEnabled, travelEnabled;

    /// <summary>
    /// The sentence is also the key that onBuildClick gives to Texts.inst.get, so rewording it
    /// changes which text is looked up.
    /// </summary>
    public const string BUILD_PERMISSION_TEXT = "You must own all properties of same color in order to build houses or hotels";

    /// <summary>Instruction texts and titles of the five button selections.</summary>
    public static readonly IReadOnlyDictionary<string, (string text, string title)> selectionTexts = new Dictionary<string, (string, string)>
    {
        // The outer key is the kind that showSelection indexes with, and an unknown kind throws
        // KeyNotFoundException. Both strings of a pair are themselves keys for Texts.inst.get, so
        // their spelling must match the text entries.
        ["build"] = ("TO BUY A HOUSE OR HOTEL - CLICK ON FLASHING LAND", "BUILDING"),
        ["sell"] = ("TO SELL A HOUSE OR HOTEL - CLICK ON FLASHING LAND", "SELLING"),
        ["mortgage"] = ("TO MORTAGE CLICK ON A FLASHING LAND", "MORTGAGING"),
        ["redeem"] = ("TO UNMORTAGE CLICK ON A RED LAND", "UNMORTGAGING"),
        ["travel"] = ("SELECT ONE OF YOUR STATIONS TO TRAVEL TO", "TRAVEL"),
    };

    /// <summary>
    /// A panel's ActiveSelf is the record of whether its selection is open: showSelection, the
    /// close methods and selectionOpen read it. The mode flags only decide where a square click
    /// goes.
    /// </summary>
    public GameObject? buildSellPanel => scene.uiObject("BuildSellPanel");
    public GameObject? mortgageRedeemPanel => scene.uiObject("MortgageRedeemPanel");
    public GameObject? travelPanel => scene.uiObject("TravelPanel");
    public GameObject? dismissButton => scene.rootObject(isDeepBoard ? "DismissButtonDeep" : "DismissButton");

    /// <summary>
    /// Stays null while the scene has no root or no "2DCanvas" child, so the next read of infoCard
    /// tries again. Once built, the same card serves all five selections.
    /// </summary>
    private SelectionCard? infoCardValue;

    /// <summary>The selection instruction card (its text and title), over the board's top edge.</summary>
    public SelectionCard? infoCard => infoCardValue ??= scene.root?.Transform.Find("2DCanvas") is { } ui ? SelectionCard.build(ui.GameObject) : null;

    /// <summary>
    /// The layout of the board view decides; the model's game type stands in only while there is no
    /// view or its layout is null.
    /// </summary>
    public bool isDeepBoard => (scene.boardView?.options.layout ?? scene._model.gameType) == RulesTables.DEEP_BOARD;

    /// <summary>
    /// Guards against a second wiring, which would add the same listeners again and run each
    /// handler twice per click.
    /// </summary>
    private bool selectionControlsWired;

    /// <summary>The action buttons of both bars, the travel button and DONE open and close the selections.</summary>
    internal void wireSelectionControls()
    {
        // Without a root the flag stays false and a later call can do the work. With a root the
        // flag is set before the lookups, so a button that does not exist at that moment gets no
        // listener later.
        if (selectionControlsWired || scene.root == null) return;
        selectionControlsWired = true;
        foreach (var bar in new[] { "ButtonsCanvas/", "ButtonsCanvas2D/" })
        {
            var build = scene.uiObject(bar + "BuildButton")?.GetComponent<Button>();
            // The handler passes its own button along, because onBuildClick reads Interactable
            // from it in the tutorial. build is declared inside the loop, so each bar's listener
            // keeps its own one.
            build?.OnClick.AddListener(() => onBuildClick(build));
            scene.uiObject(bar + "SellButton")?.GetComponent<Button>()?.OnClick.AddListener(onSellClick);
            scene.uiObject(bar + "MortgageButton")?.GetComponent<Button>()?.OnClick.AddListener(onMortgageClick);
            scene.uiObject(bar + "RedeemButton")?.GetComponent<Button>()?.OnClick.AddListener(onRedeemClick);
        }
        scene.travelButton?.GetComponent<ButtonLogic>()?.MethodsToCallMouseUp.AddListener(onTravelClick);
        // The buttons of both layouts are wired, whichever one dismissButton would pick now, so
        // the choice of layout need not be known yet.
        foreach (var name in new[] { "DismissButton", "DismissButtonDeep" })
            scene.rootObject(name)?.GetComponent<ButtonLogic>()?.MethodsToCallMouseUp.AddListener(onDismissClick);
    }

    // ---- entries from the buttons ----

    /// <summary>BUILD: the build selection when the turn allows it, else the reason why not.</summary>
    public void onBuildClick(Button? target)
    {
        // Closes the trade buttons and the options menu even when the next line gives up because
        // of an open panel.
        beforeButtonSelection();
        if (scene.hasActivePanels(true)) return;
        scene.cancelFastPlay();
        if (scene.strategyCards) scene.strategyCardsHolder?.SetActive(false);
        var me = scene._model.player;
        // When any of these conditions fails, the popup gives the same text, the rule about owning
        // the whole colour group.
        if (me != null && scene.currentPlayerID == me.playerID && scene.canBuild)
        {
            // A null target skips this test, so a caller that has no button can still open the
            // selection during the tutorial.
            if (scene.tutorialMode && target != null && !target.Interactable) return;
            showBuildOrSellPanel(true, scene.buildOnLands);
            scene.tutor?.onBuild(buildSellPanel);
        }
        else DulmaBehaviour.presenter.ShowPopup(Texts.inst.get(BUILD_PERMISSION_TEXT));
        // Reached after the refusal popup too; only the two early returns leave the camera where
        // it is.
        cameraRuleA();
    }

    /// <summary>
    /// Unlike BUILD, this handler tests neither the turn nor the open panels and relies on the
    /// offer list. With an empty sellOnLands the selection still opens, but no square is lit and
    /// sellOn drops each click.
    /// </summary>
    public void onSellClick()
    {
        beforeButtonSelection();
        scene.tutor?.onSellMortRedeemClick();
        scene.cancelFastPlay();
        if (scene.strategyCards) scene.strategyCardsHolder?.SetActive(false);
        showBuildOrSellPanel(false, scene.sellOnLands);
        cameraRuleB();
    }

    public void onMortgageClick()
    {
        beforeButtonSelection();
        scene.tutor?.onSellMortRedeemClick();
        scene.cancelFastPlay();
        if (scene.strategyCards) scene.strategyCardsHolder?.SetActive(false);
        showMortageOrUnmortagePanel(true, scene.mortageAvailableLands);
        cameraRuleB();
    }

    public void onRedeemClick()
    {
        beforeButtonSelection();
        scene.tutor?.onSellMortRedeemClick();
        scene.cancelFastPlay();
        if (scene.strategyCards) scene.strategyCardsHolder?.SetActive(false);
        showMortageOrUnmortagePanel(false, scene.unmortageAvailableLands);
        cameraRuleA();
    }

    public void onTravelClick()
    {
        scene.cancelFastPlay();
        showTravelPanel(scene.travelAvailableLands);
        cameraRuleA();
    }

    private void beforeButtonSelection()
    {
        scene.uiObject("TradeButtons")?.SetActive(false);
        scene.closeOptionsMenu();
    }

    // Build, redeem, travel: the board from above; a 4:3 screen has room only in the main view.
    private void cameraRuleA()
    {
        // Only the 3D view is moved; a player in the main or free view keeps it. The height is
        // raised to at least 1 so that screenShape does not receive zero.
        if (scene.viewMode != "3d") return;
        if (AspectClass.screenShape(Screen.Width, Math.Max(1, Screen.Height)) == ScreenShape.R4x3)
        {
            scene.viewMode = "main";
            scene.setCameraView();
        }
        else scene.boardView?.cameraAnimator?.gotoTop(0.5f, 0);
    }

    // Sell, mortgage: the whole board in the main view.
    private void cameraRuleB()
    {
        // Covers the free view as well as the 3D one, unlike the rule above, since these
        // selections go to the main view on each screen shape.
        if (scene.viewMode is not ("3d" or "free")) return;
        scene.viewMode = "main";
        scene.setCameraView();
    }

    // ---- showing ----

    public void showBuildOrSellPanel(bool isBuild, string[] lands)
        => showSelection(buildSellPanel, isBuild ? "build" : "sell", lands, forSaleHidesDismiss: true,
            () => { if (isBuild) buildEnabled = true; else sellEnabled = true; });

    /// <summary>
    /// Mortgage and redeem share one panel. While it is open for one of them, showSelection returns
    /// early for the other and the mode stays as it was, so the first must be closed before the
    /// second can start.
    /// </summary>
    public void showMortageOrUnmortagePanel(bool isMortgage, string[] properties)
        => showSelection(mortgageRedeemPanel, isMortgage ? "mortgage" : "redeem", properties, forSaleHidesDismiss: false,
            () => { if (isMortgage) mortageEnabled = true; else unmortageEnabled = true; });

    public void showTravelPanel(string[] properties)
    {
        // showSelection makes the same test, but the travel button would be hidden by then;
        // testing here leaves the button alone when the panel is already open.
        if (travelPanel is { ActiveSelf: true }) return;
        scene.travelButton?.SetActive(false);
        showSelection(travelPanel, "travel", properties, forSaleHidesDismiss: false, () => travelEnabled = true);
    }

    /// <summary>
    /// Common opening of the five selections. setFlag switches on the one mode the caller wants,
    /// and forSaleHidesDismiss is true for build and sell only.
    /// </summary>
    private void showSelection(GameObject? panel, string kind, string[] lands, bool forSaleHidesDismiss, Action setFlag)
    {
        if (panel is { ActiveSelf: true }) return;
        panel?.SetActive(true);
        // For build or sell with the auction panel shown this gives !true || !true, so false: DONE
        // is not shown and the end-turn button is left as it is. For mortgage, redeem and travel
        // the first half is already true.
        var dismiss = !forSaleHidesDismiss || !(scene.isShown("ForSalePanel") || scene.isShown("AuctionPanel"));
        if (dismiss)
        {
            dismissButton?.SetActive(true);
            scene.finishTurnButton?.SetActive(false);
        }
        var (text, title) = selectionTexts[kind];
        infoCard?.show(Texts.inst.get(title), Texts.inst.get(text));
        // The order of these four steps matters. Dimming comes before lighting, or the offered
        // squares would be dimmed again; the old flags are cleared before setFlag, or the new mode
        // would be wiped at once.
        disableLands();
        clearSelectionFlags();
        setFlag();
        enableSomeLands(lands);
        scene.darkenEndTurnButton(true);
        scene.buttons.showDebt();
    }

    /// <summary>Every mode flag off: the modes exclude each other.</summary>
    public void clearSelectionFlags()
    {
        // The flags lie in three places, here, in the specials and in the scene, and all are reset
        // together. onBoxClick takes the first flag it finds set, so one left over from an earlier
        // mode would catch the next click.
        buildEnabled = sellEnabled = mortageEnabled = unmortageEnabled = travelEnabled = false;
        scene.specials.clearSelectionFlags();
        scene.strategyLandSelectionEnabled = false;
    }

    // ---- closing ----

    public void onBuildSellCloseClick()
    {
        if (buildSellPanel is { ActiveSelf: true } panel)
        {
            // The panel must be inactive before the common closing runs, because that ends in
            // restoreEndTurnButton, which asks selectionOpen. In the other order the end-turn
            // button would stay hidden.
            panel.SetActive(false);
            closeSelectionCommon();
            scene.tutor?.onBuildFinished();
        }
        // Runs even when the panel was not open, unlike in the two close methods below.
        // closeButtonSelections therefore tests the panel before calling, which leaves the
        // end-turn button untouched when no build or sell selection is open.
        scene.darkenEndTurnButton(false);
    }

    public void onMortRedeemCloseClick()
    {
        if (mortgageRedeemPanel is not { ActiveSelf: true } panel) return;
        panel.SetActive(false);
        closeSelectionCommon();
        scene.darkenEndTurnButton(false);
    }

    public void onTravelCloseClick()
    {
        if (travelPanel is not { ActiveSelf: true } panel) return;
        panel.SetActive(false);
        closeSelectionCommon();
        scene.darkenEndTurnButton(false);
    }

    /// <summary>DONE: closes whichever button selection is open.</summary>
    public void onDismissClick()
    {
        onMortRedeemCloseClick();
        onBuildSellCloseClick();
        onTravelCloseClick();
        // Covers the case where DONE is visible but no panel is open: the close calls above then
        // leave the button and the card alone.
        pressAndHideDismiss();
        infoCard?.hide();
    }

    /// <summary>Closes every open button selection (the roll and the closing of all dialogs do).</summary>
    public void closeButtonSelections()
    {
        if (buildSellPanel is { ActiveSelf: true }) onBuildSellCloseClick();
        onMortRedeemCloseClick();
        onTravelCloseClick();
    }


    public void onRemoveOtherPanels() => closeButtonSelections();

    /// <summary>
    /// Undoes what showSelection did to squares, flags, card and DONE button. The caller hides its
    /// own panel beforehand and lightens the end-turn button afterwards.
    /// </summary>
    private void closeSelectionCommon()
    {
        scene.buttons.showDebt();
        enableLands();
        clearSelectionFlags();
        infoCard?.hide();
        pressAndHideDismiss();
        hideCellFrame();
    }

    private void pressAndHideDismiss()
    {
        // Kept in a local because hide may run later from the button's click, and the property
        // would look the button up again by layout.
        var d = dismissButton;
        if (d == null) return;
        void hide()
        {
            d.SetActive(false);
            restoreEndTurnButton();
        }
        // A visible button gets hide as the callback of its click. One that is inactive, itself or
        // through a parent, or has no ButtonLogic, is hidden directly.
        if (d.ActiveInHierarchy && d.GetComponent<ButtonLogic>() is { } logic) logic.OnClick(hide);
        else hide();
    }

    /// <summary>Whether a button selection (build, sell, mortgage, redeem, travel) is open.</summary>
    public bool selectionOpen => buildSellPanel is { ActiveSelf: true } || mortgageRedeemPanel is { ActiveSelf: true } || travelPanel is { ActiveSelf: true };

    // A turn that could end before the selection opened can end once it closes.
    private void restoreEndTurnButton()
    {
        // If two panels were open and only one has closed, selectionOpen is still true and the
        // button waits for the second. The other tests repeat that the turn is the player's own
        // and may end now.
        if (selectionOpen || !scene.canFinish || !scene.finishSuccess || !scene.myTurn || scene._model.seatedOut) return;
        scene.finishTurnButton?.SetActive(true);
        scene.bankruptButton?.SetActive(false);
    }

    internal void hideCellFrame() => scene.boardView?.boardCanvas.Transform.Find("CellFrame")?.GameObject.SetActive(false);

    // ---- square clicks ----

    public void onBoxClick(int boxID)
    {
        // Valid squares are 0 to 63 on the deep board and 0 to 39 on the others; a click on 40
        // does nothing on an ordinary board.
        if (boxID < 0 || boxID >= (isDeepBoard ? 64 : 40)) return;
        if (scene.tutor is { hasVisibleHelp: true }) return;
        if (scene.achievementsHolder != null && scene.achievementsHolder.Transform.ChildCount > 0) return;
        // The first flag set takes the click: button modes, then the special squares, then the
        // strategy card. Only with no mode open does the click show the land's info panel.
        if (buildEnabled) buildOn(boxID);
        else if (sellEnabled) sellOn(boxID);
        else if (mortageEnabled) mortgageOn(boxID);
        else if (unmortageEnabled) redeemOn(boxID);
        else if (travelEnabled) travelOn(boxID);
        else if (scene.specials.onBoxClick(boxID)) return;
        else if (scene.strategyLandSelectionEnabled) scene.strategyOnLand(boxID, true);
        else scene.showLandInfoPanel(boxID);
    }

    /// <summary>
    /// Compares whole names, so square 1 matches "land1" but not "land12". The array must not be
    /// null, as Array.IndexOf throws on it; an empty one offers nothing.
    /// </summary>
    internal static bool offered(string[] lands, int landNum) => Array.IndexOf(lands, "land" + landNum) >= 0;

    public void buildOn(int landNum)
    {
        if (!offered(scene.buildOnLands, landNum)) return;
        // A card that is not a LandVO fails the pattern and is dropped like a missing one. After
        // sending, the selection stays open, so the player can go on building on other squares.
        if (scene.getPropertyCardByID("land" + landNum, false, false) is not LandVO land || !canBuildOn(land)) return;
        scene.sendGame(BuildRequestCmd.name, new BuildRequestCmd(landNum));
    }

    public void sellOn(int landNum)
    {
        if (!offered(scene.sellOnLands, landNum)) return;
        if (scene.getPropertyCardByID("land" + landNum, false, false) is not LandVO land || !canSellOn(land)) return;
        scene.sendGame(SellRequestCmd.name, new SellRequestCmd(landNum));
    }

    public void mortgageOn(int landNum)
    {
        if (!offered(scene.mortageAvailableLands, landNum)) return;
        var card = scene.getPropertyCardByID("land" + landNum, false, false);
        if (card == null || card.isMortaged || hasBuildings(card)) return;
        // The same command serves both directions: true asks for the mortgage, false in redeemOn
        // lifts it.
        scene.sendGame(MortageRequestCmd.name, new MortageRequestCmd(landNum, true));
    }

    /// <summary>What redeeming a mortgage costs: its value and a tenth more, not rounded.</summary>
    public static double redeemCost(int mortgageValue) => mortgageValue * 0.1 + mortgageValue;

    public void redeemOn(int landNum)
    {
        if (!offered(scene.unmortageAvailableLands, landNum)) return;
        var card = scene.getPropertyCardByID("land" + landNum, false, false);
        var me = scene._model.player;
        // The tenth is not rounded before the comparison: a mortgage of 55 costs 60.5, so a player
        // with 60 is refused and one with 61 may redeem.
        if (card == null || !card.isMortaged || me == null || redeemCost(card.mortage) > me.money || hasBuildings(card)) return;
        scene.sendGame(MortageRequestCmd.name, new MortageRequestCmd(landNum, false));
    }

    public void travelOn(int landNum)
    {
        if (!offered(scene.travelAvailableLands, landNum)) return;
        var card = scene.getPropertyCardByID("land" + landNum, false, false);
        var me = scene._model.player;
        if (card == null || card.isMortaged || me == null || card.ownerID != me.playerID) return;
        scene.sendGame(TravelRequestCmd.name, new TravelRequestCmd(landNum));
        // One journey ends the selection at once, whereas build, sell, mortgage and redeem stay
        // open until they are closed.
        onTravelCloseClick();
    }

    /// <summary>
    /// Houses and the hotel are separate values on the land, so both are tested; a card of another
    /// kind has no buildings.
    /// </summary>
    private static bool hasBuildings(CardVO card) => card is LandVO { numHouses: > 0 } or LandVO { hasHotel: true };

    /// <summary>Houses rise evenly in a group: no land of it may be built above one of the own lands that has fewer.</summary>
    public bool canBuildOn(LandVO? land)
    {
        // With own lands of 2, 1 and 1 houses, the one with 2 is refused because 1 < 2, and either
        // of the others passes. A neighbour with a hotel does not block, whatever its numHouses
        // says. Lands of the group owned by others are not looked at here.
        var me = scene._model.player;
        if (land == null || land.hasHotel || me == null) return false;
        foreach (var other in ownGroupLands(land, me.playerID))
            if (other.numHouses < land.numHouses && !other.hasHotel) return false;
        return true;
    }

    /// <summary>Houses go evenly too: none is sold while another own land of the group has a hotel or more houses.</summary>
    public bool canSellOn(LandVO? land)
    {
        // With own lands of 2, 2 and 3 houses, a land with 2 is refused because 3 > 2, and the one
        // with 3 passes. A land with a hotel passes both tests in the loop, so hotels can go
        // first.
        var me = scene._model.player;
        if (land == null || (land.numHouses == 0 && !land.hasHotel) || me == null) return false;
        foreach (var other in ownGroupLands(land, me.playerID))
        {
            if (other.hasHotel && !land.hasHotel) return false;
            if (other.numHouses > land.numHouses && !land.hasHotel) return false;
        }
        return true;
    }

    /// <summary>
    /// Yields the owner's other lands of the same colour. The land itself is left out by reference
    /// and also by id, so a second object for the same card is not compared with it.
    /// </summary>
    private IEnumerable<LandVO> ownGroupLands(LandVO land, int ownerID)
    {
        foreach (var c in scene.propertyCards)
            if (c is LandVO l && !ReferenceEquals(l, land) && l.id != land.id && l.colorID == land.colorID && l.ownerID == ownerID)
                yield return l;
    }

    /// <summary>
    /// The delay comes in milliseconds and the wait takes seconds: 500 becomes 0.5.
    /// </summary>
    public System.Collections.IEnumerator playSoundAfter(float delayMS, string soundID)
    {
        yield return new WaitForSeconds(delayMS / 1000f);
        SoundUtils.instance.playSound(soundID, 0, -1);
    }

    // ---- board colouring ----

    public static readonly Color DimTint = Color.FromBytes(80, 80, 80, 255);
    /// <summary>
    /// A dark red in place of the grey, so a mortgaged square can still be told apart while it is
    /// dimmed.
    /// </summary>
    public static readonly Color MortgagedDimTint = Color.FromBytes(110, 44, 44, 255);
    /// <summary>A lit mortgaged square reads red ("click on a red land").</summary>
    public static readonly Color MortgagedLitTint = Color.FromBytes(255, 120, 110, 255);

    /// <summary>
    /// Indexes of the squares dimmed now. disableLands adds to it, enableSomeLands takes the
    /// offered ones out and enableLands empties it; the tints must change together with it.
    /// </summary>
    private readonly HashSet<int> disabledBoxes = new();

    /// <summary>
    /// Empty while there is no board view, so the loops over it do nothing.
    /// </summary>
    private GameObject[] selectionBoxes => scene.boardView?.boxes ?? Array.Empty<GameObject>();

    private bool isBoxMortgaged(int index) => scene.getPropertyCardByID("land" + index, false, false)?.isMortaged == true;

    private void tintBox(int index, Color c)
    {
        var boxes = selectionBoxes;
        if (index < 0 || index >= boxes.Length) return;
        if (boxes[index].GetComponent<MeshRenderer>() is { } r) r.Material.Color = c;
    }

    // A lit square as it is outside a selection: mortgaged ones keep their printed dimming.
    private Color restingTint(int index)
        => isBoxMortgaged(index) && scene.boardView?.mortgageMaterial is { } m ? m.Color : Color.White;

    public bool isBoxDisabled(int index) => disabledBoxes.Contains(index);

    /// <summary>Dims the board and every square not dimmed yet.</summary>
    public void disableLands()
    {
        if (scene.boardView?.boardCenter.GetComponent<MeshRenderer>() is { } centre)
            centre.Material.Color = scene.boardView.options.layout == "HelloweenBoard" ? Color.White : DimTint;
        for (var i = 0; i < selectionBoxes.Length; i++)
        {
            // Add returns false for a square already in the set, which is then not tinted again.
            // When one selection follows another directly, the squares lit by the first are no
            // longer in the set and get dimmed here.
            if (!disabledBoxes.Add(i)) continue;
            tintBox(i, isBoxMortgaged(i) ? MortgagedDimTint : DimTint);
        }
        // Otherwise the next Update of the pulse would paint the squares just dimmed with their
        // glow again.
        selectionPulse?.clear();
    }

    /// <summary>Lights the offered squares ("land" + index); they pulse until the selection ends.</summary>
    public void enableSomeLands(string[] lands)
    {
        var pulse = selectionPulse;
        for (var i = 0; i < selectionBoxes.Length; i++)
        {
            // Goes through the board's squares and not through the names, so a name without a
            // square on this board is ignored.
            if (!offered(lands, i)) continue;
            disabledBoxes.Remove(i);
            var lit = isBoxMortgaged(i) ? MortgagedLitTint : Color.White;
            tintBox(i, lit);
            if (selectionBoxes[i].GetComponent<MeshRenderer>() is { } r) pulse?.add(r, lit);
        }
    }

    /// <summary>Every square and the board lit again.</summary>
    public void enableLands()
    {
        if (scene.boardView?.boardCenter.GetComponent<MeshRenderer>() is { } centre) centre.Material.Color = Color.White;
        selectionPulse?.clear();
        foreach (var i in disabledBoxes.ToArray()) tintBox(i, restingTint(i));
        // The lit squares of the selection go back to their resting look too.
        for (var i = 0; i < selectionBoxes.Length; i++) tintBox(i, restingTint(i));
        disabledBoxes.Clear();
        Utils.writeConsole("enable lands", false);
    }

    private SelectionPulse? selectionPulseValue;

    /// <summary>
    /// Found on or added to the scene's root at first need, then reused. Without a root it is null,
    /// and the squares are lit but do not pulse.
    /// </summary>
    private SelectionPulse? selectionPulse
        => scene.root == null ? null : selectionPulseValue ??= scene.root.GetOrAddComponent<SelectionPulse>();
}

/// <summary>The lit squares of a selection breathe between their lit tint and a warm glow, so they read as "flashing".</summary>
public sealed class SelectionPulse : Behaviour
{
    public const float Period = 1.1f;
    private static readonly Color Glow = Color.FromBytes(255, 226, 140, 255);
    private readonly List<(MeshRenderer renderer, Color lit)> lit = new();

    public void add(MeshRenderer r, Color c) => lit.Add((r, c));

    public void clear() => lit.Clear();

    public int count => lit.Count;

    protected override void Update()
    {
        if (lit.Count == 0) return;
        // k runs from 0 to 1 and back once per Period, and the factor 0.55 stops the blend a
        // little past halfway to Glow. For a white square the blue value swings between 255 and
        // about 192.
        var k = 0.5f - 0.5f * MathF.Cos(Time.GameTime * MathF.Tau / Period);
        // A destroyed renderer stays in the list until clear and is only skipped here.
        foreach (var (r, c) in lit)
            if (!r.IsDestroyed) r.Material.Color = Color.Lerp(c, Glow, k * 0.55f);
    }
}
