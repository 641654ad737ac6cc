/*
 * Moves and animates two guests through a round of the mini game, driven by the manager's static
 * events. Initialize subscribes and starts a new round number; the Start state then places the
 * guests and walks them in, completed questions trigger the reactions, and the End state plays the
 * last one and schedules the popup. The delayed steps that show hearts, move guests or open the
 * popup compare the round number they captured with _play and give up when a newer round has
 * begun. Dispose ends the subscription, also on destruction.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The couple of the mini game: they walk in, wait while the player answers, react to each answer (a kiss and
/// hearts for a right first answer, anger and tears for a wrong one), stand in front of the chosen house and
/// ask for the reward popup 4 s after the end begins.
/// </summary>
public partial class FindHouseMiniGameCustomerManager : SingletonBehaviour<FindHouseMiniGameCustomerManager>
{
    public const float EndPopupDelay = 4f;

    [SerializeField] private Transform? _customerSpawnPosition = null;
    [SerializeField] private Transform? _customerWaitPosition = null;
    [SerializeField] private Transform? _customerFinalHousePosition = null;
    [SerializeField] private Transform? _customerSpawnPosition2 = null;
    [SerializeField] private Transform? _customerWaitPosition2 = null;
    [SerializeField] private Transform? _customerFinalHousePosition2 = null;
    [SerializeField] private GameObject? _heartParticle = null;
    [SerializeField] private GameObject? _customer = null;
    [SerializeField] private GameObject? _customer2 = null;

    private CustomerFindHouseRequestData? _customerData;
    private Animator? _customerAnimator;
    private Animator? _customerAnimator2;
    private FindHouseMiniGameCustomerFacialExpressionController? _facialExpression;
    private FindHouseMiniGameCustomerFacialExpressionController? _facialExpression2;
    private bool _subscribed;
    private int _play;

    public GameObject? Customer => _customer;
    public GameObject? Customer2 => _customer2;
    public FindHouseMiniGameCustomerFacialExpressionController? Face => _facialExpression;
    public FindHouseMiniGameCustomerFacialExpressionController? Face2 => _facialExpression2;

    /// <summary>The state each guest last played (for the log and tests).</summary>
    public string LastState { get; private set; } = "";
    public string LastState2 { get; private set; } = "";
    public bool HeartsShown => _heartParticle is { ActiveSelf: true };

    protected override void OnAwake()
    {
        _customer?.SetActive(false);
        _customer2?.SetActive(false);
        _heartParticle?.SetActive(false);
    }

    public void Initialize(CustomerFindHouseRequestData data)
    {
        _customerData = data;
        // Raised before the early return, so a repeated Initialize still cancels what the former
        // round had scheduled, without subscribing twice.
        _play++;
        if (_subscribed) return;
        _subscribed = true;
        FindHouseMiniGameManager.StateStarted += OnStateStarted;
        FindHouseMiniGameManager.StateCompleted += OnStateCompleted;
    }

    public void Dispose()
    {
        if (_subscribed)
        {
            FindHouseMiniGameManager.StateStarted -= OnStateStarted;
            FindHouseMiniGameManager.StateCompleted -= OnStateCompleted;
        }
        _subscribed = false;
        if (_customer2 is not null) Tween.Kill(_customer2.Transform);
    }

    protected override void OnDestroy() => Dispose();

    private void OnStateStarted(FindHouseMiniGameState state, int happiness)
    {
        if (state == FindHouseMiniGameState.Start) Arrive();
        else if (state == FindHouseMiniGameState.End) FinalReaction(happiness);
    }

    private void OnStateCompleted(FindHouseMiniGameState state, int happiness)
    {
        // Reactions to the two questions wait for completion, while the arrival and the final
        // reaction run on a state's start; completing End hides both guests.
        switch (state)
        {
            case FindHouseMiniGameState.FirstQuestion: FirstReaction(happiness); break;
            case FindHouseMiniGameState.SecondQuestion: SecondReaction(happiness); break;
            case FindHouseMiniGameState.End:
                _customer?.SetActive(false);
                _customer2?.SetActive(false);
                break;
        }
    }

    private void Arrive()
    {
        // Both guests walk for 2 s at constant speed. Only the first one's arrival shows the
        // request text, so without that guest or its wait position this method does not show it.
        Place(_customer, _customerSpawnPosition, out _customerAnimator, out _facialExpression);
        Place(_customer2, _customerSpawnPosition2, out _customerAnimator2, out _facialExpression2);
        _facialExpression?.SetExpression(FaceExpressionType.Happy);
        _facialExpression2?.SetExpression(FaceExpressionType.Happy);
        if (_customer2 is not null && _customerWaitPosition2 is not null)
            Tween.Move(_customer2.Transform, _customerWaitPosition2.Position, 2f).SetEase(Ease.Linear).SetTarget(_customer2.Transform)
                .OnComplete(() => Play2("Idle"));
        if (_customer is not null && _customerWaitPosition is not null)
            Tween.Move(_customer.Transform, _customerWaitPosition.Position, 2f).SetEase(Ease.Linear).SetTarget(_customer.Transform)
                .OnComplete(() =>
                {
                    Play1("Idle");
                    FindHouseMiniGameRequestTextManager.Instance?.Show();
                });
    }

    private static void Place(GameObject? guest, Transform? at, out Animator? animator, out FindHouseMiniGameCustomerFacialExpressionController? face)
    {
        // Cleared first so that a missing guest leaves no animator or face of a former round
        // behind; later calls then skip it through their null checks.
        animator = null;
        face = null;
        if (guest is null) return;
        if (at is not null) guest.Transform.Position = at.Position;
        guest.Transform.Rotation = MathX.Euler(0f, 180f, 0f);
        guest.SetActive(true);
        animator = guest.GetComponentInChildren<Animator>(true);
        face = guest.GetComponentInChildren<FindHouseMiniGameCustomerFacialExpressionController>(true);
    }

    private void Play1(string state)
    {
        // Recorded even when there is no enabled animator, so LastState tells what was asked for,
        // not what is seen.
        LastState = state;
        if (_customerAnimator is { Enabled: true } a) a.Play(state, 0, 0f);
    }

    private void Play2(string state)
    {
        LastState2 = state;
        if (_customerAnimator2 is { Enabled: true } a) a.Play(state, 0, 0f);
    }

    private void Faces(FaceExpressionType one, FaceExpressionType two)
    {
        _facialExpression?.SetExpression(one);
        _facialExpression2?.SetExpression(two);
    }

    private void Upset()
    {
        Play1("Angry");
        Play2("Cry");
        _facialExpression2?.Cry();
        Faces(FaceExpressionType.Angry, FaceExpressionType.Sad);
    }

    private void FirstReaction(int happiness)
    {
        // Any happiness below 1 counts as a wrong answer. Otherwise the second guest steps 0.2 to
        // the side while turning, kisses from 0.15 s, hearts show from 1.2 s to 2.7 s, and at 3.5
        // s the guest goes back.
        if (happiness < 1) { Upset(); return; }
        Play1("Idle");
        Faces(FaceExpressionType.Happy, FaceExpressionType.Happy);
        if (_customer2 is null) return;
        var t = _customer2.Transform;
        // Taken before the move starts, so the way back ends where the guest stood; the turn from
        // 180 to -90 is undone at -180, which is the same heading as 180.
        var start = t.LocalPosition;
        Tween.MoveLocal(t, start - new Vector3(0.2f, 0, 0), 0.2f).SetTarget(t);
        Tween.RotateLocal(t, new Vector3(0, -90, 0), 0.15f).SetTarget(t).OnComplete(() => Play2("Kiss"));
        int play = _play;
        CoroutineController.DoAfterGivenTime(1.2f, () =>
        {
            // Runs only in the round that scheduled it; the particle may have been destroyed in
            // the meantime.
            if (play != _play || _heartParticle is null || !Alive(_heartParticle)) return;
            // By now the 0.2 s side step is over, so the hearts appear 2 above the guest's shifted
            // place.
            _heartParticle.Transform.Position = t.Position + new Vector3(0, 2f, 0);
            _heartParticle.SetActive(true);
            var hearts = _heartParticle;
            CoroutineController.DoAfterGivenTime(1.5f, () => { if (Alive(hearts)) hearts.SetActive(false); });
        });
        CoroutineController.DoAfterGivenTime(3.5f, () =>
        {
            if (play != _play || !Alive(t)) return;
            Tween.MoveLocal(t, start, 0.2f).SetTarget(t);
            Tween.RotateLocal(t, new Vector3(0, -180, 0), 0.2f).SetTarget(t);
        });
    }

    private void SecondReaction(int happiness)
    {
        // Only 2 makes both happy and 1 gives a mixed reaction; 0 and any other value fall to
        // Upset.
        switch (happiness)
        {
            case 2: Play1("Happy"); Play2("Happy2"); Faces(FaceExpressionType.Happy, FaceExpressionType.Happy); break;
            case 1: Play1("Idle"); Play2("Angry"); Faces(FaceExpressionType.Neutral, FaceExpressionType.Neutral); break;
            default: Upset(); break;
        }
    }

    private void FinalReaction(int happiness)
    {
        // Same split as in SecondReaction, except that at 1 the first guest plays Neutral instead
        // of Idle.
        switch (happiness)
        {
            case 2: Play1("Happy"); Play2("Happy2"); Faces(FaceExpressionType.Happy, FaceExpressionType.Happy); break;
            case 1: Play1("Neutral"); Play2("Angry"); Faces(FaceExpressionType.Neutral, FaceExpressionType.Neutral); break;
            default: Upset(); break;
        }
        int play = _play;
        CoroutineController.DoAfterGivenTime(EndPopupDelay, () =>
        {
            // Initialize raises _play, so a popup from an abandoned round stays shut; the manager
            // may also be gone after 4 s.
            if (play == _play && FindHouseMiniGameManager.HasInstance) FindHouseMiniGameManager.Instance?.OpenMiniGameEndPopup();
        });
    }

    /// <summary>After the second answer: 2.5 s later the couple stands in front of the house.</summary>
    public void SetFinalHouseCustomers()
    {
        // Stops a step or turn still running on the second guest, whose tweens carry its transform
        // as target; such a move would overwrite the position set below.
        if (_customer2 is not null) Tween.Kill(_customer2.Transform);
        int play = _play;
        CoroutineController.DoAfterGivenTime(2.5f, () =>
        {
            if (play != _play) return;
            // A missing house position leaves that guest where it is.
            if (_customer is not null && _customerFinalHousePosition is not null) _customer.Transform.Position = _customerFinalHousePosition.Position;
            if (_customer2 is not null && _customerFinalHousePosition2 is not null) _customer2.Transform.Position = _customerFinalHousePosition2.Position;
        });
    }
}
