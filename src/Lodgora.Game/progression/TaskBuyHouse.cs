using Lodgora.Engine;
namespace Lodgora.Game;

/// <summary>Counts unlocked houses; its progress is the saved count of unlocked houses.</summary>
public class TaskBuyHouse : Task
{
    public override string IconGlyph => "⌂";

    protected override void SubscribeTaskEvents() => HouseUnlocker.HouseUnlocked += OnHouseUnlocked;

    protected override void UnsubscribeTaskEvents() => HouseUnlocker.HouseUnlocked -= OnHouseUnlocked;

    private void OnHouseUnlocked(HouseController house) => IncreaseTaskProgress(1);

    public override int GetProgress() => PlayerData.UnlockedHouseCount;
}
