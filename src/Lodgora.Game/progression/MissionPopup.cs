using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The mission popup; the kiosk ignores the player while it is open.</summary>
public partial class MissionPopup : Component
{
    private sealed class State { public bool IsOpen; public Action? Opened; public Action? Closed; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>True while the mission popup is open.</summary>
    public static bool IsOpen { get => S.IsOpen; set => S.IsOpen = value; }

    public static event Action? MissionPopupOpened { add => S.Opened += value; remove => S.Opened -= value; }
    public static event Action? MissionPopupClosed { add => S.Closed += value; remove => S.Closed -= value; }

    /// <summary>Marks the popup open and tells its listeners.</summary>
    public static void RaiseOpened() { S.IsOpen = true; S.Opened?.Invoke(); }

    /// <summary>Marks the popup closed and tells its listeners.</summary>
    public static void RaiseClosed() { S.IsOpen = false; S.Closed?.Invoke(); }

    private readonly List<Task> _daily = new(), _weekly = new(), _achievements = new();

    public IReadOnlyList<Task> DailyMissions => _daily;
    public IReadOnlyList<Task> WeeklyMissions => _weekly;
    public IReadOnlyList<Task> AchievementMissions => _achievements;

    /// <summary>Takes the three sets the tabs show.</summary>
    public virtual void Initialize(IReadOnlyList<Task> daily, IReadOnlyList<Task> weekly, IReadOnlyList<Task> achievements)
    {
        Replace(_daily, daily);
        Replace(_weekly, weekly);
        Replace(_achievements, achievements);
    }

    public virtual void ResetDailyMissions(IReadOnlyList<Task> daily) => Replace(_daily, daily);

    public virtual void ResetWeeklyMissions(IReadOnlyList<Task> weekly) => Replace(_weekly, weekly);

    private static void Replace(List<Task> list, IReadOnlyList<Task> set)
    {
        list.Clear();
        list.AddRange(set);
    }
}
