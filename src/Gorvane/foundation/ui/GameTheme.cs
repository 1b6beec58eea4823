using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.foundation;

/// <summary>What a colour is for. Screens name a role; only the theme knows the colour.</summary>
public enum Role
{
    /// <summary>The window behind everything, the menu's sky.</summary>
    Night,
    /// <summary>A dialog's or panel's card.</summary>
    Card,
    /// <summary>A well or tile inside a card.</summary>
    CardInner,
    /// <summary>The dimmed layer behind a dialog (its alpha is <see cref="GameTheme.BackdropAlpha"/>).</summary>
    Backdrop,
    /// <summary>A light shade laid over the 3D scene behind a column of buttons.</summary>
    Shade,
    /// <summary>Gold: titles, outlines, highlights, the focus ring.</summary>
    Accent,
    /// <summary>Body text on a dark card.</summary>
    Text,
    /// <summary>Secondary text: versions, hints, placeholders.</summary>
    MutedText,
    /// <summary>Text on a light surface.</summary>
    Ink,
    /// <summary>A light surface (speech bubble, paper card).</summary>
    Paper,
    /// <summary>The main action (play online, OK, send).</summary>
    Primary,
    /// <summary>A warm second action (gifts).</summary>
    Warm,
    /// <summary>Go ahead, yes, done.</summary>
    Positive,
    /// <summary>An informative or local action.</summary>
    Info,
    /// <summary>Something special: achievements, the local link.</summary>
    Special,
    /// <summary>Sharing with others.</summary>
    Social,
    /// <summary>A plain secondary button.</summary>
    Secondary,
    /// <summary>A window control (full screen, cast).</summary>
    Control,
    /// <summary>A quiet action: no, exit.</summary>
    Quiet,
    /// <summary>Close, destructive, the game's red.</summary>
    Danger,
    /// <summary>A text field's well.</summary>
    Field,
    /// <summary>Thin outlines of fields and tiles.</summary>
    Outline,
}

/// <summary>Named font sizes of the game's type scale.</summary>
public enum TextSize { Tiny, Small, Body, Large, Heading, Title, Banner, Display }

/// <summary>Button heights; the width comes from the layout or the caller.</summary>
public enum ButtonSize { Small, Medium, Large }

/// <summary>
/// The game's one look: colours by <see cref="Role"/>, the type scale, corner radii, button heights,
/// the fonts and how buttons answer the pointer. Set once at start-up through <see cref="GameUi.Use"/>.
/// </summary>
public sealed record GameTheme
{
    /// <summary>Deep navy cards, gold titles and outlines, bright rounded buttons.</summary>
    public static GameTheme Standard { get; } = new();

    public IReadOnlyDictionary<Role, Color> Colours { get; init; } = new Dictionary<Role, Color>
    {
        [Role.Night] = Color.Hex("#101A2B"),
        [Role.Card] = Color.Hex("#1E2B45"),
        [Role.CardInner] = Color.Hex("#27385A"),
        [Role.Backdrop] = Color.Hex("#05080F"),
        [Role.Shade] = new(0.03f, 0.05f, 0.1f, 0.55f),
        [Role.Accent] = Color.Hex("#F7C948"),
        [Role.Text] = Color.Hex("#FFF6E0"),
        [Role.MutedText] = Color.Hex("#B8C4D6"),
        [Role.Ink] = Color.Hex("#1E2B45"),
        [Role.Paper] = Color.Hex("#FFF6E0"),
        [Role.Primary] = Color.Hex("#E67E22"),
        [Role.Warm] = Color.Hex("#D35400"),
        [Role.Positive] = Color.Hex("#27AE60"),
        [Role.Info] = Color.Hex("#2E86DE"),
        [Role.Special] = Color.Hex("#8E44AD"),
        [Role.Social] = Color.Hex("#16A085"),
        [Role.Secondary] = Color.Hex("#4A5D73"),
        [Role.Control] = Color.Hex("#34495E"),
        [Role.Quiet] = Color.Hex("#7F8C8D"),
        [Role.Danger] = Color.Hex("#C0392B"),
        [Role.Field] = Color.Hex("#0F1721"),
        [Role.Outline] = Color.Hex("#4A6380"),
    };

    public IReadOnlyDictionary<TextSize, float> FontSizes { get; init; } = new Dictionary<TextSize, float>
    {
        [TextSize.Tiny] = 16, [TextSize.Small] = 18, [TextSize.Body] = 22, [TextSize.Large] = 26,
        [TextSize.Heading] = 30, [TextSize.Title] = 34, [TextSize.Banner] = 44, [TextSize.Display] = 62,
    };

    public IReadOnlyDictionary<ButtonSize, float> ButtonHeights { get; init; } = new Dictionary<ButtonSize, float>
    {
        [ButtonSize.Small] = 48, [ButtonSize.Medium] = 62, [ButtonSize.Large] = 76,
    };

    /// <summary>Text never shrinks below this to fit its box.</summary>
    public float MinFontSize { get; init; } = 12;
    /// <summary>Corner radius of cards and dialogs.</summary>
    public float CardCorner { get; init; } = 24;
    /// <summary>Corner radius of tiles and fields inside a card.</summary>
    public float InnerCorner { get; init; } = 14;
    /// <summary>Largest corner radius of a button (short buttons are pills).</summary>
    public float ButtonCorner { get; init; } = 22;
    /// <summary>Width of a card's and a button's gold outline.</summary>
    public float OutlineWidth { get; init; } = 3;
    /// <summary>Alpha of the dimmed layer behind a dialog.</summary>
    public float BackdropAlpha { get; init; } = 0.66f;
    /// <summary>Gap between the buttons of a row and the items of a column.</summary>
    public float Spacing { get; init; } = 14;
    /// <summary>Inner margin of a card.</summary>
    public float CardPadding { get; init; } = 40;

    /// <summary>The font of Latin, Greek and Cyrillic text.</summary>
    public string LatinFont { get; init; } = "Noto Sans";
    /// <summary>The font with every script's glyphs, for languages the Latin font lacks.</summary>
    public string WorldFont { get; init; } = "Noto Sans CJK SC";

    /// <summary>The keyboard focus ring: light, so it stands apart from the gold outlines it surrounds.</summary>
    public Color FocusRing { get; init; } = Color.Hex("#FFFFFF");

    /// <summary>Buttons brighten under the pointer and darken while pressed.</summary>
    public ColorBlock ButtonColors { get; init; } = new(Color.White, new Color(1.15f, 1.15f, 1.15f), new Color(0.8f, 0.8f, 0.8f),
        new Color(1.12f, 1.1f, 1f), new Color(0.5f, 0.5f, 0.5f, 0.6f));

    public Color this[Role role] => Colours.TryGetValue(role, out var c) ? c : new Color(1, 0, 1);

    public float Size(TextSize size) => FontSizes.TryGetValue(size, out var s) ? s : 22;

    public float Height(ButtonSize size) => ButtonHeights.TryGetValue(size, out var h) ? h : 62;

    /// <summary>The dimmed layer's colour, alpha included.</summary>
    public Color BackdropColor => this[Role.Backdrop] with { A = BackdropAlpha };

    /// <summary>The same look for the engine layer's ready-made widgets (fields, lists, sliders).</summary>
    public UiTheme Widgets => _widgets ??= new UiTheme
    {
        Panel = this[Role.Card],
        PanelDark = this[Role.Night],
        Button = this[Role.Secondary],
        Accent = this[Role.Accent],
        AccentText = this[Role.Ink],
        Text = this[Role.Text],
        MutedText = this[Role.MutedText],
        Field = this[Role.Field],
        Outline = this[Role.Outline],
        Selection = this[Role.Accent] with { A = 0.45f },
        FontSize = Size(TextSize.Body),
        Corner = InnerCorner / 2,
        ButtonColors = ButtonColors,
    };

    private UiTheme? _widgets;
}
