using System.Numerics;
using Gorvane.board;
using Gorvane.board.art;
using Gorvane.Platform.Core;

namespace Gorvane.Desktop.Gallery;

/// <summary>
/// Board pieces on their own: the players' side panel with two, five and eight sample players over the board
/// (<c>--scene BoardPanels2</c>, <c>BoardPanels5</c>, <c>BoardPanels8</c>), and every pawn, house level and die
/// lined up on the board's centre under a close camera (<c>--scene BoardPieces</c>).
/// </summary>
public static class BoardGallery
{
    public static void Register()
    {
        foreach (var n in new[] { 2, 5, 8 })
            SceneManager.Register("BoardPanels" + n, _ => BoardPreview.Build("regular", "main", n));
        SceneManager.Register("BoardPieces", _ => Pieces());
    }

    private static void Pieces()
    {
        var board = BoardPreview.Build("regular", "main", 2);
        var centre = BoardGeometry.WorldCenter;
        var keys = PawnArt.Catalogue.Concat(PawnArt.ColourKeys).ToArray();
        var show = new GameObject("PieceShow", board.root.Transform);
        for (var i = 0; i < keys.Length; i++)
        {
            // Two rows facing the camera, catalogue in front.
            var row = i < PawnArt.Catalogue.Length ? 0 : 1;
            var col = row == 0 ? i : i - PawnArt.Catalogue.Length;
            var count = row == 0 ? PawnArt.Catalogue.Length : PawnArt.ColourKeys.Length;
            var pawn = PawnArt.Build(show.Transform, keys[i], keys[i], Vector3.Zero);
            pawn.Transform.Position = centre + new Vector3((col - (count - 1) / 2f) * -0.95f, BoardArt.Surface, 3.2f - row * 1.3f);
            pawn.Transform.EulerAngles = new Vector3(0, 200, 0);
        }
        foreach (var set in PieceArt.HouseSets)
            for (var level = 1; level <= 5; level++)
            {
                var h = GameObject.Instantiate(PieceArt.HousePath(set, level), show.Transform);
                h.Transform.Position = centre + new Vector3((level - 3) * -1.7f, BoardArt.Surface, set == "village" ? -0.6f : 0.6f);
                h.Transform.EulerAngles = new Vector3(0, 180, 0);
            }
        var cam = board.cameraAll;
        board.cameraAnimator!.animateFieldOfView(38, 0);
        board.cameraAnimator.animatePositionAndRotation(centre + new Vector3(0, 6.5f, 11.5f), new Vector3(28, 180, 0), 0);
        _ = cam;
    }
}
