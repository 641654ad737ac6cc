using System.Collections;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Loads the upgrade table from its built-in text. Its two development tools (write a table back as the
/// built-in text, read the table file of the app's data folder) are not called by the game.
/// </summary>
public static class UpgradeDataSerializer
{
    private sealed class State
    {
        public Action<UpgradeData>? Loaded;
        public string Path = "";
        public string PersistantPath = "";
        public string Json = "";
    }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised with the parsed table.</summary>
    public static event Action<UpgradeData>? UpgradeDataLoaded { add => S.Loaded += value; remove => S.Loaded -= value; }

    /// <summary>Where <see cref="SaveData"/> writes (empty: nowhere).</summary>
    public static string _path { get => S.Path; set => S.Path = value ?? ""; }
    public static string _persistantPath { get => S.PersistantPath; set => S.PersistantPath = value ?? ""; }
    public static string _json { get => S.Json; set => S.Json = value ?? ""; }

    /// <summary>Parses the built-in text and hands the table on at once.</summary>
    public static void LoadData()
    {
        var table = Lodgora.Engine.Json.Deserialize<UpgradeData>(UpgradeData.UPGRADE_VALUE) ?? new UpgradeData();
        S.Loaded?.Invoke(table);
    }

    /// <summary>Development tool: writes the table as JSON to <see cref="_path"/>.</summary>
    public static void SaveData(UpgradeData table)
    {
        var text = Lodgora.Engine.Json.Serialize(table);
        _json = text;
        if (_path.Length > 0) File.WriteAllText(_path, text);
    }

    /// <summary>Development tool: reads "UpgradeData.json" of the app's data folder and hands the parsed table on.</summary>
    public static IEnumerator LoadAndroidJsonRoutine(Action<UpgradeData> callback)
    {
        var path = System.IO.Path.Combine(AppContext.BaseDirectory, "UpgradeData.json");
        Log.Info("Path = " + path);
        var read = System.Threading.Tasks.Task.Run(() => File.ReadAllText(path));
        while (!read.IsCompleted)
        {
            Log.Info("Loading upgrades..");
            yield return null;
        }
        if (read.IsFaulted)
        {
            Log.Warning("Couldn't load json " + read.Exception?.GetBaseException().Message);
            yield break;
        }
        _json = read.Result;
        Log.Info(_json);
        if (Lodgora.Engine.Json.TryDeserialize<UpgradeData>(_json, out var table)) callback(table);
    }
}
