/*
 * Routes two notifications to the UI: a required update registers a popup, and an authorization
 * request opens an overlay at once or after the active one closes. Initialize subscribes the
 * handlers; the flags they share live in the current World's services.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Connects the game-master notifications to the template screens, once per run, before its first scene.</summary>
public static class CommonUiController
{
    private sealed class RunState
    {
        public bool Initialized;
        public bool OpenedAtStart;
        public bool IsInitial;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    public static bool OpenedAtStart { get => S.OpenedAtStart; private set => S.OpenedAtStart = value; }
    public static bool IsInitial { get => S.IsInitial; private set => S.IsInitial = value; }

    public static void Initialize()
    {
        // Without this guard a second call would subscribe both handlers twice, so one request
        // would be handled twice.
        if (S.Initialized) return;
        S.Initialized = true;
        VorGmControllerBase.UpdateRequired += OnUpdateRequired;
        VorGmIDFAController.IDFACustomUiAuthorizationInitiated += OnIDFACustomUiAuthorizationInitiated;
    }

    public static void OnUpdateRequired() => Nav.Popup?.Register(CommonContentTypes.UpdateRequiredPopup, NavigationType.Stack);

    public static void OnIDFACustomUiAuthorizationInitiated(bool openedAtStart, bool isInitial)
    {
        // Stored before any return because OverlayOnClosed receives only a content type and
        // rebuilds the params from these two values.
        OpenedAtStart = openedAtStart;
        IsInitial = isInitial;
        var overlays = Nav.Overlay;
        if (overlays is null) return;
        if (overlays.ActiveView is null) overlays.Open(new IDFAAuthorizationOverlayParams(openedAtStart, isInitial));
        else overlays.Closed += OverlayOnClosed;
    }

    public static void OverlayOnClosed(string contentType)
    {
        _ = contentType;
        var overlays = Nav.Overlay;
        if (overlays is null) return;
        // Unsubscribes before opening; otherwise closing the authorization overlay would itself
        // raise Closed and open it again.
        overlays.Closed -= OverlayOnClosed;
        overlays.Open(new IDFAAuthorizationOverlayParams(OpenedAtStart, IsInitial));
    }
}
