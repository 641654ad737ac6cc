using Lodgora.Engine;

namespace Lodgora.Game;

public partial class VorGm
{
    private static readonly List<Action> s_afterInitialized = new();

    /// <summary>True once the game-master handshake gave a player id.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>Address of the app's store page, followed by the app store id (a setting; loopback by default).</summary>
    public static string StorePageAddress { get; set; } = "http://127.0.0.1/store/";
    public static string AppStoreId { get; set; } = "";

    /// <summary>The A/B test attributes read for reports.</summary>
    public static int AbTestId { get; set; }
    public static int AbTestGroup { get; set; }

    /// <summary>Runs the action now when the client is initialised, else once when it becomes initialised.</summary>
    public static void DoAfterInitialized(Action action)
    {
        if (IsInitialized) action();
        else s_afterInitialized.Add(action);
    }

    /// <summary>Marks the client initialised and runs the actions that waited for it.</summary>
    public static void SetInitialized()
    {
        IsInitialized = true;
        var waiting = s_afterInitialized.ToArray();
        s_afterInitialized.Clear();
        foreach (var a in waiting)
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Opens the app's page in the platform's store.</summary>
    public static void OpenStorePage() => Application.OpenUrl(StorePageAddress + AppStoreId);
}
