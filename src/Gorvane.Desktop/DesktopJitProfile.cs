using System.Runtime;

namespace Gorvane.Desktop;

/// <summary>
/// The runtime's start-up profile: each run records which methods it had to compile, and the next run compiles
/// them on other cores ahead of the main thread (generics over the game's own types, which the ReadyToRun
/// images cannot hold). Kept in the user's cache folder; without one the program starts as it would anyway.
/// </summary>
internal static class DesktopJitProfile
{
    public const string FILE = "startup.jitprofile";

    /// <summary>The user's cache folder for the game; null without a home to put it in.</summary>
    public static string? Folder
    {
        get
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "gorvane");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // Not a folder relative to wherever the program was started.
            return Path.IsPathRooted(home) ? Path.Combine(home, ".cache", "gorvane") : null;
        }
    }

    public static void Start()
    {
        try
        {
            if (Folder is not { } folder) return;
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FILE);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Gorvane.Platform.Core.PlatformLog.Info("no start-up profile: " + e.Message);
        }
    }
}
