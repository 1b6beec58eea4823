using Gorvane.foundation;

namespace Gorvane.online;

/// <summary>The sign-in routes that belong to a phone platform.</summary>
public enum SignInRoute { Google, Apple, Huawei }

/// <summary>
/// A platform sign-in (Google, Apple, the Huawei account). Its only contract is the hand-over: on
/// success it writes the log-in scene's hand-over texts (from any thread); when the player gives up,
/// or there is no such sign-in here, it calls <paramref name="cancelled"/> on the main loop.
/// </summary>
public interface IPlatformSignIn
{
    void start(SignInRoute route, Action cancelled);
}

/// <summary>This machine has no platform sign-in: every start ends as the player's cancel.</summary>
public sealed class NoPlatformSignIn : IPlatformSignIn
{
    public void start(SignInRoute route, Action cancelled)
    {
        Utils.trace("[INFO] no " + route + " sign-in on this edition");
        cancelled();
    }
}

/// <summary>One text handed from another thread to the next frame; taking it empties it in one step.</summary>
public sealed class HandoverText
{
    private string value = "";

    public void set(string? text) => Volatile.Write(ref value, text ?? "");

    public string peek() => Volatile.Read(ref value);

    public string take() => Interlocked.Exchange(ref value, "");
}

/// <summary>What the online screens reach outside the program; tests put their own in.</summary>
public static class OnlineServices
{
    public static IPlatformSignIn platformSignIn = new NoPlatformSignIn();
    /// <summary>Opens an address in the system browser.</summary>
    public static Action<string> openUrl = client.InitServices.openUrl;

    [foundation.SingletonReset]
    internal static void resetForTest()
    {
        platformSignIn = new NoPlatformSignIn();
        openUrl = client.InitServices.openUrl;
    }
}
