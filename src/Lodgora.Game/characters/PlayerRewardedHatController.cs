using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The hat earned as the missions' special reward: worn while equipped, with the mission system on, on the basic skin.</summary>
public class PlayerRewardedHatController : Component
{
    [SerializeField] private GameObject? _christmasHat = default;

    public bool IsHatShown => _christmasHat is not null && _christmasHat.ActiveSelf;

    protected override void OnEnable()
    {
        SkinCustomizationPopup.SkinSelected += ToggleChristmasHatOnSkinEnabled;
        SpecialRewardEquipElement.ChristmasHatStatusChanged += ToggleChristmasHat;
        ToggleChristmasHat(PlayerData.SpecialRewardEquipped && GameConfig.MissionSystemEnabled);
    }

    protected override void OnDisable()
    {
        SkinCustomizationPopup.SkinSelected -= ToggleChristmasHatOnSkinEnabled;
        SpecialRewardEquipElement.ChristmasHatStatusChanged -= ToggleChristmasHat;
    }

    public void ToggleChristmasHat(bool on) => _christmasHat?.SetActive(on);

    /// <summary>A skin was equipped: the basic skin shows the equipped hat, any other hides it.</summary>
    public void ToggleChristmasHatOnSkinEnabled(SkinType skin)
    {
        if (!PlayerData.SpecialRewardEquipped || !GameConfig.MissionSystemEnabled) return;
        if (skin == SkinType.Basic) ToggleChristmasHat(true);
        else if (IsHatShown) ToggleChristmasHat(false);
    }
}
