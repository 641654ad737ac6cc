using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The strip drawn behind the bottom banner: placed at the bottom edge of the safe area and stretched down over the
/// unsafe band below it; gone for good once no-ads is bought.
/// </summary>
public class BannerBackgroundElement : Component
{
    private RectTransform? _rectTransform;
    private bool _listening;

    protected override void Awake()
    {
        _listening = true;
        IAPProduct.PurchaseSuccessful += OnPurchaseSuccessful;
    }

    protected override void Start() => Initialize();

    protected override void OnDestroy()
    {
        if (_listening && World.HasCurrent) IAPProduct.PurchaseSuccessful -= OnPurchaseSuccessful;
        _listening = false;
    }

    private void OnPurchaseSuccessful(IAPProduct product)
    {
        if (product.NoAds) GameObject.SetActive(false);
    }

    public void Initialize()
    {
        if (PlayerData.NoAdsPurchased)
        {
            GameObject.SetActive(false);
            return;
        }
        _rectTransform = Transform as RectTransform;
        Adjust();
    }

    /// <summary>
    /// Puts the strip's pivot at the middle of the safe area's bottom edge, hangs it from its top edge and makes it as
    /// much taller as the screen is taller than the safe area.
    /// </summary>
    public void Adjust()
    {
        if (_rectTransform is null) return;
        var safe = Screen.SafeArea;
        // screen pixels with Y up, as a screen canvas places its objects; the safe area is given from the top
        _rectTransform.Position = new Vector3(safe.XMax / 2f, Screen.Height - safe.YMax, 0f);
        ChangePivot(0.5f, 1f);
        var size = _rectTransform.SizeDelta;
        // the unsafe band is measured in pixels, the strip in canvas units
        float scale = GetComponentInParent<Canvas>() is { ScaleFactor: > 0f } canvas ? canvas.ScaleFactor : 1f;
        _rectTransform.SizeDelta = new Vector2(size.X, (Screen.Height - safe.Height) / scale + size.Y);
    }

    /// <summary>Moves the pivot to (<paramref name="x"/>, <paramref name="y"/>) without moving the drawn rectangle.</summary>
    public void ChangePivot(float x, float y)
    {
        if (_rectTransform is null) return;
        var rt = _rectTransform;
        var pivot = new Vector2(x, y);
        var size = rt.Rect.Size;
        var scale = rt.LocalScale;
        var delta = rt.Pivot - pivot;
        var offset = Vector3.Transform(new Vector3(delta.X * size.X * scale.X, delta.Y * size.Y * scale.Y, 0f), rt.LocalRotation);
        rt.Pivot = pivot;
        rt.LocalPosition -= offset;
    }
}
