using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The settings button on the HUD: a tap asks the popup manager for the settings popup.</summary>
public sealed class SettingsButtonElement : Component
{
    private Button? _button;

    protected override void OnEnable()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnSettingsButtonClick);
    }

    protected override void OnDisable() => _button?.OnClick.RemoveListener(OnSettingsButtonClick);

    public void OnSettingsButtonClick() => Nav.Popup?.Register(GameContentTypes.SettingsPopup, NavigationType.Stack);
}
