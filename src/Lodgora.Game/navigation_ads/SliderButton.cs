/*
 * Keeps an on/off state in _isEnabled and draws it with two knobs, an optional icon and a fill
 * bar. Initialize and taps both go through SetState, which stores the state, stops running tweens,
 * then has IsOpened choose the knob and raise the events before anything is moved. Listeners
 * therefore already read the new IsEnabled. Initialize raises OnSwitchedOn or OnSwitchedOff too,
 * so listeners attached earlier also run at setup.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A two-state switch with sliding knobs and a fill bar; a tap flips it with animation.</summary>
public class SliderButton : Component, IPointerClickHandler
{
    public Image? _activeImage;
    public Image? _icon;
    public Sprite? _enabledIcon;
    public Sprite? _disabledIcon;
    public GameObject? _enabledKnob;
    public GameObject? _disabledKnob;
    public GameObject? _enabledPosition;
    public GameObject? _disabledPosition;
    public bool _isEnabled = true;

    public UiEvent OnClick { get; } = new();
    public UiEvent OnSwitchedOn { get; } = new();
    public UiEvent OnSwitchedOff { get; } = new();

    private Routine? _knobTween;
    private Routine? _fillTween;

    public bool IsEnabled => _isEnabled;

    /// <summary>Sets the state without animation (no <see cref="OnClick"/>).</summary>
    public void Initialize(bool state) => SetState(state, instant: true);

    public void OnPointerClick(PointerEventData e)
    {
        _ = e;
        SetState(!_isEnabled, instant: false);
    }

    /// <summary>
    /// Leaves one of the two knobs active. A false instant marks a tap and adds OnClick, which is
    /// raised before the switched event.
    /// </summary>
    public void IsOpened(bool state, bool instant)
    {
        if (Alive(_enabledKnob)) _enabledKnob!.SetActive(state);
        if (Alive(_disabledKnob)) _disabledKnob!.SetActive(!state);
        if (!instant) OnClick.Invoke();
        if (state) OnSwitchedOn.Invoke();
        else OnSwitchedOff.Invoke();
    }

    private static float X(GameObject? go) => go?.Transform is RectTransform rt ? rt.AnchoredPosition.X : go?.Transform.LocalPosition.X ?? 0f;

    private static void SetX(GameObject? go, float x)
    {
        if (!Alive(go)) return;
        if (go!.Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
        else go.Transform.LocalPosition = go.Transform.LocalPosition with { X = x };
    }

    private void SetState(bool state, bool instant)
    {
        _isEnabled = state;
        if (Alive(_icon) && _enabledIcon is not null && _disabledIcon is not null) _icon!.Sprite = state ? _enabledIcon : _disabledIcon;
        float targetX = X(state ? _enabledPosition : _disabledPosition);
        float targetFill = state ? 1f : 0f;
        // Old tweens must stop first, or a second tap during the slide would leave two routines
        // writing the same positions.
        _knobTween?.Stop();
        _fillTween?.Stop();
        if (instant)
        {
            IsOpened(state, true);
            SetX(_enabledKnob, targetX);
            SetX(_disabledKnob, targetX);
            if (Alive(_activeImage)) _activeImage!.FillAmount = targetFill;
            return;
        }
        IsOpened(state, false);
        // Starting from the present X lets a tap in mid-slide turn back without a jump. Both knobs
        // follow the same X, so the hidden one is in place when the state flips. With realTime
        // false the slide stands still while the time scale is 0.
        float fromX = X(_enabledKnob);
        _knobTween = UiAnim.Value(fromX, targetX, 0.5f, UiEase.OutQuad, x => { SetX(_enabledKnob, x); SetX(_disabledKnob, x); }, realTime: false);
        float fromFill = Alive(_activeImage) ? _activeImage!.FillAmount : 0f;
        _fillTween = UiAnim.Value(fromFill, targetFill, 0.58f, UiEase.OutQuad, f => { if (Alive(_activeImage)) _activeImage!.FillAmount = f; }, realTime: false);
    }
}
