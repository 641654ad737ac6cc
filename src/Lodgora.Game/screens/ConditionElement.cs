/*
 * Displays whether one requirement is met and draws attention to it when it is not. SetElement
 * fills the row and records the result in FullFillsRequirements, which Flash reads to decide
 * whether to animate. Flash keeps its two tweens in fields so that a repeated flash or the row's
 * destruction can kill them.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One condition row of a guest-offer card: an icon, a text, and a tick or a cross; a failing row can flash.</summary>
public class ConditionElement : Component
{
    public const float FlashAlpha = 0.8f;
    public const float FlashDuration = 0.2f;

    [SerializeField] private Image? _icon;
    [SerializeField] private Text? _iconGlyph;
    [SerializeField] private Text? _text;
    [SerializeField] private GameObject? _tickIcon;
    [SerializeField] private Transform? _crossIcon;
    [SerializeField] private Image? _redFlashOverlay;
    private Tweener? _flash;
    private Tweener? _shake;

    public bool FullFillsRequirements { get; private set; }
    public string Label => _text?.Value ?? "";
    public Image? Icon => _icon;

    /// <summary>True while the red overlay flashes.</summary>
    public bool Flashing => _flash is not null && _flash.IsActive;

    public void SetParts(Image icon, Text? iconGlyph, Text text, GameObject tick, Transform cross, Image redFlash)
    {
        _icon = icon;
        _iconGlyph = iconGlyph;
        _text = text;
        _tickIcon = tick;
        _crossIcon = cross;
        _redFlashOverlay = redFlash;
    }

    /// <summary>Fills the row; <paramref name="glyph"/> marks the icon when it has no picture.</summary>
    public void SetElement(Sprite? icon, string text, bool met, bool rankOrRating, string glyph = "")
    {
        if (_icon is not null)
        {
            // An image without a sprite is made transparent, so that only the glyph shows in its
            // place.
            _icon.Color = icon is null ? Color.Clear : Color.White;
            _icon.Sprite = icon;
            if (icon is not null) _icon.Rect().SizeDelta = new Vector2(icon.Width, icon.Height);
        }
        if (_iconGlyph is not null) _iconGlyph.Value = icon is null ? glyph : "";
        _tickIcon?.SetActive(met);
        _crossIcon?.GameObject.SetActive(!met);
        // Rank and rating texts are shown as given; any other text is a key, so "Abc" is looked up
        // as "Other/Abc".
        if (_text is not null) _text.Value = rankOrRating ? text : Localization.Get("Other/" + text);
        FullFillsRequirements = met;
    }

    /// <summary>Flashes a failing, shown row red and shakes its cross.</summary>
    public void Flash()
    {
        if (FullFillsRequirements || !GameObject.ActiveSelf || _redFlashOverlay is null) return;
        _flash?.Kill();
        _shake?.Kill();
        var overlay = _redFlashOverlay;
        overlay.Color = overlay.Color.Alpha(0f);
        // Two yoyo loops take the alpha from 0 to 0.8 and back in 0.2 s each, so the overlay is
        // clear again after 0.4 s.
        _flash = Tween.ToAlpha(() => overlay.Color, c => overlay.Color = c, FlashAlpha, FlashDuration).SetLoops(2, LoopType.Yoyo).SetTarget(overlay);
        if (_crossIcon is null) return;
        // A shake killed midway can leave the cross tilted, so it is set upright before the next
        // one starts from its rotation.
        _crossIcon.LocalRotation = Quaternion.Identity;
        _shake = Tween.ShakeRotation(_crossIcon, FlashDuration, new Vector3(0, 0, 30f), 20, 45f).SetLoops(2, LoopType.Yoyo);
    }

    /// <summary>
    /// The flash tween's callbacks hold the overlay, so both tweens must end with the row.
    /// </summary>
    protected override void OnDestroy()
    {
        _flash?.Kill();
        _shake?.Kill();
    }
}
