using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One tile of the skin popup: a skin, how it is unlocked, and its saved ownership and ad progress.</summary>
public class SkinItemElement : Component
{
    private sealed class State { public Action<SkinType>? SkinVisualSelected; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>A tile was tapped: the preview shows its skin.</summary>
    public static event Action<SkinType>? SkinVisualSelected { add => S.SkinVisualSelected += value; remove => S.SkinVisualSelected -= value; }

    public static void RaiseSkinVisualSelected(SkinType skin) => S.SkinVisualSelected?.Invoke(skin);

    /// <summary>Asks the popup to show this tile in its action area.</summary>
    public event Action<SkinItemElement>? UpdateBuyButton;

    [SerializeField] private SkinType _skinType;
    [SerializeField] private UnlockType _unlockType;
    [SerializeField] private int _priceToUnlock;
    [SerializeField] private int _reqRewardedCount;
    [SerializeField] private Button? _button;
    [SerializeField] private GameObject? _lockImage;
    [SerializeField] private GameObject? _selectedSkin;
    [SerializeField] private GameObject? _equippedSkin;
    [SerializeField] private GameObject? _adUnlockable;

    public SkinType SkinType => _skinType;
    public UnlockType UnlockType => _unlockType;
    public int PriceToUnlock => _priceToUnlock;
    public int ReqRewardedCount => _reqRewardedCount;
    public GameObject? LockImage => _lockImage;
    public Button? Button => _button;
    public bool IsUnlocked { get; set; }
    public bool IsEquipped { get; set; }
    public int WatchedRewardedCount { get; set; }
    public bool LockShown => _lockImage is not null && _lockImage.ActiveSelf;
    public bool SelectedShown => _selectedSkin is not null && _selectedSkin.ActiveSelf;
    public bool EquippedShown => _equippedSkin is not null && _equippedSkin.ActiveSelf;
    public bool AdMarkShown => _adUnlockable is not null && _adUnlockable.ActiveSelf;

    public void SetParts(SkinType skin, UnlockType unlock, int price, int requiredAds, Button button, GameObject lockImage,
        GameObject selected, GameObject equipped, GameObject adMark)
    {
        _skinType = skin;
        _unlockType = unlock;
        _priceToUnlock = price;
        _reqRewardedCount = requiredAds;
        _button = button;
        _lockImage = lockImage;
        _selectedSkin = selected;
        _equippedSkin = equipped;
        _adUnlockable = adMark;
        button.OnClick.AddListener(OnSkinButtonClicked);
    }

    public void Initialize()
    {
        var record = Load();
        IsUnlocked = record.IsUnlocked || _unlockType == UnlockType.None;
        _lockImage?.SetActive(!IsUnlocked);
        WatchedRewardedCount = record.WatchedRewardedCount;
        _adUnlockable?.SetActive(_unlockType == UnlockType.Rewarded && !IsUnlocked);
        IsEquipped = (int)_skinType == PlayerData.SelectedSkinType;
        EquipIconEnabled(IsEquipped);
        SelectSkinEnabled(IsEquipped);
        UpdateBuyButton?.Invoke(this);
    }

    /// <summary>The saved record of the skin, or an empty one (not owned, no ads watched).</summary>
    public SkinSaveData Load()
        => PlayerData.SkinSaveData.FirstOrDefault(r => r.SkinType == _skinType) ?? new SkinSaveData(_skinType, false, 0);

    /// <summary>Replaces the skin's record with the tile's state, appended last.</summary>
    public void Save()
    {
        var list = PlayerData.SkinSaveData;
        var old = list.FirstOrDefault(r => r.SkinType == _skinType);
        if (old is not null) list.Remove(old);
        list.Add(new SkinSaveData(_skinType, IsUnlocked, WatchedRewardedCount));
    }

    /// <summary>
    /// True when the skin's watched videos equal its required count; it is then owned and saved. This holds for
    /// every skin not yet owned, so a skin sold otherwise is given a count its videos never reach.
    /// </summary>
    public bool RewardedAmountReached()
    {
        if (WatchedRewardedCount != _reqRewardedCount) return false;
        _adUnlockable?.SetActive(false);
        _lockImage?.SetActive(false);
        IsUnlocked = true;
        Save();
        return true;
    }

    public void SelectSkinEnabled(bool enabled) => _selectedSkin?.SetActive(enabled);

    public void EquipIconEnabled(bool enabled)
    {
        IsEquipped = enabled;
        _equippedSkin?.SetActive(enabled);
    }

    public void OnSkinButtonClicked()
    {
        S.SkinVisualSelected?.Invoke(_skinType);
        UpdateBuyButton?.Invoke(this);
    }
}
