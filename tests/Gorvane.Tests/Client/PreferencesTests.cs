/*
 * Checks how ModelLocator reads and writes preferences, and how it protects the remembered
 * password. Values go through ModelLocator to Preferences.Shared and on to a file in a temporary
 * folder, while PreferenceKeys supplies names, types and defaults. Restart stands for a new
 * process: it reopens the store and then rebuilds the client, so a value read after it must have
 * come from disk. The password tests also work on the raw store, or on credential.key beside it,
 * to damage what was written.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Storage;

namespace Gorvane.Tests.Client;

public class PreferencesTests : IDisposable
{
    private readonly TempPreferences prefs = new();
    private string FilePath => prefs.FilePath;

    public PreferencesTests()
    {
        // The shared objects are cleared before Restart opens this test's own store and builds the
        // client on it.
        Singletons.resetAll();
        Restart();
    }

    public void Dispose()
    {
        ModelLocator.resetForTest();
        prefs.Dispose();
    }

    /// <summary>A new process: the store is read again from its file and the client state is new.</summary>
    private ModelLocator Restart()
    {
        // The store is reopened before the client is rebuilt, so the new client cannot meet values
        // held in memory by the old store.
        prefs.Reopen();
        ModelLocator.resetForTest();
        return ModelLocator.getInstance();
    }

    public static TheoryData<string> KeysWithDefaults()
    {
        // The rows carry only the key's name, a plain string that xUnit can list as a separate
        // case; Key turns it back into the table entry.
        var data = new TheoryData<string>();
        foreach (var k in PreferenceKeys.all.Where(k => k.hasDefault)) data.Add(k.name);
        return data;
    }

    /// <summary>
    /// Single throws when the name is missing or appears twice, so a wrong name fails the test at
    /// once.
    /// </summary>
    private static PrefKey Key(string name) => PreferenceKeys.all.Single(k => k.name == name);

    [Theory]
    [MemberData(nameof(KeysWithDefaults))]
    public void Every_key_reads_its_default_when_absent_and_when_stored_as_the_other_type(string name)
    {
        var m = ModelLocator.getInstance();
        var k = Key(name);
        if (k.isInt)
        {
            Assert.Equal(k.intDefault, m.GetInt(k));
            // Text that looks like a number is not converted: with "12" stored as text, an int key
            // must still read its default.
            m.SetString(name, "12");
            Assert.Equal(k.intDefault, m.GetInt(k));
            m.SetInt(name, 12);
            Assert.Equal(12, m.GetInt(k));
        }
        else
        {
            Assert.Equal(k.textDefault, m.GetString(k));
            // The rule holds the other way too: a stored int is not turned into text, and the key
            // reads its text default.
            m.SetInt(name, 12);
            Assert.Equal(k.textDefault, m.GetString(k));
            m.SetString(name, "x");
            Assert.Equal("x", m.GetString(k));
        }
    }

    /// <summary>
    /// The default is boxed as an object, and the bool says which type it holds: mpThink is an int
    /// key with default 5, savedView a text key with default "main".
    /// </summary>
    public static TheoryData<string, bool, object> SpotDefaults => new()
    {
        { "quality_settings", true, -1 },
        { "chatEnabled", true, 1 },
        { "savedView", false, "main" },
        { "selectedHouse", false, "hdefault" },
        { "last_ut_registeredid_set", false, "false" },
        { "last_ut_playerid", true, -99 },
        { "soloRobotSetting", true, 1 },
        { "mpThink", true, 5 },
        { "btMoney", true, 2000 },
        { "savedBTGame1", false, "" },
    };

    [Theory]
    [MemberData(nameof(SpotDefaults))]
    public void Table_holds_the_specified_type_and_default(string name, bool isInt, object def)
    {
        var k = Key(name);
        Assert.Equal(isInt, k.isInt);
        // Unboxing needs the exact type, so isInt must agree with the value in the row or the cast
        // throws.
        if (isInt) Assert.Equal((int)def, k.intDefault);
        else Assert.Equal((string)def, k.textDefault);
    }

    [Fact]
    public void Table_names_each_key_once()
    {
        var names = PreferenceKeys.all.Select(k => k.name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Contains("ptpPlrName8", names);
        Assert.Contains("win_100_online_games_completed", names);
    }

    [Fact]
    public void Writes_reach_the_file_and_survive_a_restart()
    {
        var m = ModelLocator.getInstance();
        m.SetInt("xp", 350);
        // The quotes and braces in this text also check that the file format gives special
        // characters back unchanged.
        m.saveGameData("savedGame1", "{\"players\":[]}");
        m.saveIntGameData("soloMoney", 5);
        m = Restart();
        // The fallbacks differ from the stored values (0 against 350, 3 against 5), so a lost
        // write cannot pass as a good read.
        Assert.Equal(350, m.GetInt("xp", 0));
        Assert.Equal("{\"players\":[]}", m.GetString("savedGame1", ""));
        Assert.Equal(5, m.GetInt("soloMoney", 3));
    }

    [Fact]
    public void Callback_readers_answer_before_they_return()
    {
        var m = ModelLocator.getInstance();
        m.SetString("btPlayerNameSaved", "Ana");
        string? text = null;
        var number = 0;
        // The two variables are checked straight after the calls, which works only if the
        // callbacks run before the readers return. btMoney has not been stored, so its callback
        // receives the 2000 passed in.
        m.getSavedData("btPlayerNameSaved", t => text = t, "");
        m.getSavedIntData("btMoney", n => number = n, 2000);
        Assert.Equal("Ana", text);
        Assert.Equal(2000, number);
    }

    [Fact]
    public void Bluetooth_id_is_drawn_once_in_range_and_kept_across_restarts()
    {
        var m = ModelLocator.getInstance();
        var id = m.getBluetoothID();
        // The range keeps the id at five digits.
        Assert.InRange(id, 10000, 99999);
        Assert.Equal(id, m.getBluetoothID());
        m = Restart();
        Assert.Equal(id, m.getBluetoothID());
        // The fallback 0 lies outside the range, so an equal value proves that the id itself was
        // stored under this name.
        Assert.Equal(id, Preferences.Shared.GetInt("bluetoothID", 0));
    }

    [Fact]
    public void Remembered_password_is_never_in_the_preference_file_and_reads_back()
    {
        var m = ModelLocator.getInstance();
        // The password holds letters outside ASCII. A file that escaped them would not contain the
        // whole text even if it were stored in clear, so the plain start "s3cr3t" is searched for
        // separately below.
        const string secret = "s3cr3t-Pässwörd";
        var key = PreferenceKeys.rememberMePassword(m.getServerID()).name;
        m.SetString(key, secret);
        m.SetString(PreferenceKeys.rememberMeUsername(m.getServerID()).name, "ana");
        var file = File.ReadAllText(FilePath);
        Assert.DoesNotContain(secret, file);
        Assert.DoesNotContain("s3cr3t", file);
        // The user name is stored readable. Finding it proves that the file was written, which
        // gives the two absence checks above their meaning.
        Assert.Contains("ana", file);
        Assert.DoesNotContain(secret, Utils.traceTexts);
        Assert.Equal(secret, m.GetString(key, ""));
        // After the restart the password can only be recovered from what is on disk.
        m = Restart();
        Assert.Equal(secret, m.GetString(key, ""));
    }

    [Theory]
    [InlineData("clear text in the file")]
    [InlineData("moved to another key")]
    [InlineData("changed in the file")]
    [InlineData("key file lost")]
    public void Remembered_password_that_cannot_be_trusted_reads_as_the_default(string damage)
    {
        var m = ModelLocator.getInstance();
        var key = PreferenceKeys.rememberMePassword("_us_windows_").name;
        m.SetString(key, "hunter2");
        // Reading through Preferences.Shared goes past ModelLocator and gives the stored form, not
        // the password.
        var stored = Preferences.Shared.GetString(key, "");
        switch (damage)
        {
            case "clear text in the file": Preferences.Shared.SetString(key, "hunter2"); break;
            case "moved to another key":
                // The variable now names the other server's key, so the last read asks for the
                // moved value there. A stored form is valid only under the name it was written
                // for.
                key = PreferenceKeys.rememberMePassword("_china_windows_").name;
                Preferences.Shared.SetString(key, stored);
                break;
            // The last four characters are replaced with "AAAA", or with "BBBB" when they are
            // already "AAAA", so the text changes in every case while its length stays the same.
            case "changed in the file": Preferences.Shared.SetString(key, stored[..^4] + (stored.EndsWith("AAAA") ? "BBBB" : "AAAA")); break;
            // No restart follows, so the running client must itself notice that the key file has
            // gone.
            default: File.Delete(Path.Combine(prefs.Folder, "credential.key")); break;
        }
        Assert.Equal("", m.GetString(key, ""));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("short")]
    [InlineData("a folder")]
    public void Broken_key_file_is_made_again_and_remember_me_is_stored(string damage)
    {
        var keyFile = Path.Combine(prefs.Folder, "credential.key");
        // Nothing has been saved yet, so the folder may not exist; CreateDirectory does nothing if
        // it does.
        Directory.CreateDirectory(prefs.Folder);
        switch (damage)
        {
            case "empty": File.WriteAllBytes(keyFile, Array.Empty<byte>()); break;
            case "short": File.WriteAllBytes(keyFile, new byte[7]); break;
            // A folder now holds the name of the key file, so no file can be created there.
            default: Directory.CreateDirectory(keyFile); break;
        }
        var m = ModelLocator.getInstance();
        var key = PreferenceKeys.rememberMePassword(m.getServerID()).name;
        m.SetString(key, "hunter2");
        if (damage == "a folder")
        {
            // Cannot be replaced by a file: nothing is stored in clear instead.
            Assert.False(File.Exists(FilePath) && File.ReadAllText(FilePath).Contains("hunter2"));
            return;
        }
        // Empty and 7-byte files are both replaced by a full key of 32 bytes, and the restart
        // below shows that the new key can be read back from disk.
        Assert.Equal(32, new FileInfo(keyFile).Length);
        Assert.Equal("hunter2", Restart().GetString(key, ""));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
    }

    [Fact]
    public void Key_file_open_to_others_is_tightened()
    {
        // Windows has no Unix file modes, so there is nothing to check there.
        if (OperatingSystem.IsWindows()) return;
        var m = ModelLocator.getInstance();
        var key = PreferenceKeys.rememberMePassword(m.getServerID()).name;
        m.SetString(key, "hunter2");
        var keyFile = Path.Combine(prefs.Folder, "credential.key");
        // C# has no octal literals, so the mode is parsed in base 8: 644 lets the owner read and
        // write, and the group and others read.
        File.SetUnixFileMode(keyFile, (UnixFileMode)Convert.ToInt32("644", 8));
        // The read after the restart must succeed as well as narrow the mode; a key with a wide
        // mode is kept, not thrown away.
        Assert.Equal("hunter2", Restart().GetString(key, ""));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
    }

    [Theory]
    [InlineData("ZH", "_china_")]
    [InlineData("EN", "_us_")]
    public void Server_id_follows_the_text_language(string lang, string region)
    {
        // Texts is shared by the whole process. It is reset before loading so that the language
        // comes from this row, and again in the finally block so that a failed assertion does not
        // carry it into other tests.
        Texts.resetInstanceForTest();
        Texts.inst.Load("a=b", lang, true);
        try
        {
            Assert.Equal(region + Config.OS + "_" + Config.ANDROID_STORE, ModelLocator.getInstance().getServerID());
        }
        finally
        {
            Texts.resetInstanceForTest();
        }
    }

    /// <summary>
    /// "abc" fails on its length alone. "abcd" is long enough but is not JSON, and the fourth row
    /// is cut off after the colon; only the complete object counts as a saved game.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("abc", false)]
    [InlineData("abcd", false)]
    [InlineData("{\"mapName\":", false)]
    [InlineData("{\"mapName\":\"GorvaneBoard\",\"players\":[]}", true)]
    public void Saved_game_counts_only_when_longer_than_three_characters_and_readable(string text, bool present)
        => Assert.Equal(present, PreferenceKeys.isSavedGame(text));
}
