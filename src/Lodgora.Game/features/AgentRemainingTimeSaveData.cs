namespace Lodgora.Game;

/// <summary>The seconds left of the agent boost in one zone.</summary>
[Serializable]
public partial class AgentRemainingTimeSaveData
{
    public Map Map;
    public int RemainingTime;

    public AgentRemainingTimeSaveData() { }

    public AgentRemainingTimeSaveData(Map map, int remainingTime)
    {
        Map = map;
        RemainingTime = remainingTime;
    }
}
