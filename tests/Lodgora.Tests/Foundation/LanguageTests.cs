using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.Foundation;

public sealed class LanguageTests : IDisposable
{
    private static readonly Nationality[] Ordered = { Nationality.UnitedKingdom, Nationality.Germany, Nationality.France, Nationality.Turkey };
    private readonly GameTestHost _game = new();
    private readonly LanguageController _languages;

    public LanguageTests()
    {
        _game.InitializeStats();
        Localization.SetLanguage("en");
        _languages = new GameObject("Languages", typeof(LanguageController)).GetComponent<LanguageController>()!;
    }

    public void Dispose()
    {
        Localization.SetLanguage("en");
        _game.Dispose();
    }

    [Fact]
    public void The_first_start_takes_an_available_device_language_and_later_starts_keep_the_selection()
    {
        LanguageController.DeviceLanguage = () => new LanguageInfo("German", "de", false);
        _languages.ApplyLanguage(Ordered);
        Assert.Equal("de", Localization.CurrentLanguageCode);
        Assert.Equal(1, PlayerData.SelectedLanguageIndex);
        Assert.True(PlayerData.DeviceLanguageTaken);

        PlayerData.SelectedLanguageIndex = 0;
        LanguageController.DeviceLanguage = () => new LanguageInfo("German", "de", false);
        _game.Host.ClearLog();
        _languages.ApplyLanguage(Ordered);
        Assert.Equal("en", Localization.CurrentLanguageCode);
        Assert.Equal(0, PlayerData.SelectedLanguageIndex);
        // the system language is logged on every choice, also when the stored selection applies
        Assert.True(_game.LogContains("System language: German"));
    }

    [Theory]
    [InlineData("Turkish", "tr")]
    [InlineData("Klingon", "tlh")]
    public void Refused_or_missing_device_languages_fall_back_to_english(string name, string code)
    {
        LanguageController.DeviceLanguage = () => new LanguageInfo(name, code, false);
        Localization.SetLanguage("de");
        _languages.ApplyLanguage(Ordered);
        Assert.Equal("en", Localization.CurrentLanguageCode);
        Assert.Equal(0, PlayerData.SelectedLanguageIndex);
    }

    [Fact]
    public void With_localisation_off_the_language_is_english_and_the_selection_stays()
    {
        PlayerData.DeviceLanguageTaken = true;
        PlayerData.SelectedLanguageIndex = 1;
        RemoteSettings.Receive("{\"LocalizationEnabled\":false}");
        _languages.ApplyLanguage(Ordered);
        Assert.Equal("en", Localization.CurrentLanguageCode);
        Assert.Equal(1, PlayerData.SelectedLanguageIndex);
    }

    [Fact]
    public void Codes_match_ignoring_case_and_unknown_codes_give_brazil()
    {
        Assert.Equal((true, Nationality.Germany), _languages.GetNationalityByCode("DE"));
        Assert.Equal((false, Nationality.Brazil), _languages.GetNationalityByCode("xx"));
    }

    [Fact]
    public void The_profile_controller_is_found_and_saves_name_and_picture()
    {
        new GameObject("Profile", typeof(ProfileController));
        var profile = ProfileController.Instance!;
        Assert.StartsWith("http://127.0.0.1/", profile.PolicyUrl, StringComparison.Ordinal);
        profile.SaveProfileInformation("Ada", 2);
        profile.SaveProfileInformation("", 3);
        Assert.Equal("Ada", Prefs.GetString("leaderboard_playerName"));
        Assert.Equal(3, Prefs.GetInt("leaderboard_profilePicture"));
    }

    [Fact]
    public void Every_language_of_the_list_has_its_texts_with_the_parameters_of_the_english_ones()
    {
        var english = Terms("en");
        foreach (var nationality in Enum.GetValues<Nationality>())
        {
            string? code = _languages.CodeOf(nationality);
            Assert.False(string.IsNullOrEmpty(code), $"{nationality} has no language code");
            Assert.True(Localization.HasLanguage(code!), $"{nationality} ({code}) has no texts");
            var terms = Terms(code!);
            Assert.Equal(english.Keys.Order(StringComparer.Ordinal), terms.Keys.Order(StringComparer.Ordinal));
            foreach (var (key, text) in english)
            {
                Assert.False(string.IsNullOrWhiteSpace(terms[key]), $"{code}: {key} is empty");
                Assert.Equal(Parameters(text), Parameters(terms[key]));
            }
        }
    }

    private static Dictionary<string, string> Terms(string code)
    {
        var node = Json.Parse(File.ReadAllText(Path.Combine(ContentPaths.Root, "texts", code + ".json")));
        return Json.Member(node, "terms")!.AsObject().ToDictionary(kv => kv.Key, kv => kv.Value!.GetValue<string>());
    }

    private static string[] Parameters(string text) =>
        System.Text.RegularExpressions.Regex.Matches(text, @"\{\[[^\]]*\]\}").Select(m => m.Value).Order(StringComparer.Ordinal).ToArray();
}
