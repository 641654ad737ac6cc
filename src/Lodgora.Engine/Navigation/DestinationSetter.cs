namespace Lodgora.Engine;

/// <summary>
/// Keeps a <see cref="PathAgent"/>'s destination on <see cref="Target"/>: each <see cref="ManualUpdate"/>
/// (called by the game once a frame, after the agents) copies the target's position. Does nothing on its own.
/// </summary>
public sealed class DestinationSetter : Component
{
    public Transform? Target;
    /// <summary>The agent to steer; empty: the one on this object.</summary>
    public PathAgent? Agent;

    public void ManualUpdate()
    {
        if (!Alive(Agent)) Agent = GetComponent<PathAgent>();
        if (Agent is null || !Alive(Target)) return;
        Agent.Destination = Target!.Position;
    }
}
