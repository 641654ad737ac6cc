using Lodgora.Engine;
using System.Globalization;

namespace Lodgora.Game;

/// <summary>
/// Counts falls of the cash balance. The balance is remembered when the task is set up (and after every change it
/// hears), not when it starts listening: a first purchase after the balance rose past the remembered one counts
/// nothing. In the scaled mode its target is the saved daily or weekly money scale times a factor.
/// </summary>
public class TaskSpendCash : Task
{
    [SerializeField] private bool _useOGCash = default;
    [SerializeField] private int _ogMultiplier = 1;
    private int _lastSavedCurrency;
    private BaseStat? _stat;

    public override string IconGlyph => "$";

    public override void Initialize()
    {
        if (_useOGCash)
        {
            int scale = TaskType == TaskType.WeeklyMission ? PlayerData.WeeklyOGMultiplier : PlayerData.DailyOGMultiplier;
            _taskData.TargetProgress = scale * _ogMultiplier;
            _taskData.TaskMessage = string.Format(CultureInfo.InvariantCulture, "Spend {0} Cash", _taskData.TargetProgress);
        }
        base.Initialize();
        _lastSavedCurrency = PlayerData.CurrencyAmount;
    }

    protected override void SubscribeTaskEvents()
    {
        UnsubscribeTaskEvents();
        _stat = PlayerStats.Registry.TryGetValue("CurrencyAmount", out var s) ? s : null;
        if (_stat is not null) _stat.Changed += OnBalanceChanged;
    }

    protected override void UnsubscribeTaskEvents()
    {
        if (_stat is not null) _stat.Changed -= OnBalanceChanged;
        _stat = null;
    }

    private void OnBalanceChanged()
    {
        int now = PlayerData.CurrencyAmount;
        int fall = _lastSavedCurrency - now;
        _lastSavedCurrency = now;
        if (fall >= 1) IncreaseTaskProgress(fall);
    }

    protected override void OnApplicationQuit()
    {
        _taskData.TargetProgress = 0;
        _taskData.TaskMessage = "";
    }
}
