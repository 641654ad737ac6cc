/*
 * Adds one step when a completed interaction matches the configured change of state and the player
 * helped.
 */
using Lodgora.Engine;
namespace Lodgora.Game;

/// <summary>Counts each state change of the kind that the player helped with.</summary>
public class TaskInteractObjects : Task
{
    [SerializeField] private ObjectState _startState = default;
    [SerializeField] private ObjectState _targetState = default;
    [SerializeField] private HouseObjectType _objectType = default;
    [SerializeField] private bool _anyObject = default;
    public override string IconGlyph => "✦";

    protected override void SubscribeTaskEvents() => InteractionPoint.InteractionCompleted += OnEvent;

    protected override void UnsubscribeTaskEvents() => InteractionPoint.InteractionCompleted -= OnEvent;

    private void OnEvent(HouseObjectType type, ObjectState before, ObjectState after, bool helped)
    {
        // The end state reached from a different start state adds nothing. _anyObject lifts only
        // the type check; the two state checks and the helped flag still apply.
        if (helped && before == _startState && after == _targetState && (_anyObject || type == _objectType)) IncreaseTaskProgress(1);
    }
}
