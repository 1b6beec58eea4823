using Gorvane.protocol;

namespace Gorvane.engine;

/// <summary>
/// A local game in progress as saved text. The members are the saved-game keys: their names and declared
/// order are the text's, so they must stay as they are.
/// </summary>
public class GameState
{
    public ServerPlayer?[]? players { get; set; }
    public int selfID { get; set; }
    public string? mapName { get; set; }
    public ServerProperty[]? properties { get; set; }
    public RobotFinishTurn? robotFinishTurnPending { get; set; }
    public List<int>? places { get; set; }
    public int currentPlayerID { get; set; }
    public int currentTurnSecs { get; set; }
    public string[]? communityCards { get; set; }
    public string[]? chanceCards { get; set; }
    public int dice1Value { get; set; }
    public int dice2Value { get; set; }
    public int dice3Value { get; set; }
    public CurrentPlayerOffer? currentPlayerOffer { get; set; }
    public List<int>? gameOverOrder { get; set; }
    public int startMoney { get; set; }
    public int currentBidderID { get; set; }
    public int highestBidderID { get; set; }
    public int biddingForLandID { get; set; }
    public List<int>? bidOrder { get; set; }
    public Dictionary<string, int>? bids { get; set; }
    public bool isPassToPlayer { get; set; }
    public bool receiveRentInJail { get; set; }
    public bool profitFreeParking { get; set; }
    public int freeParkingMoney { get; set; }
    public bool fastMode { get; set; }
    public bool speedDice { get; set; }
    public bool auctionMode { get; set; }
    public bool strategyCards { get; set; }
    public int capitalWin { get; set; }
    public int rentalWin { get; set; }
    public int numRobots { get; set; }
    public string? startTime { get; set; }
    public bool isTeams { get; set; }
    public Dictionary<int, int>? teamsMoney { get; set; }

    public GameState()
    {
    }

    /// <summary>Whether a stored text holds a saved game: not empty, and it reads.</summary>
    public static bool isSavedGame(string? text) => read(text, _ => { }) != null;

    /// <summary>Whether a stored text holds a saved game that the engine would take: it reads and its check passes.</summary>
    public static bool isResumable(string? text)
        => read(text, _ => { }) is { } game && SinglePlayerController.savedGameDamage(game) == null;

    /// <summary>The key a damaged saved game is kept under once it has been refused, so the next start does not offer it again.</summary>
    public static string asideKey(string key) => key + ".damaged";

    /// <summary>
    /// The saved game of a stored text, or none when the text is empty or does not read as a saved game
    /// (traced; the caller then starts a new game).
    /// </summary>
    public static GameState? read(string? text, Action<string> trace)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            if (WrapSerializer.DeserializeObject<GameState>(text, true) is { } game) return game;
            trace("[ERROR] saved game does not read: not a record");
        }
        catch (Exception e)
        {
            trace("[ERROR] saved game does not read: " + foundation.Utils.exceptionText(e));
        }
        return null;
    }
}
