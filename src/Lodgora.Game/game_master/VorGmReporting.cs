/*
 * Sends facts about the player to the tracker server, one coroutine per kind of fact. Each routine
 * first checks that the client is ready, then posts a form, waits for the answer and judges it.
 * Success is remembered in flags on the shared VorGm.Config, which later calls consult to avoid
 * sending again. Failures of the attribution, push token and advertiser id posts go through Retry,
 * which calls the public method again so that the checks are repeated. Advertiser id reports are
 * also triggered by events that the constructor subscribes to.
 */
using System.Collections;
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The reporting object of the game-master client: owns the session reporter and forwards the ad calls to
/// it, and sends the player's attributes (attribution, push token, advertiser id, A/B test), each retried
/// every 10 s until the server takes it (the A/B test only once). One retry waits per kind at a time.
/// </summary>
public class VorGmReporting
{
    /// <summary>
    /// Counted from the moment a failure is seen, not from the start of the request, so slow
    /// failures space the attempts further apart.
    /// </summary>
    public const float RetryInterval = 10f;
    public const int TimeoutSeconds = 10;

    /// <summary>
    /// The three keys must differ, or a retry of one kind would replace the waiting retry of
    /// another.
    /// </summary>
    private const string AttributionRetryKey = "gmRetryAttribution";
    private const string PushRetryKey = "gmRetryPushToken";
    private const string AdvertiserRetryKey = "gmRetryAdvertiserId";

    private readonly VorLog _log = new("VorGm", DebugLevels.Debug);
    private readonly VorGmSessionReporting _vorGmSessionReporting;

    /// <summary>The last decoded answer of the attribution endpoint.</summary>
    public Dictionary<string, object?> AppsFlyerAttributionParameters { get; private set; } = new();

    public VorGmReporting()
    {
        VorGmConfig.AdvertisingIdReceived += OnAdvertisingIdReceived;
        // The status is watched only while the player's decision is still open; once it has been
        // made, there is no change to wait for.
        if (VorGmIDFAController.IDFAAuthorizationStatus == IDFAAuthorizationStatus.NotDetermined)
            VorGmIDFAController.AuthorizationStatusChanged += OnAuthorizationStatusChanged;
        _vorGmSessionReporting = new VorGmSessionReporting();
    }

    public VorGmSessionReporting SessionReporting => _vorGmSessionReporting;

    public void SaveAdWatched(ImpressionData data) => _vorGmSessionReporting.SaveAdWatched(data.Copy());
    public void SaveAdWatched(AdFormat format) => _vorGmSessionReporting.SaveAdWatched(format);
    public void UpdateEstimatedAdRevenue(double revenue, AdFormat format) => _vorGmSessionReporting.UpdateEstimatedAdRevenue(revenue, format);

    /// <summary>
    /// Retries wait under one key per kind: a failing post never piles up more than one pending retry of its
    /// kind, still every 10 s.
    /// </summary>
    private static void Retry(string key, Action again) => CoroutineController.DoAfterGivenTime(RetryInterval, again, key, overrideIfExists: true);

    /// <summary>
    /// Puts response code, error and body into one log text, since a failure can show in any of
    /// them: a 200 with an unreadable body has a normal code.
    /// </summary>
    private static string Failure(string what, WebRequest r)
        => string.Format(CultureInfo.InvariantCulture, "{0}\nresponseCode: {1}\nerror: {2}\ntext: {3}", what, r.ResponseCode, r.Error, r.Text);

    // ---------------------------------------------------------------- attribution

    public void UpdatePlayerAttribution() => CoroutineController.StartCoroutine(UpdatePlayerAttributionRoutine());

    private IEnumerator UpdatePlayerAttributionRoutine()
    {
        var config = VorGm.Config;
        // A call that comes too early ends here without being queued, so the caller has to call
        // again after initialization.
        if (!VorGm.IsInitialized || config is null)
        {
            _log.Warning("Vantor GM is NOT initialized yet!");
            yield break;
        }
        if (string.IsNullOrEmpty(config.ConversionData))
        {
            _log.Warning("Conversion Data is EMPTY!");
            yield break;
        }
        // Stops repeats after a success. The flag is on the config, so it also holds for calls
        // made by other users of the same config.
        if (config.IsAttributionUpdated)
        {
            _log.Warning("Player Attribution data is ALREADY updated!");
            yield break;
        }
        _log.Debug("Sending UpdatePlayerAppsFlyerAttributes request");
        var form = VorGm.CreateRequest();
        form.AddField("playerId", VorGm.PlayerId);
        form.AddField("conversionData", config.ConversionData!);
        using var request = VorGm.Post(VorGm.VorGmTrackerUrl + "/updatePlayerAppsFlyerAttributes", form, TimeoutSeconds);
        request.Send();
        yield return new WaitUntil(() => request.IsDone);
        // Both a 200 and a decodable body are needed, because the reference fields below come from
        // the answer. A 200 with a broken body is therefore retried.
        if (request.ResponseCode == 200 && VorGmHelper.GetServerResult(request.Text, out var result) && result is not null)
        {
            AppsFlyerAttributionParameters = result;
            config.IsAttributionUpdated = true;
            // Each field is optional: one missing from the answer leaves the config's present
            // value as it was.
            if (result.TryGetValue("refSource", out var source)) config.RefSource = VorGmHelper.Text(source);
            if (result.TryGetValue("refCampaign", out var campaign)) config.RefCampaign = VorGmHelper.Text(campaign);
            if (result.TryGetValue("refAdGroup", out var group)) config.RefAdGroup = VorGmHelper.Text(group);
            if (result.TryGetValue("refCreative", out var creative)) config.RefCreative = VorGmHelper.Text(creative);
            _log.Debug(string.Format(CultureInfo.InvariantCulture, "Player Attribution data is updated successfully:\nRefSource:{0}\nRefCampaign:{1}\nRefAdGroup:{2}\nRefCreative:{3}",
                config.RefSource, config.RefCampaign, config.RefAdGroup, config.RefCreative));
        }
        else
        {
            _log.Error(Failure("UpdatePlayerAppsFlyerAttribution FAILED!", request));
            // The retry passes through the checks at the top again, so it ends quietly if another
            // call has succeeded in the meantime.
            Retry(AttributionRetryKey, UpdatePlayerAttribution);
        }
    }

    // ---------------------------------------------------------------- push token

    public void UpdatePushToken(string pushToken, string? pushServiceId)
    {
        // Identifiers pass through MaskId before they reach the log; keep this for any new log
        // line that mentions them.
        _log.Debug("PushToken: " + Platform.MaskId(pushToken) + ", PushServiceId: " + Platform.MaskId(pushServiceId), "UpdatePushToken");
        // Waiting for initialization here means a token may arrive at any time. The empty check is
        // in the routine, so its error appears only once the client is ready.
        VorGm.DoAfterInitialized(() => CoroutineController.StartCoroutine(UpdatePushTokenRoutine(pushToken, pushServiceId)));
    }

    private IEnumerator UpdatePushTokenRoutine(string pushToken, string? pushServiceId)
    {
        var config = VorGm.Config;
        if (string.IsNullOrEmpty(pushToken))
        {
            _log.Error("Push token can NOT be empty");
            yield break;
        }
        // The null-conditional test lets a missing config fall through to the initialization check
        // below, which reports it.
        if (config?.IsPushTokenSent == true)
        {
            _log.Warning("PushToken is ALREADY updated!", "UpdatePushTokenRoutine");
            yield break;
        }
        if (!VorGm.IsInitialized || config is null)
        {
            _log.Warning("Vantor GM is NOT initialized yet!", "UpdatePushTokenRoutine");
            yield break;
        }
        var form = VorGm.CreateRequest();
        form.AddField("playerId", VorGm.PlayerId);
        form.AddField("pushToken", pushToken);
        using var request = VorGm.Post(VorGm.VorGmTrackerUrl + "/updatePlayerPushAttributes", form, TimeoutSeconds);
        _log.Debug("Token: " + Platform.MaskId(pushToken), "UpdatePushTokenRoutine");
        request.Send();
        yield return new WaitUntil(() => request.IsDone);
        if (request.ResponseCode == 200 && VorGmHelper.GetServerResult(request.Text, out _))
        {
            _log.Debug("Push Token is updated successfully");
            // Set only after the server's confirmation, so a failed attempt does not block its own
            // retry.
            config.IsPushTokenSent = true;
        }
        else
        {
            _log.Error(Failure("Push Attributes Update FAILED!", request));
            // The lambda carries the token along. A retry for a newer token replaces one still
            // waiting for an older token, as both use the same key.
            Retry(PushRetryKey, () => UpdatePushToken(pushToken, pushServiceId));
        }
    }

    // ---------------------------------------------------------------- advertiser id

    public void UpdatePlayerAdvertisingId(bool skipAdvertisingIdUpdated)
        => CoroutineController.StartCoroutine(ReportAdvertisingIdCoroutine(skipAdvertisingIdUpdated));

    private IEnumerator ReportAdvertisingIdCoroutine(bool skipAdvertisingIdUpdated)
    {
        var config = VorGm.Config;
        string? id = config?.AdvertisingId;
        // A missing config gives a null id and ends here too, which is why the later uses of
        // config! hold. The AllZeroAdvertisingId constant is treated like no id at all.
        if (string.IsNullOrEmpty(id) || id == VorGmConfig.AllZeroAdvertisingId) yield break;
        if (!VorGm.IsInitialized)
        {
            _log.Warning("Vantor GM is NOT initialized yet!", "ReportAdvertisingIdCoroutine");
            // Unlike the attribution routine, this one queues itself, so an early call is carried
            // out later with the same argument.
            VorGm.DoAfterInitialized(() => UpdatePlayerAdvertisingId(skipAdvertisingIdUpdated));
            yield break;
        }
        // Passing true sends the id even though one was sent before; the authorization handler
        // needs this to report the id after consent.
        if (!skipAdvertisingIdUpdated && config!.IsAdvertisingIdUpdated)
        {
            _log.Info("Advertising Id is ALREADY Sent!");
            yield break;
        }
        var form = VorGm.CreateRequest();
        form.AddField("playerId", VorGm.PlayerId);
        form.AddField("advertiserId", id);
        using var request = VorGm.Post(VorGm.VorGmTrackerUrl + "/updatePlayerAdvertiserId", form, TimeoutSeconds);
        _log.Debug("Sending updatePlayerAdvertiserId request");
        request.Send();
        yield return new WaitUntil(() => request.IsDone);
        // The status code alone decides here, as nothing from the answer's body is used.
        if (request.ResponseCode == 200)
        {
            _log.Debug("Player Advertising Id is updated successfully");
            config!.IsAdvertisingIdUpdated = true;
        }
        else
        {
            _log.Error("Player Advertising Id could NOT be updated! Retrying...");
            // The argument is passed on unchanged, so a forced update stays forced through its
            // retries.
            Retry(AdvertiserRetryKey, () => UpdatePlayerAdvertisingId(skipAdvertisingIdUpdated));
        }
    }

    public void OnAdvertisingIdReceived()
    {
        // The id can arrive before the config is ready, so the first-session test waits for
        // initialization. In later sessions this event sends nothing.
        VorGmControllerBase.DoAfterInitialized(() =>
        {
            if (VorGm.Config?.IsFirstSession == true) UpdatePlayerAdvertisingId(false);
            else _log.Debug("Not First Session, Skip Advertiser Id Update");
        });
    }

    public void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status)
    {
        // Detaching first makes this a one-time handler: the first change of status ends the
        // watch, whether or not it grants authorization.
        VorGmIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;
        if (status == IDFAAuthorizationStatus.Authorized) UpdatePlayerAdvertisingId(true);
    }

    // ---------------------------------------------------------------- A/B test

    public void UpdateAbTestAttributes(int abTestId, int abTestGroup, Action<bool>? callback)
        => CoroutineController.StartCoroutine(UpdateAbTestAttributesCoroutine(abTestId, abTestGroup, callback));

    private IEnumerator UpdateAbTestAttributesCoroutine(int abTestId, int abTestGroup, Action<bool>? callback)
    {
        if (!VorGm.IsInitialized)
        {
            _log.Warning("Vantor GM is NOT initialized yet!", "UpdateAbTestAttributesCoroutine");
            yield break;
        }
        var form = VorGm.CreateRequest();
        form.AddField("playerId", VorGm.PlayerId);
        form.AddField("abTestId", abTestId);
        form.AddField("abTestGroup", abTestGroup);
        using var request = VorGm.Post(VorGm.VorGmTrackerUrl + "/updatePlayerAbTestAttributes", form, TimeoutSeconds);
        _log.Debug("Sending updatePlayerAbTestAttributes request");
        request.Send();
        yield return new WaitUntil(() => request.IsDone);
        bool ok = request.ResponseCode == 200;
        if (ok) _log.Debug("AB Test Attributes is updated successfully");
        else _log.Error("AB Test update FAILED!");
        // The callback receives true only for a 200 and runs after the request has finished. With
        // no retry here, a caller that gets false must decide whether to call again.
        callback?.Invoke(ok);
    }
}
