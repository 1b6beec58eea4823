using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.board;

/// <summary>
/// The board scene's interface: the loading canvas, the main canvas "2DCanvas" with the two action-button bars,
/// the status, chat, options and panel objects by the names the scene wires, and the players' side panel
/// "PlayersCanvas" with the eight panels "PlayerA" ... "PlayerH".
/// </summary>
public static class BoardCanvases
{
    public static readonly string[] ActionButtons = { "TradeButton", "BuildButton", "SellButton", "MortgageButton", "RedeemButton" };
    public static readonly string[] ActionLabels = { "TRADE", "BUILD", "SELL", "MORTGAGING", "UNMORTGAGING" };

    /// <summary>The dialogs the scene finds under the main canvas, each with the parts it wires. The dialogs'
    /// own contents come with their screens; these are their named frames.</summary>
    public static readonly (string Name, string[] Parts)[] Panels =
    {
        ("ForSalePanel", new[] { "Panel/BuyButton", "Panel/AuctionButton", "Panel/GreenBarImage" }),
        ("AuctionPanel", new[] { "Panel/BidButton", "Panel/CancelButton", "Panel/BidSlider", "Panel/BidImage/Text", "Panel/GreenBarImage" }),
        ("LandBoughtPanel", Array.Empty<string>()), ("StrategyPanel", Array.Empty<string>()),
        ("PlayerMortgagedPanel", Array.Empty<string>()), ("CastPanel", Array.Empty<string>()),
        ("PassToPlayerPanel", new[] { "Panel/OKButton", "Panel/TitleText" }),
        ("GameOverPanel", new[] { "Panel/LobbyButton", "Panel/ShareButton" }),
        ("ExtrasImagePanel", new[] { "YellowPanel" }),
        ("SettingsPanel", Array.Empty<string>()),
        ("BugReportPanel", new[] { "YellowPanel/TitleText", "YellowPanel/SendButton/Text" }),
        ("CoinsPanel", new[] { "YellowPanel" }),
        ("WheelOfFortunePanel", new[] { "WheelOfFortune/RotorImage" }),
        ("RussianRoulettePanel", new[] { "Panel" }),
        ("LandInfoPanel", new[] { "Panel/CloseImage" }),
        ("InventoryPanel", new[] { "CloseImage" }),
        ("JailPanel", new[] { "Panel/TitleText", "Panel/RollDoublesButton", "Panel/Pay100Button", "Panel/UseCardButton" }),
        ("ChooseDicePanel", new[] { "Panel/TitleText", "Panel/Dice1", "Panel/Dice2", "Panel/DiceSum", "Panel/GreenBarImage" }),
        ("TradePanel", Array.Empty<string>()),
        ("BuildSellPanel", new[] { "Panel" }),
        ("MortgageRedeemPanel", new[] { "Panel" }),
        ("TravelPanel", Array.Empty<string>()),
        ("ChatPanel", new[] { "YellowPanel/TitleText", "YellowPanel/CloseImage", "ChatOnOffToggle/Left Text", "ChatOnOffToggle/Right Text" }),
        ("CameraBaloon", new[] { "OKButton", "Text" }),
        ("InfoMenu", Array.Empty<string>()),
        ("FriendRequest", new[] { "Yes", "No" }),
        ("OptionsMenu", new[] { "MusicToggleButton", "FXToggleButton", "SaveButton", "ExtrasButton", "SettingsButton", "BugButton", "CastButton", "ViewButton/Text" }),
        ("OptionsMenuConsole", new[] { "MusicToggleButton", "FXToggleButton", "SaveButton", "BugButton", "ViewButton/Text" }),
        ("SeatOut", Array.Empty<string>()),
    };

    public static void build(Transform root)
    {
        var loading = Canvas(root, "LoadingCanvas", 50);
        GameUi.Backdrop(loading.Transform, "Backdrop");
        loading.SetActive(false);

        var ui = Canvas(root, "2DCanvas", 10);
        var t = ui.Transform;
        ActionBar(t, "ButtonsCanvas", new Vector2(0.5f, 1), new Vector2(-140, -44), horizontal: true);
        var bar2d = ActionBar(t, "ButtonsCanvas2D", new Vector2(0, 0.5f), new Vector2(110, 0), horizontal: false);
        bar2d.SetActive(false);
        StrategyRow(t);
        foreach (var n in new[] { "StatusImage", "TradeButtons", "AchievementsPanel", "GreenBarImage", "PopupManager", "Tutorial" })
            Ui(t, n);
        var time = GameUi.Title(t, "TimeLimit", "", TextSize.Body);
        time.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(120, 40));
        time.GameObject.SetActive(false);
        var top = new[] { ("OptionsButton", "="), ("InfoButton", "i"), ("ChatButton", "..."), ("ExitButton", "x"), ("ImmunityButton", "+") };
        var row = ui.AddComponent<TopButtonRow>();
        for (var i = 0; i < top.Length; i++)
        {
            var b = RoundButton(t, top[i].Item1, top[i].Item2);
            b.Rect.Place(new Vector2(0, 0), new Vector2(40 + i * 62, 40), new Vector2(52, 52));
            row.buttons.Add(b.Rect);
        }
        var chat = Ui(t, "Chat");
        Ui(chat.Transform, "InputField");
        Ui(chat.Transform, "SendImage");
        chat.SetActive(false);
        foreach (var (name, parts) in Panels)
        {
            var panel = Ui(t, name);
            panel.RectTransform!.Stretch();
            foreach (var path in parts) EnsurePath(panel.Transform, path);
            panel.SetActive(false);
        }
        PlayerPanels.build(root);
    }

    private static GameObject ActionBar(Transform parent, string name, Vector2 anchor, Vector2 position, bool horizontal)
    {
        var bar = Ui(parent, name);
        var rt = bar.RectTransform!;
        var size = horizontal ? new Vector2(5 * 150 + 4 * 10, 56) : new Vector2(190, 5 * 56 + 4 * 10);
        rt.Place(anchor, position, size);
        if (horizontal)
        {
            // A portrait window is narrower than the bar: it moves to the middle and shrinks to fit.
            bar.AddComponent<ShapePlacement>().Landscape = (anchor, position, rt.Pivot);
            bar.GetComponent<ShapePlacement>()!.Portrait = (anchor, new Vector2(0, position.Y), rt.Pivot);
            bar.AddComponent<FitInParent>().Margin = 8;
        }
        for (var i = 0; i < ActionButtons.Length; i++)
        {
            var w = horizontal ? 150f : 190f;
            var b = GameUi.Button(bar.Transform, ActionButtons[i], Texts.inst.get(ActionLabels[i]), Role.Primary, ButtonSize.Small, w);
            b.GetComponent<Image>()!.Rect.Place(new Vector2(0, 0), horizontal ? new Vector2(i * (w + 10), 0) : new Vector2(0, i * 66), new Vector2(w, GameUi.Theme.Height(ButtonSize.Small)));
        }
        return bar;
    }

    private static Image RoundButton(Transform parent, string name, string glyph)
    {
        var img = GameUi.Panel(parent, name, Role.Card, 26, outline: true);
        GameUi.MakeButton(img);
        var l = GameUi.Title(img.Transform, "Text", glyph, TextSize.Large);
        l.Rect.Stretch();
        return img;
    }

    internal static GameObject Canvas(Transform parent, string name, int order)
    {
        var go = GameObject.CreateUi(name, parent);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = order;
        c.ReferenceResolution = new Vector2(1280, 720);
        return go;
    }

    // The own strategy cards side by side, centred above the action buttons.
    private static void StrategyRow(Transform t)
    {
        var row = Ui(t, "StrategyCards");
        var size = StrategyCardView.Size;
        row.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -118), new Vector2(5 * size.X + 4 * 14, size.Y), new Vector2(0.5f, 1));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 14;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
    }

    internal static GameObject Ui(Transform parent, string name) => GameObject.CreateUi(name, parent);

    /// <summary>Makes the objects of a path below <paramref name="parent"/> that do not exist yet; a part whose name
    /// ends in "Button" gets a button, "Text" a text.</summary>
    internal static GameObject EnsurePath(Transform parent, string path)
    {
        var at = parent;
        foreach (var part in path.Split('/'))
        {
            var next = at.Find(part);
            if (next == null)
            {
                var go = Ui(at, part);
                if (part.EndsWith("Button", StringComparison.Ordinal)) GameUi.MakeButton(GameUi.Paint(go, Role.Primary, GameUi.Theme.ButtonCorner));
                else if (part.EndsWith("Text", StringComparison.Ordinal)) go.AddComponent<Text>();
                next = go.Transform;
            }
            at = next;
        }
        return at.GameObject;
    }
}

/// <summary>
/// Keeps the round buttons at the top left side by side: a button a mode does not offer (chat in a
/// solo game, immunity without cards) leaves no gap in the row.
/// </summary>
public sealed class TopButtonRow : Behaviour
{
    public const float Left = 40, Step = 62, Top = 40;
    public readonly List<RectTransform> buttons = new();

    protected override void LateUpdate()
    {
        var x = Left;
        foreach (var b in buttons)
        {
            if (!b.GameObject.ActiveSelf) continue;
            b.AnchoredPosition = new Vector2(x, Top);
            x += Step;
        }
    }
}
