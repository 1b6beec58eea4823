/*
 * Takes friendship commands past the scene's readiness flags and hands them to the board as an
 * invite popup or an accepted request. It runs its own switch, apart from the dispatch chain of
 * handleCommand, but shares the view, the trace helpers, command<T> and the applied event with it.
 */
using Gorvane.foundation;
using Gorvane.protocol;

namespace Gorvane.board;

public sealed partial class CommandHandler
{
    /// <summary>Applies one friendship command on the main thread, unless a drop rule stops it.</summary>
    public void handleLobbyCommand(string name, Message? message)
    {
        name ??= "";
        Utils.trace(tag + " Receiving: " + name + " data: " + traceText(name, message));
        var v = view;
        if (v == null)
        {
            Utils.trace("[ERROR] stopping lobby cmd from crashing game - NO VIEW");
            return;
        }
        if (!v.playersInfoReceived)
        {
            Utils.trace("[ERROR] stopping lobby cmd from crashing game - NO PLAYERS INFO. Cmd:" + name);
            return;
        }
        if (!v.gameStarted)
        {
            Utils.trace("[ERROR] stopping lobby cmd from crashing game - NO START CMD. Cmd:" + name);
            return;
        }
        try
        {
            switch (name)
            {
                case Commands.FRIENDSHIP_INVITE:
                    {
                        var invite = command<FriendshipInviteCmd>(name, message);
                        // A refused invite is only traced, yet it still leaves the switch by
                        // break, so applied is raised for it too.
                        if (invite.errorCode == 0) v.showFriendInvitePopup(invite);
                        else Utils.trace("[ERROR][FRIENDSHIPS] friendship_invite response errorcode: " + invite.errorCode);
                        break;
                    }
                case Commands.FRIENDSHIP_ANSWER:
                    {
                        var answer = command<FriendshipAnswerCmd>(name, message);
                        if (answer.errorCode != 0)
                            Utils.trace("[ERROR][FRIENDSHIPS] friendship_answer response errorcode: " + answer.errorCode);
                        else if (answer.accept) v.friendRequestAccepted(answer);
                        break;
                    }
                // An unknown name returns here, so applied is not raised for it.
                default: return;
            }
        }
        catch (Exception e)
        {
            // A body of the wrong class ends here as well, and its type name in the trace contains
            // the "Exception" that GameDriver searches for.
            Utils.trace("[ERROR] lobby command " + name + " failed: " + e.GetType().Name + ": " + e.Message);
            return;
        }
        applied?.Invoke(name, message);
    }
}
