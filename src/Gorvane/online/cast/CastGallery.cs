/*
 * Shows the watch screen in its connecting or connected state by putting a Sample behaviour on
 * "Scripts" over the view from buildView. Sample overrides Start, so it decides alone which of
 * CastScene's steps run.
 */
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.online;

/// <summary>
/// Review scenes of the watch screen without a game server: "Gallery.Cast.Watch" (connected, a code
/// typed) and "Gallery.Cast.Connecting".
/// </summary>
public static class CastGallery
{
    public const string WATCH = Gallery.PREFIX + "Cast.Watch";
    public const string CONNECTING = Gallery.PREFIX + "Cast.Connecting";

    public static void Register()
    {
        SceneManager.Register(WATCH, _ => build(connected: true));
        SceneManager.Register(CONNECTING, _ => build(connected: false));
    }

    private static void build(bool connected)
    {
        CastScenePanel.buildView();
        OnlineLayout.popups().GameObject.SetActive(false);
        new GameObject("Scripts").AddComponent(new Sample(connected));
    }

    private sealed class Sample(bool connected) : CastScene
    {
        /// <summary>
        /// Does not call the base Start. Without connected it stops after setupUI; otherwise it
        /// calls onConnect itself before typing the code, so no server reply is awaited.
        /// </summary>
        protected override void Start()
        {
            setupUI();
            if (!connected) return;
            onConnect(false);
            var field = find<InputField>("CodeInputField");
            if (field != null) field.Text = "24711";
        }
    }
}
