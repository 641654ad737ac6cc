namespace Lodgora.Game;

/// <summary>The neighbourhood's mood.</summary>
public enum HappinessStatus
{
    Sad = 0,
    Normal = 1,
    Happy = 2,
}
