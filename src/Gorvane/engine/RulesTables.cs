/*
 * Holds the data a local game is set up from. A board is an array of square names whose index is
 * the square number, and maps hands one out by layout name. The names of lands, stations and
 * companies are also the ids in the property table, so a spelling has to match in both places.
 * Layouts and card lists are built once and shared, while newProperties and newStrategyCards build
 * new objects on every call, because play changes owners, houses and mortgages on them. The static
 * fields are initialised from top to bottom, so a table built from another one must stand below
 * it.
 */
namespace Gorvane.engine;

/// <summary>
/// The fixed rules data of the engine: board layouts, property cards, decks, wheel, roulette and
/// strategy cards. Layouts are shared read-only; everything a game can change is made fresh per engine.
/// </summary>
public static class RulesTables
{
    /// <summary>
    /// Key in maps of the 64-square layout: an outer ring of 40 squares, numbers 0 to 39, followed
    /// by the 24 squares of DeepInnerRing.
    /// </summary>
    public const string DEEP_BOARD = "DeepBoard";
    /// <summary>
    /// Key in maps of the 40-square layout that cuts the three-land colours to two lands and adds
    /// white, litegreen and black.
    /// </summary>
    public const string BIG_BOARD = "BigBoard";

    /// <summary>
    /// Ten squares to a row, so a square's number is row times ten plus its place in the row:
    /// grey1, fifth in the second row, is 14. The row starts must agree with RulesAmounts, where 10
    /// is the jail square, 20 free parking and 30 the square that sends a pawn to jail. The
    /// Christmas, Helloween and deep boards are made from this array, so an edit here reaches them
    /// too.
    /// </summary>
    private static readonly string[] Regular =
    {
        "start", "chest", "darkblue1", "darkblue2", "wheel", "train1", "chance", "brown1", "brown2", "brown3",
        "none", "blue1", "blue2", "blue3", "grey1", "train2", "chest", "green1", "green2", "green3",
        "parking", "yellow1", "yellow2", "yellow3", "chance", "train3", "wheel", "pink1", "pink2", "pink3",
        "prison", "orange1", "orange2", "orange3", "chest", "train4", "chance", "red1", "red2", "tax2",
    };

    /// <summary>
    /// Has no grey1, and its stations stand at 6, 15, 24 and 35, so station squares cannot be
    /// worked out by adding ten to the last one.
    /// </summary>
    private static readonly string[] Fancy =
    {
        "start", "wheel", "darkblue1", "brown1", "chest", "brown2", "train1", "chance", "darkblue2", "brown3",
        "none", "blue1", "green1", "blue2", "roulette", "train2", "chest", "green2", "blue3", "green3",
        "parking", "yellow1", "pink1", "yellow2", "train3", "chance", "wheel", "pink2", "yellow3", "pink3",
        "prison", "orange1", "orange2", "chance", "chest", "train4", "orange3", "tax2", "red1", "red2",
    };

    /// <summary>
    /// The one 40-square layout with the two companies lamp (13) and water (27) and with a tax1
    /// square (4). It has neither wheel nor roulette, so code that searches for those squares must
    /// cope with finding none.
    /// </summary>
    private static readonly string[] Gorvane =
    {
        "start", "darkblue1", "chest", "darkblue2", "tax1", "train1", "brown1", "chance", "brown2", "brown3",
        "none", "blue1", "blue2", "lamp", "blue3", "train2", "green1", "green2", "chest", "green3",
        "parking", "yellow1", "yellow2", "chance", "yellow3", "train3", "pink1", "water", "pink2", "pink3",
        "prison", "orange1", "chance", "orange2", "orange3", "train4", "chest", "red1", "tax2", "red2",
    };

    /// <summary>
    /// Spreads the colour groups over several sides, for example blue at 7, 11 and 21 and red at 3
    /// and 38. Lands of one group therefore have to be found by colour, not by neighbouring square
    /// numbers.
    /// </summary>
    private static readonly string[] Messy =
    {
        "start", "chest", "darkblue1", "red1", "wheel", "train1", "chance", "blue1", "yellow1", "brown1",
        "none", "blue2", "yellow2", "brown2", "grey1", "train2", "chest", "orange1", "pink1", "green1",
        "parking", "blue3", "yellow3", "brown3", "chance", "train3", "wheel", "orange2", "pink2", "green2",
        "prison", "orange3", "pink3", "green3", "chest", "train4", "chance", "darkblue2", "red2", "tax2",
    };

    /// <summary>
    /// Groups are scattered here as well, with red at 3 and 39. It has a roulette square at 13 and
    /// no grey1.
    /// </summary>
    private static readonly string[] Spilled =
    {
        "start", "darkblue1", "chest", "red1", "wheel", "train1", "blue1", "yellow1", "chance", "brown1",
        "none", "blue2", "yellow2", "roulette", "brown2", "train2", "pink1", "orange1", "chest", "green1",
        "parking", "blue3", "yellow3", "chance", "brown3", "train3", "orange2", "wheel", "pink2", "green2",
        "prison", "orange3", "chance", "green3", "pink3", "train4", "chest", "darkblue2", "tax2", "red2",
    };

    /// <summary>
    /// Each side has a complete three-land group in its middle (blue at 4 to 6, pink at 14 to 16,
    /// and so on) with another group's lands around it. The stations stand at 7, 17, 27 and 37
    /// instead of the usual 5, 15, 25 and 35.
    /// </summary>
    private static readonly string[] Cross =
    {
        "start", "darkblue1", "chest", "wheel", "blue1", "blue2", "blue3", "train1", "chance", "darkblue2",
        "none", "brown1", "brown2", "roulette", "pink1", "pink2", "pink3", "train2", "chest", "brown3",
        "parking", "yellow1", "yellow2", "chance", "green1", "green2", "green3", "train3", "wheel", "yellow3",
        "prison", "red1", "chance", "tax2", "orange1", "orange2", "orange3", "train4", "chest", "red2",
    };

    /// <summary>
    /// Brown, blue, green, yellow, pink and orange have only their first two lands here, though
    /// TWO_LAND_COLORS does not list them because they have three on other layouts. Ids such as
    /// brown3 or pink3 are in the property table but on no square of this board.
    /// </summary>
    private static readonly string[] Big =
    {
        "start", "chest", "darkblue1", "darkblue2", "wheel", "train1", "chance", "brown1", "brown2", "white1",
        "none", "white2", "blue1", "blue2", "grey1", "train2", "chest", "green1", "green2", "litegreen1",
        "parking", "litegreen2", "yellow1", "yellow2", "chance", "train3", "wheel", "pink1", "pink2", "black1",
        "prison", "black2", "orange1", "orange2", "chest", "train4", "chance", "red1", "red2", "tax2",
    };

    /// <summary>
    /// Appended after the 40 outer squares, so an entry's square number is its index here plus 40:
    /// hospital is 40 and white2 is 63. The stations carry ids of their own, train11 to train44,
    /// which keeps them apart from train1 to train4 on the outer ring; newProperties has no card
    /// under these ids.
    /// </summary>
    private static readonly string[] DeepInnerRing =
    {
        "hospital", "white1", "chance", "train11", "tax2", "litegreen1", "internet", "litegreen2",
        "chest", "train22", "wheel", "purple1", "lamp", "purple2", "grey1", "train33",
        "chance", "black1", "water", "black2", "wheel", "train44", "chest", "white2",
    };

    /// <summary>
    /// Changes one square on a copy, so the layout passed in, which is itself shared through maps,
    /// keeps its own square. An index outside the layout throws.
    /// </summary>
    private static string[] WithSquare(string[] layout, int index, string name)
    {
        var copy = (string[])layout.Clone();
        copy[index] = name;
        return copy;
    }

    /// <summary>
    /// Square 14 is grey1 on the regular board and becomes roulette here. The deep board uses this
    /// ring as its outer one, so its only grey1 is the one on the inner ring, at 40 + 14 = 54; with
    /// the plain regular ring the id would stand on two squares. Must stay below Regular and above
    /// maps, or the initialiser would read a null array.
    /// </summary>
    private static readonly string[] Helloween = WithSquare(Regular, 14, "roulette");

    /// <summary>Layout name to its squares in board order; the index is the square number.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> maps = new Dictionary<string, string[]>
    {
        ["regular"] = Regular,
        ["ChristmasBoard"] = (string[])Regular.Clone(),
        ["HelloweenBoard"] = Helloween,
        [DEEP_BOARD] = Helloween.Concat(DeepInnerRing).ToArray(),
        ["FancyBoard"] = Fancy,
        ["GorvaneBoard"] = Gorvane,
        ["MessyBoard"] = Messy,
        ["SpilledBoard"] = Spilled,
        ["CrossBoard"] = Cross,
        [BIG_BOARD] = Big,
    };

    /// <summary>
    /// Fills in the values that are the same on every new card, so the table lists only what
    /// differs. The list price is not given, as the engine charges twice the mortgage value:
    /// darkblue1 with 25 sells for 50. Lands have six rents, as many as there are building states
    /// from bare ground through four houses to a hotel; stations have four and companies an empty
    /// array, so a rent index must be checked against the card's type.
    /// </summary>
    private static ServerProperty P(string type, string id, string colorID, int[] rents, int mortage, int houseCost,
        int hotelCost, string companyType)
        => new(type, id, colorID, rents, mortage, houseCost, hotelCost, 0, false, false, 0, companyType);

    /// <summary>A fresh property table, every card owned by the bank.</summary>
    public static ServerProperty[] newProperties() => new[]
    {
        P("land", "darkblue1", "darkblue", new[] { 5, 18, 30, 90, 160, 250 }, 25, 50, 50, ""),
        P("land", "darkblue2", "darkblue", new[] { 10, 30, 60, 180, 320, 450 }, 30, 50, 50, ""),
        P("station", "train1", "", new[] { 25, 50, 100, 200 }, 100, 0, 0, ""),
        P("land", "brown1", "brown", new[] { 10, 40, 90, 270, 400, 550 }, 50, 50, 50, ""),
        P("land", "brown2", "brown", new[] { 10, 40, 90, 270, 400, 550 }, 50, 50, 50, ""),
        P("land", "brown3", "brown", new[] { 16, 50, 100, 300, 450, 600 }, 60, 50, 50, ""),
        P("land", "blue1", "blue", new[] { 16, 50, 150, 450, 625, 750 }, 75, 100, 100, ""),
        P("land", "blue2", "blue", new[] { 16, 50, 150, 450, 625, 750 }, 75, 100, 100, ""),
        P("land", "blue3", "blue", new[] { 20, 60, 180, 500, 700, 900 }, 90, 100, 100, ""),
        P("company", "lamp", "", Array.Empty<int>(), 75, 0, 0, "lamp"),
        P("station", "train2", "", new[] { 25, 50, 100, 200 }, 100, 0, 0, ""),
        P("land", "green1", "green", new[] { 20, 70, 200, 550, 750, 950 }, 100, 100, 100, ""),
        P("land", "green2", "green", new[] { 20, 70, 200, 550, 750, 950 }, 100, 100, 100, ""),
        P("land", "green3", "green", new[] { 30, 80, 220, 600, 800, 1000 }, 110, 100, 100, ""),
        P("land", "yellow1", "yellow", new[] { 30, 90, 250, 700, 875, 1050 }, 110, 150, 150, ""),
        P("land", "yellow2", "yellow", new[] { 30, 90, 250, 700, 875, 1050 }, 110, 150, 150, ""),
        P("land", "yellow3", "yellow", new[] { 40, 100, 300, 750, 925, 1100 }, 120, 150, 150, ""),
        P("station", "train3", "", new[] { 25, 50, 100, 200 }, 100, 0, 0, ""),
        P("company", "water", "", Array.Empty<int>(), 75, 0, 0, "water"),
        P("land", "pink1", "pink", new[] { 40, 110, 330, 800, 975, 1150 }, 140, 150, 150, ""),
        P("land", "pink2", "pink", new[] { 40, 110, 330, 800, 975, 1150 }, 140, 150, 150, ""),
        P("land", "pink3", "pink", new[] { 50, 120, 360, 850, 1025, 1200 }, 150, 150, 150, ""),
        P("land", "orange1", "orange", new[] { 50, 130, 390, 900, 1100, 1275 }, 150, 200, 200, ""),
        P("land", "orange2", "orange", new[] { 50, 130, 390, 900, 1100, 1275 }, 150, 200, 200, ""),
        P("land", "orange3", "orange", new[] { 60, 150, 450, 1000, 1200, 1400 }, 160, 200, 200, ""),
        P("station", "train4", "", new[] { 25, 50, 100, 200 }, 100, 0, 0, ""),
        P("land", "red1", "red", new[] { 60, 175, 500, 1100, 1300, 1500 }, 180, 200, 200, ""),
        P("land", "red2", "red", new[] { 80, 200, 600, 1400, 1700, 2000 }, 200, 200, 200, ""),
        P("land", "grey1", "grey", new[] { 22, 44, 88, 555, 666, 777 }, 100, 100, 100, ""),
        P("land", "white1", "white", new[] { 15, 50, 100, 300, 450, 600 }, 60, 50, 50, ""),
        P("land", "white2", "white", new[] { 15, 50, 150, 450, 625, 750 }, 75, 50, 50, ""),
        P("land", "purple1", "purple", new[] { 25, 70, 180, 450, 650, 800 }, 90, 100, 100, ""),
        P("land", "purple2", "purple", new[] { 25, 75, 200, 500, 700, 850 }, 100, 100, 100, ""),
        P("land", "litegreen1", "litegreen", new[] { 30, 80, 220, 600, 800, 1000 }, 110, 150, 150, ""),
        P("land", "litegreen2", "litegreen", new[] { 30, 90, 250, 700, 875, 1050 }, 120, 150, 150, ""),
        P("land", "black1", "black", new[] { 50, 120, 360, 850, 1025, 1200 }, 150, 200, 200, ""),
        P("land", "black2", "black", new[] { 50, 130, 390, 900, 1100, 1275 }, 160, 200, 200, ""),
        P("company", "hospital", "", Array.Empty<int>(), 75, 0, 0, "hospital"),
        P("company", "internet", "", Array.Empty<int>(), 75, 0, 0, "internet"),
    };

    /// <summary>
    /// Fifteen different ids, none repeated, unlike the chance list.
    /// </summary>
    public static readonly IReadOnlyList<string> BASE_COMMUNITY_CARDS = new[]
    {
        "commchest_gotojail", "commchest_fee25", "commchest_bankerr200", "commchest_inherit100",
        "commchest_payment100", "commchest_taxreturn20", "commchest_lifeins100", "commchest_doctorfee50",
        "commchest_hospital100", "commchest_school50", "commchest_gotostart200", "commchest_bdby10",
        "commchest_stocks50", "commchest_beautiful10", "commchest_strrep40x115",
    };

    /// <summary>
    /// Holds 27 entries but 21 different ids: six of them, such as chance_immunity and
    /// chance_gotojail, stand twice. The repeats are part of the deck's make-up, so the list must
    /// not be reduced to distinct values. Some ids name a land, and pink3 and green3 are not on the
    /// big board.
    /// </summary>
    public static readonly IReadOnlyList<string> BASE_CHANCE_CARDS = new[]
    {
        "chance_gotojail", "chance_trap", "chance_bed", "chance_lightning", "chance_immunity", "chance_immunity",
        "chance_tornado", "chance_tornado", "chance_olympic", "chance_jailbreak", "chance_jailbreak",
        "chance_gotofirstunowned", "chance_gotofirstunowned", "chance_speedticket15", "chance_gotonextstation",
        "chance_gotonextstation", "chance_mortage50", "chance_gotored2", "chance_gotojail", "chance_gotopink3",
        "chance_gotostart", "chance_gototrain1", "chance_devident50", "chance_gotoback3", "chance_payeach50",
        "chance_gotogreen3", "chance_propertyrep25x100",
    };

    /// <summary>
    /// The position is the meaning: index 0 is bankruptcy, 4 is jail and 11 is "=1000". Inserting
    /// or sorting entries would give the sixteen indexes other outcomes; a new outcome has to
    /// replace one in place.
    /// </summary>
    public static readonly IReadOnlyList<string> WHEEL_OF_FORTUNE_INDEX_MAP = new[]
    {
        "bankruptcy", "+200", "redeem_land", "-100", "jail", "+100", "-2houses", "+500",
        "mortgage", "give100", "get100", "=1000", "+2houses", "+land", "gotoP", "-200",
    };

    /// <summary>
    /// Five amounts in rising order with uneven steps (100, 200, 300, 300), so an amount has to be
    /// looked up and cannot be calculated from its index.
    /// </summary>
    public static readonly IReadOnlyList<int> ROULETTE_WIN_AMOUNTS = new[] { 100, 200, 400, 700, 1000 };

    /// <summary>A fresh strategy deck in table order.</summary>
    public static StrategyServerCard[] newStrategyCards() => new[]
    {
        new StrategyServerCard("blue_avoidbankruptcy", 0),
        new StrategyServerCard("blue_wheeloffortune", 0),
        new StrategyServerCard("brown_goback3", 0),
        new StrategyServerCard("brown_goforward3", 0),
        new StrategyServerCard("brown_gotolocofanotherplayer", 1),
        new StrategyServerCard("brown_swap_place_with_other_player", 1),
        new StrategyServerCard("green_house_upgrade_minus50", 0),
        new StrategyServerCard("green_house_upgrade_plus50", 0),
        new StrategyServerCard("grey_auction", 2),
        new StrategyServerCard("purple_100_per_house", 0),
        new StrategyServerCard("purple_steal", 1),
        new StrategyServerCard("red_put_plr_in_jail", 1),
        new StrategyServerCard("red_put_plr_in_parking", 1),
        new StrategyServerCard("red_put_plr_start", 1),
        new StrategyServerCard("red_put_plr_toyou", 1),
        new StrategyServerCard("yellow_immunity", 0),
        new StrategyServerCard("yellow_lightning", 2),
        new StrategyServerCard("yellow_olympics", 2),
        new StrategyServerCard("yellow_trap", 2),
    };

    /// <summary>Pre-bought lands per seat, by number of seats.</summary>
    public static readonly IReadOnlyDictionary<int, int> NUM_RAND_LANDS_FOR_PLAYERS = new Dictionary<int, int>
    {
        [2] = 8, [3] = 6, [4] = 5, [5] = 4, [6] = 3, [7] = 3, [8] = 2,
    };

    /// <summary>Colour groups the engine knows, in the order the play options count them.</summary>
    public static readonly IReadOnlyList<string> COLOR_GROUPS = new[]
    {
        "blue", "brown", "darkblue", "orange", "red", "green", "yellow", "pink", "grey", "black", "white",
        "litegreen", "purple",
    };

    /// <summary>Colours whose group is complete with two lands.</summary>
    public static readonly IReadOnlyList<string> TWO_LAND_COLORS = new[]
    {
        "darkblue", "red", "white", "black", "litegreen", "purple",
    };

    /// <summary>The seat colours, by seat number after the seat order is settled.</summary>
    public static readonly IReadOnlyList<string> SEAT_COLORS = new[]
    {
        "blue", "pink", "green", "yellow", "orange", "grey", "white", "black",
    };
}
