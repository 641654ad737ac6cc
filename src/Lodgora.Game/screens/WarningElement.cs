/*
 * Runs a repeating scale punch on a badge image while a warning is on. The flag _isWarningActive
 * holds the request and _loop the running routine: StartWarning sets both, disabling the component
 * ends only the routine, and OnEnable starts it again from the flag. StopWarning clears both and
 * hides the image.
 */
using System.Collections;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>An attention badge that punches its picture's scale every 2.5 s while it is on.</summary>
public class WarningElement : Component
{
    public const float PulseInterval = 2.5f;
    public const float PunchDuration = 0.5f;

    [SerializeField] private GameObject? _warningImage;
    private Vector3 _initialWarningImageLocalScale = Vector3.One;
    private static readonly WaitForSeconds _waitForSeconds = new(PulseInterval);
    private bool _isWarningActive;
    private Routine? _loop;

    public bool IsWarningActive => _isWarningActive;

    public void SetImage(GameObject image)
    {
        _warningImage = image;
        // Must be read while the image is at rest, because KillWarning writes this scale back and
        // Pulse sizes each punch from it.
        _initialWarningImageLocalScale = image.Transform.LocalScale;
    }

    protected override void Awake()
    {
        if (_warningImage is not null) _initialWarningImageLocalScale = _warningImage.Transform.LocalScale;
    }

    protected override void OnEnable()
    {
        if (_isWarningActive) StartWarning();
    }

    protected override void OnDisable() => KillWarning();

    public void StartWarning()
    {
        _isWarningActive = true;
        // The flag is already set, so a start on an inactive object waits for OnEnable.
        if (!GameObject.ActiveInHierarchy) return;
        _warningImage?.SetActive(true);
        // Ends the loop of an earlier start, or two would punch the same image.
        KillWarning();
        _loop = StartRoutine(Pulse());
    }

    public void StopWarning()
    {
        _isWarningActive = false;
        KillWarning();
        _warningImage?.SetActive(false);
    }

    public void KillWarning()
    {
        if (_loop is not null) { StopRoutine(_loop); _loop = null; }
        if (_warningImage is null) return;
        _warningImage.Transform.LocalScale = _initialWarningImageLocalScale;
        Tween.Kill(_warningImage.Transform);
    }

    private IEnumerator Pulse()
    {
        while (true)
        {
            if (_warningImage is not null)
                Tween.PunchScale(_warningImage.Transform, _initialWarningImageLocalScale * 0.9f, PunchDuration, 10, 1f);
            yield return _waitForSeconds;
        }
    }
}
