namespace Lodgora.Game;

/// <summary>The average guest rating a VIP offer of a house level asks for, and the rank level shown with it.</summary>
[Serializable]
public sealed class HouseReqRating
{
    public float ReqRating;
    public int ReqRankLevel;

    public HouseReqRating() { }

    public HouseReqRating(float reqRating, int reqRankLevel)
    {
        ReqRating = reqRating;
        ReqRankLevel = reqRankLevel;
    }
}
