namespace Gorvane.protocol;

/// <summary>"buy_auction_please": buy, bid on or leave the unowned property the player stands on.</summary>
public class BuyAuctionCmd : Message
{
    public int landID { get; set; }

    public BuyAuctionCmd()
    {
    }

    public BuyAuctionCmd(int landId, int timeout)
    {
        landID = landId;
        this.timeout = timeout;
    }
}

/// <summary>"player_bid"; a bid of -1 means the player left the auction.</summary>
public class PlayerBidCmd : Message
{
    public int landID { get; set; }
    public int bid { get; set; }
    public int playerID { get; set; }
    public int currentBidderID { get; set; }
    public bool isFirstBid { get; set; }

    public PlayerBidCmd()
    {
    }

    public PlayerBidCmd(int landId, int bid, int playerId, int currentBidderId, bool isFirstBid)
    {
        landID = landId;
        this.bid = bid;
        playerID = playerId;
        currentBidderID = currentBidderId;
        this.isFirstBid = isFirstBid;
    }
}

/// <summary>"bid_land_response" (and, from the rules engine, "give_land_response").</summary>
public class BidLandResponseCmd : Message
{
    /// <summary>Set only when a bid below the highest one was refused.</summary>
    public int landID { get; set; }

    public BidLandResponseCmd()
    {
    }

    public BidLandResponseCmd(int landID, int timeout)
    {
        this.landID = landID;
        this.timeout = timeout;
    }
}

/// <summary>"offer": amounts and lists as the offered player sees them.</summary>
public class OfferCmd : Message
{
    public int fromPlayer { get; set; }
    public int toPlayer { get; set; }
    /// <summary>Money the offered player pays.</summary>
    public int pay { get; set; }
    /// <summary>Money the offered player receives.</summary>
    public int receive { get; set; }
    /// <summary>The offerer's squares the offered player receives.</summary>
    public List<int>? get { get; set; }
    /// <summary>The offered player's squares that go to the offerer.</summary>
    public List<int>? give { get; set; }

    public OfferCmd()
    {
    }

    public OfferCmd(int fromPlayer, int toPlayer, int pay, int receive, List<int>? get, List<int>? give)
    {
        this.fromPlayer = fromPlayer;
        this.toPlayer = toPlayer;
        this.pay = pay;
        this.receive = receive;
        this.get = get;
        this.give = give;
    }

    public OfferCmd clone() => new(fromPlayer, toPlayer, pay, receive, ListCopy.Of(get), ListCopy.Of(give))
    {
        errorCode = errorCode,
        timeout = timeout,
    };
}

/// <summary>"offer_response", to the offerer.</summary>
public class OfferResponseCmd : Message
{
    public bool accept { get; set; }
    public int playerID { get; set; }

    public OfferResponseCmd()
    {
    }

    public OfferResponseCmd(bool accept, int playerId)
    {
        this.accept = accept;
        playerID = playerId;
    }
}

/// <summary>"offer_response_others", to the rest of the table.</summary>
public class OfferOthersCmd : Message
{
    public bool accept { get; set; }
    public int offererID { get; set; }
    public int offeredID { get; set; }

    public OfferOthersCmd()
    {
    }

    public OfferOthersCmd(bool accept, int offererId, int offeredId)
    {
        this.accept = accept;
        offererID = offererId;
        offeredID = offeredId;
    }
}

/// <summary>"trade_over": what each side paid and gave.</summary>
public class TradeOverCmd : Message
{
    public int offererID { get; set; }
    public int offeredID { get; set; }
    public int offererPay { get; set; }
    public int offeredPay { get; set; }
    public List<int>? offererGive { get; set; }
    public List<int>? offeredGive { get; set; }

    public TradeOverCmd()
    {
    }

    public TradeOverCmd(int offererId, int offeredId, int offererPay, int offeredPay, List<int>? offererGive,
        List<int>? offeredGive)
    {
        offererID = offererId;
        offeredID = offeredId;
        this.offererPay = offererPay;
        this.offeredPay = offeredPay;
        this.offererGive = offererGive;
        this.offeredGive = offeredGive;
    }

    public TradeOverCmd clone() =>
        new(offererID, offeredID, offererPay, offeredPay, ListCopy.Of(offererGive), ListCopy.Of(offeredGive))
        {
            errorCode = errorCode,
            timeout = timeout,
        };
}
