using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Desktop;

/// <summary>
/// The developers' launch options <c>--lang</c> and <c>--open</c>: once the start-up has handed over to the HUD,
/// switches the interface language as the language list does, then opens the named screen through its manager.
/// </summary>
public sealed class DeveloperLaunch : Component
{
    public string? Language;
    public string? Open;
    private float _settled = -1f;

    protected override void Update()
    {
        if (Nav.Panel is not { } panels || !panels.CompareActiveContentType(GameContentTypes.InGamePanel)) return;
        // let the HUD's own start-up screens (the tracking prompt, the first popups) have their turn first
        if (_settled < 0) { _settled = Time.UnscaledTime; return; }
        if (Time.UnscaledTime - _settled < 0.5f) return;
        if (Language is not null) SwitchLanguage(Language);
        if (Open is not null) OpenScreen(Open);
        Destroy(GameObject);
    }

    private static void SwitchLanguage(string code)
    {
        var languages = LanguageController.Instance;
        var game = World.Current.FindObjectOfType<GameController>(true);
        if (languages is not null && game is not null && languages.GetNationalityByCode(code) is { Found: true } found)
            game.CurrentLocalization = found.Nationality;
        else if (!Localization.SetLanguage(code))
            Log.Warning($"--lang: no language \"{code}\"; the game stays in {Localization.CurrentLanguageCode}.");
    }

    private static void OpenScreen(string name)
    {
        if (Nav.Popup?.GetPopupView(name) is not null) Nav.Popup.Register(name);
        else if (Nav.Overlay?.GetOverlayView(name) is not null) Nav.Overlay.Open(name);
        else if (Nav.Panel?.GetPanelView(name) is not null) Nav.Panel.ChangePanel(name);
        else Log.Warning($"--open: no screen is registered as \"{name}\".");
    }
}
