using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The data asset of one AI kind: model, job, preferred and trouble furniture, weighted interactions.</summary>
public partial class AIData : DataAsset
{
    public Sprite? Icon;
    public GenderType Gender;
    public ObjectType ObjectType;
    public JobType JobType;
    public List<HouseObjectType> TroubleActions = new();
    public List<HouseObjectType> PrioritizedActions = new();
    public AIInteractionPool InteractionPool = new();
    public EmployeeUnlockReq UnlockReq;
    public List<string> Description = new();
    /// <summary>The kind of card text the offer shows.</summary>
    public DescriptionType DescriptionType;
    public int MaxCount;
    /// <summary>
    /// A worker's own first name (the same in every language), shown after the job on its hire card: a staff
    /// building offers several workers of one job, told apart by it. Empty for guests.
    /// </summary>
    public string DisplayName = "";
}
