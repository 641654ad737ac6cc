namespace Lodgora.Engine;

/// <summary>
/// The game's key-value preferences (the device's store). Reads and writes go to <see cref="Store"/>, which is
/// the current world's store (handed to it when it was made; an in-memory one unless the host opened the file store
/// with <see cref="PreferencesStore.Open"/>). Nothing is
/// written to disk until a save: <see cref="SaveInBackground"/> hands a copy of the entries to the store's
/// background writer and returns, <see cref="Save"/> also waits until the file is written.
/// </summary>
public static class Prefs
{
    /// <summary>
    /// The store behind the facade: the current world's. Setting it gives it to the current world and to the worlds
    /// the running code makes next; setting null puts a fresh in-memory store in place.
    /// </summary>
    public static PreferencesStore Store
    {
        get => World.CurrentOrNull?.PrefsStore ?? AmbientSetup.Store;
        set
        {
            var store = value ?? PreferencesStore.InMemory();
            if (World.CurrentOrNull is { } world) world.PrefsStore = store;
            AmbientSetup.Store = store;
        }
    }

    private static PreferencesStore S => Store;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool GetBool(string key, bool defaultValue = false) => S.GetBool(key, defaultValue);
    public static void SetBool(string key, bool value) => S.SetBool(key, value);
    public static long GetLong(string key, long defaultValue = 0) => S.GetLong(key, defaultValue);
    public static void SetLong(string key, long value) => S.SetLong(key, value);

    /// <summary>A date kept as its 64-bit tick count; the kind of the date is not kept.</summary>
    public static DateTime GetDate(string key, DateTime defaultValue) => S.GetDate(key, defaultValue);
    public static void SetDate(string key, DateTime value) => S.SetDate(key, value);

    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();

    /// <summary>Writes the store's file when something changed since the last save, and waits until it is written.</summary>
    public static void Save() => S.Save();

    /// <summary>Hands the entries to the store's background writer when something changed since the last save.</summary>
    public static void SaveInBackground() => S.SaveInBackground();

    /// <summary>Waits until the store's writer has written everything handed to it; true when the last write succeeded.</summary>
    public static bool WaitForWrites() => S.WaitForWrites();

    public static IEnumerable<string> Keys => S.Keys;
}
