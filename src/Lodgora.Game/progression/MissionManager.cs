using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The daily, weekly and achievement missions.</summary>
public partial class MissionManager : SingletonBehaviour<MissionManager>
{
    private sealed class State
    {
        public Action? LoginDayPassed;
        public Action<TaskType, bool>? Reconstructed;
    }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised when the game starts on a new local day.</summary>
    public static event Action? LoginDayPassed { add => S.LoginDayPassed += value; remove => S.LoginDayPassed -= value; }

    /// <summary>Raised with the set's type and whether a day (or week) passed, after a set was drawn anew.</summary>
    public static event Action<TaskType, bool>? MissionsReconstructed { add => S.Reconstructed += value; remove => S.Reconstructed -= value; }

    private static void RaiseLoginDayPassed() => S.LoginDayPassed?.Invoke();
    private static void RaiseReconstructed(TaskType type, bool dayPassed) => S.Reconstructed?.Invoke(type, dayPassed);
}
