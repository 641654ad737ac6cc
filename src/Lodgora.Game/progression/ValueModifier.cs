namespace Lodgora.Game;

/// <summary>How a modifier changes a running value.</summary>
public enum ValueModifierType { Sum = 0, Multiply = 1, Percent = 2 }

/// <summary>Which list of an upgrade a modifier added in play belongs to.</summary>
public enum ModifierType { Stat = 0, Cost = 1 }

/// <summary>One step applied to a running value: add, multiply, or raise by a percentage.</summary>
[Serializable]
public class ValueModifier
{
    public float Value;
    public ValueModifierType Modifier;

    public ValueModifier() { }

    public ValueModifier(float value, ValueModifierType modifier)
    {
        Value = value;
        Modifier = modifier;
    }

    /// <summary>The running value after this step; a type outside the three leaves it unchanged.</summary>
    public float Apply(float v) => Modifier switch
    {
        ValueModifierType.Sum => v + Value,
        ValueModifierType.Multiply => v * Value,
        ValueModifierType.Percent => v * (Value / 100f + 1f),
        _ => v,
    };
}
