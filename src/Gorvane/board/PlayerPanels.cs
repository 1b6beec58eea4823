/*
 * Builds the column of seat panels once, hidden, and later fills them from the player list. One
 * index ties everything together: seat i uses panel ViewIds[i], studio "Slot" i and the i-th
 * 128-pixel cell of one shared texture. A single camera draws all the slots into that texture, so
 * changing a picture means swapping the pawn in its slot, not touching the sprite. build must run
 * before show or showPawn, since both find their objects by name under the same root.
 */
using System.Numerics;
using Gorvane.board.art;
using Gorvane.client;
using Gorvane.foundation;


using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;

namespace Gorvane.board;

/// <summary>
/// The players' side panel "PlayersCanvas": eight panels "PlayerA" ... "PlayerH", each with its avatar
/// "AvatarBGImage" (a picture of the player's pawn), name, money, language flag and the hidden "Options" popup.
/// The pawn pictures come from a small studio off the table that only its own camera sees.
/// </summary>
public static class PlayerPanels
{
    /// <summary>
    /// The order matters, and so does the count: the 1024-pixel texture and the 3.5 that centres
    /// the slots both assume eight entries.
    /// </summary>
    public static readonly string[] ViewIds = { "PlayerA", "PlayerB", "PlayerC", "PlayerD", "PlayerE", "PlayerF", "PlayerG", "PlayerH" };
    public static readonly Vector2 PanelSize = new(262, 66);
    private const float Gap = 8;
    private static readonly Vector3 StudioAt = new(0, -300, 0);
    /// <summary>
    /// Width of one pawn's share of the studio, in world units; the slot spacing and the camera
    /// size both come from it, so the cells stay aligned with the slots.
    /// </summary>
    private const float SlotWidth = 1.2f;
    /// <summary>Where the panel's texts start, right of the pawn picture.</summary>
    public const float TextLeft = 72;

    /// <summary>
    /// Adds a canvas and a studio without looking for existing ones, so call it once per root.
    /// Panels stand 66 + 8 = 74 apart: the first is offset by 14, the second by 88, the eighth by
    /// 532.
    /// </summary>
    public static void build(Transform root)
    {
        var canvas = BoardCanvases.Canvas(root, "PlayersCanvas", 20);
        var rt = RenderTarget(root);
        for (var i = 0; i < ViewIds.Length; i++)
        {
            var panel = GameUi.Panel(canvas.Transform, ViewIds[i], Role.Card, 16, outline: true);
            panel.OutlineColor = GameUi.Theme[Role.CardInner];
            panel.RaycastTarget = true;
            panel.Rect.Place(new Vector2(1, 0), new Vector2(-14, 14 + i * (PanelSize.Y + Gap)), PanelSize);
            var avatar = GameUi.Panel(panel.Transform, "AvatarBGImage", Role.CardInner, 27, outline: true);
            avatar.OutlineWidth = 3;
            avatar.RaycastTarget = true;
            avatar.Rect.Place(new Vector2(0, 0.5f), new Vector2(7, 0), new Vector2(54, 54));
            var pic = GameObject.CreateUi("PawnImage", avatar.Transform).AddComponent<Image>();
            // Cuts this seat's cell from the shared texture: seat 0 takes pixels 0 to 127, seat 7
            // takes 896 to 1023.
            pic.Sprite = new Sprite(rt.Texture, new Rect(i * 128, 0, 128, 128), name: "Pawn picture " + i);
            pic.Rect.Stretch(-4);
            var name = GameUi.Label(panel.Transform, "UsernameText", "", TextSize.Small, Role.Text, TextAnchor.MiddleLeft);
            name.Bold = true;
            name.Rect.Place(new Vector2(0, 0.5f), new Vector2(TextLeft, -12), new Vector2(140, 26));
            var money = GameUi.Title(panel.Transform, "MoneyText", "", TextSize.Small, TextAnchor.MiddleLeft);
            money.Bold = true;
            money.Rect.Place(new Vector2(0, 0.5f), new Vector2(TextLeft, 13), new Vector2(140, 26));
            var flag = GameObject.CreateUi("FlagImage", panel.Transform).AddComponent<Image>();
            flag.Rect.Place(new Vector2(1, 0.5f), new Vector2(-12, -10), new Vector2(33, 22));
            flag.CornerRadius = 3;
            var turn = GameUi.Panel(panel.Transform, "TurnMark", Role.Accent, 4);
            // Along the bottom edge, under the rent count a rental game shows beside the money.
            turn.Rect.Place(new Vector2(1, 0.5f), new Vector2(-14, 27), new Vector2(30, 5));
            turn.GameObject.SetActive(false);
            // Called after PawnImage exists, so the downloaded avatar becomes a later child of the
            // same parent and lies over the pawn.
            TurnParts(panel.Transform, avatar.Transform);
            var options = GameUi.Panel(panel.Transform, "Options", Role.CardInner, 12, outline: true);
            options.Rect.Place(new Vector2(0, 0.5f), new Vector2(-210, 0), new Vector2(200, 60));
            options.GameObject.SetActive(false);
            panel.GameObject.SetActive(false);
        }
    }

    /// <summary>Fills the first panels with the players (in seat order) and hides the rest.</summary>
    public static void show(Transform root, IReadOnlyList<PlayerVO> players)
    {
        // Fails with a clear message when build has not run for this root; the lookups after it
        // assume the tree is complete.
        var canvas = root.Find("PlayersCanvas") ?? throw new InvalidOperationException("no PlayersCanvas under " + root.Name);
        canvas.GameObject.SetActive(true);
        var studio = root.Find("PawnStudio")!;
        // With many players the panels shrink a little so all eight fit the height.
        var step = players.Count > 7 ? PanelSize.Y + 2 : PanelSize.Y + Gap;
        for (var i = 0; i < ViewIds.Length; i++)
        {
            var panel = canvas.Find(ViewIds[i])!;
            // Seats past the end of the list get null and are hidden; players past the eighth get
            // no panel.
            var p = i < players.Count ? players[i] : null;
            panel.GameObject.SetActive(p != null);
            var slot = studio.Find("Slot" + i)!;
            // Runs for empty seats too, so a pawn from an earlier table does not linger. The
            // children are copied first because destroying them changes the list being walked.
            foreach (var child in slot.Children.ToArray()) GameObject.DestroyImmediate(child.GameObject);
            if (p == null) continue;
            // Ties the player to this panel, and is set again on each call because the seat order
            // may have changed.
            p.viewID = ViewIds[i];
            var rt = panel.GameObject.RectTransform!;
            // With seven players or fewer the step is 74; with eight it is 68, which puts the last
            // panel at 14 + 7 * 68 = 490 instead of 532.
            rt.AnchoredPosition = new Vector2(-14, 14 + i * step);
            var username = panel.Find("UsernameText")!.GetComponent<Text>()!;
            // The first strongly directional letter decides the reading direction, so a Hebrew or
            // Arabic name runs right to left.
            username.Direction = TextDirection.FirstStrong;
            username.Value = p.username;
            panel.Find("MoneyText")!.GetComponent<Text>()!.Value = Config.DOLLAR + p.money;
            var flag = panel.Find("FlagImage")!.GetComponent<Image>()!;
            var lang = string.IsNullOrEmpty(p.language) ? "EN" : p.language;
            flag.Sprite = new Sprite(Flags.texture(lang));
            panel.Find("TurnMark")!.GameObject.SetActive(p.hasTurn);
            panel.GetComponent<Image>()!.OutlineColor = GameUi.Theme[p.hasTurn ? Role.Accent : Role.CardInner];
            // A colour id missing from the palette falls back to steel instead of throwing.
            var colour = BoardPalette.Players.GetValueOrDefault(p.colorID, BoardPalette.Steel);
            panel.Find("AvatarBGImage")!.GetComponent<Image>()!.OutlineColor = colour;
            // A player without a chosen pawn is drawn by colour id, the same fallback the turn
            // code uses for its pawn lookup.
            var key = p.pawnID.Length > 0 ? p.pawnID : p.colorID;
            var pawn = PawnArt.Build(slot, "Pawn", key, Vector3.Zero);
            pawn.Transform.LocalEulerAngles = new Vector3(0, 200, 0);
            // Must follow the build: the studio camera draws only this layer, so a pawn left on
            // another one would be missing from the picture.
            SetLayer(pawn, BoardContent.StudioLayer);
        }
    }

    // The parts the game fills per seat: the downloaded avatar over the pawn picture, the platform icon,
    // the rent count of a rental game, the team badge and the online turn bar along the left edge.
    private static void TurnParts(Transform panel, Transform avatar)
    {
        var mask = GameObject.CreateUi("MaskImage", avatar);
        mask.RectTransform!.Stretch(-4);
        var picture = GameObject.CreateUi("AvatarImage", mask.Transform).AddComponent<LoadImage>();
        picture.Rect.Stretch();
        picture.CornerRadius = 23;
        // Hidden at first, so the pawn picture stays visible until the avatar is switched on.
        picture.GameObject.SetActive(false);
        var platform = GameObject.CreateUi("PlatformImage", panel).AddComponent<Image>();
        platform.Rect.Place(new Vector2(1, 0.5f), new Vector2(-50, -10), new Vector2(22, 22));
        platform.GameObject.SetActive(false);
        var rentalIcon = GameUi.Panel(panel, "RentalImage", Role.Positive, 4);
        rentalIcon.Rect.Place(new Vector2(1, 0.5f), new Vector2(-40, 13), new Vector2(14, 14));
        rentalIcon.GameObject.SetActive(false);
        var rentals = GameUi.Label(panel, "RentalsText", "0", TextSize.Tiny, Role.Text, TextAnchor.MiddleLeft);
        rentals.Rect.Place(new Vector2(1, 0.5f), new Vector2(-12, 13), new Vector2(26, 22));
        rentals.GameObject.SetActive(false);
        var team = GameUi.Panel(panel, "TeamIcon", Role.Secondary, 11, outline: true);
        team.Rect.Place(new Vector2(0, 0.5f), new Vector2(48, -18), new Vector2(22, 22));
        var letter = GameUi.Label(team.Transform, "Text", "", TextSize.Tiny, Role.Ink);
        letter.Bold = true;
        letter.Rect.Stretch();
        team.GameObject.SetActive(false);
        var bar = GameUi.Panel(panel, "TimeBar", Role.Positive, 2);
        // Place gives a fixed height of 66 - 12 = 54. The next two lines override it: with the
        // anchors spanning the panel's full height, a size of -12 means 12 less than the panel, so
        // the bar follows its height.
        bar.Rect.Place(new Vector2(0, 0), new Vector2(2, 6), new Vector2(4, PanelSize.Y - 12), new Vector2(0, 0));
        bar.Rect.AnchorMax = new Vector2(0, 1);
        bar.Rect.SizeDelta = new Vector2(4, -12);
        bar.GameObject.SetActive(false);
    }

    /// <summary>The team badge: the team's colour and letter.</summary>
    public static void showTeam(GameObject badge, int teamID, string letter)
    {
        // Sets colour and letter only; the badge starts hidden and the caller has to activate it.
        badge.GetComponent<Image>()!.Color = PlayerVO.getTeamColor(teamID);
        badge.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value = letter;
    }

    /// <summary>Puts the pawn of <paramref name="key"/> into the panel's picture and its colour round it.</summary>
    public static void showPawn(GameObject panel, string key, string colorID)
    {
        // The panel's name gives the seat index. A name outside ViewIds gives -1, and then only
        // the outline colour changes.
        var i = Array.IndexOf(ViewIds, panel.Name);
        var canvas = panel.Transform.Parent;
        var studio = canvas?.Parent?.Find("PawnStudio");
        var colour = BoardPalette.Players.GetValueOrDefault(colorID, BoardPalette.Steel);
        panel.Transform.Find("AvatarBGImage")!.GameObject.GetComponent<Image>()!.OutlineColor = colour;
        var slot = i < 0 ? null : studio?.Find("Slot" + i);
        if (slot == null) return;
        foreach (var child in slot.Children.ToArray()) GameObject.DestroyImmediate(child.GameObject);
        // An empty key leaves the slot bare, which clears the seat's picture.
        if (key == "") return;
        var pawn = PawnArt.Build(slot, "Pawn", key, Vector3.Zero);
        pawn.Transform.LocalEulerAngles = new Vector3(0, 200, 0);
        SetLayer(pawn, BoardContent.StudioLayer);
    }

    /// <summary>
    /// Sets up the slots and the camera, and returns the texture that build cuts into sprites.
    /// </summary>
    private static RenderTexture RenderTarget(Transform root)
    {
        var studio = new GameObject("PawnStudio", root) { Layer = BoardContent.StudioLayer };
        studio.Transform.Position = StudioAt;
        for (var i = 0; i < ViewIds.Length; i++)
        {
            var slot = new GameObject("Slot" + i, studio.Transform) { Layer = BoardContent.StudioLayer };
            // Slot 0 stands at x = 4.2 and slot 7 at -4.2. The sign is reversed because the camera
            // is turned by 180 degrees, so positive x falls on the left of the picture, where cell
            // 0 is.
            slot.Transform.LocalPosition = new Vector3(-(i - 3.5f) * SlotWidth, -0.45f, 0);
        }
        var camGo = new GameObject("StudioCamera", studio.Transform) { Layer = BoardContent.StudioLayer };
        // Tilted 8 degrees over a distance of 6, the line of sight drops about 0.84 and meets the
        // slots' plane at height 0, which is 0.45 above the pawns' feet.
        camGo.Transform.LocalPosition = new Vector3(0, 0.84f, 6); // 6 back and tilted 8 degrees: the view centres on the pawns' middle
        camGo.Transform.LocalEulerAngles = new Vector3(8, 180, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        // This is half the visible height: 0.6 shows 1.2 units, and the texture's 8 to 1 shape
        // makes the width 9.6, exactly eight slots.
        cam.OrthographicSize = SlotWidth / 2;
        cam.CullingMask = 1 << BoardContent.StudioLayer;
        // A transparent background lets the panel's own avatar disc show around the pawn.
        cam.BackgroundColor = Color.Clear;
        cam.Depth = -10;
        cam.TargetTexture = new RenderTexture(1024, 128, "Pawn pictures");
        // The pawns stand still: the pictures are drawn again only when a seat's pawn changes.
        cam.DrawOnChange = true;
        return cam.TargetTexture;
    }

    /// <summary>
    /// Walks the whole subtree, since a layer set on the parent object does not pass to its
    /// children.
    /// </summary>
    private static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var c in go.Transform.Children) SetLayer(c.GameObject, layer);
    }
}
