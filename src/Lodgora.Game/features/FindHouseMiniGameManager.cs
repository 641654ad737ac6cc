using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The find-house mini game's stages, in the order they play.</summary>
public enum FindHouseMiniGameState
{
    Start = 0,
    FirstQuestion = 1,
    SecondQuestion = 2,
    ContractCompleted = 3,
    End = 4,
}

/// <summary>The find-house mini game.</summary>
public partial class FindHouseMiniGameManager
{
    private sealed class State
    {
        public bool IsRemoteEnabled;
        public bool IsPlaying;
        public Action? MiniGameFinished;
        public Action<FindHouseMiniGameState, int>? StateStarted;
        public Action<FindHouseMiniGameState, int>? StateCompleted;
    }

    private static State S => World.Current.Services.Get<State>();

    /// <summary>While true the kiosks count entries toward the mini game.</summary>
    public static bool IsRemoteEnabled { get => S.IsRemoteEnabled; set => S.IsRemoteEnabled = value; }

    /// <summary>True while the mini game is being played.</summary>
    public static bool IsPlaying { get => S.IsPlaying; set => S.IsPlaying = value; }

    /// <summary>Raised when a round of the mini game has ended.</summary>
    public static event Action? MiniGameFinished { add => S.MiniGameFinished += value; remove => S.MiniGameFinished -= value; }

    /// <summary>Raised when a stage begins, with the number of right answers so far.</summary>
    public static event Action<FindHouseMiniGameState, int>? StateStarted { add => S.StateStarted += value; remove => S.StateStarted -= value; }

    /// <summary>Raised when a stage ends, with the number of right answers so far.</summary>
    public static event Action<FindHouseMiniGameState, int>? StateCompleted { add => S.StateCompleted += value; remove => S.StateCompleted -= value; }

    /// <summary>Ends the round: not playing any more, and the listeners are told.</summary>
    public static void RaiseMiniGameFinished() { S.IsPlaying = false; S.MiniGameFinished?.Invoke(); }
}
