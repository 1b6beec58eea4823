using Gorvane.foundation;

namespace Gorvane.protocol;

/// <summary>One property as an authority describes it.</summary>
public class PropertyCmd
{
    /// <summary>"land" followed by the square index.</summary>
    public string? id { get; set; }
    /// <summary>The property's name on the layout ("darkblue1", "train2", "water").</summary>
    public string? name { get; set; }
    /// <summary>"land", "station" or "company".</summary>
    public string? type { get; set; }
    public string? colorID { get; set; }
    public List<int>? rents { get; set; }
    public int mortage { get; set; }
    public int houseCost { get; set; }
    public int hotelCost { get; set; }
    public int numHouses { get; set; }
    public bool hasHotel { get; set; }
    public bool isMortaged { get; set; }
    /// <summary>0 = the bank.</summary>
    public int ownerID { get; set; }
    /// <summary>Always written as false; nobody reads it.</summary>
    public bool isLamp { get; set; }
    public string? companyType { get; set; }

    public PropertyCmd()
    {
    }

    public PropertyCmd(string? id, string? type, string? colorID, List<int>? rents, int mortage, int houseCost,
        int hotelCost, int numHouses, bool hasHotel, bool isMortaged, int ownerID, string? companyType)
    {
        this.id = id;
        name = id;
        this.type = type;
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

    /// <summary>A copy with its own rents list (empty when the record has none); isLamp is not copied.</summary>
    public PropertyCmd clone() =>
        new(id, type, colorID, rents == null ? new List<int>() : new List<int>(rents), mortage, houseCost, hotelCost,
            numHouses, hasHotel, isMortaged, ownerID, companyType)
        {
            name = name,
        };

    /// <summary>The client's deed card for this record; null for a type that is not a property.</summary>
    public CardVO? toCardVO()
    {
        CardVO? card = type switch
        {
            "land" => new LandVO(id, name, mortage, colorID, rents?.ToArray(), houseCost, hotelCost, isMortaged)
            {
                numHouses = numHouses,
                hasHotel = hasHotel,
            },
            "station" => new StationVO(id, name, mortage, isMortaged),
            "company" => new CompanyVO(id, name, mortage, companyType, isMortaged),
            _ => null,
        };
        if (card != null) card.ownerID = ownerID;
        return card;
    }
}

/// <summary>The properties one player owns.</summary>
public class PlayerPropertiesCmd
{
    public int playerID { get; set; }
    public List<PropertyCmd>? properties { get; set; }

    public PlayerPropertiesCmd()
    {
    }

    public PlayerPropertiesCmd(int playerID, List<PropertyCmd>? properties)
    {
        this.playerID = playerID;
        this.properties = properties;
    }

    public PlayerPropertiesCmd clone() => new(playerID, ListCopy.Of(properties, p => p.clone()));
}

/// <summary>"update_properties": the owner and state of every property. Its reader for the short-key form lives with the serializer.</summary>
public partial class UpdatePropertiesCmd : Message
{
    public List<PlayerPropertiesCmd>? players { get; set; }
    public List<PropertyCmd>? bankProperties { get; set; }
    /// <summary>The body uses the short keys.</summary>
    public bool compressed { get; set; }

    public UpdatePropertiesCmd()
    {
    }

    public UpdatePropertiesCmd(List<PlayerPropertiesCmd>? players, List<PropertyCmd>? bankProperties, bool compressed)
    {
        this.players = players;
        this.bankProperties = bankProperties;
        this.compressed = compressed;
    }

    public UpdatePropertiesCmd clone() =>
        new(ListCopy.Of(players, p => p.clone()), ListCopy.Of(bankProperties, p => p.clone()), compressed)
        {
            errorCode = errorCode,
            timeout = timeout,
        };
}

/// <summary>One seat's cash in "update_money".</summary>
public class PlayerMoneyCmd
{
    public int playerID { get; set; }
    /// <summary>Always a whole amount; below 0 while the player owes money.</summary>
    public float money { get; set; }
    public bool bancrpted { get; set; }
    /// <summary>Total rent received in this game.</summary>
    public int rents { get; set; }

    public PlayerMoneyCmd()
    {
    }

    public PlayerMoneyCmd(int playerID, float money, bool bancrpted, int rents)
    {
        this.playerID = playerID;
        this.money = money;
        this.bancrpted = bancrpted;
        this.rents = rents;
    }
}

/// <summary>"update_money".</summary>
public class UpdateMoneyCmd : Message
{
    public List<PlayerMoneyCmd>? players { get; set; }
    public int freeParkingMoney { get; set; }

    public UpdateMoneyCmd()
    {
    }

    public UpdateMoneyCmd(List<PlayerMoneyCmd>? players, int freeParkingMoney)
    {
        this.players = players;
        this.freeParkingMoney = freeParkingMoney;
    }
}

/// <summary>"pay_rent".</summary>
public class PayRentCmd : Message
{
    public int landID { get; set; }
    public int winnerID { get; set; }
    public int loserID { get; set; }
    public int rent { get; set; }
    public bool isOlympic { get; set; }
    public bool isLighting { get; set; }

    public PayRentCmd()
    {
    }

    public PayRentCmd(int landId, int winnerId, int loserId, int rent, bool isOlympic, bool isLighting, int timeout)
    {
        landID = landId;
        winnerID = winnerId;
        loserID = loserId;
        this.rent = rent;
        this.isOlympic = isOlympic;
        this.isLighting = isLighting;
        this.timeout = timeout;
    }
}

/// <summary>"player_owned_land".</summary>
public class PlayerOwnedLandCmd : Message
{
    public int playerID { get; set; }
    public int landID { get; set; }
    public int price { get; set; }

    public PlayerOwnedLandCmd()
    {
    }

    public PlayerOwnedLandCmd(int playerId, int landId, int price)
    {
        playerID = playerId;
        landID = landId;
        this.price = price;
    }
}

/// <summary>"player_built": one step up; the land is named by its name, not its square.</summary>
public class PlayerBuiltCmd : Message
{
    public int playerID { get; set; }
    public string? landID { get; set; }

    public PlayerBuiltCmd()
    {
    }

    public PlayerBuiltCmd(int playerId, string? landID)
    {
        playerID = playerId;
        this.landID = landID;
    }
}

/// <summary>"player_sold": one step down; the land is named by its name, not its square.</summary>
public class PlayerSoldCmd : Message
{
    public int playerID { get; set; }
    public string? landID { get; set; }

    public PlayerSoldCmd()
    {
    }

    public PlayerSoldCmd(int playerId, string? landID)
    {
        playerID = playerId;
        this.landID = landID;
    }
}

/// <summary>"player_mortaged".</summary>
public class PlayerMortagedCmd : Message
{
    public int playerID { get; set; }
    public int landID { get; set; }
    public bool mortaging { get; set; }

    public PlayerMortagedCmd()
    {
    }

    public PlayerMortagedCmd(int playerId, int landId, bool mortaging)
    {
        playerID = playerId;
        landID = landId;
        this.mortaging = mortaging;
    }
}

/// <summary>"mortage_response".</summary>
public class MortageResponseCmd : Message
{
    public bool mortaging { get; set; }

    public MortageResponseCmd()
    {
    }

    public MortageResponseCmd(bool mortaging)
    {
        this.mortaging = mortaging;
    }
}

/// <summary>"player_chance_card".</summary>
public class PlayerChanceCardCmd : Message
{
    public int playerID { get; set; }
    public string? cardID { get; set; }

    public PlayerChanceCardCmd()
    {
    }

    public PlayerChanceCardCmd(int playerId, string? cardId)
    {
        playerID = playerId;
        cardID = cardId;
    }
}

/// <summary>"player_chest_card".</summary>
public class PlayerChestCardCmd : Message
{
    public int playerID { get; set; }
    public string? cardID { get; set; }

    public PlayerChestCardCmd()
    {
    }

    public PlayerChestCardCmd(int playerId, string? cardId)
    {
        playerID = playerId;
        cardID = cardId;
    }
}
