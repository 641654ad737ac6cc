using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Tween helpers of the screens.</summary>
public static class TweenExtensions
{
    public const float FillDuration = 0.25f;

    /// <summary>Fills the bar to amount / maxAmount: over 0.25 s when it is on screen, at once otherwise.</summary>
    public static void FillProgressBar(this Image progressBar, int amount, int maxAmount)
    {
        float fill = maxAmount == 0 ? 0f : (float)amount / maxAmount;
        Tween.Kill(progressBar);
        if (progressBar.GameObject.ActiveInHierarchy)
            Tween.To(() => progressBar.FillAmount, v => progressBar.FillAmount = v, Math.Clamp(fill, 0f, 1f), FillDuration).SetTarget(progressBar);
        else progressBar.FillAmount = fill;
    }
}
