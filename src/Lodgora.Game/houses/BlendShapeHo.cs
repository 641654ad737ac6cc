using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Furniture whose soiled look follows a weight from 0 (clean) to 100 (soiled): the soil parts of its renderer show
/// as the weight grows. Use soils it, cleaning clears it.
/// </summary>
public class BlendShapeHo : HouseObjectBase
{
    [SerializeField] protected ModelRenderer? _blendShapeRenderer = default;
    private Tweener? _blendShapeTween;
    private float _weight;

    public float BlendShapeWeight => _weight;

    public void SetBlendShapeValue(float weight)
    {
        if (_blendShapeRenderer is null) return;
        _weight = Math.Clamp(weight, 0f, 100f);
        var tint = _blendShapeRenderer.Tint;
        _blendShapeRenderer.Tint = new Color(tint.R, tint.G, tint.B, _weight / 100f);
    }

    // the look's one tween, kept for good: a linear run of the progress from 0 to 1 in a second, sped up or slowed down
    // to each change's duration and played again (killing and making one at every use would be garbage every use)
    private Action<float>? _setProgress;
    private float _blendFrom, _blendTo;

    private void StopTween() => _blendShapeTween?.Pause();

    private void TweenTo(float weight, float duration)
    {
        _blendFrom = _weight;
        _blendTo = weight;
        var tween = PrepareTween();
        // no time at all: the new weight comes with the next tween step, as a tween of no duration would
        tween.SetTimeScale(duration > 0f ? 1f / duration : 1e6f);
        tween.Restart();
    }

    /// <summary>Makes the look's tween, paused, if there is none yet.</summary>
    private Tweener PrepareTween()
    {
        if (_blendShapeTween is { IsActive: true } kept) return kept;
        var made = Tween.To(static () => 0f, _setProgress ??= SetProgress, 1f, 1f).SetEase(Ease.Linear).SetAutoKill(false)
            .SetTarget(_blendShapeRenderer); // ends with the piece
        made.Pause();
        return _blendShapeTween = made;
    }

    private void SetProgress(float progress) => SetBlendShapeValue(_blendFrom + (_blendTo - _blendFrom) * progress);

    protected override void OnCreated()
    {
        base.OnCreated();
        // made with the piece, so that soiling and cleaning it later allocate nothing
        if (_blendShapeRenderer is not null) PrepareTween();
    }

    public override void OnInteractionStarted(InteractionType type, AIBase? aiChar)
    {
        base.OnInteractionStarted(type, aiChar);
        if (_blendShapeRenderer is null) return;
        StopTween();
        if (type == InteractionType.Clean) TweenTo(0f, activeDuration);
    }

    public override void OnInteractionComplete(InteractionType type, AIBase? aiChar)
    {
        base.OnInteractionComplete(type, aiChar);
        if (_blendShapeRenderer is null) return;
        StopTween();
        if (type == InteractionType.Use) TweenTo(100f, 1f);
    }

    public override void StartPlayerInteraction(PlayerController player)
    {
        base.StartPlayerInteraction(player);
        StopTween();
        if (_blendShapeRenderer is not null) TweenTo(0f, _timer);
    }

    public override void EndPlayerInteraction()
    {
        StopTween();
        base.EndPlayerInteraction();
    }

    public override void SetStartState(ObjectState state)
    {
        if (state == ObjectState.Dirty) SetBlendShapeValue(100f);
        base.SetStartState(state);
    }

    public override void OnRemove()
    {
        base.OnRemove();
        StopTween();
    }

    protected override void OnDisable() => StopTween();
}
