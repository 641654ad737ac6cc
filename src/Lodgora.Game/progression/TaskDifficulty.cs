using Lodgora.Engine;
namespace Lodgora.Game;

/// <summary>The difficulty of a mission.</summary>
public enum TaskDifficulty { Easy = 1, Medium = 2, Hard = 3 }
