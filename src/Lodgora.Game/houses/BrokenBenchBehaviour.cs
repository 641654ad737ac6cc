namespace Lodgora.Game;

/// <summary>A broken bench: open at once, fixed by standing at it.</summary>
public class BrokenBenchBehaviour : BaseDirtyNeighborhoodBehaviour
{
    protected override void OnStart() => OnActivate();

    protected override void PlaySound() => SoundManager.Instance?.PlayFixing();
    protected override void StopSound() => SoundManager.Instance?.StopFixing();
}
