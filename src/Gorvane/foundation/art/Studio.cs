namespace Gorvane.foundation.art;

/// <summary>Where pictures of 3D figures are taken (the players' pawn pictures, the tutorial's host).</summary>
public static class Studio
{
    /// <summary>The studios' layer: only a studio's own camera sees it, the board cameras never do.</summary>
    public const int Layer = 8;
}
