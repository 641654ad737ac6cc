using Lodgora.Engine;

namespace Lodgora.Game;

public partial class LeaderboardDataTavo
{
    private sealed class RunState
    {
        public int ProfilePictureCount = UiPalette.Avatars.Length;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    public const string PlayerNameKey = "leaderboard_playerName";
    public const string ProfilePictureKey = "leaderboard_profilePicture";
    public const string UserNameTag = "user_name";

    /// <summary>How many avatars the player can choose from; the default picture is drawn among them.</summary>
    public static int ProfilePictureCount { get => S.ProfilePictureCount; set => S.ProfilePictureCount = value; }

    /// <summary>
    /// The player's profile picture index, kept in the preference "leaderboard_profilePicture"; until one is
    /// saved, an avatar drawn from the player id (the same on every read, not written back).
    /// </summary>
    public static int ProfilePicture
    {
        get => Prefs.HasKey(ProfilePictureKey) ? Prefs.GetInt(ProfilePictureKey, 0) : DefaultProfilePicture();
        set => Prefs.SetInt(ProfilePictureKey, value);
    }

    /// <summary>
    /// The player's leaderboard name, kept in the preference "leaderboard_playerName"; a new name is also sent
    /// as the push tag "user_name". Empty until one is saved.
    /// </summary>
    public static string PlayerName
    {
        get => Prefs.HasKey(PlayerNameKey) ? Prefs.GetString(PlayerNameKey, "") : "";
        set
        {
            var name = value ?? "";
            Prefs.SetString(PlayerNameKey, name);
            VorPushNotificationController.AddTag(UserNameTag, name);
        }
    }

    private static int DefaultProfilePicture()
    {
        int count = Math.Max(1, ProfilePictureCount);
        return new Random(unchecked((int)VorGm.PlayerId)).Next(count);
    }
}
