using Lodgora.Engine;

namespace Lodgora.Game;

public enum IDFAAuthorizationStatus
{
    NotNecessary = -1,
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}

/// <summary>
/// The ad-tracking authorization. Only one kind of phone has the system prompt; on this platform no
/// authorization is needed: a request ends at once, its callback runs, and the status stays NotNecessary.
/// The remote switches, preferences and events are kept for the screens and reports written against them.
/// </summary>
public static class VorGmIDFAController
{
    private sealed class RunState
    {
        public Action<IDFAAuthorizationStatus>? AuthorizationStatusChanged;
        public Action<bool, bool>? IDFACustomUiAuthorizationInitiated;
        public Action<bool, bool, int>? IDFANativeUiAuthorizationInitiated;
        public Action? Callback;
        public RemoteInt Interval = new("idfaAuthorizationInterval", 3);
        public RemoteInt InitialThreshold = new("idfaAuthorizationInitialThreshold", 1);
        public RemoteBool Enabled = new("idfaAuthorizationEnabled", true);
        public RemoteBool WithCustomUi = new("idfaAuthorizationWithCustomUi", false);
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    private static readonly VorLog Log = new("VorGmIDFAController", DebugLevels.Debug);

    public static event Action<IDFAAuthorizationStatus>? AuthorizationStatusChanged { add => S.AuthorizationStatusChanged += value; remove => S.AuthorizationStatusChanged -= value; }

    /// <summary>Asks for the game's own pre-prompt (opened at start, is initial).</summary>
    public static event Action<bool, bool>? IDFACustomUiAuthorizationInitiated { add => S.IDFACustomUiAuthorizationInitiated += value; remove => S.IDFACustomUiAuthorizationInitiated -= value; }

    /// <summary>The system prompt was opened (at start, is initial, count); never on this platform.</summary>
    public static event Action<bool, bool, int>? IDFANativeUiAuthorizationInitiated { add => S.IDFANativeUiAuthorizationInitiated += value; remove => S.IDFANativeUiAuthorizationInitiated -= value; }

    /// <summary>NotNecessary throughout a run on this platform.</summary>
    public static IDFAAuthorizationStatus IDFAAuthorizationStatus => IDFAAuthorizationStatus.NotNecessary;

    public static bool IDFAAuthorizationRequested { get => Prefs.GetInt("idfaAuthorizationRequested", 0) == 1; set => Prefs.SetInt("idfaAuthorizationRequested", value ? 1 : 0); }
    public static int IDFAAuthorizationTotalTryCount { get => Prefs.GetInt("idfaAuthorizationTotalTryCount", 0); set => Prefs.SetInt("idfaAuthorizationTotalTryCount", value); }
    public static bool IDFAAuthorizationInGameInitialShown { get => Prefs.GetInt("idfaAuthorizationInGameInitialShown", 0) == 1; set => Prefs.SetInt("idfaAuthorizationInGameInitialShown", value ? 1 : 0); }

    /// <summary>Registers the four remote settings (made with the run's state).</summary>
    public static void Initialize() => _ = S;

    public static void TryToInitiateAuthorization(bool overrideInterval, bool atStart, Action? callback)
    {
        S.Callback = callback;
        IsAuthorizationNeeded();
        ExecuteCallback();
    }

    public static bool IsAuthorizationNeeded()
    {
        Log.Debug("Request Authorization is ONLY avaliable in iOS");
        return false;
    }

    /// <summary>Asks for the game's own pre-prompt; the callback waits for its later button.</summary>
    public static void RaiseCustomUiAuthorizationInitiated(bool openedAtStart, bool isInitial, Action? callback = null)
    {
        S.Callback = callback;
        S.IDFACustomUiAuthorizationInitiated?.Invoke(openedAtStart, isInitial);
    }

    /// <summary>Announces a new status (the system prompt's answer where one exists).</summary>
    public static void RaiseAuthorizationStatusChanged(IDFAAuthorizationStatus status) => S.AuthorizationStatusChanged?.Invoke(status);

    public static void TriggerRequestAuthorization(bool atStart, bool isInitial)
    {
        if (!S.WithCustomUi.Value) RequestAuthorization(false, false);
        else S.IDFACustomUiAuthorizationInitiated?.Invoke(atStart, isInitial);
    }

    /// <summary>The allow button of the game's pre-prompt: noted once, while authorization requests are enabled.</summary>
    public static void RequestAuthorization(bool atStart, bool isInitial)
    {
        if (!S.Enabled.Value || IDFAAuthorizationRequested) return;
        IDFAAuthorizationRequested = true;
        IsAuthorizationNeeded();
    }

    /// <summary>Runs the pending authorization callback, if any, and clears it.</summary>
    public static void ExecuteCallback()
    {
        var c = S.Callback;
        S.Callback = null;
        c?.Invoke();
    }
}
