namespace Lodgora.Game;

/// <summary>The saved state of one furniture slot inside its house's record.</summary>
[Serializable]
public sealed class SlotSaveData
{
    public ObjectTier Tier;
    public string SlotId = "";
    public HouseObjectType HouseObjectType;
    public ObjectState CurrentState;

    public SlotSaveData() { }

    public SlotSaveData(string slotId, ObjectTier tier, HouseObjectType houseObjectType, ObjectState currentState)
    {
        SlotId = slotId ?? "";
        Tier = tier;
        HouseObjectType = houseObjectType;
        CurrentState = currentState;
    }
}
