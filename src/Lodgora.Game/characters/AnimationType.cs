/*
 * Numbers the character animations; AnimationManager uses each number as an index into its
 * built-in clip array, so the values must run from 0 without gaps or repeats.
 */
namespace Lodgora.Game;

/// <summary>The animation kinds of characters.</summary>
public enum AnimationType
{
    Default = 0, Idle = 1, Walk = 2, Sit = 3, Sleep = 4, Clean = 5, Repair = 6, Steal = 7, Sneak = 8, Complain = 9,
    Run = 10, Wait = 11, Accuse = 12, Wave = 13, Dance = 14, Laying = 15, PickingUp = 16, SittingWc = 17, Puke = 18,
    WashHands = 19, KneelSearch = 20, Terrified = 21, DrunkIdle = 22, DrunkReact = 23, DrunkWalk = 24, PianoPlay = 25,
    JumpingJack = 26, DumbbellGesture = 27, HeadBang = 28, BackSquat = 29, Extinguish = 30, PlayGuitar = 31,
    /// <summary>
    /// A kind added here takes 37; until PoseOf names it, its built-in clip falls to Pose.Idle with
    /// a length of 2 seconds.
    /// </summary>
    JumpWindow = 32, PettingTree = 33, HandHoldFront = 34, Swim = 35, CatchWithNet = 36,
}
