using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Lodgora.Engine;

/// <summary>One language of the game's texts.</summary>
public sealed record LanguageInfo(string Name, string Code, bool RightToLeft);

/// <summary>
/// The game's texts in every language. Terms are named "Category/Key" and come from content/texts/*.json,
/// one file per language:
/// <code>{"name":"English","code":"en","rtl":false,"terms":{"Popups/Settings":"Settings","Popups/Reward":"You got {[AMOUNT]} coins"}}</code>
/// English ("en") is the first language and the fallback for every term another language lacks. A named
/// parameter is written <c>{[NAME]}</c> in a text and filled by <see cref="Get"/>; parameter names are
/// matched exactly, values are written in the invariant culture, and an unknown parameter stays as written.
/// A term missing from every language gives the term itself, is listed in <see cref="MissingTerms"/> and
/// logs one warning. The texts are loaded from <see cref="ContentPaths.Root"/>/texts on first use, or by
/// <see cref="Load"/>. The loaded texts are shared by the process; the current language, its
/// <see cref="LanguageChanged"/> listeners and the global parameters belong to the run (the current world), so
/// every new world starts in English.
/// </summary>
public static class Localization
{
    public const string FallbackCode = "en";

    private static readonly object s_lock = new();
    private static readonly List<Language> s_languages = new();
    private static readonly HashSet<string> s_missing = new(StringComparer.Ordinal);
    private static readonly List<string> s_missingOrdered = new();
    private static Language? s_fallback;
    private static bool s_loaded;
    // counts the loads, so that a run notices that its current language object was replaced
    private static int s_loadCount;

    // the run's own side: its current language (as of load number LoadCount), listeners and global parameters
    private sealed class RunState
    {
        public Language? Current;
        public int LoadCount = -1;
        public Action? LanguageChanged;
        public readonly Dictionary<string, string> GlobalParameters = new(StringComparer.Ordinal);
        // the enabled localised texts (listed, not subscribed: texts come and go with scrolling lists, and
        // adding and removing a delegate would copy the whole invocation list each time)
        public readonly List<LocalizedText> Texts = new();
        public readonly List<LocalizedText> TextsScratch = new();
    }

    internal static void Listen(LocalizedText text) => ListedComponents.Add(text.World.Services.Get<RunState>().Texts, text);

    internal static void StopListening(LocalizedText text)
    {
        if (text.ListIndex >= 0) ListedComponents.Remove(text.World.Services.Get<RunState>().Texts, text);
    }

    /// <summary>Refreshes the run's localised texts, then raises <see cref="LanguageChanged"/>.</summary>
    private static void RaiseLanguageChanged(RunState run)
    {
        var texts = run.TextsScratch;
        texts.Clear();
        texts.AddRange(run.Texts);
        foreach (var text in texts)
        {
            if (text.ListIndex < 0) continue;
            try { text.Refresh(); }
            catch (Exception e) { Log.Exception(e, text.GameObject); }
        }
        texts.Clear();
        try { run.LanguageChanged?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static RunState? Run => World.HasCurrent ? World.Current.Services.Get<RunState>() : null;

    /// <summary>Raised after the run's current language changed (not when it is set to the language it already is).</summary>
    public static event Action? LanguageChanged
    {
        add => World.Current.Services.Get<RunState>().LanguageChanged += value;
        remove => World.Current.Services.Get<RunState>().LanguageChanged -= value;
    }

    /// <summary>The name of the current language, e.g. "English".</summary>
    public static string CurrentLanguage { get { EnsureLoaded(); lock (s_lock) return CurrentLocked()?.Info.Name ?? "English"; } }

    /// <summary>The code of the current language, e.g. "en".</summary>
    public static string CurrentLanguageCode { get { EnsureLoaded(); lock (s_lock) return CurrentLocked()?.Info.Code ?? FallbackCode; } }

    public static bool IsRightToLeft { get { EnsureLoaded(); lock (s_lock) return CurrentLocked()?.Info.RightToLeft ?? false; } }

    /// <summary>The run's current language in the loaded table (English for a new run, or while no world runs).</summary>
    private static Language? CurrentLocked()
    {
        var run = Run;
        if (run is null) return s_fallback ?? s_languages.FirstOrDefault();
        if (run.LoadCount != s_loadCount)
        {
            run.Current = (run.Current is null ? null : FindByCode(run.Current.Info.Code)) ?? s_fallback ?? s_languages.FirstOrDefault();
            run.LoadCount = s_loadCount;
        }
        return run.Current;
    }

    /// <summary>The loaded languages, English first, then the others in file-name order.</summary>
    public static IReadOnlyList<(string Name, string Code)> Languages
    {
        get
        {
            EnsureLoaded();
            lock (s_lock) return s_languages.Select(l => (l.Info.Name, l.Info.Code)).ToArray();
        }
    }

    public static IReadOnlyList<LanguageInfo> LanguageInfos
    {
        get
        {
            EnsureLoaded();
            lock (s_lock) return s_languages.Select(l => l.Info).ToArray();
        }
    }

    /// <summary>Terms asked for that no language has, in the order they were first asked for.</summary>
    public static IReadOnlyList<string> MissingTerms
    {
        get { lock (s_lock) return s_missingOrdered.ToArray(); }
    }

    /// <summary>True when a loaded language has this name or code (case-insensitive).</summary>
    public static bool HasLanguage(string nameOrCode)
    {
        EnsureLoaded();
        lock (s_lock) return Find(nameOrCode) is not null;
    }

    /// <summary>
    /// Switches to the language with this code or name (codes are tried first, both case-insensitively).
    /// False, and no change, when there is no such language.
    /// </summary>
    public static bool SetLanguage(string nameOrCode)
    {
        EnsureLoaded();
        var run = World.Current.Services.Get<RunState>();
        Language? target;
        lock (s_lock)
        {
            target = Find(nameOrCode);
            if (target is null) return false;
            if (ReferenceEquals(target, CurrentLocked())) return true;
            run.Current = target;
        }
        RaiseLanguageChanged(run);
        return true;
    }

    /// <summary>The language code of the machine's interface language ("de" from LANG=de_DE.UTF-8), "en" when unknown.</summary>
    public static string SystemLanguageCode
    {
        get
        {
            foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE" })
            {
                string? v = Environment.GetEnvironmentVariable(name);
                if (string.IsNullOrWhiteSpace(v)) continue;
                v = v.Split(':')[0].Split('.')[0].Split('@')[0];
                if (v is "C" or "POSIX") continue;
                return v.Replace('_', '-');
            }
            string ui = CultureInfo.CurrentUICulture.Name;
            return string.IsNullOrEmpty(ui) ? FallbackCode : ui;
        }
    }

    /// <summary>A language that matches the system language ("pt-BR" first exactly, then "pt"), or null.</summary>
    public static LanguageInfo? SystemLanguage
    {
        get
        {
            EnsureLoaded();
            string code = SystemLanguageCode;
            lock (s_lock)
            {
                var l = FindByCode(code);
                if (l is null && code.Contains('-')) l = FindByCode(code[..code.IndexOf('-')]);
                return l?.Info;
            }
        }
    }

    // ---------------------------------------------------------------- lookup

    /// <summary>True when the current language or English has the term.</summary>
    public static bool HasTerm(string term)
    {
        EnsureLoaded();
        lock (s_lock) return Lookup(term) is not null;
    }

    /// <summary>The text of the term in the current language (English when it lacks it); false and the term itself when no language has it.</summary>
    public static bool TryGet(string term, out string text)
    {
        EnsureLoaded();
        lock (s_lock)
        {
            var found = Lookup(term);
            text = found ?? term;
            return found is not null;
        }
    }

    /// <summary>The text of the term with its {[NAME]} parameters filled; the term itself when it is missing.</summary>
    public static string Get(string term, params (string Name, object? Value)[] parameters)
    {
        if (!TryGet(term, out string text)) NoteMissing(term);
        return Fill(text, parameters);
    }

    /// <summary>Sets a parameter every text of the run can use (a call's own parameters win over it).</summary>
    public static void SetGlobalParameter(string name, object? value)
    {
        var run = World.Current.Services.Get<RunState>();
        lock (s_lock) run.GlobalParameters[name] = Format(value);
    }

    public static void ClearGlobalParameter(string name)
    {
        if (Run is not { } run) return;
        lock (s_lock) run.GlobalParameters.Remove(name);
    }

    /// <summary>Fills the {[NAME]} parameters of a text.</summary>
    public static string Fill(string text, params (string Name, object? Value)[] parameters)
    {
        int at = text.IndexOf("{[", StringComparison.Ordinal);
        if (at < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        int pos = 0;
        while (at >= 0)
        {
            int end = text.IndexOf("]}", at + 2, StringComparison.Ordinal);
            if (end < 0) break;
            string name = text.Substring(at + 2, end - at - 2);
            sb.Append(text, pos, at - pos);
            if (TryParameter(name, parameters, out string? value)) sb.Append(value);
            else sb.Append(text, at, end + 2 - at);
            pos = end + 2;
            at = text.IndexOf("{[", pos, StringComparison.Ordinal);
        }
        sb.Append(text, pos, text.Length - pos);
        return sb.ToString();
    }

    private static bool TryParameter(string name, (string Name, object? Value)[] parameters, out string? value)
    {
        foreach (var (n, v) in parameters)
            if (string.Equals(n, name, StringComparison.Ordinal)) { value = Format(v); return true; }
        value = null;
        if (Run is not { } run) return false;
        lock (s_lock) return run.GlobalParameters.TryGetValue(name, out value);
    }

    private static string Format(object? value) => value switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static void NoteMissing(string term)
    {
        bool first;
        lock (s_lock)
        {
            first = s_missing.Add(term);
            if (first) s_missingOrdered.Add(term);
        }
        if (first) Log.Warning($"Localization: missing term \"{term}\" (language {CurrentLanguageCode}).");
    }

    private static string? Lookup(string term)
    {
        var current = CurrentLocked();
        if (current is not null && current.Terms.TryGetValue(term, out var t)) return t;
        if (s_fallback is not null && s_fallback.Terms.TryGetValue(term, out t)) return t;
        return null;
    }

    private static Language? Find(string nameOrCode)
    {
        if (string.IsNullOrWhiteSpace(nameOrCode)) return null;
        return FindByCode(nameOrCode.Trim())
               ?? s_languages.FirstOrDefault(l => string.Equals(l.Info.Name, nameOrCode.Trim(), StringComparison.OrdinalIgnoreCase));
    }

    private static Language? FindByCode(string code)
        => s_languages.FirstOrDefault(l => string.Equals(l.Info.Code, code.Replace('_', '-'), StringComparison.OrdinalIgnoreCase));

    // ---------------------------------------------------------------- loading

    private static void EnsureLoaded()
    {
        if (s_loaded) return;
        lock (s_lock)
        {
            if (s_loaded) return;
            LoadLocked(Path.Combine(ContentPaths.Root, "texts"));
        }
    }

    /// <summary>
    /// Loads every language file of <paramref name="folder"/>, replacing what was loaded. A run's current language
    /// stays when the new set has it, else it becomes English. A file that does not parse, lacks its name or
    /// code, or repeats a code, is skipped with an error line.
    /// </summary>
    public static void Load(string folder)
    {
        string? before;
        string? after;
        lock (s_lock)
        {
            before = s_loaded ? CurrentLocked()?.Info.Code : null;
            LoadLocked(folder);
            after = CurrentLocked()?.Info.Code;
        }
        if (before is not null && before != after && Run is { } run) RaiseLanguageChanged(run);
    }

    private static void LoadLocked(string folder)
    {
        s_languages.Clear();
        s_missing.Clear();
        s_missingOrdered.Clear();
        s_fallback = null;
        s_loaded = true;
        s_loadCount++;

        string[] files;
        try { files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : Array.Empty<string>(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Localization: cannot list \"{folder}\": {e.Message}");
            files = Array.Empty<string>();
        }
        Array.Sort(files, StringComparer.Ordinal);

        foreach (var file in files)
        {
            var lang = ReadFile(file);
            if (lang is null) continue;
            if (s_languages.Any(l => string.Equals(l.Info.Code, lang.Info.Code, StringComparison.OrdinalIgnoreCase)))
            {
                Log.Error($"Localization: \"{file}\" repeats the language code \"{lang.Info.Code}\"; skipped.");
                continue;
            }
            s_languages.Add(lang);
        }

        s_fallback = s_languages.FirstOrDefault(l => string.Equals(l.Info.Code, FallbackCode, StringComparison.OrdinalIgnoreCase));
        if (s_fallback is not null)
        {
            s_languages.Remove(s_fallback);
            s_languages.Insert(0, s_fallback);
        }
        else if (files.Length > 0 || Directory.Exists(folder))
            Log.Error($"Localization: no English texts (en.json) in \"{folder}\"; terms missing in a language have no fallback.");
        else
            Log.Warning($"Localization: no texts folder at \"{folder}\"; every term shows as its name.");
    }

    private static Language? ReadFile(string file)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Localization: cannot read \"{file}\": {e.Message}");
            return null;
        }
        if (!Json.TryParse(text, out var node, out string? error) || node is not JsonObject root)
        {
            Log.Error($"Localization: \"{file}\" is not a language file ({error ?? "not an object"}); skipped.");
            return null;
        }
        string name = Json.ReadString(root, "name").Trim();
        string code = Json.ReadString(root, "code").Trim();
        if (name.Length == 0 || code.Length == 0)
        {
            Log.Error($"Localization: \"{file}\" lacks its \"name\" or \"code\"; skipped.");
            return null;
        }
        var terms = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Json.Member(root, "terms") is JsonObject termNodes)
        {
            foreach (var (key, value) in termNodes)
            {
                if (value is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String) terms[key] = v.GetValue<string>();
                else Log.Warning($"Localization: term \"{key}\" in \"{file}\" is not a text; skipped.");
            }
        }
        else Log.Warning($"Localization: \"{file}\" has no \"terms\" object.");
        return new Language(new LanguageInfo(name, code.Replace('_', '-'), Json.ReadBool(root, "rtl")), terms);
    }

    private sealed record Language(LanguageInfo Info, Dictionary<string, string> Terms);
}
