using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A pooled vehicle that drives to a house's stop and leaves when told.</summary>
public partial class VehicleController : Component
{
    public event Action<VehicleController>? Exited;

    /// <summary>Drives away.</summary>
    public virtual void Exit() => Exited?.Invoke(this);
}
