/*
 * Marks the player on turn, runs the multiplayer time bar and takes a strategy card from click to
 * server request. setTurn repaints the side panels and picks the time bar that later timer ticks
 * scale. For cards, onStrategyPlayOptions fills the local player's list and setMyStrategyCards
 * builds the row from it. A click then either sends the request at once or opens a selection of
 * squares or players, which strategyOnLand checks, sends and closes. The card being played, its
 * allowed squares and the selection flag are shared fields that hold only while that selection is
 * open. The two static classes at the end build the card template and edit pawn materials.
 */
using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.board;

/// <summary>Whose turn it is on the side panel, the online turn bar, and the strategy-card row with its targets.</summary>
public partial class GorvaneScene
{
    /// <summary>
    /// Black overlay for the side panels of players who are not on turn; setTurn puts white back on
    /// the panel of the current one.
    /// </summary>
    public static readonly Color OtherTurnTint = Color.FromBytes(0, 0, 0, 185);

    /// <summary>Cards whose picture has a variant without the money sign.</summary>
    public static readonly string[] noDollarCards =
        { "blue_avoidbankruptcy", "green_house_upgrade_minus50", "green_house_upgrade_plus50", "purple_100_per_house", "purple_steal" };

    /// <summary>
    /// Set by a click on a card and cleared by endStrategySelection; strategyOnLand sends nothing
    /// while it is null.
    /// </summary>
    public StrategyCard? playingStrategyCard;
    public bool strategyLandSelectionEnabled;

    /// <summary>
    /// Looked up again on each read and may be null, so callers use a null check or "?.".
    /// </summary>
    public GameObject? strategyCardsHolder => uiObject("StrategyCards");

    /// <summary>Makes <paramref name="player"/> the current player; a positive override is the restored turn's seconds left.</summary>
    public void setTurn(PlayerVO player, int overrideRemainingSecs)
    {
        Utils.trace("SET TURN TO " + player.username + "|" + player.playerID);
        _model.currentPlayer = player;
        foreach (var p in players)
        {
            if (ReferenceEquals(p, player)) continue;
            // A bankrupt player's panel keeps its present tint and time bar state, but the turn
            // flag and mark below are still cleared for it.
            if (!p.bancrpted && playerViews.TryGetValue(p.viewID, out var other))
            {
                other.GetComponent<Image>()!.Tint = OtherTurnTint;
                childAt(other, "TimeBar")?.SetActive(false);
            }
            p.hasTurn = false;
            if (playerViews.TryGetValue(p.viewID, out var idle)) markTurn(idle, false);
        }
        if (!player.bancrpted && playerViews.TryGetValue(player.viewID, out var panel))
        {
            panel.GetComponent<Image>()!.Tint = Color.White;
            // onSetTimerTime scales whatever bar is stored here, so this must happen before the
            // setTimerTime call further down.
            timeImage = childAt(panel, "TimeBar");
            timeImage?.SetActive(_model.mode == ModelLocator.MULTIPLAYER);
        }
        player.hasTurn = true;
        if (playerViews.TryGetValue(player.viewID, out var current)) markTurn(current, true);
        buildCameraColors.Clear();
        boardView?.newTurn();
        if (_model.mode == ModelLocator.MULTIPLAYER)
        {
            // Zero or a negative override means a fresh turn: with timeToThink 60, an override of
            // 0 starts at 60 and one of 17 resumes at 17.
            currentTimerTime = overrideRemainingSecs > 0 ? overrideRemainingSecs : timeToThink;
            setTimerTime(currentTimerTime);
        }
        presenter.HidePopup();
        // The camera stays put on the first turn; the flag is cleared only after this test, so
        // centring starts with the second.
        if (viewMode == "3d" && !firstTurn) boardView?.cameraAnimator?.gotoCenter(0.5f, 60);
        firstTurn = false;
        if (_model.player != null && player.playerID == _model.player.playerID) closeOptionsMenu();
    }

    // The current player's panel wears the gold outline and mark.
    private static void markTurn(GameObject panel, bool on)
    {
        // Resets the outline as well as setting it, so setTurn must call this for the players who
        // lose the turn too.
        panel.GetComponent<Image>()!.OutlineColor = GameUi.Theme[on ? Role.Accent : Role.CardInner];
        childAt(panel, "TurnMark")?.SetActive(on);
    }

    /// <summary>
    /// Shrinks the bar by its horizontal scale: 15 seconds left of 60 gives 0.25. The float cast
    /// keeps the fraction, and a timeToThink of 0 gives an empty bar instead of a division by zero.
    /// </summary>
    partial void onSetTimerTime(int seconds)
    {
        if (timeImage == null)
        {
            Utils.trace("[ERROR] Timer icon is null");
            return;
        }
        if (!timeImage.ActiveSelf) timeImage.SetActive(true);
        if (_model.mode == ModelLocator.MULTIPLAYER)
            timeImage.Transform.LocalScale = new Vector3(1, timeToThink == 0 ? 0 : seconds / (float)timeToThink, 1);
    }

    partial void onUpdateTimer(UpdateTimer cmd) => setTimerTime(cmd.time);

    // ---- strategy cards ----

    /// <summary>Rebuilds the card row from the local player's cards.</summary>
    public void setMyStrategyCards()
    {
        var me = _model.player;
        var row = strategyCardsHolder;
        if (me == null || row == null || me.strategyCards == null) return;
        // Loops over a copy of the children, so destroying them cannot disturb the enumeration.
        foreach (var child in row.Transform.Children.ToArray()) GameObject.Destroy(child.GameObject);
        // Instantiate below needs the template; registering again is harmless because
        // registerTemplate returns early once it exists.
        StrategyCardView.registerTemplate();
        foreach (var card in me.strategyCards)
        {
            var go = GameObject.Instantiate(StrategyCardView.TEMPLATE, row.Transform);
            // The object's name carries the card id: onStrategyCardClick reads it back from the
            // parent of the clicked picture.
            go.Name = card.id ?? "";
            // For example "purple_steal" is in noDollarCards and loads
            // "Images/strategycards/purple_steal_nodollar"; an id outside the list loads without
            // the suffix.
            var picture = "Images/strategycards/" + card.id + (Array.IndexOf(noDollarCards, card.id) >= 0 ? "_nodollar" : "");
            var image = go.Transform.Find("Image")!.GameObject.GetComponent<Image>()!;
            if (Sprite.Load(picture) is { } s) image.Sprite = s;
            var text = go.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
            text.Value = Texts.inst.get(card.id ?? "").Replace("$", Config.DOLLAR);
            go.Transform.Find("Glow")!.GameObject.SetActive(card.canUse);
            // Cards that cannot be used are still shown, but without glow or listener, so pressing
            // them does nothing.
            if (card.canUse)
            {
                Utils.addEventListener(image, onStrategyCardClick, EventTriggerType.PointerDown);
            }
        }
    }

    /// <summary>
    /// Returns the first card with this id, or null when there is no local player, no list or no
    /// match.
    /// </summary>
    public StrategyCard? getStrategyCardByID(string id)
    {
        var cards = _model.player?.strategyCards;
        if (cards == null)
        {
            Utils.trace("[ERROR]Cannot get strategy card: " + id);
            return null;
        }
        return cards.FirstOrDefault(c => c.id == id);
    }

    /// <summary>
    /// selType decides the path: 2 asks for a square, 1 asks for a player, and anything else is
    /// played at once with selection 0.
    /// </summary>
    public void onStrategyCardClick(Image targetCard)
    {
        var id = targetCard.Transform.Parent?.Name ?? "";
        Utils.trace("CLICKED CARD: " + id);
        var card = getStrategyCardByID(id);
        if (card == null)
        {
            Utils.trace("[ERROR] Strategy card is NULL: " + id);
            return;
        }
        playingStrategyCard = card;
        // The next whole second after the click: 12.4 gives 13, and exactly 12 also gives 13.
        strategyCardClickedTime = MathF.Floor(Time.GameTime) + 1;
        var options = card.options ?? Array.Empty<int>();
        switch (card.selType)
        {
            case 2:
                // Kept as names such as "land7", the form strategyOnLand builds from the chosen
                // square when it checks the choice.
                playingStrategyCardLandOptions = options.Select(o => "land" + o).ToArray();
                selectLandsForStrategyCard(options);
                break;
            case 1:
                selectPlayersForStrategyCard(options);
                break;
            default:
                sendGame(PlayStrategyCardRequestCmd.name, new PlayStrategyCardRequestCmd { cardID = id, selectionID = 0 });
                rollButtonGO?.SetActive(false);
                break;
        }
        strategyCardsHolder?.SetActive(false);
    }

    public void selectLandsForStrategyCard(int[] lands)
    {
        // Must come first: it disables all squares, and the next line then enables just the ones
        // the card allows.
        startStrategySelection();
        enableSomeLands(lands.Select(l => "land" + l).ToArray());
    }

    public void selectPlayersForStrategyCard(int[] ids)
    {
        startStrategySelection();
        foreach (var id in ids)
        {
            var p = getPlayerByID(id);
            if (p == null || boardView == null) continue;
            // Pawns are keyed by pawnID, or by colour when the player has none;
            // clearPawnHighlights must build the same key to find them again.
            var key = p.pawnID == "" ? p.colorID : p.pawnID;
            if (!playerPawns.TryGetValue(key, out var pawn))
            {
                Utils.trace(p.pawnID == "" ? "[ERROR] playerPawns does not contain color:" + key : "[ERROR] playerPawns does not contain PawnID:" + key);
                continue;
            }
            PawnMaterials.add(pawn, boardView.selectPlayerMaterial);
        }
    }

    /// <summary>
    /// Shared start of both selections. The flag is raised for a choice of player as well, despite
    /// its name.
    /// </summary>
    private void startStrategySelection()
    {
        uiObject("TradeButtons")?.SetActive(false);
        disableLands();
        strategyLandSelectionEnabled = true;
        if (viewMode == "3d") boardView?.cameraAnimator?.gotoTop(0.5f, 0);
    }

    /// <summary>A chosen square (<paramref name="isLand"/>) or player for the card being played.</summary>
    public void strategyOnLand(int selectionID, bool isLand)
    {
        if (isLand)
        {
            // A square the card does not offer is ignored, and the selection stays open for
            // another try.
            if (Array.IndexOf(playingStrategyCardLandOptions, "land" + selectionID) < 0) return;
        }
        else
        {
            clearPawnHighlights();
            if (playingStrategyCard?.options == null || Array.IndexOf(playingStrategyCard.options, selectionID) < 0) return;
        }
        if (playingStrategyCard == null) return;
        // Sent before endStrategySelection, which clears the card whose id is needed here.
        sendGame(PlayStrategyCardRequestCmd.name, new PlayStrategyCardRequestCmd { cardID = playingStrategyCard.id, selectionID = selectionID });
        rollButtonGO?.SetActive(false);
        endStrategySelection();
    }

    /// <summary>
    /// Undoes startStrategySelection: squares are enabled again and the card and its options are
    /// forgotten, so a late click finds nothing to play.
    /// </summary>
    private void endStrategySelection()
    {
        strategyLandSelectionEnabled = false;
        playingStrategyCardLandOptions = Array.Empty<string>();
        playingStrategyCard = null;
        enableLands();
        boardView?.boardCanvas.Transform.Find("CellFrame")?.GameObject.SetActive(false);
        strategyCardsHolder?.SetActive(false);
    }

    /// <summary>Removes the strategy-card highlight from every pawn.</summary>
    public void clearPawnHighlights()
    {
        foreach (var p in players)
        {
            var key = p.pawnID == "" ? p.colorID : p.pawnID;
            if (playerPawns.TryGetValue(key, out var pawn)) PawnMaterials.remove(pawn, "SelectPlayer");
        }
    }

    partial void onStrategyPlayOptions(StrategyPlayOptions cmd)
    {
        var me = _model.player;
        if (me == null)
        {
            Utils.trace("[ERROR] Player is null");
            return;
        }
        // The list is replaced, not merged, so cards absent from the new message disappear.
        me.strategyCards = new List<StrategyCard>();
        if (cmd.cards == null) return;
        // Null entries are dropped, and a null id or option list becomes empty, so later code can
        // compare ids and loop over options freely.
        foreach (var c in cmd.cards)
            if (c != null) me.strategyCards.Add(new StrategyCard(c.id ?? "", c.canUse, c.options?.ToArray() ?? Array.Empty<int>(), c.selType));
        setMyStrategyCards();
        // While showStrategyCardsCoroutine is set, the row's visibility is left alone here.
        if (showStrategyCardsCoroutine == null) strategyCardsHolder?.SetActive(me.strategyCards.Count > 0);
    }
}

/// <summary>The card of the strategy-card row: picture, text and the glow of a usable card.</summary>
public static class StrategyCardView
{
    public const string TEMPLATE = "Prefabs/StrategyCard";
    public static readonly Vector2 Size = new(118, 160);

    /// <summary>
    /// The child names "Glow", "Image" and "Text" are a contract with setMyStrategyCards, which
    /// finds them without a null check.
    /// </summary>
    public static void registerTemplate()
    {
        if (Resources.HasTemplate(TEMPLATE)) return;
        Resources.RegisterTemplate(TEMPLATE, go =>
        {
            go.AddComponent<RectTransform>();
            var le = go.AddComponent<LayoutElement>();
            le.PreferredWidth = Size.X;
            le.PreferredHeight = Size.Y;
            var glow = GameUi.Panel(go.Transform, "Glow", Role.Accent, GameUi.Theme.CardCorner + 4);
            glow.Rect.Stretch(-5);
            var card = GameUi.Panel(go.Transform, "Image", Role.Paper, GameUi.Theme.CardCorner, outline: true);
            card.Rect.Stretch();
            // The picture takes the pointer and the text over it does not, so a press on the
            // wording still reaches the picture's listener.
            card.RaycastTarget = true;
            var text = GameUi.Label(go.Transform, "Text", "", TextSize.Tiny, Role.Ink);
            text.Rect.Stretch(10);
            text.RaycastTarget = false;
        });
    }
}

/// <summary>Adds and removes a material on a pawn's renderer, by name.</summary>
public static class PawnMaterials
{
    /// <summary>
    /// Prefers a renderer on the pawn itself and falls back to one among its children; null makes
    /// add and remove do nothing.
    /// </summary>
    private static Platform.Render.MeshRenderer? holder(GameObject pawn)
        => pawn.GetComponent<Platform.Render.MeshRenderer>() ?? pawn.GetComponentInChildren<Platform.Render.MeshRenderer>(true);

    /// <summary>
    /// Each call appends one more entry, even if the material is already there; remove takes out
    /// all entries of that name.
    /// </summary>
    public static void add(GameObject pawn, Platform.Render.Material material)
    {
        var r = holder(pawn);
        if (r == null) return;
        r.Materials = r.Materials.Append(material).ToArray();
    }

    public static void remove(GameObject pawn, string name)
    {
        var r = holder(pawn);
        if (r == null) return;
        // Also matches the name with " (Instance)" added, which a renderer's own copy of a
        // material can carry: "SelectPlayer" and "SelectPlayer (Instance)" both go.
        r.Materials = r.Materials.Where(m => m.Name != name && m.Name != name + " (Instance)").ToArray();
    }
}
