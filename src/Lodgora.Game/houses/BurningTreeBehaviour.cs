/*
 * Shows the tree that matches the spot's zone and scales its flames down in step with the clearing
 * circle of the base class. The trouble counts as soon as OnStart reaches OnActivate. A pause
 * leaves the flames at their current size, and the next cleaning shrinks them from there.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A burning tree: shows its zone's tree in flames; putting it out lets the flames die down.</summary>
public class BurningTreeBehaviour : BaseDirtyNeighborhoodBehaviour
{
    [SerializeField] private Map _map = default;
    [SerializeField] private GameObject? _normalTree = default;
    [SerializeField] private GameObject? _winterTree = default;
    [SerializeField] private GameObject? _summerTree = default;
    [SerializeField] private Transform? _particles = default;

    private Tweener? _particleTween;

    protected override void OnStart()
    {
        _normalTree?.SetActive(_map == Map.Normal);
        _winterTree?.SetActive(_map == Map.Winter);
        _summerTree?.SetActive(_map == Map.Summer);
        // An earlier clearing may have shrunk the flames to 0, so each opening starts them at full
        // size.
        if (_particles is not null) _particles.LocalScale = Vector3.One;
        OnActivate();
    }

    protected override void OnCleaning()
    {
        base.OnCleaning();
        _particleTween?.Kill();
        if (_particles is not null) _particleTween = Tween.Scale(_particles, 0f, RemainingTime).SetEase(Ease.Linear).SetTarget(this);
    }

    /// <summary>
    /// RemainingTime is not updated here, since FillImage works it out from the circle's fill when
    /// cleaning resumes.
    /// </summary>
    protected override void OnCleanPaused()
    {
        StopSound();
        KillFill();
        _particleTween?.Kill();
    }

    protected override void OnClear()
    {
        base.OnClear();
        _particleTween?.Kill();
    }

    protected override void PlaySound() => SoundManager.Instance?.PlayFire(startFadeOut: true);
    protected override void StopSound() => SoundManager.Instance?.StopFire();
}
