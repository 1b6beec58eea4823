using System.Numerics;
using Gorvane.board;
using Gorvane.board.art;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.Tests.Board;

/// <summary>The studio camera draws the players' pawn pictures only in frames where one of them changed.</summary>
public class PawnPicturesTests
{
    private static bool Frame(Camera cam, bool kept = true, int look = 0)
        => cam.NeedsDraw(GameObject.FindObjectsOfType<MeshRenderer>(), kept, look);

    [Fact]
    public void the_studio_draws_once_per_change_of_a_picture()
    {
        using var f = new BoardFixture();
        var root = f.view.root.Transform;
        var cam = root.Find("PawnStudio/StudioCamera")!.GameObject.GetComponent<Camera>()!;
        var panel = root.Find("PlayersCanvas/" + PlayerPanels.ViewIds[0])!.GameObject;
        PlayerPanels.showPawn(panel, PawnArt.Catalogue[0], PawnArt.ColourKeys[0]);
        var walker = f.view.playerPawns[PawnArt.Catalogue[1]];
        walker.SetActive(true);

        Assert.True(Frame(cam));
        Assert.False(Frame(cam));

        // What the board does every frame leaves the pictures alone: a pawn walking on the table, the money.
        walker.Transform.Position += new Vector3(1, 0, 2);
        panel.Transform.Find("MoneyText")!.GameObject.GetComponent<Gorvane.Platform.Ui.Text>()!.Value = Config.DOLLAR + 1234;
        Assert.False(Frame(cam));

        PlayerPanels.showPawn(panel, PawnArt.Catalogue[2], PawnArt.ColourKeys[0]);
        Assert.True(Frame(cam));
        Assert.False(Frame(cam));

        // A seat left empty, a lost picture, a new look, an asked redraw: each draws once.
        PlayerPanels.showPawn(panel, "", PawnArt.ColourKeys[0]);
        Assert.True(Frame(cam));
        Assert.True(Frame(cam, kept: false));
        Assert.True(Frame(cam, look: 1));
        Assert.False(Frame(cam, look: 1));
        cam.Refresh();
        Assert.True(Frame(cam, look: 1));
        Assert.False(Frame(cam, look: 1));
    }

    [Fact]
    public void a_slot_pawn_greyed_or_recoloured_draws_again()
    {
        using var f = new BoardFixture();
        var root = f.view.root.Transform;
        var cam = root.Find("PawnStudio/StudioCamera")!.GameObject.GetComponent<Camera>()!;
        PlayerPanels.showPawn(root.Find("PlayersCanvas/" + PlayerPanels.ViewIds[3])!.GameObject, PawnArt.Catalogue[0], PawnArt.ColourKeys[0]);
        Frame(cam);
        var part = root.Find("PawnStudio/Slot3")!.GameObject.GetComponentsInChildren<MeshRenderer>()[0];
        part.SharedMaterials[0].Color = new Color(0.5f, 0.5f, 0.5f);
        Assert.True(Frame(cam));
        Assert.False(Frame(cam));
        part.Enabled = false;
        Assert.True(Frame(cam));
    }
}
