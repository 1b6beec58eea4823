/*
 * Keeps the board in step with whose turn it is and runs the playing of a strategy card, from the
 * press on the card to the request that is sent. The scene class creates one topic on first use
 * and forwards calls to it, while the topic reads and changes the scene's players, views, pawns
 * and timer. Incoming play options replace the local player's cards, rebuild the row and may show
 * it. A press on a usable card then either sends the request at once or opens a choice of squares
 * or pawns. That choice ends in strategyOnLand, which checks the selection against the card's
 * options, sends the request and resets the state.
 */
using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.board;

public partial class GorvaneScene
{
    private TimerTopic? _timer;

    /// <summary>
    /// Created on first access and then reused, so the card being played and its targets survive
    /// between calls made through the scene.
    /// </summary>
    public TimerTopic timer => _timer ??= new TimerTopic(this);
    public void clearPawnHighlights() => timer.clearPawnHighlights();
    public void setTurn(PlayerVO player, int overrideRemainingSecs) => timer.setTurn(player, overrideRemainingSecs);
    public GameObject? strategyCardsHolder => timer.strategyCardsHolder;
    public bool strategyLandSelectionEnabled { get => timer.strategyLandSelectionEnabled; set => timer.strategyLandSelectionEnabled = value; }
    public void strategyOnLand(int selectionID, bool isLand) => timer.strategyOnLand(selectionID, isLand);
    public static Color OtherTurnTint => TimerTopic.OtherTurnTint;
    public void onStrategyCardClick(Image targetCard) => timer.onStrategyCardClick(targetCard);
    public bool strategyOnPawn(string pawnName) => timer.strategyOnPawn(pawnName);
}

/// <summary>Whose turn it is on the side panel, the online turn bar, and the strategy-card row with its targets.</summary>
public sealed class TimerTopic
{
    private readonly GorvaneScene scene;

    public TimerTopic(GorvaneScene scene) => this.scene = scene;

    public static readonly Color OtherTurnTint = Color.FromBytes(0, 0, 0, 185);

    /// <summary>Cards whose picture has a variant without the money sign.</summary>
    public static readonly string[] noDollarCards =
        { "blue_avoidbankruptcy", "green_house_upgrade_minus50", "green_house_upgrade_plus50", "purple_100_per_house", "purple_steal" };

    /// <summary>
    /// Set by a press on a card and set back to null when strategyOnLand completes a choice;
    /// strategyOnPawn and strategyOnLand read the allowed targets from it.
    /// </summary>
    public StrategyCard? playingStrategyCard;
    /// <summary>
    /// Holds square names, not bare indexes: options 5 and 12 are stored as "land5" and "land12".
    /// An empty array accepts no square.
    /// </summary>
    public string[] playingStrategyCardLandOptions = Array.Empty<string>();
    /// <summary>Colours whose building the camera already showed this turn.</summary>
    public List<string> buildCameraColors = new();
    /// <summary>
    /// True from startStrategySelection until the choice is completed or is dropped with close set.
    /// </summary>
    public bool strategyLandSelectionEnabled;

    public GameObject? strategyCardsHolder => scene.uiObject("StrategyCards");

    /// <summary>An open strategy-card square choice stops showing: the squares light up again and no pawn stays
    /// marked; with <paramref name="close"/> the choice ends too.</summary>
    public void dropStrategySelection(bool close)
    {
        // With no choice open this returns early, so the enabled state of the squares is left
        // alone.
        if (!strategyLandSelectionEnabled) return;
        // Without close the flag stays true: the choice is no longer shown but still counts as
        // open.
        if (close) strategyLandSelectionEnabled = false;
        scene.enableLands();
        scene.clearPawnHighlights();
    }

    /// <summary>Makes <paramref name="player"/> the current player; a positive override is the restored turn's seconds left.</summary>
    public void setTurn(PlayerVO player, int overrideRemainingSecs)
    {
        Utils.trace("SET TURN TO " + player.username + "|" + player.playerID);
        scene._model.currentPlayer = player;
        foreach (var p in scene.players)
        {
            // The new current player is matched by reference and handled after the loop, once the
            // others have lost their turn marks.
            if (ReferenceEquals(p, player)) continue;
            // Only the tint and time bar depend on bankruptcy. The turn flag and outline below are
            // cleared for a bankrupt player as well.
            if (!p.bancrpted && scene.playerViews.TryGetValue(p.viewID, out var other))
            {
                other.GetComponent<Image>()!.Tint = OtherTurnTint;
                GorvaneScene.childAt(other, "TimeBar")?.SetActive(false);
            }
            p.hasTurn = false;
            if (scene.playerViews.TryGetValue(p.viewID, out var idle)) markTurn(idle, false);
        }
        if (!player.bancrpted && scene.playerViews.TryGetValue(player.viewID, out var panel))
        {
            panel.GetComponent<Image>()!.Tint = Color.White;
            // onSetTimerTime scales whatever bar is stored here, so it has to move to the new
            // player's panel before setTimerTime is called further down.
            scene.timeImage = GorvaneScene.childAt(panel, "TimeBar");
            scene.timeImage?.SetActive(scene._model.mode == ModelLocator.MULTIPLAYER);
        }
        player.hasTurn = true;
        if (scene.playerViews.TryGetValue(player.viewID, out var current)) markTurn(current, true);
        buildCameraColors.Clear();
        scene.boardView?.newTurn();
        if (scene._model.mode == ModelLocator.MULTIPLAYER)
        {
            // Zero or a negative override means a fresh turn with the full time. With timeToThink
            // 60, an override of 20 starts at 20 and an override of 0 starts at 60.
            scene.currentTimerTime = overrideRemainingSecs > 0 ? overrideRemainingSecs : scene.timeToThink;
            scene.setTimerTime(scene.currentTimerTime);
        }
        DulmaBehaviour.presenter.HidePopup();
        // The camera returns to the centre only in the 3d view and not on the first turn.
        // firstTurn is cleared after this test; clearing it earlier would move the camera on the
        // first turn too.
        if (scene.viewMode == "3d" && !scene.firstTurn) scene.boardView?.cameraAnimator?.gotoCenter(0.5f, 60);
        scene.firstTurn = false;
        // The options menu is closed only when the turn passes to the local player, compared by
        // id.
        if (scene._model.player != null && player.playerID == scene._model.player.playerID) scene.closeOptionsMenu();
    }

    // The current player's panel wears the gold outline and mark.
    private static void markTurn(GameObject panel, bool on)
    {
        panel.GetComponent<Image>()!.OutlineColor = GameUi.Theme[on ? Role.Accent : Role.CardInner];
        GorvaneScene.childAt(panel, "TurnMark")?.SetActive(on);
    }

    /// <summary>
    /// Shows the remaining seconds as the width of the current player's bar. It depends on setTurn
    /// having stored a bar, and logs and returns when there is none.
    /// </summary>
    public void onSetTimerTime(int seconds)
    {
        if (scene.timeImage == null)
        {
            Utils.trace("[ERROR] Timer icon is null");
            return;
        }
        if (!scene.timeImage.ActiveSelf) scene.timeImage.SetActive(true);
        // The cast to float keeps the fraction: 15 seconds of 60 gives a width of 0.25, where
        // integer division would give 0. A timeToThink of zero gives an empty bar instead of a
        // division by zero.
        if (scene._model.mode == ModelLocator.MULTIPLAYER)
            scene.timeImage.Transform.LocalScale = new Vector3(1, scene.timeToThink == 0 ? 0 : seconds / (float)scene.timeToThink, 1);
    }

    public void onUpdateTimer(UpdateTimer cmd) => scene.setTimerTime(cmd.time);

    // ---- strategy cards ----

    /// <summary>Rebuilds the card row from the local player's cards.</summary>
    public void setMyStrategyCards()
    {
        var me = scene._model.player;
        var row = strategyCardsHolder;
        if (me == null || row == null || me.strategyCards == null) return;
        // Iterates over a snapshot, so destroying cards cannot disturb the collection being
        // walked.
        foreach (var child in row.Transform.Children.ToArray()) GameObject.Destroy(child.GameObject);
        // Has to come before Instantiate, which looks the template up by its key.
        StrategyCardView.registerTemplate();
        foreach (var card in me.strategyCards)
        {
            var go = GameObject.Instantiate(StrategyCardView.TEMPLATE, row.Transform);
            // The object's name carries the card id; onStrategyCardClick reads it back to find the
            // card, so renaming these objects would break the press.
            go.Name = card.id ?? "";
            var image = go.Transform.Find("Image")!.GameObject.GetComponent<Image>()!;
            var noDollar = Array.IndexOf(noDollarCards, card.id) >= 0;
            go.Transform.Find("Picture")!.GameObject.GetComponent<Image>()!.Sprite = TableArt.strategyCard(card.id ?? "", noDollar);
            var text = go.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
            text.Value = cardName(card.id ?? "");
            go.Transform.Find("Info")!.GameObject.GetComponent<Text>()!.Value = cardEffect(card.id ?? "");
            go.Transform.Find("Glow")!.GameObject.SetActive(card.canUse);
            // Cards that cannot be used get no listener, so they are shown without a glow and do
            // not react to a press.
            if (card.canUse)
            {
                Utils.addEventListener(image, onStrategyCardClick, EventTriggerType.PointerDown);
            }
        }
    }

    /// <summary>A card's short name in the player's language.</summary>
    public static string cardName(string id) => Texts.inst.get(id).Replace("$", Config.DOLLAR);

    /// <summary>What a card does, in one line of the player's language.</summary>
    public static string cardEffect(string id) => Texts.inst.get(id + "_info").Replace("$", Config.DOLLAR);

    /// <summary>
    /// Searches the local player's current list and returns the first match, or null when there is
    /// no list or no card with that id.
    /// </summary>
    public StrategyCard? getStrategyCardByID(string id)
    {
        var cards = scene._model.player?.strategyCards;
        if (cards == null)
        {
            Utils.trace("[ERROR]Cannot get strategy card: " + id);
            return null;
        }
        return cards.FirstOrDefault(c => c.id == id);
    }

    /// <summary>
    /// Starts playing a card. The selection type decides whether a target has to be picked first;
    /// in each case the row is hidden afterwards.
    /// </summary>
    public void onStrategyCardClick(Image targetCard)
    {
        // The listener sits on the "Image" child, so the card id is the name of its parent.
        var id = targetCard.Transform.Parent?.Name ?? "";
        Utils.trace("CLICKED CARD: " + id);
        var card = getStrategyCardByID(id);
        if (card == null)
        {
            Utils.trace("[ERROR] Strategy card is NULL: " + id);
            return;
        }
        playingStrategyCard = card;
        // Rounds down to a whole second and adds one: a press at 12.4 stores 13.
        scene.strategyCardClickedTime = MathF.Floor(scene.Time.GameTime) + 1;
        var options = card.options ?? Array.Empty<int>();
        switch (card.selType)
        {
            // Type 2 targets squares. The names are stored before the choice opens, because
            // strategyOnLand accepts only squares found in that array.
            case 2:
                playingStrategyCardLandOptions = options.Select(o => "land" + o).ToArray();
                selectLandsForStrategyCard(options);
                break;
            case 1:
                selectPlayersForStrategyCard(options);
                break;
            default:
                // Other types need no target, so the request goes out immediately with selection 0
                // and the roll button is hidden.
                scene.sendGame(PlayStrategyCardRequestCmd.name, new PlayStrategyCardRequestCmd { cardID = id, selectionID = 0 });
                scene.rollButtonGO?.SetActive(false);
                break;
        }
        strategyCardsHolder?.SetActive(false);
    }

    public void selectLandsForStrategyCard(int[] lands)
    {
        // This disables the squares first, so the call after it leaves just the card's options
        // enabled. Swapping the two would disable the options as well.
        startStrategySelection();
        scene.enableSomeLands(lands.Select(l => "land" + l).ToArray());
    }

    /// <summary>
    /// Opens a choice of players: the squares stay disabled, and the pawns of the listed players
    /// are highlighted and made clickable. Ids without a player or a pawn are skipped.
    /// </summary>
    public void selectPlayersForStrategyCard(int[] ids)
    {
        startStrategySelection();
        foreach (var id in ids)
        {
            var p = scene.getPlayerByID(id);
            if (p == null || scene.boardView == null) continue;
            // Pawns are keyed by pawn id, or by colour id when the player has no pawn id.
            // clearPawnHighlights builds the key the same way, so the two must change together.
            var key = p.pawnID == "" ? p.colorID : p.pawnID;
            if (!scene.playerPawns.TryGetValue(key, out var pawn))
            {
                Utils.trace(p.pawnID == "" ? "[ERROR] playerPawns does not contain color:" + key : "[ERROR] playerPawns does not contain PawnID:" + key);
                continue;
            }
            PawnMaterials.add(pawn, scene.boardView.selectPlayerMaterial);
            setPickable(pawn, true);
        }
    }

    private static void setPickable(GameObject pawn, bool on)
    {
        // A pawn without a BoxCollider is left as it is.
        if (pawn.GetComponent<BoxCollider>() is { } box) box.Enabled = on;
    }

    /// <summary>A click on the pawn named <paramref name="pawnName"/> while the card being played targets a player:
    /// the first target player standing as that pawn is chosen. False when it chose nobody.</summary>
    public bool strategyOnPawn(string pawnName)
    {
        // Only a player card: a square card's options are square indexes, not player ids.
        if (playingStrategyCard is not { selType: 1, options: { Length: > 0 } options }) return false;
        foreach (var p in scene.players)
        {
            // Players who are not among the card's options are passed over, even if their pawn
            // matches the name.
            if (Array.IndexOf(options, p.playerID) < 0) continue;
            // A pawn may be named by its pawn id or by colour: for colour id "red", the name
            // "default_red" also matches.
            if (p.pawnID == pawnName || "default_" + p.colorID == pawnName)
            {
                strategyOnLand(p.playerID, false);
                return true;
            }
            Utils.trace("Pawn mismatch: " + p.pawnID + "|" + pawnName + "|" + p.colorID);
        }
        return false;
    }

    /// <summary>
    /// Shared opening of both kinds of choice: hides the trade buttons, disables the squares,
    /// raises the selection flag and, in the 3d view, moves the camera to the top.
    /// </summary>
    private void startStrategySelection()
    {
        scene.uiObject("TradeButtons")?.SetActive(false);
        scene.disableLands();
        strategyLandSelectionEnabled = true;
        if (scene.viewMode == "3d") scene.boardView?.cameraAnimator?.gotoTop(0.5f, 0);
    }

    /// <summary>A chosen square (<paramref name="isLand"/>) or player for the card being played.</summary>
    public void strategyOnLand(int selectionID, bool isLand)
    {
        if (isLand)
        {
            // A square outside the options is ignored and the choice stays open for another click.
            if (Array.IndexOf(playingStrategyCardLandOptions, "land" + selectionID) < 0) return;
        }
        else
        {
            // Pawn marks are removed here because endStrategySelection restores only the squares.
            clearPawnHighlights();
            if (playingStrategyCard?.options == null || Array.IndexOf(playingStrategyCard.options, selectionID) < 0) return;
        }
        if (playingStrategyCard == null) return;
        scene.sendGame(PlayStrategyCardRequestCmd.name, new PlayStrategyCardRequestCmd { cardID = playingStrategyCard.id, selectionID = selectionID });
        scene.rollButtonGO?.SetActive(false);
        // Comes after sending, since it clears playingStrategyCard, whose id the request needs.
        endStrategySelection();
    }

    /// <summary>
    /// Returns the board to its normal state after a completed choice: targets forgotten, squares
    /// enabled, cell frame and card row hidden. onStrategyPlayOptions can show the row again.
    /// </summary>
    private void endStrategySelection()
    {
        strategyLandSelectionEnabled = false;
        playingStrategyCardLandOptions = Array.Empty<string>();
        playingStrategyCard = null;
        scene.enableLands();
        scene.boardView?.boardCanvas.Transform.Find("CellFrame")?.GameObject.SetActive(false);
        strategyCardsHolder?.SetActive(false);
    }

    /// <summary>Removes the strategy-card highlight from every pawn.</summary>
    public void clearPawnHighlights()
    {
        // Goes through all players rather than the card's options, so it works even after the card
        // has been forgotten.
        foreach (var p in scene.players)
        {
            var key = p.pawnID == "" ? p.colorID : p.pawnID;
            if (!scene.playerPawns.TryGetValue(key, out var pawn)) continue;
            PawnMaterials.remove(pawn, "SelectPlayer");
            setPickable(pawn, false);
        }
    }

    /// <summary>
    /// Replaces the local player's card list with the received one, then rebuilds the row. Null
    /// entries are dropped, and missing options become an empty array.
    /// </summary>
    public void onStrategyPlayOptions(StrategyPlayOptions cmd)
    {
        var me = scene._model.player;
        if (me == null)
        {
            Utils.trace("[ERROR] Player is null");
            return;
        }
        me.strategyCards = new List<StrategyCard>();
        if (cmd.cards == null) return;
        foreach (var c in cmd.cards)
            if (c != null) me.strategyCards.Add(new StrategyCard(c.id ?? "", c.canUse, c.options?.ToArray() ?? Array.Empty<int>(), c.selType));
        setMyStrategyCards();
        // While showStrategyCardsCoroutine is set, the row's visibility is left untouched;
        // otherwise the row is shown only if there is at least one card.
        if (scene.showStrategyCardsCoroutine == null) strategyCardsHolder?.SetActive(me.strategyCards.Count > 0);
    }
}

/// <summary>The card of the strategy-card row: picture, text and the glow of a usable card.</summary>
public static class StrategyCardView
{
    public const string TEMPLATE = "Prefabs/StrategyCard";
    public static readonly Vector2 Size = new(118, 200);

    /// <summary>
    /// Registers the builder for a card under the template key. The child names given here are the
    /// ones setMyStrategyCards looks up, so they must stay the same in both places.
    /// </summary>
    public static void registerTemplate()
    {
        // The row calls this on each rebuild, so a template that already exists is kept.
        if (Resources.HasTemplate(TEMPLATE)) return;
        Resources.RegisterTemplate(TEMPLATE, go =>
        {
            go.AddComponent<RectTransform>();
            var le = go.AddComponent<LayoutElement>();
            le.PreferredWidth = Size.X;
            le.PreferredHeight = Size.Y;
            // Added before the card face and stretched by a negative margin, so the glow shows as
            // a rim around the card.
            var glow = GameUi.Panel(go.Transform, "Glow", Role.Accent, GameUi.Theme.CardCorner + 4);
            glow.Rect.Stretch(-5);
            var card = GameUi.Panel(go.Transform, "Image", Role.Paper, GameUi.Theme.CardCorner, outline: true);
            card.Rect.Stretch();
            // The face takes the pointer, while the texts and picture on top of it have raycasts
            // off so that a press on them still reaches it.
            card.RaycastTarget = true;
            // The row listens on the picture for the press of a usable card.
            card.GameObject.AddComponent<EventTrigger>();
            // The name across the top, the card's picture under it, the effect as the card's small print.
            var text = GameUi.Label(go.Transform, "Text", "", TextSize.Tiny, Role.Ink);
            text.Bold = true;
            text.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(Size.X - 12, 42), new Vector2(0.5f, 0));
            text.RaycastTarget = false;
            var picture = GameUi.Panel(go.Transform, "Picture", Role.Paper, 6);
            picture.Color = Color.White;
            // The painted face's own shape (120 by 110), so its star is not squashed.
            picture.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(64, 58), new Vector2(0.5f, 0));
            picture.RaycastTarget = false;
            var info = GameUi.Label(go.Transform, "Info", "", TextSize.Tiny, Role.Ink);
            // The three blocks fill the 200 high card without overlapping: the name spans 6 to 48,
            // the picture 50 to 108, and this text 110 to 194, measured from the top. Changing one
            // height means moving the others.
            info.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(Size.X - 12, 84), new Vector2(0.5f, 1));
            info.RaycastTarget = false;
        });
    }
}

/// <summary>Adds and removes a material on a pawn's renderer, by name.</summary>
public static class PawnMaterials
{
    /// <summary>
    /// Prefers a renderer on the pawn itself and falls back to one among its children, inactive
    /// ones included.
    /// </summary>
    private static Platform.Render.MeshRenderer? holder(GameObject pawn)
        => pawn.GetComponent<Platform.Render.MeshRenderer>() ?? pawn.GetComponentInChildren<Platform.Render.MeshRenderer>(true);

    public static void add(GameObject pawn, Platform.Render.Material material)
    {
        var r = holder(pawn);
        if (r == null) return;
        // Assigns a new array with the material at the end, keeping the pawn's own materials in
        // their order. Adding twice leaves two entries, and remove drops both.
        r.Materials = r.Materials.Append(material).ToArray();
    }

    public static void remove(GameObject pawn, string name)
    {
        var r = holder(pawn);
        if (r == null) return;
        // Matches the plain name and the instanced one: for "SelectPlayer" it drops "SelectPlayer"
        // and "SelectPlayer (Instance)" and keeps the rest. If nothing matches, the set of
        // materials stays the same.
        r.Materials = r.Materials.Where(m => m.Name != name && m.Name != name + " (Instance)").ToArray();
    }
}
