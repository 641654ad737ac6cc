namespace Lodgora.PhoneServices;

/// <summary>
/// Marks a property (a value, or an editable field when it can be written) or a parameterless method (a button)
/// of an options object for the debug console, with its label, its group and an optional place in the group.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
public sealed class DebugOptionAttribute(string label) : Attribute
{
    public string Label { get; } = label;

    /// <summary>The group the entry is shown under; entries without one go to the default group.</summary>
    public string? Category { get; init; }

    /// <summary>The entry's place among its group (lower first); entries without one follow in declaration order.</summary>
    public int Sort { get; init; } = int.MaxValue;
}
