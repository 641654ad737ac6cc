/*
 * Tracks two goals that are reported from outside and opens the box once both are met. Each report
 * updates its label and, when its goal is reached, calls Evaluate, which either arms the box or,
 * if it was opened before, shows the golden piece. An armed box opens when the player enters the
 * trigger, and the visuals change after a short delay.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A house's golden-furniture box: two goals (every slot furnished, enough guests served); when both are reached the
/// box glows and the player walks in to open it, revealing a golden piece that stays for good.
/// </summary>
public class GoldenFurnitureController : Component
{
    public const string OpenedEventPrefix = "mysterybox_opened_";
    private static readonly int s_repeat = Animator.StringToHash("Repeat");
    private static readonly int s_loop = Animator.StringToHash("Loop");
    private static readonly int s_open = Animator.StringToHash("Open");

    public event Action? GoldenFurnitureOpened;

    [SerializeField] private int _customerRequirementCount = 8;
    [SerializeField] private GameObject? _boxVisual = default;
    [SerializeField] private GameObject? _goldenObject = default;
    [SerializeField] private GameObject? _reqCanvas = default;
    [SerializeField] private ModelRenderer? _objectSlotReq = default;
    [SerializeField] private ModelRenderer? _customersAcceptedReq = default;
    [SerializeField] private GameObject? _cargoCompletedIcon = default;
    [SerializeField] private GameObject? _customerCompletedIcon = default;
    [SerializeField] private ParticleEffect? _shinyParticle = default;
    [SerializeField] private Animator? _animator = default;
    [SerializeField] private GameObject? _canOpenParticle = default;
    /// <summary>
    /// Both goal flags only go from false to true: a later, lower count changes the label but does
    /// not take the goal back.
    /// </summary>
    private bool _slotCountReached;
    private bool _customerCountReached;
    private bool _canOpen;
    private bool _isOpened;

    public static readonly Color GoalReachedColor = new(0.3f, 0.85f, 0.39f);

    public bool IsOpened => _isOpened;
    public bool CanOpen => _canOpen;
    public string SlotGoalText { get; private set; } = "";
    public string CustomerGoalText { get; private set; } = "";

    protected override void Awake()
    {
        if (_isOpened) ShowOpened();
    }

    /// <summary>Applies the saved opened flag.</summary>
    public void SetOpened(bool opened)
    {
        // Stores the flag without touching the visuals. Awake shows the piece if the flag is set
        // by then; otherwise Evaluate does so once both goals are reported as reached.
        _isOpened = opened;
    }

    public void SetObjectSlotReqStatus(int activeSlotCount, int totalSlotCount)
    {
        _animator?.SetTrigger(s_repeat);
        SlotGoalText = activeSlotCount + "/" + totalSlotCount;
        SetLabel(_objectSlotReq, SlotGoalText, activeSlotCount == totalSlotCount);
        // The goal needs equal counts: 3/5 stops here, 5/5 goes on.
        if (activeSlotCount != totalSlotCount) return;
        _slotCountReached = true;
        _cargoCompletedIcon?.SetActive(true);
        Evaluate();
    }

    public void SetCustomerReqStatus(int acceptedCustomerCount)
    {
        _animator?.SetTrigger(s_repeat);
        bool reached = acceptedCustomerCount >= _customerRequirementCount;
        // The shown count is capped at the requirement: with 8 required, 3 guests read "3/8" and
        // 11 read "8/8".
        CustomerGoalText = (reached ? _customerRequirementCount : acceptedCustomerCount) + "/" + _customerRequirementCount;
        SetLabel(_customersAcceptedReq, CustomerGoalText, reached);
        if (!reached) return;
        _customerCountReached = true;
        _customerCompletedIcon?.SetActive(true);
        Evaluate();
    }

    private static void SetLabel(ModelRenderer? label, string text, bool reached)
    {
        if (label is null) return;
        foreach (var part in label.Parts)
        {
            if (part.Label is null) continue;
            part.Label = text;
            // The colour is only set on reaching the goal; until then the part keeps its own.
            if (reached) part.LabelColor = GoalReachedColor;
        }
    }

    /// <summary>
    /// Runs after either goal is reached, so their order does not matter. An opened box returns
    /// before _canOpen is set and cannot be armed again.
    /// </summary>
    private void Evaluate()
    {
        if (!_slotCountReached || !_customerCountReached) return;
        _reqCanvas?.SetActive(false);
        if (_isOpened)
        {
            ShowOpened();
            return;
        }
        _canOpen = true;
        _canOpenParticle?.SetActive(true);
        _animator?.SetBool(s_loop, true);
    }

    private void ShowOpened()
    {
        _boxVisual?.SetActive(false);
        _canOpenParticle?.SetActive(false);
        _goldenObject?.SetActive(true);
        _shinyParticle?.Play();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_canOpen || _isOpened || !PlayerColliders.IsPlayer(other)) return;
        // Both flags change before the event and the delay, so handlers already see the box as
        // opened and a second entry during the 0.7 s does nothing.
        _isOpened = true;
        _canOpen = false;
        // Comes before the analytics call below, which counts the saved flags: a handler that
        // saves this opening must do it right away to be counted.
        GoldenFurnitureOpened?.Invoke();
        _animator?.SetTrigger(s_open);
        CoroutineController.DoAfterGivenTime(0.7f, () =>
        {
            // The box may have been destroyed during the delay.
            if (!Alive(this)) return;
            var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
            var poof = pool?.SpawnObject(ObjectType.Poof, Transform.Position, System.Numerics.Quaternion.Identity);
            ShowOpened();
            // This callback uses only the pool and the effect, so the effect goes back even if the
            // box is gone by then.
            if (poof is not null) CoroutineController.DoAfterGivenTime(1f, () => pool?.ReturnObjectToPool(poof));
        });
        TrySendGoldenFurnitureOpenedEvent();
    }

    public static void TrySendGoldenFurnitureOpenedEvent()
    {
        int n = PlayerData.NewHouseSaveData.Count(r => r.IsGoldenFurnitureOpened);
        // Only these totals are reported: the eighth saved opening sends "mysterybox_opened_8",
        // the ninth sends nothing.
        if (n is 4 or 8 or 12 or 16 && VorGMAppsFlyerController.HasInstance)
            VorGMAppsFlyerController.Instance?.Report(OpenedEventPrefix + n, null);
    }
}
