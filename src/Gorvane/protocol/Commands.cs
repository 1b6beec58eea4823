/*
 * Names the commands of the game protocol and maps each name to the class its body is read into.
 * Two tables split the work by direction: one for what a client receives, one for requests that a
 * host reads, with "bt_game_starting" as the exception. Both are built by Table while the class
 * initializes and are wrapped read-only, so a lookup needs no lock. The constants are the keys,
 * and lookups compare them exactly; a name's text therefore has to agree with what the other side
 * sends.
 */
using System.Collections.ObjectModel;

namespace Gorvane.protocol;

/// <summary>The protocol's vocabulary: command names and the classes their bodies read into. Set once, then only read (from any thread).</summary>
public static partial class Commands
{
    /// <summary>
    /// The constant's name is free to change, its text is not: a different text no longer finds its
    /// class and no longer matches the other side.
    /// </summary>
    public const string PONG = "pong";
    /// <summary>
    /// Some names use spaces and others underscores. Nothing normalizes them, so
    /// "join_table_response" would find no entry.
    /// </summary>
    public const string JOIN_TABLE_RESPONSE = "join table response";
    public const string NEW_TABLE_RESPONSE = "new table response";
    public const string SEARCHING_RESPONSE = "searching";
    /// <summary>
    /// Same text as PLAYER_PROCESSED below. Both are listed in the table, and the second entry is
    /// ignored; that changes nothing as long as both name the same class.
    /// </summary>
    public const string PLAYER_PROCESSED_RESPONSE = "player_processed";
    public const string SEAT_OUT_RESPONSE = "seat_out";
    /// <summary>
    /// Read into TablesCmd, the list in which WaitingOpenScene looks for its own room.
    /// </summary>
    public const string TABLES_RESPONSE = "tables";
    /// <summary>
    /// Read into plain Message, so the name itself is the news and the body offers only the common
    /// fields such as errorCode.
    /// </summary>
    public const string FB_NO_ONLINE_RESPONSE = "facebook_no_online";
    /// <summary>
    /// Shares FBOnlineFriendsCmd with "online_friends", so a handler serving both can tell them
    /// apart only by the command name.
    /// </summary>
    public const string FB_ONLINE_FRIENDS_RESPONSE = "facebook_online_friends";
    public const string ONLINE_FRIENDS_RESPONSE = "online_friends";
    public const string FB_GAME_ABORTED_RESPONSE = "fb_game_aborted";
    /// <summary>
    /// Shares its class with "fb_game_aborted", whereas the two accept commands below have a class
    /// each.
    /// </summary>
    public const string FR_GAME_ABORTED_RESPONSE = "fr_game_aborted";
    public const string ACCEPT_FB_GAME_RESPONSE = "accept_new_fb_game";
    public const string ACCEPT_FR_GAME_RESPONSE = "accept_new_fr_game";
    public const string ADMIN_MESSAGE = "message";
    public const string ROOM_LOG_MESSAGE = "room_log";
    public const string WATCH_RESPONSE = "watch_response";
    /// <summary>
    /// Read into plain Message: the result is in errorCode, numbered by StartTeamGameErrorCodes and
    /// not by BaseErrorCodes. Not to be confused with START_RESPONSE below.
    /// </summary>
    public const string START_TEAMGAME_RESPONSE = "start_teamgame_response";
    /// <summary>
    /// Carries no teams, only the common Message fields; the teams themselves come with
    /// "refresh_teams".
    /// </summary>
    public const string UPDATE_TEAMS_RESPONSE = "update_teams_response";
    /// <summary>
    /// RefreshTeamsCmd holds player IDs and teams as parallel arrays. WaitingOpenScene writes this
    /// name as a literal, so a change here has to be made there too.
    /// </summary>
    public const string REFRESH_TEAMS = "refresh_teams";
    public const string LOG_SET_RESPONSE = "log_set_response";
    public const string FRIENDSHIP_INVITE = "friendship_invite";
    public const string FRIENDSHIP_ANSWER = "friendship_answer";
    /// <summary>
    /// Names are compared whole, so "game" does not also catch "game starting" or "game_over".
    /// </summary>
    public const string GAME = "game";
    public const string GAME_STARTING = "game starting";
    /// <summary>
    /// The spelling is part of the protocol, as with "mortage_response" and "player_bankrupcy"
    /// below; correcting it on one side only would break the match.
    /// </summary>
    public const string CONNECTION_OVERRIDEN = "overriden";
    public const string PLAYER_PROCESSED = "player_processed";
    public const string CHAT_ROOM_MESSAGE = "chat room msg";
    /// <summary>
    /// The three Bluetooth names have entries only in OpRequestCodeToPacketType; a lookup in the
    /// received-command table misses them.
    /// </summary>
    public const string BLUETOOTH_GAME_JOIN = "join_bt_game";
    /// <summary>
    /// Goes from host to guests, yet its class is in the request table, so a guest has to look
    /// there for this one name.
    /// </summary>
    public const string BLUETOOTH_GAME_STARING = "bt_game_starting";
    public const string BLUETOOTH_GAME_READY = "bt_game_ready";
    public const string PLAYERS_INFO_RESPONSE = "players_info";
    public const string USER_JOINED_RESPONSE = "user_joined";
    public const string USER_LEFT_RESPONSE = "user_left";
    /// <summary>
    /// Present in both tables with different classes: JokeCmd when received, JokeRequestCmd as a
    /// request. The direction has to be known before the lookup.
    /// </summary>
    public const string JOKE_SOUND = "joke_sound";
    public const string TOURNAMENT_STARTING = "tournament_starting";
    public const string TOURNAMENT_NOT_STARTING = "tournament_not_starting";
    public const string TOURNAMENT_HANGING = "tournament_hanging";
    public const string TOURNAMENT_LOST = "tournament_lost";
    public const string TOURNAMENT_FINISHED = "tournament_finished";
    public const string TOURNAMENT_WAITING = "tournament_waiting";
    /// <summary>
    /// The plain "start", read into StartCmd; the answer to a team start is
    /// START_TEAMGAME_RESPONSE.
    /// </summary>
    public const string START_RESPONSE = "start";
    public const string TRADE_OVER_RESPONSE = "trade_over";
    public const string PLAYER_BANKRUPCY_RESPONSE = "player_bankrupcy";
    public const string PLAYER_OWNED_LAND_RESPONSE = "player_owned_land";
    public const string GAME_OVER_RESPONSE = "game_over";
    /// <summary>
    /// A prompt to the player; the reply goes out as "choose_dice" and is answered by
    /// "choose_dice_response", so one choice involves three names.
    /// </summary>
    public const string CHOOSE_DICE_PLEASE = "choose_dice_please";
    public const string PLAYER_ROLLED_RESPONSE = "player_rolled";
    public const string GOTOLAND_RESPONSE = "goto_land";
    /// <summary>
    /// Shares GoToLandCmd with "goto_land", so only the command name says that the move ends in
    /// prison.
    /// </summary>
    public const string GOTOPRISON_RESPONSE = "goto_prison";
    public const string MORTAGE_RESPONSE = "mortage_response";
    public const string PLAYER_MORTAGED_RESPONSE = "player_mortaged";
    public const string PLAYER_SOLD_RESPONSE = "player_sold";
    public const string PLAY_OPTIONS_RESPONSE = "play_options";
    public const string STRATEGY_PLAY_OPTIONS = "strategy_play_options";
    public const string STRATEGY_CARD_PLAYED = "strategy_card_played";
    /// <summary>
    /// Has no entry in either table, so code that meets this name cannot count on a lookup to give
    /// it a class.
    /// </summary>
    public const string CUSTOM_MAP = "custom_map";
    /// <summary>
    /// Goes to the offerer, so OfferResponseCmd needs to name only one player.
    /// </summary>
    public const string OFFER_RESPONSE = "offer_response";
    /// <summary>
    /// Goes to players on neither side of the trade, which is why OfferOthersCmd names both the
    /// offerer and the offered player.
    /// </summary>
    public const string OFFER_OTHERS_RESPONSE = "offer_response_others";
    /// <summary>
    /// The amounts and lists in OfferCmd are from the offered player's side; whoever shows them to
    /// the offerer has to swap pay with receive and get with give.
    /// </summary>
    public const string OFFER = "offer";
    /// <summary>
    /// Leaving an auction comes under this name too, as a bid of -1, so test for that before
    /// comparing amounts.
    /// </summary>
    public const string PLAYER_BID_RESPONSE = "player_bid";
    public const string PAY_RENT_RESPONSE = "pay_rent";
    /// <summary>
    /// The text says "round" where the constant says turn; the text is what gets looked up.
    /// </summary>
    public const string FINISH_TURN_PLEASE = "finish_round_please";
    /// <summary>
    /// Despite the constant's name this is a prompt: BuyAuctionCmd brings the property and a
    /// timeout, and the player's decision goes back as a request.
    /// </summary>
    public const string BUY_AUCTION_RESPONSE = "buy_auction_please";
    public const string GOBACK_RESPONSE = "go_back";
    public const string CHANCE_RESPONSE = "player_chance_card";
    public const string CHEST_RESPONSE = "player_chest_card";
    public const string UPDATE_PROPERTIES_RESPONSE = "update_properties";
    public const string UPDATE_MONEY_RESPONSE = "update_money";
    public const string RESTORE_PLAYER_RESPONSE = "restore_player";
    public const string CURRENT_PLR_TURN_RESPONSE = "current_player_turn";
    public const string PLAYER_WHEELED = "player_wheeled";
    public const string PLAYER_SHOOTED = "player_shooted";
    public const string SHOOT_PLEASE = "shoot_please";
    public const string WHEEL_PLEASE = "wheel_please";
    public const string TORNADO_PLEASE = "tornado_please";
    public const string TORNADO = "tornado";
    public const string IMMUNITY = "immunity";
    /// <summary>
    /// The olympics, lighting and trap bed commands each come as a "_select" name and a plain one
    /// with separate classes, so the two bodies are not interchangeable.
    /// </summary>
    public const string OLYMPICS_SELECT = "olympics_select";
    public const string OLYMPICS = "olympics";
    public const string LIGHTING_SELECT = "lighting_select";
    public const string LIGHTING = "lighting";
    public const string TRAP_BED_SELECT = "trap_bed_select";
    public const string TRAP_BED = "trap_bed";
    /// <summary>
    /// The constant says clear but the text and the class say activate; search for
    /// "activate_trap_bed" when following this command.
    /// </summary>
    public const string CLEAR_TRAP_BED = "activate_trap_bed";
    /// <summary>
    /// Like "custom_map", in neither table. The similar "strategy_card_played" and
    /// "strategy_play_options" do have classes.
    /// </summary>
    public const string STRATEGY_CARDS = "strategy_cards";
    public const string UPDATE_TIMER = "update_timer";
    /// <summary>
    /// landID in BidLandResponseCmd is filled only when a bid below the highest was refused, so it
    /// cannot be used to identify the property in other answers.
    /// </summary>
    public const string BID_LAND_RESPONSE = "bid_land_response";
    public const string PLAYER_BUILT = "player_built";
    public const string OFFER_TRADE_RESPONSE = "offer_trade_response";
    /// <summary>
    /// The table reads this into GiveLandResponseCmd, while the rules engine uses
    /// BidLandResponseCmd under the same name, so a handler should not assume one class.
    /// </summary>
    public const string GIVE_LAND_RESPONSE = "give_land_response";
    public const string BUY_LAND_RESPONSE = "buy_land_response";
    public const string COMPLETE_ROUND_RESPONSE = "complete_round_response";
    /// <summary>
    /// Answers "roll_dices_request". Requests and answers are paired by naming alone, and not
    /// uniformly: "build" has "build_response", but "immune_request" has "immune_response". The
    /// tables do not check that a pair is complete.
    /// </summary>
    public const string ROLL_DICES_RESPONSE = "roll_dices_response";
    public const string BUILD_RESPONSE = "build_response";
    public const string SELL_RESPONSE = "sell_response";
    public const string WHEEL_RESPONSE = "wheel_response";
    public const string SHOOT_RESPONSE = "shoot_response";
    public const string HIT_RESPONSE = "hit_response";
    public const string IMMUNE_RESPONSE = "immune_response";
    public const string OLYMPICS_RESPONSE = "olympics_response";
    public const string LIGHTING_RESPONSE = "lighting_response";
    public const string TRAP_BED_RESPONSE = "trap_bed_response";
    public const string STRATEGY_RESPONSE = "play_strategy_card_response";
    /// <summary>
    /// Plain Message: the outcome is in errorCode, with no data of its own.
    /// </summary>
    public const string CHOOSE_DICE_RESPONSE = "choose_dice_response";

    /// <summary>Received command name to the class of its body. "game" maps to <see cref="Packet"/>, which no reader ever builds from a body.</summary>
    public static readonly IReadOnlyDictionary<string, Type> OpCodeToPacketType = Table(
        (PONG, typeof(PongCmd)),
        (JOIN_TABLE_RESPONSE, typeof(JoinTableResponseCmd)),
        (NEW_TABLE_RESPONSE, typeof(NewTableResponseCmd)),
        (SEARCHING_RESPONSE, typeof(SearchingCmd)),
        (PLAYER_PROCESSED_RESPONSE, typeof(PlayerProcessedCmd)),
        (SEAT_OUT_RESPONSE, typeof(SeatOutResponseCmd)),
        (TABLES_RESPONSE, typeof(TablesCmd)),
        (FB_NO_ONLINE_RESPONSE, typeof(Message)),
        (FB_ONLINE_FRIENDS_RESPONSE, typeof(FBOnlineFriendsCmd)),
        (ONLINE_FRIENDS_RESPONSE, typeof(FBOnlineFriendsCmd)),
        (FB_GAME_ABORTED_RESPONSE, typeof(FBGameAbortedCmd)),
        (FR_GAME_ABORTED_RESPONSE, typeof(FBGameAbortedCmd)),
        (ACCEPT_FB_GAME_RESPONSE, typeof(FBGameResponseCmd)),
        (ACCEPT_FR_GAME_RESPONSE, typeof(FRGameResponseCmd)),
        (ADMIN_MESSAGE, typeof(AdminMessage)),
        (ROOM_LOG_MESSAGE, typeof(RoomLogMessage)),
        (WATCH_RESPONSE, typeof(WatchResponseCmd)),
        (START_TEAMGAME_RESPONSE, typeof(Message)),
        (UPDATE_TEAMS_RESPONSE, typeof(Message)),
        (REFRESH_TEAMS, typeof(RefreshTeamsCmd)),
        (LOG_SET_RESPONSE, typeof(Message)),
        (FRIENDSHIP_INVITE, typeof(FriendshipInviteCmd)),
        (FRIENDSHIP_ANSWER, typeof(FriendshipAnswerCmd)),
        (GAME, typeof(Packet)),
        (GAME_STARTING, typeof(GameStartingCmd)),
        (CONNECTION_OVERRIDEN, typeof(OverridenCmd)),
        (PLAYER_PROCESSED, typeof(PlayerProcessedCmd)),
        (CHAT_ROOM_MESSAGE, typeof(ChatRoomCmd)),
        (PLAYERS_INFO_RESPONSE, typeof(PlayersInfoCmd)),
        (USER_JOINED_RESPONSE, typeof(UserJoinedCmd)),
        (USER_LEFT_RESPONSE, typeof(UserLeftCmd)),
        (JOKE_SOUND, typeof(JokeCmd)),
        (TOURNAMENT_STARTING, typeof(TournamentStartingCmd)),
        (TOURNAMENT_NOT_STARTING, typeof(TournamentNotStartingCmd)),
        (TOURNAMENT_HANGING, typeof(TournamentHangingCmd)),
        (TOURNAMENT_LOST, typeof(TournamentLostCmd)),
        (TOURNAMENT_FINISHED, typeof(TournamentFinishedCmd)),
        (TOURNAMENT_WAITING, typeof(TournamentWaitingCmd)),
        (START_RESPONSE, typeof(StartCmd)),
        (TRADE_OVER_RESPONSE, typeof(TradeOverCmd)),
        (PLAYER_BANKRUPCY_RESPONSE, typeof(PlayerBankrupcyCmd)),
        (PLAYER_OWNED_LAND_RESPONSE, typeof(PlayerOwnedLandCmd)),
        (GAME_OVER_RESPONSE, typeof(GameOverCmd)),
        (CHOOSE_DICE_PLEASE, typeof(ChooseDicePleaseCmd)),
        (PLAYER_ROLLED_RESPONSE, typeof(PlayerRolledCmd)),
        (GOTOLAND_RESPONSE, typeof(GoToLandCmd)),
        (GOTOPRISON_RESPONSE, typeof(GoToLandCmd)),
        (MORTAGE_RESPONSE, typeof(MortageResponseCmd)),
        (PLAYER_MORTAGED_RESPONSE, typeof(PlayerMortagedCmd)),
        (PLAYER_SOLD_RESPONSE, typeof(PlayerSoldCmd)),
        (PLAY_OPTIONS_RESPONSE, typeof(PlayOptionsCmd)),
        (STRATEGY_PLAY_OPTIONS, typeof(StrategyPlayOptions)),
        (STRATEGY_CARD_PLAYED, typeof(StrategyCardPlayedCmd)),
        (OFFER_RESPONSE, typeof(OfferResponseCmd)),
        (OFFER_OTHERS_RESPONSE, typeof(OfferOthersCmd)),
        (OFFER, typeof(OfferCmd)),
        (PLAYER_BID_RESPONSE, typeof(PlayerBidCmd)),
        (PAY_RENT_RESPONSE, typeof(PayRentCmd)),
        (FINISH_TURN_PLEASE, typeof(FinishTurnCmd)),
        (BUY_AUCTION_RESPONSE, typeof(BuyAuctionCmd)),
        (GOBACK_RESPONSE, typeof(GoBackCmd)),
        (CHANCE_RESPONSE, typeof(PlayerChanceCardCmd)),
        (CHEST_RESPONSE, typeof(PlayerChestCardCmd)),
        (UPDATE_PROPERTIES_RESPONSE, typeof(UpdatePropertiesCmd)),
        (UPDATE_MONEY_RESPONSE, typeof(UpdateMoneyCmd)),
        (RESTORE_PLAYER_RESPONSE, typeof(RestorePlayerCmd)),
        (CURRENT_PLR_TURN_RESPONSE, typeof(CurrentPlayerCmd)),
        (PLAYER_WHEELED, typeof(PlayerWheeled)),
        (PLAYER_SHOOTED, typeof(PlayerShooted)),
        (SHOOT_PLEASE, typeof(ShootPleaseCmd)),
        (WHEEL_PLEASE, typeof(WheelPleaseCmd)),
        (TORNADO_PLEASE, typeof(TornadoPlease)),
        (TORNADO, typeof(Tornado)),
        (IMMUNITY, typeof(ImmunityCmd)),
        (OLYMPICS_SELECT, typeof(OlympicSelectCmd)),
        (OLYMPICS, typeof(OlympicsCmd)),
        (LIGHTING_SELECT, typeof(LightingSelectCmd)),
        (LIGHTING, typeof(LightingCmd)),
        (TRAP_BED_SELECT, typeof(TrapBedSelectCmd)),
        (TRAP_BED, typeof(TrapBedCmd)),
        (CLEAR_TRAP_BED, typeof(ActivateTrapBedCmd)),
        (UPDATE_TIMER, typeof(UpdateTimer)),
        (BID_LAND_RESPONSE, typeof(BidLandResponseCmd)),
        (PLAYER_BUILT, typeof(PlayerBuiltCmd)),
        (OFFER_TRADE_RESPONSE, typeof(OfferTradeRespMessageCmd)),
        (GIVE_LAND_RESPONSE, typeof(GiveLandResponseCmd)),
        (BUY_LAND_RESPONSE, typeof(BuyLandResponseCmd)),
        (COMPLETE_ROUND_RESPONSE, typeof(CompleteRoundResponseCmd)),
        (ROLL_DICES_RESPONSE, typeof(RollDicesResponseCmd)),
        (BUILD_RESPONSE, typeof(BuildResponseCmd)),
        (SELL_RESPONSE, typeof(SellResponseCmd)),
        (WHEEL_RESPONSE, typeof(WheelResponseCmd)),
        (SHOOT_RESPONSE, typeof(ShootResponseCmd)),
        (HIT_RESPONSE, typeof(HitResponseCmd)),
        (IMMUNE_RESPONSE, typeof(ImmuneResponseCmd)),
        (OLYMPICS_RESPONSE, typeof(OlympicsResponseCmd)),
        (LIGHTING_RESPONSE, typeof(LightingResponseCmd)),
        (TRAP_BED_RESPONSE, typeof(TrapBedResponseCmd)),
        (STRATEGY_RESPONSE, typeof(StrategyPlayResponseCmd)),
        (CHOOSE_DICE_RESPONSE, typeof(Message)),
        ("welcome", typeof(WelcomeMessage)),
        ("testgame", typeof(TestGameCmd)),
        ("chunk_cmd", typeof(ChunkCmd)));

    /// <summary>Request name to the class of its body, for what a host reads from its guests, plus "bt_game_starting" for the guests.</summary>
    public static readonly IReadOnlyDictionary<string, Type> OpRequestCodeToPacketType = Table(
        (BLUETOOTH_GAME_READY, typeof(BluetoothGameReady)),
        (BLUETOOTH_GAME_JOIN, typeof(JoinBluetoothGame)),
        (BLUETOOTH_GAME_STARING, typeof(BluetoothGameStarting)),
        ("complete_round", typeof(CompleteRoundRequestCmd)),
        ("room_message", typeof(ChatRoomRequestCmd)),
        ("buy_land", typeof(BuyLandRequestCmd)),
        ("bid_land", typeof(BidLandRequestCmd)),
        ("give_land", typeof(GiveLandRequestCmd)),
        ("escape_jail", typeof(JailEscapeRequestCmd)),
        ("roll_dices_request", typeof(RollDicesRequestCmd)),
        ("build", typeof(BuildRequestCmd)),
        ("sell", typeof(SellRequestCmd)),
        ("mortage_unmortage", typeof(MortageRequestCmd)),
        ("travel", typeof(TravelRequestCmd)),
        ("joke_sound", typeof(JokeRequestCmd)),
        ("offer_trade", typeof(TradeOfferRequestCmd)),
        ("trade_response", typeof(TradeAnswerRequestCmd)),
        ("choose_dice", typeof(ChooseDiceRequestCmd)),
        ("wheel", typeof(WheelRequest)),
        ("shoot", typeof(ShootRequest)),
        ("hit", typeof(HitRequestCmd)),
        ("immune_request", typeof(ImmuneRequestCmd)),
        ("olympics_request", typeof(OlympicsRequestCmd)),
        ("lighting_request", typeof(LightingRequestCmd)),
        ("trap_bed_request", typeof(TrapBedRequestCmd)),
        ("change_nickname", typeof(ChangeNickRequestCmd)),
        ("play_strategy_card", typeof(PlayStrategyCardRequestCmd)));

    // Kept in entry order so the tables read as written; a name given twice keeps its first class.
    private static IReadOnlyDictionary<string, Type> Table(params (string Name, Type Class)[] entries)
    {
        // Ordinal comparison makes lookups depend on exact characters and case and not on the
        // machine's culture: "Pong" does not find "pong".
        var map = new OrderedDictionary<string, Type>(StringComparer.Ordinal);
        // TryAdd and not Add, because "player_processed" is listed twice: Add would throw on the
        // second entry, and an exception in a static initializer makes the whole class unusable.
        // The price is that a name repeated by mistake with another class is dropped silently.
        foreach (var (name, cls) in entries) map.TryAdd(name, cls);
        // The wrapper is a view, not a copy, but the only reference to the map ends with this
        // method, so nothing can change the entries afterwards.
        return new ReadOnlyDictionary<string, Type>(map);
    }
}
