using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Turns the skin preview's character 30° per drag step and back to its start when a skin is tapped or the popup opens or closes.</summary>
public class RenderCharacterRotator : Component
{
    public const float StepDegrees = 30f;
    public const float TurnTime = 0.4f;

    [SerializeField] private Vector3 _initialRotation;
    private Tweener? _tween;

    public Vector3 InitialRotation => _initialRotation;

    protected override void Start() => _initialRotation = Transform.LocalEulerAngles;

    protected override void OnEnable()
    {
        RenderCharacterRotationController.RenderCharacterRotated += RotateCharacter;
        SkinItemElement.SkinVisualSelected += ResetRotation;
        SkinCustomizationPopup.SkinCustomizationPopupStatusChanged += ResetRotation;
    }

    protected override void OnDisable()
    {
        RenderCharacterRotationController.RenderCharacterRotated -= RotateCharacter;
        SkinItemElement.SkinVisualSelected -= ResetRotation;
        SkinCustomizationPopup.SkinCustomizationPopupStatusChanged -= ResetRotation;
        _tween?.Kill();
    }

    public void RotateCharacter(Vector3 direction) => TurnTo(Transform.LocalEulerAngles + direction * StepDegrees);

    public void ResetRotation(bool _) => TurnTo(_initialRotation);

    public void ResetRotation(SkinType _) => TurnTo(_initialRotation);

    private void TurnTo(Vector3 euler)
    {
        _tween?.Kill();
        var t = Transform;
        var from = t.LocalEulerAngles;
        // the shortest way round for the return, the given step for a drag
        _tween = Tween.To(() => 0f, v => t.LocalEulerAngles = Vector3.Lerp(from, euler, v), 1f, TurnTime).SetTarget(t);
    }

    protected override void OnDestroy() => _tween?.Kill();
}
