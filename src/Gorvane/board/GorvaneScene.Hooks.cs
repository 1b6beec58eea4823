using Gorvane.protocol;

namespace Gorvane.board;

/// <summary>
/// What each applied command does to the board. The command handler calls the public <c>apply...</c>
/// method of a command; the board's later parts give its effect by implementing the matching
/// <c>on...</c> partial method in their own file. A partial method nobody implements yet does nothing,
/// so this list is also the list of commands whose effect is still to come.
/// </summary>
public partial class GorvaneScene
{
    // ---- set-up commands ----
    public void applyPlayersInfo(PlayersInfoCmd cmd) => onPlayersInfo(cmd);
    partial void onPlayersInfo(PlayersInfoCmd cmd);
    public void applyStart(StartCmd cmd) => onStart(cmd);
    partial void onStart(StartCmd cmd);

    // ---- turn commands ----
    public void applyCurrentPlayerTurn(CurrentPlayerCmd cmd) => turn.onCurrentPlayerTurn(cmd);
    public void applyPlayOptions(PlayOptionsCmd cmd) => turn.onPlayOptions(cmd);
    public void applyStrategyPlayOptions(StrategyPlayOptions cmd) => onStrategyPlayOptions(cmd);
    partial void onStrategyPlayOptions(StrategyPlayOptions cmd);
    public void applyUpdateTimer(UpdateTimer cmd) => onUpdateTimer(cmd);
    partial void onUpdateTimer(UpdateTimer cmd);
    public void applyRestorePlayer(RestorePlayerCmd cmd) => turn.onRestorePlayer(cmd);
    public void applyPlayerRolled(PlayerRolledCmd cmd) => turn.onPlayerRolled(cmd);
    public void applyChooseDicePlease(ChooseDicePleaseCmd cmd) => turn.onChooseDicePlease(cmd);
    public void applyChooseDiceResponse(Message cmd) => turn.onChooseDiceResponse(cmd);
    public void applyGotoLand(GoToLandCmd cmd) => turn.onGotoLand(cmd);
    public void applyGotoPrison(GoToLandCmd cmd) => turn.onGotoPrison(cmd);
    public void applyGoBack(GoBackCmd cmd) => turn.onGoBack(cmd);
    public void applyFinishRoundPlease(FinishTurnCmd cmd) => turn.onFinishRoundPlease(cmd);

    // ---- property and money commands ----
    public void applyUpdateProperties(UpdatePropertiesCmd cmd) => onUpdateProperties(cmd);
    partial void onUpdateProperties(UpdatePropertiesCmd cmd);
    public void applyUpdateMoney(UpdateMoneyCmd cmd) => onUpdateMoney(cmd);
    partial void onUpdateMoney(UpdateMoneyCmd cmd);
    public void applyPlayerOwnedLand(PlayerOwnedLandCmd cmd) => onPlayerOwnedLand(cmd);
    partial void onPlayerOwnedLand(PlayerOwnedLandCmd cmd);
    public void applyPayRent(PayRentCmd cmd) => onPayRent(cmd);
    partial void onPayRent(PayRentCmd cmd);
    public void applyPlayerBuilt(PlayerBuiltCmd cmd) => onPlayerBuilt(cmd);
    partial void onPlayerBuilt(PlayerBuiltCmd cmd);
    public void applyPlayerSold(PlayerSoldCmd cmd) => onPlayerSold(cmd);
    partial void onPlayerSold(PlayerSoldCmd cmd);
    public void applyPlayerMortaged(PlayerMortagedCmd cmd) => onPlayerMortaged(cmd);
    partial void onPlayerMortaged(PlayerMortagedCmd cmd);
    public void applyPlayerBankrupcy(PlayerBankrupcyCmd cmd) => onPlayerBankrupcy(cmd);
    partial void onPlayerBankrupcy(PlayerBankrupcyCmd cmd);
    public void applyBuyLandResponse(BuyLandResponseCmd cmd) => auction.onBuyLandResponse(cmd);
    public void applyBuildResponse(BuildResponseCmd cmd) => onBuildResponse(cmd);
    partial void onBuildResponse(BuildResponseCmd cmd);
    public void applySellResponse(SellResponseCmd cmd) => onSellResponse(cmd);
    partial void onSellResponse(SellResponseCmd cmd);
    public void applyMortageResponse(MortageResponseCmd cmd) => onMortageResponse(cmd);
    partial void onMortageResponse(MortageResponseCmd cmd);

    // ---- auction and trade commands ----
    public void applyBuyAuctionPlease(BuyAuctionCmd cmd) => auction.onBuyAuctionPlease(cmd);
    public void applyPlayerBid(PlayerBidCmd cmd) => auction.onPlayerBid(cmd);
    public void applyOffer(OfferCmd cmd) => trade.onOffer(cmd);
    public void applyOfferResponse(OfferResponseCmd cmd) => trade.onOfferResponse(cmd);
    public void applyOfferResponseOthers(OfferOthersCmd cmd) => trade.onOfferResponseOthers(cmd);
    public void applyOfferTradeResponse(OfferTradeRespMessageCmd cmd) => trade.onOfferTradeResponse(cmd);
    public void applyTradeOver(TradeOverCmd cmd) => trade.onTradeOver(cmd);

    // ---- special-square, card and mini-game commands ----
    public void applyPlayerChanceCard(PlayerChanceCardCmd cmd) => onPlayerChanceCard(cmd);
    partial void onPlayerChanceCard(PlayerChanceCardCmd cmd);
    public void applyPlayerChestCard(PlayerChestCardCmd cmd) => onPlayerChestCard(cmd);
    partial void onPlayerChestCard(PlayerChestCardCmd cmd);
    public void applyOlympics(OlympicsCmd cmd) => onOlympics(cmd);
    partial void onOlympics(OlympicsCmd cmd);
    public void applyOlympicsSelect(OlympicSelectCmd cmd) => onOlympicsSelect(cmd);
    partial void onOlympicsSelect(OlympicSelectCmd cmd);
    public void applyLighting(LightingCmd cmd) => onLighting(cmd);
    partial void onLighting(LightingCmd cmd);
    public void applyLightingSelect(LightingSelectCmd cmd) => onLightingSelect(cmd);
    partial void onLightingSelect(LightingSelectCmd cmd);
    public void applyTrapBed(TrapBedCmd cmd) => onTrapBed(cmd);
    partial void onTrapBed(TrapBedCmd cmd);
    public void applyTrapBedSelect(TrapBedSelectCmd cmd) => onTrapBedSelect(cmd);
    partial void onTrapBedSelect(TrapBedSelectCmd cmd);
    public void applyActivateTrapBed(ActivateTrapBedCmd cmd) => onActivateTrapBed(cmd);
    partial void onActivateTrapBed(ActivateTrapBedCmd cmd);
    public void applyTornado(Tornado cmd) => onTornado(cmd);
    partial void onTornado(Tornado cmd);
    public void applyTornadoPlease(TornadoPlease cmd) => onTornadoPlease(cmd);
    partial void onTornadoPlease(TornadoPlease cmd);
    public void applyImmunity(ImmunityCmd cmd) => onImmunity(cmd);
    partial void onImmunity(ImmunityCmd cmd);
    public void applyWheelPlease(WheelPleaseCmd cmd) => onWheelPlease(cmd);
    partial void onWheelPlease(WheelPleaseCmd cmd);
    public void applyPlayerWheeled(PlayerWheeled cmd) => onPlayerWheeled(cmd);
    partial void onPlayerWheeled(PlayerWheeled cmd);
    public void applyWheelResponse(WheelResponseCmd cmd) => onWheelResponse(cmd);
    partial void onWheelResponse(WheelResponseCmd cmd);
    public void applyShootPlease(ShootPleaseCmd cmd) => onShootPlease(cmd);
    partial void onShootPlease(ShootPleaseCmd cmd);
    public void applyPlayerShooted(PlayerShooted cmd) => onPlayerShooted(cmd);
    partial void onPlayerShooted(PlayerShooted cmd);
    public void applyStrategyCardPlayed(StrategyCardPlayedCmd cmd) => onStrategyCardPlayed(cmd);
    partial void onStrategyCardPlayed(StrategyCardPlayedCmd cmd);

    // ---- game-over, table and chat commands ----
    public void applyGameOver(GameOverCmd cmd) => onGameOver(cmd);
    partial void onGameOver(GameOverCmd cmd);
    public void applyUserJoined(UserJoinedCmd cmd) => onUserJoined(cmd);
    partial void onUserJoined(UserJoinedCmd cmd);
    public void applyUserLeft(UserLeftCmd cmd) => onUserLeft(cmd);
    partial void onUserLeft(UserLeftCmd cmd);
    public void applyChatRoomMsg(ChatRoomCmd cmd) => onChatRoomMsg(cmd);
    partial void onChatRoomMsg(ChatRoomCmd cmd);
    public void applyJokeSound(JokeCmd cmd) => onJokeSound(cmd);
    partial void onJokeSound(JokeCmd cmd);

    // ---- friendship commands ----
    /// <summary>Shows the friend-request popup.</summary>
    public void showFriendInvitePopup(FriendshipInviteCmd cmd) => onFriendInvite(cmd);
    partial void onFriendInvite(FriendshipInviteCmd cmd);
    /// <summary>Shows "[username] accepted your friend request" in the status line and reloads the friends list.</summary>
    public void friendRequestAccepted(FriendshipAnswerCmd cmd) => onFriendAccepted(cmd);
    partial void onFriendAccepted(FriendshipAnswerCmd cmd);

    // ---- board view, buttons and panels the pump and the exits drive ----
    /// <summary>The whole-second refresh of the action buttons.</summary>
    partial void onUpdateButtons();
    /// <summary>Shows the turn countdown.</summary>
    partial void onSetTimerTime(int seconds);
    /// <summary>The seat-out panel is shown: hide the roll button and the end button.</summary>
    partial void onSeatOut();
    /// <summary>A square's tile was clicked (the press and release were on it).</summary>
    partial void onBoxClick(int boxID);
    /// <summary>The dice were clicked on the board.</summary>
    partial void onRollClick();
    /// <summary>Closes the options menu (before saving).</summary>
    partial void onCloseOptionsMenu();
    /// <summary>Shows a completed achievement's card (after its 2 s wait).</summary>
    partial void onShowAchievement(client.AchievementInfo achievement);
    /// <summary>Escape and the exit button go through <see cref="onClose"/>; Return sends the chat line.</summary>
    partial void onChatSendClick();
}
