using System.Numerics;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Core;
using Gorvane.Platform.Input;
using Gorvane.Platform.Render;

namespace Gorvane.Desktop.Gallery;

/// <summary>
/// The gallery's 3D part: a lit set of every built-in shape on a strip of board squares with 3D labels,
/// tweening objects, an animator, a particle emitter, a picture drawn by a second camera into a texture,
/// and picking: the object under the pointer (at first the sphere) glows.
/// </summary>
public static class Gallery3D
{
    public static readonly Color Glow = new(1f, 0.6f, 0f, 0.35f);

    /// <summary>Where the set shows in the gallery window: the right half, below the title.</summary>
    public static readonly Rect DefaultViewport = new(0.5f, 0.08f, 0.48f, 0.6f);

    /// <summary>The 3D set alone over the whole window: <c>--scene Gallery3D</c>.</summary>
    public const string SceneName = "Gallery3D";

    public static void Register() => SceneManager.Register(SceneName, _ => Build(new Rect(0, 0, 1, 1)));

    /// <summary>Builds the set under a new root; its camera draws into <paramref name="viewport"/>
    /// (fractions of the window from the top-left corner).</summary>
    public static GameObject Build(Rect viewport)
    {
        var root = new GameObject("Gallery3D");
        RenderSettings.AmbientLight = new Color(0.28f, 0.3f, 0.36f);

        var camGo = new GameObject("GalleryCamera", root.Transform) { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = new Vector3(0, 4.2f, -7.5f);
        camGo.Transform.EulerAngles = new Vector3(26, 0, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.Rect = viewport;
        cam.BackgroundColor = new Color(0.11f, 0.14f, 0.19f);

        var sun = new GameObject("Sun", root.Transform);
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        var sunLight = sun.AddComponent<Light>();
        sunLight.Intensity = 0.85f;
        var lamp = new GameObject("Lamp", root.Transform);
        lamp.Transform.Position = new Vector3(-2.5f, 1.5f, -1f);
        var lampLight = lamp.AddComponent<Light>();
        lampLight.Type = LightType.Point;
        lampLight.Color = new Color(1f, 0.6f, 0.3f);
        lampLight.Intensity = 1.6f;
        lampLight.Range = 6f;
        Tweens.MoveTo(lamp, new Vector3(2.5f, 1.5f, -1f), new TweenOptions { Time = 3f, Ease = EaseType.EaseInOutSine, LoopType = LoopType.PingPong, Loops = 0 });

        var floor = MeshRenderer.Create(PrimitiveType.Plane, "Floor", root.Transform, new Color(0.2f, 0.42f, 0.3f));
        floor.Transform.LocalScale = new Vector3(12, 1, 8);
        floor.Transform.Position = new Vector3(0, 0, 1.5f);

        // Board squares with their names on them.
        string[] names = { "GO", "darkblue1\nϺ 400", "train1\nϺ 200", "water\nϺ 150", "JAIL" };
        Color[] colours = { Color.Hex("#D9D2B8"), Color.Hex("#2B4C9B"), Color.Hex("#555555"), Color.Hex("#3C8DD9"), Color.Hex("#C06030") };
        for (var i = 0; i < names.Length; i++)
        {
            var tile = MeshRenderer.Create(PrimitiveType.Cube, "Box0" + i, root.Transform, colours[i]);
            tile.Transform.Position = new Vector3(-4f + i * 2f, 0.05f, -2.4f);
            tile.Transform.LocalScale = new Vector3(1.8f, 0.1f, 1.2f);
            var label = new GameObject("Label", root.Transform);
            label.Transform.Position = new Vector3(-4f + i * 2f, 0.12f, -2.4f);
            label.Transform.EulerAngles = new Vector3(90, 0, 0);
            var text = label.AddComponent<TextMesh>();
            text.Text = names[i];
            text.CharacterSize = names[i].Contains('\n') ? 0.26f : 0.34f;
            text.Color = i == 0 ? Color.Black : Color.White;
        }

        // Every shape, each pickable, most of them moving.
        var cube = Shape(root, PrimitiveType.Cube, "Cube", new Vector3(-4f, 0.5f, 0.5f), Color.Hex("#E04848"));
        Tweens.MoveTo(cube.GameObject, new Vector3(-4f, 1.6f, 0.5f), new TweenOptions { Time = 1.2f, Ease = EaseType.EaseOutBounce, LoopType = LoopType.PingPong, Loops = 0 });
        var sphere = Shape(root, PrimitiveType.Sphere, "Sphere", new Vector3(-2f, 0.6f, 0.5f), Color.Hex("#4878E0"));
        sphere.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
        Tweens.ScaleTo(sphere.GameObject, new Vector3(0.9f, 0.9f, 0.9f), new TweenOptions { Time = 1.5f, Ease = EaseType.EaseInOutSine, LoopType = LoopType.PingPong, Loops = 0 });
        var cylinder = Shape(root, PrimitiveType.Cylinder, "Cylinder", new Vector3(0f, 0.5f, 0.5f), Color.Hex("#48C078"));
        Tweens.RotateBy(cylinder.GameObject, new Vector3(0.25f, 0, 0), new TweenOptions { Time = 2f, Ease = EaseType.EaseInOutQuad, LoopType = LoopType.PingPong, Loops = 0 });
        var cone = Shape(root, PrimitiveType.Cone, "Cone", new Vector3(2f, 0.5f, 0.5f), Color.Hex("#E0B040"));
        Tweens.ColorTo(cone.GameObject, Color.Hex("#C040E0"), new TweenOptions { Time = 2f, Ease = EaseType.Linear, LoopType = LoopType.PingPong, Loops = 0 });
        var torus = Shape(root, PrimitiveType.Torus, "Torus", new Vector3(4f, 0.6f, 0.5f), Color.Hex("#40D0D0"));
        torus.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1.4f);
        torus.Transform.EulerAngles = new Vector3(70, 0, 0);
        Tweens.RotateBy(torus.GameObject, new Vector3(0, 0, 1), new TweenOptions { Time = 4f, Ease = EaseType.Linear, Loops = 0 });

        // A lid that an animator swings open and shut.
        var chest = MeshRenderer.Create(PrimitiveType.Cube, "Chest", root.Transform, Color.Hex("#8A5A30"));
        chest.Transform.Position = new Vector3(3.2f, 0.3f, 3.2f);
        chest.Transform.LocalScale = new Vector3(1.2f, 0.6f, 0.8f);
        var lidPivot = new GameObject("Lid", chest.Transform);
        lidPivot.Transform.LocalPosition = new Vector3(0, 0.5f, 0.5f);
        var lid = MeshRenderer.Create(PrimitiveType.Cube, "LidBoard", lidPivot.Transform, Color.Hex("#A8743C"));
        lid.Transform.LocalPosition = new Vector3(0, 0.08f, -0.5f);
        lid.Transform.LocalScale = new Vector3(1.02f, 0.16f, 1.02f);
        var swing = new AnimationClip("swing", true, new ClipBinding("Lid", AnimatedProperty.LocalEulerAngles, null,
            new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 70), new Keyframe(2, 70), new Keyframe(3, 0), new Keyframe(4, 0))));
        var animator = chest.GameObject.AddComponent<Animator>();
        animator.Controller = new AnimatorController("Chest").Bool("Open").State("Shut").State("Swinging", swing)
            .Transition("Shut", "Swinging", 0.3f, AnimatorCondition.IsTrue("Open"));
        animator.SetBool("Open", true);

        // Coins from a fountain.
        var fountain = new GameObject("Coins", root.Transform);
        fountain.Transform.Position = new Vector3(-3.5f, 0.1f, 3.2f);
        var ps = fountain.AddComponent<ParticleSystem>();
        ps.StartColor = Color.Hex("#FFD54A");
        ps.EndColor = Color.Hex("#FF8A00").WithAlpha(0f);
        ps.StartSpeed = 3.2f;
        ps.Gravity = new Vector3(0, -6f, 0);
        ps.StartLifetime = 1.1f;
        ps.EmissionRate = 45f;
        ps.StartSize = 0.2f;
        ps.Look = ParticleLook.Coin;
        ps.StartSpin = 12f;

        // A second camera films the set from above into a texture shown on a screen at the back.
        var picture = new RenderTexture(256, 160, "TopView");
        var topGo = new GameObject("TopCamera", root.Transform);
        topGo.Transform.Position = new Vector3(0, 9, 0.5f);
        topGo.Transform.EulerAngles = new Vector3(90, 0, 0);
        var top = topGo.AddComponent<Camera>();
        top.Orthographic = true;
        top.OrthographicSize = 3.2f;
        top.TargetTexture = picture;
        top.Depth = -1;
        top.BackgroundColor = new Color(0.05f, 0.06f, 0.08f);
        var screen = MeshRenderer.Create(PrimitiveType.Quad, "Monitor", root.Transform, Color.White);
        screen.Transform.Position = new Vector3(0, 1.6f, 4.6f);
        screen.Transform.LocalScale = new Vector3(3.2f, 2f, 1f);
        screen.Material.MainTexture = picture.Texture;
        screen.Material.Unlit = true;

        var picker = camGo.AddComponent<GalleryPicker>();
        picker.Initial = sphere.GameObject;
        return root;
    }

    private static MeshRenderer Shape(GameObject root, PrimitiveType type, string name, Vector3 at, Color c)
    {
        var r = MeshRenderer.CreatePickable(type, name, root.Transform, c);
        r.Transform.Position = at;
        return r;
    }
}

/// <summary>Makes the object under the pointer glow when it is pressed (the gallery's picking demonstration).</summary>
public sealed class GalleryPicker : Behaviour
{
    private Renderer? _lit;

    public GameObject? Initial { get; set; }
    public GameObject? Picked => _lit?.GameObject;

    protected override void Start()
    {
        if (Initial == null) return;
        // Picks the first object the way a click would: through its centre on screen.
        var cam = GetComponent<Camera>()!;
        var p = cam.WorldToScreenPoint(Initial.Transform.Position);
        if (Physics.RaycastFromScreen(new Vector2(p.X, p.Y), out var hit, cam)) Highlight(hit.GameObject);
    }

    protected override void Update()
    {
        var input = InputSystem.Current;
        if (!input.GetMouseButtonDown(MouseButton.Left)) return;
        if (Physics.RaycastFromScreen(input.PointerPosition, out var hit, GetComponent<Camera>())) Highlight(hit.GameObject);
    }

    // A glow and a see-through yellow coat drawn over the object's own material.
    private static readonly Material Coat = new("Highlight", new Color(1f, 0.85f, 0.1f, 0.45f)) { Blend = BlendMode.Transparent, Unlit = true };

    private void Highlight(GameObject go)
    {
        if (_lit != null)
        {
            _lit.Material.SetColor(Material.GlowColorProperty, Color.Clear);
            _lit.SharedMaterials = _lit.SharedMaterials.Where(m => m != Coat).ToArray();
        }
        _lit = go.GetComponent<Renderer>();
        if (_lit == null) return;
        _lit.Material.SetColor(Material.GlowColorProperty, Gallery3D.Glow);
        _lit.SharedMaterials = _lit.SharedMaterials.Append(Coat).ToArray();
    }
}
