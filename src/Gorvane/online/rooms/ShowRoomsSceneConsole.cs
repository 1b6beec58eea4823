/*
 * Drives the room list with a controller: layoutFrame polls the pad buttons each frame, takes any
 * password waiting in enteredPass and then follows the focus. Filter replaces tablesCollection and
 * calls invalidateTables, which rebuilds the rows and sends the focus to the first join button one
 * frame later. From then on trackFocus moves the highlight and the scroll position with the
 * selected button. Joining a password room takes two popups and ends in enteredPass, with
 * joiningPrivateRoom remembering the room until layoutFrame sends the join.
 */
using System.Collections;
using System.Globalization;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.online;

/// <summary>
/// The controller layout of the room list (consoles): the focus walks the rows' join buttons, the
/// focused row is highlighted and scrolled into view; a password arrives through <see cref="enteredPass"/>.
/// </summary>
public class ShowRoomsSceneConsole : RoomListScene
{
    public const string SCENE_NAME = "ConsoleRoomsScene";
    public const string CANCELLED = "__cancel__";

    /// <summary>The console's text entry leaves the typed password here, or <see cref="CANCELLED"/>.</summary>
    public static readonly HandoverText enteredPass = new();

    public GameObject? uiCanvas, waitingCanvas;
    public GameObject? firstButton, currentlySelectedGO;
    /// <summary>
    /// The room whose password is being asked. askPassword sets it before the input popup opens,
    /// and layoutFrame joins it when text arrives.
    /// </summary>
    public int joiningPrivateRoom = -1;
    public ScrollRect? scroll;

    /// <summary>
    /// The waiting cover goes up here and stays until invalidateTables takes it down, so the player
    /// sees it until the first rows are built.
    /// </summary>
    protected override void setupUI()
    {
        base.setupUI();
        uiCanvas = find("UI Canvas");
        waitingCanvas = find("WaitingCanvas");
        waitingCanvas?.SetActive(true);
        wireNewRoomButtons();
        scroll = listView?.GetComponent<ScrollRect>();
        find("LoadingImage")?.SetActive(false);
        ShowRoomsPanel.fitCells(rowList);
    }

    public override bool tablesFilterFunction(Table table) => true;

    /// <summary>
    /// Does not consult tablesFilterFunction, which passes every table here, so listable alone
    /// decides what is shown. tablesCollection must be replaced before invalidateTables builds rows
    /// from it.
    /// </summary>
    public override void Filter()
    {
        tablesCollection = tables.Where(listable).Select(withNeeded).ToList();
        listView?.SetActive(tablesCollection.Count > 0);
        noRoomsCanvas?.SetActive(tablesCollection.Count == 0);
        invalidateTables();
    }

    private float scrollAsked = 1;

    /// <summary>The list's asked position, 1 at the top and 0 at the bottom (a list that fits does not move).</summary>
    public float scrollPosition
    {
        get => scrollAsked;
        set
        {
            scrollAsked = value;
            // The scroll rect is given the opposite direction: asking for the top (1) writes 0 and
            // asking for the bottom (0) writes 1. Without a scroll rect only the asked value is
            // remembered.
            if (scroll != null) scroll.VerticalNormalizedPosition = 1 - value;
        }
    }

    public override void invalidateTables()
    {
        // While a popup is open the rows stay as they are, because a rebuild would hide the popup
        // and pull the focus away from it.
        if (popups?.hasPopupShown() == true) return;
        if (tablesCanvas == null)
        {
            Utils.writeConsole("TABLES CANVAS NOT EXIST", true);
            waitingCanvas?.SetActive(false);
            return;
        }
        Utils.trace("Invalidating tables");
        // Every rebuild starts at the top with the first row highlighted and focused.
        focusedIndex = 0;
        // fillRow reads focusedIndex for the tint, so it has to be 0 before the rows are filled.
        showRows(toTop: true);
        // With no rows firstButton becomes null, and then no focus change is started.
        firstButton = rowList?.RowFor(0) is { } first ? Utils.FindInactiveGameObject(first, "JoinButton") : null;
        waitingCanvas?.SetActive(false);
        popups?.HidePopup();
        scrollPosition = 1;
        if (firstButton != null) StartRoutine(HighlightButton());
    }

    /// <summary>The row highlighted: the first after a rebuild, then the one holding the focus.</summary>
    private int focusedIndex;

    protected override string rowTemplate => ShowRoomsSceneDesktop.ROW_TEMPLATE;

    protected override void fillRow(GameObject row, Table t, int index)
    {
        // The tint comes from focusedIndex rather than from the selection, so a row filled after
        // the focus moved still gets the right colour.
        ShowRoomsPanel.tint(row, index == focusedIndex);
        setName(row, "GameNameText", t.creatorUsername ?? "");
        set(row, "PlayersText", t.numPlayers + " / " + t.maxPlayers);
        set(row, "BoardNum", Texts.inst.get(t.roomGameTypeID ?? ""));
        set(row, "MoneyText", t.startMoney.ToString(CultureInfo.InvariantCulture));
        ruleMarks(row, t);
        joinButton(row, t);
    }

    /// <summary>
    /// Clears the selection, waits one frame and selects firstButton. The rows may be rebuilt
    /// during that frame, hence the second check that the button still exists.
    /// </summary>
    public IEnumerator HighlightButton()
    {
        Engine.EventSystem.SetSelected(null);
        yield return null;
        if (firstButton != null && !firstButton.IsDestroyed) Engine.EventSystem.SetSelected(firstButton);
    }

    /// <summary>
    /// Returns the focus to the first row after a popup closes, since the popup's own button may
    /// have held it.
    /// </summary>
    private void refocus()
    {
        StartRoutine(HighlightButton());
        if (firstButton != null) scrollPosition = 1;
    }

    protected override void layoutFrame()
    {
        if (InputPS4.PressedO())
        {
            // The same button closes an open popup first and leaves the scene only when none is
            // shown.
            if (popups?.hasPopupShown() == true)
            {
                popups.HidePopup();
                refocus();
            }
            else onBackClick();
        }
        if (InputPS4.PressedTriangle()) onNewRoomClick();
        if (InputPS4.PressedSquare()) onRefreshlick();
        // An empty string means nothing is waiting. The cancel marker closes the popup, and other
        // text is sent as the password for joiningPrivateRoom.
        var pass = enteredPass.take();
        if (pass == CANCELLED)
        {
            popups?.HidePopup();
            refocus();
        }
        else if (pass != "")
        {
            askJoin(joiningPrivateRoom, pass);
        }
        if (ScreenHandover.takeConsoleRoomsPendingShowLoading()) find("LoadingImage")?.SetActive(true);
        trackFocus();
    }

    private void trackFocus()
    {
        var focus = Engine.EventSystem.Selected;
        // Works only when the selection changed. The empty selection that HighlightButton leaves
        // for one frame is skipped, so the highlight does not flicker off.
        if (focus == null || focus == currentlySelectedGO || rowList == null) return;
        currentlySelectedGO = focus;
        var row = focus.Transform.Parent?.GameObject;
        // The join button's parent must be a row carrying TableMono. Focus on another control
        // gives -1, which takes the highlight off every visible row and leaves the scroll position
        // alone.
        var index = row?.GetComponent<TableMono>() != null ? rowList.IndexOf(row) : -1;
        focusedIndex = index;
        foreach (var i in rowList.VisibleIndices) ShowRoomsPanel.tint(rowList.RowFor(i)!, i == index);
        if (index < 0) return;
        Utils.writeConsole("SiblingIndex: " + index, false);
        var n = rowList.Count;
        // The first and last rows go exactly to the ends; the others scroll in proportion, aiming
        // a little past the row's middle. With 10 rows, index 4 gives 1 - 4.6 / 10 = 0.54. A
        // single row counts as the first and gives 1.
        scrollPosition = index == 0 ? 1 : index == n - 1 ? 0 : Math.Clamp(1 - (index + 0.6f) / n, 0, 1);
    }

    /// <summary>A confirmed password room waits for the text entry, which here is an input popup.</summary>
    protected override void askPassword(Table table)
        => popups?.ShowPopup(Texts.inst.get("This room is password protected. If you dont know the password, please join another room"),
            Texts.inst.get("JOIN"), Texts.inst.get("Cancel"), button =>
            {
                // Button 0 is JOIN. The second popup does not join by itself: it leaves the text
                // or the cancel marker in enteredPass for layoutFrame to pick up.
                if (button != 0) return;
                joiningPrivateRoom = table.id;
                popups?.ShowInputPopup2(Texts.inst.get("Password") + ":", "", "", Texts.inst.get("JOIN"), Texts.inst.get("Cancel"),
                    (text, b) => enteredPass.set(b == 0 ? text : CANCELLED), true);
            });

    public override void onReJoinClick(Button pressed)
    {
        base.onReJoinClick(pressed);
        find("LoadingImage")?.SetActive(true);
    }

    public override void onRefreshlick()
    {
        base.onRefreshlick();
        waitingCanvas?.SetActive(true);
    }

    protected override void onJoinAnswer(JoinTableResponseCmd cmd)
    {
        Utils.writeConsole("join table response " + cmd.errorCode + " roomID: " + cmd.roomID + " tbls c: " + tables.Length, false);
        base.onJoinAnswer(cmd);
    }
}
