/*
 * Shows and flips the saved SpecialRewardEquipped flag. Open and EquipButtonClicked both end in
 * SetEquipElement, which reads the flag back, updates the pictures and label, and tells the
 * listeners.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The hat's equip panel, once the special reward is claimed: puts the hat on and takes it off.</summary>
public class SpecialRewardEquipElement : Component
{
    /// <summary>
    /// Holds the handlers as a service of the current world, so adding and removing a handler must
    /// happen under the same world.
    /// </summary>
    private sealed class State { public Action<bool>? Changed; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised with whether the hat is worn, whenever the panel is refreshed or toggled.</summary>
    public static event Action<bool>? ChristmasHatStatusChanged { add => S.Changed += value; remove => S.Changed -= value; }

    [SerializeField] private Text? _equipText;
    [SerializeField] private GameObject? _equippedImage, _unequippedImage;
    [SerializeField] private VorButton? _equipButton;

    public string EquipText => _equipText?.Value ?? "";
    public VorButton? EquipButton => _equipButton;

    public void SetParts(Text equipText, GameObject equippedImage, GameObject unequippedImage, VorButton button)
    {
        (_equipText, _equippedImage, _unequippedImage, _equipButton) = (equipText, equippedImage, unequippedImage, button);
    }

    public void Open(Action? onComplete = null)
    {
        SetEquipElement();
        onComplete?.Invoke();
    }

    public void EquipButtonClicked()
    {
        // Must be saved before the refresh, which takes its state from PlayerData.
        PlayerData.SpecialRewardEquipped = !PlayerData.SpecialRewardEquipped;
        SetEquipElement();
    }

    private void SetEquipElement()
    {
        bool worn = PlayerData.SpecialRewardEquipped;
        _equippedImage?.SetActive(!worn);
        _unequippedImage?.SetActive(worn);
        // Raised before the label check, so listeners hear the state even without a label; opening
        // raises it too, with no change needed.
        S.Changed?.Invoke(worn);
        if (_equipText is null) return;
        string text = Localization.Get(worn ? "Other/Unequip" : "Other/Equip");
        // Falls back to English when the translation is null or empty.
        _equipText.Value = string.IsNullOrEmpty(text) ? (worn ? "Unequip" : "Equip") : text;
    }
}
