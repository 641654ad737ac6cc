/*
 * Shows one review and carries out its deletion. SetData fills the labels, portrait and stars,
 * then decides whether the delete control appears. A press goes through ApplyDelete to the
 * rewarded gate, whose result reaches OnDeleteAdResulted, and a positive one leads to
 * DeleteComment, which updates PlayerData and raises the events. The review is compared by
 * reference throughout, so the card must be given the very object held in
 * PlayerData.NewLastTenRank.
 */
using System.Globalization;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One review on the rank phone: name, portrait, comment and stars; every 1-star review but the oldest kept one can be deleted for a video or tickets.</summary>
public class VoteCardElement : Component
{
    /// <summary>
    /// Kept in the current world's services instead of a static field, so subscribers to the static
    /// event belong to one world.
    /// </summary>
    private sealed class State { public Action? Deleted; }
    private static State S => World.Current.Services.Get<State>();

    public const float DeletePressGap = 0.1f;

    /// <summary>Raised after any review was deleted.</summary>
    public static event Action? CommentDeleted { add => S.Deleted += value; remove => S.Deleted -= value; }

    [SerializeField] private Text? _customerName;
    [SerializeField] private Text? _commit;
    [SerializeField] private Text? _voteText;
    [SerializeField] private List<GameObject> _starList = new();
    [SerializeField] private Transform? _starsImage;
    [SerializeField] private Image? _customerImage;
    [SerializeField] private GameObject? _deleteComment;
    [SerializeField] private RewardedButtonBehaviour? _rewardedButtonBehaviour;
    [SerializeField] private GameObject? _adsGroup;
    [SerializeField] private GameObject? _ticketGroup;
    [SerializeField] private Text? _reqTicketText;
    private PhoneRankPanelComponent? _phoneRankPanelComponent;
    private NewCommentData? _commentData;
    /// <summary>
    /// Negative infinity makes the elapsed time infinite for the first press, so it passes the gap
    /// check even at time zero.
    /// </summary>
    private float _lastDeleteTime = float.NegativeInfinity;

    /// <summary>Raised when this card's review was deleted.</summary>
    public event Action? OnCommentDeleted;

    public NewCommentData? Review => _commentData;
    /// <summary>
    /// Reads the control's own active flag, so it reflects the last SetDeleteButton call and isn't
    /// worked out afresh when the list changes.
    /// </summary>
    public bool CanDelete => _deleteComment is not null && _deleteComment.ActiveSelf;
    public string NameText => _customerName?.Value ?? "";
    public string VoteText => _voteText?.Value ?? "";
    /// <summary>The comment as shown and whether it is laid out right to left.</summary>
    public (string Text, bool RightToLeft) Comment => (_commit?.Value ?? "", _commit?.RightToLeft ?? false);
    public int StarsShown => _starList.Count(s => s.ActiveSelf);
    public GameObject? DeleteControl => _deleteComment;

    /// <summary>Scene wiring of the card's parts.</summary>
    public void SetParts(Text name, Text comment, Text vote, List<GameObject> stars, Transform starsGroup, Image portrait,
        GameObject delete, RewardedButtonBehaviour gate, GameObject adsGroup, GameObject ticketGroup, Text ticketText)
    {
        _customerName = name;
        _commit = comment;
        _voteText = vote;
        _starList = stars;
        _starsImage = starsGroup;
        _customerImage = portrait;
        _deleteComment = delete;
        _rewardedButtonBehaviour = gate;
        _adsGroup = adsGroup;
        _ticketGroup = ticketGroup;
        _reqTicketText = ticketText;
    }

    protected override void OnEnable()
    {
        _phoneRankPanelComponent ??= GetComponentInParent<PhoneRankPanelComponent>(true);
        // The gate and its button have to be wired by the time the card is enabled, or no click
        // listener is added. OnDisable takes the listener off again, so repeated enabling doesn't
        // stack deletions.
        _rewardedButtonBehaviour?.RewardedButton?.OnClick.AddListener(ApplyDelete);
    }

    protected override void OnDisable() => _rewardedButtonBehaviour?.RewardedButton?.OnClick.RemoveListener(ApplyDelete);

    public void SetData(NewCommentData review)
    {
        // Stored before the rest because SetDeleteButton, at the end, reads the field and not the
        // parameter.
        _commentData = review;
        if (_customerName is not null) _customerName.Value = (review.CustomerName ?? "").ToUpperInvariant();
        if (_commit is not null)
        {
            var comment = review.CommentData;
            // A review without a comment shows empty text. Otherwise the comment manager composes
            // it if there is one, and the bare localized term serves when there isn't.
            _commit.Value = comment is null ? ""
                : CommentManager.HasInstance && CommentManager.Instance is { } comments ? comments.GetCommentWithCommentData(comment)
                : Localization.Get(comment.Term);
            _commit.RightToLeft = Localization.IsRightToLeft;
        }
        if (_voteText is not null) _voteText.Value = review.Vote.ToString(CultureInfo.InvariantCulture) + "/5";
        var portrait = _phoneRankPanelComponent?.GetCustomerImage(review.CustomerObjectType);
        // If no portrait is found, the card keeps the sprite it already had.
        if (portrait is not null && _customerImage is not null) _customerImage.Sprite = portrait;
        CalculateStar(review.Vote);
        SetDeleteButton();
    }

    public void CalculateStar(int vote)
    {
        // Clears the stars first so that a reused card drops those of its former review. A vote of
        // 3 lights the first three; a vote above the number of stars lights the whole list, and 0
        // lights none.
        foreach (var s in _starList) s.SetActive(false);
        for (int i = 0; i < vote && i < _starList.Count; i++) _starList[i].SetActive(true);
    }

    /// <summary>Every 1-star review but the oldest kept 1-star review may be deleted.</summary>
    public static bool IsDeletable(NewCommentData review)
    {
        if (review.Vote != 1) return false;
        // The first 1-star entry in list order is the protected one. With votes 5, 1, 3, 1 the
        // second entry stays and the fourth can go; a lone 1-star review can't be deleted.
        var first = PlayerData.NewLastTenRank.FirstOrDefault(r => r is not null && r.Vote == 1);
        return !ReferenceEquals(first, review);
    }

    public void SetDeleteButton()
    {
        bool deletable = _commentData is not null && IsDeletable(_commentData);
        _deleteComment?.SetActive(deletable);
        ToggleAdsOrTicket();
        // Stars and vote text both shift 20 to the left while the delete control is shown, and
        // move back when it is hidden.
        if (_starsImage is not null) _starsImage.LocalPosition = new Vector3(deletable ? 30 : 50, _starsImage.LocalPosition.Y, 0);
        if (_voteText is not null) _voteText.Transform.LocalPosition = new Vector3(deletable ? 50 : 70, _voteText.Transform.LocalPosition.Y, 0);
    }

    public void ToggleAdsOrTicket()
    {
        // Exactly one payment is offered: tickets if the system is on and the gate reports enough
        // of them, otherwise the video, which also covers a missing gate.
        bool tickets = GameConfig.TicketSystemEnabled && _rewardedButtonBehaviour is { IsThereEnoughTickets: true };
        _ticketGroup?.SetActive(tickets);
        _adsGroup?.SetActive(!tickets);
        if (tickets && _reqTicketText is not null) _reqTicketText.Value = GameConfig.ReqTicketsPerRewarded.ToString();
    }

    public void ApplyDelete()
    {
        // The gap is measured from the last accepted press. After one at 2.00 s, a press at 2.05 s
        // is dropped and one at 2.15 s goes through.
        if (Time.TimeSinceStart - _lastDeleteTime < DeletePressGap) return;
        _lastDeleteTime = Time.TimeSinceStart;
        var gate = _rewardedButtonBehaviour;
        if (gate is null) return;
        gate.StartRewarded(gate.Reason, connected =>
        {
            // Listens for the result after the gate confirms the start, so a request that fails to
            // connect leaves no handler behind to act on a later result.
            if (connected) gate.AdResulted += OnDeleteAdResulted;
        });
    }

    public void OnDeleteAdResulted(bool watched)
    {
        // Unsubscribes before acting, whatever the outcome, so one request leads to one deletion
        // at most.
        if (_rewardedButtonBehaviour is not null) _rewardedButtonBehaviour.AdResulted -= OnDeleteAdResulted;
        if (watched) DeleteComment();
    }

    public void DeleteComment()
    {
        var review = _commentData;
        var list = PlayerData.NewLastTenRank;
        // Stops a review that has already left the list from being subtracted from the totals
        // again.
        if (review is null || !list.Any(r => ReferenceEquals(r, review))) return;
        PlayerData.TotalVoteCount -= 1;
        // Count and score drop together so that they describe the same set of votes: 10 votes
        // scoring 42 become 9 scoring 41 after a 1-star review goes.
        PlayerData.RealRankScore -= review.Vote;
        list.Remove(review);
        // Raised once the totals and the list are updated, so handlers read the new state. This
        // card's own listeners run before the shared ones.
        OnCommentDeleted?.Invoke();
        S.Deleted?.Invoke();
        GameObject.SetActive(false);
    }
}
