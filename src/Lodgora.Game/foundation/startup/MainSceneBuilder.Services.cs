using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

public static partial class MainSceneBuilder
{
    private static void AddServices(GameObject managers)
    {
        var pool = Child(managers, "ObjectPool").AddComponent<ObjectPoolManager>();
        AddTownPools(pool);
        ScreensSetup.AddPools(pool);
        AddSoundManager(Child(managers, "SoundManager"));
        // the full-screen touch catcher behind every screen
        Child(managers, "InputController").AddComponent<InputController>();
        var language = Child(managers, "Language");
        language.AddComponent<LanguageController>();
        language.AddComponent<ProfileController>().ProfileImages.AddRange(PlayerIconContainer.Pictures());
        BuildLevelTransitionView();
        AddHouseManagers(managers);
    }

    /// <summary>The scene managers of houses, guests and staff (the furniture catalogue among them), from content.</summary>
    private static void AddHouseManagers(GameObject managers)
    {
        var template = Resources.Load<GameObject>("Managers/HouseManagers");
        if (template is not null) EngineObject.Instantiate(template, managers.Transform);
        var characters = Resources.Load<GameObject>("Managers/CharacterManagers");
        if (characters is not null) EngineObject.Instantiate(characters, managers.Transform);
        TroubleIndicatorManager.BuildLayer();
        PlayerCatchThiefController.SetUpLayers();
    }

    /// <summary>The town's pooled objects: bills and coins, cargo boxes, furniture movers and puffs.</summary>
    private static void AddTownPools(ObjectPoolManager pool)
    {
        void Add(ObjectType kind, string template, int size)
        {
            var prefab = Resources.Load<GameObject>(template);
            if (prefab is not null) pool.Configuration.Add(new PooledObject { ObjectType = kind, ObjectPrefab = prefab, PoolSize = size });
        }
        Add(ObjectType.Money, "Town/MoneyBill", 200);
        Add(ObjectType.TipMoney, "Town/TipMoney", 20);
        Add(ObjectType.CargoBox, "Pool/CargoBox", 2);
        Add(ObjectType.ObjectMover, "Pool/ObjectMover", 2);
        Add(ObjectType.Poof, "Pool/Poof", 6);
        CharacterPools.Add(pool);
        StaffPools.Add(pool);
    }

    /// <summary>The zone-change cover: two white clouds that slide in over a sky-blue background, hidden until used.</summary>
    private static void BuildLevelTransitionView()
    {
        var canvas = UiKit.ScreenCanvas("LevelTransition Canvas", 90);
        var background = UiKit.Full(canvas.Transform, "Sky").GameObject.AddComponent<Image>();
        background.Color = UiPalette.TransitionSky;
        RectTransform Cloud(string name, float x)
        {
            var cloud = UiKit.Rect(canvas.Transform, name, new Vector2(560, 1000), new Vector2(x, 0));
            foreach (var (px, py, r) in new[] { (0f, 0f, 300f), (-120f, 330f, 240f), (110f, -330f, 250f), (-60f, -120f, 260f), (80f, 180f, 230f) })
            {
                var puff = UiKit.Panel(cloud, "Puff", new Vector2(r * 2, r * 2), Color.White, r, new Vector2(px, py));
                puff.RaycastTarget = false;
            }
            return cloud;
        }
        var left = Cloud("LeftCloud", -LevelTransitionView.OffScreen);
        var right = Cloud("RightCloud", LevelTransitionView.OffScreen);
        var view = canvas.GameObject.AddComponent<LevelTransitionView>();
        view.SetParts(left, right, background);
        view.OnTransitionEnd();
    }

    /// <summary>The volume of the music next to the game's sounds.</summary>
    public const float MusicVolume = 0.45f;

    /// <summary>
    /// The sound manager with the game's clips and sources from content/Sounds: the one-shot clips, the looping
    /// named sources (each a child object with its source and fade-out) and the music loop.
    /// </summary>
    private static void AddSoundManager(GameObject go)
    {
        var sound = go.AddComponent<SoundManager>();
        sound.PopupSlideOpenClip = Clip("popup_open");
        sound.PopupSlideCloseClip = Clip("popup_close");
        sound.CarHornClip = Clip("car_horn");
        sound.PurchaseClip = Clip("purchase");
        sound.CollectMoneyClip = Clip("collect_money");
        sound.ClaimMissionClip = Clip("claim_mission");
        sound.PlaceItemClip = Clip("place_item");
        sound.OpenFurnitureBoxClip = Clip("open_box");

        sound.MusicSource = NamedSource(go, "Music", "music", MusicVolume);
        sound.FootstepSource = NamedSource(go, "Footsteps", "footsteps", 0.5f);
        sound.FurnitureDragSource = NamedSource(go, "FurnitureDrag", "furniture_drag", 0.6f);
        sound.BuyProgressSource = NamedSource(go, "BuyProgress", "buy_progress", 0.5f);
        sound.PortalProgressSource = NamedSource(go, "PortalProgress", "portal_progress", 0.6f);
        sound.CleaningSource = NamedSource(go, "Cleaning", "cleaning", 0.6f);
        sound.FixingSource = NamedSource(go, "Fixing", "fixing", 0.6f);
        sound.FireSource = NamedSource(go, "Fire", "fire", 0.7f);
        sound.FortuneWheelSource = NamedSource(go, "FortuneWheel", "fortune_wheel", 0.7f, fadeOutSeconds: 4f);
    }

    private static AudioClip? Clip(string name) => Resources.Load<AudioClip>("Sounds/" + name);

    /// <summary>A looping, non-spatial source of one clip under the sound manager, wrapped for its fade-out.</summary>
    private static AudioSourceBehaviour NamedSource(GameObject manager, string name, string clip, float volume, float fadeOutSeconds = 1f)
    {
        var child = Child(manager, name);
        var source = child.AddComponent<AudioSource>();
        source.Clip = Clip(clip);
        source.Loop = true;
        source.Volume = volume;
        source.SpatialBlend = 0f;
        var behaviour = child.AddComponent<AudioSourceBehaviour>();
        behaviour.FadeOutDuration = fadeOutSeconds;
        return behaviour;
    }
}
