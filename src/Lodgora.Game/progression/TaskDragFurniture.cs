using Lodgora.Engine;
namespace Lodgora.Game;

/// <summary>Counts distance steps of pushed furniture of a type (or any); impossible while no house has an empty slot.</summary>
public class TaskDragFurniture : Task, IMayBeImpossible
{
    [SerializeField] private HouseObjectType _targetType = default;
    [SerializeField] private bool _targetAnyType = true;

    public override string IconGlyph => "⇆";

    public bool IsPossible() => TaskLevelQueries.HousesWithEmptySlots() > 0;

    protected override void SubscribeTaskEvents() => ObjectMover.ObjectMovedFixedDistance += OnMoved;

    protected override void UnsubscribeTaskEvents() => ObjectMover.ObjectMovedFixedDistance -= OnMoved;

    private void OnMoved(HouseObjectType type)
    {
        if (_targetAnyType || type == _targetType) IncreaseTaskProgress(1);
    }
}
