/*
 * Routes the commands of a turn, from whose turn it is through options, dice and pawn moves to the
 * request to finish, each to its own scene method. It is tried right after the set-up group, and a
 * true result stops dispatch from trying the rest.
 */
using Gorvane.protocol;

namespace Gorvane.board;

public sealed partial class CommandHandler
{
    /// <summary>The turn commands; false when the name is not one of them.</summary>
    private static bool dispatchTurn(GorvaneScene v, string name, Message? message)
    {
        switch (name)
        {
            case "current_player_turn": v.applyCurrentPlayerTurn(command<CurrentPlayerCmd>(name, message)); return true;
            case "play_options": v.applyPlayOptions(command<PlayOptionsCmd>(name, message)); return true;
            case "strategy_play_options": v.applyStrategyPlayOptions(command<StrategyPlayOptions>(name, message)); return true;
            case "update_timer": v.applyUpdateTimer(command<UpdateTimer>(name, message)); return true;
            case "restore_player": v.applyRestorePlayer(command<RestorePlayerCmd>(name, message)); return true;
            case "player_rolled": v.applyPlayerRolled(command<PlayerRolledCmd>(name, message)); return true;
            case "choose_dice_please": v.applyChooseDicePlease(command<ChooseDicePleaseCmd>(name, message)); return true;
            // With Message itself as the class, a body of any class passes and only a null one
            // throws.
            case "choose_dice_response": v.applyChooseDiceResponse(command<Message>(name, message)); return true;
            case "goto_land": v.applyGotoLand(command<GoToLandCmd>(name, message)); return true;
            // Shares its class with goto_land; the jail achievement check accepts either name and
            // goes by isJail, landID 10 and the player's own id.
            case "goto_prison": v.applyGotoPrison(command<GoToLandCmd>(name, message)); return true;
            case "go_back": v.applyGoBack(command<GoBackCmd>(name, message)); return true;
            case "finish_round_please": v.applyFinishRoundPlease(command<FinishTurnCmd>(name, message)); return true;
            default: return false;
        }
    }
}
