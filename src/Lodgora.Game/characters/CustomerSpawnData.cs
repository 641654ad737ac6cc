/*
 * Carries one offer from its creation to the guests' arrival, with three constructors that all end
 * in the longest one. The fields stay writable because accepting an offer overwrites the price
 * with the one scaled by the rental days.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One guest offer of a kiosk visit: price, name, card text, the kinds that arrive, group size and requirements.</summary>
public sealed partial class CustomerSpawnData
{
    public int Offer;
    public string Name;
    public Sprite? Icon;
    public string Description;
    public List<AIData> AIData;
    public int GroupSize;
    public List<HouseObjectType> Requirements;
    public HouseReqRating? ReqRating;

    public CustomerSpawnData(string name, Sprite? icon, string description, AIData data, List<HouseObjectType>? requirements, int offer, HouseReqRating? rating)
        : this(name, icon, description, new List<AIData> { data }, 1, requirements, offer, rating) { }

    /// <summary>
    /// Takes the group size from the number of kinds; the longest constructor lets the caller give
    /// a size that differs from it.
    /// </summary>
    public CustomerSpawnData(string name, Sprite? icon, string description, List<AIData> data, List<HouseObjectType>? requirements, int offer, HouseReqRating? rating)
        : this(name, icon, description, data, data.Count, requirements, offer, rating) { }

    public CustomerSpawnData(string name, Sprite? icon, string description, List<AIData> data, int groupSize, List<HouseObjectType>? requirements, int offer, HouseReqRating? rating)
    {
        Name = name ?? "";
        Icon = icon;
        Description = description ?? "";
        // The list is kept by reference, so a later change by the caller shows here.
        AIData = data;
        GroupSize = groupSize;
        // Copied, so editing an offer's requirements leaves the guest data or group asset
        // untouched.
        Requirements = requirements is null ? new() : new(requirements);
        Offer = offer;
        ReqRating = rating;
    }

    /// <summary>A VIP offer carries a rating requirement.</summary>
    public bool IsVip => ReqRating is not null;
}
