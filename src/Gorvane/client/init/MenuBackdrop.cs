/*
 * Builds the 3D scene behind the menu in two stages, so that the first frame stays cheap. Build
 * makes the world, camera, lights and the hidden host at once, then leaves a BackdropReveal on the
 * world object. After that first frame the component calls buildSet for the table, board, pawns
 * and dice, shows the host and fades out a cover in the sky's colour. Building the host also fills
 * the static controllers table, which controller reads, so Build has to run before a lookup can
 * succeed.
 */
using System.Collections;
using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.client;

/// <summary>
/// The 3D scene behind the menu: a lit board turning slowly on a table, two pawns, two dice and the
/// small host of the tutorial offer, with the animator controllers the menu plays on him.
/// </summary>
public static class MenuBackdrop
{
    /// <summary>
    /// Filled by buildTutorialAvatar under the paths callers ask for. Entries are assigned through
    /// the indexer, so a second Build replaces them instead of throwing on a duplicate key.
    /// </summary>
    private static readonly Dictionary<string, AnimatorController> controllers = new(StringComparer.Ordinal);

    /// <summary>An animator controller of the backdrop by resource path, or null.</summary>
    public static AnimatorController? controller(string path) => controllers.GetValueOrDefault(path);

    /// <summary>
    /// One row per side, ten squares each, so square 23 is the fourth entry of the third row,
    /// "red". buildSet reads forty entries by index and looks each kind up in the model's colours,
    /// so a renamed colour group would lose its band and houses.
    /// </summary>
    private static readonly string[] squareKinds =
    {
        "corner", "brown", "chest", "brown", "tax", "train", "blue", "chance", "blue", "blue",
        "corner", "pink", "water", "pink", "pink", "train", "orange", "chest", "orange", "orange",
        "corner", "red", "chance", "red", "red", "train", "yellow", "yellow", "water", "yellow",
        "corner", "green", "green", "chest", "green", "train", "chance", "darkblue", "tax", "darkblue",
    };

    /// <summary>
    /// Makes only what the first frame needs. The world object is passed on implicitly:
    /// BackdropReveal sits on it and later hands its own GameObject to buildSet as the parent of
    /// the set.
    /// </summary>
    public static void Build()
    {
        var world = new GameObject("World");
        RenderSettings.AmbientLight = new Color(0.4f, 0.4f, 0.48f);
        var camGo = new GameObject("MenuCamera", world.Transform) { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 40;
        // The same theme colour as the veil in BackdropReveal, so the covered picture and the bare
        // sky look alike when the cover appears.
        cam.BackgroundColor = GameUi.Theme[Role.Night];
        camGo.Transform.Position = new Vector3(-2.5f, 15f, -16f);
        // Aims from the position just set, so it must come after it. The target lies beside the
        // board's centre at the origin, which puts the board off the middle of the picture.
        camGo.Transform.LookAt(new Vector3(-5.6f, -0.6f, 0.8f));

        var sun = new GameObject("Sun", world.Transform);
        sun.Transform.EulerAngles = new Vector3(58, -25, 0);
        sun.AddComponent<Light>().Intensity = 0.7f;
        var warm = new GameObject("WarmLamp", world.Transform);
        warm.Transform.Position = new Vector3(3f, 4f, -4f);
        var lamp = warm.AddComponent<Light>();
        lamp.Type = LightType.Point;
        lamp.Color = Color.Hex("#FFC27A");
        lamp.Intensity = 1.1f;
        lamp.Range = 14f;

        // The host is there from the start (the menu finds him in its first frame) but shows with the set.
        var avatar = buildTutorialAvatar();
        // Only the renderers are switched off. The object itself stays active, so he can be found
        // and given another controller before he is visible.
        foreach (var r in avatar.GetComponentsInChildren<MeshRenderer>()) r.Enabled = false;
        // The avatar is assigned after the component is added, which is in time because reveal
        // reads it only once a frame has passed.
        world.AddComponent<BackdropReveal>().avatar = avatar;
    }

    /// <summary>The table, the board with its houses, the pawns and the dice.</summary>
    private static void buildSet(GameObject world)
    {
        // The table hangs on the world and not on the board, so it stands still while the board
        // turns.
        var table = MeshRenderer.Create(PrimitiveType.Cylinder, "Table", world.Transform, Color.Hex("#3B2A1E"));
        table.Transform.LocalScale = new Vector3(19f, 0.3f, 19f);
        table.Transform.Position = new Vector3(0, -0.55f, 0);

        // Parent of the squares, houses, title and pawns: whatever must turn with the board
        // belongs under it, placed in local coordinates.
        var board = new GameObject("Board", world.Transform);
        var model = ModelLocator.getInstance();
        var slab = MeshRenderer.Create(PrimitiveType.Cube, "Slab", board.Transform, Color.Hex("#D8EAD3"));
        slab.Transform.LocalScale = new Vector3(11.6f, 0.28f, 11.6f);
        slab.Transform.LocalPosition = new Vector3(0, -0.2f, 0);
        var centre = new GameObject("CentreTitle", board.Transform);
        centre.Transform.LocalPosition = new Vector3(0, -0.04f, 0);
        // The 90 degrees lay the text flat on the board, and the 45 set it diagonally.
        centre.Transform.EulerAngles = new Vector3(90, 45, 0);
        var title = centre.AddComponent<TextMesh>();
        title.Text = "GORVANE";
        title.CharacterSize = 0.75f;
        title.Color = Color.Hex("#C0392B");

        // Distance between neighbouring squares of a side, about 0.98.
        var step = 10.8f / 11f;
        for (var i = 0; i < 40; i++)
        {
            var side = i / 10;
            var k = i % 10;
            // Position along the side, before the side is turned into place. A corner (k = 0) gets
            // 5.4 - 0.6 = 4.8. For the others the half steps cancel out, leaving 4.15 for k = 1
            // and one step less for each further square, down to about -3.70 for k = 9.
            var along = 5.4f - (k == 0 ? 0.6f : 1.2f + (k - 0.5f) * step) + (k == 0 ? 0 : step / 2 - 0.05f);
            var local = new Vector3(along, 0, -4.8f);
            // Every side is laid out as the same row at z = -4.8 and then turned about the centre
            // by a quarter turn per side. Position and tile rotation share this value, so a tile's
            // inner edge keeps facing the centre.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -side * MathF.PI / 2);
            var pos = Vector3.Transform(local, rot);
            var kind = squareKinds[i];
            var corner = kind == "corner";
            var tile = MeshRenderer.Create(PrimitiveType.Cube, "Box" + i, board.Transform, corner ? Color.Hex("#F4EBD0") : Color.Hex("#FBF6EA"));
            tile.Transform.LocalPosition = pos;
            tile.Transform.LocalRotation = rot;
            // Ordinary tiles are 0.06 narrower than the step, which leaves a thin gap between
            // neighbours.
            tile.Transform.LocalScale = corner ? new Vector3(1.9f, 0.1f, 1.9f) : new Vector3(step - 0.06f, 0.1f, 1.9f);
            // The colour lookup comes first, so the rail and card marks are reached only by kinds
            // without a group colour. A kind that matches no branch stays a plain tile.
            if (model.colors.TryGetValue(kind, out var group))
            {
                var band = MeshRenderer.Create(PrimitiveType.Cube, "Band", tile.Transform, group);
                // Sizes are fractions of the tile's own scale: the full width, and 0.24 x 1.9,
                // about 0.46, in depth.
                band.Transform.LocalScale = new Vector3(1f, 1.4f, 0.24f);
                band.Transform.LocalPosition = new Vector3(0, 0.2f, 0.38f);
                // Squares 1, 4, 7 and so on qualify, if they have a group colour. The house is
                // parented to the board because the tile's flat scale would squash it, so its
                // offset has to be turned by rot here.
                if (i % 3 == 1) addHouse(board.Transform, pos + Vector3.Transform(new Vector3(0, 0.2f, 0.55f), rot), group);
            }
            else if (kind == "train")
            {
                var mark = MeshRenderer.Create(PrimitiveType.Cylinder, "Rail", tile.Transform, Color.Hex("#3A3A40"));
                mark.Transform.LocalScale = new Vector3(0.45f, 1.6f, 0.2f);
            }
            else if (kind is "chance" or "chest")
            {
                var card = MeshRenderer.Create(PrimitiveType.Cube, "Mark", tile.Transform, kind == "chance" ? Color.Hex("#F39C12") : Color.Hex("#3498DB"));
                card.Transform.LocalScale = new Vector3(0.55f, 1.3f, 0.35f);
            }
        }
        addPawn(board.Transform, new Vector3(4.9f, 0.1f, -4.7f), Color.Hex("#E74C3C"));
        addPawn(board.Transform, new Vector3(-1.6f, 0.1f, -4.9f), Color.Hex("#2E86DE"));
        // The dice hang on the world, so the board turns beneath them. The second is tipped by 90
        // degrees and shows its five pips sideways.
        addDie(world.Transform, new Vector3(-1.3f, 0.35f, -1.2f), new Vector3(12, 30, 0));
        addDie(world.Transform, new Vector3(-0.1f, 0.35f, -1.9f), new Vector3(0, -20, 90));
        // The board turns once a minute behind the menu.
        Tweens.RotateBy(board, new Vector3(0, 1, 0), new TweenOptions { Time = 60f, Ease = EaseType.Linear, Loops = 0 });

    }


    private static void addHouse(Transform parent, Vector3 at, Color roof)
    {
        var house = MeshRenderer.Create(PrimitiveType.Cube, "House", parent, Color.Hex("#2ECC71"));
        house.Transform.LocalPosition = at;
        house.Transform.LocalScale = new Vector3(0.3f, 0.26f, 0.3f);
        // A child of the scaled house, so its numbers are multiples of the house's size: 1.3 x 0.3
        // gives eaves 0.39 wide.
        var top = MeshRenderer.Create(PrimitiveType.Cone, "Roof", house.Transform, roof);
        top.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        top.Transform.LocalScale = new Vector3(1.3f, 0.9f, 1.3f);
    }

    private static void addPawn(Transform parent, Vector3 at, Color colour)
    {
        var pawn = MeshRenderer.Create(PrimitiveType.Cone, "Pawn", parent, colour);
        pawn.Transform.LocalPosition = at + new Vector3(0, 0.35f, 0);
        pawn.Transform.LocalScale = new Vector3(0.5f, 0.7f, 0.5f);
        var head = MeshRenderer.Create(PrimitiveType.Sphere, "Head", pawn.Transform, colour);
        head.Transform.LocalPosition = new Vector3(0, 0.62f, 0);
        // Uneven on purpose of the parent's scale: 0.62 x 0.5 and 0.45 x 0.7 both come to about
        // 0.31, so the head looks round.
        head.Transform.LocalScale = new Vector3(0.62f, 0.45f, 0.62f);
        // The bob is relative to the position set above and runs in local space, because the
        // parent board is turning meanwhile.
        Tweens.MoveBy(pawn.GameObject, new Vector3(0, 0.25f, 0),
            new TweenOptions { Time = 1.4f, Ease = EaseType.EaseInOutSine, LoopType = LoopType.PingPong, Loops = 0, Local = true });
    }

    private static void addDie(Transform parent, Vector3 at, Vector3 euler)
    {
        var die = MeshRenderer.Create(PrimitiveType.Cube, "Die", parent, Color.Hex("#FDFEFE"));
        die.Transform.Position = at;
        die.Transform.EulerAngles = euler;
        die.Transform.LocalScale = new Vector3(0.7f, 0.7f, 0.7f);
        // Five pips on top, one on the front.
        (float X, float Z)[] top = { (0, 0), (-0.27f, -0.27f), (0.27f, 0.27f), (-0.27f, 0.27f), (0.27f, -0.27f) };
        // A height of 0.5 is the cube's face in its own coordinates, so each pip is half sunk into
        // the die.
        foreach (var (x, z) in top) pip(die.Transform, new Vector3(x, 0.5f, z));
        pip(die.Transform, new Vector3(0, 0, -0.5f));

        static void pip(Transform die, Vector3 at)
        {
            var p = MeshRenderer.Create(PrimitiveType.Sphere, "Pip", die, Color.Hex("#1B1B1B"));
            p.Transform.LocalPosition = at;
            p.Transform.LocalScale = new Vector3(0.17f, 0.17f, 0.17f);
        }
    }

    /// <summary>The host of the tutorial offer: a small figure beside the board that salutes.</summary>
    private static GameObject buildTutorialAvatar()
    {
        var avatar = new GameObject("TutorialAvatar");
        avatar.Transform.Position = new Vector3(-3.1f, -0.4f, -6.9f);
        avatar.Transform.EulerAngles = new Vector3(0, 200, 0);
        avatar.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1.3f);
        var body = MeshRenderer.Create(PrimitiveType.Cylinder, "Body", avatar.Transform, Color.Hex("#F39C12"));
        body.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        body.Transform.LocalScale = new Vector3(0.7f, 0.7f, 0.7f);
        var head = MeshRenderer.Create(PrimitiveType.Sphere, "Head", avatar.Transform, Color.Hex("#F5CBA7"));
        head.Transform.LocalPosition = new Vector3(0, 1.65f, 0);
        head.Transform.LocalScale = new Vector3(0.62f, 0.62f, 0.62f);
        var hat = MeshRenderer.Create(PrimitiveType.Cylinder, "Hat", head.Transform, Color.Hex("#1B1B1B"));
        hat.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        hat.Transform.LocalScale = new Vector3(0.8f, 0.35f, 0.8f);
        // An empty pivot at the shoulder. The sleeve hangs half its 0.7 length below it, so
        // turning the pivot swings the arm from its upper end. Both clips bind to the name "Arm",
        // so renaming it would stop the animation.
        var shoulder = new GameObject("Arm", avatar.Transform);
        shoulder.Transform.LocalPosition = new Vector3(0.42f, 1.2f, 0);
        var arm = MeshRenderer.Create(PrimitiveType.Cube, "Sleeve", shoulder.Transform, Color.Hex("#E67E22"));
        arm.Transform.LocalPosition = new Vector3(0, -0.35f, 0);
        arm.Transform.LocalScale = new Vector3(0.18f, 0.7f, 0.18f);

        // A sway from 6 to -6 degrees and back in three seconds; equal first and last keys let it
        // repeat without a jump.
        var idle = new AnimationClip("Idle", true, new ClipBinding("Arm", AnimatedProperty.LocalEulerAngles, null,
            null, null, new AnimationCurve(new Keyframe(0, 6), new Keyframe(1.5f, -6), new Keyframe(3, 6))));
        controllers["Controllers/NuskIdle"] = new AnimatorController("NuskIdle").State("Idle", idle, isDefault: true);
        // The arm rises to 150 degrees in 0.4 seconds, dips to 130 at 0.7 and 1.3, and ends
        // raised.
        var salute = new AnimationClip("Salute", true, new ClipBinding("Arm", AnimatedProperty.LocalEulerAngles, null,
            null, null, new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.4f, 150), new Keyframe(0.7f, 130), new Keyframe(1f, 150),
                new Keyframe(1.3f, 130), new Keyframe(2.2f, 150))));
        controllers["Controllers/NuskSaluteOnly"] = new AnimatorController("NuskSaluteOnly").State("Salute", salute, isDefault: true);
        avatar.AddComponent<Animator>().Controller = controllers["Controllers/NuskIdle"];
        return avatar;
    }

    /// <summary>
    /// The menu's first frame shows its buttons over the night sky alone; the set is made after it and fades
    /// in from the sky's colour, so the window opens sooner and nothing pops in.
    /// </summary>
    private sealed class BackdropReveal : Behaviour
    {
        private const float FadeSeconds = 0.4f;
        public GameObject? avatar;

        protected override void Start() => StartRoutine(reveal());

        private IEnumerator reveal()
        {
            var veil = GameUi.Canvas("BackdropVeil", 9);
            var cover = GameUi.Panel(veil.Transform, "Cover", Role.Night);
            cover.Rect.Stretch();
            // Lets clicks through to the menu during the fade.
            cover.RaycastTarget = false;
            // Routines step within the frame that started them: wait until that frame has been drawn.
            var first = Time.FrameCount;
            while (Time.FrameCount == first) yield return null;
            // Runs in a single step while the cover is still opaque, so the set is never seen half
            // built.
            buildSet(GameObject);
            // The host is not a child of the world and may be gone by now; the pattern also
            // rejects null, and the fade goes on without him.
            if (avatar is { IsDestroyed: false })
                foreach (var r in avatar.GetComponentsInChildren<MeshRenderer>()) r.Enabled = true;
            var colour = cover.Color;
            // Unscaled time keeps the fade independent of the game's time scale. At t = 0.1 the
            // cover's alpha is 0.75.
            for (var t = 0f; t < FadeSeconds; t += Time.UnscaledDeltaTime)
            {
                cover.Color = colour with { A = 1f - t / FadeSeconds };
                yield return null;
            }
            // The loop ends without writing an alpha of 0, so removing the veil is what clears the
            // last trace of it.
            GameObject.Destroy(veil.GameObject);
        }
    }
}
