using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// One tutorial step, placed at the spot it is about. The object that finishes the step calls
/// <see cref="OnTutorialCompleted"/>; the step's completion is kept in the save under its id.
/// </summary>
public class TutorialStep : Component
{
    public string TutorialId = "";
    public string TutorialText = "";
    public bool IsCamPan;
    public bool DirectionCompass;
    public Map TutorialStepMap;

    private bool _loaded;
    private bool _completed;

    /// <summary>Raised once, when the step becomes completed.</summary>
    public event Action<TutorialStep>? TutorialCompleted;

    /// <summary>True once the step was completed (in this run or an earlier one).</summary>
    public bool IsTutorialCompleted
    {
        get
        {
            LoadStatus();
            return _completed;
        }
        set
        {
            _loaded = true;
            _completed = value;
        }
    }

    /// <summary>The step's camera pan has played or is suppressed (not saved).</summary>
    public bool PanCompleted { get; set; }

    protected override void Awake() => LoadStatus();

    private void LoadStatus()
    {
        if (_loaded || !PlayerStats.HasStat("TutorialStatusSave")) return;
        _loaded = true;
        foreach (var record in PlayerData.TutorialStatusSave)
        {
            if (record is null || record.TutorialId != TutorialId) continue;
            _completed = record.IsTutorialCompleted;
            break;
        }
    }

    /// <summary>Completes the step and raises <see cref="TutorialCompleted"/>, only the first time.</summary>
    public void OnTutorialCompleted()
    {
        if (IsTutorialCompleted) return;
        _completed = true;
        _loaded = true;
        TutorialCompleted?.Invoke(this);
    }
}
