namespace Lodgora.Game;

/// <summary>The registry of running troubles.</summary>
public partial class AIInteractionManager : SingletonBehaviour<AIInteractionManager>
{
    public const float DEFAULT_TROUBLE_TIME = 45f;

    private readonly List<Trouble> _availableTroubles = new();
    private readonly List<Trouble> _activeTroubles = new();

    public IReadOnlyList<Trouble> ActiveTroubles => _activeTroubles;
    public IReadOnlyList<Trouble> AvailableTroubles => _availableTroubles;

    /// <summary>Registers a trouble of a zone and starts its countdown.</summary>
    public void AddNewTrouble(Trouble trouble, Map map)
    {
        _availableTroubles.Add(trouble);
        _activeTroubles.Add(trouble);
        trouble.TroubleComplete += Forget;
        trouble.TroubleIntercepted += Forget;
        trouble.TroubleAbandoned += Forget;
        trouble.StartCountdown();
    }

    private void Forget(Trouble trouble)
    {
        trouble.TroubleComplete -= Forget;
        trouble.TroubleIntercepted -= Forget;
        trouble.TroubleAbandoned -= Forget;
        _availableTroubles.Remove(trouble);
        _activeTroubles.Remove(trouble);
    }
}
