namespace Lodgora.Game;

/// <summary>Where a registered popup enters the popup wait list.</summary>
public enum NavigationType : byte
{
    Queue = 0,
    Stack = 1,
}
