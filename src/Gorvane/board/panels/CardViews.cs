/*
 * Builds the land, station and company deed cards as hidden children of a dialog's panel. Each
 * kind starts from frame, adds its own middle part, and ends with the shared footer and the
 * mortgage stamp. Most labels are created empty and are told apart only by object name, so
 * renaming one breaks whatever looks it up. Positions are fixed numbers measured from the card's
 * top-left corner with y running down, so a change to one row can push it into the next.
 */
using System.Numerics;
using Gorvane.screen.art;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.screen;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.board;

/// <summary>
/// The deed card shown inside the board's dialogs, in its three kinds: "LandCard" (colour band, rent by
/// level, house cost), "StationCard" (rent by stations owned) and "CompanyCard" (dice rule, with the two-ring
/// board's own rule under "deep"). <see cref="GorvaneScene.setCardTexts"/> fills them.
/// </summary>
public static class CardViews
{
    public static readonly Vector2 Size = new(250, 350);

    /// <summary>The printed station rents; "$" stands for the currency sign.</summary>
    public static readonly string[] StationRents = { "$25", "$50", "$100", "$200" };

    private static readonly Color paper = Color.Hex("#FFF8E7");

    /// <summary>
    /// The English text is also the key passed to Texts, so rewording it changes which translation
    /// is looked up.
    /// </summary>
    public const string COMPANY_RULE = "One company owned: rent is 4 times the dice. Both owned: 10 times the dice.";
    public const string COMPANY_RULE_DEEP = "Rent by companies owned: 4, 10, 25 or 50 times the dice.";

    /// <summary>The three views under the dialog's "Panel", placed from its top-left corner.</summary>
    public static void build(Transform panel, Vector2 at)
    {
        // All three stand on the same spot, which works because frame leaves each inactive;
        // whoever shows one has to keep the other two hidden.
        land(panel, at);
        station(panel, at);
        company(panel, at);
    }

    private static Image frame(Transform panel, string name, Vector2 at)
    {
        var img = GameUi.Panel(panel, name, Role.Paper, GameUi.Theme.InnerCorner);
        img.Color = paper;
        img.Rect.Place(Vector2.Zero, at, Size);
        img.OutlineWidth = 2;
        img.OutlineColor = Color.Hex("#D9CBA8");
        img.RaycastTarget = false;
        img.GameObject.SetActive(false);
        return img;
    }

    /// <summary>
    /// With w left at 0 the label keeps an equal margin on both sides: x = 16 gives 250 - 32 = 218
    /// wide. A positive w is used as it stands.
    /// </summary>
    private static Text label(Transform t, string name, float y, float h, TextSize size, TextAnchor align = TextAnchor.MiddleCenter,
        float x = 16, float w = 0)
    {
        var l = GameUi.Label(t, name, "", size, Role.Ink, align);
        l.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w > 0 ? w : Size.X - 2 * x, h));
        return l;
    }

    private static void name(Transform t, float y, float h)
    {
        var n = label(t, "CardNameText", y, h, TextSize.Large);
        n.Bold = true;
    }

    private static void mortgaged(Transform t)
    {
        var stamp = GameUi.Panel(t, "MortgagedImage", Role.Danger, 8);
        // The with expression makes a changed copy, so the theme's own danger colour keeps its
        // alpha.
        stamp.Color = GameUi.Theme[Role.Danger] with { A = 0.88f };
        stamp.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(Size.X - 30, 54));
        stamp.Transform.LocalEulerAngles = new Vector3(0, 0, -12);
        stamp.RaycastTarget = false;
        var s = GameUi.Label(stamp.Transform, "Text", Texts.inst.get("MORTGAGED"), TextSize.Heading);
        s.Bold = true;
        s.Rect.Stretch(4);
        // Has its own switch apart from the card's, so a shown card carries no stamp until the
        // stamp is activated.
        stamp.GameObject.SetActive(false);
    }

    /// <summary>
    /// y is the top of the mortgage text, and the thin rule lies 6 above it. The cost line hangs
    /// from the card's bottom edge instead, at 350 - 44 = 306, and does not move with y.
    /// </summary>
    private static void footer(Transform t, float y)
    {
        var line = GameUi.Panel(t, "Rule", Role.Outline);
        line.Color = Color.Hex("#D9CBA8");
        line.Rect.Place(Vector2.Zero, new Vector2(16, y - 6), new Vector2(Size.X - 32, 2));
        label(t, "MortgageValueText", y, 46, TextSize.Tiny);
        var cost = label(t, "CostText", Size.Y - 44, 34, TextSize.Large);
        cost.Bold = true;
    }

    private static void land(Transform panel, Vector2 at)
    {
        var t = frame(panel, "LandCard", at).Transform;
        name(t, 8, 54);
        label(t, "RentText", 80, 32, TextSize.Body).Bold = true;
        for (var n = 1; n <= 5; n++)
        {
            // Rows step by 28 from 114, so the fifth starts at 226 and ends at 252, just above the
            // footer rule at 256.
            var y = 114 + (n - 1) * 28;
            var level = GameUi.Panel(t, "Level" + n, Role.Paper);
            level.Color = Color.White;
            level.Rect.Place(Vector2.Zero, new Vector2(30, y), new Vector2(44, 26));
            level.RaycastTarget = false;
            label(t, "Rent" + n + "Text", y, 26, TextSize.Small, TextAnchor.MiddleRight, 90, Size.X - 120);
        }
        footer(t, 262);
        mortgaged(t);
    }

    private static void station(Transform panel, Vector2 at)
    {
        var t = frame(panel, "StationCard", at).Transform;
        var icon = GameUi.Panel(t, "TrainImage", Role.Paper);
        icon.Color = Color.White;
        icon.Sprite = Pictures.get("Images/panels/train");
        // Anchored and pivoted at the top centre: 8 down plus 52 high ends at 60, where the name
        // begins.
        icon.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(52, 52), new Vector2(0.5f, 0));
        name(t, 60, 34);
        label(t, "RentText", 98, 28, TextSize.Body).Bold = true;
        for (var n = 1; n <= 4; n++)
        {
            var y = 128 + (n - 1) * 30;
            label(t, "Rent" + n + "Text", y, 28, TextSize.Small, TextAnchor.MiddleLeft, 22, 150);
            var v = label(t, "Rent" + n + "Value", y, 28, TextSize.Small, TextAnchor.MiddleRight, 160, 68);
            // The loop bound has to match the length of StationRents. The amount goes in with its
            // raw "$", while the caption beside it stays empty.
            v.Value = StationRents[n - 1];
            v.Bold = true;
        }
        footer(t, 262);
        mortgaged(t);
    }

    private static void company(Transform panel, Vector2 at)
    {
        var t = frame(panel, "CompanyCard", at).Transform;
        var icon = GameUi.Panel(t, "TitleImage", Role.Paper);
        icon.Color = Color.White;
        // Only the place is set here; the picture gets no sprite in this method.
        icon.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(70, 70), new Vector2(0.5f, 0));
        name(t, 84, 36);
        rule(t, "regular", Texts.inst.get(COMPANY_RULE));
        // Both rules fill the same box, so exactly one should be active; the regular one starts
        // on.
        rule(t, "deep", Texts.inst.get(COMPANY_RULE_DEEP)).GameObject.SetActive(false);
        footer(t, 262);
        mortgaged(t);
    }

    /// <summary>
    /// Returns the holder rather than the label, so switching it off hides the rule as a whole. The
    /// box runs from 128 to 248, clear of the footer rule at 256.
    /// </summary>
    private static RectTransform rule(Transform t, string name, string text)
    {
        var holder = GameUi.Node(t, name);
        holder.RectTransform!.Place(Vector2.Zero, new Vector2(16, 128), new Vector2(Size.X - 32, 120));
        var l = GameUi.Label(holder.Transform, "Text", text, TextSize.Small, Role.Ink);
        l.Rect.Stretch();
        return holder.RectTransform;
    }
}
