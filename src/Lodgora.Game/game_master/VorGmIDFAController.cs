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
    private sealed class RunState
    {
        public Action<IDFAAuthorizationStatus>? AuthorizationStatusChanged;
        public Action<bool, bool>? IDFACustomUiAuthorizationInitiated;
        public Action? PendingCallback;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>Raised with the new tracking-authorization status.</summary>
    public static event Action<IDFAAuthorizationStatus>? AuthorizationStatusChanged { add => S.AuthorizationStatusChanged += value; remove => S.AuthorizationStatusChanged -= value; }

    /// <summary>Asks for the game's own pre-prompt before the system tracking prompt (opened at start, is initial).</summary>
    public static event Action<bool, bool>? IDFACustomUiAuthorizationInitiated { add => S.IDFACustomUiAuthorizationInitiated += value; remove => S.IDFACustomUiAuthorizationInitiated -= value; }

    public static void RaiseCustomUiAuthorizationInitiated(bool openedAtStart, bool isInitial, Action? callback = null)
    {
        S.PendingCallback = callback;
        S.IDFACustomUiAuthorizationInitiated?.Invoke(openedAtStart, isInitial);
    }

    public static void RaiseAuthorizationStatusChanged(IDFAAuthorizationStatus status) => S.AuthorizationStatusChanged?.Invoke(status);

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
        var c = S.PendingCallback;
        S.PendingCallback = null;
        c?.Invoke();
    }
}
