using Lodgora.Engine;
namespace Lodgora.Game;

/// <summary>A task kind that can say it cannot be done now; the chain and the mission draw drop it then.</summary>
public interface IMayBeImpossible
{
    bool IsPossible();
}
