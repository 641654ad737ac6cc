using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Templates that scene features instantiate.</summary>
public partial class InstantiateData : SingletonBehaviour<InstantiateData>
{
    [SerializeField] private ObjectMover? _rewardedObjectMover = default;

    /// <summary>The cargo boost's mover template.</summary>
    public ObjectMover? RewardedObjectMover => _rewardedObjectMover;
}
