/*
 * Carries the data that opens a game, ends a restore, reports a bankruptcy and closes the game.
 * Each command extends Message, and the small pawn, colour and team entries exist to be listed
 * inside StartCmd. The types check nothing: constructors store what they are given, lists
 * included. Only the start and game-over commands can be cloned; their clone methods build new
 * lists, so a copy can be changed while the source stays as it was. A property added to a cloned
 * type must also be added to its clone method.
 */
namespace Gorvane.protocol;

/// <summary>"start": turn order, colours, pawns, teams, cash and the rule options of the game.</summary>
public class StartCmd : Message
{
    /// <summary>Seconds per turn on the turn clock.</summary>
    public int timeToThink { get; set; }
    /// <summary>Seat ids in reverse turn order.</summary>
    public List<int>? places { get; set; }
    public int startMoney { get; set; }
    public List<PawnCmd>? pawns { get; set; }
    /// <summary>
    /// A clone has null here when isTeams is false, even if the source held a list, so check before
    /// walking it.
    /// </summary>
    public List<TeamCmd>? teams { get; set; }
    public List<PlayerColorCmd>? playerColors { get; set; }
    /// <summary>Moves longer than this are animated faster; 0 keeps the receiver's own value.</summary>
    public int speedMoveAfter { get; set; }
    public bool jailRent { get; set; }
    public bool preboughtLands { get; set; }
    public bool isFastGame { get; set; }
    public bool speedDice { get; set; }
    public bool auctionMode { get; set; }
    public bool strategyCards { get; set; }
    public int capitalWin { get; set; }
    public int rentalWin { get; set; }
    public bool isTeams { get; set; }

    public StartCmd()
    {
    }

    /// <summary>
    /// Keeps the caller's list references, so later changes to those lists show up in this command.
    /// Six bools stand in a row and in another order than the properties are declared (isFastGame
    /// and speedDice come before jailRent), so a swapped pair compiles without warning.
    /// </summary>
    public StartCmd(int timeToThink, List<PawnCmd>? pawns, List<PlayerColorCmd>? playerColors, List<TeamCmd>? teams,
        List<int>? places, int startMoney, int speedMoveAfter, bool isFastGame, bool speedDice, bool jailRent,
        bool preboughtLands, bool auctionMode, bool strategyCards, int capitalWin, int rentalWin, bool isTeams)
    {
        this.timeToThink = timeToThink;
        this.pawns = pawns;
        this.playerColors = playerColors;
        this.teams = teams;
        this.places = places;
        this.startMoney = startMoney;
        this.speedMoveAfter = speedMoveAfter;
        this.isFastGame = isFastGame;
        this.speedDice = speedDice;
        this.jailRent = jailRent;
        this.preboughtLands = preboughtLands;
        this.auctionMode = auctionMode;
        this.strategyCards = strategyCards;
        this.capitalWin = capitalWin;
        this.rentalWin = rentalWin;
        this.isTeams = isTeams;
    }

    /// <summary>A copy that shares no list; teams are carried only in a team game.</summary>
    public StartCmd clone() =>
        new(timeToThink, ListCopy.Of(pawns, p => p.clone()), ListCopy.Of(playerColors, c => c.clone()),
            isTeams ? ListCopy.Of(teams, t => t.clone()) : null, ListCopy.Of(places), startMoney, speedMoveAfter,
            isFastGame, speedDice, jailRent, preboughtLands, auctionMode, strategyCards, capitalWin, rentalWin, isTeams)
        {
            // The constructor has no parameters for these two inherited values; without the
            // initializer a clone would fall back to their defaults.
            errorCode = errorCode,
            timeout = timeout,
        };
}

/// <summary>Where one pawn stands; -1 leaves it where it is.</summary>
public class PawnCmd
{
    public int playerID { get; set; }
    public int pawnIndex { get; set; }

    public PawnCmd()
    {
    }

    public PawnCmd(int playerId, int pawnIndex)
    {
        playerID = playerId;
        this.pawnIndex = pawnIndex;
    }

    /// <summary>
    /// Two ints are the whole state, so the new object is independent. StartCmd.clone needs this
    /// per entry, because copying only the list would leave both commands sharing mutable pawns.
    /// </summary>
    public PawnCmd clone() => new(playerID, pawnIndex);
}

/// <summary>
/// Ties a colour to a player by id, so an entry can be matched on playerID instead of on its
/// position in the list.
/// </summary>
public class PlayerColorCmd
{
    public int playerID { get; set; }
    public string? colorID { get; set; }

    public PlayerColorCmd()
    {
    }

    public PlayerColorCmd(int playerID, string? colorID)
    {
        this.playerID = playerID;
        this.colorID = colorID;
    }

    /// <summary>
    /// The colour string is shared with the source, which does no harm because strings cannot
    /// change.
    /// </summary>
    public PlayerColorCmd clone() => new(playerID, colorID);
}

public class TeamCmd
{
    public int playerID { get; set; }
    /// <summary>1 to 4.</summary>
    public int teamID { get; set; }

    public TeamCmd()
    {
    }

    /// <summary>
    /// Stores the team number without checking its range.
    /// </summary>
    public TeamCmd(int playerId, int tmID)
    {
        playerID = playerId;
        teamID = tmID;
    }

    /// <summary>
    /// Reached from StartCmd.clone only when isTeams is true.
    /// </summary>
    public TeamCmd clone() => new(playerID, teamID);
}

/// <summary>"restore_player": the last command of a restore.</summary>
public class RestorePlayerCmd : Message
{
    /// <summary>Seconds left on the turn clock; 0 or below means the full turn time.</summary>
    public double time { get; set; }
    public bool hasImmunity { get; set; }
    public bool somebodyInJail { get; set; }

    public RestorePlayerCmd()
    {
    }

    /// <summary>
    /// Takes whole seconds although the property is a double: a command built here holds a value
    /// such as 12, while one filled through the property can hold 12.5.
    /// </summary>
    public RestorePlayerCmd(int time, bool hasImmunity, bool somebodyInJail)
    {
        this.time = time;
        this.hasImmunity = hasImmunity;
        this.somebodyInJail = somebodyInJail;
    }
}

/// <summary>"player_bankrupcy".</summary>
public class PlayerBankrupcyCmd : Message
{
    public int playerID { get; set; }

    public PlayerBankrupcyCmd()
    {
    }

    public PlayerBankrupcyCmd(int playerId)
    {
        playerID = playerId;
    }
}

/// <summary>"game_over": seven parallel lists, from the first eliminated player to the winner.</summary>
public class GameOverCmd : Message
{
    /// <summary>
    /// Index k means the same player in all seven lists. With gameOverOrder 4, 2, 7, the entry
    /// moneys[2] belongs to player 7, the winner.
    /// </summary>
    public List<int>? gameOverOrder { get; set; }
    public List<int>? moneys { get; set; }
    public List<int>? worths { get; set; }
    public List<int>? doublesrolled { get; set; }
    public List<int>? jailvisits { get; set; }
    public List<int>? rentspaid { get; set; }
    public List<int>? rentsreceived { get; set; }
    public int playTimeSecs { get; set; }
    public bool isCapitalWin { get; set; }
    public bool isRentalWin { get; set; }

    public GameOverCmd()
    {
    }

    /// <summary>
    /// Stores the lists as passed and does not compare their lengths. All seven have the same type,
    /// so a wrong argument order goes unnoticed by the compiler.
    /// </summary>
    public GameOverCmd(List<int>? gameOverOrder, List<int>? moneys, List<int>? worths, List<int>? doublesrolled,
        List<int>? jailvisits, List<int>? rentspaid, List<int>? rentsreceived, int playTimeSecs, bool isCapitalWin,
        bool isRentalWin)
    {
        this.gameOverOrder = gameOverOrder;
        this.moneys = moneys;
        this.worths = worths;
        this.doublesrolled = doublesrolled;
        this.jailvisits = jailvisits;
        this.rentspaid = rentspaid;
        this.rentsreceived = rentsreceived;
        this.playTimeSecs = playTimeSecs;
        this.isCapitalWin = isCapitalWin;
        this.isRentalWin = isRentalWin;
    }

    /// <summary>A copy with new lists of one entry per player of <see cref="gameOverOrder"/>.</summary>
    public GameOverCmd clone()
    {
        // Without an order list there is no player count to cut to; int.MaxValue makes the minimum
        // below fall on each list's own length, so the lists are copied whole.
        int players = gameOverOrder?.Count ?? int.MaxValue;
        // GetRange returns a new list and throws if asked for more than there is, hence the
        // minimum. With 3 players, a list of 5 is cut to its first 3 entries, a list of 2 keeps
        // both, and null stays null.
        List<int>? Take(List<int>? list) => list?.GetRange(0, Math.Min(players, list.Count));
        return new GameOverCmd(ListCopy.Of(gameOverOrder), Take(moneys), Take(worths), Take(doublesrolled),
            Take(jailvisits), Take(rentspaid), Take(rentsreceived), playTimeSecs, isCapitalWin, isRentalWin)
        {
            errorCode = errorCode,
            timeout = timeout,
        };
    }
}
