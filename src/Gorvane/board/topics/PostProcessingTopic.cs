using Gorvane.client;
using Gorvane.foundation;

namespace Gorvane.board;

public partial class GorvaneScene : IBoardCameras
{
    private void setupPostProcessing() => PostProcessingTopic.setup(this);

    public void setPostProcessing(bool on) => PostProcessingTopic.set(root, on);
}

/// <summary>The board cameras' picture effect, as the stored quality, the current level and the edition allow.</summary>
public static class PostProcessingTopic
{
    public static void setup(GorvaneScene scene)
    {
        var os = Config.OS;
        set(scene.root, BoardLook.postProcessingEnabled(os, BoardLook.storedQuality(scene._model, os), InitServices.display.qualityLevel));
    }

    public static void set(Platform.Core.GameObject? root, bool on)
    {
        if (root != null) BoardLook.setPostProcessing(root.Transform, on);
    }
}
