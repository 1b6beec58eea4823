using System.Numerics;
using Gorvane.board.art;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;
using Gorvane.screen;

namespace Gorvane.board;

public partial class GorvaneScene : IBoardSceneState
{
    private ButtonsTopic? _buttons;

    public ButtonsTopic buttons => _buttons ??= new ButtonsTopic(this);

    string IBoardSceneState.viewMode => viewMode;
    CameraAnimator? IBoardSceneState.boardCameraAnimator => boardView?.cameraAnimator;

    public bool canBuild { get => buttons.canBuild; set => buttons.canBuild = value; }
    public bool canSell { get => buttons.canSell; set => buttons.canSell = value; }
    public bool canMortage { get => buttons.canMortage; set => buttons.canMortage = value; }
    public bool canUnmortage { get => buttons.canUnmortage; set => buttons.canUnmortage = value; }
    public bool canTravel { get => buttons.canTravel; set => buttons.canTravel = value; }
    public string[] buildOnLands { get => buttons.buildOnLands; set => buttons.buildOnLands = value; }
    public string[] sellOnLands { get => buttons.sellOnLands; set => buttons.sellOnLands = value; }
    public string[] mortageAvailableLands { get => buttons.mortageAvailableLands; set => buttons.mortageAvailableLands = value; }
    public string[] unmortageAvailableLands { get => buttons.unmortageAvailableLands; set => buttons.unmortageAvailableLands = value; }
    public string[] travelAvailableLands { get => buttons.travelAvailableLands; set => buttons.travelAvailableLands = value; }
    public static string[] blockingPanels => ButtonsTopic.blockingPanels;
    public static string[] saleDialogs => ButtonsTopic.saleDialogs;
    public GameObject? finishTurnButton => buttons.finishTurnButton;
    public GameObject? bankruptButton => buttons.bankruptButton;
    public GameObject? travelButton => buttons.travelButton;
    public GameObject? immunityButton => buttons.immunityButton;
    public GameObject? chooseDicePanel => buttons.chooseDicePanel;
    public GameObject? buttonsCanvas3D => buttons.buttonsCanvas3D;
    public GameObject? buttonsCanvas2D => buttons.buttonsCanvas2D;
    internal GameObject? rootObject(string name) => buttons.rootObject(name);
    internal GameObject? uiObject(string path) => buttons.uiObject(path);
    public bool isShown(string nameOrPath) => buttons.isShown(nameOrPath);
    public bool hasActivePanels(bool includeAll) => buttons.hasActivePanels(includeAll);
    internal bool myTurn => buttons.myTurn;
    public (bool build, bool trade, bool sell, bool mortgage, bool redeem, bool travel) actionStates() => buttons.actionStates();
    public void setEndButton(bool show, bool canEnd) => buttons.setEndButton(show, canEnd);
    public void darkenEndTurnButton(bool darken) => buttons.darkenEndTurnButton(darken);
    public void setCameraView() => buttons.setCameraView();
    private void wireTurnControls() => buttons.wireTurnControls();
}

/// <summary>
/// The action buttons from what the authority last allowed and what the screen shows, the end-turn and
/// bankruptcy buttons, and the camera view's button canvas.
/// </summary>
public sealed class ButtonsTopic
{
    private readonly GorvaneScene scene;

    public ButtonsTopic(GorvaneScene scene) => this.scene = scene;


    public bool canBuild, canSell, canMortage, canUnmortage, canTravel;
    public string[] buildOnLands = Array.Empty<string>(), sellOnLands = Array.Empty<string>(),
        mortageAvailableLands = Array.Empty<string>(), unmortageAvailableLands = Array.Empty<string>(),
        travelAvailableLands = Array.Empty<string>();

    /// <summary>Dialogs that block every turn action while shown.</summary>
    public static readonly string[] blockingPanels =
    {
        "TradePanel", "ChatPanel", "CoinsPanel/YellowPanel", "BugReportPanel", "LandBoughtPanel", "StrategyPanel", "JailPanel",
        "ExtrasImagePanel", "WheelOfFortunePanel", "RussianRoulettePanel", "BuildSellPanel", "PlayerMortgagedPanel",
        "MortgageRedeemPanel", "GameOverPanel", "TravelPanel", "ChooseDicePanel",
    };

    /// <summary>The buy and auction dialogs: they block only the actions that do not raise money.</summary>
    public static readonly string[] saleDialogs = { "ForSalePanel", "AuctionPanel" };

    public GameObject? finishTurnButton => rootObject("DoneButton");
    public GameObject? bankruptButton => rootObject("BankruptButton");
    public GameObject? travelButton => rootObject("TravelButton");
    public GameObject? immunityButton => uiObject("ImmunityButton");
    public GameObject? chooseDicePanel => uiObject("ChooseDicePanel");
    public GameObject? buttonsCanvas3D => uiObject("ButtonsCanvas");
    public GameObject? buttonsCanvas2D => uiObject("ButtonsCanvas2D");

    private bool turnControlsWired;

    private readonly Dictionary<string, GameObject> rootObjects = new(StringComparer.Ordinal);

    // The board's named objects live as long as the scene; each is looked up once.
    public GameObject? rootObject(string name)
    {
        if (rootObjects.TryGetValue(name, out var go) && !go.IsDestroyed) return go;
        go = scene.root == null ? null : Utils.FindInactiveGameObject(scene.root, name);
        if (go != null) rootObjects[name] = go;
        return go;
    }

    public GameObject? uiObject(string path)
    {
        var ui = scene.root?.Transform.Find("2DCanvas");
        return ui?.Find(path)?.GameObject;
    }

    /// <summary>Whether any object of that name (or path) below the scene.root is shown: the game dialogs may
    /// have more than one frame of a name (the scene's and a dialog's own).</summary>
    public bool isShown(string nameOrPath)
    {
        foreach (var go in framesNamed(nameOrPath))
            if (!go.IsDestroyed && go.ActiveInHierarchy) return true;
        return false;
    }

    private readonly Dictionary<string, List<GameObject>> framesByName = new(StringComparer.Ordinal);
    private int framesSeenUnder = -1;

    // Dialogs are built on first use, each under the scene.root; the names are looked up again when the scene.root gains one.
    private List<GameObject> framesNamed(string nameOrPath)
    {
        if (scene.root == null) return new List<GameObject>();
        var under = scene.root.Transform.ChildCount;
        if (under != framesSeenUnder)
        {
            framesByName.Clear();
            framesSeenUnder = under;
        }
        if (framesByName.TryGetValue(nameOrPath, out var list)) return list;
        var slash = nameOrPath.IndexOf('/');
        var name = slash < 0 ? nameOrPath : nameOrPath[..slash];
        var rest = slash < 0 ? null : nameOrPath[(slash + 1)..];
        list = new List<GameObject>();
        foreach (var t in scene.root.GetComponentsInChildren<Transform>(true))
        {
            if (t.Name != name) continue;
            var found = rest == null ? t : t.Find(rest);
            if (found != null) list.Add(found.GameObject);
        }
        framesByName[nameOrPath] = list;
        return list;
    }

    /// <summary>True while a blocking dialog is shown; with <paramref name="includeAll"/> the buy and auction dialogs count too.</summary>
    public bool hasActivePanels(bool includeAll)
    {
        foreach (var p in blockingPanels) if (isShown(p)) return true;
        if (includeAll) foreach (var p in saleDialogs) if (isShown(p)) return true;
        return false;
    }

    public bool myTurn => scene.currentPlayerID != 0 && scene._model.player != null && scene.currentPlayerID == scene._model.player.playerID;

    private void setPair(string name, bool interactable)
    {
        foreach (var bar in new[] { "ButtonsCanvas/", "ButtonsCanvas2D/" })
            if (uiObject(bar + name)?.GetComponent<Button>() is { } b) b.Interactable = interactable;
    }

    /// <summary>What each action button allows now.</summary>
    public (bool build, bool trade, bool sell, bool mortgage, bool redeem, bool travel) actionStates()
    {
        var a = hasActivePanels(true);
        var p = hasActivePanels(false);
        var mine = myTurn;
        var auction = isShown("AuctionPanel");
        var me = scene._model.player?.playerID ?? 0;
        var mortgage = scene.tutorialEnabledMortgage && scene.currentPlayerID != 0 && canMortage
                       && ((mine && !p) || (!mine && auction && scene.currentBidderID == me && !p));
        return (scene.tutorialEnabledBuild && mine && !a && canBuild, scene.tutorialEnabledTrade && mine && !a,
            scene.tutorialEnabledSell && mine && !p && canSell, mortgage, scene.tutorialEnabledRedeem && mine && !a && canUnmortage,
            mine && !a && canTravel);
    }

    public const string YOU_OWE = "You owe [money]";

    private TextMesh? debtLabel;
    public static readonly Color DebtOnDimmed = BoardPalette.Lighter(BoardPalette.Red, 0.75f);

    /// <summary>While the turn cannot end for want of money, the board says how much is missing, above its buttons.</summary>
    public void showDebt()
    {
        var me = scene._model.player;
        var owing = bankruptButton is { ActiveSelf: true } && me != null && me.money < 0;
        if (debtLabel == null)
        {
            if (!owing || scene.root == null) return;
            var go = new GameObject("DebtText", scene.root.Transform);
            // Between the dice and the DONE spot: the mortgage selection's DONE comes and goes below it.
            go.Transform.Position = BoardGeometry.WorldCenter + new Vector3(0, 0.35f, 5.05f);
            go.Transform.EulerAngles = new Vector3(90, 180, 0);
            debtLabel = go.AddComponent<TextMesh>();
            debtLabel.CharacterSize = 0.7f;
            debtLabel.FontSize = 96;
            debtLabel.Color = BoardPalette.Red;
        }
        // A selection dims the board under the line: it then takes a light red that still reads there.
        debtLabel.Color = scene.selectionOpen ? DebtOnDimmed : BoardPalette.Red;
        debtLabel.GameObject.SetActive(owing);
        if (owing) debtLabel.Text = Texts.inst.get(YOU_OWE).Replace("[money]", Config.DOLLAR + (-me!.money));
    }

    public void updateButtons()
    {
        showDebt();
        var s = actionStates();
        setPair("BuildButton", s.build);
        setPair("TradeButton", s.trade);
        setPair("SellButton", s.sell);
        setPair("MortgageButton", s.mortgage);
        setPair("RedeemButton", s.redeem);
        travelButton?.SetActive(s.travel);

        var tradeBar = uiObject("TradeButtons");
        if (tradeBar != null && tradeBar.ActiveSelf && uiObject("ButtonsCanvas/TradeButton")?.GetComponent<Button>() is { Interactable: false })
            tradeBar.SetActive(false);
        if (scene.tutorialMode) return;
        var p = hasActivePanels(false);
        var mortgage3D = uiObject("ButtonsCanvas/MortgageButton")?.GetComponent<Button>();
        if (!p && !myTurn && scene.currentPlayerID != 0 && isShown("AuctionPanel") && (canMortage || canSell))
        {
            if (mortgage3D != null) mortgage3D.Interactable = canMortage;
            return;
        }
        if (myTurn && !p && isShown("ForSalePanel") && (canMortage || canSell) && mortgage3D != null) mortgage3D.Interactable = canMortage;
    }

    /// <summary>Shows the end-turn button (when the turn can end) or the bankruptcy button (when it cannot).</summary>
    public void setEndButton(bool show, bool canEnd)
    {
        var done = finishTurnButton;
        var bankrupt = bankruptButton;
        if (!show)
        {
            done?.SetActive(false);
            bankrupt?.SetActive(false);
            showDebt();
            return;
        }
        if (scene._model.seatedOut) return;
        if (done != null)
        {
            // The selection's DONE sits on the same spot: it closes the selection first, then this one shows.
            var selecting = scene.selectionOpen;
            done.SetActive(canEnd && !selecting);
            if (canEnd && selecting && !scene.tutorialMode) scene.dismissButton?.SetActive(true);
            if (done.GetComponent<ButtonLogic>() is { } logic) logic.Enabled = true;
            var label = done.Transform.Find("buttonMesh/Canvas/Text")?.GameObject.GetComponent<TextMesh>();
            if (label != null) label.Text = Texts.inst.get(scene._model.mode == ModelLocator.PASS_TO_PLAYER ? "PASS" : "DONE");
        }
        bankrupt?.SetActive(!canEnd);
        showDebt();
        scene.hideDices();
        if (scene.viewMode == "3d") scene.boardView?.cameraAnimator?.gotoTop(0.5f, 0);
        darkenEndTurnButton(false);
    }

    private Color? endTurnColour;

    /// <summary>Greys the end-turn button while a land selection is open.</summary>
    public void darkenEndTurnButton(bool darken)
    {
        var cap = finishTurnButton?.Transform.Find("buttonMesh")?.GameObject.GetComponent<MeshRenderer>();
        if (cap == null) return;
        endTurnColour ??= cap.Material.Color;
        var c = endTurnColour.Value;
        const float dim = 107f / 255f;
        cap.Material.Color = darken ? new Color(c.R * dim, c.G * dim, c.B * dim, c.A) : c;
    }

    /// <summary>Applies <see cref="scene.viewMode"/> to the cameras and the two button canvases.</summary>
    public void setCameraView()
    {
        scene.introFlight?.stop();
        var v = scene.boardView;
        switch (scene.viewMode)
        {
            case "2d":
                v?.cameraAnimator?.stopAll();
                v?.positionCamera2DView();
                break;
            case "free":
                v?.cameraAnimator?.stopAll();
                v?.positionCameraFreeView();
                break;
            case "main":
                v?.cameraAnimator?.stopAll();
                v?.positionCameraMainView();
                break;
            case "3d":
                v?.positionCamera3DView();
                break;
        }
        showActionBar(scene.viewMode);
    }

    /// <summary>The action bar of the view: the column at the left in the 2D view (on screens wide enough for
    /// it), the row under the board otherwise.</summary>
    public void showActionBar(string view)
    {
        var line = uiObject("BottomLineImage");
        if (view == "2d")
        {
            var r = Screen.Width / (float)Math.Max(1, Screen.Height);
            // 4:3 and 3:2 screens keep the row: the column would run into the board (also after a window was
            // reshaped to them in the 2D view).
            if (!(r > 1.32f && r < 1.34f) && !(r > 1.48f && r < 1.55f))
            {
                buttonsCanvas2D?.SetActive(true);
                buttonsCanvas3D?.SetActive(false);
                line?.SetActive(false);
                return;
            }
        }
        if (view is "2d" or "free" or "main" or "3d") set3D();

        void set3D()
        {
            buttonsCanvas3D?.SetActive(true);
            line?.SetActive(true);
            buttonsCanvas2D?.SetActive(false);
        }
    }

    /// <summary>Hides both action bars (during the intro flight).</summary>
    public void hideActionBar()
    {
        buttonsCanvas3D?.SetActive(false);
        buttonsCanvas2D?.SetActive(false);
        uiObject("BottomLineImage")?.SetActive(false);
    }

    /// <summary>The turn controls' clicks, once per scene.</summary>
    public void wireTurnControls()
    {
        if (turnControlsWired || scene.root == null) return;
        turnControlsWired = true;
        finishTurnButton?.GetComponent<ButtonLogic>()?.MethodsToCallMouseUp.AddListener(scene.onEndTurnClick);
        bankruptButton?.GetComponent<ButtonLogic>()?.MethodsToCallMouseUp.AddListener(scene.onBankruptClick);
        if (immunityButton?.GetComponent<Button>() is { } immunity)
        {
            immunity.OnClick.AddListener(scene.onImmunityClick);
            immunity.Interactable = false;
            immunity.GameObject.SetActive(false);
        }
        foreach (var bar in new[] { "ButtonsCanvas/", "ButtonsCanvas2D/" })
            uiObject(bar + "TradeButton")?.GetComponent<Button>()?.OnClick.AddListener(scene.onTradeClick);
        scene.rightPanel = rootObject("PlayersCanvas");
        ChooseDiceView.build(scene);
        scene.strategyCardsHolder?.SetActive(false);
        setEndButton(false, false);
        updateButtons();
    }
}
