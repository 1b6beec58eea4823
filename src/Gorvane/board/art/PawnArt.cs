/*
 * Builds the 3D object for one pawn from a text key, and the box collider that lets it be clicked.
 * Build makes an outer object whose origin is the pivot, hangs a shifted "Model" child under it,
 * and fills that child with a shadow and the piece. A key found in BoardPalette.Players gets the
 * lathed classic piece in that colour; other keys go to Sculpt, whose switch falls back to a steel
 * classic piece. Lathed and extruded meshes are fetched by name through Shapes.Cached, while
 * colour is given part by part. AddPicker is a separate call and needs the same base offset as
 * Build.
 */
using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.foundation.art;

namespace Gorvane.board.art;

/// <summary>
/// The pawns: the eight classic colour pieces and the catalogue of sculpted pieces. Each is a few lathed or
/// extruded parts with its own silhouette, about 0.9 units tall, standing on y = 0 of its "Model" child.
/// </summary>
public static class PawnArt
{
    /// <summary>The catalogue keys, each with its own model.</summary>
    public static readonly string[] Catalogue =
        { "ball", "beer", "heels", "football", "eifell", "pisa", "skull", "devil", "smile", "palm", "chip", "horse" };

    /// <summary>
    /// Build does not read this list. It decides by BoardPalette.Players, so a colour added only
    /// here would end in Sculpt's default case and come out steel.
    /// </summary>
    public static readonly string[] ColourKeys = { "blue", "pink", "green", "yellow", "grey", "orange", "black", "white" };


    /// <summary>A pawn object named <paramref name="name"/>; its model stands <paramref name="baseOffset"/> from the pivot.</summary>
    public static GameObject Build(Transform parent, string name, string key, Vector3 baseOffset)
    {
        // The outer object carries no shape of its own, so moving or turning it acts about the
        // pivot and not about the pawn's foot.
        var go = new GameObject(name, parent);
        var model = new GameObject("Model", go.Transform);
        model.Transform.LocalPosition = baseOffset;
        // The shadow hangs under the model, so it follows the base offset and stays at the foot of
        // the piece.
        var shadow = Shapes.Flat(model.Transform, "Shadow", 0.85f, 0.85f,
            new Material("Pawn shadow", Color.White) { MainTexture = Shadow, Blend = BlendMode.Transparent, Unlit = true });
        // Raised by 0.01 so that the flat quad does not share a plane with the foot at y = 0 and
        // flicker against it. The shift in x and z makes it peep out on one side.
        shadow.Transform.LocalPosition = new Vector3(0.05f, 0.01f, 0.05f);
        // The palette is asked first, so a key that was in both the palette and the catalogue
        // would give the classic piece and not the sculpted one.
        if (BoardPalette.Players.TryGetValue(key, out var colour)) Classic(model.Transform, colour);
        else Sculpt(model.Transform, key);
        return go;
    }

    /// <summary>The pawn's collider, around its model. It is off while no player is being picked: a pawn standing
    /// on a square would otherwise take the clicks meant for the square.</summary>
    public static BoxCollider AddPicker(GameObject pawn, Vector3 baseOffset)
    {
        // The box sits on the outer object, not on "Model", so the model's offset has to be added
        // by hand. With a different offset from the one given to Build, the clickable box would
        // stand apart from the visible pawn.
        var box = pawn.AddComponent<BoxCollider>();
        box.Center = baseOffset + new Vector3(0, 0.45f, 0);
        // Centred 0.45 above the foot and 0.95 high, the box runs from -0.025 to 0.925, just past
        // both ends of the 0.9 tall classic piece. Its width of 0.7 covers that piece's widest
        // diameter, 0.62.
        box.Size = new Vector3(0.7f, 0.95f, 0.7f);
        box.Enabled = false;
        return box;
    }

    private static Platform.Assets.Texture Shadow => Painter.SoftShadow();

    /// <summary>The outline of a pawn seen from the side (x = radius, y = height), for flat pictures of it.</summary>
    public static IReadOnlyList<Vector2> ClassicProfile => ClassicPoints;

    /// <summary>
    /// Listed from the foot up, starting and ending at radius 0 so that the turned shape is closed
    /// below and above. ClassicProfile hands out this same array, so a change here alters the flat
    /// pictures as well as the model.
    /// </summary>
    private static readonly Vector2[] ClassicPoints =
    {
        new(0, 0), new(0.3f, 0), new(0.31f, 0.05f), new(0.29f, 0.1f), new(0.22f, 0.14f), new(0.17f, 0.2f),
        new(0.13f, 0.35f), new(0.11f, 0.5f), new(0.19f, 0.54f), new(0.19f, 0.57f), new(0.1f, 0.6f),
        new(0.15f, 0.66f), new(0.17f, 0.74f), new(0.15f, 0.82f), new(0.09f, 0.88f), new(0, 0.9f),
    };

    private static void Classic(Transform model, Color colour)
    {
        // The cache key holds no colour because the mesh is the same for all of them; the colour
        // goes to the part instead.
        Shapes.Part(model, "Body", Shapes.Cached("classic", () => Shapes.SmoothLathe("Classic pawn", Shapes.Curve(4, ClassicPoints), 36, Shapes.Curve(2, ClassicPoints))), colour, 0.9f);
    }

    /// <summary>
    /// Adds the parts of one catalogue piece under the given model; keys must match a case exactly,
    /// capitals included. The sections of a switch share one scope, so a local declared directly in
    /// one case, such as "tower" or "face", cannot be declared again in another.
    /// </summary>
    private static void Sculpt(Transform m, string key)
    {
        var ink = BoardPalette.Ink;
        switch (key)
        {
            case "ball":
                Shapes.Part(m, "Stand", Disc(0.2f, 0.06f), BoardPalette.Gold, 0.8f);
                var ball = Shapes.Part(m, "Ball", Sphere, Color.White, 0.9f, new Vector3(0, 0.42f, 0), new Vector3(0.7f));
                // Each stripe is a child of the ball, so its scale multiplies the ball's 0.7.
                // Being 1.01 wide but only 0.28 deep, it breaks through the surface only near its
                // rim, which reads as a band. Turns of 0, 60 and 120 degrees spread the three
                // bands evenly.
                for (var i = 0; i < 3; i++)
                    Shapes.Part(ball.Transform, "Stripe" + i, Sphere, new[] { BoardPalette.Red, BoardPalette.Sky, BoardPalette.Gold }[i], 0.9f,
                        Vector3.Zero, new Vector3(1.01f, 1.01f, 0.28f), new Vector3(0, i * 60, 0));
                break;
            case "beer":
                Shapes.Part(m, "Glass", Shapes.Cached("mug", () => Shapes.Lathe("Mug", new[] { new Vector2(0, 0), new Vector2(0.24f, 0), new Vector2(0.25f, 0.04f), new Vector2(0.23f, 0.62f), new Vector2(0, 0.62f) }, 28)), Color.Hex("#E7A21E"), 0.95f);
                // Starts at 0.6 while the mug ends at 0.62, so the overlap hides the joint. The
                // foam's radius of 0.25 to 0.27 also spills over the mug's upper rim of 0.23.
                Shapes.Part(m, "Foam", Shapes.Cached("foam", () => Shapes.SmoothLathe("Foam", Shapes.Curve(3, new Vector2(0.25f, 0), new Vector2(0.27f, 0.07f), new Vector2(0.2f, 0.16f), new Vector2(0, 0.19f)), 28)), Color.Hex("#FFF8E8"), 0.3f, new Vector3(0, 0.6f, 0));
                // The ring is stood upright by the 90 degree turn. Its centre at x = 0.27 is close
                // to the mug's wall, so the inner part sinks into the mug and the outer part is
                // left as the handle.
                Shapes.Part(m, "Handle", Primitives.Get(PrimitiveType.Torus), Color.Hex("#E7A21E"), 0.95f, new Vector3(0.27f, 0.32f, 0), new Vector3(0.55f, 0.7f, 0.55f), new Vector3(90, 0, 0));
                break;
            case "heels":
                Shapes.Part(m, "Shoe", Shapes.Cached("heel", () => Shapes.Extrude("Heel", new[]
                {
                    new Vector2(-0.42f, 0), new Vector2(0.05f, 0), new Vector2(0.12f, 0.05f), new Vector2(0.3f, 0.25f), new Vector2(0.36f, 0.02f),
                    new Vector2(0.42f, 0.02f), new Vector2(0.42f, 0.42f), new Vector2(0.3f, 0.5f), new Vector2(0.1f, 0.36f),
                    new Vector2(-0.2f, 0.18f), new Vector2(-0.42f, 0.12f),
                }, 0.24f)), BoardPalette.Red, 1f);
                // The centre height of 0.22 is half the length of 0.44, so the heel stands on the
                // ground and ends inside the shoe's raised back.
                Shapes.Part(m, "Heel", Primitives.Get(PrimitiveType.Cylinder), BoardPalette.Red, 1f, new Vector3(0.39f, 0.22f, 0), new Vector3(0.06f, 0.44f, 0.06f));
                break;
            case "football":
                Shapes.Part(m, "Stand", Disc(0.18f, 0.05f), BoardPalette.Steel, 0.7f);
                // The ball is lathed upright and then tipped by 70 degrees, which leaves its tips
                // only about 0.42 * cos 70 = 0.14 above and below the centre. The bands and laces
                // below are its children, so they are placed along the upright axis and tip with
                // it.
                var fb = Shapes.Part(m, "Ball", Shapes.Cached("rugby", () => Shapes.SmoothLathe("Oval ball", Shapes.Curve(5, new Vector2(0, -0.42f), new Vector2(0.15f, -0.3f), new Vector2(0.24f, 0), new Vector2(0.15f, 0.3f), new Vector2(0, 0.42f)), 28)),
                    Color.Hex("#8B4A22"), 0.7f, new Vector3(0, 0.33f, 0), Vector3.One, new Vector3(0, 0, 70));
                foreach (var y in new[] { -0.3f, 0.3f }) Shapes.Part(fb.Transform, "Band", Primitives.Get(PrimitiveType.Torus), Color.White, 0.5f, new Vector3(0, y, 0), new Vector3(0.55f, 0.25f, 0.55f));
                Shapes.Part(fb.Transform, "Laces", Primitives.Get(PrimitiveType.Cube), Color.White, 0.5f, new Vector3(0.22f, 0, 0), new Vector3(0.05f, 0.25f, 0.05f));
                break;
            case "eifell":
                // Four segments turn the lathe into a square tower instead of a round one, and the
                // 45 degree turn swings its corners off the axes.
                Shapes.Part(m, "Tower", Shapes.Cached("tower", () => Shapes.Lathe("Tower", new[]
                {
                    new Vector2(0, 0), new Vector2(0.32f, 0), new Vector2(0.3f, 0.05f), new Vector2(0.2f, 0.2f), new Vector2(0.13f, 0.38f),
                    new Vector2(0.16f, 0.4f), new Vector2(0.09f, 0.45f), new Vector2(0.06f, 0.7f), new Vector2(0.09f, 0.72f), new Vector2(0.04f, 0.75f),
                    new Vector2(0.015f, 1.02f), new Vector2(0, 1.05f),
                }, 4)), Color.Hex("#9C7B4F"), 0.8f, null, null, new Vector3(0, 45, 0));
                Shapes.Part(m, "Arch", Primitives.Get(PrimitiveType.Cube), Color.Hex("#2A2A30"), 0f, new Vector3(0, 0.06f, 0), new Vector3(0.5f, 0.12f, 0.5f));
                break;
            case "pisa":
                var tower = new GameObject("Tower", m);
                // The lean is set once on the holder, whose origin is at the foot, so the tiers
                // below can be stacked straight up and still lean as one.
                tower.Transform.LocalEulerAngles = new Vector3(0, 0, 7);
                for (var i = 0; i < 6; i++)
                {
                    Shapes.Part(tower.Transform, "Tier" + i, Primitives.Get(PrimitiveType.Cylinder), Color.Hex("#F3EEE2"), 0.4f, new Vector3(0, 0.08f + i * 0.14f, 0), new Vector3(0.34f, 0.13f, 0.34f));
                    // Tiers are 0.13 high but 0.14 apart, which leaves a gap of 0.01. Each ring is
                    // centred on the gap above its tier: tier 0 ends at 0.145, tier 1 starts at
                    // 0.155, and ring 0 lies at 0.15.
                    Shapes.Part(tower.Transform, "Ring" + i, Primitives.Get(PrimitiveType.Cylinder), Color.Hex("#D8CFBA"), 0.4f, new Vector3(0, 0.15f + i * 0.14f, 0), new Vector3(0.4f, 0.025f, 0.4f));
                }
                Shapes.Part(tower.Transform, "Top", Primitives.Get(PrimitiveType.Cylinder), Color.Hex("#F3EEE2"), 0.4f, new Vector3(0, 0.94f, 0), new Vector3(0.24f, 0.1f, 0.24f));
                break;
            case "skull":
                var bone = Color.Hex("#EDE6D3");
                Shapes.Part(m, "Cranium", Sphere, bone, 0.5f, new Vector3(0, 0.5f, 0), new Vector3(0.58f, 0.55f, 0.62f));
                Shapes.Part(m, "Jaw", Shapes.Cached("jaw", () => Shapes.RoundedBox("Jaw", new Vector3(0.34f, 0.22f, 0.3f), 0.07f)), bone, 0.5f, new Vector3(0, 0.2f, -0.08f));
                // Faces look towards negative z: the eyes and nose here, and the features of the
                // devil and the smile, all have a negative z.
                foreach (var x in new[] { -0.12f, 0.12f }) Shapes.Part(m, "Eye", Sphere, ink, 0.2f, new Vector3(x, 0.48f, -0.25f), new Vector3(0.16f, 0.15f, 0.1f));
                Shapes.Part(m, "Nose", Primitives.Get(PrimitiveType.Cone), ink, 0.2f, new Vector3(0, 0.36f, -0.28f), new Vector3(0.07f, 0.08f, 0.05f), new Vector3(180, 0, 0));
                break;
            case "devil":
                var red = Color.Hex("#C8201E");
                Shapes.Part(m, "Body", Shapes.Cached("devilbody", () => Shapes.SmoothLathe("Devil body", Shapes.Curve(4, new Vector2(0, 0), new Vector2(0.27f, 0), new Vector2(0.2f, 0.2f), new Vector2(0.13f, 0.4f), new Vector2(0, 0.45f)), 28)), red, 0.9f);
                Shapes.Part(m, "Head", Sphere, red, 0.9f, new Vector3(0, 0.58f, 0), new Vector3(0.36f));
                // x is the side, -1 or 1, and mirrors both position and tilt: the horn at x = 1 is
                // turned by -25 degrees and so leans outwards, and the other does the reverse.
                foreach (var x in new[] { -1f, 1f })
                {
                    Shapes.Part(m, "Horn", Primitives.Get(PrimitiveType.Cone), Color.Hex("#2A1A14"), 0.6f, new Vector3(x * 0.12f, 0.8f, 0), new Vector3(0.07f, 0.2f, 0.07f), new Vector3(0, 0, -x * 25));
                    Shapes.Part(m, "Eye", Sphere, BoardPalette.Gold, 0.5f, new Vector3(x * 0.07f, 0.62f, -0.16f), new Vector3(0.07f, 0.05f, 0.04f));
                }
                Shapes.Part(m, "Tail", Primitives.Get(PrimitiveType.Cone), red, 0.9f, new Vector3(0, 0.25f, 0.28f), new Vector3(0.08f, 0.3f, 0.08f), new Vector3(-60, 0, 0));
                break;
            case "smile":
                // The coin is lathed lying flat, so it is turned by 90 degrees to stand on edge.
                // Its half thickness of 0.07 is why the eyes and mouth sit at z = -0.07, on the
                // front surface.
                var face = Shapes.Part(m, "Face", Shapes.Cached("coin", () => Shapes.SmoothLathe("Coin", Shapes.Curve(2, new Vector2(0, -0.07f), new Vector2(0.3f, -0.07f), new Vector2(0.34f, 0), new Vector2(0.3f, 0.07f), new Vector2(0, 0.07f)), 36)),
                    BoardPalette.Gold, 0.9f, new Vector3(0, 0.42f, 0), Vector3.One, new Vector3(90, 0, 0));
                foreach (var x in new[] { -0.1f, 0.1f }) Shapes.Part(m, "Eye", Sphere, ink, 0.4f, new Vector3(x, 0.5f, -0.07f), new Vector3(0.06f, 0.1f, 0.04f));
                // The smile: small beads along the lower arc.
                for (var k = 0; k <= 6; k++)
                {
                    // The angle runs from 27 to 153 degrees. Since the sine is subtracted from the
                    // height, the middle bead (k = 3, 90 degrees) is lowest at 0.3 and the end
                    // beads are at about 0.355, so the mouth curves upwards.
                    var a = MathF.PI * (0.15f + 0.7f * k / 6f);
                    Shapes.Part(m, "Smile", Sphere, ink, 0.4f, new Vector3(MathF.Cos(a) * 0.17f, 0.4f - MathF.Sin(a) * 0.1f, -0.07f), new Vector3(0.05f, 0.05f, 0.03f));
                }
                Shapes.Part(m, "Stand", Disc(0.16f, 0.05f), BoardPalette.Steel, 0.7f);
                break;
            case "palm":
                Shapes.Part(m, "Island", Disc(0.3f, 0.07f), Color.Hex("#E7CF8E"), 0.2f);
                var trunk = new GameObject("Trunk", m);
                trunk.Transform.LocalEulerAngles = new Vector3(0, 0, 8);
                // The segments are 0.18 high and 0.14 apart, so they overlap, and they narrow from
                // 0.13 to 0.082 towards the top. The fronds and coconuts share the leaning holder
                // and stay on the trunk's end.
                for (var i = 0; i < 5; i++)
                    Shapes.Part(trunk.Transform, "Segment" + i, Primitives.Get(PrimitiveType.Cone), Color.Hex("#8A5A2E"), 0.3f, new Vector3(0, 0.12f + i * 0.14f, 0), new Vector3(0.13f - i * 0.012f, 0.18f, 0.13f - i * 0.012f));
                for (var i = 0; i < 6; i++)
                    Shapes.Part(trunk.Transform, "Frond" + i, Shapes.Cached("leaf", () => Shapes.Extrude("Leaf", new[] { new Vector2(0, 0), new Vector2(0.14f, 0.06f), new Vector2(0.42f, 0.02f), new Vector2(0.14f, -0.05f) }, 0.02f)),
                        Color.Hex("#2E9A3E"), 0.5f, new Vector3(0, 0.82f, 0), Vector3.One, new Vector3(90, i * 60, -20));
                Shapes.Part(trunk.Transform, "Coconuts", Sphere, Color.Hex("#5A3A1E"), 0.4f, new Vector3(0.05f, 0.76f, 0), new Vector3(0.1f));
                break;
            case "chip":
                for (var i = 0; i < 3; i++)
                {
                    // A disc's origin is its underside, so steps of 0.075 stack chips 0.07 thick
                    // without their faces touching. The small x and z steps make the pile look
                    // uneven.
                    var c = Shapes.Part(m, "Chip" + i, Disc(0.3f, 0.07f), i == 1 ? Color.Hex("#1D4E9E") : BoardPalette.Red, 0.7f, new Vector3(0.02f * i, 0.075f * i, -0.015f * i));
                    for (var k = 0; k < 6; k++)
                    {
                        var a = k * MathF.Tau / 6;
                        // Centred at radius 0.28 and 0.05 deep, an insert reaches 0.305 and so
                        // shows past the chip's rim of 0.3; its height of 0.072 clears both faces
                        // by 0.001. The yaw is the angle in degrees, negated so that the insert's
                        // x axis points outwards.
                        Shapes.Part(c.Transform, "Insert", Primitives.Get(PrimitiveType.Cube), Color.White, 0.5f, new Vector3(MathF.Cos(a) * 0.28f, 0.035f, MathF.Sin(a) * 0.28f), new Vector3(0.05f, 0.072f, 0.08f), new Vector3(0, -a * 180 / MathF.PI, 0));
                    }
                }
                Shapes.Part(m, "Face", Primitives.Get(PrimitiveType.Cylinder), Color.White, 0.5f, new Vector3(0.04f, 0.215f, -0.03f), new Vector3(0.32f, 0.005f, 0.32f));
                break;
            case "horse":
                Shapes.Part(m, "Base", Shapes.Cached("knightbase", () => Shapes.SmoothLathe("Knight base", Shapes.Curve(3, new Vector2(0, 0), new Vector2(0.3f, 0), new Vector2(0.3f, 0.07f), new Vector2(0.22f, 0.13f), new Vector2(0.16f, 0.22f), new Vector2(0, 0.22f)), 32)), Color.Hex("#3B2A22"), 0.9f);
                // Raised by 0.2 while the base is 0.22 high, so the neck sinks slightly into it
                // and no gap shows.
                Shapes.Part(m, "Head", Shapes.Cached("knight", () => Shapes.Extrude("Knight", new[]
                {
                    new Vector2(-0.15f, 0), new Vector2(0.17f, 0), new Vector2(0.14f, 0.2f), new Vector2(0.08f, 0.34f), new Vector2(0.26f, 0.33f),
                    new Vector2(0.3f, 0.42f), new Vector2(0.12f, 0.6f), new Vector2(0.02f, 0.66f), new Vector2(-0.04f, 0.72f), new Vector2(-0.08f, 0.6f),
                    new Vector2(-0.17f, 0.45f), new Vector2(-0.18f, 0.2f),
                }, 0.2f)), Color.Hex("#3B2A22"), 0.9f, new Vector3(0, 0.2f, 0));
                Shapes.Part(m, "Mane", Primitives.Get(PrimitiveType.Cube), BoardPalette.Gold, 0.8f, new Vector3(-0.12f, 0.66f, 0), new Vector3(0.06f, 0.3f, 0.22f), new Vector3(0, 0, 28));
                // One sphere serves as both eyes: at 0.22 deep it passes through the head, which
                // is 0.2 thick, and comes out on either side.
                Shapes.Part(m, "Eye", Sphere, BoardPalette.Gold, 0.6f, new Vector3(0.07f, 0.74f, 0), new Vector3(0.05f, 0.05f, 0.22f));
                break;
            default:
                // An unknown key still yields a visible pawn instead of an exception.
                Classic(m, BoardPalette.Steel);
                break;
        }
    }

    private static Mesh Sphere => Primitives.Get(PrimitiveType.Sphere);

    /// <summary>
    /// The profile starts at y = 0 and ends at h, with edges cut by 0.015, so h must stay above
    /// 0.03 and r above 0.015 for the points to keep their order. Both sizes are in the cache key,
    /// which keeps different discs apart and lets the palm's island and the chips share the 0.3 by
    /// 0.07 one.
    /// </summary>
    private static Mesh Disc(float r, float h)
        => Shapes.Cached($"disc{r}x{h}", () => Shapes.SmoothLathe("Disc", new[] { new Vector2(0, 0), new Vector2(r - 0.015f, 0), new Vector2(r, 0.015f), new Vector2(r, h - 0.015f), new Vector2(r - 0.015f, h), new Vector2(0, h) }, 36));
}
