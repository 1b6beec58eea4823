using Gorvane.protocol;

namespace Gorvane.engine;

// Board and ownership lookups, property snapshots and the colour-group lookup.
public partial class SinglePlayerController
{
    /// <summary>Inner stations of the two-ring board are the same cards as their outer twins.</summary>
    internal static string outerCardID(string id) => id switch
    {
        "train11" => "train1",
        "train22" => "train2",
        "train33" => "train3",
        "train44" => "train4",
        _ => id,
    };

    public string getPropertyNameByIndex(int propertyIndex)
    {
        var b = board;
        if (propertyIndex < 0 || propertyIndex >= b.Length)
        {
            ctx.trace("[ERROR] getPropertyNameByIndex returns null for index: " + propertyIndex);
            return "";
        }
        return b[propertyIndex];
    }

    /// <summary>The first card of each id in one card table; made again when the table is replaced (a restore).</summary>
    private sealed record CardIndex(ServerProperty[] cards, Dictionary<string, ServerProperty> byID);

    private CardIndex? cardIndex;

    public ServerProperty? getLandByID(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        id = outerCardID(id);
        var cards = properties;
        var index = cardIndex;
        if (index == null || !ReferenceEquals(index.cards, cards))
        {
            var byID = new Dictionary<string, ServerProperty>(cards.Length, StringComparer.Ordinal);
            foreach (var p in cards)
                if (p?.id != null) byID.TryAdd(p.id, p);
            cardIndex = index = new CardIndex(cards, byID);
        }
        return index.byID.TryGetValue(id, out var card) && card.id == id ? card : null;
    }

    // Each square's card on the layout, found again when the card table or the layout changes.
    private ServerProperty[]? squareCardsOf;
    private string[]? squareCardsLayout;
    private ServerProperty?[] squareCards = System.Array.Empty<ServerProperty?>();

    /// <summary>getLandByID of the square's name, for a square of the layout.</summary>
    private ServerProperty? cardOnSquare(string[] squares, int square)
    {
        if (!ReferenceEquals(squareCardsOf, properties) || !ReferenceEquals(squareCardsLayout, squares))
        {
            var cards = new ServerProperty?[squares.Length];
            for (var i = 0; i < squares.Length; i++) cards[i] = getLandByID(squares[i]);
            squareCards = cards;
            squareCardsOf = properties;
            squareCardsLayout = squares;
        }
        var card = squareCards[square];
        // a card whose id changed since is looked up again
        return card != null && card.id == outerCardID(squares[square]) ? card : getLandByID(squares[square]);
    }

    /// <summary>First square of each card on a layout (inner stations under their outer twins), built once per layout.</summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<string[], Dictionary<string, int>> squareIndexes = new();

    private static Dictionary<string, int> squareIndexOf(string[] b)
        => squareIndexes.GetValue(b, static layout =>
        {
            var index = new Dictionary<string, int>(layout.Length, StringComparer.Ordinal);
            for (var i = 0; i < layout.Length; i++) index.TryAdd(outerCardID(layout[i]), i);
            return index;
        });

    private static readonly string[] landKeys = Enumerable.Range(0, 128).Select(i => "land" + i).ToArray();

    /// <summary>"land" and the square number, the form play options and snapshots name a square by.</summary>
    internal static string landKey(int index) => index >= 0 && index < landKeys.Length ? landKeys[index] : "land" + index;

    // The layout of mapName and its square index, found again when mapName changes.
    private string? layoutName;
    private string[]? layoutSquares;
    private Dictionary<string, int>? layoutIndex;

    /// <summary>The squares of mapName, null for an unknown layout.</summary>
    private string[]? layout()
    {
        var name = mapName;
        if (!ReferenceEquals(name, layoutName) || name == null)
        {
            layoutSquares = RulesTables.maps.TryGetValue(name!, out var b) ? b : null;
            layoutIndex = layoutSquares == null ? null : squareIndexOf(layoutSquares);
            layoutName = name;
        }
        return layoutSquares;
    }

    public int getPropertyIndexByName(string? propName)
    {
        if (propName == null || layout() == null) return -1;
        return layoutIndex!.TryGetValue(outerCardID(propName), out var i) ? i : -1;
    }

    /// <summary>The card's square, as getPropertyIndexByName(card.id).</summary>
    internal int squareOf(ServerProperty card)
    {
        var squares = layout();
        return squares == null ? -1 : card.squareOn(squares, layoutIndex!);
    }

    public bool isSameTeam(int playerA, int playerB)
    {
        var a = getPlrData(playerA);
        var b = getPlrData(playerB);
        if (a == null || b == null)
        {
            ctx.trace("[ERROR] empty plrData for: " + playerA + " or " + playerB);
            return false;
        }
        if (!isTeams) return playerA == playerB;
        if (playerA != 0 && playerA == playerB) return true;
        return a.teamID == b.teamID;
    }

    /// <summary>Owner test of the rules: the seat itself, or in a team game any seat of its team.</summary>
    internal bool ownedBySide(ServerProperty p, int playerID)
        => p.ownerID == playerID || (isTeams && p.ownerID != 0 && isSameTeam(p.ownerID, playerID));

    /// <summary>Cards gathered by getPlayerProperties before they are copied into a list of the right size.</summary>
    private ServerProperty[] ownedScratch = System.Array.Empty<ServerProperty>();

    public List<ServerProperty> getPlayerProperties(int playerID)
    {
        var cards = properties;
        if (isTeams)
        {
            var list = new List<ServerProperty>(0);
            foreach (var p in cards)
            {
                // in a team game the bank's cards are asked too, which traces a diagnostic line for each
                if (p.ownerID == playerID || isSameTeam(p.ownerID, playerID)) list.Add(p);
            }
            return list;
        }
        if (ownedScratch.Length < cards.Length) ownedScratch = new ServerProperty[cards.Length];
        var owned = ownedScratch;
        var n = 0;
        foreach (var p in cards)
            if (p.ownerID == playerID) owned[n++] = p;
        var result = new List<ServerProperty>(n);
        result.AddRange(new ReadOnlySpan<ServerProperty>(owned, 0, n));
        System.Array.Clear(owned, 0, n);
        return result;
    }

    public int getLandOwnerID(string? landID)
    {
        var card = getLandByID(landID);
        if (card == null || card.ownerID == 0) return 0;
        foreach (var seat in players)
            if (seat != null && ownedBySide(card, seat.id)) return seat.id;
        return 0;
    }

    public ServerProperty[] getLandsByTypeAndOwner(string type, int ownerID)
        => getPlayerProperties(ownerID).Where(p => p.type == type).ToArray();

    public ServerProperty[] getLandsByColor(string colorID)
        => properties.Where(p => p.type == "land" && p.colorID == colorID).ToArray();

    // Property snapshots

    private List<PropertyCmd> propertiesOf(int ownerID)
    {
        var list = new List<PropertyCmd>();
        foreach (var p in properties)
        {
            if (p.ownerID != ownerID) continue;
            var index = squareOf(p);
            if (index >= 0) list.Add(snapshotOf(p, index));
        }
        return list;
    }

    private int cardsOwnedBy(int ownerID)
    {
        var n = 0;
        foreach (var p in properties)
            if (p.ownerID == ownerID) n++;
        return n;
    }

    private static PropertyCmd snapshotOf(ServerProperty p, int index) => p.snapshotAt(landKey(index));

    public PropertyCmd[] getPlayerPropertiesForClient(int playerID) => propertiesOf(playerID).ToArray();

    public PropertyCmd[] getBankPropertiesForClient() => propertiesOf(0).ToArray();

    public PropertyCmd[] compressPropData(PropertyCmd[] array) => array;

    public Message getPropertiesCommandData()
    {
        // one pass over the cards: each goes to the list of every seat of its owner's id, and the bank's
        Span<int> owners = stackalloc int[players.Length];
        Span<int> counts = stackalloc int[players.Length];
        var n = 0;
        foreach (var p in players)
            if (p != null) owners[n++] = p.id;
        owners = owners[..n];
        counts = counts[..n];
        var bankCount = 0;
        foreach (var card in properties)
        {
            var owner = card.ownerID;
            if (owner == 0) bankCount++;
            for (var s = 0; s < owners.Length; s++)
                if (owners[s] == owner) counts[s]++;
        }
        var seats = new List<PlayerPropertiesCmd>(n);
        for (var s = 0; s < n; s++) seats.Add(new PlayerPropertiesCmd(owners[s], new List<PropertyCmd>(counts[s])));
        var bank = new List<PropertyCmd>(bankCount);
        foreach (var card in properties)
        {
            var owner = card.ownerID;
            var index = -2;
            for (var s = 0; s < owners.Length; s++)
            {
                if (owners[s] != owner) continue;
                if (index == -2) index = squareOf(card);
                if (index >= 0) seats[s].properties!.Add(snapshotOf(card, index));
            }
            if (owner != 0) continue;
            if (index == -2) index = squareOf(card);
            if (index >= 0) bank.Add(snapshotOf(card, index));
        }
        return new UpdatePropertiesCmd(seats, bank, false);
    }
}
