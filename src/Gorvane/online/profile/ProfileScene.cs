/*
 * Shows the player's own profile by filling the objects that ProfilePanel built. Start sets the
 * captions, loads the avatar, empties the row holder and then sends a single statistics request
 * for the player's nickname. onStatsResult reads the answer, writes the numbers and the rank
 * picture, and makes one row per game from the registered template. Until then, or if the request
 * fails, the captions stand without numbers.
 */
using Gorvane.screen.art;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.online;

/// <summary>
/// The own profile: the picture, this game's statistics and the last games, from one statistics
/// request sent at start. The picture itself is changed on the web site.
/// </summary>
public class ProfileScene : OnlineBehaviour
{
    public const string SCENE_NAME = "ProfileScene";

    public ModelLocator _model = ModelLocator.getInstance();
    public Button? backButton, uploadButton;
    /// <summary>The avatar address of this start (tests read it).</summary>
    public string avatarRequested = "";
    /// <summary>The statistics shown, once the answer came.</summary>
    public ProfileStats? shown;

    protected override void Start()
    {
        caption("ProfilePicTitle", Texts.inst.get("PROFILE PICTURE"));
        caption("LastGamesTitle", Texts.inst.get("LAST 10 GAMES"));
        caption("StatsTitle", Texts.inst.get("STATISTICS").ToUpperInvariant());
        caption("UploadButton/Text", Texts.inst.get("SELECT ONE"));
        // Shown without a number at first; onStatsResult later replaces the whole text, for
        // example "Wins:" by "Wins: 12".
        caption("WinsText", Texts.inst.get("Wins") + ":");
        caption("LosesText", Texts.inst.get("Loses") + ":");
        caption("EloText", "ELO: ");
        caption("Title Text", Texts.inst.get("Profile").ToUpperInvariant());

        uploadButton = find<Button>("UploadButton");
        uploadButton?.GameObject.SetActive(Config.ANDROID_STORE != "orvanta");
        uploadButton?.OnClick.AddListener(onUploadClick);
        backButton = find<Button>("BackButton");
        backButton?.OnClick.AddListener(onBackClick);
        var help = find<Image>("EloHelpImage");
        // The help mark is an image and not a button, so it listens for a pointer press.
        if (help != null) Utils.addEventListener(help, onELOHelpClick, EventTriggerType.PointerDown);

        caption("NicknameText", _model.selfPlayerInfo.nickname);
        avatarRequested = ProfileStats.avatarUrl(_model.selfPlayerInfo.avatar, Utils.randRange(10000, 99998));
        // With an empty address nothing is loaded, and the avatar stays as the layout made it.
        if (avatarRequested != "") find<LoadImage>("AvatarImage")?.load(avatarRequested);

        find("PopupManager")?.SetActive(true);
        // Rows already in the holder are removed before new ones come. ToList() copies the
        // children first, because destroying them may change the collection being walked.
        var holder = find("HolderImage");
        if (holder != null)
            foreach (var child in holder.Transform.Children.ToList()) GameObject.Destroy(child.GameObject);
        // The nickname becomes part of the address path and is therefore escaped.
        OnlineWeb.get(this, Config.WEB_URL + Config.STATS_URL + OnlineWeb.esc(_model.selfPlayerInfo.nickname), OnlineWeb.STATS_TIMEOUT,
            onStatsResult, onLoadFailed);
    }

    public void onStatsResult(string answer)
    {
        // Done before the answer is read, so the loading text disappears even when the statistics
        // turn out to be unreadable.
        find("Loadings")?.SetActive(false);
        Utils.trace("[INFO]ProfileStats: " + answer);
        // Filled only if parse succeeds. On a FormatException the method leaves early, so shown,
        // the captions and the list keep their earlier state.
        ProfileStats stats;
        try
        {
            stats = ProfileStats.parse(answer);
        }
        catch (FormatException e)
        {
            Utils.trace("[WARNING] profile statistics not readable: " + e.Message);
            return;
        }
        shown = stats;
        caption("WinsText", Texts.inst.get("Wins") + ": " + stats.wins);
        caption("LosesText", Texts.inst.get("Loses") + ": " + stats.losses);
        caption("EloText", "ELO: " + stats.elo);
        var stars = find<Image>("StarsImage");
        // The picture's name is the shared RANK prefix followed by the rank that ProfileStats
        // supplies.
        if (stars != null) stars.Sprite = Sprite.Load(ProfilePictures.RANK + stats.rankPicture);
        var holder = find("HolderImage");
        var template = Resources.LoadTemplate(ProfilePanel.ROW_TEMPLATE);
        // Only the rows need the holder and the template; the numbers and stars are already on
        // screen if either is missing.
        if (holder == null || template == null) return;
        foreach (var game in stats.games) fillRow(template.Instantiate(holder.Transform), game);
    }

    private static void fillRow(GameObject row, ProfileGameRow game)
    {
        // Looks only inside this row, since every row has children with the same names. A missing
        // child is skipped.
        void set(string name, string text)
        {
            var t = Utils.FindInactiveGameObject(row, name)?.GetComponent<Text>();
            if (t != null) t.Value = text;
        }
        void mark(string name, bool yes)
        {
            var img = Utils.FindInactiveGameObject(row, name)?.GetComponent<Image>();
            if (img != null) img.Sprite = Sprite.Load(yes ? ProfilePictures.YES : ProfilePictures.NO);
        }
        set("VictoryText", Texts.inst.get("Victory"));
        set("FinishText", Texts.inst.get("Finished"));
        set("DateText", game.date);
        set("DurationText", game.duration);
        set("VSText", game.opponents);
        // The words beside the marks are the same in each row, and only the picture tells the
        // result. A game played to its end but lost gets the YES picture at "Finished" and NO at
        // "Victory".
        mark("FinishImage", game.finished);
        mark("VictoryImage", game.won);
    }

    /// <summary>A failed request leaves the start-up screen as it is.</summary>
    public void onLoadFailed(string error)
    {
    }

    /// <summary>
    /// In the "orvanta" store the text ends without the web address. The pressed image is not used.
    /// </summary>
    public void onELOHelpClick(Image target)
        => popups?.ShowPopup("<b> ***" + Texts.inst.get("What are ELO points") + " ***</b>\n\n"
                             + Texts.inst.get("Every player has ELO points and start with 1000. Rank is defined by them. The more ELO you have, the higher your rank is and the better player you are. Winning you rank increases and losing - it decreases. Read more at")
                             + " " + (Config.ANDROID_STORE == "orvanta" ? "" : Config.WEB_URL), "OK", null);

    public void onUploadClick() => OnlineServices.openUrl(Config.WEB_URL + "/Users/edit");

    public override void onBackClick() => Scenes.Load(OnlineScene.LOBBY_SCENE);
}
