using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A furniture card of the store.</summary>
public partial class HouseObjectElement
{
    private sealed class State { public Action<HouseObjectBase, Transform?, Transform?, HouseController>? Selected; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised after a purchase: the object just made for the house, its deliver point, the truck point and the house.</summary>
    public static event Action<HouseObjectBase, Transform?, Transform?, HouseController>? NewHouseObjectSelected
    {
        add => S.Selected += value;
        remove => S.Selected -= value;
    }

    /// <summary>Announces a purchase.</summary>
    public static void RaiseNewHouseObjectSelected(HouseObjectBase o, Transform? deliverPoint, Transform? truckPoint, HouseController house)
        => S.Selected?.Invoke(o, deliverPoint, truckPoint, house);
}
