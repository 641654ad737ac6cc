namespace Lodgora.Game;

/// <summary>The review record of older versions, read only to convert old saves.</summary>
[Serializable]
public partial class CommitData
{
    public ObjectType CustomerObjectType;
    public string Commit = "";
    public string CustomerName = "";
    public int Vote;

    public CommitData() { }

    public CommitData(ObjectType customerObjectType, int vote, string commit, string customerName)
    {
        CustomerObjectType = customerObjectType;
        Vote = vote;
        Commit = commit ?? "";
        CustomerName = customerName ?? "";
    }
}
