namespace Lodgora.Game;

/// <summary>A reference to one localised comment: its kind and its 1-based number ("CustomerComments/High 1").</summary>
[Serializable]
public partial class CommentData
{
    public CommentType CommentType;
    public int CommentNumber = 1;

    public CommentData() { }

    public CommentData(CommentType commentType, int commentNumber)
    {
        CommentType = commentType;
        CommentNumber = commentNumber;
    }

    /// <summary>The text term of the comment.</summary>
    public string Term => "CustomerComments/" + CommentType + " " + CommentNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
