using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.screen;
using Color = Gorvane.Platform.Core.Color;
using static Gorvane.board.TableFrames;

namespace Gorvane.board;

/// <summary>The chat bar "Chat": the line being typed and its send button.</summary>
public static class ChatBarPanel
{
    public static void build(GameObject chat)
    {
        clear(chat);
        var bar = GameUi.Paint(chat, Role.Card, 28, outline: true);
        // Under the round buttons, clear of the balloons that open left of the players' panels in narrow windows.
        bar.Rect.Place(new Vector2(0, 0), new Vector2(20, 102), new Vector2(330, 56), new Vector2(0, 0));
        var input = GameUi.InputField(chat.Transform, "InputField", "Type a message...");
        input.Rect.Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(240, 42), new Vector2(0, 0.5f));
        input.CharacterLimit = 400;
        var send = GameUi.Button(chat.Transform, "SendImage", "SEND", Role.Primary, ButtonSize.Small, 64);
        send.Rect.Place(new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(66, 42), new Vector2(1, 0.5f));
        chat.SetActive(false);
    }
}

/// <summary>The chat window "ChatPanel": the lines in a scrolling well, its close cross and the on/off switch.</summary>
public static class ChatWindowPanel
{
    public const string LINES = "YellowPanel/AreaInputField/Text";

    public static void build(GameObject panel)
    {
        clear(panel);
        panel.RectTransform!.Place(new Vector2(0, 0), new Vector2(20, 170), new Vector2(470, 390), new Vector2(0, 0));
        var card = GameUi.Panel(panel.Transform, "YellowPanel", Role.Card, GameUi.Theme.CardCorner, outline: true);
        card.Rect.Stretch();
        var title = GameUi.Title(card.Transform, "TitleText", "CHAT");
        title.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(300, 46), new Vector2(0.5f, 0));
        closeButton(card.Transform);
        var back = GameUi.Panel(card.Transform, "AreaBack", Role.Field, GameUi.Theme.InnerCorner, outline: true);
        back.Rect.Stretch();
        back.Rect.OffsetMin = new Vector2(16, 70);
        back.Rect.OffsetMax = new Vector2(-16, -70);
        // The scroll area sits inside the well with a margin, and clips the lines to it.
        var area = GameUi.Panel(card.Transform, "AreaInputField", Role.Field);
        area.Color = Color.Clear;
        area.Rect.Stretch();
        area.Rect.OffsetMin = new Vector2(30, 78);
        area.Rect.OffsetMax = new Vector2(-30, -78);
        area.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var lines = label(area.Transform, "Text", "", TextSize.Small, Role.Text, TextAnchor.UpperLeft);
        lines.BestFit = false;
        lines.Wrap = true;
        lines.Rect.AnchorMin = new Vector2(0, 0);
        lines.Rect.AnchorMax = new Vector2(1, 0);
        lines.Rect.Pivot = new Vector2(0, 0);
        lines.Rect.OffsetMin = new Vector2(12, 8);
        lines.Rect.OffsetMax = new Vector2(-12, 8);
        lines.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = area.GameObject.AddComponent<ScrollRect>();
        scroll.Content = lines.Rect;
        scroll.Horizontal = false;

        // Off on the left, on on the right: the switch reads like any other.
        var toggle = GameUi.Slider(panel.Transform, "ChatOnOffToggle", 0, 1, 1, wholeNumbers: true);
        toggle.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(90, 30), new Vector2(0.5f, 1));
        var off = label(toggle.Transform, "Left Text", "OFF", TextSize.Small, Role.MutedText, TextAnchor.MiddleRight, true);
        off.Rect.Place(new Vector2(0, 0.5f), new Vector2(-20, 0), new Vector2(80, 30), new Vector2(1, 0.5f));
        var on = label(toggle.Transform, "Right Text", "ON", TextSize.Small, Role.Positive, TextAnchor.MiddleLeft, true);
        on.Rect.Place(new Vector2(1, 0.5f), new Vector2(20, 0), new Vector2(80, 30), new Vector2(0, 0.5f));
        panel.SetActive(false);
    }
}

/// <summary>The balloon "ChatBaloon" beside a player's panel that shows the player's last chat line.</summary>
public static class ChatBalloonPanel
{
    public static void build(Transform panel)
    {
        if (panel.Find("ChatBaloon") != null) return;
        var balloon = GameUi.Panel(panel, "ChatBaloon", Role.Paper, 18, outline: true);
        balloon.RaycastTarget = false;
        balloon.Rect.Place(new Vector2(0, 0.5f), new Vector2(-10, 0), new Vector2(262, 54), new Vector2(1, 0.5f));
        var t = label(balloon.Transform, "Text", "", TextSize.Small, Role.Ink, bold: true);
        t.Rect.Stretch(8);
        t.RaycastTarget = false;
        balloon.GameObject.AddComponent<ChatBaloonMono>();
        balloon.GameObject.SetActive(false);
    }
}
