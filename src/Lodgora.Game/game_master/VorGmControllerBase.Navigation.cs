namespace Lodgora.Game;

public partial class VorGmControllerBase
{
    /// <summary>Raised after initialisation when the remote minimum client version exceeds the build's version.</summary>
    public static event Action? UpdateRequired;

    public static void RaiseUpdateRequired() => UpdateRequired?.Invoke();
}
