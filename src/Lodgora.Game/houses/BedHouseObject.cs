/*
 * Plays a particle effect from the start of a Use interaction, but not a cleaning, until an
 * interaction of either type completes, on top of the soiling tweened by BlendShapeHo.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A bed: soiled by sleep, with a sleep effect while used.</summary>
public class BedHouseObject : BlendShapeHo
{
    [SerializeField] private ParticleEffect? _sleepParticle = default;

    public override void OnInteractionStarted(InteractionType type, AIBase? aiChar)
    {
        base.OnInteractionStarted(type, aiChar);
        if (type == InteractionType.Use) _sleepParticle?.Play();
    }

    public override void OnInteractionComplete(InteractionType type, AIBase? aiChar)
    {
        base.OnInteractionComplete(type, aiChar);
        _sleepParticle?.Stop();
    }
}
