/*
 * Sweeps a heap of street trash by shrinking its particles while someone cleans. OnStart picks
 * which heap shows and activates the object; OnCleaning starts a shrink that lasts RemainingTime,
 * and OnCleanPaused stops it where it stands.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Scattered trash: one of two heaps, swept up by standing at it.</summary>
public class TrashBehaviour : BaseDirtyNeighborhoodBehaviour
{
    [SerializeField] private GameObject? _trashA = default;
    [SerializeField] private GameObject? _trashB = default;
    [SerializeField] private Transform? _particles = default;

    private Tweener? _particleTween;

    protected override void OnStart()
    {
        bool first = Rng.Range(0, 2) == 0;
        _trashA?.SetActive(first);
        _trashB?.SetActive(!first);
        if (_particles is not null) _particles.LocalScale = Vector3.One;
        OnActivate();
    }

    protected override void OnCleaning()
    {
        base.OnCleaning();
        _particleTween?.Kill();
        // The tween starts from the present scale, so after a pause at 0.75 the particles go from
        // 0.75 to 0 in the time still left.
        if (_particles is not null) _particleTween = Tween.Scale(_particles, 0f, RemainingTime).SetEase(Ease.Linear).SetTarget(this);
    }

    protected override void OnCleanPaused()
    {
        base.OnCleanPaused();
        _particleTween?.Kill();
    }

    protected override void PlaySound() => SoundManager.Instance?.PlayCleaning();
    protected override void StopSound() => SoundManager.Instance?.StopCleaning();
}
