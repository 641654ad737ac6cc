using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The guests' comment catalogue and the saved list of the last ten reviews.</summary>
public partial class CommentManager : SingletonBehaviour<CommentManager>
{
    public const int ReviewsKept = 10;
    private const string LocCategoryName = "CustomerComments/";

    /// <summary>Saves the review of a posted vote and returns the comment text shown in the bubble.</summary>
    public string SaveReview(AIBase? guest, int points, bool troll) => "";
}
