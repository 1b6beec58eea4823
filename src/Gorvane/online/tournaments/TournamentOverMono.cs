/*
 * Fills the results window with one row per player. Start looks up the controls and show receives
 * the players, and the two may come in either order: whichever is second calls invalidateList,
 * which clears the holder and builds the rows through TournamentPanels. Closing only hides the
 * window's parent, so show can fill it again later.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.online;

/// <summary>
/// The results window of a finished tournament: the players in final order with their prizes; the
/// own row is yellow and the winners green (a winning own row is green).
/// </summary>
public class TournamentOverMono : Behaviour, ITournamentResults
{
    public static readonly Color OwnRow = Color.FromBytes(255, 246, 10);
    public static readonly Color WinnerRow = Color.FromBytes(40, 203, 115);
    private static readonly Color Ink = Color.FromBytes(30, 28, 20);

    public ModelLocator model = ModelLocator.getInstance();
    public GameObject? closeImage, winsText;
    public Transform? holder;
    /// <summary>
    /// inited says Start has found the controls, listLoaded that players have arrived, and
    /// showAfterInit that show came too early and Start must draw the list.
    /// </summary>
    public bool inited, listLoaded, showAfterInit;
    public TourPlayerCmd[] topPlayers = Array.Empty<TourPlayerCmd>();

    protected override void Start()
    {
        closeImage = Transform.Find("CloseImage")?.GameObject;
        closeImage?.GetComponent<Button>()?.OnClick.AddListener(() => onClose(closeImage.GetComponent<Image>()));
        holder = GameObject.FindIncludingInactive("HolderImage")?.Transform;
        var title = Transform.Find("Text")?.GetComponent<Text>();
        if (title != null) title.Value = Texts.inst.get("RANKINGS");
        var player = Transform.Find("TitleBar/PlayerText")?.GetComponent<Text>();
        if (player != null) player.Value = Texts.inst.get("Player");
        winsText = Transform.Find("TitleBar/WinsText")?.GameObject;
        inited = true;
        if (listLoaded && showAfterInit) invalidateList();
    }

    public void show(TourPlayerCmd[] players)
    {
        listLoaded = true;
        topPlayers = players;
        if (inited) invalidateList();
        else showAfterInit = true;
    }

    /// <summary>
    /// Rebuilds from scratch, so calling it again does not double the rows. Without a holder only
    /// the sound plays.
    /// </summary>
    public void invalidateList()
    {
        SoundUtils.instance.playSound(SoundUtils.TOURNAMENT_OVER, 0, -1);
        if (holder == null) return;
        for (var i = holder.ChildCount - 1; i >= 0; i--) GameObject.Destroy(holder.GetChild(i).GameObject);
        var own = model.selfPlayerInfo.nickname;
        for (var i = 0; i < topPlayers.Length; i++)
        {
            var p = topPlayers[i];
            // Empty places are skipped but still counted: if entry 1 is null, the next row reads
            // "#3".
            if (p == null) continue;
            var row = TournamentPanels.resultRow(holder);
            RankRows.avatar(row, p.avatar);
            TournamentPanels.set(row, "NumText", "#" + (i + 1));
            TournamentPanels.set(row, "Nickname", p.username ?? "");
            // The reading direction follows the nickname's own first strong letter, so
            // right-to-left names display correctly in either kind of interface.
            if (row.Transform.Find("Nickname")?.GetComponent<Text>() is { } nick) nick.Direction = TextDirection.FirstStrong;
            TournamentPanels.prize(row, "CoinsIcon", "CoinsCreditsVal", p.credits, always: true);
            TournamentPanels.prize(row, "VIP-icon", "Vip-val", p.vip_days, always: true);
            TournamentPanels.prize(row, "ELOIcon", "ELOVal", p.elo_reward, always: true);
            var image = row.GetComponent<Image>()!;
            // The colour goes by the place field, not by the row number, so several players
            // sharing place 1 all turn green. This test comes before the own-name test so that a
            // winning own row is green.
            if (p.place == 1) image.Color = WinnerRow;
            else if (p.username == own)
            {
                image.Color = OwnRow;
                // Dark writing on the bright row.
                foreach (var t in row.GetComponentsInChildren<Text>()) t.Color = Ink;
            }
        }
    }

    public void onClose(Image? img) => Transform.Parent?.GameObject.SetActive(false);
}
