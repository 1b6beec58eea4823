/*
 * Registers a gallery scene and builds it in one pass from code. Build creates the 3D set first,
 * then a canvas with a fixed 1280x720 frame, four titled cards inside it, and fills each card
 * through its own Build method. The cards share one status label: listeners in the controls and
 * lists write to it, so each action shows its result in the top-right corner. The 3D set's camera
 * is handed to the last card, and a small component then keeps that camera's picture on the card
 * every frame. The sprites for the frame and the dice are computed pixel by pixel at the end of
 * the class.
 */
using System.Numerics;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;
using Text = Gorvane.Platform.Ui.Text;

namespace Gorvane.Desktop.Gallery;

/// <summary>
/// Every widget of the UI kit on one screen, opened with <c>--scene Gallery</c>: controls on the
/// left, lists and tabs in the middle, texts in several scripts and pictures on the right. The
/// bottom-right panel ("Motion") is where moving objects and the 3D set go.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>
    /// Registers the 3D set along with the gallery, so one call at startup covers both. Build is
    /// only passed on here as a delegate.
    /// </summary>
    public static void Register()
    {
        SceneManager.Register(Name, Build);
        Gallery3D.Register();
    }

    // The engine widgets in the game's own look.
    private static UiTheme Theme => Gorvane.foundation.GameUi.Theme.Widgets;

    private static void Build(Scene scene)
    {
        // The 3D set draws first; the window behind the cards is its camera's clear colour.
        var set = Gallery3D.Build(Gallery3D.DefaultViewport);
        // The set must contain a camera: BuildMotion sets its background colour and would fail on
        // null.
        var setCamera = set.GetComponentInChildren<Camera>()!;
        var canvas = Canvas.Create("Canvas");
        // Whatever the window's shape, the whole 1280x720 layout shows, centred.
        canvas.MatchMode = ScreenMatchMode.Expand;
        // The cards and labels below are placed in this frame's 1280x720 units. Across: margin 24,
        // three cards of 400 with gaps of 16, margin 24. Down: the cards start at 76 and end at
        // 696; on the right 364 + 16 + 240 fills the same 620.
        var frame = GameObject.CreateUi("Frame", canvas.Transform);
        frame.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720));
        var root = frame.Transform;

        var title = Widgets.Label(root, "Title", "Widget Gallery", 34, TextAnchor.MiddleLeft, Color.Hex("#F6D67A"));
        title.Rect.Place(Vector2.Zero, new Vector2(32, 14), new Vector2(600, 52), Vector2.Zero);
        title.Bold = true;
        var status = Widgets.Label(root, "Status", "Ready", 20, TextAnchor.MiddleRight, Theme.MutedText);
        status.Rect.Place(new Vector2(1, 0), new Vector2(-32, 14), new Vector2(600, 52), new Vector2(1, 0));

        var left = Card(root, "Controls", new Vector2(24, 76), new Vector2(400, 620));
        var middle = Card(root, "Lists", new Vector2(440, 76), new Vector2(400, 620));
        var right = Card(root, "Texts", new Vector2(856, 76), new Vector2(400, 364));
        var motion = Card(root, "Motion", new Vector2(856, 456), new Vector2(400, 240));

        BuildControls(left, status);
        BuildLists(middle, status);
        BuildTexts(right);
        BuildMotion(motion, setCamera);
        // Has to come after BuildControls, which creates the button. The path is spelled from
        // object names, so renaming the canvas, the frame, the card, its "Body", the row or the
        // button means changing it here too.
        root.GameObject.Engine.EventSystem.FirstSelected = GameObject.Find("Canvas/Frame/Controls/Body/Buttons/Play");
    }

    /// <summary>A titled panel; widgets go in its "Body", a vertical column.</summary>
    private static Transform Card(Transform root, string name, Vector2 pos, Vector2 size)
    {
        var card = Widgets.Panel(root, name, Theme.Panel, 14);
        card.Rect.Place(Vector2.Zero, pos, size, Vector2.Zero);
        // The background takes no pointer hits of its own, so it does not cover what lies behind
        // the card; the widgets inside still take theirs.
        card.RaycastTarget = false;
        var heading = Widgets.Label(card.Transform, "Heading", name, 20, TextAnchor.MiddleLeft, Theme.Accent);
        heading.Rect.Place(Vector2.Zero, new Vector2(18, 8), new Vector2(size.X - 36, 34), Vector2.Zero);
        heading.Bold = true;
        var body = GameObject.CreateUi("Body", card.Transform);
        body.RectTransform!.Stretch();
        // The body keeps 18 clear at each side, 48 for the heading (which ends at 8 + 34 = 42) and
        // 16 at the other end. A 400x620 card therefore leaves 364x556 for its widgets.
        body.RectTransform.OffsetMin = new Vector2(18, 48);
        body.RectTransform.OffsetMax = new Vector2(-18, -16);
        var col = body.AddComponent<VerticalLayoutGroup>();
        col.Spacing = 10;
        col.ExpandChildWidth = true;
        return body.Transform;
    }


    /// <summary>
    /// Sets a height only, with -1 passed for the width, because the card's column already
    /// stretches its children to its own width. Returns the component, so a widget can be created
    /// and sized in one expression.
    /// </summary>
    private static T Sized<T>(T c, float height) where T : Component => Gorvane.foundation.GameUi.Sized(c, -1, height);

    /// <summary>
    /// A horizontal strip whose children fill its height and share its width, in proportion to
    /// FlexibleWidth where they set one. The height sits on a LayoutElement because the parent
    /// column decides how tall the strip becomes.
    /// </summary>
    private static Transform Row(Transform parent, string name, float height, float spacing = 10)
    {
        var go = GameObject.CreateUi(name, parent);
        var h = go.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = spacing;
        h.ExpandChildWidth = true;
        h.ExpandChildHeight = true;
        go.AddComponent<LayoutElement>().PreferredHeight = height;
        return go.Transform;
    }

    private static void BuildControls(Transform body, Text status)
    {
        var buttons = Row(body, "Buttons", 48);
        var play = Widgets.Button(body, "Play", "Play", Theme, accent: true);
        // The button is created under the body and then moved into the row; the FirstSelected path
        // in Build relies on it ending up under "Buttons".
        play.Transform.SetParent(buttons);
        play.OnClick.AddListener(() => status.Value = "Play pressed");
        Widgets.Button(buttons, "Options", "Options", Theme).OnClick.AddListener(() => status.Value = "Options pressed");
        Widgets.Button(buttons, "Locked", "Locked", Theme).Interactable = false;

        var toggles = Row(body, "Toggles", 36, 6);
        var group = toggles.GameObject.AddComponent<ToggleGroup>();
        foreach (var (mode, on) in new[] { ("Solo", true), ("Local", false), ("Online", false) })
        {
            var t = Widgets.Toggle(toggles, mode, mode, on, Theme);
            t.Group = group;
            // Reacts only to a toggle turning on, so the one the group turns off cannot overwrite
            // the status. Each pass of the loop has its own mode variable, which the listener
            // keeps.
            t.OnValueChanged.AddListener(v => { if (v) status.Value = mode + " chosen"; });
        }
        Sized(Widgets.Toggle(body, "Music", "Music", true, Theme), 36);

        var volumeRow = Row(body, "Volume", 32);
        var volume = Widgets.Slider(volumeRow, "Slider", 0, 100, 70, wholeNumbers: true, Theme);
        volume.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 3;
        // The starting text repeats the slider's starting value by hand, since the listener below
        // runs only on a change. Change both 70s together.
        var volumeText = Widgets.Label(volumeRow, "Value", "70", 22, TextAnchor.MiddleRight, Theme.Text);
        volumeText.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        volume.OnValueChanged.AddListener(v => volumeText.Value = $"{v:0}");

        var name = Sized(Widgets.InputField(body, "Name", "Your nickname", Theme), 44);
        name.CharacterLimit = 16;
        name.OnSubmit.AddListener(v => status.Value = "Hello, " + v);
        var pass = Sized(Widgets.InputField(body, "Password", "Password", Theme), 44);
        pass.ContentType = InputContentType.Password;
        // Fills the field without raising its change event.
        pass.SetTextWithoutNotify("dice-and-deeds");

        var combo = Sized(Widgets.ComboBox(body, "Language",
            new[] { "English", "Français", "Deutsch", "Español", "Türkçe", "Русский", "العربية", "中文" }, Theme), 44);
        combo.OnValueChanged.AddListener(i => status.Value = "Language: " + combo.SelectedText);

        // Bars drawn with fill amounts: a money bar and a timer.
        var bars = Row(body, "Bars", 56, 16);
        var bar = Widgets.Panel(bars, "Money", Theme.Field, 8);
        bar.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 4;
        var fill = Widgets.Panel(bar.Transform, "Fill", Color.Hex("#3FB56B"), 8);
        fill.Rect.Stretch(4);
        fill.Type = ImageType.Filled;
        // 1500 / 2200 is about 0.68. Neither the bar nor its label is computed from the other, so
        // they have to be changed together.
        fill.FillAmount = 0.68f;
        var label = Widgets.Label(bar.Transform, "Label", "Ϻ 1500 / 2200", 20, TextAnchor.MiddleCenter, Theme.Text);
        label.Rect.Stretch();
        label.Shadow = true;
        // The row stretches its direct children, so the ring sits inside this box, where it can
        // keep its own 52x52 size and stay round.
        var timerBox = GameObject.CreateUi("Timer", bars);
        timerBox.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var ring = Widgets.Panel(timerBox.Transform, "Ring", Theme.Accent);
        ring.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52, 52));
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.75f;
        // A disc in the card's own colour, 8 in from each side, covers the middle and leaves a
        // band 8 wide: 52 - 16 = 36 across. It has to match the card's panel colour to pass for an
        // opening.
        var hole = Widgets.Panel(ring.Transform, "Hole", Theme.Panel, 20);
        hole.Rect.Stretch(8);
        var secs = Widgets.Label(ring.Transform, "Seconds", "15", 18, TextAnchor.MiddleCenter, Theme.Text);
        secs.Rect.Stretch();
        secs.Bold = true;

        var pics = Row(body, "Pictures", 56, 12);
        var frame = Widgets.Panel(pics, "Sliced", Color.White);
        frame.Sprite = FrameSprite();
        frame.Type = ImageType.Sliced;
        // Against three dice at 0.5 each, 1.6 of 3.1 gives the frame about half of the shared
        // width.
        frame.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1.6f;
        var inFrame = Widgets.Label(frame.Transform, "Label", "Sliced frame", 18, TextAnchor.MiddleCenter, Color.Hex("#2A1A08"));
        inFrame.Rect.Stretch();
        for (var pips = 1; pips <= 3; pips++)
        {
            var die = Widgets.Panel(pics, "Die" + pips, Color.White);
            die.Sprite = DieSprite(pips);
            // The row stretches each die's box, so the picture has to keep its own proportions to
            // stay square.
            die.PreserveAspect = true;
            die.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 0.5f;
        }
    }

    /// <summary>
    /// The three pages fill the same box on top of one another, and the tab bar is given each
    /// page's object so that it can switch between them.
    /// </summary>
    private static void BuildLists(Transform body, Text status)
    {
        var tabs = Sized(Widgets.TabBar(body, "Tabs", Theme), 44);
        var pages = GameObject.CreateUi("Pages", body);
        // 44 for the tabs, 10 of spacing and 492 make 546, which fits the 556 the card's body
        // offers.
        pages.AddComponent<LayoutElement>().PreferredHeight = 492;

        // Rooms: a thousand rows, only the visible ones exist.
        var rooms = Widgets.ScrollView(pages.Transform, "Rooms", Theme);
        rooms.Rect.Stretch();
        var list = rooms.GameObject.AddComponent<VirtualList>();
        list.RowHeight = 52;
        list.Spacing = 6;
        // Builds an empty row; its text comes from BindRow. Row objects are reused for other
        // indexes while scrolling, so the click listener must not remember an index: it reads the
        // label at the moment of the click and strips the colour tags from it.
        list.CreateRow = parent =>
        {
            var row = Widgets.Button(parent, "Room", "", Theme);
            var t = row.GetComponentInChildren<Text>()!;
            t.Alignment = TextAnchor.MiddleLeft;
            t.Rect.OffsetMin = new Vector2(16, 0);
            t.RichText = true;
            t.Wrap = false;
            t.Bold = false;
            t.FontSize = 20;
            row.OnClick.AddListener(() => status.Value = "Joining " + Gorvane.Platform.Ui.TextLayout.StripTags(t.Value));
            return row.GameObject;
        };
        // Must set everything that depends on the index, because the row may have shown another
        // room before. Players run from 2 to 8 and stakes from 1500 to 3500: i = 0 gives "Room
        // 0001", 2 players, 1500; i = 1 gives "Room 0002", 2 + 5 = 7 players, 2000.
        list.BindRow = (row, i) =>
        {
            var players = 2 + (i * 5) % 7;
            row.GetComponentInChildren<Text>()!.Value =
                $"Room {i + 1:0000}   <color=#8FA1B5>{players}/8 players</color>   <color=#F6D67A>Ϻ {1500 + i % 5 * 500}</color>";
        };
        // Set last, once the row size and both callbacks are in place. At 52 + 6 = 58 a row, the
        // 492 high page shows about nine of the thousand.
        list.Count = 1000;

        // Friends: a grid of coloured badges.
        var friends = GameObject.CreateUi("Friends", pages.Transform);
        friends.RectTransform!.Stretch();
        var grid = friends.AddComponent<GridLayoutGroup>();
        // Three cells and two gaps take 3 * 112 + 2 * 10 = 356 of the 364 available, so the nine
        // names form three rows of three.
        grid.CellSize = new Vector2(112, 112);
        grid.CellSpacing = new Vector2(10, 10);
        grid.Padding = new Padding(0, 8, 0, 0);
        string[] names = { "Aya", "Bram", "Chen", "Dara", "Emre", "Femi", "Gio", "Hana", "Ivo" };
        for (var i = 0; i < names.Length; i++)
        {
            var cell = Widgets.Panel(friends.Transform, names[i], Theme.Button, 12);
            // The remainder lets the colours start over if there are ever more names than colours.
            var badge = Widgets.Panel(cell.Transform, "Badge", Color.Hex(BadgeColors[i % BadgeColors.Length]), 26);
            badge.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(52, 52), new Vector2(0.5f, 0));
            // Takes the first UTF-16 unit of the name; an empty name would throw here.
            var initial = Widgets.Label(badge.Transform, "Initial", names[i][..1], 26, TextAnchor.MiddleCenter, Color.White);
            initial.Rect.Stretch();
            initial.Bold = true;
            var n = Widgets.Label(cell.Transform, "Name", names[i], 18, TextAnchor.MiddleCenter, Theme.Text);
            n.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(108, 28), new Vector2(0.5f, 1));
        }

        // Ranking: a plain column of rows.
        var ranking = GameObject.CreateUi("Ranking", pages.Transform);
        ranking.RectTransform!.Stretch();
        var col = ranking.AddComponent<VerticalLayoutGroup>();
        col.Spacing = 6;
        col.ExpandChildWidth = true;
        col.Padding = new Padding(0, 8, 0, 0);
        string[] top = { "Nadia", "Tomas", "Wen", "Ola", "Sami", "Rita", "Kofi" };
        for (var i = 0; i < top.Length; i++)
        {
            var row = Sized(Widgets.Panel(ranking.Transform, "Rank" + (i + 1), i % 2 == 0 ? Theme.Button : Theme.PanelDark, 8), 48);
            var t = Widgets.Label(row.Transform, "Label", $"<color=#F6D67A>#{i + 1}</color>   {top[i]}", 22, TextAnchor.MiddleLeft);
            t.Rect.Stretch();
            t.Rect.OffsetMin = new Vector2(14, 0);
            // Scores fall by 730 a place, from 9800 for the first to 5420 for the seventh. This
            // label and the name label both cover the whole row, one aligned left and one right,
            // each 14 in from its side.
            var score = Widgets.Label(row.Transform, "Score", $"{9800 - i * 730} XP", 20, TextAnchor.MiddleRight, Theme.MutedText);
            score.Rect.Stretch();
            score.Rect.OffsetMax = new Vector2(-14, 0);
        }

        // The order of these calls sets the tab numbers that the listener below reports, counted
        // from 1.
        tabs.AddTab("Rooms", rooms.GameObject);
        tabs.AddTab("Friends", friends);
        tabs.AddTab("Ranking", ranking);
        tabs.OnTabChanged.AddListener(i => status.Value = "Tab " + (i + 1));
    }

    private static readonly string[] BadgeColors = { "#E0322F", "#2250A8", "#1FA55B", "#D6409F", "#F39A1E", "#8B4A2B", "#8FD3F4", "#7B5BD6", "#3A3A40" };

    private static void BuildTexts(Transform body)
    {
        // Tightens the column that Card created with a spacing of 10.
        body.GetComponent<VerticalLayoutGroup>()!.Spacing = 8;
        var money = Sized(Widgets.Label(body, "Money", "<color=#F6D67A>Ϻ 1500</color>  <color=#8FA1B5>rent</color> Ϻ 250", 30), 42);
        money.Bold = true;
        Sized(Widgets.Label(body, "Arabic", "مرحبا بكم في لعبة الأراضي 2024", 26, TextAnchor.MiddleRight), 38);
        Sized(Widgets.Label(body, "Hindi", "क्षेत्र खरीदें, किराया वसूलें", 26), 38);
        Sized(Widgets.Label(body, "Chinese", "欢迎来到游戏，掷骰子吧！", 26), 38);
        Sized(Widgets.Label(body, "Greek", "Ελληνικά: Ϻ αγορά, ενοίκιο", 22), 32);
        var wrap = Sized(Widgets.Label(body, "Wrapped",
            "Long texts wrap inside their box: buy lands, build houses, collect rent and trade with the others.", 18,
            TextAnchor.UpperLeft, Theme.MutedText), 74);
        wrap.Wrap = true;
        // Asks for size 40 in a box only 30 high, so the text has to shrink, anywhere down to 10.
        // Wrapping is turned off so that it stays on one line instead of breaking.
        var fit = Sized(Widgets.Label(body, "BestFit", "Best fit shrinks this line to its box", 40, TextAnchor.MiddleCenter), 30);
        fit.BestFit = true;
        fit.MinSize = 10;
        fit.MaxSize = 40;
        fit.Wrap = false;

    }

    private static void BuildMotion(Transform body, Camera setCamera)
    {
        // The card is only a frame: the 3D set (tweens, animator, particles, picking) shows through it.
        var card = body.Parent!.GameObject.GetComponent<Image>()!;
        // Removes the panel's fill so that the 3D picture drawn earlier is visible; the outline in
        // the panel colour still marks the card's edge. The image is found through the body's
        // parent, so this depends on how Card nests the two.
        card.Color = Color.Clear;
        card.OutlineWidth = 2;
        card.OutlineColor = Theme.Panel;
        setCamera.BackgroundColor = Color.Hex("#141C26");
        body.GameObject.AddComponent<CameraFollowsRect>().Camera = setCamera;
    }

    /// <summary>Keeps a camera's window rectangle on a UI rectangle, through resizes.</summary>
    private sealed class CameraFollowsRect : Behaviour
    {
        public Camera? Camera;

        /// <summary>
        /// Runs every frame, after the ordinary updates, so a resize or a moved layout is followed
        /// without any event.
        /// </summary>
        protected override void LateUpdate()
        {
            // Does nothing until a camera is assigned, which BuildMotion does right after adding
            // the component.
            if (Camera == null || Transform is not RectTransform rt) return;
            var r = rt.ScreenRect;
            // At least 1, so a window with no size cannot cause a division by zero.
            float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
            // The camera takes fractions of the window, not pixels: a rectangle 364 wide in a 1280
            // wide window becomes 0.284.
            Camera.Rect = new Rect(r.X / w, r.Y / h, r.Width / w, r.Height / h);
        }
    }

    // ---- pictures made in code ----

    private static Sprite FrameSprite()
    {
        // The border of 14 holds both coloured bands (8 pixels) and the rounded corners (radius
        // 8), so slicing stretches only plain fill: 48 - 28 leaves a 20x20 middle.
        const int n = 48, border = 14;
        var px = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // Distance to the nearest edge: 0 to 2 is the dark rim, 3 to 7 the gold band, 8
                // and up the pale fill.
                var d = Math.Min(Math.Min(x, y), Math.Min(n - 1 - x, n - 1 - y));
                var c = d < 3 ? Color.Hex("#8B5A1E") : d < 8 ? Color.Hex("#E8A33A") : Color.Hex("#F7EBD2");
                // Round the outer corners.
                var cx = Math.Min(x, n - 1 - x); var cy = Math.Min(y, n - 1 - y);
                // cx and cy are mirrored, so one test serves all four corners: a pixel further
                // than 8 from the point (8, 8) is cut. (2, 2) gives 36 + 36 = 72 > 64 and is
                // clear; (3, 3) gives 50 and stays.
                var a = cx < 8 && cy < 8 && (8 - cx) * (8 - cx) + (8 - cy) * (8 - cy) > 64 ? 0 : 255;
                var (r, g, b, _) = c.ToBytes();
                var i = (y * n + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = (byte)a;
            }
        return new Sprite(new Texture(n, n, px, "GalleryFrame"), border: new Vector4(border, border, border, border));
    }

    /// <summary>
    /// Paints a 64x64 die face. Spot positions are fractions of the side; any count other than 1 or
    /// 2 gets the three-spot diagonal.
    /// </summary>
    private static Sprite DieSprite(int pips)
    {
        const int n = 64;
        var px = new byte[n * n * 4];
        (float X, float Y)[] spots = pips switch
        {
            1 => new[] { (0.5f, 0.5f) },
            2 => new[] { (0.28f, 0.28f), (0.72f, 0.72f) },
            _ => new[] { (0.26f, 0.26f), (0.5f, 0.5f), (0.74f, 0.74f) },
        };
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var i = (y * n + x) * 4;
                var cx = Math.Min(x, n - 1 - x); var cy = Math.Min(y, n - 1 - y);
                // The same mirrored corner test as in FrameSprite, with radius 12: (3, 3) gives 81
                // + 81 = 162 > 144 and falls outside, (4, 4) gives 128 and is kept.
                var inside = !(cx < 12 && cy < 12 && (12 - cx) * (12 - cx) + (12 - cy) * (12 - cy) > 144);
                // Skipped pixels keep the zeros of the new array, alpha included, so the corners
                // are fully transparent.
                if (!inside) continue;
                // Inside a spot means less than 6 pixels from its centre, compared as squares. The
                // outermost spots are centred about 17 pixels in, so they stay clear of the 2
                // pixel edge line.
                var pip = spots.Any(s => MathF.Pow(x - s.X * n, 2) + MathF.Pow(y - s.Y * n, 2) < 36);
                var edge = cx < 2 || cy < 2;
                var (r, g, b, _) = (pip ? Color.Hex(pips == 1 ? "#E0322F" : "#1D2733") : edge ? Color.Hex("#C9C2B0") : Color.Hex("#FBF8F1")).ToBytes();
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
            }
        return new Sprite(new Texture(n, n, px, "Die" + pips));
    }
}
