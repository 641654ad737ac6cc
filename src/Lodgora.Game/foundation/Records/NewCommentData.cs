namespace Lodgora.Game;

/// <summary>A stored guest review: who wrote it (the pool kind picks the portrait), which comment, the name and the stars.</summary>
[Serializable]
public partial class NewCommentData
{
    public ObjectType CustomerObjectType;
    public CommentData CommentData = new();
    public string CustomerName = "";
    public int Vote;

    public NewCommentData() { }

    public NewCommentData(ObjectType customerObjectType, int vote, CommentData commentData, string customerName)
    {
        CustomerObjectType = customerObjectType;
        Vote = vote;
        CommentData = commentData ?? new CommentData();
        CustomerName = customerName ?? "";
    }
}
