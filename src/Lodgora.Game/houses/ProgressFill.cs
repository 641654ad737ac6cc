using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A filling disc on the ground (a pad's or a street trouble's progress): the first part of the object's model
/// grows from nothing to <see cref="FullSize"/> as <see cref="FillAmount"/> goes from 0 to 1.
/// </summary>
public class ProgressFill : Component
{
    public Vector3 FullSize = new(2f, 0.03f, 2f);

    private float _fillAmount;
    private ModelRenderer? _renderer;

    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            _fillAmount = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            Apply();
        }
    }

    protected override void Awake() => Apply();

    private void Apply()
    {
        _renderer ??= GetComponent<ModelRenderer>();
        if (_renderer is null || _renderer.Parts.Count == 0) return;
        var part = _renderer.Parts[0];
        part.Size = new Vector3(FullSize.X * _fillAmount, FullSize.Y, FullSize.Z * _fillAmount);
        _renderer.Enabled = _fillAmount > 0f;
    }
}
