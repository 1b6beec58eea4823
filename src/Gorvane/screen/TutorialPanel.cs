using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.screen;

/// <summary>
/// The tutorial's layer: the dark overlay "DarkImage", one speech bubble per help id (text "Text", OK "Button")
/// and the host beside them, all hidden until the script shows them.
/// </summary>
public static class TutorialPanel
{
    public static readonly Vector2 BubbleSize = new(560, 170);

    public static Tutorial build(GameObject layer, ITutorialBoard? board)
    {
        layer.RectTransform?.Stretch();
        var dark = GameUi.Backdrop(layer.Transform, "DarkImage");
        dark.GameObject.SetActive(false);
        foreach (var id in Tutorial.helps.Keys) bubble(layer.Transform, id);
        var avatar = TutorialAvatar.build(layer.Transform);
        var tutorial = layer.AddComponent<Tutorial>();
        tutorial.board = board;
        tutorial.black = dark.GameObject;
        tutorial.avatar = avatar;
        return tutorial;
    }

    private static void bubble(Transform parent, string id)
    {
        var card = GameUi.Panel(parent, id, Role.Paper, GameUi.Theme.CardCorner, outline: true);
        card.Rect.Place(new Vector2(0, 0), new Vector2(190, 110), BubbleSize, new Vector2(0, 0));
        // The tail points at the host's face.
        var tail = GameUi.Panel(card.Transform, "Tail", Role.Paper, 6);
        tail.Rect.Place(new Vector2(0, 0), new Vector2(-12, 66), new Vector2(30, 24));
        tail.RaycastTarget = false;
        var text = GameUi.Label(card.Transform, "Text", "", TextSize.Body, Role.Ink, TextAnchor.MiddleLeft);
        text.Rect.Stretch(18);
        text.Rect.OffsetMin = new Vector2(20, 18);
        text.Rect.OffsetMax = new Vector2(-20, -30);
        var ok = GameUi.Button(card.Transform, "Button", Texts.inst.get("OK"), Role.Positive, ButtonSize.Small, 120);
        ok.Rect.Place(new Vector2(1, 1), new Vector2(-16, 0), ok.Rect.SizeDelta, new Vector2(1, 0.5f));
        card.GameObject.AddComponent<TutorialFadeMono>();
        card.GameObject.SetActive(false);
    }
}

/// <summary>
/// The tutorial's host, drawn from rounded shapes: a head with a cap, a body and one arm. The help
/// step names a gesture ("Controllers/Nusk...") that the arm and head play in a loop.
/// </summary>
public class TutorialAvatar : Behaviour
{
    public static readonly Vector2 HomePosition = new(20, 100);
    public string controller = "";
    public float gestureTime;
    private RectTransform? arm, head;

    public static TutorialAvatar build(Transform parent)
    {
        var root = GameUi.Node(parent, "TutorialAvatar");
        root.RectTransform!.Place(new Vector2(0, 0), HomePosition, new Vector2(150, 240), new Vector2(0, 0));
        var body = GameUi.Panel(root.Transform, "Body", Role.Primary, 40, outline: true);
        body.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(96, 130), new Vector2(0.5f, 1));
        var belt = GameUi.Panel(body.Transform, "Belt", Role.Night, 4);
        belt.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(96, 12));
        var arm = GameUi.Panel(root.Transform, "Arm", Role.Warm, 12, outline: true);
        var headImg = GameUi.Panel(root.Transform, "Head", Role.Paper, 38, outline: true);
        headImg.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -122), new Vector2(76, 76), new Vector2(0.5f, 1));
        var cap = GameUi.Panel(headImg.Transform, "Cap", Role.Night, 10);
        cap.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, -8), new Vector2(70, 26), new Vector2(0.5f, 0));
        foreach (var x in new[] { -14f, 14f })
        {
            var eye = GameUi.Panel(headImg.Transform, "Eye", Role.Night, 5);
            eye.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 2), new Vector2(10, 10));
        }
        var smile = GameUi.Panel(headImg.Transform, "Smile", Role.Danger, 4);
        smile.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(26, 7));
        foreach (var img in root.GetComponentsInChildren<Image>(true)) img.RaycastTarget = false;
        var avatar = root.AddComponent<TutorialAvatar>();
        avatar.arm = arm.Rect;
        avatar.head = headImg.Rect;
        avatar.pose(0);
        return avatar;
    }

    /// <summary>Switches to a gesture; restart starts it from its beginning even when it is the same one.</summary>
    public void play(string path, bool restart)
    {
        if (!restart && path == controller) return;
        controller = path;
        gestureTime = 0;
    }

    /// <summary>The entrance: the host slides in from the left edge to his place in 1 s.</summary>
    public void enter()
    {
        if (GameObject.RectTransform is not { } rt) return;
        Tweens.Stop(GameObject);
        var from = HomePosition - new Vector2(220, 0);
        rt.AnchoredPosition = from;
        Tweens.Value(GameObject, 0, 1, t => rt.AnchoredPosition = Vector2.Lerp(from, HomePosition, t),
            new TweenOptions { Time = 1, Ease = EaseType.Linear });
    }

    protected override void Update()
    {
        gestureTime += Time.DeltaTime;
        pose(gestureTime);
    }

    private void pose(float t)
    {
        if (arm == null || head == null) return;
        var wave = MathF.Sin(t * 5);
        var name = controller.StartsWith("Controllers/") ? controller["Controllers/".Length..] : controller;
        var headX = 0f;
        // Arm: anchored at the right shoulder; its size and place give the gesture.
        (Vector2 at, Vector2 size) a = name switch
        {
            "NuskSalute" => (new Vector2(30, 120 + wave * 6), new Vector2(20, 70)),
            "NuskPointing" => (new Vector2(44 + wave * 6, 96), new Vector2(70, 20)),
            "NuskPointingDown" => (new Vector2(44 + wave * 4, 58), new Vector2(66, 20)),
            "NuskClappingPointing" => (new Vector2(40, 96 + MathF.Abs(wave) * 24), new Vector2(64, 20)),
            _ => (new Vector2(40, 40 + wave * 3), new Vector2(20, 70)),
        };
        if (name == "NuskShakingHead") headX = wave * 10;
        arm.Place(new Vector2(0.5f, 1), a.at with { Y = -a.at.Y }, a.size, new Vector2(0, 1));
        head.AnchoredPosition = new Vector2(headX, -122 - MathF.Sin(t * 2) * 2);
    }
}
