using System.Diagnostics;

namespace Gorvane.Platform.Core;

/// <summary>The running program as the game sees it: quitting and opening web links.</summary>
public static class Application
{
    /// <summary>Set once the game has asked to quit; the host closes the window at the end of the frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Raised when the game asks to quit.</summary>
    public static event Action? Quitting;

    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>Set while the program is in the background (its window minimized); the host reports it.</summary>
    public static bool Paused { get; private set; }

    /// <summary>Raised when the program goes to the background (true) or comes back (false).</summary>
    public static event Action<bool>? PauseChanged;

    public static void SetPaused(bool paused)
    {
        if (paused == Paused) return;
        Paused = paused;
        PauseChanged?.Invoke(paused);
    }

    /// <summary>Opens a link in the user's browser. Only http, https and mailto links are opened.</summary>
    public static Func<Uri, bool> UrlOpener { get; set; } = OpenWithDesktop;

    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            PlatformLog.Warning("link not opened (not a web or mail link)");
            return false;
        }
        return UrlOpener(uri);
    }

    private static bool OpenWithDesktop(Uri uri)
    {
        try
        {
            // The link is one argument to xdg-open, never a shell command line.
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            PlatformLog.Warning("no browser to open a link: " + e.Message);
            return false;
        }
    }

    internal static void Reset()
    {
        QuitRequested = false;
        Paused = false;
    }
}
