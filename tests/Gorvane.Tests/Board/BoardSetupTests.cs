/*
 * Builds boards headlessly and checks what set-up leaves behind: names and paths that lookups rely
 * on, first visibility, prices, pawn heights, tile colours and the button row. Most tests create a
 * BoardFixture and read its view, while the seasonal board test drives BoardSetup on a scene of
 * its own. Tests that take a layout run once for each key in RulesTables.maps. The extension class
 * at the end turns a failed path lookup into an exception that names the path.
 */
using Gorvane.Platform.Ui;
using System.Numerics;
using Gorvane.board;
using Gorvane.board.art;
using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.Tests.Board;

public class BoardSetupTests
{
    /// <summary>
    /// Taken from the rules tables, so a layout added there is run through the layout tests without
    /// a change here.
    /// </summary>
    public static TheoryData<string> Layouts => new(RulesTables.maps.Keys);

    /// <summary>Objects the scene wiring and the board set-up look up under the root, by name.</summary>
    private static readonly string[] RootObjects =
    {
        "LoadingCanvas", "2DCanvas", "TurntableCameraManager", "CameraAll", "DoneButton", "BankruptButton", "TravelButton",
        "DismissButton", "DismissButtonDeep", "SelectInstructions", "SelectInstructionsDeep", "RollDiceButton", "PlayersCanvas",
        "Pieces", "Jail", "RollingDice1", "RollingDice2", "RollingDice3", "LuckCardAnimation", "ChestCardAnimation",
        "LuckCardAnimationDeep", "ChestCardAnimationDeep", "Cards_Clover", "Cards_Treasure", "Cards_CloverDeep", "Cards_TreasureDeep",
        "Tabela", "OlympicsTabela", "CashParticleSystem", "TornadoParticle", "JailDustParticles", "RentPayer", "RentReceiver",
    };

    /// <summary>Paths below the root that are wired by path rather than by name.</summary>
    private static readonly string[] RootPaths =
    {
        "TurntableCameraManager/VerticalRotationController/TurntableCamera", "TravelButton/buttonMesh/Canvas/Text",
        "DismissButton/buttonMesh/Canvas/Text", "DismissButtonDeep/buttonMesh/Canvas/Text", "RollDiceButton/DiceR",
        "RollDiceButton/DiceL", "RollDiceButton/DiceS", "Jail/Root", "2DCanvas/ButtonsCanvas/TradeButton",
        "2DCanvas/ButtonsCanvas2D/RedeemButton", "2DCanvas/Chat/InputField", "2DCanvas/ForSalePanel/Panel/BuyButton",
        "2DCanvas/AuctionPanel/Panel/BidImage/Text", "2DCanvas/JailPanel/Panel/Pay100Button", "2DCanvas/OptionsMenu/ViewButton",
        "PlayersCanvas/PlayerH/AvatarBGImage", "PlayersCanvas/PlayerA/Options",
    };

    [Theory, MemberData(nameof(Layouts))]
    public void every_named_object_is_found_after_set_up(string layout)
    {
        using var f = new BoardFixture(layout);
        var root = f.view.root.Transform;
        // Passing the name as the message makes a failure say which object is missing. This lookup
        // is used because some of these objects, such as OlympicsTabela, are inactive after
        // set-up.
        foreach (var name in RootObjects) Assert.True(Utils.FindInactiveGameObject(f.view.root, name) != null, name);
        foreach (var path in RootPaths) Assert.True(root.Find(path) != null, path);
        foreach (var (panel, parts) in BoardCanvases.Panels)
            foreach (var part in parts) Assert.True(root.Find("2DCanvas/" + panel + "/" + part) != null, panel + "/" + part);

        var squares = BoardGeometry.Layout(layout).Length;
        // Any layout other than the deep board must have exactly 40 squares, so a new map of
        // another size fails here.
        Assert.Equal(layout == RulesTables.DEEP_BOARD ? 64 : 40, squares);
        // Sequences are compared item by item, so this fixes order as well as count: index 7 must
        // hold Box07, Cell07 and HCell07. Other code can then use one square number for all three
        // arrays.
        Assert.Equal(Enumerable.Range(0, squares).Select(i => "Box" + i.ToString("00")), f.view.boxes.Select(b => b.Name));
        Assert.Equal(Enumerable.Range(0, squares).Select(i => "Cell" + i.ToString("00")), f.view.cells.Select(b => b.Name));
        Assert.Equal(Enumerable.Range(0, squares).Select(i => "HCell" + i.ToString("00")), f.view.housePlaceholders.Select(b => b.Name));
        Assert.Equal(layout, f.view.board.Name);
        Assert.Equal("2D", f.view.boardCanvas.Name);
        // Order() sorts the dictionary keys, so ViewIds itself has to be listed in ascending order
        // for the two sequences to match.
        Assert.Equal(PlayerPanels.ViewIds, f.view.playerViews.Keys.Order());
        foreach (var key in PawnArt.Catalogue.Concat(PawnArt.ColourKeys)) Assert.True(f.view.playerPawns.ContainsKey(key), key);
        Assert.NotNull(f.view.cameraAnimator);
        Assert.NotNull(f.view.cameraManager);
    }

    [Fact]
    public void the_turn_mark_covers_no_other_part_of_a_player_panel()
    {
        // In a rental game the rent count sits beside the money, where the mark once covered it.
        using var f = new BoardFixture();
        // Only the first panel is measured, so a panel laid out differently from it would not be
        // caught here.
        var panel = f.view.root.transformFind("PlayersCanvas").transformFind(PlayerPanels.ViewIds[0]);
        var mark = panel.transformFind("TurnMark").RectTransform!.CanvasRect;
        foreach (var part in new[] { "UsernameText", "MoneyText", "FlagImage", "PlatformImage", "RentalImage", "RentalsText", "TeamIcon", "AvatarBGImage" })
            Assert.False(mark.Overlaps(panel.transformFind(part).RectTransform!.CanvasRect), part);
    }

    [Theory, MemberData(nameof(Layouts))]
    public void first_visibility_after_set_up(string layout)
    {
        using var f = new BoardFixture(layout);
        var deep = layout == RulesTables.DEEP_BOARD;
        // Reads the object's own flag, not its parents', so a card deck counts as shown even if
        // something above it is inactive. A missing name fails with a null reference.
        bool Shown(string name) => Utils.FindInactiveGameObject(f.view.root, name)!.ActiveSelf;
        Assert.Equal(deep, Shown("Cards_CloverDeep"));
        Assert.Equal(deep, Shown("Cards_TreasureDeep"));
        Assert.Equal(!deep, Shown("Cards_Clover"));
        Assert.Equal(!deep, Shown("Cards_Treasure"));
        Assert.False(Shown("OlympicsTabela"));
        Assert.False(f.view.boardCanvas.transformFind("CellFrame").ActiveSelf);
        foreach (var key in PawnArt.ColourKeys) Assert.False(f.view.playerPawns[key].ActiveSelf, key);
        Assert.False(f.view.lighting.ActiveSelf);
        Assert.False(f.view.trap.ActiveSelf);
        Assert.False(f.view.bed.ActiveSelf);
        Assert.True(f.view.luckCard.ActiveSelf);
        // The view exposes a single luckCard whichever layout is used; set-up has to point it at
        // the variant for that layout, and that one must be active.
        Assert.Equal(deep ? "LuckCardAnimationDeep" : "LuckCardAnimation", f.view.luckCard.Name);
        Assert.Equal(deep ? "Controllers/VaultController2D-deep" : "Controllers/VaultController2D", f.view.chestCardController);
    }

    [Fact]
    public void the_christmas_board_is_never_hidden_and_the_others_are()
    {
        using var host = new HeadlessHost();
        BoardView? v = null;
        // The scene is built by hand because both extra boards must already be under the root when
        // setup runs and decides what to hide.
        host.BuildScene("BoardTest.christmas", _ =>
        {
            var root = new GameObject("Root");
            BoardContent.build(root, "regular");
            new GameObject("ChristmasBoard", root.Transform);
            new GameObject("FancyBoard", root.Transform);
            v = BoardSetup.setup(root, new BoardOptions { layout = "regular" });
        });
        Assert.True(v!.root.Transform.Find("ChristmasBoard")!.GameObject.ActiveSelf);
        Assert.False(v.root.Transform.Find("FancyBoard")!.GameObject.ActiveSelf);
        Assert.True(v.board.ActiveSelf);
        host.Dispose();
    }

    [Fact]
    public void prices_carry_the_games_money_sign()
    {
        using var f = new BoardFixture();
        var price = f.view.boardCanvas.transformFind("darkblue1_price").GetComponent<TextMesh>()!;
        // The expected text is the money sign followed by 50, which corresponds to a mortgage
        // value of 25.
        Assert.Equal(Config.DOLLAR + "50", price.Text); // twice its mortgage value
        Assert.DoesNotContain(f.view.boardCanvas.GetComponentsInChildren<TextMesh>(true), t => t.Text.Contains('$'));
    }

    [Fact]
    public void pawn_offsets_are_measured_from_the_pink_pawn()
    {
        using var f = new BoardFixture();
        var o = f.view.pawnOffsets;
        // The entry for pink is itself not zero: it carries a height of 0.806.
        Assert.Equal(new Vector3(0, 0.806f, 0), o["pink"]);
        Assert.Equal(0, o["blue"].X);
        Assert.Equal(0, o["yellow"].Z);
        Assert.Equal(new Vector3(0, -0.77f, 0), o["palm"]);
        Assert.Equal(new Vector3(1, -0.92f, -0.8f), o["skull"]);
        // Every pawn stands on its square: its model's foot is on the tile, whatever its offset.
        foreach (var key in new[] { "pink", "green", "skull", "eifell", "smile" })
        {
            var pawn = f.view.playerPawns[key];
            // A colour key is passed as the colour with an empty second argument, and any other
            // key goes second with pink as the colour. So green gives pawnPosition(7, "green", "")
            // and skull gives pawnPosition(7, "pink", "skull").
            var colour = PawnArt.ColourKeys.Contains(key) ? key : "pink";
            pawn.Transform.Position = f.view.pawnPosition(7, colour, PawnArt.ColourKeys.Contains(key) ? "" : key);
            var foot = pawn.Transform.Find("Model")!.Position;
            // Compares height only, to three decimal places; a sideways offset such as skull's X
            // of 1 does not matter here.
            Assert.Equal(f.view.cells[7].Transform.Position.Y, foot.Y, 3);
        }
    }

    [Fact]
    public void the_two_ring_board_colours_its_groups_and_moves_the_rent_anchors()
    {
        using var f = new BoardFixture(RulesTables.DEEP_BOARD);
        var colours = ModelLocator.getInstance().colorsDeepBoard;
        var layout = RulesTables.maps[RulesTables.DEEP_BOARD];
        // Boxes follow the order of the rules map, so the index of a square's name there is also
        // its box index. A name missing from the map would give -1 and fail on the array access.
        var purple = Array.IndexOf(layout, "purple1");
        Assert.Equal(colours["purple"], f.view.boxes[purple].GetComponent<MeshRenderer>()!.Material.GetColor("_CellColor"));
        // Square 0 must lack the property altogether, not merely hold a neutral colour.
        Assert.False(f.view.boxes[0].GetComponent<MeshRenderer>()!.Material.HasProperty("_CellColor"));
        var payer = Utils.FindInactiveGameObject(f.view.root, "RentPayer")!.Transform.LocalPosition;
        // Only X and Z are pinned; the anchor's height is left unchecked.
        Assert.Equal((6f, 17.3f), (payer.X, payer.Z));
    }

    [Fact]
    public void tinting_one_tile_leaves_the_others_alone()
    {
        using var f = new BoardFixture();
        f.view.setBoxMortgaged(1, true);
        // This material is kept and read again after the mortgage is lifted, so setBoxMortgaged
        // must recolour the same instance. Box 2 shows that the instance is not shared between
        // tiles.
        var tile = f.view.boxes[1].GetComponent<MeshRenderer>()!.Material;
        Assert.Equal(f.view.mortgageMaterial.Color, tile.Color);
        Assert.NotNull(tile.MainTexture); // the printed face stays
        Assert.Equal(f.view.unmortgageMaterial.Color, f.view.boxes[2].GetComponent<MeshRenderer>()!.Material.Color);
        f.view.setBoxMortgaged(1, false);
        Assert.Equal(f.view.unmortgageMaterial.Color, tile.Color);
    }

    [Fact]
    public void A_hidden_top_button_leaves_no_gap_in_the_row()
    {
        using var f = new BoardFixture();
        RectTransform button(string name) => f.view.root.Transform.Find("2DCanvas/" + name)!.GameObject.RectTransform!;
        button("ChatButton").GameObject.SetActive(false);
        f.host.Step();
        // Buttons stand 62 apart starting from 40. With chat hidden the exit button is third, at
        // 40 + 2 × 62 = 164; with chat back it is fourth, at 40 + 3 × 62 = 226. Each toggle is
        // followed by a host step before positions are read.
        Assert.Equal(new[] { 40f, 102f, 164f }, new[] { "OptionsButton", "InfoButton", "ExitButton" }.Select(n => button(n).AnchoredPosition.X));
        button("ChatButton").GameObject.SetActive(true);
        f.host.Step();
        Assert.Equal(226f, button("ExitButton").AnchoredPosition.X);
    }
}

internal static class FindExtensions
{
    /// <summary>
    /// Never returns null: a failed lookup throws with both the path and the starting object's
    /// name, so callers can chain calls without checks. The path is relative to the object it is
    /// called on.
    /// </summary>
    public static GameObject transformFind(this GameObject go, string path)
        => go.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException("no " + path + " under " + go.Name);
}
