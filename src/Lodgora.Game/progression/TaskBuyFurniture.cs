/*
 * Adds one step of progress for a selected house object that passes both the tier and the type
 * filter, each of which has its own flag to switch it off.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Counts bought furniture of a tier and type (or any); impossible while no house has an empty slot.</summary>
public class TaskBuyFurniture : Task, IMayBeImpossible
{
    [SerializeField] private ObjectTier _targetTier = ObjectTier.Tier1;
    [SerializeField] private bool _targetAnyTier = true;
    [SerializeField] private HouseObjectType _targetType = default;
    [SerializeField] private bool _targetAnyType = true;

    public override string IconGlyph => "▤";

    public bool IsPossible() => TaskLevelQueries.HousesWithEmptySlots() > 0;

    protected override void SubscribeTaskEvents() => HouseObjectElement.NewHouseObjectSelected += OnBought;

    protected override void UnsubscribeTaskEvents() => HouseObjectElement.NewHouseObjectSelected -= OnBought;

    private void OnBought(HouseObjectBase bought, Transform? delivery, Transform? truck, HouseController house)
    {
        var data = bought.HouseObjectData;
        // Missing object data passes a filter only through its any flag: with _targetAnyTier true
        // and _targetAnyType false, null data gives tier true and type false, so nothing is
        // counted.
        bool tier = _targetAnyTier || (data is not null && data.ObjectTier == _targetTier);
        bool type = _targetAnyType || (data is not null && data.HouseObjectType == _targetType);
        if (tier && type) IncreaseTaskProgress(1);
    }
}
