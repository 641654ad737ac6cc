using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The scene's leaderboard controller: starts the leaderboard client, fills the rows with names, flags,
/// avatars and league rewards, feeds money gains to the boards as score and decides when the rank-progress
/// popup shows. A gain is sent once, as it comes: one made offline, while the boards are off or while a score
/// request runs is not sent later, and a failed request is not sent again (the server may have counted it).
/// </summary>
public class LeaderboardControllerTavo : CorLeaderboardController<LeaderboardControllerTavo>
{
    public const string ProgressCooldownRoutineKey = "ProgressShowCooldownKey";

    private CountryFlagsContainer? _countryFlagsContainer;
    private PlayerIconContainer? _characterIconContainer;
    private bool _progressShowCooldown;
    private readonly string _progressCooldownRoutineKey = ProgressCooldownRoutineKey;

    public CountryFlagsContainer CountryFlags => _countryFlagsContainer ??= CountryFlagsContainer.FromContent();

    public PlayerIconContainer CharacterIcons => _characterIconContainer ??= PlayerIconContainer.FromContent();

    public bool LevelRequirementMet => true;

    public override bool IsEnabled => base.IsEnabled;

    protected override void OnAwake() => CorGmLeaderboard.InitializeLeaderboard();

    protected override void OnDestroy()
    {
        if (CoroutineController.IsCoroutineRunning(_progressCooldownRoutineKey)) CoroutineController.StopCoroutine(_progressCooldownRoutineKey);
    }

    /// <summary>Sends a money gain to every board as score, then reads the League board for the rank-progress popup.</summary>
    public void IncreaseScore(long delta)
    {
        if (!Connected || delta == 0 || !IsEnabled) return;
        IncreaseScore(delta, LeagueIds.Values.ToArray());
        if (GetLeaderboardByMode((int)LeaderboardMode.League) is { } league)
            GetLeaderboardData(OnIncreaseResultReceived, false, [league.LeaderboardId]);
    }

    public override LeaderboardEntryModel GetLeaderboardEntryParam(Leaderboard board, LeaderboardProfile profile)
    {
        var icons = CharacterIcons;
        int picture = profile is LeaderboardProfileTavo t ? t.profilePicture : -1;
        int index = picture < 0 || picture >= icons.Count
            ? icons.GetRandomIcon(unchecked((int)profile.playerId))
            : profile.IsPlayer ? LeaderboardDataTavo.Instance.ProfilePicture : picture;
        return new LeaderboardEntryModelTavo
        {
            PlayerRank = profile.rank,
            PlayerScore = profile.score,
            PlayerId = profile.playerId,
            PlayerName = profile.IsPlayer ? LeaderboardDataTavo.Instance.PlayerName : profile.playerName,
            FlagSprite = CountryFlags.GetFlag(profile.region),
            ProfilePicture = icons[index],
            ProfilePictureIndex = index,
            RankReward = GetReward(board, (int)profile.rank),
        };
    }

    public override int GetReward(Leaderboard board, int rank) => Reward(board.Data.RewardedPlayerCount, board.Data.TotalReward.Soft, rank,
        Singleton<LeaderboardConfig>.Instance.LeaderboardRewardMultiplier);

    /// <summary>The league reward of a rank: 4/7 of the pot spread as 1/(r+1), 3/7 as 1/(r+23), rounded to tens.</summary>
    public static int Reward(int rewardedCount, int pot, int rank, float multiplier)
    {
        int n = rewardedCount;
        if (rank > n || rank < 1 || n < 1) return 0;
        float p = pot;
        float n1 = n + 1;
        float h1 = MathF.Log(n1) + 0.57721f + 1f / (2f * n1) - 1f / (12f * n1 * n1);
        float a = 1f / (rank + 1) / (h1 - 1f) * p * 0.5714286f;
        float n23 = n + 23;
        float ln23 = MathF.Log(n23);
        float inv = 1f / (rank + 23);
        float half = 1f / (2f * n23);
        float twelfth = 1f / (12f * n23 * n23);
        double h23 = (double)ln23 + (double)0.57721f + half - twelfth;
        double b = inv / (h23 - 3.7342915534973145) * p * 0.4285714328289032;
        float x = multiplier * (float)((double)a + b);
        float tenth = MathF.Round(x, MidpointRounding.ToEven) / 10f;
        return 10 * (int)MathF.Round(tenth, MidpointRounding.ToEven);
    }

    /// <summary>The rank-progress popup after a gain: only when the player climbed on the League board, once a cooldown.</summary>
    public virtual void OnIncreaseResultReceived(bool success, List<LeaderboardParams>? list)
    {
        var config = Singleton<LeaderboardConfig>.Instance;
        if (!success || !config.LeaderboardProgressPopupEnabled || _progressShowCooldown) return;
        var unlocker = AreaManager.HasInstance ? AreaManager.Instance?.LeaderboardUIUnlocker : null;
        if (unlocker is null || unlocker.CurrentState != AreaUnlockState.Unlocked) return;
        var league = GetLeaderboardByMode((int)LeaderboardMode.League);
        if (league is null || league.State == LeaderboardState.Expired
            || league.RankingState is not (RankingState.DataExpired or RankingState.Updated)) return;
        var model = GetLeaderboardParams([league.LeaderboardId])?.FirstOrDefault();
        if (model?.LeaderboardEntryData is not { Count: > 0 }) return;
        if (model.PlayerIndex < 0 || model.PlayerPreviousRank <= 0 || model.PlayerIndex + 1 >= model.PlayerPreviousRank) return;
        _progressShowCooldown = true;
        CoroutineController.DoAfterGivenTime(config.ProgressShowCooldown.Positive, () => _progressShowCooldown = false, _progressCooldownRoutineKey, false, true);
        Nav.Popup?.Register(new LeaderboardProgressPopupParams(model));
    }
}
