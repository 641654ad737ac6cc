using System.Collections;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A tree or hydrant of the street: the player walking into it raises a notice naming its kind, at most every 2 s.</summary>
public class ObjectTouchTrigger : Component
{
    private sealed class State { public Action<TouchObjectType>? Touched; }
    private static State S => World.Current.Services.Get<State>();

    public static event Action<TouchObjectType>? ObjectTouched { add => S.Touched += value; remove => S.Touched -= value; }

    private const float WaitDelay = 2f;

    [SerializeField] private TouchObjectType _touchObjectType = default;
    private bool _canTrigger = true;

    public TouchObjectType TouchObjectType => _touchObjectType;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_canTrigger || !PlayerColliders.IsPlayer(other)) return;
        _canTrigger = false;
        S.Touched?.Invoke(_touchObjectType);
        StartRoutine(Pause());
    }

    private IEnumerator Pause()
    {
        yield return new WaitForSeconds(WaitDelay);
        _canTrigger = true;
    }

    // a tree hidden while it burns is touchable again when it comes back, even if it was touched just before
    protected override void OnDisable()
    {
        StopAllRoutines();
        _canTrigger = true;
    }
}
