/*
 * Gives each move a player can ask for during a game its own body type, holding just the values
 * that move needs. Every body extends OutPacketMessage, so a sender can put it in an OutPacket,
 * which in turn can be wrapped in another one. The types hold data only: no constructor checks a
 * range, an id or a null, so senders must pass usable values. Types with properties also offer an
 * empty constructor that leaves numbers at 0, flags at false and references at null.
 */
namespace Gorvane.protocol;

// Game-play request bodies. The static `name` is the request name; statics never reach the JSON body.

public class RollDicesRequestCmd : OutPacketMessage
{
    /// <summary>
    /// A const belongs to the type, so it is read as RollDicesRequestCmd.name and not through an
    /// instance. With no properties in the class, this name is all the request says.
    /// </summary>
    public const string name = "roll_dices_request";
}

public class CompleteRoundRequestCmd : OutPacketMessage
{
    public const string name = "complete_round";

    /// <summary>True ends the turn; false gives up.</summary>
    public bool success { get; set; }

    /// <summary>
    /// Leaves success at false, which means giving up, so set it before sending when the turn
    /// should simply end.
    /// </summary>
    public CompleteRoundRequestCmd()
    {
    }

    public CompleteRoundRequestCmd(bool success)
    {
        this.success = success;
    }
}

/// <summary>
/// Names neither land nor price, unlike BidLandRequestCmd, so the receiver has to take both from
/// the state of the game.
/// </summary>
public class BuyLandRequestCmd : OutPacketMessage
{
    public const string name = "buy_land";
}

public class BidLandRequestCmd : OutPacketMessage
{
    public const string name = "bid_land";

    public int landID { get; set; }

    public int bidPrice { get; set; }

    public BidLandRequestCmd()
    {
    }

    /// <summary>Price first, as every sender passes it.</summary>
    public BidLandRequestCmd(int bidPrice, int landID)
    {
        // Both parameters are ints, so swapping them compiles: new BidLandRequestCmd(150, 12) bids
        // 150 on land 12.
        this.landID = landID;
        this.bidPrice = bidPrice;
    }
}

public class GiveLandRequestCmd : OutPacketMessage
{
    public const string name = "give_land";

    public int landID { get; set; }

    public GiveLandRequestCmd()
    {
    }

    public GiveLandRequestCmd(int landID)
    {
        this.landID = landID;
    }
}

public class JailEscapeRequestCmd : OutPacketMessage
{
    public const string name = "escape_jail";

    /// <summary>"pay" or "card".</summary>
    public string? type { get; set; }

    /// <summary>
    /// Leaves type null, which is neither of the two accepted words, so it must be filled in before
    /// sending.
    /// </summary>
    public JailEscapeRequestCmd()
    {
    }

    public JailEscapeRequestCmd(string? type)
    {
        this.type = type;
    }
}

public class BuildRequestCmd : OutPacketMessage
{
    public const string name = "build";

    public int landID { get; set; }

    public BuildRequestCmd()
    {
    }

    public BuildRequestCmd(int landID)
    {
        this.landID = landID;
    }
}

/// <summary>
/// Has the same single landID as BuildRequestCmd, so only the request name tells selling from
/// building.
/// </summary>
public class SellRequestCmd : OutPacketMessage
{
    public const string name = "sell";

    public int landID { get; set; }

    public SellRequestCmd()
    {
    }

    public SellRequestCmd(int landID)
    {
        this.landID = landID;
    }
}

/// <summary>
/// Serves both directions with one request name; the flag alone decides which one is meant.
/// </summary>
public class MortageRequestCmd : OutPacketMessage
{
    public const string name = "mortage_unmortage";

    public int landID { get; set; }

    /// <summary>True mortgages, false redeems.</summary>
    public bool mortaging { get; set; }

    /// <summary>
    /// Leaves mortaging at false, so a body filled only with a landID asks to redeem.
    /// </summary>
    public MortageRequestCmd()
    {
    }

    public MortageRequestCmd(int landID, bool mortaging)
    {
        this.landID = landID;
        this.mortaging = mortaging;
    }
}

public class TravelRequestCmd : OutPacketMessage
{
    public const string name = "travel";

    public int landID { get; set; }

    public TravelRequestCmd()
    {
    }

    public TravelRequestCmd(int landID)
    {
        this.landID = landID;
    }
}

/// <summary>A trade as the offerer sees it.</summary>
public class TradeOfferRequestCmd : OutPacketMessage
{
    public const string name = "offer_trade";

    /// <summary>The seat offered the trade.</summary>
    public int playerID { get; set; }

    /// <summary>Money the offerer pays.</summary>
    public int pay { get; set; }

    /// <summary>Money the offerer asks for.</summary>
    public int receive { get; set; }

    /// <summary>Square indexes of the offerer's properties it gives.</summary>
    public List<int>? give { get; set; }

    /// <summary>Square indexes of the other seat's properties it asks for.</summary>
    public List<int>? get { get; set; }

    public TradeOfferRequestCmd()
    {
    }

    /// <summary>
    /// Keeps both list references, so do not reuse or clear the lists before the request is
    /// written. For example, playerID 2, pay 100, receive 0, give 5 and get 11 offers seat 2 money
    /// and square 5 in exchange for square 11. Code showing the offer from the other seat's side
    /// has to swap pay with receive and give with get.
    /// </summary>
    public TradeOfferRequestCmd(int playerID, int pay, int receive, List<int>? give, List<int>? get)
    {
        this.playerID = playerID;
        this.pay = pay;
        this.receive = receive;
        this.give = give;
        this.get = get;
    }
}

/// <summary>
/// Carries no trade id or seat, so the answer can only refer to a trade the receiver already knows
/// to be open.
/// </summary>
public class TradeAnswerRequestCmd : OutPacketMessage
{
    public const string name = "trade_response";

    public bool accept { get; set; }

    public TradeAnswerRequestCmd()
    {
    }

    public TradeAnswerRequestCmd(bool accept)
    {
        this.accept = accept;
    }
}

/// <summary>Body of "choose_dice"; this class has no static name.</summary>
public class ChooseDiceRequestCmd : OutPacketMessage
{
    public int diceIndex { get; set; }

    public ChooseDiceRequestCmd()
    {
    }

    public ChooseDiceRequestCmd(int diceIndex)
    {
        this.diceIndex = diceIndex;
    }
}

public class WheelRequest : OutPacketMessage
{
    public const string name = "wheel";

    /// <summary>Spin strength, at least 1.</summary>
    public int percents { get; set; }

    /// <summary>
    /// Leaves percents at 0, below the least allowed strength, so set it before sending.
    /// </summary>
    public WheelRequest()
    {
    }

    /// <summary>
    /// Stores the strength as given; keeping it at 1 or more is up to the caller.
    /// </summary>
    public WheelRequest(int percents)
    {
        this.percents = percents;
    }
}

public class ShootRequest : OutPacketMessage
{
    public const string name = "shoot";

    public bool isShoot { get; set; }

    /// <summary>Six characters, "1" for a loaded chamber; declining sends "000000".</summary>
    public string? numBullets { get; set; }

    /// <summary>
    /// Leaves numBullets null rather than "000000", so even a refusal has to set it.
    /// </summary>
    public ShootRequest()
    {
    }

    /// <summary>
    /// Does not derive one value from the other, so the caller must keep them in step. The string
    /// is a pattern and not a count: "010100" loads the second and fourth chambers, two bullets in
    /// all, while declining passes false with "000000".
    /// </summary>
    public ShootRequest(bool isShoot, string? numBullets)
    {
        this.isShoot = isShoot;
        this.numBullets = numBullets;
    }
}

public class HitRequestCmd : OutPacketMessage
{
    public const string name = "hit";

    public int landID { get; set; }

    public HitRequestCmd()
    {
    }

    public HitRequestCmd(int landID)
    {
        this.landID = landID;
    }
}

public class ImmuneRequestCmd : OutPacketMessage
{
    public const string name = "immune_request";
}

public class OlympicsRequestCmd : OutPacketMessage
{
    public const string name = "olympics_request";

    public int landID { get; set; }

    public OlympicsRequestCmd()
    {
    }

    public OlympicsRequestCmd(int landID)
    {
        this.landID = landID;
    }
}

public class LightingRequestCmd : OutPacketMessage
{
    public const string name = "lighting_request";

    public int landID { get; set; }

    public LightingRequestCmd()
    {
    }

    public LightingRequestCmd(int landID)
    {
        this.landID = landID;
    }
}

public class TrapBedRequestCmd : OutPacketMessage
{
    public const string name = "trap_bed_request";

    public int landID { get; set; }

    /// <summary>True for a trap, false for a bed.</summary>
    public bool isTrap { get; set; }

    /// <summary>
    /// Leaves isTrap at false, which asks for a bed.
    /// </summary>
    public TrapBedRequestCmd()
    {
    }

    public TrapBedRequestCmd(int landID, bool isTrap)
    {
        this.landID = landID;
        this.isTrap = isTrap;
    }
}

public class PlayStrategyCardRequestCmd : OutPacketMessage
{
    public const string name = "play_strategy_card";

    public string? cardID { get; set; }

    /// <summary>The chosen square or seat; 0 for a card without a choice.</summary>
    public int selectionID { get; set; }

    public PlayStrategyCardRequestCmd()
    {
    }

    /// <summary>
    /// The same int may hold a square or a seat, so selectionID makes sense only together with
    /// cardID; a caller with nothing to choose passes 0.
    /// </summary>
    public PlayStrategyCardRequestCmd(string? cardID, int selectionID)
    {
        this.cardID = cardID;
        this.selectionID = selectionID;
    }
}

public class JokeRequestCmd : OutPacketMessage
{
    public const string name = "joke_sound";

    public int cost { get; set; }

    public string? soundID { get; set; }

    public JokeRequestCmd()
    {
    }

    /// <summary>
    /// The sender states the cost itself; nothing here ties it to the chosen sound, so both must
    /// come from the same entry.
    /// </summary>
    public JokeRequestCmd(int cost, string? soundID)
    {
        this.cost = cost;
        this.soundID = soundID;
    }
}

/// <summary>A chat line. It travels as "room_message"; the static name keeps the older "chat room msg".</summary>
public class ChatRoomRequestCmd : OutPacketMessage
{
    public const string name = "chat room msg";

    public string? message { get; set; }

    public ChatRoomRequestCmd()
    {
    }

    /// <summary>
    /// Passes the text on as it is, without trimming or limiting it; null and empty lines must be
    /// dealt with by the caller.
    /// </summary>
    public ChatRoomRequestCmd(string? message)
    {
        this.message = message;
    }
}
