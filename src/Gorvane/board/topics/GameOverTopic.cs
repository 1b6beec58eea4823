/*
 * Shows the results table when the game ends, and a timed notice when a strategy card is played.
 * GameOverTopic.wire looks up the two panels and has to run first; until then both are null and
 * the show methods fill nothing in. onGameOver turns the command's lists round to winner first and
 * passes them to showGameOverPanel, where index i in the order and in the value lists stands for
 * the same player. onStrategyCardPlayed resolves the player and fills the notice, which a scene
 * routine hides again. The scene's partial class creates the topic on first use and forwards its
 * calls there.
 */
using System.Collections;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Gorvane.screen;
using Gorvane.screen.art;
using Color = Gorvane.Platform.Core.Color;
using static Gorvane.board.BoardUi;

namespace Gorvane.board;

public partial class GorvaneScene
{
    private GameOverTopic? _gameOverTable;

    /// <summary>
    /// The panels found by wire live in this one instance, so callers go through this property
    /// rather than making a topic of their own.
    /// </summary>
    public GameOverTopic gameOverTable => _gameOverTable ??= new GameOverTopic(this);

    public GameObject? gameOverPanel => gameOverTable.gameOverPanel;
    public GameObject? strategyPanel => gameOverTable.strategyPanel;
    public static string medalFor(int numPlayersInTeam, int place) => GameOverTopic.medalFor(numPlayersInTeam, place);
    public void showGameOverPanel(int[] orderArray, int[] moneys, int[] worths, int[] doublesrolled, int[] jailvisits, int[] rentspaid,
        int[] rentsreceived, int playTimeSecs, bool isCapitalWin, bool isRentalWin)
        => gameOverTable.showGameOverPanel(orderArray, moneys, worths, doublesrolled, jailvisits, rentspaid, rentsreceived, playTimeSecs, isCapitalWin, isRentalWin);
    public void onGameOverShareClick() => gameOverTable.onGameOverShareClick();
    public void showStrategyCardPlayedPanel(PlayerVO player, string cardID) => gameOverTable.showStrategyCardPlayedPanel(player, cardID);
}

/// <summary>The end of the game on screen, its results table, and the notice that a strategy card was played.</summary>
public sealed class GameOverTopic
{
    public static readonly Color Green = new(0, 1, 0), Red = new(1, 0, 0), Yellow = new(1, 0.9216f, 0.0157f), White = new(1, 1, 1);

    /// <summary>The value columns of the table: what each shows, with the money sign or not, and its two colours.</summary>
    public static readonly (string child, bool money, Color best, Color other)[] ResultColumns =
    {
        ("MoneyValue", true, Green, Red), ("WorthValue", true, Green, White), ("DoublesValue", false, Green, White),
        ("JailsValue", false, Yellow, White), ("RentsPaid", true, Red, White), ("RentsReceived", true, Green, White),
    };

    public const float STRATEGY_NOTICE_SECONDS = 2.5f;

    private readonly GorvaneScene scene;

    public GameObject? gameOverPanel, strategyPanel;

    public GameOverTopic(GorvaneScene scene) => this.scene = scene;

    public void wire(Func<string, GameObject?> ui)
    {
        gameOverPanel = ui("GameOverPanel");
        bindClick(gameOverPanel, "Panel/LobbyButton", scene.onClose);
        // The button is bound and then hidden at once, because its click handler does nothing.
        bindClick(gameOverPanel, "Panel/ShareButton", onGameOverShareClick)?.GameObject.SetActive(false);
        strategyPanel = ui("StrategyPanel");
    }

    public void hidePanel() => gameOverPanel?.SetActive(false);

    /// <summary>Sharing the results is not offered.</summary>
    public void onGameOverShareClick() { }

    /// <summary>The medal of a final place (0 = first) for the table's team size.</summary>
    public static string medalFor(int numPlayersInTeam, int place)
    {
        // The lists group places by team. With teams of 2, places 0 and 1 both get gold and 2 and
        // 3 silver; with teams of 3, place 2 is still gold. Any other size, 1 included, ranks
        // players singly, with a cup from place 3 on.
        string[] medals = numPlayersInTeam switch
        {
            2 => new[] { "gold", "gold", "silver", "silver", "bronze", "bronze" },
            3 => new[] { "gold", "gold", "gold", "silver", "silver", "silver" },
            4 => new[] { "gold", "gold", "gold", "gold", "silver", "silver" },
            _ => new[] { "gold", "silver", "bronze", "cup", "cup", "cup" },
        };
        // Clamping keeps the index inside the six entries: place 7 reads entry 5 and place -1
        // reads entry 0.
        return medals[Math.Clamp(place, 0, medals.Length - 1)];
    }

    public void onGameOver(GameOverCmd cmd)
    {
        scene.currentPlayerID = 0;
        scene.removePanels();
        scene.hideDices();
        // The command lists the players as they went out; the table shows the winner first.
        int[] reversed(List<int>? a)
        {
            // ToArray makes a copy, so the reversal leaves the command's own list as it was.
            // Players who went out as 3, 1, 2 come back as 2, 1, 3. A null list becomes an empty
            // array, which the table shows as zeros.
            var r = (a ?? new List<int>()).ToArray();
            Array.Reverse(r);
            return r;
        }
        var order = reversed(cmd.gameOverOrder);
        var moneys = reversed(cmd.moneys);
        showGameOverPanel(order, moneys, reversed(cmd.worths), reversed(cmd.doublesrolled), reversed(cmd.jailvisits),
            reversed(cmd.rentspaid), reversed(cmd.rentsreceived), cmd.playTimeSecs, cmd.isCapitalWin, cmd.isRentalWin);
        DulmaBehaviour.presenter.PlaySound(SoundUtils.GAME_OVER);
        // showGameOverPanel returns before it sets this flag when there is no panel, so the flag
        // is also set here.
        scene.gameOver = true;
    }

    public void showGameOverPanel(int[] orderArray, int[] moneys, int[] worths, int[] doublesrolled, int[] jailvisits, int[] rentspaid,
        int[] rentsreceived, int playTimeSecs, bool isCapitalWin, bool isRentalWin)
    {
        var panel = gameOverPanel;
        if (panel == null) return;
        scene.gameOver = true;
        panel.SetActive(true);
        DialogPlacement.place(panel, scene.viewMode);
        var t = Texts.inst;
        setText(panel, "Panel/TitleText", t.get("GAME OVER"));
        setText(panel, "Panel/LobbyButton/Text", t.get("LOBBY"));
        foreach (var (child, key) in new[] { ("Money", "Money"), ("TotalWorth", "Net worth"), ("DoublesRolled", "Doubles rolled"),
                     ("JailVisits", "Jail visits"), ("RentsPaid", "Rents paid"), ("RentsReceived", "Rents received") })
            setText(panel, "Panel/" + child, t.get(key));
        const int rows = GameOverTablePanel.ROWS;
        // Rows 1 and 2 are not switched, since the table is at least two rows tall. Row n shows
        // when there are n players or more: with 4 players, row 4 passes (4 > 3) and row 5 does
        // not (4 > 4).
        for (var n = 3; n <= rows; n++)
        {
            var shown = orderArray.Length > n - 1;
            panel.Transform.Find("Panel/Player" + n)?.GameObject.SetActive(shown);
            panel.Transform.Find("Panel/Player" + n + "Values")?.GameObject.SetActive(shown);
        }
        // The card is as tall as its rows.
        var height = GameOverTablePanel.gameOverHeight(Math.Clamp(orderArray.Length, 2, rows));
        // Only the height changes, and the width is kept. The shadow is made 16 taller than the
        // card.
        foreach (var part in new[] { "Panel", "Shadow" })
            if (panel.Transform.Find(part)?.GameObject.RectTransform is { } r)
                r.SizeDelta = new System.Numerics.Vector2(r.SizeDelta.X, height + (part == "Shadow" ? 16 : 0));
        setText(panel, "Panel/PlayTimeText", t.get("PLAY TIME") + ": " + Utils.secondsToHoursAndMinutes(playTimeSecs));
        var target = panel.Transform.Find("Panel/RentCapitalWin")?.GameObject;
        // The holder shows when either flag is set, and the loop below then shows each of its two
        // parts by its own flag. Both amounts are written even for a part that stays hidden.
        target?.SetActive(isCapitalWin || isRentalWin);
        foreach (var (key, on, value) in new[] { ("capitalWin", isCapitalWin, scene.capitalWin), ("rentalWin", isRentalWin, scene.rentalWin) })
        {
            var part = target?.Transform.Find(key)?.GameObject;
            part?.SetActive(on);
            if (part?.GetComponentInChildren<Text>(true) is { } label) label.Value = Config.DOLLAR + value;
        }

        // The order here must match ResultColumns, because column c is read from both. A column
        // added or moved in one has to be added or moved in the other.
        var columns = new[] { moneys, worths, doublesrolled, jailvisits, rentspaid, rentsreceived };
        // Max throws on an empty array, so an empty column gets int.MinValue instead. Money of
        // 1500, 200 and 0 gives 1500.
        var best = columns.Select(c => c.Length == 0 ? int.MinValue : c.Max()).ToArray();
        // The index i is the final place (0 is the winner), the table row less one and the
        // position in each value array. Players beyond ROWS are not listed.
        for (var i = 0; i < Math.Min(orderArray.Length, rows); i++)
        {
            var p = scene.getPlayerByID(orderArray[i]);
            // An unknown player leaves the row's texts untouched, and the players after it keep
            // their own places.
            if (p == null) continue;
            var row = panel.Transform.Find("Panel/Player" + (i + 1))?.GameObject;
            if (row?.Transform.Find("UsernameText")?.GameObject.GetComponent<Text>() is { } name)
            {
                // The name's first strongly directional character decides its direction, so a
                // Hebrew or Arabic name runs right to left in the same table as a Latin one.
                name.Direction = TextDirection.FirstStrong;
                name.Value = p.username;
                name.Color = PlayerVO.getTeamColor(p.teamID);
            }
            if (row?.Transform.Find("RankIcon")?.GameObject.GetComponent<Image>() is { } rank)
                rank.Sprite = TableArt.medal(medalFor(scene.numPlayersInTeam, i));
            if (!string.IsNullOrEmpty(p.avatar) && row?.Transform.Find("Avatar/AvatarImage")?.GameObject.GetComponent<LoadImage>() is { } avatar)
                avatar.load(p.avatar);
            var values = panel.Transform.Find("Panel/Player" + (i + 1) + "Values");
            for (var c = 0; c < ResultColumns.Length; c++)
            {
                var (child, money, top, other) = ResultColumns[c];
                if (values?.Find(child)?.GameObject.GetComponent<Text>() is not { } cell) continue;
                // A value list shorter than the order shows 0 here, and the same length test below
                // keeps that filler from taking the best colour.
                var v = i < columns[c].Length ? columns[c][i] : 0;
                cell.Value = (money ? Config.DOLLAR + " " : "") + v;
                // Ties share the top colour: doubles of 3, 3 and 1 mark the first two rows. Top
                // means highest, not most welcome, so the largest rent paid is the red one.
                cell.Color = i < columns[c].Length && v == best[c] ? top : other;
            }
        }
        scene.gameOver = true;
    }

    // ---- the strategy-card notice ----

    public void onStrategyCardPlayed(StrategyCardPlayedCmd cmd)
    {
        // A player the scene does not know gives no notice, and a null card becomes an empty
        // string.
        if (scene.getPlayerByID(cmd.playerID) is { } player) showStrategyCardPlayedPanel(player, cmd.cardID ?? "");
    }

    public void showStrategyCardPlayedPanel(PlayerVO player, string cardID)
    {
        // This comes before the panel check, so the other panels are cleared even when there is no
        // notice to show.
        scene.removePanels();
        var panel = strategyPanel;
        if (panel == null) return;
        panel.SetActive(true);
        DialogPlacement.place(panel, scene.viewMode);
        setText(panel, "Panel/TitleText", Texts.inst.get("STRATEGY CARD PLAYED"));
        setName(panel, "Panel/OwnerText/Text", player.username);
        setImage(panel, "Panel/PawnImage/Image", Pictures.pawn(player));
        setImage(panel, "Panel/Card/Image", TableArt.strategyCard(cardID));
        if (panel.Transform.Find("Panel/Card/Text")?.GameObject.GetComponent<Text>() is { } text)
        {
            text.Value = TimerTopic.cardName(cardID);
            // Chinese and Japanese card names get a fixed size of 60 with automatic fitting turned
            // off; other languages keep the text's present settings.
            if (Texts.inst.lang is "ZH" or "JA")
            {
                text.BestFit = false;
                text.FontSize = 60;
            }
        }
        setText(panel, "Panel/InfoText", TimerTopic.cardEffect(cardID));
        panel.Transform.Find("Panel/Card/Glow")?.GameObject.SetActive(false);
        // Hiding runs as a scene routine, so this method goes on at once and the sound plays while
        // the notice is up.
        scene.StartRoutine(scene.HidePanelAfter(STRATEGY_NOTICE_SECONDS, panel));
        DulmaBehaviour.presenter.PlaySound(SoundUtils.STRATEGY_CARD_PLAYED);
        // The card holder closes only when the local player is the one who played the card.
        // Without a local player it is left alone.
        var me = scene._model.player;
        if (me != null && player.playerID == me.playerID) scene.strategyCardsHolder?.SetActive(false);
    }
}
