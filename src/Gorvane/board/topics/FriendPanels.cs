/*
 * Builds two popups as node trees, the friend request card and the options popup beside a player's
 * panel, and leaves both inactive. The child names are the contract: FriendsTopic finds "Yes",
 * "No", "Text" and "Avatar" by name, so a renamed child is no longer bound or filled. Neither
 * builder knows a player; the sender or target is set when the popup is opened.
 */
using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.screen;
using static Gorvane.board.TableFrames;

namespace Gorvane.board;

/// <summary>The friend request "FriendRequest": the sender's avatar, the question and the yes and no buttons.</summary>
public static class FriendRequestPanel
{
    public static void build(GameObject menu)
    {
        clear(menu);
        var size = new Vector2(460, 250);
        var card = GameUi.Paint(menu, Role.Card, GameUi.Theme.CardCorner, outline: true);
        card.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 160), size, new Vector2(0.5f, 0));
        var ring = GameUi.Panel(menu.Transform, "AvatarRing", Role.CardInner, 42, outline: true);
        // Ring and picture are concentric: 84 wide at x 24 and 78 wide at x 27 leave a 3 unit rim
        // on each side.
        ring.Rect.Place(Vector2.Zero, new Vector2(24, 28), new Vector2(84, 84));
        var avatar = GameObject.CreateUi("Avatar", menu.Transform).AddComponent<LoadImage>();
        avatar.Sprite = TableArt.defaultAvatar;
        avatar.CornerRadius = 38;
        avatar.Rect.Place(Vector2.Zero, new Vector2(27, 31), new Vector2(78, 78));
        var text = label(menu.Transform, "Text", "", TextSize.Body, Role.Text, TextAnchor.MiddleLeft, true);
        text.Rect.Place(Vector2.Zero, new Vector2(124, 20), new Vector2(size.X - 144, 104));
        button(menu.Transform, "Yes", "YES", Role.Positive, new Vector2(0, 1), new Vector2(40, -24), 170);
        button(menu.Transform, "No", "NO", Role.Danger, new Vector2(1, 1), new Vector2(-40, -24), 170);
        menu.SetActive(false);
    }
}

/// <summary>The options popup "Options" of a player's panel: add or remove a friend, block or unblock.</summary>
public static class PlayerOptionsPanel
{
    public static void build(Transform panel)
    {
        var options = panel.Find("Options")?.GameObject;
        // A panel without an "Options" child is left as it is.
        if (options == null) return;
        clear(options);
        var h = GameUi.Theme.Height(ButtonSize.Small);
        // The height holds two rows: 10 above, two buttons of h, 8 between them and 10 below,
        // which is 2 * h + 28.
        options.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(-12, 0), new Vector2(250, 2 * h + 28), new Vector2(1, 0.5f));
        // The last number is the row. Three buttons share row 0 and lie on top of each other, so
        // only one of them can be shown at a time.
        foreach (var (name, text, role, row) in new[]
                 {
                     ("AddFriend", "ADD FRIEND", Role.Positive, 0), ("RemoveFriend", "REMOVE FRIEND", Role.Danger, 0),
                     ("UnblockPlayer", "UNBLOCK", Role.Info, 0), ("BlockPlayer", "BLOCK", Role.Danger, 1),
                 })
        {
            var b = GameUi.Button(options.Transform, name, text, role, ButtonSize.Small, 190);
            b.Rect.Place(Vector2.Zero, new Vector2(10, 10 + row * (h + 8)), new Vector2(190, h));
        }
        var close = GameUi.Button(options.Transform, "CloseImage", "X", Role.Quiet, ButtonSize.Small, 36);
        close.Rect.Place(new Vector2(1, 0), new Vector2(-8, 10), new Vector2(36, 36), new Vector2(1, 0));
        // FriendsTopic.onPlayerOptionsClick looks for this component on the popup and opens
        // nothing without it.
        options.AddComponent<PlayerOptionsMono>();
        options.SetActive(false);
    }
}
