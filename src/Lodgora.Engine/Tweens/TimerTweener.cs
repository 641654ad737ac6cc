using System.Numerics;

namespace Lodgora.Engine;

/// <summary>A tween without a value: a timer whose completion is the point (delayed calls).</summary>
internal sealed class TimerTweener(float duration) : Tweener(duration)
{
    internal TimerTweener Reuse(float seconds)
    {
        ResetForReuse(seconds);
        return this;
    }

    private protected override void Capture() { }
    private protected override void ApplyEased(float eased, float p, int loop) { }
    private protected override void ApplyExact(bool atEnd, int loop) { }
}
