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
/// <see cref="Load"/>. A folder's texts are read once per process and shared by every world that uses them (they
/// never change once read); which texts a world uses, its current language, its <see cref="LanguageChanged"/>
/// listeners, its missing terms and the global parameters belong to the run (the current world), so every new
/// world starts in English.
/// </summary>
public static class Localization
{
    public const string FallbackCode = "en";

    private static readonly object s_lock = new();

    // the texts read from each folder (by full path), shared by the worlds: never changed once made
    private static readonly Dictionary<string, LanguageSet> s_sets = new(StringComparer.Ordinal);

    // the run's own side: its texts, current language, listeners, missing terms and global parameters
    private sealed class RunState
    {
        public LanguageSet? Set;
        public Language? Current;
        public readonly HashSet<string> Missing = new(StringComparer.Ordinal);
        public readonly List<string> MissingOrdered = new();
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
    public static string CurrentLanguage { get { lock (s_lock) return CurrentLocked()?.Info.Name ?? "English"; } }

    /// <summary>The code of the current language, e.g. "en".</summary>
    public static string CurrentLanguageCode { get { lock (s_lock) return CurrentLocked()?.Info.Code ?? FallbackCode; } }

    public static bool IsRightToLeft { get { lock (s_lock) return CurrentLocked()?.Info.RightToLeft ?? false; } }

    /// <summary>The texts the run uses (those of its content root unless it loaded others); the default ones while no world runs.</summary>
    private static LanguageSet SetLocked()
    {
        var run = Run;
        if (run is null) return SetOfFolderLocked(DefaultFolder);
        return run.Set ??= SetOfFolderLocked(DefaultFolder);
    }

    private static string DefaultFolder => Path.Combine(ContentPaths.Root, "texts");

    private static LanguageSet SetOfFolderLocked(string folder)
    {
        var key = Path.GetFullPath(folder);
        if (!s_sets.TryGetValue(key, out var set)) s_sets[key] = set = ReadSet(folder);
        return set;
    }

    /// <summary>The run's current language in its texts (English for a new run, or while no world runs).</summary>
    private static Language? CurrentLocked()
    {
        var set = SetLocked();
        var run = Run;
        if (run is null) return set.Fallback ?? set.Languages.FirstOrDefault();
        return run.Current ??= set.Fallback ?? set.Languages.FirstOrDefault();
    }

    /// <summary>The loaded languages, English first, then the others in file-name order.</summary>
    public static IReadOnlyList<(string Name, string Code)> Languages
    {
        get
        {
            lock (s_lock) return SetLocked().Languages.Select(l => (l.Info.Name, l.Info.Code)).ToArray();
        }
    }

    public static IReadOnlyList<LanguageInfo> LanguageInfos
    {
        get
        {
            lock (s_lock) return SetLocked().Languages.Select(l => l.Info).ToArray();
        }
    }

    /// <summary>Terms the run asked for that no language has, in the order they were first asked for.</summary>
    public static IReadOnlyList<string> MissingTerms
    {
        get
        {
            if (Run is not { } run) return Array.Empty<string>();
            lock (s_lock) return run.MissingOrdered.ToArray();
        }
    }

    /// <summary>True when a loaded language has this name or code (case-insensitive).</summary>
    public static bool HasLanguage(string nameOrCode)
    {
        lock (s_lock) return Find(nameOrCode) is not null;
    }

    /// <summary>
    /// Switches to the language with this code or name (codes are tried first, both case-insensitively).
    /// False, and no change, when there is no such language.
    /// </summary>
    public static bool SetLanguage(string nameOrCode)
    {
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
        lock (s_lock) return Lookup(term) is not null;
    }

    /// <summary>The text of the term in the current language (English when it lacks it); false and the term itself when no language has it.</summary>
    public static bool TryGet(string term, out string text)
    {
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
        bool first = true;
        if (Run is { } run)
            lock (s_lock)
            {
                first = run.Missing.Add(term);
                if (first) run.MissingOrdered.Add(term);
            }
        if (first) Log.Warning($"Localization: missing term \"{term}\" (language {CurrentLanguageCode}).");
    }

    private static string? Lookup(string term)
    {
        var current = CurrentLocked();
        if (current is not null && current.Terms.TryGetValue(term, out var t)) return t;
        var fallback = SetLocked().Fallback;
        if (fallback is not null && fallback.Terms.TryGetValue(term, out t)) return t;
        return null;
    }

    private static Language? Find(string nameOrCode)
    {
        if (string.IsNullOrWhiteSpace(nameOrCode)) return null;
        return FindByCode(nameOrCode.Trim())
               ?? SetLocked().Languages.FirstOrDefault(l => string.Equals(l.Info.Name, nameOrCode.Trim(), StringComparison.OrdinalIgnoreCase));
    }

    private static Language? FindByCode(string code)
        => SetLocked().Languages.FirstOrDefault(l => string.Equals(l.Info.Code, code.Replace('_', '-'), StringComparison.OrdinalIgnoreCase));

    // ---------------------------------------------------------------- loading

    /// <summary>
    /// Reads every language file of <paramref name="folder"/> again; the current world uses them from now on (and
    /// so does every world that uses that folder's texts later). The run's current language stays when the new
    /// set has it, else it becomes English, and its missing terms are forgotten. A file that does not parse, lacks
    /// its name or code, or repeats a code, is skipped with an error line.
    /// </summary>
    public static void Load(string folder)
    {
        string? before;
        string? after;
        var run = Run;
        var set = ReadSet(folder);
        lock (s_lock)
        {
            s_sets[Path.GetFullPath(folder)] = set;
            if (run is null) return;
            before = run.Set is null ? null : CurrentLocked()?.Info.Code;
            var code = run.Current?.Info.Code;
            run.Set = set;
            run.Current = code is null ? null : FindByCode(code);
            run.Missing.Clear();
            run.MissingOrdered.Clear();
            after = CurrentLocked()?.Info.Code;
        }
        if (before is not null && before != after) RaiseLanguageChanged(run);
    }

    private static LanguageSet ReadSet(string folder)
    {
        var languages = new List<Language>();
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
            if (languages.Any(l => string.Equals(l.Info.Code, lang.Info.Code, StringComparison.OrdinalIgnoreCase)))
            {
                Log.Error($"Localization: \"{file}\" repeats the language code \"{lang.Info.Code}\"; skipped.");
                continue;
            }
            languages.Add(lang);
        }

        var fallback = languages.FirstOrDefault(l => string.Equals(l.Info.Code, FallbackCode, StringComparison.OrdinalIgnoreCase));
        if (fallback is not null)
        {
            languages.Remove(fallback);
            languages.Insert(0, fallback);
        }
        else if (files.Length > 0 || Directory.Exists(folder))
            Log.Error($"Localization: no English texts (en.json) in \"{folder}\"; terms missing in a language have no fallback.");
        else
            Log.Warning($"Localization: no texts folder at \"{folder}\"; every term shows as its name.");
        return new LanguageSet(languages.ToArray(), fallback);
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

    // one folder's languages, English first
    private sealed record LanguageSet(Language[] Languages, Language? Fallback);
}
