using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Desktop;

/// <summary>
/// The developers' launch options <c>--lang</c> and <c>--open</c>: once the start-up has handed over to the HUD,
/// picks the interface language in the language list as a player does, then opens the named screen through its manager.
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

    /// <summary>Picks the language's button of the language list, as a player does (the choice is saved).</summary>
    private static void SwitchLanguage(string code)
    {
        var list = Nav.Overlay?.GetOverlayView(GameContentTypes.LanguagesOverlay) as LanguagesOverlay;
        var wanted = LanguageController.Instance?.GetNationalityByCode(code);
        var button = wanted is { Found: true } w ? list?._languageButtons.FirstOrDefault(b => b.Nationality == w.Nationality) : null;
        if (button is not null) button.OnButtonClicked();
        else if (!Localization.SetLanguage(code))
            Log.Warning($"--lang: no language \"{code}\"; the game stays in {Localization.CurrentLanguageCode}.");
    }

    private static void OpenScreen(string name)
    {
        if (ScreensSetup.OpenSceneScreen(name)) return;
        if (Nav.Popup?.GetPopupView(name) is not null) Nav.Popup.Register(name);
        else if (Nav.Overlay?.GetOverlayView(name) is not null) Nav.Overlay.Open(name);
        else if (Nav.Panel is { } panels && panels.Definitions.TryGetValue(name, out var panel) && panel is PanelView) panels.ChangePanel(name);
        else Log.Warning($"--open: no screen is registered as \"{name}\".");
    }
}
