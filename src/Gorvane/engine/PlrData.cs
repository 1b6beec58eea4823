namespace Gorvane.engine;

/// <summary>
/// The game data of one seat. Public members are also the keys of the saved game, so their names
/// and declared order (fields first, then properties) must stay as they are.
/// </summary>
public class PlrData
{
    public int _money;
    public bool isFirstRoll = true;
    public int jailEntrances;
    public string[] strategyCards = Array.Empty<string>();
    public int numDoublesRolledStats;
    public int numJailVisitsStats;
    public int rentsPaidStats;
    public int rentsReceivedStats;
    public int netWorthStats;
    public bool hitEnabled;
    public bool hasImmunity;
    public bool immunityActive;
    public bool olympicSelection;
    public bool lightingSelection;
    public bool bedSelection;
    public bool trapSelection;
    public int teamID;

    /// <summary>
    /// The team money table of the engine this seat plays in. Kept per engine (not class-wide) so that
    /// several games can run in one process; the engine attaches it when it makes or restores the seats.
    /// </summary>
    internal Dictionary<int, int>? teamsMoney;

    public int robotLevel { get; set; }

    /// <summary>A team seat reads and writes its team's shared money; any other seat its own.</summary>
    public int money
    {
        get
        {
            if (teamID > 0 && teamsMoney != null)
                return teamsMoney.TryGetValue(teamID, out var m) ? m : 0;
            return _money;
        }
        set
        {
            if (teamID > 0)
            {
                // A team seat read back from a saved game has no table yet: the restore installs the
                // team money from the saved table, so the value is dropped rather than clobbering _money.
                if (teamsMoney != null) teamsMoney[teamID] = value;
                return;
            }
            _money = value;
        }
    }

    public string? colorID { get; set; }
    public bool hasJailCard { get; set; }
    public int placeIndex { get; set; }
    public bool rolled { get; set; }
    public bool canFinish { get; set; }
    public bool traveled { get; set; }
    public bool finishSuccess { get; set; }
    public int numSequencedDoubles { get; set; }
    public int jailNumTurnsSkip { get; set; }
    public int numTurnsSkip { get; set; }
    public bool timedOut { get; set; }
    public bool bancrpted { get; set; }
    public List<string>? robotNotOfferAgain { get; set; }

    public PlrData()
    {
    }

    public PlrData(int money, string? colorID, bool hasJailCard, int placeIndex, bool rolled, bool canFinish,
        bool finishSuccess, int numSequencedDoubles, int jailNumTurnsSkip, bool timedOut, bool bancrpted,
        List<string>? robotNotOfferAgain, bool traveled, int teamID)
    {
        // money before teamID, so it always lands in _money
        this.money = money;
        this.colorID = colorID;
        this.hasJailCard = hasJailCard;
        this.placeIndex = placeIndex;
        this.rolled = rolled;
        this.canFinish = canFinish;
        this.finishSuccess = finishSuccess;
        this.numSequencedDoubles = numSequencedDoubles;
        this.jailNumTurnsSkip = jailNumTurnsSkip;
        this.timedOut = timedOut;
        this.bancrpted = bancrpted;
        this.robotNotOfferAgain = robotNotOfferAgain;
        this.traveled = traveled;
        this.teamID = teamID;
    }

    /// <summary>A seat's own copy of the template; per-game and robot-only members keep their initial values.</summary>
    public PlrData clone()
    {
        var c = new PlrData { teamsMoney = teamsMoney };
        c.money = money;
        c.colorID = colorID;
        c.hasJailCard = hasJailCard;
        c.placeIndex = placeIndex;
        c.rolled = rolled;
        c.canFinish = canFinish;
        c.finishSuccess = finishSuccess;
        c.numSequencedDoubles = numSequencedDoubles;
        c.jailNumTurnsSkip = jailNumTurnsSkip;
        c.numTurnsSkip = numTurnsSkip;
        c.timedOut = timedOut;
        c.bancrpted = bancrpted;
        c.traveled = traveled;
        c.numDoublesRolledStats = numDoublesRolledStats;
        c.numJailVisitsStats = numJailVisitsStats;
        c.rentsPaidStats = rentsPaidStats;
        c.rentsReceivedStats = rentsReceivedStats;
        c.netWorthStats = netWorthStats;
        c.teamID = teamID;
        c.robotNotOfferAgain = robotNotOfferAgain == null ? null : new List<string>(robotNotOfferAgain);
        return c;
    }
}
