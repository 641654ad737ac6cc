using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Characters;

/// <summary>The player's companions: the guide arrow toward a kiosk, the skins and the rewarded hat.</summary>
public sealed class PlayerLookTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    private static readonly string[] AllSteps =
    [
        "T00_BuyFirstHouse", "T01_CleanToilet", "T02_BuyBed", "T03_OpenBedBox", "T04_PlaceBed", "T05_AcceptGuest", "T06_GuestPays",
        "T07_CollectRent", "T08_MakeBed", "T09_Get2Tenants", "T10_BuySecondHouse", "T11_Buy2Furniture", "T12_RankUp", "T13_HireHelp",
        "T14_Get5Tenants", "T15_FixItem", "T16_BuildSecurity", "T17_BuyThirdHouse", "T18_GoToSummer",
    ];

    /// <summary>A town past its tutorial with the first house bought, as an earlier run left it.</summary>
    private TownRun TownPastTutorial(string? settings = null, bool hatEquipped = false, string? tasksDoneUpTo = null)
    {
        new TownRun(_game);
        if (tasksDoneUpTo is not null)
            foreach (var task in TaskManager.Instance!.AvailableTasks)
            {
                if (task.TaskData.TaskID == tasksDoneUpTo) break;
                if (task is not TaskTutorial and not TaskBuyHouse) PlayerData.TaskProgress[task.TaskData.TaskID] = task.TaskData.TargetProgress;
            }
        PlayerData.SpecialRewardEquipped = hatEquipped;
        TownRun.SetRecord("n_house_1", Map.Normal, AreaUnlockState.Unlocked, 50);
        TownRun.CompleteSteps(AllSteps);
        _game.Restart();
        return new TownRun(_game, settings);
    }

    private PlayerTutorialNavigator Arrow => _game.World.FindObjectOfType<PlayerTutorialNavigator>(true)!;

    private HouseController House(string id) => _game.World.FindObjectsOfType<HouseController>(true).Single(h => h.HouseID == id);

    [Fact]
    public void With_no_guest_anywhere_the_arrow_points_at_the_open_kiosk_and_a_guest_takes_it_away()
    {
        // past the two-tenants task, during which the arrow would look every second rather than every five
        TownPastTutorial(tasksDoneUpTo: "Task_BuySecondHouse");
        var kiosk = House("N1").GetComponentInChildren<HouseCustomerTrigger>(true)!;
        Assert.True(_game.Host.RunUntil(() => kiosk.HouseCustomerTriggerActive, 5));
        Assert.True(_game.Host.RunUntil(() => Arrow.Target == kiosk.Transform, 6), "the arrow never pointed at the kiosk");
        Assert.True(Arrow.IsKioskGuidance);

        var house = House("N1");
        var data = CustomerSpawnManager.Instance!.GetAIData(JobType.Standart, ObjectType.Customer, house.Map);
        CustomerSpawnManager.Instance.SpawnSingleCustomer(data, out var spawned, house.Transform.Position);
        var guest = spawned!;
        house.AddCustomerToHouse(guest, data, "Guest", 5f, 100, false, false, false, false);
        _game.Step();
        Assert.Null(Arrow.Target);

        // the guest's short stay ends; once it is out and the kiosk open again, the next check brings the arrow back
        Assert.True(_game.Host.RunUntil(() => CustomerBase.ActiveCustomerCount == 0, 90), "the guest did not leave");
        Assert.False(_game.Host.RunUntil(() => Arrow.Target is not null, 4.5));
        Assert.True(_game.Host.RunUntil(() => Arrow.Target == kiosk.Transform, 30));
    }

    [Fact]
    public void Equipping_a_skin_dresses_the_player_saves_it_and_takes_the_rewarded_hat_off()
    {
        var town = TownPastTutorial("{\"MissionSystemEnabled\":true}", hatEquipped: true);
        var player = town.Player;
        var skins = player.GetComponent<PlayerSkinCustomizationController>()!;
        var hat = player.GetComponent<PlayerRewardedHatController>()!;
        ModelRenderer Body(string skin) => player.GetComponentsInChildren<ModelRenderer>(true).Single(r => r.GameObject.Name == "Skin_" + skin);
        Assert.True(Body("Basic").Enabled);
        Assert.True(hat.IsHatShown);
        Assert.True(player.GetComponent<PlayerHatController>()!.IsHatRendererEnabled);

        SkinItemElement.RaiseSkinVisualSelected(SkinType.Hen);
        Assert.True(Body("Basic").Enabled);
        Assert.False(Body("Hen").Enabled);
        Assert.Equal((int)SkinType.Basic, PlayerData.SelectedSkinType);

        SkinCustomizationPopup.RaiseSkinSelected(SkinType.Cat);
        Assert.Equal((int)SkinType.Cat, PlayerData.SelectedSkinType);
        Assert.True(Body("Cat").Enabled);
        Assert.False(Body("Basic").Enabled);
        Assert.False(hat.IsHatShown);
        Assert.False(player.GetComponent<PlayerHatController>()!.IsHatRendererEnabled);

        _game.Restart();
        var again = new TownRun(_game, "{\"MissionSystemEnabled\":true}").Player;
        Assert.True(again.GetComponentsInChildren<ModelRenderer>(true).Single(r => r.GameObject.Name == "Skin_Cat").Enabled);
        SkinCustomizationPopup.RaiseSkinSelected(SkinType.Basic);
        Assert.True(again.GetComponent<PlayerRewardedHatController>()!.IsHatShown);
        Assert.True(again.GetComponent<PlayerHatController>()!.IsHatRendererEnabled);
    }
}
