using System.Collections;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

public enum UiEase { Linear, OutBack, InBack, OutQuad, InOutQuad }

/// <summary>
/// The screens' own scale animations. They run on the world's routines in real time, so they go on while
/// the game's time scale is 0, and they run whether or not the animated object is shown.
/// </summary>
public static class UiAnim
{
    public static float Evaluate(UiEase ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        const float s = 1.70158f;
        switch (ease)
        {
            case UiEase.OutBack: { float u = t - 1f; return 1f + (s + 1f) * u * u * u + s * u * u; }
            case UiEase.InBack: return (s + 1f) * t * t * t - s * t * t;
            case UiEase.OutQuad: return 1f - (1f - t) * (1f - t);
            case UiEase.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            default: return t;
        }
    }

    /// <summary>Tweens the local scale to <paramref name="to"/> on all axes; the returned routine can be stopped (no completion then).</summary>
    public static Routine Scale(Transform target, float to, float duration, UiEase ease, Action? onComplete = null, bool realTime = true)
        => World.Current.Routines.StartOnHost(Run(target, to, duration, ease, onComplete, realTime));

    private static IEnumerator Run(Transform target, float to, float duration, UiEase ease, Action? onComplete, bool realTime)
    {
        var from = target.LocalScale;
        var end = new Vector3(to, to, to);
        float elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            if (!EngineObject.Alive(target)) yield break;
            elapsed += realTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            float k = Evaluate(ease, duration <= 0 ? 1f : elapsed / duration);
            target.LocalScale = from + (end - from) * k;
        }
        target.LocalScale = end;
        onComplete?.Invoke();
    }

    /// <summary>Runs <paramref name="apply"/> with values from <paramref name="from"/> to <paramref name="to"/> over the duration.</summary>
    public static Routine Value(float from, float to, float duration, UiEase ease, Action<float> apply, Action? onComplete = null, bool realTime = true)
        => World.Current.Routines.StartOnHost(RunValue(from, to, duration, ease, apply, onComplete, realTime));

    private static IEnumerator RunValue(float from, float to, float duration, UiEase ease, Action<float> apply, Action? onComplete, bool realTime)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            elapsed += realTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            apply(from + (to - from) * Evaluate(ease, duration <= 0 ? 1f : elapsed / duration));
        }
        apply(to);
        onComplete?.Invoke();
    }
}
