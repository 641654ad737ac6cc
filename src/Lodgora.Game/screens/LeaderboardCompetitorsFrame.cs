/*
 * Runs the climb by keeping the player's row in place and sliding the rivals down past it.
 * SetCompetitors must come first, since it picks the player's row and writes the ranks before the
 * climb; ReorderCompetitors then scales that row up, starts the moves, waits for them and scales
 * it back. During the moves, each rival reports wraps and its end through events, and the handlers
 * here rewrite its rank. Ranks are dealt out by array index, and only Reset puts the rows back in
 * their starting places.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The five-row window of the level-end ladder. A climb rolls the rival rows down past the player's row, each
/// wrapping from the bottom back to the top as a new rival, while the player's rank counts down.
/// </summary>
public class LeaderboardCompetitorsFrame : Component
{
    public const float CompetitorElementScaleAmount = 1.1f;
    public const float CompetitorElementScaleTime = 0.5f;
    public const float CompetitorElementHeight = 47f;
    public const float GapBetweenCompetitorElements = 8.5f;
    /// <summary>
    /// Distance from the window's middle to either wrapping edge: 2.5 row steps of 55.5, so a full
    /// trip through the window is 277.5, or five steps.
    /// </summary>
    public const float BottomToTopTransferringGap = 138.75f;
    /// <summary>
    /// One row step, the row height of 47 plus the gap of 8.5; it has to change together with them.
    /// </summary>
    public const float OneUnitMovementAmount = 55.5f;
    public const int CompetitorElementCountAboveTheFirstPosition = 1;

    public event Action? OrderingCompleted;

    [SerializeField] private LeaderboardDatabase? _database;
    [SerializeField] private RectTransform? _selfRectTransform;
    [SerializeField] private LeaderboardCompetitorElement[] _competitorElements = [];
    private LeaderboardCompetitorElement? _playerElement;
    private float _reorderingTime;
    private int _progressAmount;
    private int _playerNewPosition;
    private int _playerArrayPosition;
    private Sequence? _sequence;

    /// <summary>
    /// Distance every rival slides for the climb itself, before the extra step for passing the
    /// player. With five rows a climb of 3 places gives 3 * 277.5 / 5 = 166.5, three row steps.
    /// </summary>
    public float MovementAmount => _competitorElements.Length == 0 ? 0f : _progressAmount * (2f * BottomToTopTransferringGap) / _competitorElements.Length;

    public IReadOnlyList<LeaderboardCompetitorElement> Competitors => _competitorElements;
    public LeaderboardCompetitorElement? PlayerElement => _playerElement;
    public int PlayerArrayPosition => _playerArrayPosition;
    public float ReorderingTime { get => _reorderingTime; set => _reorderingTime = value; }
    public int ProgressAmount { get => _progressAmount; set => _progressAmount = value; }

    public void SetParts(LeaderboardDatabase database, LeaderboardCompetitorElement[] rows)
    {
        _database = database;
        _competitorElements = rows;
        foreach (var row in rows)
        {
            // Removing before adding keeps one subscription per row when the same rows are set
            // again; a doubled SentToTop handler would lower the rank twice.
            row.SentToTop -= OnSentToTop;
            row.SentToTop += OnSentToTop;
            row.MoveEnded -= OnMoveEnded;
            row.MoveEnded += OnMoveEnded;
        }
    }

    protected override void Awake() => _selfRectTransform = Transform as RectTransform;

    public void SetCompetitors(int playerCurrentPosition, int progressAmount)
    {
        _progressAmount = progressAmount;
        _playerNewPosition = playerCurrentPosition - progressAmount;
        // A player ending at rank 3 or lower down the ladder sits at index 2, the middle of five
        // rows; one ending at rank 1 or 2 sits at index 1.
        _playerArrayPosition = Math.Clamp(_playerNewPosition, 2, 3) - 1;
        for (int i = 0; i < _competitorElements.Length; i++)
        {
            var row = _competitorElements[i];
            bool isPlayer = i == _playerArrayPosition;
            if (isPlayer)
            {
                _playerElement = row;
                row.Transform.SetAsLastSibling();
                row.SetOuterFrame(_playerNewPosition == 1);
            }
            else row.HideOuterFrame();
            row.SetIsPlayer(isPlayer);
            // Ranks run on from the player's row by index. At rank 12 climbing 3 places, the
            // player is at index 2 and the rows read 10, 11, 12, 13, 14.
            row.SetData(_database?.GetName(isPlayer) ?? "", playerCurrentPosition + i - _playerArrayPosition, _database?.GetFlag(isPlayer));
        }
    }

    public void UpdateProgress(int playerCurrentPosition, float movementTime, int progressAmount)
    {
        _reorderingTime = movementTime;
        SetCompetitors(playerCurrentPosition, progressAmount);
    }

    /// <summary>1 when the row, counted downwards from the player's row around the window, is passed by the climb.</summary>
    public int GetCompetitorCycleMarginToPlayer(int givenElementIndex)
    {
        int n = _competitorElements.Length;
        if (n == 0) return 0;
        int a = _playerArrayPosition;
        // Steps from the player's index towards index 0, going on from the last row after it. With
        // the player at 2 of five rows, indices 1, 0, 4 and 3 give 1, 2, 3 and 4, so a climb of 3
        // passes the first three and not index 3.
        int d = a >= givenElementIndex ? a - givenElementIndex : a - givenElementIndex + n;
        return d <= _progressAmount % n ? 1 : 0;
    }

    public void ReorderCompetitors(Action? onSequenceCompleted)
    {
        var player = _playerElement;
        if (player is null) { OrderingCompleted?.Invoke(); onSequenceCompleted?.Invoke(); return; }
        // A climb still running is dropped without its completion callback, so two sequences never
        // scale the same row.
        _sequence?.Kill();
        var seq = Tween.Sequence();
        seq.Append(Tween.Scale(player.Transform, CompetitorElementScaleAmount, CompetitorElementScaleTime).SetEase(Ease.Linear));
        seq.AppendCallback(StartMoves);
        // The rows move on their own clocks and not as part of the sequence, so it has to wait for
        // the same time they were given.
        seq.AppendInterval(_reorderingTime);
        seq.Append(Tween.Scale(player.Transform, 1f, CompetitorElementScaleTime).SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                // Listeners hear of the finished order before the player's row is clipped again,
                // and the row stays above the window up to then.
                OrderingCompleted?.Invoke();
                player.SetElementMask(true);
            }));
        seq.SetTarget(this);
        seq.OnComplete(() =>
        {
            _sequence = null;
            onSequenceCompleted?.Invoke();
        });
        _sequence = seq;
    }

    private void StartMoves()
    {
        int n = _competitorElements.Length;
        for (int i = 0; i < n; i++)
        {
            var row = _competitorElements[i];
            if (row == _playerElement)
            {
                row.UpdatePosition(_playerNewPosition, _reorderingTime);
                continue;
            }
            int margin = GetCompetitorCycleMarginToPlayer(i);
            // A passed rival drops one rank and travels one extra step to clear the player's fixed
            // row. Position must be raised before StartMoving, because the wrap and end handlers
            // read it.
            row.Position += margin;
            row.StartMoving(margin * OneUnitMovementAmount + MovementAmount, _reorderingTime, -BottomToTopTransferringGap, BottomToTopTransferringGap);
        }
    }

    /// <summary>
    /// A wrapped row stands for a rival one window length higher up. In the climb from 12 to 9,
    /// index 4 starts at 14, becomes 15 when passed and wraps to 10, just below the player.
    /// </summary>
    private void OnSentToTop(LeaderboardCompetitorElement row)
        => row.SetData(_database?.GetName(false) ?? "", row.Position - _competitorElements.Length, _database?.GetFlag(false));

    // A row the climb carried past the player without wrapping shows the rank it now stands for.
    private static void OnMoveEnded(LeaderboardCompetitorElement row) => row.WritePosition(row.Position);

    public void Reset()
    {
        _sequence?.Kill();
        _sequence = null;
        foreach (var row in _competitorElements)
        {
            row.Reset();
            // A killed sequence can leave the player's row partly scaled.
            row.Transform.LocalScale = Vector3.One;
            row.SetElementMask(true);
        }
    }

    protected override void OnDestroy() => _sequence?.Kill();
}
