using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The guests' comment catalogue ("CustomerComments/" followed by the kind and a number from 1) and the saved list of
/// the last ten reviews; converts the reviews older versions stored as text, once per start.
/// </summary>
public partial class CommentManager : SingletonBehaviour<CommentManager>
{
    public const int ReviewsKept = 10;
    private const string LocCategoryName = "CustomerComments/";

    [SerializeField] private CommentList _trollCommentData = new() { Type = CommentType.Troll, CommentCount = 4 };
    [SerializeField] private CommentList _lowCommentData = new() { Type = CommentType.Low, CommentCount = 6 };
    [SerializeField] private CommentList _highCommentData = new() { Type = CommentType.High, CommentCount = 8 };
    [SerializeField] private CommentList _midCommentData = new() { Type = CommentType.Mid, CommentCount = 6 };

    protected override void OnAwake() => CoroutineController.DoAfterFixedUpdate(() => { if (Alive(this)) ChangeOldCommentData(); });

    public CommentList GetListByType(CommentType type) => type switch
    {
        CommentType.Low => _lowCommentData,
        CommentType.High => _highCommentData,
        CommentType.Mid => _midCommentData,
        _ => _trollCommentData,
    };

    public int GetRandomNoWithType(CommentType type) => Math.Max(1, Rng.Range(1, GetListByType(type).CommentCount + 1));

    public CommentData GetRandomCommentData(int point, bool isTroll)
    {
        var type = isTroll ? CommentType.Troll : point >= 4 ? CommentType.High : point == 3 ? CommentType.Mid : CommentType.Low;
        return new CommentData(type, GetRandomNoWithType(type));
    }

    public static string GetCommentKey(CommentType type, int number) => type + " " + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The comment in the current language; a missing text falls back to a random comment of the same kind.</summary>
    public string GetCommentWithCommentData(CommentData data)
    {
        if (Localization.TryGet(LocCategoryName + GetCommentKey(data.CommentType, data.CommentNumber), out var text) && text.Length > 0) return text;
        return Localization.TryGet(LocCategoryName + GetCommentKey(data.CommentType, GetRandomNoWithType(data.CommentType)), out var other) ? other : "";
    }

    /// <summary>Saves the review of a posted vote (the oldest dropped past ten) and returns the comment text for the bubble.</summary>
    public string SaveReview(AIBase? guest, int points, bool troll)
    {
        var comment = GetRandomCommentData(troll ? 1 : points, troll);
        var reviews = PlayerData.NewLastTenRank;
        while (reviews.Count >= ReviewsKept) reviews.RemoveAt(0);
        reviews.Add(new NewCommentData(guest?.ObjectType ?? ObjectType.Customer, points, comment, guest?.CharacterName ?? ""));
        return GetCommentWithCommentData(comment);
    }

    /// <summary>
    /// Moves the reviews older versions stored as text into the review list and clears the old list, so that a save
    /// holding both is converted once and never again; the list keeps its newest ten.
    /// </summary>
    public void ChangeOldCommentData()
    {
        var old = PlayerData.LastTenRank;
        if (old is null || old.Count == 0) return;
        var reviews = PlayerData.NewLastTenRank;
        foreach (var o in old.ToList())
        {
            if (o is null) continue;
            reviews.Add(new NewCommentData(o.CustomerObjectType, o.Vote, FindNewDataWithOldComment(o.Commit, o.Vote), o.CustomerName));
        }
        old.Clear();
        while (reviews.Count > ReviewsKept) reviews.RemoveAt(0);
    }

    public CommentData FindNewDataWithOldComment(string text, int point)
    {
        var kind = GetRandomCommentData(point, false).CommentType;
        int i = GetListByType(kind).OldComments.IndexOf(text);
        if (i >= 0) return new CommentData(kind, i);
        int t = _trollCommentData.OldComments.IndexOf(text);
        if (t >= 0) return new CommentData(CommentType.Troll, t);
        return GetRandomCommentData(point, false);
    }
}
