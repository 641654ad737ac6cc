using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A full-screen colour fade that covers level changes: <see cref="BeginTransition"/> fades the image in,
/// <see cref="EndTransition"/> fades it out and hides the object. Both run in real time, so they also work
/// while the game's time scale is 0.
/// </summary>
public partial class CrossfadeBehaviour : Component
{
    private sealed class RunState
    {
        public CrossfadeBehaviour? Instance;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    public static CrossfadeBehaviour? Instance { get => S.Instance; private set => S.Instance = value; }

    /// <summary>Fade-in duration in seconds.</summary>
    public float CrossfadeIn = 0.35f;

    /// <summary>Full fade-out duration in seconds (scaled by the image's alpha when the fade-out starts).</summary>
    public float CrossfadeOut = 0.5f;

    private Image? _image;
    private Color _openColor;
    private Color _closeColor;
    private bool _triggered;
    private Tweener? _tween;

    /// <summary>True while the fade object is shown.</summary>
    public bool IsCovering => GameObject.ActiveSelf;

    protected override void Awake()
    {
        if (!_triggered) GameObject.SetActive(false);
        if (Instance is not null && Alive(Instance) && !ReferenceEquals(Instance, this) && Instance.World == World)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        _tween?.Kill();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private Image? FadeImage
    {
        get
        {
            if (_image is not null) return _image;
            _image = GetComponent<Image>();
            if (_image is null)
            {
                Log.Error("The crossfade object has no full-screen image.", this);
                return null;
            }
            _openColor = _image.Color;
            _closeColor = _openColor.WithAlpha(0f);
            return _image;
        }
    }

    /// <summary>Fades the screen in, then calls the callback.</summary>
    public void BeginTransition(Action? callback)
    {
        Log.Info("Begin TRANSITION");
        var image = FadeImage;
        if (image is null)
        {
            callback?.Invoke();
            return;
        }
        CompleteRunningTween();
        image.Color = _closeColor;
        _triggered = true;
        GameObject.SetActive(true);
        _tween = Tween.To(() => image.Color, c => image.Color = c, _openColor, CrossfadeIn)
            .SetEase(Ease.Linear).SetUnscaled().SetTarget(image)
            .OnComplete(() => callback?.Invoke());
    }

    /// <summary>Fades the screen out, hides the fade object, then calls the callback.</summary>
    public void EndTransition(Action? callback)
    {
        Log.Info("End TRANSITION");
        var image = FadeImage;
        if (image is null)
        {
            callback?.Invoke();
            return;
        }
        CompleteRunningTween();
        float duration = CrossfadeOut * image.Color.A;
        _tween = Tween.To(() => image.Color, c => image.Color = c, _closeColor, duration)
            .SetEase(Ease.Linear).SetUnscaled().SetTarget(image)
            .OnComplete(() =>
            {
                GameObject.SetActive(false);
                callback?.Invoke();
            });
    }

    private void CompleteRunningTween()
    {
        var running = _tween;
        _tween = null;
        if (running is not null && running.IsActive && !running.IsComplete) running.Kill(complete: true);
    }
}
