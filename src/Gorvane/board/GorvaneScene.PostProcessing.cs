using Gorvane.client;
using Gorvane.foundation;

namespace Gorvane.board;

public partial class GorvaneScene : IBoardCameras
{
    /// <summary>The board cameras' picture effect as the stored quality, the current level and the edition allow.</summary>
    private void setupPostProcessing()
    {
        var os = Config.OS;
        setPostProcessing(BoardLook.postProcessingEnabled(os, BoardLook.storedQuality(_model, os), InitServices.display.qualityLevel));
    }

    public void setPostProcessing(bool on)
    {
        if (root != null) BoardLook.setPostProcessing(root.Transform, on);
    }
}
