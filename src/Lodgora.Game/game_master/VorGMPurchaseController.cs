using Lodgora.Engine;

namespace Lodgora.Game;

public partial class VorGMPurchaseController
{
    private sealed class RunState
    {
        public bool StoreInitialized;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>True once the store answered.</summary>
    public static bool StoreInitialized { get => S.StoreInitialized; set => S.StoreInitialized = value; }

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
