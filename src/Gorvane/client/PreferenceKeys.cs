namespace Gorvane.client;

/// <summary>One key of the preference store with its type and default.</summary>
public sealed record PrefKey(string name, bool isInt, int intDefault, string textDefault, bool hasDefault = true)
{
    public override string ToString() => name;
}

/// <summary>
/// Every literal key the client stores, with its type and default. Keys built from data (catalogue
/// items, promotions, achievements) and the remembered log-in keys (which carry the server suffix)
/// are made by the functions at the end.
/// </summary>
public static class PreferenceKeys
{
    private static readonly List<PrefKey> keys = new();

    private static PrefKey Int(string name, int def) => Add(new PrefKey(name, true, def, ""));
    private static PrefKey Text(string name, string def) => Add(new PrefKey(name, false, 0, def));
    /// <summary>A key whose default is the caller's (the screen shows its own).</summary>
    private static PrefKey IntNoDefault(string name) => Add(new PrefKey(name, true, 0, "", false));
    private static PrefKey TextNoDefault(string name) => Add(new PrefKey(name, false, 0, "", false));

    private static PrefKey Add(PrefKey k)
    {
        keys.Add(k);
        return k;
    }

    // Application and settings
    public static readonly PrefKey selLang = Text("selLang", "");
    public static readonly PrefKey numGameOpens = Int("numGameOpens", 0);
    public static readonly PrefKey tutorialOfferedNew = Int("tutorialOfferedNew", 0);
    public static readonly PrefKey rateShown = Int("rateShown", 0);
    public static readonly PrefKey quality_settings = Int("quality_settings", -1);
    public static readonly PrefKey chatEnabled = Int("chatEnabled", 1);
    public static readonly PrefKey disabledMusic = Int("disabledMusic", 0);
    public static readonly PrefKey savedView = Text("savedView", "main");
    public static readonly PrefKey cameraToolTipShown = Text("cameraToolTipShown", "");

    // Selections
    public static readonly PrefKey selectedPawn = Text("selectedPawn", "");
    public static readonly PrefKey selectedDice = Text("selectedDice", "");
    public static readonly PrefKey selectedHouse = Text("selectedHouse", "hdefault");
    public static readonly PrefKey current_name_type = Text("current_name_type", "");
    public static readonly PrefKey Teams = Int("Teams", 0);

    // Account
    public static readonly PrefKey online_player_id = Int("online_player_id", 0);
    public static readonly PrefKey fb_pass_set = Int("fb_pass_set", 0);
    public static readonly PrefKey google_pass_set = Int("google_pass_set", 0);
    public static readonly PrefKey gdpr_set = Int("gdpr_set", 0);
    /// <summary>Drawn on first use; read it through <see cref="ModelLocator.getBluetoothID"/>.</summary>
    public static readonly PrefKey bluetoothID = IntNoDefault("bluetoothID");
    public static readonly PrefKey last_ut_registeredid_set = Text("last_ut_registeredid_set", "false");
    public static readonly PrefKey last_ut_userid = Text("last_ut_userid", "");
    public static readonly PrefKey last_ut_registrationId = Text("last_ut_registrationId", "");
    public static readonly PrefKey last_ut_clientversion = Text("last_ut_clientversion", "");
    public static readonly PrefKey last_ut_playerid = Int("last_ut_playerid", -99);

    // Progress
    public static readonly PrefKey xp = Int("xp", 0);
    public static readonly PrefKey[] rewardedCounts =
    {
        Int("win_3_solo_inarow_completed", 0), Int("win_10_solo_inarow_completed", 0),
        Int("win_30_solo_games_completed", 0), Int("win_10_solo_vs_3_hard_robots_completed", 0),
        Int("win_3_online_inarow_completed", 0), Int("win_10_online_inarow_completed", 0),
        Int("win_20_online_games_completed", 0), Int("win_50_online_games_completed", 0),
        Int("win_100_online_games_completed", 0),
    };
    public static readonly PrefKey IncompleteSoloGame = Int("IncompleteSoloGame", 0);
    public static readonly PrefKey IncompleteOnlineGame = Int("IncompleteOnlineGame", 0);
    public static readonly PrefKey coins_to_give = Int("coins_to_give", 0);
    public static readonly PrefKey[] givenCoins =
    {
        Int("given_coins_5", 0), Int("given_coins_20", 0), Int("given_coins_50", 0),
        Int("given_coins_100", 0), Int("given_coins_200", 0),
    };

    // Values last used on the set-up screens
    public static readonly PrefKey soloMoney = Int("soloMoney", 3);
    public static readonly PrefKey soloRobotSetting = Int("soloRobotSetting", 1);
    public static readonly PrefKey soloNumPlayers = Int("soloNumPlayers", 3);
    public static readonly PrefKey soloPlayerName = TextNoDefault("soloPlayerName");
    public static readonly PrefKey[] soloRules =
    {
        Int("soloRentInJail", 0), Int("soloPreboughtLands", 0), Int("soloFastMode", 0),
        Int("soloSpeedDice", 0), Int("soloStrategyCards", 0), Int("soloAuctionMode", 0),
    };
    public static readonly PrefKey ptpMoney = Int("ptpMoney", 3);
    public static readonly PrefKey ptpNumPlayers = Int("ptpNumPlayers", 3);
    public static readonly PrefKey ptpNumTeamPlayers = IntNoDefault("ptpNumTeamPlayers");
    public static readonly PrefKey ptpNumRobots = Int("ptpNumRobots", 0);
    public static readonly PrefKey[] ptpPlrNames = Enumerable.Range(1, 8).Select(i => TextNoDefault("ptpPlrName" + i)).ToArray();
    public static readonly PrefKey[] ptpRules =
    {
        Int("ptpRentInJail", 0), Int("ptpPreboughtLands", 0), Int("ptpSpeedDice", 0),
        Int("ptpStrategyCards", 0), Int("ptpAuctionMode", 0),
    };
    public static readonly PrefKey mpMoney = Int("mpMoney", 3);
    public static readonly PrefKey mpNumPlayers = Int("mpNumPlayers", 3);
    public static readonly PrefKey mpNumTeamPlayers = IntNoDefault("mpNumTeamPlayers");
    public static readonly PrefKey mpThink = Int("mpThink", 5);
    public static readonly PrefKey[] mpRules =
    {
        Int("mpRentInJail", 0), Int("mpPreboughtLands", 0), Int("mpFastMode", 0),
        Int("mpSpeedDice", 0), Int("mpStrategyCards", 0), Int("mpAuctionMode", 0),
    };
    public static readonly PrefKey btMoney = Int("btMoney", 2000);
    public static readonly PrefKey btPlayerNameSaved = Text("btPlayerNameSaved", "");
    public static readonly PrefKey[] btRules =
    {
        Int("btRentInJail", 0), Int("btPreboughtLands", 0), Int("btFastMode", 0), Int("btSpeedDice", 0),
    };

    // Saved games
    public static readonly PrefKey savedGame1 = Text("savedGame1", "");
    public static readonly PrefKey savedPassGame1 = Text("savedPassGame1", "");
    public static readonly PrefKey savedBTGame1 = Text("savedBTGame1", "");

    /// <summary>Every literal key above, in table order.</summary>
    public static IReadOnlyList<PrefKey> all => keys;

    /// <summary>
    /// A saved game counts as present when its text is longer than 3 characters and reads as a saved game:
    /// offering to resume a text that cannot be restored would only start a new game instead.
    /// </summary>
    public static bool isSavedGame(string? text)
        => text != null && text.Length > 3 && Gorvane.engine.GameState.isSavedGame(text);

    // Keys built from data
    public const string REMEMBER_ME = "rememberMe";
    public const string REMEMBER_ME_USERNAME = "rememberMeUsername";
    public const string REMEMBER_ME_PASSWORD = "rememberMePassword";
    public const string REMEMBER_ME_ID = "rememberMeID";

    public static PrefKey rememberMe(string suffix) => new(REMEMBER_ME + suffix, true, 0, "");
    public static PrefKey rememberMeUsername(string suffix) => new(REMEMBER_ME_USERNAME + suffix, false, 0, "");
    /// <summary>Stored protected, never in clear text (see <see cref="ModelLocator.SetString"/>).</summary>
    public static PrefKey rememberMePassword(string suffix) => new(REMEMBER_ME_PASSWORD + suffix, false, 0, "");
    public static PrefKey rememberMeID(string suffix) => new(REMEMBER_ME_ID + suffix, true, 0, "");
    /// <summary>1 once a catalogue item (board, street names, houses, pawn, dice) is owned.</summary>
    public static PrefKey ownedItem(string itemID) => new(itemID, true, 0, "");
    /// <summary>"hidden" once the player answered that promotion.</summary>
    public static PrefKey promotion(string promoID) => new(promoID, false, 0, "");
}
