/*
 * Holds one player's mutable state in public fields that other code reads and writes directly,
 * with no change notification. The methods set the turn flag or the money, wipe the identity, or
 * turn a team number into the letter and colour shown for it.
 */
using Gorvane.Platform.Core;

namespace Gorvane.foundation;

/// <summary>A player at the table as the game screen shows it.</summary>
public class PlayerVO
{
    public int playerID = 0;
    public string avatar = "";
    public int rank = 0;
    public string username = "";
    public int vorPoints = 0;
    public string gender = "";
    public bool vip = false;
    public string externalID = "";
    public string clientType = "";
    /// <summary>1 to 4; 0 = no team.</summary>
    public int teamID = 0;
    /// <summary>Name of the player's panel on the game screen.</summary>
    public string viewID = "";
    public bool informationCollected = false;
    public string pawnID = "";
    public string diceID = "";
    public string houseID = "hdefault";
    public string colorID = "";
    public string PS4_OnlineID = "";
    public bool hasJailCard = false;
    public int money = 0;
    public bool hasTurn = false;
    public string timeString = "0:00";
    public int remainingSecs = 0;
    public int placeIndex = 0;
    public bool isOnline = false;
    public string language = "";
    public int tradeMoney = 0;
    public bool bancrpted = false;
    public bool hasImmunity = false;
    public bool immunityActive = false;
    public bool replacedByRobot = false;
    public bool trapped = false;
    public bool inbed = false;
    /// <summary>
    /// Starts as an empty list, so cards can be added or looped over without a null check.
    /// </summary>
    public List<StrategyCard> strategyCards = new();

    public PlayerVO()
    {
    }

    public void setMoney(int money) => this.money = money;

    /// <summary>Clears the identity only; money, place, skins and the rest stay.</summary>
    public void reset()
    {
        // Fields not listed here, such as teamID, gender, clientType, hasTurn and strategyCards,
        // keep their values, so an object reused for another player carries them until they are
        // set again.
        playerID = 0;
        rank = 0;
        vorPoints = 0;
        vip = false;
        informationCollected = false;
        avatar = "";
        username = "";
        externalID = "";
    }

    public void clearTurn() => hasTurn = false;

    public void setTurn(int timeToThink, bool isSinglePlayer, bool isBluetooth) => hasTurn = true;

    /// <summary>
    /// Team 2 gives "B"; 0 or a number above 4 gives an empty string, so a player without a team
    /// shows no letter.
    /// </summary>
    public string getTeamText() => teamID switch
    {
        1 => "A",
        2 => "B",
        3 => "C",
        4 => "D",
        _ => "",
    };

    /// <summary>
    /// Static, so a colour can be had for a team number without a player; numbers outside 1 to 4
    /// give white. Keep the cases in step with getTeamText.
    /// </summary>
    public static Color getTeamColor(int teamID) => teamID switch
    {
        1 => Color.FromBytes(255, 0, 96),
        2 => Color.FromBytes(12, 255, 0),
        3 => Color.FromBytes(0, 150, 255),
        4 => Color.FromBytes(229, 123, 71),
        _ => Color.FromBytes(255, 255, 255),
    };
}
