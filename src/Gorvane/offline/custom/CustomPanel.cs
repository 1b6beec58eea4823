using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.offline;

/// <summary>
/// The views of the customisation menus: a dialog filling its host, horizontal lists of entries, and
/// entries with a picture painted from the item's own look, a chosen mark, and a lock with the price.
/// </summary>
public static class CustomPanel
{
    public const float CELL = 150;
    public const float GAP = 14;
    public const float HEIGHT = 200;

    /// <summary>The menu's dialog inside <paramref name="host"/>; the card carries the behaviour.</summary>
    public static GameUi.DialogParts dialog(GameObject host, string name)
    {
        host.SetActive(false);
        var parts = GameUi.Dialog(host.Transform, name, new Vector2(1040, 430), Texts.inst.get("EXTRAS"), column: false);
        parts.Title.GameObject.Name = "Text";
        parts.Container.SetActive(true);
        return parts;
    }

    /// <summary>A horizontal list at the card's body; its entries go under "Content/HolderImage".</summary>
    public static (ScrollRect scroll, Transform holder) list(Transform card, string name, float top = 84)
    {
        var sr = GameUi.ScrollView(card, name);
        sr.Rect.Stretch();
        sr.Rect.OffsetMin = new Vector2(24, top);
        sr.Rect.OffsetMax = new Vector2(-24, -24);
        sr.Horizontal = true;
        sr.Vertical = false;
        var holder = GameUi.Node(sr.Content!.Transform, "HolderImage");
        holder.RectTransform!.AnchorMin = Vector2.Zero;
        holder.RectTransform.AnchorMax = new Vector2(0, 1);
        holder.RectTransform.Pivot = Vector2.Zero;
        return (sr, holder.Transform);
    }

    /// <summary>Removes a list's entries at once, so a rebuild finds only the new ones.</summary>
    public static void clear(Transform holder)
    {
        for (var i = holder.ChildCount - 1; i >= 0; i--) GameObject.DestroyImmediate(holder.GetChild(i).GameObject);
    }

    /// <summary>Lays the entries of a list side by side and sizes its content to them.</summary>
    public static void arrange(ScrollRect sr, Transform holder)
    {
        var n = holder.ChildCount;
        var width = n * (CELL + GAP) + GAP;
        // The scroll view keeps its content at the top; its size is what the entries need.
        sr.Content!.SizeDelta = new Vector2(width, HEIGHT + 2 * GAP);
        holder.GameObject.RectTransform!.SizeDelta = new Vector2(width, 0);
        for (var i = 0; i < n; i++)
        {
            var rt = holder.GetChild(i).GameObject.RectTransform!;
            rt.AnchorMin = new Vector2(0, 0);
            rt.AnchorMax = new Vector2(0, 0);
            rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(CELL, HEIGHT);
            rt.AnchoredPosition = new Vector2(GAP + i * (CELL + GAP), GAP);
        }
    }

    /// <summary>One entry: picture, caption, "SelectedIcon", "LockedImage/PriceImage/Text", tapped by <see cref="ItemTapMono"/>.</summary>
    public static ItemTapMono entry(Transform holder, string id, string caption, Action<GameObject> paint, Action<string> onTap)
    {
        var bg = GameUi.Panel(holder, id, Role.CardInner, GameUi.Theme.InnerCorner, outline: true);
        var pic = GameUi.Panel(bg.Transform, "MapImage", Role.Field, GameUi.Theme.InnerCorner);
        pic.Rect.Stretch();
        pic.Rect.OffsetMin = new Vector2(10, 10);
        pic.Rect.OffsetMax = new Vector2(-10, -44);
        paint(pic.GameObject);
        var label = GameUi.Label(bg.Transform, "NameText", caption, TextSize.Small);
        label.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(CELL - 12, 30), new Vector2(0.5f, 1));
        var sel = GameUi.Panel(bg.Transform, "SelectedIcon", Role.Positive, 16, outline: true);
        sel.Rect.Place(new Vector2(1, 0), new Vector2(-4, 4), new Vector2(32, 32), new Vector2(1, 0));
        GameUi.Label(sel.Transform, "Text", "\u2713", TextSize.Body).Rect.Stretch();
        var locked = GameUi.Panel(bg.Transform, "LockedImage", Role.Shade, GameUi.Theme.InnerCorner);
        locked.Rect.Stretch();
        locked.Color = locked.Color with { A = 0.6f };
        var price = GameUi.Panel(locked.Transform, "PriceImage", Role.Accent, 18, outline: true);
        price.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 40));
        GameUi.Label(price.Transform, "Text", "", TextSize.Body, Role.Ink).Rect.Stretch();
        var tap = bg.GameObject.AddComponent<ItemTapMono>();
        tap.itemID = id;
        tap.onTap = onTap;
        return tap;
    }

    /// <summary>Shows the chosen mark and the lock with its price.</summary>
    public static void mark(GameObject item, bool selected, bool locked, int price)
    {
        item.Transform.Find("SelectedIcon")?.GameObject.SetActive(selected);
        var lockImage = item.Transform.Find("LockedImage")?.GameObject;
        if (lockImage == null) return;
        lockImage.SetActive(locked);
        var text = lockImage.Transform.Find("PriceImage/Text")?.GameObject.GetComponent<Text>();
        if (text != null) text.Value = price.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + Config.DOLLAR;
    }

    /// <summary>The entry's picture tint marks the controller focus.</summary>
    public static void focus(Transform holder, string? focused)
    {
        for (var i = 0; i < holder.ChildCount; i++)
        {
            var child = holder.GetChild(i);
            var pic = child.Find("MapImage")?.GameObject.GetComponent<Image>();
            if (pic != null) pic.OutlineWidth = child.GameObject.Name == focused ? 4 : 0;
            if (pic != null) pic.OutlineColor = new Color(0, 1, 0);
        }
    }

    /// <summary>A tab button over the card's lists.</summary>
    public static Button tab(Transform card, string name, string text, int index)
    {
        var b = GameUi.Button(card, name, text, Role.Secondary, ButtonSize.Small, 260);
        b.Rect.Place(new Vector2(0, 0), new Vector2(24 + index * 276, 20), new Vector2(260, 48), Vector2.Zero);
        return b;
    }
}

/// <summary>
/// One entry of a menu list: a release counts as a tap when the pointer moved at most
/// <see cref="MAX_TAP_MOVE"/> units sideways since the press; more is a drag of the list.
/// </summary>
public class ItemTapMono : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const float MAX_TAP_MOVE = 5;
    public string itemID = "";
    public Action<string>? onTap;

    public void OnPointerDown(PointerEventData e) { }

    public void OnPointerUp(PointerEventData e) => release(e.Position.X - e.PressPosition.X);

    public void release(float horizontalMove)
    {
        if (Math.Abs(horizontalMove) > MAX_TAP_MOVE) return;
        if (onTap == null)
        {
            Utils.trace("[ERROR] cant find onBoardItemClick for " + itemID);
            return;
        }
        onTap(itemID);
    }
}
