/*
 * Builds the start menu's scene in code when the scene manager runs Build. Build registers the row
 * templates, then makes the 3D backdrop, the menu canvas with its panels and the popup object, and
 * adds the InitScene component last, because that component finds the other objects by name. Names
 * and parent paths therefore act as the contract between this layout and the menu logic. The
 * static controller table is filled while the tutorial figure is built and stays filled after the
 * scene is gone. The share panel and its entry template can also be built from other scenes.
 */
using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Audio;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.client;

/// <summary>
/// Builds the first scene: a lit board turning slowly behind the menu, the menu's canvas with its big
/// buttons, the row of small buttons, the language chooser with painted flags, and the panels that
/// open over the menu. Every object carries the name the menu looks up.
/// </summary>
public static class InitSceneLayout
{


    /// <summary>
    /// Keyed by resource-style path and compared ordinally, so case matters. It is empty until the
    /// first Build. A later Build overwrites the same two keys through the indexer instead of
    /// failing on a duplicate.
    /// </summary>
    private static readonly Dictionary<string, AnimatorController> controllers = new(StringComparer.Ordinal);

    /// <summary>Languages the chooser offers; null means every language file the game ships.</summary>
    public static IReadOnlyList<string>? languagesOverride;

    /// <summary>
    /// The builder is handed over as a delegate under the name constant that InitScene holds, so
    /// both sides agree on the scene's name without repeating the string.
    /// </summary>
    public static void Register() => SceneManager.Register(InitScene.SCENE_NAME, Build);

    /// <summary>An animator controller of this scene by resource path, or null.</summary>
    public static AnimatorController? controller(string path) => controllers.GetValueOrDefault(path);

    /// <summary>The language files beside the program ("Langs/EN.txt" ...), COMMON and word lists left out.</summary>
    public static IReadOnlyList<string> availableLanguages()
    {
        // The override wins before the disk is touched, even when it is an empty list; the chooser
        // copes with zero codes.
        if (languagesOverride != null) return languagesOverride;
        try
        {
            var dir = Path.Combine(Resources.Root, "Langs");
            // With EN.txt, ZH.txt, COMMON.txt and EN_words.txt in the folder the result is EN, ZH.
            // The ordinal sort makes the order independent of the file system and the culture.
            // ToList must stay inside the try: the query is lazy, and without it a read error
            // would surface in the caller, past the catch. A folder without a matching file gives
            // an empty list, not the fallback.
            return Directory.EnumerateFiles(dir, "*.txt").Select(Path.GetFileNameWithoutExtension).OfType<string>()
                .Where(n => n != "COMMON" && !n.Contains('_')).Order(StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing folder lands here too, since DirectoryNotFoundException is an IOException.
            // English alone still gives the chooser one button.
            return new[] { "EN" };
        }
    }

    /// <summary>
    /// The order matters at the end: InitScene's Awake looks up PushNotifications and IntroMusic,
    /// and its Start works on the finished menu, so the component is added after everything it
    /// searches for.
    /// </summary>
    public static void Build(Scene scene)
    {
        // Templates are registered first, so they are known before any component built below can
        // ask for a row or an entry.
        registerTemplates();
        buildWorld();
        var initCanvas = Canvas.Create("Init Canvas", 10);
        // The menu is a column: it keeps its height in every window shape, wide windows get more room beside it.
        initCanvas.MatchWidthOrHeight = 1f;
        var root = initCanvas.Transform;
        buildTopAndBottom(root);
        buildBigButtons(root);
        buildLanguageChooser(root);
        buildPanels(root);
        var popups = PopupSetup.build(100);
        popups.GameObject.Name = "PopupManager";

        new GameObject("EventSystem");
        // InitScene.Awake marks this object to survive scene loads, so it is still there when the
        // player returns to the menu. The check, which also sees inactive objects, keeps a second
        // copy from being made.
        if (GameObject.FindIncludingInactive("/PushNotifications") == null)
            new GameObject("PushNotifications").AddComponent<PushNotifications>();
        if (GameObject.FindIncludingInactive("/IntroMusic") == null)
        {
            // The music object survives scene changes in the same way. The source is only prepared
            // here; InitScene.playIntroMusic starts it, once per process, and does nothing if no
            // object has this name.
            var music = new GameObject("IntroMusic").AddComponent<AudioSource>();
            music.Clip = Resources.LoadAudioClip("Sounds/music");
            music.Channel = AudioChannel.Music;
            music.Volume = 0.5f;
        }
        if (GameObject.FindIncludingInactive("/InitOrvanta") == null) new GameObject("InitOrvanta").AddComponent<InitOrvanta>();
        // Goes last: were it added before the music object, playIntroMusic would find nothing and
        // return without starting the music.
        new GameObject("Scripts").AddComponent<InitScene>();
    }

    // ---- 3D ----

    private static readonly string[] squareKinds =
    {
        "corner", "brown", "chest", "brown", "tax", "train", "blue", "chance", "blue", "blue",
        "corner", "pink", "water", "pink", "pink", "train", "orange", "chest", "orange", "orange",
        "corner", "red", "chance", "red", "red", "train", "yellow", "yellow", "water", "yellow",
        "corner", "green", "green", "chest", "green", "train", "chance", "darkblue", "tax", "darkblue",
    };

    /// <summary>
    /// What hangs under Board turns with it: tiles, houses, pawns and the centre title. The camera,
    /// lights, table and dice hang under World and stand still.
    /// </summary>
    private static void buildWorld()
    {
        var world = new GameObject("World");
        RenderSettings.AmbientLight = new Color(0.4f, 0.4f, 0.48f);
        var camGo = new GameObject("MenuCamera", world.Transform) { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 40;
        cam.BackgroundColor = GameUi.Theme[Role.Night];
        camGo.Transform.Position = new Vector3(-2.5f, 15f, -16f);
        // LookAt works from the current position, so the position is set first. The target lies
        // well beside the board's centre at x 0, which moves the board off the middle of the
        // picture and leaves room for the menu column.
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

        var table = MeshRenderer.Create(PrimitiveType.Cylinder, "Table", world.Transform, Color.Hex("#3B2A1E"));
        table.Transform.LocalScale = new Vector3(19f, 0.3f, 19f);
        table.Transform.Position = new Vector3(0, -0.55f, 0);

        var board = new GameObject("Board", world.Transform);
        var model = ModelLocator.getInstance();
        var slab = MeshRenderer.Create(PrimitiveType.Cube, "Slab", board.Transform, Color.Hex("#D8EAD3"));
        slab.Transform.LocalScale = new Vector3(11.6f, 0.28f, 11.6f);
        // The slab is 0.28 thick and centred at -0.2, so its top lies at -0.06. The title at -0.04
        // and the tiles' undersides at -0.05 sit just above it, which avoids surfaces fighting for
        // the same depth.
        slab.Transform.LocalPosition = new Vector3(0, -0.2f, 0);
        var centre = new GameObject("CentreTitle", board.Transform);
        centre.Transform.LocalPosition = new Vector3(0, -0.04f, 0);
        // The 90 degrees about X lay the text flat on the board; the 45 about Y turn it along the
        // diagonal.
        centre.Transform.EulerAngles = new Vector3(90, 45, 0);
        var title = centre.AddComponent<TextMesh>();
        title.Text = "GORVANE";
        title.CharacterSize = 0.75f;
        title.Color = Color.Hex("#C0392B");

        // Distance between neighbouring tiles on a side, about 0.98.
        var step = 10.8f / 11f;
        for (var i = 0; i < 40; i++)
        {
            // Forty squares split into four sides of ten: i = 27 is side 2, place 7. Place 0 is
            // the side's corner.
            var side = i / 10;
            var k = i % 10;
            // The corner gets 5.4 - 0.6 = 4.8. For the other places the two half steps cancel,
            // leaving 4.15 - (k - 1) * step: place 1 is at 4.15 and place 9 at about -3.70.
            var along = 5.4f - (k == 0 ? 0.6f : 1.2f + (k - 0.5f) * step) + (k == 0 ? 0 : step / 2 - 0.05f);
            var local = new Vector3(along, 0, -4.8f);
            // One side's coordinates serve all four by quarter turns about Y: on side 1 the corner
            // (4.8, 0, -4.8) becomes (4.8, 0, 4.8). The tile takes the same rotation, so its local
            // +z still points to the centre of the board.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -side * MathF.PI / 2);
            var pos = Vector3.Transform(local, rot);
            // Position follows k == 0 while size and colour follow the word "corner", so the table
            // must hold forty entries with "corner" at 0, 10, 20 and 30. A shorter table would
            // throw here.
            var kind = squareKinds[i];
            var corner = kind == "corner";
            var tile = MeshRenderer.Create(PrimitiveType.Cube, "Box" + i, board.Transform, corner ? Color.Hex("#F4EBD0") : Color.Hex("#FBF6EA"));
            tile.Transform.LocalPosition = pos;
            tile.Transform.LocalRotation = rot;
            // The 0.06 taken off the step is the visible gap between neighbours. At 1.9 wide, a
            // corner reaches out to 4.8 + 0.95 = 5.75, just inside the slab's edge at 5.8.
            tile.Transform.LocalScale = corner ? new Vector3(1.9f, 0.1f, 1.9f) : new Vector3(step - 0.06f, 0.1f, 1.9f);
            // A kind with an entry in the model's colour table becomes a property with a band. The
            // rest fall through to the rail or card mark, or stay plain if neither fits.
            if (model.colors.TryGetValue(kind, out var group))
            {
                var band = MeshRenderer.Create(PrimitiveType.Cube, "Band", tile.Transform, group);
                // The band is a child of the tile, so these are fractions of the tile's size: 1.4
                // * 0.1 = 0.14 high, 0.24 * 1.9 = 0.46 deep, shifted 0.38 * 1.9 = 0.72 towards the
                // board's centre.
                band.Transform.LocalScale = new Vector3(1f, 1.4f, 0.24f);
                band.Transform.LocalPosition = new Vector3(0, 0.2f, 0.38f);
                // Places a house on some coloured squares, such as 1 (brown), 13 (pink) and 16
                // (orange). The house hangs on the board because the flat scale of a tile would
                // squash it, so its offset has to be turned by the side's rotation here.
                if (i % 3 == 1) addHouse(board.Transform, pos + Vector3.Transform(new Vector3(0, 0.2f, 0.55f), rot), group);
            }
            else if (kind == "train")
            {
                var mark = MeshRenderer.Create(PrimitiveType.Cylinder, "Rail", tile.Transform, Color.Hex("#3A3A40"));
                // Uneven on purpose: after the tile's own scale the mark is 0.45 * 0.92 = 0.41 by
                // 0.2 * 1.9 = 0.38, nearly round, and it stands out above the tile.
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
        // The dice are given world positions and hang under World, so they stay in place while the
        // board turns beneath them.
        addDie(world.Transform, new Vector3(-1.3f, 0.35f, -1.2f), new Vector3(12, 30, 0));
        addDie(world.Transform, new Vector3(-0.1f, 0.35f, -1.9f), new Vector3(0, -20, 90));
        // The board turns once a minute behind the menu.
        Tweens.RotateBy(board, new Vector3(0, 1, 0), new TweenOptions { Time = 60f, Ease = EaseType.Linear, Loops = 0 });

        buildTutorialAvatar();
    }

    /// <summary>
    /// Expects a position in the parent's space. The roof takes the colour of the property group
    /// and is a child of the walls, so its size and height are multiples of theirs: 1.3 * 0.3 =
    /// 0.39 wide, a small overhang.
    /// </summary>
    private static void addHouse(Transform parent, Vector3 at, Color roof)
    {
        var house = MeshRenderer.Create(PrimitiveType.Cube, "House", parent, Color.Hex("#2ECC71"));
        house.Transform.LocalPosition = at;
        house.Transform.LocalScale = new Vector3(0.3f, 0.26f, 0.3f);
        var top = MeshRenderer.Create(PrimitiveType.Cone, "Roof", house.Transform, roof);
        top.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        top.Transform.LocalScale = new Vector3(1.3f, 0.9f, 1.3f);
    }

    private static void addPawn(Transform parent, Vector3 at, Color colour)
    {
        var pawn = MeshRenderer.Create(PrimitiveType.Cone, "Pawn", parent, colour);
        // Lifts the cone by half its 0.7 height, so the given point is where the base stands.
        pawn.Transform.LocalPosition = at + new Vector3(0, 0.35f, 0);
        pawn.Transform.LocalScale = new Vector3(0.5f, 0.7f, 0.5f);
        var head = MeshRenderer.Create(PrimitiveType.Sphere, "Head", pawn.Transform, colour);
        head.Transform.LocalPosition = new Vector3(0, 0.62f, 0);
        // The head inherits the cone's stretch, and the uneven scale cancels it: 0.62 * 0.5 = 0.31
        // wide and 0.45 * 0.7 = 0.315 high, nearly a ball.
        head.Transform.LocalScale = new Vector3(0.62f, 0.45f, 0.62f);
        // The hop uses local coordinates because the parent board is turning at the same time; a
        // world-space move would work against that turn.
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
        // Pips are placed in the die's own units, where a face lies at 0.5 from the centre, so
        // each ball is half sunk into its face. The "top" is the die's own: the second die is
        // rolled by 90 degrees and shows these five on its side.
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
    private static void buildTutorialAvatar()
    {
        // A root object, not a child of World: InitScene looks for it by the absolute path
        // "/TutorialAvatar".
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
        // An empty pivot at the shoulder. The sleeve hangs below it by 0.35, half its length of
        // 0.7, so turning the pivot swings the arm from its upper end instead of its middle.
        var shoulder = new GameObject("Arm", avatar.Transform);
        shoulder.Transform.LocalPosition = new Vector3(0.42f, 1.2f, 0);
        var arm = MeshRenderer.Create(PrimitiveType.Cube, "Sleeve", shoulder.Transform, Color.Hex("#E67E22"));
        arm.Transform.LocalPosition = new Vector3(0, -0.35f, 0);
        arm.Transform.LocalScale = new Vector3(0.18f, 0.7f, 0.18f);

        // The clip finds its target by the child name "Arm", so renaming the shoulder object would
        // stop both animations. The first and last keys are both 6 degrees, so the three-second
        // sway can repeat without a jump.
        var idle = new AnimationClip("Idle", true, new ClipBinding("Arm", AnimatedProperty.LocalEulerAngles, null,
            null, null, new AnimationCurve(new Keyframe(0, 6), new Keyframe(1.5f, -6), new Keyframe(3, 6))));
        controllers["Controllers/NuskIdle"] = new AnimatorController("NuskIdle").State("Idle", idle, isDefault: true);
        // The arm rises to 150 degrees in 0.4 seconds, dips to 130 and comes back twice, and ends
        // raised at 2.2 seconds.
        var salute = new AnimationClip("Salute", true, new ClipBinding("Arm", AnimatedProperty.LocalEulerAngles, null,
            null, null, new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.4f, 150), new Keyframe(0.7f, 130), new Keyframe(1f, 150),
                new Keyframe(1.3f, 130), new Keyframe(2.2f, 150))));
        controllers["Controllers/NuskSaluteOnly"] = new AnimatorController("NuskSaluteOnly").State("Salute", salute, isDefault: true);
        // The figure starts idle. The salute controller just waits in the table until someone asks
        // for it by its path.
        avatar.AddComponent<Animator>().Controller = controllers["Controllers/NuskIdle"];
    }

    private static GameObject ui(string name, Transform parent) => GameUi.Node(parent, name);

    // ---- the menu ----

    private static void buildTopAndBottom(Transform root)
    {
        // Anchored to the left edge over the full height, 560 wide, as a dark ground for the menu
        // column, which ends at 70 + 420 = 490. It ignores the pointer so that it takes no clicks.
        var shade = GameUi.Panel(root, "MenuShade", Role.Shade, 0);
        shade.Rect.AnchorMin = new Vector2(0, 0);
        shade.Rect.AnchorMax = new Vector2(0, 1);
        shade.Rect.Pivot = new Vector2(0, 0.5f);
        shade.Rect.SizeDelta = new Vector2(560, 0);
        shade.RaycastTarget = false;

        var logo = GameUi.Panel(root, "Logo", Role.Danger, 40, outline: true);
        // Anchor y 0 is the top edge here and offsets grow downwards. With the pivot equal to the
        // anchor, an offset is the distance from that corner, so right and bottom items use
        // negative values.
        logo.Rect.Place(new Vector2(0, 0), new Vector2(56, 28), new Vector2(80, 80), new Vector2(0, 0));
        logo.GameObject.AddComponent<Button>();
        var g = GameUi.Label(logo.Transform, "Letter", "G", TextSize.Display, Role.Accent);
        g.Bold = true;
        g.Rect.Stretch();
        var title = GameUi.Label(root, "Title", "GORVANE", TextSize.Display, Role.Accent, TextAnchor.MiddleLeft);
        title.Bold = true;
        title.Font = GameUi.Theme.LatinFont;
        title.Rect.Place(new Vector2(0, 0), new Vector2(150, 22), new Vector2(420, 70), new Vector2(0, 0));
        // Shares its place with "Title" on purpose: InitScene.Start hides one of the two by name,
        // depending on the edition. Both names have to stay.
        var china = GameUi.Label(root, "TitleChina", "GORVANE 棋盘大亨", TextSize.Display, Role.Accent, TextAnchor.MiddleLeft);
        china.Bold = true;
        china.Rect.Place(new Vector2(0, 0), new Vector2(150, 22), new Vector2(420, 70), new Vector2(0, 0));
        var tagline = GameUi.Label(root, "Tagline", "Buy. Build. Bargain. Win.", TextSize.Body, Role.Text, TextAnchor.MiddleLeft);
        tagline.Rect.Place(new Vector2(0, 0), new Vector2(154, 88), new Vector2(400, 28), new Vector2(0, 0));

        // InitScene.onLangSelected puts the flag here and returns early when this name is not
        // found, which would also skip the tutorial offer that follows in that method.
        var flag = ui("ChangeLangIconImage", root).AddComponent<Image>();
        flag.Rect.Place(new Vector2(1, 0), new Vector2(-28, 28), new Vector2(66, 44), new Vector2(1, 0));
        flag.PreserveAspect = true;
        flag.RaycastTarget = false;
        // Nothing shows until a language is chosen and its flag put here.
        flag.Sprite = new Sprite(Texture.Solid(1, 1, Color.Clear, "NoFlag"));
        var changeLang = GameUi.Button(root, "ChangeLangButton", "LANGUAGE", Role.Card, ButtonSize.Small, 160);
        // The flag takes 28 + 66 = 94 from the right edge, so 110 leaves a gap of 16 between the
        // two.
        changeLang.Rect.Place(new Vector2(1, 0), new Vector2(-110, 28), new Vector2(160, 44), new Vector2(1, 0));

        var version = GameUi.Label(root, "VersionText", "v", TextSize.Small, Role.MutedText, TextAnchor.LowerRight);
        version.Rect.Place(new Vector2(1, 1), new Vector2(-20, -14), new Vector2(300, 26), new Vector2(1, 1));
        var system = GameUi.Label(root, "SystemMessageText", "", TextSize.Tiny, Role.MutedText, TextAnchor.LowerCenter);
        system.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(600, 24), new Vector2(0.5f, 1));

        var row = ui("ExtraButtons", root);
        row.RectTransform!.Place(new Vector2(0, 1), new Vector2(56, -30), new Vector2(640, 56), new Vector2(0, 1));
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 12;
        // The group leaves the widths alone, so each button keeps the width passed to it below.
        h.ControlChildWidth = false;
        h.ControlChildHeight = false;
        h.ChildAlignment = TextAnchor.MiddleLeft;
        (string Name, string Key, Role Colour)[] extras =
        {
            ("ShareButton", "SHARE", Role.Social),
            ("GiftsButton", "GIFTS", Role.Warm),
            ("AchievementsButton", "ACHIEVEMENTS", Role.Special),
            ("FSButton", "FULL SCREEN", Role.Control),
            ("CastButton", "CAST", Role.Control),
            ("ExitButton", "EXIT", Role.Quiet),
        };
        foreach (var (name, key, colour) in extras)
        {
            // Measured on the untranslated key, so the width does not change with the language:
            // "SHARE" gets 120, "ACHIEVEMENTS" 200.
            var width = key.Length > 6 ? 200 : 120;
            GameUi.Button(row.Transform, name, Texts.inst.get(key), colour, ButtonSize.Small, width);
        }
        var age = GameUi.Button(root, "AgeRatingButton", "12+", Role.Positive, ButtonSize.Small, 64);
        age.Rect.Place(new Vector2(1, 0), new Vector2(-28, 84), new Vector2(64, 44), new Vector2(1, 0));
        var privacy = GameUi.Button(root, "PrivacyPolicyBtn", "Privacy", Role.Card, ButtonSize.Small, 130);
        privacy.Rect.Place(new Vector2(1, 0), new Vector2(-104, 84), new Vector2(130, 44), new Vector2(1, 0));
    }

    private static void buildBigButtons(Transform root)
    {
        var column = ui("ButtonsCanvas", root);
        // The height is a constant owned by InitScene, so adding a button or changing the spacing
        // here means checking that value too.
        column.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(70, 20), new Vector2(420, InitScene.BUTTONS_HEIGHT_WITH_LINK), new Vector2(0, 0.5f));
        var v = column.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 14;
        v.ControlChildWidth = true;
        v.ExpandChildWidth = true;
        // Width follows the column, while each button keeps the height of its own size class.
        v.ControlChildHeight = false;
        v.ChildAlignment = TextAnchor.MiddleCenter;
        (string Name, string Key, Role Colour)[] big =
        {
            ("OnlineButton", "PLAY ONLINE", Role.Primary),
            ("SoloButton", "PLAY SOLO", Role.Positive),
            ("PassNPlayButton", "Pass to player", Role.Info),
            ("BluetoothButton", "Bluetooth game", Role.Special),
            ("RulesButton", "Rules", Role.Secondary),
        };
        foreach (var (name, key, colour) in big)
        {
            var b = GameUi.Button(column.Transform, name, key, colour, ButtonSize.Large, 420);
            b.GetComponentInChildren<Text>()!.Font = GameUi.Theme.LatinFont;
        }
    }

    private static void buildLanguageChooser(Transform root)
    {
        // Covers the whole canvas with the backdrop colour and stays inactive after the build;
        // InitScene.Start opens it when neither a stored nor a preselected language exists.
        var chooser = ui("LanguageSelectorCanvas", root);
        chooser.RectTransform!.Stretch();
        chooser.AddComponent<Image>().Color = GameUi.Theme.BackdropColor;
        var codes = availableLanguages();
        // The lower bound of 1 keeps the division below from dividing by zero when no language is
        // found. Rows are rounded up: seven codes give five columns and (7 + 4) / 5 = 2 rows.
        var columns = Math.Clamp(codes.Count, 1, 5);
        var rows = (codes.Count + columns - 1) / columns;
        var card = GameUi.Panel(chooser.Transform, "Card", Role.Card, 26, outline: true);
        // Seven codes give a card of 5 * 180 + 80 = 980 by 130 + 2 * 170 = 470. Few languages
        // still get 560, enough for the heading's 520.
        card.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Math.Max(560, columns * 180 + 80), 130 + rows * 170));
        var heading = GameUi.Label(card.Transform, "TitleText", "Choose your language", TextSize.Title, Role.Accent);
        heading.Bold = true;
        heading.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(520, 50), new Vector2(0.5f, 0));
        var holder = ui("HolderCanvas", card.Transform);
        holder.RectTransform!.Stretch();
        // The 110 at the top clears the heading, which ends at 80. Together with the 40 below,
        // this leaves rows * 170 - 20, exactly the rows of 150 with gaps of 20, so changing the
        // cells means changing the card's formula as well.
        holder.RectTransform.OffsetMin = new Vector2(40, 110);
        holder.RectTransform.OffsetMax = new Vector2(-40, -40);
        var grid = holder.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(160, 150);
        grid.CellSpacing = new Vector2(20, 20);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        foreach (var code in codes)
        {
            // The object's name is the bare language code, while the label shows the language's
            // name, or the code itself when the table has no entry for it.
            var b = GameUi.Button(holder.Transform, code, Flags.languageNames.GetValueOrDefault(code, code), Role.CardInner, ButtonSize.Large, 160);
            var text = b.GetComponentInChildren<Text>()!;
            text.FontSize = text.MaxSize = GameUi.Theme.Size(TextSize.Body);
            text.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(150, 34), new Vector2(0.5f, 1));
            var flag = ui("Flag", b.Transform).AddComponent<Image>();
            flag.Sprite = new Sprite(Flags.texture(code));
            // The flag covers much of the button, so it must let the pointer through to it.
            flag.RaycastTarget = false;
            flag.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(Flags.WIDTH, Flags.HEIGHT), new Vector2(0.5f, 0));
            flag.OutlineWidth = 2;
        }
        chooser.SetActive(false);
    }

    private static void buildPanels(Transform root)
    {
        buildBugReport(root);

        var (gifts, giftsCard, _, _) = GameUi.Dialog(root, "GiftsPanel", new Vector2(640, 360), Texts.inst.get("GIFTS"));
        var giftText = GameUi.Label(giftsCard.Transform, "MessageText", Texts.inst.get("Log in online every day to collect your daily gift of coins"), TextSize.Large, Role.Text);
        giftText.Rect.Stretch();
        giftText.Rect.OffsetMin = new Vector2(40, 90);
        giftText.Rect.OffsetMax = new Vector2(-40, -100);
        var ok = GameUi.Button(giftsCard.Transform, "OkButton", Texts.inst.get("OK"), Role.Primary, ButtonSize.Medium, 200);
        ok.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(200, 60), new Vector2(0.5f, 1));
        // The cross hides the container, not just the card, so the backdrop goes with it.
        giftsCard.Transform.Find("CloseImage")!.GameObject.GetComponent<Button>()!.OnClick.AddListener(() => gifts.SetActive(false));

        var (achievements, achCard, _, _) = GameUi.Dialog(root, "MyAchievementsPanel", new Vector2(900, 600), "");
        // The panel's own close control sits on the container, as the menu wires it.
        achCard.Transform.Find("CloseImage")!.SetParent(achievements.Transform);
        var achClose = achievements.Transform.Find("CloseImage")!.GameObject.RectTransform!;
        // Its coordinates now count from the container's centre and have to be set again. The
        // card's half size is 450 by 300, so (426, -276) puts the 48-wide cross flush in the upper
        // right corner.
        achClose.Place(new Vector2(0.5f, 0.5f), new Vector2(426, -276), new Vector2(48, 48));
        achCard.Transform.Find("TitleText")!.SetParent(achievements.Transform);
        achievements.Transform.Find("TitleText")!.GameObject.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -262), new Vector2(600, 50));
        // Heights around the list, which spans -200 to 220: one line between title and list, two
        // below it, the last ending at 294 inside the card's 300.
        foreach (var (name, y) in new[] { ("SoloText", -222f), ("TotalProgressText", 250f), ("XPTotalProgressText", 280f) })
        {
            var t = GameUi.Label(achievements.Transform, name, "", TextSize.Small, Role.Text);
            t.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(800, 28));
        }
        var scroll = ui("Panel", achievements.Transform);
        scroll.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(840, 420));
        scroll.AddComponent<Image>().Color = GameUi.Theme[Role.Night];
        scroll.AddComponent<Mask>().ShowMaskGraphic = true;
        var holder = ui("Holder", scroll.Transform).RectTransform!;
        // Pinned to the top at full width with its pivot on the upper edge, so the content grows
        // downwards as the fitter follows the number of rows, and the list starts at its first
        // entry.
        holder.AnchorMin = new Vector2(0, 0);
        holder.AnchorMax = new Vector2(1, 0);
        holder.Pivot = new Vector2(0.5f, 0);
        holder.SizeDelta = Vector2.Zero;
        var list = holder.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 8;
        list.Padding = new Padding(12, 12, 12, 12);
        list.ControlChildWidth = true;
        list.ExpandChildWidth = true;
        // Rows stretch to the list's width but keep the height of 72 that achievementItem gives
        // them.
        list.ControlChildHeight = false;
        holder.GameObject.AddComponent<ContentSizeFitter>();
        var sr = scroll.AddComponent<ScrollRect>();
        sr.Viewport = scroll.RectTransform;
        sr.Content = holder;
        achievements.SetActive(false);

        buildSharePanel(root, "SharePanel");

        // The promotion's own panel brings its buttons; the card is its frame.
        var (_, promoCard, _, _) = GameUi.Dialog(root, "PromoPanel", new Vector2(700, 440), "");
        // Removed at once rather than at the end of the frame, so no lookup by name that follows
        // in this build can still find it.
        GameObject.DestroyImmediate(promoCard.Transform.Find("CloseImage")!.GameObject);

        var (age, ageCard, _, _) = GameUi.Dialog(root, "AgeRatingChinaPanel", new Vector2(700, 420), "12+");
        var ageText = GameUi.Label(ageCard.Transform, "MessageText", "", TextSize.Body, Role.Text);
        ageText.Rect.Stretch(60);
        ageCard.Transform.Find("CloseImage")!.GameObject.Name = "CloseButton";
        // Renamed first, then moved out of the card. Passing false keeps the local placement
        // values, which from here on are measured against the container.
        ageCard.Transform.Find("CloseButton")!.SetParent(age.Transform, false);

        // Built by hand instead of through GameUi.Dialog, so there is no cross: the panel offers
        // the two answers and no other way out.
        var consent = ui("AdsConsentPopup", root);
        consent.RectTransform!.Stretch();
        consent.AddComponent<Image>().Color = GameUi.Theme.BackdropColor;
        var main = GameUi.Panel(consent.Transform, "MainPanel", Role.Card, 24, outline: true);
        main.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 300));
        var yes = GameUi.Button(main.Transform, "YesButton", Texts.inst.get("Yes"), Role.Positive, ButtonSize.Medium, 180);
        yes.Rect.Place(new Vector2(0.5f, 1), new Vector2(-110, -30), new Vector2(180, 60), new Vector2(0.5f, 1));
        var no = GameUi.Button(main.Transform, "NoButton", Texts.inst.get("No"), Role.Quiet, ButtonSize.Medium, 180);
        no.Rect.Place(new Vector2(0.5f, 1), new Vector2(110, -30), new Vector2(180, 60), new Vector2(0.5f, 1));
        consent.SetActive(false);

        // Hidden until InitScene.onLangSelected makes the tutorial offer; the answer to that offer
        // hides it again.
        var tutor = ui("TutorialMan", root);
        tutor.RectTransform!.Place(new Vector2(1, 1), new Vector2(-40, -56), new Vector2(400, 80), new Vector2(1, 1));
        GameUi.Paint(tutor, Role.Paper, GameUi.Theme.CardCorner);
        var hello = GameUi.Label(tutor.Transform, "Text", Texts.inst.get("Welcome to Gorvane!"), TextSize.Heading, Role.Ink);
        hello.Shadow = false;
        hello.Rect.Stretch(12);
        tutor.SetActive(false);

        // The last child of the canvas, so it is drawn over the menu and the panels. InitScene
        // shows it before loading the tutorial board and hides it again if that load fails.
        var loading = ui("LoadingImage", root);
        loading.RectTransform!.Stretch();
        loading.AddComponent<Image>().Color = GameUi.Theme[Role.Backdrop] with { A = 0.9f };
        var wait = GameUi.Label(loading.Transform, "Text", Texts.inst.get("Loading..."), TextSize.Banner, Role.Accent);
        wait.Rect.Stretch();
        loading.SetActive(false);
    }

    private static void buildBugReport(Transform root)
    {
        var (container, card, _, _) = GameUi.Dialog(root, "BugReportPanel", new Vector2(760, 520), "REPORT BUG");
        card.GameObject.AddComponent<BugReportPanelMono>();
        var message = GameUi.Label(card.Transform, "MessageText", "", TextSize.Body, Role.Text);
        message.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(680, 60), new Vector2(0.5f, 0));
        var input = Widgets.InputField(card.Transform, "InputField", "...");
        input.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(680, 150), new Vector2(0.5f, 0));
        input.CharacterLimit = 2000;
        var email = GameUi.Label(card.Transform, "EmailText", "Email:", TextSize.Body, Role.Text, TextAnchor.MiddleLeft);
        email.Rect.Place(new Vector2(0, 0), new Vector2(40, 318), new Vector2(120, 50), new Vector2(0, 0));
        var emailInput = Widgets.InputField(card.Transform, "EmailInputField", "name@example.com");
        // Starts at 170, ten after the label's end at 160, and ends at 720, which leaves the same
        // margin of 40 as the label has on the left.
        emailInput.Rect.Place(new Vector2(0, 0), new Vector2(170, 318), new Vector2(550, 50), new Vector2(0, 0));
        emailInput.CharacterLimit = 120;
        var send = GameUi.Button(card.Transform, "SendButton", "SEND", Role.Primary, ButtonSize.Medium, 220);
        send.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(220, 64), new Vector2(0.5f, 1));
        _ = container;
    }

    // ---- templates ----

    private static void registerTemplates()
    {
        registerShareEntry();
        // Both rows come from one builder and differ in the flag alone, so finished and unfinished
        // achievements keep the same child names and layout.
        Resources.RegisterTemplate("Prefabs/MyAchievementItem", go => achievementItem(go, true));
        Resources.RegisterTemplate("Prefabs/MyAchievementItemGrey", go => achievementItem(go, false));
    }

    /// <summary>The invitation dialog: a share panel over a grid of share targets.</summary>
    public static GameObject buildSharePanel(Transform root, string name)
    {
        var (share, shareCard, _, _) = GameUi.Dialog(root, name, new Vector2(640, 380), Texts.inst.get("Invite friends"));
        // The component sits on the container, while the entries' grid lies deeper, at
        // Panel/Holder inside the card.
        share.AddComponent<SharePanel>();
        var shareCardPanel = ui("Panel", shareCard.Transform);
        shareCardPanel.RectTransform!.Stretch();
        shareCardPanel.RectTransform.OffsetMin = new Vector2(40, 90);
        shareCardPanel.RectTransform.OffsetMax = new Vector2(-40, -40);
        var shareHolder = ui("Holder", shareCardPanel.Transform);
        shareHolder.RectTransform!.Stretch();
        var shareGrid = shareHolder.AddComponent<GridLayoutGroup>();
        // The same 150 by 150 as the entry template below; change both together.
        shareGrid.CellSize = new Vector2(150, 150);
        shareGrid.CellSpacing = new Vector2(16, 16);
        shareGrid.ChildAlignment = TextAnchor.MiddleCenter;
        // The share panel closes itself, not its container.
        share.GetComponent<Image>()!.Color = GameUi.Theme.BackdropColor;
        return share;
    }

    /// <summary>The entry template of the share panel; other scenes with a share panel register it too.</summary>
    public static void registerShareEntry()
    {
        // The callback fills an empty object for each entry. The key is SharePanel's own constant,
        // so the panel and the template cannot drift apart.
        Resources.RegisterTemplate(SharePanel.ENTRY_TEMPLATE, go =>
        {
            // The fresh object has no RectTransform yet, and the next line already needs it.
            go.AddComponent(new RectTransform());
            go.RectTransform!.SizeDelta = new Vector2(150, 150);
            GameUi.Paint(go, Role.CardInner, GameUi.Theme.InnerCorner, outline: true);
            var icon = ui("IconImage", go.Transform).AddComponent<Image>();
            icon.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(72, 72), new Vector2(0.5f, 0));
            icon.Color = GameUi.Theme[Role.Accent];
            // Half of the 72-wide icon, which makes it a circle.
            icon.CornerRadius = 36;
            icon.RaycastTarget = false;
            var arrow = GameUi.Label(icon.Transform, "Glyph", "\u2197", TextSize.Banner, Role.Ink);
            arrow.Shadow = false;
            arrow.Rect.Stretch();
            var t = GameUi.Label(go.Transform, "Text", "", TextSize.Body, Role.Text);
            t.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(140, 34), new Vector2(0.5f, 1));
            // Added last, when IconImage and Text already exist for it to find.
            go.AddComponent<SharePlatformMono>();
        });
    }

    private static void achievementItem(GameObject go, bool done)
    {
        var img = GameUi.Paint(go, Role.CardInner, GameUi.Theme.InnerCorner);
        img.Rect.SizeDelta = new Vector2(800, 72);
        // Mixes 30 percent of the positive colour into the card, so a finished row stands out
        // while its text stays readable.
        if (done) img.Color = Color.Lerp(img.Color, GameUi.Theme[Role.Positive], 0.3f);
        var icon = ui("IconImage", go.Transform).AddComponent<Image>();
        icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(56, 56), new Vector2(0, 0.5f));
        icon.Color = GameUi.Theme[done ? Role.Accent : Role.Quiet];
        icon.CornerRadius = 28;
        var text = GameUi.Label(go.Transform, "Text", "", TextSize.Body, Role.Text, TextAnchor.MiddleLeft);
        text.Rect.Place(new Vector2(0, 0.5f), new Vector2(84, 0), new Vector2(480, 56), new Vector2(0, 0.5f));
        var xp = GameUi.Label(go.Transform, "XPText", "", TextSize.Body, Role.Accent, TextAnchor.MiddleRight);
        xp.Rect.Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(80, 56), new Vector2(1, 0.5f));
        var bg = GameUi.Panel(go.Transform, "PercentImageBG", Role.Night, 8);
        bg.Rect.Place(new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(160, 24), new Vector2(1, 0.5f));
        var bar = GameUi.Panel(bg.Transform, "PercentImage", Role.Positive, 8);
        bar.Rect.Stretch(2);
        // A filled image is cut to a fraction of its area, so progress can be shown without
        // resizing the bar. The inset of 2 leaves a rim of the dark ground around it.
        bar.Type = ImageType.Filled;
        var pct = GameUi.Label(bg.Transform, "PercentText", "", TextSize.Tiny, Role.Text);
        pct.Rect.Stretch();
        // Off by default, so a row shows no bar unless the code that fills it turns this object
        // on.
        bg.GameObject.SetActive(false);
    }
}
