/*
 * Picks a quality setting from the frame rate a device reaches and announces it through events.
 * Once the game master is initialized and tuning is enabled, LoadConfig tries the stored setting,
 * then the handshake's, and otherwise lets QuickTune measure and estimate one. The slower path is
 * a search: TakeSnapshot measures, ApplyResult compares with the snapshot before and moves the
 * setting, and this repeats until SetFinalQualitySetting stores and reports the result. The steps
 * share the last two frame rates, the last two settings, the target rate and a table of samples by
 * setting, so their order matters. Measuring runs in coroutines, and results arrive in callbacks
 * after the starting method has returned.
 */
using System.Collections;
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

public enum LiveTuneSource { None = 0, Remote = 1, Runtime = 2 }

/// <summary>Measures the frame rate: a number of samples at a rate, outliers beyond one deviation dropped.</summary>
public class VorGmFpsSampler
{
    private readonly List<float> _snapshots = new();
    private readonly VorLog _log = new("VorGmFpsSampler", DebugLevels.Info);

    /// <summary>
    /// Returns at once; onComplete gets the mean later. The snapshot list belongs to the sampler
    /// and is cleared here, so run one measurement at a time per instance. sampleCount must be at
    /// least 1, because SkipOutliers throws on an empty list.
    /// </summary>
    public void TakeSample(int sampleCount, int samplesPerSecond, Action<float> onComplete)
    {
        _snapshots.Clear();
        CoroutineController.StartCoroutine(Sample(sampleCount, samplesPerSecond, onComplete));
    }

    private IEnumerator Sample(int count, int rate, Action<float> onComplete)
    {
        while (_snapshots.Count < count)
        {
            yield return new WaitForSecondsRealtime(1f / rate);
            // Each sample is the rate of the single frame on which the wait ended, not an average
            // over the wait: a frame of 0.02 s gives 50. A frame of no length counts as 0 rather
            // than dividing by zero.
            float dt = Time.UnscaledDeltaTime;
            _snapshots.Add(dt > 0 ? 1f / dt : 0f);
        }
        var kept = SkipOutliers(_snapshots, 1, v => v).ToList();
        float mean = kept.Count == 0 ? 0 : kept.Average();
        _log.Info("Average FPS: " + mean.ToString(CultureInfo.InvariantCulture));
        onComplete(mean);
    }

    /// <summary>
    /// Keeps the items within k deviations of the mean. For 60, 60, 60, 20 the mean is 50 and the
    /// deviation about 17.3, so with k = 1 the 20 is dropped and the rest average 60. Mean and
    /// deviation are computed at the call; the filter itself runs when the result is enumerated.
    /// </summary>
    public static IEnumerable<T> SkipOutliers<T>(IEnumerable<T> source, double k, Func<T, double> selector)
    {
        var all = source.ToArray();
        if (all.Length == 0) throw new ArgumentException("The sequence is empty.", nameof(source));
        double m = all.Average(selector);
        double s = StandardDeviation(all, selector);
        return all.Where(x => Math.Abs(selector(x) - m) <= s * k);
    }

    /// <summary>
    /// Population form: the squared distances are divided by the count, not by the count less one,
    /// so a single value gives 0.
    /// </summary>
    public static double StandardDeviation<T>(IEnumerable<T> source, Func<T, double> selector)
    {
        var values = source.Select(selector).ToArray();
        if (values.Length == 0) throw new ArgumentException("The sequence is empty.", nameof(source));
        double m = values.Average();
        return Math.Sqrt(values.Average(v => (v - m) * (v - m)));
    }
}

/// <summary>
/// Chooses a quality setting from 1 (lightest) to 10 (full): the stored one, else the handshake's
/// "qualitySetting", else a quick measurement of the frame rate; each one applied raises <see cref="QualitySettingsApplied"/>.
/// The snapshot tuner is offered too; nothing in the game runs it.
/// </summary>
public class VorGmLiveTune
{
    public const string LiveTuneEnabledKey = "LiveTuneEnabled";
    public const string QualitySettingKey = "qualitySetting";

    private readonly VorLog _log = new("VorGmLiveTune", DebugLevels.Debug);
    private readonly VorGmFpsSampler _fpsSampler = new();
    private readonly Dictionary<int, float> _previousSamples = new();
    /// <summary>
    /// -1 means the preference has not been read yet; afterwards 0 or 1.
    /// </summary>
    private int _isLiveTuneEnabled = -1;
    private bool _isLiveTuneEnabledFromGameSettings;
    private LiveTuneSource _source;
    /// <summary>
    /// The setting that came from storage or the server, before clamping. It stays 0 when neither
    /// gave one, and no final setting equals 0.
    /// </summary>
    private int _receivedQualitySetting;
    private int _targetFps = 60;
    private int _initialWidth, _initialHeight;
    private int _initialFps = -1;
    /// <summary>
    /// Negative means no snapshot yet; ApplyResult tests for this.
    /// </summary>
    private float _fpsOnPreviousSnapshot = -1, _fpsOnlastSnapshot = -1;
    /// <summary>
    /// True between a finished snapshot and ApplyResult; new measurements are refused meanwhile.
    /// </summary>
    private bool _waitingForApplyResult;
    private bool _isConfigApplied;
    private int _previousQualitySetting = 10, _currentQualitySetting = 10;
    private readonly int _minInitialFpsLimit = 20;

    public bool IsTuningCompleted { get; private set; }

    public event Action<int>? QualitySettingsApplied;
    public event Action<int, int, LiveTuneSource>? TuningCompleted;

    public VorGmLiveTune()
    {
        VorGm.DoAfterInitialized((parameters, settings) =>
        {
            // Must come before the check below, since IsLiveTuneEnabled also reads this flag and
            // it starts out false.
            _isLiveTuneEnabledFromGameSettings = settings.LiveTuneEnabled;
            if (!IsLiveTuneEnabled) return;
            _initialWidth = Screen.Width;
            _initialHeight = Screen.Height;
            _source = LiveTuneSource.None;
            CoroutineController.DoAfterFixedUpdate(LoadConfig);
        });
    }

    public int InitialWidth => _initialWidth;
    public int InitialHeight => _initialHeight;
    public int CurrentQualitySetting => _currentQualitySetting;
    public LiveTuneSource Source => _source;

    /// <summary>
    /// Needs both the player's preference, on by default, and the game settings' switch. The setter
    /// changes only the preference, so setting true does not enable tuning while the game settings
    /// forbid it.
    /// </summary>
    public bool IsLiveTuneEnabled
    {
        get
        {
            if (_isLiveTuneEnabled == -1) _isLiveTuneEnabled = Prefs.HasKey(LiveTuneEnabledKey) ? Prefs.GetInt(LiveTuneEnabledKey, 1) : 1;
            return _isLiveTuneEnabled == 1 && _isLiveTuneEnabledFromGameSettings;
        }
        set
        {
            _isLiveTuneEnabled = value ? 1 : 0;
            Prefs.SetInt(LiveTuneEnabledKey, _isLiveTuneEnabled);
        }
    }

    /// <summary>clamp(1, 10, round-half-even(averageFps × 9 ÷ targetFps + 1)) in single precision.</summary>
    public static int CalculateQualitySetting(float averageFps, int targetFps)
    {
        // At a target of 60, an average of 30 gives 5.5 and so 6, while 10 gives 2.5 and so 2,
        // because halves go to the even number. An average at or above the target gives 10.
        float raw = averageFps * 9f / targetFps + 1f;
        return Math.Clamp((int)MathF.Round(raw, MidpointRounding.ToEven), 1, 10);
    }

    public void LoadConfig()
    {
        _isConfigApplied = ApplyLocalConfig();
        if (_isConfigApplied) return;
        if (!InternetConnectionController.HasConnection)
        {
            QuickTune();
            return;
        }
        VorGm.DoAfterInitialized((parameters, _) =>
        {
            _isConfigApplied = ApplyRemoteConfig(parameters);
            if (!_isConfigApplied) QuickTune();
        });
    }

    /// <summary>
    /// A negative or missing preference means nothing is stored. A stored setting marks tuning as
    /// completed, so later QuickTune and TakeSnapshot calls are refused.
    /// </summary>
    public bool ApplyLocalConfig()
    {
        int stored = Prefs.GetInt(QualitySettingKey, -1);
        if (stored < 0) return false;
        _receivedQualitySetting = stored;
        IsTuningCompleted = true;
        _log.Debug("Local Config will be applied. QualitySetting: " + stored.ToString(CultureInfo.InvariantCulture));
        return ApplyConfig(stored);
    }

    public bool ApplyRemoteConfig(IReadOnlyDictionary<string, object?> parameters)
    {
        if (!parameters.TryGetValue(QualitySettingKey, out var value))
        {
            _log.Debug("Server did NOT return any QualitySetting");
            return false;
        }
        // Going through Text accepts both the number 7 and the text "7"; 7.5 or a word is
        // rejected, and LoadConfig then falls back to QuickTune.
        if (!int.TryParse(VorGmHelper.Text(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out int q))
        {
            _log.Error("Server returned MALFORMED QualitySetting");
            return false;
        }
        // Unlike a stored setting, a remote one leaves IsTuningCompleted unset, so snapshots may
        // still refine it, and it is not written to the preferences here.
        _source = LiveTuneSource.Remote;
        _receivedQualitySetting = q;
        _log.Debug("Received QualitySetting from Server. QualitySetting: " + q.ToString(CultureInfo.InvariantCulture));
        return ApplyConfig(q);
    }

    public bool ApplyConfig(int q)
    {
        _log.Info("Config will be applied. QualitySetting: " + q.ToString(CultureInfo.InvariantCulture));
        SetQualitySetting(q);
        return true;
    }

    public bool CanBeTuned()
    {
        if (!IsLiveTuneEnabled) { _log.Debug("LiveTune is DISABLED"); return false; }
        if (IsTuningCompleted) { _log.Debug("Tuning is already completed"); return false; }
        if (_waitingForApplyResult) { _log.Warning("There is unapplied results. Snapshot will NOT be taken"); return false; }
        return true;
    }

    public void QuickTune()
    {
        if (!CanBeTuned()) return;
        _log.Debug("QuickTune is started. Taking sample");
        // Thirty samples at 15 per second take about two seconds. The average is filed under the
        // setting in force before any change is made.
        _fpsSampler.TakeSample(30, 15, average =>
        {
            RecordSample(_currentQualitySetting, average);
            // Above three quarters of the target, 45 of 60, the current setting stays.
            if (average / _targetFps > 0.75f)
            {
                _log.Debug("Average FPS: " + average.ToString(CultureInfo.InvariantCulture) + ", No need to QuickTune!");
                return;
            }
            _initialFps = (int)average;
            int q = CalculateQualitySetting(average, _targetFps);
            _log.Debug("QuickTune is finished. Average FPS: " + average.ToString(CultureInfo.InvariantCulture) + ", QualitySetting: " + q.ToString(CultureInfo.InvariantCulture));
            // An estimate, not a final value: 30 fps against 60 selects setting 6, but it is
            // neither stored nor reported as the best one.
            SetQualitySetting(q);
        });
    }

    /// <summary>
    /// Duration is roughly in seconds, at ten samples each, with a minimum of 1. With
    /// applyOnCompleted false the caller must call ApplyResult itself, as CanBeTuned refuses
    /// further measurements until then.
    /// </summary>
    public void TakeSnapshot(int duration, bool applyOnCompleted)
    {
        if (!CanBeTuned()) return;
        duration = Math.Max(1, duration);
        _log.Debug("Taking Snapshot");
        _fpsSampler.TakeSample(duration * 10, 10, average =>
        {
            _log.Debug("## Average FPS: " + average.ToString(CultureInfo.InvariantCulture));
            RecordSample(_currentQualitySetting, average);
            if (average / _targetFps > 0.75f)
            {
                _log.Debug("Average FPS: " + average.ToString(CultureInfo.InvariantCulture) + ", No need to Apply Result!");
                return;
            }
            // Only the first snapshot sets the initial rate, and only if QuickTune has not already
            // done so.
            if (_fpsOnlastSnapshot < float.Epsilon && _initialFps == -1)
            {
                _initialFps = (int)average;
                _log.Debug("Initial FPS: " + _initialFps.ToString(CultureInfo.InvariantCulture));
            }
            _fpsOnPreviousSnapshot = _fpsOnlastSnapshot;
            _fpsOnlastSnapshot = average;
            _waitingForApplyResult = true;
            if (applyOnCompleted) ApplyResult();
        });
    }

    public void ApplyResult()
    {
        if (IsTuningCompleted) { _log.Debug("Tuning is already completed"); return; }
        if (!_waitingForApplyResult) { _log.Debug("No Snapshot to Apply"); return; }
        // After a stored or remote setting, the first snapshot serves only as a baseline. Clearing
        // the flag lets the next one be taken.
        if (_isConfigApplied && _fpsOnPreviousSnapshot < 0)
        {
            _log.Debug("Config applied but previous snapshot is NOT available. Wait for next capture.");
            _waitingForApplyResult = false;
            return;
        }
        _waitingForApplyResult = false;
        float last = _fpsOnlastSnapshot, previous = _fpsOnPreviousSnapshot;
        // A weak device gets a lower goal: at 20 fps or less, or at 40 or less with a setting of 5
        // or below, the target halves, for example from 60 to 30. The new target stays for later
        // snapshots and is used for both figures below.
        if (last <= _minInitialFpsLimit || (_currentQualitySetting <= 5 && last <= _minInitialFpsLimit * 2)) _targetFps /= 2;
        float ratio = last / _targetFps;
        // The change since the last snapshot as a share of the target. On the first snapshot
        // previous is -1, so the change comes out positive, and a low rate lands in the "Got
        // better" branch.
        double increase = (last - previous) / (double)_targetFps;
        _log.Debug(string.Format(CultureInfo.InvariantCulture, "FpsToTarget: {0},\nIncreaseInLastTry: {1},\nFpsOnPreviousSnapshot: {2},\nCurrentQualitySetting: {3}", ratio, increase, previous, _currentQualitySetting));
        int mid = (int)Math.Round((_previousQualitySetting + _currentQualitySetting) * 0.5, MidpointRounding.ToEven);
        int current = _currentQualitySetting;
        // Snapshots above 0.75 of the target never get this far, so a ratio over 0.9 normally
        // follows a halving above. Say setting 10 gave 21 fps and setting 4 now gives 32: the
        // target drops to 30, the ratio is 1.07 and the increase 0.37, so the search jumps back up
        // to the middle, 7.
        if (ratio > 0.9f && ratio > 0.95 && increase > 0.3 && previous >= 0)
        {
            _log.Debug("Target FPS is reached. But There was too big difference try higher value");
            SetQualitySetting(mid == current ? current + 1 : mid);
        }
        else if (ratio > 0.9f)
        {
            _log.Debug("Target FPS is reached");
            SetFinalQualitySetting(current);
        }
        else if (Math.Abs(increase) < 0.05)
        {
            _log.Debug("Nothing changed on last try, stay! targetFrameRate:" + last.ToString(CultureInfo.InvariantCulture));
            SetFinalQualitySetting(current);
        }
        else if (increase < -0.2)
        {
            _log.Debug("Gone too bad, try lower value");
            SetQualitySetting(mid == current ? current - 1 : mid);
        }
        else if (increase < -0.05)
        {
            _log.Debug("Gone a little bad, go back and stay");
            // The previous setting has usually been sampled, in which case SetQualitySetting picks
            // the best sample instead. The next line therefore reads the current setting again
            // rather than assuming the previous one.
            SetQualitySetting(_previousQualitySetting);
            SetFinalQualitySetting(_currentQualitySetting);
        }
        else
        {
            _log.Debug("Got better");
            // At 40 fps of 60 and setting 10 the formula gives 7. When it gives no lower value
            // than the current one, the setting goes down by one so that the search keeps moving.
            int f = CalculateQualitySetting(last, _targetFps);
            SetQualitySetting(f < current ? f : current - 1);
        }
    }

    public void SetTargetFPS(int fps)
    {
        _targetFps = fps;
        _log.Warning(string.Format(CultureInfo.InvariantCulture, "WARNING: Target FPS is set to {0}", fps));
    }

    public virtual void SetQualitySetting(int q)
    {
        q = Math.Clamp(q, 1, 10);
        // Reapplies without touching the previous setting, so the midpoint in ApplyResult still
        // spans two different values.
        if (q == _currentQualitySetting)
        {
            ApplyQualitySetting(q);
            return;
        }
        bool loop = false;
        // A setting that already has a sample means the search is circling. With 21 fps at 10, 32
        // at 4 and 22 at 7, asking for 4 or 10 again ends at 4, the highest rate seen, and that
        // becomes final.
        if (_previousSamples.ContainsKey(q))
        {
            _log.Debug("We are in a loop, choose best sample and continue");
            int best = 0;
            float bestFps = 0;
            foreach (var (setting, fps) in _previousSamples)
                if (fps > bestFps) { best = setting; bestFps = fps; }
            _log.Debug("## BEST SAMPLE: QualitySetting: " + best.ToString(CultureInfo.InvariantCulture) + ", FPS: " + bestFps.ToString(CultureInfo.InvariantCulture));
            q = best;
            _fpsOnlastSnapshot = bestFps;
            loop = true;
        }
        _log.Debug("Set QualitySetting: " + q.ToString(CultureInfo.InvariantCulture));
        _previousQualitySetting = _currentQualitySetting;
        _currentQualitySetting = q;
        // Both setting fields are updated first, so handlers of the event read the new values.
        ApplyQualitySetting(q);
        if (loop) SetFinalQualitySetting(q);
    }

    public void ApplyQualitySetting(int q)
    {
        Application.TargetFrameRate = _targetFps;
        Application.VSyncCount = 0;
        QualitySettingsApplied?.Invoke(q);
    }

    /// <summary>
    /// Ends the search: the stored value is what ApplyLocalConfig finds on the next run, and the
    /// frame cap becomes the last measured rate, cut to a whole number. The source turns to Runtime
    /// only when the result differs from the setting received.
    /// </summary>
    public void SetFinalQualitySetting(int q)
    {
        IsTuningCompleted = true;
        _log.Info("Best value for Quality Setting is: " + q.ToString(CultureInfo.InvariantCulture) + ", best FPS available: " + _fpsOnlastSnapshot.ToString(CultureInfo.InvariantCulture));
        Prefs.SetInt(QualitySettingKey, q);
        Application.TargetFrameRate = (int)_fpsOnlastSnapshot;
        if (q != _receivedQualitySetting) _source = LiveTuneSource.Runtime;
        ReportPerformance(q, _initialFps, (int)_fpsOnlastSnapshot);
        TuningCompleted?.Invoke(q, (int)_fpsOnlastSnapshot, _source);
    }

    public void ReportPerformance(int q, int initialFps, int finalFps) => CoroutineController.StartCoroutine(PerformanceReport(q, initialFps, finalFps));

    private IEnumerator PerformanceReport(int q, int initialFps, int finalFps)
    {
        // Config is read below without a null check, so the report is dropped until the game
        // master is initialized.
        if (!VorGm.IsInitialized)
        {
            _log.Warning("VorGm is NOT Initialized yet!");
            yield break;
        }
        var config = VorGm.Config!;
        _log.Debug(string.Format(CultureInfo.InvariantCulture, "PerformanceReport:\nplayerId:{0}\ngameId: {1}\nqualitySetting: {2}\ninitialFps: {3}\nfinalFps: {4}",
            VorGm.PlayerId, config.GameId, q, initialFps, finalFps));
        var form = VorGm.CreateRequest();
        form.AddField("deviceModel", config.DeviceModel);
        form.AddField("deviceOs", config.DeviceOs);
        form.AddField("qualitySetting", q);
        form.AddField("initialFps", initialFps);
        form.AddField("finalFps", finalFps);
        // The request is disposed when the coroutine ends, so its answer must be read before that.
        using var request = VorGm.Post(VorGm.VorGmTrackerUrl + "/performance", form, WebRequest.DefaultTimeoutSeconds);
        request.Send();
        yield return new WaitUntil(() => request.IsDone);
        // A failed report is logged and not sent again. GetServerResult logs a refusal itself,
        // which is why no else branch follows.
        if (request.ResponseCode != 200)
            _log.Error(string.Format(CultureInfo.InvariantCulture, "Performance report REJECTED! responseCode: {0} errorCode: {1}", request.ResponseCode, request.Text));
        else if (VorGmHelper.GetServerResult(request.Text, out _)) _log.Info("Performance report is sent!");
    }

    public void RecordSample(int q, float average)
    {
        // The first sample of a setting stands; later ones are ignored, and the loop test in
        // SetQualitySetting relies on this table.
        if (_previousSamples.ContainsKey(q)) { _log.Warning("Sample is ALREADY recorded"); return; }
        _previousSamples[q] = average;
    }
}
