using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The player's rank from the guests' stars: the star thresholds of the 14 rank levels, the prize box's coins per
/// level, the rank records of the level content and the rating VIP guests ask of a house per cost level.
/// </summary>
public partial class RankManager : SingletonBehaviour<RankManager>
{
    private static readonly int[] s_requirementRankSystemStar = [20, 40, 80, 160, 240, 360, 540, 810, 1050, 1360, 1780, 2130, 2560, 3070];
    private static readonly int[] s_rankSystemReward = [100, 150, 220, 330, 500, 760, 1140, 1360, 1640, 1970, 2360, 2830, 3400, 4080];

    [SerializeField] private List<HouseReqRating> _houseReqRatings = new();
    [SerializeField] private List<RankType> _rankTypes = new();
    [SerializeField] private Sprite? _starIcon = null;

    private int _totalRankScore;
    private int _totalVoteCount;
    private bool _usingRemoteRatings;
    private readonly List<float> _remoteRatingList = new();

    public IReadOnlyList<int> RequirementRankSystemStar => s_requirementRankSystemStar;
    public IReadOnlyList<RankType> RankTypes => _rankTypes;
    public Sprite? StarIcon => _starIcon;
    public bool UsingRemoteRatings => _usingRemoteRatings;

    protected override void OnAwake() => _usingRemoteRatings = LoadRatings();

    private bool LoadRatings()
    {
        _remoteRatingList.Clear();
        if (GameConfig.VipRatingRequirementFactor.Value == 0f) return false;
        var pieces = (GameConfig.VipRatingRequirementList.Value ?? "").Trim().Split(',', StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length == 0) return false;
        foreach (var piece in pieces)
        {
            if (!float.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out float value))
            {
                _remoteRatingList.Clear();
                Log.Warning("Rating values cannot be loaded-Invalid float value(" + piece + ")", this);
                return false;
            }
            _remoteRatingList.Add(value);
        }
        return true;
    }

    /// <summary>Copies the saved star score and vote count.</summary>
    public void CheckNewValues()
    {
        _totalRankScore = PlayerData.TotalRankScore;
        _totalVoteCount = PlayerData.TotalVoteCount;
    }

    /// <summary>The rank level the stars (and claimed task rewards) reach against the summed thresholds: 0 to 14.</summary>
    public int CalculateCurrentRankLevel()
    {
        CheckNewValues();
        long score = (long)_totalRankScore + PlayerData.TotalClaimedTaskReward;
        long sum = 0;
        for (int i = 0; i < s_requirementRankSystemStar.Length; i++)
        {
            sum += s_requirementRankSystemStar[i];
            if (score < sum) return i;
        }
        return s_requirementRankSystemStar.Length;
    }

    /// <summary>The same against the single thresholds.</summary>
    public int CalculateRankLevel()
    {
        CheckNewValues();
        long score = (long)_totalRankScore + PlayerData.TotalClaimedTaskReward;
        for (int i = 0; i < s_requirementRankSystemStar.Length; i++)
            if (score < s_requirementRankSystemStar[i]) return i;
        return s_requirementRankSystemStar.Length;
    }

    /// <summary>The prize-box level, at most the number of thresholds (14).</summary>
    public int GetRankLevel() => Math.Clamp(PlayerData.PrizeBoxLevel, 0, s_requirementRankSystemStar.Length);

    /// <summary>The rank record of the prize-box level; past the last record (the 14th box and after) the last one.</summary>
    public RankType GetCurrentRankType()
    {
        if (_rankTypes.Count == 0) return default;
        return _rankTypes[Math.Clamp(GetRankLevel(), 0, _rankTypes.Count - 1)];
    }

    /// <summary>The coins of the prize box at the current prize-box level (the last box's past the table).</summary>
    public int GetRewardedCoin() => s_rankSystemReward[Math.Clamp(PlayerData.PrizeBoxLevel, 0, s_rankSystemReward.Length - 1)];

    /// <summary>The average vote: the real star score over the votes cast (over 1 when none was cast).</summary>
    public float GetAverageScore()
    {
        int votes = PlayerData.TotalVoteCount;
        return PlayerData.RealRankScore / (float)(votes == 0 ? 1 : votes);
    }

    /// <summary>
    /// The VIP requirement of a house cost level (clamped to the records). With remote ratings in force, a fresh
    /// draw within ± the remote factor of the remote rating, with the record's rank level.
    /// </summary>
    public HouseReqRating GetHouseReqRatingWithHousePriceLevel(int costLevel)
    {
        if (_houseReqRatings.Count == 0) return new HouseReqRating();
        int i = Math.Clamp(costLevel - 1, 0, _houseReqRatings.Count - 1);
        if (_usingRemoteRatings && i < _remoteRatingList.Count)
        {
            float r = _remoteRatingList[i], f = GameConfig.VipRatingRequirementFactor.Value;
            return new HouseReqRating(Rng.Range(r - f, r + f), _houseReqRatings[i].ReqRankLevel);
        }
        return _houseReqRatings[i];
    }
}
