/*
 * Tests language loading, term lookup with fallback to English, and the switching of shown texts.
 * The constructor writes a small set of language files to a temporary folder and loads it into the
 * world of a fresh host. Tests then work through the static Localization class, which serves
 * whichever world is current. Dispose goes back to English and the shipped texts before it closes
 * the host and deletes the folder. The last test reads the shipped files instead.
 */
using Lodgora.Engine;

namespace Lodgora.Tests.Engine;

public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so deleting it in Dispose cannot hit
    /// another run.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lodgora-texts-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();

    public LocalizationTests()
    {
        Directory.CreateDirectory(_dir);
        // English holds all three terms, French lacks OnlyEnglish and Hebrew has just Settings;
        // the fallback tests depend on these gaps.
        File.WriteAllText(Path.Combine(_dir, "en.json"),
            "{\"name\":\"English\",\"code\":\"en\",\"rtl\":false,\"terms\":{\"Popups/Reward\":\"You earned {[AMOUNT]} coins, {[NAME]}!\",\"Popups/Settings\":\"Settings\",\"Popups/OnlyEnglish\":\"Only here\"}}");
        File.WriteAllText(Path.Combine(_dir, "fr.json"),
            "{\"name\":\"French\",\"code\":\"fr\",\"terms\":{\"Popups/Reward\":\"{[NAME]}, vous gagnez {[AMOUNT]} pièces !\",\"Popups/Settings\":\"Paramètres\"}}");
        File.WriteAllText(Path.Combine(_dir, "he.json"),
            "{\"name\":\"Hebrew\",\"code\":\"he\",\"rtl\":true,\"terms\":{\"Popups/Settings\":\"הגדרות\"}}");
        // Cut off in mid-object on purpose. Loading it logs an error, so tests that check for a
        // clean log have to clear it first.
        File.WriteAllText(Path.Combine(_dir, "broken.json"), "{\"name\":\"Broken\",\"code\":");
        Localization.Load(_dir);
    }

    public void Dispose()
    {
        // The shipped texts have every language a test switches to: leave the next test in English.
        Localization.SetLanguage("en");
        Localization.Load(Path.Combine(ContentPaths.Root, "texts"));
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Languages_load_english_first_and_a_broken_file_is_reported()
    {
        // The unreadable file adds no entry and does not keep the others from loading.
        Assert.Equal(new[] { ("English", "en"), ("French", "fr"), ("Hebrew", "he") }, Localization.Languages);
        Assert.Equal("English", Localization.CurrentLanguage);
        Assert.True(_host.LogContains("broken.json", LogLevel.Error));
    }

    [Theory]
    [InlineData("en", "You earned 1250.5 coins, Ana!")]
    [InlineData("FR", "Ana, vous gagnez 1250.5 pièces !")]
    [InlineData("French", "Ana, vous gagnez 1250.5 pièces !")]
    [InlineData("he", "You earned 1250.5 coins, Ana!")]
    public void Parameters_are_filled_and_missing_terms_fall_back_to_english(string language, string expected)
    {
        Assert.True(Localization.SetLanguage(language));
        // Hebrew has no Reward term, so the English text is used and still gets its parameters.
        // The number keeps its decimal point in French too.
        Assert.Equal(expected, Localization.Get("Popups/Reward", ("AMOUNT", 1250.5), ("NAME", "Ana")));
        Assert.Equal("Only here", Localization.Get("Popups/OnlyEnglish"));
        // A term found in English by fallback does not count as missing.
        Assert.Empty(Localization.MissingTerms);
    }

    [Fact]
    public void A_localised_text_follows_the_language_while_it_is_shown_however_often_it_was_switched_off_and_on()
    {
        // Drops the error about broken.json from the constructor, which would fail the last check.
        _host.ClearLog();
        var shown = new GameObject("Shown", typeof(Text), typeof(LocalizedText));
        shown.GetComponent<LocalizedText>()!.SetTerm("Popups/Settings");
        var hidden = new GameObject("Hidden", typeof(Text), typeof(LocalizedText));
        hidden.GetComponent<LocalizedText>()!.SetTerm("Popups/Settings");
        var gone = new GameObject("Gone", typeof(Text), typeof(LocalizedText));
        gone.GetComponent<LocalizedText>()!.SetTerm("Popups/Settings");
        // a row of a scrolling list comes and goes many times
        for (int i = 0; i < 5; i++)
        {
            // Repeated switching must leave the text following the language, neither losing its
            // link nor piling up errors.
            shown.SetActive(false);
            _host.Step();
            shown.SetActive(true);
            _host.Step();
        }
        hidden.SetActive(false);
        EngineObject.Destroy(gone);
        _host.Step();

        Assert.True(Localization.SetLanguage("fr"));
        Assert.Equal("Paramètres", shown.GetComponent<Text>()!.Value);
        // An inactive text is not touched by the change and still shows the old wording; it
        // catches up when it is activated below, without a step.
        Assert.Equal("Settings", hidden.GetComponent<Text>()!.Value);

        hidden.SetActive(true);
        Assert.Equal("Paramètres", hidden.GetComponent<Text>()!.Value);
        Assert.True(Localization.SetLanguage("en"));
        Assert.Equal("Settings", shown.GetComponent<Text>()!.Value);
        Assert.Equal("Settings", hidden.GetComponent<Text>()!.Value);
        // Also covers the destroyed text: the two language changes after its removal must not
        // reach it with an error.
        Assert.DoesNotContain(_host.LogEntries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void An_unknown_parameter_stays_as_written()
    {
        // NAME is not passed, so its placeholder remains visible, while AMOUNT is still filled in.
        Assert.Equal("You earned 3 coins, {[NAME]}!", Localization.Get("Popups/Reward", ("AMOUNT", 3)));
    }

    [Fact]
    public void A_missing_term_shows_its_name_and_is_listed_once()
    {
        Assert.False(Localization.TryGet("Popups/Nope", out string text));
        // Even on failure the out value is usable: it holds the term's own name, the same text
        // that Get returns.
        Assert.Equal("Popups/Nope", text);
        Assert.False(Localization.HasTerm("Popups/Nope"));
        Assert.Equal("Popups/Nope", Localization.Get("Popups/Nope"));
        Assert.Equal("Popups/Nope", Localization.Get("Popups/Nope"));

        Assert.Equal(new[] { "Popups/Nope" }, Localization.MissingTerms);
        // Repeated lookups of the same missing term share one warning, so a text refreshed often
        // does not flood the log.
        Assert.Single(_host.LogEntries, e => e.Level == LogLevel.Warning && e.Message.Contains("Popups/Nope"));
    }

    [Fact]
    public void Switching_language_raises_the_event_once_and_sets_the_direction()
    {
        int changes = 0;
        void OnChanged() => changes++;
        // Removed again in the finally block, so a failed assertion does not leave the handler
        // attached.
        Localization.LanguageChanged += OnChanged;
        try
        {
            Assert.True(Localization.SetLanguage("he"));
            Assert.True(Localization.SetLanguage("Hebrew"));
            Assert.False(Localization.SetLanguage("Klingon"));
            // Choosing Hebrew again by name succeeds without an event, and the unknown language is
            // refused without changing the current one.
            Assert.Equal(1, changes);
            Assert.True(Localization.IsRightToLeft);
            Assert.Equal("he", Localization.CurrentLanguageCode);
            Assert.Equal("הגדרות", Localization.Get("Popups/Settings"));

            Assert.True(Localization.SetLanguage("en"));
            Assert.Equal(2, changes);
            Assert.False(Localization.IsRightToLeft);
        }
        finally { Localization.LanguageChanged -= OnChanged; }
    }

    [Fact]
    public void Texts_loaded_for_one_world_leave_the_other_worlds_on_theirs()
    {
        Assert.True(Localization.SetLanguage("fr"));
        // Puts an entry in this world's missing list, to be compared after the other world has
        // come and gone.
        Localization.Get("Popups/Nope");
        using (var other = new HeadlessHost())
        {
            // a new world reads the shipped texts (once per process) and starts in English with no missing terms
            Assert.Equal("English", Localization.CurrentLanguage);
            Assert.True(Localization.HasLanguage("de"));
            Assert.False(Localization.HasTerm("Popups/OnlyEnglish"));
            Assert.Empty(Localization.MissingTerms);
            Assert.True(Localization.Languages.Count > 3);
            Assert.True(Localization.SetLanguage("de"));
        }
        // The second host made its own world current, so this one is selected again before its
        // state is read.
        World.Current = _host.World;
        Assert.Equal("French", Localization.CurrentLanguage);
        // The other world's switch to German and its larger set of languages must leave no trace
        // here.
        Assert.False(Localization.HasLanguage("de"));
        Assert.Equal("Only here", Localization.Get("Popups/OnlyEnglish"));
        Assert.Equal(new[] { "Popups/Nope" }, Localization.MissingTerms);
    }

    [Fact]
    public void The_shipped_languages_have_every_english_term()
    {
        // Removes the constructor's broken.json error, since the end of this test demands a log
        // without warnings.
        _host.ClearLog();
        Localization.Load(Path.Combine(ContentPaths.Root, "texts"));
        Assert.True(Localization.Languages.Count >= 2);
        var english = Localization.Languages[0];
        Assert.Equal(("English", "en"), english);
        // Taken straight from the files, because lookups through Localization would hide a missing
        // term behind the English fallback.
        var englishTerms = TermsOf("en");
        foreach (var (_, code) in Localization.Languages.Skip(1))
            Assert.Equal(englishTerms, TermsOf(code));
        Assert.DoesNotContain(_host.LogEntries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Relies on each shipped file being named after its language code. The ordinal sort makes two
    /// languages comparable whatever the order in their files, so both a missing and a surplus term
    /// show up.
    /// </summary>
    private static string[] TermsOf(string code)
    {
        var node = Json.Parse(File.ReadAllText(Path.Combine(ContentPaths.Root, "texts", code + ".json")));
        return Json.Member(node, "terms")!.AsObject().Select(kv => kv.Key).Order(StringComparer.Ordinal).ToArray();
    }
}
