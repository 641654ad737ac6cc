/*
 * Holds the plain values of one guest's stay, filled either field by field after the empty
 * constructor or all at once by the full one. It keeps the guest's job and model as enum values,
 * not as a reference to the guest data.
 */
namespace Lodgora.Game;

/// <summary>One saved guest inside its house's record.</summary>
[Serializable]
public sealed class CustomerSaveData
{
    public string CustomerName = "";
    public float RemainingDuration;
    public JobType JobType;
    public ObjectType ObjectType;
    public int Offer;
    public bool IsCalledByAgent;
    public bool VoteSent;
    public bool IsGrouped;

    public CustomerSaveData() { }

    public CustomerSaveData(string customerName, float remainingDuration, JobType jobType, ObjectType objectType, int offer,
        bool isCalledByAgent, bool voteSent, bool isGrouped)
    {
        // A null name is stored as empty, matching the field's default.
        CustomerName = customerName ?? "";
        RemainingDuration = remainingDuration;
        JobType = jobType;
        ObjectType = objectType;
        Offer = offer;
        IsCalledByAgent = isCalledByAgent;
        VoteSent = voteSent;
        IsGrouped = isGrouped;
    }
}
