/*
 * Builds the rankings panel by code, hidden, and returns the Top100Mono that runs it. The object
 * names are the link between the two: Top100Mono finds the tabs, headers, list and loading label
 * by path, so a name changed here must change there as well. row is handed to the virtual list as
 * its row maker, and its labels are found by name when a row is filled.
 */
using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.online;

/// <summary>The rankings panel ("RanksPanel"): title, four tabs, the column headers and the scrolled rows.</summary>
public static class Top100Panel
{
    /// <summary>Builds the hidden panel under <paramref name="parent"/>; its behaviour is on "Top100".</summary>
    public static Top100Mono build(Transform parent)
    {
        ProfilePictures.register();
        var panel = GameUi.Backdrop(parent, "RanksPanel");
        var c = OnlineLayout.closableCard(panel.Transform, "Top100", new Vector2(820, 620), "RANKINGS");

        var tabs = GameUi.Node(c, "Tabs");
        tabs.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 72), new Vector2(780, 52), new Vector2(0.5f, 0));
        GameUi.Row(tabs, TextAnchor.MiddleCenter, 10);
        // Names must match TabButtons in Top100Mono; each also serves as caption until Start
        // writes the real one.
        foreach (var name in new[] { "Top100Button", "TopDailyButton", "TopWeeklyButton", "TopMonthlyButton" })
        {
            var b = GameUi.Button(tabs.Transform, name, name, Role.Secondary, ButtonSize.Small, 180);
            var mark = GameUi.Panel(b.Transform, "SelectedMark", Role.Accent, 2);
            mark.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(150, 5), new Vector2(0.5f, 1));
            // Lets a press on the mark reach the button beneath it.
            mark.RaycastTarget = false;
            mark.GameObject.SetActive(false);
        }

        var bar = GameUi.Node(c, "TitleBar");
        bar.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 136), new Vector2(760, 34), new Vector2(0.5f, 0));
        var elo = GameUi.Label(bar.Transform, "ELO Text", "ELO", TextSize.Small, Role.Accent, TextAnchor.MiddleRight);
        // The header explains the points when pressed.
        elo.GameObject.AddComponent<EventTrigger>();
        // The points header gets the same place as the wins header below; Top100Mono shows one of
        // them at a time.
        columns(bar.Transform, GameUi.Label(bar.Transform, "PlayerText", "Player", TextSize.Small, Role.MutedText, TextAnchor.MiddleLeft), elo);
        GameUi.Label(bar.Transform, "WinsText", "Wins", TextSize.Small, Role.MutedText, TextAnchor.MiddleRight).Rect
            .Place(new Vector2(1, 0), new Vector2(-20, 0), new Vector2(160, 34), new Vector2(1, 0));

        RankRows.virtualList(c, 176, 424, RankRows.HEIGHT);
        var loading = GameUi.Label(c, "Loading", Texts.inst.get("Loading"), TextSize.Large);
        loading.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(400, 50), new Vector2(0.5f, 0));
        loading.GameObject.SetActive(false);

        var mono = c.GameObject.AddComponent<Top100Mono>();
        // Set before Start reads it; a card without "CloseImage" fails here.
        mono.closeImage = c.Find("CloseImage")!.GameObject.GetComponent<Image>();
        // Showing it means switching on the panel, the parent of the returned behaviour's object.
        panel.GameObject.SetActive(false);
        return mono;
    }

    private static void columns(Transform bar, Text player, Text value)
    {
        player.Rect.Place(Vector2.Zero, new Vector2(130, 0), new Vector2(360, 34), Vector2.Zero);
        value.Rect.Place(new Vector2(1, 0), new Vector2(-20, 0), new Vector2(160, 34), new Vector2(1, 0));
    }

    /// <summary>One ranking row: place, picture, nickname and the value column.</summary>
    public static GameObject row(Transform holder)
    {
        var row = RankRows.row(holder, "Top100Item");
        // Despite its name this label also shows wins. Its offset and width repeat those of the
        // header, so the values stand under it.
        GameUi.Label(row.Transform, "ELO Text", "", TextSize.Body, Role.Text, TextAnchor.MiddleRight).Rect
            .Place(new Vector2(1, 0), new Vector2(-20, 0), new Vector2(160, RankRows.HEIGHT), new Vector2(1, 0));
        return row;
    }
}
