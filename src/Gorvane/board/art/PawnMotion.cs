/*
 * Gives a pawn its animation and ties its visible colours to the floats of a holder material. The
 * rig method is the entry point: it adds the key's extra parts, then an Animator with a controller
 * shared through Made, then a PawnAnimatorScript whose shaderChanged event runs follow. The clips
 * drive the child named "Model" and hold heights that already include its resting y, so that child
 * must exist and stand in place before rig is called. The follow method recolours from first-seen
 * colours kept in Base, so repeated changes do not add up.
 */
using System.Numerics;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.foundation.art;
using Gorvane.screen;
using static Gorvane.board.art.PawnArt;

namespace Gorvane.board.art;

/// <summary>
/// The pawns' states as motions of their "Model" child: a breathing idle, a bobbing walk, a happy jump and
/// spin, a drooping sad pose and a fall for the dead; plus the named parts some pawns switch (the ball's
/// deflated self, the tower's sparkles, the shoe's stars, the skull's glowing eyes).
/// </summary>
public static class PawnMotion
{
    public const float Blend = 0.15f;

    public static void rig(GameObject pawn, string key)
    {
        // The script doubles as the "already rigged" mark: a second call would otherwise add the
        // extra parts and the event handler twice.
        if (pawn.GetComponent<PawnAnimatorScript>() != null) return;
        var model = pawn.Transform.Find("Model");
        // Without a "Model" child the pawn is left untouched and unmarked, so a later call can
        // still rig it.
        if (model == null) return;
        Touches(model, key);
        var animator = pawn.AddComponent<Animator>();
        animator.Controller = controller(key, model.LocalPosition.Y);
        var script = pawn.AddComponent<PawnAnimatorScript>();
        script.pawnID = key;
        script.shaderChanged += (m, p) => follow(pawn, m, p);
        // Starts at full health with no cracks, the same values follow assumes when a float is
        // missing.
        if (script.holderMaterial is { } holder)
        {
            holder.SetFloat("_Health", 1);
            holder.SetFloat("_Cracking", 0);
        }
    }

    /// <summary>
    /// The height is part of the key because the clips store absolute y values: one pawn key at two
    /// heights needs two controllers. Entries stay for the life of the process.
    /// </summary>
    private static readonly Dictionary<(string, float), AnimatorController> Made = new();

    /// <summary>The states of one pawn model standing <paramref name="baseY"/> from its pivot.</summary>
    public static AnimatorController controller(string key, float baseY)
    {
        // Held through the whole build, so callers asking for the same pair at once get one
        // finished controller.
        lock (Made)
        {
            if (Made.TryGetValue((key, baseY), out var c)) return c;
            c = new AnimatorController("Pawn " + key);
            // Each name in States serves as a bool parameter here and as the target state of a
            // transition below, so a name added there needs a state of that name here too.
            foreach (var s in PawnAnimatorScript.States) c.Bool(s);
            c.State("None", Pose("None", baseY, false, (0, 0, 0, 0, 1)), isDefault: true);
            c.State("Idle", Pose("Idle", baseY, true, (0, 0, 0, 0, 1), (0.8f, 0.05f, 0, 0, 1.03f), (1.6f, 0, 0, 0, 1)));
            // The last key repeats the first, so the 0.44 loop closes without a jump; the body
            // rises as it passes upright between the -6 and 6 degree leans.
            c.State("Walking", Pose("Walking", baseY, true, (0, 0, 0, -6, 1), (0.11f, 0.05f, 0, 0, 1), (0.22f, 0, 0, 6, 1), (0.33f, 0.05f, 0, 0, 1), (0.44f, 0, 0, -6, 1)));
            c.State("Happy", Spin("Happy", baseY));
            c.State("Sad", Pose("Sad", baseY, true, (0, -0.02f, 16, 0, 0.88f), (1f, -0.03f, 20, 3, 0.86f), (2f, -0.02f, 16, 0, 0.88f)));
            // Does not loop, so the pawn stays down: it tips past flat to 92 degrees, then settles
            // back at 88.
            c.State("Die", Pose("Die", baseY, false, (0, 0, 0, 0, 1), (0.18f, 0.22f, 0, 20, 1), (0.55f, 0.26f, 0, 86, 1), (0.7f, 0.2f, 0, 92, 1), (0.8f, 0.22f, 0, 88, 1)));
            foreach (var s in PawnAnimatorScript.States)
                c.Transition(null, s, Blend, AnimatorCondition.IsTrue(s));
            Made[(key, baseY)] = c;
            return c;
        }
    }

    // Keys of (time, lift, tilt about x, tilt about z, height scale).
    private static AnimationClip Pose(string name, float baseY, bool loop, params (float t, float lift, float tx, float tz, float sy)[] keys)
    {
        // Turns one field of every key into a curve over the keys' times.
        AnimationCurve Curve(Func<(float t, float lift, float tx, float tz, float sy), float> f)
            => new(keys.Select(k => new Keyframe(k.t, f(k))).ToArray());
        return new AnimationClip(name, loop,
            new ClipBinding("Model", AnimatedProperty.LocalPosition, null, null, Curve(k => baseY + k.lift), null),
            new ClipBinding("Model", AnimatedProperty.LocalEulerAngles, null, Curve(k => k.tx), Curve(_ => 0), Curve(k => k.tz)),
            new ClipBinding("Model", AnimatedProperty.LocalScale, null, Curve(k => 1 + (1 - k.sy) * 0.5f), Curve(k => k.sy), Curve(k => 1 + (1 - k.sy) * 0.5f)));
    }

    // The happy jump: a squash, a leap with a whole turn, a bounce on landing.
    private static AnimationClip Spin(string name, float baseY)
    {
        var lift = new AnimationCurve(new Keyframe(0, baseY), new Keyframe(0.12f, baseY - 0.02f), new Keyframe(0.4f, baseY + 0.38f), new Keyframe(0.68f, baseY), new Keyframe(0.76f, baseY + 0.05f), new Keyframe(0.9f, baseY));
        // The turn waits for the squash to end at 0.12 and finishes at 0.68, as the lift is back
        // at baseY. Ending on 360 looks the same as 0, so the loop restarts without a visible spin
        // back.
        var yaw = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.12f, 0), new Keyframe(0.68f, 360), new Keyframe(0.9f, 360));
        var squash = new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.12f, 0.85f), new Keyframe(0.3f, 1.08f), new Keyframe(0.68f, 0.9f), new Keyframe(0.9f, 1));
        var wide = new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.12f, 1.08f), new Keyframe(0.3f, 0.96f), new Keyframe(0.68f, 1.05f), new Keyframe(0.9f, 1));
        // The last key is at 0.9 and the length 1.4, which leaves a rest of 0.5 between jumps.
        return new AnimationClip(name, true,
            new ClipBinding("Model", AnimatedProperty.LocalPosition, null, null, lift, null),
            new ClipBinding("Model", AnimatedProperty.LocalEulerAngles, null, AnimationCurve.Constant(0), yaw, AnimationCurve.Constant(0)),
            new ClipBinding("Model", AnimatedProperty.LocalScale, null, wide, squash, wide)) { Length = 1.4f };
    }

    // ---- per-pawn parts ----

    private static void Touches(Transform model, string key)
    {
        switch (key)
        {
            case "ball":
            {
                var whole = new GameObject("Pawn_Ball", model);
                // Loops over a copy, since SetParent takes parts out of the list being walked.
                foreach (var part in model.Children.ToArray())
                    if (part.Name is "Stand" or "Ball") part.SetParent(whole.Transform);
                var flat = new GameObject("Pawn_Ball_SadBankrupt", model);
                Shapes.Part(flat.Transform, "Stand", Primitives.Get(PrimitiveType.Cylinder), BoardPalette.Gold, 0.8f, new Vector3(0, 0.03f, 0), new Vector3(0.4f, 0.03f, 0.4f));
                var sag = Shapes.Part(flat.Transform, "Ball", Primitives.Get(PrimitiveType.Sphere), Color.Hex("#E8E4DA"), 0.3f, new Vector3(0, 0.16f, 0), new Vector3(0.82f, 0.3f, 0.78f));
                // A child of the flattened ball, so its size is relative to it: 1.01 lifts the
                // stripe just clear of the surface.
                Shapes.Part(sag.Transform, "Stripe", Primitives.Get(PrimitiveType.Sphere), BoardPalette.Red, 0.3f, Vector3.Zero, new Vector3(1.01f, 1.01f, 0.28f));
                flat.SetActive(false);
                break;
            }
            case "eifell":
                Sparkle(model, "IdleSparkle", BoardPalette.Gold, 6, 0.35f, 1.0f, loop: true);
                Sparkle(model, "HappySparkle", Color.White, 40, 0.9f, 0.7f, loop: false);
                break;
            case "heels":
                Sparkle(model, "StarSparkle", Color.Hex("#FFE27A"), 24, 0.6f, 0.45f, loop: true);
                break;
            case "skull":
            {
                var skull = new GameObject("Pawn_Skull", model);
                var joint = new GameObject("Joint", skull.Transform);
                var glow = new GameObject("EyeGlowSad", joint.Transform);
                foreach (var x in new[] { -0.12f, 0.12f })
                {
                    var eye = Shapes.Part(glow.Transform, "Glow", Primitives.Get(PrimitiveType.Sphere), Color.Hex("#FF3020"), 0.9f, new Vector3(x, 0.48f, -0.27f), new Vector3(0.1f, 0.09f, 0.05f));
                    eye.Material.SetColor(Material.EmissionColorProperty, Color.Hex("#FF3020"));
                    eye.Material.Unlit = true;
                }
                // Both eyes hang under this one object, so a single switch shows or hides the
                // pair.
                glow.SetActive(false);
                break;
            }
        }
    }

    private static void Sparkle(Transform model, string name, Color colour, int amount, float speed, float height, bool loop)
    {
        var go = new GameObject(name, model);
        go.Transform.LocalPosition = new Vector3(0, height, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = loop;
        ps.PlayOnAwake = true;
        // The amount is a steady rate for a looping effect and a single burst otherwise: 6 looping
        // with a lifetime of 0.8 keeps about five sparkles alive, while 40 not looping come out
        // together.
        ps.EmissionRate = loop ? amount : 0;
        ps.Burst = loop ? 0 : amount;
        ps.Duration = loop ? 1 : 0.3f;
        ps.StartLifetime = 0.8f;
        ps.StartSpeed = speed;
        ps.StartSize = 0.06f;
        ps.StartColor = colour;
        ps.EndColor = colour with { A = 0 };
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.25f;
        go.SetActive(false);
    }

    // The material floats as the eye sees them: "_Health" fades the pawn out, "_Cracking" chars it.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Material, object> Base = new();

    private static void follow(GameObject pawn, Material holder, string property)
    {
        // Both floats are read on each change, whichever one moved, so the result depends only on
        // the holder's current values.
        var health = holder.TryGetFloat("_Health", out var h) ? h : 1;
        var crack = holder.TryGetFloat("_Cracking", out var c) ? c : 0;
        // Inactive children are included, so a part hidden now already has the right tint when it
        // is shown.
        foreach (var r in pawn.GetComponentsInChildren<Renderer>(true))
        {
            if (r.GameObject.Name == "Shadow") continue;
            var m = r.Material;
            // The first visit stores the material's colour and later ones get that stored value
            // back; starting from m.Color would darken and fade it further on each call. The table
            // holds materials weakly, so it does not keep them alive.
            var start = (Color)Base.GetValue(m, x => x.Color);
            var charred = Color.Lerp(start, Color.Hex("#2A1A10"), Math.Clamp(crack, 0, 1) * 0.7f);
            // Alpha comes from the starting colour times health, so charring never alters opacity:
            // a start of 1 at health 0.5 gives 0.5.
            m.Color = charred with { A = start.A * Math.Clamp(health, 0, 1) };
            m.Blend = health < 0.999f ? BlendMode.Transparent : BlendMode.Opaque;
        }
    }
}
