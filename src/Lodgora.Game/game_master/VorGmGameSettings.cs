using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The editor-set game settings of the game-master controller.</summary>
[Serializable]
public class GameSettings
{
    public string AppStoreId = "";
    public bool PersistentProgressEnabled;
    public bool SubscriptionEnabled;
    public bool LegacyMarketingEnabled;
}

/// <summary>The game settings of a run: the editor's values, later overlaid with the handshake's "gameSettings".</summary>
[Serializable]
public partial class VorGmGameSettings
{
    public string appStoreId = "";
    public bool subscriptionEnabled;
    public bool legacyMarketingEnabled;
    public bool PersistentProgressEnabled;
    public float minClientVersion;

    public VorGmGameSettings() { }

    public VorGmGameSettings(string appStoreId, bool subscriptionEnabled, bool legacyMarketingEnabled, bool persistentProgressEnabled)
    {
        this.appStoreId = appStoreId ?? "";
        this.subscriptionEnabled = subscriptionEnabled;
        this.legacyMarketingEnabled = legacyMarketingEnabled;
        PersistentProgressEnabled = persistentProgressEnabled;
    }
}
