using Gorvane.protocol;

namespace Gorvane.engine;

/// <summary>One property card with its ownership and buildings. Members are saved-game keys.</summary>
public sealed class ServerProperty
{
    public string type { get => _type; set { _type = value; version++; } }
    public string id { get => _id; set { _id = value; version++; } }
    public string colorID { get => _colorID; set { _colorID = value; version++; } }
    public int[]? rents { get => _rents; set { _rents = value; version++; } }
    public int mortage { get => _mortage; set { _mortage = value; version++; } }
    public int houseCost { get => _houseCost; set { _houseCost = value; version++; } }
    public int hotelCost { get => _hotelCost; set { _hotelCost = value; version++; } }
    public int numHouses { get => _numHouses; set { _numHouses = value; version++; } }
    public bool hasHotel { get => _hasHotel; set { _hasHotel = value; version++; } }
    public bool isMortaged { get => _isMortaged; set { _isMortaged = value; version++; } }
    public int ownerID { get => _ownerID; set { _ownerID = value; version++; } }
    public bool isLamp { get => _isLamp; set { _isLamp = value; version++; } }
    public string companyType { get => _companyType; set { _companyType = value; version++; } }

    // Backing fields: every change of a member counts in version, which tells a snapshot still matches.
    private string _type = "";
    private string _id = "";
    private string _colorID = "";
    private int[]? _rents;
    private int _mortage;
    private int _houseCost;
    private int _hotelCost;
    private int _numHouses;
    private bool _hasHotel;
    private bool _isMortaged;
    private int _ownerID;
    private bool _isLamp;
    private string _companyType = "";
    private int version;

    public ServerProperty()
    {
    }

    public ServerProperty(string type, string id, string colorID, int[] rents, int mortage, int houseCost, int hotelCost,
        int numHouses, bool hasHotel, bool isMortaged, int ownerID, string companyType)
    {
        this.type = type;
        this.id = id;
        this.colorID = colorID;
        this.rents = rents;
        this.mortage = mortage;
        this.houseCost = houseCost;
        this.hotelCost = hotelCost;
        this.numHouses = numHouses;
        this.hasHotel = hasHotel;
        this.isMortaged = isMortaged;
        this.ownerID = ownerID;
        this.companyType = companyType;
    }

    /// <summary>The wire form; the compressed list form is made where the list is sent.</summary>
    public PropertyCmd toCmd(bool compressed)
        => new(id, type, colorID, rents?.ToList(), mortage, houseCost, hotelCost, numHouses, hasHotel, isMortaged,
            ownerID, companyType);

    /// <summary>Building level: 5 for the hotel, otherwise the number of houses.</summary>
    internal int buildLevel => hasHotel ? 5 : numHouses;

    // The card's square on the layout it was last looked up on; found again when the layout or the id changes.
    private string[]? squareLayout;
    private string? squareID;
    private int square = -1;

    // The last snapshot made of the card, with the key and the version it was made at; handed out again while
    // the card is unchanged (readers only read snapshots).
    private PropertyCmd? snapshot;
    private string? snapshotKey;
    private int snapshotVersion;

    /// <summary>The card as a snapshot names it: its square's key as id, its own id as name.</summary>
    internal PropertyCmd snapshotAt(string key)
    {
        if (snapshot != null && snapshotVersion == version && ReferenceEquals(snapshotKey, key)) return snapshot;
        var cmd = toCmd(false);
        cmd.name = id;
        cmd.id = key;
        snapshotKey = key;
        snapshotVersion = version;
        return snapshot = cmd;
    }

    // The card's colour group number (-1 for none), kept with the colour it was found for.
    private string? groupColor;
    private int group = -1;

    /// <summary>The number of the card's colour in the groups; throws for a card without a colour, as a lookup of it does.</summary>
    internal int groupIn(Dictionary<string, int> groups)
    {
        var color = colorID;
        if (color != null && ReferenceEquals(color, groupColor)) return group;
        group = groups.TryGetValue(color!, out var g) ? g : -1;
        groupColor = color;
        return group;
    }

    internal int squareOn(string[] layout, Dictionary<string, int> index)
    {
        var name = id;
        if (ReferenceEquals(layout, squareLayout) && ReferenceEquals(name, squareID)) return square;
        square = name != null && index.TryGetValue(SinglePlayerController.outerCardID(name), out var i) ? i : -1;
        squareLayout = layout;
        squareID = name;
        return square;
    }
}

/// <summary>The trade offer waiting for an answer, seen from the offered seat.</summary>
public class CurrentPlayerOffer
{
    public int fromPlayer { get; set; }
    public int toPlayer { get; set; }
    public int pay { get; set; }
    public int receive { get; set; }
    public int[]? get { get; set; }
    public int[]? give { get; set; }

    public CurrentPlayerOffer()
    {
    }

    public CurrentPlayerOffer(int fromPlayer, int toPlayer, int pay, int receive, int[]? get, int[]? give)
    {
        this.fromPlayer = fromPlayer;
        this.toPlayer = toPlayer;
        this.pay = pay;
        this.receive = receive;
        this.get = get;
        this.give = give;
    }
}

/// <summary>A robot that offered a trade to a human and ends its turn only after the answer.</summary>
public class RobotFinishTurn
{
    public int id;
    public bool success;
    public string? landID;

    public RobotFinishTurn()
    {
    }

    public RobotFinishTurn(int id, bool success, string? landID)
    {
        this.id = id;
        this.success = success;
        this.landID = landID;
    }
}

/// <summary>One card of the strategy deck. selType: 0 no choice, 1 a player, 2 a land.</summary>
public class StrategyServerCard
{
    public string id = "";
    public int selType;
    public bool canUse;

    public StrategyServerCard()
    {
    }

    public StrategyServerCard(string id, int selType)
    {
        this.id = id;
        this.selType = selType;
    }
}
