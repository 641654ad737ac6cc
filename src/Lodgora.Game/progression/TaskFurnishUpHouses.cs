using Lodgora.Engine;
namespace Lodgora.Game;

/// <summary>Counts placements that fill a house's last empty slot; impossible when fewer houses than it needs have one.</summary>
public class TaskFurnishUpHouses : Task, IMayBeImpossible
{
    public override string IconGlyph => "⌂";

    public bool IsPossible() => TaskLevelQueries.HousesWithEmptySlots() >= GetRemainingProgress();

    protected override void SubscribeTaskEvents() => ObjectMover.ObjectMoveEnded += OnPlaced;

    protected override void UnsubscribeTaskEvents() => ObjectMover.ObjectMoveEnded -= OnPlaced;

    private void OnPlaced(ObjectMover mover)
    {
        var house = mover.MovingObject?.House;
        if (house is not null && !house.HasAnyEmptySlots) IncreaseTaskProgress(1);
    }
}
