using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The agent boost's timer: tells when a boost starts.</summary>
public partial class RewardedAgentTimeController
{
    private sealed class State { public Action? AssistantCalled; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised each time an agent boost starts.</summary>
    public static event Action? AssistantCalled { add => S.AssistantCalled += value; remove => S.AssistantCalled -= value; }

    public static void RaiseAssistantCalled() => S.AssistantCalled?.Invoke();
}
