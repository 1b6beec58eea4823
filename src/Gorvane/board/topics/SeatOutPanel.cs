using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using static Gorvane.board.TableFrames;

namespace Gorvane.board;

/// <summary>The notice "SeatOut" of an online player the server seated out: what happened and the rejoin button.</summary>
public static class SeatOutPanel
{
    public static readonly Vector2 Size = new(520, 270);

    public static void build(GameObject holder)
    {
        clear(holder);
        holder.RectTransform!.Stretch();
        // Over the board's upper half: the player still sees the game going on below it.
        GameUi.Shadow(holder.Transform).Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 150), Size + new Vector2(16), new Vector2(0.5f, 0));
        var card = GameUi.Panel(holder.Transform, "Panel", Role.Card, GameUi.Theme.CardCorner, outline: true);
        card.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 158), Size, new Vector2(0.5f, 0));
        var p = card.Transform;
        GameUi.Title(p, "TitleText", Texts.inst.get("SEATED OUT")).Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(Size.X - 40, 44), new Vector2(0.5f, 0));
        var text = label(p, "Text", Texts.inst.get("seat_out_text"), TextSize.Body, Role.Text);
        text.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 66), new Vector2(Size.X - 48, 96), new Vector2(0.5f, 0));
        button(p, "RejoinButton", Texts.inst.get("REJOIN"), Role.Positive, new Vector2(0.5f, 1), new Vector2(0, -20), 240);
        holder.SetActive(false);
    }
}
