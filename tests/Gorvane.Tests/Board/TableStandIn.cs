/*
 * Subscribes to the harness's applied event when constructed and then turns selected commands into
 * direct writes on the scene. Commands are told apart by type: some refresh stored table data such
 * as colours, teams, money and deeds, others open a panel or clear the running auction. An entry
 * that names a player the scene doesn't know is skipped, so the player list has to be filled
 * before these commands can take effect.
 */
using Gorvane.board;
using Gorvane.foundation;
using Gorvane.protocol;

namespace Gorvane.Tests.Board;

/// <summary>
/// Keeps the scene's copy of the table (seat colours and teams, deeds, money) from the authority's
/// commands, as the board's set-up and property parts do, so the dialogs can be played before those
/// parts are on the board. Only fills what is still missing or stale; harmless once they are there.
/// </summary>
public sealed class TableStandIn
{
    private readonly BoardHarness h;

    public TableStandIn(BoardHarness h)
    {
        this.h = h;
        h.handler.applied += take;
    }

    private GorvaneScene s => h.scene;

    /// <summary>
    /// Dispatches on the message's type and ignores the name; a null message matches no case and
    /// changes nothing.
    /// </summary>
    private void take(string name, Message? message)
    {
        switch (message)
        {
            case StartCmd start:
                // A missing list counts as empty. A colour is written only while the player's own
                // is still the empty string, so a colour set elsewhere is kept.
                foreach (var c in start.playerColors ?? new List<PlayerColorCmd>())
                    if (s.getPlayerByID(c.playerID) is { } p && p.colorID == "") p.colorID = c.colorID ?? "";
                foreach (var t in start.teams ?? new List<TeamCmd>())
                    if (s.getPlayerByID(t.playerID) is { } p) p.teamID = t.teamID;
                foreach (var p in s.players) p.money = start.startMoney;
                s.isTeams = start.isTeams;
                s.auctionMode = start.auctionMode;
                break;
            case UpdatePropertiesCmd props:
                // The list is rebuilt from nothing, so a deed absent from the command disappears
                // from the scene. Entries that toCardVO turns into null are dropped by OfType.
                var cards = new List<CardVO>();
                foreach (var pp in props.players ?? new List<PlayerPropertiesCmd>())
                    if (s.getPlayerByID(pp.playerID) != null)
                        cards.AddRange((pp.properties ?? new List<PropertyCmd>()).Select(c => c.toCardVO()).OfType<CardVO>());
                cards.AddRange((props.bankProperties ?? new List<PropertyCmd>()).Select(c => c.toCardVO()).OfType<CardVO>());
                s.propertyCards = cards;
                break;
            case UpdateMoneyCmd money:
                foreach (var m in money.players ?? new List<PlayerMoneyCmd>())
                    if (s.getPlayerByID(m.playerID) is { } p)
                    {
                        p.money = (int)m.money;
                        // Or-ing keeps the flag once it is set; a later command carrying false
                        // can't bring a player back.
                        p.bancrpted |= m.bancrpted;
                    }
                break;
            case CurrentPlayerCmd turn:
                s.currentPlayerID = turn.currentPlayerID;
                s.removePanels();
                break;
            case PlayerOwnedLandCmd owned when s.getPlayerByID(owned.playerID) is { } owner:
                s.showLandBoughtPanel(owner, owned.landID, owned.price);
                // The purchase ends any bidding, so bidder, leader and history are cleared for the
                // next auction.
                s.currentBidderID = 0;
                s.currentBidderUsername = "";
                s.highestBidderID = 0;
                s.bidHistory = new List<BidItem>();
                break;
            case PayRentCmd rent when s.getPlayerByID(rent.loserID) is { } loser && s.getPlayerByID(rent.winnerID) is { } winner:
                s.showRentPanel(rent.rent, loser, winner);
                break;
            // While the auction panel is open the mortgage panel stays away, and the command then
            // does nothing here.
            case PlayerMortagedCmd m when s.getPlayerByID(m.playerID) is { } mortgager && !s.auctionPanel.ActiveSelf:
                s.showMortagePanel(mortgager, m.landID, m.mortaging);
                break;
            case MortageResponseCmd:
                s.updateForSaleAndAuctionPanels();
                break;
        }
    }
}
