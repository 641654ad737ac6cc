/*
 * Shows money bags one at a time, with a wait before each. ActivateMoneyBagSystem sets it up once
 * the setting allows, and StartCycle runs MoneyBagRoutine, which reveals one bag and ends. The
 * next cycle comes from outside the routine: from the bag's OnRewardedFinished event or from the
 * end of a zone change.
 */
using System.Collections;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Runs the money-bag cycle: it waits, then shows one bag at a random spot of the player's zone; once the player has
/// collected or declined it, the next cycle starts. A zone change hides the bag and starts again after arrival.
/// </summary>
public class MoneyBagController : SingletonBehaviour<MoneyBagController>
{
    /// <summary>
    /// Also the base of the interstitial chest's pay, which is a tenth of it per unlocked house: 35
    /// for none or one, 105 for three if the configured maximum allows.
    /// </summary>
    public const int MoneyAmount = 350;
    public const string RoutineKey = "MoneyBagRoutine";

    public List<MoneyBagPosition> _moneyBagPositionList = new();
    public float _moneyBagFrequency = 60f;
    /// <summary>
    /// These child bags are the ones listened to, while showing and hiding go through the position
    /// records; a bag has to be in both to keep the cycle going.
    /// </summary>
    private readonly List<MoneyBagBehaviour> _moneyBagList = new();
    private bool _active;
    private bool _listensToSetting;

    /// <summary>The bag on show, or null.</summary>
    public MoneyBagBehaviour? ShownBag => _moneyBagList.FirstOrDefault(b => Alive(b) && b.GameObject.ActiveInHierarchy);

    protected override void OnAwake() => ActivateMoneyBagSystem();

    public void ActivateMoneyBagSystem()
    {
        // This method is its own listener for the setting, so it unsubscribes first and repeated
        // calls cannot add it twice.
        if (_listensToSetting) GameConfig.MoneyBagEnabled.ValueUpdated -= ActivateMoneyBagSystem;
        _listensToSetting = false;
        if (!GameConfig.MoneyBagEnabled)
        {
            _listensToSetting = true;
            GameConfig.MoneyBagEnabled.ValueUpdated += ActivateMoneyBagSystem;
            return;
        }
        // A second activation would subscribe to the zone and bag events again.
        if (_active) return;
        _active = true;
        _moneyBagList.Clear();
        _moneyBagList.AddRange(GetComponentsInChildren<MoneyBagBehaviour>(includeInactive: true));
        HideMoneyBags();
        StartCycle();
        MapPortal.ZoneChangeStarted += ZoneChangeStarted;
        foreach (var bag in _moneyBagList) bag.OnRewardedFinished += OnRewardedResulted;
    }

    protected override void OnDestroy()
    {
        if (!World.HasCurrent) return;
        if (_listensToSetting) GameConfig.MoneyBagEnabled.ValueUpdated -= ActivateMoneyBagSystem;
        if (!_active) return;
        CoroutineController.StopCoroutine(RoutineKey);
        MapPortal.ZoneChangeStarted -= ZoneChangeStarted;
        foreach (var bag in _moneyBagList) if (Alive(bag)) bag.OnRewardedFinished -= OnRewardedResulted;
    }

    private void StartCycle()
    {
        // Stopping under the shared key first keeps a single wait pending.
        CoroutineController.StopCoroutine(RoutineKey);
        CoroutineController.StartCoroutine(MoneyBagRoutine(), RoutineKey);
    }

    private IEnumerator MoneyBagRoutine()
    {
        yield return new WaitForSeconds(_moneyBagFrequency);
        // With no spot for the current map nothing is shown, and the cycle rests until a zone
        // change ends.
        FindRandomPositionInMap()?.SetActive(true);
    }

    public GameObject? FindRandomPositionInMap()
    {
        int map = PlayerData.LastMap;
        MoneyBagPosition? record = null;
        foreach (var p in _moneyBagPositionList)
            if ((int)p.Map == map) { record = p; break; }
        if (record is null || record.Positions.Count == 0) return null;
        return record.Positions[Rng.Range(0, record.Positions.Count)];
    }

    public void HideMoneyBags()
    {
        foreach (var record in _moneyBagPositionList)
            foreach (var bag in record.Positions)
                if (Alive(bag)) bag.SetActive(false);
    }

    private void ZoneChangeStarted(bool started)
    {
        // Stopped in both cases, so that no bag appears in the middle of a change; the wait starts
        // afresh on arrival.
        CoroutineController.StopCoroutine(RoutineKey);
        HideMoneyBags();
        if (!started) StartCycle();
    }

    private void OnRewardedResulted()
    {
        // A finished bag is only scaled to zero; it must be deactivated so that its OnEnable can
        // reset it next time.
        HideMoneyBags();
        StartCycle();
    }
}
