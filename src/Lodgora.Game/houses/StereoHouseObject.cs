/*
 * Ties musical notes and a trouble sound to the use of a stereo. AnimatedFurniture drives the
 * guest, and the start and completion callbacks play and stop the notes around the base class's
 * own handling. A Trouble start with a guest also opens a Police trouble, which ends through
 * OnTroubleComplete or OnTroubleIntercepted, both leading to StopNotes.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A stereo: notes while used; a guest playing it too loud starts a police trouble.</summary>
public class StereoHouseObject : HouseObjectBase
{
    [SerializeField] private ParticleEffect? _musicalNotesParticle = default;
    [SerializeField] private AudioSourceBehaviour? _troubleSound = default;

    public override void Interact(InteractionType type, AIBase aiChar, InteractionPoint point, float animationOverrideDuration)
        => AnimatedFurniture.Interact(this, type, aiChar, point, animationOverrideDuration, isOven: false);

    public override void OnInteractionStarted(InteractionType type, AIBase? aiChar)
    {
        base.OnInteractionStarted(type, aiChar);
        _musicalNotesParticle?.Play();
        // The notes play for every interaction type, but only a trouble with a known guest calls
        // the police, as StartTrouble takes that guest's AIInteractionController.
        if (type == InteractionType.Trouble && aiChar is not null)
            StartTrouble(InteractionType.Trouble, JobType.Police, aiChar.AIInteractionController, AIInteractionManager.DEFAULT_TROUBLE_TIME);
    }

    public override void OnInteractionComplete(InteractionType type, AIBase? aiChar)
    {
        base.OnInteractionComplete(type, aiChar);
        _musicalNotesParticle?.Stop();
    }

    public override void OnTroubleComplete(Trouble trouble)
    {
        base.OnTroubleComplete(trouble);
        StopNotes();
    }

    public override void OnTroubleIntercepted(Trouble trouble)
    {
        base.OnTroubleIntercepted(trouble);
        StopNotes();
    }

    private void StopNotes()
    {
        if (_musicalNotesParticle is null) return;
        _musicalNotesParticle.Stop();
        _troubleSound?.Stop();
    }

    internal void PlayTroubleSound() => _troubleSound?.Play();
}
