using Gorvane.protocol;

namespace Gorvane.Tests.Board;

/// <summary>
/// Plays the local seat through the scene's <c>sendGame</c>, as a player would with the turn buttons:
/// rolls, buys what it can afford (else leaves it and folds in the auction), spins, declines the
/// revolver and every trade, ends its turn, and gives up when it must.
/// </summary>
public sealed class SeatScript
{
    private readonly BoardHarness h;
    private readonly int seat;
    private int currentPlayer;
    private int offeredLand = -1;
    public readonly List<string> sent = new();

    /// <summary>A player of the dialogs takes a command over when this says so; the script then leaves it.</summary>
    public Func<string, Message?, bool>? takesOver;

    public SeatScript(BoardHarness h, int seat = 9)
    {
        this.h = h;
        this.seat = seat;
        h.handler.applied += act;
    }

    public void send(string name, OutPacketMessage? body = null)
    {
        sent.Add(name);
        h.scene.sendGame(name, body);
    }

    private void act(string name, Message? message)
    {
        if (takesOver?.Invoke(name, message) == true) return;
        switch (name)
        {
            case "current_player_turn" when message is CurrentPlayerCmd c:
                currentPlayer = c.currentPlayerID;
                if (c.currentPlayerID == seat && c.enableRoll) send("roll_dices_request");
                break;
            case "choose_dice_please" when currentPlayer == seat:
                send("choose_dice", new ChooseDiceRequestCmd { diceIndex = 3 });
                break;
            case "buy_auction_please" when message is BuyAuctionCmd b && currentPlayer == seat:
                offeredLand = b.landID;
                send("buy_land");
                break;
            case "buy_land_response" when message!.errorCode != 0 && offeredLand >= 0:
                send("give_land", new GiveLandRequestCmd { landID = offeredLand });
                offeredLand = -1;
                break;
            case "player_bid" when message is PlayerBidCmd bid && bid.currentBidderID == seat:
                send("give_land", new GiveLandRequestCmd { landID = bid.landID });
                break;
            case "wheel_please":
                send("wheel", new WheelRequest { percents = 60 });
                break;
            case "shoot_please":
                send("shoot", new ShootRequest { isShoot = false, numBullets = "000000" });
                break;
            case "offer" when message is OfferCmd offer && offer.toPlayer == seat:
                send("trade_response", new TradeAnswerRequestCmd { accept = false });
                break;
            case "finish_round_please" when message is FinishTurnCmd f && currentPlayer == seat:
                send("complete_round", new CompleteRoundRequestCmd(f.canEnd));
                break;
        }
    }
}
