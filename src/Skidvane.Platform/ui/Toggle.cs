namespace Skidvane.Platform;

/// <summary>
/// An on/off box: a click flips it (unless its group forbids turning the last one off). <see cref="Checkmark"/> is
/// shown exactly while it is on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public Graphic? Checkmark
    {
        get => _checkmark;
        set { _checkmark = value; ShowCheckmark(); }
    }

    private Graphic? _checkmark;

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            if (_isOn) _group?.TurnOthersOff(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Flips the toggle as a click would; false when it is not interactable or the group keeps it on.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        if (_isOn && _group is { AllowSwitchOff: false }) return false;
        GameObject.Engine.Services.Find<UiSystem>()?.AnnounceClick(this);
        IsOn = !_isOn;
        return true;
    }

    protected internal override void Awake() => ShowCheckmark();

    protected internal override void OnDestroy() => _group?.Remove(this);

    private void Set(bool value, bool notify)
    {
        if (value == _isOn) return;
        _isOn = value;
        ShowCheckmark();
        if (value) _group?.TurnOthersOff(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowCheckmark()
    {
        if (_checkmark is not null) _checkmark.Enabled = _isOn;
    }
}

/// <summary>Toggles of which at most one is on, like radio buttons.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether the toggle that is on may be clicked off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;
    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    internal void Add(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    internal void Remove(Toggle toggle) => _toggles.Remove(toggle);

    internal void TurnOthersOff(Toggle on)
    {
        foreach (Toggle toggle in _toggles.ToArray())
            if (toggle != on) toggle.IsOn = false;
    }
}
