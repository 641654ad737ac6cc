using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The look of a two-state toggle: on shows its background and writes its text at full strength and size 40, off
/// hides the background and writes the text half transparent at size 35. Every change is announced.
/// </summary>
public class LeaderboardToggleElement : Component
{
    public const float ActiveFontSize = 40f, PassiveFontSize = 35f;

    private sealed class State { public Action<LeaderboardToggleElement, bool>? Clicked; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised with the element and the toggle's new state after each change.</summary>
    public static event Action<LeaderboardToggleElement, bool>? Clicked { add => S.Clicked += value; remove => S.Clicked -= value; }

    [SerializeField] public GameObject? _activeBackGround;
    [SerializeField] public Text? _activeText;
    [SerializeField] public Toggle? _toggle;

    private Color _currentColorCache = Color.White;
    private bool _listening;

    // bound to the toggle's change as soon as both are there (parts set in code come after the component's waking)
    protected override void Awake() => Listen();

    protected override void Start()
    {
        Listen();
        if (_activeText is not null) _currentColorCache = _activeText.Color;
    }

    private void Listen()
    {
        if (_toggle is null || _listening) return;
        _listening = true;
        _toggle.OnValueChanged.AddListener(_ => ToggleClicked());
    }

    /// <summary>Applies the look of the toggle's state and announces it.</summary>
    public void ToggleClicked()
    {
        bool on = _toggle?.IsOn ?? false;
        if (_activeBackGround is not null && _activeBackGround.ActiveSelf != on) _activeBackGround.SetActive(on);
        if (_activeText is not null)
        {
            _currentColorCache = _currentColorCache.Alpha(on ? 1f : 0.5f);
            _activeText.Color = _currentColorCache;
            _activeText.FontSize = on ? ActiveFontSize : PassiveFontSize;
        }
        S.Clicked?.Invoke(this, on);
    }
}
