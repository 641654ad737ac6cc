using System.Collections;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A house's entrance: the doors stand open for the player as the house asks, and swing open whenever a guest or
/// staff member passes, closing again once nobody walks through.
/// </summary>
public class DoorController : Component
{
    [SerializeField] private Door[] _doors = Array.Empty<Door>();
    private bool _isOpen = true;
    private readonly List<AIBase> _aiBasesOnDoor = new();

    public bool IsOpen => _isOpen;
    public IReadOnlyList<Door> Doors => _doors;

    public void ToggleDoors(bool opened)
    {
        _isOpen = opened;
        foreach (var d in _doors) d?.ToggleDoors(opened || _aiBasesOnDoor.Count > 0);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var ai = other.GetComponentInParent<AIBase>();
        if (ai is null) return;
        _aiBasesOnDoor.Add(ai);
        StartRoutine(Clear());
        foreach (var d in _doors) d?.ToggleDoors(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var ai = other.GetComponentInParent<AIBase>();
        if (ai is not null) _aiBasesOnDoor.Remove(ai);
    }

    private IEnumerator Clear()
    {
        while (_aiBasesOnDoor.Count > 0)
        {
            yield return new WaitForSeconds(0.5f);
            _aiBasesOnDoor.RemoveAll(a => a is null || !Alive(a) || a.IsLeft || !a.IsMoving);
        }
        foreach (var d in _doors) d?.ToggleDoors(_isOpen);
    }
}
