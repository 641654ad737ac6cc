using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A house's pay pad: once paid, the house stands (it pops up in play) and is set up with the pad's cost level;
/// the purchase is counted, and the second house switches the tickets-and-gems interface on.
/// </summary>
public class HouseUnlocker : AreaUnlocker
{
    private sealed class RunState
    {
        public Action<HouseController>? HouseUnlocked;
        public Action? OtherCurrencyUIEnabled;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>Raised when a house is bought, with the house.</summary>
    public static event Action<HouseController>? HouseUnlocked { add => S.HouseUnlocked += value; remove => S.HouseUnlocked -= value; }

    /// <summary>Raised once, when the second house is bought.</summary>
    public static event Action? OtherCurrencyUIEnabled { add => S.OtherCurrencyUIEnabled += value; remove => S.OtherCurrencyUIEnabled -= value; }

    [SerializeField] private HouseController? _houseController = default;

    private bool _houseInitialized;
    private Vector3 _houseScale = Vector3.One;
    private bool _houseScaleKnown;

    public HouseController? GetHouseController() => _houseController;

    public override void SetAreaState(AreaSaveData record, bool loadedFromSave)
    {
        var house = _houseController;
        bool unlocked = (AreaUnlockState)Math.Max((int)record.LockState, (int)_startState) == AreaUnlockState.Unlocked;
        if (house is not null)
        {
            if (!_houseScaleKnown) { _houseScale = house.Transform.LocalScale; _houseScaleKnown = true; }
            if (unlocked && !_houseInitialized)
            {
                bool popIn = !loadedFromSave && !house.GameObject.ActiveSelf;
                house.GameObject.SetActive(true);
                _houseInitialized = true;
                house.Init(_areaCostLevel);
                if (popIn)
                {
                    house.Transform.LocalScale = _houseScale * 0.01f;
                    Tween.Scale(house.Transform, _houseScale, 0.5f).SetEase(Ease.OutBack).SetTarget(house.Transform).SetRecyclable();
                }
            }
            else if (!unlocked && !_houseInitialized) house.GameObject.SetActive(false);
        }
        base.SetAreaState(record, loadedFromSave);
    }

    protected override void SendDTDEventAreaUnlocked()
    {
        base.SendDTDEventAreaUnlocked();
        PlayerData.UnlockedHouseCount += 1;
        if (!PlayerData.OtherCurrencyUIEnabled && PlayerData.UnlockedHouseCount > 1)
        {
            PlayerData.OtherCurrencyUIEnabled = true;
            S.OtherCurrencyUIEnabled?.Invoke();
        }
        if (_houseController is not null) S.HouseUnlocked?.Invoke(_houseController);
        VorDTDController.VirtualCurrencyPayment(_map + " " + (_houseController?.HouseID ?? _areaId), "House Bought", 1, GetTotalValue(), PlayerData.MainCurrencyName);
    }
}
