using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.protocol;

namespace Gorvane.board;

public partial class GorvaneScene
{
    private LinkTopic? _link;

    public LinkTopic link => _link ??= new LinkTopic(this);

    public void onBluetoothCommand(string name, object? body, int fromPlayerID) => link.onBluetoothCommand(name, body, fromPlayerID);
}

/// <summary>
/// A local-link game's messages: the link's message callback, installed at start and run by the link's pump on
/// the main thread. On the host a guest's request reaches the engine with the guest's seat; on a guest the host's
/// commands go straight to the command handler.
/// </summary>
public sealed class LinkTopic
{
    private readonly GorvaneScene scene;

    /// <summary>Guests that have reported "bt_game_ready" on the host.</summary>
    private readonly HashSet<int> readyGuests = new();

    public LinkTopic(GorvaneScene scene) => this.scene = scene;

    public void onBluetoothCommand(string name, object? body, int fromPlayerID)
    {
        if (!scene.iHost)
        {
            scene._commandHandler.handleCommand(name, body as Message, 0);
            return;
        }
        if (name == BluetoothGameReady.name)
        {
            onGuestReady(fromPlayerID);
            return;
        }
        var engine = scene._singlePlayerController;
        if (engine == null)
        {
            Utils.trace("[WARNING][BT] " + name + " from " + fromPlayerID + " dropped: no game");
            return;
        }
        if (body != null && body is not OutPacketMessage)
        {
            Utils.trace("[WARNING][BT] " + name + " from " + fromPlayerID + " dropped: not a request");
            return;
        }
        engine.handleCommand(fromPlayerID, name, body as OutPacketMessage);
    }

    private void onGuestReady(int guestID)
    {
        var guests = scene._model.bluetoothManager.getAllDevices(true);
        if (!guests.TryGetValue(guestID, out var device))
        {
            Utils.trace("[WARNING][BT] bt_game_ready from unknown guest " + guestID);
            return;
        }
        device.ready = true;
        // A second report of the same guest must not start the game twice.
        if (!readyGuests.Add(guestID) || !guests.Keys.All(readyGuests.Contains)) return;
        if (scene.isBluetoothRestore && scene.btRestoreState != null) scene.StartRoutine(scene.RestoreTheGame(scene.btRestoreState));
        else scene.StartRoutine(scene.StartTheGame());
    }
}
