/*
 * Shows one ladder row and moves it on its own clock. SetData fills in the row, StartMoving
 * records distance, duration and window edges, and Update then calls Step each frame until the
 * time is used up. Step raises SentToTop when the row wraps and MoveEnded when it finishes, so the
 * owner can hand the row a new rival or rank. The rank exists twice, as the Position value and as
 * the text, and some methods change only one of them. A player's row counts its rank with a tween
 * instead of sliding.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// One row of the level-end ladder: a name, a flag and a rank. While it moves it slides down and, past the
/// window's lower edge, wraps to the top to stand for a new rival.
/// </summary>
public class LeaderboardCompetitorElement : Component
{
    /// <summary>
    /// Raised inside Step once the wrapped position is set and while the move is still running, so
    /// a handler can give the row a new name, flag and rank but must not expect it to be at rest.
    /// </summary>
    public event Action<LeaderboardCompetitorElement>? SentToTop;

    /// <summary>Raised when a move has covered its whole distance.</summary>
    public event Action<LeaderboardCompetitorElement>? MoveEnded;

    [SerializeField] private Text? _playerNameText;
    [SerializeField] private Text? _playerPositionText;
    [SerializeField] private Image? _background;
    [SerializeField] private Image? _outerFrame;
    [SerializeField] private Image? _countryFlag;
    [SerializeField] private RectTransform? _selfRectTransform;
    [SerializeField] private Sprite? _outerFrameForFirstPosition;
    [SerializeField] private Sprite? _outerFrameForNonFirstPosition;
    private Vector2 _initialAnchorPosition;
    private bool _isMoving;
    private float _lowerBoundYAxisPosition;
    private float _upperBoundYAxisPosition;
    private float _moveSpeed;
    private float _targetedMoveTime;
    private float _totalMoveTime;
    private float _moveAmount;
    /// <summary>
    /// Distance covered so far in the current move; Step subtracts it from _moveAmount to size the
    /// last step.
    /// </summary>
    private float _moved;
    private Canvas? _layer;

    /// <summary>The row's background for the player and for a rival.</summary>
    public Color PlayerColor = Color.White;
    public Color RivalColor = Color.White;

    /// <summary>The rank the row stands for.</summary>
    public int Position { get; set; }

    public bool IsPlayer { get; private set; }

    public bool IsMoving => _isMoving;
    public string NameText => _playerNameText?.Value ?? "";
    public string PositionText => _playerPositionText?.Value ?? "";
    public Sprite? Flag => _countryFlag?.Sprite;
    public bool FrameShown => _outerFrame is not null && _outerFrame.GameObject.ActiveSelf;
    public bool FirstPlaceFrame => FrameShown && _outerFrame!.Sprite == _outerFrameForFirstPosition;
    /// <summary>True while the table's window clips the row.</summary>
    public bool IsClipped => _layer is null || !_layer.OverrideSorting;
    public Vector2 AnchoredPosition => _selfRectTransform?.AnchoredPosition ?? Vector2.Zero;

    public void SetParts(Text name, Text position, Image background, Image outerFrame, Image flag, Sprite firstFrame, Sprite otherFrame)
    {
        _playerNameText = name;
        _playerPositionText = position;
        _background = background;
        _outerFrame = outerFrame;
        _countryFlag = flag;
        _outerFrameForFirstPosition = firstFrame;
        _outerFrameForNonFirstPosition = otherFrame;
    }

    protected override void Awake()
    {
        _selfRectTransform = Transform as RectTransform;
        // Reset returns the row to this place, so it has to be read before the first move shifts
        // the row.
        _initialAnchorPosition = _selfRectTransform?.AnchoredPosition ?? Vector2.Zero;
        _layer = GetComponent<Canvas>();
    }

    public void SetData(string competitorName, int competitorPosition, Sprite? competitorFlag)
    {
        if (_playerNameText is not null) _playerNameText.Value = competitorName;
        if (_countryFlag is not null) _countryFlag.Sprite = competitorFlag;
        WritePosition(competitorPosition);
        Position = competitorPosition;
    }

    /// <summary>
    /// Changes the text only and leaves Position alone, which lets a row hold its new rank while
    /// still showing the old one.
    /// </summary>
    public void WritePosition(int position)
    {
        if (_playerPositionText is not null) _playerPositionText.Value = "#" + position;
    }

    public void SetOuterFrame(bool isFirstPosition)
    {
        if (_outerFrame is null) return;
        _outerFrame.GameObject.SetActive(true);
        _outerFrame.Sprite = isFirstPosition ? _outerFrameForFirstPosition : _outerFrameForNonFirstPosition;
    }

    public void HideOuterFrame() => _outerFrame?.GameObject.SetActive(false);

    /// <summary>Clipped by the table's window (true), or drawn above everything (false).</summary>
    public void SetElementMask(bool isOpen)
    {
        _layer ??= GetComponent<Canvas>();
        if (_layer is null) return;
        _layer.OverrideSorting = !isOpen;
        // One above the root canvas puts the unclipped row over it; without a root canvas the sum
        // is null and the order falls back to 1.
        if (!isOpen) _layer.SortingOrder = (Transform as RectTransform)?.RootCanvas?.SortingOrder + 1 ?? 1;
    }

    public void SetIsPlayer(bool isPlayer)
    {
        IsPlayer = isPlayer;
        if (_background is not null) _background.Color = isPlayer ? PlayerColor : RivalColor;
        SetElementMask(!isPlayer);
    }

    /// <summary>Counts the shown rank from the current one to <paramref name="newPosition"/>.</summary>
    public void UpdatePosition(int newPosition, float duration)
    {
        // Position takes the new rank at once while the text catches up, so the starting rank is
        // kept here for the tween to count from. Going from 12 to 9, a tweened value of 10.4 shows
        // as "#10".
        int from = Position;
        Position = newPosition;
        // Stops a count still running on this row, as two of them would write to the same text in
        // turn.
        Tween.Kill(this);
        Tween.To(() => (float)from, v => WritePosition((int)MathF.Round(v)), newPosition, duration)
            .SetEase(Ease.Linear).SetTarget(this).OnComplete(() => WritePosition(newPosition));
    }

    public void StartMoving(float moveAmount, float duration, float lowerBoundYAxisPosition, float upperBoundYAxisPosition)
    {
        _lowerBoundYAxisPosition = lowerBoundYAxisPosition;
        _upperBoundYAxisPosition = upperBoundYAxisPosition;
        _targetedMoveTime = duration;
        _totalMoveTime = 0f;
        _moveAmount = moveAmount;
        _moved = 0f;
        _moveSpeed = duration > 0f ? moveAmount / duration : 0f;
        _isMoving = true;
        // Without a duration there is nothing to wait for, so the move ends and MoveEnded is
        // raised before this call returns.
        if (duration <= 0f) Step(0f);
    }

    protected override void Update()
    {
        if (_isMoving) Step(Time.DeltaTime);
    }

    private void Step(float dt)
    {
        var rt = _selfRectTransform;
        if (rt is null) { _isMoving = false; return; }
        if (_totalMoveTime < _targetedMoveTime)
        {
            _totalMoveTime += dt;
            // The step that reaches the target time takes whatever distance is left, so frame
            // lengths cannot make the row stop short or overshoot. Moving 111 in 0.5 s with 0.2 s
            // frames gives 44.4, 44.4 and then 22.2 instead of another 44.4.
            float step = _totalMoveTime >= _targetedMoveTime ? _moveAmount - _moved : _moveSpeed * dt;
            _moved += step;
            var p = rt.AnchoredPosition;
            p.X = 0f;
            p.Y -= step;
            if (p.Y <= _lowerBoundYAxisPosition)
            {
                // The overshoot below the lower edge is carried over to the top, which keeps the
                // spacing to the other rows. With edges at -138.75 and 138.75, a row reaching -150
                // is 11.25 too low and continues at 127.5.
                p.Y = _upperBoundYAxisPosition - (_lowerBoundYAxisPosition - p.Y);
                rt.AnchoredPosition = p;
                SentToTop?.Invoke(this);
            }
            else rt.AnchoredPosition = p;
        }
        if (_totalMoveTime >= _targetedMoveTime)
        {
            // Cleared before MoveEnded is raised, so a handler sees the row at rest and can start
            // another move.
            _isMoving = false;
            SetElementMask(!IsPlayer);
            MoveEnded?.Invoke(this);
        }
    }

    /// <summary>
    /// Stops both the slide and the rank count without raising MoveEnded; name, rank and flag keep
    /// their last values.
    /// </summary>
    public void Reset()
    {
        _isMoving = false;
        Tween.Kill(this);
        if (_selfRectTransform is not null) _selfRectTransform.AnchoredPosition = _initialAnchorPosition;
    }

    protected override void OnDestroy() => Tween.Kill(this);
}
