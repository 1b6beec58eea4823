using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;
using Gorvane.foundation.art;
using Gorvane.screen.art;

namespace Gorvane.screen;

/// <summary>
/// The tutorial's layer: its own canvas above the board's interface, with the dark overlay "DarkImage", the host's
/// picture and one speech bubble per help id (text "Text", OK "Button"), all hidden until the script shows them.
/// The host himself stands in a small studio of the scene ("Root/TutorialAvatar") that only his camera sees.
/// </summary>
public static class TutorialPanel
{
    /// <summary>Above the players' list and the board's dialogs, below the loading screen.</summary>
    public const int SORT_ORDER = 30;
    public static readonly Vector2 PictureSize = new(250, 290), PictureAt = new(-10, 96);
    public const float BubbleLeft = 226, BubbleTop = 112, BubbleHeight = 176, BubbleMaxWidth = 600, BubbleMinWidth = 420;
    /// <summary>Room kept free on the right for the players' list.</summary>
    public const float RightMargin = 300;
    /// <summary>Hints given while a dialog fills the middle (the for-sale, jail and auction dialogs) go in the strip above it.</summary>
    public const float HighTop = 8, HighHeight = 118, HighMaxHeight = 160, HighMaxWidth = 760;
    /// <summary>Half the height of the board's middle dialogs: a taller window leaves more room above them.</summary>
    public const float DialogHalfHeight = 232;
    public static readonly Vector2 HighPictureAt = new(-10, 52);

    public static Tutorial build(GameObject layer, ITutorialBoard? board)
    {
        layer.RectTransform?.Stretch();
        if (layer.GetComponent<Canvas>() == null)
        {
            var canvas = layer.AddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortOrder = SORT_ORDER;
        }
        var dark = GameUi.Backdrop(layer.Transform, "DarkImage");
        dark.GameObject.SetActive(false);
        var avatar = TutorialAvatar.build(layer.Transform, layer.Transform.Root);
        foreach (var id in Tutorial.helps.Keys) bubble(layer.Transform, id);
        var tutorial = layer.AddComponent<Tutorial>();
        tutorial.board = board;
        tutorial.black = dark.GameObject;
        tutorial.avatar = avatar;
        return tutorial;
    }

    private static void bubble(Transform parent, string id)
    {
        var card = GameUi.Panel(parent, id, Role.Paper, GameUi.Theme.CardCorner, outline: true);
        card.Rect.Place(new Vector2(0, 0), new Vector2(BubbleLeft, BubbleTop), new Vector2(BubbleMaxWidth, BubbleHeight), new Vector2(0, 0));
        // The tail points at the host's face; it overlaps the card's edge so the outline runs round it.
        var tail = GameUi.Node(card.Transform, "Tail").AddComponent<Image>();
        tail.Sprite = new Sprite(tailPicture(card.Color, card.OutlineColor, card.OutlineWidth), name: "Bubble tail");
        tail.Rect.Place(new Vector2(0, 0), new Vector2(-TailSize + 6, TailTop), new Vector2(TailSize, TailSize));
        tail.RaycastTarget = false;
        var text = GameUi.Label(card.Transform, "Text", "", TextSize.Body, Role.Ink, TextAnchor.MiddleLeft);
        text.Rect.Stretch();
        text.Rect.OffsetMin = new Vector2(24, 14);
        text.Rect.OffsetMax = new Vector2(-24, -14);
        var ok = GameUi.Button(card.Transform, "Button", Texts.inst.get("OK"), Role.Positive, ButtonSize.Small, 120);
        ok.Rect.Place(new Vector2(1, 1), new Vector2(-18, 0), ok.Rect.SizeDelta, new Vector2(1, 0.5f));
        card.GameObject.AddComponent<TutorialFadeMono>();
        card.GameObject.SetActive(false);
    }

    private const int TailSize = 30, TailTop = 44;
    private static Texture? tail;

    [SingletonReset]
    internal static void resetForTest() => tail = null;

    /// <summary>A triangle pointing left in the card's colour, its two outer edges in the outline's colour.</summary>
    private static Texture tailPicture(Color fill, Color outline, float outlineWidth)
    {
        if (tail != null) return tail;
        const int px = TailSize * 2;
        var k = px / (float)TailSize;
        var tip = new Vector2(1.5f * k, px / 2f);
        var top = new Vector2(px, 2 * k);
        var bottom = new Vector2(px, px - 2 * k);
        var p = new Painter(px, px).Polygon(new[] { tip, top, bottom }, fill);
        p.Line(tip.X, tip.Y, top.X, top.Y, outlineWidth * k, outline).Line(tip.X, tip.Y, bottom.X, bottom.Y, outlineWidth * k, outline);
        // The base stays open: it lies on the card, whose fill covers its outline there.
        p.Rect(px - 6 * k, top.Y + outlineWidth * k, 6 * k, bottom.Y - top.Y - 2 * outlineWidth * k, fill);
        return tail = p.ToTexture("Bubble tail");
    }

    /// <summary>
    /// Sizes a bubble for the layer's width (the players' list keeps its room in narrow windows) and leaves room
    /// under the text for the OK button when it shows.
    /// </summary>
    public static void fit(GameObject bubble, Vector2 layer, bool withOK, bool overDialog)
    {
        if (bubble.RectTransform is not { } rt) return;
        var width = Math.Clamp(layer.X - BubbleLeft - RightMargin, BubbleMinWidth, overDialog ? HighMaxWidth : BubbleMaxWidth);
        var high = Math.Clamp(layer.Y / 2 - DialogHalfHeight - 2 * HighTop, HighHeight, HighMaxHeight);
        var height = overDialog ? high : BubbleHeight;
        rt.Place(Vector2.Zero, new Vector2(BubbleLeft, overDialog ? HighTop : BubbleTop), new Vector2(width, height), Vector2.Zero);
        // The tail at the host's face: near the top beside him, near the bottom of a bubble above the dialog.
        if (bubble.Transform.Find("Tail")?.GameObject.RectTransform is { } tail)
            tail.AnchoredPosition = new Vector2(-TailSize + 6, overDialog ? height - TailSize - 14 : TailTop);
        if (bubble.Transform.Find("Text")?.GameObject.RectTransform is { } text)
            text.OffsetMax = new Vector2(-24, withOK ? -36 : -14);
    }
}

/// <summary>
/// The tutorial's host: the 3D figure "Root/TutorialAvatar" far below the board, filmed by his own camera into
/// the picture on the tutorial layer. A help step names his gesture ("Controllers/Nusk..."); he blends from one
/// gesture into the next, blinks, and moves his mouth while a new bubble comes up.
/// </summary>
public class TutorialAvatar : Behaviour
{
    public static readonly Vector3 StudioAt = new(0, -600, 0);
    /// <summary>His place in the studio and the turn towards the bubble.</summary>
    public static readonly Vector3 HomeRotation = new(0, -14, 0);
    /// <summary>The entrance: he starts off to the side, turned, walks back in 1 s and turns to face the player.</summary>
    public static readonly Vector3 EntranceOffset = new(2.4f, 0, 0), EntranceRotation = new(0, 80, 0);
    public const float BlendTime = 0.3f, TalkTime = 1.6f, FadeTime = 0.3f;

    public string controller = "";
    public bool shown;
    public GameObject? picture;
    public Camera? studioCamera;
    public Light? studioLight;
    public Vector3 home = StudioAt;
    private Animator? animator;
    private float sinceChange = 99, nextBlink = 2.5f, blinkAt = -1;
    private readonly Dictionary<string, Quaternion> blendFrom = new(StringComparer.Ordinal);
    private Transform? eyes, smile;

    /// <summary>Builds the host, his studio (<paramref name="offset"/> from the usual place) and his picture on <paramref name="layer"/>.</summary>
    public static TutorialAvatar build(Transform layer, Transform sceneRoot, Vector3? offset = null)
    {
        var home = StudioAt + (offset ?? Vector3.Zero);
        var studio = new GameObject("TutorialStudio", sceneRoot) { Layer = Studio.Layer };
        studio.Transform.Position = home;
        var figure = TutorialHostArt.Build(sceneRoot, Studio.Layer);
        figure.Transform.Position = home;
        figure.Transform.LocalEulerAngles = HomeRotation;

        // His own lamp: the board's lights are far above, and a gallery has none.
        var lamp = new GameObject("HostLight", studio.Transform) { Layer = Studio.Layer };
        lamp.Transform.LocalPosition = new Vector3(-1.5f, 3, 4);
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = Color.Hex("#FFF1DC");
        light.Intensity = 0.55f;
        light.Range = 9;
        light.Enabled = false;

        var camGo = new GameObject("TutorialCamera", studio.Transform) { Layer = Studio.Layer };
        camGo.Transform.LocalPosition = new Vector3(0, 1.25f, 6.2f);
        camGo.Transform.LookAt(home + new Vector3(0, 1.02f, 0));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 24;
        cam.NearClip = 1;
        cam.FarClip = 20;
        cam.CullingMask = 1 << Studio.Layer;
        cam.BackgroundColor = Color.Clear;
        cam.Depth = -9;
        // Twice the picture's size: drawn down, the edges come out smooth.
        cam.TargetTexture = new RenderTexture((int)TutorialPanel.PictureSize.X * 2, (int)TutorialPanel.PictureSize.Y * 2, "Tutorial host");
        cam.Enabled = false;

        var picture = GameUi.Node(layer, "HostPicture").AddComponent<Image>();
        picture.Sprite = new Sprite(cam.TargetTexture.Texture, new Rect(0, 0, cam.TargetTexture.Width, cam.TargetTexture.Height), name: "Tutorial host");
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.Rect.Place(new Vector2(0, 0), TutorialPanel.PictureAt, TutorialPanel.PictureSize, new Vector2(0, 0));
        picture.GameObject.SetActive(false);

        var avatar = figure.AddComponent<TutorialAvatar>();
        avatar.picture = picture.GameObject;
        avatar.studioCamera = cam;
        avatar.studioLight = light;
        avatar.home = home;
        figure.SetActive(false);
        return avatar;
    }

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        eyes = Transform.Find(TutorialHostArt.Head + "/Eyes");
        smile = Transform.Find(TutorialHostArt.Head + "/Smile");
    }

    /// <summary>Switches to a gesture; restart starts it over even when it is the one playing.</summary>
    public void play(string path, bool restart)
    {
        if (!restart && path == controller) return;
        controller = path;
        var next = TutorialHostArt.controller(path);
        if (next == null) Utils.trace("[WARNING] no host gesture " + path);
        if (animator == null || next == null) return;
        blendFrom.Clear();
        foreach (var j in TutorialHostArt.Joints)
            if (Transform.Find(j) is { } t) blendFrom[j] = t.LocalRotation;
        // Cleared first, so that the same gesture starts from its beginning.
        animator.Controller = null;
        animator.Controller = next;
        sinceChange = 0;
    }

    /// <summary>The host comes on: his picture fades in and he walks in from the side, then turns to the player.</summary>
    public void enter()
    {
        var wasShown = shown;
        show();
        if (wasShown) return;
        Tweens.Stop(GameObject);
        Transform.Position = home + EntranceOffset;
        Transform.LocalEulerAngles = EntranceRotation;
        Tweens.MoveTo(GameObject, home, new TweenOptions { Time = 1, Ease = EaseType.Linear });
        Tweens.RotateTo(GameObject, HomeRotation, new TweenOptions { Time = 1, Delay = 0.7f, Ease = EaseType.Linear });
    }

    private void show()
    {
        if (picture == null) return;
        var from = shown ? Fades.GetAlpha(picture) : 0;
        shown = true;
        GameObject.SetActive(true);
        if (studioCamera != null) studioCamera.Enabled = true;
        if (studioLight != null) studioLight.Enabled = true;
        picture.SetActive(true);
        Tweens.Stop(picture);
        Tweens.Value(picture, from, 1, a => Fades.SetAlpha(picture, a), new TweenOptions { Time = FadeTime, Ease = EaseType.EaseOutCubic });
    }

    /// <summary>Moves the host's picture to its place beside the bubble (higher beside a bubble over a dialog).</summary>
    public void stand(bool high)
    {
        if (picture?.RectTransform is not { } rt) return;
        var to = high ? TutorialPanel.HighPictureAt : TutorialPanel.PictureAt;
        if (rt.AnchoredPosition == to) return;
        if (!shown) { rt.AnchoredPosition = to; return; }
        var from = rt.AnchoredPosition;
        // Tweened on the host, so the picture's own fade keeps running.
        Tweens.Value(GameObject, 0, 1, u => rt.AnchoredPosition = Vector2.Lerp(from, to, u),
            new TweenOptions { Time = 0.35f, Ease = EaseType.EaseInOutSine });
    }

    /// <summary>The host goes: his picture fades out, then his studio stops drawing.</summary>
    public void leave(float delaySecs = 0)
    {
        if (!shown || picture == null) return;
        shown = false;
        Tweens.Stop(picture);
        Tweens.Value(picture, Fades.GetAlpha(picture), 0, a => Fades.SetAlpha(picture, a), new TweenOptions
        {
            Time = FadeTime, Delay = delaySecs, Ease = EaseType.Linear, OnComplete = hideNow,
        });
    }

    private void hideNow()
    {
        if (shown) return;
        picture?.SetActive(false);
        if (studioCamera != null) studioCamera.Enabled = false;
        if (studioLight != null) studioLight.Enabled = false;
        GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        sinceChange += dt;
        // From the pose he was in into the new gesture, instead of a jump.
        if (sinceChange < BlendTime && blendFrom.Count > 0)
        {
            var u = sinceChange / BlendTime;
            u = u * u * (3 - 2 * u);
            foreach (var (j, from) in blendFrom)
                if (Transform.Find(j) is { } t) t.LocalRotation = Quaternion.Slerp(from, t.LocalRotation, u);
        }
        blink(dt);
        talk();
    }

    private void blink(float dt)
    {
        if (eyes == null) return;
        nextBlink -= dt;
        if (nextBlink <= 0)
        {
            blinkAt = 0;
            nextBlink = 2.2f + (MathF.Sin(Time.GameTime * 7.3f) + 1) * 1.4f;
        }
        var open = 1f;
        if (blinkAt >= 0)
        {
            blinkAt += dt;
            open = blinkAt < 0.16f ? MathF.Abs(blinkAt - 0.08f) / 0.08f : 1;
            if (blinkAt >= 0.16f) blinkAt = -1;
        }
        eyes.LocalScale = new Vector3(1, Math.Max(0.1f, open), 1);
    }

    private void talk()
    {
        if (smile == null) return;
        var open = sinceChange < TalkTime ? MathF.Abs(MathF.Sin(sinceChange * 17)) * (1 - sinceChange / TalkTime) : 0;
        smile.LocalScale = new Vector3(1 - open * 0.15f, 1 + open * 1.6f, 1);
    }
}
