/*
 * Tracks the registered toggles and, when one reports itself on through NotifyOn, switches the
 * rest off.
 */
using System.Numerics;

namespace Lodgora.Engine;

/// <summary>Keeps at most one of its toggles on.</summary>
public class ToggleGroup : Component
{
    public bool AllowSwitchOff;
    private readonly List<Toggle> _toggles = new();

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on, bool notify = true)
    {
        // Switching a toggle off doesn't itself lead back to NotifyOn, so this doesn't recurse; a
        // listener may change the list meanwhile, which would make a foreach throw.
        for (int i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (t == on || !t.IsOn) continue;
            if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.IsOn) return true;
        return false;
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        // Loops over a copy because listeners may change the list; AllowSwitchOff isn't consulted
        // here.
        foreach (var t in _toggles.ToArray())
            if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
    }
}
