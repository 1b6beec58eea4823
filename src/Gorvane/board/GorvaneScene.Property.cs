/*
 * Applies the server-side results of play (deeds, money, rent, building, mortgages, bankruptcy) to
 * the board, the player panels and the sounds. Handlers look players up by ID and either skip or
 * trace an unknown one. A property update replaces the shared deed list, which the rent handler
 * later reads to decide whether to show its panel. Replies to selling and mortgaging end in one
 * shared step that uses the turn flags and the last dice to give back the roll button or enable
 * the end button.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.board;

/// <summary>The screen's copy of the deeds and of the players' money, kept in step with the authority's commands.</summary>
public partial class GorvaneScene
{
    public const int ERRCODE_NOT_ENOUGH_MONEY = 5;

    /// <summary>Below this the money on a panel is red.</summary>
    public const int LOW_MONEY = 100;

    public static readonly Color LowMoneyColour = Color.FromBytes(255, 0, 0, 255);

    /// <summary>
    /// Builds a fresh list rather than merging, so a deed absent from the command is gone from the
    /// board's list afterwards. The squares are redrawn only once the list is complete.
    /// </summary>
    partial void onUpdateProperties(UpdatePropertiesCmd cmd)
    {
        var cards = new List<CardVO>();
        foreach (var pp in cmd.players ?? new List<PlayerPropertiesCmd>())
        {
            if (pp == null) continue;
            // An unknown player's deeds are left out of the new list too, so their squares are not
            // touched below.
            if (getPlayerByID(pp.playerID) == null)
            {
                Utils.trace("[ERROR] update_properties missing player " + pp.playerID);
                continue;
            }
            foreach (var c in pp.properties ?? new List<PropertyCmd>())
                if (c?.toCardVO() is { } card) cards.Add(card);
        }
        foreach (var c in cmd.bankProperties ?? new List<PropertyCmd>())
            if (c?.toCardVO() is { } card) cards.Add(card);
        propertyCards = cards;
        if (boardView != null) boardView.propertyCards = cards;

        var me = _model.player;
        // Houses wait half a second only in the 3d view during another player's turn; on one's own
        // turn, or in another view, the delay is 0.
        var delay = viewMode == "3d" && me != null && currentPlayerID != me.playerID ? 0.5f : 0f;
        foreach (var card in cards)
        {
            // Owner 0 is the bank. A non-zero owner who can't be found gets neither branch below,
            // and only the mortgage mark of that square is refreshed.
            var owner = card.ownerID != 0 ? getPlayerByID(card.ownerID) : null;
            if (owner != null)
            {
                ownLand(owner.teamID, owner.pawnID, owner.colorID, card);
                if (card is LandVO land)
                {
                    if (land.numHouses > 0 || land.hasHotel)
                        Utils.trace("[INFO] setHouses " + owner.houseID + " | " + land.getLandID() + " | " + land.numHouses + " | " + land.hasHotel);
                    setHouses(land.getLandID(), land.numHouses, land.hasHotel, delay, owner.houseID);
                }
            }
            else if (card.ownerID == 0) ownBankLand(card);
            setMortage(card.getLandID(), card.isMortaged);
        }
    }

    partial void onUpdateMoney(UpdateMoneyCmd cmd)
    {
        foreach (var m in cmd.players ?? new List<PlayerMoneyCmd>())
        {
            var p = m == null ? null : getPlayerByID(m.playerID);
            if (p == null)
            {
                Utils.trace("[ERROR] NO PLAYER TO UPDATE MONEY!!!");
                continue;
            }
            var money = (int)m!.money;
            // The difference needs the old sum, so p.money is stored last: going from 1500 to 1300
            // animates -200.
            if (money != p.money) animateMoney(p, money - p.money);
            // Runs only while the local player is not yet marked bankrupt, so a flag repeated in
            // later updates does nothing once that mark is set.
            if (m.bancrpted && !p.bancrpted) bankruptPlayer(p);
            setPlayerMoney(p, money, m.rents);
            p.money = money;
        }
        setParkingMoney(cmd.freeParkingMoney);
    }

    /// <summary>The panel's money (red when low) and, in a rental game, its rent count.</summary>
    public void setPlayerMoney(PlayerVO player, int money, int rents)
    {
        // The amount shown is the argument, not player.money, because onUpdateMoney calls this
        // before storing the new sum.
        if (!playerViews.TryGetValue(player.viewID, out var panel))
        {
            Utils.trace("[ERROR] Plr view not found: " + player.viewID);
            return;
        }
        if (textAt(panel, "MoneyText") is { } text)
        {
            text.Value = Config.DOLLAR + money;
            // The limit itself is not low: 99 is red, 100 has the accent colour.
            text.Color = money < LOW_MONEY ? LowMoneyColour : GameUi.Theme[Role.Accent];
        }
        var rental = rentalWin > 0;
        childAt(panel, "RentalsText")?.SetActive(rental);
        childAt(panel, "RentalImage")?.SetActive(rental);
        if (rental && textAt(panel, "RentalsText") is { } r) r.Value = rents.ToString();
    }

    partial void onPlayerOwnedLand(PlayerOwnedLandCmd cmd)
    {
        var owner = getPlayerByID(cmd.playerID);
        if (owner != null) showLandBoughtPanel(owner, cmd.landID, cmd.price);
        var card = getPropertyCardByID("land" + cmd.landID, false, false);
        if (owner != null && card != null) ownLand(owner.teamID, owner.pawnID, owner.colorID, card);
        presenter.PlaySound(SoundUtils.CASH_IN);
        // The sale closes any bidding, so the bidder fields and history are emptied and don't
        // carry over into the next auction.
        currentBidderID = 0;
        currentBidderUsername = "";
        highestBidderID = 0;
        bidHistory = new List<BidItem>();
    }

    partial void onPayRent(PayRentCmd cmd)
    {
        var winner = getPlayerByID(cmd.winnerID);
        var loser = getPlayerByID(cmd.loserID);
        var deed = propertyCards.FirstOrDefault(c => c.getLandID() == cmd.landID);
        // Only a deed known to be mortgaged suppresses the panel; when no deed matches the land,
        // the panel still shows.
        if (deed is not { isMortaged: true } && winner != null && loser != null) showRentPanel(cmd.rent, loser, winner);
        if (cmd.isOlympic) clearOlympics();
        if (cmd.isLighting) clearLighting();
    }



    partial void onPlayerBuilt(PlayerBuiltCmd cmd)
    {
        builtOrSold(cmd.playerID, cmd.landID, SoundUtils.BUILD, "just build house", true);
        // The local rules engine answers a build with this announcement alone.
        if (cmd.playerID == _model.player?.playerID) tutor?.houseBuilt();
    }

    /// <summary>
    /// A seller ID of 0 or below leaves the camera where it is, while the sound and chat line still
    /// come.
    /// </summary>
    partial void onPlayerSold(PlayerSoldCmd cmd) => builtOrSold(cmd.playerID, cmd.landID, SoundUtils.SELL, "just sold house", cmd.playerID > 0);

    private void builtOrSold(int playerID, string? landID, string sound, string key, bool cameraFollows)
    {
        var name = getPlayerByID(playerID)?.username ?? "";
        SoundUtils.instance.playSound(sound, 0.5f, -1);
        chatMessages.Add("***" + name + " " + Texts.inst.get(key) + "***");
        var me = _model.player;
        // The camera moves only for other players' building and selling, never for the local
        // player's own.
        if (me != null && cameraFollows && playerID != me.playerID) boardView?.setCellCamera(landID ?? "", viewMode);
    }

    partial void onPlayerMortaged(PlayerMortagedCmd cmd)
    {
        var owner = getPlayerByID(cmd.playerID);
        if (owner == null)
        {
            Utils.trace("[ERROR] mortgage player not found: " + cmd.playerID);
            return;
        }
        // An open auction panel keeps the mortgage panel away, but the sound plays either way.
        if (!isShown("AuctionPanel")) showMortagePanel(owner, cmd.landID, cmd.mortaging);
        presenter.PlaySound(cmd.mortaging ? SoundUtils.MORTGAGE : SoundUtils.UNMORTGAGE);
    }

    partial void onPlayerBankrupcy(PlayerBankrupcyCmd cmd)
    {
        var p = getPlayerByID(cmd.playerID);
        if (p == null)
        {
            Utils.trace("[ERROR] player_bankrupcy player " + cmd.playerID + " not exist");
            return;
        }
        bankruptPlayer(p);
    }

    partial void onBuildResponse(BuildResponseCmd cmd)
    {
        // Other error codes pass without a message here.
        if (cmd.errorCode == ERRCODE_NOT_ENOUGH_MONEY)
        {
            presenter.HidePopup();
            presenter.ShowPopup(Texts.inst.get("Not enough money"));
        }
    }

    partial void onSellResponse(SellResponseCmd cmd) => afterRaisingMoney();

    partial void onMortageResponse(MortageResponseCmd cmd)
    {
        updateForSaleAndAuctionPanels();
        afterRaisingMoney();
        if (cmd.errorCode == 0) presenter.PlaySound(cmd.mortaging ? SoundUtils.MORTGAGE : SoundUtils.UNMORTGAGE);
    }

    // Money raised while the turn could not end: after a double the player rolls again, else the turn may end.
    private void afterRaisingMoney()
    {
        var me = _model.player;
        // Needs at least 1 in money, a turn that can finish and an end not yet granted. Both
        // outcomes below change one of those flags, so a second reply in the same state stops
        // here.
        if (me == null || me.money < 1 || !canFinish || finishSuccess) return;
        // With 3 and 3 the roll button returns and canFinish is cleared; with 3 and 4 the end
        // button is enabled instead.
        if (lastDice1Value == lastDice2Value)
        {
            hideDices();
            rollButtonGO?.SetActive(true);
            canFinish = false;
            setEndButton(false, false);
            return;
        }
        finishSuccess = true;
        setEndButton(canFinish, finishSuccess);
    }
}
