namespace Lodgora.Game;

/// <summary>One guest offer: the guests' data records and, on VIP offers only, the rating they require.</summary>
public partial class CustomerSpawnData
{
    public List<AIData> AIData = new();
    public float? ReqRating;
}
