using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The money-bag spots of one zone: each one is a bag, shown or hidden as a whole.</summary>
[Serializable]
public sealed class MoneyBagPosition
{
    public Map Map;
    public List<GameObject> Positions = new();
}
