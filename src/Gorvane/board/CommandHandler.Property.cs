using Gorvane.engine;
using Gorvane.protocol;

namespace Gorvane.board;

public sealed partial class CommandHandler
{
    /// <summary>The property and money commands; false when the name is not one of them.</summary>
    private static bool dispatchProperty(GorvaneScene v, string name, Message? message)
    {
        switch (name)
        {
            case "update_properties": v.applyUpdateProperties(command<UpdatePropertiesCmd>(name, message)); return true;
            case "update_money": v.applyUpdateMoney(moneyInRange(command<UpdateMoneyCmd>(name, message))); return true;
            case "player_owned_land": v.applyPlayerOwnedLand(command<PlayerOwnedLandCmd>(name, message)); return true;
            case "pay_rent": v.applyPayRent(command<PayRentCmd>(name, message)); return true;
            case "player_built": v.applyPlayerBuilt(command<PlayerBuiltCmd>(name, message)); return true;
            case "player_sold": v.applyPlayerSold(command<PlayerSoldCmd>(name, message)); return true;
            case "player_mortaged": v.applyPlayerMortaged(command<PlayerMortagedCmd>(name, message)); return true;
            case "player_bankrupcy": v.applyPlayerBankrupcy(command<PlayerBankrupcyCmd>(name, message)); return true;
            case "buy_land_response": v.applyBuyLandResponse(command<BuyLandResponseCmd>(name, message)); return true;
            case "build_response": v.applyBuildResponse(command<BuildResponseCmd>(name, message)); return true;
            case "sell_response": v.applySellResponse(command<SellResponseCmd>(name, message)); return true;
            case "mortage_response": v.applyMortageResponse(command<MortageResponseCmd>(name, message)); return true;
            default: return false;
        }
    }

    /// <summary>
    /// The money update without entries the engine could never hold (beyond its range, or not a number):
    /// shown, one would stand as a clamped figure until the next update.
    /// </summary>
    private static UpdateMoneyCmd moneyInRange(UpdateMoneyCmd cmd)
    {
        if (cmd.players == null) return cmd;
        var refused = cmd.players.RemoveAll(m => m != null && !(Math.Abs(m.money) <= SinglePlayerController.MAX_SAVED_MONEY));
        if (refused > 0) foundation.Utils.trace("[WARNING] update_money: " + refused + " money values out of range refused");
        return cmd;
    }
}
