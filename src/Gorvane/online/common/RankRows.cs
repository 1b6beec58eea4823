using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.online;

/// <summary>The ranked lists of the rankings and the tournament results: the scrolled holder and a row's first columns.</summary>
public static class RankRows
{
    public const float HEIGHT = 52;

    /// <summary>A scroll view "Content" whose rows go under "HolderImage", top to bottom.</summary>
    public static Transform list(Transform card, float top, float height, string name = "Content", string holder = "HolderImage", float width = 760)
    {
        var list = GameUi.ScrollView(card, name);
        list.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(width, height), new Vector2(0.5f, 0));
        var content = list.Content!;
        content.GameObject.Name = holder;
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = new Vector2(0.5f, 0);
        content.GameObject.AddComponent<ContentSizeFitter>();
        GameUi.Column(content.GameObject, TextAnchor.UpperCenter, 6).ControlChildHeight = true;
        return content.Transform;
    }

    /// <summary>
    /// A scroll view <paramref name="name"/> for a long list: its rows, under <paramref name="holder"/>, are made
    /// only for what is in view and re-used as the list scrolls.
    /// </summary>
    public static VirtualList virtualList(Transform card, float top, float height, float rowHeight, string name = "Content",
        string holder = "HolderImage", float width = 760)
    {
        var list = GameUi.ScrollView(card, name);
        list.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(width, height), new Vector2(0.5f, 0));
        list.Content!.GameObject.Name = holder;
        var rows = list.GameObject.AddComponent<VirtualList>();
        rows.RowHeight = rowHeight;
        rows.Spacing = 6;
        return rows;
    }

    /// <summary>A row with "NumText", the "Avatar" picture and "Nickname"; its root image marks it.</summary>
    public static GameObject row(Transform holder, string name)
    {
        ProfilePictures.register();
        var row = GameUi.Panel(holder, name, Role.Card, GameUi.Theme.InnerCorner);
        GameUi.Sized(row.Rect, -1, HEIGHT);
        var r = row.Transform;
        GameUi.Label(r, "NumText", "", TextSize.Body, Role.MutedText, TextAnchor.MiddleLeft).Rect.Place(Vector2.Zero, new Vector2(14, 0), new Vector2(60, HEIGHT), Vector2.Zero);
        var avatar = GameUi.Node(r, "Avatar").AddComponent<LoadImage>();
        avatar.Rect.Place(Vector2.Zero, new Vector2(78, 4), new Vector2(HEIGHT - 8, HEIGHT - 8), Vector2.Zero);
        avatar.Sprite = Sprite.Load(ProfilePictures.AVATAR);
        avatar.PreserveAspect = true;
        GameUi.Label(r, "Nickname", "", TextSize.Body, Role.Text, TextAnchor.MiddleLeft).Rect.Place(Vector2.Zero, new Vector2(130, 0), new Vector2(300, HEIGHT), Vector2.Zero);
        return row.GameObject;
    }

    /// <summary>Loads a row's picture: a whole web address as it is, any other path under the web service.</summary>
    public static void avatar(GameObject row, string? avatar)
    {
        var picture = row.Transform.Find("Avatar")?.GetComponent<LoadImage>();
        if (picture == null) return;
        // A re-used row first shows the default picture, not the one of the player it showed before.
        picture.reset(Sprite.Load(ProfilePictures.AVATAR));
        if (string.IsNullOrEmpty(avatar)) return;
        var address = LoadImage.serviceAddress(avatar);
        if (address != "") picture.load(address);
    }
}
