using Gorvane.foundation;
using Gorvane.Platform.Storage;

namespace Gorvane.client;

/// <summary>The preference wrappers. Every write of the platform store reaches the file at once.</summary>
public partial class ModelLocator
{
    /// <summary>The store the wrappers use (the platform's shared one; tests give their own).</summary>
    public static Preferences store => Preferences.Shared;

    private static bool isPasswordKey(string key)
        => key.StartsWith(PreferenceKeys.REMEMBER_ME_PASSWORD, StringComparison.Ordinal);

    private static string storeFolder
        => Path.GetDirectoryName(Path.GetFullPath(store.FilePath)) ?? AppSettings.ConfigFolder;

    /// <summary>Writes the integer and saves at once.</summary>
    public void SetInt(string key, int value) => store.SetInt(key, value);

    /// <summary>The stored integer, or the default when absent or stored as text.</summary>
    public int GetInt(string key, int defaultValue) => store.GetInt(key, defaultValue);

    /// <summary>
    /// Writes the text and saves at once. The remembered password goes in its protected form only;
    /// when it cannot be protected it is not stored at all.
    /// </summary>
    public void SetString(string key, string value)
    {
        if (!isPasswordKey(key) || string.IsNullOrEmpty(value))
        {
            store.SetString(key, value ?? "");
            return;
        }
        var sealedText = ProtectedText.protect(storeFolder, key, value);
        if (sealedText != null)
        {
            store.SetString(key, sealedText);
            return;
        }
        Utils.trace("[WARNING] remembered password could not be protected; not stored");
        store.DeleteKey(key);
    }

    /// <summary>The stored text, or the default when absent, stored as an integer, or (a password) unreadable.</summary>
    public string GetString(string key, string defaultValue)
    {
        if (!isPasswordKey(key)) return store.GetString(key, defaultValue);
        var stored = store.GetString(key, "");
        if (stored == "") return defaultValue;
        return ProtectedText.unprotect(storeFolder, key, stored) ?? defaultValue;
    }

    public int GetInt(PrefKey key) => GetInt(key.name, key.intDefault);
    public string GetString(PrefKey key) => GetString(key.name, key.textDefault);
    public void SetInt(PrefKey key, int value) => SetInt(key.name, value);
    public void SetString(PrefKey key, string value) => SetString(key.name, value);

    /// <summary>Writes a text (saved games, names typed on set-up screens) and saves at once.</summary>
    public void saveGameData(string key, string data) => SetString(key, data);

    /// <summary>The set-up screens' integer options.</summary>
    public void saveIntGameData(string key, int data) => store.SetInt(key, data);

    /// <summary>Reads the text (or the default) and passes it to the callback before returning.</summary>
    public void getSavedData(string key, Action<string> callback, string defaultValue) => callback(GetString(key, defaultValue));

    /// <summary>Reads the integer (or the default) and passes it to the callback before returning.</summary>
    public void getSavedIntData(string key, Action<int> callback, int defaultValue) => callback(GetInt(key, defaultValue));

    /// <summary>Suffix of the remembered log-in keys: region, edition and store.</summary>
    public string getServerID() => (Texts.inst.lang == "ZH" ? "_china_" : "_us_") + Config.OS + "_" + Config.ANDROID_STORE;

    /// <summary>The player's id in local-link games: drawn once from 10000 to 99999 and kept.</summary>
    public int getBluetoothID()
    {
        var id = GetInt(PreferenceKeys.bluetoothID.name, 0);
        if (id is >= 10000 and <= 99999) return id;
        id = Utils.randRange(10000, 99999);
        SetInt(PreferenceKeys.bluetoothID.name, id);
        return id;
    }
}
