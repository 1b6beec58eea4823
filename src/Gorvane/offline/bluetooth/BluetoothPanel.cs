/*
 * Builds the widget tree of the local-link set-up screen and returns the references through which
 * BluetoothScene fills and drives it. build registers the row templates, makes the frame, then
 * adds the settings card, the two lists, the bottom buttons and the overlays. Host and guest
 * widgets are both created here, whatever the role; BluetoothScene.showRole later shows the ones
 * that fit. Saved values and the panel's button and slider listeners come from
 * BluetoothScene.Start, so a freshly built panel holds only defaults.
 */
using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.offline;

/// <summary>
/// The view of the local-link set-up: the player's name and the game's settings on the left; on the
/// right the joined players (host) or the games found on the network and a typed address (guest).
/// </summary>
public sealed class BluetoothPanel
{
    /// <summary>
    /// Both template names are keys: registerTemplates binds them to a builder, and BluetoothScene
    /// instantiates its list rows by them.
    /// </summary>
    public const string DEVICE_TEMPLATE = "Prefabs/BluetoothDeviceItem";
    public const string HOST_TEMPLATE = "Prefabs/BluetoothHostItem";

    /// <summary>
    /// The widget references are null until build has assigned them, so a panel made with the
    /// constructor alone cannot be used.
    /// </summary>
    public GameObject root = null!;
    public Text title = null!, playersText = null!, settingsText = null!, nameText = null!, robotsText = null!, statusText = null!;
    public Button backBtn = null!, pawnBtn = null!, boardBtn = null!, startBtn = null!, resumeBtn = null!, joinBtn = null!, connectBtn = null!;
    public InputField nameInput = null!, addressInput = null!;
    public SliderRow money = null!;
    public Slider robotsSlider = null!;
    /// <summary>
    /// Keyed by the switch's object name, compared by exact case. BluetoothScene indexes it with
    /// the names in its switchNames, so a renamed or missing key throws there.
    /// </summary>
    public readonly Dictionary<string, SwitchRow> switches = new(StringComparer.Ordinal);
    public GameObject playersPanel = null!, playersHolder = null!, hostsPanel = null!, hostsHolder = null!, toggleCloak = null!, robotsRow = null!;
    public GameObject pawnsPanel = null!, boardsPanel = null!;
    public GameObject loadingImage = null!;

    private static string t(string key) => Texts.inst.get(key);

    public static BluetoothPanel build()
    {
        // The scene instantiates rows by template name as soon as a role is chosen, so the
        // templates have to be known by then.
        registerTemplates();
        var p = new BluetoothPanel();
        var f = SetupWidgets.frame("UI Canvas", t("New game").ToUpperInvariant());
        p.root = f.canvas.GameObject;
        var root = f.root;
        var (body, bottom) = (f.body, f.bottom!);
        p.backBtn = f.back;
        p.title = f.title;
        buildSettings(p, SetupWidgets.bodyCard("SettingsPanel", body.Transform).Transform);

        // Both lists share this column, and showRole leaves one of them active: the players for a
        // host, the found games for a guest.
        var right = GameUi.Node(body.Transform, "RightColumn");
        SetupWidgets.flexible(right);
        p.playersPanel = buildList(right.Transform, "PlayersPanel", "PlayersText", "ScrollHolderImagePlayers", out p.playersText, out p.playersHolder);
        // This heading is written once below, so its Text stays local; the players' heading is
        // kept because the scene writes it in Start.
        p.hostsPanel = buildList(right.Transform, "HostsPanel", "HostsText", "ScrollHolderImageHosts", out var hostsText, out p.hostsHolder);
        hostsText.Value = t("Games on your network").ToUpperInvariant();
        // Adds to the hosts card, so it has to come after p.hostsPanel is assigned.
        buildAddressRow(p);

        p.pawnBtn = SetupWidgets.bottomButton(bottom.Transform, "PawnButton", t("PAWN"), Role.Control, 150);
        p.boardBtn = SetupWidgets.bottomButton(bottom.Transform, "BoardButton", t("BOARD"), Role.Control, 150);
        SetupWidgets.gap(bottom.Transform);
        p.resumeBtn = SetupWidgets.bottomButton(bottom.Transform, "ResumeButton", t("RESUME"), Role.Secondary, 170);
        p.startBtn = SetupWidgets.bottomButton(bottom.Transform, "StartButton", t("START"), Role.Primary, 210);
        p.joinBtn = SetupWidgets.bottomButton(bottom.Transform, "JoinButton", t("JOIN"), Role.Primary, 210);

        p.pawnsPanel = SetupWidgets.menuHost("PawnsImagePanel", root);
        p.boardsPanel = SetupWidgets.menuHost("BoardsImagePanel", root);
        // More than a picture: BluetoothScene.onStartClick takes an active loading image as the
        // sign that a start is already under way.
        p.loadingImage = SetupWidgets.loadingImage(root);
        SetupWidgets.finish(p.root);
        return p;
    }

    private static void buildSettings(BluetoothPanel p, Transform card)
    {
        p.settingsText = SetupWidgets.cardHeading(card, "SettingsText", t("Settings").ToUpperInvariant());

        var nameRow = GameUi.Node(card, "NameRow");
        SetupWidgets.row(nameRow);
        SetupWidgets.fixedSize(nameRow, -1, SetupWidgets.ROW_HEIGHT);
        p.nameText = SetupWidgets.rowCaption(nameRow.Transform, "NameText", t("Player").ToUpperInvariant());
        p.nameInput = SetupWidgets.nameField(nameRow.Transform, "NameInputField", t("Player"));
        SetupWidgets.flexible(p.nameInput.GameObject, SetupWidgets.ROW_HEIGHT);

        // What only the host sets; a guest sees it covered.
        var hostOnly = GameUi.Node(card, "HostSettings");
        SetupWidgets.column(hostOnly, 6, new Padding(0, 0, 0, 0));
        hostOnly.AddComponent<ContentSizeFitter>();
        p.money = SetupWidgets.slider(hostOnly.Transform, "MoneySlider", t("Money"), 1000, 5000, 2000);
        // The slider may stop between whole numbers, so its raw value is not the amount in play;
        // BluetoothScene.startMoney rounds it down.
        p.money.slider.WholeNumbers = false;
        // A row object of its own, so that showRole can hide the robots' caption and slider
        // together for a guest.
        p.robotsRow = GameUi.Node(hostOnly.Transform, "RobotsRow");
        SetupWidgets.row(p.robotsRow);
        SetupWidgets.fixedSize(p.robotsRow, -1, SetupWidgets.ROW_HEIGHT);
        p.robotsText = SetupWidgets.rowCaption(p.robotsRow.Transform, "RobotsText", t("Robots").ToUpperInvariant() + ": 0");
        // Stops at 2 because a start needs at least one joined guest and at most 3 players beside
        // the host: 1 guest and 2 robots already fill the table.
        p.robotsSlider = GameUi.Slider(p.robotsRow.Transform, "RobotsSlider", 0, 2, 0, true);
        SetupWidgets.flexible(p.robotsSlider.GameObject, SetupWidgets.ROW_HEIGHT);
        (string name, string text, string key)[] rules =
        {
            ("RentImprovedToggle", "JailRentText", "Collect rent in jail"), ("PreboughtImprovedToggle", "PreboughtText", "Prebought lands"),
            ("FastToggle", "FastGameText", "Fast game"), ("SpeedDiceToggle", "SpeedDiceText", "Speed dice"),
        };
        // In each tuple, name is both the object's name and the dictionary key, text is passed on
        // as the last argument, and key is looked up in the translations.
        foreach (var (name, text, key) in rules)
            p.switches[name] = SetupWidgets.@switch(hostOnly.Transform, name, t(key).ToUpperInvariant(), text);

        // The cover lies over the host's controls instead of taking a place among them:
        // IgnoreLayout keeps the column from stacking it as one more row.
        var cloak = GameUi.Panel(hostOnly.Transform, "ToggleCloak", Role.Card, GameUi.Theme.InnerCorner);
        cloak.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        cloak.Rect.Stretch(-6);
        // Opaque: the host's controls must not show through the note.
        cloak.Color = cloak.Color with { A = 1f };
        var note = GameUi.Label(cloak.Transform, "Text", t("The host chooses the board, the money and the rules"), TextSize.Large, Role.Accent);
        note.Rect.Stretch(24);
        // Hidden until showRole uncovers it for a guest.
        cloak.GameObject.SetActive(false);
        p.toggleCloak = cloak.GameObject;
    }

    /// <summary>
    /// Makes one titled card with a scrolling list. The caller gets the heading to fill and the
    /// scroll's content object, renamed to holderName, as the parent for its rows.
    /// </summary>
    private static GameObject buildList(Transform parent, string name, string titleName, string holderName, out Text title, out GameObject holder)
    {
        var card = GameUi.Card(parent, name);
        SetupWidgets.column(card.GameObject, 8, new Padding(24, 18, 24, 18));
        title = SetupWidgets.cardHeading(card.Transform, titleName, "");
        var scroll = GameUi.ScrollView(card.Transform, "Scroll");
        // 200 is the starting height; the flexible height lets the list take up spare room in the
        // card.
        SetupWidgets.fixedSize(scroll.GameObject, -1, 200).FlexibleHeight = 1;
        holder = scroll.Content!.GameObject;
        holder.Name = holderName;
        // The column must not resize its rows: they keep the height of 52 that rowTemplate gives
        // them.
        SetupWidgets.scrollContent(holder, 8, new Padding(6, 6, 6, 6)).ControlChildHeight = false;
        return card.GameObject;
    }

    /// <summary>
    /// Needs p.hostsPanel. The status line and the address row sit in that card, so they disappear
    /// with it when the player hosts.
    /// </summary>
    private static void buildAddressRow(BluetoothPanel p)
    {
        var card = p.hostsPanel.Transform;
        p.statusText = GameUi.Label(card, "StatusText", "", TextSize.Small, Role.MutedText, TextAnchor.MiddleLeft);
        SetupWidgets.fixedSize(p.statusText.GameObject, -1, 30);
        var row = GameUi.Node(card, "AddressRow");
        SetupWidgets.row(row, 10);
        SetupWidgets.fixedSize(row, -1, SetupWidgets.ROW_HEIGHT);
        p.addressInput = SetupWidgets.nameField(row.Transform, "HostAddressInputField", t("Host address, e.g. 192.168.1.20"), 80);
        SetupWidgets.flexible(p.addressInput.GameObject, SetupWidgets.ROW_HEIGHT);
        p.connectBtn = GameUi.Button(row.Transform, "ConnectButton", t("CONNECT"), Role.Info, ButtonSize.Small, 150);
    }

    private static void registerTemplates()
    {
        // The text's object name is part of the contract with BluetoothScene: playerRow looks up
        // "NicknameText" and throws without it, while onHostsFound skips a missing "NameText" and
        // leaves the row blank.
        Resources.RegisterTemplate(DEVICE_TEMPLATE, go => rowTemplate(go, "NicknameText", "\u263A"));
        // The same row turned into a button, because a guest picks a host by clicking it; joined
        // players are only shown.
        Resources.RegisterTemplate(HOST_TEMPLATE, go => GameUi.MakeButton(rowTemplate(go, "NameText", "\u25B6")));
    }

    /// <summary>
    /// Fills an empty object as a list row, and returns its background image because MakeButton
    /// takes that image to make the row clickable.
    /// </summary>
    private static Image rowTemplate(GameObject go, string textName, string glyph)
    {
        var img = GameUi.Paint(go, Role.CardInner, GameUi.Theme.InnerCorner);
        img.Rect.SizeDelta = new Vector2(300, 52);
        var icon = GameUi.Label(go.Transform, "Icon", glyph, TextSize.Large, Role.Accent);
        icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(36, 40), new Vector2(0, 0.5f));
        var text = GameUi.Label(go.Transform, textName, "", TextSize.Body, Role.Text, TextAnchor.MiddleLeft);
        text.Rect.Stretch();
        // The icon starts at 10 and is 36 wide, so it ends at 46; starting the text at 56 leaves a
        // gap of 10.
        text.Rect.OffsetMin = new Vector2(56, 0);
        text.Rect.OffsetMax = new Vector2(-12, 0);
        SetupWidgets.fixedSize(go, -1, 52);
        return img;
    }
}
