namespace Gorvane.engine;

/// <summary>Preference keys of the saved local games; "" under a key means no saved game.</summary>
public static class SavedGameKeys
{
    public const string SOLO = "savedGame1";
    public const string PASS_AND_PLAY = "savedPassGame1";
    public const string BLUETOOTH = "savedBTGame1";

    /// <summary>The key of a local game's mode.</summary>
    public static string forMode(bool isPassToPlayer, bool isBluetooth)
        => isBluetooth ? BLUETOOTH : isPassToPlayer ? PASS_AND_PLAY : SOLO;
}
