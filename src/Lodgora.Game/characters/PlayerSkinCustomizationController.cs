using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Dresses a character in a skin: the player in the saved one (equipping saves it), the skin popup's preview
/// character in whatever is tapped (never saved; opening or closing the popup shows the saved skin again).
/// </summary>
public class PlayerSkinCustomizationController : Component
{
    [SerializeField] private List<SkinData> _skins = new();
    [SerializeField] private bool _isRenderPlayer = default;

    private SkinType _activeSkinType;
    private PlayerHatController? _playerHatController;

    /// <summary>The skin shown now.</summary>
    public SkinType ActiveSkinType => _activeSkinType;

    public bool IsRenderPlayer => _isRenderPlayer;

    protected override void Awake() => _playerHatController = FindObjectOfType<PlayerHatController>(true);

    protected override void OnEnable()
    {
        SkinCustomizationPopup.SkinSelected += ChangeActiveSkin;
        SkinItemElement.SkinVisualSelected += ChangeSkinVisual;
        PurchaseManager.IAPSkinBought += OnSkinBought;
        SkinCustomizationPopup.SkinCustomizationPopupStatusChanged += ChangeSkinVisual;
    }

    protected override void OnDisable()
    {
        SkinCustomizationPopup.SkinSelected -= ChangeActiveSkin;
        SkinItemElement.SkinVisualSelected -= ChangeSkinVisual;
        PurchaseManager.IAPSkinBought -= OnSkinBought;
        SkinCustomizationPopup.SkinCustomizationPopupStatusChanged -= ChangeSkinVisual;
    }

    protected override void Start() => ChangeActiveSkin(SavedSkin);

    private static SkinType SavedSkin
        => Enum.IsDefined(typeof(SkinType), PlayerData.SelectedSkinType) ? (SkinType)PlayerData.SelectedSkinType : SkinType.Basic;

    private void OnSkinBought(SkinType skin)
    {
        ChangeSkinVisual(skin);
        ChangeActiveSkin(skin);
    }

    /// <summary>Equips <paramref name="skin"/>: the hat only on the basic skin, the choice saved, the body swapped.</summary>
    public void ChangeActiveSkin(SkinType skin)
    {
        if (_playerHatController is not null && Alive(_playerHatController)) _playerHatController.ToggleChristmasHatRenderer(skin == SkinType.Basic);
        PlayerData.SelectedSkinType = (int)skin;
        Swap(skin);
    }

    /// <summary>Previews <paramref name="skin"/> on the popup's character (nothing saved, no hat change).</summary>
    public void ChangeSkinVisual(SkinType skin)
    {
        if (_isRenderPlayer) Swap(skin);
    }

    /// <summary>The popup opened or closed: its character shows the saved skin.</summary>
    public void ChangeSkinVisual(bool popupOpen)
    {
        if (_isRenderPlayer) Swap(SavedSkin);
    }

    private void Swap(SkinType skin)
    {
        var old = _skins.FirstOrDefault(s => s.SkinType == _activeSkinType);
        if (old?.SkinnedMeshRenderer is { } oldRenderer) oldRenderer.Enabled = false;
        var next = _skins.FirstOrDefault(s => s.SkinType == skin);
        if (next?.SkinnedMeshRenderer is { } nextRenderer) nextRenderer.Enabled = true;
        _activeSkinType = skin;
    }
}
