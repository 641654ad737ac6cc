using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A light sweep over a shop row: shown, the shine waits its start delay (real time) at the left point, then sweeps
/// right, hides, goes back left, rests there twice as long and shows again, over and over. Hidden, it stops.
/// </summary>
public class ShineController : Component
{
    [SerializeField] public RectTransform? _shine;
    [SerializeField] public Vector2 _leftPos;
    [SerializeField] public Vector2 _rightPos;
    [SerializeField] public float _shineDuration = 1f;
    [SerializeField] public float _startDelay;

    private Tweener? _delay;
    private Sequence? _shineSeq;

    /// <summary>True while the sweep runs.</summary>
    public bool IsShining => _shineSeq is { IsActive: true };

    protected override void OnEnable()
    {
        if (_shine is null || !Alive(_shine)) return;
        _shine.AnchoredPosition = _leftPos;
        _shine.GameObject.SetActive(true);
        _delay = Tween.Delay(_startDelay, StartShineAnim, unscaled: true);
    }

    public void StartShineAnim()
    {
        _delay = null;
        if (_shine is null || !Alive(_shine) || !IsActiveAndEnabled) return;
        var shine = _shine;
        _shineSeq?.Kill();
        var seq = Tween.Sequence();
        seq.Append(Tween.To(() => shine.AnchoredPosition, v => shine.AnchoredPosition = v, _rightPos, _shineDuration).SetEase(Ease.InOutSine).SetTarget(shine));
        seq.AppendCallback(() => shine.GameObject.SetActive(false));
        seq.Append(Tween.To(() => shine.AnchoredPosition, v => shine.AnchoredPosition = v, _leftPos, _shineDuration).SetEase(Ease.InOutSine).SetTarget(shine));
        seq.Append(Tween.To(() => shine.AnchoredPosition, v => shine.AnchoredPosition = v, _leftPos, 2f * _shineDuration).SetTarget(shine));
        seq.AppendCallback(() => shine.GameObject.SetActive(true));
        seq.SetLoops(-1).SetUnscaled().SetTarget(shine);
        _shineSeq = seq;
    }

    protected override void OnDisable()
    {
        _delay?.Kill();
        _delay = null;
        _shineSeq?.Kill();
        _shineSeq = null;
        if (_shine is not null && Alive(_shine)) Tween.Kill(_shine);
    }
}
