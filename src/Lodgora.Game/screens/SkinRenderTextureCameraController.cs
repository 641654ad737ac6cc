using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The skin preview's camera: it renders the preview character into the popup's picture only while the popup is open.</summary>
public class SkinRenderTextureCameraController : Component
{
    [SerializeField] private Camera? _renderTextureCamera;

    public Camera? RenderCamera { get => _renderTextureCamera; set => _renderTextureCamera = value; }
    public bool IsRendering => _renderTextureCamera is not null && _renderTextureCamera.IsActiveAndEnabled;

    protected override void OnEnable() => SkinCustomizationPopup.SkinCustomizationPopupStatusChanged += ToggleCamera;

    protected override void OnDisable() => SkinCustomizationPopup.SkinCustomizationPopupStatusChanged -= ToggleCamera;

    public void ToggleCamera(bool on)
    {
        if (_renderTextureCamera is not null) _renderTextureCamera.Enabled = on;
    }
}
