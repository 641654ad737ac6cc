namespace Lodgora.Game;

/// <summary>How a staff member is hired.</summary>
public enum EmployeeUnlockReq
{
    Money = 0,
    RewardedAd = 1,
    Zone = 2,
}
