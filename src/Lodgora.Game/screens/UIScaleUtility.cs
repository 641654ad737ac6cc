using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Scales a screen element by how much wider the screen is than the design shape, while active.</summary>
public class UIScaleUtility : Component
{
    [SerializeField] private Vector2 _referenceResolution = new(1125, 2436);
    [SerializeField] private float _clampScale = 1.7f;
    [SerializeField] private bool _scaleContent = false;
    [SerializeField] private Transform? _content;
    private Vector3 _initScale = Vector3.One;

    private Transform Scaled => _scaleContent && _content is not null ? _content : Transform;

    protected override void OnEnable()
    {
        if (_scaleContent && _content is null && Transform.ChildCount > 0) _content = Transform.GetChild(0);
        _initScale = Scaled.LocalScale;
        ScaleUI();
    }

    protected override void OnDisable() => Scaled.LocalScale = _initScale;

    /// <summary>The factor (screen aspect / design aspect), clamped to 0.5 .. the clamp, applied to the node's scale.</summary>
    public void ScaleUI()
    {
        if (Screen.Height <= 0 || _referenceResolution.Y <= 0 || _referenceResolution.X <= 0) return;
        float factor = ((float)Screen.Width / Screen.Height) / (_referenceResolution.X / _referenceResolution.Y);
        factor = Math.Clamp(factor, 0.5f, Math.Max(0.5f, _clampScale));
        Scaled.LocalScale *= factor;
    }
}
