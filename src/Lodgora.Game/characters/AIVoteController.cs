using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A guest's vote: 1 to 5 points decided on arrival from the state of the house's furniture, posted at the pay desk
/// into the saved totals and reviews, and shown for a few seconds in the bubble over the guest.
/// </summary>
public partial class AIVoteController : Component
{
    private sealed class Votes { public Action<int>? Sent; }
    private static Votes V => World.Current.Services.Get<Votes>();

    /// <summary>Raised with the points of every posted vote but troll votes.</summary>
    public static event Action<int>? VoteSent { add => V.Sent += value; remove => V.Sent -= value; }

    /// <summary>Tells the listeners of <see cref="VoteSent"/> about a posted vote's points.</summary>
    public static void RaiseVoteSent(int points) => V.Sent?.Invoke(points);

    public const float BubbleSeconds = 4f;

    [SerializeField] private CharacterBubbleController? _characterBubbleController = default;
    private AIBase? _aiBase;
    private int _votePoint;

    public int VotePoint => _votePoint;
    public CharacterBubbleController? Bubble => _characterBubbleController ??= GetComponentInChildren<CharacterBubbleController>(true);

    protected override void Awake() => _aiBase = GetComponent<AIBase>();

    /// <summary>The score from the slots' broken (b) and dirty (d) furniture; r drawn from 0 to 99 first.</summary>
    public static int CalculateVoteScore(IEnumerable<ObjectSlot> slots)
    {
        int r = Rng.Range(0, 100);
        int broken = 0, dirty = 0;
        bool dirtyToilet = false;
        foreach (var slot in slots)
        {
            if (slot?.ActiveObject is not { } o) continue;
            bool b = false, d = false;
            foreach (var p in o.InteractionPoints)
            {
                if (p.ObjectState == ObjectState.Broken) b = true;
                if (p.ObjectState == ObjectState.Dirty) d = true;
            }
            if (b) broken++;
            if (d)
            {
                dirty++;
                if (slot.HouseObjectType == HouseObjectType.Toilet) dirtyToilet = true;
            }
        }
        if (broken >= 2 || dirty >= 2) return 0;
        if (dirty == 1 && broken >= 1) return 0;
        if (dirty == 1 && dirtyToilet) return Rng.Range(0, 10);
        if (dirty == 1 || broken == 1) return Rng.Range(5, 56);
        return r;
    }

    /// <summary>Points from a score: above 45 → 5, 26..45 → 4, 11..25 → 3, 6..10 → 2, else 1.</summary>
    public static int PointsOfScore(int score) => score > 45 ? 5 : score >= 26 ? 4 : score >= 11 ? 3 : score >= 6 ? 2 : 1;

    public int CalculateVotePoint(List<ObjectSlot> slots, bool isCalledByAgent)
    {
        int points = PointsOfScore(CalculateVoteScore(slots));
        var tutorial = TutorialManager.HasInstance ? TutorialManager.Instance : null;
        if (tutorial?.RankUpTutorialStep is { IsTutorialCompleted: false }) points = Math.Min(points, 4);
        if (isCalledByAgent) points = Rng.Range(3, 6);
        _votePoint = points;
        return points;
    }

    /// <summary>Posts the vote: 5 in 100 are troll votes of 1 point that raise no <see cref="VoteSent"/>.</summary>
    public void SendVote()
    {
        _aiBase ??= GetComponent<AIBase>();
        bool troll = Rng.Range(0, 100) < 5;
        int points = troll ? 1 : _votePoint;
        string comment = CommentManager.HasInstance && CommentManager.Instance is { } comments
            ? comments.SaveReview(_aiBase, points, troll)
            : "";
        PlayerData.TotalVoteCount += 1;
        PlayerData.TotalRankScore += points;
        PlayerData.RealRankScore += points;
        SetBubbleText(points.ToString(System.Globalization.CultureInfo.InvariantCulture), comment);
        if (!troll) V.Sent?.Invoke(points);
    }

    private void SetBubbleText(string points, string comment)
    {
        if (!GameConfig.ShowTenantRating.Value || Bubble is not { } bubble) return;
        bubble.SetTexts(points, comment);
        bubble.Show();
        Tween.Delay(BubbleSeconds, () => { if (Alive(bubble)) bubble.Hide(); }, unscaled: true).SetRecyclable();
    }
}
