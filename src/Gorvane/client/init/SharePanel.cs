/*
 * Builds an invitation panel and fills it with one tappable entry per usable share target. Build
 * registers the entry template, creates the dialog and attaches SharePanel to it; Start then wires
 * the close button and calls init, which works out the targets and has rebuildList create their
 * entries. Each entry's SharePlatformMono compares press and release positions and hands a tap to
 * SharePanel.onItemClick, which composes the text, passes it to the share sheet and hides the
 * panel. The room id set through init is read only when the text is composed, so a share uses the
 * latest one.
 */
using System.Globalization;
using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.client;

/// <summary>
/// Invites friends through an installed messaging app or the system's share sheet, with a link that
/// carries the enciphered room code when the invitation is for a room.
/// </summary>
public class SharePanel : Behaviour
{
    public const string ENTRY_TEMPLATE = "Prefabs/SharePlatform";

    public string shareSubject = "";
    /// <summary>
    /// 0 means no room: the link then carries no code.
    /// </summary>
    public int _roomID;
    /// <summary>
    /// Set by Start. Until then init only stores the room id, and Start passes that stored id back
    /// to init to build the list.
    /// </summary>
    public bool inited;

    /// <summary>
    /// The order here is the order of the entries in the grid.
    /// </summary>
    public readonly List<string> targets = new()
    {
        "Whatsapp", "Messenger", "LINE", "Viber", "Vkontakte", "Instagram", "Telegram", "WeChat", "Facebook",
        "Discord", "Skype", "Twitter", "Share",
    };

    public readonly List<string> activeTargets = new();

    /// <summary>
    /// Maps a target name to the package that must be installed. A target without a key here gets
    /// no entry; the empty package of "Share" stands for no particular app. Keys match by exact
    /// case.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> packagesAndroid = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Whatsapp"] = "com.whatsapp",
        ["Viber"] = "com.viber.voip",
        ["Messenger"] = "com.facebook.orca",
        ["Messenger Lite"] = "com.facebook.mlite",
        ["Telegram"] = "org.telegram.messenger",
        ["Vkontakte"] = "com.vkontakte.android",
        ["WeChat"] = "com.tencent.mm",
        ["LINE"] = "jp.naver.line.android",
        ["LINE Lite"] = "com.linecorp.linelite",
        ["Instagram"] = "com.instagram.android",
        ["Discord"] = "com.discord",
        ["Skype"] = "com.skype.raider",
        ["Skype Lite"] = "com.skype.m2",
        ["Hangouts"] = "com.google.android.talk",
        ["Twitter"] = "com.twitter.android",
        ["Share"] = "",
    };

    /// <summary>
    /// The panel's view: a dimmed container (it carries this behaviour and closes itself) with a card
    /// holding the grid of share targets at "Panel/Holder".
    /// </summary>
    public static GameObject Build(Transform root)
    {
        // Must come before any entry is instantiated, since rebuildList creates entries by this
        // template's name.
        registerTemplate();
        var d = GameUi.Dialog(root, "SharePanel", new Vector2(640, 380), Texts.inst.get("Invite friends"));
        d.Container.AddComponent<SharePanel>();
        var panel = GameUi.Node(d.Card.Transform, "Panel");
        GameUi.Fill(panel.RectTransform!, 560);
        var holder = GameUi.Node(panel.Transform, "Holder");
        holder.RectTransform!.Stretch();
        GameUi.Grid(holder, new Vector2(150, 150));
        return d.Container;
    }

    /// <summary>
    /// rebuildList looks up the children "IconImage" and "Text" by name, so renaming them here
    /// would leave entries without their picture or caption.
    /// </summary>
    private static void registerTemplate() => Resources.RegisterTemplate(ENTRY_TEMPLATE, go =>
    {
        GameUi.Paint(go, Role.CardInner, GameUi.Theme.InnerCorner, outline: true).Rect.SizeDelta = new Vector2(150, 150);
        var icon = GameUi.Panel(go.Transform, "IconImage", Role.Accent, 36);
        icon.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(72, 72), new Vector2(0.5f, 0));
        icon.RaycastTarget = false;
        GameUi.Label(icon.Transform, "Glyph", "\u2197", TextSize.Banner, Role.Ink).Rect.Stretch();
        var t = GameUi.Label(go.Transform, "Text", "", TextSize.Body);
        t.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(140, 34), new Vector2(0.5f, 1));
        go.AddComponent<SharePlatformMono>();
    });

    protected override void Start()
    {
        inited = true;
        var close = Utils.FindInactiveGameObject(GameObject, "CloseImage")?.GetComponent<Button>();
        close?.OnClick.AddListener(() => onClose(null));
        init(_roomID);
    }

    /// <summary>
    /// May be called again for another room: the subject, the targets and the entries are all
    /// rebuilt, and a subject assigned earlier is overwritten.
    /// </summary>
    public void init(int roomID)
    {
        _roomID = roomID;
        if (!inited) return;
        shareSubject = Texts.inst.get("Come to play") + " " + Texts.inst.get("Dulma");
        activeTargets.Clear();
        foreach (var name in targets)
        {
            // Needs no installed app, so it is listed even when every other target drops out.
            if (name == "Share") activeTargets.Add(name);
            else if (packagesAndroid.TryGetValue(name, out var package) && InitServices.shareSheet.isAppInstalled(package))
                activeTargets.Add(name);
        }
        rebuildList();
    }

    private void rebuildList()
    {
        var holder = Transform.Find("Panel/Holder") ?? Utils.FindInactiveGameObject(GameObject, "Holder")?.Transform;
        if (holder == null) return;
        // Loops over a copy because detaching a child changes the holder's children. Old entries
        // are hidden and detached first, so they take no grid cells beside the new ones whenever
        // their destruction takes effect.
        foreach (var child in holder.Children.ToArray())
        {
            child.GameObject.SetActive(false);
            child.SetParent(null);
            GameObject.Destroy(child.GameObject);
        }
        foreach (var name in activeTargets)
        {
            var entry = GameObject.Instantiate(ENTRY_TEMPLATE, holder);
            entry.Name = name;
            // The template already adds this component, so it is normally reused; a second one
            // would answer the same tap twice.
            var item = entry.GetOrAddComponent<SharePlatformMono>();
            item.itemID = name;
            item.onItemClick = onItemClick;
            var icon = entry.Transform.Find("IconImage")?.GameObject.GetComponent<Image>();
            if (icon != null) icon.Sprite = Sprite.Load("Images/invite/" + name);
            var label = entry.Transform.Find("Text")?.GameObject.GetComponent<Text>();
            if (label != null) label.Value = Texts.inst.get(name == "Share" ? "SHARE" : name);
        }
    }

    /// <summary>
    /// The invitation: the subject and the link, which ends with the room code or, without a room, with "/inv/".
    /// Without the web address setting there is no link to give, so the subject goes alone.
    /// </summary>
    public string invitationText()
    {
        // A setting that is blank or only slashes counts as missing.
        if (Config.PRODUCT_WEB_URL.Trim().TrimEnd('/') == "") return shareSubject;
        // Room 42 enciphers "room42"; the invariant culture keeps that text the same under any
        // device language. A null result becomes an empty code.
        var code = _roomID != 0 ? SimpleCrypto.Crypt("room" + _roomID.ToString(CultureInfo.InvariantCulture)) ?? "" : "";
        return shareSubject + " " + Config.PRODUCT_WEB_URL.TrimEnd('/') + "/inv/" + code;
    }

    public void onItemClick(string target)
    {
        Utils.trace("CLICKED: " + target);
        // An unknown target is treated like "Share": the empty package skips the installed check.
        var package = packagesAndroid.TryGetValue(target, out var p) ? p : "";
        // Checked again because the app may have been removed since the list was built; the panel
        // then stays open for another choice.
        if (package != "" && !InitServices.shareSheet.isAppInstalled(package))
        {
            Utils.trace("[ERROR] Package does not exist");
            return;
        }
        InitServices.shareSheet.share(invitationText(), package);
        GameObject.SetActive(false);
    }

    public void onClose(Image? image) => GameObject.SetActive(false);
}

/// <summary>One entry of the share list; a tap (not a scroll of the list) picks its target.</summary>
public class SharePlatformMono : Behaviour, IPointerUpHandler, IPointerDownHandler
{
    /// <summary>
    /// Largest movement per axis, inclusive, that still counts as a tap: (2.5, -2.5) picks the
    /// target, (3, 0) does not.
    /// </summary>
    public const float TAP_MOVEMENT = 2.5f;

    public string itemID = "";
    public Action<string>? onItemClick;
    /// <summary>
    /// Written on press and read on release to measure how far the pointer travelled.
    /// </summary>
    private Vector2 pressedAt;

    public void OnPointerDown(PointerEventData e) => pressedAt = e.Position;

    public void OnPointerUp(PointerEventData e)
    {
        var moved = e.Position - pressedAt;
        Utils.writeConsole("ON POINTER UP " + itemID + ":" + moved.X.ToString(CultureInfo.InvariantCulture) + " <> "
            + moved.Y.ToString(CultureInfo.InvariantCulture), false);
        if (MathF.Abs(moved.X) > TAP_MOVEMENT || MathF.Abs(moved.Y) > TAP_MOVEMENT) return;
        if (onItemClick != null) onItemClick(itemID);
        else Utils.trace("[ERROR] cant find onItemClick for " + itemID);
    }
}
