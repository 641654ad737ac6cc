namespace Lodgora.Engine;

/// <summary>
/// Finds where the main thread allocates during frames. While a world has one (<see cref="World.AllocationProbe"/>),
/// the frame loop measures the bytes allocated around each frame phase, component hook, routine step, tween, web
/// request answer and activation change, and books each source's own bytes (without those of the sources it called)
/// under a label such as "Update Lodgora.Game.Hud" or "routine Lodgora.Game.Shop.Refresh". A world has none
/// normally: the loop then only tests a field. The probe's own bookkeeping is left out of every figure.
/// </summary>
public sealed class AllocationProbe
{
    private struct Scope
    {
        public string Phase;
        public object Source;
        public long Start;
        public long Inner;
    }

    private Scope[] _stack = new Scope[32];
    private int _depth;
    private long _own;
    private readonly Dictionary<(string, object), string> _labels = new();
    private readonly Dictionary<string, long> _frame = new();
    private readonly Dictionary<string, (long Bytes, int Frames)> _allFrames = new();
    private readonly Dictionary<string, (long Bytes, int Frames)> _keptFrames = new();

    /// <summary>Frames ended so far, and those of them kept (see <see cref="EndFrame"/>).</summary>
    public int Frames { get; private set; }
    public int KeptFrames { get; private set; }

    private long Now => GC.GetAllocatedBytesForCurrentThread() - _own;

    /// <summary>Bytes the probe allocated for its own books so far (a caller measuring whole frames takes them off).</summary>
    public long OwnBytes => _own;

    /// <summary>Opens a source: the bytes until the matching <see cref="Exit"/> are booked to it (minus inner sources').</summary>
    public void Enter(string phase, object source)
    {
        if (_depth == _stack.Length)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Array.Resize(ref _stack, _stack.Length * 2);
            _own += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        _stack[_depth++] = new Scope { Phase = phase, Source = source, Start = Now };
    }

    public void Exit()
    {
        if (_depth == 0) return;
        long now = Now;
        var s = _stack[--_depth];
        long total = now - s.Start;
        if (_depth > 0) _stack[_depth - 1].Inner += total;
        long self = total - s.Inner;
        if (self == 0) return;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var label = LabelOf(s.Phase, s.Source);
        _frame[label] = _frame.GetValueOrDefault(label) + self;
        _own += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Ends a frame: its bytes join every frame's figures, and the kept frames' when <paramref name="keep"/>.</summary>
    public void EndFrame(bool keep)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames++;
        if (keep) KeptFrames++;
        foreach (var (label, bytes) in _frame)
        {
            var all = _allFrames.GetValueOrDefault(label);
            _allFrames[label] = (all.Bytes + bytes, all.Frames + 1);
            if (!keep) continue;
            var kept = _keptFrames.GetValueOrDefault(label);
            _keptFrames[label] = (kept.Bytes + bytes, kept.Frames + 1);
        }
        _frame.Clear();
        _own += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// The sources that allocated most (over every frame, or over the kept ones), largest first: their bytes in all,
    /// and in how many frames they allocated.
    /// </summary>
    public List<(string Source, long Bytes, int Frames)> Top(bool keptOnly, int count)
    {
        var books = keptOnly ? _keptFrames : _allFrames;
        return books.OrderByDescending(p => p.Value.Bytes).Take(count).Select(p => (p.Key, p.Value.Bytes, p.Value.Frames)).ToList();
    }

    private string LabelOf(string phase, object source)
    {
        if (source is Delegate d) return phase + " " + d.Method.DeclaringType?.FullName + "." + d.Method.Name;
        if (_labels.TryGetValue((phase, source), out var label)) return label;
        label = source switch
        {
            Type t => phase + " " + t.FullName,
            GameObject go => phase + " '" + go.Name + "'",
            _ => phase + " " + source,
        };
        _labels[(phase, source)] = label;
        return label;
    }
}
