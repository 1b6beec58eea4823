/*
 * Routes auction and trade names to the scene, each message first passed through command<T>, which
 * throws on a body of the wrong class. dispatch gets here only after the set-up, turn and property
 * groups returned false.
 */
using Gorvane.protocol;

namespace Gorvane.board;

public sealed partial class CommandHandler
{
    /// <summary>The auction and trade commands; false when the name is not one of them.</summary>
    private static bool dispatchAuctionTrade(GorvaneScene v, string name, Message? message)
    {
        switch (name)
        {
            case "buy_auction_please": v.applyBuyAuctionPlease(command<BuyAuctionCmd>(name, message)); return true;
            case "player_bid": v.applyPlayerBid(command<PlayerBidCmd>(name, message)); return true;
            case "offer": v.applyOffer(command<OfferCmd>(name, message)); return true;
            case "offer_response": v.applyOfferResponse(command<OfferResponseCmd>(name, message)); return true;
            case "offer_response_others": v.applyOfferResponseOthers(command<OfferOthersCmd>(name, message)); return true;
            case "offer_trade_response": v.applyOfferTradeResponse(command<OfferTradeRespMessageCmd>(name, message)); return true;
            // The achievement checks chosen before this case run once it returns, so they read the
            // deeds as this call leaves them.
            case "trade_over": v.applyTradeOver(command<TradeOverCmd>(name, message)); return true;
            default: return false;
        }
    }
}
