/*
 * Builds the table's menus and dialogs in code, one static class for each. Every build takes an
 * existing holder object, lays out its children and leaves it hidden. MenusTopic later finds many
 * of these children by name, such as "ViewButton", "Subtext" or "YellowPanel", to bind clicks and
 * fill in texts. The builds therefore have to run before MenusTopic.wire, and a name changed here
 * must be changed there too.
 */
using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.screen;
using Color = Gorvane.Platform.Core.Color;
using static Gorvane.board.TableFrames;

namespace Gorvane.board;

/// <summary>The options menu "OptionsMenu": a column of buttons that closes up over the ones a table does not offer.</summary>
public static class OptionsMenuPanel
{
    /// <summary>The options menu's buttons from top to bottom, with their first labels.</summary>
    public static readonly (string name, string label, Role role)[] OptionButtons =
    {
        ("ViewButton", "B", Role.Info), ("MusicToggleButton", "MUSIC", Role.Secondary), ("FXToggleButton", "SOUNDS", Role.Secondary),
        ("SaveButton", "SAVE", Role.Positive), ("ExtrasButton", "EXTRAS", Role.Special), ("DailyGiftsButton", "DAILY GIFT", Role.Warm),
        ("SettingsButton", "SETTINGS", Role.Secondary), ("BugButton", "REPORT BUG", Role.Quiet), ("CastButton", "CAST", Role.Quiet),
    };

    public static void build(GameObject menu)
    {
        clear(menu);
        const float w = 230;
        var card = GameUi.Paint(menu, Role.Card, GameUi.Theme.CardCorner, outline: true);
        // The height of 0 is only a start, since the size fitter below sets it from the buttons
        // left visible. The width is 230 + 28 = 258, which leaves the column's padding of 14 on
        // either side of a button.
        card.Rect.Place(new Vector2(0, 0), new Vector2(24, 104), new Vector2(w + 28, 0));
        // A column that closes up over the buttons a table does not offer, and a card as tall as what is left.
        var column = GameUi.Column(menu, TextAnchor.UpperCenter, 8);
        column.Padding = new Padding(14, 12, 14, 12);
        menu.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        foreach (var (name, text, role) in OptionButtons) GameUi.Button(menu.Transform, name, text, role, ButtonSize.Small, w);
        // The view button's label is the view's letter; a caption says what it switches.
        var view = menu.Transform.Find("ViewButton")!;
        // Both lookups are taken to succeed, so "ViewButton" has to stay in OptionButtons or the
        // build fails here with a null reference.
        var letter = view.Find("Text")!.GameObject.GetComponent<Text>()!;
        letter.Rect.Place(new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(40, 36), new Vector2(1, 0.5f));
        var caption = label(view, "Caption", "CAMERA VIEW", TextSize.Body, Role.Text, TextAnchor.MiddleLeft, true);
        // Caption and letter share a button 230 wide: the caption runs from 16 to 176 (230 - 70 =
        // 160 wide) and the letter from 178 to 218. A wider caption would run into the letter.
        caption.Rect.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(w - 70, 36), new Vector2(0, 0.5f));
        // The caption lies over the button and must not catch the pointer in its place.
        caption.RaycastTarget = false;
        menu.SetActive(false);
    }
}

/// <summary>The balloon "CameraBaloon" beside the options menu that points out the camera view button.</summary>
public static class CameraBalloonPanel
{
    public static void build(GameObject balloon)
    {
        clear(balloon);
        var size = new Vector2(300, 150);
        // The options menu starts at 24 and is 258 wide, so it ends at 282, and the balloon stands
        // 14 to the right of it. A change to the menu's width has to be carried over here.
        balloon.RectTransform!.Place(new Vector2(0, 0), new Vector2(296, 104), size);
        GameUi.Paint(balloon, Role.Paper, 18, outline: true);
        // The text stays empty until MenusTopic.wire writes the translated tooltip.
        var text = label(balloon.Transform, "Text", "", TextSize.Body, Role.Text, TextAnchor.MiddleLeft);
        text.Rect.Place(Vector2.Zero, new Vector2(16, 10), new Vector2(size.X - 32, 80));
        button(balloon.Transform, "OKButton", "OK", Role.Positive, new Vector2(0.5f, 1), new Vector2(0, -12), 120, ButtonSize.Small, new Vector2(0.5f, 1));
        balloon.SetActive(false);
    }
}

/// <summary>The table-options menu "InfoMenu": a grid of the rules the table was made with, explained under the pointer.</summary>
public static class InfoMenuPanel
{
    /// <summary>The table-options images in their grid order, with the caption each shows.</summary>
    public static readonly (string name, string caption)[] InfoOptions =
    {
        ("auctionMode", "AUCTION"), ("strategyCards", "STRATEGY"), ("fastGame", "FAST"), ("specialDice", "SPEED DICE"),
        ("preboughtLands", "PREBOUGHT"), ("jailRent", "JAIL RENT"), ("rentalWin", "RENTALS"), ("capitalWin", "CAPITAL"),
    };

    public static void build(GameObject menu)
    {
        clear(menu);
        const float tile = 112, tileH = 92, gap = 10;
        // Four tiles, three gaps and a margin of 20 on each side: 448 + 30 + 40 = 518.
        var width = 4 * tile + 3 * gap + 40;
        var card = GameUi.Paint(menu, Role.Card, GameUi.Theme.CardCorner, outline: true);
        card.Rect.Place(new Vector2(0, 0), new Vector2(86, 104), new Vector2(width, 2 * tileH + gap + 150));
        var title = GameUi.Title(menu.Transform, "TitleText", "GAME SETTINGS", TextSize.Heading);
        title.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(width - 40, 44), new Vector2(0.5f, 0));
        for (var i = 0; i < InfoOptions.Length; i++)
        {
            var (name, caption) = InfoOptions[i];
            var img = GameUi.Panel(menu.Transform, name, Role.Info, GameUi.Theme.InnerCorner);
            img.Color = Color.White;
            img.Sprite = TableArt.optionTile(name);
            // The tile itself has to catch the pointer, because MenusTopic.setInfoMenu hangs the
            // enter and exit listeners that write the explanation on it. The labels inside it have
            // this switched off.
            img.RaycastTarget = true;
            img.GameObject.AddComponent<EventTrigger>();
            // The remainder picks the column and the whole quotient the row, four to a row. Tile 5
            // is column 1 of row 1, at x = 20 + 122 = 142 and y = 64 + 102 = 166.
            img.Rect.Place(Vector2.Zero, new Vector2(20 + i % 4 * (tile + gap), 64 + i / 4 * (tileH + gap)), new Vector2(tile, tileH));
            // Only the two rules that carry a sum of money get an amount. It is added before the
            // caption because setInfoMenu looks up a single text in the tile to write the amount
            // to, and that must not be the caption.
            if (name is "rentalWin" or "capitalWin")
            {
                var amount = label(img.Transform, "Text", "", TextSize.Small, Role.Accent, bold: true);
                amount.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 2), new Vector2(tile - 8, 22), new Vector2(0.5f, 0));
                amount.RaycastTarget = false;
            }
            var cap = label(img.Transform, "Caption", caption, TextSize.Tiny, Role.Text, bold: true);
            cap.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -3), new Vector2(tile - 8, 22), new Vector2(0.5f, 1));
            cap.RaycastTarget = false;
        }
        // One explanation line serves all the tiles. It has to be their sibling, since setInfoMenu
        // finds it through a tile's parent.
        var sub = label(menu.Transform, "Subtext", "", TextSize.Body, Role.Accent, bold: true);
        sub.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(width - 40, 56), new Vector2(0.5f, 1));
        sub.RaycastTarget = false;
        menu.SetActive(false);
    }
}

/// <summary>The extras dialog "ExtrasImagePanel": the joke sounds with their prices and the player's coins.</summary>
public static class ExtrasDialogPanel
{
    /// <summary>
    /// The keys are the ids in ExtrasPanelMono.Jokes. The build indexes this table directly, so a
    /// joke added there without a name here throws.
    /// </summary>
    private static readonly Dictionary<string, string> JokeNames = new()
    {
        ["laugh"] = "Laugh", ["hoho"] = "Ho ho", ["hihihi"] = "Giggle", ["cry"] = "Cry",
    };

    public static void build(GameObject holder)
    {
        var size = new Vector2(620, 470);
        var card = modalCard(holder, size, "YellowPanel");
        closeButton(card);
        var coinsImage = picture(card, "CoinsImage");
        coinsImage.Sprite = TableArt.coin;
        coinsImage.Rect.Place(Vector2.Zero, new Vector2(28, 24), new Vector2(40, 40));
        var coinsText = label(card, "CoinsText", "0", TextSize.Large, Role.Accent, TextAnchor.MiddleLeft, true);
        coinsText.Rect.Place(Vector2.Zero, new Vector2(76, 24), new Vector2(90, 40));
        // Rows are counted from 1 for their names ("RowItem1" and on), hence the r - 1 when
        // reading the joke and working out the position.
        for (var r = 1; r <= ExtrasPanelMono.Jokes.Length; r++)
        {
            var (id, price) = ExtrasPanelMono.Jokes[r - 1];
            var row = GameUi.Panel(card, "RowItem" + r, Role.CardInner, GameUi.Theme.InnerCorner);
            // Rows are 76 tall and start 88 apart, which leaves a gap of 12. The first starts at
            // 92 and a fourth ends at 92 + 264 + 76 = 432, inside the card's 470; a fifth would
            // end at 520, so the card would have to grow.
            row.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 92 + (r - 1) * 88), new Vector2(size.X - 56, 76), new Vector2(0.5f, 0));
            var play = GameUi.Button(row.Transform, "PlayIconImage", "PLAY", Role.Info, ButtonSize.Small, 96);
            play.Rect.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(96, 48), new Vector2(0, 0.5f));
            var name = label(row.Transform, "NameText", JokeNames[id], TextSize.Large, Role.Text, TextAnchor.MiddleLeft, true);
            name.Rect.Place(new Vector2(0, 0.5f), new Vector2(126, 0), new Vector2(200, 48), new Vector2(0, 0.5f));
            var mark = GameUi.Panel(row.Transform, "Image", Role.Night, 20, outline: true);
            mark.Rect.Place(new Vector2(1, 0.5f), new Vector2(-160, 0), new Vector2(96, 40), new Vector2(1, 0.5f));
            var coin = picture(mark.Transform, "Coin");
            coin.Sprite = TableArt.coin;
            coin.Rect.Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(28, 28), new Vector2(0, 0.5f));
            // The invariant culture keeps the price's format the same whatever culture the device
            // uses.
            label(mark.Transform, "PriceText", price.ToString(System.Globalization.CultureInfo.InvariantCulture), TextSize.Body, Role.Accent,
                bold: true).Rect.Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(44, 36), new Vector2(1, 0.5f));
            var send = GameUi.Button(row.Transform, "SendImage", "SEND", Role.Primary, ButtonSize.Small, 120);
            send.Rect.Place(new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(120, 48), new Vector2(1, 0.5f));
        }
        // The component goes on the card once the rows are in place. MenusTopic finds it there and
        // calls its wire each time the dialog opens.
        card.GameObject.AddComponent<ExtrasPanelMono>();
        holder.SetActive(false);
    }
}

/// <summary>The coins panel: the scene keeps "CoinsPanel" shown and shows or hides its card "YellowPanel".</summary>
public static class CoinsFramePanel
{
    public static void build(GameObject holder)
    {
        clear(holder);
        // The frame stays shown; only its card's backdrop may dim and catch the pointer.
        if (holder.GetComponent<Image>() is { } frameLook)
        {
            frameLook.RaycastTarget = false;
            frameLook.Color = Color.Clear;
        }
        holder.RectTransform!.Stretch();
        // Without a shop front end nothing is added, and the card lookup that follows then finds
        // nothing to hide.
        FrontEnds.shop?.dressCoins(holder.Transform, hostTogglesCard: true);
        // Card and holder are hidden separately, so opening the panel means switching on both, as
        // MenusTopic.showCoinsPanel does when the card has no coins menu of its own.
        holder.Transform.Find("YellowPanel")?.GameObject.SetActive(false);
        holder.SetActive(false);
    }
}

/// <summary>The settings dialog "SettingsPanel": the video level and the chat switch, saved together.</summary>
public static class SettingsDialogPanel
{
    public static void build(GameObject holder)
    {
        var card = modalCard(holder, new Vector2(560, 380), "YellowPanel");
        closeButton(card);
        var video = GameUi.Slider(card, "VideoSlider", 0, 3, 2, wholeNumbers: true);
        video.Rect.Place(Vector2.Zero, new Vector2(190, 104), new Vector2(210, 30));
        // The slider's first text is its caption ("Video", once, where the chat switch has its own), the second the chosen level.
        label(video.Transform, "Caption", "Video", TextSize.Large, Role.Text, TextAnchor.MiddleLeft, true)
            .Rect.Place(new Vector2(0, 0.5f), new Vector2(-150, 0), new Vector2(140, 44), new Vector2(0, 0.5f));
        label(video.Transform, "LevelText", "", TextSize.Body, Role.Accent, TextAnchor.MiddleLeft, true)
            .Rect.Place(new Vector2(1, 0.5f), new Vector2(16, 0), new Vector2(110, 36), new Vector2(0, 0.5f));
        label(card, "ChatText", "Chat", TextSize.Large, Role.Text, TextAnchor.MiddleLeft, true)
            .Rect.Place(Vector2.Zero, new Vector2(40, 170), new Vector2(140, 44));
        // A slider with only the whole positions 0 and 1 serves as the on/off switch, and it
        // starts at 1.
        var chat = GameUi.Slider(card, "ChatOnOffToggle", 0, 1, 1, wholeNumbers: true);
        chat.Rect.Place(Vector2.Zero, new Vector2(250, 178), new Vector2(90, 30));
        button(card, "SaveButton", "Save", Role.Positive, new Vector2(0.5f, 1), new Vector2(0, -28), 220);
        // The component sits on the card, not on the holder, because MenusTopic.onSettingsClick
        // looks for it on "YellowPanel" and calls its show.
        card.GameObject.AddComponent<SettingsPanelMono>();
        holder.SetActive(false);
    }
}
