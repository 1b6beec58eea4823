/*
 * Fills the deed card and shows it in the purchase and mortgage notices and the land information
 * panel, and plays the rent scene. The scene creates one NoticesTopic on first use and forwards
 * its calls there; the topic reads panels, players and pawns back from the scene. Both notices run
 * openNotice, which clears other panels, then showNoticeCard, which fills the card and starts the
 * timed close. showCard picks the view and setCardTexts writes it. showRentPanel stands apart: it
 * raises a pawn model at two places under the scene root and flies money between them.
 */
using System.Collections;
using System.Numerics;
using Gorvane.screen.art;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.screen;
using Color = Gorvane.Platform.Core.Color;

using static Gorvane.board.BoardUi;

namespace Gorvane.board;

/// <summary>
/// Something on the board that shows a pawn's mood: the animated pawns of the rent scene and the pawns on
/// the board. The pawn animator implements it; without one the moods are skipped.
/// </summary>
public interface IPawnMood
{
    /// <summary>Plays "Sad" or "Happy" after the delay, with or without the pawn's sound.</summary>
    void playMood(string state, float delay, bool withSound);
}

public partial class GorvaneScene
{
    private NoticesTopic? _notices;

    public NoticesTopic notices => _notices ??= new NoticesTopic(this);

    public const int RENT_MOOD = NoticesTopic.RENT_MOOD, RENT_BURST = NoticesTopic.RENT_BURST;
    internal bool showCard(GameObject holder, int landID) => notices.showCard(holder, landID);
    public void setCardTexts(GameObject view, CardVO card) => notices.setCardTexts(view, card);
    public void showLandBoughtPanel(PlayerVO owner, int landID, int price) => notices.showLandBoughtPanel(owner, landID, price);
    public void showMortagePanel(PlayerVO owner, int landID, bool isMortgage) => notices.showMortagePanel(owner, landID, isMortgage);
    public void showLandInfoPanel(int landID) => notices.showLandInfoPanel(landID);
    public void onLandPanelClose() => notices.onLandPanelClose();
    public static (float x, float y) rentRise(string pawnID) => NoticesTopic.rentRise(pawnID);
    public void showRentPanel(int rent, PlayerVO loser, PlayerVO winner) => notices.showRentPanel(rent, loser, winner);
}

/// <summary>
/// The deed card in the notices and the land information, the land-bought and mortgage notices, and the rent
/// scene: the two pawns rise, the money flies from payer to receiver, a large rent bursts in coins.
/// </summary>
public sealed class NoticesTopic
{
    private readonly GorvaneScene scene;

    public NoticesTopic(GorvaneScene scene) => this.scene = scene;

    // ---- the card view ----

    /// <summary>Shows the card of the square in the dialog's view of its kind; false when there is no such card.</summary>
    public bool showCard(GameObject holder, int landID)
    {
        // Deeds are keyed by "land" plus the square number, so square 14 is looked up as "land14".
        var card = scene.getPropertyCardByID("land" + landID, false, false);
        if (card == null) return false;
        // The view is chosen by the type string, while setCardTexts branches on the card's class.
        // The two must agree, or a view gets the texts of another kind.
        var kind = card.type switch { "land" => "LandCard", "company" => "CompanyCard", _ => "StationCard" };
        GameObject? shown = null;
        foreach (var name in new[] { "LandCard", "CompanyCard", "StationCard" })
        {
            var view = holder.Transform.Find("Panel/" + name)?.GameObject;
            if (view == null) continue;
            // The panel is reused, so the views of the other kinds are switched off as well; one
            // may still be active from the previous card.
            view.SetActive(name == kind);
            if (name == kind) shown = view;
        }
        // A missing view only skips the texts. The result still is true, because it reports
        // whether the card exists, not whether it was drawn.
        if (shown != null) setCardTexts(shown, card);
        return true;
    }

    /// <summary>
    /// Finds children by name and skips those a view lacks, so one method serves all three layouts.
    /// Common fields are written first, and the branch for the card's class may then overwrite
    /// them.
    /// </summary>
    public void setCardTexts(GameObject view, CardVO card)
    {
        Text? text(string name) => view.Transform.Find(name)?.GameObject.GetComponent<Text>();
        void set(string name, string value)
        {
            if (text(name) is { } t) t.Value = value;
        }
        var sign = Config.DOLLAR;
        var nameText = text("CardNameText");
        if (nameText != null)
        {
            // The lookup runs twice: the text found for the name key is itself used as the key of
            // the second lookup.
            nameText.Value = Texts.inst.get(Texts.inst.get(CardItems.nameKey(card.name)));
            // Resets what the land branch may have set on this view for an earlier card.
            nameText.Color = Color.Black;
            nameText.Shadow = false;
        }
        // The cost written next is derived, not stored: it is twice the mortgage value, so a
        // mortgage of 60 shows a cost of 120.
        view.Transform.Find("MortgagedImage")?.GameObject.SetActive(card.isMortaged);
        set("CostText", sign + 2 * card.mortage);
        var mortgageValue = Texts.inst.get("Mortage value") + " " + sign + card.mortage;
        switch (card)
        {
            case CompanyVO company:
            {
                if (view.Transform.Find("TitleImage")?.GameObject.GetComponent<Image>() is { } title)
                    title.Sprite = Pictures.get("Images/" + company.companyType);
                set("MortgageValueText", mortgageValue);
                // The two layouts exclude each other, so both are set each time.
                var deep = scene._model.gameType == "DeepBoard";
                view.Transform.Find("regular")?.GameObject.SetActive(!deep);
                view.Transform.Find("deep")?.GameObject.SetActive(deep);
                break;
            }
            case LandVO land:
            {
                set("MortgageValueText", Texts.inst.get("Level upgrade") + " " + sign + land.houseCost + "\n" + mortgageValue);
                // A null or short rent table reads as 0 instead of throwing: with three entries,
                // rent(2) is the last real value and rent(3) gives 0. Index 0 is the plain rent,
                // and 1 to 5 fill the numbered lines.
                var rents = land.rents ?? Array.Empty<int>();
                int rent(int i) => i < rents.Length ? rents[i] : 0;
                set("RentText", Texts.inst.get("RENT") + " " + sign + rent(0));
                for (var n = 1; n <= 5; n++) set("Rent" + n + "Text", sign + rent(n));
                // Must come after the common part, which has already written a cost.
                if (land.colorID == "grey") set("CostText", "");
                if (view.GetComponent<Image>() is { } own) own.Sprite = Pictures.get("Images/panels/" + land.colorID + "_card");
                if (nameText != null)
                {
                    // This describes the text, not the card: yellow and white cards get black text
                    // without a shadow, the others white text with one.
                    var dark = land.colorID is "yellow" or "white";
                    nameText.Color = dark ? Color.Black : Color.White;
                    nameText.Shadow = !dark;
                }
                // Owner 0 means the bank. A bank deed, an unknown owner and an owner without a
                // house set all fall back to the "hdefault" pictures.
                var owner = card.ownerID != 0 ? scene.getPlayerByID(card.ownerID) : null;
                var houseSet = owner != null && !string.IsNullOrEmpty(owner.houseID) ? owner.houseID : "hdefault";
                for (var n = 1; n <= 5; n++)
                    if (view.Transform.Find("Level" + n)?.GameObject.GetComponent<Image>() is { } level)
                        level.Sprite = Pictures.get("Images/panels/houses/" + houseSet + "/level" + n);
                break;
            }
            default:
                set("RentText", Texts.inst.get("RENT"));
                // Station lines count from 1 but the rent table from 0, hence n - 1. The "$" in
                // the table gives way to the configured currency sign.
                for (var n = 1; n <= 4; n++)
                {
                    set("Rent" + n + "Text", Texts.inst.get("With " + n + (n == 1 ? " station" : " stations")));
                    set("Rent" + n + "Value", CardViews.StationRents[n - 1].Replace("$", sign));
                }
                set("MortgageValueText", mortgageValue);
                break;
        }
    }

    // ---- the notices ----

    public void showLandBoughtPanel(PlayerVO owner, int landID, int price)
    {
        Utils.trace("[INFO]showLandBoughtPanel -> scene.removePanels()");
        var p = openNotice(scene.landBoughtPanel, owner, "LAND BOUGHT");
        setText(p, "Panel/PriceText/Text", Config.DOLLAR + price);
        showNoticeCard(p, landID);
    }

    public void showMortagePanel(PlayerVO owner, int landID, bool isMortgage)
    {
        Utils.trace("[INFO]showMortagePanel -> scene.removePanels()");
        var p = openNotice(scene.playerMortgagedPanel, owner, "MORTGAGE");
        setText(p, "Panel/ActionText", Texts.inst.get(isMortgage ? "mortgaged" : "unmortgaged"));
        // The card's own flag (the client's copy of the deed) has the last word.
        foreach (var view in new[] { "LandCard", "CompanyCard", "StationCard" })
            p.Transform.Find("Panel/" + view + "/MortgagedImage")?.GameObject.SetActive(isMortgage);
        // Comes after the badge loop because setCardTexts sets the badge again from the card;
        // isMortgage remains only on views it did not write.
        showNoticeCard(p, landID);
    }

    /// <summary>Closes the other scene.dialogs and shows the notice with its title and the owner's name and pawn.</summary>
    private GameObject openNotice(GameObject p, PlayerVO owner, string title)
    {
        // Runs before the notice is activated, so that clearing the panels cannot take the new
        // notice with it.
        scene.removePanels();
        p.SetActive(true);
        DialogPlacement.place(p, scene.viewMode);
        setText(p, "Panel/TitleText", Texts.inst.get(title));
        setText(p, "Panel/OwnerText/Text", owner.username);
        setImage(p, "Panel/PawnImage/Image", Pictures.pawn(owner));
        return p;
    }

    /// <summary>The notice's card, then its 2.3 s close; a missing card leaves the views as they are.</summary>
    private void showNoticeCard(GameObject p, int landID)
    {
        if (!showCard(p, landID)) Utils.trace("[WARNING] unable to find card " + landID);
        // The close is scheduled even when the card was missing, so the notice does not stay open.
        scene.StartRoutine(scene.HidePanelAfter(2.3f, p));
    }

    /// <summary>
    /// Opens only if every check passes, and starts no timer: the panel stays until
    /// onLandPanelClose or other code hides it.
    /// </summary>
    public void showLandInfoPanel(int landID)
    {
        // Both bounds are included: with the trade buttons up, squares 9 and 17 are refused while
        // 8 and 18 go on to the next checks.
        if (scene.dialogs.tradeButtons.ActiveSelf && landID is >= 9 and <= 17) return;
        if (landID == 14 && scene._model.gameType == "HelloweenBoard") return;
        if (scene.hasActivePanels(true) || scene.isShown("RussianRoulettePanel") || scene.isShown("WheelOfFortunePanel")) return;
        // Tested before the panel is activated, so a square without a deed never opens an empty
        // one.
        if (scene.getPropertyCardByID("land" + landID, false, false) == null) return;
        scene.landInfoPanel.SetActive(true);
        showCard(scene.landInfoPanel, landID);
    }

    public void onLandPanelClose() => scene.landInfoPanel.SetActive(false);

    // ---- the rent scene ----

    /// <summary>Rise height and sideways offset of an animated pawn, by pawn id.</summary>
    public static (float x, float y) rentRise(string pawnID) => pawnID switch
    {
        "" => (0, 0.88f),
        "heels" => (0, 0.7f),
        "eifell" => (0, 1.2f),
        "smile" => (0, 0.7f),
        "skull" => (1, 0),
        _ => (0, 0),
    };

    /// <summary>
    /// The lowest rent that triggers moods: 49 leaves the pawns neutral, 50 plays them.
    /// </summary>
    public const int RENT_MOOD = 50;
    public const int RENT_BURST = 200;

    public void showRentPanel(int rent, PlayerVO loser, PlayerVO winner)
    {
        if (scene.root == null) return;
        // The place is looked for among inactive objects too and created only if absent, so later
        // rents reuse it.
        var payerPlace = (Utils.FindInactiveGameObject(scene.root, "RentPayer") ?? new GameObject("RentPayer", scene.root.Transform)).Transform;
        var receiverPlace = (Utils.FindInactiveGameObject(scene.root, "RentReceiver") ?? new GameObject("RentReceiver", scene.root.Transform)).Transform;
        // Removes the models of the previous rent. The loop walks a copied list, because
        // destroying children may change the one being read.
        foreach (var place in new[] { payerPlace, receiverPlace })
            foreach (var child in place.Children.ToList()) GameObject.Destroy(child.GameObject);
        riseModel(payerPlace, loser, rent >= RENT_MOOD ? "Sad" : null);
        riseModel(receiverPlace, winner, rent >= RENT_MOOD ? "Happy" : null);
        if (Resources.LoadTemplate("Prefabs/Cash/Money") is { } money)
        {
            // The stack is detached from the payer's place, so clearing that place for the next
            // rent cannot destroy it in flight. Position and scale are then set outright.
            var stack = money.Instantiate(payerPlace);
            stack.Transform.SetParent(null, true);
            stack.Transform.Position = payerPlace.Position;
            stack.Transform.LocalScale = Vector3.One;
            // The stack flies to the receiver and takes itself away when it lands.
            BoardMotion.flyStack(stack, payerPlace.Position, receiverPlace.Position, rent);
        }
        if (rent >= RENT_BURST) scene.playParticle(loser);
        if (rent >= RENT_MOOD)
        {
            // The board pawns react at once and with sound; the risen models play the same mood
            // later and silently, so the sound is not doubled.
            boardPawnOf(loser)?.playMood("Sad", 0, true);
            boardPawnOf(winner)?.playMood("Happy", 0, true);
        }
        if (scene.viewMode == "3d") scene.boardView?.cameraAnimator?.gotoTop(0.5f, 0);
    }

    private IPawnMood? boardPawnOf(PlayerVO p)
        => boardPawn(p)?.GetComponents<Behaviour>().OfType<IPawnMood>().FirstOrDefault();

    /// <summary>The player's pawn on the board: the scene's own table of pawns, else the board view's.</summary>
    private GameObject? boardPawn(PlayerVO p)
    {
        // The scene's table wins; the board view's is asked only when the key is absent there.
        var key = pawnKey(p);
        if (scene.playerPawns.TryGetValue(key, out var pawn)) return pawn;
        return scene.boardView != null && scene.boardView.playerPawns.TryGetValue(key, out pawn) ? pawn : null;
    }

    /// <summary>
    /// A player without a pawn id is known by colour. The tables and the still model use this same
    /// key.
    /// </summary>
    private static string pawnKey(PlayerVO p) => string.IsNullOrEmpty(p.pawnID) ? p.colorID : p.pawnID;

    private void riseModel(Transform place, PlayerVO p, string? mood)
    {
        // Pawn id "heels" loads "animated/heels"; an empty id with colour "red" loads
        // "animated/default_red".
        var path = "Prefabs/Pawns/animated/" + (string.IsNullOrEmpty(p.pawnID) ? "default_" + p.colorID : p.pawnID);
        var template = Resources.LoadTemplate(path);
        var onBoard = boardPawn(p);
        // Without an animated model a still one of the player's pawn rises.
        var model = template != null ? template.Instantiate(place) : art.PawnArt.Build(place, "RentPawn", pawnKey(p), Vector3.Zero);
        var z = !string.IsNullOrEmpty(p.pawnID) && scene.pawnOffsets.TryGetValue(p.pawnID, out var off) ? off.Z : 0;
        // Starts 3 units below the place, the same depth to which the last tween returns it.
        model.Transform.LocalPosition = new Vector3(0, -3, z);
        if (onBoard != null) model.Transform.LocalRotation = onBoard.Transform.LocalRotation;
        // The delay of 1 outlasts the 0.5 rise, so the mood starts once the pawn is up.
        if (mood != null) model.GetComponents<Behaviour>().OfType<IPawnMood>().FirstOrDefault()?.playMood(mood, 1, false);
        var (x, y) = rentRise(p.pawnID);
        var ease = new TweenOptions { Time = 0.5f, Ease = EaseType.EaseOutBounce, Local = true };
        Tweens.MoveTo(model, new Vector3(x, y, z), ease);
        // Queued together with the rise: up by 0.5, standing until 3.5, down by 4. The model is
        // not destroyed here but stays below until the next rent clears the place.
        Tweens.MoveTo(model, new Vector3(x, -3, z), ease with { Delay = 3.5f });
    }
}
