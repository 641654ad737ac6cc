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
    public const int FloatingTextPoolSize = 6;
    public const int UICoinPoolSize = 10;
    public const int UIStoreElementPoolSize = 3;

    public static InGamePanel Build(NavigationRoot nav)
    {
        var hud = HudBuilder.Build(nav);
        TaskBarBuilder.Build(hud);
        MissionScreensBuilder.Build(nav.Popups!, hud);
        RankScreensBuilder.BuildChestPopup(nav.Popups!);
        RankScreensBuilder.BuildPhone();
        PhonePanelComponent.Build();
        StoreBuilder.BuildPanel();
        PlayerUpgradeBuilder.BuildPhone();
        BuildFloatingTextLayer();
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
        pool.Configuration.Add(new PooledObject { ObjectType = ObjectType.FloatingText, ObjectPrefab = FloatingTextTemplate(), PoolSize = FloatingTextPoolSize });
        pool.Configuration.Add(new PooledObject { ObjectType = ObjectType.UIStoreElement, ObjectPrefab = StoreBuilder.CardTemplate(), PoolSize = UIStoreElementPoolSize });
        pool.Configuration.Add(new PooledObject { ObjectType = ObjectType.UICoin, ObjectPrefab = RankScreensBuilder.UICoinTemplate(), PoolSize = UICoinPoolSize });
    }

    /// <summary>Opens a scene screen by name for the developers' launch option: "RankPhone", "ChestRewardedPopup" (the rank phone, then a tap on its prize box).</summary>
    public static bool OpenSceneScreen(string name)
    {
        var rank = Component.FindObjectOfType<RankPanelButtonElement>(true);
        switch (name)
        {
            case "RankPhone":
                rank?.OpenRankPanel();
                return rank is not null;
            case "ChestRewardedPopup":
                rank?.OpenRankPanel();
                CoroutineController.DoAfterGivenTime(0.7f, () => Component.FindObjectOfType<PrizeBoxElement>(true)?.OnClickPrizeBox());
                return rank is not null;
            case "PlayerUpgradePhone":
                var upgrade = Component.FindObjectOfType<PlayerUpgradeButtonElement>(true);
                upgrade?.OpenUpgradePanel();
                return upgrade is not null;
            case "StorePanel":
                var house = Component.FindObjectsOfType<HouseController>(true).FirstOrDefault(h => h.IsInitialized && h.ShopTrigger is not null);
                var player = Component.FindObjectOfType<PlayerController>();
                if (house is null || player is null) return false;
                house.ShopTrigger!.OpenStore(player);
                return true;
            case "LetHouses":
                return CustomerSpawnManager.HasInstance && CustomerSpawnManager.Instance!.LetEveryFreeHouse() > 0;
            case "LetHousesToRevellers":
                return CustomerSpawnManager.HasInstance && CustomerSpawnManager.Instance!.LetEveryFreeHouse(JobType.Drunk) > 0;
            default:
                return MissionScreensBuilder.OpenSceneScreen(name) || LeaderboardScreensBuilder.OpenSceneScreen(name);
        }
    }

    private static void BuildFloatingTextLayer()
    {
        var canvas = UiKit.ScreenCanvas("FloatingText Canvas", 5);
        canvas.GameObject.AddComponent<FloatingTextManager>();
    }

    private static GameObject FloatingTextTemplate()
    {
        var rt = UiKit.Rect(null, "FloatingText", new Vector2(420, 64));
        rt.GameObject.SetActive(false);
        var text = UiKit.PlainLabel(rt, "Text", "", 44f, Color.White, new Vector2(420, 64));
        text.OutlineColor = UiPalette.Outline;
        text.OutlineWidth = 3f;
        text.RaycastTarget = false;
        rt.GameObject.AddComponent<FloatingTextElement>().SetText(text);
        return rt.GameObject;
    }
}
