using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The ranked list of a board page: feeds the recycling list view with player rows and, on a League board, the
/// promotion and relegation rows; opens scrolled to the player's row and pins a copy of it to the top or bottom
/// edge while the player scrolls it out of view.
/// </summary>
public class LeaderboardScrollWrapper : Component, IListViewDataSource
{
    public const float CloneDelay = 0.3f;

    [SerializeField] public RecyclingListView? _scroller;
    [SerializeField] public float _linearVelocityThresholdForClickEvent = 200f;
    [SerializeField] public LeaderboardZoneCellElement? _zoneCell;
    [SerializeField] public LeaderboardCellElementBase? _cellViewElement;
    [SerializeField] public RectTransform? _pinParent;
    /// <summary>The list's mask image and its three looks: no row pinned, the own row pinned at the top, at the bottom.</summary>
    [SerializeField] public Image? _maskImage;
    [SerializeField] public Sprite? _defaultMaskSprite;
    [SerializeField] public Sprite? _snapMaskSprite;
    [SerializeField] public Sprite? _snapMaskSpriteReverse;

    private List<LeaderboardEntryModel?> _data = new();
    private int _playerIndex = -1;
    private int _promotionRank = -1, _relegationRank = -1;
    private bool _isLeaguePanel;
    private bool _animateInternal;
    private bool _cellsLoaded;
    private float _totalHeight;
    private bool _snappingEnabled;
    private float _handleCloneDelay;
    private LeaderboardPlayerCellElement? _playerCellClone;
    private int _pinned; // 0 hidden, 1 top, 2 bottom
    private readonly List<LeaderboardCellElementBase> _cellsIgnoringLayout = new();

    public event Action<bool>? ListEnabled;

    public IReadOnlyList<LeaderboardEntryModel?> Data => _data;
    public int PlayerIndex => _playerIndex;
    public RecyclingListView? Scroller => _scroller;
    public LeaderboardCellElementBase? CellViewElement => _cellViewElement;
    public LeaderboardPlayerCellElement? PlayerCellClone => _playerCellClone;
    public float Spacing => _scroller?.Spacing ?? 0f;
    /// <summary>Where the promotion row is in <see cref="Data"/> (−1: none).</summary>
    public int PromotionPosition => _promotionRank;
    /// <summary>Where the relegation row is in <see cref="Data"/> (−1: none).</summary>
    public int RelegationPosition => _relegationRank;
    /// <summary>False while the list is frozen for an animation.</summary>
    public bool ListIsEnabled { get; private set; } = true;

    /// <summary>Where the pinned copy of the player's row is: 0 hidden, 1 top edge, 2 bottom edge.</summary>
    public int PinnedAt => _pinned;
    public Image? MaskImage => _maskImage;
    /// <summary>The rows taken out of the layout while the list is frozen.</summary>
    public IReadOnlyList<LeaderboardCellElementBase> CellsIgnoringLayout => _cellsIgnoringLayout;

    public bool SnappingEnabled
    {
        get => _snappingEnabled;
        set
        {
            _snappingEnabled = value;
            if (!value) HideClone();
        }
    }

    protected override void Awake()
    {
        if (_scroller is not null) _scroller.Delegate = this;
    }

    protected override void OnEnable()
    {
        if (_animateInternal && _data.Count > 0) FocusPlayerAfterInitialized();
    }

    protected override void OnDisable() => HideClone();

    public void SetCellViewElement(LeaderboardCellElementBase template) => _cellViewElement = template;

    /// <summary>Fills the list; a League list gets its zone rows where their positions lie inside the rows.</summary>
    public void Initialize(LeaderboardCellElementBase template, IList<LeaderboardEntryModel> rows, int playerIndex, bool isLeaguePanel,
        int promotionRank, int relegationRank, bool snapping, bool focusWhenShown, bool copy)
    {
        _cellViewElement = template;
        _promotionRank = promotionRank;
        _relegationRank = relegationRank;
        _isLeaguePanel = isLeaguePanel;
        _data = copy || rows is not List<LeaderboardEntryModel?> own ? new List<LeaderboardEntryModel?>(rows) : own;
        if (isLeaguePanel)
        {
            if (!InsertZone(promotionRank, ref playerIndex)) _promotionRank = -1;
            if (!InsertZone(relegationRank, ref playerIndex)) _relegationRank = -1;
        }
        else _promotionRank = _relegationRank = -1;
        _playerIndex = playerIndex;
        SnappingEnabled = snapping;
        _animateInternal = focusWhenShown;
        float h = RowHeight;
        int n = _data.Count;
        _totalHeight = Spacing * Math.Max(0, n - 1) + h * n;
        _scroller?.ReloadData(IndexToPercentage(_playerIndex));
        _handleCloneDelay = CloneDelay;
    }

    // a position outside the rows inserts nothing
    private bool InsertZone(int position, ref int playerIndex)
    {
        if (position < 0 || position >= _data.Count) return false;
        _data.Insert(position, null);
        if (playerIndex >= position) playerIndex++;
        return true;
    }

    private float RowHeight => _cellViewElement?.Rect.Size.Y is > 0 and var h ? h : 64f;

    /// <summary>The list position of a row: the top for the first rows, the bottom for the last ones.</summary>
    public float IndexToPercentage(int index)
    {
        if (index < 6) return 0f;
        if (index > _data.Count - 6) return 1f;
        float h = RowHeight, s = Spacing;
        return _totalHeight <= 0 ? 0f : Math.Clamp((h * (index + 1) + s * index) / _totalHeight, 0f, 1f);
    }

    public void ReloadData(int index) => _scroller?.ReloadData(IndexToPercentage(index));

    public void SetDataAfterAnimation(List<LeaderboardEntryModel?> rows, int playerIndex)
    {
        _data = rows;
        _playerIndex = playerIndex;
        ReloadData(playerIndex);
    }

    public void FocusPlayerAfterInitialized()
    {
        if (_data.Count == 0) return;
        if (_cellsLoaded)
        {
            ReloadData(_playerIndex);
            return;
        }
        CoroutineController.DoAfterFixedUpdate(() =>
        {
            _cellsLoaded = true;
            if (Alive(this)) ReloadData(_playerIndex);
        });
    }

    public void ClearAll() => _scroller?.ClearAll();
    public void Snap() => _scroller?.Snap();

    public bool IsScrolling => _scroller is { IsScrolling: true } s && s.LinearVelocity.Length() > _linearVelocityThresholdForClickEvent;

    public T? GetCellAtIndex<T>(int dataIndex) where T : ListCellView => _scroller?.GetCellViewAtDataIndex(dataIndex) as T;

    public LeaderboardPlayerCellElement? PlayerCellView
        => GetCellAtIndex<LeaderboardPlayerCellElement>(_playerIndex) is { IsPlayer: true } cell && !ReferenceEquals(cell, _playerCellClone) ? cell : null;

    /// <summary>
    /// Freezes (after the next physics step) or unfreezes the list. Freezing takes the visible rows out of the layout
    /// where they stand and switches the scroll area and the list view off, so an animation can move the rows freely;
    /// unfreezing puts them back. No pinning while frozen.
    /// </summary>
    public void Enable(bool enabled)
    {
        // a later call wins over a freeze that has not taken effect yet
        int version = ++_enableVersion;
        void Apply()
        {
            if (version != _enableVersion || !Alive(this)) return;
            ListIsEnabled = enabled;
            if (enabled) PutRowsBackInLayout();
            else TakeRowsOutOfLayout();
            if (_scroller is not null)
            {
                if (_scroller.Scroller is { } s) s.Enabled = enabled;
                _scroller.Enabled = enabled;
            }
            CoroutineController.DoAfterFixedUpdate(() =>
            {
                if (version == _enableVersion && Alive(this)) SnappingEnabled = enabled;
            });
            ListEnabled?.Invoke(enabled);
        }
        if (enabled) Apply();
        else CoroutineController.DoAfterFixedUpdate(Apply);
    }

    private void TakeRowsOutOfLayout()
    {
        if (_scroller is null) return;
        for (int index = _scroller.StartDataIndex; index >= 0 && index <= _scroller.EndDataIndex; index++)
        {
            if (_scroller.GetCellViewAtDataIndex(index) is not LeaderboardCellElementBase cell || _cellsIgnoringLayout.Contains(cell)) continue;
            var position = cell.Transform.Position;
            cell.LayoutElement.IgnoreLayout = true;
            cell.Transform.Position = position;
            _cellsIgnoringLayout.Add(cell);
        }
    }

    private void PutRowsBackInLayout()
    {
        foreach (var cell in _cellsIgnoringLayout)
            if (Alive(cell)) cell.LayoutElement.IgnoreLayout = false;
        _cellsIgnoringLayout.Clear();
    }

    private int _enableVersion;

    // ---------------------------------------------------------------- data source

    public int GetNumberOfCells(RecyclingListView view) => _data.Count;

    public float GetCellViewSize(RecyclingListView view, int dataIndex) => RowHeight;

    public ListCellView GetCellView(RecyclingListView view, int dataIndex, int cellIndex)
    {
        if (_isLeaguePanel && (dataIndex == _promotionRank || dataIndex == _relegationRank) && _zoneCell is not null)
        {
            var zone = (LeaderboardZoneCellElement)view.GetCellView(_zoneCell);
            zone.SetData(dataIndex == _promotionRank);
            return zone;
        }
        var cell = (LeaderboardPlayerCellElement)view.GetCellView(_cellViewElement!);
        cell.SetData(this, _data[dataIndex], dataIndex);
        return cell;
    }

    // ---------------------------------------------------------------- pinned own row

    /// <summary>Makes the pinned copy of the player's row (once) and gives it the player's row.</summary>
    public void InitPlayerCellClone()
    {
        if (_data.Count == 0 || _cellViewElement is not LeaderboardPlayerCellElement template) return;
        LeaderboardEntryModel? own = null;
        foreach (var row in _data) if (row is not null && row.PlayerId == VorGm.PlayerId) own = row;
        if (_playerCellClone is null || !Alive(_playerCellClone))
        {
            var parent = _pinParent ?? (Transform.Parent as RectTransform);
            var go = Instantiate(template.GameObject, parent);
            _playerCellClone = go.GetComponent<LeaderboardPlayerCellElement>();
            var rt = (RectTransform)go.Transform;
            var list = (RectTransform)Transform;
            rt.SetAnchors(list.AnchorMin, list.AnchorMax);
            rt.SizeDelta = new System.Numerics.Vector2(list.SizeDelta.X, RowHeight);
        }
        // a board without the player (no score yet) pins nothing: the copy logs the missing row and keeps its content
        _playerCellClone!.SetData(this, own, _playerIndex);
        HideClone();
    }

    private void HideClone()
    {
        _pinned = 0;
        SetMaskLook(_defaultMaskSprite);
        if (_playerCellClone is not null && Alive(_playerCellClone) && _playerCellClone.GameObject.ActiveSelf) _playerCellClone.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!_snappingEnabled) return;
        if (_handleCloneDelay > 0)
        {
            _handleCloneDelay -= Time.DeltaTime;
            return;
        }
        HandlePlayerCloneCell();
    }

    private void HandlePlayerCloneCell()
    {
        if (_playerCellClone is null || !Alive(_playerCellClone) || _scroller?.Scroller?.Content is not { } content) return;
        if (_playerIndex < 0 || _playerIndex >= _data.Count || _scroller is null) return;
        var list = (RectTransform)Transform;
        float viewHeight = list.Rect.Height;
        var cell = PlayerCellView;
        int want;
        // a row scrolled far away has no cell any more: its side of the list is where it went
        if (cell is null) want = _scroller.StartDataIndex < 0 ? 0 : _playerIndex < _scroller.StartDataIndex ? 1 : _playerIndex > _scroller.EndDataIndex ? 2 : _pinned;
        else
        {
            float rowTop = -cell.Rect.AnchoredPosition.Y - content.AnchoredPosition.Y;
            want = rowTop < 0 ? 1 : rowTop + RowHeight > viewHeight ? 2 : 0;
        }
        if (want == _pinned) return;
        _pinned = want;
        SetMaskLook(want == 1 ? _snapMaskSprite : want == 2 ? _snapMaskSpriteReverse : _defaultMaskSprite);
        if (want == 0)
        {
            _playerCellClone.GameObject.SetActive(false);
            return;
        }
        var rt = _playerCellClone.Rect;
        float half = viewHeight / 2 - RowHeight / 2;
        rt.AnchoredPosition = list.AnchoredPosition + new System.Numerics.Vector2(0, want == 1 ? half : -half);
        _playerCellClone.GameObject.SetActive(true);
    }

    private void SetMaskLook(Sprite? look)
    {
        if (_maskImage is not null && look is not null && !ReferenceEquals(_maskImage.Sprite, look)) _maskImage.Sprite = look;
    }
}
