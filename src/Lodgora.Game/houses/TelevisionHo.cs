/*
 * Runs a coroutine that tints the screen while the television is in use. OnInteractionStarted sets
 * the flag the loop watches, and OnInteractionComplete clears it and restores the off colour.
 */
using System.Collections;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A television: its screen cycles colours every second while used.</summary>
public class TelevisionHo : HouseObjectBase
{
    [SerializeField] private Color[] _tvOnMaterials = Array.Empty<Color>();
    [SerializeField] private Color _tvOffMaterial = new(0.1f, 0.1f, 0.12f);
    [SerializeField] private ModelRenderer? _tvScreenRenderer = default;
    private bool _isTvOn;
    private int _materialIndex;

    public Color ScreenColor => _tvScreenRenderer?.Tint ?? _tvOffMaterial;

    public override void OnInteractionStarted(InteractionType type, AIBase? aiChar)
    {
        _isTvOn = true;
        StartRoutine(CycleTvMats());
        base.OnInteractionStarted(type, aiChar);
    }

    public IEnumerator CycleTvMats()
    {
        // The flag is tested again after each wait, before any tint, so a loop waking after the
        // end leaves the off colour alone.
        while (_isTvOn && _tvOnMaterials.Length > 0)
        {
            if (_tvScreenRenderer is not null) _tvScreenRenderer.Tint = _tvOnMaterials[_materialIndex];
            // Wraps at the end: three colours give 0, 1, 2, 0. The index is kept between uses, so
            // the next guest continues the cycle.
            _materialIndex = (_materialIndex + 1) % _tvOnMaterials.Length;
            yield return OneSecond;
        }
    }

    private static readonly WaitForSeconds OneSecond = new(1f);

    public override void OnInteractionComplete(InteractionType type, AIBase? aiChar)
    {
        _isTvOn = false;
        if (_tvScreenRenderer is not null) _tvScreenRenderer.Tint = _tvOffMaterial;
        base.OnInteractionComplete(type, aiChar);
    }
}
