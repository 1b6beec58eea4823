using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;

namespace Gorvane.offline;

/// <summary>
/// Review scenes of the offline screens with sample data (run the desktop program with --scene and
/// one of the names): pass-and-play with robots and a teams layout, the link screen of a host with
/// joined players and of a guest with found games.
/// </summary>
public static class OfflineGallery
{
    public const string PASS_ROBOTS = "OfflineGalleryPassRobots";
    public const string PASS_TEAMS = "OfflineGalleryPassTeams";
    public const string LINK_HOST = "OfflineGalleryLinkHost";
    public const string LINK_GUEST = "OfflineGalleryLinkGuest";

    public static void Register()
    {
        SceneManager.Register(PASS_ROBOTS, s => withSample(s, PassToPlayScene.Build, () =>
        {
            var p = scene<PassToPlayScene>();
            p.select(5);
            p.numRobotsSlider.Value = 2;
        }));
        SceneManager.Register(PASS_TEAMS, s => withSample(s, PassToPlayScene.Build, () =>
        {
            var p = scene<PassToPlayScene>();
            p.onTeamsTabClick();
            p.TeamsSliderChange(3);
        }));
        SceneManager.Register(LINK_HOST, s => withSample(s, BluetoothScene.Build, () =>
        {
            var b = scene<BluetoothScene>();
            PopupManager.instance?.HidePopup();
            b.showRole(true);
            b.onDevicesList(new Dictionary<int, BTDevice>
            {
                [20417] = new(0, 1, 0, "Marta", "", ""),
                [53190] = new(0, 2, 0, "Jonas", "", ""),
            });
            b.panel.robotsSlider.Value = 1;
        }));
        SceneManager.Register(LINK_GUEST, s => withSample(s, BluetoothScene.Build, () =>
        {
            var b = scene<BluetoothScene>();
            PopupManager.instance?.HidePopup();
            b.showRole(false);
            b.onHostsFound(new[] { new LinkDevice("Living room PC", "192.168.1.20:28000"), new LinkDevice("Laptop", "192.168.1.34:28000") });
        }));
    }

    private static T scene<T>() where T : Component => GameObject.Find("/Scripts")!.GetComponent<T>()!;

    private static void withSample(Scene s, Action<Scene> build, Action sample)
    {
        build(s);
        Gallery.Sample(sample);
    }
}
