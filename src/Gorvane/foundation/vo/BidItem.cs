namespace Gorvane.foundation;

/// <summary>One line of the auction history.</summary>
public class BidItem
{
    public string? username { get; set; }
    public int bid { get; set; }
    /// <summary>The newest bid.</summary>
    public bool isLast { get; set; }
    /// <summary>Local clock time when the bid arrived.</summary>
    public DateTime bidTime { get; set; }

    public BidItem()
    {
    }

    public BidItem(string? username, int bid, bool isLast, DateTime bidTime)
    {
        this.username = username;
        this.bid = bid;
        this.isLast = isLast;
        this.bidTime = bidTime;
    }
}
