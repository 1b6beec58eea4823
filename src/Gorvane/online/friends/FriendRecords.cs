namespace Gorvane.online;

/// <summary>A friend on the players page: from the web friends list, with the game server's status on top.</summary>
public class GameFriend
{
    public const int OFFLINE = 0;
    public const int PLAYING = 1;
    public const int ONLINE = 2;

    public long id { get; set; }
    public string? name { get; set; }
    public string? avatarURL { get; set; }
    /// <summary>0 offline, 1 playing, 2 online.</summary>
    public int online { get; set; }
    /// <summary>Ticked for the next friends game.</summary>
    public bool selected { get; set; }
    /// <summary>Picked for watching.</summary>
    public bool watchSelected { get; set; }
    public int roomID { get; set; }
    public string? roomGameTypeID { get; set; }

    public GameFriend()
    {
    }

    public GameFriend(long id, string? name, string? avatarUrl, int online, bool selected)
    {
        this.id = id;
        this.name = name;
        avatarURL = avatarUrl;
        this.online = online;
        this.selected = selected;
    }
}

/// <summary>A row of the friends page: a friend, a player asking to become one, or a blocked player.</summary>
public class FriendPlayerItemData
{
    public int id { get; set; }
    public string? name { get; set; }
    public string? avatarURL { get; set; }
    public bool isFriendRequest { get; set; }
    public bool isBlocked { get; set; }

    public FriendPlayerItemData()
    {
    }

    public FriendPlayerItemData(int id, string? name, string? avatarURL, bool isFriendRequest, bool isBlocked)
    {
        this.id = id;
        this.name = name;
        this.avatarURL = avatarURL;
        this.isFriendRequest = isFriendRequest;
        this.isBlocked = isBlocked;
    }
}

/// <summary>A friend that can be invited; a players-page row keeps its tick in step when one is attached.</summary>
public class InvitableFriend
{
    public string? id { get; set; }
    public string? name { get; set; }
    public string? avatarURL { get; set; }
    public bool selected { get; set; }

    public InvitableFriend()
    {
    }

    public InvitableFriend(string? id, string? name, string? avatarUrl)
    {
        this.id = id;
        this.name = name;
        avatarURL = avatarUrl;
    }
}

/// <summary>A friend from a platform's own friend list (the desktop store's or the console's).</summary>
public abstract class PlatformFriend
{
    public string? id { get; set; }
    public string? name { get; set; }
    public string? avatarURL { get; set; }
    public int online { get; set; }
    public bool selected { get; set; }

    protected PlatformFriend()
    {
    }

    protected PlatformFriend(string? id, string? name, string? avatarURL, int online, bool selected)
    {
        this.id = id;
        this.name = name;
        this.avatarURL = avatarURL;
        this.online = online;
        this.selected = selected;
    }
}

/// <summary>A friend from the desktop store's own friend list.</summary>
public class SteamFriend : PlatformFriend
{
    public SteamFriend()
    {
    }

    public SteamFriend(string? id, string? name, string? avatarURL, int online, bool selected) : base(id, name, avatarURL, online, selected)
    {
    }
}

/// <summary>A desktop-store friend that can be invited; the picture is the store's handle.</summary>
public class SteamInvitableFriend
{
    public string? id { get; set; }
    public string? name { get; set; }
    public int avatarHandler { get; set; }
    public bool selected { get; set; }

    public SteamInvitableFriend()
    {
    }

    public SteamInvitableFriend(string? id, string? name, int avatarHandler)
    {
        this.id = id;
        this.name = name;
        this.avatarHandler = avatarHandler;
    }
}

/// <summary>A friend from the console's own friend list.</summary>
public class XBoxFriend : PlatformFriend
{
    public XBoxFriend()
    {
    }

    public XBoxFriend(string? id, string? name, string? avatarURL, int online, bool selected) : base(id, name, avatarURL, online, selected)
    {
    }
}

/// <summary>A console friend that can be invited.</summary>
public class XBoxInvitableFriend
{
    public string? id { get; set; }
    public string? name { get; set; }
    public string? avatar { get; set; }
    public bool selected { get; set; }

    public XBoxInvitableFriend()
    {
    }

    public XBoxInvitableFriend(string? id, string? name, string? avatar)
    {
        this.id = id;
        this.name = name;
        this.avatar = avatar;
    }
}
