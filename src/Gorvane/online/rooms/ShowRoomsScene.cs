/*
 * Filters the phone's room list by one switch and writes each table into its row. setupUI connects
 * the switch to Filter, which rebuilds the inherited tablesCollection from tables, scrolls up and
 * redraws through invalidateTables. fillRow then supplies a row's content, leaving the seats to
 * seatLines.
 */
using System.Globalization;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.online;

/// <summary>The phone layout of the room list: one protected-rooms switch and a line per seat in each row.</summary>
public class ShowRoomsScene : RoomListScene
{
    public const string SCENE_NAME = "ShowRoomsScene";
    public const string ROW_TEMPLATE = "Prefabs/TableItem";
    public static readonly Color WAITING_COLOR = Color.FromBytes(195, 55, 5, 255);

    /// <summary>
    /// Null until setupUI has run, and afterwards too if the switch is not found; Filter then reads
    /// it as 0.
    /// </summary>
    public Slider? noProtectedRooms;

    protected override void setupUI()
    {
        base.setupUI();
        translateLabel(newRoomButton);
        newRoomButton?.OnClick.AddListener(onNewRoomClick);
        noProtectedRooms = find<Slider>("RentImprovedToggle");
        caption("RentImprovedToggle/Background/YesText", Texts.inst.get("Yes").ToUpperInvariant());
        caption("RentImprovedToggle/Background/NoText", Texts.inst.get("No").ToUpperInvariant());
        noProtectedRooms?.OnValueChanged.AddListener(_ => Filter());
    }

    public override bool tablesFilterFunction(Table table) => RoomControls.isOn(noProtectedRooms) || !table.hasPassword;

    public override void Filter()
    {
        var v = noProtectedRooms?.Value ?? 0;
        // Values between the two ends, such as 0.4 while the slider is moving, are ignored, so the
        // list is rebuilt only at 0 or 1.
        if (v != 0f && v != 1f) return;
        Utils.trace("Filter" + tables.Length);
        tablesCollection = tables.Where(tablesFilterFunction).ToList();
        scrollRowsToTop();
        invalidateTables();
    }

    public override void invalidateTables()
    {
        Utils.trace("Invalidating tables");
        // Keeps the scroll position; Filter does its own scrolling before it calls this.
        showRows(toTop: false);
    }

    protected override string rowTemplate => ROW_TEMPLATE;

    protected override void fillRow(GameObject row, Table table, int index)
    {
        set(row, "GameNameText", table.creatorUsername + " - " + Texts.inst.get("game"));
        set(row, "BoardNum", _model.boardNumberLabel(table.roomGameTypeID ?? ""));
        set(row, "MoneyText", table.startMoney.ToString(CultureInfo.InvariantCulture));
        mark(row, "VipImage", table.vip);
        ruleMarks(row, table);
        seatLines(row, table);
        joinButton(row, table);
    }

    private static void seatLines(GameObject row, Table table)
    {
        var names = table.participantUsernames ?? Array.Empty<string>();
        for (var k = 1; k <= ShowRoomsPanel.MAX_SEATS; k++)
        {
            var line = part<Text>(row, "Player" + k + "Text");
            if (line == null) continue;
            line.GameObject.SetActive(k <= table.maxPlayers);
            if (k > table.maxPlayers) continue;
            var seated = k <= names.Length;
            line.Value = Texts.inst.get("Player") + " " + k + ": " + (seated ? Utils.truncateText(names[k - 1], 16) : Texts.inst.get("WAITING"));
            line.Color = seated ? GameUi.Theme[Role.Text] : WAITING_COLOR;
        }
    }
}
