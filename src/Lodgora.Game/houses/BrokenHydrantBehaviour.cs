/*
 * Ties the hydrant's pose and spray to the clearing circle of the base class. Opening restores the
 * tilt and the full spray, and cleaning tweens both away in the time the circle still needs. A
 * pause stops the tweens where they are, so the next cleaning carries on from there.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A broken hydrant: tilted and spraying; fixing turns it upright and the spray dies down.</summary>
public class BrokenHydrantBehaviour : BaseDirtyNeighborhoodBehaviour
{
    [SerializeField] private Transform? _model = default;
    [SerializeField] private Transform? _particles = default;

    private Quaternion _brokenRotation = Quaternion.Identity;
    private Tweener? _modelTween, _particleTween;

    protected override void OnCreated()
    {
        // Read once, before the first opening: cleaning turns the model upright, so a reopening
        // needs the tilt kept here.
        if (_model is not null) _brokenRotation = _model.LocalRotation;
    }

    protected override void OnStart()
    {
        if (_particles is not null) _particles.LocalScale = Vector3.One;
        if (_model is not null) _model.LocalRotation = _brokenRotation;
        OnActivate();
    }

    protected override void OnCleaning()
    {
        base.OnCleaning();
        StopTweens();
        // StartCleaning runs FillImage first, which sets RemainingTime: with a fill factor of 10
        // and the circle at 0.4, both tweens last 6 seconds.
        if (_particles is not null) _particleTween = Tween.Scale(_particles, 0f, RemainingTime).SetEase(Ease.Linear).SetTarget(this);
        if (_model is not null) _modelTween = Tween.RotateLocalQuaternion(_model, Quaternion.Identity, RemainingTime).SetEase(Ease.Linear).SetTarget(this);
    }

    protected override void OnCleanPaused()
    {
        StopSound();
        KillFill();
        StopTweens();
    }

    protected override void OnClear()
    {
        base.OnClear();
        StopTweens();
    }

    private void StopTweens()
    {
        _modelTween?.Kill();
        _particleTween?.Kill();
    }

    protected override void PlaySound() => SoundManager.Instance?.PlayFixing();
    protected override void StopSound() => SoundManager.Instance?.StopFixing();
}
