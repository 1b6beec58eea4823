/*
 * Opens the two gates that handleCommand tests before it lets other commands through: players_info
 * sets playersInfoReceived, and start sets gameStarted.
 */
using Gorvane.protocol;

namespace Gorvane.board;

public sealed partial class CommandHandler
{
    /// <summary>The set-up commands; false when the name is not one of them.</summary>
    private static bool dispatchSetup(GorvaneScene v, string name, Message? message)
    {
        switch (name)
        {
            case "players_info":
                {
                    var info = command<PlayersInfoCmd>(name, message);
                    v.takePlayersInfo(info);
                    // Set only after the body was read as PlayersInfoCmd, so a wrong class leaves
                    // the gate shut; a fault in applyPlayersInfo leaves it open.
                    v.playersInfoReceived = true;
                    v.applyPlayersInfo(info);
                    return true;
                }
            case "start":
                {
                    var start = command<StartCmd>(name, message);
                    v.gameStarted = true;
                    v.applyStart(start);
                    return true;
                }
            default: return false;
        }
    }
}
