namespace Lodgora.Game;

/// <summary>What the staff popup ("EmployeePopup") shows: the zone's workers of a building, its upgrade cards and
/// whether the zone requirement of the Zone-unlocked workers is met.</summary>
public class EmployeePopupParams : PopupParams
{
    public EmployeePopupParams(List<AIData> employees, List<EmployeeUpgradeData> upgrades, Map map, bool isReqAreaUnlocked)
        : base(GameContentTypes.EmployeePopup, NavigationType.Queue)
    {
        Employees = employees;
        Upgrades = upgrades;
        Map = map;
        IsReqAreaUnlocked = isReqAreaUnlocked;
    }

    public List<AIData> Employees { get; }
    public List<EmployeeUpgradeData> Upgrades { get; }
    public Map Map { get; }
    public bool IsReqAreaUnlocked { get; }
}
