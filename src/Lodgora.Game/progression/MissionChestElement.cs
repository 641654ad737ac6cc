/*
 * Runs one chest of a medal bar, from its locked look to the payment of its reward. The bar calls
 * Initialize with the chest's index and then UpdateChest whenever the medals change; the state is
 * derived from the medals and from the claimed list in PlayerData. ClaimReward hands the amounts
 * and a payment callback to the claim popup, and PayReward runs when that popup's button is
 * pressed. Payment records the index in the claimed list, refreshes the chest and then raises
 * ChestClaimed.
 */
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The state of a medal-bar chest.</summary>
public enum ChestState { Open = 0, Close = 1, ReadyToClaim = 2 }

/// <summary>
/// A chest under a medal bar: opens once the period's medals reach its target and pays tickets, gems and cash
/// (a multiple of the economy's average reward) through the claim popup.
/// </summary>
public class MissionChestElement : Component
{
    public const string SourcePrefix = "MissionChest";

    /// <summary>
    /// The handlers live in a service of the current World, not in a static field, so subscribing
    /// and unsubscribing must happen under the same World to match.
    /// </summary>
    private sealed class State { public Action? ChestClaimed; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised after a chest's reward was paid.</summary>
    public static event Action? ChestClaimed { add => S.ChestClaimed += value; remove => S.ChestClaimed -= value; }

    [SerializeField] private int _targetMissionReward;
    [SerializeField] private int _currencyRewardMultiplier;
    [SerializeField] private int _ticketReward;
    [SerializeField] private int _gemReward;
    [SerializeField] private GameObject? _chestClosedVisual, _chestOpenedVisual, _chestReadyToClaimVisual;
    [SerializeField] private Text? _chestTargetTMP;
    [SerializeField] private VorButton? _chestButton;
    [SerializeField] private GameObject?[] _chestVisuals = [];
    private TaskType _missionType;
    private MissionPopup? _missionPopup;
    private int _chestIndex;
    private ChestState _chestState = ChestState.Close;

    public int TargetMissionReward => _targetMissionReward;
    public int TicketReward => _ticketReward;
    public int GemReward => _gemReward;
    public int CurrencyRewardMultiplier => _currencyRewardMultiplier;
    public ChestState ChestState => _chestState;
    public int ChestIndex => _chestIndex;
    public TaskType MissionType => _missionType;
    public VorButton? ChestButton => _chestButton;

    /// <summary>Level-designer values of the chest.</summary>
    public void SetRewards(int targetMedals, int cashMultiplier, int tickets, int gems)
    {
        _targetMissionReward = targetMedals;
        _currencyRewardMultiplier = cashMultiplier;
        _ticketReward = tickets;
        _gemReward = gems;
    }

    /// <summary>Scene wiring of the chest's looks, target text and button.</summary>
    public void SetParts(GameObject closed, GameObject opened, GameObject ready, Text target, VorButton button)
    {
        (_chestClosedVisual, _chestOpenedVisual, _chestReadyToClaimVisual, _chestTargetTMP, _chestButton) = (closed, opened, ready, target, button);
        _chestVisuals = [_chestClosedVisual, _chestOpenedVisual, _chestReadyToClaimVisual];
    }

    /// <summary>
    /// The index is the chest's identity in the claimed list, so it must stay the same for a chest
    /// within a period. The rewards must be set before this call, because the target is written and
    /// compared here.
    /// </summary>
    public void Initialize(TaskType type, int medals, MissionPopup? popup, int index)
    {
        _missionType = type;
        _missionPopup = popup;
        _chestIndex = index;
        if (_chestTargetTMP is not null) _chestTargetTMP.Value = _targetMissionReward.ToString(CultureInfo.InvariantCulture);
        UpdateChest(medals);
    }

    /// <summary>
    /// Weekly chests use their own list; any other type falls to the daily one.
    /// </summary>
    private ObservableList<int> ClaimList => _missionType == TaskType.WeeklyMission ? PlayerData.ClaimedWeeklyChests : PlayerData.ClaimedDailyChests;

    public bool IsClaimed => ClaimList.Contains(_chestIndex);

    public void UpdateChest(int medals)
    {
        // The medals are tested first, so a chest below its target is closed whatever the claimed
        // list holds. With a target of 40, 30 medals give Close; 40 give ReadyToClaim, or Open
        // once the index is in the list.
        _chestState = medals < _targetMissionReward ? ChestState.Close : IsClaimed ? ChestState.Open : ChestState.ReadyToClaim;
        _chestVisuals.ActivateTheTargetOnly(_chestState switch
        {
            ChestState.Open => _chestOpenedVisual,
            ChestState.ReadyToClaim => _chestReadyToClaimVisual,
            _ => _chestClosedVisual,
        });
        // Only a chest that is ready takes presses; closed and already opened chests ignore them.
        if (_chestButton is not null) _chestButton.Interactable = _chestState == ChestState.ReadyToClaim;
    }

    /// <summary>The chest button: the claim popup shows the chest's rewards; its claim button pays them.</summary>
    public void ClaimReward()
    {
        if (_chestState != ChestState.ReadyToClaim) return;
        var economy = EconomyManager.HasInstance ? EconomyManager.Instance : null;
        // Worked out once, at the press, and captured by the callback, so the amount shown is the
        // amount paid. A multiplier of 3 and an average of 200 give 600; without an economy
        // manager the cash is 0.
        int cash = _currencyRewardMultiplier * (economy?.GetAverageCurrencyReward() ?? 0);
        var claim = _missionPopup?.MissionClaimPopup;
        // With no claim screen to show, the reward is paid at once.
        if (claim is null) { PayReward(cash); return; }
        claim.Open(_ticketReward, _gemReward, cash, () => PayReward(cash), _missionType);
    }

    private void PayReward(int cash)
    {
        // the period may have rolled over, or the chest been paid, since the popup showed it
        if (IsClaimed) return;
        // Names the origin of the gains, for example "MissionChest WeeklyMission".
        string source = SourcePrefix + " " + _missionType;
        var popup = _missionPopup;
        var claim = popup?.MissionClaimPopup;
        if (_ticketReward > 0)
        {
            // The flying icons are only the visual side; the balance changes through the
            // PlayerData call, which also runs when there is no popup.
            popup?.SpawnAndMoveTickets(claim?.ChestTicketGroupStartPoint);
            PlayerData.GainTicket(_ticketReward, source, AccrualType.Earned, true);
        }
        if (_gemReward > 0)
        {
            popup?.SpawnAndMoveGems(claim?.ChestTicketGroupStartPoint);
            PlayerData.GainGems(_gemReward, source, AccrualType.Earned, true);
        }
        if (_currencyRewardMultiplier > 0)
        {
            popup?.SpawnAndMoveCurrency(claim?.ChestMoneyGroupStartPoint);
            PlayerData.GainCurrency(cash, source, AccrualType.Earned, true);
        }
        // The index must be added before UpdateChest, which reads the list: the chest then turns
        // to Open and its button goes dead. It is also what makes a second PayReward return early.
        ClaimList.Add(_chestIndex);
        UpdateChest(_missionType == TaskType.WeeklyMission ? PlayerData.ClaimedWeeklyMedal : PlayerData.ClaimedDailyMedal);
        SoundManager.Instance?.PlayClaimMission();
        // Raised last, so listeners already find the chest claimed and the rewards added.
        S.ChestClaimed?.Invoke();
    }
}
