using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Gorvane.screen;

namespace Gorvane.board;

/// <summary>
/// Plays the local seats of a board game by itself, looking only at what the screen offers: it presses the
/// buttons that are shown and usable through their own click handlers, one press per look, and answers
/// popups with their first button. It reports the end (the results rows) or a fault (a traced exception,
/// or no command for a long stretch of game time). With <see cref="manages"/> it also builds on a full set
/// after its roll and mortgages its way out of debt; with a <see cref="hand"/> every press it chooses is made
/// by that hand (the desktop's X pointer) instead of through the handler.
/// </summary>
public sealed class GameDriver : Behaviour
{
    /// <summary>Game seconds without any applied command after which the game counts as stuck.</summary>
    public const float STUCK_SECONDS = 240f;
    /// <summary>Real seconds too: on a sped-up clock a busy machine must not look like a stuck game.</summary>
    public const float STUCK_REAL_SECONDS = 30f;
    /// <summary>Game seconds between two presses: the board drops presses that come too close.</summary>
    public const float PRESS_GAP = 1.1f;

    public GorvaneScene scene = null!;
    /// <summary>Called once: true with the results rows at game over, false with the reason of a fault.</summary>
    public Action<bool, IReadOnlyList<string>>? finished;
    public readonly List<string> presses = new();
    /// <summary>Presses, by name, left to someone else (a window test clicks the end-turn button itself).</summary>
    public Func<string, bool>? leaves;
    /// <summary>Builds after the roll while a full set allows it, and mortgages out of debt instead of going bankrupt.</summary>
    public bool manages;
    /// <summary>Makes the presses instead of their handlers; the driver looks again once it is no longer busy.</summary>
    public IDriverHand? hand;
    /// <summary>Squares chosen in one turn at most (houses, mortgages), so a refused request cannot repeat for good.</summary>
    public const int MAX_SQUARES_PER_TURN = 6;

    private int squaresThisTurn;

    private float lastCommandAt, lastCommandReal, lastPressAt = -10f;
    private GameOverCmd? over;
    private bool done;
    private int frame;
    private WheelOfFortuneRotor? charging;

    protected override void Start()
    {
        lastCommandAt = Time.GameTime;
        lastCommandReal = Time.UnscaledTime;
        CommandHandler.getInstance().applied += seen;
    }

    protected override void OnDestroy() => CommandHandler.getInstance().applied -= seen;

    private void seen(string name, Message? message)
    {
        lastCommandAt = Time.GameTime;
        lastCommandReal = Time.UnscaledTime;
        if (message is GameOverCmd g) over = g;
    }

    protected override void Update()
    {
        if (done) return;
        frame++;
        if (frame % 30 == 0 && Utils.getTraceTail(65536).Contains("Exception", StringComparison.Ordinal))
        {
            end(false, new[] { "a trace holds an exception:", exceptionLine() });
            return;
        }
        if (scene.gameOver && over != null)
        {
            end(true, results(over));
            return;
        }
        if (Time.GameTime - lastCommandAt > STUCK_SECONDS && Time.UnscaledTime - lastCommandReal > STUCK_REAL_SECONDS)
        {
            end(false, new[] { "stuck: no command for " + (int)STUCK_SECONDS + " s of game time; presses " + string.Join(",", presses.TakeLast(12)) });
            return;
        }
        if (hand?.busy == true)
        {
            lastPressAt = Time.GameTime;
            return;
        }
        if (charging != null)
        {
            // The wheel's spin button is held for a moment, as a player charges it.
            if (Time.GameTime - lastPressAt < 1.5f) return;
            charging.onSpinRelease(charging.spinButton);
            charging = null;
            lastPressAt = Time.GameTime;
            return;
        }
        if (Time.GameTime - lastPressAt < PRESS_GAP) return;
        if (act()) lastPressAt = Time.GameTime;
    }

    private void end(bool ok, IReadOnlyList<string> lines)
    {
        done = true;
        finished?.Invoke(ok, lines);
    }

    private static string exceptionLine()
    {
        foreach (var line in Utils.getTraceTail(65536).Split('\n'))
            if (line.Contains("Exception", StringComparison.Ordinal)) return line;
        return "";
    }

    /// <summary>The results table: place, name and money of each player, the winner first.</summary>
    public List<string> results(GameOverCmd cmd)
    {
        var order = (cmd.gameOverOrder ?? new List<int>()).AsEnumerable().Reverse().ToList();
        var moneys = (cmd.moneys ?? new List<int>()).AsEnumerable().Reverse().ToList();
        var rows = new List<string> { "PLACE  NAME                 MONEY" };
        for (var i = 0; i < order.Count; i++)
        {
            var name = scene.getPlayerByID(order[i])?.username ?? order[i].ToString();
            var money = i < moneys.Count ? moneys[i] : 0;
            rows.Add($"{i + 1,5}  {name,-20} {Config.DOLLAR}{money}");
        }
        return rows;
    }

    /// <summary>One look at the screen: presses what a player would press now; false when nothing waits.</summary>
    public bool act()
    {
        if (PopupManager.instance is { } popups && popups.hasPopupShown())
        {
            var first = popups.popupButtonParent!.GameObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.IsInteractable);
            if (first != null) return press("popup", first);
        }
        // A seated-out player comes back to the table.
        if (scene.seatOutPanel is { ActiveInHierarchy: true } seatOut)
            return press("rejoin", seatOut.Transform.Find("Panel/RejoinButton")?.GameObject.GetComponent<Button>());
        var d = scene.dialogs;
        if (d.passToPlayerPanel.ActiveInHierarchy) return press("pass", d.passOKButton);
        if (scene.gameOverPanel is { ActiveInHierarchy: true }) return false;
        if (d.jailPanel.ActiveInHierarchy) return press("jail roll", d.rollDoublesButton) || press("jail pay", d.pay100Button);
        if (d.landInfoPanel.ActiveInHierarchy) return press("land info", d.landInfoClose);
        if (d.tradePanel.GameObject.ActiveInHierarchy)
        {
            var t = d.tradePanel;
            return press("trade reject", t.rejectButton) || press("trade ok", t.okButton) || press("trade cancel", t.cancelButton);
        }
        if (d.forSalePanel.ActiveInHierarchy)
            return press("buy", d.buyButton) || press("auction", d.auctionButton);
        if (d.auctionPanel.ActiveInHierarchy)
            // The first bidder may not fold before anyone has bid: it opens at the slider's least bid.
            return scene.currentBidderID == ModelLocator.getInstance().player?.playerID
                && (press("fold", d.foldButton) || press("bid", d.bidButton));
        if (scene.chooseDicePanel is { ActiveInHierarchy: true } dice)
            return press("dice", dice.Transform.Find("Panel/DiceSum")?.GameObject.GetComponent<Button>());
        if (scene.wheelOfFortunePanel is { ActiveInHierarchy: true } && scene.wheelOfFortuneController is { } rotor
            && rotor.spinButton is { IsInteractable: true } spin && spin.GameObject.ActiveInHierarchy)
        {
            presses.Add("spin");
            rotor.onSpinPress(spin);
            charging = rotor;
            return true;
        }
        if (scene.russianRoulettePanel is { ActiveInHierarchy: true } && scene.russianRouletteController is { } gun
            && gun.skipButton is { ActiveInHierarchy: true } skip)
            return press("skip shot", skip.GetComponent<Button>());
        if (scene.timer.playingStrategyCard is { } playing) return pickTarget(playing);
        if (scene.rollButtonGO is { ActiveInHierarchy: true } && usableCard() is { } card)
        {
            presses.Add("card " + card.Transform.Parent?.Name);
            scene.onStrategyCardClick(card);
            return true;
        }
        if (manages && manage() is { } managed) return managed;
        if (scene.rollButtonGO is { ActiveInHierarchy: true })
        {
            presses.Add("roll");
            using var piece = FrameTrace.Piece("roll");
            squaresThisTurn = 0;
            if (hand != null) hand.press(new DriverPress("roll", DriverPress.Kind.Dice, mesh: scene.rollButtonGO));
            else scene.pressRoll();
            return true;
        }
        return pressMesh("done", scene.finishTurnButton) || pressMesh("bankrupt", scene.bankruptButton);
    }

    private bool inDebt => scene.canFinish && !scene.finishSuccess && scene._model.player is { money: < 0 };

    // Building after the roll and mortgaging in debt, through the action bar, the squares and the selection's DONE;
    // null when there is nothing to manage now.
    private bool? manage()
    {
        if (!scene.myTurn || scene._model.player == null) return null;
        if (scene.selectionOpen)
        {
            var more = squaresThisTurn < MAX_SQUARES_PER_TURN;
            if (more && scene.buildEnabled && !inDebt && buildable() is { } b) return clickSquare("build on " + b, b);
            if (more && scene.selections.mortageEnabled && inDebt && mortgageable() is { } m) return clickSquare("mortgage " + m, m);
            return pressMesh("close selection", scene.dismissButton);
        }
        if (scene.rollButtonGO is { ActiveInHierarchy: true } || squaresThisTurn >= MAX_SQUARES_PER_TURN) return null;
        if (inDebt && scene.canMortage && mortgageable() != null) return press("mortgage in debt", actionButton("MortgageButton"));
        if (scene.finishTurnButton is { ActiveInHierarchy: true } && scene.canBuild && buildable() != null)
            return press("build", actionButton("BuildButton"));
        return null;
    }

    private Button? actionButton(string name) => scene.uiObject("ButtonsCanvas/" + name)?.GetComponent<Button>();

    private static int squareOf(string land) => land.StartsWith("land", StringComparison.Ordinal) && int.TryParse(land.AsSpan(4), out var n) ? n : -1;

    // A square of a full set the money can build on now, houses kept even.
    private int? buildable()
    {
        var money = scene._model.player!.money;
        foreach (var name in scene.buildOnLands)
            if (scene.getPropertyCardByID(name, false, false) is LandVO { hasHotel: false } land && scene.canBuildOn(land)
                && (land.numHouses < 4 ? land.houseCost : land.hotelCost) <= money && squareOf(name) is >= 0 and var n)
                return n;
        return null;
    }

    private int? mortgageable()
    {
        foreach (var name in scene.mortageAvailableLands)
            if (scene.getPropertyCardByID(name, false, false) is { isMortaged: false } card
                && card is not LandVO { numHouses: > 0 } and not LandVO { hasHotel: true } && squareOf(name) is >= 0 and var n)
                return n;
        return null;
    }

    private bool clickSquare(string what, int square)
    {
        squaresThisTurn++;
        presses.Add(what);
        if (hand != null) hand.press(new DriverPress(what, DriverPress.Kind.Square, square: square));
        else scene.onBoxClickAt(square);
        return true;
    }

    // The picture of the first usable card on the shown card row (a usable card glows).
    private Image? usableCard()
    {
        if (scene.strategyCardsHolder is not { ActiveInHierarchy: true } row) return null;
        foreach (var c in row.Transform.Children)
            if (c.Find("Glow") is { GameObject.ActiveSelf: true } && c.Find("Image")?.GameObject.GetComponent<Image>() is { } image)
                return image;
        return null;
    }

    // The card's target: the pawn of its first target player, or its first square, through the board's own clicks.
    private bool pickTarget(StrategyCard card)
    {
        // The board takes a square only from a moment after the card's press on.
        if (Time.GameTime < scene.strategyCardClickedTime) return false;
        var first = card.options?.FirstOrDefault() ?? -1;
        if (card.selType == 1 && scene.getPlayerByID(first) is { } target)
        {
            presses.Add("pawn");
            return scene.strategyOnPawn(target.pawnID == "" ? "default_" + target.colorID : target.pawnID);
        }
        presses.Add("square");
        scene.onBoxClickAt(first);
        return true;
    }

    private bool press(string what, Button? button)
    {
        if (button == null || !button.IsInteractable || !button.GameObject.ActiveInHierarchy || leaves?.Invoke(what) == true) return false;
        presses.Add(what);
        using var piece = FrameTrace.Piece(what);
        if (hand != null) hand.press(new DriverPress(what, DriverPress.Kind.Button, button: button));
        else button.Press();
        return true;
    }

    // A board button: pressed and released, as the pointer does on it.
    private bool pressMesh(string what, GameObject? go)
    {
        if (go is not { ActiveInHierarchy: true } || go.GetComponent<ButtonLogic>() is not { } b || leaves?.Invoke(what) == true) return false;
        presses.Add(what);
        using var piece = FrameTrace.Piece(what);
        if (hand != null)
        {
            hand.press(new DriverPress(what, DriverPress.Kind.BoardButton, mesh: go));
            return true;
        }
        b.OnClick();
        b.OnClickLeave();
        b.ButtonNoLongerPressed();
        return true;
    }
}

/// <summary>A press the driver chose: a screen button, a board button, the dice or a square.</summary>
public sealed record DriverPress(string what, DriverPress.Kind kind, Button? button = null, GameObject? mesh = null, int square = -1)
{
    public enum Kind { Button, BoardButton, Dice, Square }
}

/// <summary>Makes a driver's presses some other way than through their handlers (the desktop's X pointer).</summary>
public interface IDriverHand
{
    /// <summary>True from a press until it was made and taken (or failed).</summary>
    bool busy { get; }
    void press(DriverPress press);
}

public partial class GorvaneScene
{
    /// <summary>The dice's click, as the pointer on them gives it.</summary>
    public void pressRoll() => onRollClick();

    /// <summary>Starts a driver that plays the local seats of this board.</summary>
    public GameDriver drive(Action<bool, IReadOnlyList<string>> finished)
    {
        var driver = GameObject.AddComponent<GameDriver>();
        driver.scene = this;
        driver.finished = finished;
        return driver;
    }
}
