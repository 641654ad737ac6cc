/*
 * Counts down one trouble and tells its listeners how it ended. StartCountdown runs a coroutine
 * that raises TroubleComplete at zero, while Intercept raises TroubleIntercepted and stops it.
 * When the guest leaves, only the countdown is stopped and neither event is raised.
 */
using System.Collections;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One running trouble in a house: who causes it, who resolves it on timeout, and its countdown.</summary>
public partial class Trouble
{
    public HouseController? RelevantHouseController;
    public InteractionType InteractionType;
    public JobType JobType;
    public AIInteractionController? Recipient;
    public float StartTimer;
    public string CountdownKey;
    public InteractableType InteractableType = InteractableType.AI;
    public Map Map;
    private float _timer;
    private readonly WaitForSeconds _waitForSeconds = new(1f);

    // lists rather than delegates: listeners leave as the trouble ends, which then allocates nothing
    private readonly HandlerList<Trouble> _complete = new(), _intercepted = new();
    private Action<AIBase>? _onAILeft;

    public event Action<Trouble>? TroubleComplete { add => _complete.Add(value); remove => _complete.Remove(value); }
    public event Action<Trouble>? TroubleIntercepted { add => _intercepted.Add(value); remove => _intercepted.Remove(value); }

    public float RemainingTime => _timer;

    public Trouble(InteractionType type, JobType job, AIInteractionController? recipient, Map map, float startTimer, HouseController? house)
    {
        InteractionType = type;
        JobType = job;
        Recipient = recipient;
        Map = map;
        StartTimer = startTimer;
        RelevantHouseController = house;
        // The random part keeps keys unique, so stopping one trouble cannot stop another of the
        // same guest and type.
        CountdownKey = type + " " + (recipient is null ? "none" : recipient.Name + " (" + recipient.GetType().Name + ")")
                       + Guid.NewGuid().ToString("D").ToLowerInvariant();
        if (recipient?.AIBase is { } guest) guest.AiLeft += _onAILeft ??= OnAILeft;
        house?.TogglePlayerGateBlocker(false);
    }

    public void StartCountdown()
    {
        // The time is set here, not in the constructor, so RemainingTime is 0 until the countdown
        // starts.
        _timer = StartTimer;
        CoroutineController.StartCoroutine(Countdown(), CountdownKey, false);
    }

    private IEnumerator Countdown()
    {
        while (_timer > 0f)
        {
            yield return _waitForSeconds;
            // Time is taken off in whole seconds, so a start of 2.5 goes 1.5, 0.5, -0.5 and
            // completes after three waits; a start of 0 completes without waiting.
            _timer -= 1f;
        }
        _complete.Invoke(this);
    }

    public void Intercept()
    {
        // Listeners are told first and still see the remaining time; the countdown stops
        // afterwards.
        _intercepted.Invoke(this);
        Dispose();
    }

    public void Dispose()
    {
        // Checking first makes this harmless before the start, after the end or when called twice.
        if (CoroutineController.IsCoroutineRunning(CountdownKey)) CoroutineController.StopCoroutine(CountdownKey);
    }

    /// <summary>The troublemaker's character (none when the recipient is gone).</summary>
    public AIBase? Guest => Recipient is not null && EngineObject.Alive(Recipient) ? Recipient.AIBase : null;

    private void OnAILeft(AIBase guest)
    {
        guest.AiLeft -= _onAILeft;
        Dispose();
    }
}
