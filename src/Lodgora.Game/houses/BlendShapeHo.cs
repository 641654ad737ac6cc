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

    // the look's one tween: this piece is its only holder, so its object (and its two delegates) serve every change
    private Func<float>? _getWeight;
    private Action<float>? _setWeight;

    private void StopTween() => _blendShapeTween?.Kill();

    private void TweenTo(float weight, float duration)
    {
        StopTween();
        _blendShapeTween = Tween.ToAgain(_blendShapeTween, _getWeight ??= () => _weight, _setWeight ??= SetBlendShapeValue, weight, duration)
            .SetEase(Ease.Linear);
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
