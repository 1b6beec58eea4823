/*
 * Registers lobby and room screens that can be viewed without a server. Each entry calls offline
 * first, so the shared model has a nickname and a connection object, then builds the real panel
 * and, where the screen needs content, queues a step through OnlineGallery.after. room makes a
 * table with common defaults, sampleRooms varies five of them, and roomList feeds those to the
 * three list layouts. The model, the scene parameters and the edition are shared state, so what an
 * entry changes there outlasts its scene.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.protocol;

namespace Gorvane.online;

/// <summary>
/// Review scenes of the lobby and the room screens with sample data, opened with --scene. They use
/// a connection that is never opened, so nothing is sent.
/// </summary>
public static class RoomsGallery
{
    public const string LOBBY = "GalleryLobby";
    public const string LOBBY_HOUSES = "GalleryLobbyHouses";
    public const string ROOMS = "GalleryRooms";
    public const string ROOMS_PHONE = "GalleryRoomsPhone";
    public const string ROOMS_CONSOLE = "GalleryRoomsConsole";
    public const string CREATE_PLAYERS = "GalleryCreateRoom";
    public const string CREATE_TEAMS = "GalleryCreateRoomTeams";
    public const string WAITING_TEAMS = "GalleryWaitingTeams";

    /// <summary>
    /// Derives the player count and the ids from the names, so the three agree. Room 4 with two
    /// players gets ids 41 and 42; steps of ten keep ids distinct between rooms of up to ten
    /// players. dateCreated rises with the id, giving the rooms a definite order in time.
    /// </summary>
    private static Table room(int id, string creator, string board, int seats, params string[] players) => new()
    {
        id = id, creatorUsername = creator, roomGameTypeID = board, maxPlayers = seats, numPlayers = players.Length,
        participantUsernames = players, participantIds = players.Select((_, i) => id * 10 + i + 1).ToArray(),
        startMoney = 2000, thinkTime = 90, dateCreated = 1000 + id,
    };

    /// <summary>Five rooms that between them show every badge and both join labels.</summary>
    public static Table[] sampleRooms(string own)
    {
        var a = room(1, "Marta", "regular", 4, "Marta", "Ilya");
        a.auctionMode = a.strategyCards = true;
        var b = room(2, "Rook", "DeepBoard", 6, "Rook");
        b.hasPassword = true;
        b.startMoney = 3500;
        b.thinkTime = 150;
        b.capitalWin = 6000;
        var c = room(3, "Leni_the_longest_name", "ChristmasBoard", 3, "Leni_the_longest_name", "Otto");
        c.isFastGame = c.speedDice = c.rentInJail = true;
        c.thinkTime = 45;
        var d = room(4, "Sana", "GorvaneBoard", 4, "Sana", "Bo");
        d.isTeam = true;
        d.preboughtLands = true;
        d.startMoney = 4000;
        d.rentalWin = 3000;
        // The one full room, with two players on two seats, and the one created by the name passed
        // in.
        var e = room(5, own, "FancyBoard", 2, own, "Kim");
        e.startMoney = 1500;
        e.thinkTime = 240;
        return new[] { a, b, c, d, e };
    }

    private static void offline()
    {
        var m = ModelLocator.getInstance();
        // Fills in a nickname only when there is none. "Pia" has to match the name roomList passes
        // to sampleRooms, or room 5 would not belong to the player.
        if (m.selfPlayerInfo.nickname is null or "") m.selfPlayerInfo.nickname = "Pia";
        m.connection ??= new GameSocketClient("127.0.0.1", 9);
    }

    /// <summary>
    /// Returns the builder to register; nothing runs until the scene is opened. The rooms go in
    /// through handleCommand as a "tables" command, so the list is filled by the screen's own
    /// command handling. T must be the behaviour that build places on "Scripts", otherwise script
    /// finds nothing and the step throws.
    /// </summary>
    private static Action<Scene> roomList<T>(Action<Scene> build) where T : RoomListScene => scene =>
    {
        offline();
        build(scene);
        OnlineGallery.after(() => script<T>().handleCommand("tables", new TablesCmd { tables = sampleRooms("Pia") }));
    };

    private static T script<T>() where T : Behaviour => GameObject.Find("Scripts")!.GetComponent<T>()!;

    public static void Register()
    {
        SceneManager.Register(LOBBY, scene =>
        {
            offline();
            ModelLocator.getInstance().numCoins = 120;
            LoggedLobbyPanel.buildScene(scene);
            OnlineGallery.after(() => script<LoggedLobbyScene>().showState("logged"));
        });
        // The edition is switched before buildScene so the panel is built with purchases enabled.
        // The copy changes ENABLE_IAP alone, and the new edition stays in force after the scene.
        SceneManager.Register(LOBBY_HOUSES, scene =>
        {
            offline();
            // The coin economy's locks and prices show, as on the phone editions.
            if (!Config.ENABLE_IAP) Config.useEdition(Config.currentEdition with { ENABLE_IAP = true });
            ModelLocator.getInstance().numCoins = 120;
            LoggedLobbyPanel.buildScene(scene);
            OnlineGallery.after(() =>
            {
                var lobby = script<LoggedLobbyScene>();
                lobby.showState("logged");
                lobby.onHouseClick();
            });
        });
        SceneManager.Register(ROOMS, roomList<ShowRoomsSceneDesktop>(ShowRoomsPanel.buildDesktop));
        SceneManager.Register(ROOMS_PHONE, roomList<ShowRoomsScene>(ShowRoomsPanel.buildPhone));
        SceneManager.Register(ROOMS_CONSOLE, roomList<ShowRoomsSceneConsole>(ShowRoomsPanel.buildConsole));
        SceneManager.Register(CREATE_PLAYERS, scene =>
        {
            offline();
            CreateRoomPanel.buildScene(scene);
        });
        SceneManager.Register(CREATE_TEAMS, scene =>
        {
            offline();
            CreateRoomPanel.buildScene(scene);
            OnlineGallery.after(() => script<CreateRoomScene>().selectTab(false));
        });
        SceneManager.Register(WAITING_TEAMS, scene =>
        {
            offline();
            // The parameters are set before the build so the screen can read them from the start.
            // Room "4" is the table taken below as sampleRooms index 3.
            Scenes.setParam("roomID", "4");
            Scenes.setParam("justCreated", "true");
            Scenes.setParam("isTeam", "true");
            // Replaces whatever nickname offline left, because "Sana" created room 4 and the
            // screen is to show the creator's view.
            ModelLocator.getInstance().selfPlayerInfo.nickname = "Sana";
            WaitingOpenPanel.buildScene(scene);
            var t = sampleRooms("Pia")[3];
            // Fills the room from two players to its four seats. Names, ids and numPlayers have to
            // change together, and the ids continue the 41, 42 that room assigned.
            t.participantUsernames = new[] { "Sana", "Bo", "Marta", "Ilya" };
            t.participantIds = new[] { 41, 42, 43, 44 };
            t.numPlayers = 4;
            OnlineGallery.after(() => script<WaitingOpenScene>().invalidateTable(t));
        });
    }
}
