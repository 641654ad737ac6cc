using Lodgora.Engine;

namespace Lodgora.Game;

public enum IDFAAuthorizationStatus
{
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}

public partial class VorGmIDFAController
{
    /// <summary>Raised with the new tracking-authorization status.</summary>
    public static event Action<IDFAAuthorizationStatus>? AuthorizationStatusChanged;

    /// <summary>Asks for the game's own pre-prompt before the system tracking prompt (opened at start, is initial).</summary>
    public static event Action<bool, bool>? IDFACustomUiAuthorizationInitiated;

    private static Action? s_pendingCallback;

    public static void RaiseCustomUiAuthorizationInitiated(bool openedAtStart, bool isInitial, Action? callback = null)
    {
        s_pendingCallback = callback;
        IDFACustomUiAuthorizationInitiated?.Invoke(openedAtStart, isInitial);
    }

    public static void RaiseAuthorizationStatusChanged(IDFAAuthorizationStatus status) => AuthorizationStatusChanged?.Invoke(status);

    /// <summary>On this platform no system prompt exists: the request is noted and nothing else happens.</summary>
    public static void RequestAuthorization(bool openedAtStart, bool isInitial)
    {
        if (Prefs.GetInt("idfaAuthorizationRequested", 0) == 1) return;
        Prefs.SetInt("idfaAuthorizationRequested", 1);
        new VorLog("VorGmIDFAController", DebugLevels.Debug).Debug($"No tracking prompt on this platform (atStart {openedAtStart}, initial {isInitial}).");
    }

    /// <summary>Runs the pending authorization callback, if any, and clears it.</summary>
    public static void ExecuteCallback()
    {
        var c = s_pendingCallback;
        s_pendingCallback = null;
        c?.Invoke();
    }
}
