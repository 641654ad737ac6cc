using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The source of remote settings. Once the settings were taken (or found missing) it marks them received,
/// every remote variable updates itself, and one physics-step interval later it is initialised.
/// </summary>
public abstract class VorRemoteSettingsProvider
{
    public const string InitializationKey = "gmRemoteSettingsInitialization";

    protected readonly VorLog Log = new("VorRemoteSettingsProvider", DebugLevels.Info);

    public bool IsRemoteSettingsReceived { get; protected set; }
    public bool IsInitialized { get; protected set; }

    public event Action<bool>? RemoteSettingsReceived;
    public event Action<bool>? Initialized;

    /// <summary>Runs the action now when initialised, else once at the next <see cref="Initialized"/>.</summary>
    public void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsInitialized) { action(); return; }
        void Handler(bool _)
        {
            Initialized -= Handler;
            action();
        }
        Initialized += Handler;
    }

    public abstract bool HasKey(string key);
    public abstract int GetInt(string key, int defaultValue);
    public abstract float GetFloat(string key, float defaultValue);
    public abstract bool GetBool(string key, bool defaultValue);
    public abstract string GetString(string key, string defaultValue);
    public abstract List<T> GetArray<T>(string key, List<T> defaultValue);

    /// <summary>
    /// Marks the settings received (or found missing): every variable updates itself now, and one physics-step
    /// interval later the provider is initialised and raises <see cref="Initialized"/>. A second mark while an
    /// earlier one still waits (an offline start followed at once by the handshake) is not lost: its signal
    /// follows one physics-step interval after the earlier one.
    /// </summary>
    protected void MarkReceived(bool success)
    {
        IsRemoteSettingsReceived = success;
        RaiseReceived(success);
        _pendingInitializations.Enqueue(success);
        // a running initialisation routine takes the new signal in its turn
        if (!CoroutineController.IsCoroutineRunning(InitializationKey))
            CoroutineController.StartCoroutine(RaiseInitializations(), InitializationKey);
    }

    /// <summary>Every variable updates itself (received settings changed within the run); no new initialisation follows.</summary>
    protected void RaiseReceived(bool success)
    {
        foreach (var handler in RemoteSettingsReceived?.GetInvocationList() ?? Array.Empty<Delegate>())
        {
            try { ((Action<bool>)handler)(success); }
            catch (Exception e) { Lodgora.Engine.Log.Exception(e); }
        }
    }

    private readonly Queue<bool> _pendingInitializations = new();

    private IEnumerator RaiseInitializations()
    {
        while (_pendingInitializations.Count > 0)
        {
            yield return new WaitForSecondsRealtime(Time.FixedDeltaTime);
            bool success = _pendingInitializations.Dequeue();
            IsInitialized = true;
            foreach (var handler in Initialized?.GetInvocationList() ?? Array.Empty<Delegate>())
            {
                try { ((Action<bool>)handler)(success); }
                catch (Exception e) { Lodgora.Engine.Log.Exception(e); }
            }
        }
    }
}

/// <summary>
/// The provider of the game-master client. Settings arrive as the "settings" JSON text of the handshake
/// (<see cref="TakeOnline"/>, at most once per run) and are cached in the preference "settings"; offline
/// (<see cref="TakeOffline"/>) the cached text is used, or nothing, and every variable keeps its default. A text
/// that is not a JSON object is logged and counts as missing: it is never cached over a good copy.
/// </summary>
public sealed class VorGmRemoteSettings : VorRemoteSettingsProvider
{
    public const string CacheKey = "settings";

    private Dictionary<string, JsonNode?> _settings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonNode?> _overrides = new(StringComparer.Ordinal);
    private bool _tookOnline;
    private bool _tookOffline;

    public IReadOnlyDictionary<string, JsonNode?> Settings => _settings;

    /// <summary>
    /// The handshake answered: <paramref name="settingsText"/> is its "settings" element as text, or null when
    /// the response had none (then the offline start runs). Only the first call of a run is taken.
    /// </summary>
    public void TakeOnline(string? settingsText)
    {
        if (_tookOnline) return;
        // once taken online the provider listens to nothing more: a later status change starts nothing offline
        _tookOnline = true;
        _tookOffline = true;
        if (settingsText is null)
        {
            Log.Debug("Server did NOT return any RemoteSettings");
            StartFromCache();
            return;
        }
        if (!TryReadTable(settingsText, out var table))
        {
            Lodgora.Engine.Log.Error("The remote settings text cannot be parsed (it is not a JSON object); the cached settings are used.");
            StartFromCache();
            return;
        }
        Prefs.SetString(CacheKey, settingsText);
        Prefs.Save();
        Take(table);
    }

    /// <summary>
    /// A developer's settings for this run only (a launch option's look at a feature): laid over what the server or
    /// the cache gives, now and when settings arrive later. They are never cached and take nothing's place: the
    /// handshake's settings are still taken, and the cache keeps the server's text.
    /// </summary>
    public void OverrideForRun(string settingsText)
    {
        if (!TryReadTable(settingsText, out var table))
        {
            Lodgora.Engine.Log.Error("The overriding settings text is not a JSON object; nothing is overridden.");
            return;
        }
        foreach (var (key, value) in table) _overrides[key] = value;
        // before any settings were taken the overrides wait for them
        if (!_tookOnline && !_tookOffline) return;
        foreach (var (key, value) in _overrides) _settings[key] = value;
        IsRemoteSettingsReceived = true;
        RaiseReceived(true);
    }

    /// <summary>The run's settings are <paramref name="table"/> (null: none known), the developer's overrides laid over them.</summary>
    private void Take(Dictionary<string, JsonNode?>? table)
    {
        _settings = table ?? new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        foreach (var (key, value) in _overrides) _settings[key] = value;
        MarkReceived(table is not null || _overrides.Count > 0);
    }

    /// <summary>The client waits for internet or failed: start from the cached text, or with the defaults. Once per run.</summary>
    public void TakeOffline()
    {
        if (_tookOffline || _tookOnline) return;
        _tookOffline = true;
        StartFromCache();
    }

    /// <summary>The game-master status changed: WaitingToConnectInternet (3) and Failed (−1) start offline.</summary>
    public void OnStatusChanged(int status)
    {
        if (status is 3 or -1) TakeOffline();
    }

    private void StartFromCache()
    {
        if (!Prefs.HasKey(CacheKey))
        {
            Take(null);
            return;
        }
        if (!TryReadTable(Prefs.GetString(CacheKey, ""), out var table))
        {
            Lodgora.Engine.Log.Error("The cached remote settings cannot be parsed; the defaults are used.");
            Take(null);
            return;
        }
        Take(table);
    }

    private static bool TryReadTable(string text, out Dictionary<string, JsonNode?> table)
    {
        table = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        if (!Json.TryParse(text, out var node) || node is not JsonObject obj) return false;
        foreach (var (key, value) in obj) table[key] = value;
        return true;
    }

    // ---------------------------------------------------------------- typed reads

    private bool TryText(string key, out string text)
    {
        text = "";
        if (!IsRemoteSettingsReceived)
        {
            Log.Error("CorRemoteSettings did NOT received!");
            return false;
        }
        if (!_settings.TryGetValue(key, out var node)) return false;
        text = TextOf(node);
        return true;
    }

    /// <summary>
    /// The text form of an entry: a text unchanged, whole numbers as written, other numbers in their shortest
    /// invariant form (so 300.0 reads as "300" and still gives the integer 300), booleans as "True"/"False",
    /// lists and objects as JSON.
    /// </summary>
    private static string TextOf(JsonNode? node)
    {
        if (node is null) return "";
        if (node is JsonValue v)
        {
            switch (v.GetValueKind())
            {
                case JsonValueKind.String: return v.GetValue<string>();
                case JsonValueKind.True: return "True";
                case JsonValueKind.False: return "False";
                case JsonValueKind.Number: return NumberText(v.ToJsonString());
            }
        }
        return node.ToJsonString();
    }

    private static string NumberText(string literal)
    {
        if (long.TryParse(literal, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)) return literal;
        return double.TryParse(literal, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d)
            ? d.ToString(CultureInfo.InvariantCulture)
            : literal;
    }

    public override bool HasKey(string key)
    {
        if (!IsRemoteSettingsReceived)
        {
            Log.Error("CorRemoteSettings did NOT received!");
            return false;
        }
        return _settings.ContainsKey(key);
    }

    public override int GetInt(string key, int defaultValue)
        => TryText(key, out var t) ? int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0 : defaultValue;

    public override float GetFloat(string key, float defaultValue)
        => TryText(key, out var t) ? float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f : defaultValue;

    public override bool GetBool(string key, bool defaultValue)
        => TryText(key, out var t) ? bool.TryParse(t, out bool v) && v : defaultValue;

    public override string GetString(string key, string defaultValue)
        => TryText(key, out var t) ? t : defaultValue;

    public override List<T> GetArray<T>(string key, List<T> defaultValue)
    {
        var copy = new List<T>(defaultValue ?? new List<T>());
        if (!IsRemoteSettingsReceived)
        {
            Log.Error("CorRemoteSettings did NOT received!");
            return copy;
        }
        if (!_settings.TryGetValue(key, out var node)) return copy;
        if (node is not JsonArray array)
        {
            Log.Error("Incoming object is NOT list!!!!");
            return copy;
        }
        var list = new List<T>();
        foreach (var element in array)
        {
            if (element is null) continue;
            try
            {
                var v = element.Deserialize<T>(Json.FieldOptions);
                if (v is not null) list.Add(v);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or FormatException) { }
        }
        return list.Count > 0 ? list : copy;
    }
}

/// <summary>
/// Where the game's remote settings come from: the one provider of the run. The game-master client hands the
/// handshake's settings text to <see cref="Receive"/>, or calls <see cref="StartOffline"/> when it waits for
/// internet or has failed.
/// </summary>
public static class RemoteSettings
{
    private sealed class RunState
    {
        public readonly VorGmRemoteSettings Provider = new();
    }

    public static VorGmRemoteSettings Provider => World.Current.Services.Get<RunState>().Provider;

    /// <summary>The "settings" element of the handshake response as JSON text (null: the response had none).</summary>
    public static void Receive(string? settingsJson) => Provider.TakeOnline(settingsJson);

    public static void StartOffline() => Provider.TakeOffline();

    /// <summary>Settings of a developer's launch option for this run only, never cached (see <see cref="VorGmRemoteSettings.OverrideForRun"/>).</summary>
    public static void OverrideForRun(string settingsJson) => Provider.OverrideForRun(settingsJson);
}
