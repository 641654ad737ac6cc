/*
 * Init puts the pedestrian at a randomly chosen end of its path and starts a linear tween to the
 * other end, whose completion calls ReturnToPool. The tween handle is released before a new walk
 * and on disable, so an old tween can't move a reused object.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A pooled pedestrian: walks its path from one end to the other in a straight line, then goes back to the pool.</summary>
public partial class PedestrianWalkBehaviour : Component
{
    [SerializeField] private RandomVisualController? _visualController = default;
    private WalkPath? _path;
    private Vector3 _startPos;
    private Vector3 _endPos;
    private float _speed;
    private Tweener? _moveTween;

    public event Action<PedestrianWalkBehaviour, WalkPath>? PedestrianReturnedToPool;

    public WalkPath? Path => _path;
    public Vector3 StartPos => _startPos;
    public Vector3 EndPos => _endPos;
    /// <summary>The walking speed in metres per second.</summary>
    public float WalkSpeed => 44f * _speed;
    public RandomVisualController? VisualController => _visualController ??= GetComponent<RandomVisualController>();

    public void Init(Map map, int index, WalkPath path, float speed, Random random)
    {
        _path = path;
        // A missing end falls back to the current position; with both missing the length is zero
        // and the walk ends at once.
        var a = path.PosA?.Position ?? Transform.Position;
        var b = path.PosB?.Position ?? Transform.Position;
        bool backwards = random.NextDouble() > 0.5;
        _startPos = backwards ? b : a;
        _endPos = backwards ? a : b;
        float length = Vector3.Distance(_startPos, _endPos);
        // Dividing by the length makes longer paths slower: with speed 1, a length of 22 gives a
        // WalkSpeed of 44 / 22 = 2, and a length of 44 gives 1. A near-zero length gives 0, which
        // avoids the division and sends the pedestrian straight back below.
        _speed = length > 1e-4f ? speed / length : 0f;
        VisualController?.SetVisual(index, map, _speed);
        Transform.Position = _startPos;
        if (length > 1e-4f) Transform.LookAt(_endPos);
        // the last walk's tween is given up: its object serves a later tween
        Tween.Release(_moveTween);
        _moveTween = null;
        if (_speed <= 0f)
        {
            ReturnToPool();
            return;
        }
        _moveTween = Tween.Move(Transform, _endPos, WalkSpeed).SetSpeedBased().SetEase(Ease.Linear).SetTarget(this).OnComplete(ReturnToPool);
    }

    public void ReturnToPool()
    {
        var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
        if (pool is not null) pool.ReturnObjectToPool(GameObject);
        else GameObject.SetActive(false);
        // Raised last, so listeners run after the object has been handed back or deactivated.
        if (_path is not null) PedestrianReturnedToPool?.Invoke(this, _path);
    }

    protected override void OnDisable()
    {
        Tween.Release(_moveTween);
        _moveTween = null;
    }
}
