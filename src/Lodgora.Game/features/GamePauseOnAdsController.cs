/*
 * Listens to the ad controller's start and finish events while enabled and turns them into changes
 * of the global time scale. Both handlers note and log the time for any ad format, then go on only
 * for the two full-screen ones. A start sets the scale to 0 and the finish sets it back to 1.
 */
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Freezes the game (time scale 0) while an interstitial or a rewarded video plays, and lets it run on after.</summary>
public class GamePauseOnAdsController : Component
{
    private readonly VorLog _log = new("GamePauseOnAdsController", DebugLevels.Debug);
    /// <summary>
    /// Time of the latest ad start, of any format; it only feeds the log.
    /// </summary>
    private float _firstTime;
    private float _lastTime;

    protected override void OnEnable()
    {
        VorAdController.AdStarted += OnAdStarted;
        VorAdController.AdFinished += OnAdFinished;
    }

    protected override void OnDisable()
    {
        if (!World.HasCurrent) return;
        VorAdController.AdStarted -= OnAdStarted;
        VorAdController.AdFinished -= OnAdFinished;
    }

    private static bool IsFullScreen(AdFormat format) => format is AdFormat.Interstitial or AdFormat.RewardedVideo;

    private void OnAdStarted(AdFormat format)
    {
        _firstTime = Time.TimeSinceStart;
        _log.Debug("Last rewarded start date: " + DeviceClock.UtcNow.ToString(CultureInfo.InvariantCulture));
        _log.Debug("First time: " + _firstTime.ToString(CultureInfo.InvariantCulture));
        if (!IsFullScreen(format)) return;
        _log.Debug("Game paused for " + format);
        Time.TimeScale = 0f;
    }

    private void OnAdFinished(AdFormat format, AdUserResult result)
    {
        _lastTime = Time.TimeSinceStart;
        _log.Debug("Last rewarded finished date: " + DeviceClock.UtcNow.ToString(CultureInfo.InvariantCulture));
        _log.Debug("Last time: " + _lastTime.ToString(CultureInfo.InvariantCulture));
        if (!IsFullScreen(format)) return;
        _log.Debug("Game resume after " + format + "which resulted " + result);
        // The result is only logged: whatever it is, play resumes at scale 1, not at the scale
        // held before the ad.
        Time.TimeScale = 1f;
    }
}
