namespace Lodgora.Game;

/// <summary>The saved state of one wait spot inside its house's record.</summary>
[Serializable]
public sealed class WaitSave
{
    public ObjectState ObjectState;

    public WaitSave() { }

    public WaitSave(ObjectState state) => ObjectState = state;
}
