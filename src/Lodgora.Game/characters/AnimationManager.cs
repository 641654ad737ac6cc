using System.Collections.Immutable;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One row of the animation table: the clip of an animation kind and how long it lasts by default.</summary>
[Serializable]
public class AnimationTypePair
{
    public AnimationType AnimationType;
    public AnimationClip? AnimationClip;
    public float DefaultDuration = 1f;
}

/// <summary>
/// The table of character animations: the clip and default duration of each <see cref="AnimationType"/>, with the
/// interchangeable wait animations. Rows the scene does not bring come from the built-in table below, whose clips
/// drive the poses of the figures' rigs.
/// </summary>
public partial class AnimationManager : SingletonBehaviour<AnimationManager>
{
    /// <summary>Length of an animation kind when nothing else says, in seconds.</summary>
    public const float FallbackDuration = 3f;

    [SerializeField] private List<AnimationTypePair> _animationTypePairs = new();
    [SerializeField] private List<AnimationTypePair> _waitAnimationList = new();
    private readonly Dictionary<AnimationType, AnimationTypePair> _animationDictionary = new();
    private const int WaitSeed = 7;
    private Random? _waitRandom;

    private static readonly ImmutableArray<AnimationClip> BuiltInClips = BuildClips();
    private static readonly ImmutableArray<(AnimationClip Clip, float Duration)> BuiltInWaits =
    [
        (new AnimationClip("WaitStand", 4f, Pose.Idle), FallbackDuration),
        (new AnimationClip("WaitSway", 3f, Pose.Sway), FallbackDuration),
        (new AnimationClip("WaitWave", 2f, Pose.Wave), FallbackDuration),
    ];

    /// <summary>The built-in clip of every animation kind, by its number.</summary>
    private static ImmutableArray<AnimationClip> BuildClips()
    {
        var kinds = Enum.GetValues<AnimationType>();
        var clips = new AnimationClip[kinds.Length];
        foreach (var kind in kinds) clips[(int)kind] = new AnimationClip(kind.ToString(), LengthOf(kind), PoseOf(kind));
        return [.. clips];
    }

    /// <summary>The rig pose an animation kind drives.</summary>
    public static Pose PoseOf(AnimationType type) => type switch
    {
        AnimationType.Walk => Pose.Walk,
        AnimationType.Run or AnimationType.JumpWindow => Pose.Run,
        AnimationType.Sit or AnimationType.SittingWc or AnimationType.PianoPlay => Pose.Sit,
        AnimationType.Sleep => Pose.Sleep,
        AnimationType.Laying or AnimationType.Swim => Pose.Lie,
        AnimationType.Clean or AnimationType.WashHands => Pose.Clean,
        AnimationType.Repair or AnimationType.KneelSearch or AnimationType.BackSquat => Pose.Repair,
        AnimationType.Steal or AnimationType.PickingUp or AnimationType.HandHoldFront or AnimationType.PettingTree
            or AnimationType.Extinguish or AnimationType.PlayGuitar or AnimationType.DumbbellGesture => Pose.Interact,
        AnimationType.Sneak => Pose.Sneak,
        AnimationType.Complain or AnimationType.Accuse or AnimationType.DrunkReact => Pose.Angry,
        AnimationType.Wave => Pose.Wave,
        AnimationType.Dance or AnimationType.HeadBang => Pose.Dance,
        AnimationType.JumpingJack or AnimationType.Terrified => Pose.Cheer,
        AnimationType.Puke => Pose.Push,
        AnimationType.DrunkIdle => Pose.Sway,
        AnimationType.DrunkWalk => Pose.Stagger,
        AnimationType.CatchWithNet => Pose.Catch,
        _ => Pose.Idle,
    };

    private static float LengthOf(AnimationType type) => PoseOf(type) switch
    {
        Pose.Walk or Pose.Run or Pose.Sneak => 1f,
        Pose.Stagger => 1.4f,
        Pose.Sit or Pose.Sleep or Pose.Lie => 4f,
        Pose.Dance or Pose.Cheer => 1.2f,
        _ => 2f,
    };

    /// <summary>The built-in clip of <paramref name="type"/> (what plays when the scene's table has no row for it).</summary>
    public static AnimationClip BuiltInClip(AnimationType type)
        => (uint)type < (uint)BuiltInClips.Length ? BuiltInClips[(int)type] : BuiltInClips[(int)AnimationType.Default];

    protected override void OnAwake()
    {
        _animationDictionary.Clear();
        foreach (var pair in _animationTypePairs)
        {
            if (pair is null) continue;
            if (!_animationDictionary.TryAdd(pair.AnimationType, pair)) Log.Warning("Duplicate Animation Type- " + pair.AnimationType, this);
        }
    }

    /// <summary>
    /// The clip of <paramref name="type"/> and its default duration: for Wait one of the wait animations, drawn
    /// evenly; otherwise the type's row, or the Default row when the type has none or its row no clip.
    /// </summary>
    public static (AnimationClip? Clip, float Duration) GetAnimationAndDuration(AnimationType type)
    {
        var manager = HasInstance ? Instance : null;
        return manager is not null ? manager.Lookup(type) : BuiltIn(type);
    }

    private (AnimationClip? Clip, float Duration) Lookup(AnimationType type)
    {
        if (type == AnimationType.Wait)
        {
            // its own generator: which wait animation plays leaves the game's other draws alone
            _waitRandom ??= Rng.Create(WaitSeed);
            if (_waitAnimationList.Count > 0)
            {
                var pair = _waitAnimationList[_waitRandom.Next(_waitAnimationList.Count)];
                if (pair?.AnimationClip is not null) return (pair.AnimationClip, pair.DefaultDuration);
            }
            else
            {
                var (clip, duration) = BuiltInWaits[_waitRandom.Next(BuiltInWaits.Length)];
                return (clip, duration);
            }
        }
        if (_animationDictionary.TryGetValue(type, out var row) && row.AnimationClip is not null) return (row.AnimationClip, row.DefaultDuration);
        if (_animationTypePairs.Count == 0) return BuiltIn(type);
        if (_animationDictionary.TryGetValue(AnimationType.Default, out var fallback)) return (fallback.AnimationClip, fallback.DefaultDuration);
        return BuiltIn(AnimationType.Default);
    }

    private static (AnimationClip? Clip, float Duration) BuiltIn(AnimationType type) => (BuiltInClip(type), FallbackDuration);
}
