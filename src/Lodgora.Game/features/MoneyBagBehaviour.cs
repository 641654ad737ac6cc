/*
 * Plays one episode of a money bag, from being shown to being collected or declined. Enabling the
 * object resets it, and the player's trigger contact opens and closes the collect popup. The popup
 * reports the decision to OnRewardedResulted, which ends the episode at once or runs
 * CloseAfterCollect first. Both ways end in OnRewardedFinished, on which MoneyBagController hides
 * the bag and starts its next wait.
 */
using System.Collections;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// One money bag in the town: it sparkles while shown, opens its collect popup while the player stands at it, and
/// after the player's decision closes (collected) or vanishes at once (declined).
/// </summary>
public class MoneyBagBehaviour : Component
{
    public CollectWithAdPopup? _collectWithAdPopup;
    public Transform? _caseLid;
    public float _lidDuration = 0.5f;
    public ParticleEffect? _moneyParticle;
    public ParticleEffect? _sparkleParticle;
    public float _lidOpenAngle = 240f;
    public GameObject? _canvas;
    /// <summary>
    /// False from the player's decision until the bag is enabled again, so one showing gives one
    /// decision.
    /// </summary>
    private bool _canOpenUI = true;
    private Routine? _closing;

    /// <summary>The bag's episode is over (collected and closed, or declined).</summary>
    public event Action? OnRewardedFinished;

    public bool CanOpenUI => _canOpenUI;

    // made with the bag, so that its first appearance (its wake) makes no garbage
    private readonly Action<bool> _onRewardedResulted;

    public MoneyBagBehaviour() => _onRewardedResulted = OnRewardedResulted;

    protected override void Awake()
    {
        if (_collectWithAdPopup is not null) _collectWithAdPopup.OnRewardedResulted += _onRewardedResulted;
    }

    protected override void OnDestroy()
    {
        if (_collectWithAdPopup is not null) _collectWithAdPopup.OnRewardedResulted -= _onRewardedResulted;
    }

    protected override void OnEnable()
    {
        _canOpenUI = true;
        // Needed on every showing, because the last episode left the bag at scale zero and, if
        // collected, with its lid shut.
        ResetMoneyBag();
        _sparkleParticle?.Play();
    }

    protected override void OnDisable()
    {
        // A bag hidden while closing, as by a zone change, must not go on to raise
        // OnRewardedFinished.
        _closing?.Stop();
        _closing = null;
        _canvas?.SetActive(false);
        _collectWithAdPopup?.CloseCollectUI();
        ResetMoneyBag();
        _sparkleParticle?.Stop();
    }

    public void ResetMoneyBag()
    {
        Transform.LocalScale = new Vector3(1.2f);
        OpenLid();
    }

    public void OpenLid()
    {
        // The open angle is the resting pose; CloseLid turns it down to 0, which is shut.
        if (_caseLid is not null) _caseLid.LocalEulerAngles = new Vector3(_lidOpenAngle, 0, 0);
    }

    private static bool IsPlayer(Collider other) => other.GetComponentInParent<PlayerController>() is not null;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other) || TutorialUIMaskBehaviour.IsTutorialMaskActive() || !_canOpenUI) return;
        _canvas?.SetActive(true);
        _collectWithAdPopup?.OpenCollectUI();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsPlayer(other)) return;
        // Walking away is not a decision: _canOpenUI stays true, and coming back opens the popup
        // again.
        _collectWithAdPopup?.CloseCollectUI();
        _canvas?.SetActive(false);
    }

    public void OnRewardedResulted(bool collected)
    {
        _canOpenUI = false;
        if (!collected)
        {
            _moneyParticle?.Stop();
            // Scaled to nothing rather than deactivated here; the listener of OnRewardedFinished
            // does the hiding.
            Transform.LocalScale = Vector3.Zero;
            OnRewardedFinished?.Invoke();
            return;
        }
        _moneyParticle?.Play();
        _closing = StartRoutine(CloseAfterCollect());
    }

    private IEnumerator CloseAfterCollect()
    {
        // With the default lid time the episode lasts about 4 seconds more: 2 + 1 of waiting, 0.5
        // for the lid and 0.5 for the shrinking, none of it slowed by the time scale.
        yield return new WaitForSecondsRealtime(2f);
        _moneyParticle?.Stop();
        yield return new WaitForSecondsRealtime(1f);
        yield return CloseLid();
        // Cleared before the event, since its listener deactivates the bag and OnDisable would
        // otherwise stop the routine that is still running.
        _closing = null;
        OnRewardedFinished?.Invoke();
    }

    /// <summary>The lid turns shut, then the bag shrinks away.</summary>
    public IEnumerator CloseLid()
    {
        float t = 0f;
        while (t < _lidDuration)
        {
            t += Time.UnscaledDeltaTime;
            // Halfway through, 240 * (1 - 0.5) leaves the lid at 120 degrees. A duration of zero
            // skips the loop, so the division is not reached.
            if (_caseLid is not null) _caseLid.LocalEulerAngles = new Vector3(_lidOpenAngle * (1f - Math.Clamp(t / _lidDuration, 0f, 1f)), 0, 0);
            yield return null;
        }
        t = 0f;
        while (t < 0.5f)
        {
            t += Time.UnscaledDeltaTime;
            Transform.LocalScale = new Vector3(1.2f * (1f - Math.Clamp(t / 0.5f, 0f, 1f)));
            yield return null;
        }
        Transform.LocalScale = Vector3.Zero;
    }
}
