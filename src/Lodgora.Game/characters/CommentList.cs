namespace Lodgora.Game;

/// <summary>One kind of guest comment: how many localised texts it has and the texts older versions stored.</summary>
[Serializable]
public class CommentList
{
    public CommentType Type;
    public int CommentCount;
    public List<string> OldComments = new();
}
