using System.Globalization;

namespace Gorvane.foundation;

/// <summary>A deed card of the board: a land, a station or a company.</summary>
public class CardVO
{
    /// <summary>"land" followed by the square index.</summary>
    public string? id;
    public string? name;
    public int mortage;
    public string? type;
    public bool isMortaged;
    public int ownerID;
    public bool tradeSelected;

    public CardVO(string? id, string? name, int mortage, bool isMortaged, string? type)
    {
        this.id = id;
        this.name = name;
        this.mortage = mortage;
        this.isMortaged = isMortaged;
        this.type = type;
    }

    /// <summary>The square index that follows "land" in the id; -1 for an id not of that form.</summary>
    public int getLandID() =>
        id != null && id.Length > 4 &&
        int.TryParse(id.AsSpan(4), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var index)
            ? index
            : -1;

    public virtual CardVO clone() => CopyStateTo(new CardVO(id, name, mortage, isMortaged, type));

    protected T CopyStateTo<T>(T copy) where T : CardVO
    {
        copy.ownerID = ownerID;
        copy.tradeSelected = tradeSelected;
        return copy;
    }
}

public class LandVO : CardVO
{
    public string? colorID;
    /// <summary>Rent unbuilt, with 1 to 4 houses, and with a hotel.</summary>
    public int[]? rents;
    public int houseCost;
    public int hotelCost;
    public int numHouses;
    public bool hasHotel;

    public LandVO(string? id, string? name, int mortage, string? colorID, int[]? rents, int houseCost, int hotelCost,
        bool isMortaged)
        : base(id, name, mortage, isMortaged, "land")
    {
        this.colorID = colorID;
        this.rents = rents;
        this.houseCost = houseCost;
        this.hotelCost = hotelCost;
    }

    /// <summary>The copy keeps the buildings and owns its rents.</summary>
    public override LandVO clone()
    {
        var copy = CopyStateTo(new LandVO(id, name, mortage, colorID, (int[]?)rents?.Clone(), houseCost, hotelCost, isMortaged));
        copy.numHouses = numHouses;
        copy.hasHotel = hasHotel;
        return copy;
    }
}

public class StationVO : CardVO
{
    public StationVO(string? id, string? name, int mortage, bool isMortaged)
        : base(id, name, mortage, isMortaged, "station")
    {
    }

    public override StationVO clone() => CopyStateTo(new StationVO(id, name, mortage, isMortaged));
}

public class CompanyVO : CardVO
{
    /// <summary>The company's kind ("lamp", "water", ...).</summary>
    public string? companyType;

    public CompanyVO(string? id, string? name, int mortage, string? companyType, bool isMortaged)
        : base(id, name, mortage, isMortaged, "company")
    {
        this.companyType = companyType;
    }

    public override CompanyVO clone() => CopyStateTo(new CompanyVO(id, name, mortage, companyType, isMortaged));
}
