/*
 * Registers one gallery entry for each sample name and, when one is opened, sets up a
 * playable-looking table without running a game. The builder prepares the shared model, a sample
 * board, the popups and a scene component on an inactive object, then fills by hand the fields the
 * scene needs. Only after the controls are wired does a switch on the name put in sample data and
 * call the scene's own operation. The model is a single shared instance, so what an entry writes
 * there outlasts it.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.protocol;
using Gorvane.screen;

namespace Gorvane.board;

/// <summary>
/// Gallery entries of the table's panels over a sample board of four players: <c>--scene Gallery.Table.NAME</c>,
/// NAME one of <see cref="Names"/>. Each is opened through the board's own operations.
/// </summary>
public static class TablePanelsGallery
{
    /// <summary>
    /// Put before each name on registration only; build and open receive the bare name.
    /// </summary>
    public const string PREFIX = "Table.";

    /// <summary>
    /// Each name needs a case in open. The switch has no default, so a name without one shows the
    /// bare board and raises no error.
    /// </summary>
    public static readonly string[] Names = { "gameover", "gameover6", "chat", "options", "info", "playeroptions", "strategy", "strategyrow", "seatout", "extras", "friend", "gift", "status", "cast" };

    public static void Register()
    {
        // The loop variable is new on each pass, so each callback keeps its own name.
        foreach (var name in Names) Gallery.Add(PREFIX + name, back => build(back, name));
    }

    private static void build(Transform back, string name)
    {
        var model = ModelLocator.getInstance();
        model.mode = ModelLocator.MULTIPLAYER;
        var count = name == "gameover6" ? 6 : 4;
        // --param view=2d shows the panel over the board itself, seen in that view.
        var asked = Scenes.getParam("view");
        var view = string.IsNullOrEmpty(asked) ? "main" : asked;
        // The test is on what was asked for, not on the resulting view: asking for "main" outright
        // also hides the backdrop, while leaving the parameter out keeps it.
        if (!string.IsNullOrEmpty(asked)) back.Find("Backdrop")?.GameObject.SetActive(false);
        var board = BoardPreview.Build("regular", view, count);
        PopupSetup.build(100).GameObject.Name = "PopupManager";
        var holder = new GameObject("Scripts");
        // Switched off before the component is added, because adding it to an active object would
        // set off its start-up. That is also why the fields below are assigned by hand.
        holder.SetActive(false);
        var s = holder.AddComponent<GorvaneScene>();
        s.root = board.root;
        s.boardView = board;
        s.viewMode = view;
        s.players = BoardPreview.SamplePlayers(count);
        // The panels are shown before their objects are collected. An id with no panel on the
        // canvas is skipped, so playerViews may hold fewer entries than ViewIds.
        PlayerPanels.show(board.root.Transform, s.players);
        foreach (var id in PlayerPanels.ViewIds)
            if (board.root.Transform.Find("PlayersCanvas/" + id) is { } panel) s.playerViews[id] = panel.GameObject;
        // The local player is made to match the first sample player, so the entries have someone
        // to treat as "me".
        model.selfPlayerInfo.id = 1;
        model.selfPlayerInfo.nickname = s.players[0].username;
        model.player = s.players[0];
        model.numCoins = 37;
        // Comes after the root, views and players are set and before open, whose cases act on the
        // wired controls.
        s.wireTableControls();
        open(s, name);
    }

    private static void open(GorvaneScene s, string name)
    {
        switch (name)
        {
            case "gameover":
                // The target is set before the panel is shown, so it is there to be read. The
                // arrays that follow run in parallel with one entry for each of the four players,
                // and all must keep that length.
                s.capitalWin = 5000;
                s.showGameOverPanel(new[] { 3, 1, 4, 2 }, new[] { 5210, 380, 0, 0 }, new[] { 7420, 1960, 0, 0 }, new[] { 6, 9, 4, 9 },
                    new[] { 1, 2, 3, 0 }, new[] { 640, 1210, 980, 1530 }, new[] { 2480, 730, 310, 120 }, 3725, true, false);
                break;
            case "gameover6":
                // The team size has to be in place before the call. Here the arrays hold six
                // entries, matching the six players that build creates for this name alone.
                s.numPlayersInTeam = 2;
                s.showGameOverPanel(new[] { 1, 2, 3, 4, 5, 6 }, new[] { 3100, 2900, 900, 450, 0, 0 }, new[] { 5100, 4800, 1200, 700, 0, 0 },
                    new[] { 4, 6, 3, 2, 5, 1 }, new[] { 0, 1, 2, 4, 1, 3 }, new[] { 200, 400, 900, 700, 1200, 800 },
                    new[] { 1900, 1500, 300, 250, 100, 90 }, 5400, false, false);
                break;
            case "chat":
                s.chatPanel!.SetActive(true);
                s.chatBar!.SetActive(true);
                var lines = new (int sender, string text)[]
                {
                    (2, "good luck everyone!"), (3, "thanks, you too"), (1, "who wants to trade the red street?"),
                    (4, "maybe, what do you offer? I have been waiting for that one for ages and a station"), (2, "haha"),
                    (3, "nice roll"), (4, "gg"),
                };
                // The lines go through the same handler as a received message, so the sample shows
                // the real formatting. The long one from player 4 gives the wrapping something to
                // do.
                foreach (var (sender, text) in lines) s.applyChatRoomMsg(new ChatRoomCmd(sender, text));
                s.applyUserLeft(new UserLeftCmd(3, "socket end"));
                break;
            case "options":
                s.onOptions();
                break;
            case "info":
                s.auctionMode = true;
                s.strategyCards = true;
                s.jailRent = true;
                s.rentalWin = 2500;
                s.gameStarted = true;
                s.onInfo();
                // TablePanels creates this text blank, so the sample writes a line into it once
                // the menu has been opened.
                var sub = s.infoMenu!.Transform.Find("Subtext")!.GameObject.GetComponent<Platform.Ui.Text>()!;
                sub.Value = Texts.inst.get("Collect rent in jail");
                break;
            case "playeroptions":
                // Both flags are static and stay set after this entry. They are raised before the
                // click so that the popup finds them set.
                PlayerOptionsMono.friendsLoaded = PlayerOptionsMono.blocksLoaded = true;
                var panel = s.playerViews["PlayerB"];
                // The handler takes the image that was clicked, so the avatar of PlayerB is passed
                // as if the pointer had hit it.
                s.onPlayerOptionsClick(panel.Transform.Find("AvatarBGImage")!.GameObject.GetComponent<Platform.Ui.Image>()!);
                break;
            case "strategy":
                s.showStrategyCardPlayedPanel(s.players[1], "purple_steal");
                break;
            case "seatout":
                Utils.FindInactiveGameObject(s.root!, "SeatOut")?.SetActive(true);
                break;
            case "strategyrow":
                // The cards go to the first player, the one build made the local player, and must
                // be there before the timer lays out the row.
                s.players[0].strategyCards = new List<StrategyCard>
                {
                    new("purple_steal", true, new[] { 2 }, 1), new("red_put_plr_start", true, new[] { 2 }, 1),
                    new("green_house_upgrade_minus50", false, Array.Empty<int>(), 0),
                };
                s.timer.setMyStrategyCards();
                s.strategyCardsHolder?.SetActive(true);
                break;
            case "extras":
                s.onExtrasClick();
                break;
            case "friend":
                s.showFriendInvitePopup(new FriendshipInviteCmd { fromPlayerID = 77, fromPlayerNickname = "Kenji" });
                break;
            case "gift":
                // The routine runs on an active object of its own, because the scene's object is
                // inactive and could not drive it.
                new GameObject("GalleryRoutines").AddComponent<GalleryRoutines>().StartRoutine(s.GiveGifts(4, "DeepBoard", "horse", 5));
                break;
            case "status":
                s.SetStatus(Texts.inst.get("Main Camera"));
                break;
            case "cast":
                // Game type and room are written to the model first, so they are in place when the
                // click is handled.
                ModelLocator.getInstance().gameType = "DeepBoard";
                ModelLocator.getInstance().roomID = 4711;
                s.onCastClick();
                break;
        }
    }
}

/// <summary>Runs the sample's routines: the gallery's scene object stays inactive so its own start-up never runs.</summary>
public sealed class GalleryRoutines : Behaviour
{
}
