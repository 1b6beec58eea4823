using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.screen;
using static Gorvane.board.TableFrames;

namespace Gorvane.board;

/// <summary>The status line "StatusImage": one notice at a time that fades in and out.</summary>
public static class StatusLinePanel
{
    public static void build(GameObject s)
    {
        var img = GameUi.Paint(s, Role.Night, 24, outline: true);
        img.RaycastTarget = false;
        // Over the action buttons, clear of the chat, the menus and the balloons by the players' panels.
        img.Rect.Place(new Vector2(0.5f, 1), new Vector2(-140, -96), new Vector2(480, 48), new Vector2(0.5f, 1));
        var t = label(s.Transform, "Text", "", TextSize.Body, Role.Text, bold: true);
        t.Rect.Stretch(10);
        t.RaycastTarget = false;
        s.AddComponent<StatusMono>();
        Fade.setAlpha(s, 0);
        s.SetActive(false);
    }
}
