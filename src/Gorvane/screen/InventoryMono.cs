/*
 * Builds a panel for one player's name, pawn and cards, and refills it on demand. build lays the
 * panel out under a holder, leaves the holder hidden and returns the component; invalidate then
 * fills it, replacing whatever cards it held. The two are tied together by child names such as
 * "TitleText" and "List/ContentImage", so a rename must be made in both.
 */
using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.screen.art;

namespace Gorvane.screen;

/// <summary>A player's cards, read only: the trade dialog's card items without their tap, in a wrapping grid.</summary>
public class InventoryMono : Behaviour
{
    public void invalidate(IReadOnlyList<CardVO> propertyCards, PlayerVO player)
    {
        if (Transform.Find("TitleText")?.GameObject.GetComponent<Text>() is { } title) title.Value = player.username;
        if (Transform.Find("PawnImage")?.GameObject.GetComponent<Image>() is { } pawn) pawn.Sprite = Pictures.pawn(player);
        var list = Transform.Find("List/ContentImage");
        // Without the list, the title and pawn are still updated.
        if (list == null) return;
        // Iterates over a copy, because destroying a child changes the collection.
        foreach (var c in list.Children.ToArray()) GameObject.DestroyImmediate(c.GameObject);
        foreach (var card in propertyCards)
        {
            var item = CardItems.make(list, card);
            // The shared card item may come with a tap handler; removing it makes the card read
            // only.
            if (item.GetComponent<PropertyMono>() is { } tap) GameObject.DestroyImmediate(tap);
            item.Transform.Find("SelectedImage")?.GameObject.SetActive(false);
        }
    }

    /// <summary>The panel's card under <paramref name="holder"/>: title, pawn picture and the list "List/ContentImage".</summary>
    public static InventoryMono build(GameObject holder)
    {
        // Empties the holder first, so building twice does not stack two panels.
        foreach (var c in holder.Transform.Children.ToArray()) GameObject.DestroyImmediate(c.GameObject);
        var dim = GameUi.Paint(holder, Role.Backdrop);
        dim.Color = GameUi.Theme[Role.Backdrop] with { A = 0.45f };
        holder.RectTransform!.Stretch();
        var size = new Vector2(760, 430);
        var card = GameUi.Panel(holder.Transform, "Card", Role.Card, GameUi.Theme.CardCorner, outline: true);
        card.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        card.GameObject.AddComponent<FitInParent>().Margin = 12;
        var t = card.Transform;
        var pawnBack = GameUi.Panel(t, "PawnBack", Role.CardInner, 30, outline: true);
        pawnBack.Rect.Place(Vector2.Zero, new Vector2(24, 14), new Vector2(60, 60));
        var pawn = GameUi.Panel(t, "PawnImage", Role.Paper);
        pawn.Color = Color.White;
        pawn.RaycastTarget = false;
        // Centred on its 60-unit backing, with 4 units free on each side.
        pawn.Rect.Place(Vector2.Zero, new Vector2(28, 18), new Vector2(52, 52));
        var title = GameUi.Title(t, "TitleText", "", TextSize.Heading, TextAnchor.MiddleLeft);
        title.Rect.Place(Vector2.Zero, new Vector2(100, 20), new Vector2(500, 50));
        var close = GameUi.Button(holder.Transform, "CloseImage", "X", Role.Danger, ButtonSize.Small, 48);
        // Works out to (342, -177) from the holder's centre, near the card's upper right corner.
        // No click handler is attached here.
        close.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(size.X / 2 - 38, -size.Y / 2 + 38), new Vector2(48, 48));
        var area = GameUi.Panel(t, "List", Role.CardInner, GameUi.Theme.InnerCorner);
        // Comes to 712 by 316, leaving 24 units at the sides and below.
        area.Rect.Place(Vector2.Zero, new Vector2(24, 90), new Vector2(size.X - 48, size.Y - 114));
        var content = GameUi.Node(area.Transform, "ContentImage");
        content.RectTransform!.Stretch(12);
        GameUi.Grid(content, CardItems.Size, 8, TextAnchor.UpperLeft);
        holder.SetActive(false);
        // Sits on the card, not the holder, because invalidate looks up its children relative to
        // its own transform.
        return card.GameObject.AddComponent<InventoryMono>();
    }
}
