using Gorvane.board;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Gorvane.screen;

namespace Gorvane.Tests.Board;

/// <summary>
/// Every control the board's set-up binds has its listener once the scene has started: a control that
/// compiles but was never bound does nothing when pressed, and no other test would notice.
/// </summary>
public class BoardWiringTests
{
    public enum On { Click, PointerDown, MouseUp, ValueChanged, EndEdit, BarDone, Callback }

    /// <summary>Object (a name found anywhere under the root, then a child path), the event, and the handler the table names.</summary>
    public static readonly (string obj, string path, On on, string handler)[] Table =
    {
        ("OptionsButton", "", On.Click, "onOptions"),
        ("InfoButton", "", On.Click, "onInfo"),
        ("ChatButton", "", On.Click, "onChatClick"),
        ("ExitButton", "", On.Click, "onClose"),
        ("ImmunityButton", "", On.Click, "onImmunityClick"),
        ("DoneButton", "", On.MouseUp, "onEndTurnClick"),
        ("BankruptButton", "", On.MouseUp, "onBankruptClick"),
        ("TravelButton", "", On.MouseUp, "onTravelClick"),
        ("DismissButton", "", On.MouseUp, "onDismissClick"),
        ("DismissButtonDeep", "", On.MouseUp, "onDismissClick"),
        ("Chat", "InputField", On.EndEdit, "onChatSendClick"),
        ("ForSalePanel", "Panel/BuyButton", On.Click, "onBuyClick"),
        ("ForSalePanel", "Panel/AuctionButton", On.Click, "onAuctionClick"),
        ("ForSalePanel", "Panel/GreenBarImage", On.BarDone, "onAuctionClick"),
        ("AuctionPanel", "Panel/BidButton", On.Click, "onBidClick"),
        ("AuctionPanel", "Panel/CancelButton", On.Click, "onFoldClick"),
        ("AuctionPanel", "Panel/BidSlider", On.ValueChanged, "BidSliderChange"),
        ("AuctionPanel", "Panel/GreenBarImage", On.BarDone, "onAuctionTimeout"),
        ("PassToPlayerPanel", "Panel/OKButton", On.Click, "onPassToPlayerOK"),
        ("GameOverPanel", "Panel/LobbyButton", On.Click, "onClose"),
        ("GameOverPanel", "Panel/ShareButton", On.Click, "onGameOverShareClick"),
        ("ExtrasImagePanel", "YellowPanel", On.Callback, "sendGame, showCoinsPanel"),
        ("WheelOfFortunePanel", "WheelOfFortune/RotorImage", On.Callback, "onWheelSpin"),
        ("RussianRoulettePanel", "Panel", On.Callback, "onRevolverAction"),
        ("LandInfoPanel", "Panel/CloseImage", On.Click, "onLandPanelClose"),
        ("JailPanel", "Panel/RollDoublesButton", On.Click, "onRollDoublesClick"),
        ("JailPanel", "Panel/Pay100Button", On.Click, "onPay100Click"),
        ("JailPanel", "Panel/UseCardButton", On.Click, "onUseCardClick"),
        ("ChooseDicePanel", "Panel/Dice1", On.Click, "onPlayDice(1)"),
        ("ChooseDicePanel", "Panel/Dice2", On.Click, "onPlayDice(2)"),
        ("ChooseDicePanel", "Panel/DiceSum", On.Click, "onPlayDice(3)"),
        ("ChatPanel", "YellowPanel/CloseImage", On.Click, "chat panel hidden, info button shown"),
        ("ChatPanel", "ChatOnOffToggle", On.ValueChanged, "onChatOnOffChange"),
        ("Chat", "SendImage", On.Click, "onChatSendClick"),
        ("CameraBaloon", "OKButton", On.Click, "balloon hidden"),
        ("FriendRequest", "Yes", On.Click, "onAcceptFriendRequest(true)"),
        ("FriendRequest", "No", On.Click, "onAcceptFriendRequest(false)"),
        ("OptionsMenu", "MusicToggleButton", On.Click, "onMusicClick"),
        ("OptionsMenu", "FXToggleButton", On.Click, "onFXClick"),
        ("OptionsMenu", "SaveButton", On.Click, "onSaveClick"),
        ("OptionsMenu", "ExtrasButton", On.Click, "onExtrasClick"),
        ("OptionsMenu", "SettingsButton", On.Click, "onSettingsClick"),
        ("OptionsMenu", "BugButton", On.Click, "onBugClick"),
        ("OptionsMenu", "CastButton", On.Click, "onCastClick"),
        ("OptionsMenu", "ViewButton", On.Click, "onViewClick"),
        ("GreenBarImage", "", On.BarDone, "onGreenBarComplete"),
        ("SeatOut", "Panel/RejoinButton", On.Click, "onSeatOutRejoin"),
    };

    /// <summary>Rows the board does not have yet, each with the reason; they are checked to be still missing, so a fix shows here.</summary>
    public static readonly Dictionary<string, string> KnownGaps = new()
    {
    };

    private static string key(string obj, string path) => path == "" ? obj : obj + "/" + path;

    /// <summary>Every object of the name under the root (the scene's frame and a dialog's own may share one), then the path.</summary>
    private static List<GameObject> found(GameObject root, string obj, string path)
    {
        var list = new List<GameObject>();
        foreach (var t in root.GetComponentsInChildren<Transform>(true))
        {
            if (t.Name != obj) continue;
            var at = path == "" ? t : t.Find(path);
            if (at != null) list.Add(at.GameObject);
        }
        return list;
    }

    private static bool bound(GameObject go, On on) => on switch
    {
        On.Click => go.GetComponent<Button>() is { } b && b.OnClick.ListenerCount > 0,
        On.PointerDown => go.GetComponent<EventTrigger>() is { } e && e.Triggers.Any(x => x.EventId == EventTriggerType.PointerDown && x.Callback.ListenerCount > 0),
        On.MouseUp => go.GetComponent<ButtonLogic>() is { } l && l.MethodsToCallMouseUp.ListenerCount > 0,
        On.ValueChanged => go.GetComponent<Slider>() is { } s && s.OnValueChanged.ListenerCount > 0,
        On.EndEdit => go.GetComponent<InputField>() is { } f && f.OnEndEdit.ListenerCount > 0,
        On.BarDone => go.GetComponent<GreenBarMono>() is { onComplete: not null },
        On.Callback => go.GetComponent<ExtrasPanelMono>() is { sendGameCallback: not null, coinsMenuCallback: not null }
                       || go.GetComponent<WheelOfFortuneRotor>() is { spinRequest: not null }
                       || go.GetComponent<RussianRoulette>() is { onAction: not null },
        _ => false,
    };

    /// <summary>The rows that fail on a started board: the object is missing, or none of its copies has a listener.</summary>
    private static List<string> unbound(GorvaneScene s)
    {
        var missing = new List<string>();
        foreach (var (obj, path, on, handler) in Table)
        {
            var copies = found(s.root!, obj, path);
            if (copies.Count == 0) missing.Add(key(obj, path) + ": no such object (" + handler + ")");
            else if (!copies.Any(c => bound(c, on))) missing.Add(key(obj, path) + ": no " + on + " listener (" + handler + ")");
        }
        // Each of the eight players' panels, and its avatar, opens that player's cards or options.
        foreach (var id in PlayerPanels.ViewIds)
        {
            foreach (var path in new[] { "", "AvatarBGImage" })
            {
                var at = s.root!.Transform.Find("PlayersCanvas/" + id + (path == "" ? "" : "/" + path))?.GameObject;
                if (at == null || !bound(at, On.PointerDown)) missing.Add("PlayersCanvas/" + key(id, path) + ": no PointerDown listener");
            }
        }
        return missing;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_handler_of_the_set_up_has_its_listener_once_the_board_has_started(bool online)
    {
        using var h = new BoardHarness();
        var c = online ? h.connect() : null;
        var s = h.load(online ? BoardHarness.online(7) : BoardHarness.solo());
        // The turn controls are bound when the table is known; the mini-games when first shown.
        if (c != null)
            c.receiveGame("players_info", new PlayersInfoCmd(new[] { 9, 12 }.Select(id => new PlayerInfo { id = id, nickname = "P" + id }).ToList(), "regular"), 7);
        Assert.True(h.stepUntil(() => s.playersInfoReceived));
        _ = s.wheelOfFortuneController;
        _ = s.russianRouletteController;

        var failing = unbound(s);
        var gaps = failing.Where(f => KnownGaps.Keys.Any(k => f.StartsWith(k + ":", StringComparison.Ordinal))).ToList();
        var unexpected = failing.Except(gaps).ToList();
        Assert.True(unexpected.Count == 0, "unbound after set-up:\n" + string.Join("\n", unexpected));
        // A gap that got fixed comes off the list.
        Assert.Equal(KnownGaps.Count, gaps.Count);
    }
}
