using System.Collections;
using System.Runtime.CompilerServices;
using Gorvane.Platform.Storage;

namespace Gorvane.Tests;

/// <summary>
/// The tests never see the machine's own game set-up: a settings.json or preferences.json left in the
/// user's config folder by a run of the game, or GORVANE_* variables, would change their defaults.
/// </summary>
internal static class MachineIsolation
{
    /// <summary>An empty folder standing in for the user's config folder.</summary>
    public static readonly string ConfigFolder =
        Directory.CreateTempSubdirectory("gorvane-test-config-").FullName;

    [ModuleInitializer]
    internal static void Isolate()
    {
        foreach (DictionaryEntry e in Environment.GetEnvironmentVariables())
            if (e.Key is string name && name.StartsWith("GORVANE_", StringComparison.Ordinal))
                Environment.SetEnvironmentVariable(name, null);
        AppSettings.UserFolder = ConfigFolder;
        AppSettings.Reset();
        Preferences.Shared = new Preferences(Path.Combine(ConfigFolder, Preferences.FileName));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(ConfigFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }
}
