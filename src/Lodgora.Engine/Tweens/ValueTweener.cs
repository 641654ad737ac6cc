using System.Numerics;

namespace Lodgora.Engine;

/// <summary>A tween of one value read and written through a getter and a setter (or a subclass's own access).</summary>
internal class ValueTweener<T, TMath> : Tweener where TMath : ITweenMath<T>
{
    private readonly Func<T>? _getter;
    private readonly Action<T>? _setter;
    private protected T _endArg;
    private protected T _start = default!, _end = default!;
    private bool _fromApplied;

    internal ValueTweener(Func<T> getter, Action<T> setter, T end, float duration) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _endArg = end;
    }

    /// <summary>For a subclass that reads and writes the value itself (<see cref="Read"/>, <see cref="Store"/>).</summary>
    private protected ValueTweener(T end, float duration) : base(duration) => _endArg = end;

    /// <summary>Makes a tween taken back from the spares a new one toward <paramref name="end"/>.</summary>
    private protected void ResetValue(T end, float duration)
    {
        ResetForReuse(duration);
        _endArg = end;
        _start = default!;
        _end = default!;
        _fromApplied = false;
    }

    internal bool Accesses(Func<T> getter, Action<T> setter) => ReferenceEquals(_getter, getter) && ReferenceEquals(_setter, setter);

    /// <summary>The same tween made new toward <paramref name="end"/> (see <see cref="Tween.ToAgain"/>).</summary>
    internal ValueTweener<T, TMath> Again(T end, float duration)
    {
        ResetValue(end, duration);
        return this;
    }

    private protected virtual T Read() => _getter!();

    private protected virtual void Store(T value) => _setter!(value);

    private protected override void Capture()
    {
        if (!_fromApplied)
        {
            _start = Read();
            _end = _relative ? TMath.Add(_start, _endArg) : _endArg;
        }
        if (_speedBased)
        {
            float distance = TMath.Distance(_start, _end);
            _duration = _duration > 0f ? distance / _duration : 0f;
        }
    }

    private protected override void ApplyFrom()
    {
        if (_started || _fromApplied) return;
        var current = Read();
        _start = _relative ? TMath.Add(current, _endArg) : _endArg;
        _end = current;
        _fromApplied = true;
        Write(_start, 0);
    }

    private protected virtual T Evaluate(float eased, float p) => TMath.Lerp(_start, _end, eased);

    private protected override void ApplyEased(float eased, float p, int loop) => Write(Evaluate(eased, p), loop);

    private protected override void ApplyExact(bool atEnd, int loop) => Write(atEnd ? _end : _start, loop);

    private void Write(T value, int loop)
    {
        if (_loopType == LoopType.Incremental && loop > 0)
            value = TMath.Add(value, TMath.Mul(TMath.Sub(_end, _start), loop));
        if (_snapping) value = TMath.Snap(value);
        Store(value);
    }
}
