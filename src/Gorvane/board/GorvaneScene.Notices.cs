/*
 * Shows the dialogs of the game, the timed notices about a deed, and the short scene played when
 * rent is paid. The dialogs property builds the whole set on first access through buildDialogs,
 * which binds the buttons to the scene's handlers. A notice passes through openNotice, which
 * closes the other dialogs and fills in the owner, then showNoticeCard, which draws the deed with
 * showCard and starts the timer that hides it. showRentPanel stands apart: it raises pawn models
 * under the scene root and leaves the dialogs as they are.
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
    /// <summary>
    /// Null until the first read of dialogs; buildDialogs fills it itself before it has finished.
    /// </summary>
    private BoardDialogs? dialogsValue;

    /// <summary>The game dialogs on their own canvas, built and wired on first use.</summary>
    public BoardDialogs dialogs => dialogsValue ??= buildDialogs();

    /// <summary>
    /// Reading one of these three builds all the dialogs if that has not happened yet.
    /// </summary>
    public GameObject landBoughtPanel => dialogs.landBoughtPanel;
    public GameObject playerMortgagedPanel => dialogs.playerMortgagedPanel;
    public GameObject landInfoPanel => dialogs.landInfoPanel;

    /// <summary>The other parts' dialogs that <see cref="removePanels"/> closes (hidden), found by name when present.</summary>
    private static readonly string[] otherPanelsToHide = { "StrategyPanel", "ExtrasImagePanel", "ChatPanel", "InventoryPanel", "TravelPanel" };

    private BoardDialogs buildDialogs()
    {
        var d = BoardDialogs.build(root?.Transform);
        d.buyButton.OnClick.AddListener(onBuyClick);
        d.auctionButton.OnClick.AddListener(onAuctionClick);
        // A sale bar that runs out has the same effect as pressing the auction button, so doing
        // nothing sends the land to auction.
        d.forSaleBar.onComplete = onAuctionClick;
        d.bidButton.OnClick.AddListener(onBidClick);
        d.foldButton.OnClick.AddListener(onFoldClick);
        d.auctionBar.onComplete = onAuctionTimeout;
        // The slider's new value is dropped here; BidSliderChange is called without it.
        d.auctionSlider.OnValueChanged.AddListener(_ => BidSliderChange());
        d.auctionCalcImage.OnClick.AddListener(onAuctionCalcClick);
        d.auctionCalc.onComplete = onAuctionCalcDone;
        d.passOKButton.OnClick.AddListener(onPassToPlayerOK);
        d.rollDoublesButton.OnClick.AddListener(onRollDoublesClick);
        d.pay100Button.OnClick.AddListener(onPay100Click);
        d.useCardButton.OnClick.AddListener(onUseCardClick);
        d.landInfoClose.OnClick.AddListener(onLandPanelClose);
        // These three labels are required: the lookup expects the Text child to exist, whereas
        // setText below skips a missing one.
        d.rollDoublesButton.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value = Texts.inst.get("ROLL FOR DOUBLES");
        // Only the word is translated. The 100 is label text and does not set what onPay100Click
        // does.
        d.pay100Button.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value = Texts.inst.get("PAY") + " " + Config.DOLLAR + "100";
        d.useCardButton.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value = Texts.inst.get("USE CARD");
        setText(d.jailPanel, "Panel/TitleText", Texts.inst.get("YOU ARE IN JAIL"));
        setText(d.passToPlayerPanel, "Panel/TitleText", Texts.inst.get("PASS"));
        // Stored before wireTradeButtons and not left to the property's ??=, which assigns only
        // after this method returns. A read of dialogs during that call would otherwise find null
        // and start building again without end.
        dialogsValue = d;
        wireTradeButtons();
        return d;
    }

    /// <summary>
    /// A missing path or component is skipped silently, so one caller can serve views with
    /// different layouts; the holder itself must not be null.
    /// </summary>
    internal static void setText(GameObject holder, string path, string value)
    {
        var t = holder.Transform.Find(path)?.GameObject.GetComponent<Text>();
        if (t != null) t.Value = value;
    }

    internal static void setImage(GameObject holder, string path, Sprite sprite)
    {
        var i = holder.Transform.Find(path)?.GameObject.GetComponent<Image>();
        if (i != null) i.Sprite = sprite;
    }

    /// <summary>Closes every game dialog at once; the game-over, pass, dice, revolver and app panels stay.</summary>
    public void removePanels()
    {
        // Builds the dialogs when none exist yet, so this can be called at any time, even before a
        // dialog was shown.
        var d = dialogs;
        foreach (var p in new[] { d.landInfoPanel, d.forSalePanel, d.auctionPanel, d.landBoughtPanel, d.tradePanel.GameObject, d.jailPanel })
            p.SetActive(false);
        onRemoveOtherPanels();
        d.playerMortgagedPanel.SetActive(false);
        // These panels are looked up by name, inactive ones included, and one that is not in the
        // scene is passed over.
        foreach (var name in otherPanelsToHide) GameObject.FindIncludingInactive(name)?.SetActive(false);
        GameObject.FindIncludingInactive("WheelOfFortunePanel")?.SetActive(false);
    }

    /// <summary>The build/sell and mortgage/redeem dialogs close through their own close operations.</summary>
    internal void onRemoveOtherPanels() => selections.onRemoveOtherPanels();

    /// <summary>Hides the panel after the game time, whether or not it was shown again meanwhile.</summary>
    public IEnumerator HidePanelAfter(float delaySeconds, GameObject? panel)
    {
        yield return new WaitForSeconds(delaySeconds);
        // The panel may have been destroyed during the wait, for instance with its scene, so both
        // null and destroyed are checked before it is touched.
        if (panel != null && !panel.IsDestroyed) panel.SetActive(false);
    }

    // ---- the card view ----

    /// <summary>Shows the card of the square in the dialog's view of its kind; false when there is no such card.</summary>
    internal bool showCard(GameObject holder, int landID)
    {
        var card = getPropertyCardByID("land" + landID, false, false);
        // Returns before any view is touched, so the holder keeps what it showed before.
        if (card == null) return false;
        // A type other than "land" or "company" counts as a station.
        var kind = card.type switch { "land" => "LandCard", "company" => "CompanyCard", _ => "StationCard" };
        GameObject? shown = null;
        // Switches on the view of the card's kind and switches off the other two, since the same
        // dialog is reused for different squares.
        foreach (var name in new[] { "LandCard", "CompanyCard", "StationCard" })
        {
            var view = holder.Transform.Find("Panel/" + name)?.GameObject;
            if (view == null) continue;
            view.SetActive(name == kind);
            if (name == kind) shown = view;
        }
        if (shown != null) setCardTexts(shown, card);
        // True says that the card exists, not that the holder had a view for it.
        return true;
    }

    /// <summary>
    /// Fills whatever named texts and images the view has and skips the rest, so the three kinds of
    /// card share this method. The price is derived, not read from the card: it is twice the
    /// mortgage value, so a mortgage of 60 prints 120.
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
            // The name goes through Texts twice: what the first lookup returns is the key for the
            // second.
            nameText.Value = Texts.inst.get(Texts.inst.get(CardItems.nameKey(card.name)));
            nameText.Color = Color.Black;
            nameText.Shadow = false;
        }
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
                // The company card holds two layouts, and exactly one is switched on, depending on
                // the board type.
                var deep = _model.gameType == "DeepBoard";
                view.Transform.Find("regular")?.GameObject.SetActive(!deep);
                view.Transform.Find("deep")?.GameObject.SetActive(deep);
                break;
            }
            case LandVO land:
            {
                set("MortgageValueText", Texts.inst.get("Level upgrade") + " " + sign + land.houseCost + "\n" + mortgageValue);
                // Index 0 is the plain rent and 1 to 5 are the building levels. A missing or short
                // table prints 0 for the absent levels: with three entries, levels 3, 4 and 5 show
                // 0.
                var rents = land.rents ?? Array.Empty<int>();
                int rent(int i) => i < rents.Length ? rents[i] : 0;
                set("RentText", Texts.inst.get("RENT") + " " + sign + rent(0));
                for (var n = 1; n <= 5; n++) set("Rent" + n + "Text", sign + rent(n));
                // Blanks the price written above for each card, so it has to come after that call.
                if (land.colorID == "grey") set("CostText", "");
                if (view.GetComponent<Image>() is { } own) own.Sprite = Pictures.get("Images/panels/" + land.colorID + "_card");
                if (nameText != null)
                {
                    // Yellow and white cards take black text without a shadow; the other colours
                    // take white text with one. This replaces the black default set before the
                    // switch.
                    var dark = land.colorID is "yellow" or "white";
                    nameText.Color = dark ? Color.Black : Color.White;
                    nameText.Shadow = !dark;
                }
                // An ownerID of 0 means nobody owns the land. Then, and also when the owner is not
                // found or has no houseID, the pictures come from the "hdefault" set, for example
                // Images/panels/houses/hdefault/level3.
                var owner = card.ownerID != 0 ? getPlayerByID(card.ownerID) : null;
                var houseSet = owner != null && !string.IsNullOrEmpty(owner.houseID) ? owner.houseID : "hdefault";
                for (var n = 1; n <= 5; n++)
                    if (view.Transform.Find("Level" + n)?.GameObject.GetComponent<Image>() is { } level)
                        level.Sprite = Pictures.get("Images/panels/houses/" + houseSet + "/level" + n);
                break;
            }
            default:
                set("RentText", Texts.inst.get("RENT"));
                // The phrase is assembled before translation, so "With 1 station" and "With 2
                // stations" are separate keys. The rents are stored as strings with a "$", which
                // is swapped for the configured sign; n - 1 turns the station count into the array
                // index.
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
        Utils.trace("[INFO]showLandBoughtPanel -> removePanels()");
        var p = openNotice(landBoughtPanel, owner, "LAND BOUGHT");
        setText(p, "Panel/PriceText/Text", Config.DOLLAR + price);
        showNoticeCard(p, landID);
    }

    public void showMortagePanel(PlayerVO owner, int landID, bool isMortgage)
    {
        Utils.trace("[INFO]showMortagePanel -> removePanels()");
        var p = openNotice(playerMortgagedPanel, owner, "MORTGAGE");
        setText(p, "Panel/ActionText", Texts.inst.get(isMortgage ? "mortgaged" : "unmortgaged"));
        // The card's own flag (the client's copy of the deed) has the last word.
        foreach (var view in new[] { "LandCard", "CompanyCard", "StationCard" })
            p.Transform.Find("Panel/" + view + "/MortgagedImage")?.GameObject.SetActive(isMortgage);
        showNoticeCard(p, landID);
    }

    /// <summary>Closes the other dialogs and shows the notice with its title and the owner's name and pawn.</summary>
    private GameObject openNotice(GameObject p, PlayerVO owner, string title)
    {
        // Must come before SetActive, because removePanels also closes both notice panels, this
        // one included.
        removePanels();
        p.SetActive(true);
        setText(p, "Panel/TitleText", Texts.inst.get(title));
        setText(p, "Panel/OwnerText/Text", owner.username);
        setImage(p, "Panel/PawnImage/Image", Pictures.pawn(owner));
        return p;
    }

    /// <summary>The notice's card, then its 2.3 s close; a missing card leaves the views as they are.</summary>
    private void showNoticeCard(GameObject p, int landID)
    {
        if (!showCard(p, landID)) Utils.trace("[WARNING] unable to find card " + landID);
        // Each call starts its own timer and cancels no earlier one. A notice shown at 0 s and
        // again at 1 s therefore closes at 2.3 s, after 1.3 s of its second showing.
        StartRoutine(HidePanelAfter(2.3f, p));
    }

    public void showLandInfoPanel(int landID)
    {
        // While the trade buttons are up, squares 9 to 17, both ends included, do not open; 8 and
        // 18 still do.
        if (dialogs.tradeButtons.ActiveSelf && landID is >= 9 and <= 17) return;
        if (landID == 14 && _model.gameType == "HelloweenBoard") return;
        // The information never covers another open dialog, so a click is dropped while one is up.
        // The roulette and wheel panels are tested by name in addition.
        if (hasActivePanels(true) || isShown("RussianRoulettePanel") || isShown("WheelOfFortunePanel")) return;
        // Tested before the panel is activated, so a square without a card does not open an empty
        // dialog, and the result of showCard below needs no check.
        if (getPropertyCardByID("land" + landID, false, false) == null) return;
        landInfoPanel.SetActive(true);
        showCard(landInfoPanel, landID);
    }

    public void onLandPanelClose() => landInfoPanel.SetActive(false);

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
    /// The lowest rent that brings moods: 49 plays none, 50 does.
    /// </summary>
    public const int RENT_MOOD = 50;
    /// <summary>
    /// The lowest rent that adds the coin burst; as it lies above RENT_MOOD, such a rent gets both.
    /// </summary>
    public const int RENT_BURST = 200;

    public void showRentPanel(int rent, PlayerVO loser, PlayerVO winner)
    {
        if (root == null) return;
        // The two places are reused if present, even when inactive, and created under the root
        // otherwise.
        var payerPlace = (Utils.FindInactiveGameObject(root, "RentPayer") ?? new GameObject("RentPayer", root.Transform)).Transform;
        var receiverPlace = (Utils.FindInactiveGameObject(root, "RentReceiver") ?? new GameObject("RentReceiver", root.Transform)).Transform;
        // Removes the models of the previous rent, which riseModel only sinks out of view and does
        // not destroy. The children are copied to a list first, since destroying them may change
        // the collection being walked.
        foreach (var place in new[] { payerPlace, receiverPlace })
            foreach (var child in place.Children.ToList()) GameObject.Destroy(child.GameObject);
        riseModel(payerPlace, loser, rent >= RENT_MOOD ? "Sad" : null);
        riseModel(receiverPlace, winner, rent >= RENT_MOOD ? "Happy" : null);
        if (Resources.LoadTemplate("Prefabs/Cash/Money") is { } money)
        {
            var stack = money.Instantiate(payerPlace);
            // Detached from the payer's place so that the next rent, which clears that place, does
            // not destroy a stack still in flight. Position and scale are then set afresh for the
            // animation.
            stack.Transform.SetParent(null, true);
            stack.Transform.Position = payerPlace.Position;
            stack.Transform.LocalScale = Vector3.One;
            onMoneyFly(stack, payerPlace.Position, receiverPlace.Position, rent);
        }
        if (rent >= RENT_BURST) onRentBurst(loser);
        if (rent >= RENT_MOOD)
        {
            // The pawns on the board react at once and with sound; the raised models react a
            // second later and silently, so each sound is asked for once.
            boardPawnOf(loser)?.playMood("Sad", 0, true);
            boardPawnOf(winner)?.playMood("Happy", 0, true);
        }
        if (viewMode == "3d") boardView?.cameraAnimator?.gotoTop(0.5f, 0);
    }

    /// <summary>
    /// Looks for a component by interface, so whichever behaviour implements IPawnMood is used;
    /// null when the pawn or such a component is missing, and the mood is then skipped.
    /// </summary>
    private IPawnMood? boardPawnOf(PlayerVO p)
        => boardPawn(p)?.GetComponents<Behaviour>().OfType<IPawnMood>().FirstOrDefault();

    /// <summary>The player's pawn on the board: the scene's own table of pawns, else the board view's.</summary>
    private GameObject? boardPawn(PlayerVO p)
    {
        var key = pawnKey(p);
        if (playerPawns.TryGetValue(key, out var pawn)) return pawn;
        return boardView != null && boardView.playerPawns.TryGetValue(key, out pawn) ? pawn : null;
    }

    /// <summary>
    /// A player without a pawn of their own is filed under the colour, and both pawn tables are
    /// searched with this key.
    /// </summary>
    private static string pawnKey(PlayerVO p) => string.IsNullOrEmpty(p.pawnID) ? p.colorID : p.pawnID;

    private void riseModel(Transform place, PlayerVO p, string? mood)
    {
        // A pawnID of "heels" loads Prefabs/Pawns/animated/heels; with no pawnID and the colour
        // "red" the name is default_red.
        var path = "Prefabs/Pawns/animated/" + (string.IsNullOrEmpty(p.pawnID) ? "default_" + p.colorID : p.pawnID);
        var template = Resources.LoadTemplate(path);
        var onBoard = boardPawn(p);
        // Without an animated model a still one of the player's pawn rises.
        var model = template != null ? template.Instantiate(place) : art.PawnArt.Build(place, "RentPawn", pawnKey(p), Vector3.Zero);
        // Only the depth of the pawn's board offset is used, and 0 when it has no entry.
        var z = !string.IsNullOrEmpty(p.pawnID) && pawnOffsets.TryGetValue(p.pawnID, out var off) ? off.Z : 0;
        // Starts three units below the place, out of view, and turned like the pawn on the board
        // if there is one.
        model.Transform.LocalPosition = new Vector3(0, -3, z);
        if (onBoard != null) model.Transform.LocalRotation = onBoard.Transform.LocalRotation;
        // The delay of 1 s lets the 0.5 s rise finish before the mood plays.
        if (mood != null) model.GetComponents<Behaviour>().OfType<IPawnMood>().FirstOrDefault()?.playMood(mood, 1, false);
        var (x, y) = rentRise(p.pawnID);
        var ease = new TweenOptions { Time = 0.5f, Ease = EaseType.EaseOutBounce, Local = true };
        Tweens.MoveTo(model, new Vector3(x, y, z), ease);
        // The fall starts at 3.5 s and ends at 4 s. It keeps x, so "skull", which moved one unit
        // sideways on the way up, sinks straight down from there.
        Tweens.MoveTo(model, new Vector3(x, -3, z), ease with { Delay = 3.5f });
    }

    /// <summary>The money stack flies from the payer to the receiver (the money animation).</summary>
    partial void onMoneyFly(GameObject stack, Vector3 from, Vector3 to, int rent);

    /// <summary>The coin burst over the paying pawn after a large rent.</summary>
    partial void onRentBurst(PlayerVO loser);
}
