using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.client;

/// <summary>
/// The menu's column of big buttons: left of the board in a landscape window, centred in a portrait one.
/// The scene sets its height for the buttons it shows.
/// </summary>
public static class MenuButtons
{
    public const float WIDTH = 420;

    public static GameObject Build(Transform root)
    {
        var column = GameUi.Node(root, "ButtonsCanvas");
        column.RectTransform!.SizeDelta = new Vector2(WIDTH, InitScene.BUTTONS_HEIGHT_WITH_LINK);
        var place = column.AddComponent<ShapePlacement>();
        place.Landscape = (new Vector2(0, 0.5f), new Vector2(70, 20), new Vector2(0, 0.5f));
        place.Portrait = (new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(0.5f, 0.5f));
        place.Apply();
        GameUi.Column(column);
        (string Name, string Key, Role Role)[] big =
        {
            ("OnlineButton", "PLAY ONLINE", Role.Primary),
            ("SoloButton", "PLAY SOLO", Role.Positive),
            ("PassNPlayButton", "Pass to player", Role.Info),
            ("BluetoothButton", "Bluetooth game", Role.Special),
            ("RulesButton", "Rules", Role.Secondary),
        };
        foreach (var (name, key, role) in big)
        {
            var b = GameUi.Button(column.Transform, name, key, role, ButtonSize.Large, WIDTH);
            b.GetComponentInChildren<Text>()!.Font = GameUi.Theme.LatinFont;
        }
        return column;
    }
}
