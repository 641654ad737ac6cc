using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The hat earned at 2000 points (rank score and task stars): five stars of 400 points each fill as the points
/// grow; at the goal the claim button shows under a pulsing shine.
/// </summary>
public class SpecialRewardElement : Component
{
    public const int Goal = 2000;
    public const int PointsPerStar = 400;
    public const float ShinePulse = 0.5f;

    [SerializeField] private List<SpecialRewardStarElement> _stars = new();
    [SerializeField] private VorButton? _claimButton;
    [SerializeField] private Transform? _shineImage;

    public IReadOnlyList<SpecialRewardStarElement> Stars => _stars;
    public bool ClaimShown => _claimButton is { GameObject.ActiveSelf: true };
    public VorButton? ClaimButton => _claimButton;

    public void SetParts(List<SpecialRewardStarElement> stars, VorButton claim, Transform shine)
    {
        _stars = stars;
        _claimButton = claim;
        _shineImage = shine;
    }

    public static int Points => PlayerData.RealRankScore + PlayerData.TotalClaimedTaskReward;

    public void Open()
    {
        StopShine();
        if (_shineImage is not null)
            Tween.Scale(_shineImage, 1.2f, ShinePulse).SetLoops(-1, LoopType.Yoyo).SetUnscaled().SetTarget(_shineImage);
        foreach (var star in _stars) star.SetFill(0f);
        _claimButton?.GameObject.SetActive(false);
        CheckClaimAvailability();
    }

    private void CheckClaimAvailability()
    {
        int points = Points;
        if (points < Goal) CalculateStars(points);
        else
        {
            if (!PlayerData.SpecialRewardClaimed) _claimButton?.GameObject.SetActive(true);
            foreach (var star in _stars) star.SetFill(1f);
        }
    }

    /// <summary>The first points / 400 stars are full, the next one filled by the remainder in whole percent.</summary>
    public void CalculateStars(int points)
    {
        int full = Math.Max(0, points) / PointsPerStar;
        int percent = Math.Max(0, points) % PointsPerStar / 4;
        for (int i = 0; i < _stars.Count; i++)
            _stars[i].SetFill(i < full ? 1f : i == full ? percent / 100f : 0f);
    }

    /// <summary>Stops the shine (the popup closes).</summary>
    public void ResetElements() => StopShine();

    private void StopShine()
    {
        if (_shineImage is null) return;
        Tween.Kill(_shineImage);
        _shineImage.LocalScale = Vector3.One;
    }

    protected override void OnDestroy() => StopShine();
}
