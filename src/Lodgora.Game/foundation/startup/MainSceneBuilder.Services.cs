using Lodgora.Engine;

namespace Lodgora.Game;

public static partial class MainSceneBuilder
{
    private static void AddServices(GameObject managers)
    {
        Child(managers, "ObjectPool").AddComponent<ObjectPoolManager>();
        AddSoundManager(Child(managers, "SoundManager"));
        // the full-screen touch catcher behind every screen
        Child(managers, "InputController").AddComponent<InputController>();
        var language = Child(managers, "Language");
        language.AddComponent<LanguageController>();
        language.AddComponent<ProfileController>();
    }

    /// <summary>The sound manager with the game's clips from content/Sounds.</summary>
    private static void AddSoundManager(GameObject go)
    {
        var sound = go.AddComponent<SoundManager>();
        var click = Resources.Load<AudioClip>("Sounds/click");
        var coin = Resources.Load<AudioClip>("Sounds/coin");
        var whoosh = Resources.Load<AudioClip>("Sounds/whoosh");
        sound.PopupSlideOpenClip = whoosh;
        sound.PopupSlideCloseClip = whoosh;
        sound.CollectMoneyClip = coin;
        sound.PurchaseClip = coin;
        sound.ClaimMissionClip = coin;
        sound.PlaceItemClip = click;
        sound.OpenFurnitureBoxClip = click;
    }
}
