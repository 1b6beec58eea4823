/*
 * Turns a path into a material, built on first request and then handed out as the same instance,
 * so changing one affects every holder. The path's ending picks colour and blending, its prefix
 * the centre texture; an unrecognised path gives plain white, not an error.
 */
using Gorvane.board.art;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.board;

/// <summary>The board's named materials ("Materials/Shield", "Materials/Boards/regular/Board_Mortaged", ...),
/// made in code on first use and shared.</summary>
public static class BoardMaterials
{
    /// <summary>A street-name set's centre: the plain centre printed with the region's marks.</summary>
    public const string CentrePrefix = "Materials/BoardNameMaterials/Center_";

    /// <summary>
    /// Keyed by the full path, case-sensitively, so same-named materials of two boards stay
    /// separate.
    /// </summary>
    private static readonly Dictionary<string, Material> Made = new(StringComparer.Ordinal);

    public static Material get(string path)
    {
        lock (Made)
        {
            if (Made.TryGetValue(path, out var m)) return m;
            // The name is what follows the last slash; without one, LastIndexOf gives -1 and the
            // whole path is kept.
            m = new Material(path[(path.LastIndexOf('/') + 1)..], ColourOf(path));
            if (path.StartsWith(CentrePrefix, StringComparison.Ordinal))
                m.MainTexture = TileArt.Centre(BoardGeometry.Size - 2 * BoardGeometry.CornerSize, false, RegionArt.of(path[CentrePrefix.Length..]));
            if (path.EndsWith("/Shield", StringComparison.Ordinal) || path.EndsWith("/SelectPlayer", StringComparison.Ordinal))
            {
                m.Blend = BlendMode.Transparent;
                // The glow reuses the colour with its own alpha, 0.35 against the shield's 0.45.
                m.SetColor(Material.GlowColorProperty, m.Color with { A = 0.35f });
            }
            Made[path] = m;
            return m;
        }
    }

    // A mortgaged square is printed dim.
    private static Color ColourOf(string path)
    {
        if (path.EndsWith("/Board_Mortaged", StringComparison.Ordinal)) return new Color(0.42f, 0.42f, 0.46f);
        if (path.EndsWith("/Shield", StringComparison.Ordinal)) return new Color(0.35f, 0.75f, 1f, 0.45f);
        if (path.EndsWith("/SelectPlayer", StringComparison.Ordinal)) return BoardPalette.Gold with { A = 0.5f };
        return Color.White;
    }
}
