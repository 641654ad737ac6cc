using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// What the navigation screens read and write of the rest of the game: the saved settings, the remote
/// switches, connectivity, sounds, the profile and the language. Each member is one call of the save model,
/// the settings table or a scene service; this is the one place that knows where they live.
/// </summary>
public static class NavigationServices
{
    // Saved settings (the save model's "Vibration", "SoundEnabled", "MusicEnabled", "FirstSettingsPopupOpened",
    // "SelectedLanguageIndex", "DeviceLanguageTaken").
    public static Func<bool> GetVibration = () => s_vibration;
    public static Action<bool> SetVibration = v => s_vibration = v;
    public static Func<bool> GetSoundEnabled = () => s_sound;
    public static Action<bool> SetSoundEnabled = v => s_sound = v;
    public static Func<bool> GetMusicEnabled = () => s_music;
    public static Action<bool> SetMusicEnabled = v => s_music = v;
    public static Func<bool> GetFirstSettingsPopupOpened = () => s_firstSettingsOpened;
    public static Action<bool> SetFirstSettingsPopupOpened = v => s_firstSettingsOpened = v;
    public static Func<int> GetSelectedLanguageIndex = () => s_languageIndex;
    public static Func<bool> GetDeviceLanguageTaken = () => s_deviceLanguageTaken;

    /// <summary>Saves the language index and switches the interface language (raising the language change).</summary>
    public static Action<int, string> ChooseLanguage = (index, code) =>
    {
        s_languageIndex = index;
        s_deviceLanguageTaken = true;
        Localization.SetLanguage(code);
    };

    // Remote switches ("SoundEnabled", "MusicEnabled", "SoundUIBarEnabled", "MusicUIBarEnabled", "LocalizationEnabled").
    public static Func<bool> RemoteSoundEnabled = () => true;
    public static Func<bool> RemoteMusicEnabled = () => false;
    public static Func<bool> SoundUIBarEnabled = () => true;
    public static Func<bool> MusicUIBarEnabled = () => true;
    public static Func<bool> LocalizationEnabled = () => true;

    // Connectivity.
    public static Func<bool> HasConnection = () => true;
    /// <summary>Subscribes to connectivity changes (true when connected); returns the unsubscribe action.</summary>
    public static Func<Action<bool>, Action> SubscribeConnection = handler =>
    {
        s_connection += handler;
        return () => s_connection -= handler;
    };

    // Sounds.
    public static Action PlayPopupSlideOpen = () => { };
    public static Action PlayPopupSlideClose = () => { };
    public static Action<bool> ToggleMusic = _ => { };

    // Profile.
    /// <summary>The privacy-policy page (a setting; loopback by default).</summary>
    public static Func<string> PolicyUrl = () => "http://127.0.0.1/privacy";
    public static Func<int> ProfileImageCount = () => UiPalette.Avatars.Length;
    public static Action<string, int> SaveProfileInformation = (name, picture) =>
    {
        if (!string.IsNullOrEmpty(name)) LeaderboardDataTavo.PlayerName = name;
        LeaderboardDataTavo.ProfilePicture = picture;
    };

    private static bool s_vibration = true, s_sound = true, s_music, s_firstSettingsOpened, s_deviceLanguageTaken;
    private static int s_languageIndex;
    private static Action<bool>? s_connection;

    /// <summary>Raises a connectivity change for the in-memory monitor (tests and the offline start).</summary>
    public static void RaiseConnectionChanged(bool connected) => s_connection?.Invoke(connected);

    /// <summary>Back to the defaults of a first start (tests).</summary>
    public static void ResetSavedValues()
    {
        s_vibration = true;
        s_sound = true;
        s_music = false;
        s_firstSettingsOpened = false;
        s_deviceLanguageTaken = false;
        s_languageIndex = 0;
    }
}
