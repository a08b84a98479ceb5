/*
 * Implements an on/off control and the group that makes several of them exclusive. Clicks, the
 * isOn property and SetIsOnWithoutNotify all end in Toggle.Set, which updates the state, tells the
 * group, fades the checkmark and then raises the event. The group switches its other members off
 * through the same setters, so Set runs again for each of them. Toggles are registered with their
 * group only while active, through OnEnable, OnDisable and the group setter.
 */
namespace Atelier.Engine.UI;

/// <summary>An on/off control; a tap flips it. Its <see cref="graphic"/> (a checkmark) shows only while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public sealed class ToggleEvent : UIEvent<bool>
    {
    }

    public enum ToggleTransition { None, Fade }

    bool _isOn;
    ToggleGroup? _group;
    ToggleEvent _onValueChanged = new();

    public ToggleEvent onValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new ToggleEvent();
    }

    public Graphic? graphic { get; set; }

    public ToggleTransition toggleTransition { get; set; } = ToggleTransition.Fade;

    /// <summary>Setting it runs the change actions when the value changes.</summary>
    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            // Leaves the old group before joining the new one; an inactive toggle only stores the
            // group, and OnEnable registers it later.
            _group?.Unregister(this);
            _group = value;
            if (value is not null && isActiveAndEnabled) value.Register(this);
            if (value is not null && _isOn && isActiveAndEnabled) value.NotifyToggleOn(this, true);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        // Enabling a toggle that is already on switches the others off, with their events, so the
        // last one enabled wins.
        if (_group is not null && _isOn) _group.NotifyToggleOn(this, true);
        ShowGraphic(true);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    void Set(bool value, bool notify)
    {
        // Stops here when nothing changes, which also ends the calls that come back from the
        // group.
        if (_isOn == value) return;
        // A group that needs one toggle on keeps its last one on.
        if (!value && _group is { isActiveAndEnabled: true, allowSwitchOff: false } g && isActiveAndEnabled && !g.AnyOtherOn(this)) return;
        // Must be set before the group is told: the others may switch off only because AnyOtherOn
        // already finds this one on.
        _isOn = value;
        if (value && _group is not null && isActiveAndEnabled) _group.NotifyToggleOn(this, notify);
        ShowGraphic(toggleTransition == ToggleTransition.None);
        if (notify) _onValueChanged.Invoke(_isOn);
    }

    void ShowGraphic(bool instant)
    {
        graphic?.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public sealed class ToggleGroup : UIBehaviour
{
    [NotCopied] readonly List<Toggle> _toggles = new();

    public bool allowSwitchOff { get; set; }

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool AnyOtherOn(Toggle t) => _toggles.Any(o => !ReferenceEquals(o, t) && o.isOn);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        // Loops over a copy, since listeners run by the setter may add or remove toggles.
        foreach (var t in _toggles.ToArray())
        {
            if (ReferenceEquals(t, on)) continue;
            if (notify) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.isOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        // Lifts the rule for the loop; otherwise the last toggle still on would refuse to switch
        // off.
        var old = allowSwitchOff;
        allowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
        {
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = old;
    }
}
