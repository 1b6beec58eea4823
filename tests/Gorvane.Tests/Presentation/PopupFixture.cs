using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.Tests.Presentation;

/// <summary>A headless scene with the popup canvas, and clicks on its buttons as a player makes them.</summary>
public sealed class PopupScene : IDisposable
{
    public readonly HeadlessHost host = new();
    public readonly PopupManager popups;

    public PopupScene(string name = "PopupScene")
    {
        KelmorSingleton<PopupManager>.resetForTest();
        PopupManager? made = null;
        host.BuildScene(name, _ => made = PopupSetup.build());
        popups = made!;
        host.Step();
    }

    public List<GameObject> buttons
        => popups.popupButtonParent!.Children.Select(t => t.GameObject).Where(g => g.ActiveSelf).ToList();

    /// <summary>Lets the opening animation finish, then clicks the button with the pointer.</summary>
    public void press(GameObject button)
    {
        host.Advance(0.5);
        host.ClickAt(button.RectTransform!.ScreenRect.Center);
    }

    public void pressButton(int index) => press(buttons[index]);

    public static string label(GameObject button) => button.GetComponentInChildren<Text>(true)!.Value;

    public void Dispose() => host.Dispose();
}
