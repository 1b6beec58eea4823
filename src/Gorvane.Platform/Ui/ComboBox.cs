/*
 * Two option pickers: a drop-down box and a tab strip. The box keeps a list of strings and an
 * index into it; opening it builds a cover and a scrolling list directly under the canvas, and
 * picking a row sets the index, raises the change event if it differs, then removes both. Rows
 * find their way back through an owner reference and an index rewritten each time the list binds
 * them. The tab strip pairs each toggle with a page and sends clicks and code changes through one
 * method, which sets the toggles silently so that it does not trigger itself.
 */
using System.Numerics;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Ui;

/// <summary>
/// A closed box showing the chosen option; a click (or Return) opens the list of options over
/// everything else, a click on one chooses it, a click outside or Escape closes the list.
/// </summary>
public class ComboBox : Selectable, IPointerClickHandler, ISubmitHandler
{
    private readonly List<string> _options = new();
    /// <summary>
    /// Kept within 0 to Count - 1, and 0 when there are no options, so reading the option text
    /// still needs a range check.
    /// </summary>
    private int _value;
    /// <summary>
    /// Non-null exactly while the list is open. Open sets it along with the cover, and Close clears
    /// both.
    /// </summary>
    private GameObject? _list;
    private GameObject? _blocker;

    public UiEvent<int> OnValueChanged { get; } = new();
    public Text? Caption { get; set; }
    /// <summary>Rows shown at once before the list scrolls.</summary>
    public int MaxVisibleRows { get; set; } = 6;
    public UiTheme Theme { get; set; } = UiTheme.Standard;

    public IReadOnlyList<string> Options => _options;

    /// <summary>
    /// Keeps the current index where it still fits: index 4 with three new options becomes 2. No
    /// change event is raised, even when the selected text differs.
    /// </summary>
    public void SetOptions(IEnumerable<string> options)
    {
        _options.Clear();
        _options.AddRange(options);
        _value = Math.Clamp(_value, 0, Math.Max(0, _options.Count - 1));
        UpdateCaption();
    }

    /// <summary>
    /// The index stays as it was, so adding to an empty box selects its first option at once,
    /// without an event.
    /// </summary>
    public void AddOptions(params string[] options) { _options.AddRange(options); UpdateCaption(); }

    public void ClearOptions() { _options.Clear(); _value = 0; UpdateCaption(); }

    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    public string? SelectedText => _value >= 0 && _value < _options.Count ? _options[_value] : null;

    public bool IsOpen => _list != null;

    /// <summary>The open list's row objects (empty while closed).</summary>
    public GameObject? List => _list;

    /// <summary>
    /// Out-of-range values are clamped, not rejected: 7 with three options selects 2. Setting the
    /// index it already has only refreshes the caption and raises no event.
    /// </summary>
    private void Set(int v, bool notify)
    {
        v = Math.Clamp(v, 0, Math.Max(0, _options.Count - 1));
        if (v == _value) { UpdateCaption(); return; }
        _value = v;
        UpdateCaption();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateCaption()
    {
        if (Caption != null) Caption.Value = SelectedText ?? "";
    }

    public virtual void OnPointerClick(PointerEventData e) { if (IsInteractable) Toggle(); }
    public virtual void OnSubmit() { if (IsInteractable) Toggle(); }

    private void Toggle() { if (IsOpen) Close(); else Open(); }

    /// <summary>
    /// Does nothing when already open, without options or outside a canvas.
    /// </summary>
    public void Open()
    {
        if (IsOpen || _options.Count == 0) return;
        var canvas = Rect.Canvas;
        if (canvas == null) return;
        var root = canvas.Transform;
        var k = Rect.CanvasRect;

        // A see-through cover over the whole canvas closes the list when clicked.
        _blocker = GameObject.CreateUi("Combo Blocker", root);
        _blocker.RectTransform!.Stretch();
        _blocker.AddComponent<Image>().Color = Color.Clear;
        _blocker.AddComponent<ClickCatcher>().Clicked = Close;

        var rows = Math.Min(MaxVisibleRows, _options.Count);
        // Rows are as tall as the box but at least 28 units; the 8 added below is the scroll
        // view's padding of 4 at top and bottom. Ten options, six visible and a box 30 high give 6
        // * 30 + 8 = 188.
        var rowH = Math.Max(28, k.Height);
        var height = rows * rowH + 8;
        // Y grows downwards here. The list hangs under the box if it fits above the canvas's
        // bottom edge, otherwise it goes above the box.
        var below = k.YMax + height <= canvas.Size.Y;
        // Created after the cover under the same parent, so it draws on top and its rows get the
        // pointer first.
        _list = GameObject.CreateUi("Combo List", root);
        var lr = _list.RectTransform!;
        lr.Place(Vector2.Zero, new Vector2(k.X, below ? k.YMax + 2 : k.Y - height - 2), new Vector2(k.Width, height), Vector2.Zero);
        var bg = _list.AddComponent<Image>();
        bg.Color = Theme.Panel;
        bg.CornerRadius = Theme.Corner;
        bg.OutlineWidth = 1;
        bg.OutlineColor = Theme.Outline;
        var scroll = Widgets.AttachScrollView(_list, Theme, new Padding(4, 4, 4, 4));
        var list = _list.AddComponent<VirtualList>();
        list.RowHeight = rowH;
        list.Spacing = 0;
        list.CreateRow = parent =>
        {
            var row = GameObject.CreateUi("Option", parent);
            var img = row.AddComponent<Image>();
            img.Color = Theme.Panel;
            var b = row.AddComponent<ComboRow>();
            b.Owner = this;
            b.Colors = Theme.ButtonColors;
            var t = Widgets.Label(row.Transform, "Label", "", Theme.FontSize, TextAnchor.MiddleLeft, Theme.Text);
            t.Rect.Stretch();
            t.Rect.OffsetMin = new Vector2(12, 0);
            t.Wrap = false;
            return row;
        };
        // Sets everything that depends on the index, including the plain colour, because a row
        // object may have shown another option before.
        list.BindRow = (row, i) =>
        {
            row.GetComponent<ComboRow>()!.Index = i;
            row.GetComponentInChildren<Text>()!.Value = _options[i];
            row.GetComponent<Image>()!.Color = i == _value ? Theme.Accent.WithAlpha(0.35f) : Theme.Panel;
        };
        // Count, scroll position and layout come in this order, and layout runs now, so that the
        // current option's row can exist when it is selected. Selecting it lets arrows, Return and
        // Escape act on the list straight away.
        list.Count = _options.Count;
        list.ScrollTo(_value);
        list.LayoutSelf();
        list.RowFor(_value)?.GetComponent<Selectable>()?.Select();
        _ = scroll;
    }

    /// <summary>The frame in which the list last closed: a screen whose own Escape runs after the list's can tell the key was spent.</summary>
    public int ClosedAtFrame { get; private set; } = -1;

    public void Close()
    {
        // Makes repeated calls harmless and keeps ClosedAtFrame from being stamped when nothing
        // was open.
        if (_list == null) return;
        ClosedAtFrame = Time.FrameCount;
        GameObject.Destroy(_list);
        GameObject.Destroy(_blocker);
        _list = null;
        _blocker = null;
        // The selection was on a row or was cleared by pressing the cover, so it returns to the
        // box, unless the box is switched off.
        if (IsActiveAndEnabled) Select();
    }

    /// <summary>Chooses an option as a click on its row would.</summary>
    public void Choose(int index)
    {
        // Listeners run while the list is still open. Picking the current option raises no event
        // but still closes the list.
        Value = index;
        Close();
    }

    /// <summary>
    /// The list and cover are children of the canvas, not of this box, so they would stay on screen
    /// if the box were merely hidden.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        Close();
    }

    internal sealed class ComboRow : Button, ICancelHandler
    {
        public ComboBox? Owner;
        public int Index;

        protected override void Awake()
        {
            base.Awake();
            // Owner and Index are read at click time, since both are assigned after the component
            // is added and Index changes on rebinding.
            OnClick.AddListener(() => Owner?.Choose(Index));
        }

        /// <summary>
        /// Cancel goes to the selected object, which is a row while the list is in use, so the row
        /// passes it on.
        /// </summary>
        public void OnCancel() => Owner?.Close();
    }

    private sealed class ClickCatcher : Behaviour, IPointerClickHandler, IPointerDownHandler
    {
        public Action? Clicked;
        /// <summary>
        /// Empty on purpose: handling the press makes the cover the pressed object, and a click is
        /// only sent when the pressed object is also the click target on release.
        /// </summary>
        public void OnPointerDown(PointerEventData e) { }
        public void OnPointerClick(PointerEventData e) => Clicked?.Invoke();
    }
}

/// <summary>A row of tabs over a set of pages; choosing a tab shows its page and hides the others.</summary>
public class TabBar : Behaviour
{
    private readonly List<(Toggle Tab, GameObject Page)> _tabs = new();
    /// <summary>
    /// -1 until the first tab is added.
    /// </summary>
    private int _selected = -1;
    /// <summary>
    /// Set in Awake, which must run before AddTab.
    /// </summary>
    private ToggleGroup? _group;

    public UiEvent<int> OnTabChanged { get; } = new();
    public UiTheme Theme { get; set; } = UiTheme.Standard;

    public RectTransform Rect => (RectTransform)Transform;
    public int Count => _tabs.Count;
    public int SelectedIndex
    {
        get => _selected;
        set => Show(value, true);
    }

    public Toggle TabAt(int i) => _tabs[i].Tab;
    public GameObject PageAt(int i) => _tabs[i].Page;

    protected override void Awake()
    {
        if (Transform is not RectTransform) GameObject.AddComponent(new RectTransform());
        _group = GameObject.GetOrAddComponent<ToggleGroup>();
        if (GetComponent<HorizontalLayoutGroup>() == null)
        {
            var h = GameObject.AddComponent<HorizontalLayoutGroup>();
            h.Spacing = 4;
            h.ExpandChildWidth = true;
            h.ExpandChildHeight = true;
        }
    }

    /// <summary>Adds a tab titled <paramref name="title"/> that shows <paramref name="page"/>.</summary>
    public Toggle AddTab(string title, GameObject page)
    {
        var index = _tabs.Count;
        var go = GameObject.CreateUi("Tab " + title, Transform);
        var bg = go.AddComponent<Image>();
        bg.Color = Theme.Button;
        bg.CornerRadius = Theme.Corner;
        var on = GameObject.CreateUi("On", go.Transform);
        on.RectTransform!.Stretch();
        var onImg = on.AddComponent<Image>();
        onImg.Color = Theme.Accent;
        onImg.CornerRadius = Theme.Corner;
        onImg.RaycastTarget = false;
        var label = Widgets.Label(go.Transform, "Label", title, Theme.FontSize, TextAnchor.MiddleCenter, Theme.Text);
        label.Rect.Stretch();
        label.Bold = true;
        var t = go.AddComponent<Toggle>();
        t.Colors = Theme.ButtonColors;
        t.Graphic = onImg;
        t.Group = _group;
        _group!.AllowSwitchOff = false;
        // The captured index stays valid because tabs are only ever appended. Switching off is
        // ignored; the tab switching on does the work.
        t.OnValueChanged.AddListener(v => { if (v) Show(index, true); });
        _tabs.Add((t, page));
        page.SetActive(false);
        // The first tab shows its page without an event; later tabs start hidden and leave the
        // selection alone.
        if (_selected < 0) Show(0, false);
        return t;
    }

    /// <summary>
    /// Clamps the index, so -5 shows the first tab, and reapplies pages and toggles even when the
    /// index is unchanged. Only a real change can raise the event.
    /// </summary>
    private void Show(int index, bool notify)
    {
        if (_tabs.Count == 0) return;
        index = Math.Clamp(index, 0, _tabs.Count - 1);
        var changed = index != _selected;
        _selected = index;
        for (var i = 0; i < _tabs.Count; i++)
        {
            _tabs[i].Page.SetActive(i == index);
            if (i == index) _tabs[i].Tab.SetIsOnWithoutNotify(true);
        }
        // The others go off only after the new tab is on, so the group, which forbids switching
        // off, is not left with none on.
        foreach (var (tab, _) in _tabs) if (tab != _tabs[index].Tab && tab.IsOn) tab.SetIsOnWithoutNotify(false);
        if (changed && notify) OnTabChanged.Invoke(index);
    }
}
