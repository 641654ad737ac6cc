/*
 * Names the table rows that code looks up, each constant's text being its own identifier. Renaming
 * a constant therefore changes the key, which must still match a "Key" in the table of
 * UpgradeData.
 */
namespace Lodgora.Game;

/// <summary>The upgrade keys the code reads; the zone keys ("Winter", "Summer") come from the staff screen's data.</summary>
public static class UpgradeKeys
{
    public const string IncreaseLimit = nameof(IncreaseLimit);
    public const string Income = nameof(Income);
    public const string ObjectLevel = nameof(ObjectLevel);
    /// <summary>
    /// The table also has this key with "Winter" or "Summer" appended, as separate rows.
    /// UpgradeStat.IsDuration finds all of them by the part "WorkSpeedUpgrade".
    /// </summary>
    public const string CleanerWorkSpeedUpgrade = nameof(CleanerWorkSpeedUpgrade);
    public const string CleanerMoveSpeedUpgrade = nameof(CleanerMoveSpeedUpgrade);
    public const string TechnicianWorkSpeedUpgrade = nameof(TechnicianWorkSpeedUpgrade);
    public const string TechnicianMoveSpeedUpgrade = nameof(TechnicianMoveSpeedUpgrade);
    public const string GuardWorkSpeedUpgrade = nameof(GuardWorkSpeedUpgrade);
    public const string GuardMoveSpeedUpgrade = nameof(GuardMoveSpeedUpgrade);
    public const string PlayerMovementSpeedUpgrade = nameof(PlayerMovementSpeedUpgrade);
    public const string PlayerPushPowerUpgrade = nameof(PlayerPushPowerUpgrade);
    /// <summary>
    /// Lacks the "WorkSpeedUpgrade" part, so UpgradeStat.IsDuration compares with this constant by
    /// name.
    /// </summary>
    public const string PlayerCleaningDurationUpgrade = nameof(PlayerCleaningDurationUpgrade);
    public const string AbCleanerWorkSpeedUpgrade = nameof(AbCleanerWorkSpeedUpgrade);
    public const string AbCleanerMoveSpeedUpgrade = nameof(AbCleanerMoveSpeedUpgrade);
    public const string AbTechnicianWorkSpeedUpgrade = nameof(AbTechnicianWorkSpeedUpgrade);
    public const string AbTechnicianMoveSpeedUpgrade = nameof(AbTechnicianMoveSpeedUpgrade);
}
