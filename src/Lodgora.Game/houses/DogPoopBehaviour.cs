/*
 * Plays a dog's visit in local space, then the cleaning of what it leaves. OnStart hides
 * everything and walks the dog from its start to the origin, where it sits for 2 seconds before
 * ShowMark reveals the poop and the dog walks on to its finish position. OnLoad skips the walk and
 * shows the mark at once. Cleaning shrinks the particles, and OnClear ends both tweens and hides
 * the models.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Dog poop: a dog trots up, leaves its mark and trots off; the player cleans it up.</summary>
public class DogPoopBehaviour : BaseDirtyNeighborhoodBehaviour
{
    [SerializeField] private DogBehaviour? _dog = default;
    [SerializeField] private Vector3 _dogStartPosition = new(0, 0, -20);
    [SerializeField] private Vector3 _dogFinishPosition = new(0, 0, 20);
    [SerializeField] private GameObject? _poopModel = default;
    [SerializeField] private Transform? _particles = default;

    private Tweener? _dogTween, _particleTween;

    protected override void OnStart()
    {
        _dog?.GameObject.SetActive(false);
        _particles?.GameObject.SetActive(false);
        _canvas?.SetActive(false);
        _poopModel?.SetActive(false);
        // With no dog to wait for, the mark appears at once.
        if (_dog is null) { ShowMark(); return; }
        _dog.Transform.LocalPosition = _dogStartPosition;
        CoroutineController.DoAfterFixedUpdate(() =>
        {
            // The callback runs later, so the object may be gone or inactive by then; the same
            // check follows the sitting pause.
            if (!Alive(this) || !IsActive) return;
            _dog.GameObject.SetActive(true);
            _dog.ChangeAnimation(PetAnims.Walk);
            FaceTowards(Vector3.Zero);
            _dogTween = Tween.MoveLocal(_dog.Transform, Vector3.Zero, 5f).SetEase(Ease.Linear).SetTarget(this).OnComplete(() =>
            {
                _dog.ChangeAnimation(PetAnims.Sit);
                CoroutineController.DoAfterGivenTime(2f, () =>
                {
                    if (!Alive(this) || !IsActive) return;
                    ShowMark();
                    _dog.ChangeAnimation(PetAnims.Walk);
                    FaceTowards(_dogFinishPosition);
                    // Reuses the field of the first leg, so OnClear can kill whichever leg is
                    // running.
                    _dogTween = Tween.MoveLocal(_dog.Transform, _dogFinishPosition, 5f).SetEase(Ease.Linear).SetTarget(this)
                        .OnComplete(() => _dog.GameObject.SetActive(false));
                });
            });
        });
    }

    private void ShowMark()
    {
        OnActivate();
        if (_particles is not null) { _particles.GameObject.SetActive(true); _particles.LocalScale = Vector3.One; }
        _canvas?.SetActive(true);
        _poopModel?.SetActive(true);
    }

    /// <summary>
    /// Turns the dog about Y only, from where it stands now, so call it before the move starts.
    /// From (0,0,-20) to the origin the yaw is 0; a target straight along +X gives 90. A target at
    /// the dog's own position gives no direction and leaves the rotation alone.
    /// </summary>
    private void FaceTowards(Vector3 local)
    {
        if (_dog is null) return;
        var d = local - _dog.Transform.LocalPosition;
        if (d.LengthSquared() > 1e-6f) _dog.Transform.LocalEulerAngles = new Vector3(0, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 0);
    }

    public override void OnLoad()
    {
        OpenObjectVisuals();
        OnActivate();
        if (_dog is not null)
        {
            _dog.Transform.LocalPosition = _dogStartPosition;
            _dog.GameObject.SetActive(false);
        }
        if (_particles is not null) { _particles.GameObject.SetActive(true); _particles.LocalScale = Vector3.One; }
        _canvas?.SetActive(true);
        _poopModel?.SetActive(true);
    }

    protected override void OnCleaning()
    {
        base.OnCleaning();
        _particleTween?.Kill();
        // Shrinks from the current scale over the time still left, so cleaning that goes on after
        // a pause reaches zero as the time runs out.
        if (_particles is not null) _particleTween = Tween.Scale(_particles, 0f, RemainingTime).SetEase(Ease.Linear).SetTarget(this);
    }

    protected override void OnCleanPaused()
    {
        base.OnCleanPaused();
        _particleTween?.Kill();
    }

    protected override void OnClear()
    {
        base.OnClear();
        _particleTween?.Kill();
        _dogTween?.Kill();
        _canvas?.SetActive(false);
        _poopModel?.SetActive(false);
        _dog?.GameObject.SetActive(false);
    }

    protected override void PlaySound() => SoundManager.Instance?.PlayCleaning();
    protected override void StopSound() => SoundManager.Instance?.StopCleaning();
}
