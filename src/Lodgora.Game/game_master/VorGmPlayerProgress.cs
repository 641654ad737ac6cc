/*
 * Measures the time spent on named steps of play and delivers the finished ones in batches. A step
 * starts in the running table, and StopProgress moves it to the finalized table, where steps with
 * the same name and outcome are summed. It leaves that table only when the server accepts a send
 * or tracking turns out to be disabled. Steps that finish while a send is under way wait in a
 * list, which SendRoutine merges once the answer is in. Pause and focus events stop and restart
 * the running stopwatches, and persistent mode also stores the running table at each pause.
 */
using System.Collections;
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One timed step of play ("GameStart" or a level step such as L001).</summary>
[Serializable]
public class PlayerProgress
{
    public string stepName = "";
    public int stepCount;
    public int stepDuration;
    /// <summary>
    /// Stays 0 while the step runs; Finalize sets it to 1 for a success and to 0 for either kind of
    /// failure.
    /// </summary>
    public int status;

    /// <summary>
    /// Marked NonSerialized like the stopwatch, so measured time has to reach stepDuration through
    /// SaveDuration before a step is stored or sent.
    /// </summary>
    [NonSerialized] internal float _duration;
    [NonSerialized] internal RealtimeStopwatch _stopwatch;

    public PlayerProgress() { }

    public PlayerProgress(string name, float duration)
    {
        stepName = name;
        _duration = duration;
        _stopwatch = RealtimeStopwatch.StartNew();
    }

    /// <summary>
    /// Name and outcome run together: step L001 finished with status 1 has the key "L0011", and
    /// failed with 0 it is "L0010". The key changes with status, so it is read only after Finalize.
    /// </summary>
    public string Key => stepName + status.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The guards here and in Resume make repeated calls harmless, which matters because pause and
    /// focus events can both report the same interruption.
    /// </summary>
    public void Pause() { if (_stopwatch.IsRunning) _stopwatch.Stop(); }
    public void Resume() { if (!_stopwatch.IsRunning) _stopwatch.Start(); }

    /// <summary>Adds the stopwatch's whole seconds (and any initial duration) to the step, then resets the stopwatch.</summary>
    public void SaveDuration()
    {
        _stopwatch.Stop();
        // A measured 12.4 s with an initial 0.2 s gives 12.6, so 13 is added. Exact halves go to
        // the even number: 2.5 adds 2 and 3.5 adds 4.
        stepDuration += (int)Math.Round(_stopwatch.ElapsedSeconds + _duration, MidpointRounding.ToEven);
        // Without the reset, the next call would add the same seconds a second time.
        _stopwatch.Reset();
    }

    public void Finalize(int finalStatus)
    {
        status = finalStatus;
        // One finished step counts as one; Merge adds up these counts, so the stored count becomes
        // the number of finishes.
        stepCount = 1;
        SaveDuration();
    }
}

[Serializable]
public class PlayerProgressCollection
{
    public List<PlayerProgress> ProgressList = new();
}

/// <summary>The stored form of a step table: two parallel arrays of keys and values.</summary>
[Serializable]
public class SerializableProgressDictionary
{
    /// <summary>
    /// Entry i here belongs to entry i of m_values. Write relies on a dictionary listing its keys
    /// and its values in the same order.
    /// </summary>
    public List<string> m_keys = new();
    public List<PlayerProgress> m_values = new();

    public static string Write(Dictionary<string, PlayerProgress> table)
        => Lodgora.Engine.Json.Serialize(new SerializableProgressDictionary { m_keys = table.Keys.ToList(), m_values = table.Values.ToList() });

    /// <summary>The table of a stored text; an unreadable text is logged and read as empty.</summary>
    public static Dictionary<string, PlayerProgress> Read(string text, VorLog log, string what)
    {
        var table = new Dictionary<string, PlayerProgress>(StringComparer.Ordinal);
        if (!Lodgora.Engine.Json.TryDeserialize<SerializableProgressDictionary>(text, out var stored) || stored is null)
        {
            Lodgora.Engine.Log.Warning($"Player progress: the stored {what} cannot be read; it is taken as empty.");
            return table;
        }
        // The shorter array sets the limit, so 3 keys with 2 values yield at most 2 entries. Null
        // values are skipped, and a repeated key keeps its last value.
        for (int i = 0; i < Math.Min(stored.m_keys.Count, stored.m_values.Count); i++)
            if (stored.m_values[i] is { } p) table[stored.m_keys[i]] = p;
        return table;
    }
}

/// <summary>
/// The progress funnel: times named steps of play, sums finished ones by name and outcome, keeps them in the
/// preferences and posts them to "updatePlayerProgress", retrying every 10 s until the server takes them.
/// </summary>
public class VorGmPlayerProgress
{
    public const string PlayerProgressKey = "gmPlayerProgress";
    public const string NonFinalizedPlayerProgressKey = "gmNonFinalizedPlayerProgress";
    public const string RetryCoroutineKey = "gmRetrySendProgress";
    /// <summary>
    /// Also serves as the sign that a send is under way: StopProgress asks for it before touching
    /// the finalized table.
    /// </summary>
    public const string SendCoroutineKey = "gmSendProgress";
    /// <summary>
    /// Holds 1 once the first start has been closed, so the GameStart step is not begun again in
    /// later runs.
    /// </summary>
    public const string GameStartKey = "gmProgressGameStart";
    public const string ProgressLevel = "gmProgressLevel";
    public const string GameStartStep = "GameStart";
    public const float RetryInterval = 10f;
    public const int TimeoutSeconds = 30;

    private readonly VorLog _log = new("VorGm", DebugLevels.Debug);
    /// <summary>
    /// A reused wrapper whose list is replaced before each send; its field name shapes the text
    /// that ProgressField takes apart.
    /// </summary>
    private readonly PlayerProgressCollection _playerProgressCollection = new();
    private readonly bool _isPersistent;
    private Dictionary<string, PlayerProgress> _nonFinalizedProgressDictionary = new(StringComparer.Ordinal);
    private Dictionary<string, PlayerProgress> _finalizedPlayerProgressDictionary = new(StringComparer.Ordinal);
    /// <summary>
    /// Steps finished during a send. They stay out of the finalized table because an accepted send
    /// clears it.
    /// </summary>
    private readonly List<PlayerProgress> _waitingToBeSentProgressList = new();
    /// <summary>
    /// False until the settings arrive. SendRoutine tests for initialization first, so that this
    /// early false is not taken for a disabled feature.
    /// </summary>
    private bool _isTrackProgressActive;

    public VorGmPlayerProgress(bool persistent)
    {
        _isPersistent = persistent;
        // Registered before the SendProgress below can queue itself for initialization, since a
        // send that finds the flag false discards the progress.
        VorGm.DoAfterInitialized((_, settings) => _isTrackProgressActive = settings.TrackProgress);
        VorGmControllerBase.PauseStateChanged += OnPauseStateChanged;
        VorGmControllerBase.FocusStateChanged += OnFocusStateChanged;
        if (Prefs.GetInt(GameStartKey, 0) != 1) StartProgress(GameStartStep);
        // Leftovers from an earlier run are steps the server has not confirmed, so they are loaded
        // and offered again at once.
        if (Prefs.HasKey(PlayerProgressKey))
        {
            _finalizedPlayerProgressDictionary = SerializableProgressDictionary.Read(Prefs.GetString(PlayerProgressKey, ""), _log, "finished progress");
            SendProgress();
        }
        if (_isPersistent && Prefs.HasKey(NonFinalizedPlayerProgressKey))
            _nonFinalizedProgressDictionary = SerializableProgressDictionary.Read(Prefs.GetString(NonFinalizedPlayerProgressKey, ""), _log, "running progress");
    }

    /// <summary>The finished steps waiting for the server, by key.</summary>
    public IReadOnlyDictionary<string, PlayerProgress> Finalized => _finalizedPlayerProgressDictionary;

    /// <summary>The running steps, by name.</summary>
    public IReadOnlyDictionary<string, PlayerProgress> Running => _nonFinalizedProgressDictionary;

    /// <summary>
    /// Level 1 is assumed until StopProgress has stored a higher one.
    /// </summary>
    public static int CurrentLevel => Prefs.GetInt(ProgressLevel, 1);

    /// <summary>
    /// Padded to three digits: 7 gives "L007" and 1000 gives "L1000".
    /// </summary>
    public static string LevelStepName(int level) => "L" + level.ToString("D3", CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- start

    public void StartProgress() => StartProgress(CurrentLevel);

    public void StartProgress(int level) => StartProgressWithDuration(level, 0f);

    public void StartProgress(string stepName) => StartStep(stepName, 0f, checkGameStart: true);

    public void StartProgressWithDuration(float duration) => StartProgressWithDuration(CurrentLevel, duration);

    public void StartProgressWithDuration(int level, float duration)
    {
        if (!CheckLevel(level)) return;
        StartStep(LevelStepName(level), duration, checkGameStart: true);
    }

    /// <summary>A named step with an initial duration; unlike the other forms it does not close the first start's step.</summary>
    public void StartProgressWithDuration(string stepName, float duration) => StartStep(stepName, duration, checkGameStart: false);

    private void StartStep(string stepName, float duration, bool checkGameStart)
    {
        if (string.IsNullOrEmpty(stepName))
        {
            _log.Error("Progress can not be started, name is empty or null");
            return;
        }
        // The first step other than GameStart marks the end of the initial start phase, so
        // GameStart is closed as a success before the new step begins.
        if (checkGameStart && Prefs.GetInt(GameStartKey, 0) != 1 && stepName != GameStartStep)
        {
            // Written to the preferences so that this closing happens once across runs and not at
            // each new step.
            Prefs.SetInt(GameStartKey, 1);
            StopProgress(GameStartStep, 1);
        }
        var step = new PlayerProgress(stepName, duration);
        _log.Debug("Progress Started: " + stepName);
        // An entry already under this name is kept with the time it has gathered, and the new step
        // and its initial duration are dropped. Persistent mode resumes the kept entry, because it
        // may have been paused earlier; otherwise only a warning is logged.
        if (!_nonFinalizedProgressDictionary.ContainsKey(stepName)) _nonFinalizedProgressDictionary[stepName] = step;
        else if (_isPersistent) _nonFinalizedProgressDictionary[stepName].Resume();
        else _log.Warning("Same progress with key: " + stepName + "is ALREADY being tracked!");
    }

    // ---------------------------------------------------------------- pause, resume

    public void PauseProgress() => PauseProgress(CurrentLevel);

    public void PauseProgress(int level)
    {
        if (level <= 0) { _log.Warning("Level can NOT be lower than 1!"); return; }
        PauseProgress(LevelStepName(level));
    }

    public void PauseProgress(string stepName) => GetNonFinalizedProgress(stepName, "PauseProgress")?.Pause();

    public void ResumeProgress() => ResumeProgress(CurrentLevel);

    public void ResumeProgress(int level)
    {
        if (!CheckLevel(level)) return;
        ResumeProgress(LevelStepName(level));
    }

    public void ResumeProgress(string stepName) => GetNonFinalizedProgress(stepName, "ResumeProgress")?.Resume();

    /// <summary>
    /// Yields null for an unknown name after logging it twice, once under this method's name and
    /// once under the caller's. Callers treat null as nothing to do.
    /// </summary>
    private PlayerProgress? GetNonFinalizedProgress(string stepName, string caller)
    {
        if (_nonFinalizedProgressDictionary.TryGetValue(stepName, out var p)) return p;
        string text = "Player progress with key " + stepName + " does NOT exist!";
        _log.Warning(text, "GetNonFinalizedProgress");
        _log.Warning(text, caller);
        return null;
    }

    // ---------------------------------------------------------------- stop

    public void StopProgress(int status) => StopProgress(CurrentLevel, status);

    public void StopProgress(int level, int status)
    {
        if (!CheckLevel(level)) return;
        StopProgress(LevelStepName(level), status);
    }

    public void StopProgress(string stepName, int status)
    {
        if (status is not (0 or 1 or 2))
        {
            _log.Error("Stop progress could not be initiated. Please send one of the following options as status parameter:\n- 0: Player failed the level.\n- 1: Player succeeded the level.\n- 2: Player failed the level, but still increase the player's level in GM.");
            return;
        }
        // With no running step of this name, nothing is sent and the player's level stays as it
        // is.
        var step = GetNonFinalizedProgress(stepName, "StopProgress");
        if (step is null) return;
        _log.Debug(string.Format(CultureInfo.InvariantCulture, "Progress Stopped.Name:{0} Status:{1}", stepName, status));
        // Status 2 is reported as a failure, 0, just like status 0; the two differ only in the
        // level change at the end of this method.
        step.Finalize(status == 1 ? 1 : 0);
        // Frees the name, so the same level can be started again as a fresh step.
        _nonFinalizedProgressDictionary.Remove(stepName);
        // Merging during a send would lose the step: the text on its way does not contain it, yet
        // acceptance clears the whole table.
        if (CoroutineController.IsCoroutineRunning(SendCoroutineKey)) _waitingToBeSentProgressList.Add(step);
        else
        {
            Merge(step);
            SendProgress();
        }
        // With level 4 current, a status of 1 or 2 stores 5. The test for a capital L keeps
        // GameStart, which has none, from moving the level.
        if (status is 1 or 2 && stepName.Contains('L')) Prefs.SetInt(ProgressLevel, CurrentLevel + 1);
    }

    private void Merge(PlayerProgress step)
    {
        // A stored "L0011" with count 2 and 40 s, joined by one more finish of 15 s, becomes count
        // 3 and 55 s.
        if (_finalizedPlayerProgressDictionary.TryGetValue(step.Key, out var stored))
        {
            stored.stepCount += step.stepCount;
            stored.stepDuration += step.stepDuration;
        }
        else _finalizedPlayerProgressDictionary[step.Key] = step;
    }

    private bool CheckLevel(int level)
    {
        if (level > 0) return true;
        _log.Error("Level can NOT be lower than 1!");
        return false;
    }

    // ---------------------------------------------------------------- send

    public void SendProgress()
    {
        // The list is taken afresh from the table on each call, so a retry also carries the steps
        // merged since the failed attempt.
        _playerProgressCollection.ProgressList = _finalizedPlayerProgressDictionary.Values.ToList();
        if (_playerProgressCollection.ProgressList.Count == 0)
        {
            _log.Warning("PlayerProgressCollection is EMPTY", "SendProgress");
            return;
        }
        SendProgress(_playerProgressCollection);
    }

    /// <summary>
    /// Serializing before the routine starts fixes the content of this send; later merges go into
    /// the next one.
    /// </summary>
    public void SendProgress(PlayerProgressCollection progress) => SendProgress(Lodgora.Engine.Json.Serialize(progress));

    public void SendProgress(string progressText) => CoroutineController.StartCoroutine(SendRoutine(progressText), SendCoroutineKey);

    /// <summary>The request's "progress" field: the collection's text without its wrapper, the bare array.</summary>
    public static string ProgressField(string collectionText)
    {
        // From {"ProgressList":[...]} the replacement leaves {[...]}, and cutting the first and
        // last character leaves the array. Renaming the ProgressList field would break this.
        string text = collectionText.Replace("\"ProgressList\":", "", StringComparison.Ordinal);
        return text.Length >= 2 ? text[1..^1] : "[]";
    }

    private IEnumerator SendRoutine(string collectionText)
    {
        if (!VorGm.IsInitialized)
        {
            _log.Warning("VorGm is NOT Initialized yet!");
            // The send is queued for after initialization, and the table is stored meanwhile in
            // case the run ends before that.
            VorGm.DoAfterInitialized(SendProgress);
            StoreFinalized();
            yield break;
        }
        // A disabled feature drops running, waiting and finished steps alike, together with their
        // stored copies, so nothing old is sent if it is enabled later.
        if (!_isTrackProgressActive)
        {
            _log.Warning("Player Progress is disabled in GM. Please enable it.");
            _waitingToBeSentProgressList.Clear();
            _nonFinalizedProgressDictionary.Clear();
            _finalizedPlayerProgressDictionary.Clear();
            DeleteStored();
            yield break;
        }
        var form = VorGm.CreateRequest();
        form.AddField("playerId", VorGm.PlayerId);
        form.AddField("progress", ProgressField(collectionText));
        using var request = VorGm.Post(VorGm.VorGmTrackerUrl + "/updatePlayerProgress", form, TimeoutSeconds);
        _log.Debug("Sending UpdatePlayerProgress request");
        request.Send();
        yield return new WaitUntil(() => request.IsDone);

        // The return value is not used; a text that yields no result shows up as null and counts
        // as a rejection below.
        VorGmHelper.GetServerResult(request.Text, out var result);
        // A 200 alone is not enough, as the body can still refuse with a ServerReturnCode of -1. A
        // missing or non-integer code does not count as a refusal.
        bool rejectedByCode = result is not null && result.TryGetValue("ServerReturnCode", out var code)
                              && VorGmHelper.TryInteger(code, out long c) && c == -1;
        bool accepted = false;
        // anything but a 200 is kept and sent again: a refusal with a body must not lose the progress
        if (result is null || rejectedByCode || request.ResponseCode != 200)
        {
            _log.Warning(string.Format(CultureInfo.InvariantCulture, "UpdatePlayerProgress REJECTED! responseCode: {0} errorCode: {1}", request.ResponseCode, request.Text));
            // The table is left as it is, and the retry builds its text from it anew. Overriding
            // keeps a single retry pending.
            CoroutineController.DoAfterGivenTime(RetryInterval, SendProgress, RetryCoroutineKey, overrideIfExists: true);
        }
        else
        {
            accepted = true;
            _finalizedPlayerProgressDictionary.Clear();
            DeleteStored();
        }
        // Must come after the clearing above, or an accepted answer would wipe these unsent steps
        // too.
        foreach (var waiting in _waitingToBeSentProgressList)
        {
            _log.Debug("Adding Waiting Progress: " + waiting.Key + " to Finalized Dictionary");
            Merge(waiting);
        }
        _waitingToBeSentProgressList.Clear();
        // stored with the steps that finished during the send, so a run that ends now keeps them all
        if (!accepted) StoreFinalized();
        // What is left after an acceptance are the steps that waited, and they need a send of
        // their own. The short delay lets this routine end first.
        if (accepted && _finalizedPlayerProgressDictionary.Count > 0)
            CoroutineController.DoAfterGivenTime(Time.FixedDeltaTime, SendProgress);
    }

    private void StoreFinalized() => Prefs.SetString(PlayerProgressKey, SerializableProgressDictionary.Write(_finalizedPlayerProgressDictionary));

    /// <summary>
    /// The stored running table goes as well in persistent mode; PauseAll writes it again at the
    /// next pause.
    /// </summary>
    private void DeleteStored()
    {
        if (Prefs.HasKey(PlayerProgressKey)) Prefs.DeleteKey(PlayerProgressKey);
        if (_isPersistent && Prefs.HasKey(NonFinalizedPlayerProgressKey)) Prefs.DeleteKey(NonFinalizedPlayerProgressKey);
    }

    // ---------------------------------------------------------------- pause and focus

    public void OnPauseStateChanged(bool paused)
    {
        if (paused) PauseAll();
        else ResumeAll();
    }

    public void OnFocusStateChanged(bool focused)
    {
        if (focused) ResumeAll();
        else PauseAll();
    }

    private void PauseAll()
    {
        if (_isPersistent)
        {
            // Folds the stopwatch time into stepDuration before writing, as the stopwatch itself
            // is not stored. It also stops each stopwatch, so the Pause loop below matters only
            // when not persistent.
            foreach (var step in _nonFinalizedProgressDictionary.Values) step.SaveDuration();
            Prefs.SetString(NonFinalizedPlayerProgressKey, SerializableProgressDictionary.Write(_nonFinalizedProgressDictionary));
        }
        foreach (var step in _nonFinalizedProgressDictionary.Values) step.Pause();
    }

    private void ResumeAll()
    {
        // After a persistent pause the stopwatches restart from zero, the earlier time being
        // already in stepDuration.
        foreach (var step in _nonFinalizedProgressDictionary.Values) step.Resume();
    }
}
