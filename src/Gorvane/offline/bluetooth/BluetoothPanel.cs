using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.offline;

/// <summary>
/// The view of the local-link set-up: the player's name and the game's settings on the left; on the
/// right the joined players (host) or the games found on the network and a typed address (guest).
/// </summary>
public sealed class BluetoothPanel
{
    public const string DEVICE_TEMPLATE = "Prefabs/BluetoothDeviceItem";
    public const string HOST_TEMPLATE = "Prefabs/BluetoothHostItem";

    public GameObject root = null!;
    public Text title = null!, playersText = null!, settingsText = null!, nameText = null!, robotsText = null!, statusText = null!;
    public Button backBtn = null!, pawnBtn = null!, boardBtn = null!, startBtn = null!, resumeBtn = null!, joinBtn = null!, connectBtn = null!;
    public InputField nameInput = null!, addressInput = null!;
    public SliderRow money = null!;
    public Slider robotsSlider = null!;
    public readonly Dictionary<string, SwitchRow> switches = new(StringComparer.Ordinal);
    public GameObject playersPanel = null!, playersHolder = null!, hostsPanel = null!, hostsHolder = null!, toggleCloak = null!, robotsRow = null!;
    public GameObject pawnsPanel = null!, boardsPanel = null!;
    public GameObject loadingImage = null!;

    private static string t(string key) => Texts.inst.get(key);

    public static BluetoothPanel build()
    {
        registerTemplates();
        var p = new BluetoothPanel();
        var canvas = SetupWidgets.canvas("UI Canvas");
        p.root = canvas.GameObject;
        var root = canvas.Transform;

        var (back, title, body, bottom) = SetupWidgets.frame(root, t("New game").ToUpperInvariant());
        p.backBtn = back;
        p.title = title;
        buildSettings(p, SetupWidgets.bodyCard("SettingsPanel", body.Transform).Transform);

        var right = SetupWidgets.ui("RightColumn", body.Transform);
        SetupWidgets.flexible(right);
        p.playersPanel = buildList(right.Transform, "PlayersPanel", "PlayersText", "ScrollHolderImagePlayers", out p.playersText, out p.playersHolder);
        p.hostsPanel = buildList(right.Transform, "HostsPanel", "HostsText", "ScrollHolderImageHosts", out var hostsText, out p.hostsHolder);
        hostsText.Value = t("Games on your network").ToUpperInvariant();
        buildAddressRow(p);

        p.pawnBtn = SetupWidgets.button(bottom.Transform, "PawnButton", t("PAWN"), width: 150);
        p.boardBtn = SetupWidgets.button(bottom.Transform, "BoardButton", t("BOARD"), width: 150);
        SetupWidgets.gap(bottom.Transform);
        p.resumeBtn = SetupWidgets.button(bottom.Transform, "ResumeButton", t("RESUME"), width: 170);
        p.startBtn = SetupWidgets.button(bottom.Transform, "StartButton", t("START"), accent: true, width: 210);
        p.joinBtn = SetupWidgets.button(bottom.Transform, "JoinButton", t("JOIN"), accent: true, width: 210);

        p.pawnsPanel = SetupWidgets.menuHost("PawnsImagePanel", root);
        p.boardsPanel = SetupWidgets.menuHost("BoardsImagePanel", root);
        p.loadingImage = SetupWidgets.loadingImage(root);
        SetupWidgets.popups();
        return p;
    }

    private static void buildSettings(BluetoothPanel p, Transform card)
    {
        p.settingsText = SetupWidgets.label(card, "SettingsText", t("Settings").ToUpperInvariant(), 26, TextAnchor.MiddleLeft, gold: true);
        p.settingsText.Bold = true;
        SetupWidgets.fixedSize(p.settingsText.GameObject, -1, 34);

        var nameRow = SetupWidgets.ui("NameRow", card);
        SetupWidgets.row(nameRow, 12);
        SetupWidgets.fixedSize(nameRow, -1, SetupWidgets.ROW_HEIGHT);
        p.nameText = SetupWidgets.label(nameRow.Transform, "NameText", t("Player").ToUpperInvariant(), 22);
        SetupWidgets.fixedSize(p.nameText.GameObject, 118, SetupWidgets.ROW_HEIGHT);
        p.nameInput = SetupWidgets.nameField(nameRow.Transform, "NameInputField", t("Player"));
        SetupWidgets.flexible(p.nameInput.GameObject, SetupWidgets.ROW_HEIGHT);

        // What only the host sets; a guest sees it covered.
        var hostOnly = SetupWidgets.ui("HostSettings", card);
        SetupWidgets.column(hostOnly, 6);
        hostOnly.AddComponent<ContentSizeFitter>();
        p.money = SetupWidgets.slider(hostOnly.Transform, "MoneySlider", t("Money"), 1000, 5000, 2000);
        p.money.slider.WholeNumbers = false;
        p.robotsRow = SetupWidgets.ui("RobotsRow", hostOnly.Transform);
        SetupWidgets.row(p.robotsRow, 12);
        SetupWidgets.fixedSize(p.robotsRow, -1, SetupWidgets.ROW_HEIGHT);
        p.robotsText = SetupWidgets.label(p.robotsRow.Transform, "RobotsText", t("Robots").ToUpperInvariant() + ": 0", 22);
        SetupWidgets.fixedSize(p.robotsText.GameObject, 118, SetupWidgets.ROW_HEIGHT);
        p.robotsSlider = Widgets.Slider(p.robotsRow.Transform, "RobotsSlider", 0, 2, 0, true, SetupWidgets.theme);
        SetupWidgets.flexible(p.robotsSlider.GameObject, SetupWidgets.ROW_HEIGHT);
        (string name, string text, string key)[] rules =
        {
            ("RentImprovedToggle", "JailRentText", "Collect rent in jail"), ("PreboughtImprovedToggle", "PreboughtText", "Prebought lands"),
            ("FastToggle", "FastGameText", "Fast game"), ("SpeedDiceToggle", "SpeedDiceText", "Speed dice"),
        };
        foreach (var (name, text, key) in rules)
        {
            var s = SetupWidgets.@switch(hostOnly.Transform, name, t(key).ToUpperInvariant());
            s.caption.GameObject.Name = text;
            p.switches[name] = s;
        }
        var cloak = SetupWidgets.ui("ToggleCloak", hostOnly.Transform);
        cloak.AddComponent<LayoutElement>().IgnoreLayout = true;
        cloak.RectTransform!.Stretch(-6);
        var img = cloak.AddComponent<Image>();
        img.Color = PopupSetup.CardColor.WithAlpha(0.93f);
        img.CornerRadius = 14;
        var note = SetupWidgets.label(cloak.Transform, "Text", t("The host chooses the board, the money and the rules"), 24, TextAnchor.MiddleCenter, gold: true);
        note.Rect.Stretch(24);
        cloak.SetActive(false);
        p.toggleCloak = cloak;
    }

    private static GameObject buildList(Transform parent, string name, string titleName, string holderName, out Text title, out GameObject holder)
    {
        var card = SetupWidgets.card(name, parent);
        card.Rect.Stretch();
        var v = SetupWidgets.column(card.GameObject, 8, new Padding(24, 18, 24, 18));
        v.ControlChildHeight = true;
        title = SetupWidgets.label(card.Transform, titleName, "", 26, TextAnchor.MiddleLeft, gold: true);
        title.Bold = true;
        SetupWidgets.fixedSize(title.GameObject, -1, 34);
        var scroll = Widgets.ScrollView(card.Transform, "Scroll", SetupWidgets.theme);
        var le = SetupWidgets.fixedSize(scroll.GameObject, -1, 200);
        le.FlexibleHeight = 1;
        holder = scroll.Content!.GameObject;
        holder.Name = holderName;
        SetupWidgets.scrollContent(holder, 8, new Padding(6, 6, 6, 6)).ControlChildHeight = false;
        return card.GameObject;
    }

    private static void buildAddressRow(BluetoothPanel p)
    {
        var card = p.hostsPanel.Transform;
        p.statusText = SetupWidgets.label(card, "StatusText", "", 20);
        p.statusText.Color = SetupWidgets.theme.MutedText;
        SetupWidgets.fixedSize(p.statusText.GameObject, -1, 30);
        var row = SetupWidgets.ui("AddressRow", card);
        SetupWidgets.row(row, 10);
        SetupWidgets.fixedSize(row, -1, SetupWidgets.ROW_HEIGHT);
        p.addressInput = SetupWidgets.nameField(row.Transform, "HostAddressInputField", t("Host address, e.g. 192.168.1.20"));
        p.addressInput.CharacterLimit = 80;
        SetupWidgets.flexible(p.addressInput.GameObject, SetupWidgets.ROW_HEIGHT);
        p.connectBtn = SetupWidgets.button(row.Transform, "ConnectButton", t("CONNECT"), width: 150, height: SetupWidgets.ROW_HEIGHT);
    }

    private static void registerTemplates()
    {
        Resources.RegisterTemplate(DEVICE_TEMPLATE, go => rowTemplate(go, "NicknameText", "\u263A"));
        Resources.RegisterTemplate(HOST_TEMPLATE, go =>
        {
            rowTemplate(go, "NameText", "\u25B6");
            var b = go.AddComponent<Button>();
            b.Colors = SetupWidgets.theme.ButtonColors;
        });
    }

    private static void rowTemplate(GameObject go, string textName, string glyph)
    {
        go.AddComponent(new RectTransform());
        go.RectTransform!.SizeDelta = new Vector2(300, 52);
        var img = go.AddComponent<Image>();
        img.Color = PopupSetup.CardInnerColor;
        img.CornerRadius = 12;
        var icon = SetupWidgets.label(go.Transform, "Icon", glyph, 24, TextAnchor.MiddleCenter, gold: true);
        icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(36, 40), new Vector2(0, 0.5f));
        var text = SetupWidgets.label(go.Transform, textName, "", 22);
        text.Rect.Stretch();
        text.Rect.OffsetMin = new Vector2(56, 0);
        text.Rect.OffsetMax = new Vector2(-12, 0);
        SetupWidgets.fixedSize(go, -1, 52);
    }
}
