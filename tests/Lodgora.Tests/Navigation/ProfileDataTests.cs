/*
 * Drives LeaderboardDataTavo on a game host whose prefs outlive a restart. A name or picture goes
 * to the prefs as it is set, while the push tag of the name waits for the game-master handshake.
 * The avatar default is checked as a read that writes nothing.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Navigation;

/// <summary>The leaderboard profile data that the settings popup reads and writes, and the push tag of the name.</summary>
public sealed class ProfileDataTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_name_set_before_the_game_master_is_up_is_stored_at_once_and_its_tag_waits_with_the_exact_warning()
    {
        // Subscribed before the name is set, so that a tag sent too early would be caught.
        var sent = new List<(string, string)>();
        VorPushNotificationController.TagSent += (k, v) => sent.Add((k, v));
        LeaderboardDataTavo.Instance.PlayerName = "Mila";
        LeaderboardDataTavo.Instance.ProfilePicture = 3;

        Assert.Equal("Mila", Prefs.GetString("leaderboard_playerName"));
        Assert.Equal(3, Prefs.GetInt("leaderboard_profilePicture"));
        Assert.True(_game.LogContains(
            "Push notification controller is not initialized yet, send tag will be processed after the initialization of VorGm. The value was: Mila",
            LogLevel.Warning));
        Assert.Empty(sent);

        // The handshake releases the waiting tag, and the client is disposed before the game
        // restarts.
        using (var gm = new Lodgora.Tests.GameMaster.OnlineGame(_game)) gm.HandshakeWithoutScene();
        Assert.Equal([("user_name", "Mila")], sent);

        _game.Restart();
        Assert.Equal("Mila", LeaderboardDataTavo.Instance.PlayerName);
        Assert.Equal(3, LeaderboardDataTavo.Instance.ProfilePicture);
    }

    [Fact]
    public void Until_a_picture_is_saved_the_default_is_the_same_avatar_on_every_read_and_is_not_stored()
    {
        int first = LeaderboardDataTavo.Instance.ProfilePicture;
        Assert.InRange(first, 0, PlayerIconContainer.Default.Count - 1);
        Assert.Equal(first, LeaderboardDataTavo.Instance.ProfilePicture);
        // A stored default would look like a choice of the player, so the key must still be absent
        // after two reads.
        Assert.False(Prefs.HasKey(LeaderboardDataTavo.ProfilePictureKey));
    }
}
