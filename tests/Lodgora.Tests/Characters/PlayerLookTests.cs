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

    /// <summary>
    /// A town past its tutorial with the first house bought, as an earlier run left it. Its task chain stands at
    /// "host 2 guests", during which the kiosk arrow checks every second; <paramref name="guestsHosted"/> records
    /// that task done, so the chain has moved on and the arrow keeps its slower pace.
    /// </summary>
    private TownRun TownPastTutorial(string? settings = null, bool hatEquipped = false, bool guestsHosted = false)
    {
        new TownRun(_game);
        PlayerData.SpecialRewardEquipped = hatEquipped;
        TownRun.SetRecord("n_house_1", Map.Normal, AreaUnlockState.Unlocked, 50);
        TownRun.CompleteSteps(AllSteps);
        if (guestsHosted) PlayerData.TaskProgress[GetTenantsTask] = 2;
        _game.Restart();
        return new TownRun(_game, settings);
    }

    private const string GetTenantsTask = "Task_Get2Tenants";

    private PlayerTutorialNavigator Arrow => _game.World.FindObjectOfType<PlayerTutorialNavigator>(true)!;

    private HouseController House(string id) => _game.World.FindObjectsOfType<HouseController>(true).Single(h => h.HouseID == id);

    [Fact]
    public void With_no_guest_anywhere_the_arrow_points_at_the_open_kiosk_and_a_guest_takes_it_away()
    {
        TownPastTutorial(guestsHosted: true);
        Assert.NotEqual(GetTenantsTask, TaskManager.Instance!.CurrentTask?.TaskData.TaskID);
        var kiosk = House("N1").GetComponentInChildren<HouseCustomerTrigger>(true)!;
        Assert.True(_game.Host.RunUntil(() => kiosk.HouseCustomerTriggerActive, 5));
        Assert.True(_game.Host.RunUntil(() => Arrow.Target == kiosk.Transform, 6), "the arrow never pointed at the kiosk");
        Assert.True(Arrow.IsKioskGuidance);

        ShortStayGuest(House("N1"));
        _game.Step();
        Assert.Null(Arrow.Target);

        // the guest's short stay ends; once it is out and the kiosk open again, the next check brings the arrow back
        Assert.True(_game.Host.RunUntil(() => CustomerBase.ActiveCustomerCount == 0, 90), "the guest did not leave");
        Assert.False(_game.Host.RunUntil(() => Arrow.Target is not null, 4.5));
        Assert.True(_game.Host.RunUntil(() => Arrow.Target == kiosk.Transform, 30));
    }

    [Fact]
    public void While_the_chain_asks_for_guests_the_arrow_checks_every_second_and_returns_as_soon_as_the_kiosk_reopens()
    {
        TownPastTutorial();
        Assert.Equal(GetTenantsTask, TaskManager.Instance!.CurrentTask?.TaskData.TaskID);
        var house = House("N1");
        var kiosk = house.GetComponentInChildren<HouseCustomerTrigger>(true)!;
        Assert.True(_game.Host.RunUntil(() => kiosk.HouseCustomerTriggerActive, 5));
        Assert.True(_game.Host.RunUntil(() => Arrow.Target == kiosk.Transform, 1.1), "the arrow never pointed at the kiosk");

        ShortStayGuest(house);
        _game.Step();
        Assert.Null(Arrow.Target);

        // the guest in keeps the kiosk shut: the checks go on but find nothing to point at until it reopens
        Assert.True(_game.Host.RunUntil(() => !kiosk.HouseCustomerTriggerActive, 1), "the kiosk stayed open");
        bool pointedWhileShut = false;
        Assert.True(_game.Host.RunUntil(() =>
        {
            if (!kiosk.HouseCustomerTriggerActive && Arrow.Target is not null) pointedWhileShut = true;
            return kiosk.HouseCustomerTriggerActive;
        }, 90), "the kiosk never reopened");
        Assert.False(pointedWhileShut);
        Assert.Equal(0, CustomerBase.ActiveCustomerCount);
        Assert.True(_game.Host.RunUntil(() => Arrow.Target == kiosk.Transform, 1.1), "the arrow did not come back within a check");
    }

    /// <summary>Sends a guest into the house for a stay of a few seconds, as an accepted offer does.</summary>
    private static void ShortStayGuest(HouseController house)
    {
        var data = CustomerSpawnManager.Instance!.GetAIData(JobType.Standart, ObjectType.Customer, house.Map);
        CustomerSpawnManager.Instance.SpawnSingleCustomer(data, out var spawned, house.Transform.Position);
        house.AddCustomerToHouse(spawned!, data, "Guest", 5f, 100, false, false, false, false);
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
