using Gorvane.Platform.Core;

namespace Gorvane.Platform.Ui;

/// <summary>An on/off control; its <see cref="Graphic"/> (a check mark) shows while on. In a group only one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; } = new();
    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the state without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { UpdateGraphic(); return; }
        if (!value && _group is { AllowSwitchOff: false } g && g.IsOnlyOneOn(this)) return;
        _isOn = value;
        if (value) _group?.NotifyOn(this);
        UpdateGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void UpdateGraphic()
    {
        if (Graphic != null) Graphic.Enabled = _isOn;
    }

    protected override void Start() => UpdateGraphic();

    public virtual void OnPointerClick(PointerEventData e) { if (IsInteractable) IsOn = !IsOn; }
    public virtual void OnSubmit() { if (IsInteractable) IsOn = !IsOn; }

    protected override void OnDestroy() => _group?.Unregister(this);
}

/// <summary>Keeps at most one of its toggles on.</summary>
public class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether the toggle that is on may be switched off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;
    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOneOn(Toggle t) => t.IsOn && _toggles.Count(x => x.IsOn) == 1;

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn)
            {
                // Switching another off is allowed here even without AllowSwitchOff: one stays on.
                var allow = AllowSwitchOff;
                AllowSwitchOff = true;
                t.IsOn = false;
                AllowSwitchOff = allow;
            }
    }

    public void SetAllTogglesOff()
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray()) t.IsOn = false;
        AllowSwitchOff = allow;
    }
}
