using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The size range of a group: from <see cref="Min"/> to <see cref="Max"/>, the maximum excluded.</summary>
[Serializable]
public class GroupSize
{
    public int Min;
    public int Max;

    public int GetRandomValueInRange() => Min >= Max ? Min : Rng.Range(Min, Max);
}

/// <summary>A group that may come together: its members, the furniture it asks for, its card texts and size.</summary>
public partial class CustomerGroupSpawnData : DataAsset
{
    public Sprite? Icon;
    public string GroupName = "";
    public List<AIData> PossibleSpawns = new();
    public List<HouseObjectType> Requirements = new();
    public List<string> Description = new();
    public GroupSize GroupSize = new();
}
