/*
 * Ends the game on game_over and passes joins, leaves, chat and joke sounds to the scene, as the
 * last group dispatch tries.
 */
using Gorvane.protocol;

namespace Gorvane.board;

public sealed partial class CommandHandler
{
    /// <summary>The game-over, table and chat commands; false when the name is not one of them.</summary>
    private static bool dispatchTable(GorvaneScene v, string name, Message? message)
    {
        switch (name)
        {
            case "game_over":
                {
                    var over = command<GameOverCmd>(name, message);
                    // Set before the scene applies the result, so even if that throws,
                    // handleCommand drops a repeated game_over.
                    v.gameOver = true;
                    v.applyGameOver(over);
                    return true;
                }
            // This name and the three below are also listed in AFTER_GAME_OVER, without which
            // handleCommand would drop them once gameOver is set.
            case "user_joined": v.applyUserJoined(command<UserJoinedCmd>(name, message)); return true;
            case "user_left": v.applyUserLeft(command<UserLeftCmd>(name, message)); return true;
            case "chat room msg": v.applyChatRoomMsg(command<ChatRoomCmd>(name, message)); return true;
            case "joke_sound": v.applyJokeSound(command<JokeCmd>(name, message)); return true;
            default: return false;
        }
    }
}
