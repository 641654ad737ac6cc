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
        Tween.Move(aiChar.Transform, end.Position, _tweenDuration);
        StartRoutine(Pay(aiChar, _moneyToAdd, duration));
        aiChar.SendVote();
        Tween.RotateQuaternion(aiChar.Transform, end.Rotation, _tweenDuration).OnComplete(() =>
            Tween.Delay(duration, () => point.InvokeInteractionComplete(type, _tweenDuration, false), unscaled: true).SetTarget(this));
    }

    private IEnumerator Pay(AIBase guest, int amount, float duration)
    {
        var stack = _moneyStack;
        var stackController = stack?.MoneyStackController ?? stack?.GetComponentInParent<MoneyStackController>();
        stack?.ChangeStackAmount(amount);
        stackController?.ToggleCollider(false);
        int bills = BillCount(amount, guest.ObjectType);
        var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
        for (int i = 0; i < bills; i++)
        {
            var bill = pool?.SpawnObject(ObjectType.Money, guest.HandTransform.Position, MathX.Euler(0f, 90f, 0f));
            if (bill is not null)
            {
                var target = stack?.JumpPosition ?? Transform.Position;
                Tween.Jump(bill.Transform, target, 1f, 1, 0.3f).OnComplete(() =>
                {
                    pool?.ReturnObjectToPool(bill);
                    stack?.IncreaseStackAmount();
                });
            }
            yield return new WaitForSeconds(duration / bills);
        }
        stack?.UpdateStackAmount();
        CoroutineController.DoAfterGivenTime(1f, () => stackController?.ToggleCollider(true));
        _waitForCustomerPayTutorial?.OnTutorialCompleted();
        guest.AILeftInvoke();
    }
}
