/*
 * Checks how the game picks its language and whether the text files of the languages are complete.
 * The selection tests replace the device language with a delegate, call ApplyLanguage with a fixed
 * list, and read back both the current code and the stored index, which is a position in that
 * list. The text tests read the JSON files directly and compare each with the English one, which
 * serves as the reference for keys, parameters and line breaks. Stats are initialised before the
 * controller is made, because the selection is kept in the player's saved data.
 */
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.Foundation;

public sealed class LanguageTests : IDisposable
{
    /// <summary>
    /// The order carries meaning: the stored selection is an index into this array, so 0 is
    /// English, 1 German, 2 French and 3 Turkish. Reordering it changes the numbers the tests
    /// expect.
    /// </summary>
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
        // A device language found in the list is taken once: "de" belongs to Germany at index 1,
        // and the taken flag is stored with it.
        LanguageController.DeviceLanguage = () => new LanguageInfo("German", "de", false);
        _languages.ApplyLanguage(Ordered);
        Assert.Equal("de", Localization.CurrentLanguageCode);
        Assert.Equal(1, PlayerData.SelectedLanguageIndex);
        Assert.True(PlayerData.DeviceLanguageTaken);

        // The player now picks index 0 while the device still reports German. As the flag is
        // already set, the stored index wins.
        PlayerData.SelectedLanguageIndex = 0;
        LanguageController.DeviceLanguage = () => new LanguageInfo("German", "de", false);
        // Without this the log line of the first call would satisfy the check below.
        _game.Host.ClearLog();
        _languages.ApplyLanguage(Ordered);
        Assert.Equal("en", Localization.CurrentLanguageCode);
        Assert.Equal(0, PlayerData.SelectedLanguageIndex);
        // the system language is logged on every choice, also when the stored selection applies
        Assert.True(_game.LogContains("System language: German"));
    }

    /// <summary>
    /// Turkish stands in the list at index 3 and is refused all the same, while Klingon has no
    /// entry at all; both must end at index 0.
    /// </summary>
    [Theory]
    [InlineData("Turkish", "tr")]
    [InlineData("Klingon", "tlh")]
    public void Refused_or_missing_device_languages_fall_back_to_english(string name, string code)
    {
        LanguageController.DeviceLanguage = () => new LanguageInfo(name, code, false);
        // Starts from German, so that English can only be the result of the call and not a
        // leftover from the constructor.
        Localization.SetLanguage("de");
        _languages.ApplyLanguage(Ordered);
        Assert.Equal("en", Localization.CurrentLanguageCode);
        Assert.Equal(0, PlayerData.SelectedLanguageIndex);
    }

    [Fact]
    public void With_localisation_off_the_language_is_english_and_the_selection_stays()
    {
        PlayerData.DeviceLanguageTaken = true;
        // Index 1 would normally give German. The remote setting overrides the language only for
        // as long as it applies and leaves the stored choice untouched.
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
        // Brazil is also a real entry of the enum, so a caller has to read the flag to tell a
        // match from the fallback.
        Assert.Equal((false, Nationality.Brazil), _languages.GetNationalityByCode("xx"));
    }

    [Fact]
    public void The_profile_controller_is_found_and_saves_name_and_picture()
    {
        new GameObject("Profile", typeof(ProfileController));
        var profile = ProfileController.Instance!;
        Assert.StartsWith("http://127.0.0.1/", profile.PolicyUrl, StringComparison.Ordinal);
        profile.SaveProfileInformation("Ada", 2);
        // An empty name does not overwrite the stored one, but the picture of the same call is
        // still saved: "Ada" stays and 2 becomes 3.
        profile.SaveProfileInformation("", 3);
        Assert.Equal("Ada", Prefs.GetString("leaderboard_playerName"));
        Assert.Equal(3, Prefs.GetInt("leaderboard_profilePicture"));
    }

    /// <summary>
    /// Goes by the enum and not by the files, so a nationality added without a language code or a
    /// text file fails here.
    /// </summary>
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
            // Both key sets are sorted and compared whole, so a surplus term fails just as a
            // missing one does.
            Assert.Equal(english.Keys.Order(StringComparer.Ordinal), terms.Keys.Order(StringComparer.Ordinal));
            foreach (var (key, text) in english)
            {
                Assert.False(string.IsNullOrWhiteSpace(terms[key]), $"{code}: {key} is empty");
                Assert.Equal(Parameters(text), Parameters(terms[key]));
            }
        }
    }

    /// <summary>
    /// The few terms of a language that rightly read exactly as in English, each with its reason. Every file
    /// also shares the dash of an unrewarded place and the language names, which each language writes itself.
    /// </summary>
    private static readonly Dictionary<string, Dictionary<string, string>> SameAsEnglish = new()
    {
        ["de"] = new()
        {
            ["Leagues/BRONZE"] = "\"Bronze\" is the German word",
            ["Leagues/GOLD"] = "\"Gold\" is the German word",
            ["Skins/Astronaut"] = "\"Astronaut\" is the German word",
            ["Common/Ok"] = "German buttons say OK",
            ["LeagueTexts/LocalLText"] = "\"Regional\" is the German word",
            ["Popups/Vibration"] = "\"Vibration\" is the German word",
            ["Other/MultipleSeat"] = "\"Sofa\" is the German word",
            ["Other/Pool"] = "\"Pool\" is the German word",
            ["Other/Bonus"] = "\"Bonus\" is the German word",
            ["FindHouse/Usa"] = "the country's German short name",
            ["Other/MAX"] = "German games mark the top level MAX",
        },
        ["es"] = new()
        {
            ["Common/No"] = "\"No\" is the Spanish word",
            ["LeagueTexts/LocalLText"] = "\"Regional\" is the Spanish word",
        },
        ["es-MX"] = new()
        {
            ["Common/No"] = "\"No\" is the Spanish word",
            ["LeagueTexts/LocalLText"] = "\"Regional\" is the Spanish word",
        },
        ["fi"] = new() { ["FindHouse/Usa"] = "the country's Finnish short name" },
        ["fr"] = new()
        {
            ["Leagues/BRONZE"] = "\"bronze\" is the French word",
            ["Other/Score"] = "\"Score\" is the French word",
            ["Other/Table"] = "\"Table\" is the French word",
            ["Other/Missions"] = "\"Missions\" is the French word",
            ["Other/Bonus"] = "\"Bonus\" is the French word",
            ["Other/Minute"] = "\"minute\" is the French word",
            ["Other/Minutes"] = "\"minutes\" is the French word",
            ["FindHouse/France"] = "the country's own name",
            ["Other/MAX"] = "French games mark the top level MAX",
        },
        ["it"] = new()
        {
            ["Common/No"] = "\"No\" is the Italian word",
            ["FindHouse/Usa"] = "the country's Italian short name",
            ["Other/MAX"] = "Italian games mark the top level MAX",
        },
        ["ja"] = new() { ["Common/Ok"] = "Japanese buttons say OK" },
        ["nl"] = new()
        {
            ["Skins/Astronaut"] = "\"astronaut\" is the Dutch word",
            ["Other/Bed"] = "\"Bed\" is the Dutch word",
            ["Other/Owen"] = "\"Oven\" is the Dutch word",
            ["Other/MAX"] = "Dutch games mark the top level MAX",
        },
        ["pl"] = new()
        {
            ["Common/Ok"] = "Polish buttons say OK",
            ["FindHouse/Usa"] = "the country's Polish short name",
        },
        ["pt"] = new()
        {
            ["Leagues/BRONZE"] = "\"bronze\" is the Portuguese word",
            ["LeagueTexts/GlobalLText"] = "\"Global\" is the Portuguese word",
            ["LeagueTexts/LocalLText"] = "\"Regional\" is the Portuguese word",
        },
        ["pt-BR"] = new()
        {
            ["Leagues/BRONZE"] = "\"bronze\" is the Portuguese word",
            ["LeagueTexts/GlobalLText"] = "\"Global\" is the Portuguese word",
            ["LeagueTexts/LocalLText"] = "\"Regional\" is the Portuguese word",
        },
    };

    /// <summary>
    /// Goes by the files on disk and collects the faults in a list, so that one run reports the
    /// problems of all languages together instead of stopping at the first.
    /// </summary>
    [Fact]
    public void Every_language_file_has_every_term_written_in_its_language_with_the_parameters_and_line_breaks()
    {
        var english = Terms("en");
        var faults = new List<string>();
        var codes = Directory.GetFiles(Path.Combine(ContentPaths.Root, "texts"), "*.json")
            .Select(Path.GetFileNameWithoutExtension).Where(c => c is not ("en" or "en-US")).Order(StringComparer.Ordinal).ToList();
        // Guards against a folder that is empty or only partly copied, where the loop would pass
        // with little to check. Adding or removing a language file means changing this number.
        Assert.Equal(18, codes.Count);
        foreach (var code in codes.Append("en-US"))
        {
            var terms = Terms(code!);
            // A language without an entry in the list of exceptions gets an empty one, so no term
            // of it is excused.
            var allowed = SameAsEnglish.GetValueOrDefault(code!) ?? new Dictionary<string, string>();
            foreach (var (key, text) in english)
            {
                // The remaining checks need the language's own text, so a missing term is reported
                // once and skipped.
                if (!terms.TryGetValue(key, out var own)) { faults.Add($"{code}: {key} is missing"); continue; }
                if (!Parameters(text).SequenceEqual(Parameters(own))) faults.Add($"{code}: {key} \"{own}\" lost a parameter of \"{text}\"");
                // Only the number of line breaks has to agree; a translation may put them
                // elsewhere in the sentence.
                if (text.Count(c => c == '\n') != own.Count(c => c == '\n')) faults.Add($"{code}: {key} \"{own}\" lost a line break");
                // American English rightly reads as English; the other files only where their list says why
                // (and a term that is nothing but its parameters and signs reads the same everywhere, as does the
                // seconds' unit "s", the international symbol most languages write as it is, and the skin named after a person)
                bool shared = key.StartsWith("Languages/", StringComparison.Ordinal) || key == "LeagueTexts/NotRewarded"
                    || key == "Other/Seconds" || key == "Skins/Jessie" || !WithoutParameters(text).Any(char.IsLetter);
                // The comparison is exact, including case: a translation that differs from the
                // English text only in its capitals does not count as untranslated.
                if (code != "en-US" && own == text && !shared && !allowed.ContainsKey(key)) faults.Add($"{code}: {key} is still the English \"{text}\"");
            }
            // The reverse check keeps the exceptions current: once either text changes so that the
            // two differ, or the term disappears, its entry has to be removed.
            foreach (var key in allowed.Keys)
                if (!english.TryGetValue(key, out var text) || terms.GetValueOrDefault(key) != text)
                    faults.Add($"{code}: {key} is listed as reading as in English but does not");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Reads the file anew on each call and bypasses the Localization class, so the tests see what
    /// is on disk and not a fallback text. A missing file throws.
    /// </summary>
    private static Dictionary<string, string> Terms(string code)
    {
        var node = Json.Parse(File.ReadAllText(Path.Combine(ContentPaths.Root, "texts", code + ".json")));
        return Json.Member(node, "terms")!.AsObject().ToDictionary(kv => kv.Key, kv => kv.Value!.GetValue<string>());
    }

    /// <summary>
    /// Removes each parameter written as {[name]}. "{[a]}/{[b]}" becomes "/", which has no letter
    /// left to translate, whereas "{[a]} min" keeps its word.
    /// </summary>
    private static string WithoutParameters(string text) => System.Text.RegularExpressions.Regex.Replace(text, @"\{\[[^\]]*\]\}", "");

    /// <summary>
    /// Sorted, with repeats kept: "{[b]} of {[a]}" and "{[a]}: {[b]}" count as equal, since word
    /// order differs between languages, but using a parameter once instead of twice does not.
    /// </summary>
    private static string[] Parameters(string text) =>
        System.Text.RegularExpressions.Regex.Matches(text, @"\{\[[^\]]*\]\}").Select(m => m.Value).Order(StringComparer.Ordinal).ToArray();
}
