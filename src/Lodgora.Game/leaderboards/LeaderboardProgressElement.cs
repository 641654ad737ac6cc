using System.Collections;
using System.Globalization;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The climb on the League board: the list opens in its old order with the player's row at the previous place;
/// the row swells, slides to its new place while the rows it overtakes give way by one row (two where they jump a
/// zone row), shrinks back, and the list is rebuilt in the new order. When the previous place is off screen a
/// stand-alone copy of the row enters from above or below instead.
/// </summary>
public class LeaderboardProgressElement : Component
{
    public const string AnimationKey = "AnimationCoroutine";
    public const string CompletedLine = "Leaderboard Progress Popup animation completed";

    [SerializeField] public LeaderboardScrollWrapper? Scroller;
    [SerializeField] public LeaderboardPlayerCellElement? _cellElement;
    [SerializeField] public LeaderboardPlayerCellElement? _dummyPlayerCelElement;
    [SerializeField] public Transform? _dummyCellDefaultPositionUp;
    [SerializeField] public Transform? _dummyCellDefaultPositionDown;
    [SerializeField] public Text? _remainingTimeText;
    [SerializeField] public Text? _rankText;
    [SerializeField] public float Delay = 0.3f;
    [SerializeField] public Vector3 ScaleAmount = new(1.08f, 1.08f, 1f);
    [SerializeField] public float ScaleDuration = 0.25f;
    [SerializeField] public Ease ScaleEase = Ease.OutQuad;
    [SerializeField] public float MovementDuration = 0.8f;

    private static readonly VorLog Log = new("LeaderboardProgressElement", DebugLevels.Debug);

    private int _playerNewIndex, _playerPreviousIndex;
    private int _promotionRank = -1, _relegationRank = -1;
    private Tweener? _playerTween, _cellTween, _cellTween2;
    private readonly List<Tweener> _rowTweens = new();
    private Transform? _movingRow;
    private Vector3 _movingRowScale = Vector3.One;
    private bool _set, _started;
    private long _shownSeconds = long.MinValue;
    private int _shownRank = -1;

    public LeaderboardParams? Data { get; private set; }
    public List<LeaderboardEntryModel?> LeaderboardData { get; private set; } = new();

    public int PlayerNewIndex => _playerNewIndex;
    public int PlayerPreviousIndex => _playerPreviousIndex;
    /// <summary>True from the start of the animation until its finish (or until the element is hidden).</summary>
    public bool Animating { get; private set; }
    /// <summary>True while the moving row is the stand-alone copy (the previous place was off screen).</summary>
    public bool UsesDummyRow { get; private set; }
    /// <summary>The rank the header shows: the previous rank until the row arrives, then the new one.</summary>
    public int ShownRank => _shownRank;
    public Transform? MovingRow => _movingRow;

    /// <summary>Keeps the board; the previous place is kept inside the rows and at or below the new one.</summary>
    public void Set(LeaderboardParams data)
    {
        Data = data;
        _set = false;
        var rows = data.LeaderboardEntryData;
        if (rows is not { Count: > 0 } || data.PlayerIndex < 0 || data.PlayerIndex >= rows.Count)
        {
            OnOkayButtonClicked();
            return;
        }
        _playerNewIndex = data.PlayerIndex;
        _playerPreviousIndex = Math.Clamp(data.PlayerPreviousRank - 1, 0, rows.Count - 1);
        _promotionRank = data.PromotionRank;
        _relegationRank = data.LeagueLevel == 1 ? -1 : data.RelegationRank;
        LeaderboardData = new List<LeaderboardEntryModel?>(rows);
        _set = true;
        _shownRank = _playerPreviousIndex + 1;
        WriteRank();
        LeaderboardControllerTavo.LeaderboardExpired -= OnLeaderboardExpired;
        LeaderboardControllerTavo.LeaderboardExpired += OnLeaderboardExpired;
    }

    /// <summary>Shows the old order and starts the climb after the next physics step.</summary>
    public void Animate()
    {
        if (!_set || Scroller is null || _cellElement is null) return;
        _set = false;
        SwapPlayerRank(_playerNewIndex, _playerPreviousIndex);
        Scroller.Initialize(_cellElement, LeaderboardData!, _playerNewIndex, true, _promotionRank, _relegationRank, false, false, false);
        // the zone rows that made it into the list (a position outside the rows inserts none)
        _promotionRank = Scroller.PromotionPosition;
        _relegationRank = Scroller.RelegationPosition;
        Shift(ref _playerNewIndex);
        Shift(ref _playerPreviousIndex);
        CoroutineController.DoAfterFixedUpdate(() =>
        {
            if (!Alive(this) || !GameObject.ActiveInHierarchy || Scroller is null) return;
            Scroller.ReloadData(_playerNewIndex);
            Scroller.Enable(false);
            bool close = Scroller.GetCellAtIndex<LeaderboardPlayerCellElement>(_playerPreviousIndex) is not null;
            Animating = true;
            _started = true;
            CoroutineController.StartCoroutine(close ? CloseDistanceAnimation(OnAnimationComplete) : FarDistanceAnimation(OnAnimationComplete), AnimationKey, false);
        });
    }

    private void Shift(ref int index)
    {
        if (_promotionRank >= 0 && index >= _promotionRank) index++;
        if (_relegationRank >= 0 && index >= _relegationRank) index++;
    }

    private int Direction => Math.Sign(_playerPreviousIndex - _playerNewIndex) is -1 ? -1 : 1;

    private IEnumerator CloseDistanceAnimation(Action completion)
    {
        yield return new WaitForSecondsRealtime(Delay);
        var moving = Scroller?.GetCellAtIndex<LeaderboardPlayerCellElement>(_playerPreviousIndex);
        var target = Scroller?.GetCellAtIndex<LeaderboardCellElementBase>(_playerNewIndex);
        if (moving is null || target is null)
        {
            Finish(completion);
            yield break;
        }
        yield return Climb(moving.Transform, target.Transform.Position, completion);
    }

    private IEnumerator FarDistanceAnimation(Action completion)
    {
        var dummy = _dummyPlayerCelElement;
        if (dummy is not null && Scroller is not null) dummy.SetData(Scroller, LeaderboardData[_playerPreviousIndex], _playerPreviousIndex);
        yield return new WaitForSecondsRealtime(Delay);
        var target = Scroller?.GetCellAtIndex<LeaderboardCellElementBase>(_playerNewIndex);
        if (dummy is null || target is null)
        {
            Finish(completion);
            yield break;
        }
        UsesDummyRow = true;
        var start = Direction == -1 ? _dummyCellDefaultPositionUp : _dummyCellDefaultPositionDown;
        if (start is not null) dummy.Transform.Position = start.Position;
        dummy.GameObject.SetActive(true);
        yield return Climb(dummy.Transform, target.Transform.Position, completion);
    }

    // swell, move, shrink, then finish
    private IEnumerator Climb(Transform row, Vector3 end, Action completion)
    {
        _movingRow = row;
        _movingRowScale = row.LocalScale;
        // drawn over the rows it passes
        row.SetAsLastSibling();
        bool done = false;
        ScaleCell(row, ScaleAmount, () => done = true);
        while (!done) yield return null;
        done = false;
        MoveCells(Direction, row, end, () => done = true);
        while (!done) yield return null;
        _shownRank = _playerNewIndex + 1 - ZoneRowsAbove(_playerNewIndex);
        WriteRank();
        done = false;
        ScaleCell(row, _movingRowScale, () => done = true);
        while (!done) yield return null;
        HideDummy();
        Finish(completion);
    }

    private int ZoneRowsAbove(int index)
    {
        int n = 0;
        for (int i = 0; i < index && i < LeaderboardData.Count; i++) if (LeaderboardData[i] is null) n++;
        return n;
    }

    private void ScaleCell(Transform row, Vector3 to, Action completion)
        => _cellTween = Tween.Scale(row, to, ScaleDuration).SetEase(ScaleEase).SetUnscaled().OnComplete(completion);

    private void MoveCells(int direction, Transform row, Vector3 end, Action completion)
    {
        float step = (_dummyPlayerCelElement?.Rect.Size.Y is > 0 and var h ? h : 64f) + (Scroller?.Spacing ?? 0f);
        var offset = new Vector2(0, direction == 1 ? -step : step);
        _playerTween = Tween.Move(row, end, MovementDuration).SetUnscaled().OnComplete(completion);
        _rowTweens.Clear();
        for (int i = _playerNewIndex; i != _playerPreviousIndex; i += direction)
        {
            if (Scroller?.GetCellAtIndex<LeaderboardPlayerCellElement>(i) is not { } cell || ReferenceEquals(cell.Transform, row)) continue;
            int next = i + direction;
            var by = next == _promotionRank || next == _relegationRank ? offset * 2 : offset;
            var rt = cell.Rect;
            var to = rt.AnchoredPosition + by;
            _cellTween2 = Tween.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, to, MovementDuration).SetUnscaled();
            _rowTweens.Add(_cellTween2);
        }
    }

    private void Finish(Action completion)
    {
        if (!Alive(this)) return;
        SwapPlayerRank(_playerPreviousIndex, _playerNewIndex);
        SwapPromotionAreas(_playerNewIndex, _playerPreviousIndex);
        HandOver();
        _shownRank = ShownPlayerRank();
        WriteRank();
        completion();
    }

    private int ShownPlayerRank() => _playerNewIndex >= 0 && _playerNewIndex < LeaderboardData.Count && LeaderboardData[_playerNewIndex] is { } own ? (int)own.PlayerRank : _shownRank;

    // the list takes the rows in their present order, pins the own row and scrolls again
    private void HandOver()
    {
        Animating = false;
        if (Scroller is null) return;
        Scroller.SetDataAfterAnimation(LeaderboardData, _playerNewIndex);
        Scroller.InitPlayerCellClone();
        Scroller.Enable(true);
    }

    /// <summary>Moves the entry at one index to another and numbers the player rows again from the first rank.</summary>
    public void SwapPlayerRank(int from, int to)
    {
        if (from < 0 || from >= LeaderboardData.Count) return;
        uint first = LeaderboardData.Count > 0 && LeaderboardData[0] is { } head ? head.PlayerRank : 1;
        var entry = LeaderboardData[from];
        LeaderboardData.RemoveAt(from);
        if (to >= LeaderboardData.Count) LeaderboardData.Add(entry);
        else LeaderboardData.Insert(Math.Max(0, to), entry);
        uint rank = first;
        foreach (var row in LeaderboardData)
            if (row is not null) row.PlayerRank = rank++;
    }

    /// <summary>Puts the zone rows back at their positions after the player's row passed them.</summary>
    public void SwapPromotionAreas(int newIndex, int previousIndex)
    {
        if (_promotionRank >= 0 && previousIndex < _promotionRank && _promotionRank < newIndex) Move(_promotionRank - 1, _promotionRank);
        if (_relegationRank >= 0 && previousIndex < _relegationRank && _relegationRank < newIndex) Move(_relegationRank - 1, _relegationRank);
        if (_promotionRank >= 0 && newIndex < _promotionRank && _promotionRank < previousIndex) Move(_promotionRank + 1, _promotionRank);
        if (_relegationRank >= 0 && newIndex < _relegationRank && _relegationRank < previousIndex) Move(_relegationRank + 1, _relegationRank);
    }

    private void Move(int from, int to)
    {
        if (from < 0 || from >= LeaderboardData.Count || to < 0 || to >= LeaderboardData.Count) return;
        var entry = LeaderboardData[from];
        LeaderboardData.RemoveAt(from);
        LeaderboardData.Insert(to, entry);
    }

    private void WriteRank()
    {
        if (_rankText is null || _shownRank < 0) return;
        _rankText.Value = Localization.Get("LeagueTexts/RankUp", ("Rank", _shownRank.ToString(CultureInfo.InvariantCulture)));
    }

    protected override void Update()
    {
        if (_remainingTimeText is null || Data is null) return;
        long seconds = RemainingTimeElement.SecondsLeft(Data.ExpireDateTime);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _remainingTimeText.Value = RemainingTimeElement.Text(seconds);
    }

    public virtual void OnFailedToLoadData() => Nav.Overlay?.Open(CommonContentTypes.NoInternetOverlay);

    public virtual void OnAnimationComplete() => Log.Debug(CompletedLine);

    public virtual void OnOkayButtonClicked() { }

    private void OnLeaderboardExpired(Leaderboard board) => OnOkayButtonClicked();

    private void HideDummy()
    {
        UsesDummyRow = false;
        if (_dummyPlayerCelElement is { } d && Alive(d) && d.GameObject.ActiveSelf) d.GameObject.SetActive(false);
    }

    private static void Stop(ref Tweener? tween)
    {
        tween?.Kill(false);
        tween = null;
    }

    protected override void OnDisable()
    {
        if (!World.HasCurrent) return;
        bool started = _started;
        _started = false;
        _set = false;
        if (started && Scroller is not null) HandOver();
        Stop(ref _playerTween);
        Stop(ref _cellTween);
        Stop(ref _cellTween2);
        foreach (var t in _rowTweens) t.Kill(false);
        _rowTweens.Clear();
        // the row that was swelling is a list cell that the list reuses: give it back its size
        if (_movingRow is not null && Alive(_movingRow.GameObject)) _movingRow.LocalScale = _movingRowScale;
        _movingRow = null;
        HideDummy();
        Animating = false;
        Scroller?.ClearAll();
        if (CoroutineController.IsCoroutineRunning(AnimationKey)) CoroutineController.StopCoroutine(AnimationKey);
        LeaderboardControllerTavo.LeaderboardExpired -= OnLeaderboardExpired;
    }
}

/// <summary>The game's element: it closes its popup a moment after the climb.</summary>
public class LeaderboardProgressElementTavo : LeaderboardProgressElement
{
    public const string ClosingKey = "LeaderboardProgressPopupClose";

    [SerializeField] public float _closingDelay = 1f;

    public override void OnAnimationComplete()
    {
        base.OnAnimationComplete();
        // closes the rank-progress popup only, and only while it is the one shown
        CoroutineController.DoAfterGivenTime(_closingDelay, () =>
        {
            if (Nav.Popup?.ActivePopupView is LeaderboardProgressPopupTavo) Nav.Popup.Close(LeaderboardProgressPopupTavo.Content);
        }, ClosingKey, true, true);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (World.HasCurrent && CoroutineController.IsCoroutineRunning(ClosingKey)) CoroutineController.StopCoroutine(ClosingKey);
    }
}
