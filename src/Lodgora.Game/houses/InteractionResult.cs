namespace Lodgora.Game;

/// <summary>The state an interaction leaves at a point.</summary>
public static class InteractionResult
{
    /// <summary>The state a completed interaction gives its point (a Wait gives back the state held before the reservation).</summary>
    public static ObjectState GetInteractionResult(InteractionType type, bool canGetDirty, ObjectState originalState) => type switch
    {
        InteractionType.Wait => originalState,
        _ => Immediate(type, canGetDirty),
    };

    /// <summary>The state every point of an object takes at once when an interaction completes.</summary>
    public static ObjectState Immediate(InteractionType type, bool canGetDirty) => type switch
    {
        InteractionType.Use => canGetDirty ? ObjectState.Dirty : ObjectState.Clean,
        InteractionType.Break => ObjectState.Broken,
        InteractionType.Steal => ObjectState.Stolen,
        InteractionType.Trouble => canGetDirty ? ObjectState.Dirty : ObjectState.Broken,
        _ => ObjectState.Clean,
    };
}
