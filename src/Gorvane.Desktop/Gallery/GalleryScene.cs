using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.Desktop.Gallery;

/// <summary>The widget gallery, opened with <c>--scene Gallery</c>.</summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    public static void Register()
    {
        SceneManager.Register(Name, Build);
        Gallery3D.Register();
    }

    private static void Build(Scene scene)
    {
        Gallery3D.Build(Gallery3D.DefaultViewport);
        var canvas = Canvas.Create("Canvas");
        var bg = GameObject.CreateUi("Background", canvas.Transform);
        bg.RectTransform!.Stretch();
        // See-through: the window is already cleared to this colour, and an opaque picture would hide the 3D set.
        bg.AddComponent<Image>().Color = Color.Hex("#1D2733").WithAlpha(0f);
    }
}
