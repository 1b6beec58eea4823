using System.Xml;
using Gorvane.foundation;
using Gorvane.Platform.Core;

namespace Gorvane.online;

/// <summary>
/// The desktop store account of this machine: its id and persona name, and its public profile
/// document. <see cref="requestProfile"/> calls exactly one of its three outcomes on the main loop,
/// or none when there is no store account (the sign-in then waits and only Back leaves).
/// </summary>
public interface IStoreIdentity
{
    string id { get; }
    string name { get; }
    void requestProfile(Behaviour host, Action<string?> result, Action<string?> failed, Action timedOut);
}

/// <summary>
/// The store account from the environment: GORVANE_STORE_ID, GORVANE_STORE_NAME and the profile
/// document's address GORVANE_STORE_PROFILE (without one the profile outcome is a failure).
/// </summary>
public sealed class SettingsStoreIdentity : IStoreIdentity
{
    public string id => Environment.GetEnvironmentVariable("GORVANE_STORE_ID") ?? "";
    public string name => Environment.GetEnvironmentVariable("GORVANE_STORE_NAME") ?? "";

    public void requestProfile(Behaviour host, Action<string?> result, Action<string?> failed, Action timedOut)
    {
        if (id == "") return;
        var url = Environment.GetEnvironmentVariable("GORVANE_STORE_PROFILE") ?? "";
        if (url == "")
        {
            failed(null);
            return;
        }
        var www = new WWWClient(host, url)
        {
            OnDone = r => result(r?.Text),
            OnFail = r => failed(r?.Text),
            OnDisposed = () => timedOut(),
        };
        www.Request();
        www.mTimeout = OnlineWeb.TIMEOUT;
    }
}

/// <summary>The public profile document: the avatar address and the full name, either may be missing.</summary>
public static class StoreProfile
{
    /// <summary>Reads "profile"/"avatarFull" and "profile"/"realname"; throws when the text is no such document.</summary>
    public static (string avatar, string fullName) parse(string? text)
    {
        var doc = new XmlDocument { XmlResolver = null };
        using (var reader = XmlReader.Create(new StringReader(text ?? ""), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null }))
            doc.Load(reader);
        var profile = doc.SelectSingleNode("/profile") ?? throw new XmlException("no profile element");
        return (profile.SelectSingleNode("avatarFull")?.InnerText ?? "", profile.SelectSingleNode("realname")?.InnerText ?? "");
    }
}
