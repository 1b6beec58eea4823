namespace Gorvane.client;

/// <summary>
/// A plugin that lists the hosts it finds and lets the game's own picker choose one (the network link
/// does; a radio plugin brings the system's picker instead).
/// </summary>
public interface ILinkHostFinder
{
    /// <summary>The hosts found so far, typed address first; raised through the plugin's event pump.</summary>
    event Action<IReadOnlyList<LinkDevice>>? DeviceListChanged;

    /// <summary>Whether the plugin picks the typed or first found host by itself.</summary>
    bool AutoPick { get; set; }

    /// <summary>The player chose this host.</summary>
    void PickDevice(LinkDevice device);
}

/// <summary>A link that can say where guests reach the game this machine hosts.</summary>
public interface ILinkAddress
{
    /// <summary>"address:port" a guest types to join, or null while nothing listens.</summary>
    string? GuestAddress { get; }
}
