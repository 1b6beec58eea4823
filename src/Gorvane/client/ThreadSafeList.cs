namespace Gorvane.client;

/// <summary>
/// The locked list of the command queues (network and timer threads append, one scene's pump takes).
/// </summary>
public class ThreadSafeList<T> : LockedList<T>
{
}
