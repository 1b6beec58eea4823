/*
 * Builds, fills and selects small property cards. make registers the templates, instantiates the
 * one that fits the deed's type and hands the copy to fill, which finds the children by the names
 * build gave them. Names go through nameKey to the text service, and fill shortens them to
 * letters. PropertyMono handles taps on the finished item and keeps the tick in step with the
 * deed's tradeSelected, but its card field has to be set separately, as neither make nor fill does
 * it.
 */
using System.Numerics;
using Gorvane.screen.art;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.screen;

/// <summary>
/// The small property card of the trade dialog and of a player's property list: the templates
/// "Prefabs/TradeLandCard", "Prefabs/TradeStationCard" and "Prefabs/TradeCompanyCard", and the rules
/// that fill one from a deed.
/// </summary>
public static class CardItems
{
    public const string LAND = "Prefabs/TradeLandCard";
    public const string STATION = "Prefabs/TradeStationCard";
    public const string COMPANY = "Prefabs/TradeCompanyCard";
    public const string MORTGAGED_BG = "Images/panels/card_bg_small_mortgaged";

    public static readonly Vector2 Size = new(74, 100);

    /// <summary>Names the board labels without a street-name prefix (the services read the same in every set).</summary>
    private static readonly string[] fixedNames =
        { "water", "lamp", "tax1", "tax2", "chance", "chest", "start", "parking", "wheel", "roulette", "none", "prison", "hospital", "internet" };

    private static readonly Color paper = Color.Hex("#FFF8E7");

    /// <summary>Registers the three templates (again is harmless).</summary>
    public static void register()
    {
        Resources.RegisterTemplate(LAND, go => build(go, "land"));
        Resources.RegisterTemplate(STATION, go => build(go, "station"));
        Resources.RegisterTemplate(COMPANY, go => build(go, "company"));
    }

    /// <summary>
    /// Anything but land or station, null included, gets the company template. fill chooses by the
    /// deed's class instead, so the two have to agree: a LandVO of another type would find none of
    /// the land children and stay nearly blank.
    /// </summary>
    public static string templateFor(string? type) => type switch
    {
        "land" => LAND,
        "station" => STATION,
        _ => COMPANY,
    };

    /// <summary>A new item for the card under the parent, filled; its tick hidden.</summary>
    public static GameObject make(Transform parent, CardVO card)
    {
        // Done on each call, so the template is known before it is loaded, whichever code runs
        // first.
        register();
        var go = Resources.LoadTemplate(templateFor(card.type))!.Instantiate(parent);
        fill(go, card);
        return go;
    }

    /// <summary>The text key of a board name: the street-name set and "_" first, except for the fixed names.</summary>
    public static string nameKey(string? name)
    {
        name ??= "";
        var set = ModelLocator.getInstance().nameType;
        // "world" and an empty set both mean names without a prefix.
        set = set is "" or "world" ? "" : set;
        // With a set called "abc", "x1" becomes "abc_x1", while "chance" stays "chance".
        return set != "" && Array.IndexOf(fixedNames, name) < 0 ? set + "_" + name : name;
    }

    public static string displayName(CardVO card) => Texts.inst.get(nameKey(card.name));

    /// <summary>
    /// The child names given here are looked up by fill and PropertyMono. Most of those lookups
    /// skip a missing child silently, so a rename on one side only would show as an empty part, not
    /// as an error.
    /// </summary>
    private static void build(GameObject go, string kind)
    {
        var bg = GameUi.Paint(go, Role.Paper, GameUi.Theme.InnerCorner);
        bg.Color = paper;
        bg.Rect.SizeDelta = Size;
        GameUi.Sized(bg, Size.X, Size.Y);
        var focus = GameUi.Panel(go.Transform, "FocusImage", Role.Accent, GameUi.Theme.InnerCorner + 3);
        focus.Rect.Stretch(-4);
        focus.Color = GameUi.Theme[Role.Accent] with { A = 0.9f };
        // The decorations take no pointer hits, which leaves taps to the card's own background.
        focus.RaycastTarget = false;
        focus.GameObject.SetActive(false);
        // First among the children, so the card's contents are drawn over the highlight.
        focus.Transform.SetSiblingIndex(0);

        switch (kind)
        {
            case "land":
                var band = GameUi.Panel(go.Transform, "ColorImage", Role.Card, GameUi.Theme.InnerCorner);
                band.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(Size.X - 8, 30), new Vector2(0.5f, 0));
                band.RaycastTarget = false;
                var price = GameUi.Label(band.Transform, "PriceText", "", TextSize.Tiny);
                price.Bold = true;
                price.Rect.Stretch(2);
                var letter = GameUi.Label(go.Transform, "NameText", "", TextSize.Banner, Role.Ink);
                letter.Bold = true;
                letter.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(Size.X - 8, 56), new Vector2(0.5f, 1));
                // Occupies the same area as the letter; fill shows one and hides the other.
                var houses = GameUi.Panel(go.Transform, "HousesImage", Role.Paper);
                houses.Color = Color.White;
                houses.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(60, 48), new Vector2(0.5f, 1));
                houses.RaycastTarget = false;
                houses.GameObject.SetActive(false);
                break;
            case "station":
                var icon = GameUi.Panel(go.Transform, "TrainImage", Role.Paper);
                icon.Color = Color.White;
                // The station picture is the same for all stations, so it is set in the template;
                // a company's icon depends on its deed and is left to fill.
                icon.Sprite = Pictures.get("Images/panels/train");
                icon.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(46, 46), new Vector2(0.5f, 0));
                icon.RaycastTarget = false;
                var letters = GameUi.Label(go.Transform, "NameText", "", TextSize.Large, Role.Ink);
                letters.Bold = true;
                letters.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(Size.X - 8, 36), new Vector2(0.5f, 1));
                break;
            default:
                var company = GameUi.Panel(go.Transform, "IconImage", Role.Paper);
                company.Color = Color.White;
                company.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
                company.RaycastTarget = false;
                break;
        }

        // A corner of 13 on a 26 by 26 panel makes a circle, and the offset of 8 lets it overhang
        // the card's corner.
        var tick = GameUi.Panel(go.Transform, "SelectedImage", Role.Positive, 13, outline: true);
        tick.Rect.Place(new Vector2(1, 0), new Vector2(8, -8), new Vector2(26, 26), new Vector2(1, 0));
        tick.RaycastTarget = false;
        var mark = GameUi.Label(tick.Transform, "Text", "\u2713", TextSize.Body);
        mark.Bold = true;
        mark.Rect.Stretch();
        tick.GameObject.SetActive(false);
        // Added after the tick exists, because Awake looks up SelectedImage once and keeps the
        // result.
        go.AddComponent<PropertyMono>();
    }

    /// <summary>Fills an item from its deed (mortgage look, buildings, price, colour band, letters, icon); the tick hidden.</summary>
    public static void fill(GameObject item, CardVO card)
    {
        var bg = item.GetComponent<Image>();
        if (bg != null)
        {
            // Both cases set picture and colour, so refilling an item after a mortgage is lifted
            // removes the old look. White leaves the picture untinted.
            bg.Sprite = card.isMortaged ? Pictures.get(MORTGAGED_BG) : null;
            bg.Color = card.isMortaged ? Color.White : paper;
        }
        // Hidden whatever tradeSelected holds; the deed's flag is neither read nor changed here.
        item.Transform.Find("SelectedImage")?.GameObject.SetActive(false);
        var name = displayName(card);
        var nameText = item.Transform.Find("NameText")?.GameObject.GetComponent<Text>();
        switch (card)
        {
            case LandVO land:
            {
                // Decides between buildings and letter: a built-up deed shows its picture, a bare
                // one its initial.
                var built = land.numHouses >= 1 || land.hasHotel;
                var houses = item.Transform.Find("HousesImage")?.GameObject;
                if (houses != null)
                {
                    houses.SetActive(built);
                    var img = houses.GetComponent<Image>()!;
                    if (land.numHouses > 0) img.Sprite = Pictures.get("Images/panels/houses" + land.numHouses);
                    // Comes after the houses so that a hotel wins when both are set. Three houses
                    // alone pick "Images/panels/houses3".
                    if (land.hasHotel) img.Sprite = Pictures.get("Images/panels/hotel");
                }
                var price = item.Transform.Find("ColorImage/PriceText")?.GameObject.GetComponent<Text>();
                if (price != null)
                {
                    // The price shown is twice the mortgage value: a mortage of 50 is written as
                    // 100 after the currency sign.
                    price.Value = Config.DOLLAR + (land.mortage * 2);
                    // White would be hard to read on a yellow band, so that one gets black text
                    // without a shadow.
                    price.Color = land.colorID == "yellow" ? Color.FromBytes(0, 0, 0) : Color.White;
                    price.Shadow = land.colorID != "yellow";
                }
                var band = item.Transform.Find("ColorImage")?.GameObject.GetComponent<Image>();
                if (band != null)
                {
                    if (land.colorID != null && ModelLocator.getInstance().colors.TryGetValue(land.colorID, out var c)) band.Color = c;
                    else
                    {
                        // A missing or unknown colour makes the band fully transparent and leaves
                        // a trace, and the rest of the card is still filled.
                        band.Color = new Color(0, 0, 0, 0);
                        Utils.trace("[ERROR] color not exist " + land.colorID);
                    }
                }
                if (nameText != null)
                {
                    // The length check keeps an empty name from failing on the slice. Invariant
                    // upper case gives the same letter under any system language.
                    nameText.Value = name.Length > 0 ? name[..1].ToUpperInvariant() : "";
                    nameText.GameObject.SetActive(!built);
                }
                break;
            }
            case CompanyVO company:
                var icon = item.Transform.Find("IconImage")?.GameObject.GetComponent<Image>();
                if (icon != null) icon.Sprite = Pictures.get("Images/panels/" + company.companyType);
                break;
            default:
                // Stations are told apart by type, not by class; other deeds that reach this case
                // keep the text they have.
                if (card.type == "station" && nameText != null) nameText.Value = stationLetters(name);
                break;
        }
    }

    /// <summary>
    /// The letters of a station item: what follows the first space (two at most) when that space is not
    /// the first character and comes before min(length - 1, 50); else the first character. Upper case.
    /// </summary>
    public static string stationLetters(string name)
    {
        if (name.Length == 0) return "";
        var space = name.IndexOf(' ');
        // "King Station" has its space at 4, below min(11, 50), and gives "ST"; "Ab c" has one
        // letter left and gives "C". "Main " ends in its space, 4 not being below 4, and gives
        // "M".
        var text = space >= 1 && space < Math.Min(name.Length - 1, 50)
            ? name.Substring(space + 1, Math.Min(2, name.Length - space - 1))
            : name[..1];
        return text.ToUpperInvariant();
    }
}

/// <summary>One card item of the trade dialog: a tap ticks or unticks it while the dialog allows it.</summary>
public class PropertyMono : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// The deed this item stands for. While it is null, toggle and markItem do nothing.
    /// </summary>
    public CardVO? card;
    public bool isLeft;
    public bool tutorialDisabled;
    public bool focusSelected;
    public GameObject? mark;

    protected override void Awake() => mark = Transform.Find("SelectedImage")?.GameObject;

    /// <summary>
    /// Required by the interface; the selection waits for the release, when a scroll can be told
    /// from a tap.
    /// </summary>
    public void OnPointerDown(PointerEventData e)
    {
    }

    public void OnPointerUp(PointerEventData e)
    {
        // A list scroll is not a tap.
        if (tutorialDisabled || MathF.Abs(e.Delta.Y) > 4 || !TradePanel.panelEnabled || TradePanel.panelIsOffer) return;
        // The release has to land on this card or one of its children, so sliding off before
        // letting go cancels the tap.
        if (e.Hovered == null || !e.Hovered.Transform.IsChildOf(Transform)) return;
        toggle();
    }

    private void toggle()
    {
        if (mark == null || card == null) return;
        // The visible tick decides the new state and the deed follows. markItem works the other
        // way round, so the two give different results if tick and deed disagree beforehand.
        var on = !mark.ActiveSelf;
        mark.SetActive(on);
        card.tradeSelected = on;
    }

    /// <summary>
    /// Highlights the card only; the trade selection is untouched.
    /// </summary>
    public void focus(bool on)
    {
        focusSelected = on;
        Transform.Find("FocusImage")?.GameObject.SetActive(on);
    }

    /// <summary>Flips the card's selection and shows the tick accordingly.</summary>
    public void markItem()
    {
        if (card == null) return;
        // The deed changes even when the item has no tick to show it, whereas toggle needs both.
        card.tradeSelected = !card.tradeSelected;
        mark?.SetActive(card.tradeSelected);
    }
}
