/*
 * Holds an on/off state per toggle and lets a group switch the others off when one goes on. Clicks
 * and assignments end in Toggle.Set, which may be refused by the group, then stores the state,
 * calls NotifyOn, updates the graphic and raises the event. NotifyOn sets the other toggles off
 * through their own isOn, so Set runs again for them. A group knows a toggle only while it is
 * registered, which follows enabling and disabling.
 */
namespace CatCup.Engine.UI;

/// <summary>An on/off control: a click flips it; its <see cref="graphic"/> (the check mark) shows only while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while on, hidden (fully transparent) while off.</summary>
    public Graphic? graphic { get; set; }

    /// <summary>At most one toggle of a group is on.</summary>
    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            // An inactive toggle is registered later, by OnEnableInternal. Registering comes
            // before NotifyOn because IsOnlyOn looks for the newly lit toggle in the group's list.
            if (isActiveAndEnabled)
            {
                _group?.Register(this);
            }

            if (_isOn)
            {
                _group?.NotifyOn(this);
            }
        }
    }

    public SceneEvent<bool> onValueChanged { get; set; } = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsActive() || !IsInteractable())
        {
            return;
        }

        isOn = !isOn;
    }

    internal override void OnEnableInternal()
    {
        base.OnEnableInternal();
        _group?.Register(this);
        ShowGraphic();
    }

    internal override void OnDisableInternal()
    {
        base.OnDisableInternal();
        _group?.Unregister(this);
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        // A group that must keep one toggle on refuses to switch its last one off.
        if (!value && _group is { allowSwitchOff: false } g && isActiveAndEnabled && g.IsOnlyOn(this))
        {
            return;
        }

        // Stored before NotifyOn so the others may go off. If A is on and B is clicked, A's check
        // finds B on and lets A go; A raises false before B raises true.
        _isOn = value;
        if (value)
        {
            _group?.NotifyOn(this);
        }

        ShowGraphic();
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    private void ShowGraphic()
    {
        if (graphic != null)
        {
            // Tinted clear rather than disabled, so the graphic can still be a raycast target
            // while off.
            graphic.tint = _isOn ? Color.white : Color.clear;
        }
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = [];

    public bool allowSwitchOff { get; set; }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles)
        {
            if (t.isOn)
            {
                return true;
            }
        }

        return false;
    }

    public void SetAllTogglesOff()
    {
        var keep = allowSwitchOff;
        // Without this the last lit toggle would refuse to go off.
        allowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
        {
            t.isOn = false;
        }

        allowSwitchOff = keep;
    }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal bool IsOnlyOn(Toggle toggle)
    {
        // Also true when nothing is on; Set asks only about a toggle that is on.
        foreach (var t in _toggles)
        {
            if (t != toggle && t.isOn)
            {
                return false;
            }
        }

        return true;
    }

    internal void NotifyOn(Toggle toggle)
    {
        // Works on a copy, as listeners may enable or disable toggles and change the list. The
        // toggles switched off raise their events even when this one was set without notifying.
        foreach (var t in _toggles.ToArray())
        {
            if (t != toggle)
            {
                t.isOn = false;
            }
        }
    }
}
