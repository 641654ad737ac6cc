/*
 * Keeps an object facing the way the camera does by easing it to the camera's rotation in a
 * repeating routine. OnEnable passes the start setting to ToggleActive, which finds a camera and
 * starts Turn; clearing _isActive ends the loop at its next check.
 */
using System.Collections;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A billboard: while on, turns its world-space sign towards the camera every 0.5 s.</summary>
public class RotationHelper : Component
{
    public const float TurnDuration = 0.5f;

    /// <summary>
    /// The wait equals the tween's length, so one turn is about done when the next begins.
    /// </summary>
    private static readonly WaitForSeconds _turnWait = new(TurnDuration);

    [SerializeField] private Camera? _camera;
    private bool _isActive;
    private Quaternion _lookRotation = Quaternion.Identity;
    private Tweener? _rotationTween;
    [SerializeField] private bool _rotateStartOnEnable;

    public bool IsActive => _isActive;

    public bool RotateStartOnEnable { get => _rotateStartOnEnable; set => _rotateStartOnEnable = value; }

    protected override void OnEnable() => ToggleActive(_rotateStartOnEnable);

    protected override void OnDisable() => _isActive = false;

    public void ToggleActive(bool toggle)
    {
        _isActive = toggle;
        if (!toggle) return;
        if (_camera is null || !Alive(_camera)) _camera = Camera.Main;
        if (GameObject.ActiveInHierarchy) StartRoutine(Turn());
    }

    private IEnumerator Turn()
    {
        while (_isActive)
        {
            _rotationTween?.Kill();
            if (_camera is not null && Alive(_camera))
            {
                // Copies the camera's rotation instead of aiming at its position, so signs across
                // the view stay parallel.
                _lookRotation = _camera.Transform.Rotation;
                _rotationTween = Tween.RotateQuaternion(Transform, _lookRotation, TurnDuration);
            }
            yield return _turnWait;
        }
    }
}
