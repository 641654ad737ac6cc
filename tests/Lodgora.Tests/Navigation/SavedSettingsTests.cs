/*
 * Works the settings popup and the language list by taps on a fully started game, then restarts on
 * the same save to see what was kept. A test calls Start, which returns once the crossfade is
 * gone, then OpenSettings, and only then taps. Objects of one run must be looked up again after a
 * restart, because the next Start builds a new scene. The current language and the device language
 * are static, so they are set to English around the tests. The last test does without the startup
 * and builds only the navigation root.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Startup;

namespace Lodgora.Tests.Navigation;

/// <summary>The settings popup and the language list on the real started game, across restarts on the same save.</summary>
public sealed class SavedSettingsTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public SavedSettingsTests()
    {
        Localization.SetLanguage("en");
        LanguageController.DeviceLanguage = () => new LanguageInfo("English", "en", false);
    }

    public void Dispose()
    {
        Localization.SetLanguage("en");
        _game.Dispose();
    }

    /// <summary>
    /// Brings the game to late initialisation and waits up to three seconds for the crossfade to
    /// stop covering the scene. Used for first starts and restarts alike, so the device reports
    /// English in both.
    /// </summary>
    private StartupRun Start()
    {
        LanguageController.DeviceLanguage = () => new LanguageInfo("English", "en", false);
        var run = new StartupRun(_game);
        run.RunToLateInitialized();
        Assert.True(_game.Host.RunUntil(() => !run.Scene.Crossfade.IsCovering, 3));
        return run;
    }

    /// <summary>
    /// Needs a run that Start has returned. The popup is opened through the navigation, not by a
    /// button, and is handed back at rest, since its close button can't be tapped while it
    /// animates.
    /// </summary>
    private SettingsPopup OpenSettings(StartupRun run)
    {
        var settings = run.Scene.Navigation.Settings!;
        Nav.Popup!.Register(GameContentTypes.SettingsPopup);
        Assert.True(_game.Host.RunUntil(() => settings.IsShown && !settings.IsAnimating, 3));
        return settings;
    }

    private static GameObject Find(Component under, string name) => NavigationScene.Find(under.GameObject, name);

    /// <summary>
    /// The row is found first because the three rows share the child name "Switch"; a search from
    /// the popup would give the first one for all of them.
    /// </summary>
    private static SliderButton Switch(SettingsPopup settings, string row) => Find(Find(settings, row).Transform, "Switch").GetComponent<SliderButton>()!;

    [Theory]
    [InlineData("HapticRow")]
    [InlineData("AudioRow")]
    [InlineData("MusicRow")]
    public void A_switch_tapped_in_the_settings_is_there_after_a_restart(string row)
    {
        var run = Start();
        var settings = OpenSettings(run);
        // Read from the switch instead of assumed, so the test holds whichever way the setting
        // starts.
        bool before = Switch(settings, row).IsEnabled;
        _game.Host.Tap(Switch(settings, row).GameObject);
        _game.Host.RunSeconds(0.7);

        _game.Restart();
        run = Start();
        // The popup is not opened again: the start alone must have put the saved value into the
        // switch.
        settings = run.Scene.Navigation.Settings!;
        Assert.Equal(!before, Switch(settings, row).IsEnabled);
        // The saved value is checked apart from the switch, so a switch that is right over a wrong
        // save still fails.
        bool saved = row switch
        {
            "HapticRow" => PlayerData.Vibration,
            "AudioRow" => PlayerData.SoundEnabled,
            _ => PlayerData.MusicEnabled,
        };
        Assert.Equal(!before, saved);
        Assert.True(PlayerData.FirstSettingsPopupOpened);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_name_and_picture_saved_in_the_settings_are_there_after_a_restart()
    {
        var run = Start();
        var settings = OpenSettings(run);
        _game.Host.Tap(Find(settings, "NextPicture"));
        // The picture at the start is a default that is not fixed, so the index reached by the tap
        // is remembered instead of a set number.
        int picture = settings.PictureIndex;
        var field = settings._nameField!;
        // Typing adds to the text already in the field, so it is emptied to make "Mila" the whole
        // name.
        field.SetTextWithoutNotify("");
        _game.Host.Tap(field.GameObject);
        _game.Host.TypeText("Mila");
        _game.Host.PressKey(Key.Enter);

        _game.Restart();
        run = Start();
        // The prefs are read before the popup opens, because opening it may clean and store the
        // name again.
        Assert.Equal("Mila", Prefs.GetString(LeaderboardDataTavo.PlayerNameKey));
        Assert.Equal(picture, Prefs.GetInt(LeaderboardDataTavo.ProfilePictureKey));
        settings = OpenSettings(run);
        Assert.Equal("Mila", settings._nameField!.Text);
        Assert.Equal(picture, settings.PictureIndex);
    }

    [Fact]
    public void The_language_list_offers_every_language_of_the_game_by_its_own_name_in_the_list_order()
    {
        var run = Start();
        var settings = OpenSettings(run);
        _game.Host.Tap(Find(settings, "LanguageButton"));
        var overlay = run.Scene.Navigation.Languages!;
        Assert.True(_game.Host.RunUntil(() => overlay.IsShown && !overlay.IsAnimating, 2));

        var ordered = run.Scene.GameController.OrderedNationalities;
        Assert.Equal(ordered, overlay._languageButtons.Select(b => b.Nationality));
        var languages = LanguageController.Instance!;
        foreach (var button in overlay._languageButtons)
        {
            string code = languages.CodeOf(button.Nationality)!;
            // The id is the position in OrderedNationalities, the same kind of number that is
            // saved as the chosen language.
            Assert.Equal(ordered.ToList().IndexOf(button.Nationality), button.Id);
            var label = Find(button, "Label").GetComponent<Text>()!.Value;
            Assert.Equal(Localization.Get(NavigationSetup.LanguageNameTerm(code)), label);
            // Rules out a label showing the bare term, which the line above would accept if the
            // lookup gave the term back.
            Assert.NotEqual(NavigationSetup.LanguageNameTerm(code), label);
        }
        Assert.Equal("日本語", Find(Find(overlay, "Language_ja").Transform, "Label").GetComponent<Text>()!.Value);

        // The list fits the screen: a middle row and the last one take taps.
        _game.Host.Tap(Find(overlay, "Language_ja"));
        Assert.Equal("ja", Localization.CurrentLanguageCode);
        _game.Host.Tap(Find(overlay, "Language_en"));
        Assert.Equal("en", Localization.CurrentLanguageCode);
    }

    [Fact]
    public void A_language_picked_in_the_list_switches_the_texts_at_once_and_is_kept_after_a_restart()
    {
        var run = Start();
        var settings = OpenSettings(run);
        _game.Host.Tap(Find(settings, "LanguageButton"));
        var overlay = run.Scene.Navigation.Languages!;
        Assert.True(_game.Host.RunUntil(() => overlay.IsShown && !overlay.IsAnimating, 2));

        // Each language is shown by its own name.
        Assert.Equal("Deutsch", Find(Find(overlay, "Language_de").Transform, "Label").GetComponent<Text>()!.Value);
        Assert.Equal("English", Find(Find(overlay, "Language_en").Transform, "Label").GetComponent<Text>()!.Value);
        // The frame marks the current language, and English belongs to the United Kingdom here.
        // Comparing the whole list also proves that no second frame is shown.
        Assert.Equal([Nationality.UnitedKingdom], overlay._languageButtons.Where(b => b.IsFrameShown).Select(b => b.Nationality));

        // The same Text object is read before and after the tap, so the title has to change in
        // place, without the popup being opened again.
        var title = Find(Find(settings, "Header").Transform, "Title").GetComponent<Text>()!;
        Assert.Equal("Settings", title.Value);
        int changes = 0;
        run.Scene.GameController.LanguageChanged += () => changes++;
        _game.Host.Tap(Find(overlay, "Language_de"));
        Assert.Equal("de", Localization.CurrentLanguageCode);
        Assert.Equal(1, changes);
        Assert.Equal(Nationality.Germany, run.Scene.GameController.CurrentLocalization);
        Assert.Equal("Einstellungen", title.Value);
        Assert.Equal([Nationality.Germany], overlay._languageButtons.Where(b => b.IsFrameShown).Select(b => b.Nationality));
        // The save holds a position in OrderedNationalities, not a language code, so its meaning
        // depends on the order of that list.
        Assert.Equal(run.Scene.GameController.OrderedNationalities.ToList().IndexOf(Nationality.Germany), PlayerData.SelectedLanguageIndex);
        Assert.True(overlay.IsShown);

        _game.Host.Tap(Find(overlay, "CloseButton"));
        _game.Host.RunSeconds(0.3);
        Assert.False(overlay.IsShown);
        Assert.Equal("de", Localization.CurrentLanguageCode);

        // The next start applies the saved choice, not the device language.
        _game.Restart();
        // Without this, the German left in the static Localization would satisfy the check below
        // even if the save were ignored.
        Localization.SetLanguage("en");
        Start();
        Assert.True(_game.Host.RunUntil(() => Localization.CurrentLanguageCode == "de", 2));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Before_the_device_language_was_taken_no_language_shows_a_frame()
    {
        // Loading the stats without a startup run leaves the game with no language chosen, which
        // is the state this test needs.
        _game.InitializeStats();
        var nav = NavigationSetup.Build(_game.World);
        _game.Step();
        Nav.Overlay!.Open(GameContentTypes.LanguagesOverlay);
        _game.RunSeconds(0.4);
        Assert.True(nav.Languages!.IsShown);
        // Assert.All passes on an empty list, so the buttons must be shown to exist first.
        Assert.NotEmpty(nav.Languages._languageButtons);
        Assert.All(nav.Languages._languageButtons, b => Assert.False(b.IsFrameShown));
    }
}
