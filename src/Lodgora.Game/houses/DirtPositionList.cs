namespace Lodgora.Game;

/// <summary>The street-trouble spots of one zone.</summary>
[Serializable]
public sealed class DirtPositionList
{
    public Map Map;
    public List<BaseDirtyNeighborhoodBehaviour> DirtList = new();
}
