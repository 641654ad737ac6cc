using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A scene object a pay pad shows in some of its states.</summary>
[Serializable]
public sealed class VisualSetup
{
    public GameObject? Go;
    public List<AreaUnlockState> SeenStates = new();
    public Vector3 StartScale;
}
