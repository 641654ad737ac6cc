/*
 * Collects play seconds and ad impressions in the preferences and moves them through a stored
 * queue to the server. Ads enter through SaveAdWatched, time through HandleTimerAndReportSession
 * and the interval loop, and ReportSession picks the legacy or the keyed route. On the keyed route
 * a 200 answer takes the sent records off the queue and puts their keys in a second list, which
 * NotifyServer posts and then empties. Another answer there leaves the data stored and schedules a
 * new try after RetryInterval. The stopwatch, the stored values and the in-progress flag are
 * shared by these paths, so the order of their updates matters.
 */
using System.Collections;
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One ad impression record; the one-letter fields are the JSON keys.</summary>
[Serializable]
public class ImpressionData
{
    public string g = "";
    public string n = "";
    public string f = "";
    public int c;
    public double r;

    /// <summary>
    /// The setters turn null into an empty string, which code writing straight to the fields does
    /// not get.
    /// </summary>
    public string AdGroupType { get => g; set => g = value ?? ""; }
    public string AdNetwork { get => n; set => n = value ?? ""; }
    public string AdUnitFormat { get => f; set => f = value ?? ""; }
    public int WatchCount { get => c; set => c = value; }
    public double AdRevenue { get => r; set => r = value; }

    public ImpressionData Copy() => new() { g = g, n = n, f = f, c = c, r = r };
}

[Serializable]
public class ImpressionDataContainer
{
    /// <summary>
    /// Wraps the list in an object, so the stored text has an object at its root and "{}" can stand
    /// for no impressions.
    /// </summary>
    public List<ImpressionData> impressionDataList = new();
}

/// <summary>One queued session record: its key, the play seconds and the raw impression text.</summary>
[Serializable]
public class SentSessionData
{
    public string k = "";
    public int d;
    /// <summary>
    /// Holds the serialized ImpressionDataContainer as plain text, so the impressions are JSON
    /// inside a string of the record's own JSON.
    /// </summary>
    public string i = "";

    public string Key { get => k; set => k = value ?? ""; }
    public int Duration { get => d; set => d = value; }
    public string ImpressionData { get => i; set => i = value ?? ""; }
}

[Serializable]
public class SentSessionDataContainer
{
    /// <summary>
    /// Holds session records, not impressions, despite its name. The name belongs to the stored and
    /// posted JSON, so renaming it would break the reading of queues already saved.
    /// </summary>
    public List<SentSessionData> impressionDataList = new();

    public List<SentSessionData> SentImpressionDataList => impressionDataList;
}

/// <summary>
/// Measures play time and the ads shown, keeps both in the preferences until the server has taken them and
/// delivers them: as keyed session records to "updateSessionData" (every 30 s, at each pause, acknowledged with
/// "updateSessionDataSuccess"), or with legacy marketing once per pause to "updateSession".
/// </summary>
public class VorGmSessionReporting
{
    /// <summary>
    /// The first four texts name entries in the preferences; changing one would leave the values
    /// already stored under it unread.
    /// </summary>
    public const string RawImpressionDataKey = "gmRawImpressionData";
    public const string SentImpressionDataKey = "gmSentImpressionData";
    public const string UpdatedSessionDataKeysKey = "gmUpdatedSessionDataKeys";
    public const string DurationKey = "gmSessionDuration";
    public const string RetrySessionDataKey = "RetrySessionData";
    public const string RetrySessionSuccessKey = "RetrySessionSuccess";
    public const float RetryInterval = 10f;
    public const float SendSessionDataInterval = 30f;
    public const int TimeoutSeconds = 10;

    /// <summary>A post that names no time-out still ends after this many seconds.</summary>
    public const int LegacyTimeoutSeconds = WebRequest.DefaultTimeoutSeconds;

    private readonly VorLog _log = new("VorGmSessionReporting", DebugLevels.Debug);
    private readonly Dictionary<string, ImpressionData> _impressionDataCollection = new(StringComparer.Ordinal);
    /// <summary>
    /// Keys in the order they were first seen, which is the order of the serialized list. It must
    /// hold the same keys as the dictionary, because SaveAdWatched looks up each of them there.
    /// </summary>
    private readonly List<string> _impressionOrder = new();
    private RealtimeStopwatch _stopwatch;
    /// <summary>
    /// These counts and the estimates below feed the legacy form alone and live only in memory;
    /// ReportSessionForLegacyMarketing sets them back to zero.
    /// </summary>
    private int _rewardedCountInCurrentSession, _interstitialCountInCurrentSession, _bannerCountInCurrentSession;
    private double _estimatedBannerRevenue, _estimatedInterstitialRevenue, _estimatedRewardedRevenue;
    /// <summary>
    /// Set by ReportSession before the keyed report starts and cleared in that report's finally
    /// block, so two reports cannot work on the queue at once.
    /// </summary>
    private bool _isSessionDataUpdateInProgress;
    private IEnumerator? _sendSessionDataInIntervalEnumerator;

    public VorGmSessionReporting()
    {
        LoadStoredImpressions();
        // Pause and focus events are taken up only after the controller base is ready, and the
        // stopwatch starts at that same moment.
        VorGmControllerBase.DoAfterInitialized(() =>
        {
            VorGmControllerBase.PauseStateChanged += OnPauseStateChanged;
            VorGmControllerBase.FocusStateChanged += OnFocusStateChanged;
            _stopwatch.Restart();
        });
        VorGmIDFAController.IDFANativeUiAuthorizationInitiated += OnNativeAuthorizationInitiated;
        VorGmIDFAController.AuthorizationStatusChanged += OnAuthorizationStatusChanged;
        VorGm.DoAfterInitialized(OnClientInitialized);
    }

    // ---------------------------------------------------------------- stored values

    public static string RawImpressionData { get => Prefs.GetString(RawImpressionDataKey, "{}"); set => Prefs.SetString(RawImpressionDataKey, value); }
    /// <summary>
    /// Contains records that still wait for a 200 answer, although the name says sent; "{}" stands
    /// for an empty queue.
    /// </summary>
    public static string SentSessionData { get => Prefs.GetString(SentImpressionDataKey, "{}"); set => Prefs.SetString(SentImpressionDataKey, value); }
    /// <summary>
    /// Comma-separated keys of records the server has taken but whose "updateSessionDataSuccess"
    /// post has not yet succeeded.
    /// </summary>
    public static string UpdatedSessionDataKeyString { get => Prefs.GetString(UpdatedSessionDataKeysKey, ""); set => Prefs.SetString(UpdatedSessionDataKeysKey, value); }
    /// <summary>
    /// Whole seconds gathered since the last report took them; being stored, they outlive the run.
    /// </summary>
    public static int Duration { get => Prefs.GetInt(DurationKey, 0); set => Prefs.SetInt(DurationKey, value); }

    /// <summary>
    /// The impressions a previous run stored and no report took yet start the collection, so a new impression
    /// adds to them rather than writing over them. An unreadable text is logged and taken as empty.
    /// </summary>
    private void LoadStoredImpressions()
    {
        string raw = RawImpressionData;
        if (raw == "{}") return;
        if (!Lodgora.Engine.Json.TryDeserialize<ImpressionDataContainer>(raw, out var stored) || stored is null)
        {
            Log.Warning("Session reporting: the stored impressions cannot be read; they are taken as empty.");
            RawImpressionData = "{}";
            return;
        }
        // Goes through Add, so stored records with the same network and format are merged into
        // one.
        foreach (var record in stored.impressionDataList)
            if (record is not null) Add(record);
    }

    private static SentSessionDataContainer ReadQueue(VorLog log)
    {
        string text = SentSessionData;
        if (Lodgora.Engine.Json.TryDeserialize<SentSessionDataContainer>(text, out var queue) && queue is not null)
        {
            // Null entries are dropped here because the callers read the key of each record
            // without a check.
            queue.impressionDataList.RemoveAll(r => r is null);
            return queue;
        }
        Log.Warning("Session reporting: the queued session records cannot be read; they are taken as empty.");
        return new SentSessionDataContainer();
    }

    // ---------------------------------------------------------------- ads

    public void SaveAdWatched(ImpressionData data)
    {
        Add(data);
        var container = new ImpressionDataContainer();
        // Rewrites the whole stored text from memory each time, so the stored value matches the
        // merged totals and not just the newest ad.
        foreach (var key in _impressionOrder) container.impressionDataList.Add(_impressionDataCollection[key]);
        RawImpressionData = Lodgora.Engine.Json.Serialize(container);
    }

    private void Add(ImpressionData data)
    {
        // Network and format alone decide what is merged: "NaN" and "banner" give "NaN_banner",
        // and a second such ad raises c from 1 to 2. The group type is not part of the key, so the
        // first record's value stays.
        string key = data.n + "_" + data.f;
        if (_impressionDataCollection.TryGetValue(key, out var stored))
        {
            stored.c += data.c;
            stored.r += data.r;
        }
        else
        {
            // A copy is kept because later ads add to the stored object, which would otherwise
            // change the caller's record.
            _impressionDataCollection[key] = data.Copy();
            _impressionOrder.Add(key);
        }
    }

    /// <summary>
    /// Counts an ad for the legacy form and also saves it as an impression without revenue. A
    /// format outside the three cases is logged and returns before anything is saved.
    /// </summary>
    public void SaveAdWatched(AdFormat format)
    {
        string unit;
        switch (format)
        {
            case AdFormat.Banner: _bannerCountInCurrentSession++; unit = "banner"; break;
            case AdFormat.RewardedVideo: _rewardedCountInCurrentSession++; unit = "rewarded_video"; break;
            case AdFormat.Interstitial: _interstitialCountInCurrentSession++; unit = "interstitial"; break;
            default:
                _log.Error("Enter a valid AdFormat! Current AdFormat: " + format);
                return;
        }
        SaveAdWatched(new ImpressionData { n = "NaN", f = unit, c = 1, r = 0 });
        _log.Debug("Ad Watch is count");
    }

    public void UpdateEstimatedAdRevenue(double revenue, AdFormat format)
    {
        if (!VorGm.GameSettings.LegacyMarketingEnabled)
        {
            _log.Debug("Can not update estimated ad revenues because legacy marketing is not enabled!");
            return;
        }
        switch (format)
        {
            case AdFormat.RewardedVideo: _estimatedRewardedRevenue += revenue; break;
            case AdFormat.Interstitial: _estimatedInterstitialRevenue += revenue; break;
            case AdFormat.Banner: _estimatedBannerRevenue += revenue; break;
        }
        _log.Debug(string.Format(CultureInfo.InvariantCulture, "Updated estimated ad revenue for {0} by {1}", format, revenue));
    }

    /// <summary>
    /// Empties memory and preferences together; clearing only the stored text would let the next
    /// SaveAdWatched write the old impressions back. The legacy counts are not touched.
    /// </summary>
    public void ClearImpressionData()
    {
        _impressionDataCollection.Clear();
        _impressionOrder.Clear();
        RawImpressionData = "{}";
        Duration = 0;
    }

    // ---------------------------------------------------------------- play time

    private void OnPauseStateChanged(bool paused) => HandleTimerAndReportSession(paused);
    private void OnFocusStateChanged(bool focused) => HandleTimerAndReportSession(!focused);

    private void OnNativeAuthorizationInitiated(bool atStart, bool isInitial, int count)
    {
        // Only stops the clock, without a report; the later status change starts it again through
        // HandleTimerAndReportSession.
        if (atStart) _stopwatch.Stop();
    }

    private void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status) => HandleTimerAndReportSession(false);

    /// <summary>
    /// Acts only when the running state has to change. A pause followed by a loss of focus
    /// therefore reports once, as the second call finds the stopwatch stopped. Halves round to the
    /// even second: 12.5 gives 12 and 13.5 gives 14.
    /// </summary>
    public void HandleTimerAndReportSession(bool shouldStop)
    {
        if (shouldStop && _stopwatch.IsRunning)
        {
            _stopwatch.Stop();
            ReportSession((int)Math.Round(_stopwatch.ElapsedSeconds, MidpointRounding.ToEven), true);
        }
        else if (!shouldStop && !_stopwatch.IsRunning) RestartTimer();
    }

    public void RestartTimer() => _stopwatch.Restart();

    private void OnClientInitialized()
    {
        if (VorGm.GameSettings.LegacyMarketingEnabled) return;
        // Zero seconds with no update sends what an earlier run left behind, without adding play
        // time.
        if (SentSessionData.Length > 0) ReportSession(0, false);
        else if (UpdatedSessionDataKeyString.Length > 0) NotifyServerWithKeys();
        // Must come after the report, whose part before its first wait stops the interval loop;
        // the other way round, the loop just started would be stopped again.
        StartIntervalRoutine();
    }

    public void ReportSession(int duration, bool updateDuration)
    {
        // The seconds are stored before any check, so a report turned away below loses none: with
        // 20 stored and 12 new, the next one finds 32.
        if (updateDuration) Duration += duration;
        if (!VorGm.IsInitialized) return;
        if (VorGm.GameSettings.LegacyMarketingEnabled)
        {
            CoroutineController.StartCoroutine(ReportSessionForLegacyMarketing());
            return;
        }
        if (_isSessionDataUpdateInProgress)
        {
            _log.Warning("Task Is Already Running!");
            return;
        }
        _isSessionDataUpdateInProgress = true;
        // The task is not awaited; it handles its own exceptions and clears the flag itself.
        _ = ReportSessionForImpressionBasedMarketing(updateDuration);
    }

    /// <summary>The key of a record made now: the player id and the server's time in whole seconds.</summary>
    public static string SessionKey()
    {
        // Marks the server time as UTC without shifting it; a value of another kind would be read
        // as local time and move the key by the zone's offset. Player 7 at 90 seconds after the
        // Unix epoch gives "7_90".
        long seconds = new DateTimeOffset(DateTime.SpecifyKind(VorGm.ServerTimeNow, DateTimeKind.Utc)).ToUnixTimeSeconds();
        return VorGm.PlayerId.ToString(CultureInfo.InvariantCulture) + "_" + seconds.ToString(CultureInfo.InvariantCulture);
    }

    private async System.Threading.Tasks.Task ReportSessionForImpressionBasedMarketing(bool updateDuration)
    {
        try
        {
            if (!VorGm.IsInitialized)
            {
                _log.Warning("Vantor GM is NOT initialized yet!");
                return;
            }
            int duration = Duration;
            // A timed report needs at least one second, whereas a retry or start-up report goes on
            // with zero to deliver waiting records or impressions.
            if (updateDuration && duration <= 0)
            {
                _log.Warning("Duration can NOT be lower than 1!");
                return;
            }
            // The loop rests while records are on their way; a 200 answer starts it afresh.
            StopIntervalRoutine();
            var queue = ReadQueue(_log);
            string raw = RawImpressionData;
            string queueText = SentSessionData;
            if (duration > 0 || raw != "{}")
            {
                queue.impressionDataList.Add(new SentSessionData { k = SessionKey(), d = duration, i = raw });
                _log.Debug(string.Format(CultureInfo.InvariantCulture, "NewSessionData: Duration: {0}, ImpressionData: {1} ", duration, raw));
                queueText = Lodgora.Engine.Json.Serialize(queue);
                // The queue is stored before the totals are cleared, so a failure between the two
                // steps cannot lose the session.
                SentSessionData = queueText;
                ClearImpressionData();
            }
            var keys = queue.impressionDataList.Select(r => r.k).ToList();
            if (keys.Count == 0) return;

            _log.Debug("Sending Session Data:\n" + queueText);
            var form = VorGm.CreateRequest();
            form.AddField("playerId", VorGm.PlayerId);
            form.AddField("sessionData", queueText);
            form.AddField("mediation", 2);
            using var request = VorGm.Post(VorGm.VorGmTrackerUrl + "/updateSessionData", form, TimeoutSeconds);
            request.Send();
            await request;
            // The wait can end when no world is current any more; leaving here keeps the records
            // queued.
            if (!World.HasCurrent) return;
            if (request.ResponseCode == 200)
            {
                var remaining = ReadQueue(_log);
                foreach (var key in keys)
                {
                    // Removes one record per sent key, since two records made in the same second
                    // share a key: "7_90" sent twice takes out two records.
                    int at = remaining.impressionDataList.FindLastIndex(r => r.k == key);
                    if (at >= 0) remaining.impressionDataList.RemoveAt(at);
                }
                SentSessionData = remaining.impressionDataList.Count == 0 ? "{}" : Lodgora.Engine.Json.Serialize(remaining);
                string joined = string.Join(",", keys);
                string pending = UpdatedSessionDataKeyString;
                // Joins the new keys to those not yet acknowledged, so "7_90" and "7_120" become
                // "7_90,7_120". This is stored before NotifyServerWithKeys, which reads it from
                // there.
                UpdatedSessionDataKeyString = pending.Length > 0 ? pending + "," + joined : joined;
                NotifyServerWithKeys();
                StartIntervalRoutine();
            }
            else
            {
                _log.Warning(string.Format(CultureInfo.InvariantCulture, "ReportSessionForNewMarketing FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
                    request.ResponseCode, request.Error, request.Text));
                // The records are still queued, so the retry sends them under their old keys,
                // along with anything gathered meanwhile.
                CoroutineController.DoAfterGivenTime(RetryInterval, () => ReportSession(0, false), RetrySessionDataKey);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            // the report always ends, whatever went wrong in it
            _isSessionDataUpdateInProgress = false;
        }
    }

    /// <summary>True while a keyed report is on its way.</summary>
    public bool IsReportRunning => _isSessionDataUpdateInProgress;

    public void NotifyServerWithKeys()
    {
        if (UpdatedSessionDataKeyString.Length == 0)
        {
            _log.Warning("No keys to notify server!", "NotifyServer");
            return;
        }
        CoroutineController.StartCoroutine(NotifyServer());
    }

    private IEnumerator NotifyServer()
    {
        if (!VorGm.IsInitialized)
        {
            _log.Warning("Vantor GM is NOT initialized yet!");
            yield break;
        }
        string keys = UpdatedSessionDataKeyString;
        _log.Debug("Sending UpdateSessionDataSuccess with: " + keys);
        var form = VorGm.CreateRequest();
        form.AddField("keys", keys);
        using var request = VorGm.Post(VorGm.VorGmTrackerUrl + "/updateSessionDataSuccess", form, TimeoutSeconds);
        request.Send();
        yield return new WaitUntil(() => request.IsDone);
        if (request.ResponseCode == 200)
        {
            _log.Debug("UpdateSessionDataSuccess successful");
            UpdatedSessionDataKeyString = "";
        }
        else
        {
            _log.Warning(string.Format(CultureInfo.InvariantCulture, "NotifyServer FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
                request.ResponseCode, request.Error, request.Text));
            // The retry reads the stored keys anew, so keys added during the delay go with it.
            CoroutineController.DoAfterGivenTime(RetryInterval, NotifyServerWithKeys, RetrySessionSuccessKey);
        }
    }

    public void StartIntervalRoutine()
    {
        // Stops the earlier loop first, as two loops would both report; the new enumerator begins
        // with a full interval.
        StopIntervalRoutine();
        _sendSessionDataInIntervalEnumerator = SendSessionDataInInterval();
        CoroutineController.StartCoroutine(_sendSessionDataInIntervalEnumerator);
    }

    public void StopIntervalRoutine()
    {
        if (_sendSessionDataInIntervalEnumerator is null) return;
        if (CoroutineController.IsCoroutineRunning(_sendSessionDataInIntervalEnumerator)) CoroutineController.StopCoroutine(_sendSessionDataInIntervalEnumerator);
        _sendSessionDataInIntervalEnumerator = null;
    }

    private IEnumerator SendSessionDataInInterval()
    {
        while (true)
        {
            yield return new WaitForSeconds(SendSessionDataInterval);
            _log.Debug("Interval arrived. Send Session Data!");
            _stopwatch.Stop();
            ReportSession((int)Math.Round(_stopwatch.ElapsedSeconds, MidpointRounding.ToEven), true);
            // Restarts after the elapsed time has been reported, so no second is counted twice. A
            // keyed report stops this loop from within, yet the current step still runs on to the
            // next yield and reaches this line.
            _stopwatch.Restart();
        }
    }

    private IEnumerator ReportSessionForLegacyMarketing()
    {
        if (!VorGm.IsInitialized)
        {
            _log.Warning("Vantor GM is NOT initialized yet!");
            yield break;
        }
        int duration = Duration;
        if (duration <= 0)
        {
            _log.Error("Duration can NOT be lower than 1!");
            yield break;
        }
        var form = VorGm.CreateRequest();
        form.AddField("playerId", VorGm.PlayerId);
        form.AddField("duration", duration);
        form.AddField("rewardedWatched", _rewardedCountInCurrentSession);
        form.AddField("interstitialWatched", _interstitialCountInCurrentSession);
        form.AddField("bannerWatched", _bannerCountInCurrentSession);
        form.AddField("estBannerRevenue", Truncate(_estimatedBannerRevenue));
        form.AddField("estInterstitialRevenue", Truncate(_estimatedInterstitialRevenue));
        form.AddField("estRewardedRevenue", Truncate(_estimatedRewardedRevenue));
        using var request = VorGm.Post(VorGm.VorGmTrackerUrl + "/updateSession", form, LegacyTimeoutSeconds);
        request.Send();
        // The form already holds these values, so they are zeroed before the answer; ads and
        // seconds arriving during the wait count towards the next report.
        _rewardedCountInCurrentSession = _interstitialCountInCurrentSession = _bannerCountInCurrentSession = 0;
        _estimatedBannerRevenue = _estimatedInterstitialRevenue = _estimatedRewardedRevenue = 0;
        ClearImpressionData();
        // Waiting here keeps the request from being disposed while it is still under way.
        yield return new WaitUntil(() => request.IsDone);
    }

    /// <summary>
    /// Cuts towards zero, so 2.9 gives 2 and -2.9 gives -2. Clamping comes before the cast because
    /// casting a double outside the int range has no defined result; NaN passes through a clamp and
    /// is handled first.
    /// </summary>
    private static int Truncate(double value) => double.IsNaN(value) ? 0 : (int)Math.Clamp(Math.Truncate(value), int.MinValue, int.MaxValue);
}
