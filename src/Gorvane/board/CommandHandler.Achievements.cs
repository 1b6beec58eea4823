using Gorvane.foundation;
using Gorvane.client;
using Gorvane.protocol;

namespace Gorvane.board;

public sealed partial class CommandHandler
{
    /// <summary>
    /// The achievement checks of a command, read before its case runs (game over reverses its lists in
    /// place) and run after it (a bought deed is marked first). None for commands without checks.
    /// </summary>
    private Action? achievementChecks(GorvaneScene v, string name, Message? message)
    {
        var a = InitServices.achievements;
        var self = _model.selfPlayerInfo.id;
        List<CardVO> cards() => v.propertyCards.Count > 0 || v.boardView == null ? v.propertyCards : v.boardView.propertyCards;
        switch (name)
        {
            // Only the first players list of a board starts a game: a later one (a reconnect) is the same game.
            case "players_info" when message is PlayersInfoCmd info && !v.playersInfoReceived:
                {
                    var count = info.playersInfo?.Count ?? 0;
                    var resumed = Scenes.getParam("restoreGame") != "";
                    return () => a.gameStarted(_model.mode, count, resumed);
                }
            case "player_owned_land" when message is PlayerOwnedLandCmd owned:
                return () =>
                {
                    a.checkStations(cards());
                    if (owned.playerID == self) a.checkCheapAuctionLand(BoardSetup.getPropertyCardByID(cards(), "land" + owned.landID, false, false), owned.price);
                    a.checkColorGorvane(cards());
                };
            case "pay_rent" when message is PayRentCmd rent && rent.winnerID == self:
                return () => a.rentReceived(rent.rent);
            // The own pawn sent to jail: counted here, once per command, so the pawn walk does not count it again.
            case "goto_prison" or "goto_land" when message is GoToLandCmd jail && jail.isJail && jail.landID == 10 && jail.playerID == self:
                return a.gotoJail;
            // Houses are counted on the deed table as it stands after each update; a completed row is never completed again.
            case "update_properties":
                return () => a.checkHousesHotels(cards());
            case "buy_land_response":
                return () => a.checkColorGorvane(cards());
            case "trade_over" when message is TradeOverCmd trade && v.getPlayerByID(trade.offererID) != null && v.getPlayerByID(trade.offeredID) != null:
                return () =>
                {
                    a.checkStations(cards());
                    a.checkColorGorvane(cards());
                };
            case "game_over" when message is GameOverCmd over && over.gameOverOrder is { Count: > 1 } order:
                {
                    var winner = v.getPlayerByID(order[^1]);
                    if (winner == null) return null;
                    var money = over.moneys is { } m && m.Count == order.Count ? m[^1] : winner.money;
                    var iWinner = winner.playerID == self;
                    return () => a.gameOver(iWinner, money);
                }
            default: return null;
        }
    }
}
