using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The player's local leaderboard data: the in-memory mode-to-id map, the region, the name and the profile.</summary>
public abstract class LeaderboardDataBase<T> : Singleton<T> where T : LeaderboardDataBase<T>, new()
{
    public const string RegionKey = "leaderboard_region";
    public const string PlayerNameKey = "leaderboard_playerName";
    public const string UserNameTag = "user_name";
    public const int DefaultNameMaxLength = 17;

    // never stored: the ids of the current periods are known only from the server
    private readonly DictStat<int, int> _leagueIds = new("");

    /// <summary>Board mode to the id of that board's current period.</summary>
    public virtual ObservableDict<int, int> LeagueIds
    {
        get => _leagueIds.Value;
        set
        {
            _leagueIds.Value.Clear();
            foreach (var (k, v) in value) _leagueIds.Value[k] = v;
        }
    }

    /// <summary>The player's country as the server gave it, "NaN" until then.</summary>
    public virtual string Region
    {
        get => Prefs.GetString(RegionKey, "NaN");
        set => Prefs.SetString(RegionKey, value ?? "NaN");
    }

    public abstract string SerializedPlayerProfile { get; }

    /// <summary>The stored display name, else a name generated from the player id (the same on every read, not written back).</summary>
    public string PlayerName
    {
        get => Prefs.HasKey(PlayerNameKey) ? Prefs.GetString(PlayerNameKey, "") : NameGenerator.GenerateName(DefaultNameMaxLength, unchecked((int)VorGm.PlayerId));
        set
        {
            var name = value ?? "";
            Prefs.SetString(PlayerNameKey, name);
            VorPushNotificationController.AddTag(UserNameTag, name);
        }
    }

    public LeaderboardProfile PlayerProfile
    {
        get
        {
            var p = new LeaderboardProfile();
            p.SetData(VorGm.PlayerId, 0, 0, PlayerName, 0, Region);
            return p;
        }
    }
}

/// <summary>The game's leaderboard data: adds the avatar index and the profile text sent with score and refresh requests.</summary>
public class LeaderboardDataTavo : LeaderboardDataBase<LeaderboardDataTavo>
{
    public const string ProfilePictureKey = "leaderboard_profilePicture";

    /// <summary>The stored avatar index, else one drawn from the player id (the same on every read, not written back).</summary>
    public int ProfilePicture
    {
        get
        {
            if (Prefs.HasKey(ProfilePictureKey)) return Prefs.GetInt(ProfilePictureKey, 0);
            // the draw is remembered: rows ask for it each time the player's row scrolls into view
            var icons = Icons;
            int seed = unchecked((int)VorGm.PlayerId);
            if (_drawnCount != icons.Count || _drawnSeed != seed)
            {
                _drawn = icons.GetRandomIcon(seed);
                _drawnSeed = seed;
                _drawnCount = icons.Count;
            }
            return _drawn;
        }
        set => Prefs.SetInt(ProfilePictureKey, value);
    }

    private int _drawnSeed;
    private int _drawnCount = -1;
    private int _drawn;

    private static PlayerIconContainer Icons
        => LeaderboardControllerTavo.HasInstance && LeaderboardControllerTavo.Instance is { } c ? c.CharacterIcons : PlayerIconContainer.Default;

    public LeaderboardProfileTavo ProfileTavo
    {
        get
        {
            var p = new LeaderboardProfileTavo();
            var regional = LeaderboardControllerTavo.HasInstance ? LeaderboardControllerTavo.Instance?.GetLeaderboardByMode((int)LeaderboardMode.Regional) : null;
            string region = regional is not null && !string.IsNullOrEmpty(regional.Data.Region) ? regional.Data.Region : Region;
            p.SetData(VorGm.PlayerId, 0, 0, PlayerName, 0, region, ProfilePicture);
            return p;
        }
    }

    public override string SerializedPlayerProfile => CorTypeMapper.Map<LeaderboardProfileTavo, string>(ProfileTavo);
}

/// <summary>Nothing uses it; kept as the plug-in's name of the data.</summary>
public class LeaderboardData : LeaderboardDataTavo
{
}
