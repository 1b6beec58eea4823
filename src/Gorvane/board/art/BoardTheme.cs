/*
 * Dresses an already built board in one theme's colours. `apply` takes the layout name, picks its
 * `Look`, recolours the objects it finds by name, multiplies the printed textures by the paper
 * colour through `tinted`, then adds a title and four corner ornaments. The layout string does
 * three jobs: key into `Looks`, name of the board object under the root, and key of the title
 * text. Each call adds a new title and new ornaments, so it belongs once after each build of the
 * board.
 */
using System.Numerics;
using Gorvane.foundation;
using Gorvane.foundation.art;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.board.art;

/// <summary>
/// The themed boards' own look over the shared board: the frame, its lip and the table in the theme's colours,
/// the theme's name under the game's, and a few pieces of the season standing in the centre's corners.
/// </summary>
public static class BoardTheme
{
    /// <summary>
    /// `paper` is a multiplier for the printed pictures, while the other colours replace what was
    /// there. `ornament` gets the board and a position local to it, and null leaves the corners
    /// bare.
    /// </summary>
    public sealed record Look(Color frame, Color lip, Color table, Color title, Color paper, Action<Transform, Vector3>? ornament);

    /// <summary>
    /// Keys match by exact case, and each must also be the name of the board object under the root.
    /// </summary>
    private static readonly Dictionary<string, Look> Looks = new(StringComparer.Ordinal)
    {
        ["ChristmasBoard"] = new(Color.Hex("#F4F6FA"), Color.Hex("#C8283A"), Color.Hex("#7FA6C8"), Color.Hex("#1E7A3E"), Color.Hex("#DCEBFA"), FirTree),
        ["HelloweenBoard"] = new(Color.Hex("#241634"), Color.Hex("#F07A1E"), Color.Hex("#3A2A48"), Color.Hex("#F07A1E"), Color.Hex("#C9B6D9"), Pumpkin),
        ["FancyBoard"] = new(Color.Hex("#101418"), Color.Hex("#E2B646"), Color.Hex("#2E5A44"), Color.Hex("#B8902E"), Color.Hex("#BFDCC8"), Crown),
    };

    /// <summary>
    /// Null means the layout has no theme.
    /// </summary>
    public static Look? of(string layout) => Looks.GetValueOrDefault(layout);

    public static void apply(Transform root, string layout)
    {
        // An unthemed layout, or a root without that board, leaves everything as it was built.
        if (of(layout) is not { } look || root.Find(layout) is not { } board) return;
        if (board.Find("Board")?.GameObject.GetComponent<MeshRenderer>() is { } slab) slab.Material.Color = look.frame;
        if (board.Find("Board/GoldLip")?.GameObject.GetComponent<MeshRenderer>() is { } lip) lip.Material.Color = look.lip;
        if (root.Find("Table")?.GameObject.GetComponent<MeshRenderer>() is { } table) table.Material.Color = look.table;
        // The shadow drawn as the table it darkens takes the table's colour.
        if (root.Find("BoardShadow")?.GameObject.GetComponent<MeshRenderer>()?.SharedMaterial.LowDetail is { } onTable) onTable.Color = look.table;
        if (board.Find("Title")?.GameObject.GetComponent<TextMesh>() is { } title) title.Color = look.title;

        // The printed paper takes the theme's hue in its pictures, so the tints of a selection keep it.
        foreach (var r in board.GameObject.GetComponentsInChildren<MeshRenderer>(true))
            if (r.GameObject.Tag == BoardArt.BoxTag || r.GameObject.Name == "BoardCenter")
                if (r.Material.MainTexture is { } face && face.ReadPixels() is { } pixels)
                    r.Material.MainTexture = tinted(face, pixels, look.paper);

        // Raised 0.02 above the surface and pitched 90 degrees, so the text lies flat just over
        // the board's face, turned to run across the diagonal.
        var name = new GameObject("ThemeTitle", board);
        name.Transform.LocalPosition = new Vector3(-1.25f, BoardArt.Surface + 0.02f, 1.25f);
        name.Transform.LocalEulerAngles = new Vector3(90, 180 - 45, 0);
        var text = name.AddComponent<TextMesh>();
        text.Text = Texts.inst.get(layout).ToUpperInvariant();
        text.FontSize = 96;
        text.CharacterSize = 0.75f;
        text.Color = look.lip;

        // Clear of the decks and the dice: the centre's four corners.
        var a = 0.36f * (BoardGeometry.Size - 2 * BoardGeometry.CornerSize);
        // With an inner side of 10, `a` is 3.6, which puts each ornament 1.4 inside the edges of
        // the centre.
        foreach (var at in new[] { new Vector3(a, 0, a), new Vector3(-a, 0, a), new Vector3(a, 0, -a), new Vector3(-a, 0, -a) })
            look.ornament?.Invoke(board, at + new Vector3(0, BoardArt.Surface, 0));
        // The builders work at natural size and are enlarged here, so a new ornament must also
        // name its root "Ornament". Scaling is about that root, so its base stays on the surface.
        foreach (var t in board.Children)
            if (t.Name == "Ornament") t.LocalScale = new Vector3(1.8f);
    }

    private static Platform.Assets.Texture tinted(Platform.Assets.Texture face, byte[] pixels, Color paper)
    {
        // The caller's array stays unchanged; only the copy is tinted.
        var px = (byte[])pixels.Clone();
        for (var i = 0; i + 3 < px.Length; i += 4)
        {
            // Multiplying keeps dark print dark and tints the light paper most. A red of 200 under
            // #DCEBFA (220/255) becomes 172, the fraction being cut off. The fourth byte, alpha,
            // is left alone.
            px[i] = (byte)(px[i] * paper.R);
            px[i + 1] = (byte)(px[i + 1] * paper.G);
            px[i + 2] = (byte)(px[i + 2] * paper.B);
        }
        return new Platform.Assets.Texture(face.Width, face.Height, px, face.Name + " themed");
    }

    private static void FirTree(Transform board, Vector3 at)
    {
        var tree = new GameObject("Ornament", board);
        tree.Transform.LocalPosition = at;
        var trunk = new[] { new Vector2(0, 0), new Vector2(0.08f, 0), new Vector2(0.08f, 0.2f), new Vector2(0, 0.2f) };
        Shapes.Part(tree.Transform, "Trunk", Shapes.Lathe("Fir trunk", trunk, 12), Color.Hex("#6B4A2E"), 0.2f);
        for (var i = 0; i < 3; i++)
        {
            // Radii run 0.42, 0.32, 0.22 and bases 0.18, 0.40, 0.62. Each tier is 0.42 high, so
            // neighbours overlap by 0.2 and the tip ends at 1.04, inside the star.
            var r = 0.42f - i * 0.1f;
            var tier = new[] { new Vector2(0, 0), new Vector2(r, 0), new Vector2(0, 0.42f) };
            Shapes.Part(tree.Transform, "Tier" + i, Shapes.Lathe("Fir tier", tier, 16), Color.Hex("#1E7A3E"), 0.3f, new Vector3(0, 0.18f + i * 0.22f, 0));
        }
        var star = MeshRenderer.Create(PrimitiveType.Sphere, "Star", tree.Transform, Color.Hex("#F7C948"));
        star.Transform.LocalScale = new Vector3(0.12f);
        star.Transform.LocalPosition = new Vector3(0, 1.06f, 0);
    }

    private static void Pumpkin(Transform board, Vector3 at)
    {
        var pumpkin = new GameObject("Ornament", board);
        pumpkin.Transform.LocalPosition = at;
        var body = MeshRenderer.Create(PrimitiveType.Sphere, "Body", pumpkin.Transform, Color.Hex("#F07A1E"));
        body.Transform.LocalScale = new Vector3(0.7f, 0.48f, 0.7f);
        // Half the body's height of 0.48, so it rests on the board.
        body.Transform.LocalPosition = new Vector3(0, 0.24f, 0);
        var stem = MeshRenderer.Create(PrimitiveType.Cylinder, "Stem", pumpkin.Transform, Color.Hex("#3C6E2A"));
        stem.Transform.LocalScale = new Vector3(0.08f, 0.08f, 0.08f);
        stem.Transform.LocalPosition = new Vector3(0, 0.52f, 0);
    }

    private static void Crown(Transform board, Vector3 at)
    {
        var crown = new GameObject("Ornament", board);
        crown.Transform.LocalPosition = at;
        // The profile stays off the axis, from radius 0.26 to 0.3, which leaves the band open in
        // the middle.
        var ring = new[] { new Vector2(0.26f, 0), new Vector2(0.3f, 0), new Vector2(0.3f, 0.16f), new Vector2(0.26f, 0.16f) };
        Shapes.Part(crown.Transform, "Band", Shapes.Lathe("Crown band", ring, 24), Color.Hex("#E2B646"), 0.9f);
        for (var i = 0; i < 5; i++)
        {
            // Steps of 72 degrees; the radius of 0.28 below is the middle of the band's wall.
            var angle = i * MathF.Tau / 5;
            var jewel = MeshRenderer.Create(PrimitiveType.Sphere, "Point" + i, crown.Transform, i % 2 == 0 ? Color.Hex("#C8283A") : Color.Hex("#2F86D6"));
            jewel.Transform.LocalScale = new Vector3(0.1f);
            jewel.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * 0.28f, 0.24f, MathF.Sin(angle) * 0.28f);
        }
    }
}
