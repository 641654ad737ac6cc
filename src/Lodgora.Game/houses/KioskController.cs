/*
 * Tints one renderer by kiosk state: Awake fills a state-to-colour table from the serialized
 * colours and applies Standard, and later SetKioskState calls look the colour up there.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The look of a house's kiosk: one of three colour sets of its booth.</summary>
public class KioskController : Component
{
    [SerializeField] private Color _standardMat = new(0.18f, 0.77f, 0.71f);
    [SerializeField] private Color _repairNeededMat = new(0.95f, 0.6f, 0.29f);
    [SerializeField] private Color _cleaningNeededMat = new(0.98f, 0.84f, 0.3f);
    /// <summary>The awning parts recoloured by the state.</summary>
    [SerializeField] private ModelRenderer? _renderer = default;
    private Dictionary<KioskState, Color> KiostStateMaterial = new();

    public KioskState State { get; private set; }

    protected override void Awake()
    {
        KiostStateMaterial = new()
        {
            [KioskState.Standard] = _standardMat,
            [KioskState.CleaningNeeded] = _cleaningNeededMat,
            [KioskState.RepairNeeded] = _repairNeededMat,
        };
        // Runs after the table is filled, and replaces a state set before Awake.
        SetKioskState(KioskState.Standard);
    }

    public void SetKioskState(KioskState state)
    {
        State = state;
        // State is already stored here, so with no renderer or no table entry it changes while the
        // tint stays.
        if (_renderer is null || !KiostStateMaterial.TryGetValue(state, out var color)) return;
        _renderer.Tint = color;
    }
}
