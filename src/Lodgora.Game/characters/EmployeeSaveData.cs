namespace Lodgora.Game;

/// <summary>The saved staff of one level: its hiring records under the level's key.</summary>
[Serializable]
public partial class EmployeeSaveData
{
    public List<ActiveWorkerData> ActiveWorkerData = new();
    public string MapID = "";

    public EmployeeSaveData() { }

    public EmployeeSaveData(List<ActiveWorkerData> records, string mapId)
    {
        ActiveWorkerData = records ?? new();
        MapID = mapId ?? "";
    }
}
