using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The guided task chain: the current task and its fix-one-item task.</summary>
public partial class TaskManager : SingletonBehaviour<TaskManager>
{
    private sealed class State { public Action<Task>? Started; public Action<Task>? Completed; }
    private static State S => World.Current.Services.Get<State>();

    public static event Action<Task>? CurrentTaskStarted { add => S.Started += value; remove => S.Started -= value; }

    /// <summary>Raised when the current chain task completes.</summary>
    public static event Action<Task>? CurrentTaskCompleted { add => S.Completed += value; remove => S.Completed -= value; }

    /// <summary>True while completed chain tasks raise the player level; without a chain accepted offers do.</summary>
    public static bool IncreasePlayerProgress => false;

    private Task? _currentTask = null;
    /// <summary>The chain's fix-one-item task; a task of its own, so an empty chain never counts as fixing.</summary>
    private Task? _fix1ItemTask = new();

    public Task? CurrentTask => _currentTask;

    /// <summary>Makes the task the chain's current one and announces it.</summary>
    public void StartTask(Task task)
    {
        _currentTask = task;
        S.Started?.Invoke(task);
    }
    public Task? Fix1ItemTask => _fix1ItemTask;
}
