namespace Lodgora.Engine;

/// <summary>
/// The game's key-value preferences (the device's store). Reads and writes go to <see cref="Store"/>, which is
/// an in-memory store until the host opens the file store (<see cref="PreferencesStore.Open"/>). Nothing is
/// written to disk until a save: <see cref="SaveInBackground"/> hands a copy of the entries to the store's
/// background writer and returns, <see cref="Save"/> also waits until the file is written.
/// </summary>
public static class Prefs
{
    private static PreferencesStore s_store = PreferencesStore.InMemory();

    /// <summary>The store behind the facade. Setting null puts a fresh in-memory store in place.</summary>
    public static PreferencesStore Store
    {
        get => s_store;
        set => s_store = value ?? PreferencesStore.InMemory();
    }

    public static int GetInt(string key, int defaultValue = 0) => s_store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => s_store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => s_store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => s_store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => s_store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => s_store.SetString(key, value);
    public static bool GetBool(string key, bool defaultValue = false) => s_store.GetBool(key, defaultValue);
    public static void SetBool(string key, bool value) => s_store.SetBool(key, value);
    public static long GetLong(string key, long defaultValue = 0) => s_store.GetLong(key, defaultValue);
    public static void SetLong(string key, long value) => s_store.SetLong(key, value);

    /// <summary>A date kept as its 64-bit tick count; the kind of the date is not kept.</summary>
    public static DateTime GetDate(string key, DateTime defaultValue) => s_store.GetDate(key, defaultValue);
    public static void SetDate(string key, DateTime value) => s_store.SetDate(key, value);

    public static bool HasKey(string key) => s_store.HasKey(key);
    public static void DeleteKey(string key) => s_store.DeleteKey(key);
    public static void DeleteAll() => s_store.DeleteAll();

    /// <summary>Writes the store's file when something changed since the last save, and waits until it is written.</summary>
    public static void Save() => s_store.Save();

    /// <summary>Hands the entries to the store's background writer when something changed since the last save.</summary>
    public static void SaveInBackground() => s_store.SaveInBackground();

    /// <summary>Waits until the store's writer has written everything handed to it; true when the last write succeeded.</summary>
    public static bool WaitForWrites() => s_store.WaitForWrites();

    public static IEnumerable<string> Keys => s_store.Keys;
}
