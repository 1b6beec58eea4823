/*
 * Applies the authority's property and money commands to the scene: it replaces the deeds, redraws
 * owners, houses and mortgage marks, updates the money on the panels, and answers purchases,
 * rents, building and mortgages with notices, sounds or chat lines. The scene creates one
 * PropertyTopic on first use. Handlers find players by id and act through the scene, where the
 * shared state lives: deeds, players and the flags for ending a turn. The sell and mortgage
 * responses meet in afterRaisingMoney, which decides whether the player rolls again or may end the
 * turn.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.board;

public partial class GorvaneScene
{
    private PropertyTopic? _property;

    public PropertyTopic property => _property ??= new PropertyTopic(this);
    public void setPlayerMoney(PlayerVO player, int money, int rents) => property.setPlayerMoney(player, money, rents);
    public static Color LowMoneyColour => PropertyTopic.LowMoneyColour;
}

/// <summary>The screen's copy of the deeds and of the players' money, kept in step with the authority's commands.</summary>
public sealed class PropertyTopic
{
    private readonly GorvaneScene scene;

    public PropertyTopic(GorvaneScene scene) => this.scene = scene;

    public const int ERRCODE_NOT_ENOUGH_MONEY = 5;

    /// <summary>Below this the money on a panel is red.</summary>
    public const int LOW_MONEY = 100;

    public static readonly Color LowMoneyColour = Color.FromBytes(255, 0, 0, 255);

    /// <summary>
    /// The command carries the full set of deeds, not a change: the list built here replaces the
    /// old one, so a deed left out of the command is gone from it.
    /// </summary>
    public void onUpdateProperties(UpdatePropertiesCmd cmd)
    {
        var cards = new List<CardVO>();
        foreach (var pp in cmd.players ?? new List<PlayerPropertiesCmd>())
        {
            if (pp == null) continue;
            // An unknown player's deeds are skipped as a whole and do not enter the new list.
            if (scene.getPlayerByID(pp.playerID) == null)
            {
                Utils.trace("[ERROR] update_properties missing player " + pp.playerID);
                continue;
            }
            foreach (var c in pp.properties ?? new List<PropertyCmd>())
                if (c?.toCardVO() is { } card) cards.Add(card);
        }
        foreach (var c in cmd.bankProperties ?? new List<PropertyCmd>())
            if (c?.toCardVO() is { } card) cards.Add(card);
        // The scene and the board view get the same list, and before the drawing below, so a
        // lookup made while drawing finds the new deeds.
        scene.propertyCards = cards;
        if (scene.boardView != null) scene.boardView.propertyCards = cards;

        var me = scene._model.player;
        // Houses wait half a second only in 3d and on another player's turn; without a local
        // player there is no delay.
        var delay = scene.viewMode == "3d" && me != null && scene.currentPlayerID != me.playerID ? 0.5f : 0f;
        foreach (var card in cards)
        {
            // There are three cases: a known owner, the bank (0), and an id that matches no
            // player. The last changes neither owner nor houses, and only its mortgage mark is
            // set.
            var owner = card.ownerID != 0 ? scene.getPlayerByID(card.ownerID) : null;
            if (owner != null)
            {
                scene.ownLand(owner.teamID, owner.pawnID, owner.colorID, card);
                if (card is LandVO land)
                {
                    if (land.numHouses > 0 || land.hasHotel)
                        Utils.trace("[INFO] setHouses " + owner.houseID + " | " + land.getLandID() + " | " + land.numHouses + " | " + land.hasHotel);
                    // Called with zero houses too, so the board also learns that the last house
                    // was sold.
                    scene.setHouses(land.getLandID(), land.numHouses, land.hasHotel, delay, owner.houseID);
                }
            }
            else if (card.ownerID == 0) scene.ownBankLand(card);
            scene.setMortage(card.getLandID(), card.isMortaged);
        }
    }

    public void onUpdateMoney(UpdateMoneyCmd cmd)
    {
        foreach (var m in cmd.players ?? new List<PlayerMoneyCmd>())
        {
            // A null entry is treated like an unknown player: traced and skipped, while the rest
            // still apply.
            var p = m == null ? null : scene.getPlayerByID(m.playerID);
            if (p == null)
            {
                Utils.trace("[ERROR] NO PLAYER TO UPDATE MONEY!!!");
                continue;
            }
            var money = (int)m!.money;
            // The command holds the new total, so the animation needs the difference: from 1500 to
            // 1300 it shows -200. This must precede the assignment to p.money below, or the
            // difference would be 0.
            if (money != p.money) scene.animateMoney(p, money - p.money);
            // Acts only when the player is not yet marked bankrupt here, so a repeated flag does
            // not start the bankruptcy again.
            if (m.bancrpted && !p.bancrpted) scene.bankruptPlayer(p);
            setPlayerMoney(p, money, m.rents);
            p.money = money;
        }
        scene.setParkingMoney(cmd.freeParkingMoney);
    }

    /// <summary>The panel's money (red when low) and, in a rental game, its rent count.</summary>
    public void setPlayerMoney(PlayerVO player, int money, int rents)
    {
        // Only draws: p.money is left to the caller. A player without a panel is traced and
        // skipped.
        if (!scene.playerViews.TryGetValue(player.viewID, out var panel))
        {
            Utils.trace("[ERROR] Plr view not found: " + player.viewID);
            return;
        }
        if (GorvaneScene.textAt(panel, "MoneyText") is { } text)
        {
            text.Value = Config.DOLLAR + money;
            // 99 is shown in red, 100 in the accent colour.
            text.Color = money < LOW_MONEY ? LowMoneyColour : GameUi.Theme[Role.Accent];
        }
        // A positive rentalWin marks a rental game; otherwise both rent count elements are hidden.
        var rental = scene.rentalWin > 0;
        GorvaneScene.childAt(panel, "RentalsText")?.SetActive(rental);
        GorvaneScene.childAt(panel, "RentalImage")?.SetActive(rental);
        if (rental && GorvaneScene.textAt(panel, "RentalsText") is { } r) r.Value = rents.ToString();
    }

    public void onPlayerOwnedLand(PlayerOwnedLandCmd cmd)
    {
        var owner = scene.getPlayerByID(cmd.playerID);
        if (owner != null) scene.showLandBoughtPanel(owner, cmd.landID, cmd.price);
        var card = scene.getPropertyCardByID("land" + cmd.landID, false, false);
        if (owner != null && card != null) scene.ownLand(owner.teamID, owner.pawnID, owner.colorID, card);
        // The sound and the clearing of bids do not depend on the owner or the card being found.
        DulmaBehaviour.presenter.PlaySound(SoundUtils.CASH_IN);
        scene.auction.clearBids();
    }

    public void onPayRent(PayRentCmd cmd)
    {
        var winner = scene.getPlayerByID(cmd.winnerID);
        var loser = scene.getPlayerByID(cmd.loserID);
        var deed = scene.propertyCards.FirstOrDefault(c => c.getLandID() == cmd.landID);
        // The pattern also matches a null deed, so the rent scene is skipped for a deed known to
        // be mortgaged but not for one missing from the list.
        if (deed is not { isMortaged: true } && winner != null && loser != null) scene.showRentPanel(cmd.rent, loser, winner);
        // These marks are cleared even when no rent scene was shown.
        if (cmd.isOlympic) scene.clearOlympics();
        if (cmd.isLighting) scene.clearLighting();
    }



    public const float BUILD_SOUND_DELAY_MS = 500;

    public void onPlayerBuilt(PlayerBuiltCmd cmd)
    {
        builtOrSold(cmd.playerID, cmd.landID, SoundUtils.BUILD, "just build house", true);
        // The local rules engine answers a build with this announcement alone.
        if (cmd.playerID == scene._model.player?.playerID) scene.tutor?.houseBuilt();
    }

    /// <summary>
    /// The camera follows a sale only for a positive player id.
    /// </summary>
    public void onPlayerSold(PlayerSoldCmd cmd) => builtOrSold(cmd.playerID, cmd.landID, SoundUtils.SELL, "just sold house", cmd.playerID > 0);

    private void builtOrSold(int playerID, string? landID, string sound, string key, bool cameraFollows)
    {
        // An unknown player gives an empty name, and the chat line is still written.
        var name = scene.getPlayerByID(playerID)?.username ?? "";
        // The sound follows the house going up or down on the board.
        scene.StartRoutine(scene.selections.playSoundAfter(BUILD_SOUND_DELAY_MS, sound));
        scene.chatMessages.Add("***" + name + " " + Texts.inst.get(key) + "***");
        var me = scene._model.player;
        // The camera moves only for other players' houses, so the local player's own building or
        // selling leaves the view alone.
        if (me != null && cameraFollows && playerID != me.playerID) scene.boardView?.setCellCamera(landID ?? "", scene.viewMode);
    }

    public void onPlayerMortaged(PlayerMortagedCmd cmd)
    {
        var owner = scene.getPlayerByID(cmd.playerID);
        if (owner == null)
        {
            Utils.trace("[ERROR] mortgage player not found: " + cmd.playerID);
            return;
        }
        // The notice would close the other panels, so it is held back during an auction; the sound
        // plays either way.
        if (!scene.isShown("AuctionPanel")) scene.showMortagePanel(owner, cmd.landID, cmd.mortaging);
        DulmaBehaviour.presenter.PlaySound(cmd.mortaging ? SoundUtils.MORTGAGE : SoundUtils.UNMORTGAGE);
    }

    public void onPlayerBankrupcy(PlayerBankrupcyCmd cmd)
    {
        var p = scene.getPlayerByID(cmd.playerID);
        if (p == null)
        {
            Utils.trace("[ERROR] player_bankrupcy player " + cmd.playerID + " not exist");
            return;
        }
        scene.bankruptPlayer(p);
    }

    public void onBuildResponse(BuildResponseCmd cmd)
    {
        if (cmd.errorCode == ERRCODE_NOT_ENOUGH_MONEY)
        {
            // The open popup is hidden first, so the message takes its place.
            DulmaBehaviour.presenter.HidePopup();
            DulmaBehaviour.presenter.ShowPopup(Texts.inst.get("Not enough money"));
        }
    }

    public void onSellResponse(SellResponseCmd cmd) => afterRaisingMoney();

    public void onMortageResponse(MortageResponseCmd cmd)
    {
        // The panels are refreshed whatever the error code; only the sound needs success.
        scene.updateForSaleAndAuctionPanels();
        afterRaisingMoney();
        if (cmd.errorCode == 0) DulmaBehaviour.presenter.PlaySound(cmd.mortaging ? SoundUtils.MORTGAGE : SoundUtils.UNMORTGAGE);
    }

    // Money raised while the turn could not end: after a double the player rolls again, else the turn may end.
    private void afterRaisingMoney()
    {
        var me = scene._model.player;
        // Stops unless the player has at least 1, the turn is at its end (canFinish) and ending it
        // has not been allowed already.
        if (me == null || me.money < 1 || !scene.canFinish || scene.finishSuccess) return;
        if (scene.turn.rolledDoubles)
        {
            scene.hideDices();
            scene.rollButtonGO?.SetActive(true);
            // Clearing the flag makes a further sale or mortgage stop at the check above instead
            // of offering the roll again.
            scene.canFinish = false;
            scene.setEndButton(false, false);
            return;
        }
        // Set before the button is refreshed, which reads it, and it makes later responses return
        // early.
        scene.finishSuccess = true;
        scene.setEndButton(scene.canFinish, scene.finishSuccess);
    }
}
