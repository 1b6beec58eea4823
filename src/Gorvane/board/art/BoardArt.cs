using System.Numerics;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.foundation.art;

namespace Gorvane.board.art;

/// <summary>
/// Builds the board object of one layout: the framed slab, a textured tile per square ("Box00" ...), a pawn
/// marker ("Cell00" ...) and a house holder ("HCell00" ...) per square, the square labels (named by the square,
/// tagged "MapText"), the centre with the game's name, and the flat overlay "2D" with the prices
/// (name + "_price"), the owner marks (name + "_OwnerImage") and the focus frame "CellFrame".
/// </summary>
public static class BoardArt
{
    public const string BoxTag = "Box";
    public const string CellTag = "Cell";
    public const string HouseCellTag = "HCell";
    public const string MapTextTag = "MapText";
    /// <summary>Height of the tiles' faces above the board object's origin.</summary>
    public const float Surface = 0.02f;
    /// <summary>Pawn markers stand this far above the face; the pawns' offsets are measured from them.</summary>
    public const float CellLift = 0f;
    /// <summary>Texts are printed this far above the faces, so they never fight with them.</summary>
    private const float Print = 0.012f;
    /// <summary>World height of a line of a label per point of its font size.</summary>
    public const float LabelScale = 0.034f;
    private const float SlabSize = BoardGeometry.Size + 0.9f, SlabRadius = 0.25f;
    /// <summary>
    /// Width of a square round the board's centre inside the flat part of the slab's bottom (its grid bends
    /// towards the rim from a tenth of its width in): what lies just under it is hidden from every view above.
    /// </summary>
    public const float UnderSlab = SlabSize * 0.8f - 0.3f;

    public static GameObject Build(Transform parent, string layout, Func<string, int>? priceOf = null)
    {
        var board = new GameObject(layout, parent);
        board.Transform.LocalPosition = BoardGeometry.WorldCenter;
        var deep = BoardGeometry.IsDeep(layout);
        var slabGo = new GameObject("Board", board.Transform);
        var slab = slabGo.AddComponent<MeshRenderer>();
        // The squares cover the middle of its top: the low-detail slab leaves it open.
        slab.Mesh = Shapes.RoundedBox("Board slab", new Vector3(SlabSize, 0.6f, SlabSize), SlabRadius, coveredTop: new Vector2(BoardGeometry.Size, BoardGeometry.Size));
        slab.Material = new Material("Board frame", BoardPalette.Frame);
        slab.Material.SetFloat("_Glossiness", 0.35f);
        slabGo.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        var lip = MeshRenderer.Create(PrimitiveType.Cube, "GoldLip", slabGo.Transform, BoardPalette.Gold);
        lip.Transform.LocalScale = new Vector3(BoardGeometry.Size + 0.3f, 0.6f, BoardGeometry.Size + 0.3f);
        lip.Transform.LocalPosition = new Vector3(0, -0.02f, 0);
        lip.Material.SetFloat("_Glossiness", 0.8f);

        // The board's top (faces, marks, texts) is one picture where the renderer lights by corners.
        var top = board.AddComponent<FlatPicture>();
        top.Size = new Vector2(BoardGeometry.Size, BoardGeometry.Size);
        top.Height = Surface;
        var spots = BoardGeometry.Squares(layout);
        BuildCentre(board.Transform, slabGo.Transform, deep, top);
        var labels = new GameObject("Labels", board.Transform);
        var canvas = new GameObject("2D", board.Transform);
        var frame = Shapes.Flat(canvas.Transform, "CellFrame", 1f, 1f, new Material("Cell frame", BoardPalette.Gold with { A = 0.75f }) { Blend = BlendMode.Transparent, Unlit = true });
        frame.GameObject.SetActive(false);
        foreach (var s in spots)
        {
            var tile = Shapes.Flat(board.Transform, "Box" + s.Index.ToString("00"), s.Width, s.Depth,
                new Material("Tile " + s.Name, Color.White) { MainTexture = TileArt.Face(s) });
            tile.GameObject.Tag = BoxTag;
            top.Surfaces.Add(tile);
            tile.GameObject.AddComponent<BoxCollider>().Size = new Vector3(s.Width, 0.05f, s.Depth);
            Place(tile.Transform, s, 0, 0, Surface);

            var cell = new GameObject("Cell" + s.Index.ToString("00"), board.Transform) { Tag = CellTag };
            Place(cell.Transform, s, 0, s.Corner ? 0 : -s.Depth * 0.08f, Surface + CellLift);
            var hcell = new GameObject("HCell" + s.Index.ToString("00"), board.Transform) { Tag = HouseCellTag };
            // A square's houses stand still together: drawn as a mesh per colour where that is cheaper.
            hcell.AddComponent<MergeGroup>();
            Place(hcell.Transform, s, 0, s.Depth / 2 - s.Depth * TileArt.BandShare / 2, Surface);

            Labels(labels.Transform, canvas.Transform, s, priceOf, top);
        }
        if (deep) Connectors(board.Transform, spots);
        return board;
    }

    private static void Labels(Transform labels, Transform canvas, SquareSpot s, Func<string, int>? priceOf, FlatPicture flat)
    {
        var d = s.Depth;
        // Each text has a room on its square: a land's name fills the paper between its band and the price,
        // which sits above the owner mark; other squares keep the name above their picture.
        float nameX = 0, nameZ, priceZ = -d / 2 + 0.33f;
        var nameRoom = Vector2.Zero;
        var priceRoom = new Vector2(s.Width * 0.9f, 0.42f);
        switch (s.Kind)
        {
            case SquareKind.Land:
                float top = d / 2 - d * TileArt.BandShare - 0.06f, bottom = -d * 0.16f, priceTop = -d * 0.18f, priceBottom = -d / 2 + 0.2f;
                nameZ = (top + bottom) / 2;
                nameRoom = new Vector2(s.Width * 0.9f, top - bottom);
                priceZ = (priceTop + priceBottom) / 2;
                priceRoom = new Vector2(s.Width * 0.9f, MathF.Min(0.5f, priceTop - priceBottom));
                break;
            case SquareKind.Start: nameZ = d * 0.2f; break;
            case SquareKind.Jail: nameX = d * 0.3f; nameZ = -d * 0.3f; break; // on the visitors' strip
            case SquareKind.Parking or SquareKind.GoToJail: nameZ = d * 0.36f; priceZ = -d * 0.36f; break;
            default: nameZ = d / 2 - 0.5f; nameRoom = new Vector2(s.Width * 0.9f, 0.88f); break;
        }
        if (s.Corner && s.Kind == SquareKind.Company) nameZ = d * 0.36f;
        // Corners print along their diagonal, larger than the sides, and only shrink a name too long for them.
        if (s.Corner) nameRoom = new Vector2(d * 0.9f, d * 0.22f);
        var label = Text(labels, s.Name, s, nameX, nameZ, s.Name, 12, BoardPalette.Ink);
        label.GameObject.Tag = MapTextTag;
        var bl = label.GameObject.AddComponent<BoardLabel>();
        if (s.Corner) bl.scale = 1.4f;
        bl.room = nameRoom;
        label.CharacterSize *= bl.scale;
        flat.Texts.Add(label);
        if (priceOf != null && priceOf(s.Name) is > 0 and var price)
        {
            var tm = Text(canvas, s.Name + "_price", s, 0, priceZ, "$" + price, 11, BoardPalette.Ink);
            tm.CharacterSize = BoardLabel.fit(tm.Text, tm.FontSize, priceRoom, 0.5f).Line;
            flat.Texts.Add(tm);
        }
        if (s.Kind is SquareKind.Land or SquareKind.Station or SquareKind.Company)
        {
            var owner = Shapes.Flat(canvas, s.Name + "_OwnerImage", s.Width * 0.9f, 0.16f, new Material("Owner mark", Color.White) { Unlit = true });
            Place(owner.Transform, s, 0, -d / 2 + 0.1f, Surface + Print * 0.5f);
            owner.GameObject.SetActive(false);
            flat.Surfaces.Add(owner);
        }
    }

    /// <summary>A label lying on the board, reading along the square.</summary>
    public static TextMesh Text(Transform parent, string name, SquareSpot s, float x, float z, string text, int size, Color color)
    {
        var go = new GameObject(name, parent);
        Place(go.Transform, s, x, z, Surface + Print);
        // Corner texts read along the diagonal, facing the board's centre.
        go.Transform.LocalEulerAngles = new Vector3(90, s.Yaw - (s.Corner ? 45 : 0), 0);
        var tm = go.AddComponent<TextMesh>();
        tm.Text = text;
        tm.Color = color;
        tm.FontSize = 64;
        tm.CharacterSize = size * LabelScale;
        return tm;
    }

    /// <summary>The pictures a board of <paramref name="layout"/> paints, in the order it asks for them: its centre, then each square's face.</summary>
    public static IEnumerable<Func<Texture>> Pictures(string layout)
    {
        var deep = BoardGeometry.IsDeep(layout);
        yield return () => TileArt.Centre(CentreSize(deep), deep);
        foreach (var s in BoardGeometry.Squares(layout)) yield return () => TileArt.Face(s);
    }

    private static float CentreSize(bool deep) => deep ? BoardGeometry.InnerSize - 2 * BoardGeometry.InnerCorner : BoardGeometry.Size - 2 * BoardGeometry.CornerSize;

    private static void BuildCentre(Transform board, Transform slab, bool deep, FlatPicture flat)
    {
        var inner = CentreSize(deep);
        var centre = Shapes.Flat(slab, "BoardCenter", inner, inner, new Material("Board centre", Color.White) { MainTexture = TileArt.Centre(inner, deep) });
        centre.Transform.LocalPosition = new Vector3(0, 0.3f + Surface, 0);
        // Printed to be read from the near side, where the main camera looks from.
        centre.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        flat.Surfaces.Add(centre);
        if (deep)
        {
            // The ground between the rings.
            var ground = Shapes.Flat(slab, "RingGround", BoardGeometry.Size - 2 * BoardGeometry.CornerSize, BoardGeometry.Size - 2 * BoardGeometry.CornerSize,
                new Material("Ring ground", BoardPalette.RingGround));
            ground.Transform.LocalPosition = new Vector3(0, 0.3f + Surface * 0.5f, 0);
            flat.Surfaces.Add(ground);
        }
        // The centre view looks at this point + (0, 0, 13) from 10 up and 6.5 back at 40 degrees: it frames the board's middle.
        new GameObject("BoardCenterPoint", board).Transform.LocalPosition = new Vector3(0, Surface, -7.6f);
        var title = new GameObject("Title", board);
        title.Transform.LocalPosition = new Vector3(0, Surface + Print, 0);
        title.Transform.LocalEulerAngles = new Vector3(90, 180 - 45, 0);
        var shadow = new GameObject("TitleShadow", board);
        shadow.Transform.LocalPosition = new Vector3(0.06f, Surface + Print * 0.6f, 0.06f);
        shadow.Transform.LocalEulerAngles = title.Transform.LocalEulerAngles;
        var tm = title.AddComponent<TextMesh>();
        var sm = shadow.AddComponent<TextMesh>();
        tm.Text = sm.Text = "GORVANE";
        tm.FontSize = sm.FontSize = 160;
        tm.CharacterSize = sm.CharacterSize = deep ? 1.25f : 2.1f;
        tm.Color = BoardPalette.Red;
        sm.Color = BoardPalette.Frame with { A = 0.55f };
        flat.Texts.Add(sm);
        flat.Texts.Add(tm);
    }

    /// <summary>The region's name on the centre's plate, under the game's name (shown with a street-name set's centre).</summary>
    public static TextMesh RegionTitle(Transform board, string text, RegionArt.Look look)
    {
        var go = board.Find("RegionTitle")?.GameObject ?? new GameObject("RegionTitle", board);
        var title = board.Find("Title")!;
        go.Transform.LocalPosition = title.LocalPosition + RegionArt.plateOffset(BoardGeometry.Size - 2 * BoardGeometry.CornerSize) + new Vector3(0, Print * 0.5f, 0);
        go.Transform.LocalEulerAngles = title.LocalEulerAngles;
        var tm = go.GetComponent<TextMesh>() ?? go.AddComponent<TextMesh>();
        tm.Text = text.ToUpperInvariant();
        tm.FontSize = 96;
        tm.CharacterSize = 0.85f;
        tm.Color = look.Lettering;
        if (board.GameObject.GetComponent<FlatPicture>() is { } top && !top.Texts.Contains(tm)) top.Texts.Add(tm);
        return tm;
    }

    /// <summary>Rails across the gap between a station of the outer ring and its partner on the inner ring.</summary>
    private static void Connectors(Transform board, IReadOnlyList<SquareSpot> spots)
    {
        var rail = new Material("Rail", BoardPalette.Gold);
        var sleeper = new Material("Sleeper", BoardPalette.Sleeper);
        foreach (var (o, i) in new[] { (5, 43), (15, 49), (25, 55), (35, 61) })
        {
            if (o >= spots.Count || i >= spots.Count) continue;
            var a = spots[o].Local(0, spots[o].Depth / 2);
            var b = spots[i].Local(0, -spots[i].Depth / 2);
            var mid = (a + b) / 2;
            var len = Vector3.Distance(a, b) + 0.3f;
            var link = new GameObject("Link" + o.ToString("00") + "_" + i.ToString("00"), board);
            link.Transform.LocalPosition = mid + new Vector3(0, Surface, 0);
            link.Transform.LocalEulerAngles = new Vector3(0, spots[o].Yaw, 0);
            for (var k = 0; k < 4; k++)
            {
                var sl = MeshRenderer.Create(PrimitiveType.Cube, "Sleeper", link.Transform, Color.White);
                sl.SharedMaterial = sleeper;
                sl.Transform.LocalScale = new Vector3(0.8f, 0.04f, 0.09f);
                sl.Transform.LocalPosition = new Vector3(0, 0.02f, -len / 2 + (k + 0.5f) * len / 4);
            }
            foreach (var x in new[] { -0.25f, 0.25f })
            {
                var r = MeshRenderer.Create(PrimitiveType.Cube, "Rail", link.Transform, Color.White);
                r.SharedMaterial = rail;
                r.Transform.LocalScale = new Vector3(0.06f, 0.06f, len);
                r.Transform.LocalPosition = new Vector3(x, 0.05f, 0);
            }
        }
    }

    private static void Place(Transform t, SquareSpot s, float x, float z, float y)
    {
        t.LocalPosition = s.Local(x, z) + new Vector3(0, y, 0);
        t.LocalEulerAngles = new Vector3(0, s.Yaw, 0);
    }
}
