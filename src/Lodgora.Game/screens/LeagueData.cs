namespace Lodgora.Game;

/// <summary>One league of the level-end ladder: its name, how many compete and how many places a level gains.</summary>
[Serializable]
public sealed record LeagueData(string LeagueName, int PlayerCount, int MINProgressAmount, int MAXProgressAmount);

/// <summary>How a league's badge looks.</summary>
public enum LeagueIndicatorState
{
    Locked = 0,
    Current = 1,
    Passed = 2,
}
