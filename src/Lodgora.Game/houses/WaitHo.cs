/*
 * Runs what happens at a wait spot: an ordinary wait, a cleaning with a fill that counts up, or a
 * drunk guest's trouble that ends in vomit. Interact chooses the branch by interaction type and,
 * sooner or later, completes the interaction on the point it was given. The trouble branch runs as
 * the Vomit routine, the others as tweens, and KillAllTweens ends both kinds.
 */
using System.Collections;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A house's wait spot: guests stand and wait here, cleaners clean it, a drunk guest vomits on it.</summary>
public class WaitHo : BlendShapeHo
{
    /// <summary>
    /// The handlers are kept in the current world's services, not in a static field, so they belong
    /// to that world.
    /// </summary>
    private sealed class State { public Action? VomitCleaned; }
    private static State S => World.Current.Services.Get<State>();

    public static event Action? VomitCleaned { add => S.VomitCleaned += value; remove => S.VomitCleaned -= value; }

    private Routine? interactionRoutine;
    private Tweener? _waitTween;

    public WaitSave GetWaitSaveData() => new(SavedState());

    /// <summary>True when <paramref name="record"/> holds what <see cref="GetWaitSaveData"/> would write now.</summary>
    public bool IsSavedAs(WaitSave? record) => record is not null && record.ObjectState == SavedState();

    private ObjectState SavedState()
    {
        // One dirty point makes the whole spot dirty; a spot without points is saved as Clean.
        foreach (var p in _interactionPoints) if (p.ObjectState == ObjectState.Dirty) return ObjectState.Dirty;
        return ObjectState.Clean;
    }

    public override void Interact(InteractionType type, AIBase aiChar, InteractionPoint point, float animationOverrideDuration)
    {
        if (type == InteractionType.Trouble)
        {
            aiChar.CanInteractWithPlayer = true;
            StartTrouble(InteractionType.Trouble, JobType.Drunk, aiChar.AIInteractionController, AIInteractionManager.DEFAULT_TROUBLE_TIME);
            interactionRoutine = StartRoutine(Vomit(aiChar, point));
            return;
        }
        activeDuration = Rng.Range(3f, 6f);
        if (type == InteractionType.Clean)
        {
            _waitTween = Tween.To(() => CountdownFill, v => CountdownFill = v, 1f, activeDuration).SetEase(Ease.Linear).OnComplete(() =>
            {
                point.InvokeInteractionComplete(type, 0f, false);
                // The full fill stays visible for 0.1 s. The piece may be gone by then, hence the
                // Alive check.
                CoroutineController.DoAfterGivenTime(0.1f, () => { if (Alive(this)) CountdownFill = 0f; });
            });
            return;
        }
        // the piece keeps the last wait (two guests may wait here at once); each wait's object serves again once it ran
        Tweener? wait = null;
        wait = _waitTween = Tween.DelayAgain(_waitTween, activeDuration, () =>
        {
            // If guest B began waiting before guest A's wait ended, the field holds B's tween. A's
            // callback then leaves it alone and still completes A's own point.
            if (_waitTween == wait)
            {
                Tween.Release(wait);
                _waitTween = null;
            }
            point.InvokeInteractionComplete(type, 0f, false);
        }, unscaled: true);
    }

    private static readonly WaitForSeconds TroubleWait = new(AIInteractionManager.DEFAULT_TROUBLE_TIME);
    private readonly WaitForSecondsSet _halfPuke = new();

    private IEnumerator Vomit(AIBase guest, InteractionPoint point)
    {
        yield return TroubleWait;
        guest.DoOnInteract(true);
        guest.CanInteractWithPlayer = false;
        yield return null;
        // the guest's wait turns into the vomit; the piece's one half-of-the-clip wait is set again for each guest
        // (made with the piece, not mid-trouble)
        var (clip, duration) = AnimationManager.GetAnimationAndDuration(AnimationType.Puke);
        if (clip is not null) guest.AIAnimationController?.Play("Wait", clip, 0.1f);
        // A clip of 3 s gives 1.5 s before the vomit appears and 1.5 s with it shown; without a
        // clip the returned duration is halved.
        _halfPuke.Seconds = (clip?.Length ?? duration) / 2f;
        yield return _halfPuke;
        _blendShapeRenderer?.GameObject.SetActive(true);
        OnInteractionStarted(InteractionType.Use, guest);
        yield return _halfPuke;
        guest.AIAnimationController?.ResetOverride("Wait");
        point.InvokeInteractionComplete(InteractionType.Use, 0f, false);
        guest.DoOnInteract(false);
        _blendShapeRenderer?.GameObject.SetActive(false);
        interactionRoutine = null;
    }

    public override void KillAllTweens()
    {
        // A Vomit routine left running would still show the vomit and complete its point after the
        // clean-up.
        StopRoutine(interactionRoutine);
        interactionRoutine = null;
        base.KillAllTweens();
        Tween.Release(_waitTween);
        _waitTween = null;
    }

    public override void EndPlayerInteraction()
    {
        base.EndPlayerInteraction();
        if (_interactionPoints.Count > 0 && _interactionPoints[0].ObjectState == ObjectState.Dirty) S.VomitCleaned?.Invoke();
    }
}
