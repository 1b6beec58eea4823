using Gorvane.protocol;

namespace Gorvane.board;

/// <summary>
/// What each applied command does to the board. The command handler calls the public <c>apply...</c>
/// method of a command; it goes straight to the topic that owns the effect, or to an <c>on...</c> partial
/// method of a later file. A partial method without a body would do nothing, so a test fails for one.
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
    public void applyStrategyPlayOptions(StrategyPlayOptions cmd) => timer.onStrategyPlayOptions(cmd);
    public void applyUpdateTimer(UpdateTimer cmd) => timer.onUpdateTimer(cmd);
    public void applyRestorePlayer(RestorePlayerCmd cmd) => turn.onRestorePlayer(cmd);
    public void applyPlayerRolled(PlayerRolledCmd cmd) => turn.onPlayerRolled(cmd);
    public void applyChooseDicePlease(ChooseDicePleaseCmd cmd) => turn.onChooseDicePlease(cmd);
    public void applyChooseDiceResponse(Message cmd) => turn.onChooseDiceResponse(cmd);
    public void applyGotoLand(GoToLandCmd cmd) => turn.onGotoLand(cmd);
    public void applyGotoPrison(GoToLandCmd cmd) => turn.onGotoPrison(cmd);
    public void applyGoBack(GoBackCmd cmd) => turn.onGoBack(cmd);
    public void applyFinishRoundPlease(FinishTurnCmd cmd) => turn.onFinishRoundPlease(cmd);

    // ---- property and money commands ----
    public void applyUpdateProperties(UpdatePropertiesCmd cmd) => property.onUpdateProperties(cmd);
    public void applyUpdateMoney(UpdateMoneyCmd cmd) => property.onUpdateMoney(cmd);
    public void applyPlayerOwnedLand(PlayerOwnedLandCmd cmd) => property.onPlayerOwnedLand(cmd);
    public void applyPayRent(PayRentCmd cmd) => property.onPayRent(cmd);
    public void applyPlayerBuilt(PlayerBuiltCmd cmd) => property.onPlayerBuilt(cmd);
    public void applyPlayerSold(PlayerSoldCmd cmd) => property.onPlayerSold(cmd);
    public void applyPlayerMortaged(PlayerMortagedCmd cmd) => property.onPlayerMortaged(cmd);
    public void applyPlayerBankrupcy(PlayerBankrupcyCmd cmd) => property.onPlayerBankrupcy(cmd);
    public void applyBuyLandResponse(BuyLandResponseCmd cmd) => auction.onBuyLandResponse(cmd);
    public void applyBuildResponse(BuildResponseCmd cmd) => property.onBuildResponse(cmd);
    public void applySellResponse(SellResponseCmd cmd) => property.onSellResponse(cmd);
    public void applyMortageResponse(MortageResponseCmd cmd) => property.onMortageResponse(cmd);

    // ---- auction and trade commands ----
    public void applyBuyAuctionPlease(BuyAuctionCmd cmd) => auction.onBuyAuctionPlease(cmd);
    public void applyPlayerBid(PlayerBidCmd cmd) => auction.onPlayerBid(cmd);
    public void applyOffer(OfferCmd cmd) => trade.onOffer(cmd);
    public void applyOfferResponse(OfferResponseCmd cmd) => trade.onOfferResponse(cmd);
    public void applyOfferResponseOthers(OfferOthersCmd cmd) => trade.onOfferResponseOthers(cmd);
    public void applyOfferTradeResponse(OfferTradeRespMessageCmd cmd) => trade.onOfferTradeResponse(cmd);
    public void applyTradeOver(TradeOverCmd cmd) => trade.onTradeOver(cmd);

    // ---- special-square, card and mini-game commands ----
    public void applyPlayerChanceCard(PlayerChanceCardCmd cmd) => specials.onPlayerChanceCard(cmd);
    public void applyPlayerChestCard(PlayerChestCardCmd cmd) => specials.onPlayerChestCard(cmd);
    public void applyOlympics(OlympicsCmd cmd) => specials.onOlympics(cmd);
    public void applyOlympicsSelect(OlympicSelectCmd cmd) => specials.onOlympicsSelect(cmd);
    public void applyLighting(LightingCmd cmd) => specials.onLighting(cmd);
    public void applyLightingSelect(LightingSelectCmd cmd) => specials.onLightingSelect(cmd);
    public void applyTrapBed(TrapBedCmd cmd) => specials.onTrapBed(cmd);
    public void applyTrapBedSelect(TrapBedSelectCmd cmd) => specials.onTrapBedSelect(cmd);
    public void applyActivateTrapBed(ActivateTrapBedCmd cmd) => specials.onActivateTrapBed(cmd);
    public void applyTornado(Tornado cmd) => specials.onTornado(cmd);
    public void applyTornadoPlease(TornadoPlease cmd) => specials.onTornadoPlease(cmd);
    public void applyImmunity(ImmunityCmd cmd) => specials.onImmunity(cmd);
    public void applyWheelPlease(WheelPleaseCmd cmd) => specials.onWheelPlease(cmd);
    public void applyPlayerWheeled(PlayerWheeled cmd) => specials.onPlayerWheeled(cmd);
    public void applyWheelResponse(WheelResponseCmd cmd) => specials.onWheelResponse(cmd);
    public void applyShootPlease(ShootPleaseCmd cmd) => specials.onShootPlease(cmd);
    public void applyPlayerShooted(PlayerShooted cmd) => specials.onPlayerShooted(cmd);
    public void applyStrategyCardPlayed(StrategyCardPlayedCmd cmd) => gameOverTable.onStrategyCardPlayed(cmd);

    // ---- game-over, table and chat commands ----
    public void applyGameOver(GameOverCmd cmd) => gameOverTable.onGameOver(cmd);
    public void applyUserJoined(UserJoinedCmd cmd) => chat.onUserJoined(cmd);
    public void applyUserLeft(UserLeftCmd cmd) => chat.onUserLeft(cmd);
    public void applyChatRoomMsg(ChatRoomCmd cmd) => chat.onChatRoomMsg(cmd);
    public void applyJokeSound(JokeCmd cmd) => chat.onJokeSound(cmd);

    // ---- friendship commands ----
    /// <summary>Shows the friend-request popup.</summary>
    public void showFriendInvitePopup(FriendshipInviteCmd cmd) => friends.onFriendInvite(cmd);
    /// <summary>Shows "[username] accepted your friend request" in the status line and reloads the friends list.</summary>
    public void friendRequestAccepted(FriendshipAnswerCmd cmd) => friends.onFriendAccepted(cmd);

    // ---- board view, buttons and panels the pump and the exits drive ----
    /// <summary>Shows the turn countdown.</summary>
    internal void onSetTimerTime(int seconds) => timer.onSetTimerTime(seconds);
    /// <summary>The seat-out panel is shown: hide the roll button and the end button.</summary>
    internal void onSeatOut() => dice.onSeatOut();
    /// <summary>A square's tile was clicked (the press and release were on it).</summary>
    internal void onBoxClick(int boxID) => selections.onBoxClick(boxID);
    /// <summary>The dice were clicked on the board.</summary>
    internal void onRollClick() => dice.onRollClick();
}
