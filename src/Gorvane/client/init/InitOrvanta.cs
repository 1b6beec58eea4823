using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.client;

/// <summary>
/// Starts the publisher's SDK once per process and keeps what the client needs of it: the publisher
/// account, whether ads are on, and the customer-service contact text.
/// </summary>
public class InitOrvanta : Behaviour
{
    public static bool initialized;
    public static PublisherUserInfo? userInfo;
    public static bool adsEnabled;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        if (initialized) return;
        var sdk = InitServices.publisherSdk;
        sdk.start(user =>
        {
            userInfo = user;
            initialized = true;
            adsEnabled = sdk.adsEnabled();
            sdk.getContactText(text => showContact(text), _ => showContact(""));
        }, message => Utils.writeConsole("publisher SDK did not start: " + message, true));
    }

    private static void showContact(string text)
    {
        var label = GameObject.Find("SystemMessageText")?.GetComponent<Text>();
        if (label != null) label.Value = text ?? "";
    }

    /// <summary>The menu's exit: the SDK's own dialog when it asks for it, otherwise the app quits.</summary>
    public static void exitApp()
    {
        var sdk = InitServices.publisherSdk;
        if (sdk.shouldHandleExit()) sdk.exit();
        else Application.Quit();
    }

    [SingletonReset]
    internal static void resetForTest()
    {
        initialized = false;
        userInfo = null;
        adsEnabled = false;
    }
}
