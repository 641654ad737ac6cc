/*
 * Holds one pad's progress for AreaUnlocker.SetAreaState, which lifts LockState to at least the
 * pad's start state and a negative PaidAmount to 0.
 */
namespace Lodgora.Game;

/// <summary>A pay pad's saved state.</summary>
[Serializable]
public partial class AreaSaveData
{
    public Map Map;
    public string AreaId = "";
    public AreaUnlockState LockState;
    public int PaidAmount;

    public AreaSaveData() { }

    public AreaSaveData(Map map, string areaId, AreaUnlockState lockState, int paidAmount)
    {
        Map = map;
        AreaId = areaId ?? "";
        LockState = lockState;
        PaidAmount = paidAmount;
    }
}
