/*
 * Moves a manhole cover and its steam through the base class's hooks. OnStart slides the cover
 * open and calls OnActivate when it lands. OnCleaning slides it back and shrinks the steam over
 * RemainingTime, OnCleanPaused stops both midway, and OnClear leaves the cover closed.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>An open manhole: the cover slides aside and steam rises; clearing slides it back.</summary>
public class ManholeCoverBehaviour : BaseDirtyNeighborhoodBehaviour
{
    [SerializeField] private Transform? _cover = default;
    [SerializeField] private Vector3 _openPosition = new(0.9f, 0f, 0f);
    [SerializeField] private Transform? _particles = default;

    private Tweener? _coverTween, _particleTween;

    protected override void OnStart()
    {
        // Cleaning shrinks the steam towards zero, so a new start restores its full size.
        if (_particles is not null) _particles.LocalScale = Vector3.One;
        // With no cover there is no slide to wait for, so activation comes at once.
        if (_cover is null) { OnActivate(); return; }
        _coverTween?.Kill();
        _coverTween = Tween.MoveLocal(_cover, _openPosition, 0.5f).SetTarget(this).OnComplete(OnActivate);
    }

    protected override void OnCleaning()
    {
        base.OnCleaning();
        // Stops the opening slide or an earlier cleaning run first, so that two tweens do not
        // drive the same transform.
        StopTweens();
        if (_particles is not null) _particleTween = Tween.Scale(_particles, 0f, RemainingTime).SetEase(Ease.Linear).SetTarget(this);
        if (_cover is not null) _coverTween = Tween.MoveLocal(_cover, Vector3.Zero, RemainingTime).SetEase(Ease.Linear).SetTarget(this);
    }

    protected override void OnCleanPaused()
    {
        base.OnCleanPaused();
        StopTweens();
    }

    protected override void OnClear()
    {
        base.OnClear();
        StopTweens();
        // Local zero is the closed place; setting it directly shuts the cover even if its tween
        // was cut short.
        if (_cover is not null) _cover.LocalPosition = Vector3.Zero;
    }

    private void StopTweens()
    {
        _coverTween?.Kill();
        _particleTween?.Kill();
    }

    protected override void PlaySound() => SoundManager.Instance?.PlayFurnitureDrag();
    protected override void StopSound() => SoundManager.Instance?.StopFurnitureDrag();
}
