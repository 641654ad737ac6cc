using Lodgora.Engine;

namespace Lodgora.Game;

// The interface language: chosen at start and again once the remote settings are known, changed by the player
// in the languages overlay, and English whenever the remote switch LocalizationEnabled is off.
public partial class GameController
{
    /// <summary>The order of the languages in the selection list; the saved SelectedLanguageIndex indexes it.</summary>
    [SerializeField] private List<Nationality> _orderedNationalities = Enum.GetValues<Nationality>().ToList();

    private Nationality _currentNationality;

    /// <summary>Raised when <see cref="CurrentLocalization"/> is set; texts localise again.</summary>
    public event Action? LanguageChanged;

    public IReadOnlyList<Nationality> OrderedNationalities => _orderedNationalities;

    /// <summary>Chooses and applies the language (the device language the first time, the stored selection later).</summary>
    public void SetLocalization()
    {
        var languages = LanguageController.Instance;
        if (languages is null)
        {
            if (!GameConfig.LocalizationEnabled) Localization.SetLanguage("English");
            return;
        }
        languages.ApplyLanguage(_orderedNationalities);
    }

    /// <summary>Stores the position of the nationality in the selection list as the saved selection.</summary>
    public void SetSelectedLanguageIndex(Nationality nationality) => LanguageController.SetSelectedLanguageIndex(_orderedNationalities, nationality);

    /// <summary>
    /// Get: the nationality whose code matches the current language (Brazil when none does).
    /// Set: applies the nationality's language and raises <see cref="LanguageChanged"/>.
    /// </summary>
    public Nationality CurrentLocalization
    {
        get
        {
            var languages = LanguageController.Instance;
            return languages is null ? Nationality.Brazil : languages.GetNationalityByCode(Localization.CurrentLanguageCode).Nationality;
        }
        set
        {
            _currentNationality = value;
            string? code = LanguageController.Instance?.CodeOf(value);
            if (code is not null) Localization.SetLanguage(code);
            LanguageChanged?.Invoke();
        }
    }

    /// <summary>The last nationality set through <see cref="CurrentLocalization"/>.</summary>
    public Nationality LastSetNationality => _currentNationality;
}
