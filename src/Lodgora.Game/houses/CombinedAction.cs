namespace Lodgora.Game;

/// <summary>A fixed chain of steps of a house (pay, leave and exit; reach and enter; ...).</summary>
[Serializable]
public class CombinedAction
{
    public Map Map;
    public CombinedActionType CombinedActionType;
    public Interaction[] Interactions = Array.Empty<Interaction>();
}
