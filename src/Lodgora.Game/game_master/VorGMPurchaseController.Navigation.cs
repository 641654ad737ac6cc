using Lodgora.Engine;

namespace Lodgora.Game;

public partial class VorGMPurchaseController
{
    /// <summary>True once the store answered.</summary>
    public static bool StoreInitialized { get; set; }

    /// <summary>Restoring purchases exists only on Apple platforms; here it logs why it fails.</summary>
    public static void RestorePurchases()
    {
        if (!StoreInitialized)
        {
            Log.Warning("RestorePurchases FAIL. Not initialized.");
            return;
        }
        Log.Error("RestorePurchases FAIL. Not supported on this platform. Current = " + Application.PlatformName);
    }
}
