using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.client;

/// <summary>Which edition runs, as the switch components and the menu ask it.</summary>
public static class Editions
{
    public static bool isConsole => Config.OS is "ps4" or "xbox" or "switch";
    public static bool isPhone => Config.OS is "android" or "apple";
    public static bool isPublisherStore => Config.ANDROID_STORE == "orvanta";

    /// <summary>The local link between devices: the phone build with its plugin, and every desktop edition.</summary>
    public static bool hasLocalLink => Config.OS == "android" || (!isConsole && !isPhone && Utils.isDesktop());

    /// <summary>The sprite set for this console edition, or null on the other editions.</summary>
    public static Sprite? consoleSprite(Sprite? ps4, Sprite? xbox, Sprite? nintendo) => Config.OS switch
    {
        "ps4" => ps4,
        "xbox" => xbox,
        "switch" => nintendo,
        _ => null,
    };

    internal static void show(Behaviour b, bool shown) => b.GameObject.SetActive(shown);

    internal static void setSprite(Behaviour b, Sprite? sprite)
    {
        var image = b.GetComponent<Image>();
        if (image != null && sprite != null) image.Sprite = sprite;
    }
}

/// <summary>Shown only on the consoles whose flag is set.</summary>
public class ConsoleVisible : Behaviour
{
    public bool PS4_visible = true;
    public bool Xbox_visible = true;
    public bool Switch_visible = true;

    protected override void Start() => Editions.show(this,
        (Config.OS == "ps4" && PS4_visible) || (Config.OS == "xbox" && Xbox_visible) || (Config.OS == "switch" && Switch_visible));
}

/// <summary>Hidden on the consoles whose flag is set; otherwise left as it is.</summary>
public class ConsoleHidden : Behaviour
{
    public bool hidePS4;
    public bool hideXBox;
    public bool hideSwitch;

    protected override void Start()
    {
        if ((Config.OS == "ps4" && hidePS4) || (Config.OS == "xbox" && hideXBox) || (Config.OS == "switch" && hideSwitch))
            Editions.show(this, false);
    }
}

/// <summary>On a console, the picture of that console when one is set.</summary>
public class ConsoleReplaceImage : Behaviour
{
    public Sprite? replaceSpritePS4;
    public Sprite? replaceSpriteXBox;
    public Sprite? replaceSpriteSwitch;

    protected override void Start() => Editions.setSprite(this, Editions.consoleSprite(replaceSpritePS4, replaceSpriteXBox, replaceSpriteSwitch));
}

/// <summary>The "done" picture: the console's own, or elsewhere the pass-and-play one in pass-and-play games.</summary>
public class ReplaceDoneImage : Behaviour
{
    public Sprite? replacePTPNonConsoleSprite;
    public Sprite? replaceSpritePS4;
    public Sprite? replaceSpriteXBox;
    public Sprite? replaceSpriteSwitch;

    protected override void Start()
    {
        if (Editions.isConsole)
        {
            var image = GetComponent<Image>();
            if (image != null) image.Sprite = Editions.consoleSprite(replaceSpritePS4, replaceSpriteXBox, replaceSpriteSwitch);
        }
        else if (ModelLocator.getInstance().mode == ModelLocator.PASS_TO_PLAYER)
        {
            Editions.setSprite(this, replacePTPNonConsoleSprite);
        }
    }
}

/// <summary>The money picture of the edition, on every edition.</summary>
public class ReplaceDollarImage : Behaviour
{
    public Sprite? replaceSprite;

    protected override void Start() => Editions.setSprite(this, replaceSprite);
}

/// <summary>Shown or hidden by the store edition.</summary>
public class StoreVisible : Behaviour
{
    public string showInStore = "";
    public string hideInStore = "";

    protected override void Start()
    {
        if (hideInStore != "" && hideInStore == Config.ANDROID_STORE) Editions.show(this, false);
        else Editions.show(this, showInStore == "" || showInStore == Config.ANDROID_STORE);
    }
}

/// <summary>Shown only on the phones; decided when the object is created.</summary>
public class MobileVisible : Behaviour
{
    protected override void Awake() => Editions.show(this, Editions.isPhone);
}

public class MobileNotVisible : Behaviour
{
    protected override void Start() => Editions.show(this, !Editions.isPhone);
}

public class PS4Visible : Behaviour
{
    protected override void Start() => Editions.show(this, Config.OS == "ps4");
}

public class XBoxVisible : Behaviour
{
    protected override void Start() => Editions.show(this, Config.OS == "xbox");
}

public class SwitchVisible : Behaviour
{
    protected override void Start() => Editions.show(this, Config.OS == "switch");
}

public class SwitchINVisible : Behaviour
{
    protected override void Start() => Editions.show(this, Config.OS != "switch");
}

public class Vexel2017_2_visible : Behaviour
{
    protected override void Start() => Editions.show(this, true);
}

/// <summary>The console's chat and shared-content permissions.</summary>
public class PS4Scene : DulmaBehaviour
{
    public static bool chatEnabled = true;
    public static bool userGeneratedContentEnabled = true;

    [SingletonReset]
    internal static void resetConsoleForTest() => chatEnabled = userGeneratedContentEnabled = true;
}

public class XBoxScene : DulmaBehaviour
{
    public static bool chatEnabled = true;
    public static bool userGeneratedContentEnabled = true;
    public static bool chatAllowed;
    /// <summary>Console user ids whose chat lines are dropped.</summary>
    public static List<string> blockedPlayersXUIDs = new();

    [SingletonReset]
    internal static void resetConsoleForTest()
    {
        chatEnabled = userGeneratedContentEnabled = true;
        chatAllowed = false;
        blockedPlayersXUIDs = new();
    }
}

public class SwitchScene : DulmaBehaviour
{
    public static bool chatEnabled = true;
    public static bool userGeneratedContentEnabled = true;
    public static bool chatAllowed;
    public static List<string> blockedPlayersIDs = new();

    [SingletonReset]
    internal static void resetConsoleForTest()
    {
        chatEnabled = userGeneratedContentEnabled = true;
        chatAllowed = false;
        blockedPlayersIDs = new();
    }
}

public class XboxGameScene : DulmaBehaviour
{
}

public class SteamGameScene : DulmaBehaviour
{
    public readonly ThreadSafeList<Gorvane.protocol.Packet> receivedPackets = new();
    public readonly List<IngameFriendEntry> invitableFriends = new();
}

/// <summary>A friend who can be invited from the desktop store's overlay.</summary>
public sealed record IngameFriendEntry(int id, string name, string avatarURL);

/// <summary>The desktop store's service object; nothing stores or initialises one in this build.</summary>
public class SteamManager : Behaviour
{
    private static readonly SteamManager? stored = null;
    private readonly bool initialized = false;

    public static SteamManager Instance => stored ?? new GameObject("SteamManager").AddComponent<SteamManager>();

    public static bool Initialized => Instance.initialized;
}

public class InitPS4 : Behaviour
{
}

public class InitSwitch : Behaviour
{
    public static bool inited;

    [SingletonReset]
    internal static void resetForTest() => inited = false;
}

public class PlayStationControls : Behaviour
{
}

/// <summary>
/// The controller queries of the console code paths. Outside the consoles every query answers false
/// and every axis 0, so those paths stay idle.
/// </summary>
public class InputPS4 : Behaviour
{
    public static int controllerIndex;
    public static bool dPadHorizontalAxisInUse;
    public static bool dPadVerticalAxisInUse;
    public static bool L2_Axis_InUse;
    public static bool R2_Axis_InUse;
    public static bool LeftStickHorizontalInUse;
    public static bool LeftStickVerticalInUse;
    public static bool RightStickHorizontalInUse;

    [SingletonReset]
    public static void resetAxes()
    {
        dPadHorizontalAxisInUse = dPadVerticalAxisInUse = false;
        L2_Axis_InUse = R2_Axis_InUse = false;
        LeftStickHorizontalInUse = LeftStickVerticalInUse = RightStickHorizontalInUse = false;
    }

    public static void Init() { }

    public static bool checkConnected() => false;
    public static bool PressedX() => false;
    public static bool PressedO() => false;
    public static bool PressedSquare() => false;
    public static bool PressedTriangle() => false;
    public static bool PressedTouchpad() => false;
    public static bool PressedRight() => false;
    public static bool PressedLeft() => false;
    public static bool PressedUp() => false;
    public static bool PressedDown() => false;
    public static bool PressedL1() => false;
    public static bool PressedR1() => false;
    public static bool PressedL2() => false;
    public static bool PressedR2() => false;
    public static bool PressedL3() => false;
    public static bool PressedR3() => false;
    public static bool PressedOptions() => false;
    public static bool LeftStickRight() => false;
    public static bool LeftStickLeft() => false;
    public static bool LeftStickUp() => false;
    public static bool LeftStickDown() => false;
    public static bool LeftStickHorizontal() => false;
    public static bool LeftStickVertical() => false;
    public static bool RightStickRight() => false;
    public static bool RightStickLeft() => false;
    public static float RightStickHorizontal() => 0f;
    public static float RightStickVertical() => 0f;

    /// <summary>Reads the stick queries of its direction; they never answer in these editions.</summary>
    public static void LeftStickNavigateButtons(IReadOnlyList<Button> buttons, bool isUpDown)
    {
        _ = isUpDown ? LeftStickUp() || LeftStickDown() : LeftStickLeft() || LeftStickRight();
    }
}
