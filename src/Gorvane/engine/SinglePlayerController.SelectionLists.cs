namespace Gorvane.engine;

// The lists of squares that the tornado, olympics, lightning, trap and bed choose from.
public partial class SinglePlayerController
{
    /// <summary>Built lands of the seats in the game, each the highest-built of its colour.</summary>
    public List<int> getHitLands()
    {
        var candidates = new List<(ServerProperty card, int index)>();
        foreach (var id in places)
        {
            if (getPlrData(id) == null) continue;
            foreach (var p in getPlayerProperties(id))
            {
                var index = squareOf(p);
                if (index >= 0 && p.type == "land" && !p.isMortaged && p.buildLevel > 0) candidates.Add((p, index));
            }
        }
        return candidates
            .Where(c => !candidates.Any(o => o.card.colorID == c.card.colorID && o.card.buildLevel > c.card.buildLevel))
            .Select(c => c.index).ToList();
    }

    /// <summary>Unmortgaged lands of the seats in the game.</summary>
    public List<int> getOlympicLands()
    {
        var list = new List<int>();
        foreach (var id in places)
        {
            if (getPlrData(id) == null) continue;
            foreach (var p in getPlayerProperties(id))
            {
                var index = squareOf(p);
                if (index >= 0 && p.type == "land" && !p.isMortaged) list.Add(index);
            }
        }
        return list;
    }

    /// <summary>Start, parking, then every property square of the board whoever owns it.</summary>
    public List<int> getTrapBedLands()
    {
        var list = new List<int> { 0, 20 };
        foreach (var p in properties)
        {
            var index = squareOf(p);
            if (index >= 0) list.Add(index);
        }
        return list;
    }
}
