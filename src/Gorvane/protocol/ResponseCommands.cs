namespace Gorvane.protocol;

// Answers that carry only errorCode and timeout: game-play responses and the server's connection notices.

/// <summary>"roll_dices_response".</summary>
public class RollDicesResponseCmd : Message
{
}

/// <summary>"complete_round_response".</summary>
public class CompleteRoundResponseCmd : Message
{
}

/// <summary>"buy_land_response".</summary>
public class BuyLandResponseCmd : Message
{
}

/// <summary>"give_land_response".</summary>
public class GiveLandResponseCmd : Message
{
}

/// <summary>"build_response".</summary>
public class BuildResponseCmd : Message
{
}

/// <summary>"sell_response".</summary>
public class SellResponseCmd : Message
{
}

/// <summary>"wheel_response".</summary>
public class WheelResponseCmd : Message
{
}

/// <summary>"shoot_response".</summary>
public class ShootResponseCmd : Message
{
}

/// <summary>"hit_response".</summary>
public class HitResponseCmd : Message
{
}

/// <summary>"immune_response".</summary>
public class ImmuneResponseCmd : Message
{
}

/// <summary>"olympics_response".</summary>
public class OlympicsResponseCmd : Message
{
}

/// <summary>"lighting_response".</summary>
public class LightingResponseCmd : Message
{
}

/// <summary>"trap_bed_response".</summary>
public class TrapBedResponseCmd : Message
{
}

/// <summary>"play_strategy_card_response".</summary>
public class StrategyPlayResponseCmd : Message
{
}

/// <summary>"offer_trade_response".</summary>
public class OfferTradeRespMessageCmd : Message
{
}

/// <summary>"pong".</summary>
public class PongCmd : Message
{
}

/// <summary>"overriden".</summary>
public class OverridenCmd : Message
{
}

/// <summary>"seat_out".</summary>
public class SeatOutResponseCmd : Message
{
}
