namespace Lodgora.Game;

/// <summary>A musician guest (plays the stereo or the entertainment piece); otherwise a plain guest.</summary>
public class MusicianAIController : CustomerBase { }
