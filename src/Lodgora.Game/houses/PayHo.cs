using System.Collections;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A house's pay desk: the guest's offer goes into the money stack with flying bills, and the guest votes.</summary>
public class PayHo : HouseObjectBase
{
    [SerializeField] private MoneyStack? _moneyStack = default;
    [SerializeField] private TutorialStep? _waitForCustomerPayTutorial = default;
    /// <summary>The id of the house's money stack in the level, when the desk's stack is not linked directly.</summary>
    [SerializeField] private string _stackId = "";
    /// <summary>The id of the customer-pays tutorial step in the level, when it is not linked directly.</summary>
    [SerializeField] private string _waitForCustomerPayTutorialId = "";
    private HouseController? _houseController;
    private int _moneyToAdd;

    /// <summary>Seconds a bill flies from the guest's hand onto the stack, and the height of its arc.</summary>
    public const float BillFlightSeconds = 0.3f;
    public const float BillJumpHeight = 1f;

    /// <summary>A bill on its way onto the stack: it lands after <see cref="BillFlightSeconds"/> and adds to the stack.</summary>
    private struct BillFlight(GameObject bill, Vector3 from, Vector3 to, MoneyStack? stack)
    {
        public readonly GameObject Bill = bill;
        public readonly Vector3 From = from, To = to;
        public readonly MoneyStack? Stack = stack;
        public float Elapsed;
    }

    // the bills in the air, moved here each frame (kept in one list so that throwing bills allocates nothing)
    private readonly List<BillFlight> _flights = new(10);

    public MoneyStack? MoneyStack => _moneyStack;

    protected override void Start()
    {
        _houseController = GetComponentInParent<HouseController>(true);
        ResolveLinks();
    }

    private void ResolveLinks()
    {
        if ((_moneyStack is null || !Alive(_moneyStack)) && !string.IsNullOrEmpty(_stackId))
            _moneyStack = World.FindObjectsOfType<MoneyStack>(true).FirstOrDefault(s => s.StackId == _stackId);
        _waitForCustomerPayTutorial = TutorialStepLink.Resolve(_waitForCustomerPayTutorial, _waitForCustomerPayTutorialId);
    }

    protected override void Update()
    {
        if (_flights.Count == 0) return;
        float dt = Time.DeltaTime;
        for (int i = 0; i < _flights.Count; i++)
        {
            var f = _flights[i];
            f.Elapsed += dt;
            if (!Alive(f.Bill))
            {
                _flights.RemoveAt(i--);
                continue;
            }
            float p = Math.Clamp(f.Elapsed / BillFlightSeconds, 0f, 1f);
            // the arc of a single jump: eased along the ground, up and down once
            float eased = EaseFunctions.Evaluate(Ease.OutQuad, p);
            f.Bill.Transform.Position = Vector3.Lerp(f.From, f.To, eased) + new Vector3(0f, BillJumpHeight * 4f * p * (1f - p), 0f);
            if (p < 1f)
            {
                _flights[i] = f;
                continue;
            }
            _flights.RemoveAt(i--);
            var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
            pool?.ReturnObjectToPool(f.Bill);
            f.Stack?.IncreaseStackAmount();
        }
    }

    /// <summary>Bills thrown for an amount: amount ÷ 50 within 2..5, twice that for a VIP guest.</summary>
    public static int BillCount(int amount, ObjectType guestKind)
    {
        int bills = Math.Clamp(amount / 50, 2, 5);
        return guestKind is ObjectType.VipCustomerFemale or ObjectType.VipCustomerMale ? bills * 2 : bills;
    }

    public override void Interact(InteractionType type, AIBase aiChar, InteractionPoint point, float animationOverrideDuration)
    {
        ResolveLinks();
        _moneyToAdd = aiChar.VoteSent ? 0 : aiChar.Offer;
        var record = point.GetInteractionData(type);
        float duration = record.Duration();
        if (_moneyToAdd <= 0)
        {
            AfterFixedStep(() => point.InvokeInteractionComplete(type, 0.1f, true));
            return;
        }
        var end = record.InteractionEndPoint ?? point.Transform;
        Tween.Move(aiChar.Transform, end.Position, _tweenDuration).SetRecyclable();
        StartRoutine(Pay(aiChar, _moneyToAdd, duration));
        aiChar.SendVote();
        // the steps of the payment are made here, with the guest's turn, and the tweens nobody keeps are used again
        Action paid = () => point.InvokeInteractionComplete(type, _tweenDuration, false);
        Tween.RotateQuaternion(aiChar.Transform, end.Rotation, _tweenDuration).OnComplete(() =>
            Tween.Delay(duration, paid, unscaled: true).SetTarget(this).SetRecyclable()).SetRecyclable();
    }

    private IEnumerator Pay(AIBase guest, int amount, float duration)
    {
        var stack = _moneyStack;
        var stackController = stack?.MoneyStackController ?? stack?.GetComponentInParent<MoneyStackController>();
        stack?.ChangeStackAmount(amount);
        stackController?.ToggleCollider(false);
        int bills = BillCount(amount, guest.ObjectType);
        var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
        var between = new WaitForSeconds(duration / bills);
        for (int i = 0; i < bills; i++)
        {
            var bill = pool?.SpawnObject(ObjectType.Money, guest.HandTransform.Position, MathX.Euler(0f, 90f, 0f));
            if (bill is not null) _flights.Add(new BillFlight(bill, bill.Transform.Position, stack?.JumpPosition ?? Transform.Position, stack));
            yield return between;
        }
        stack?.UpdateStackAmount();
        CoroutineController.DoAfterGivenTime(1f, () => stackController?.ToggleCollider(true));
        _waitForCustomerPayTutorial?.OnTutorialCompleted();
        guest.AILeftInvoke();
    }
}
