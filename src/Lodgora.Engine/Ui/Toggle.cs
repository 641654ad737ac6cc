/*
 * Holds an on/off state, mirrors it in a checkmark graphic and reports changes. Clicks and IsOn go
 * through Set, which has the group switch the others off before raising this toggle's own event.
 * Registration with the group follows OnEnable, OnDisable and changes of Group.
 */
using System.Numerics;

namespace Lodgora.Engine;

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool _isOn;
    [SerializeField] private ToggleGroup? _group;
    /// <summary>The checkmark: enabled while the toggle is on.</summary>
    public Graphic? Graphic;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (IsActiveAndEnabled) _group?.Register(this);
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        UpdateGraphic();
    }

    /// <summary>Fields set in code after the component was added (checkmark, group) take effect here at the latest.</summary>
    protected internal override void Start()
    {
        // Settles toggles that were already on before starting, without raising events: the others
        // registered by now go off.
        if (_isOn) _group?.NotifyOn(this, notify: false);
        UpdateGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { UpdateGraphic(); return; }
        // Stored before NotifyOn so that listeners of the toggles going off already see this one
        // on.
        _isOn = value;
        if (value && _group is not null) _group.NotifyOn(this, notify);
        UpdateGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void UpdateGraphic()
    {
        if (EngineObject.Alive(Graphic)) Graphic!.Enabled = _isOn;
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        // Without AllowSwitchOff a click can't turn off a grouped toggle that is on; setting IsOn
        // in code still can.
        if (_isOn && _group is not null && !_group.AllowSwitchOff) return;
        IsOn = !_isOn;
    }
}
