/*
 * Assembles the game's screens at start-up by calling each builder in turn, fills the pool's
 * configuration with screen templates, and opens a screen by name for testing. Build makes the HUD
 * first, because later steps attach to it, and returns it. AddPools is a separate call that needs
 * only the pool. OpenSceneScreen works on a scene already built: it finds live objects, presses
 * their buttons through public methods and uses timers where a second step must wait for the
 * first.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Builds the game's own screens in code: the HUD panel, the floating-text layer and the pooled screen
/// templates. The main scene builder calls <see cref="Build"/> after the navigation root is made and
/// <see cref="AddPools"/> while it fills the object pool.
/// </summary>
public static class ScreensSetup
{
    /// <summary>
    /// Pool sizes for the kinds sized here; the two employee cards take theirs from
    /// EmployeePopupBuilder.
    /// </summary>
    public const int FloatingTextPoolSize = 6;
    public const int UICoinPoolSize = 10;
    public const int UIStoreElementPoolSize = 3;

    public static InGamePanel Build(NavigationRoot nav)
    {
        // Comes first: the task bar, the missions and the neighbourhood panel below are all built
        // on this HUD.
        var hud = HudBuilder.Build(nav);
        var taskBar = TaskBarBuilder.Build(hud);
        // The ! only quiets the compiler. The navigation root must already have its Popups, and
        // its Panels for the game-over screen.
        MissionScreensBuilder.Build(nav.Popups!, hud);
        RankScreensBuilder.BuildChestPopup(nav.Popups!);
        EmployeePopupBuilder.BuildPopup(nav.Popups!);
        RankScreensBuilder.BuildPhone();
        OfferPhoneBuilder.BuildPhone();
        StoreBuilder.BuildPanel();
        PlayerUpgradeBuilder.BuildPhone();
        MapScreensBuilder.BuildPhone();
        MapScreensBuilder.BuildHouseStatusOverlay();
        var happiness = MapScreensBuilder.BuildNeighborhoodPanel(hud.Transform);
        // The happiness panel is built after the task bar, so it is handed over here; the holder
        // passed is the one the bar already has.
        taskBar.SetNeighbourhoodHappinessBar((RectTransform)happiness.Transform, taskBar.NeighbourhoodHappinessBarHolder);
        GameOverScreensBuilder.BuildPanel(nav.Panels!);
        DailyRewardBuilder.BuildPopup(nav.Popups!);
        FortuneWheelBuilder.Build(nav.Popups!);
        SkinScreensBuilder.Build(nav.Popups!);
        // Has to follow BuildPhone, which makes the prize box, and needs the HUD's rank button
        // too. Moved earlier, it would find nothing and return without masks.
        RankScreensBuilder.BuildRankUpTutorialMasks();
        BuildFloatingTextLayer();
        new GameObject("PlayerProgress", typeof(PlayerProgressController));
        PlayerTutorialNavigator.Build();
        CargoTutorialPopup.Build(nav.Popups!);
        FindHouseMiniGamePopup.Build(nav.Popups!);
        FindHouseMiniGameEndPopup.Build(nav.Popups!);
        FindHouseMiniGameSelectionManager.Build();
        FindHouseMiniGameRequestTextManager.Build();
        return hud;
    }

    /// <summary>The screens' pooled kinds, built as inactive templates.</summary>
    public static void AddPools(ObjectPoolManager pool)
    {
        // Each entry pairs a kind with a newly built template, so a second call on the same pool
        // would add every kind again.
        pool.Configuration.Add(new PooledObject { ObjectType = ObjectType.FloatingText, ObjectPrefab = FloatingTextTemplate(), PoolSize = FloatingTextPoolSize });
        pool.Configuration.Add(new PooledObject { ObjectType = ObjectType.UIStoreElement, ObjectPrefab = StoreBuilder.CardTemplate(), PoolSize = UIStoreElementPoolSize });
        pool.Configuration.Add(new PooledObject { ObjectType = ObjectType.EmployeeElement, ObjectPrefab = EmployeePopupBuilder.HireCardTemplate(), PoolSize = EmployeePopupBuilder.HireCardPoolSize });
        pool.Configuration.Add(new PooledObject { ObjectType = ObjectType.EmployeeUpgradeElement, ObjectPrefab = EmployeePopupBuilder.UpgradeCardTemplate(), PoolSize = EmployeePopupBuilder.UpgradeCardPoolSize });
        pool.Configuration.Add(new PooledObject { ObjectType = ObjectType.UICoin, ObjectPrefab = RankScreensBuilder.UICoinTemplate(), PoolSize = UICoinPoolSize });
    }

    /// <summary>Opens a scene screen by name for the developers' launch option: "RankPhone", "ChestRewardedPopup" (the rank phone, then a tap on its prize box), "GuestPhone" (offers of the first free house), "GuestPhoneLastCard".</summary>
    public static bool OpenSceneScreen(string name)
    {
        // Looked up for any name, though only the first two cases use it; null means the HUD has
        // no rank button.
        var rank = Component.FindObjectOfType<RankPanelButtonElement>(true);
        switch (name)
        {
            case "RankPhone":
                // The ?. skips the call when there is no button, and the returned false reports
                // it.
                rank?.OpenRankPanel();
                return rank is not null;
            case "ChestRewardedPopup":
                rank?.OpenRankPanel();
                // the box answers only while it is ready, as in play
                if (rank is not null && !PlayerData.ClaimPrizeBox)
                    Log.Warning("--open ChestRewardedPopup: no prize box is ready on this save; the rank phone opens alone.");
                // Waits 0.7 s after the phone is told to open, then looks for the box when the
                // timer fires. The result below only says whether the button was found, not
                // whether the popup came up.
                CoroutineController.DoAfterGivenTime(0.7f, () => Component.FindObjectOfType<PrizeBoxElement>(true)?.OnClickPrizeBox());
                return rank is not null;
            case "PlayerUpgradePhone":
                var upgrade = Component.FindObjectOfType<PlayerUpgradeButtonElement>(true);
                upgrade?.OpenUpgradePanel();
                return upgrade is not null;
            case "GuestPhone":
            case "GuestPhoneLastCard":
                // Cards are counted from zero, so the last is Cards - 1. The 4.5 s timer is set
                // before the house is looked for, and its ?. chain does nothing if no phone or
                // carousel exists by then.
                if (name == "GuestPhoneLastCard")
                    CoroutineController.DoAfterGivenTime(4.5f, () => Component.FindObjectOfType<PhonePanelComponent>(true)?.Carousel?.SelectIndex(PhonePanelComponent.Cards - 1));
                // Takes the first house that is initialised and has a CustomerTrigger; those are
                // the only conditions checked here.
                var free = Component.FindObjectsOfType<HouseController>(true).FirstOrDefault(h => h.IsInitialized && h.CustomerTrigger is not null);
                if (free is null || CustomerSpawnManager.Instance is null) return false;
                CustomerSpawnManager.Instance.OpenCustomerPopup(free, 0, 100);
                return true;
            case "MapPhone":
                var mapButton = Component.FindObjectOfType<MapPanelButtonElement>(true);
                mapButton?.OpenMap();
                return mapButton is not null;
            case "EmployeePopup":
            case "EmployeePopupUpgrades":
                // HasInstance is asked first, so Instance is read only when a manager exists.
                var staff = EmployeeSpawnManager.HasInstance ? EmployeeSpawnManager.Instance : null;
                if (staff is null) return false;
                staff.OpenHelperEmployeePopup(Map.Normal, true);
                // Both names open the same popup; this one also presses the upgrade tab 0.8 s
                // later.
                if (name == "EmployeePopupUpgrades")
                    CoroutineController.DoAfterGivenTime(0.8f, () => Component.FindObjectOfType<EmployeePopup>(true)?.OnUpgradeButtonClicked());
                return true;
            case "StorePanel":
                // the store sells for a house's first empty slot: a fully furnished house has nothing to show
                var house = Component.FindObjectsOfType<HouseController>(true)
                    .FirstOrDefault(h => h.IsInitialized && h.ShopTrigger is not null && h.HouseObjectsSlots.Any(s => s.ObjectTier == ObjectTier.Empty));
                // Unlike the house search, this one does not pass true, so it looks for an active
                // player.
                var player = Component.FindObjectOfType<PlayerController>();
                if (house is null || player is null)
                {
                    Log.Warning("--open StorePanel: no bought house has an empty slot on this save.");
                    // True although nothing opens: the name was recognised, and the warning
                    // explains the empty result.
                    return true;
                }
                // The ! holds because the search above accepts only houses with a ShopTrigger.
                house.ShopTrigger!.OpenStore(player);
                return true;
            case "DeveloperOptions":
                // the options page of a development build, as F1 shows it
                var tools = Component.FindObjectOfType<DeveloperTools>(true);
                tools?.Console?.Show(true);
                return tools is not null;
            case "FortuneWheelSpin":
                // the wheel, then a free spin once it has opened
                Nav.Popup?.Register(GameContentTypes.FortuneWheelPopup);
                // If another popup is active when the timer fires, the cast gives null and no spin
                // is made.
                CoroutineController.DoAfterGivenTime(0.7f, () => (Nav.Popup?.ActivePopupView as FortuneWheelPopup)?.OnSpinButtonClicked());
                return Nav.Popup is not null;
            case GameContentTypes.GameOverPanel:
                // a won level with a drawn amount; the panel hands back to the HUD when it is done
                Nav.Panel?.ChangePanel(new GameOverPanelParams(true, -1, () => Nav.Panel?.ChangePanel(GameContentTypes.InGamePanel)));
                return Nav.Panel is not null;
            case "LetHouses":
                // True only if at least one house was let, so a count of 0 gives false, as does a
                // missing manager. The three cases below follow the same rule.
                return CustomerSpawnManager.HasInstance && CustomerSpawnManager.Instance!.LetEveryFreeHouse() > 0;
            case "DeliverFurniture":
                return ObjectDeliveryManager.HasInstance && ObjectDeliveryManager.Instance!.DeliverToEveryHouseWithAnEmptySlot() > 0;
            case "LetHousesToRevellers":
                return CustomerSpawnManager.HasInstance && CustomerSpawnManager.Instance!.LetEveryFreeHouse(JobType.Drunk) > 0;
            case "LetHousesToThieves":
                return CustomerSpawnManager.HasInstance && CustomerSpawnManager.Instance!.LetEveryFreeHouse(JobType.Thief) > 0;
            default:
                // Asks the other builders in this order and stops at the first that returns true;
                // a name none of them accepts gives false.
                return MissionScreensBuilder.OpenSceneScreen(name) || LeaderboardScreensBuilder.OpenSceneScreen(name) || FeatureScreensBuilder.OpenSceneScreen(name)
                    || CharacterScreensBuilder.OpenSceneScreen(name);
        }
    }

    private static void BuildFloatingTextLayer()
    {
        // Order 5 keeps the texts below the rank phone, whose canvas has order 11.
        var canvas = UiKit.ScreenCanvas("FloatingText Canvas", 5);
        canvas.GameObject.AddComponent<FloatingTextManager>();
    }

    private static GameObject FloatingTextTemplate()
    {
        // A parentless, inactive template for the pool; its text is blank until an element is
        // used.
        var rt = UiKit.Rect(null, "FloatingText", new Vector2(420, 64));
        rt.GameObject.SetActive(false);
        var text = UiKit.PlainLabel(rt, "Text", "", 44f, Color.White, new Vector2(420, 64));
        text.OutlineColor = UiPalette.Outline;
        text.OutlineWidth = 3f;
        // Keeps a passing text from blocking presses on the buttons beneath it.
        text.RaycastTarget = false;
        rt.GameObject.AddComponent<FloatingTextElement>().SetText(text);
        return rt.GameObject;
    }
}
