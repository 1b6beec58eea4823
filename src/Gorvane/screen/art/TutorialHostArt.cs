/*
 * Builds the tutorial host as a tree of named joints with mesh parts hanging on them, and makes
 * the looping clips that turn those joints. Build assembles the figure from cached meshes, then
 * puts an Animator on the root with the idle controller. Clips find joints by path from that root,
 * so the names used while building must agree with the path constants. Poses start from one rest
 * pose, add turns timed poses into curves, and the finished controllers sit in a dictionary that
 * is filled on first request, under a lock.
 */
using System.Numerics;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.foundation.art;

namespace Gorvane.screen.art;

/// <summary>
/// The tutorial's host: a small game-show host in a red jacket, cap and bow tie, built from lathed and rounded
/// parts about 1.9 units tall, facing +z, with a jointed skeleton ("Model/Body", "Model/Body/Head", the arms
/// "Model/Body/ArmL|ArmR" with their forearms and hands) and the gesture controllers the tutorial names.
/// </summary>
public static class TutorialHostArt
{
    public const string PREFIX = "Controllers/";
    /// <summary>
    /// Paths run from the object that carries the Animator, so each segment must equal a name
    /// passed to joint in Build or arm. Renaming a joint there without changing it here leaves its
    /// clips without a target.
    /// </summary>
    public const string Body = "Model/Body", Head = Body + "/Head";
    public const string ArmL = Body + "/ArmL", ForearmL = ArmL + "/ForearmL", HandL = ForearmL + "/HandL", FingerL = HandL + "/Finger";
    public const string ArmR = Body + "/ArmR", ForearmR = ArmR + "/ForearmR", HandR = ForearmR + "/HandR";
    public const string BrowL = Head + "/BrowL", BrowR = Head + "/BrowR";

    /// <summary>Every joint a gesture moves; the host blends these when he changes gesture.</summary>
    public static readonly string[] Joints = { Body, Head, ArmL, ForearmL, HandL, FingerL, ArmR, ForearmR, HandR, BrowL, BrowR };

    private static readonly Color Skin = Color.Hex("#F1C4A0"), SkinShade = Color.Hex("#E2A783"), Cheek = Color.Hex("#EE9A8A");
    private static readonly Color Jacket = Color.Hex("#C8343A"), Lapel = Color.Hex("#9E2329"), Shirt = Color.Hex("#FAF6EE");
    private static readonly Color Gold = Color.Hex("#F2B632"), Navy = Color.Hex("#1D2B4F"), Trousers = Color.Hex("#263559");
    private static readonly Color Shoe = Color.Hex("#3B2418"), Glove = Color.Hex("#FFFFFF"), Hair = Color.Hex("#5A3522");
    private static readonly Color EyeWhite = Color.Hex("#FFFFFF"), Iris = Color.Hex("#3A2A20"), Mouth = Color.Hex("#7A1F24");

    // ---- meshes ----

    private static Mesh ball => Shapes.Cached("host ball", () => Shapes.SmoothLathe("Host ball", arc(0.5f, 14), 28));

    /// <summary>
    /// The top pole lies at y = 0 and the bottom one at y = -length, so a limb hangs from its joint
    /// and swings about its upper end. The key holds both sizes because limbs of different sizes
    /// must not share one cache entry.
    /// </summary>
    private static Mesh capsule(float length, float radius) => Shapes.Cached($"host capsule {length} {radius}", () =>
    {
        // The profile climbs from the bottom pole through a quarter circle, then through a second
        // one to the top. For length 0.46 and radius 0.105 the quarters join at y = -0.355 and y =
        // -0.105, with the straight wall between them.
        var pts = new List<Vector2>();
        for (var i = 0; i <= 6; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 12;
            pts.Add(new Vector2(radius * MathF.Cos(a), -length + radius + radius * MathF.Sin(a)));
        }
        for (var i = 0; i <= 6; i++)
        {
            var a = i * MathF.PI / 12;
            pts.Add(new Vector2(radius * MathF.Cos(a), -radius + radius * MathF.Sin(a)));
        }
        // The cosine of a rounded quarter turn is not exactly zero, so both poles are set onto the
        // axis by hand to close the surface.
        pts[0] = pts[0] with { X = 0 };
        pts[^1] = pts[^1] with { X = 0 };
        return Shapes.SmoothLathe("Host limb", pts, 20);
    });

    /// <summary>A half circle from the bottom pole to the top one, for lathed balls.</summary>
    private static List<Vector2> arc(float r, int steps)
    {
        var pts = new List<Vector2>();
        for (var i = 0; i <= steps; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / steps;
            pts.Add(new Vector2(i == 0 || i == steps ? 0 : r * MathF.Cos(a), r * MathF.Sin(a)));
        }
        return pts;
    }

    /// <summary>
    /// The profile starts and ends at x = 0, which closes the body at both ends. Its top at 0.67
    /// lies above the head joint at 0.64, so the neck rises out of the jacket.
    /// </summary>
    private static Mesh torso => Shapes.Cached("host torso", () => Shapes.SmoothLathe("Host torso", Shapes.Curve(4,
        new Vector2(0, -0.06f), new Vector2(0.25f, -0.05f), new Vector2(0.3f, 0.04f), new Vector2(0.28f, 0.2f),
        new Vector2(0.29f, 0.38f), new Vector2(0.27f, 0.52f), new Vector2(0.18f, 0.62f), new Vector2(0.07f, 0.66f), new Vector2(0, 0.67f)), 32));

    private static Mesh capDome => Shapes.Cached("host cap", () => Shapes.SmoothLathe("Host cap", Shapes.Curve(4,
        new Vector2(0.385f, 0), new Vector2(0.38f, 0.1f), new Vector2(0.33f, 0.22f), new Vector2(0.2f, 0.3f), new Vector2(0, 0.32f)), 32));

    /// <summary>
    /// At 0.39 the band stands just outside the dome's rim of 0.385 and stays visible. Belt and
    /// cuffs reuse it scaled: a cuff at 0.2 gets a radius of 0.078, just over the forearm sleeve's
    /// 0.075.
    /// </summary>
    private static Mesh capBand => Shapes.Cached("host band", () => Shapes.Lathe("Host band", new[]
        { new Vector2(0.39f, 0), new Vector2(0.392f, 0.07f) }, 32));

    /// <summary>
    /// Half an ellipse, 0.34 to either side and 0.2 deep, outlined in x and y. The part that uses
    /// it turns it 80 degrees about x, so that it lies nearly flat in front of the cap.
    /// </summary>
    private static Mesh brim => Shapes.Cached("host brim", () =>
    {
        var pts = new List<Vector2>();
        for (var i = 0; i <= 16; i++)
        {
            var a = MathF.PI * i / 16;
            pts.Add(new Vector2(0.34f * MathF.Cos(a), 0.2f * MathF.Sin(a)));
        }
        return Shapes.Extrude("Host brim", pts, 0.035f);
    });

    /// <summary>
    /// The outline is one closed loop: the lower edge from left to right, then the upper edge back,
    /// since running both the same way would make it cross itself. At x = 0 the edges are at -0.05
    /// and -0.014, at the corners at 0 and 0.004, which gives a crescent that thins towards its
    /// ends.
    /// </summary>
    private static Mesh smile => Shapes.Cached("host smile", () =>
    {
        var pts = new List<Vector2>();
        for (var i = 0; i <= 12; i++) { var x = -1 + i / 6f; pts.Add(new Vector2(x * 0.1f, -0.05f * (1 - x * x))); }
        for (var i = 12; i >= 0; i--) { var x = -1 + i / 6f; pts.Add(new Vector2(x * 0.085f, -0.018f * (1 - x * x) + 0.004f)); }
        return Shapes.Extrude("Host smile", pts, 0.03f);
    });

    /// <summary>
    /// Grows along y from a point at the knot to its widest at 0.11. Build turns one copy by 90
    /// degrees and the other by -90 to lay the wings sideways, and flattens both in z.
    /// </summary>
    private static Mesh bowWing => Shapes.Cached("host bow", () => Shapes.SmoothLathe("Host bow", Shapes.Curve(3,
        new Vector2(0, 0), new Vector2(0.025f, 0.01f), new Vector2(0.06f, 0.08f), new Vector2(0.065f, 0.11f), new Vector2(0, 0.12f)), 16));

    private static Mesh shoe => Shapes.Cached("host shoe", () => Shapes.RoundedBox("Host shoe", new Vector3(0.17f, 0.11f, 0.27f), 0.05f));
    private static Mesh brow => Shapes.Cached("host brow", () => Shapes.RoundedBox("Host brow", new Vector3(0.1f, 0.026f, 0.03f), 0.012f));

    // ---- the figure ----

    /// <summary>Builds the host under <paramref name="parent"/> as "TutorialAvatar", standing on y = 0.</summary>
    public static GameObject Build(Transform parent, int layer)
    {
        var root = new GameObject("TutorialAvatar", parent);
        var model = new GameObject("Model", root.Transform);
        // A soft shadow on the floor he stands on.
        var shadow = Shapes.Flat(root.Transform, "Shadow", 1.1f, 0.6f,
            new Material("Host shadow", Color.White) { MainTexture = Painter.SoftShadow(), Blend = BlendMode.Transparent, Unlit = true });
        // Raised by 0.005 so that the shadow does not share a plane with a floor at y = 0.
        shadow.Transform.LocalPosition = new Vector3(0, 0.005f, 0);
        // Side -1 is the host's left and 1 his right; multiplying x by it mirrors a part. The legs
        // hang from Model and not from Body, so the feet stay put while a gesture sways the body.
        foreach (var side in new[] { -1f, 1f })
        {
            var leg = joint(model.Transform, side < 0 ? "LegL" : "LegR", new Vector3(0.12f * side, 0.5f, 0));
            part(leg, "Trouser", capsule(0.46f, 0.105f), Trousers, 0.2f);
            part(leg, "Shoe", shoe, Shoe, 0.7f, new Vector3(0.01f * side, -0.45f, 0.05f));
        }
        var body = joint(model.Transform, "Body", new Vector3(0, 0.5f, 0));
        part(body, "Jacket", torso, Jacket, 0.35f);
        part(body, "Belt", capBand, Navy, 0.3f, new Vector3(0, 0.02f, 0), new Vector3(0.76f, 0.8f, 0.76f));
        // The shirt front shows in a V between the lapels.
        part(body, "ShirtFront", ball, Shirt, 0.2f, new Vector3(0, 0.5f, 0.19f), new Vector3(0.26f, 0.26f, 0.2f));
        foreach (var side in new[] { -1f, 1f })
            part(body, "Lapel", Shapes.Cached("host lapel", () => Shapes.RoundedBox("Host lapel", new Vector3(0.07f, 0.28f, 0.04f), 0.02f)),
                Lapel, 0.35f, new Vector3(0.085f * side, 0.44f, 0.27f), null, new Vector3(-14, 0, -24 * side));
        // Buttons sit at y = 0.3, 0.18 and 0.06, each 0.004 further back than the one above.
        for (var i = 0; i < 3; i++)
            part(body, "Button", ball, Gold, 0.9f, new Vector3(0, 0.3f - i * 0.12f, 0.285f - i * 0.004f), new Vector3(0.045f, 0.045f, 0.03f));
        var bow = joint(body, "BowTie", new Vector3(0, 0.585f, 0.225f));
        part(bow, "Knot", ball, Gold, 0.8f, null, new Vector3(0.05f, 0.045f, 0.04f));
        part(bow, "WingL", bowWing, Gold, 0.8f, new Vector3(-0.005f, 0, 0), new Vector3(1, 1, 0.45f), new Vector3(0, 0, 90));
        part(bow, "WingR", bowWing, Gold, 0.8f, new Vector3(0.005f, 0, 0), new Vector3(1, 1, 0.45f), new Vector3(0, 0, -90));

        arm(body, "L", -1);
        arm(body, "R", 1);

        var head = joint(body, "Head", new Vector3(0, 0.64f, 0));
        // The neck reaches from 0.08 above the head joint to 0.04 below it. That lower end is at
        // 0.6 in the body's space, beneath the jacket's top of 0.67, so a tilting head opens no
        // gap.
        part(head, "Neck", capsule(0.12f, 0.075f), SkinShade, 0.1f, new Vector3(0, 0.08f, 0));
        // The ball is one unit across, so a scale given with it is the part's size: this face is
        // 0.72 wide and 0.68 high and deep.
        part(head, "Face", ball, Skin, 0.25f, new Vector3(0, 0.33f, 0), new Vector3(0.72f, 0.68f, 0.68f));
        foreach (var side in new[] { -1f, 1f })
        {
            part(head, "Ear", ball, SkinShade, 0.2f, new Vector3(0.35f * side, 0.31f, -0.01f), new Vector3(0.09f, 0.13f, 0.07f));
            part(head, "Hair", ball, Hair, 0.15f, new Vector3(0.3f * side, 0.4f, -0.1f), new Vector3(0.12f, 0.16f, 0.2f));
            part(head, "Cheek", ball, Cheek, 0.05f, new Vector3(0.19f * side, 0.25f, 0.27f), new Vector3(0.1f, 0.06f, 0.05f));
        }
        part(head, "HairBack", ball, Hair, 0.15f, new Vector3(0, 0.36f, -0.17f), new Vector3(0.6f, 0.42f, 0.36f));
        var eyes = joint(head, "Eyes", new Vector3(0, 0.37f, 0));
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = joint(eyes, side < 0 ? "EyeL" : "EyeR", new Vector3(0.115f * side, 0, 0.295f));
            part(eye, "White", ball, EyeWhite, 0.4f, null, new Vector3(0.1f, 0.125f, 0.06f));
            part(eye, "Iris", ball, Iris, 0.9f, new Vector3(-0.006f * side, -0.01f, 0.022f), new Vector3(0.062f, 0.075f, 0.03f));
            // Measured from its iris, the glint is shifted 0.012 towards +x in both eyes instead
            // of being mirrored, as if one lamp lit them. Its z of 0.037 is the front of the iris,
            // 0.022 plus half of 0.03.
            var glint = part(eye, "Glint", ball, Color.White, 0, new Vector3(0.012f - 0.006f * side, 0.012f, 0.037f), new Vector3(0.02f, 0.02f, 0.01f));
            glint.Material.Unlit = true;
            // The brow joints belong to the head and not to Eyes, as the BrowL and BrowR paths
            // require. The fixed -10 degree slant is on the mesh below, which leaves the joint's
            // own rotation free for the clips.
            var browJoint = joint(head, side < 0 ? "BrowL" : "BrowR", new Vector3(0.115f * side, 0.475f, 0.285f));
            part(browJoint, "Brow", brow, Hair, 0.1f, null, null, new Vector3(-10, 0, 0));
        }
        part(head, "Nose", ball, SkinShade, 0.3f, new Vector3(0, 0.29f, 0.335f), new Vector3(0.07f, 0.06f, 0.06f));
        part(head, "Smile", smile, Mouth, 0.3f, new Vector3(0, 0.22f, 0.318f), null, new Vector3(-18, 0, 0));
        var cap = joint(head, "Cap", new Vector3(0, 0.46f, -0.005f));
        // Dome, band, brim and top are children of this joint, so the one tilt moves the whole
        // cap.
        cap.LocalEulerAngles = new Vector3(-6, 0, 0);
        part(cap, "Dome", capDome, Navy, 0.35f);
        part(cap, "Band", capBand, Gold, 0.7f, new Vector3(0, 0.005f, 0));
        part(cap, "Brim", brim, Navy, 0.35f, new Vector3(0, 0.02f, 0.3f), null, new Vector3(80, 0, 0));
        part(cap, "Top", ball, Gold, 0.9f, new Vector3(0, 0.32f, 0), new Vector3(0.07f, 0.05f, 0.07f));

        // Runs after the last part is attached, because it reaches only the objects already in the
        // tree.
        setLayer(root, layer);
        root.AddComponent<Animator>().Controller = controller(PREFIX + "NuskIdle");
        return root;
    }

    /// <summary>
    /// Sign s is -1 for the left arm and 1 for the right. Each sleeve overlaps the next joint or
    /// ends close to it: the upper one ends at -0.28, past the elbow at -0.25, so its round end
    /// covers the bend.
    /// </summary>
    private static void arm(Transform body, string side, float s)
    {
        var shoulder = joint(body, "Arm" + side, new Vector3(0.29f * s, 0.55f, 0));
        part(shoulder, "Shoulder", ball, Jacket, 0.35f, null, new Vector3(0.2f, 0.2f, 0.2f));
        part(shoulder, "Sleeve", capsule(0.3f, 0.085f), Jacket, 0.35f, new Vector3(0, 0.02f, 0));
        var fore = joint(shoulder, "Forearm" + side, new Vector3(0, -0.25f, 0));
        part(fore, "Sleeve", capsule(0.24f, 0.075f), Jacket, 0.35f);
        part(fore, "Cuff", capBand, Shirt, 0.2f, new Vector3(0, -0.2f, 0), new Vector3(0.2f, 0.6f, 0.2f));
        var hand = joint(fore, "Hand" + side, new Vector3(0, -0.25f, 0));
        part(hand, "Palm", ball, Glove, 0.3f, new Vector3(0, -0.05f, 0), new Vector3(0.15f, 0.16f, 0.12f));
        part(hand, "Thumb", capsule(0.08f, 0.03f), Glove, 0.3f, new Vector3(-0.05f * s, -0.02f, 0.04f), null, new Vector3(-30, 0, -40 * s));
        // The index finger of the pointing hand folds away (scale) when it does not point.
        var finger = joint(hand, "Finger", new Vector3(0, -0.1f, 0.02f));
        part(finger, "Index", capsule(0.1f, 0.026f), Glove, 0.3f);
        // Only the right finger is folded here, because no clip keys it. The left one gets its
        // scale from the clip that is playing.
        if (s > 0) finger.LocalScale = new Vector3(1, 0.45f, 1);
    }

    private static Transform joint(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        return go.Transform;
    }

    private static MeshRenderer part(Transform parent, string name, Mesh mesh, Color colour, float gloss,
        Vector3? at = null, Vector3? scale = null, Vector3? euler = null)
        => Shapes.Part(parent, name, mesh, colour, gloss, at, scale, euler);

    private static void setLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var c in go.Transform.Children) setLayer(c.GameObject, layer);
    }

    // ---- gestures ----

    /// <summary>A pose: joint path to local Euler angles (degrees); joints it leaves out stand at rest.</summary>
    private sealed class Pose : Dictionary<string, Vector3>
    {
        /// <summary>
        /// Changes this pose and returns it for chaining; naming a joint again replaces its angles.
        /// </summary>
        public Pose With(string joint, float x, float y, float z) { this[joint] = new Vector3(x, y, z); return this; }
    }

    private static Pose P() => new();

    // Arms hang a little away from the body at rest; the left arm (screen right) is the one that points.
    private static Pose rest => P().With(ArmL, 0, 0, -8).With(ArmR, 0, 0, 8).With(ForearmL, -10, 0, 0).With(ForearmR, -10, 0, 0)
        .With(FingerL, 0, 0, 0).With(Body, 0, 0, 0).With(Head, 0, 0, 0).With(BrowL, 0, 0, 0).With(BrowR, 0, 0, 0);

    /// <summary>
    /// Copies both into a new pose, so neither argument changes. A joint in change replaces all
    /// three angles of the basis and is not added to them: rest has ForearmL at -10, 0, 0 and point
    /// sets it to -6, 0, 0.
    /// </summary>
    private static Pose from(Pose basis, Pose change)
    {
        var p = P();
        foreach (var (k, v) in basis) p[k] = v;
        foreach (var (k, v) in change) p[k] = v;
        return p;
    }

    /// <summary>
    /// Alternating two lifts makes the raised arm bob. With lift 0 ArmL is at -18, 8, -84; with
    /// lift 8 it is at -26, 8, -76.
    /// </summary>
    private static Pose point(float lift, float sway) => from(rest, P().With(ArmL, -18 - lift, 8, -84 + lift).With(ForearmL, -6, 0, 0)
        .With(Body, 0, -8, -3 + sway).With(Head, 4, -16, 4).With(BrowL, 0, 0, 8).With(BrowR, 0, 0, -8));

    private static Pose pointDown(float lift) => from(rest, P().With(ArmL, -30 - lift, 10, -48).With(ForearmL, -12, 0, 0)
        .With(Body, 6, -10, -4).With(Head, 16, -14, 6));

    private static readonly Dictionary<string, AnimatorController> controllers = new(StringComparer.Ordinal);

    /// <summary>The controller of a gesture by its resource path ("Controllers/NuskSalute"); null for an unknown one.</summary>
    public static AnimatorController? controller(string path)
    {
        // An empty dictionary means that nothing has been built yet, so the first call makes all
        // the gestures. The lock keeps a second thread from reading them half made.
        lock (controllers)
        {
            if (controllers.Count == 0) makeControllers();
            return controllers.GetValueOrDefault(path);
        }
    }

    /// <summary>The gestures the tutorial names.</summary>
    public static IReadOnlyCollection<string> Names
    {
        // The call to controller forces the build, without which the first reader would get an
        // empty list. The result is a copy of the keys, each with its prefix, ready to pass to
        // controller.
        get { controller(PREFIX + "NuskIdle"); lock (controllers) return controllers.Keys.ToArray(); }
    }

    private static void makeControllers()
    {
        // Idle sways to one side and then the other, passing through rest. It starts and ends at
        // rest, so the loop closes without a jump.
        var idleA = from(rest, P().With(Body, 0, 0, 1.5f).With(Head, -2, 4, -3).With(ArmL, 0, 0, -6).With(ArmR, 0, 0, 6));
        var idleB = from(rest, P().With(Body, 0, 0, -1.5f).With(Head, 2, -4, 3).With(ArmL, 3, 0, -10).With(ArmR, -3, 0, 10));
        add("NuskIdle", (0, rest), (1.4f, idleA), (2.8f, rest), (4.2f, idleB), (5.6f, rest));

        // Hand to the cap's brim, held, then a wave.
        var brimPose = from(rest, P().With(ArmR, -10, 0, 118).With(ForearmR, 0, 0, 112).With(HandR, 0, 0, 10).With(Head, -4, 6, -6).With(Body, 0, 4, 2));
        // Built on brimPose, so the head and body angles carry over. The wave itself is the
        // forearm going between 35 and 70 degrees while the hand tips from -10 to 15.
        var waveOut = from(brimPose, P().With(ArmR, -20, 0, 125).With(ForearmR, 0, 0, 35).With(HandR, 0, 0, -10));
        var waveIn = from(waveOut, P().With(ForearmR, 0, 0, 70).With(HandR, 0, 0, 15));
        add("NuskSalute", (0, rest), (0.45f, brimPose), (1.2f, brimPose), (1.55f, waveOut), (1.85f, waveIn), (2.15f, waveOut),
            (2.45f, waveIn), (2.75f, waveOut), (3.3f, rest), (5.0f, rest));

        add("NuskPointing", (0, rest), (0.4f, point(0, 0)), (1.4f, point(8, 2)), (2.4f, point(0, 0)), (3.4f, point(8, 2)), (4.4f, point(0, 0)));
        add("NuskPointingDown", (0, rest), (0.4f, pointDown(0)), (1.3f, pointDown(10)), (2.2f, pointDown(0)), (3.1f, pointDown(10)), (4.0f, pointDown(0)));

        // Claps in front of the chest, then points at what was done well.
        var clapOpen = from(rest, P().With(ArmL, -62, 0, 14).With(ArmR, -62, 0, -14).With(ForearmL, -40, 0, 34).With(ForearmR, -40, 0, -34)
            .With(Head, -6, 0, 0).With(Body, -3, 0, 0));
        // Only the forearms differ from clapOpen, closing from 34 to 52 degrees, so the upper arms
        // hold still through the three claps.
        var clapShut = from(clapOpen, P().With(ForearmL, -40, 0, 52).With(ForearmR, -40, 0, -52));
        add("NuskClappingPointing", (0, rest), (0.3f, clapOpen), (0.45f, clapShut), (0.6f, clapOpen), (0.75f, clapShut), (0.9f, clapOpen),
            (1.05f, clapShut), (1.2f, clapOpen), (1.6f, point(0, 0)), (2.6f, point(8, 2)), (3.4f, point(0, 0)), (3.8f, rest));

        // Hands on the hips, brows down, the head shaking.
        var hips = from(rest, P().With(ArmL, 0, 0, -38).With(ArmR, 0, 0, 38).With(ForearmL, 0, 0, 78).With(ForearmR, 0, 0, -78)
            .With(BrowL, 0, 0, -14).With(BrowR, 0, 0, 14));
        // Hips and brows stay fixed; yaw alone turns the head. The repeated zero yaw at 1.8 and
        // 3.2 seconds makes a pause before the loop starts over.
        Pose shake(float yaw) => from(hips, P().With(Head, 4, yaw, 0));
        add("NuskShakingHead", (0, rest), (0.35f, shake(0)), (0.6f, shake(-20)), (0.9f, shake(20)), (1.2f, shake(-20)), (1.5f, shake(20)),
            (1.8f, shake(0)), (3.2f, shake(0)));

        // Explaining: one open hand up, then the other, the head tilting between them.
        var explainA = from(rest, P().With(ArmR, -50, 0, 30).With(ForearmR, -55, 0, -10).With(HandR, 0, 0, 30).With(Head, 0, 8, -8).With(Body, 0, 6, 2));
        // Mirrors explainA: x angles keep their sign, while y and z flip and left and right trade
        // places.
        var explainB = from(rest, P().With(ArmL, -50, 0, -30).With(ForearmL, -55, 0, 10).With(HandL, 0, 0, -30).With(Head, 0, -8, 8).With(Body, 0, -6, -2));
        add("NuskIdle3", (0, rest), (0.6f, explainA), (1.8f, explainA), (2.4f, explainB), (3.6f, explainB), (4.2f, rest), (5.0f, rest));
    }

    /// <summary>A looping gesture through poses at times; every joint any pose names is keyed in each of them.</summary>
    private static void add(string name, params (float t, Pose pose)[] keys)
    {
        // Collects the joints over all poses, so one that a single pose names is still keyed at
        // each time.
        var joints = keys.SelectMany(k => k.pose.Keys).Distinct().ToList();
        var bindings = new List<ClipBinding>();
        foreach (var j in joints)
        {
            // A pose without the joint takes its rest angles, or zero where rest lacks it too.
            // Only the hands get that far: in the salute HandR goes from 0 at the start to 10 at
            // 0.45 seconds.
            Vector3 at(Pose p) => p.TryGetValue(j, out var v) ? v : rest.GetValueOrDefault(j);
            AnimationCurve curve(Func<Vector3, float> c) => new(keys.Select(k => new Keyframe(k.t, c(at(k.pose)))).ToArray());
            bindings.Add(new ClipBinding(j, AnimatedProperty.LocalEulerAngles, null, curve(v => v.X), curve(v => v.Y), curve(v => v.Z)));
        }
        // The pointing finger stretches out only in the gestures that point.
        var points = name.Contains("Pointing");
        bindings.Add(new ClipBinding(FingerL, AnimatedProperty.LocalScale, null,
            AnimationCurve.Constant(1), AnimationCurve.Constant(points ? 1 : 0.45f), AnimationCurve.Constant(1)));
        controllers[PREFIX + name] = new AnimatorController(name).State(name, new AnimationClip(name, true, bindings.ToArray()), isDefault: true);
    }
}
