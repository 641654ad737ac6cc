namespace Lodgora.Game;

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
