namespace Lodgora.Game;

public partial class LeaderboardDataTavo
{
    /// <summary>The player's profile picture index (a random icon until one is saved).</summary>
    public static int ProfilePicture { get; set; } = -1;

    /// <summary>The player's leaderboard name (a generated name until one is saved).</summary>
    public static string PlayerName { get; set; } = "";
}
