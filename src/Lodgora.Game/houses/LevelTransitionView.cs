using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Hides a zone change behind two clouds sliding in from the sides over a sky background: the caller's actions
/// run while the screen is covered, then the clouds open again. The instant form covers the screen at once.
/// </summary>
public class LevelTransitionView : SingletonBehaviour<LevelTransitionView>
{
    public const float OffScreen = 600f;

    [SerializeField] private RectTransform? _leftCloudTransform = default;
    [SerializeField] private RectTransform? _rightCloudTransform = default;
    [SerializeField] private Image? _transparentBg = default;
    [SerializeField] private float _animDuration = 0.75f;

    private Sequence? _cloudSequence;

    public bool IsShown => GameObject.ActiveSelf && (_transparentBg?.GameObject.ActiveSelf ?? false);

    /// <summary>0 clear, 1 opaque.</summary>
    public float BackgroundAlpha => _transparentBg?.Color.A ?? 0f;

    public float LeftCloudX => _leftCloudTransform?.AnchoredPosition.X ?? 0f;
    public float RightCloudX => _rightCloudTransform?.AnchoredPosition.X ?? 0f;

    /// <summary>Sets the view's parts (the scene builder makes them).</summary>
    public void SetParts(RectTransform left, RectTransform right, Image background)
    {
        _leftCloudTransform = left;
        _rightCloudTransform = right;
        _transparentBg = background;
    }

    /// <summary>Shows the view and closes the clouds; see <see cref="CloudClose"/>.</summary>
    public void StartTransition(Action? onComplete, Action? onPlayerMoved, bool instant)
    {
        GameObject.SetActive(true);
        _leftCloudTransform?.GameObject.SetActive(true);
        _rightCloudTransform?.GameObject.SetActive(true);
        _transparentBg?.GameObject.SetActive(true);
        CloudClose(onComplete, onPlayerMoved, instant);
    }

    /// <summary>Closes the clouds; once covered runs <paramref name="onComplete"/>, then <paramref name="onPlayerMoved"/>, then opens.</summary>
    public void CloudClose(Action? onComplete, Action? onPlayerMoved, bool instant)
    {
        if (instant) SetAlpha(1f);
        _cloudSequence?.Kill();
        float move = instant ? 0.001f : _animDuration;
        float fade = instant ? 0.001f : _animDuration * 0.5f;
        var seq = Tween.Sequence();
        seq.Append(MoveX(_rightCloudTransform, OffScreen, 0.001f)).Join(MoveX(_leftCloudTransform, -OffScreen, 0.001f));
        seq.Append(MoveX(_rightCloudTransform, 0f, move)).Join(MoveX(_leftCloudTransform, 0f, move));
        seq.Append(Fade(1f, fade));
        seq.OnComplete(() =>
        {
            onComplete?.Invoke();
            onPlayerMoved?.Invoke();
            CloudOpen(OnTransitionEnd);
        });
        _cloudSequence = seq;
    }

    /// <summary>Opens the clouds (never instant) and then runs <paramref name="onComplete"/>.</summary>
    public void CloudOpen(Action? onComplete)
    {
        _cloudSequence?.Kill();
        var seq = Tween.Sequence();
        seq.AppendInterval(_animDuration * 0.5f);
        seq.Append(Fade(0f, _animDuration * 0.5f));
        seq.Append(MoveX(_rightCloudTransform, OffScreen, _animDuration)).Join(MoveX(_leftCloudTransform, -OffScreen, _animDuration));
        seq.OnComplete(() => onComplete?.Invoke());
        _cloudSequence = seq;
    }

    /// <summary>Hides the view, both clouds and the background.</summary>
    public void OnTransitionEnd()
    {
        _leftCloudTransform?.GameObject.SetActive(false);
        _rightCloudTransform?.GameObject.SetActive(false);
        _transparentBg?.GameObject.SetActive(false);
    }

    private void SetAlpha(float a)
    {
        if (_transparentBg is null) return;
        var c = _transparentBg.Color;
        _transparentBg.Color = new Color(c.R, c.G, c.B, a);
    }

    private Tweener Fade(float to, float duration)
        => Tween.To(() => BackgroundAlpha, SetAlpha, to, duration).SetEase(Ease.Linear);

    private static Tweener MoveX(RectTransform? rt, float to, float duration)
    {
        if (rt is null) return Tween.To(() => 0f, _ => { }, 0f, duration);
        return Tween.To(() => rt.AnchoredPosition.X, v => rt.AnchoredPosition = new Vector2(v, rt.AnchoredPosition.Y), to, duration);
    }
}
