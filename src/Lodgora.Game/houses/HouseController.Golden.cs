namespace Lodgora.Game;

// The house side of the golden-furniture box: shown once the player owns more than one house, fed the two goals.
public partial class HouseController
{
    public void ActivateGoldenFurniture(bool activate)
    {
        _goldenFurnitureController?.GameObject.SetActive(activate);
        _isGoldenFurnitureActive = activate;
        if (!activate) return;
        SetGoldenFurnitureObjectRequirement();
        SetGoldenFurnitureCustomerRequirement();
    }

    public void ToggleGoldenFurniture()
    {
        if (!Alive(this)) return;
        ActivateGoldenFurniture(GoldenShown);
    }

    /// <summary>A house bought elsewhere: a house already standing shows its box once the player owns two.</summary>
    private void OnOtherHouseUnlocked(HouseController bought)
    {
        if (_isInitialized && bought != this && GoldenShown && !_isGoldenFurnitureActive) ActivateGoldenFurniture(true);
    }

    public void SetGoldenFurnitureObjectRequirement()
        => _goldenFurnitureController?.SetObjectSlotReqStatus(_houseObjectsSlots.Count(s => s.ActiveObject is not null), _houseObjectsSlots.Count);

    public void SetGoldenFurnitureCustomerRequirement() => _goldenFurnitureController?.SetCustomerReqStatus(_numberOfCustomersAccepted);

    /// <summary>Shows the box when the first-house golden-furniture pad becomes Unlocked.</summary>
    public void UpdateFirstHouseGoldenFurniture(AreaUnlocker pad, AreaUnlockState state)
    {
        var manager = AreaManager.HasInstance ? AreaManager.Instance : null;
        if (manager is not null && pad == manager.FirstHouseGoldenFurnitureUnlocker && state == AreaUnlockState.Unlocked && !_isGoldenFurnitureActive)
            ActivateGoldenFurniture(true);
    }
}
