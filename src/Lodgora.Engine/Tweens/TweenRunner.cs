namespace Lodgora.Engine;

/// <summary>Runs the tweens of one world, once a frame after the routines.</summary>
public sealed class TweenRunner
{
    private readonly World _world;

    internal TweenRunner(World world) => _world = world;

    internal void Update(float scaledDelta, float unscaledDelta) { _ = _world; _ = scaledDelta; _ = unscaledDelta; }

    public void KillAll(bool complete) { _ = complete; }
}
