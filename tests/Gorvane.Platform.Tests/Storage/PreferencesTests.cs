/*
 * Exercises the preferences store on real files: typed values, crashes in mid-write, damaged
 * contents, file permissions and planted links. A test usually writes through one store and opens
 * a second on the same path, so what it reads has come from disk and not from memory. A write goes
 * to a .tmp file that then replaces the main one, while the previous version stays as a backup;
 * unreadable files move to .damaged. Log lines are collected in _traces through the static sink,
 * which Dispose clears.
 */
using Gorvane.Platform.Core;
using Gorvane.Platform.Storage;

namespace Gorvane.Platform.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gorvane-prefs-").FullName;
    private readonly List<string> _traces = new();
    /// <summary>
    /// The "sub" folder does not exist at first, so the store has to create it on its first write.
    /// </summary>
    private string FilePath => Path.Combine(_dir, "sub", Preferences.FileName);

    public PreferencesTests() => PlatformLog.Sink = _traces.Add;

    public void Dispose()
    {
        PlatformLog.Sink = null;
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void TypedValuesSurviveARestartWithDefaultsForMissingOrMistypedKeys()
    {
        var p = new Preferences(FilePath);
        p.SetInt("coins", 1500);
        p.SetFloat("volume", 0.25f);
        p.SetString("lang", "AR");
        p.SetBool("disabledMusic", true);
        p.SetString("temp", "x");
        p.DeleteKey("temp");

        // Save was not called, so the values found here were written by the setters themselves.
        var again = new Preferences(FilePath);
        Assert.Equal(1500, again.GetInt("coins"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("AR", again.GetString("lang"));
        Assert.True(again.GetBool("disabledMusic"));
        Assert.False(again.HasKey("temp"));
        Assert.Equal(7, again.GetInt("missing", 7));
        // A number is not turned into a string, nor a string into a number, so the default comes
        // back. An integer read as a float is accepted, as 1500f shows.
        Assert.Equal("dflt", again.GetString("coins", "dflt"));
        Assert.Equal(3, again.GetInt("lang", 3));
        Assert.Equal(1500f, again.GetFloat("coins"));
    }

    [Fact]
    public void DefaultFileLivesInTheXdgConfigFolder()
    {
        // The variable belongs to the whole process, so it is put back even when an assertion
        // fails.
        var before = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", _dir);
            Assert.Equal(Path.Combine(_dir, "gorvane", Preferences.FileName), Preferences.DefaultPath);
            // Null removes the variable, which makes the path fall back to .config in the home
            // folder.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", null);
            Assert.StartsWith(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "gorvane"), Preferences.DefaultPath);
        }
        finally { Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", before); }
    }

    [Fact]
    public void CrashBetweenTempWriteAndRenameLeavesTheOldValues()
    {
        var p = new Preferences(FilePath);
        p.SetString("savedGame1", "old");
        // The hook runs once the temp file is written and before it replaces the real one. The
        // setter does not pass the exception on; it reports through LastWriteSucceeded and the
        // log.
        p.BeforeReplace = _ => throw new IOException("power cut");
        p.SetString("savedGame1", "new");
        Assert.False(p.LastWriteSucceeded);
        Assert.Contains(_traces, t => t.Contains("[ERROR]") && t.Contains("not saved"));

        var after = new Preferences(FilePath);
        Assert.Equal("old", after.GetString("savedGame1"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void FolderAndFileAreOwnerOnlyAndAnOpenOneIsTightened()
    {
        // Windows has no Unix file modes, so the test passes there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var folder = Path.GetDirectoryName(FilePath)!;
        new Preferences(FilePath).SetInt("level", 4);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));

        // As an older build left them: world-readable in a world-readable folder.
        File.SetUnixFileMode(folder, (UnixFileMode)Convert.ToInt32("755", 8));
        File.SetUnixFileMode(FilePath, (UnixFileMode)Convert.ToInt32("644", 8));
        // Opening and reading are enough to tighten the modes to 700 and 600; nothing is written
        // after they were loosened.
        var again = new Preferences(FilePath);
        Assert.Equal(4, again.GetInt("level"));
        Assert.Equal((UnixFileMode)Convert.ToInt32("700", 8), File.GetUnixFileMode(folder));
        Assert.Equal((UnixFileMode)Convert.ToInt32("600", 8), File.GetUnixFileMode(FilePath));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LinkPlantedAtTheTempFileIsNotFollowed(bool targetExists)
    {
        var p = new Preferences(FilePath);
        p.SetInt("level", 4);
        var victim = Path.Combine(_dir, "victim.txt");
        if (targetExists) File.WriteAllText(victim, "keep me");
        // A write that followed this link would overwrite the victim or, when the target is
        // missing, create it. The save must still succeed and leave the victim as it was.
        File.CreateSymbolicLink(FilePath + ".tmp", victim);
        p.SetInt("level", 5);
        Assert.True(p.LastWriteSucceeded);
        Assert.Equal(5, new Preferences(FilePath).GetInt("level"));
        if (targetExists) Assert.Equal("keep me", File.ReadAllText(victim));
        else Assert.False(File.Exists(victim));
    }

    // A process killed between writing the temp file and renaming it: half-written or whole, the old file holds.
    [Theory]
    [InlineData("{\"level\": 9")]
    [InlineData("{\"level\": 9}")]
    public void TempFileLeftByAKilledProcessIsIgnored(string temp)
    {
        // Even the temp file with complete JSON must lose: the result is 4, never 9, because only
        // the rename makes a write count.
        new Preferences(FilePath).SetInt("level", 4);
        File.WriteAllText(FilePath + ".tmp", temp);
        var after = new Preferences(FilePath);
        Assert.Equal(4, after.GetInt("level"));
    }

    [Theory]
    [InlineData("{\"coins\": 15")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("\u0000\u0000\u0000")]
    public void AnUnreadableFileWithoutAKeptCopyIsMovedAsideTracedAndTheStoreStartsEmpty(string content)
    {
        // No store has written yet, so the folder is made by hand and there is no backup to fall
        // back on. The contents are a cut-off object, nothing at all, valid JSON that is not an
        // object, and NUL characters.
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);
        var p = new Preferences(FilePath);
        Assert.Empty(p.Keys);
        Assert.True(File.Exists(FilePath + ".damaged"));
        Assert.Equal(content, File.ReadAllText(FilePath + ".damaged"));
        Assert.Contains(_traces, t => t.Contains("damaged"));
        p.SetInt("coins", 1);
        Assert.Equal(1, new Preferences(FilePath).GetInt("coins"));
    }

    /// <summary>A store of several keys as the game writes it, then damaged in <paramref name="how"/>.</summary>
    private string DamagedStore(string how)
    {
        // Each setter writes the file, so after the fourth the backup holds the first three keys
        // and lacks disabledMusic.
        var p = new Preferences(FilePath);
        p.SetInt("coins", 1500);
        p.SetString("savedGame", "{\"players\":[1,2]}");
        p.SetString("lang", "DE");
        p.SetBool("disabledMusic", true);
        var text = File.ReadAllText(FilePath);
        // The replacements depend on the exact layout the store writes, with line breaks and
        // two-space indents. The stray byte breaks only the lang key, the comma follows the last
        // value, and the duplicate puts coins 7 ahead of the real 1500.
        var damaged = how switch
        {
            "stray byte" => text.Replace("\"lang\"", "\"la\u0001\"ng\""),
            "trailing comma" => text.Replace("true\n}", "true,\n}"),
            "duplicate key" => text.Replace("{\n", "{\n  \"coins\": 7,\n"),
            _ => throw new ArgumentException(how),
        };
        // Replace returns the text unchanged when nothing matches, so this catches a change of
        // layout that would leave the file undamaged.
        Assert.NotEqual(text, damaged);
        File.WriteAllText(FilePath, damaged);
        return damaged;
    }

    [Theory]
    [InlineData("stray byte")]
    [InlineData("trailing comma")]
    [InlineData("duplicate key")]
    public void ADamagedFileFallsBackToTheLastGoodCopyWrittenBeforeTheLastChange(string how)
    {
        var damaged = DamagedStore(how);
        var p = new Preferences(FilePath);
        // The copy is the store before its last change: everything but the music switch.
        Assert.Equal(1500, p.GetInt("coins"));
        Assert.Equal("{\"players\":[1,2]}", p.GetString("savedGame"));
        Assert.Equal("DE", p.GetString("lang"));
        Assert.False(p.HasKey("disabledMusic"));
        Assert.Equal(damaged, File.ReadAllText(FilePath + ".damaged"));
        Assert.Contains(_traces, t => t.Contains("last good copy"));
        // After the fallback the store must still be able to save, and a new store must read the
        // new value.
        p.SetInt("coins", 3);
        Assert.Equal(3, new Preferences(FilePath).GetInt("coins"));
    }

    [Theory]
    [InlineData("stray byte", "coins,savedGame,disabledMusic", 1500)]
    [InlineData("trailing comma", "coins,savedGame,lang,disabledMusic", 1500)]
    [InlineData("duplicate key", "coins,savedGame,lang,disabledMusic", 1500)]
    public void WithoutAGoodCopyTheKeysThatStillReadAreKept(string how, string keys, int coins)
    {
        DamagedStore(how);
        // Without the backup, the store has to pick single entries out of the damaged text. Only
        // lang is lost to the stray byte, and of the two coins entries the later one, 1500, wins
        // over 7.
        File.Delete(FilePath + Preferences.BackupSuffix);
        var p = new Preferences(FilePath);
        // Both sides are sorted because the order of the keys is not part of the check.
        Assert.Equal(keys.Split(',').Order(StringComparer.Ordinal), p.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(coins, p.GetInt("coins"));
        Assert.Equal("{\"players\":[1,2]}", p.GetString("savedGame"));
        Assert.Contains(_traces, t => t.Contains("keys read from the damaged file"));
    }

    [Fact]
    public void ACrashBetweenTheTwoRenamesOfAWriteLeavesTheKeptCopy()
    {
        var p = new Preferences(FilePath);
        p.SetInt("coins", 10);
        p.SetInt("coins", 20);
        // The second write kept the file holding 10 as the backup before putting 20 in place.
        // Removing the main file imitates a crash between those two renames, so 10 is read.
        File.Delete(FilePath);
        Assert.Equal(10, new Preferences(FilePath).GetInt("coins"));
    }

    [Fact]
    public void WriteIntoAnUnwritableFolderIsTracedAndKeepsTheValueInMemory()
    {
        // A plain file stands where the folder should be, so creating the folder fails whatever
        // rights the user running the test has.
        var blocker = Path.Combine(_dir, "file-not-folder");
        File.WriteAllText(blocker, "");
        var p = new Preferences(Path.Combine(blocker, Preferences.FileName));
        p.SetInt("a", 1);
        Assert.False(p.LastWriteSucceeded);
        Assert.Equal(1, p.GetInt("a"));
        Assert.Contains(_traces, t => t.Contains("not saved"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void NonFiniteFloatIsRefusedWithATraceAndTheFileStaysReadable(float value)
    {
        var p = new Preferences(FilePath);
        p.SetFloat("volume", 0.5f);
        // JSON has no number for NaN or infinity, so the value is refused before it reaches the
        // file. The earlier 0.5 stays both in memory and on disk.
        p.SetFloat("volume", value);
        Assert.Equal(0.5f, p.GetFloat("volume"));
        Assert.Contains(_traces, t => t.Contains("volume"));
        Assert.Equal(0.5f, new Preferences(FilePath).GetFloat("volume"));
    }
}
