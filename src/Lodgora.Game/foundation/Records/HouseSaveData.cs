namespace Lodgora.Game;

// Save records kept in the save model's lists. Each one belongs to the feature that keeps it, which completes
// its part of the class; they are stored by field name inside the list's "_list" array.

/// <summary>
/// A house's saved state (its guests, slots, wait spots, pending purchase, served-guest count, golden box), a value
/// copied on every read and write. The pending purchase is kept as its furniture asset's name.
/// </summary>
[Serializable]
public partial struct HouseSaveData
{
    public Map Map;
    public string HouseID;
    public List<CustomerSaveData> ActiveCustomerData;
    public List<SlotSaveData> SlotSaveData;
    public List<WaitSave> WaitHoSaveData;
    public string BoughtHoData;
    public int NumberOfCustomersAccepted;
    public bool IsGoldenFurnitureOpened;

    public HouseSaveData()
    {
        HouseID = "";
        ActiveCustomerData = new();
        SlotSaveData = new();
        WaitHoSaveData = new();
        BoughtHoData = "";
    }

    public HouseSaveData(string houseId, List<CustomerSaveData> customers, List<SlotSaveData> slots, List<WaitSave> waits,
        HouseObjectBase? boughtObject, Map map, int numberOfCustomersAccepted, bool isGoldenFurnitureOpened)
    {
        HouseID = houseId ?? "";
        ActiveCustomerData = customers ?? new();
        SlotSaveData = slots ?? new();
        WaitHoSaveData = waits ?? new();
        BoughtHoData = boughtObject?.HouseObjectData?.name ?? "";
        Map = map;
        NumberOfCustomersAccepted = numberOfCustomersAccepted;
        IsGoldenFurnitureOpened = isGoldenFurnitureOpened;
    }
}
