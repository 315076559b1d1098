/*
 * Holds an on/off state and, through an optional group, keeps other toggles off when one turns on.
 * Clicks and code both end in Toggle.Set, which asks the group for permission to switch off and
 * tells it about switching on.
 */
namespace Bellarune.Platform;

/// <summary>An on/off control; a click flips it. <see cref="graphic"/> (the check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn = true;
    public Graphic? graphic;
    public ToggleGroup? group;
    public UnityEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // Refuses to turn off the group's last lit toggle unless allowSwitchOff is set.
        if (!value && group != null && !group.allowSwitchOff && group.IsOnlyOn(this)) return;
        // Must come before TurnOthersOff: the others run this same check, and would refuse to
        // switch off while this one still read as off.
        _isOn = value;
        if (value && group != null) group.TurnOthersOff(this);
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    void UpdateGraphic() { if (graphic != null) graphic.enabled = _isOn; }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateGraphic();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActive() && IsInteractable()) isOn = !isOn;
    }
}

/// <summary>Keeps at most one toggle of its members on.</summary>
public sealed class ToggleGroup : Component
{
    public bool allowSwitchOff;
    readonly List<Toggle> members = new();

    internal bool IsOnlyOn(Toggle t) => Collect().All(o => o == t || !o.isOn);

    internal void TurnOthersOff(Toggle t)
    {
        // The others change without raising their onValueChanged.
        foreach (var o in Collect()) if (o != t && o.isOn) o.SetIsOnWithoutNotify(false);
    }

    /// <summary>
    /// Distinct is needed because a registered toggle may also be found by its group field.
    /// </summary>
    IEnumerable<Toggle> Collect() => FindObjectsOfType<Toggle>(true).Where(x => x.group == this).Concat(members).Distinct();

    public void RegisterToggle(Toggle t) { if (!members.Contains(t)) members.Add(t); }
    public bool AnyTogglesOn() => Collect().Any(t => t.isOn);
}
