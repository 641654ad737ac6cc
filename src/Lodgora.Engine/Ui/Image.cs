using System.Numerics;
using System.Text;

namespace Lodgora.Engine;

/// <summary>A picture or a plain rectangle (rounded when <see cref="CornerRadius"/> is set), optionally partly filled.</summary>
public class Image : Graphic
{
    [SerializeField] private Sprite? _sprite;
    [SerializeField] private float _cornerRadius;
    [SerializeField] private ImageFillMethod _fillMethod;
    [SerializeField] private float _fillAmount = 1f;
    [SerializeField] private int _fillOrigin;
    [SerializeField] private bool _fillClockwise = true;
    [SerializeField] private bool _preserveAspect;

    public Sprite? Sprite { get => _sprite; set { _sprite = value; LayoutChanged(); } }
    /// <summary>True when there is no sprite: the image draws as a plain coloured rectangle.</summary>
    public bool PlainColor => _sprite is null;
    /// <summary>Corner radius in canvas units (reference pixels).</summary>
    public float CornerRadius { get => _cornerRadius; set => _cornerRadius = MathF.Max(0, value); }
    public ImageFillMethod FillMethod { get => _fillMethod; set => _fillMethod = value; }
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
    /// <summary>Horizontal: 0 left, 1 right; vertical: 0 bottom, 1 top; radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get => _fillOrigin; set => _fillOrigin = value; }
    public bool FillClockwise { get => _fillClockwise; set => _fillClockwise = value; }
    /// <summary>Draws the sprite at its own aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get => _preserveAspect; set => _preserveAspect = value; }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null) return;
        var rt = RectTransform;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, _sprite.Width);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, _sprite.Height);
    }

    internal override float LayoutPreferredWidth() => _sprite?.Width ?? 0;
    internal override float LayoutPreferredHeight(float width) => _sprite?.Height ?? 0;

    internal override void Emit(UiSystem ui, RectTransform rt, float alpha)
    {
        var color = DrawColor(Color, alpha);
        if (color.A <= 0.001f) return;
        if (_fillMethod != ImageFillMethod.None && _fillAmount <= 0f) return;
        var cmd = new UiDrawCommand
        {
            Kind = _sprite is null ? UiDrawKind.Rect : UiDrawKind.Sprite,
            Color = color,
            CornerRadius = _cornerRadius * rt._pixelScale,
            SpritePath = _sprite?.Path,
            FillMethod = _fillMethod,
            FillAmount = _fillMethod == ImageFillMethod.None ? 1f : _fillAmount,
            FillOrigin = _fillOrigin,
            FillClockwise = _fillClockwise,
        };
        Place(ref cmd, rt);
        if (_sprite is not null)
        {
            cmd.Border = _sprite.Border;
            cmd.BorderScale = rt._pixelScale;
            if (_preserveAspect && _sprite.Width > 0 && _sprite.Height > 0 && cmd.Rect.Width > 0 && cmd.Rect.Height > 0)
            {
                float aspect = (float)_sprite.Width / _sprite.Height;
                var r = cmd.Rect;
                float w = r.Width, h = r.Height;
                if (w / h > aspect) w = h * aspect; else h = w / aspect;
                // centred; the rotation centre stays where it was
                var p = new Vector2(r.X + cmd.Pivot.X * r.Width, r.Y + cmd.Pivot.Y * r.Height);
                var nr = new Rect(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
                cmd.Rect = nr;
                cmd.Pivot = new Vector2((p.X - nr.X) / w, (p.Y - nr.Y) / h);
            }
        }
        ui.Add(cmd);
    }
}
