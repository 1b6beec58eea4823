using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Gorvane.screen;

namespace Gorvane.board;

/// <summary>"players_info" and "start": the table's players, their panels and their pawns on the start square.</summary>
public partial class GorvaneScene
{
    /// <summary>The players' side panel.</summary>
    public GameObject? rightPanel;

    /// <summary>Pawn ids that never stand on the board: they play the colour pawn.</summary>
    public static readonly string[] boardlessPawns = { "pirate", "pencil", "wheel" };

    /// <summary>Panels in the order the seats get them; the last two repeat for tables of more than eight.</summary>
    public static readonly string[] panelOrder =
        { "PlayerA", "PlayerB", "PlayerC", "PlayerD", "PlayerE", "PlayerF", "PlayerG", "PlayerH", "PlayerG", "PlayerH" };

    public static readonly string[] platformIcons = { "android", "apple", "switch", "ps4", "xbox", "steam", "windows", "desktop", "discord" };

    // The panel heights are given for a taller reference screen; ours is 1280x720.
    private const float PanelHeightScale = 0.6f;

    /// <summary>The panels a table of <paramref name="count"/> players hides, and the height of the others.</summary>
    public static (string[] hidden, int height) panelsFor(int count) => count switch
    {
        >= 2 and <= 5 => (panelOrder[count..8], 110),
        6 => (new[] { "PlayerG", "PlayerH" }, 95),
        7 => (new[] { "PlayerH" }, 81),
        _ => (Array.Empty<string>(), count == 8 ? 70 : 110),
    };

    /// <summary>
    /// The address an avatar is fetched from: "" for none; a whole web address unchanged; anything else
    /// below the web service. Only http and https are ever fetched.
    /// </summary>
    public static string avatarAddress(string? avatar, string? client)
    {
        if (string.IsNullOrEmpty(avatar)) return "";
        if (Config.OS == "switch" && client != "switch") return "";
        return LoadImage.serviceAddress(avatar);
    }

    /// <summary>A pawn the table may show: one of the catalogue and not one of the board-less ones.</summary>
    public bool isUsablePawn(string pawnID)
        => pawnID != "" && _model.pawnsPrices.ContainsKey(pawnID) && Array.IndexOf(boardlessPawns, pawnID) < 0;

    partial void onPlayersInfo(PlayersInfoCmd cmd)
    {
        Utils.trace("Players Info type: " + cmd.gameType);
        wireTurnControls();
        var list = new List<PlayerVO>();
        var taken = new Dictionary<string, PlayerVO>(StringComparer.Ordinal);
        var ownID = _model.selfPlayerInfo.id;
        foreach (var info in cmd.playersInfo ?? new List<PlayerInfo>())
        {
            if (info == null) continue;
            var extras = info.extras;
            var p = new PlayerVO
            {
                playerID = info.id,
                username = info.nickname ?? "",
                gender = info.gender ?? "",
                rank = info.rank,
                externalID = info.externalID ?? "",
                vip = info.vip,
                clientType = info.client ?? "",
                avatar = avatarAddress(info.avatar, info.client),
                language = string.IsNullOrEmpty(info.language) ? Texts.inst.lang.ToUpperInvariant() : info.language,
                pawnID = extras?.pawn ?? "",
                diceID = extras?.dice ?? "",
                houseID = string.IsNullOrEmpty(extras?.house) ? "hdefault" : extras!.house,
                PS4_OnlineID = extras?.PS4_OnlineID ?? "",
            };
            if (!isUsablePawn(p.pawnID)) p.pawnID = "";
            if (p.playerID == ownID) _model.player = p;
            if (p.pawnID != "")
            {
                if (!taken.TryGetValue(p.pawnID, out var holder)) taken[p.pawnID] = p;
                else if (p.playerID == ownID)
                {
                    holder.pawnID = "";
                    taken[p.pawnID] = p;
                }
                else p.pawnID = "";
            }
            list.Add(p);
        }
        players = list;
        rightPanel?.SetActive(true);
        if (_model.player != null && getPlayerByID(_model.player.playerID) is { } me) me.isOnline = true;

        var (hidden, height) = panelsFor(players.Count);
        foreach (var (id, panel) in playerViews)
        {
            panel.SetActive(Array.IndexOf(hidden, id) < 0);
            var le = panel.GetComponent<LayoutElement>() ?? panel.AddComponent<LayoutElement>();
            le.PreferredHeight = height;
        }
        stackPanels(height);
        playersInfoReceived = true;
    }

    /// <summary>
    /// The pictures the notices and dialogs show for this game's players and squares (pawns, deeds, the houses of
    /// each level, the companies, and the trade dialog's card items), painted ahead on the thread pool: painted when a
    /// notice first asked for them, they held its frame 10-400 ms.
    /// </summary>
    internal Task paintDialogPicturesAhead()
    {
        art.PawnPortrait.paintAhead(players.Select(p => screen.art.Pictures.pawnPath(p)).Select(path => path[(path.LastIndexOf('/') + 1)..]));
        // The trade dialog's card items: their train, mortgage, buildings and company pictures.
        var paths = new List<string> { "Images/panels/train", screen.CardItems.MORTGAGED_BG, "Images/panels/hotel" };
        for (var n = 1; n <= 4; n++) paths.Add("Images/panels/houses" + n);
        foreach (var card in propertyCards)
            if (card is LandVO land) paths.Add("Images/panels/" + land.colorID + "_card");
            else if (card is CompanyVO company)
            {
                paths.Add("Images/" + company.companyType);
                paths.Add("Images/panels/" + company.companyType);
            }
        foreach (var set in players.Select(p => string.IsNullOrEmpty(p.houseID) ? "hdefault" : p.houseID).Append("hdefault").Distinct())
            for (var n = 1; n <= 5; n++) paths.Add("Images/panels/houses/" + set + "/level" + n);
        if (isTeams) paths.AddRange(players.Select(p => "Images/teams/team" + p.teamID));
        return screen.art.Pictures.paintAhead(paths);
    }

    private static int commandTextsPrepared;

    /// <summary>
    /// The trace writes every command as text; the first text of each class compiled its readers on this thread,
    /// 3-12 ms in the frame that applied it. Done once a process, on the thread pool, when the first game starts.
    /// </summary>
    private static void prepareCommandTexts()
    {
        if (Interlocked.Exchange(ref commandTextsPrepared, 1) != 0) return;
        _ = Task.Run(() => WrapSerializer.Prepare(Commands.OpCodeToPacketType.Values.Concat(Commands.OpRequestCodeToPacketType.Values)));
    }

    // The shown panels stand in one column at the right, PlayerA on top (the interface's y runs downwards).
    private void stackPanels(int height)
    {
        var h = height * PanelHeightScale;
        var gap = height >= 95 ? 8f : 4f;
        var y = 100f;
        foreach (var id in PlayerPanels.ViewIds)
        {
            if (!playerViews.TryGetValue(id, out var panel) || !panel.ActiveSelf || panel.RectTransform is not { } rt) continue;
            rt.Place(new Vector2(1, 0), new Vector2(-14, y), new Vector2(PlayerPanels.PanelSize.X, h), new Vector2(1, 0));
            y += h + gap;
        }
    }

    partial void onStart(StartCmd cmd)
    {
        gameStarted = true;
        timeToThink = cmd.timeToThink;
        isFastGame = cmd.isFastGame;
        isSpeedDice = cmd.speedDice;
        jailRent = cmd.jailRent;
        preboughtLands = cmd.preboughtLands;
        auctionMode = cmd.auctionMode;
        strategyCards = cmd.strategyCards;
        capitalWin = cmd.capitalWin;
        rentalWin = cmd.rentalWin;
        isTeams = cmd.isTeams;
        var placesList = cmd.places?.ToArray() ?? Array.Empty<int>();
        if (isTeams) takeTeams(cmd.teams, placesList.Length);
        Utils.trace("isFastGame: " + isFastGame + " isSpeedDice: " + isSpeedDice + " jailRent: " + jailRent + " preboughtLands: "
                    + preboughtLands + " auctionMode: " + auctionMode + " strategyCards: " + strategyCards + " capitalWin: " + capitalWin
                    + " rentalWin: " + rentalWin);
        if (cmd.speedMoveAfter > 0) _model.SPEED_MOVE_AFTER_X = cmd.speedMoveAfter;

        places = (int[])placesList.Clone();
        foreach (var c in cmd.playerColors ?? new List<PlayerColorCmd>())
        {
            var p = getPlayerByID(c.playerID);
            if (p == null)
            {
                Utils.trace("CAN NOT FIND PLAYER" + c.playerID);
                presenter.ShowPopup("CAN NOT FIND PLAYER" + c.playerID);
                break;
            }
            p.money = cmd.startMoney;
            p.colorID = c.colorID ?? "";
        }
        Array.Reverse(places);
        assignPanels(places);
        foreach (var p in players) fillPanel(p);
        _ = paintDialogPicturesAhead();
        prepareCommandTexts();

        foreach (var p in players)
            placePawn(p, 0);
        foreach (var pc in cmd.pawns ?? new List<PawnCmd>())
        {
            var p = getPlayerByID(pc.playerID);
            if (p == null || pc.pawnIndex == -1)
            {
                Utils.trace("[ERROR] game start cmd: pawn plr is null " + pc.playerID);
                continue;
            }
            p.placeIndex = pc.pawnIndex;
            placePawn(p, pc.pawnIndex);
        }

        if (activated)
        {
            SoundUtils.instance.playMusic(SoundUtils.MUSIC);
            if (_model.GetInt(SoundUtils.DISABLED_MUSIC_KEY, 0) == 1) SoundUtils.instance.muteMusic(true);
        }
        if (rollButtonGO?.Transform.Find("DiceS") is { } speedDie) speedDie.GameObject.SetActive(isSpeedDice);
        root?.SetActive(true);
        if (root != null) Utils.FindInactiveGameObject(root, "LoadingCanvas")?.SetActive(false);
        playIntroFlight();

        if (Config.OS == "android" && !tutorialMode && _model.GetString("cameraToolTipShown", "") != "true")
        {
            _model.SetString("cameraToolTipShown", "true");
            showCameraTooltip = true;
        }
        var view = _model.GetString("savedView", "main");
        if (view != "" && !tutorialMode) StartRoutine(SetCameraViewAfter(5.5f, view));
        showStrategyCardsCoroutine = StartRoutine(ShowStrategyCardsAfterIntro(5.5f));
        startTutorialAfterIntro();
        // Blocked players' chat and balloons stay hidden from the start, and the player options open at the first tap.
        if (_model.mode == ModelLocator.MULTIPLAYER && _model.selfPlayerInfo is { id: > 0 } me)
        {
            PlayerOptionsMono.loadFriends(this, me.id);
            PlayerOptionsMono.loadBlocks(this, me.id);
        }
    }

    // Team counts: the table's shape follows from how many seats team 1 has.
    private void takeTeams(List<TeamCmd>? teams, int seats)
    {
        var counts = new int[5];
        foreach (var t in teams ?? new List<TeamCmd>())
        {
            var p = getPlayerByID(t.playerID);
            if (p == null)
            {
                Utils.trace("CAN NOT FIND TEAMPLAYER" + t.playerID);
                presenter.ShowPopup("CAN NOT FIND TEAM PLAYER" + t.playerID);
                break;
            }
            p.teamID = t.teamID;
            if (t.teamID is >= 1 and <= 4) counts[t.teamID]++;
        }
        (numTeams, numPlayersInTeam) = teamShape(seats, counts[1]);
    }

    /// <summary>The number of teams and of players in a team, from the seats and the members of team 1.</summary>
    public static (int teams, int perTeam) teamShape(int seats, int teamOneMembers) => seats switch
    {
        8 => (teamOneMembers == 4 ? 2 : 4, teamOneMembers),
        6 => (teamOneMembers == 2 ? 3 : 2, teamOneMembers),
        4 => (2, 2),
        _ => (2, 1),
    };

    /// <summary>Seat order (already reversed) to panels; players missing from it take the next panels.</summary>
    private void assignPanels(int[] order)
    {
        var next = 0;
        foreach (var id in order)
            if (getPlayerByID(id) is { } p && next < panelOrder.Length) p.viewID = panelOrder[next++];
        foreach (var p in players)
            if (Array.IndexOf(order, p.playerID) < 0 && next < panelOrder.Length) p.viewID = panelOrder[next++];
    }

    internal static Text? textAt(GameObject panel, string path) => panel.Transform.Find(path)?.GameObject.GetComponent<Text>();

    internal static GameObject? childAt(GameObject panel, string path) => panel.Transform.Find(path)?.GameObject;

    private void fillPanel(PlayerVO p)
    {
        if (!playerViews.TryGetValue(p.viewID, out var panel)) return;
        var online = _model.mode == ModelLocator.MULTIPLAYER;
        if (textAt(panel, "UsernameText") is { } name)
        {
            name.Value = p.username;
            if (Config.OS == "ps4" && p.PS4_OnlineID != "" && p.PS4_OnlineID != p.username) name.Value += "\n(" + p.PS4_OnlineID + ")";
        }
        if (childAt(panel, "FlagImage") is { } flag)
        {
            var lang = (online ? p.language : Texts.inst.lang).ToUpperInvariant();
            if (flag.GetComponent<Image>() is { } img && Sprite.Load("Images/flags/" + lang) is { } s) img.Sprite = s;
            flag.SetActive(online && Config.ANDROID_STORE != "orvanta");
        }
        if (childAt(panel, "PlatformImage") is { } platform)
        {
            if (Config.OS is "steam" or "discord" or "android" or "windows") platform.SetActive(false);
            if (online && Config.SHOW_PLATFORM_FLAGS)
            {
                if (Array.IndexOf(platformIcons, p.clientType) >= 0)
                {
                    if (platform.GetComponent<Image>() is { } img && Sprite.Load("Images/platforms/" + p.clientType) is { } s) img.Sprite = s;
                    platform.SetActive(true);
                }
                else Utils.trace("[ERROR] Unable to load platform icon: " + p.clientType);
            }
        }
        if (childAt(panel, "MaskImage/AvatarImage") is { } avatar)
        {
            if (p.avatar != "" && avatar.GetComponent<LoadImage>() is { } picture)
            {
                avatar.SetActive(true);
                picture.load(p.avatar);
            }
            else if (p.avatar == "" && p.playerID < 0 && avatar.GetComponent<Image>() is { } img && Sprite.Load("Images/player/robot") is { } s)
            {
                img.Sprite = s;
                avatar.SetActive(true);
            }
        }
        setPlayerMoney(p, p.money, 0);
        PlayerPanels.showPawn(panel, p.pawnID != "" ? p.pawnID : p.colorID, p.colorID);
        if (childAt(panel, "TeamIcon") is { } team)
        {
            team.SetActive(isTeams);
            if (isTeams) PlayerPanels.showTeam(team, p.teamID, p.getTeamText());
        }
        panel.GetComponent<Image>()!.Tint = Color.White;
    }

    /// <summary>Stands the player's pawn on the square at once (the walk itself is the pawn animator's).</summary>
    public void placePawn(PlayerVO p, int square)
    {
        var v = boardView;
        if (v == null) return;
        var pawn = v.pawnOf(isUsablePawn(p.pawnID) ? p.pawnID : "", p.colorID);
        if (pawn == null)
        {
            Utils.trace("[ERROR] no pawn for " + p.playerID + " pawn:" + p.pawnID + " colour:" + p.colorID);
            return;
        }
        if (square < 0 || square >= v.cells.Length)
        {
            Utils.trace("[ERROR] no square " + square + " for the pawn of " + p.playerID);
            return;
        }
        pawn.SetActive(!p.bancrpted);
        // Through the board's motion, so a walk still running ends there.
        if (motion is { } m) m.placePawn(p, square);
        else pawn.Transform.Position = v.pawnPosition(square, p.colorID, p.pawnID);
    }

    /// <summary>The view the intro flight ends on: the saved one (the main view in the tutorial).</summary>
    private string introView => tutorialMode ? "main" : _model.GetString("savedView", "main");

    private static screen.CameraPreset presetOf(string view, float aspect) => view switch
    {
        "2d" => screen.CameraPresets.view2D(aspect),
        "3d" => screen.CameraPresets.view3D,
        _ => screen.CameraPresets.main(aspect),
    };

    /// <summary>Until the game starts the board is seen from the intro's first pose and the action bar waits
    /// for the flight's end, so the opening frames never show the main view first.</summary>
    public void readyIntroFlight()
    {
        var v = boardView;
        // A watcher joins a game under way: what the server replays is not sure to hold a start.
        if (flag("isWatch") || v?.cameraAnimator == null || introFlight is not { } flight) return;
        var view = introView;
        flight.ended = () => buttons.showActionBar(view);
        flight.ready(v.cameraAnimator, presetOf(view, v.aspect));
        buttons.hideActionBar();
    }

    /// <summary>The intro flight ends on the saved view; the free view's orbit takes over from the main view's pose.</summary>
    private void playIntroFlight()
    {
        var v = boardView;
        var flight = introFlight;
        var view = introView;
        if (v?.cameraAnimator == null || flight == null)
        {
            buttons.showActionBar(view);
            return;
        }
        flight.ended = () => buttons.showActionBar(view);
        buttons.hideActionBar();
        flight.play(v.cameraAnimator, presetOf(view, v.aspect));
    }

    /// <summary>After the intro the saved camera view comes back, once the camera is free.</summary>
    public System.Collections.IEnumerator SetCameraViewAfter(float seconds, string view)
    {
        yield return new WaitForSeconds(seconds);
        viewMode = view;
        for (var tries = 0; tries < 5 && menus.cameraBusy; tries++)
        {
            Utils.trace("NOT READY TO SET THE CAMERA VIEW YET");
            yield return new WaitForSeconds(1);
        }
        if (!menus.cameraBusy) setCameraView();
    }

    /// <summary>After the intro the card row shows when the player holds cards.</summary>
    public System.Collections.IEnumerator ShowStrategyCardsAfterIntro(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        showStrategyCardsCoroutine = null;
        var cards = _model.player?.strategyCards;
        if (strategyCards && cards != null) strategyCardsHolder?.SetActive(cards.Count > 0);
    }
}
