using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The registry of character animations: the clip and default duration of each <see cref="AnimationType"/>.
/// Until characters bring their clips, every kind answers no clip and the default length below.
/// </summary>
public partial class AnimationManager : SingletonBehaviour<AnimationManager>
{
    /// <summary>Length of an animation kind without a clip of its own, in seconds.</summary>
    public const float FallbackDuration = 3f;

    /// <summary>The clip of <paramref name="type"/> (none without one) and its default duration.</summary>
    public static (AnimationClip? Clip, float Duration) GetAnimationAndDuration(AnimationType type)
        => (null, FallbackDuration);
}
