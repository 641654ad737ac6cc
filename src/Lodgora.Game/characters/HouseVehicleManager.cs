using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A house's taxi manager.</summary>
public partial class HouseVehicleManager : Component
{
    /// <summary>True while a taxi brings guests for this house.</summary>
    public bool IsVehicleCarriesCustomerToSpawn { get; set; }
}
