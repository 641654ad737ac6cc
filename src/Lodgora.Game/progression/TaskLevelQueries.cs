using Lodgora.Engine;
namespace Lodgora.Game;

/// <summary>What the task kinds ask of the current level.</summary>
public static class TaskLevelQueries
{
    /// <summary>How many houses of the current level have an empty slot (0 without a level).</summary>
    public static int HousesWithEmptySlots()
    {
        var level = InGameController.HasInstance ? InGameController.Instance?.CurrentLevel : null;
        return level?.GetHousesWithEmptySlotsCount() ?? 0;
    }
}
