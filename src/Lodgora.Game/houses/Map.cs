namespace Lodgora.Game;

/// <summary>The town's zones; portal pads belong to <see cref="Universal"/>. Saved as the number.</summary>
public enum Map
{
    Normal = 0,
    Winter = 1,
    Summer = 2,
    Universal = 3,
}
