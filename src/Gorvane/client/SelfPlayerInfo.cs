namespace Gorvane.client;

/// <summary>
/// The account of the player who uses the app, filled by the log-in screens (or the local link) and
/// sent in the log-in body. One record lives in <see cref="ModelLocator.selfPlayerInfo"/>.
/// </summary>
public class SelfPlayerInfo
{
    public int id;
    public string nickname = "";
    /// <summary>In memory only; the remembered copy is stored protected.</summary>
    public string? password;
    public int eloPoints;
    /// <summary>Never set by the client, so the log-in body carries null.</summary>
    public string? gender;
    public string? firstName;
    public string? lastName;
    /// <summary>Never set by the client, so the log-in body carries 0.</summary>
    public int credits;
    public bool vip;
    public string? externalID;
    /// <summary><see cref="ModelLocator.ROLE_GUEST"/> or <see cref="ModelLocator.ROLE_REGISTERED"/>.</summary>
    public int role;
    /// <summary>A path on the web service, or a full address when it contains "http".</summary>
    public string? avatar;
    public int age;
}
