/*
 * Runs the chest through two coroutines, the drop and the opening, which share one motion slot so
 * that starting either stops the other. Initialize comes first, then StartMotion, whose callback
 * reports the landing, then OpenChest, whose callback fires once the lid is up. Both coroutines
 * count unscaled time, so they keep moving while the time scale is 0. After the reward has been
 * shown the chest deactivates itself.
 */
using System.Collections;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The interstitial chest: it drops from the sky beside the player and, opened, bursts money and shows its reward.</summary>
public class InterstitialChest : Component
{
    public const float LandingHeight = 0.4f;
    public const float DropSeconds = 0.5f;
    public const float LidSeconds = 0.5f;
    public const float HideAfterOpenSeconds = 2.5f;

    public Transform? _topTransform;
    public GameObject? _canvas;
    public Transform? _textTransform;
    public ParticleEffect? _moneyExplosionParticle;
    public float _bagTopOpenAngle = -110f;
    /// <summary>
    /// Filled by Initialize; before that it is zero and OpenChest would leave the lid shut.
    /// </summary>
    private Vector3 _topOpenRot;
    private Routine? _motion;
    private Action? _pendingOpened;
    private Tweener? _textPop;

    public void Initialize()
    {
        _topOpenRot = new Vector3(1, 0, 0) * _bagTopOpenAngle;
        CloseChest();
    }

    public void CloseChest()
    {
        if (_topTransform is not null) _topTransform.LocalEulerAngles = Vector3.Zero;
    }

    public Vector3 GetStartPos(PlayerController? player)
    {
        var at = player is not null && Alive(player) ? player.Transform.Position : Vector3.Zero;
        // Starts 20 units above the player and up to 1.5 to either side in x and z; without a
        // living player the world origin is used.
        return at + new Vector3(Rng.Range(-1.5f, 1.5f), 20f, Rng.Range(-1.5f, 1.5f));
    }

    public void StartMotion(PlayerController? player, Action landed)
    {
        // a chest that drops again while its last opening is still under way pays that opening first
        RunPendingOpened();
        CloseChest();
        _canvas?.SetActive(false);
        Transform.Position = GetStartPos(player);
        _motion?.Stop();
        _motion = StartRoutine(Drop(landed));
    }

    private IEnumerator Drop(Action landed)
    {
        var from = Transform.Position;
        var to = new Vector3(from.X, LandingHeight, from.Z);
        float t = 0f;
        while (t < DropSeconds)
        {
            t += Time.UnscaledDeltaTime;
            float k = Math.Clamp(t / DropSeconds, 0f, 1f);
            // Eases out: halfway through the time, k = 0.5 gives 0.75, so a fall from 20 to 0.4 is
            // already at 5.3.
            Transform.Position = Vector3.Lerp(from, to, 1f - (1f - k) * (1f - k));
            yield return null;
        }
        Transform.Position = to;
        // Cleared before the callback, so that landed may call OpenChest without stopping this
        // routine or having its new one overwritten.
        _motion = null;
        landed();
    }

    public void OpenChest(Action opened)
    {
        // Stopping a drop that is still under way also means its landed callback does not run.
        _motion?.Stop();
        RunPendingOpened();
        _pendingOpened = opened;
        _motion = StartRoutine(Open());
    }

    private void RunPendingOpened()
    {
        // The field is emptied before the call, so a callback that re-enters the chest cannot be
        // run twice.
        var pending = _pendingOpened;
        _pendingOpened = null;
        pending?.Invoke();
    }

    private IEnumerator Open()
    {
        float t = 0f;
        while (t < LidSeconds && _topTransform is not null)
        {
            t += Time.UnscaledDeltaTime;
            float k = Math.Clamp(t / LidSeconds, 0f, 1f);
            // The fifth power holds the lid back, then flings it: at k = 0.5 it has turned only
            // about 3 of 110 degrees.
            _topTransform.LocalEulerAngles = _topOpenRot * (k * k * k * k * k);
            yield return null;
        }
        if (_topTransform is not null) _topTransform.LocalEulerAngles = _topOpenRot;
        _moneyExplosionParticle?.Play();
        RunPendingOpened();
        _canvas?.SetActive(true);
        StartTextAnimation();
        double end = World.Time.UnscaledTimeExact + HideAfterOpenSeconds;
        while (World.Time.UnscaledTimeExact < end) yield return null;
        _motion = null;
        // Deactivating triggers OnDisable, which hides the canvas for the next drop.
        GameObject.SetActive(false);
    }

    /// <summary>The reward panel faces the viewer and its text pops in from a tenth of its size.</summary>
    public void StartTextAnimation()
    {
        var camera = InGameController.HasInstance ? InGameController.Instance?.MainCam ?? Camera.Main : Camera.Main;
        if (_canvas is not null && camera is not null)
        {
            if (_canvas.GetComponent<Canvas>() is { } canvas) canvas.WorldCamera = camera;
            _canvas.Transform.Rotation = camera.Transform.Rotation;
        }
        if (_textTransform is null) return;
        _textPop?.Kill();
        _textTransform.LocalScale = new Vector3(TextStartScale);
        _textPop = Tween.Scale(_textTransform, 1f, TextPopSeconds).SetEase(Ease.OutBack).SetTarget(_textTransform);
    }

    public const float TextStartScale = 0.1f;
    public const float TextPopSeconds = 0.75f;

    protected override void OnDisable()
    {
        _textPop?.Kill();
        _textPop = null;
        if (_textTransform is not null) Tween.Kill(_textTransform);
        _canvas?.SetActive(false);
    }
}
