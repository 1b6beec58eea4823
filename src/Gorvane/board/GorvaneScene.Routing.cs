using Gorvane.client;
using Gorvane.foundation;
using Gorvane.protocol;
using FrameTrace = Gorvane.Platform.Core.FrameTrace;

namespace Gorvane.board;

public partial class GorvaneScene
{
    /// <summary>
    /// Sends one player action to the authority of the game: the local engine (solo, pass-and-play,
    /// link host), the host over the link (link guest) or the game server (online). Main thread.
    /// </summary>
    public void sendGame(string cmdName, OutPacketMessage? dataMsg)
    {
        switch (_model.mode)
        {
            case ModelLocator.SINGLE_PLAYER or ModelLocator.PASS_TO_PLAYER:
                sendToEngine(cmdName, dataMsg);
                break;
            case ModelLocator.BLUETOOTH when iHost:
                sendToEngine(cmdName, dataMsg);
                break;
            case ModelLocator.BLUETOOTH:
                _model.bluetoothManager.sendToServer(cmdName, dataMsg);
                break;
            default:
                var c = _model.connection;
                if (c == null) Utils.trace("[CONNECTION] unable to send " + cmdName);
                else c.SendGame(cmdName, _model.roomID, dataMsg);
                break;
        }
    }

    private void sendToEngine(string cmdName, OutPacketMessage? dataMsg)
    {
        var engine = _singlePlayerController;
        var self = engine?.self;
        if (engine == null || self == null)
        {
            Utils.trace("[WARNING] " + cmdName + " not sent: no local game");
            return;
        }
        using (FrameTrace.Piece(cmdName)) engine.handleCommand(self.id, cmdName, dataMsg);
    }
}
