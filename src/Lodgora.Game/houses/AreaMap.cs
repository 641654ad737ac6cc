namespace Lodgora.Game;

/// <summary>The pads of one zone, grouped for reading.</summary>
[Serializable]
public sealed class AreaMap
{
    public Map Map;
    public List<Area> Areas = new();
}
