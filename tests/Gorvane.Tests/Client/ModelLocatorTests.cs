/*
 * Checks the client's shared ModelLocator: one instance across threads, its starting values, its
 * price and colour catalogues, and the swapping of its watch connection. The constructor and
 * Dispose both reset the singleton, so each test builds a new instance on its first getInstance
 * call and leaves none to the next test. xUnit makes a new class object for each test, and the
 * temporary preferences are created before the constructor body and disposed after the last reset.
 */
using Gorvane.client;
using Gorvane.Platform.Core;
using Gorvane.Platform.Storage;

namespace Gorvane.Tests.Client;

public class ModelLocatorTests : IDisposable
{
    private readonly TempPreferences prefs = new();

    public ModelLocatorTests()
    {
        ModelLocator.resetForTest();
    }

    public void Dispose()
    {
        ModelLocator.resetForTest();
        prefs.Dispose();
    }

    [Fact]
    public void One_object_for_every_caller_and_thread_built_without_touching_the_store()
    {
        var seen = new ModelLocator[8];
        // The constructor has just reset the singleton, so these threads compete for the first
        // build. Each one writes only its own slot of the array, and the joins below make the
        // slots readable here without a lock.
        var threads = Enumerable.Range(0, 8).Select(i => new Thread(() => seen[i] = ModelLocator.getInstance())).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => Assert.True(t.Join(TimeSpan.FromSeconds(10))));
        Assert.All(seen, m => Assert.Same(seen[0], m));
        // A file at this path would mean that building the instance had written preferences.
        Assert.False(File.Exists(Preferences.Shared.FilePath));
    }

    [Fact]
    public void Starts_with_the_specified_state()
    {
        var m = ModelLocator.getInstance();
        Assert.Null(m.connection);
        Assert.Equal("regular", m.gameType);
        Assert.Equal("world", m.nameType);
        Assert.Equal("hdefault", m.housesType);
        Assert.Equal("", m.mode);
        Assert.True(m.loggedWithApple);
        Assert.False(m.loggedWithFacebook || m.loggedWithGoogle || m.loggedWithHuaweiOrvanta);
        Assert.Equal(7, m.SPEED_MOVE_AFTER_X);
        Assert.Equal(0, m.selfPlayerInfo.id);
        Assert.Equal("", m.selfPlayerInfo.nickname);
        Assert.NotNull(m.player);
        Assert.False(m.bluetoothManager.isStarted);
        // The engine reaches the manager through its host interface, which could return another
        // object than the class's own member; both must be the same one.
        Assert.Same(m.bluetoothManager, ((Gorvane.engine.IEngineHost)m).bluetoothManager);
        Assert.Empty(m.selectedPawnsPNP);
        Assert.Equal("", m.roomLog);
    }

    [Fact]
    public void Every_catalogue_gives_its_first_item_free_and_sells_only_boards_the_rules_can_play()
    {
        var m = ModelLocator.getInstance();
        // The comparison covers order as well as names, so a new board needs its price at the same
        // position in the price table.
        Assert.Equal(m.gameTypes, m.boardPrices.Keys);
        Assert.All(m.gameTypes, t => Assert.True(Gorvane.engine.RulesTables.maps.ContainsKey(t), t + " has no layout"));
        Assert.All(m.gameTypes, t => Assert.True(m.boardNumbers.ContainsKey(t), t + " has no board number"));
        // First() and Skip(1) depend on the enumeration order of the tables: the entry that comes
        // first must cost 0 and the later ones more than 0.
        foreach (var prices in new[] { m.boardPrices, m.pawnsPrices, m.dicesPrices, m.housePrices, m.namePrices })
        {
            Assert.Equal(0, prices.Values.First());
            Assert.All(prices.Values.Skip(1), price => Assert.True(price > 0));
        }
        Assert.Equal(m.smallPawnsOrder.Length, m.smallPawnsOrder.Distinct().Count());
    }

    /// <summary>
    /// Each row gives the normal colour and then the deep-board colour, both as red, green, blue,
    /// alpha. Pink goes from 204, 51, 153 to 255, 90, 189, while darkblue is 51, 0, 255 in both
    /// tables.
    /// </summary>
    [Theory]
    [InlineData("pink", 204, 51, 153, 255, 255, 90, 189, 255)]
    [InlineData("white", 225, 225, 225, 255, 255, 255, 255, 255)]
    [InlineData("darkblue", 51, 0, 255, 255, 51, 0, 255, 255)]
    public void Colour_groups_differ_on_the_deep_board_only_in_pink_and_white(string group, int r, int g, int b, int a, int dr, int dg, int db, int da)
    {
        var m = ModelLocator.getInstance();
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), m.colors[group].ToBytes());
        Assert.Equal(((byte)dr, (byte)dg, (byte)db, (byte)da), m.colorsDeepBoard[group].ToBytes());
        Assert.Equal(13, m.colors.Count);
        Assert.False(m.colors.ContainsKey("gold"));
    }

    /// <summary>
    /// The enabled colour differs from square to square, and square 10 has alpha 0, which is fully
    /// transparent. The disabled colour is the same grey with alpha 230 for the four squares.
    /// </summary>
    [Theory]
    [InlineData(0, 255, 60, 60, 255)]
    [InlineData(10, 255, 255, 255, 0)]
    [InlineData(52, 255, 248, 0, 149)]
    [InlineData(58, 0, 183, 255, 149)]
    public void Corner_squares_have_their_colours(int square, int r, int g, int b, int a)
    {
        var m = ModelLocator.getInstance();
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), m.cornerTilesEnabledColors[square].ToBytes());
        Assert.Equal(((byte)128, (byte)128, (byte)128, (byte)230), m.cornerTilesDisabledColors[square].ToBytes());
    }

    /// <summary>
    /// The label is "B" and the board's number. A board without a label and a name that is not
    /// known both give an empty text, not an exception.
    /// </summary>
    [Theory]
    [InlineData("DeepBoard", "B10")]
    [InlineData("regular", "B1")]
    [InlineData("ChristmasBoard", "")]
    [InlineData("NoSuchBoard", "")]
    public void Board_number_label(string board, string label)
        => Assert.Equal(label, ModelLocator.getInstance().boardNumberLabel(board));

    [Fact]
    public void A_replaced_watch_connection_loses_its_handlers_and_callbacks_and_is_closed()
    {
        var m = ModelLocator.getInstance();
        var old = new GameSocketClient("127.0.0.1", 1);
        // The old client gets a handler and a callback first, so that the replacement has
        // something to remove. No connect is called here, so nothing has to listen on port 1.
        old.RegisterPacketHandler("watch_response", _ => { });
        old.onDisconnectCallback = _ => { };
        m.replaceWatchConnection(old);
        var next = new GameSocketClient("127.0.0.1", 1);
        m.replaceWatchConnection(next);
        Assert.Same(next, m.watchConnection);
        Assert.Equal(0, old.HandlerCount("watch_response"));
        Assert.Null(old.onDisconnectCallback);
        Assert.False(old.isConnected);
        // Passing the connection that is already held must leave it in place, not end with none.
        m.replaceWatchConnection(next);
        Assert.Same(next, m.watchConnection);
        m.endWatchConnection();
        Assert.Null(m.watchConnection);
    }
}
