using System.Numerics;

namespace Lodgora.Engine;

/// <summary>What a <see cref="RecyclingListView"/> asks of the one that fills it.</summary>
public interface IListViewDataSource
{
    int GetNumberOfCells(RecyclingListView view);
    float GetCellViewSize(RecyclingListView view, int dataIndex);
    ListCellView GetCellView(RecyclingListView view, int dataIndex, int cellIndex);
}

/// <summary>One row view of a <see cref="RecyclingListView"/>: reused for other rows as the list scrolls.</summary>
public class ListCellView : Component
{
    /// <summary>The row shown; −1 while the cell waits in the pool.</summary>
    public int DataIndex { get; internal set; } = -1;

    /// <summary>The template the cell was made from (cells are pooled per template).</summary>
    public GameObject? Template { get; internal set; }

    /// <summary>Called when the list shows the cell again for its row without asking the data source.</summary>
    public virtual void RefreshCellView() { }
}

/// <summary>
/// A vertical list that makes cell views only for the visible rows and reuses them while scrolling. It sits on
/// a <see cref="ScrollRect"/>'s object; the rows are children of the scroll rect's content, laid out from the
/// top with <see cref="Spacing"/> between them. Positions: 0 is the top of the list, 1 its bottom. Cells waiting in
/// the pool stay active, parked outside the view.
/// </summary>
public sealed class RecyclingListView : Component
{
    public IListViewDataSource? Delegate;
    public float Spacing;
    /// <summary>Rows kept beyond each edge of the view.</summary>
    public int Overscan = 1;

    private readonly Dictionary<GameObject, Stack<ListCellView>> _pool = new();
    private readonly List<ListCellView> _active = new();
    private readonly List<float> _offsets = new();
    private float _contentHeight;
    private int _count;
    private int _start = -1, _end = -1;
    private Vector2 _lastScroll = new(float.NaN);

    public ScrollRect? Scroller => GetComponent<ScrollRect>();

    public IReadOnlyList<ListCellView> ActiveCellViews => _active;

    public int StartDataIndex => _start;
    public int EndDataIndex => _end;
    public int NumberOfCells => _count;

    public bool IsScrolling => Scroller is { } s && (s.IsDragging || s.Velocity.LengthSquared() > 1f);

    /// <summary>The scroll speed (content units per second).</summary>
    public Vector2 LinearVelocity => Scroller?.Velocity ?? Vector2.Zero;

    private RectTransform? Content => Scroller?.Content;

    private float ViewHeight
    {
        get
        {
            var s = Scroller;
            var view = s?.Viewport is { } v && Alive(v) ? v : Transform as RectTransform;
            return view?.Rect.Height ?? 0f;
        }
    }

    /// <summary>A cell of the template: one from the pool when there is one, else a new copy.</summary>
    public ListCellView GetCellView(ListCellView template)
    {
        var key = template.GameObject;
        if (_pool.TryGetValue(key, out var stack) && stack.Count > 0)
        {
            var reused = stack.Pop();
            reused.GameObject.SetActive(true);
            return reused;
        }
        var go = Instantiate(key, Content);
        go.SetActive(true);
        var cell = (ListCellView)go.GetComponent(template.GetType())!;
        cell.Template = key;
        return cell;
    }

    /// <summary>Builds the rows again and scrolls to a position (0 top … 1 bottom).</summary>
    public void ReloadData(float normalizedPosition = 0f)
    {
        RecycleAll();
        _count = Delegate?.GetNumberOfCells(this) ?? 0;
        _offsets.Clear();
        float y = 0;
        for (int i = 0; i < _count; i++)
        {
            _offsets.Add(y);
            y += Delegate!.GetCellViewSize(this, i) + (i < _count - 1 ? Spacing : 0);
        }
        _contentHeight = y;
        if (Content is { } content)
        {
            content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            content.Pivot = new Vector2(0.5f, 1);
            content.SizeDelta = new Vector2(0, _contentHeight);
            float hidden = MathF.Max(0, _contentHeight - ViewHeight);
            content.AnchoredPosition = new Vector2(0, Math.Clamp(normalizedPosition, 0f, 1f) * hidden);
            Scroller!.StopMovement();
        }
        _lastScroll = new Vector2(float.NaN);
        Refresh(force: true);
    }

    /// <summary>The current position (0 top … 1 bottom).</summary>
    public float NormalizedScrollPosition
    {
        get
        {
            float hidden = MathF.Max(0, _contentHeight - ViewHeight);
            return hidden <= 0 || Content is null ? 0 : Math.Clamp(Content.AnchoredPosition.Y / hidden, 0, 1);
        }
    }

    /// <summary>Removes every row.</summary>
    public void ClearAll()
    {
        RecycleAll();
        _count = 0;
        _offsets.Clear();
        _contentHeight = 0;
        if (Content is { } c) c.SizeDelta = new Vector2(0, 0);
    }

    /// <summary>Moves to the nearest row edge.</summary>
    public void Snap()
    {
        if (Content is not { } c || _count == 0) return;
        float y = c.AnchoredPosition.Y;
        int nearest = 0;
        for (int i = 0; i < _count; i++) if (MathF.Abs(_offsets[i] - y) < MathF.Abs(_offsets[nearest] - y)) nearest = i;
        c.AnchoredPosition = new Vector2(c.AnchoredPosition.X, MathF.Min(_offsets[nearest], MathF.Max(0, _contentHeight - ViewHeight)));
    }

    public ListCellView? GetCellViewAtDataIndex(int dataIndex)
    {
        foreach (var c in _active) if (c.DataIndex == dataIndex) return c;
        return null;
    }

    protected internal override void LateUpdate() => Refresh(force: false);

    private void Refresh(bool force)
    {
        if (Content is not { } content || Delegate is null) return;
        var scroll = content.AnchoredPosition;
        if (!force && scroll == _lastScroll) return;
        _lastScroll = scroll;
        if (_count == 0) { _start = _end = -1; return; }
        float top = scroll.Y, bottom = top + ViewHeight;
        int first = 0;
        while (first < _count - 1 && _offsets[first] + Delegate.GetCellViewSize(this, first) < top) first++;
        int last = first;
        while (last < _count - 1 && _offsets[last + 1] <= bottom) last++;
        first = Math.Max(0, first - Overscan);
        last = Math.Min(_count - 1, last + Overscan);
        if (!force && first == _start && last == _end) return;
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var cell = _active[i];
            if (cell.DataIndex >= first && cell.DataIndex <= last) continue;
            Recycle(cell);
            _active.RemoveAt(i);
        }
        for (int index = first; index <= last; index++)
        {
            if (GetCellViewAtDataIndex(index) is not null) continue;
            World._probe?.Enter("list cell of", Delegate.GetType());
            var cell = Delegate.GetCellView(this, index, index - first);
            World._probe?.Exit();
            cell.DataIndex = index;
            Place(cell, index);
            _active.Add(cell);
        }
        _start = first;
        _end = last;
    }

    private void Place(ListCellView cell, int index)
    {
        if (cell.Transform is not RectTransform rt) return;
        if (rt.Parent != Content) rt.SetParent(Content, false);
        rt.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, Delegate!.GetCellViewSize(this, index));
        rt.AnchoredPosition = new Vector2(0, -_offsets[index]);
    }

    // a pooled cell stays active, parked far outside the view: switching objects off and on again as rows scroll
    // in and out would cost every component's enable and disable each time
    private static readonly Vector2 Parked = new(0, 1e6f);

    private void Recycle(ListCellView cell)
    {
        cell.DataIndex = -1;
        if (cell.Transform is RectTransform rt) rt.AnchoredPosition = Parked;
        else cell.GameObject.SetActive(false);
        var key = cell.Template ?? cell.GameObject;
        if (!_pool.TryGetValue(key, out var stack)) _pool[key] = stack = new Stack<ListCellView>();
        stack.Push(cell);
    }

    private void RecycleAll()
    {
        foreach (var c in _active) Recycle(c);
        _active.Clear();
        _start = _end = -1;
    }
}
