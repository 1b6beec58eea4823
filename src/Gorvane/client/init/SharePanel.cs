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
    public int _roomID;
    public bool inited;

    public readonly List<string> targets = new()
    {
        "Whatsapp", "Messenger", "LINE", "Viber", "Vkontakte", "Instagram", "Telegram", "WeChat", "Facebook",
        "Discord", "Skype", "Twitter", "Share",
    };

    public readonly List<string> activeTargets = new();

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

    protected override void Start()
    {
        inited = true;
        var close = Utils.FindInactiveGameObject(GameObject, "CloseImage")?.GetComponent<Button>();
        close?.OnClick.AddListener(() => onClose(null));
        init(_roomID);
    }

    public void init(int roomID)
    {
        _roomID = roomID;
        if (!inited) return;
        shareSubject = Texts.inst.get("Come to play") + " " + Texts.inst.get("Dulma");
        activeTargets.Clear();
        foreach (var name in targets)
        {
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
            var item = entry.GetOrAddComponent<SharePlatformMono>();
            item.itemID = name;
            item.onItemClick = onItemClick;
            var icon = entry.Transform.Find("IconImage")?.GameObject.GetComponent<Image>();
            if (icon != null) icon.Sprite = Sprite.Load("Images/invite/" + name);
            var label = entry.Transform.Find("Text")?.GameObject.GetComponent<Text>();
            if (label != null) label.Value = Texts.inst.get(name == "Share" ? "SHARE" : name);
        }
    }

    /// <summary>The invitation: the subject and the link, which ends with the room code or, without a room, with "/inv/".</summary>
    public string invitationText()
    {
        var code = _roomID != 0 ? SimpleCrypto.Crypt("room" + _roomID.ToString(CultureInfo.InvariantCulture)) ?? "" : "";
        return shareSubject + " " + Config.PRODUCT_WEB_URL.TrimEnd('/') + "/inv/" + code;
    }

    public void onItemClick(string target)
    {
        Utils.trace("CLICKED: " + target);
        var package = packagesAndroid.TryGetValue(target, out var p) ? p : "";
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
    public const float TAP_MOVEMENT = 2.5f;

    public string itemID = "";
    public Action<string>? onItemClick;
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
