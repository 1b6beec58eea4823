using System.Reflection;
using Gorvane.protocol;

namespace Gorvane.Tests.Protocol;

public class CommandsTests
{
    // The command table, entry by entry, as the protocol lists it.
    private static readonly (string Name, Type Class)[] CommandTable =
    [
        ("pong", typeof(PongCmd)), ("join table response", typeof(JoinTableResponseCmd)),
        ("new table response", typeof(NewTableResponseCmd)), ("searching", typeof(SearchingCmd)),
        ("player_processed", typeof(PlayerProcessedCmd)), ("seat_out", typeof(SeatOutResponseCmd)),
        ("tables", typeof(TablesCmd)), ("facebook_no_online", typeof(Message)),
        ("facebook_online_friends", typeof(FBOnlineFriendsCmd)), ("online_friends", typeof(FBOnlineFriendsCmd)),
        ("fb_game_aborted", typeof(FBGameAbortedCmd)), ("fr_game_aborted", typeof(FBGameAbortedCmd)),
        ("accept_new_fb_game", typeof(FBGameResponseCmd)), ("accept_new_fr_game", typeof(FRGameResponseCmd)),
        ("message", typeof(AdminMessage)), ("room_log", typeof(RoomLogMessage)),
        ("watch_response", typeof(WatchResponseCmd)), ("start_teamgame_response", typeof(Message)),
        ("update_teams_response", typeof(Message)), ("refresh_teams", typeof(RefreshTeamsCmd)),
        ("log_set_response", typeof(Message)), ("friendship_invite", typeof(FriendshipInviteCmd)),
        ("friendship_answer", typeof(FriendshipAnswerCmd)), ("game", typeof(Packet)),
        ("game starting", typeof(GameStartingCmd)), ("overriden", typeof(OverridenCmd)),
        ("chat room msg", typeof(ChatRoomCmd)), ("players_info", typeof(PlayersInfoCmd)),
        ("user_joined", typeof(UserJoinedCmd)), ("user_left", typeof(UserLeftCmd)), ("joke_sound", typeof(JokeCmd)),
        ("tournament_starting", typeof(TournamentStartingCmd)), ("tournament_not_starting", typeof(TournamentNotStartingCmd)),
        ("tournament_hanging", typeof(TournamentHangingCmd)), ("tournament_lost", typeof(TournamentLostCmd)),
        ("tournament_finished", typeof(TournamentFinishedCmd)), ("tournament_waiting", typeof(TournamentWaitingCmd)),
        ("start", typeof(StartCmd)), ("trade_over", typeof(TradeOverCmd)), ("player_bankrupcy", typeof(PlayerBankrupcyCmd)),
        ("player_owned_land", typeof(PlayerOwnedLandCmd)), ("game_over", typeof(GameOverCmd)),
        ("choose_dice_please", typeof(ChooseDicePleaseCmd)), ("player_rolled", typeof(PlayerRolledCmd)),
        ("goto_land", typeof(GoToLandCmd)), ("goto_prison", typeof(GoToLandCmd)),
        ("mortage_response", typeof(MortageResponseCmd)), ("player_mortaged", typeof(PlayerMortagedCmd)),
        ("player_sold", typeof(PlayerSoldCmd)), ("play_options", typeof(PlayOptionsCmd)),
        ("strategy_play_options", typeof(StrategyPlayOptions)), ("strategy_card_played", typeof(StrategyCardPlayedCmd)),
        ("offer_response", typeof(OfferResponseCmd)), ("offer_response_others", typeof(OfferOthersCmd)),
        ("offer", typeof(OfferCmd)), ("player_bid", typeof(PlayerBidCmd)), ("pay_rent", typeof(PayRentCmd)),
        ("finish_round_please", typeof(FinishTurnCmd)), ("buy_auction_please", typeof(BuyAuctionCmd)),
        ("go_back", typeof(GoBackCmd)), ("player_chance_card", typeof(PlayerChanceCardCmd)),
        ("player_chest_card", typeof(PlayerChestCardCmd)), ("update_properties", typeof(UpdatePropertiesCmd)),
        ("update_money", typeof(UpdateMoneyCmd)), ("restore_player", typeof(RestorePlayerCmd)),
        ("current_player_turn", typeof(CurrentPlayerCmd)), ("player_wheeled", typeof(PlayerWheeled)),
        ("player_shooted", typeof(PlayerShooted)), ("shoot_please", typeof(ShootPleaseCmd)),
        ("wheel_please", typeof(WheelPleaseCmd)), ("tornado_please", typeof(TornadoPlease)), ("tornado", typeof(Tornado)),
        ("immunity", typeof(ImmunityCmd)), ("olympics_select", typeof(OlympicSelectCmd)), ("olympics", typeof(OlympicsCmd)),
        ("lighting_select", typeof(LightingSelectCmd)), ("lighting", typeof(LightingCmd)),
        ("trap_bed_select", typeof(TrapBedSelectCmd)), ("trap_bed", typeof(TrapBedCmd)),
        ("activate_trap_bed", typeof(ActivateTrapBedCmd)), ("update_timer", typeof(UpdateTimer)),
        ("bid_land_response", typeof(BidLandResponseCmd)), ("player_built", typeof(PlayerBuiltCmd)),
        ("offer_trade_response", typeof(OfferTradeRespMessageCmd)), ("give_land_response", typeof(GiveLandResponseCmd)),
        ("buy_land_response", typeof(BuyLandResponseCmd)), ("complete_round_response", typeof(CompleteRoundResponseCmd)),
        ("roll_dices_response", typeof(RollDicesResponseCmd)), ("build_response", typeof(BuildResponseCmd)),
        ("sell_response", typeof(SellResponseCmd)), ("wheel_response", typeof(WheelResponseCmd)),
        ("shoot_response", typeof(ShootResponseCmd)), ("hit_response", typeof(HitResponseCmd)),
        ("immune_response", typeof(ImmuneResponseCmd)), ("olympics_response", typeof(OlympicsResponseCmd)),
        ("lighting_response", typeof(LightingResponseCmd)), ("trap_bed_response", typeof(TrapBedResponseCmd)),
        ("play_strategy_card_response", typeof(StrategyPlayResponseCmd)), ("choose_dice_response", typeof(Message)),
        ("welcome", typeof(WelcomeMessage)), ("testgame", typeof(TestGameCmd)), ("chunk_cmd", typeof(ChunkCmd)),
    ];

    private static readonly (string Name, Type Class)[] RequestTable =
    [
        ("bt_game_ready", typeof(BluetoothGameReady)), ("join_bt_game", typeof(JoinBluetoothGame)),
        ("bt_game_starting", typeof(BluetoothGameStarting)), ("complete_round", typeof(CompleteRoundRequestCmd)),
        ("room_message", typeof(ChatRoomRequestCmd)), ("buy_land", typeof(BuyLandRequestCmd)),
        ("bid_land", typeof(BidLandRequestCmd)), ("give_land", typeof(GiveLandRequestCmd)),
        ("escape_jail", typeof(JailEscapeRequestCmd)), ("roll_dices_request", typeof(RollDicesRequestCmd)),
        ("build", typeof(BuildRequestCmd)), ("sell", typeof(SellRequestCmd)), ("mortage_unmortage", typeof(MortageRequestCmd)),
        ("travel", typeof(TravelRequestCmd)), ("joke_sound", typeof(JokeRequestCmd)), ("offer_trade", typeof(TradeOfferRequestCmd)),
        ("trade_response", typeof(TradeAnswerRequestCmd)), ("choose_dice", typeof(ChooseDiceRequestCmd)),
        ("wheel", typeof(WheelRequest)), ("shoot", typeof(ShootRequest)), ("hit", typeof(HitRequestCmd)),
        ("immune_request", typeof(ImmuneRequestCmd)), ("olympics_request", typeof(OlympicsRequestCmd)),
        ("lighting_request", typeof(LightingRequestCmd)), ("trap_bed_request", typeof(TrapBedRequestCmd)),
        ("change_nickname", typeof(ChangeNickRequestCmd)), ("play_strategy_card", typeof(PlayStrategyCardRequestCmd)),
    ];

    [Fact]
    public void CommandTableHoldsEveryEntryInOrder()
    {
        Assert.Equal(102, Commands.OpCodeToPacketType.Count);
        Assert.Equal(CommandTable, Commands.OpCodeToPacketType.Select(e => (e.Key, e.Value)).ToArray());
    }

    [Fact]
    public void RequestTableHoldsEveryEntryInOrder()
    {
        Assert.Equal(27, Commands.OpRequestCodeToPacketType.Count);
        Assert.Equal(RequestTable, Commands.OpRequestCodeToPacketType.Select(e => (e.Key, e.Value)).ToArray());
    }

    [Theory]
    [InlineData("custom_map")]
    [InlineData("strategy_cards")]
    [InlineData("join_bt_game")]
    [InlineData("bt_game_starting")]
    [InlineData("bt_game_ready")]
    [InlineData("change_nick")]
    [InlineData("Game")]
    [InlineData("player processed")]
    [InlineData("join_table_response")]
    [InlineData(" pong")]
    [InlineData("")]
    public void NamesOutsideTheCommandTableAreNotFound(string name)
    {
        Assert.False(Commands.OpCodeToPacketType.ContainsKey(name));
        Assert.Throws<KeyNotFoundException>(() => Commands.OpCodeToPacketType[name]);
    }

    [Theory]
    [InlineData("chat room msg")]
    [InlineData("change_nick")]
    [InlineData("get_log")]
    [InlineData("seat_in")]
    [InlineData("ready")]
    [InlineData("Build")]
    public void NamesOutsideTheRequestTableAreNotFound(string name) =>
        Assert.False(Commands.OpRequestCodeToPacketType.ContainsKey(name));

    [Fact]
    public void TablesCannotBeChanged()
    {
        var table = Assert.IsAssignableFrom<IDictionary<string, Type>>(Commands.OpCodeToPacketType);
        Assert.True(table.IsReadOnly);
        Assert.Throws<NotSupportedException>(() => table["custom_map"] = typeof(Message));
    }

    [Fact]
    public void EveryCommandClassIsAMessageAReaderCanCreate()
    {
        foreach (var (name, cls) in Commands.OpCodeToPacketType)
        {
            if (name == Commands.GAME) continue;
            Assert.True(typeof(Message).IsAssignableFrom(cls), name);
            Assert.NotNull(cls.GetConstructor(Type.EmptyTypes));
        }
        Assert.False(typeof(Message).IsAssignableFrom(Commands.OpCodeToPacketType[Commands.GAME]));
    }

    [Fact]
    public void EveryRequestClassCanBeCreatedFromItsBody()
    {
        foreach (var (name, cls) in Commands.OpRequestCodeToPacketType)
        {
            bool isLinkMessage = name is "join_bt_game" or "bt_game_starting";
            Assert.True((isLinkMessage ? typeof(Message) : typeof(OutPacketMessage)).IsAssignableFrom(cls), name);
            if (cls.GetConstructor(Type.EmptyTypes) != null) continue;
            // Without a constructor taking nothing, a reader fills the one public constructor by member names.
            var ctor = Assert.Single(cls.GetConstructors());
            foreach (var p in ctor.GetParameters())
                Assert.True(cls.GetProperty(p.Name!) != null || cls.GetField(p.Name!) != null, $"{name}: {p.Name}");
        }
    }

    [Fact]
    public void NameConstantsHoldTheWireNamesInOrder()
    {
        var constants = typeof(Commands).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).OrderBy(f => f.MetadataToken)
            .Select(f => (f.Name, (string)f.GetRawConstantValue()!)).ToArray();
        Assert.Equal(105, constants.Length);
        Assert.Equal(ExpectedConstants(), constants);
    }

    private static (string, string)[] ExpectedConstants() =>
        [
            ("PONG", "pong"), ("JOIN_TABLE_RESPONSE", "join table response"), ("NEW_TABLE_RESPONSE", "new table response"),
            ("SEARCHING_RESPONSE", "searching"), ("PLAYER_PROCESSED_RESPONSE", "player_processed"),
            ("SEAT_OUT_RESPONSE", "seat_out"), ("TABLES_RESPONSE", "tables"), ("FB_NO_ONLINE_RESPONSE", "facebook_no_online"),
            ("FB_ONLINE_FRIENDS_RESPONSE", "facebook_online_friends"), ("ONLINE_FRIENDS_RESPONSE", "online_friends"),
            ("FB_GAME_ABORTED_RESPONSE", "fb_game_aborted"), ("FR_GAME_ABORTED_RESPONSE", "fr_game_aborted"),
            ("ACCEPT_FB_GAME_RESPONSE", "accept_new_fb_game"), ("ACCEPT_FR_GAME_RESPONSE", "accept_new_fr_game"),
            ("ADMIN_MESSAGE", "message"), ("ROOM_LOG_MESSAGE", "room_log"), ("WATCH_RESPONSE", "watch_response"),
            ("START_TEAMGAME_RESPONSE", "start_teamgame_response"), ("UPDATE_TEAMS_RESPONSE", "update_teams_response"),
            ("REFRESH_TEAMS", "refresh_teams"), ("LOG_SET_RESPONSE", "log_set_response"),
            ("FRIENDSHIP_INVITE", "friendship_invite"), ("FRIENDSHIP_ANSWER", "friendship_answer"), ("GAME", "game"),
            ("GAME_STARTING", "game starting"), ("CONNECTION_OVERRIDEN", "overriden"), ("PLAYER_PROCESSED", "player_processed"),
            ("CHAT_ROOM_MESSAGE", "chat room msg"), ("BLUETOOTH_GAME_JOIN", "join_bt_game"),
            ("BLUETOOTH_GAME_STARING", "bt_game_starting"), ("BLUETOOTH_GAME_READY", "bt_game_ready"),
            ("PLAYERS_INFO_RESPONSE", "players_info"), ("USER_JOINED_RESPONSE", "user_joined"),
            ("USER_LEFT_RESPONSE", "user_left"), ("JOKE_SOUND", "joke_sound"), ("TOURNAMENT_STARTING", "tournament_starting"),
            ("TOURNAMENT_NOT_STARTING", "tournament_not_starting"), ("TOURNAMENT_HANGING", "tournament_hanging"),
            ("TOURNAMENT_LOST", "tournament_lost"), ("TOURNAMENT_FINISHED", "tournament_finished"),
            ("TOURNAMENT_WAITING", "tournament_waiting"), ("START_RESPONSE", "start"), ("TRADE_OVER_RESPONSE", "trade_over"),
            ("PLAYER_BANKRUPCY_RESPONSE", "player_bankrupcy"), ("PLAYER_OWNED_LAND_RESPONSE", "player_owned_land"),
            ("GAME_OVER_RESPONSE", "game_over"), ("CHOOSE_DICE_PLEASE", "choose_dice_please"),
            ("PLAYER_ROLLED_RESPONSE", "player_rolled"), ("GOTOLAND_RESPONSE", "goto_land"),
            ("GOTOPRISON_RESPONSE", "goto_prison"), ("MORTAGE_RESPONSE", "mortage_response"),
            ("PLAYER_MORTAGED_RESPONSE", "player_mortaged"), ("PLAYER_SOLD_RESPONSE", "player_sold"),
            ("PLAY_OPTIONS_RESPONSE", "play_options"), ("STRATEGY_PLAY_OPTIONS", "strategy_play_options"),
            ("STRATEGY_CARD_PLAYED", "strategy_card_played"), ("CUSTOM_MAP", "custom_map"),
            ("OFFER_RESPONSE", "offer_response"), ("OFFER_OTHERS_RESPONSE", "offer_response_others"), ("OFFER", "offer"),
            ("PLAYER_BID_RESPONSE", "player_bid"), ("PAY_RENT_RESPONSE", "pay_rent"),
            ("FINISH_TURN_PLEASE", "finish_round_please"), ("BUY_AUCTION_RESPONSE", "buy_auction_please"),
            ("GOBACK_RESPONSE", "go_back"), ("CHANCE_RESPONSE", "player_chance_card"), ("CHEST_RESPONSE", "player_chest_card"),
            ("UPDATE_PROPERTIES_RESPONSE", "update_properties"), ("UPDATE_MONEY_RESPONSE", "update_money"),
            ("RESTORE_PLAYER_RESPONSE", "restore_player"), ("CURRENT_PLR_TURN_RESPONSE", "current_player_turn"),
            ("PLAYER_WHEELED", "player_wheeled"), ("PLAYER_SHOOTED", "player_shooted"), ("SHOOT_PLEASE", "shoot_please"),
            ("WHEEL_PLEASE", "wheel_please"), ("TORNADO_PLEASE", "tornado_please"), ("TORNADO", "tornado"),
            ("IMMUNITY", "immunity"), ("OLYMPICS_SELECT", "olympics_select"), ("OLYMPICS", "olympics"),
            ("LIGHTING_SELECT", "lighting_select"), ("LIGHTING", "lighting"), ("TRAP_BED_SELECT", "trap_bed_select"),
            ("TRAP_BED", "trap_bed"), ("CLEAR_TRAP_BED", "activate_trap_bed"), ("STRATEGY_CARDS", "strategy_cards"),
            ("UPDATE_TIMER", "update_timer"), ("BID_LAND_RESPONSE", "bid_land_response"), ("PLAYER_BUILT", "player_built"),
            ("OFFER_TRADE_RESPONSE", "offer_trade_response"), ("GIVE_LAND_RESPONSE", "give_land_response"),
            ("BUY_LAND_RESPONSE", "buy_land_response"), ("COMPLETE_ROUND_RESPONSE", "complete_round_response"),
            ("ROLL_DICES_RESPONSE", "roll_dices_response"), ("BUILD_RESPONSE", "build_response"),
            ("SELL_RESPONSE", "sell_response"), ("WHEEL_RESPONSE", "wheel_response"), ("SHOOT_RESPONSE", "shoot_response"),
            ("HIT_RESPONSE", "hit_response"), ("IMMUNE_RESPONSE", "immune_response"), ("OLYMPICS_RESPONSE", "olympics_response"),
            ("LIGHTING_RESPONSE", "lighting_response"), ("TRAP_BED_RESPONSE", "trap_bed_response"),
            ("STRATEGY_RESPONSE", "play_strategy_card_response"), ("CHOOSE_DICE_RESPONSE", "choose_dice_response"),
        ];

    [Fact]
    public void ErrorCodesRunFromZeroAndSkipTwenty()
    {
        var codes = typeof(BaseErrorCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
            .OrderBy(f => f.MetadataToken).Select(f => (f.Name, (int)f.GetValue(null)!)).ToArray();
        Assert.Equal(28, codes.Length);
        Assert.Equal(Enumerable.Range(0, 20).Concat(Enumerable.Range(21, 8)), codes.Select(c => c.Item2));
        Assert.Equal(("ERRCODE_ALREADY_WATCHING_THIS_ROOM", 19), codes[19]);
        Assert.Equal(("ERRCODE_IP_EXIST", 28), codes[^1]);
    }

    [Theory]
    [InlineData(nameof(BaseErrorCodes.WATCH_FAIL_NO_ROOM), 17)]
    [InlineData(nameof(BaseErrorCodes.WATCH_FAIL_ROOM_NOT_PLAYING), 18)]
    [InlineData(nameof(BaseErrorCodes.ERRCODE_ROOM_DOES_NO_EXIST), 11)]
    [InlineData(nameof(BaseErrorCodes.ERRCODE_TABLE_CREATION_LOCKED), 21)]
    [InlineData(nameof(BaseErrorCodes.ERRCODE_ROOM_CREATOR_BLOCKED_YOU), 24)]
    [InlineData(nameof(BaseErrorCodes.ERRCODE_NOT_ENOUGH_CREDITS), 26)]
    public void ErrorCodeNames(string name, int value) =>
        Assert.Equal(value, (int)typeof(BaseErrorCodes).GetField(name)!.GetValue(null)!);

    [Fact]
    public void TeamStartCodesLiveApartFromTheServerCodes()
    {
        Assert.Equal(19, StartTeamGameErrorCodes.ERRCODE_INVALID_TEAMS);
        Assert.Equal(20, StartTeamGameErrorCodes.ERRCODE_ROOM_NOT_TEAM);
        Assert.Equal(21, StartTeamGameErrorCodes.ERRCODE_ROOM_NO_PLAYERS);
        Assert.Null(typeof(BaseErrorCodes).GetField("ERRCODE_INVALID_TEAMS"));
    }
}
