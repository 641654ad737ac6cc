using System.Numerics;

namespace Lodgora.Engine;

/// <summary>Adds a punch or a shake to a vector value and puts the value back exactly at the end.</summary>
internal sealed class OffsetTweener(Func<Vector3> getter, Action<Vector3> setter, OffsetWave wave, float duration) : Tweener(duration)
{
    private Vector3 _base;

    private protected override void Capture()
    {
        _base = getter();
        if (_speedBased) _speedBased = false;
    }

    private protected override void ApplyEased(float eased, float p, int loop) => setter(_base + wave.At(p));
    private protected override void ApplyExact(bool atEnd, int loop) => setter(_base);
}
